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

    /// <summary>Opens web addresses; by default it only remembers them.</summary>
    public IBrowser Browser { get; set; } = new RecordingBrowser();

    /// <summary>Shows a folder in the file manager; by default it only remembers it.</summary>
    public IFolderOpener Folders { get; set; } = new RecordingFolderOpener();

    /// <summary>Analytics, attribution, social activation and crash reporting; by default in memory.</summary>
    public MeasurementServices Measurement { get; set; } = MeasurementServices.Local();

    /// <summary>Sign-in, scores and boards; by default a board in memory.</summary>
    public IGameServices GameServices { get; set; } = new LocalGameServices(new MemoryLeaderboardStore());

    /// <summary>The short sound effects; silent unless the host has a sound device.</summary>
    public ISoundEffects Sound { get; set; } = new SilentSoundEffects();

    public DeviceInfo Device { get; } = new();

    public GameFolders Files { get; set; } = new();

    public ServiceIdentifiers Identifiers { get; set; } = new();

    /// <summary>The machine's local date and time, for what happens once a calendar day.</summary>
    public Func<DateTime> LocalClock { get; set; } = () => DateTime.Now;

    /// <summary>Hands the services' replies that arrived since the last frame to the game; the world calls it at the start of a frame.</summary>
    public void Pump(GameTime time)
    {
        Ads.Pump(time);
        GameServices.Pump(time);
    }

    /// <summary>In-memory services for tests and tools: an online machine whose ad network starts at once.</summary>
    public static Platform InMemory(NetworkReachability reachability = NetworkReachability.ViaLocalAreaNetwork)
    {
        var network = new FixedNetworkStatus(reachability);
        return new Platform(new MemoryStore(), network, new LocalAdNetwork(network));
    }
}
