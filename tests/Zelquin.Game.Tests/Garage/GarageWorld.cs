using System.Numerics;
using Zelquin.Engine;

namespace Zelquin.Game.Tests;

/// <summary>
/// A built level scene with its garage, over a save the test fills in first, stepped a frame at a time; the
/// pointer can be pressed, dragged and released on it like a finger.
/// </summary>
internal sealed class GarageWorld
{
    public GarageWorld(
        int coins = 0, int selected = 0, string charType = "NormalChar", int[]? unlocked = null, bool rewardedReady = false,
        int width = 540, int height = 960, bool vibration = true, NetworkReachability network = NetworkReachability.ViaLocalAreaNetwork,
        int seed = 1)
    {
        Ads = new FakeAds { IsRewardedReady = rewardedReady };
        Browser = new RecordingBrowser();
        Platform = new Platform(new MemoryStore(), new FixedNetworkStatus(network), Ads) { Browser = Browser };
        Platform.Screen.Width = width;
        Platform.Screen.Height = height;
        var store = Platform.Store;
        store.SetInt(Keys.CurrentLevel, 2);
        store.SetInt(Keys.Coin, coins);
        store.SetString(Keys.CharType, charType);
        store.SetInt(Keys.CharId, selected);
        store.SetInt(Keys.Vibration, vibration ? 0 : 1);
        foreach (var id in unlocked ?? [])
        {
            store.SetInt(Keys.Unlocked(id), 1);
        }

        var level = LevelData.Parse(LevelEndWorld.StraightRoad, "straight.json");
        var scenes = new SceneDefinition[GameScenes.LevelCount + 1];
        scenes[0] = new SceneDefinition("Boot", _ => { });
        for (var i = 1; i < scenes.Length; i++)
        {
            scenes[i] = new SceneDefinition($"Level{i}", w => LevelSceneBuilder.Build(w, level));
        }

        World = new World(scenes, Platform, seed);
        World.Trace.Recorded += Events.Add;
        World.Registry.Set(TestIds.Identifiers);
        _ = AdController.Instance;
        World.LoadScene(1);
        Frames(1);
    }

    public Platform Platform { get; }

    public RecordingBrowser Browser { get; }

    public World World { get; }

    public IKeyValueStore Store => World.Store;

    public FakeAds Ads { get; }

    public List<TraceEvent> Events { get; } = new();

    public CanvasControl Canvas => CanvasControl.Instance!;

    /// <summary>The garage; null until it has been opened once.</summary>
    public GarageControl? Garage => GarageControl.Instance;

    public SubGarageControl Page(int index) => Garage!.SubPanels[index].GetComponent<SubGarageControl>()!;

    public ButtonControl Button(int id) => Find("CharButton" + id).GetComponent<ButtonControl>()!;

    public RandomUnlockButtonControl RandomButton => Find("RandomUnLockButton").GetComponent<RandomUnlockButtonControl>()!;

    public RewardedVideoButtonControl VideoButton => Find("CashRewardedButton").GetComponent<RewardedVideoButtonControl>()!;

    public TweenManager Tweens => TweenManager.For(World);

    /// <summary>Opens the garage the way the home panel's character button does, and lets its opening run.</summary>
    public GarageControl Open(float seconds = 0.5f)
    {
        Canvas.HomePanel!.OnCharSelectButtonPressed();
        Seconds(seconds);
        return Garage!;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            World.Tick(GameHarness.Frame);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / GameHarness.Frame - 1e-4f));

    /// <summary>
    /// A finger put down in the middle of the pages, moved <paramref name="dx"/> pixels sideways evenly over
    /// <paramref name="frames"/> frames and lifted in the frame after.
    /// </summary>
    public void Swipe(float dx, int frames, float dy = 0f)
    {
        var from = Garage!.SR!.GetComponent<RectTransform>()!.ScreenCenter;
        var input = World.Input;
        input.SetPointerPosition(from);
        input.SetPointerHeld(true);
        Frames(1);
        for (var i = 1; i <= frames; i++)
        {
            input.SetPointerPosition(from + new Vector2(dx, dy) * i / frames);
            Frames(1);
        }

        input.SetPointerHeld(false);
        Frames(1);
    }

    /// <summary>Presses and releases the pointer on the middle of the named widget.</summary>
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

    public SceneObject Find(string name) => World.FindByName(name) ?? throw new InvalidOperationException($"No active object named {name}.");

    public List<TraceEvent> GarageEvents(string action) =>
        Events.Where(e => e.Name == "garage" && (string?)e["action"] == action).ToList();

    /// <summary>Scene loads after the level was first loaded (a garage never moves the game on).</summary>
    public IEnumerable<int> LoadedScenesAfterStart() => Events.Where(e => e.Name == "scene").Skip(1).Select(e => (int)e["index"]!);

    public int Haptics(string kind) => Events.Count(e => e.Name == "haptic" && (string?)e["kind"] == kind);
}
