using Zelquin.Engine;

namespace Zelquin;

/// <summary>Runs the game with no window: exactly 1/60 s a frame, as fast as the machine allows.</summary>
internal static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    public static int Run(GameSession session)
    {
        var world = session.World;
        while (true)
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

            world.Tick(FrameTime);
            if (QuitRequest.IsAsked(world))
            {
                // The player chose Quit on the home panel's question.
                return 0;
            }
        }
    }
}
