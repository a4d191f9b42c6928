using System.Text.Json;
using Zelquin.Engine;

namespace Zelquin;

/// <summary>
/// The player's machine settings from settings.json; a missing file means the defaults. A file that cannot be read,
/// a key the game does not know (a misspelling, most often) or a value of the wrong kind is named in a warning
/// (file, key and fault, as the level files' faults are) and that setting keeps its default: the game still starts.
/// </summary>
internal sealed class Settings
{
    private static readonly string[] NetworkValues = ["auto", "offline", "online"];

    /// <summary>"auto" follows the machine's network; "offline" forces it off; "online" forces it on.</summary>
    public string Network { get; private set; } = "auto";

    /// <summary>The keys settings.json may hold.</summary>
    public static IReadOnlyList<string> Known { get; } = ["network"];

    public static Settings Load(string path, EngineLog log)
    {
        var settings = new Settings();
        if (!File.Exists(path))
        {
            return settings;
        }

        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"{path}: must hold a JSON object like {{\"network\": \"offline\"}}, not {Describe(doc.RootElement)}; using the defaults.");
                return settings;
            }

            foreach (var property in doc.RootElement.EnumerateObject())
            {
                var value = property.Value;
                switch (property.Name)
                {
                    case "network":
                        if (value.ValueKind == JsonValueKind.String && Array.IndexOf(NetworkValues, value.GetString()) >= 0)
                        {
                            settings.Network = value.GetString()!;
                        }
                        else
                        {
                            log.Warning($"{path}: network: must be one of \"auto\", \"offline\", \"online\", not {Describe(value)}; using \"{settings.Network}\".");
                        }

                        break;
                    default:
                        log.Warning($"{path}: {Excerpt.Of(property.Name)}: is not a known setting (known: {string.Join(", ", Known)}); it is ignored.");
                        break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"{path}: could not be read ({e.Message}); using the defaults.");
        }

        return settings;
    }

    public INetworkStatus MakeNetworkStatus() => Network switch
    {
        "offline" => new FixedNetworkStatus(NetworkReachability.NotReachable),
        "online" => new FixedNetworkStatus(NetworkReachability.ViaLocalAreaNetwork),
        _ => new MachineNetworkStatus(),
    };

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{Excerpt.Of(v.GetString()!)}\"",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => Excerpt.Of(v.GetRawText()),
    };
}
