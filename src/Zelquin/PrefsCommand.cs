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
        var setting = options.Arguments.Count == 3;
        if (setting && options.Arguments[1].Length == 0)
        {
            throw new UsageException("prefs set needs a key that is not empty.");
        }

        // Only a write needs the folder to itself: a running game would overwrite the key from its memory copy.
        using var folderLock = setting ? DataFolderLock.Acquire(paths.DataDir, out _) : null;
        var log = new EngineLog();
        var said = new List<string>();
        log.Written += (level, message) =>
        {
            if (level != LogLevel.Info)
            {
                said.Add(message);
            }
        };

        using var store = SqliteStore.Open(paths.SaveDatabase, log);
        if (!store.IsOpen)
        {
            // The store's own words are about a game going on in memory; here one line says it all.
            throw new CommandFailedException($"the save file {paths.SaveDatabase} cannot be opened ({store.LastFault}); " +
                (setting ? $"'{options.Arguments[1]}' was not saved." : "there is nothing to print."));
        }

        foreach (var message in said)
        {
            Console.Error.WriteLine($"zelquin: {message}");
        }

        said.Clear();
        if (setting)
        {
            var key = options.Arguments[1];
            var value = options.Arguments[2];
            if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number))
            {
                store.SetInt(key, number);
            }
            else
            {
                store.SetString(key, value);
            }

            if (store.UnsavedChanges > 0)
            {
                throw new CommandFailedException($"'{key}' was not saved: the save file {paths.SaveDatabase} refused it ({store.LastFault}).");
            }

            return 0;
        }

        Console.WriteLine(ToJson(store));
        Console.Out.Flush();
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
