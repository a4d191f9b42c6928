namespace Zelquin.Services.EventFiles;

using System.Globalization;
using System.Text.Json;
using Zelquin.Engine.Core;
using Zelquin.Engine.Storage;

/// <summary>One line of a service's event file: what happened, when, and its fields.</summary>
public sealed record EventLine(DateTimeOffset Time, string Event, IReadOnlyList<KeyValuePair<string, object?>> Fields)
{
    public object? this[string field] => Fields.FirstOrDefault(f => f.Key == field).Value;
}

/// <summary>Where a local service writes what it would have sent: one event at a time, never rewritten.</summary>
public interface IEventFile
{
    void Append(string name, params KeyValuePair<string, object?>[] fields);
}

/// <summary>Event lines kept in memory, for tests and tools.</summary>
public sealed class MemoryEventFile : IEventFile
{
    private readonly Func<DateTimeOffset> clock;

    public MemoryEventFile(Func<DateTimeOffset>? clock = null) => this.clock = clock ?? (() => DateTimeOffset.UnixEpoch);

    public List<EventLine> Lines { get; } = new();

    public IEnumerable<string> Names => Lines.Select(l => l.Event);

    public void Append(string name, params KeyValuePair<string, object?>[] fields) => Lines.Add(new EventLine(clock(), name, fields));
}

/// <summary>
/// An append-only JSON Lines file: each event is one JSON object on a line of its own, with its time stamp, written
/// and flushed at once. A line cut short by a crash is closed off before the next one is written, and reading
/// skips it. Faults of the file are logged and the event is dropped; they never reach the game.
/// </summary>
public sealed class JsonLinesFile : IEventFile
{
    private readonly EngineLog log;
    private readonly Func<DateTimeOffset> clock;
    private readonly object gate = new();
    private bool warned;

    public JsonLinesFile(string path, EngineLog log, Func<DateTimeOffset>? clock = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        this.clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public string Path { get; }

    public void Append(string name, params KeyValuePair<string, object?>[] fields)
    {
        var line = Format(clock(), name, fields);
        lock (gate)
        {
            try
            {
                var folder = System.IO.Path.GetDirectoryName(Path);
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }

                using var stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
                var needsBreak = false;
                if (stream.Length > 0)
                {
                    stream.Seek(-1, SeekOrigin.End);
                    needsBreak = stream.ReadByte() != '\n';
                }

                stream.Seek(0, SeekOrigin.End);
                if (needsBreak)
                {
                    stream.WriteByte((byte)'\n');
                }

                stream.Write(line);
                stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!warned)
                {
                    warned = true;
                    log.Warning($"The event file {Path} cannot be written ({e.Message}); its events are dropped.");
                }
            }
        }
    }

    /// <summary>
    /// Reads every whole event of a file; a line that is not a JSON object (the last one cut short by a crash) is
    /// skipped, and a damaged line elsewhere is skipped with a warning. A missing file has no events.
    /// </summary>
    /// <summary>The most of an event file read back; a larger one is warned about and gives no events.</summary>
    public const int MaxReadBytes = 64 * 1024 * 1024;

    public static List<EventLine> Read(string path, EngineLog? log = null)
    {
        var events = new List<EventLine>();
        string[] lines;
        try
        {
            lines = File.Exists(path) ? LimitedFile.ReadAllLines(path, MaxReadBytes) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"The event file {path} cannot be read ({e.Message}).");
            return events;
        }

        var last = Array.FindLastIndex(lines, l => l.Length > 0);
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
            {
                continue;
            }

            if (TryParse(lines[i], out var line))
            {
                events.Add(line);
            }
            else if (i != last)
            {
                log?.Warning($"Line {i + 1} of the event file {path} is damaged and was skipped.");
            }
        }

        return events;
    }

    internal static byte[] Format(DateTimeOffset time, string name, IReadOnlyList<KeyValuePair<string, object?>> fields)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteString("event", name);
            foreach (var (key, value) in fields)
            {
                json.WritePropertyName(key);
                switch (value)
                {
                    case null:
                        json.WriteNullValue();
                        break;
                    case bool b:
                        json.WriteBooleanValue(b);
                        break;
                    case int n:
                        json.WriteNumberValue(n);
                        break;
                    case long n:
                        json.WriteNumberValue(n);
                        break;
                    case double d:
                        json.WriteNumberValue(d);
                        break;
                    case float f:
                        json.WriteNumberValue(f);
                        break;
                    default:
                        json.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                        break;
                }
            }

            json.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static bool TryParse(string text, out EventLine line)
    {
        line = null!;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty("event", out var name) || name.ValueKind != JsonValueKind.String ||
                !root.TryGetProperty("time", out var stamp) || stamp.ValueKind != JsonValueKind.String ||
                !DateTimeOffset.TryParse(stamp.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time))
            {
                return false;
            }

            var fields = new List<KeyValuePair<string, object?>>();
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name is "time" or "event")
                {
                    continue;
                }

                object? value = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Number => p.Value.TryGetInt64(out var n) ? n : p.Value.GetDouble(),
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.Null => null,
                    _ => p.Value.GetRawText(),
                };
                fields.Add(new(p.Name, value));
            }

            line = new EventLine(time, name.GetString()!, fields);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}

/// <summary>Shorthand for an event field.</summary>
public static class EventField
{
    public static KeyValuePair<string, object?> Of(string key, object? value) => new(key, value);
}
