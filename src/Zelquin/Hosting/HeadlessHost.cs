namespace Zelquin.Hosting;

using Zelquin.Engine.Core;

/// <summary>
/// Runs the game with no window, as fast as the machine allows: frames of exactly 1/<c>--refresh</c> s (1/60 s
/// unless asked), each running the world's fixed steps of 1/60 s that have come due, so any display rate can be
/// tried without a display and the game goes the same at every one. The script is played step by step, and a scene
/// loads inside the step that asks for it: nothing is drawn, so there is nothing to keep showing meanwhile.
/// </summary>
internal static class HeadlessHost
{
    public static int Run(GameSession session, StartupClock? clock = null)
    {
        var world = session.World;
        var firstLevelStep = clock is not null;
        var loop = new FrameLoop(session, new ExactFrameSteps(session.Options.Refresh ?? FixedStep.Rate), loadsOffLoop: false)
        {
            AfterStep = () =>
            {
                if (firstLevelStep && world.ActiveSceneIndex > 0)
                {
                    firstLevelStep = false;
                    clock!.Moment("first level step");
                    clock.Report();
                }
            },
        };

        // Frame after frame until the run is over: nothing is drawn or presented between them.
        while (loop.RunFrame().End != FrameEnd.Stopped)
        {
        }

        return loop.ExitCode;
    }
}
