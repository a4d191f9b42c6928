using System.Diagnostics;
using System.Globalization;
using Zelquin.Engine;

namespace Zelquin.Game;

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
    /// </summary>
    public static AutoplayBot Attach(World world, int seed, bool leavePanels = true, PlannerSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var plans = new Dictionary<int, AutoplayPlan?>();
        var lost = new HashSet<int>();
        var bot = AutoplayBot.Attach(world, scene =>
        {
            if (plans.TryGetValue(scene, out var known))
            {
                return known;
            }

            var clock = Stopwatch.StartNew();
            using var planner = LevelPlanner.ForScene(scene, seed, world.Store.GetInt(Keys.CurrentLevel), settings);
            AutoplayPlan? plan = null;
            string how;
            try
            {
                if (lost.Contains(scene))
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

            // The planning time is wall-clock time: only a host with a real clock reports it, so headless traces stay repeatable.
            var took = world.Time.RealClock is null ? "" : $" in {clock.Elapsed.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture)} ms";
            if (plan is null)
            {
                world.Log.Warning($"Autoplay: scene {scene} cannot be planned{took}: {how}.");
            }
            else
            {
                world.Log.Info($"Autoplay: scene {scene} planned{took}, {how}: {plan}.");
            }

            plans[scene] = plan;
            return plan;
        });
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

    private static string Describe(PlanOutcome outcome) =>
        outcome.Won
            ? $"finish at {outcome.Run!.FinishSeconds.ToString("0.00", CultureInfo.InvariantCulture)} s, standing ±{outcome.ShiftFrames} frames"
            : outcome.Failure ?? "no plan";
}
