using System.Text.Json;
using Zelquin.Engine;

namespace Zelquin;

/// <summary>Writes the trace as JSON Lines: {"frame":N,"t":SECONDS,"event":"NAME",...}.</summary>
internal sealed class TraceWriter : IDisposable
{
    private readonly Stream stream;
    private readonly Utf8JsonWriter json;

    public TraceWriter(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false });
    }

    public void Write(TraceEvent e)
    {
        json.Reset(stream);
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
        stream.WriteByte((byte)'\n');
        stream.Flush();
    }

    public void Dispose()
    {
        json.Dispose();
        stream.Dispose();
    }
}
