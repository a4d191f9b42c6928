/*
 * Builds worlds for tests and makes the order of their calls readable as text. Recorder components
 * and the FrameSteps fakes write into the one list that CallLog keeps for their world, so
 * component calls and frame steps appear in a single sequence. Tests get a world from Worlds, add
 * recorders with Recorded, and read one frame's lines with TickAndTake or the running list with
 * CallLog.Of. Worlds.Loaded clears the list after the first frame, so those tests see only what
 * happens after set-up.
 */
namespace Zelquin.Engine.Tests.Core;

using System.Runtime.CompilerServices;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Storage;

/// <summary>The calls a world made, in order, as "object.call" lines (and the fake systems' own lines).</summary>
internal static class CallLog
{
    /// <summary>
    /// Weak keys tie each list to its world: tests sharing this static table never see each other's
    /// lines, and a list can be collected along with its world. The table itself may be used from
    /// several threads, but the lists have no lock.
    /// </summary>
    private static readonly ConditionalWeakTable<World, List<string>> Logs = new();

    /// <summary>
    /// The first request creates an empty list and later ones return that same list, so a caller
    /// who keeps it sees new lines arrive and also sees it emptied.
    /// </summary>
    public static List<string> Of(World world) => Logs.GetValue(world, static _ => new List<string>());

    /// <summary>Runs one frame and answers the lines it wrote.</summary>
    public static List<string> TickAndTake(this World world, float dt = 1f / 60f)
    {
        var log = Of(world);
        // Lines written before the tick, such as those from calls a test made directly, are
        // dropped so that the result covers this frame alone.
        log.Clear();
        world.Tick(dt);
        // The copy is needed because the shared list is cleared next; returning the list itself
        // would hand back an empty one.
        var lines = new List<string>(log);
        log.Clear();
        return lines;
    }
}

/// <summary>A component that writes every call it gets into its world's call log, and runs the hooks a test gives it.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Each hook runs after its call's own line is written, so anything the hook logs comes below
    /// that line. A hook left null is skipped.
    /// </summary>
    public Action<Recorder>? WhenCreated { get; set; }

    public Action<Recorder>? WhenFirstFrame { get; set; }

    public Action<Recorder>? WhenFrame { get; set; }

    public Action<Recorder>? WhenAfterFrame { get; set; }

    public Action<Recorder>? WhenDestroyed { get; set; }

    public Action<Recorder>? WhenPinged { get; set; }

    public void Write(string what) => CallLog.Of(World).Add($"{SceneObject.Name}.{what}");

    protected internal override void OnCreate()
    {
        Write("create");
        WhenCreated?.Invoke(this);
    }

    protected internal override void OnEnabled() => Write("enable");

    protected internal override void OnFirstFrame()
    {
        Write("first");
        WhenFirstFrame?.Invoke(this);
    }

    protected internal override void OnFrame()
    {
        Write("frame");
        WhenFrame?.Invoke(this);
    }

    protected internal override void OnAfterFrame()
    {
        Write("after");
        WhenAfterFrame?.Invoke(this);
    }

    protected internal override void OnDisabled() => Write("disable");

    protected internal override void OnDestroyed()
    {
        Write("destroy");
        WhenDestroyed?.Invoke(this);
    }

    /// <summary>
    /// Has the shape CallLater accepts, no parameters and no result, and its hook lets a test act
    /// from inside a delayed call. Pong has the same shape without a hook, as a second name to tell
    /// apart.
    /// </summary>
    internal void Ping()
    {
        Write("ping");
        WhenPinged?.Invoke(this);
    }

    internal void Pong() => Write("pong");

    /// <summary>
    /// Count returns a value and Take needs an argument, so CallLater must refuse both names; the
    /// scheduler tests rely on these signatures.
    /// </summary>
    internal int Count() => 1;

    internal void Take(int value) => Write($"take {value}");
}

/// <summary>Physics, tweens, the pointer router and the ad network as fakes that only say when they run.</summary>
internal sealed class FrameSteps : IFixedStepSystem, IFrameSystem, IPointerRouter, IAdNetwork
{
    /// <summary>
    /// A function rather than a world, because the world's constructor needs a platform that
    /// already holds this object. It is called only when a step runs.
    /// </summary>
    private readonly Func<World> world;

    public FrameSteps(Func<World> world) => this.world = world;

    /// <summary>
    /// The empty accessors here and below accept handlers without keeping them, so code listening
    /// to this network is never called back.
    /// </summary>
    public event Action<AdNetworkConfiguration>? Initialized
    {
        add { }
        remove { }
    }

    public event Action<string>? BannerLoaded
    {
        add { }
        remove { }
    }

    public event Action<string>? InterstitialLoaded
    {
        add { }
        remove { }
    }

    public event Action<string>? InterstitialDisplayed
    {
        add { }
        remove { }
    }

    public event Action<string>? InterstitialHidden
    {
        add { }
        remove { }
    }

    public event Action<string>? RewardedLoaded
    {
        add { }
        remove { }
    }

    public event Action<string>? RewardedDisplayed
    {
        add { }
        remove { }
    }

    public event Action<string>? RewardedHidden
    {
        add { }
        remove { }
    }

    public event Action<string, int>? BannerLoadFailed
    {
        add { }
        remove { }
    }

    public event Action<string, int>? InterstitialLoadFailed
    {
        add { }
        remove { }
    }

    public event Action<string, int>? InterstitialDisplayFailed
    {
        add { }
        remove { }
    }

    public event Action<string, int>? RewardedLoadFailed
    {
        add { }
        remove { }
    }

    public event Action<string, int>? RewardedDisplayFailed
    {
        add { }
        remove { }
    }

    public event Action<string, AdReward>? RewardedReceivedReward
    {
        add { }
        remove { }
    }

    /// <summary>
    /// Stays false, as do both ready checks, and the commands do nothing, so ad code sees a network
    /// that never comes up.
    /// </summary>
    public bool IsInitialized => false;

    public void SetSdkKey(string key)
    {
    }

    public void SetHasUserConsent(bool consent)
    {
    }

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
    }

    public void ShowBanner(string adUnitId)
    {
    }

    public void HideBanner(string adUnitId)
    {
    }

    public void LoadInterstitial(string adUnitId)
    {
    }

    public bool IsInterstitialReady(string adUnitId) => false;

    public void ShowInterstitial(string adUnitId)
    {
    }

    public void LoadRewardedAd(string adUnitId)
    {
    }

    public bool IsRewardedAdReady(string adUnitId) => false;

    public void ShowRewardedAd(string adUnitId)
    {
    }

    /// <summary>
    /// The time passed in is ignored; what matters is where the line lands, since the order of
    /// "route", "pump", "physics" and "tweens" in the log is the order in which the world ran them.
    /// </summary>
    public void Simulate(float scaledDeltaTime) => CallLog.Of(world()).Add("physics");

    public void Advance(GameTime time) => CallLog.Of(world()).Add("tweens");

    public void Route(InputState input) => CallLog.Of(world()).Add("route");

    public void Initialize()
    {
    }

    public void Pump(GameTime time) => CallLog.Of(world()).Add("pump");
}

internal static class Worlds
{
    /// <summary>A world over in-memory services with one scene per builder ("s0", "s1", …), nothing loaded yet.</summary>
    public static World Make(params Action<World>[] scenes) =>
        new(scenes.Select((build, i) => new SceneDefinition($"s{i}", build)).ToArray(), Platform.InMemory());

    /// <summary>A world whose first scene has loaded and run its first frame.</summary>
    public static World Loaded(params Action<World>[] scenes)
    {
        var world = Make(scenes);
        // The load takes place inside the tick that follows, so both calls are needed before
        // objects built by the scene can be found. Clearing the log then drops the create, enable
        // and first-frame lines.
        world.LoadScene(0);
        world.Tick(1f / 60f);
        CallLog.Of(world).Clear();
        return world;
    }

    /// <summary>A world whose every frame step also writes a line: route, pump, physics, tweens.</summary>
    public static World WithSteps(params Action<World>[] scenes)
    {
        // The lambda captures the variable, not its present null, so the steps see the world once
        // it is assigned. A step that ran during the constructor would still meet null and fail.
        World? world = null;
        var steps = new FrameSteps(() => world!);
        var store = new MemoryStore();
        var network = new FixedNetworkStatus(NetworkReachability.ViaLocalAreaNetwork);
        world = new World(
            scenes.Select((build, i) => new SceneDefinition($"s{i}", build)).ToArray(),
            new Platform(store, network, steps));
        // One object fills all four roles so that their lines share a log; the ad network went in
        // through the platform, while these three are set on the finished world before any tick.
        world.Physics = steps;
        world.Tweens = steps;
        world.PointerRouter = steps;
        return world;
    }

    /// <summary>
    /// Returns the component rather than its object, so a caller can set hooks or schedule calls on
    /// it straight away.
    /// </summary>
    public static Recorder Recorded(this World world, string name, Transform? parent = null) =>
        world.CreateObject(name, parent).AddComponent<Recorder>();
}
