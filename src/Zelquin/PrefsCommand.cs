namespace Zelquin;

using System.Globalization;
using System.Text.Json;
using System.Text;
using Zelquin.Engine.Core;
using Zelquin.Engine.Storage;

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

        var log = new EngineLog();
        var said = new List<string>();
        log.Written += (level, message) =>
        {
            if (level != LogLevel.Info)
            {
                said.Add(message);
            }
        };

        if (!setting)
        {
            // Printing changes nothing: no folder or file is made, and a damaged save stays where it is for the game.
            var values = SqliteStore.ReadWithoutChanging(paths.SaveDatabase, log, out var problem, out var damaged);
            if (values is null)
            {
                throw new CommandFailedException($"the save file {paths.SaveDatabase} {problem}; " + (damaged
                    ? "it is left as it is (the game sets it aside when it next starts, and begins a fresh save)."
                    : "there is nothing to print."));
            }

            Say(said);
            Console.WriteLine(ToJson(values));
            Console.Out.Flush();
            return 0;
        }

        // A write needs the folder to itself: a running game would overwrite the key from its memory copy.
        using var folderLock = DataFolderLock.Acquire(paths.DataDir, out _);
        using var store = SqliteStore.Open(paths.SaveDatabase, log);
        if (!store.IsOpen)
        {
            // The store's own words are about a game going on in memory; here one line says it all.
            throw new CommandFailedException($"the save file {paths.SaveDatabase} cannot be opened ({store.LastFault}); " +
                $"'{options.Arguments[1]}' was not saved.");
        }

        Say(said);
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

    private static void Say(List<string> said)
    {
        foreach (var message in said)
        {
            Console.Error.WriteLine($"zelquin: {message}");
        }

        said.Clear();
    }

    public static string ToJson(IReadOnlyList<KeyValuePair<string, object>> values)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach (var (key, value) in values)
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
