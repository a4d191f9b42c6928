namespace Zelquin.Engine;

/// <summary>The machine-facing services the game uses, bound once by the host.</summary>
public sealed class Platform
{
    public Platform(IKeyValueStore store, INetworkStatus network, IAdNetwork ads)
    {
        Store = store;
        Network = network;
        Ads = ads;
    }

    public IKeyValueStore Store { get; }

    public INetworkStatus Network { get; }

    public IAdNetwork Ads { get; }

    public ScreenInfo Screen { get; } = new();

    /// <summary>Opens web addresses; records them without opening anything unless the host binds the machine's opener.</summary>
    public IBrowser Browser { get; set; } = new RecordingBrowser();

    /// <summary>In-memory services for tests and tools: an online machine whose ad network starts at once.</summary>
    public static Platform InMemory(NetworkReachability reachability = NetworkReachability.ViaLocalAreaNetwork)
    {
        var network = new FixedNetworkStatus(reachability);
        return new Platform(new MemoryStore(), network, new LocalAdNetwork(network));
    }
}
