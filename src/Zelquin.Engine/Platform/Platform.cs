namespace Zelquin.Engine.Platform;

using Zelquin.Engine.Core;
using Zelquin.Engine.Storage;

/// <summary>
/// The machine-facing services the game uses, bound once by the host before the world is made and never swapped
/// afterwards. What the host does not give is silent or recording: nothing leaves the process.
/// </summary>
public sealed class Platform
{
    public Platform(IKeyValueStore store, INetworkStatus network, IAdNetwork ads, IRemoteConfigService? remoteConfig = null)
    {
        Store = store;
        Network = network;
        Ads = ads;
        RemoteConfig = remoteConfig ?? new MemoryRemoteConfig();
    }

    public IKeyValueStore Store { get; }

    public INetworkStatus Network { get; }

    public IAdNetwork Ads { get; }

    /// <summary>The remote-configuration client (by default one serving an empty set of values from memory).</summary>
    public IRemoteConfigService RemoteConfig { get; }

    public ScreenInfo Screen { get; } = new();

    /// <summary>Opens web addresses; by default it only remembers them.</summary>
    public IBrowser Browser { get; init; } = new RecordingBrowser();

    /// <summary>Shows a folder in the file manager; by default it only remembers it.</summary>
    public IFolderOpener Folders { get; init; } = new RecordingFolderOpener();

    /// <summary>Analytics, attribution, social activation and crash reporting; by default they keep nothing.</summary>
    public MeasurementServices Measurement { get; init; } = MeasurementServices.Silent();

    /// <summary>Sign-in, scores and boards; by default none (every sign-in fails).</summary>
    public IGameServices GameServices { get; init; } = new SilentGameServices();

    /// <summary>The short sound effects; silent unless the host has a sound device.</summary>
    public ISoundEffects Sound { get; init; } = new SilentSoundEffects();

    public DeviceInfo Device { get; init; } = new();

    public GameFolders Files { get; init; } = new();

    public ServiceIdentifiers Identifiers { get; init; } = new();

    /// <summary>The machine's local date and time, for what happens once a calendar day.</summary>
    public Func<DateTime> LocalClock { get; init; } = () => DateTime.Now;

    /// <summary>Hands the services' replies that arrived since the last frame to the game; the world calls it at the start of a frame.</summary>
    public void Pump(GameTime time)
    {
        Ads.Pump(time);
        RemoteConfig.Pump(time);
        GameServices.Pump(time);
    }

    /// <summary>In-memory seams for tests and tools: an online machine, a save in memory, no ad network, remote
    /// values served from memory and every other service silent or recording.</summary>
    public static Platform InMemory(NetworkReachability reachability = NetworkReachability.ViaLocalAreaNetwork) =>
        new(new MemoryStore(), new FixedNetworkStatus(reachability), new SilentAdNetwork());
}
