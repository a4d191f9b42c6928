using Zelquin.Engine;

namespace Zelquin.Game;

/// <summary>
/// Plays the game by itself: whenever a level scene loads it asks for a plan for that scene and then, from the
/// scene's first frame, holds and releases the level's touch as the plan says, until the run ends (a death or the
/// end of the road). It lives on an object kept across loads that is made before any scene, so its per-frame call
/// comes before the player's in every frame. It drives the level's touch handler directly, never the pointer,
/// so a script can still tap the panels' buttons meanwhile. When the run is over and the level has not been left
/// after <see cref="LeaveAfterSeconds"/> (a level-end panel waiting for a tap), it leaves the level as the panel's
/// continue would.
/// </summary>
public sealed class AutoplayBot : Component
{
    private Func<int, AutoplayPlan?> planFor = _ => null;
    private CanvasControl? canvas;
    private AutoplayPlan? plan;
    private double elapsed;
    private bool firstFrame;
    private bool driving;
    private bool ended;
    private double sinceEnd;

    /// <summary>Raised when a run the bot drove ends: the scene index, and whether it was won (the end of the road) or lost.</summary>
    public event Action<int, bool>? RunEnded;

    /// <summary>The level scene the bot is playing or last played, or −1 when the loaded scene has no plan.</summary>
    public int Scene { get; private set; } = -1;

    /// <summary>The plan being played, or null.</summary>
    public AutoplayPlan? Plan => plan;

    /// <summary>Seconds after the end of a run at which the bot leaves a level that is still showing; null: never (a script decides).</summary>
    public float? LeaveAfterSeconds { get; set; }

    /// <summary>Puts a bot into a world before its first scene loads; <paramref name="planFor"/> is asked for each level scene that loads (null: leave it alone).</summary>
    public static AutoplayBot Attach(World world, Func<int, AutoplayPlan?> planFor)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(planFor);
        var obj = world.CreateObject("Autoplay");
        world.KeepAcrossLoads(obj);
        var bot = obj.AddComponent<AutoplayBot>();
        bot.planFor = planFor;
        world.SceneLoaded += bot.OnSceneLoaded;
        world.Trace.Recorded += bot.OnTrace;
        return bot;
    }

    protected override void OnDestroyed()
    {
        World.SceneLoaded -= OnSceneLoaded;
        World.Trace.Recorded -= OnTrace;
    }

    protected override void OnFrame()
    {
        if (canvas is null || canvas.IsDestroyed)
        {
            return;
        }

        if (ended && LeaveAfterSeconds is float wait)
        {
            sinceEnd += World.Time.UnscaledDeltaTime;
            if (sinceEnd >= wait)
            {
                ended = false;
                World.Log.Info($"Autoplay: the level is still showing {wait:0.#} s after the run; leaving it.");
                canvas.ReloadGame();
            }
        }

        if (!driving)
        {
            return;
        }

        if (firstFrame)
        {
            firstFrame = false;
        }
        else
        {
            elapsed += World.Time.DeltaTime;
        }

        canvas.OnTouchDetected(plan!.IsHeldAt(elapsed));
    }

    private void OnSceneLoaded(int index)
    {
        Scene = -1;
        driving = false;
        ended = false;
        plan = null;
        canvas = World.FindComponent<CanvasControl>();
        if (canvas is null || World.FindComponent<PathFollower>() is null)
        {
            return;
        }

        plan = planFor(index);
        if (plan is null)
        {
            return;
        }

        Scene = index;
        elapsed = 0;
        firstFrame = true;
        driving = true;
    }

    private void OnTrace(TraceEvent e)
    {
        if (!driving || (e.Name != "death" && e.Name != "pathComplete"))
        {
            return;
        }

        driving = false;
        ended = true;
        sinceEnd = 0;
        canvas?.OnTouchDetected(false);
        RunEnded?.Invoke(Scene, e.Name == "pathComplete");
    }
}
