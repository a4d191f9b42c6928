using System.Diagnostics;
using Zelquin.Engine;
using Zelquin.Game;
using Zelquin.Tools.Autoplay;

namespace Zelquin.Bench;

/// <summary>
/// Headless frame cost of every level: each level is planned (on every core), every level is played twice by its plan
/// to warm up (and the runtime given a moment to finish optimising what runs hot), then each is played twice more in a
/// headless world from the scene's load to a second after the end of the road, timed frame by frame on one thread
/// (the quieter of the two runs kept).
/// A level is judged by its run: the frames from a second after the first press, once the closed chest has put its
/// coins away (they lie in it, simulated, for the level's first 2 s), to the frame before the finish (which turns
/// the road's colliders on for the chest's coins). The whole play's median is kept too, but it says more about a
/// level's length than its weight: the first 2 s and the time from the finish to a second after the end of the road
/// cost several times a running frame, and on a short level they are more than half of the frames.
/// The heaviest level is the one whose run's median frame costs most.
/// </summary>
internal static class HeadlessBench
{
    public static HeadlessResult Run(BenchContext context)
    {
        _ = context;
        var plans = PlanAll();
        var result = new HeadlessResult();
        WarmUp(plans);
        for (var level = 1; level <= GameScenes.LevelCount; level++)
        {
            var plan = plans[level];
            // Timed twice, the quieter run kept: a shared machine's hiccups should not make a level look heavy.
            var times = new List<double>();
            var (won, length, run) = Play(level, plan, times);
            var again = new List<double>();
            var (_, _, runAgain) = Play(level, plan, again);
            if (Summary.Of(again.GetRange(runAgain.Start.Value, runAgain.End.Value - runAgain.Start.Value)).Median <
                Summary.Of(times.GetRange(run.Start.Value, run.End.Value - run.Start.Value)).Median)
            {
                (times, run) = (again, runAgain);
            }

            var running = Summary.Of(times.GetRange(run.Start.Value, run.End.Value - run.Start.Value));
            var whole = Summary.Of(times);
            result.Levels.Add(new HeadlessResult.Level(level, Math.Round(length, 1), times.Count, Math.Round(running.Median, 1), Math.Round(running.P95, 1), Math.Round(running.Worst, 1), won,
                run.End.Value - run.Start.Value, Math.Round(whole.Median, 1), Math.Round(whole.P95, 1), Math.Round(whole.Worst, 1)));
            Console.WriteLine($"level {level,2}: run of {run.End.Value - run.Start.Value,5} frames: median {running.Median,6:0.0} µs, p95 {running.P95,6:0.0} µs, worst {running.Worst,7:0.0} µs; whole play of {times.Count,5} frames: median {whole.Median,6:0.0} µs, p95 {whole.P95,6:0.0} µs, worst {whole.Worst,7:0.0} µs{(won ? "" : " (the plan lost)")}");
        }

        result.Heaviest = result.Levels.MaxBy(l => l.MedianMicroseconds)!.Number;
        Console.WriteLine($"heaviest headless level: {result.Heaviest}");
        return result;
    }

    /// <summary>Plays every level twice, clears away the garbage, and waits a moment for the runtime's background
    /// optimisation to catch up, so the first level timed is timed like the last.</summary>
    public static void WarmUp(Dictionary<int, AutoplayPlan> plans)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            for (var level = 1; level <= GameScenes.LevelCount; level++)
            {
                Play(level, plans[level], null);
            }
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        Thread.Sleep(1000);
    }

    /// <summary>The plan of every level, made side by side; a level that cannot be planned is played holding throughout.</summary>
    public static Dictionary<int, AutoplayPlan> PlanAll()
    {
        var plans = new Dictionary<int, AutoplayPlan>();
        Parallel.For(1, GameScenes.LevelCount + 1, level =>
        {
            var outcome = LevelPlanner.ForScene(level, 1, level).FindWithMargin(Autoplay.ComfortFrames);
            if (!outcome.Won)
            {
                outcome = LevelPlanner.ForScene(level, 1, level).FindFastest();
            }

            lock (plans)
            {
                plans[level] = outcome.Plan ?? new AutoplayPlan([0]);
            }
        });
        return plans;
    }

    /// <summary>Plays a level by its plan; with <paramref name="times"/> each frame's cost in µs is noted (the load
    /// frame left out), and the run's frames are the range returned (see the class).</summary>
    public static (bool Won, float RoadLength, Range Run) Play(int level, AutoplayPlan plan, List<double>? times, Action<World, int>? eachFrame = null)
    {
        var platform = Platform.InMemory();
        platform.Store.SetInt(Keys.CurrentLevel, level);
        platform.Store.SetString(Keys.CharType, "NormalChar");
        using var world = GameWorld.Create(platform);
        AutoplayBot.Attach(world, scene => scene == level ? plan : null);
        var complete = -1;
        var finish = -1;
        var died = false;
        world.Trace.Recorded += e =>
        {
            if (e.Name == "pathComplete" && complete < 0)
            {
                complete = (int)e.Frame;
            }

            if (e.Name == "finish" && finish < 0)
            {
                finish = (int)e.Frame;
            }

            died |= e.Name == "death";
        };
        world.LoadScene(level);
        SceneObject? coins = null;
        var coinsPutAway = -1;
        var limit = 60 * 240;
        var frame = 0;
        for (; frame < limit; frame++)
        {
            var start = Stopwatch.GetTimestamp();
            world.Tick(1f / 60f);
            var cost = Stopwatch.GetElapsedTime(start).TotalMicroseconds;

            // The load frame is not a frame of play.
            if (frame > 0)
            {
                times?.Add(cost);
                eachFrame?.Invoke(world, frame);
            }
            else
            {
                coins = world.FindByName("Coins");
            }

            if (coinsPutAway < 0 && coins is { ActiveInHierarchy: false })
            {
                coinsPutAway = frame;
            }

            if (died || (complete >= 0 && world.Time.FrameCount >= complete + 60))
            {
                break;
            }
        }

        using var scope = world.Enter();
        var length = world.FindByName("Level Path")?.GetComponent<PathCreator>()?.Path.Length ?? 0f;

        // Frame numbers: the trace counts the load frame as 1; the times leave it out, so frame f is times[f - 2].
        var count = times?.Count ?? 0;
        var firstPress = 2 + plan.Switches.FirstOrDefault();
        var from = Math.Max(firstPress + 60, coinsPutAway + 2) - 2;
        var to = (finish >= 0 ? finish : frame + 1) - 2;
        from = Math.Clamp(from, 0, count);
        to = Math.Clamp(to, from, count);
        return (complete >= 0 && !died, length, from..to);
    }
}
