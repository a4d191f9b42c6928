namespace Zelquin;

using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text;

/// <summary>
/// Where the time goes between the process starting and the first frames: each phase of the start is marked as it
/// ends, on whichever thread runs it. The window host logs the breakdown once the first level frame is on screen;
/// with <c>ZELQUIN_STARTUP_REPORT=FILE</c> in the environment the phases are also written to FILE as JSON (the
/// benchmark reads them). Marking costs a clock read; nothing is written into the game's trace.
/// </summary>
internal sealed class StartupClock
{
    /// <summary>The environment variable that names the file the phases are written to.</summary>
    public const string ReportVariable = "ZELQUIN_STARTUP_REPORT";

    private readonly long entryTimestamp = Stopwatch.GetTimestamp();
    private readonly Stopwatch sinceEntry = Stopwatch.StartNew();
    private readonly List<Phase> phases = new();
    private readonly DateTime entryTime = DateTime.UtcNow;
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    private double? beforeEntry;
    private bool reported;

    /// <summary>Milliseconds since the program's entry: the mark a phase starts from.</summary>
    public double Now => sinceEntry.Elapsed.TotalMilliseconds;

    /// <summary>The seconds since the program's entry: the window host's real clock.</summary>
    public double Seconds => sinceEntry.Elapsed.TotalSeconds;

    /// <summary>Runs <paramref name="work"/> and records it as a phase on this thread.</summary>
    public T Time<T>(string name, Func<T> work)
    {
        var start = Now;
        var result = work();
        Add(name, start);
        return result;
    }

    /// <summary>Runs <paramref name="work"/> and records it as a phase on this thread.</summary>
    public void Time(string name, Action work)
    {
        var start = Now;
        work();
        Add(name, start);
    }

    /// <summary>Records a phase that began at <paramref name="startMs"/> (a <see cref="Now"/>) and ends now.</summary>
    public void Add(string name, double startMs)
    {
        var end = Now;
        var thread = Environment.CurrentManagedThreadId == mainThread ? "main" : "worker";
        lock (phases)
        {
            phases.Add(new Phase(name, thread, startMs, end, Stopwatch.GetTimestamp()));
        }
    }

    /// <summary>Records a moment (a phase of no length), such as the first frame on screen.</summary>
    public void Moment(string name) => Add(name, Now);

    /// <summary>The runtime's own start (loading, the host resolving the framework) before our first line ran, ms;
    /// read from the system only when asked, as that takes a moment.</summary>
    private double BeforeEntry => beforeEntry ??= Math.Max(0, (entryTime - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds);

    /// <summary>The phases with their times since the process started, the runtime's own start first.</summary>
    private List<Phase> FromProcessStart()
    {
        var before = BeforeEntry;
        lock (phases)
        {
            var list = new List<Phase> { new("runtime", "main", -before, 0, entryTimestamp) };
            list.AddRange(phases);
            return list.Select(p => p with { Start = p.Start + before, End = p.End + before }).ToList();
        }
    }

    /// <summary>One line for the log: each phase with its length, and when the first frame was on screen.</summary>
    public string Describe()
    {
        var text = new StringBuilder("Start-up (ms since the process started):");
        foreach (var p in FromProcessStart())
        {
            text.Append(CultureInfo.InvariantCulture, $" {p.Name} {p.Length:0}");
            if (p.Thread != "main")
            {
                text.Append(" (").Append(p.Thread).Append(')');
            }

            text.Append(CultureInfo.InvariantCulture, $" [to {p.End:0}];");
        }

        text.Length--;
        return text.Append('.').ToString();
    }

    /// <summary>Writes the phases to the file the environment names, once; a file that cannot be written is skipped.</summary>
    public void Report()
    {
        if (reported || Environment.GetEnvironmentVariable(ReportVariable) is not { Length: > 0 } path)
        {
            return;
        }

        reported = true;
        try
        {
            using var stream = File.Create(path);
            using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            json.WriteStartObject();

            // Stopwatch ticks are the system's monotonic clock, which another process (the benchmark) can read too.
            json.WriteNumber("entryTimestamp", entryTimestamp);
            json.WriteNumber("timestampFrequency", Stopwatch.Frequency);
            json.WriteStartArray("phases");
            foreach (var p in FromProcessStart())
            {
                json.WriteStartObject();
                json.WriteString("name", p.Name);
                json.WriteString("thread", p.Thread);
                json.WriteNumber("startMs", Math.Round(p.Start, 2));
                json.WriteNumber("endMs", Math.Round(p.End, 2));
                json.WriteNumber("endTimestamp", p.EndTimestamp);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"zelquin: the start-up report {path} cannot be written ({e.Message}).");
        }
    }

    private readonly record struct Phase(string Name, string Thread, double Start, double End, long EndTimestamp)
    {
        public double Length => End - Start;
    }
}
