using System.Diagnostics;
using Zelquin.Engine;
using Zelquin.Game;

namespace Zelquin.Bench;

/// <summary>
/// Headless frame cost of every level: each level is planned (on every core), every level is played twice by its plan
/// to warm up (and the runtime given a moment to finish optimising what runs hot), then each is played twice more in a
/// headless world from the scene's load to a second after the end of the road, timed frame by frame on one thread
/// (the quieter of the two runs kept).
/// The heaviest level is the one whose median frame costs most.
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
            var (won, length) = Play(level, plan, times);
            var again = new List<double>();
            Play(level, plan, again);
            if (Summary.Of(again).Median < Summary.Of(times).Median)
            {
                times = again;
            }

            var summary = Summary.Of(times);
            result.Levels.Add(new HeadlessResult.Level(level, Math.Round(length, 1), times.Count, Math.Round(summary.Median, 1), Math.Round(summary.P95, 1), Math.Round(summary.Worst, 1), won));
            Console.WriteLine($"level {level,2}: {times.Count,5} frames, median {summary.Median,6:0.0} µs, p95 {summary.P95,6:0.0} µs, worst {summary.Worst,7:0.0} µs{(won ? "" : " (the plan lost)")}");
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

    /// <summary>Plays a level by its plan; with <paramref name="times"/> each frame's cost in µs is noted.</summary>
    public static (bool Won, float RoadLength) Play(int level, AutoplayPlan plan, List<double>? times, Action<World, int>? eachFrame = null)
    {
        var platform = Platform.InMemory();
        platform.Store.SetInt(Keys.CurrentLevel, level);
        platform.Store.SetString(Keys.CharType, "NormalChar");
        using var world = GameWorld.Create(platform);
        AutoplayBot.Attach(world, scene => scene == level ? plan : null);
        var complete = -1;
        var died = false;
        world.Trace.Recorded += e =>
        {
            if (e.Name == "pathComplete" && complete < 0)
            {
                complete = (int)e.Frame;
            }

            died |= e.Name == "death";
        };
        world.LoadScene(level);
        var limit = 60 * 240;
        for (var frame = 0; frame < limit; frame++)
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

            if (died || (complete >= 0 && world.Time.FrameCount >= complete + 60))
            {
                break;
            }
        }

        using var scope = world.Enter();
        var length = world.FindByName("Level Path")?.GetComponent<PathCreator>()?.Path.Length ?? 0f;
        return (complete >= 0 && !died, length);
    }
}
