/*
 * Launches the game through ProgramRunner on an X display and judges each run by its exit code,
 * its error text and the files it leaves in a temporary data directory. Each test first takes a
 * display from TestDisplay.Acquire and is skipped when there is none; the display has to stay
 * undisposed until the program has ended and its monitors have been asked for. Screenshots are
 * read back from disk with Raylib, so size and colours are checked on the written picture. The X11
 * declarations serve only TestDisplay.MonitorSizes, which tells what sizes a window could have
 * had.
 */
namespace Zelquin.Smoke.Tests;

using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zelquin.Engine.Core;

/// <summary>The real window on a real display: it opens, draws the game and closes cleanly.</summary>
[Collection("windows on a display")]
public sealed class WindowSmokeTests
{
    [SkippableFact]
    public void Window_RunsTwoSeconds_DrawsAPictureThatIsNotBlank()
    {
        using var display = TestDisplay.Acquire();
        // Skip.If throws when the display is null, which is why the later display! holds; the
        // using above accepts null and then disposes nothing.
        Skip.If(display is null, "no display: DISPLAY is not set and Xvfb is not on PATH (install the xvfb package)");

        using var dir = new TempDataDir();
        var shot = dir.File("shot.png");
        var run = ProgramRunner.Run(
            ["--seconds", "2", "--data-dir", dir.Path, "--screenshot", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = display!.Name, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        var (width, height, distinct) = Inspect(shot);
        // The first window: 540 x 960, or the largest 9:16 window the display has room for (DISPLAY may be a laptop's).
        Assert.True(width <= 540 && Math.Abs(width * 16 - height * 9) <= 16 && (width == 540 || height >= display.MonitorSizes().Min(m => m.Height) - 150),
            $"the first window is {width}x{height}");
        // Inspect looks at one pixel in seven, so its count can only be too low, never too high. A
        // picture of a single colour gives 1.
        Assert.True(distinct >= 8, $"the picture has only {distinct} distinct colours: it is blank");
    }

    [SkippableFact]
    public void Window_ScreenshotThatCannotBeWritten_ExitsOneNamingTheOption()
    {
        using var display = TestDisplay.Acquire();
        Skip.If(display is null, "no display: DISPLAY is not set and Xvfb is not on PATH (install the xvfb package)");

        using var dir = new TempDataDir();
        // The folder is one the program can write to, as the other tests' pictures show, so it is
        // the extension that makes this write fail.
        var shot = dir.File("shot.xyz");
        var run = ProgramRunner.Run(
            ["--seconds", "0.5", "--data-dir", dir.Path, "--screenshot", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = display!.Name, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"zelquin: --screenshot {shot}: the picture could not be written", run.Errors);
        Assert.False(File.Exists(shot));
    }

    [SkippableFact]
    public void Window_Garage_DrawsThePreviewAndTheButtonPicturesOverItsPanel()
    {
        using var display = TestDisplay.Acquire();
        Skip.If(display is null, "no display: DISPLAY is not set and Xvfb is not on PATH (install the xvfb package)");

        using var dir = new TempDataDir();
        var shot = dir.File("garage.png");
        // The script brings up the panel before the picture is taken: it waits for scene 1, taps
        // the button, then leaves 1.2 seconds for the panel to be drawn.
        File.WriteAllText(dir.File("garage.txt"), "until scene 1\nwait 0.3\ntap CharSelectButton\nwait 1.2\n");
        var run = ProgramRunner.Run(
            ["--data-dir", dir.Path, "--script", dir.File("garage.txt"), "--screenshot", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = display!.Name, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");

        // The ball of level 1 is gold: in the spinning preview above the pages, and on the first button.
        Assert.True(GoldPixels(shot, 200, 130, 340, 260) > 500, "the preview shows no ball");
        // Both rectangles are in picture pixels and are not scaled to the window, so a change of
        // layout or of window size needs new ones. This one holds 60 x 60 = 3600 pixels, of which
        // more than 100 must be gold.
        Assert.True(GoldPixels(shot, 110, 330, 170, 390) > 100, "the first button shows no ball");
    }

    /// <summary>
    /// Counts the gold pixels from (x0, y0) up to, but not including, x1 and y1. The colours are
    /// read through a raw pointer with no bounds check, so the rectangle must lie inside the
    /// picture.
    /// </summary>
    private static unsafe int GoldPixels(string png, int x0, int y0, int x1, int y1)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var gold = 0;
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    // Pixels are stored row by row: in a picture 540 wide, (200, 130) is at index
                    // 130 * 540 + 200 = 70400.
                    var c = colors[y * image.Width + x];
                    // High red and green with low blue: (255, 200, 50) counts, while white fails
                    // on its blue.
                    if (c.R > 190 && c.G > 140 && c.B < 110)
                    {
                        gold++;
                    }
                }
            }

            // The colours are a native array apart from the image. The garbage collector does not
            // know of it, so it needs its own unload call.
            Raylib.UnloadImageColors(colors);
            return gold;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [SkippableFact]
    public void Window_SizeSetDuringPlay_IsWhereTheNextLaunchOpens()
    {
        using var display = TestDisplay.Acquire();
        Skip.If(display is null, "no display: DISPLAY is not set and Xvfb is not on PATH (install the xvfb package)");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display!.Name, ["WAYLAND_DISPLAY"] = null };
        using var dir = new TempDataDir();
        File.WriteAllText(dir.File("resize.txt"), "wait 0.5\nwindow 720x640\nwait 0.5\n");

        // The three runs share one data directory and their order matters: the first leaves the
        // 720 x 640 window behind, and the second is given no size and must find it there.
        var first = ProgramRunner.Run(["--data-dir", dir.Path, "--script", dir.File("resize.txt"), "--screenshot", dir.File("a.png")], env);
        var second = ProgramRunner.Run(["--seconds", "1", "--data-dir", dir.Path, "--screenshot", dir.File("b.png")], env);
        // An explicit --window must win over the kept size, which is why this run asks for
        // something other than 720 x 640.
        var given = ProgramRunner.Run(["--seconds", "1", "--window", "540x960", "--data-dir", dir.Path, "--screenshot", dir.File("c.png")], env);

        Assert.True(first.ExitCode == 0 && second.ExitCode == 0 && given.ExitCode == 0, first.Errors + second.Errors + given.Errors);
        Assert.Equal((720, 640), Size(dir.File("a.png")));
        Assert.Equal((720, 640), Size(dir.File("b.png")));
        Assert.Equal((540, 960), Size(dir.File("c.png")));
    }

    [SkippableFact]
    public void Window_LeftInFullScreen_OpensInFullScreen()
    {
        using var display = TestDisplay.Acquire();
        Skip.If(display is null, "no display: DISPLAY is not set and Xvfb is not on PATH (install the xvfb package)");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display!.Name, ["WAYLAND_DISPLAY"] = null };
        using var dir = new TempDataDir();
        // The kept windowed size differs from common monitor sizes, so a window that opened at 600
        // x 800 would not pass for full screen.
        File.WriteAllText(dir.File("window.json"), "{\"x\":40,\"y\":30,\"width\":600,\"height\":800,\"fullScreen\":true}");

        var run = ProgramRunner.Run(["--seconds", "1", "--data-dir", dir.Path, "--screenshot", dir.File("full.png")], env);

        Assert.True(run.ExitCode == 0, run.Errors);
        // Full screen covers a monitor of the display, whatever its size (a 1280 x 800 laptop's is no taller than the window was).
        var size = Size(dir.File("full.png"));
        var monitors = display.MonitorSizes();
        Assert.True(monitors.Contains(size), $"the window is {size.Width}x{size.Height}, the display's monitors {string.Join(", ", monitors.Select(m => $"{m.Width}x{m.Height}"))}");
        // Still full screen when it closed, and its windowed size and place kept for when it leaves full screen.
        Assert.Contains("\"width\":600,\"height\":800,\"fullScreen\":true", File.ReadAllText(dir.File("window.json")), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void Window_SaveThatCannotBeOpened_ExitsOneAfterTheRun()
    {
        using var display = TestDisplay.Acquire();
        Skip.If(display is null, "no display: DISPLAY is not set and Xvfb is not on PATH (install the xvfb package)");
        using var dir = new TempDataDir();
        // A folder under the save's name cannot be opened as a file, even by root, whom file
        // permissions would not stop.
        Directory.CreateDirectory(dir.File("save.db"));

        var run = ProgramRunner.Run(["--seconds", "1", "--data-dir", dir.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = display!.Name, ["WAYLAND_DISPLAY"] = null });

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}: {run.Errors}");
        // The error speaks of changes that were not stored, so the failure shows in the exit code
        // and message rather than being passed over.
        Assert.Contains("change(s) that never reached", run.Errors);
    }

    private static (int Width, int Height) Size(string png)
    {
        var (width, height, _) = Inspect(png);
        return (width, height);
    }

    /// <summary>
    /// Gives the picture's size and the number of distinct colours among the sampled pixels. Size
    /// uses it too and drops the count.
    /// </summary>
    private static unsafe (int Width, int Height, int Distinct) Inspect(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var seen = new HashSet<int>();
            var count = image.Width * image.Height;
            // Every seventh pixel is enough to tell a drawn picture from a blank one. At 540 wide,
            // 540 = 7 * 77 + 1, so the sampled columns shift by one from row to row instead of
            // forming fixed stripes.
            for (var i = 0; i < count; i += 7)
            {
                var c = colors[i];
                // Packs the three channels into one number for the set, leaving alpha out: (1, 2,
                // 3) becomes 65536 + 512 + 3 = 66051.
                seen.Add((c.R << 16) | (c.G << 8) | c.B);
            }

            Raylib.UnloadImageColors(colors);
            return (image.Width, image.Height, seen.Count);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

/// <summary>The display to test on: the one in DISPLAY, or a private Xvfb started for the test.</summary>
internal sealed class TestDisplay : IDisposable
{
    /// <summary>
    /// Null when the display came from DISPLAY. Only a server started by Acquire is owned here and
    /// stopped by Dispose.
    /// </summary>
    private readonly Process? server;

    private TestDisplay(string name, Process? server)
    {
        Name = name;
        this.server = server;
    }

    public string Name { get; }

    /// <summary>The sizes of the display's monitors (with the whole screen's, for a display that does not list them).</summary>
    public List<(int Width, int Height)> MonitorSizes()
    {
        var display = X11.XOpenDisplay(Name);
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException($"the display {Name} cannot be opened");
        }

        try
        {
            var screen = X11.XDefaultScreen(display);
            // The whole screen goes in first, so the list is never empty and callers may take its
            // minimum.
            var sizes = new List<(int, int)> { (X11.XDisplayWidth(display, screen), X11.XDisplayHeight(display, screen)) };
            var monitors = X11.XRRGetMonitors(display, X11.XRootWindow(display, screen), true, out var count);
            if (monitors != IntPtr.Zero)
            {
                for (var i = 0; i < count; i++)
                {
                    // Entries lie one after another. With 8-byte pointers an entry is 56 bytes,
                    // padding included, so entry 2 starts at byte 112. PtrToStructure copies it,
                    // so the sizes outlive the native array.
                    var m = Marshal.PtrToStructure<X11.MonitorInfo>(monitors + (i * Marshal.SizeOf<X11.MonitorInfo>()));
                    sizes.Add((m.Width, m.Height));
                }

                X11.XRRFreeMonitors(monitors);
            }

            return sizes;
        }
        finally
        {
            X11.XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Prefers the display named in DISPLAY, else starts an Xvfb. Null means that neither was to be
    /// had, and the tests then skip; otherwise the caller must dispose the result.
    /// </summary>
    public static TestDisplay? Acquire()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            return new TestDisplay(existing, null);
        }

        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            return null;
        }

        var info = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -displayfd 1 the server picks a free display number itself and writes it to its
        // standard output, so it cannot clash with a display already running.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            info.ArgumentList.Add(a);
        }

        var process = Process.Start(info)!;
        // Reads the error stream and throws it away. Left unread, its pipe could fill up and block
        // the server.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        // The number is written once the server is ready for clients, so this also waits for the
        // start. A server that exits early ends the stream and gives a null line, handled like the
        // 20-second timeout.
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            process.Kill();
            return null;
        }

        // Xvfb writes the bare number, so 99 becomes the display name ":99".
        return new TestDisplay(":" + line.Result.Trim(), process);
    }

    public void Dispose()
    {
        if (server is not null && !server.HasExited)
        {
            server.Kill();
            // Kill does not wait for the process to end; this gives it up to five seconds to do
            // so.
            server.WaitForExit(5000);
        }

        server?.Dispose();
    }

    /// <summary>
    /// Returns the first match in PATH order, or null. It splits on the Unix separator and tests
    /// only that the file exists, not that it can be run.
    /// </summary>
    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}

/// <summary>The few calls of the X11 client libraries that tell a display's size.</summary>
internal static partial class X11
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    public static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    public static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    public static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    public static partial nuint XRootWindow(IntPtr display, int screen);

    /// <summary>
    /// An X Bool is a four-byte int, hence the explicit marshalling. The returned array belongs to
    /// the caller until it is given to XRRFreeMonitors.
    /// </summary>
    [LibraryImport("libXrandr.so.2")]
    public static partial IntPtr XRRGetMonitors(IntPtr display, nuint window, [MarshalAs(UnmanagedType.Bool)] bool activeOnly, out int count);

    [LibraryImport("libXrandr.so.2")]
    public static partial void XRRFreeMonitors(IntPtr monitors);

    /// <summary>
    /// Mirrors the native XRRMonitorInfo field by field. Only Width and Height are read, but the
    /// rest must stay, in this order, to keep them at their offsets (Width at byte 28 on 64-bit)
    /// and the entry size right.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct MonitorInfo
    {
        public nuint Name;
        public int Primary;
        public int Automatic;
        public int OutputCount;
        public int X;
        public int Y;
        public int Width;
        public int Height;
        public int WidthMillimetres;
        public int HeightMillimetres;
        public IntPtr Outputs;
    }
}
