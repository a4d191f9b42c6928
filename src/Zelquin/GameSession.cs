namespace Zelquin;

using Zelquin.Audio;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Scripting;
using Zelquin.Engine.Storage;
using Zelquin.Game.Core;
using Zelquin.Game.Menu;
using Zelquin.Game.Scenes;
using Zelquin.Tools.Autoplay;

/// <summary>
/// One run of the program: the save store, the platform services, the world with the game's scenes, the log file,
/// the trace and the input script, put together the same way for the window and the headless host.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> earlyLines = new();
    private readonly LogOutput logOutput;
    private readonly SqliteStore store;
    private readonly DataFolderLock folderLock;
    private readonly TraceWriter? trace;
    private IDisposable? plans;

    private GameSession(Options options, DataPaths paths, LogOutput logOutput, EngineLog log, DataFolderLock folderLock,
        SqliteStore store, TraceWriter? trace, SoundOutput sound, World world)
    {
        Sound = sound;
        Options = options;
        Paths = paths;
        this.logOutput = logOutput;
        Log = log;
        this.folderLock = folderLock;
        this.store = store;
        this.trace = trace;
        World = world;
    }

    public Options Options { get; }

    public DataPaths Paths { get; }

    public EngineLog Log { get; }

    public World World { get; }

    /// <summary>The run's sound effects, bound to its platform: the window gives them its sound device.</summary>
    public SoundOutput Sound { get; }

    public ScriptRunner? Script { get; private set; }

    /// <summary>Once the session is closed: how many of its changes never reached the save file (and are lost).</summary>
    public int ChangesLost { get; private set; }

    /// <summary>
    /// Opens everything. Before anything runs, a script that cannot be read throws <see cref="ScriptFormatException"/>,
    /// a trace or screenshot path that cannot be used throws <see cref="UsageException"/>, and a data folder in use
    /// by another running copy throws <see cref="CommandFailedException"/>.
    /// </summary>
    public static GameSession Start(Options options) => Start(options, null);

    /// <summary>Opens everything as <see cref="Start(Options)"/> does, marking the phases of the start on <paramref name="clock"/> when given.</summary>
    public static GameSession Start(Options options, StartupClock? clock)
    {
        var begun = clock?.Now ?? 0;
        var steps = options.ScriptPath is null ? null : ReadScript(options.ScriptPath);
        if (options.ScreenshotPath is { } shot && Directory.Exists(shot))
        {
            throw new UsageException($"--screenshot {shot}: that is a folder; give the name of a PNG file.", showUsage: false);
        }

        var paths = DataPaths.Resolve(options.DataDir);

        // The folder first: a copy refused for a folder in use leaves no trace file (nor empties the running one's).
        var folderLock = DataFolderLock.Acquire(paths.DataDir, out var lockProblem);
        if (lockProblem is not null)
        {
            Console.Error.WriteLine($"zelquin: {lockProblem}");
        }

        TraceWriter? trace;
        try
        {
            trace = options.TracePath is null ? null : TraceWriter.Create(options.TracePath);
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }

        var log = new EngineLog();
        var logOutput = LogOutput.Open(paths.LogFile, Console.Error);
        // The log's own first line, not an event of the game (the trace stays as it was).
        logOutput.Write(LogLevel.Info, $"Zelquin {AboutWindow.Version} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription} " +
            $"({System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture})");
        log.Written += logOutput.Write;
        var early = new List<(LogLevel, string)>();
        void Early(LogLevel level, string message) => early.Add((level, message));
        log.Written += Early;
        if (trace is not null)
        {
            trace.Failed += log.Warning;
        }

        if (options.Headless && options.ScreenshotPath is not null)
        {
            log.Warning($"--screenshot does nothing in a headless run: nothing is drawn, so no picture is written to {options.ScreenshotPath}.");
        }

        var settings = Settings.Load(paths.SettingsFile, log);
        clock?.Add("files", begun);
        begun = clock?.Now ?? 0;

        // The autoplay's planner gets going while the save opens; it plans once the save says which level is next.
        var plans = options.Autoplay ? AutoplayPlans.For(options) : null;
        var store = SqliteStore.Open(paths.SaveDatabase, log);
        clock?.Add("store", begun);
        begun = clock?.Now ?? 0;
        var network = new SwitchableNetworkStatus(settings.MakeNetworkStatus(options.Network));
        var services = ServiceSettings.Load(Path.Combine(AppContext.BaseDirectory, ServiceSettings.IdentifiersFileName), paths.SettingsFile, log);
        var sound = new SoundOutput();
        var platform = PlatformSetup.Build(options, paths, settings, services, store, network, sound, log);
        var world = GameWorld.Create(platform, options.Seed, log);
        world.Registry.Set(services.MakeIdentifiers());
        log.Written -= Early;

        var session = new GameSession(options, paths, logOutput, log, folderLock, store, trace, sound, world);
        session.earlyLines.AddRange(early);
        if (trace is not null)
        {
            world.Trace.Recorded += trace.Write;
        }

        foreach (var (level, message) in session.earlyLines)
        {
            world.Trace.Record("log", "message", message, "level", level.ToString().ToLowerInvariant());
        }

        if (steps is not null)
        {
            session.Script = new ScriptRunner(world, steps);
        }

        if (options.Autoplay)
        {
            // A script, when given, decides what happens on the level-end panels.
            session.plans = plans as IDisposable;
            Autoplay.Attach(world, plans!, offLoop: !options.Headless, leavePanels: steps is null, ahead: AutoplayPlans.Ahead(options));
        }

        var play = PlaySettings.Of(world);
        play.ForceToggleControl = options.ToggleControl;
        play.ForceCalmCamera = options.CalmCamera;
        world.LoadScene(0);
        clock?.Add("world", begun);
        return session;
    }

    /// <summary>True when the run should stop: the seconds are up, or a script has ended (without --seconds) or failed.</summary>
    public bool ShouldStop(out int exitCode)
    {
        exitCode = 0;
        if (Script?.Error is not null)
        {
            exitCode = 3;
            return true;
        }

        var t = World.Time.UnscaledTimeSinceStart;
        if (Options.Seconds is double limit && t >= limit - 1e-9)
        {
            return true;
        }

        return Options.Seconds is null && Script is not null && Script.Finished;
    }

    public void Dispose()
    {
        // The store closes first: its last words (changes that never reached the file) still reach the console, the
        // log and the trace. The folder is let go only once the save is closed.
        store.Dispose();
        ChangesLost = store.UnsavedChanges;
        folderLock.Dispose();
        plans?.Dispose();
        trace?.Dispose();
        logOutput.Dispose();
    }

    /// <summary>The longest script read; a longer one (or one that never ends, like a device) is a usage error.</summary>
    public const int MaxScriptBytes = 4 * 1024 * 1024;

    private static IReadOnlyList<ScriptStep> ReadScript(string path)
    {
        string text;
        try
        {
            text = LimitedFile.ReadAllText(path, MaxScriptBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptFormatException(path, 0, $"cannot be read: {e.Message}");
        }

        return InputScript.Parse(text, path);
    }
}
