namespace Zelquin.Hosting;

using Raylib_cs;
using Zelquin.Engine.Core;

/// <summary>What the display the window opens on offers: whether there is one at all, and the rate it shows frames at.</summary>
internal static class Display
{
    /// <summary>
    /// True when there is a display to open a window on (raylib cannot be asked: it crashes without one). Windows and
    /// macOS always have their desktop; on Linux it is the X or Wayland display the session names.
    /// </summary>
    public static bool HasDisplay() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The frame cap: --refresh, else the display's own rate, else the rate the game asks for.</summary>
    public static int FrameCap(Options options, World world)
    {
        if (options.Refresh is int asked)
        {
            return asked;
        }

        var display = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return display > 0 ? display : Math.Max(1, world.Time.TargetFrameRate);
    }
}
