using System.Text.Json;
using Zelquin.Engine;

namespace Zelquin;

/// <summary>The player's machine settings from settings.json; a missing or unreadable file means the defaults.</summary>
internal sealed class Settings
{
    /// <summary>"auto" follows the machine's network; "offline" forces it off; "online" forces it on.</summary>
    public string Network { get; private set; } = "auto";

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
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings file {path} could not be read ({e.Message}); using the defaults.");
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
}
