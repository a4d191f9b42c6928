namespace Zelquin.Engine.Core;

/// <summary>One recorded event: what happened, in which frame and at what game time, and its fields.</summary>
public sealed class TraceEvent
{
    public TraceEvent(string name, long frame, double time, IReadOnlyList<KeyValuePair<string, object?>> fields)
    {
        Name = name;
        Frame = frame;
        Time = time;
        Fields = fields;
    }

    public string Name { get; }

    public long Frame { get; }

    /// <summary>Unscaled seconds of game time since start.</summary>
    public double Time { get; }

    public IReadOnlyList<KeyValuePair<string, object?>> Fields { get; }

    public object? this[string field]
    {
        get
        {
            foreach (var kv in Fields)
            {
                if (kv.Key == field)
                {
                    return kv.Value;
                }
            }

            return null;
        }
    }
}

/// <summary>
/// The game's event trace: every notable event (a scene load, a store write, a log line, a death…) is recorded
/// here. Hosts write it to a file and scripts wait on it; with nobody listening it costs nothing.
/// </summary>
public sealed class Trace
{
    private readonly GameTime time;

    internal Trace(GameTime time) => this.time = time;

    public event Action<TraceEvent>? Recorded;

    public bool IsListened => Recorded is not null;

    public void Record(string name) => Record(name, Array.Empty<KeyValuePair<string, object?>>());

    // The fields are gathered only for a listener: unheard, an event costs no allocation.
    public void Record(string name, string field, object? value)
    {
        if (Recorded is not null)
        {
            Record(name, new[] { new KeyValuePair<string, object?>(field, value) });
        }
    }

    public void Record(string name, string field1, object? value1, string field2, object? value2)
    {
        if (Recorded is not null)
        {
            Record(name, new[] { new KeyValuePair<string, object?>(field1, value1), new KeyValuePair<string, object?>(field2, value2) });
        }
    }

    public void Record(string name, IReadOnlyList<KeyValuePair<string, object?>> fields)
    {
        var handler = Recorded;
        if (handler is not null)
        {
            handler(new TraceEvent(name, time.FrameCount, time.UnscaledTimeSinceStart, fields));
        }
    }
}
