using System.Numerics;
using Raylib_cs;
using Zelquin.Audio;
using Zelquin.Engine;
using Zelquin.Rendering;
using Zelquin.Ui;

namespace Zelquin;

/// <summary>
/// Runs the game in a resizable desktop window drawn with Raylib. The world advances in fixed steps of 1/60 s, as
/// many as real time has made due (at most a few a frame), and each frame is drawn between the last two steps, so
/// the game plays the same at any refresh rate and moves smoothly at all of them. Nothing heavy runs on the drawing
/// thread: the save, the world and the first level are made on a worker while the window opens, and a step that
/// loads a scene runs on a worker while the window keeps showing the last picture and answering.
/// </summary>
internal sealed class WindowHost : IDisposable
{
    /// <summary>Steps the start may run before the first frame: the boot scene, then the level it asks for.</summary>
    private const int MaxStartSteps = 8;

    /// <summary>The time a frame may spend uploading a newly loaded scene's meshes while the last picture shows.</summary>
    private static readonly TimeSpan PrepareBudget = TimeSpan.FromMilliseconds(8);

    private readonly GameSession session;
    private readonly StartupClock clock;
    private readonly SceneRenderer scene;
    private readonly CanvasPainter labels;
    private readonly StepBlend blend = new();
    private readonly FrameRecord record;
    private readonly WindowControls controls;
    private Task? loading;
    private bool preparing;
    private Texture2D still;
    private bool disposed;

    private WindowHost(GameSession session, StartupClock clock, SceneRenderer scene, CanvasPainter labels, WindowControls controls)
    {
        this.session = session;
        this.controls = controls;
        this.clock = clock;
        this.scene = scene;
        this.labels = labels;
        record = new FrameRecord(FrameRecord.PathFromEnvironment());
    }

    /// <summary>True when there is a display to open a window on (raylib cannot be asked: it crashes without one).</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Opens the window while the session starts on a worker (the save, the world, and the steps that load the
    /// first level), and the fonts are rasterised on two more. A session that cannot start (a script that cannot be
    /// read) closes the window again and its fault is thrown here.
    /// </summary>
    public static (WindowHost Window, GameSession Session) Open(Options options, StartupClock clock)
    {
        var fonts = TextPainter.StartLoadingFonts(clock);
        var starting = Task.Run(() =>
        {
            var session = GameSession.Start(options, clock);
            clock.Time("first scene", () => StepToFirstScene(session));
            return session;
        });

        Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("ZELQUIN_RAYLIB_LOG") == "1" ? TraceLogLevel.All : TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);

        // The window's kept size and place are read before the world exists; what that says goes to its log later.
        var early = new List<(LogLevel Level, string Message)>();
        var earlyLog = new EngineLog();
        earlyLog.Written += (level, message) => early.Add((level, message));
        var controls = new WindowControls(DataPaths.Resolve(options.DataDir).ConfigDir, earlyLog);
        var (width, height) = controls.OpeningSize(options);
        clock.Time("window", () => Raylib.InitWindow(width, height, "Zelquin"));
        controls.AfterOpen(options);
        Raylib.SetExitKey(KeyboardKey.Null);
        var scene = clock.Time("renderer", () => new SceneRenderer());
        var labels = clock.Time("fonts", () => new CanvasPainter(scene, fonts));
        GameSession session;
        try
        {
            session = clock.Time("waiting for the world", () => starting.GetAwaiter().GetResult());
        }
        catch
        {
            labels.Dispose();
            scene.Dispose();
            Raylib.CloseWindow();
            throw;
        }

        session.World.Time.RealClock = () => clock.Seconds;
        foreach (var (level, message) in early)
        {
            session.World.Log.Write(level, message);
        }

        return (new WindowHost(session, clock, scene, labels, controls), session);
    }

    public int Run()
    {
        var world = session.World;
        var options = session.Options;
        var targetFps = FrameCap(options, world);
        var followGame = options.Refresh is null && Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()) <= 0;
        Raylib.SetTargetFPS(targetFps);
        world.Log.Info($"Frames capped at {targetFps} a second{(options.Refresh is null ? followGame ? " (the rate the game asks for; the display does not say its own)" : " (the display's rate)" : " (--refresh)")}; the world steps at {FixedStep.Rate} a second.");
        var steps = new RealFrameSteps(() => clock.Seconds);
        blend.Capture(world);
        var frame = 0L;
        var work = new FrameTimes(600);
        var lastStart = clock.Seconds;
        var firstFrameBegun = clock.Now;
        using var sounds = RaylibSoundEffects.Open(world.Log);
        world.Platform.Sound = sounds;
        var paused = false;
        string? shotFault = null;
        var shotTaken = false;
        while (true)
        {
            if (Raylib.WindowShouldClose() || QuitRequest.IsAsked(world))
            {
                loading?.Wait();
                break;
            }

            var start = clock.Seconds;
            var interval = (start - lastStart) * 1000;
            lastStart = start;
            if (followGame && world.Time.TargetFrameRate != targetFps)
            {
                targetFps = FrameCap(options, world);
                Raylib.SetTargetFPS(targetFps);
            }

            if (loading is not null || preparing)
            {
                if (loading is { IsCompleted: true })
                {
                    FinishLoading();
                    preparing = true;
                }

                // A loaded scene's meshes go to the GPU a slice a frame, so its first frame draws without uploading.
                if (preparing && loading is null)
                {
                    preparing = !scene.Prepare(world, PrepareBudget);
                }

                if (loading is not null || preparing)
                {
                    // A scene is loading on a worker: keep showing the last picture and answering the window.
                    Raylib.BeginDrawing();
                    DrawStill();
                    var waited = (clock.Seconds - start) * 1000;
                    Raylib.EndDrawing();
                    record.Add(frame++, interval, waited, 0, 0, world.ActiveSceneIndex, true);
                    continue;
                }

                UnloadStill();
                steps.Restart();
            }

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

            var due = steps.BeginFrame();
            var ran = 0;
            var stop = false;
            var load = false;
            for (; ran < due; ran++)
            {
                if (session.ShouldStop(out _))
                {
                    stop = true;
                    break;
                }

                if (world.SceneLoadPending)
                {
                    load = true;
                    break;
                }

                session.Script?.BeforeFrame();
                if (session.ShouldStop(out _))
                {
                    stop = true;
                    break;
                }

                world.Tick(FixedStep.Seconds);
                blend.Capture(world);
                if (QuitRequest.IsAsked(world))
                {
                    stop = true;
                    break;
                }
            }

            var updated = clock.Seconds;
            stop |= session.ShouldStop(out _);
            blend.Alpha = stop || load ? 1f : steps.Alpha;

            var covered = CanvasPainter.CoversScreen(world, world.Screen.Width, world.Screen.Height);
            scene.PrepareShadows(world, world.Screen.Width, world.Screen.Height, blend, covered);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(191, 230, 255, 255));
            scene.Draw(world, world.Screen.Width, world.Screen.Height, blend, covered);
            labels.Draw(world, laidOut: true);

            // Flushed before the frame is presented, so the time measured holds the drawing and not the wait for
            // the frame cap; the picture is complete for a screenshot or a still.
            Rlgl.DrawRenderBatchActive();
            if (stop && options.ScreenshotPath is not null)
            {
                shotFault = SaveScreenshot(options.ScreenshotPath);
                shotTaken = true;
            }

            if (load && !stop)
            {
                StartLoading();
            }

            var drawn = clock.Seconds;
            work.Add((drawn - start) * 1000);
            Raylib.EndDrawing();
            record.Add(frame, interval, (drawn - start) * 1000, (updated - start) * 1000, ran, world.ActiveSceneIndex, false);
            if (frame++ == 0)
            {
                clock.Add("first frame", firstFrameBegun);
                clock.Moment("first frame on screen");
                world.Log.Info(clock.Describe());
                clock.Report();
            }

            if (stop)
            {
                break;
            }
        }

        if (options.ScreenshotPath is not null && !shotTaken)
        {
            // The player closed the window (or it closed before a frame was drawn): draw the frame once more for
            // the picture, since what was presented last is gone from the screen's buffer.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(191, 230, 255, 255));
            scene.Draw(world, world.Screen.Width, world.Screen.Height, blend, CanvasPainter.CoversScreen(world, world.Screen.Width, world.Screen.Height));
            labels.Draw(world, laidOut: true);
            Rlgl.DrawRenderBatchActive();
            shotFault = SaveScreenshot(options.ScreenshotPath);
            Raylib.EndDrawing();
        }

        session.ShouldStop(out var exitCode);
        if (shotFault is not null)
        {
            Console.Error.WriteLine($"zelquin: --screenshot {options.ScreenshotPath}: the picture could not be written ({shotFault}).");
            exitCode = exitCode == 0 ? 1 : exitCode;
        }

        if (work.Count > 0)
        {
            world.Log.Info($"Frame work over the last {work.Count} frames (update and draw, before the present): median {work.Percentile(0.5):0.00} ms, 95th percentile {work.Percentile(0.95):0.00} ms.");
        }

        record.Save();
        world.Platform.Sound = new SilentSoundEffects();
        controls.SavePlace();
        return exitCode;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        loading?.Wait();
        UnloadStill();
        labels.Dispose();
        scene.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>Runs the steps that load the first level before there is anything to draw: on the start's worker.</summary>
    private static void StepToFirstScene(GameSession session)
    {
        var world = session.World;
        for (var i = 0; i < MaxStartSteps && (world.ActiveSceneIndex < 0 || world.SceneLoadPending); i++)
        {
            if (!RunStep(session))
            {
                return;
            }
        }
    }

    /// <summary>One step of the world with its script; false when the run is over instead.</summary>
    private static bool RunStep(GameSession session)
    {
        if (session.ShouldStop(out _))
        {
            return false;
        }

        session.Script?.BeforeFrame();
        if (session.ShouldStop(out _))
        {
            return false;
        }

        session.World.Tick(FixedStep.Seconds);
        return true;
    }

    /// <summary>The frame cap: --refresh, else the display's own rate, else the rate the game asks for.</summary>
    private static int FrameCap(Options options, World world)
    {
        if (options.Refresh is int asked)
        {
            return asked;
        }

        var display = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return display > 0 ? display : Math.Max(1, world.Time.TargetFrameRate);
    }

    private void StartLoading()
    {
        // The picture just drawn stays on screen while the worker has the world.
        UnloadStill();
        var image = Raylib.LoadImageFromScreen();
        still = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        loading = Task.Run(() => RunStep(session));
    }

    private void FinishLoading()
    {
        var task = loading!;
        loading = null;
        task.GetAwaiter().GetResult();
        blend.Reset();
        blend.Capture(session.World);
    }

    private void DrawStill()
    {
        if (still.Id == 0)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(191, 230, 255, 255));
            return;
        }

        var source = new Rectangle(0, 0, still.Width, still.Height);
        var target = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(still, source, target, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    private void UnloadStill()
    {
        if (still.Id != 0)
        {
            Raylib.UnloadTexture(still);
            still = default;
        }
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
