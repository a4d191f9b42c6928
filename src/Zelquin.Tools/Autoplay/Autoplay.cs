namespace Zelquin.Tools.Autoplay;

using System.Diagnostics;
using System.Globalization;
using Zelquin.Engine.Core;
using Zelquin.Game.Core;

/// <summary>
/// The game playing itself (<c>--autoplay</c>): a bot that plans every level scene as it loads, on worlds of its own,
/// and plays the plan from the scene's first frame. Plans are kept per scene, so a level played again starts at once;
/// a run the bot loses in the shown game (a window's uneven frames can do that) is planned again with the schedule
/// that stands the largest shift.
/// </summary>
public static class Autoplay
{
    /// <summary>The shift, in frames either way, that a plan for the shown game must stand when it can.</summary>
    public const int ComfortFrames = 6;

    /// <summary>How long the bot lets a level-end panel wait for a tap before it carries on by itself (when no script plays).</summary>
    public const float PanelPatienceSeconds = 6f;

    /// <summary>
    /// Puts the bot into the game's world before its first scene loads; <paramref name="seed"/> is the world's seed.
    /// With <paramref name="leavePanels"/> the bot also carries on past a level-end panel that waits for a tap.
    /// With <paramref name="planOffLoop"/> each level is planned by the work it is given, which runs it on another
    /// thread, while the level runs and the player waits at the start (for a window, which must keep drawing);
    /// without it the level is planned as it loads, inside the frame, so a headless run goes exactly the same every time.
    /// </summary>
    public static AutoplayBot Attach(
        World world,
        int seed,
        bool leavePanels = true,
        PlannerSettings? settings = null,
        Func<Func<PlanDelivery>, Task<PlanDelivery>>? planOffLoop = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var plans = new Dictionary<int, AutoplayPlan?>();
        var lost = new HashSet<int>();
        AutoplayBot bot;
        if (planOffLoop is not null)
        {
            bot = AutoplayBot.AttachPlanningOffLoop(world, request =>
            {
                if (plans.TryGetValue(request.Scene, out var known) && !request.Replan)
                {
                    return Task.FromResult(new PlanDelivery(known));
                }

                var level = world.Store.GetInt(Keys.CurrentLevel);
                var largest = lost.Contains(request.Scene);
                var asked = (settings ?? PlannerSettings.Default) with { FirstPressFrame = request.FirstPressFrame };
                return planOffLoop(() =>
                {
                    // Only the planner's own worlds are touched here; the log and the cache wait for the frame loop.
                    var (plan, how, took) = Plan(request.Scene, seed, level, asked, largest);
                    return new PlanDelivery(plan, shown =>
                    {
                        Report(shown, request.Scene, plan, how, $" in {took.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture)} ms off the frame loop");
                        if (request.FirstPressFrame == 0 || !plans.ContainsKey(request.Scene))
                        {
                            plans[request.Scene] = plan;
                        }

                        return plan;
                    });
                });
            });
        }
        else
        {
            bot = AutoplayBot.Attach(world, scene =>
            {
                if (plans.TryGetValue(scene, out var known))
                {
                    return known;
                }

                var (plan, how, took) = Plan(scene, seed, world.Store.GetInt(Keys.CurrentLevel), settings, lost.Contains(scene));

                // The planning time is wall-clock time: only a host with a real clock reports it, so headless traces stay repeatable.
                Report(world, scene, plan, how, world.Time.RealClock is null ? "" : $" in {took.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture)} ms");
                plans[scene] = plan;
                return plan;
            });
        }

        bot.LeaveAfterSeconds = leavePanels ? PanelPatienceSeconds : null;
        bot.RunEnded += (scene, won) =>
        {
            if (!won && lost.Add(scene))
            {
                plans.Remove(scene);
            }
        };
        return bot;
    }

    /// <summary>
    /// Puts the bot into the game's world before its first scene loads, with its plans from <paramref name="plans"/>:
    /// as each level scene loads it asks for that scene's plan and for the scenes of the next
    /// <paramref name="ahead"/> levels, so that they are made while this one plays; at once it asks for the level the
    /// save stands at. With <paramref name="offLoop"/> the player waits at the start for a plan not yet made while
    /// the window keeps drawing; without it the frame the scene loads in waits for it, so a headless run goes
    /// exactly the same every time (a plan is the same however and whenever it is made).
    /// </summary>
    public static AutoplayBot Attach(World world, ILevelPlans plans, bool offLoop, bool leavePanels = true, int ahead = 2)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(plans);
        var shown = new Dictionary<int, AutoplayPlan?>();
        var lost = new HashSet<int>();

        void Ahead(int level)
        {
            for (var next = level + 1; next <= level + ahead; next++)
            {
                var scene = LevelScenes.SceneForLevel(next, world.SceneCount);
                if (!lost.Contains(scene))
                {
                    _ = plans.Plan(new PlanAsk(scene, next));
                }
            }
        }

        var now = Math.Max(1, world.Store.GetInt(Keys.CurrentLevel));
        _ = plans.Plan(new PlanAsk(LevelScenes.SceneForLevel(now, world.SceneCount), now));
        Ahead(now);

        AutoplayBot bot;
        if (offLoop)
        {
            bot = AutoplayBot.AttachPlanningOffLoop(world, request =>
            {
                if (shown.TryGetValue(request.Scene, out var known) && !request.Replan)
                {
                    return Task.FromResult(new PlanDelivery(known));
                }

                var level = world.Store.GetInt(Keys.CurrentLevel);
                var ask = new PlanAsk(request.Scene, level, request.FirstPressFrame, lost.Contains(request.Scene));
                var task = plans.Plan(ask);
                Ahead(level);
                return task.ContinueWith(
                    done =>
                    {
                        var planned = done.Result;
                        return new PlanDelivery(planned.Plan, game =>
                        {
                            Report(game, request.Scene, planned.Plan, planned.How, $" in {Milliseconds(planned.Took)} ms off the frame loop");
                            if (request.FirstPressFrame == 0 || !shown.ContainsKey(request.Scene))
                            {
                                shown[request.Scene] = planned.Plan;
                            }

                            return planned.Plan;
                        });
                    },
                    CancellationToken.None,
                    TaskContinuationOptions.ExecuteSynchronously,
                    TaskScheduler.Default);
            });
        }
        else
        {
            bot = AutoplayBot.Attach(world, scene =>
            {
                if (shown.TryGetValue(scene, out var known))
                {
                    return known;
                }

                var level = world.Store.GetInt(Keys.CurrentLevel);
                var task = plans.Plan(new PlanAsk(scene, level, 0, lost.Contains(scene)));
                Ahead(level);
                var planned = task.GetAwaiter().GetResult();

                // The planning time is wall-clock time: only a host with a real clock reports it, so headless traces stay repeatable.
                Report(world, scene, planned.Plan, planned.How, world.Time.RealClock is null ? "" : $" in {Milliseconds(planned.Took)} ms");
                shown[scene] = planned.Plan;
                return planned.Plan;
            });
        }

        bot.LeaveAfterSeconds = leavePanels ? PanelPatienceSeconds : null;
        bot.RunEnded += (scene, won) =>
        {
            if (!won && lost.Add(scene))
            {
                shown.Remove(scene);
            }
        };
        return bot;
    }

    /// <summary>Plans one level as the autoplay asks for it, on worlds of its own (any thread).</summary>
    internal static LevelPlan PlanLevel(PlanAsk ask, int seed, PlannerSettings settings)
    {
        var (plan, how, took) = Plan(ask.Scene, seed, ask.Level, settings with { FirstPressFrame = ask.FirstPressFrame }, ask.LargestMargin);
        return new LevelPlan(plan, how, took);
    }

    private static string Milliseconds(TimeSpan t) => t.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>Plans a scene on worlds of its own: the fastest plan that stands <see cref="ComfortFrames"/>, or after a loss the one of the largest margin.</summary>
    private static (AutoplayPlan? Plan, string How, TimeSpan Took) Plan(int scene, int seed, int level, PlannerSettings? settings, bool largestMargin)
    {
        var clock = Stopwatch.StartNew();
        using var planner = LevelPlanner.ForScene(scene, seed, level, settings);
        AutoplayPlan? plan = null;
        string how;
        try
        {
            if (largestMargin)
            {
                var margin = planner.FindLargestMargin();
                plan = margin.Plan ?? margin.Fastest.Plan;
                how = margin.Plan is null ? Describe(margin.Fastest) : $"standing ±{margin.Frames} frames";
            }
            else
            {
                var outcome = planner.FindWithMargin(ComfortFrames);
                if (!outcome.Won)
                {
                    outcome = planner.FindFastest();
                }

                plan = outcome.Won ? outcome.Plan : null;
                how = Describe(outcome);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The shown game goes on without the bot rather than fall with it.
            how = $"planning failed ({e.GetType().Name}: {e.Message})";
        }

        return (plan, how, clock.Elapsed);
    }

    private static void Report(World world, int scene, AutoplayPlan? plan, string how, string took)
    {
        if (plan is null)
        {
            world.Log.Warning($"Autoplay: scene {scene} cannot be planned{took}: {how}.");
        }
        else
        {
            world.Log.Info($"Autoplay: scene {scene} planned{took}, {how}: {plan}.");
        }
    }

    private static string Describe(PlanOutcome outcome) =>
        outcome.Won
            ? $"finish at {outcome.Run!.FinishSeconds.ToString("0.00", CultureInfo.InvariantCulture)} s, standing ±{outcome.ShiftFrames} frames"
            : outcome.Failure ?? "no plan";
}
