/*
 * Drives the real game window on a private X server with openbox as window manager. Desktop.Start
 * brings up both processes, or returns null when a tool is missing so that the test is skipped.
 * Launch starts the game there and returns once its window is shown with a frame. The tests then
 * act through xdotool and wmctrl, and judge by window geometry, the trace file, window.json and
 * the exit code. Disposing the Desktop ends the window manager and the server, but not the games
 * started on it.
 */
namespace Zelquin.Smoke.Tests;

using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Zelquin.Engine.Core;

/// <summary>
/// The window on a desktop with a window manager (openbox on a private Xvfb), driven as a player would: the first
/// window fits a laptop's 800-pixel screen title bar and all, a close while minimised ends the game, and leaving a
/// run pauses it until a key. Skipped without Xvfb, openbox, xdotool, wmctrl and xprop.
/// </summary>
[Collection("windows on a display")]
public sealed partial class WindowDesktopTests
{
    [SkippableFact]
    public void FirstWindow_OnAn800PixelScreen_FitsWithItsFrame_AndAPlaceFromABiggerScreenIsBroughtBack()
    {
        using var desktop = Desktop.Start(1280, 800);
        Skip.If(desktop is null, Desktop.Missing);
        using var dir = new TempDataDir();

        var (game, frame) = desktop!.Launch(["--seconds", "4", "--data-dir", dir.Path]);
        // Must be read while the window is still up; the game ends by itself after its 4 seconds.
        var first = desktop.Geometry();
        Assert.True(game.WaitForExit(60_000) && game.ExitCode == 0, game.StandardError.ReadToEnd());

        // Geometry gives the picture without its frame, so the frame's widths are added on each
        // side before comparing with the screen.
        Assert.True(first.Y - frame.Top >= 0 && first.Y + first.Height + frame.Bottom <= 800, $"{first} with its frame {frame} leaves the screen");
        // The lower bound makes the window use the height it has. With a frame of 20 above and 5
        // below, heights from 740 to 775 pass.
        Assert.InRange(first.Height, 740, 800 - frame.Top - frame.Bottom);
        // Width times 16 over height is 9 for a 9:16 picture, as with 540 x 960; the margin allows
        // for rounding to whole pixels.
        Assert.InRange(first.Width * 16.0 / first.Height, 8.9, 9.1);
        Assert.Contains($"\"x\":{first.X},\"y\":{first.Y},\"width\":{first.Width},\"height\":{first.Height}", File.ReadAllText(dir.File("window.json")), StringComparison.Ordinal);

        // Kept on a 1920 x 1080 screen, low on it: back inside this one, frame included.
        File.WriteAllText(dir.File("window.json"), "{\"x\":1300,\"y\":400,\"width\":540,\"height\":960,\"fullScreen\":false}");
        (game, frame) = desktop.Launch(["--seconds", "3", "--data-dir", dir.Path]);
        // The stored place starts at x 1300, past the 1280 edge, and reaches down to 400 + 960 =
        // 1360 on a screen 800 high.
        var kept = desktop.Geometry();
        Assert.True(game.WaitForExit(60_000) && game.ExitCode == 0, game.StandardError.ReadToEnd());
        Assert.True(kept.X - frame.Left >= 0 && kept.X + kept.Width + frame.Right <= 1280 && kept.Y - frame.Top >= 0 &&
            kept.Y + kept.Height + frame.Bottom <= 800, $"{kept} with its frame {frame} leaves the screen");
        // The stored height of 960 cannot fit into 800, so the height must shrink, while the width
        // is expected to stay as stored.
        Assert.Equal(540, kept.Width);
    }

    [SkippableFact]
    public void CloseWhileMinimised_EndsTheGameAtOnce_AndKeepsThePlaceItHadOnTheScreen()
    {
        using var desktop = Desktop.Start(1280, 800);
        Skip.If(desktop is null, Desktop.Missing);
        using var dir = new TempDataDir();

        var (game, _) = desktop!.Launch(["--data-dir", dir.Path]);
        // Taken before minimising, as this is the place that window.json must hold in the end.
        var shown = desktop.Geometry();
        desktop.Tool("xdotool", "search", "--name", "^Zelquin$", "windowminimize");
        Thread.Sleep(1500);
        // Proves that the window really is minimised; otherwise the test would only cover an
        // ordinary close.
        Assert.Contains("Iconic", desktop.Tool("xprop", "-name", "Zelquin", "WM_STATE"), StringComparison.Ordinal);
        // Asks the window to close rather than killing the process, so the game can still store
        // its place and exit with 0.
        desktop.Tool("wmctrl", "-c", "Zelquin");

        // No --seconds was given, so only the close request can end the game in this time.
        Assert.True(game.WaitForExit(15_000), "the game did not end on a close while minimised");
        Assert.Equal(0, game.ExitCode);
        Assert.Contains($"\"x\":{shown.X},\"y\":{shown.Y},\"width\":{shown.Width},\"height\":{shown.Height}", File.ReadAllText(dir.File("window.json")), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void LeavingARun_MinimisedOrForAnotherWindow_PausesItUntilAKey()
    {
        using var desktop = Desktop.Start(1280, 800);
        Skip.If(desktop is null, Desktop.Missing);
        using var dir = new TempDataDir();
        var trace = dir.File("trace.jsonl");

        var (game, _) = desktop!.Launch(["--data-dir", dir.Path, "--trace", trace]);
        try
        {
            // Keys go to the window with the focus, so it is activated before the key press that
            // starts the run.
            desktop.Tool("xdotool", "search", "--name", "^Zelquin$", "windowactivate", "--sync");
            desktop.Tool("xdotool", "key", "space");
            FaultPathTests.WaitForTrace(trace, "\"levelStart\"");

            desktop.Tool("xdotool", "search", "--name", "^Zelquin$", "windowminimize");
            FaultPathTests.WaitForTrace(trace, "\"pause\",\"on\":true", 20);
            desktop.Tool("xdotool", "search", "--name", "^Zelquin$", "windowactivate", "--sync");
            Thread.Sleep(1000);
            // Bringing the window back must not resume the run by itself; a second later the trace
            // still shows no end to the pause.
            Assert.DoesNotContain("\"on\":false", File.ReadAllText(trace), StringComparison.Ordinal);
            desktop.Tool("xdotool", "key", "Return");
            FaultPathTests.WaitForTrace(trace, "\"pause\",\"on\":false", 20);

            // Another window takes the focus.
            using var other = desktop.Other();
            var clock = Stopwatch.StartNew();
            // The first pause came from minimising, so a second entry shows that losing the focus
            // pauses too. On a timeout the loop just ends and the assertion below reports it.
            while (Regex.Count(File.ReadAllText(trace), "\"pause\",\"on\":true") < 2 && clock.Elapsed < TimeSpan.FromSeconds(20))
            {
                Thread.Sleep(100);
            }

            Assert.Equal(2, Regex.Count(File.ReadAllText(trace), "\"pause\",\"on\":true"));
        }
        finally
        {
            // Reached after a failed assertion as well: first a polite close, then a kill if the
            // game is still there 15 seconds later.
            desktop.Tool("wmctrl", "-c", "Zelquin");
            if (!game.WaitForExit(15_000))
            {
                game.Kill();
            }
        }
    }

    [SkippableFact]
    public void SecondCopyOnASaveInUse_SaysSoInAWindowUntilOK_AndLeavesNoTrace()
    {
        using var desktop = Desktop.Start(1280, 800);
        Skip.If(desktop is null, Desktop.Missing);
        using var dir = new TempDataDir();
        // Runs without a time limit so that it holds the save for the whole test; the finally
        // block kills it.
        using var first = ProgramRunner.Start(["--headless", "--data-dir", dir.Path, "--trace", dir.File("first.jsonl")]);
        try
        {
            // The first copy has to be up before the second starts, or the second might get the
            // save itself.
            FaultPathTests.WaitForTrace(dir.File("first.jsonl"), "\"scene\"");

            var (second, _) = desktop!.Launch(["--data-dir", dir.Path, "--trace", dir.File("second.jsonl")]);
            // Launch and Geometry find windows by the title "Zelquin", so they work for the
            // message window too. Its height tells it from the game, which fills most of the 800
            // pixels.
            var message = desktop.Geometry();
            Assert.False(second.HasExited, "the refused copy did not wait for the player to read why");
            Assert.True(message.Height < 400, $"the message window is {message}");
            // On a busy machine the message may take the focus or its first frame late: press Enter until it goes.
            var pressed = Stopwatch.StartNew();
            // Each round presses the key and gives the program 3 seconds to end; no new round
            // starts once 45 seconds have passed.
            do
            {
                desktop.Tool("xdotool", "search", "--name", "^Zelquin$", "windowactivate", "--sync");
                desktop.Tool("xdotool", "key", "Return");
            }
            while (!second.WaitForExit(3_000) && pressed.Elapsed < TimeSpan.FromSeconds(45));

            Assert.True(second.HasExited, "OK did not close the message");
            Assert.Equal(1, second.ExitCode);
            Assert.Contains("is in use by another zelquin", second.StandardError.ReadToEnd(), StringComparison.Ordinal);
            Assert.False(File.Exists(dir.File("second.jsonl")), "the refused copy left a trace file behind");
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
        }
    }

    internal readonly record struct Rect(int X, int Y, int Width, int Height);

    /// <summary>
    /// The order of the fields follows _NET_FRAME_EXTENTS: left, right, top, bottom. Launch fills
    /// them by position, so they must not be reordered.
    /// </summary>
    internal readonly record struct Frame(int Left, int Right, int Top, int Bottom);

    /// <summary>A private Xvfb of a given size with openbox on it.</summary>
    private sealed partial class Desktop : IDisposable
    {
        public const string Missing = "needs Xvfb, openbox, xdotool, wmctrl and xprop on PATH (the packages xvfb, openbox, xdotool, wmctrl, x11-utils)";

        private readonly Process server;
        private readonly Process manager;

        private Desktop(string name, Process server, Process manager)
        {
            Name = name;
            this.server = server;
            this.manager = manager;
        }

        public string Name { get; }

        /// <summary>
        /// Returns null if a tool is not on PATH or the server does not report a display within 20
        /// seconds; callers turn that into a skip.
        /// </summary>
        public static Desktop? Start(int width, int height)
        {
            if (new[] { "Xvfb", "openbox", "xdotool", "wmctrl", "xprop", "xwininfo" }.Any(t => Find(t) is null))
            {
                return null;
            }

            var info = new ProcessStartInfo(Find("Xvfb")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // With -displayfd 1 the server picks a free display number itself and prints it to
            // standard output, so it does not clash with displays already in use.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
            {
                info.ArgumentList.Add(a);
            }

            var server = Process.Start(info)!;
            // The empty handler only keeps the error pipe drained, so the server cannot stall on a
            // full one.
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var line = server.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
            {
                server.Kill();
                return null;
            }

            // The server prints a bare number: "5" becomes the display name ":5".
            var name = ":" + line.Result.Trim();
            var wm = new ProcessStartInfo(Find("openbox")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            wm.Environment["DISPLAY"] = name;
            var manager = Process.Start(wm)!;
            manager.OutputDataReceived += (_, _) => { };
            manager.ErrorDataReceived += (_, _) => { };
            manager.BeginOutputReadLine();
            manager.BeginErrorReadLine();
            var desktop = new Desktop(name, server, manager);
            // Waits until the window manager has announced itself on the root window, with up to
            // 100 tries a tenth of a second apart. Before that, a window would get no frame.
            for (var i = 0; i < 100 && !desktop.Tool("xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Contains("window id", StringComparison.Ordinal); i++)
            {
                Thread.Sleep(100);
            }

            return desktop;
        }

        /// <summary>Starts the game on this desktop and waits for its window to show with its frame.</summary>
        public (Process Game, Frame Frame) Launch(string[] args)
        {
            var game = ProgramRunner.Start(args, new Dictionary<string, string?> { ["DISPLAY"] = Name, ["WAYLAND_DISPLAY"] = null });
            // Only standard output is drained here; standard error is left unread for the tests,
            // which check it after the game ends.
            game.OutputDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(120))
            {
                var extents = FrameExtents().Match(Tool("xprop", "-name", "Zelquin", "_NET_FRAME_EXTENTS", "WM_STATE"));
                // A frame alone is not enough: the state must be Normal too, meaning shown and not
                // minimised.
                if (extents.Success && Tool("xprop", "-name", "Zelquin", "WM_STATE").Contains("Normal", StringComparison.Ordinal))
                {
                    // The game fits itself once more if the frame came late: let it settle.
                    Thread.Sleep(1500);
                    // Group 0 is the whole match and is skipped. "= 1, 1, 20, 5" gives left 1,
                    // right 1, top 20 and bottom 5.
                    var n = extents.Groups.Values.Skip(1).Select(g => int.Parse(g.Value, CultureInfo.InvariantCulture)).ToArray();
                    return (game, new Frame(n[0], n[1], n[2], n[3]));
                }

                Thread.Sleep(100);
            }

            game.Kill();
            throw new TimeoutException("the game's window did not show");
        }

        /// <summary>Where the game's window shows its picture, and how big.</summary>
        public Rect Geometry()
        {
            var info = Tool("xwininfo", "-name", "Zelquin");
            // Matching is case-sensitive, so "Width" does not pick up the "Border width" line.
            // Without a match the text is empty and int.Parse throws.
            int Field(string label) => int.Parse(Regex.Match(info, label + @":\s+(-?\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
            return new Rect(Field("Absolute upper-left X"), Field("Absolute upper-left Y"), Field("Width"), Field("Height"));
        }

        /// <summary>Another program's window, which takes the focus; closed when disposed.</summary>
        public IDisposable Other()
        {
            var info = new ProcessStartInfo(Find("xmessage") ?? Find("xclock") ?? Find("xeyes") ?? "xmessage") { UseShellExecute = false, RedirectStandardError = true };
            info.Environment["DISPLAY"] = Name;
            info.ArgumentList.Add("another window");
            var process = Process.Start(info)!;
            return new Killer(process);
        }

        /// <summary>
        /// Runs a tool on this display and returns what it printed. The exit code is ignored, so a
        /// query for a window that is not there yet gives text that does not match, and the polling
        /// loops try again.
        /// </summary>
        public string Tool(string name, params string[] args)
        {
            var info = new ProcessStartInfo(Find(name) ?? name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.Environment["DISPLAY"] = Name;
            foreach (var a in args)
            {
                info.ArgumentList.Add(a);
            }

            using var process = Process.Start(info)!;
            // One pipe is read in the background while the other is read to its end, so the tool
            // cannot block on either.
            var output = process.StandardOutput.ReadToEndAsync();
            process.StandardError.ReadToEnd();
            process.WaitForExit(20_000);
            return output.Result;
        }

        public void Dispose()
        {
            // The window manager is a client of the server, so it is ended before the server is.
            foreach (var p in new[] { manager, server })
            {
                if (!p.HasExited)
                {
                    p.Kill();
                    p.WaitForExit(5000);
                }

                p.Dispose();
            }
        }

        /// <summary>
        /// Looks through the PATH folders in order and returns the first match, or null if the
        /// program is in none of them.
        /// </summary>
        private static string? Find(string name) =>
            (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

        /// <summary>
        /// Does not match while the property is unset, which is how Launch knows that the frame is
        /// not there yet.
        /// </summary>
        [GeneratedRegex(@"_NET_FRAME_EXTENTS\(CARDINAL\) = (\d+), (\d+), (\d+), (\d+)")]
        private static partial Regex FrameExtents();

        private sealed class Killer(Process process) : IDisposable
        {
            public void Dispose()
            {
                // The other window may already be gone, so it is killed only while it still runs.
                if (!process.HasExited)
                {
                    process.Kill();
                    process.WaitForExit(5000);
                }

                process.Dispose();
            }
        }
    }
}
