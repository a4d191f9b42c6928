namespace Zelquin.Hosting;

using System.Text.Json;

/// <summary>
/// Every frame of a window run, for the benchmark: with <c>ZELQUIN_FRAME_REPORT=FILE</c> in the environment the
/// window host notes each frame's interval (start to start), its work (steps and drawing, before the present), the
/// steps' share of it, how many steps it ran, the scene, whether it only showed the still picture of a load, and
/// how long the runtime's collections held the process still since the last frame (and how many ran); they are written to FILE as JSON when the window closes. Kept in arrays made at the start, so noting a frame
/// allocates nothing; without the variable nothing is kept.
/// </summary>
internal sealed class FrameRecord
{
    /// <summary>The environment variable that names the file the frames are written to.</summary>
    public const string ReportVariable = "ZELQUIN_FRAME_REPORT";

    private const int Capacity = 1 << 18;

    private readonly string? path;
    private readonly float[] interval;
    private readonly float[] work;
    private readonly float[] update;
    private readonly byte[] steps;
    private readonly short[] scene;
    private readonly bool[] still;
    private readonly float[] gcPause;
    private readonly byte[] collections;
    private TimeSpan pausedBefore;
    private int collectionsBefore;
    private int count;

    public FrameRecord(string? path)
    {
        this.path = path;
        var size = path is null ? 0 : Capacity;
        interval = new float[size];
        work = new float[size];
        update = new float[size];
        steps = new byte[size];
        scene = new short[size];
        still = new bool[size];
        gcPause = new float[size];
        collections = new byte[size];
        pausedBefore = GC.GetTotalPauseDuration();
        collectionsBefore = GC.CollectionCount(0);
    }

    /// <summary>True when frames are being kept.</summary>
    public bool Enabled => path is not null;

    public static string? PathFromEnvironment() => Environment.GetEnvironmentVariable(ReportVariable) is { Length: > 0 } p ? p : null;

    public void Add(long frame, double intervalMs, double workMs, double updateMs, int stepCount, int sceneIndex, bool stillPicture)
    {
        if (count >= interval.Length)
        {
            return;
        }

        interval[count] = frame == 0 ? 0f : (float)intervalMs;
        work[count] = (float)workMs;
        update[count] = (float)updateMs;
        steps[count] = (byte)Math.Min(stepCount, byte.MaxValue);
        scene[count] = (short)sceneIndex;
        still[count] = stillPicture;

        // Collections of every generation count in gen 0's count too.
        var paused = GC.GetTotalPauseDuration();
        var collected = GC.CollectionCount(0);
        gcPause[count] = (float)(paused - pausedBefore).TotalMilliseconds;
        collections[count] = (byte)Math.Min(collected - collectionsBefore, byte.MaxValue);
        pausedBefore = paused;
        collectionsBefore = collected;
        count++;
    }

    /// <summary>Writes the frames to the file, if one was asked for; a file that cannot be written is skipped.</summary>
    public void Save()
    {
        if (path is null)
        {
            return;
        }

        try
        {
            using var stream = File.Create(path);
            using var json = new Utf8JsonWriter(stream);
            json.WriteStartObject();
            json.WriteNumber("count", count);
            Write(json, "intervalMs", interval);
            Write(json, "workMs", work);
            Write(json, "updateMs", update);
            Write(json, "gcPauseMs", gcPause);
            json.WriteStartArray("collections");
            for (var i = 0; i < count; i++)
            {
                json.WriteNumberValue(collections[i]);
            }

            json.WriteEndArray();
            json.WriteStartArray("steps");
            for (var i = 0; i < count; i++)
            {
                json.WriteNumberValue(steps[i]);
            }

            json.WriteEndArray();
            json.WriteStartArray("scene");
            for (var i = 0; i < count; i++)
            {
                json.WriteNumberValue(scene[i]);
            }

            json.WriteEndArray();
            json.WriteStartArray("still");
            for (var i = 0; i < count; i++)
            {
                json.WriteBooleanValue(still[i]);
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"zelquin: the frame report {path} cannot be written ({e.Message}).");
        }
    }

    private void Write(Utf8JsonWriter json, string name, float[] values)
    {
        json.WriteStartArray(name);
        for (var i = 0; i < count; i++)
        {
            json.WriteNumberValue(Math.Round(values[i], 3));
        }

        json.WriteEndArray();
    }
}
