namespace Zelquin.Tools.Autoplay;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Menu;
using Zelquin.Game.Rewards;
using Zelquin.Game.Services;

/// <summary>
/// Plays the game by itself: whenever a level scene loads it asks for a plan for that scene and then, from the
/// scene's first frame, holds and releases the level's touch as the plan says, until the run ends (a death or the
/// end of the road). It lives on an object kept across loads that is made before any scene, so its per-frame call
/// comes before the player's in every frame. It drives the level's touch handler directly, never the pointer,
/// so a script can still tap the panels' buttons meanwhile. When it is set to leave levels
/// (<see cref="LeaveAfterSeconds"/>), it also plays the level-end panel as a player would: it takes a multiplied
/// claim when one is offered, else the plain claim; after a failure it declines the continue offer as soon as its
/// decline button shows and taps the restart prompt. Whether or not a script decides the panels, it closes a
/// full-screen ad as soon as it may: an interstitial when its close button shows, a rewarded video once it has earned
/// its reward, so the game never stands still behind one. If the level is still showing
/// <see cref="LeaveAfterSeconds"/> of ad-free time after the run, it leaves the level as the panel's continue would.
/// Plans are either made at once when the scene loads (headless, so a trace is the same every time), or asked for
/// off the frame loop (the window): then the player waits at the start until its plan is handed back, while the
/// level goes on around it, and a plan that comes back later than its first press is asked for again to start far
/// enough ahead.
/// </summary>
public sealed class AutoplayBot : Component
{
    private Func<int, AutoplayPlan?>? planFor;
    private Func<PlanRequest, Task<PlanDelivery>>? planLater;
    private Task<PlanDelivery>? pending;
    private int askedAt;
    private CanvasControl? canvas;
    private AutoplayPlan? plan;
    private double elapsed;
    private bool firstFrame;
    private bool waiting;
    private bool driving;
    private bool ended;
    private double sinceEnd;
    private bool declined;
    private bool restarted;
    private bool claimed;

    /// <summary>Raised when a run the bot drove ends: the scene index, and whether it was won (the end of the road) or lost.</summary>
    public event Action<int, bool>? RunEnded;

    /// <summary>The level scene the bot is playing or last played, or −1 when the loaded scene has no plan.</summary>
    public int Scene { get; private set; } = -1;

    /// <summary>The plan being played, or null.</summary>
    public AutoplayPlan? Plan => plan;

    /// <summary>Seconds after the end of a run at which the bot leaves a level that is still showing; null: never (a script decides).</summary>
    public float? LeaveAfterSeconds { get; set; }

    /// <summary>True while the player waits at the start for a plan being made off the frame loop.</summary>
    public bool WaitingForPlan => waiting;

    /// <summary>Frames since the level scene loaded, as the bot counts them.</summary>
    public int Frame => (int)Math.Round(elapsed * AutoplayPlan.FrameRate, MidpointRounding.AwayFromZero);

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

    /// <summary>
    /// Puts a bot into a world before its first scene loads that asks for its plans off the frame loop:
    /// <paramref name="planLater"/> is called on the frame loop and returns at once; the plan it delivers (on any
    /// thread, touching only worlds of its own) is taken back on the frame loop, where its delivery's
    /// <see cref="PlanDelivery.Taken"/> runs.
    /// </summary>
    public static AutoplayBot AttachPlanningOffLoop(World world, Func<PlanRequest, Task<PlanDelivery>> planLater)
    {
        ArgumentNullException.ThrowIfNull(planLater);
        var bot = Attach(world, _ => null);
        bot.planFor = null;
        bot.planLater = planLater;
        return bot;
    }

    protected override void OnDestroyed()
    {
        World.SceneLoaded -= OnSceneLoaded;
        World.Trace.Recorded -= OnTrace;
    }

    protected override void OnFrame()
    {
        var adShowing = CloseAd();
        PutOffRatePrompt();
        if (canvas is null || canvas.IsDestroyed)
        {
            return;
        }

        if (ended && LeaveAfterSeconds is float wait && !adShowing)
        {
            PlayPanel();
            sinceEnd += World.Time.UnscaledDeltaTime;
            if (sinceEnd >= wait)
            {
                ended = false;
                World.Log.Info($"Autoplay: the level is still showing {wait:0.#} s after the run; leaving it.");
                canvas.ReloadGame();
            }
        }

        if (!driving && !waiting)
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

        if (waiting && !TakePlan())
        {
            return;
        }

        canvas.OnTouchDetected(plan!.IsHeldAt(elapsed));
    }

    /// <summary>Takes a plan that has come back, if one has; true when the bot drives from this frame on.</summary>
    private bool TakePlan()
    {
        if (pending is not { IsCompleted: true } done)
        {
            return false;
        }

        pending = null;
        var delivery = done.GetAwaiter().GetResult();
        var got = delivery.Taken?.Invoke(World) ?? delivery.Plan;
        if (got is null)
        {
            waiting = false;
            Scene = -1;
            return false;
        }

        var now = Frame;
        if (got.Switches.Count > 0 && got.Switches[0] < now)
        {
            // It came back after its first press was due: ask for one that starts well after the time this one took.
            var lead = Math.Max(AutoplayPlan.FrameRate, 2 * (now - askedAt));
            World.Log.Info($"Autoplay: the plan for scene {Scene} came {now - got.Switches[0]} frames too late; planning again to start at frame {now + lead}.");
            askedAt = now;
            pending = planLater!(new PlanRequest(Scene, now + lead, Replan: true));
            return false;
        }

        plan = got;
        waiting = false;
        driving = true;
        return true;
    }

    // Closes the full-screen ad on screen once it may be closed; true while one is on screen.
    private bool CloseAd()
    {
        if (AdOverlayControl.Instance is not { Network: { ShowingFormat: { } format } network } overlay)
        {
            return false;
        }

        if ((format == AdFormat.Interstitial || network.ShowingRewardEarned) && overlay.CloseButtonShown() is { } close)
        {
            close.Click();
        }

        return true;
    }

    // A store review asked for on a tenth run is put off ("Later"), as a player who only wants to play would.
    private void PutOffRatePrompt()
    {
        if (World.FindByName("RateDialog") is not null && World.FindByName("LaterButton")?.GetComponent<Button>() is { Interactable: true } later)
        {
            later.Click();
        }
    }

    // The level-end panel's buttons, pressed once each as they become pressable.
    private void PlayPanel()
    {
        if (GameOverPanelControl.Instance is not { } panel || !panel.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (panel.GameOverCondition)
        {
            if (claimed || panel.rewardClaimed)
            {
                return;
            }

            foreach (var offer in new[] { panel.Claim5XButton, panel.Claim3XButton, panel.ClaimButton })
            {
                if (offer is not null && offer.IsActiveAndEnabled && offer.Transform.LocalScale.X >= 0.99f)
                {
                    offer.Click();
                    if (panel.rewardClaimed)
                    {
                        claimed = true;
                        return;
                    }
                }
            }

            return;
        }

        if (!declined && panel.NoThanksShown && panel.NoThanksButton is { } noThanks && noThanks.IsActiveAndEnabled &&
            noThanks.Transform.LocalScale.X >= 0.99f)
        {
            declined = true;
            noThanks.Click();
        }

        if (!restarted && panel.RestartButton is { Interactable: true } restart && restart.IsActiveAndEnabled)
        {
            restarted = true;
            restart.Click();
        }
    }

    private void OnSceneLoaded(int index)
    {
        Scene = -1;
        driving = false;
        waiting = false;
        pending = null;
        ended = false;
        declined = false;
        restarted = false;
        claimed = false;
        plan = null;
        canvas = World.FindComponent<CanvasControl>();
        if (canvas is null || World.FindComponent<PathFollower>() is null)
        {
            return;
        }

        if (planLater is not null)
        {
            Scene = index;
            elapsed = 0;
            firstFrame = true;
            askedAt = 0;
            waiting = true;
            pending = planLater(new PlanRequest(index, 0, Replan: false));
            return;
        }

        plan = planFor!(index);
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
        if ((!driving && !waiting) || (e.Name != "death" && e.Name != "pathComplete"))
        {
            return;
        }

        if (waiting)
        {
            // The run ended before the plan came (someone else played it): the plan is of no use now.
            waiting = false;
            pending = null;
            ended = true;
            sinceEnd = 0;
            return;
        }

        driving = false;
        ended = true;
        sinceEnd = 0;
        canvas?.OnTouchDetected(false);
        RunEnded?.Invoke(Scene, e.Name == "pathComplete");
    }
}

/// <summary>What a bot asks for when a level scene loads: a plan for the scene whose first press is no earlier than
/// <paramref name="FirstPressFrame"/> (frames since the scene loaded); <paramref name="Replan"/> when the last plan
/// came back too late.</summary>
public readonly record struct PlanRequest(int Scene, int FirstPressFrame, bool Replan);

/// <summary>A plan made off the frame loop, and what to do on the frame loop as it is taken (say so in the log, keep
/// it); <see cref="Taken"/> returns the plan to drive, or null to leave the level alone.</summary>
public sealed record PlanDelivery(AutoplayPlan? Plan, Func<World, AutoplayPlan?>? Taken = null);
