namespace Zelquin;

using System.Text.Json;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Scripting;
using Zelquin.Engine.Storage;
using Zelquin.Engine.Ui;
using Zelquin.Services.Desktop;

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

    /// <summary>The device model the game is told ("iPad" gives the tablet layout of the home panel).</summary>
    public string DeviceModel { get; private set; } = "Desktop";

    /// <summary>Tell the game it runs on the phone platform whose large screens count as tablets.</summary>
    public bool Android { get; private set; }

    /// <summary>Service identifiers that replace the built-in ones; null keeps the built-in one.</summary>
    public string? AttributionKey { get; private set; }

    public string? LeaderboardId { get; private set; }

    public string? StorePage { get; private set; }

    /// <summary>The largest settings file read; a larger one is warned about and the defaults hold.</summary>
    public const int MaxBytes = 256 * 1024;

    /// <summary>The keys this reader takes from settings.json.</summary>
    public static IReadOnlyList<string> Own { get; } = ["network", "deviceModel", "android", "attributionKey", "leaderboardId", "storePage"];

    /// <summary>Every key settings.json may hold: this reader's and the service settings' (the README lists the same).</summary>
    public static IReadOnlyList<string> Known { get; } = [.. Own, .. ServiceSettings.SettingsFileKeys];

    public static Settings Load(string path, EngineLog log)
    {
        var settings = new Settings();
        if (!File.Exists(path))
        {
            return settings;
        }

        try
        {
            using var doc = JsonDocument.Parse(LimitedFile.ReadAllText(path, MaxBytes));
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
                    case "android":
                        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                        {
                            settings.Android = value.GetBoolean();
                        }
                        else
                        {
                            log.Warning($"{path}: android: must be true or false, not {Describe(value)}; using false.");
                        }

                        break;
                    case "deviceModel":
                        settings.DeviceModel = Text(path, property, log) ?? settings.DeviceModel;
                        break;
                    case "attributionKey":
                        settings.AttributionKey = Text(path, property, log);
                        break;
                    case "leaderboardId":
                        settings.LeaderboardId = Text(path, property, log);
                        break;
                    case "storePage":
                        settings.StorePage = Text(path, property, log);
                        break;
                    case var serviceKey when ServiceSettings.SettingsFileKeys.Contains(serviceKey):
                        // Read by the service settings, which warn about its value themselves.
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

    /// <summary>The network state for <paramref name="network"/> ("auto", "offline" or "online"), or for this file's setting when null.</summary>
    public INetworkStatus MakeNetworkStatus(string? network = null) => (network ?? Network) switch
    {
        "offline" => new FixedNetworkStatus(NetworkReachability.NotReachable),
        "online" => new FixedNetworkStatus(NetworkReachability.ViaLocalAreaNetwork),
        _ => new MachineNetworkStatus(),
    };

    // A text setting: an empty one keeps the default, as an absent one does.
    private static string? Text(string path, JsonProperty property, EngineLog log)
    {
        if (property.Value.ValueKind == JsonValueKind.String)
        {
            return property.Value.GetString() is { Length: > 0 } text ? text : null;
        }

        log.Warning($"{path}: {property.Name}: must be a string, not {Describe(property.Value)}; using the default.");
        return null;
    }

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{Excerpt.Of(v.GetString()!)}\"",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => Excerpt.Of(v.GetRawText()),
    };
}
