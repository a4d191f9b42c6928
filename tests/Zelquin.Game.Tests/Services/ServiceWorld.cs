using Zelquin.Engine;

namespace Zelquin.Game.Tests;

/// <summary>
/// A world whose boot scene builds the service objects and screens over a fake ad network (and, when given, a
/// remote-configuration client), with an empty second scene; stepped a frame at a time. It listens to the consent
/// decisions.
/// </summary>
internal sealed class ServiceWorld
{
    public ServiceWorld(
        NetworkReachability reachability = NetworkReachability.ViaLocalAreaNetwork,
        IRemoteConfigService? remoteConfig = null,
        Action<IKeyValueStore>? stored = null,
        bool identifiers = true,
        IKeyValueStore? store = null)
    {
        Network = new FixedNetworkStatus(reachability);
        Platform = new Platform(store ?? new MemoryStore(), Network, Ads, remoteConfig);
        stored?.Invoke(Platform.Store);
        World = new World(
            [new SceneDefinition("Boot", ServiceScreens.Build), new SceneDefinition("Level", _ => { })],
            Platform);
        World.Trace.Recorded += Events.Add;
        if (identifiers)
        {
            World.Registry.Set(TestIds.Identifiers);
        }

        using (World.Enter())
        {
            GDPRConsentManager.OnGDPRVerified += Decisions.Add;
        }

        World.LoadScene(0);
        Frames(1);
    }

    public FakeAds Ads { get; } = new();

    public FixedNetworkStatus Network { get; }

    public Platform Platform { get; }

    public World World { get; }

    public IKeyValueStore Store => Platform.Store;

    public List<TraceEvent> Events { get; } = new();

    /// <summary>Every consent decision raised, in order.</summary>
    public List<bool> Decisions { get; } = new();

    public GDPRConsentManager Consent => World.Registry.Find<GDPRConsentManager>()!;

    public AdController Controller => World.Registry.Find<AdController>()!;

    /// <summary>The names of the consent windows now shown.</summary>
    public List<string> OpenWindows()
    {
        var c = Consent;
        return new[] { c.consentWindow, c.consentManageDataWindow, c.consentSettingWindow, c.consentAlertWindow, c.fixConsentAlertWindow }
            .Where(w => w is { ActiveSelf: true })
            .Select(w => w!.Name)
            .ToList();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.Tick(GameHarness.Frame);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / GameHarness.Frame - 1e-4f));

    /// <summary>Runs <paramref name="action"/> with this world current (as the game's own calls run).</summary>
    public void In(Action action)
    {
        using (World.Enter())
        {
            action();
        }
    }

    /// <summary>Clicks the active object of that name, as a tap would.</summary>
    public void Click(string name)
    {
        var button = World.FindByName(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no active button '{name}'");
        using (World.Enter())
        {
            button.Click();
        }
    }
}
