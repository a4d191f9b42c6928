using System.Globalization;
using Zelquin.Engine;
using Zelquin.Game;

namespace Zelquin;

/// <summary>
/// One run of the program: the save store, the platform services, the world with the game's scenes, the log file,
/// the trace and the input script, put together the same way for the window and the headless host.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> earlyLines = new();
    private readonly StreamWriter? logFile;
    private readonly SqliteStore store;
    private TraceWriter? trace;

    private GameSession(Options options, DataPaths paths, StreamWriter? logFile, EngineLog log, SqliteStore store, World world)
    {
        Options = options;
        Paths = paths;
        this.logFile = logFile;
        Log = log;
        this.store = store;
        World = world;
    }

    public Options Options { get; }

    public DataPaths Paths { get; }

    public EngineLog Log { get; }

    public World World { get; }

    public ScriptRunner? Script { get; private set; }

    /// <summary>Opens everything; a script that cannot be read throws <see cref="ScriptFormatException"/> before anything runs.</summary>
    public static GameSession Start(Options options) => Start(options, null);

    /// <summary>Opens everything, marking the phases of the start on <paramref name="clock"/> when given.</summary>
    public static GameSession Start(Options options, StartupClock? clock)
    {
        var begun = clock?.Now ?? 0;
        var steps = options.ScriptPath is null ? null : ReadScript(options.ScriptPath);
        var paths = DataPaths.Resolve(options.DataDir);
        var log = new EngineLog();
        var logFile = OpenLogFile(paths.LogFile);
        var early = new List<(LogLevel, string)>();
        void Early(LogLevel level, string message) => early.Add((level, message));
        log.Written += Early;
        if (logFile is not null)
        {
            log.Written += (level, message) => WriteLogLine(logFile, level, message);
        }

        var settings = Settings.Load(paths.SettingsFile, log);
        clock?.Add("files", begun);
        begun = clock?.Now ?? 0;
        var store = SqliteStore.Open(paths.SaveDatabase, log);
        clock?.Add("store", begun);
        begun = clock?.Now ?? 0;
        var network = settings.MakeNetworkStatus();
        var platform = new Platform(store, network, new LocalAdNetwork(network));
        platform.Screen.Width = options.Width;
        platform.Screen.Height = options.Height;
        var world = GameWorld.Create(platform, options.Seed, log);
        log.Written -= Early;

        var session = new GameSession(options, paths, logFile, log, store, world);
        session.earlyLines.AddRange(early);
        if (options.TracePath is not null)
        {
            session.trace = new TraceWriter(options.TracePath);
            world.Trace.Recorded += session.trace.Write;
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
            Autoplay.Attach(world, options.Seed, leavePanels: steps is null, planOffLoop: options.Headless ? null : BackgroundWork.Run);
        }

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
        trace?.Dispose();
        store.Dispose();
        logFile?.Dispose();
    }

    private static IReadOnlyList<ScriptStep> ReadScript(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptFormatException(path, 0, $"cannot be read: {e.Message}");
        }

        return InputScript.Parse(text, path);
    }

    private static StreamWriter? OpenLogFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            return new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"zelquin: the log file {path} cannot be written ({e.Message}); logging to the console only.");
            return null;
        }
    }

    private static void WriteLogLine(StreamWriter file, LogLevel level, string message)
    {
        var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        file.WriteLine($"{stamp} {level.ToString().ToLowerInvariant()}: {message}");
        if (level != LogLevel.Info)
        {
            Console.Error.WriteLine($"zelquin: {message}");
        }
    }
}
