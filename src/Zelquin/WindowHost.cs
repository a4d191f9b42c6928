using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Zelquin.Audio;
using Zelquin.Engine;
using Zelquin.Rendering;
using Zelquin.Ui;

namespace Zelquin;

/// <summary>Runs the game in a resizable desktop window drawn with Raylib.</summary>
internal static class WindowHost
{
    /// <summary>The longest frame the game is told about: after a stall the world jumps 0.1 s, not the whole gap.</summary>
    private const float MaxFrameTime = 0.1f;

    /// <summary>True when there is a display to open a window on (raylib cannot be asked: it crashes without one).</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static int Run(GameSession session, Stopwatch sinceStart)
    {
        var world = session.World;
        var options = session.Options;
        Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("ZELQUIN_RAYLIB_LOG") == "1" ? TraceLogLevel.All : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        var controls = new WindowControls(session.Paths.ConfigDir, world.Log);
        var (width, height) = controls.OpeningSize(options);
        Raylib.InitWindow(width, height, "Zelquin");
        controls.AfterOpen(options);
        Raylib.SetExitKey(KeyboardKey.Null);
        var targetFps = world.Time.TargetFrameRate;
        Raylib.SetTargetFPS(targetFps);
        world.Time.RealClock = () => sinceStart.Elapsed.TotalSeconds;

        using var sounds = RaylibSoundEffects.Open(world.Log);
        world.Platform.Sound = sounds;
        var paused = false;

        var scene = new SceneRenderer();
        var labels = new CanvasPainter(scene);
        var exitCode = 0;
        var firstFrame = true;
        string? shotFault = null;
        var shotTaken = false;
        var work = new FrameTimes(600);
        var clock = new Stopwatch();
        while (!Raylib.WindowShouldClose())
        {
            if (session.ShouldStop(out exitCode) || QuitRequest.IsAsked(world))
            {
                break;
            }

            if (world.Time.TargetFrameRate != targetFps)
            {
                targetFps = world.Time.TargetFrameRate;
                Raylib.SetTargetFPS(targetFps);
            }

            clock.Restart();
            controls.BeforeFrame(world);
            world.Screen.Width = Raylib.GetScreenWidth();
            world.Screen.Height = Raylib.GetScreenHeight();
            // Minimising the window pauses the game's services (attribution reconnects on the way back).
            if (Raylib.IsWindowMinimized() != paused)
            {
                paused = !paused;
                world.SetApplicationPaused(paused);
            }

            SampleInput(world.Input, session.Script, controls, world.Screen);
            session.Script?.BeforeFrame();
            // The bot plays a plan made for frames of exactly 1/60 s, so under autoplay the window keeps that step
            // even when the machine draws slower (the game then runs a little slower than the wall clock).
            var dt = firstFrame || options.Autoplay ? 1f / 60f : MathF.Min(Raylib.GetFrameTime(), MaxFrameTime);
            world.Tick(dt);

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(191, 230, 255, 255));
            scene.Draw(world, world.Screen.Width, world.Screen.Height);
            labels.Draw(world);
            var last = session.ShouldStop(out _);
            if (last && options.ScreenshotPath is not null)
            {
                shotFault = SaveScreenshot(options.ScreenshotPath);
                shotTaken = true;
            }

            // Measured before the frame is presented: the present waits for the target frame rate.
            Rlgl.DrawRenderBatchActive();
            work.Add(clock.Elapsed.TotalMilliseconds);
            Raylib.EndDrawing();
            if (firstFrame)
            {
                firstFrame = false;
                var sinceProcessStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                world.Log.Info($"First frame drawn {sinceProcessStart.TotalMilliseconds:0} ms after the process started ({sinceStart.Elapsed.TotalMilliseconds:0} ms after the program's entry).");
            }
        }

        if (options.ScreenshotPath is not null && !shotTaken)
        {
            // The player closed the window (or it closed before a frame was drawn): draw the frame once more for
            // the picture, since what was presented last is gone from the screen's buffer.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(191, 230, 255, 255));
            scene.Draw(world, world.Screen.Width, world.Screen.Height);
            labels.Draw(world);
            shotFault = SaveScreenshot(options.ScreenshotPath);
            Raylib.EndDrawing();
        }

        session.ShouldStop(out exitCode);
        if (shotFault is not null)
        {
            Console.Error.WriteLine($"zelquin: --screenshot {options.ScreenshotPath}: the picture could not be written ({shotFault}).");
            exitCode = exitCode == 0 ? 1 : exitCode;
        }

        if (work.Count > 0)
        {
            world.Log.Info($"Frame work over the last {work.Count} frames (update and draw, before the present): median {work.Percentile(0.5):0.00} ms, 95th percentile {work.Percentile(0.95):0.00} ms.");
        }

        world.Platform.Sound = new SilentSoundEffects();
        controls.SavePlace();
        labels.Dispose();
        scene.Dispose();
        Raylib.CloseWindow();
        return exitCode;
    }

    private static void SampleInput(InputState input, ScriptRunner? script, WindowControls controls, ScreenInfo screen)
    {
        input.SetKeyHeld(Key.A, Raylib.IsKeyDown(KeyboardKey.A));
        input.SetKeyHeld(Key.D, Raylib.IsKeyDown(KeyboardKey.D));
        input.SetKeyHeld(Key.Space, Raylib.IsKeyDown(KeyboardKey.Space));
        input.SetKeyHeld(Key.Escape, Raylib.IsKeyDown(KeyboardKey.Escape) || WindowControls.GamepadBack());
        input.SetKeyHeld(Key.Enter, Raylib.IsKeyDown(KeyboardKey.Enter));
        input.SetKeyHeld(Key.Left, Raylib.IsKeyDown(KeyboardKey.Left));
        input.SetKeyHeld(Key.Right, Raylib.IsKeyDown(KeyboardKey.Right));
        if (script is not null && !script.Finished)
        {
            return;
        }

        var touching = Raylib.GetTouchPointCount() > 0;
        var mouse = Raylib.IsMouseButtonDown(MouseButton.Left);
        var pad = controls.SampleGamepad(screen, out var padPosition) && !touching && !mouse;
        input.SetPointerPosition(pad ? padPosition : touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition());
        input.SetPointerHeld(touching || mouse || (pad && controls.GamepadHeld));
    }

    /// <summary>Saves the frame being drawn as a picture; answers null when it was written, or why it was not.</summary>
    private static string? SaveScreenshot(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }

        // Draw calls wait in a batch until the frame ends; flush them so the picture holds everything.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var written = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!written || !File.Exists(path))
        {
            return "the file could not be created; the name must end in .png and its folder must take files";
        }

        return null;
    }

    internal static Vector2 Center(ScreenInfo s) => new(s.Width / 2f, s.Height / 2f);

    /// <summary>The last frames' durations, kept without allocating so the numbers can be logged at the end.</summary>
    private sealed class FrameTimes(int capacity)
    {
        private readonly double[] samples = new double[capacity];
        private int next;

        public int Count { get; private set; }

        public void Add(double milliseconds)
        {
            samples[next] = milliseconds;
            next = (next + 1) % samples.Length;
            Count = Math.Min(Count + 1, samples.Length);
        }

        public double Percentile(double p)
        {
            var sorted = samples[..Count];
            Array.Sort(sorted);
            return sorted[Math.Clamp((int)(p * (Count - 1)), 0, Count - 1)];
        }
    }
}
