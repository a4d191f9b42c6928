namespace Zelquin.Engine;

/// <summary>The machine-facing services the game uses, bound once by the host.</summary>
public sealed class Platform
{
    public Platform(IKeyValueStore store, INetworkStatus network, IAdNetwork ads, IRemoteConfigService? remoteConfig = null)
    {
        Store = store;
        Network = network;
        Ads = ads;
        RemoteConfig = remoteConfig ?? new RemoteConfigService(new MemoryRemoteConfigSource()) { WaitForReplies = true };
    }

    public IKeyValueStore Store { get; }

    public INetworkStatus Network { get; }

    public IAdNetwork Ads { get; }

    /// <summary>The remote-configuration client (by default one serving an empty set of values from memory).</summary>
    public IRemoteConfigService RemoteConfig { get; }

    public ScreenInfo Screen { get; } = new();

    /// <summary>In-memory services for tests and tools: an online machine whose ad network starts half a second
    /// after it is asked to, and remote values served from memory.</summary>
    public static Platform InMemory(NetworkReachability reachability = NetworkReachability.ViaLocalAreaNetwork)
    {
        var network = new FixedNetworkStatus(reachability);
        return new Platform(new MemoryStore(), network, new LocalAdNetwork(network));
    }
}
