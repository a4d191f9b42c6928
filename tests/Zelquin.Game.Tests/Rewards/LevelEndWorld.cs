using Zelquin.Engine;
using Zelquin.Services.Ads;

namespace Zelquin.Game.Tests;

/// <summary>
/// A built level scene (a short straight road with no hazards, its chest, canvas and level-end panel) in a build of
/// thirty-one such scenes, stepped a frame at a time.
/// </summary>
internal sealed class LevelEndWorld
{
    public const string StraightRoad = """
        { "path": { "points": [[0,0,0],[0,0,6],[0,0,12]] }, "finishBeforeEnd": 3 }
        """;

    private static readonly LevelData Level = LevelData.Parse(StraightRoad, "straight.json");

    private readonly FakeAds? fake;

    /// <summary>A level over the fake ad network, or over <paramref name="network"/> when given (started by the controller as usual).</summary>
    public LevelEndWorld(
        int currentLevel = 2, bool rewardedReady = false, bool interstitialReady = false, int width = 540, int height = 960, int coins = 0,
        LocalAdNetwork? network = null)
    {
        fake = network is null ? new FakeAds { IsRewardedReady = rewardedReady, IsInterstitialReady = interstitialReady } : null;
        Network = network;
        var status = new FixedNetworkStatus(NetworkReachability.ViaLocalAreaNetwork);
        var platform = new Platform(new MemoryStore(), status, (IAdNetwork?)network ?? fake!);
        platform.Screen.Width = width;
        platform.Screen.Height = height;
        platform.Store.SetInt(Keys.CurrentLevel, currentLevel);
        platform.Store.SetInt(Keys.Coin, coins);
        var scenes = new SceneDefinition[GameScenes.LevelCount + 1];
        scenes[0] = new SceneDefinition("Boot", _ => { });
        for (var i = 1; i < scenes.Length; i++)
        {
            scenes[i] = new SceneDefinition($"Level{i}", w => LevelSceneBuilder.Build(w, Level));
        }

        World = new World(scenes, platform);
        World.Trace.Recorded += Events.Add;
        World.Registry.Set(TestIds.Identifiers);
        _ = AdController.Instance;
        World.LoadScene(1);
        Frames(1);
    }

    public World World { get; }

    public IKeyValueStore Store => World.Store;

    /// <summary>The fake ad network (for a level made over the fake).</summary>
    public FakeAds Ads => fake ?? throw new InvalidOperationException("this level runs over the local ad network");

    /// <summary>The local ad network, for a level made over it.</summary>
    public LocalAdNetwork? Network { get; }

    public AdController Controller => World.Registry.Find<AdController>()!;

    public List<TraceEvent> Events { get; } = new();

    public GameOverPanelControl Panel => GameOverPanelControl.Instance!;

    public CanvasControl Canvas => CanvasControl.Instance!;

    public CashDisplay TopDisplay => Panel.TopCoinDisplay!.GetComponent<CashDisplay>()!;

    public CashDisplay BoxDisplay => Panel.coinPanel!.GetComponent<CashDisplay>()!;

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.Tick(GameHarness.Frame);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / GameHarness.Frame - 1e-4f));

    /// <summary>The run reached the end of a completed level: the panel opens in its completed form.</summary>
    public void Complete()
    {
        Canvas.levelOver = true;
        Canvas.OpenRestartButton();
    }

    /// <summary>The run failed with the progress bar at <paramref name="fill"/>, <paramref name="distance"/> units along the road: the panel opens in its failed form.</summary>
    public void Fail(float fill, float distance = 0f)
    {
        Canvas.fillbar!.FillAmount = fill;
        Canvas.distanceTravelledAtDeath = distance;
        Canvas.OpenRestartButton();
    }

    public int Count(string name) => Events.Count(e => e.Name == name);

    public int Haptics(string kind) => Events.Count(e => e.Name == "haptic" && (string?)e["kind"] == kind);

    public IEnumerable<int> LoadedScenes() => Events.Where(e => e.Name == "scene").Select(e => (int)e["index"]!);

    /// <summary>The coins flying under the panel now, in the order they were made.</summary>
    public List<SceneObject> FlyingCoins() =>
        Panel.Transform.Children.Select(c => c.Owner).Where(o => o.Name == "CoinPrefab" && !o.IsDestroyed).ToList();
}
