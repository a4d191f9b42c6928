namespace Zelquin.Services;

using Zelquin.Engine.Platform;
using Zelquin.Engine.Storage;
using Zelquin.Services.Ads;
using Zelquin.Services.Leaderboards;
using Zelquin.Services.Measurement;
using Zelquin.Services.RemoteConfiguration;

/// <summary>The local services of the desktop put together in memory, for tests and tools that play the whole game.</summary>
public static class LocalPlatform
{
    /// <summary>
    /// An online machine whose local ad network starts half a second after it is asked to, remote values served from
    /// memory, the local measurement over event files in memory and a local board in memory. The other services
    /// are the platform's recording defaults unless given.
    /// </summary>
    public static Platform InMemory(
        NetworkReachability reachability = NetworkReachability.ViaLocalAreaNetwork,
        IKeyValueStore? store = null,
        IBrowser? browser = null,
        IFolderOpener? folders = null,
        MeasurementServices? measurement = null,
        IGameServices? gameServices = null,
        ISoundEffects? sound = null,
        GameFolders? files = null,
        Func<DateTime>? localClock = null)
    {
        var network = new FixedNetworkStatus(reachability);
        return new Platform(store ?? new MemoryStore(), network, new LocalAdNetwork(network), new RemoteConfigService(new MemoryRemoteConfigSource()) { WaitForReplies = true })
        {
            Browser = browser ?? new RecordingBrowser(),
            Folders = folders ?? new RecordingFolderOpener(),
            Measurement = measurement ?? LocalMeasurement.Over(),
            GameServices = gameServices ?? new LocalGameServices(new MemoryLeaderboardStore()),
            Sound = sound ?? new SilentSoundEffects(),
            Files = files ?? new GameFolders(),
            LocalClock = localClock ?? (() => DateTime.Now),
        };
    }
}
