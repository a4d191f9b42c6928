namespace Zelquin.Hosting;

using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Raylib_cs;
using Zelquin.Engine.Ui;

/// <summary>
/// The window library that raylib compiles into its own native file (GLFW 3.4), reached for what raylib keeps to
/// itself: every mouse button event in the order it came (raylib keeps only the state at the end of a frame, so a
/// touchpad's tap, pressed and released within one frame, never shows as a click), the size of the window manager's
/// frame, a monitor's usable area, and a real full-screen state. Raylib-cs 7.0.2 exports none of these, and the
/// native file hides them; their places in that exact file are known, so they are used only when the file loaded is
/// that one (its SHA-256). Any other build of raylib leaves <see cref="Available"/> false and the window does what
/// raylib alone can.
/// </summary>
internal static unsafe class WindowLibrary
{
    /// <summary>libraylib.so of Raylib-cs 7.0.2 for linux-x64.</summary>
    private const string KnownFile = "03280fbca0146e18139cc4c8828a68835ce50acdc1d5b0b3095077d884546a17";

    // Offsets in that file (its code is loaded at offset 0: virtual addresses equal file offsets).
    private const long InitWindowAt = 0xdb4b0;
    private const long GetCurrentContextAt = 0x197c00;
    private const long SetMouseButtonCallbackAt = 0x19aeb0;
    private const long GetWindowFrameSizeAt = 0x19fa90;
    private const long GetMonitorsAt = 0x19d910;
    private const long GetMonitorWorkareaAt = 0x19da00;
    private const long GetMonitorPosAt = 0x19d9c0;
    private const long GetVideoModeAt = 0x19dce0;
    private const long SetWindowMonitorAt = 0x1a00e0;
    private const long SetWindowAttribAt = 0x19ffc0;

    private const int AutoIconify = 0x00020006;
    private const int MaxEvents = 64;

    private static readonly (byte Button, byte Action)[] Events = new (byte, byte)[MaxEvents];
    private static int eventCount;
    private static nint baseAddress;
    private static nint window;
    private static delegate* unmanaged<nint, int, int, int, void> raylibMouseButton;

    /// <summary>True once <see cref="Attach"/> found the known library and hooked the window's mouse buttons.</summary>
    public static bool Available => window != 0;

    /// <summary>
    /// Finds the library and checks that it is the known build (reading the whole file): on any thread, before the
    /// window opens. Null when it is, else why not.
    /// </summary>
    public static string? Identify()
    {
        if (!OperatingSystem.IsLinux() || !RuntimeInformation.ProcessArchitecture.Equals(Architecture.X64))
        {
            return "the window's own events are read on 64-bit Linux only";
        }

        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var at = NativeLibrary.GetExport(library, "InitWindow");
            var file = MappedFile(at);
            if (file is null || !string.Equals(Sha256(file), KnownFile, StringComparison.Ordinal))
            {
                return $"the raylib library loaded ({file ?? "not found"}) is not the build the game knows";
            }

            baseAddress = at - (nint)InitWindowAt;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Right after a window opens, on its thread, once <see cref="Identify"/> found the known library: puts a
    /// listener in front of raylib's own for the mouse buttons. Says in <paramref name="why"/> why not when it cannot.
    /// </summary>
    public static bool Attach(out string? why)
    {
        why = baseAddress == 0 ? Identify() : null;
        if (why is not null)
        {
            return false;
        }

        var current = ((delegate* unmanaged<nint>)(baseAddress + (nint)GetCurrentContextAt))();
        if (current == 0)
        {
            why = "the window has no current context";
            return false;
        }

        var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)(baseAddress + (nint)SetMouseButtonCallbackAt);
        raylibMouseButton = set(current, &OnMouseButton);
        window = current;
        return true;
    }

    /// <summary>
    /// The mouse button events since the last call, oldest first: button 0 is the left one, action 1 a press and
    /// 0 a release. Empty when the library is not <see cref="Available"/>.
    /// </summary>
    public static int TakeEvents(Span<(byte Button, byte Action)> into)
    {
        var n = Math.Min(eventCount, into.Length);
        Events.AsSpan(0, n).CopyTo(into);
        eventCount = 0;
        return n;
    }

    /// <summary>The window manager's frame around the window's picture (0 each without one or before it says).</summary>
    public static FrameSize FrameOf()
    {
        if (!Available)
        {
            return default;
        }

        int left, top, right, bottom;
        ((delegate* unmanaged<nint, int*, int*, int*, int*, void>)(baseAddress + (nint)GetWindowFrameSizeAt))(window, &left, &top, &right, &bottom);
        return new FrameSize(left, top, right, bottom);
    }

    /// <summary>The usable area of each monitor (less the desktop's panels), in raylib's monitor order.</summary>
    public static List<ScreenArea> WorkAreas()
    {
        var areas = new List<ScreenArea>();
        if (!Available)
        {
            for (var i = 0; i < Raylib.GetMonitorCount(); i++)
            {
                var p = Raylib.GetMonitorPosition(i);
                areas.Add(new ScreenArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
            }

            return areas;
        }

        var monitors = Monitors(out var count);
        for (var i = 0; i < count; i++)
        {
            int x, y, w, h;
            ((delegate* unmanaged<nint, int*, int*, int*, int*, void>)(baseAddress + (nint)GetMonitorWorkareaAt))(monitors[i], &x, &y, &w, &h);
            areas.Add(new ScreenArea(x, y, w, h));
        }

        return areas;
    }

    /// <summary>
    /// Puts the window in full screen on a monitor at its own video mode (the desktop's state for full-screen
    /// windows: another window brought forward covers it, and it does not minimise when it loses the focus), or
    /// back in a window at <paramref name="place"/> when <paramref name="monitor"/> is negative.
    /// </summary>
    public static void SetFullScreen(int monitor, WindowPlace place)
    {
        var setMonitor = (delegate* unmanaged<nint, nint, int, int, int, int, int, void>)(baseAddress + (nint)SetWindowMonitorAt);
        var monitors = Monitors(out var count);
        if (monitor < 0 || count == 0)
        {
            setMonitor(window, 0, place.X, place.Y, place.Width, place.Height, -1);
            return;
        }

        var chosen = monitors[Math.Clamp(monitor, 0, count - 1)];
        var mode = ((delegate* unmanaged<nint, int*>)(baseAddress + (nint)GetVideoModeAt))(chosen);
        ((delegate* unmanaged<nint, int, int, void>)(baseAddress + (nint)SetWindowAttribAt))(window, AutoIconify, 0);
        int x, y;
        ((delegate* unmanaged<nint, int*, int*, void>)(baseAddress + (nint)GetMonitorPosAt))(chosen, &x, &y);
        setMonitor(window, chosen, x, y, mode[0], mode[1], mode[5]);
    }

    private static nint* Monitors(out int count)
    {
        int n;
        var monitors = ((delegate* unmanaged<int*, nint*>)(baseAddress + (nint)GetMonitorsAt))(&n);
        count = monitors == null ? 0 : n;
        return monitors;
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint handle, int button, int action, int mods)
    {
        if (eventCount < MaxEvents && button is >= 0 and < 8 && action is 0 or 1)
        {
            Events[eventCount++] = ((byte)button, (byte)action);
        }

        raylibMouseButton(handle, button, action, mods);
    }

    /// <summary>The file mapped at <paramref name="address"/>, from the process's memory map.</summary>
    private static string? MappedFile(nint address)
    {
        const string maps = "/proc/self/maps";
        if (!File.Exists(maps))
        {
            return null;
        }

        var a = (ulong)address;
        foreach (var line in File.ReadLines(maps))
        {
            // "start-end perms offset dev inode path"
            var dash = line.IndexOf('-', StringComparison.Ordinal);
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var slash = line.IndexOf('/', StringComparison.Ordinal);
            if (dash < 0 || space < dash || slash < 0 ||
                !ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out var start) ||
                !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out var end))
            {
                continue;
            }

            if (a >= start && a < end)
            {
                return line[slash..];
            }
        }

        return null;
    }

    private static string Sha256(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }
}

/// <summary>The window manager's frame around a window's picture, in pixels on each side.</summary>
internal readonly record struct FrameSize(int Left, int Top, int Right, int Bottom)
{
    public int Width => Left + Right;

    public int Height => Top + Bottom;
}

/// <summary>A rectangle of the desktop in screen pixels: a monitor's usable area.</summary>
internal readonly record struct ScreenArea(int X, int Y, int Width, int Height);
