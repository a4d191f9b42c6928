namespace Zelquin.Bench;

using System.Text.Json.Serialization;
using System.Text.Json;

/// <summary>Every figure of the bench, as written to results.json; a part run alone replaces only its own figures.</summary>
internal sealed class Results
{
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public string? Machine { get; set; }

    public string? Command { get; set; }

    public DateTime Written { get; set; }

    /// <summary>For each part: when, on what, and by which command its figures were measured.</summary>
    public Dictionary<string, string> MeasuredBy { get; set; } = new();

    public StartupResult? Startup { get; set; }

    public WindowResult? Window { get; set; }

    public HeadlessResult? Headless { get; set; }

    public MemoryResult? Memory { get; set; }

    public StoreResult? Store { get; set; }

    public static Results Load(string path)
    {
        try
        {
            return File.Exists(path) ? JsonSerializer.Deserialize<Results>(File.ReadAllText(path), Json) ?? new Results() : new Results();
        }
        catch (JsonException)
        {
            return new Results();
        }
    }

    public void Save(string path)
    {
        Written = DateTime.UtcNow;
        File.WriteAllText(path, JsonSerializer.Serialize(this, Json) + "\n");
    }
}

internal sealed class StartupResult
{
    /// <summary>Why the window half was not measured, or null.</summary>
    public string? Skipped { get; set; }

    public int Runs { get; set; }

    /// <summary>Process start (as the bench launched it) to the first frame on screen, ms.</summary>
    public Summary? GameFirstFrame { get; set; }

    public Summary? YardstickFirstFrame { get; set; }

    /// <summary>The median of the run-by-run ratios game / yardstick.</summary>
    public double FirstFrameRatio { get; set; }

    /// <summary>Start, one moment of level 1, close: the whole process, ms.</summary>
    public Summary? GameWall { get; set; }

    public Summary? YardstickWall { get; set; }

    public double WallRatio { get; set; }

    /// <summary>Peak resident memory of the whole process (MB), the game's window start and the yardstick's, run by run.</summary>
    public Summary? GamePeakMegabytes { get; set; }

    public Summary? YardstickPeakMegabytes { get; set; }

    /// <summary>The headless run's start to the end of its first level step, ms, and its whole process.</summary>
    public Summary? HeadlessFirstStep { get; set; }

    public Summary? HeadlessWall { get; set; }

    /// <summary>The window start's phases (median over the runs): name, thread, start and end in ms since the process started.</summary>
    public List<Phase> Phases { get; set; } = new();

    public sealed record Phase(string Name, string Thread, double StartMs, double EndMs);
}

internal sealed class WindowResult
{
    public string? Skipped { get; set; }

    public List<Scenario> Scenarios { get; set; } = new();

    public sealed class Scenario
    {
        public string Name { get; set; } = "";

        /// <summary>Frame time: from one frame's start to the next (steps, drawing and the present, where software GL
        /// does its drawing), ms, the first frame left out.</summary>
        public Summary? Interval { get; set; }

        /// <summary>The frame's work before the present (steps and drawing calls), ms.</summary>
        public Summary? Work { get; set; }

        /// <summary>The yardstick drawing the same level's meshes with plain Raylib-cs calls, at the same frame cap.</summary>
        public Summary? YardstickInterval { get; set; }

        public Summary? YardstickWork { get; set; }

        /// <summary>Median frame time over the yardstick's.</summary>
        public double Ratio { get; set; }

        public int Frames { get; set; }

        /// <summary>Frames after the first that took longer than 50 ms from start to start.</summary>
        public int FramesOver50Ms { get; set; }

        public int StillFrames { get; set; }

        /// <summary>The longest time the runtime's collections held the game still in one frame, ms, and how many frames they held longer than 5 ms.</summary>
        public double GcPauseWorstMs { get; set; }

        public int FramesPausedOver5Ms { get; set; }

        /// <summary>The same over the frames of play only (not those showing a load's still picture).</summary>
        public double GcPauseWorstPlayMs { get; set; }

        /// <summary>All the collections' pauses over the play, ms, and how many collections ran.</summary>
        public double GcPauseTotalMs { get; set; }

        public int Collections { get; set; }

        /// <summary>Every frame's length (start to the next start), for the chart.</summary>
        public List<float> Intervals { get; set; } = new();
    }
}

internal sealed class HeadlessResult
{
    public List<Level> Levels { get; set; } = new();

    public int Heaviest { get; set; }

    /// <summary>Whole processes: <c>zelquin --headless --autoplay --seconds 240</c> from a fresh data folder (seconds
    /// of wall time, over the runs) and <c>zelquin levels check</c> (seconds of wall time).</summary>
    public Summary? AutoplayWallSeconds { get; set; }

    public double AutoplayGameSeconds { get; set; }

    public Summary? LevelsCheckWallSeconds { get; set; }

    /// <summary>One level: <paramref name="MedianMicroseconds"/>, <paramref name="P95Microseconds"/> and
    /// <paramref name="WorstMicroseconds"/> are of the run's <paramref name="RunFrames"/> frames (from a second after
    /// the first press, the chest's coins put away, to the finish); the Play figures are of all
    /// <paramref name="Frames"/> frames from the load to a second after the end of the road.</summary>
    /// <remarks>Measured in rounds over all the levels: the figures are the medians of the rounds' figures, and
    /// <paramref name="LowestMedianMicroseconds"/> to <paramref name="HighestMedianMicroseconds"/> is the spread of
    /// the rounds' run medians.</remarks>
    public sealed record Level(int Number, double RoadLength, int Frames, double MedianMicroseconds, double P95Microseconds, double WorstMicroseconds, bool Won,
        int RunFrames = 0, double PlayMedianMicroseconds = 0, double PlayP95Microseconds = 0, double PlayWorstMicroseconds = 0,
        int Rounds = 1, double LowestMedianMicroseconds = 0, double HighestMedianMicroseconds = 0);
}

internal sealed class MemoryResult
{
    public List<Level> Levels { get; set; } = new();

    /// <summary>The 15-minute autoplay: its peak resident memory, how long it took, and the samples taken.</summary>
    public double AutoplayPeakMegabytes { get; set; }

    public double AutoplayGameSeconds { get; set; }

    public double AutoplayWallSeconds { get; set; }

    public List<double[]> AutoplaySamples { get; set; } = new();

    /// <summary>One level's figures; <paramref name="FramesWithCollection"/> steady frames had a collection run in them
    /// and are not in <paramref name="SteadyFrames"/> or <paramref name="SteadyBytes"/>.</summary>
    public sealed record Level(int Number, int SteadyFrames, long SteadyBytes, int FramesThatAllocated, long LoadBytes, long PlayBytes, int Gen0, int Gen1, int Gen2, int FramesWithCollection = 0);
}

internal sealed class StoreResult
{
    public Summary? WriteMicroseconds { get; set; }

    public List<double> Sample { get; set; } = new();
}
