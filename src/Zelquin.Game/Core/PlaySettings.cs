namespace Zelquin.Game.Core;

using Zelquin.Engine.Core;

/// <summary>
/// The settings that open the game to more players: the hold-free control mode (a tap starts running, the next tap
/// slows down, for players who cannot hold a button for long) and the calm camera (no roll after the finish, no
/// shake or flash on a crash). Each is kept in the save under its key, 1 for on (a key never written is off), and switched in the home
/// panel's settings row; the command line can turn either on for one run without touching the save.
/// </summary>
public sealed class PlaySettings
{
    public const string ToggleControlKey = "ToggleControl";
    public const string CalmCameraKey = "CalmCamera";

    /// <summary>On for this run whatever the save says (<c>--toggle-control</c>).</summary>
    public bool ForceToggleControl { get; set; }

    /// <summary>On for this run whatever the save says (<c>--calm-camera</c>).</summary>
    public bool ForceCalmCamera { get; set; }

    public static PlaySettings Of(World world) => world.Registry.Get<PlaySettings>();

    /// <summary>A tap starts running and the next one slows down, instead of holding to run.</summary>
    public static bool ToggleControl(World world) => Of(world).ForceToggleControl || world.Store.GetInt(ToggleControlKey) == 1;

    /// <summary>The camera neither rolls nor shakes, and a crash does not flash.</summary>
    public static bool CalmCamera(World world) => Of(world).ForceCalmCamera || world.Store.GetInt(CalmCameraKey) == 1;

    /// <summary>The player flips a stored setting (the settings row's switches); records a "setting" trace event.</summary>
    public static void Flip(World world, string key)
    {
        var on = world.Store.GetInt(key) != 1;
        world.Store.SetInt(key, on ? 1 : 0);
        world.Trace.Record("setting", "name", key, "on", on);
    }
}
