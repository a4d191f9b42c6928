using System.Globalization;
using System.Text;
using System.Text.Json;
using Zelquin.Engine;

namespace Zelquin;

/// <summary><c>zelquin prefs</c>: print the saved state, or save one key.</summary>
internal static class PrefsCommand
{
    public static int Run(Options options)
    {
        var paths = DataPaths.Resolve(options.DataDir);
        var log = new EngineLog();
        log.Written += (level, message) => Console.Error.WriteLine($"zelquin: {message}");
        using var store = SqliteStore.Open(paths.SaveDatabase, log);
        if (options.Arguments.Count == 3)
        {
            var key = options.Arguments[1];
            var value = options.Arguments[2];
            if (key.Length == 0)
            {
                throw new UsageException("prefs set needs a key that is not empty.");
            }

            if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
            {
                store.SetInt(key, number);
            }
            else
            {
                store.SetString(key, value);
            }

            return 0;
        }

        Console.WriteLine(ToJson(store));
        return 0;
    }

    public static string ToJson(IKeyValueStore store)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach (var (key, value) in store.Snapshot())
            {
                if (value is int i)
                {
                    json.WriteNumber(key, i);
                }
                else
                {
                    json.WriteString(key, value.ToString());
                }
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
