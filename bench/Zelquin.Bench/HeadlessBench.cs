namespace Zelquin.Bench;

using System.Diagnostics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Paths;
using Zelquin.Engine.Platform;
using Zelquin.Game.Core;
using Zelquin.Game.Rewards;
using Zelquin.Game.Scenes;
using Zelquin.Tools.Autoplay;

/// <summary>
/// Headless frame cost of every level: each level is planned (on every core), every level is played twice by its plan
/// to warm up (and the runtime given a moment to finish optimising what runs hot), then all the levels are played in
/// rounds (five, two with --quick), one after another in each round, in a headless world from the scene's load to a
/// second after the end of the road, timed frame by frame on one thread; a level's figures are the medians of its
/// rounds', and the spread of its rounds' medians is kept beside them.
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
        var plans = PlanAll();
        var result = new HeadlessResult();
        WarmUp(plans);

        // Rounds over all the levels, one level after another in each: a drift of the machine's speed then falls on
        // every level alike instead of posing as one level's cost, and the spread of a level's rounds shows the noise.
        var rounds = context.Quick ? 2 : 5;
        var runs = new List<(Summary Run, Summary Whole, int RunFrames, int Frames, float Length, bool Won)>[GameScenes.LevelCount + 1];
        for (var round = 0; round < rounds; round++)
        {
            for (var level = 1; level <= GameScenes.LevelCount; level++)
            {
                var times = new List<double>();
                var (won, length, run) = Play(level, plans[level], times);
                (runs[level] ??= new()).Add((Summary.Of(times.GetRange(run.Start.Value, run.End.Value - run.Start.Value)), Summary.Of(times),
                    run.End.Value - run.Start.Value, times.Count, length, won));
            }

            Console.WriteLine($"headless: round {round + 1} of {rounds} over the {GameScenes.LevelCount} levels done");
        }

        for (var level = 1; level <= GameScenes.LevelCount; level++)
        {
            var all = runs[level];
            double Median(Func<(Summary Run, Summary Whole, int RunFrames, int Frames, float Length, bool Won), double> f) => Math.Round(Summary.Of(all.Select(f)).Median, 1);
            var medians = all.Select(r => r.Run.Median).ToList();
            var first = all[0];
            result.Levels.Add(new HeadlessResult.Level(level, Math.Round(first.Length, 1), first.Frames, Median(r => r.Run.Median), Median(r => r.Run.P95),
                Math.Round(all.Max(r => r.Run.Worst), 1), all.All(r => r.Won), first.RunFrames, Median(r => r.Whole.Median), Median(r => r.Whole.P95),
                Math.Round(all.Max(r => r.Whole.Worst), 1), rounds, Math.Round(medians.Min(), 1), Math.Round(medians.Max(), 1)));
            var l = result.Levels[^1];
            Console.WriteLine($"level {level,2}: run of {l.RunFrames,5} frames: median {l.MedianMicroseconds,6:0.0} µs (rounds {l.LowestMedianMicroseconds:0.0} to {l.HighestMedianMicroseconds:0.0}), p95 {l.P95Microseconds,6:0.0} µs, worst {l.WorstMicroseconds,7:0.0} µs; whole play of {l.Frames,5} frames: median {l.PlayMedianMicroseconds,6:0.0} µs{(l.Won ? "" : " (the plan lost)")}");
        }

        result.Heaviest = result.Levels.MaxBy(l => l.MedianMicroseconds)!.Number;
        Console.WriteLine($"heaviest headless level: {result.Heaviest}");
        Planning(context, result);
        return result;
    }

    /// <summary>
    /// The planner's figures, whole processes as a player starts them: a headless autoplay of 240 s of game time from
    /// a fresh data folder (it plans the coming levels ahead, side by side, while one plays) and the levels check.
    /// </summary>
    private static void Planning(BenchContext context, HeadlessResult result)
    {
        const double GameSeconds = 240;
        var runs = context.Quick ? 1 : 3;
        var autoplay = new List<double>();
        var checks = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var data = BenchContext.TempFolder("autoplay");
            try
            {
                var run = BenchContext.Run(context.GameProgram, ["--headless", "--autoplay", "--seconds", "240", "--data-dir", data]);
                if (run.ExitCode != 0)
                {
                    throw new InvalidOperationException($"the headless autoplay failed (exit {run.ExitCode}): {run.Output}");
                }

                autoplay.Add(run.Wall.TotalSeconds);
            }
            finally
            {
                Directory.Delete(data, true);
            }

            if (i == 0 || !context.Quick)
            {
                var check = BenchContext.Run(context.GameProgram, ["levels", "check"]);
                if (check.ExitCode != 0)
                {
                    throw new InvalidOperationException($"the levels check failed (exit {check.ExitCode}): {check.Output}");
                }

                checks.Add(check.Wall.TotalSeconds);
            }
        }

        result.AutoplayGameSeconds = GameSeconds;
        result.AutoplayWallSeconds = Summary.Of(autoplay);
        result.LevelsCheckWallSeconds = Summary.Of(checks);
        Console.WriteLine($"headless autoplay of {GameSeconds:0} s: {result.AutoplayWallSeconds.Median:0.00} s of wall time (median of {runs}; {GameSeconds / result.AutoplayWallSeconds.Median:0} × real time); levels check: {result.LevelsCheckWallSeconds.Median:0.0} s");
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
