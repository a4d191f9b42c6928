using Zelquin.Engine;

namespace Zelquin.Hosting;

/// <summary>
/// Runs the game with no window, as fast as the machine allows: frames of exactly 1/<c>--refresh</c> s (1/60 s
/// unless asked), each running the world's fixed steps of 1/60 s that have come due, so any display rate can be
/// tried without a display and the game goes the same at every one. The script is played step by step.
/// </summary>
internal static class HeadlessHost
{
    public const float FrameTime = FixedStep.Seconds;

    public static int Run(GameSession session, StartupClock? clock = null)
    {
        var world = session.World;
        var frames = new ExactFrameSteps(session.Options.Refresh ?? FixedStep.Rate);
        var firstLevelFrame = clock is not null;
        while (true)
        {
            var steps = frames.BeginFrame();
            for (var i = 0; i < steps; i++)
            {
                if (session.ShouldStop(out var code))
                {
                    return code;
                }

                session.Script?.BeforeFrame();
                if (session.ShouldStop(out code))
                {
                    return code;
                }

                world.Tick(FixedStep.Seconds);
                if (QuitRequest.IsAsked(world))
                {
                    // The player chose Quit on the home panel's question.
                    return 0;
                }

                if (firstLevelFrame && world.ActiveSceneIndex > 0)
                {
                    firstLevelFrame = false;
                    clock!.Moment("first level step");
                    clock.Report();
                }
            }

            if (steps == 0 && session.ShouldStop(out var stop))
            {
                return stop;
            }
        }
    }
}
