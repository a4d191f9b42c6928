namespace Zelquin.Game.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Storage;
using Zelquin.Engine.Tweens;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Scenes;
using Zelquin.Game.Services;
using Zelquin.Services;

/// <summary>
/// What a test world is made over: the screen, the save as the test fills it in, and the services (the network,
/// the ad network, remote values, the ad identifiers, the browser).
/// </summary>
internal sealed record GameSetup
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public int Seed { get; init; } = 1;

    /// <summary>The save to start from; a fresh one in memory when null.</summary>
    public IKeyValueStore? Store { get; init; }

    /// <summary>Fills in the save before the world is made.</summary>
    public Action<IKeyValueStore>? Save { get; init; }

    public NetworkReachability Reachability { get; init; } = NetworkReachability.ViaLocalAreaNetwork;

    /// <summary>The ad network; a <see cref="FakeAds"/> when null.</summary>
    public IAdNetwork? Ads { get; init; }

    public IRemoteConfigService? RemoteConfig { get; init; }

    /// <summary>Whether the ad controller finds the test ad identifiers in the registry.</summary>
    public bool Identifiers { get; init; } = true;
}

/// <summary>
/// Runs a game world headless, a frame of 1/60 s at a time, and drives it as a player would: the pointer pressed,
/// dragged and released, widgets tapped or clicked, keys pressed. It records the trace. The world is the game's own
/// (its boot scene and levels), a built level scene, the service screens, or any scenes a test gives, over any
/// <see cref="GameSetup"/>. The features' own steps (opening the garage, ending a run, the consent windows) are
/// extensions beside their tests.
/// </summary>
internal sealed class GameHarness
{
    public const float Frame = 1f / 60f;

    /// <summary>A short straight road with no hazards and its finish three units before the end.</summary>
    public const string StraightRoad = """
        { "path": { "points": [[0,0,0],[0,0,6],[0,0,12]] }, "finishBeforeEnd": 3 }
        """;

    private static readonly LevelData StraightLevel = LevelData.Parse(StraightRoad, "straight.json");

    private readonly FakeAds? fakeAds;

    /// <summary>The game's own world over <paramref name="platform"/> (in memory by default), or one of the given scenes; not started.</summary>
    public GameHarness(Platform? platform = null, IReadOnlyList<SceneDefinition>? scenes = null, int seed = 1)
    {
        Platform = platform ?? LocalPlatform.InMemory();
        World = scenes is null ? GameWorld.Create(Platform) : new World(scenes, Platform, seed);
        World.Trace.Recorded += Events.Add;
    }

    /// <summary>A world of the given scenes over <paramref name="setup"/>; not started.</summary>
    public GameHarness(GameSetup setup, IReadOnlyList<SceneDefinition> scenes)
        : this(MakePlatform(setup), scenes, setup.Seed)
    {
        fakeAds = Platform.Ads as FakeAds;
        if (setup.Identifiers)
        {
            World.Registry.Set(TestIds.Identifiers);
        }
    }

    public Platform Platform { get; }

    public World World { get; }

    public IKeyValueStore Store => Platform.Store;

    /// <summary>The network as the services see it; a test may take it away.</summary>
    public FixedNetworkStatus Network => (FixedNetworkStatus)Platform.Network;

    /// <summary>The fake ad network of a world made over one.</summary>
    public FakeAds Ads => fakeAds ?? throw new InvalidOperationException("this world runs over another ad network");

    /// <summary>The addresses the game asked the browser to open.</summary>
    public RecordingBrowser Browser => (RecordingBrowser)Platform.Browser;

    public List<TraceEvent> Events { get; } = new();

    /// <summary>Every consent decision raised, in order, in a world that listens to them.</summary>
    public List<bool> Decisions { get; } = new();

    public AdController Controller => World.Registry.Find<AdController>()!;

    public CanvasControl Canvas => CanvasControl.Instance!;

    public TweenManager Tweens => TweenManager.For(World);

    /// <summary>
    /// A built level scene (the straight road unless another is given) as every scene of a build of thirty-one, over
    /// an empty boot scene: the ad controller is started, the first level loaded and one frame run.
    /// </summary>
    public static GameHarness Level(GameSetup? setup = null, LevelData? level = null)
    {
        var built = level ?? StraightLevel;
        var scenes = new SceneDefinition[GameScenes.LevelCount + 1];
        scenes[0] = new SceneDefinition("Boot", _ => { });
        for (var i = 1; i < scenes.Length; i++)
        {
            scenes[i] = new SceneDefinition($"Level{i}", w => LevelSceneBuilder.Build(w, built));
        }

        var game = new GameHarness(setup ?? new GameSetup(), scenes);
        using (game.World.Enter())
        {
            _ = AdController.Instance;
        }

        game.World.LoadScene(1);
        game.Frames(1);
        return game;
    }

    /// <summary>
    /// The game's own world in memory, started straight on the scene of <paramref name="level"/> (with the plain
    /// characters) at the given screen size, after <paramref name="platform"/> and <paramref name="save"/> have had
    /// their say; two frames run.
    /// </summary>
    public static GameHarness OwnLevel(int level = 1, int width = 540, int height = 960, Action<IKeyValueStore>? save = null, Action<Platform>? platform = null)
    {
        var game = new GameHarness();
        platform?.Invoke(game.Platform);
        game.Platform.Screen.Width = width;
        game.Platform.Screen.Height = height;
        game.Store.SetInt(Keys.CurrentLevel, level);
        game.Store.SetString(Keys.CharType, "NormalChar");
        save?.Invoke(game.Store);
        game.World.LoadScene(LevelScenes.SceneForLevel(level, game.World.SceneCount));
        game.Frames(2);
        return game;
    }

    public void Boot() => World.LoadScene(0);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.Tick(Frame);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Frame - 1e-4f));

    /// <summary>Runs <paramref name="action"/> with this world current (as the game's own calls run).</summary>
    public void In(Action action)
    {
        using (World.Enter())
        {
            action();
        }
    }

    public SceneObject Find(string name) => World.FindByName(name) ?? throw new InvalidOperationException($"No active object named {name}.");

    /// <summary>Presses and releases the pointer on the middle of the named widget, a frame each.</summary>
    public void Tap(string name)
    {
        var rect = Find(name).GetComponent<RectTransform>()!;
        Assert.True(rect.TryGetScreenCenter(World.Screen, out var center), $"{name} is not on screen");
        World.Input.SetPointerPosition(center);
        World.Input.SetPointerHeld(true);
        Frames(1);
        World.Input.SetPointerHeld(false);
        Frames(1);
    }

    /// <summary>
    /// A finger put down at <paramref name="from"/>, moved by <paramref name="by"/> pixels evenly over
    /// <paramref name="frames"/> frames and lifted in the frame after.
    /// </summary>
    public void Drag(Vector2 from, Vector2 by, int frames)
    {
        var input = World.Input;
        input.SetPointerPosition(from);
        input.SetPointerHeld(true);
        Frames(1);
        for (var i = 1; i <= frames; i++)
        {
            input.SetPointerPosition(from + by * i / frames);
            Frames(1);
        }

        input.SetPointerHeld(false);
        Frames(1);
    }

    /// <summary>Holds a key down for one frame and runs the frame after its release.</summary>
    public void PressKey(Key key)
    {
        World.Input.SetKeyHeld(key, true);
        Frames(1);
        World.Input.SetKeyHeld(key, false);
        Frames(1);
    }

    /// <summary>Clicks the active button of that name at once, as a tap would, without moving the pointer.</summary>
    public void Click(string name)
    {
        var button = World.FindByName(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no active button '{name}'");
        In(button.Click);
    }

    public int Count(string name) => Events.Count(e => e.Name == name);

    public int Haptics(string kind) => Events.Count(e => e.Name == "haptic" && (string?)e["kind"] == kind);

    public IEnumerable<int> LoadedScenes()
    {
        foreach (var e in Events)
        {
            if (e.Name == "scene")
            {
                yield return (int)e["index"]!;
            }
        }
    }

    private static Platform MakePlatform(GameSetup setup)
    {
        var network = new FixedNetworkStatus(setup.Reachability);
        var platform = new Platform(setup.Store ?? new MemoryStore(), network, setup.Ads ?? new FakeAds(), setup.RemoteConfig);
        platform.Screen.Width = setup.Width;
        platform.Screen.Height = setup.Height;
        setup.Save?.Invoke(platform.Store);
        return platform;
    }
}
