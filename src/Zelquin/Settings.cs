using System.Text.Json;
using Zelquin.Engine;

namespace Zelquin;

/// <summary>The player's machine settings from settings.json; a missing or unreadable file means the defaults.</summary>
internal sealed class Settings
{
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
                log.Warning($"Settings file {path} does not hold a JSON object; using the defaults.");
                return settings;
            }

            if (doc.RootElement.TryGetProperty("network", out var network) && network.ValueKind == JsonValueKind.String &&
                network.GetString() is "auto" or "offline" or "online")
            {
                settings.Network = network.GetString()!;
            }

            settings.DeviceModel = Text(doc.RootElement, "deviceModel") ?? settings.DeviceModel;
            settings.Android = doc.RootElement.TryGetProperty("android", out var android) && android.ValueKind == JsonValueKind.True;
            settings.AttributionKey = Text(doc.RootElement, "attributionKey");
            settings.LeaderboardId = Text(doc.RootElement, "leaderboardId");
            settings.StorePage = Text(doc.RootElement, "storePage");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings file {path} could not be read ({e.Message}); using the defaults.");
        }

        return settings;
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text ? text : null;

    public INetworkStatus MakeNetworkStatus() => Network switch
    {
        "offline" => new FixedNetworkStatus(NetworkReachability.NotReachable),
        "online" => new FixedNetworkStatus(NetworkReachability.ViaLocalAreaNetwork),
        _ => new MachineNetworkStatus(),
    };
}
