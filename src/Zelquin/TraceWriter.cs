namespace Zelquin;

using System.Buffers;
using System.Text.Json;
using Zelquin.Engine.Core;

/// <summary>
/// Writes the trace as JSON Lines: {"frame":N,"t":SECONDS,"event":"NAME",...}. A trace that stops taking lines (a full
/// disk) never stops the game: <see cref="Failed"/> is told once and the events are dropped from then on; events
/// recorded after <see cref="Dispose"/> (the last words of things closing after it) are dropped too.
/// </summary>
internal sealed class TraceWriter : IDisposable
{
    private readonly ArrayBufferWriter<byte> line = new(256);
    private readonly Utf8JsonWriter json;
    private FileStream? stream;

    private TraceWriter(string path, FileStream stream)
    {
        Path = path;
        this.stream = stream;
        json = new Utf8JsonWriter(line, new JsonWriterOptions { Indented = false });
    }

    /// <summary>Raised once, with a line for the player, when the file stops taking events.</summary>
    public event Action<string>? Failed;

    public string Path { get; }

    /// <summary>Creates (or empties) the trace file; a place that cannot take it is a usage error naming the option.</summary>
    public static TraceWriter Create(string path)
    {
        if (Directory.Exists(path))
        {
            throw new UsageException($"--trace {path}: that is a folder; give the name of a file to write the trace to.", showUsage: false);
        }

        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // Unbuffered: each event is one write that reaches the system at once, so a killed run keeps its trace.
            return new TraceWriter(path, new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new UsageException($"--trace {path}: the trace file cannot be written there ({e.Message}).", showUsage: false);
        }
    }

    public void Write(TraceEvent e)
    {
        if (stream is null)
        {
            return;
        }

        line.ResetWrittenCount();
        json.Reset(line);
        json.WriteStartObject();
        json.WriteNumber("frame", e.Frame);
        json.WriteNumber("t", Math.Round(e.Time, 4));
        json.WriteString("event", e.Name);
        foreach (var (key, value) in e.Fields)
        {
            switch (value)
            {
                case null:
                    json.WriteNull(key);
                    break;
                case bool b:
                    json.WriteBoolean(key, b);
                    break;
                case int i:
                    json.WriteNumber(key, i);
                    break;
                case long l:
                    json.WriteNumber(key, l);
                    break;
                case float f:
                    json.WriteNumber(key, Math.Round(f, 4));
                    break;
                case double d:
                    json.WriteNumber(key, Math.Round(d, 4));
                    break;
                default:
                    json.WriteString(key, value.ToString());
                    break;
            }
        }

        json.WriteEndObject();
        json.Flush();
        line.Write("\n"u8);
        try
        {
            stream.Write(line.WrittenSpan);
        }
        catch (IOException failure)
        {
            Close();
            Failed?.Invoke($"The trace file {Path} can no longer be written ({failure.Message}); its events are dropped from now on.");
        }
    }

    public void Dispose()
    {
        Close();
        json.Dispose();
    }

    private void Close()
    {
        var s = stream;
        stream = null;
        try
        {
            s?.Dispose();
        }
        catch (IOException)
        {
        }
    }
}
