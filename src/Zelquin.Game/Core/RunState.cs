namespace Zelquin.Game.Core;

using Zelquin.Engine.Core;

/// <summary>The flags of the run in progress, one set per world: <see cref="PathFollower.GameOver"/> and
/// <see cref="PathFollower.levelOver"/> read and write the current world's.</summary>
public sealed class RunState
{
    /// <summary>The run has failed.</summary>
    public bool GameOver;

    /// <summary>The finish has been entered.</summary>
    public bool levelOver;

    /// <summary>The run flags of a world.</summary>
    public static RunState Of(World world) => world.Registry.Get<RunState>();

    /// <summary>The run flags of the current world (a fresh, unshared set when no world is running).</summary>
    internal static RunState Current => World.Current is { } world ? Of(world) : Detached;

    // Read when no world exists (nothing can have set it); writes need a world.
    private static RunState Detached => new();
}
