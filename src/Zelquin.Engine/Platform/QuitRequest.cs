namespace Zelquin.Engine.Platform;

using Zelquin.Engine.Core;

/// <summary>The player has asked to leave the game (Quit on the home panel's question); the host ends the run after the frame.</summary>
public sealed class QuitRequest
{
    public bool Asked { get; private set; }

    /// <summary>Asks the host to end the program; records a "quit" trace event once.</summary>
    public static void Ask(World world)
    {
        var request = world.Registry.Get<QuitRequest>();
        if (!request.Asked)
        {
            request.Asked = true;
            world.Trace.Record("quit");
        }
    }

    public static bool IsAsked(World world) => world.Registry.Find<QuitRequest>()?.Asked == true;
}
