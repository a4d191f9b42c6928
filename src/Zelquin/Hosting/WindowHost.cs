namespace Zelquin.Hosting;

using Raylib_cs;
using Zelquin.Audio;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Game.Menu;
using Zelquin.Rendering;
using Zelquin.Ui;

/// <summary>
/// Runs the game in a resizable desktop window drawn with Raylib. The world advances in fixed steps of 1/60 s, as
/// many as real time has made due (at most a few a frame), and each frame is drawn between the last two steps, so
/// the game plays the same at any refresh rate and moves smoothly at all of them. Nothing heavy runs on the drawing
/// thread: the save, the world and the first level are made on a worker while the window opens, and a step that
/// loads a scene runs on a worker while the window keeps showing the last picture and answering
/// (<see cref="SceneLoadWorker"/>).
/// </summary>
internal sealed class WindowHost : IDisposable
{
    /// <summary>The colour behind the world, and of the window before it has a picture.</summary>
    public static readonly Raylib_cs.Color Sky = new(191, 230, 255, 255);

    /// <summary>Steps the start may run before the first frame: the boot scene, then the level it asks for.</summary>
    private const int MaxStartSteps = 8;

    private readonly FrameLoop loop;
    private readonly GameSession session;
    private readonly StartupClock clock;
    private readonly SceneRenderer scene;
    private readonly CanvasPainter labels;
    private readonly StepBlend blend;
    private readonly SceneLoadWorker loader;
    private readonly FrameRecord record;
    private readonly WindowControls controls;
    private bool disposed;

    private WindowHost(FrameLoop loop, StartupClock clock, SceneRenderer scene, CanvasPainter labels, StepBlend blend, WindowControls controls)
    {
        this.loop = loop;
        session = loop.Session;
        this.clock = clock;
        this.scene = scene;
        this.labels = labels;
        this.blend = blend;
        this.controls = controls;
        loader = new SceneLoadWorker(scene, blend);
        record = new FrameRecord(FrameRecord.PathFromEnvironment());
    }

    /// <summary>
    /// Opens the window while the session starts on a worker (the save, the world, and the steps that load the
    /// first level), and the fonts are rasterised on two more. A session that cannot start (a script that cannot be
    /// read) closes the window again and its fault is thrown here.
    /// </summary>
    public static (WindowHost Window, GameSession Session) Open(Options options, StartupClock clock)
    {
        var fonts = TextPainter.StartLoadingFonts(clock);
        RaylibSoundEffects.StartRendering();
        var blend = new StepBlend();
        var starting = Task.Run(() =>
        {
            var session = GameSession.Start(options, clock);

            // Each step of a frame keeps the poses, so the frame draws between the last two.
            var loop = new FrameLoop(session, new RealFrameSteps(() => clock.Seconds), loadsOffLoop: true)
            {
                AfterStep = () => blend.Capture(session.World),
            };
            clock.Time("first scene", () => StepToFirstScene(loop));
            return loop;
        });

        Raylib.SetTraceLogLevel(Environment.GetEnvironmentVariable("ZELQUIN_RAYLIB_LOG") == "1" ? TraceLogLevel.All : TraceLogLevel.Warning);

        // The window's kept size and place are read before the world exists; what that says goes to its log later.
        var early = new List<(LogLevel Level, string Message)>();
        var earlyLog = new EngineLog();
        earlyLog.Written += (level, message) => early.Add((level, message));
        var controls = new WindowControls(DataPaths.Resolve(options.DataDir).ConfigDir, earlyLog);
        var (width, height, hidden) = controls.OpeningSize(options);

        // Always run: a minimised window still hears a close (from the task list, or the session logging out).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.AlwaysRunWindow | (hidden ? ConfigFlags.HiddenWindow : 0));
        clock.Time("window", () => Raylib.InitWindow(width, height, "Zelquin"));
        clock.Time("window place", () => controls.AfterOpen(options));
        Raylib.SetExitKey(KeyboardKey.Null);
        var scene = clock.Time("renderer", () => new SceneRenderer());
        var labels = clock.Time("fonts", () => new CanvasPainter(scene, fonts));
        FrameLoop loop;
        try
        {
            loop = clock.Time("waiting for the world", () => starting.GetAwaiter().GetResult());
        }
        catch
        {
            labels.Dispose();
            scene.Dispose();
            Raylib.CloseWindow();
            throw;
        }

        var world = loop.Session.World;
        world.Time.RealClock = () => clock.Seconds;
        foreach (var (level, message) in early)
        {
            world.Log.Write(level, message);
        }

        return (new WindowHost(loop, clock, scene, labels, blend, controls), loop.Session);
    }

    public int Run()
    {
        var world = session.World;
        var options = session.Options;
        var targetFps = Display.FrameCap(options, world);
        var followGame = options.Refresh is null && Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()) <= 0;
        Raylib.SetTargetFPS(targetFps);
        world.Log.Info($"Frames capped at {targetFps} a second{(options.Refresh is null ? followGame ? " (the rate the game asks for; the display does not say its own)" : " (the display's rate)" : " (--refresh)")}; the world steps at {FixedStep.Rate} a second.");
        blend.Capture(world);
        var frame = 0L;
        var work = new FrameTimes(600);
        var screenshot = new Screenshot(options.ScreenshotPath);
        var lastStart = clock.Seconds;
        var firstFrameBegun = clock.Now;
        using var sounds = RaylibSoundEffects.Open(world.Log);
        session.Sound.Use(sounds);
        var paused = false;
        var pauseRule = world.Registry.Get<PauseRule>();
        while (!Raylib.WindowShouldClose() && !QuitRequest.IsAsked(world))
        {
            var start = clock.Seconds;
            var interval = (start - lastStart) * 1000;
            lastStart = start;
            if (followGame && world.Time.TargetFrameRate != targetFps)
            {
                targetFps = Display.FrameCap(options, world);
                Raylib.SetTargetFPS(targetFps);
            }

            if (loader.Busy)
            {
                if (loader.Advance(world))
                {
                    // A scene is loading on a worker: keep showing the last picture and answering the window.
                    Raylib.BeginDrawing();
                    loader.DrawStill();
                    var waited = (clock.Seconds - start) * 1000;
                    Raylib.EndDrawing();
                    record.Add(frame++, interval, waited, 0, 0, world.ActiveSceneIndex, true);
                    continue;
                }

                loop.Restart();
            }

            // Leaving the window (minimised, or another window has the focus) pauses the game's services
            // (attribution reconnects on the way back) and a run the player is playing (its pause screen); a script
            // or the autoplay plays on. A minimised window runs no steps and stays quiet.
            var minimised = Raylib.IsWindowMinimized();
            pauseRule.PausesRuns = (session.Script is null || session.Script.Finished) && !options.Autoplay;
            if ((minimised || !Raylib.IsWindowFocused()) != paused)
            {
                paused = !paused;
                world.SetApplicationPaused(paused);
            }

            session.Sound.Muted = minimised || PauseScreen.IsShowingIn(world);
            if (minimised)
            {
                Thread.Sleep(50);
                Raylib.PollInputEvents();
                loop.Restart();
                continue;
            }

            controls.BeforeFrame(world);
            world.Screen.Width = Raylib.GetScreenWidth();
            world.Screen.Height = Raylib.GetScreenHeight();

            controls.SampleInput(world.Input, session.Script, world.Screen, world.Time.FrameCount);

            var (ran, end) = loop.RunFrame();
            sounds.StartFrameSounds();
            var updated = clock.Seconds;

            // A frame that stopped short of its steps shows the world as they left it.
            blend.Alpha = end == FrameEnd.Ran ? loop.Alpha : 1f;
            Raylib.BeginDrawing();
            DrawFrame(world);
            if (end == FrameEnd.Stopped && screenshot.Wanted)
            {
                screenshot.Take();
            }

            if (end == FrameEnd.LoadDue)
            {
                loader.Start(loop);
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

            if (end == FrameEnd.Stopped)
            {
                break;
            }
        }

        // The player closed the window, or the game asked to quit: a load under way finishes first.
        loader.Wait();
        if (screenshot.Wanted)
        {
            // The player closed the window (or it closed before a frame was drawn): draw the frame once more for
            // the picture, since what was presented last is gone from the screen's buffer.
            Raylib.BeginDrawing();
            DrawFrame(world);
            screenshot.Take();
            Raylib.EndDrawing();
        }

        var exitCode = screenshot.Report(loop.ExitCode);
        if (work.Count > 0)
        {
            world.Log.Info($"Frame work over the last {work.Count} frames (update and draw, before the present): median {work.Percentile(0.5):0.00} ms, 95th percentile {work.Percentile(0.95):0.00} ms.");
        }

        record.Save();
        session.Sound.Use(null);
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
        loader.Dispose();
        labels.Dispose();
        scene.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>Runs the steps that load the first level before there is anything to draw: on the start's worker.</summary>
    private static void StepToFirstScene(FrameLoop loop)
    {
        var world = loop.Session.World;
        for (var i = 0; i < MaxStartSteps && (world.ActiveSceneIndex < 0 || world.SceneLoadPending); i++)
        {
            if (!loop.Step())
            {
                return;
            }
        }
    }

    /// <summary>
    /// Draws the world and its canvases into the frame and flushes the drawing before the frame is presented, so the
    /// time measured holds the drawing and not the wait for the frame cap, and the picture is complete for a
    /// screenshot or a still.
    /// </summary>
    private void DrawFrame(World world)
    {
        var (width, height) = (world.Screen.Width, world.Screen.Height);
        var covered = CanvasPainter.CoversScreen(world, width, height);
        scene.PrepareShadows(world, width, height, blend, covered);
        Raylib.ClearBackground(Sky);
        scene.Draw(world, width, height, blend, covered);
        labels.Draw(world, laidOut: true);
        Rlgl.DrawRenderBatchActive();
    }
}
