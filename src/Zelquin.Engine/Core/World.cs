namespace Zelquin.Engine.Core;

using Zelquin.Engine.Platform;
using Zelquin.Engine.Storage;

/// <summary>Physics, advanced by the world once a frame with the scaled frame time (it keeps its own fixed-step accumulator).</summary>
public interface IFixedStepSystem
{
    void Simulate(float scaledDeltaTime);
}

/// <summary>A system advanced once a frame after the delayed calls (the tweens).</summary>
public interface IFrameSystem
{
    void Advance(GameTime time);
}

/// <summary>Hands the frame's pointer to whatever takes it (the user interface), right after input is latched.</summary>
public interface IPointerRouter
{
    void Route(InputState input);
}

/// <summary>
/// The running game: the scenes of the build, the objects of the loaded scene (and those kept across loads),
/// time, input, the scheduler and the platform services. One call of <see cref="Tick"/> is one frame:
/// <list type="number">
/// <item>input is latched and routed to the user interface; the platform's replies are pumped;</item>
/// <item>a scene load requested in the last frame takes effect;</item>
/// <item>components enabled since the last frame get their first-frame call;</item>
/// <item>physics steps at a fixed rate and delivers trigger and contact calls;</item>
/// <item>every live component's per-frame update;</item>
/// <item>due delayed calls and routines;</item>
/// <item>tweens;</item>
/// <item>every "after all per-frame updates" call;</item>
/// <item>objects destroyed during the frame go away.</item>
/// </list>
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly List<SceneObject> objects = new();
    private readonly List<Component> components = new();
    private readonly List<Component> pendingCreation = new();
    private readonly List<Component> pendingFirstFrame = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly IReadOnlyList<SceneDefinition> scenes;
    private int building;
    private int requestedScene = -1;

    public World(IReadOnlyList<SceneDefinition> scenes, Platform platform, int seed = 1, EngineLog? log = null)
    {
        this.scenes = scenes;
        Platform = platform;
        Time = new GameTime();
        Log = log ?? new EngineLog();
        Trace = new Trace(Time);
        Scheduler = new Scheduler(Time, Log);
        Random = new GameRandom(seed);
        Registry = new WorldRegistry(this);
        if (entered == 0)
        {
            current = this;
        }

        platform.Store.Changed += OnStoreChanged;
        Log.Written += OnLogWritten;
    }

    [ThreadStatic]
    private static World? current;

    [ThreadStatic]
    private static int entered;

    /// <summary>
    /// The world whose code is running on this thread: inside a frame (or an <see cref="Enter"/> scope) that
    /// world; between frames the world most recently run, or made when none was running. The static names of
    /// one-per-world things read it. Per thread, and put back after a frame or scope that ran inside another
    /// (a planner's trial world run in the middle of the game's frame), so worlds never see each other's state.
    /// </summary>
    public static World? Current => current;

    /// <summary>This world's one-per-world objects.</summary>
    public WorldRegistry Registry { get; }

    /// <summary>Makes this world current on this thread until the scope ends: for building or reading a world
    /// outside its own frames (a scene built by hand, a planner's trial world made during the game's frame).</summary>
    public CurrentScope Enter() => new(this);

    /// <summary>Keeps the current world as it is until the scope ends, whatever worlds are made or run meanwhile on
    /// this thread: for work that makes and runs worlds of its own (the autoplay's planner) and must leave the
    /// caller's world current.</summary>
    public static CurrentScope KeepCurrent() => new(current, restore: true);

    /// <summary>The time during which a world is the current one; ending it puts back the world that was current
    /// if the scope ran inside another, and leaves this one current otherwise.</summary>
    public readonly struct CurrentScope : IDisposable
    {
        private readonly World? outer;
        private readonly bool restore;

        internal CurrentScope(World world)
        {
            outer = current;
            restore = false;
            entered++;
            current = world;
        }

        internal CurrentScope(World? keep, bool restore)
        {
            outer = keep;
            this.restore = restore;
            entered++;
        }

        public void Dispose()
        {
            entered--;
            if (restore || entered > 0)
            {
                current = outer;
            }
        }
    }

    public Platform Platform { get; }

    public IKeyValueStore Store => Platform.Store;

    public ScreenInfo Screen => Platform.Screen;

    public GameTime Time { get; }

    public InputState Input { get; } = new();

    public EngineLog Log { get; }

    public Trace Trace { get; }

    public Scheduler Scheduler { get; }

    public GameRandom Random { get; }

    public IFixedStepSystem? Physics { get; set; }

    public IFrameSystem? Tweens { get; set; }

    public IPointerRouter? PointerRouter { get; set; }

    /// <summary>The number of scenes in the build.</summary>
    public int SceneCount => scenes.Count;

    /// <summary>The build index of the loaded scene, or −1 before the first load.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Raised when the application is paused (true: the window was minimised or lost focus) and resumed (false).</summary>
    public event Action<bool>? ApplicationPaused;

    /// <summary>The host tells the game that the application was paused or resumed.</summary>
    public void SetApplicationPaused(bool paused)
    {
        using var scope = Enter();
        ApplicationPaused?.Invoke(paused);
    }

    /// <summary>True when a scene load has been asked for and takes effect at the start of the next frame: the frame a
    /// window host may run off its drawing thread, since building a scene can take longer than a frame.</summary>
    public bool SceneLoadPending => requestedScene >= 0;

    /// <summary>Raised after a scene has loaded and its objects have been created and enabled.</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>Every object that has not been destroyed, in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Asks for the scene at a build index; it loads at the start of the next frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= scenes.Count)
        {
            Log.Error($"There is no scene {buildIndex} in the build (it has {scenes.Count}).");
            return;
        }

        requestedScene = buildIndex;
    }

    /// <summary>Makes a new object in the loaded scene, at the root or under a parent.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        objects.Add(obj);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, false);
        }

        return obj;
    }

    /// <summary>Makes an object from a template; its creation calls run once the template has been applied.</summary>
    public SceneObject Instantiate(ObjectTemplate template, Transform? parent = null)
    {
        building++;
        SceneObject obj;
        try
        {
            obj = CreateObject(template.Name, parent);
            template.Build(obj);
        }
        finally
        {
            building--;
        }

        FlushCreation();
        return obj;
    }

    /// <summary>Runs a builder that makes several objects at once; their creation calls wait until it returns.</summary>
    public void Build(Action build)
    {
        building++;
        try
        {
            build();
        }
        finally
        {
            building--;
        }

        FlushCreation();
    }

    /// <summary>Destroys an object and its descendants at the end of the frame; they stop running at once.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        MarkDestroyed(obj);
        destroyQueue.Add(obj);
    }

    /// <summary>Removes one component from its object at the end of the frame; it stops running at once.</summary>
    public void DestroyComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        component.IsDestroyed = true;
        Scheduler.Forget(component);
        componentDestroyQueue.Add(component);
    }

    /// <summary>Keeps an object (the root of its hierarchy) alive when another scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.Owner.KeptAcrossLoads = true;
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var obj in objects)
        {
            if (obj.Tag == tag && obj.ActiveInHierarchy)
            {
                return obj;
            }
        }

        return null;
    }

    /// <summary>Every active object with the tag.</summary>
    public SceneObject[] FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        foreach (var obj in objects)
        {
            if (obj.Tag == tag && obj.ActiveInHierarchy)
            {
                found.Add(obj);
            }
        }

        return found.ToArray();
    }

    /// <summary>The first active object with the name, or null.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var obj in objects)
        {
            if (obj.Name == name && obj.ActiveInHierarchy)
            {
                return obj;
            }
        }

        return null;
    }

    /// <summary>The first component of type T on an active object, or null.</summary>
    public T? FindComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Every component of the world, on active objects or not, destroyed ones until the end of the frame.</summary>
    internal IReadOnlyList<Component> AllComponents => components;

    /// <summary>Every component of type T on active objects.</summary>
    public List<T> FindComponents<T>()
        where T : class
    {
        var found = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
            {
                found.Add(t);
            }
        }

        return found;
    }

    /// <summary>Runs one frame of <paramref name="unscaledDeltaTime"/> seconds.</summary>
    public void Tick(float unscaledDeltaTime)
    {
        using var scope = Enter();
        Time.BeginFrame(unscaledDeltaTime);

        Input.Latch();
        PointerRouter?.Route(Input);
        Platform.Pump(Time);

        if (requestedScene >= 0)
        {
            var index = requestedScene;
            requestedScene = -1;
            LoadNow(index);
        }

        RunFirstFrameCalls();

        Physics?.Simulate(Time.DeltaTime);

        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.Live && c.Started && !c.IsDestroyed)
            {
                c.OnFrame();
            }
        }

        Scheduler.Run();

        Tweens?.Advance(Time);

        count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.Live && c.Started && !c.IsDestroyed)
            {
                c.OnAfterFrame();
            }
        }

        FlushDestroyed();
    }

    /// <summary>Releases what the systems hold outside managed memory (the physics simulation); for worlds made and
    /// thrown away during play, such as the autoplay's trial runs. The world must not tick afterwards.</summary>
    public void Dispose()
    {
        (Physics as IDisposable)?.Dispose();
        Physics = null;
    }
}
