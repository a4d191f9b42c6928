namespace Zelquin.Bench;

using System.Diagnostics;
using System.Globalization;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Game.Core;
using Zelquin.Game.Scenes;
using Zelquin.Tools.Autoplay;

/// <summary>
/// Memory: the managed bytes each frame of a level allocates on the game's thread and the collections meanwhile,
/// for every level played by its plan (a warm-up run first) in a fresh world, on one thread while no other thread
/// of the process allocates, with nobody listening to the trace: the load frame, the whole play, and the steady
/// frames of the run (from a second after the first press to the finish), where the bar is exactly 0 bytes (a
/// steady frame in which a collection ran is left out and counted). Then the real program plays itself headless
/// for 15 minutes of game time while its resident memory is sampled.
/// </summary>
internal static class MemoryBench
{
    public static MemoryResult Run(BenchContext context)
    {
        var result = new MemoryResult();
        var plans = HeadlessBench.PlanAll();
        HeadlessBench.WarmUp(plans);
        for (var level = 1; level <= GameScenes.LevelCount; level++)
        {
            var figures = Measure(level, plans[level]);
            result.Levels.Add(figures);
            Console.WriteLine($"level {level,2}: load {figures.LoadBytes / 1024.0,8:0} KiB, play {figures.PlayBytes / 1024.0,7:0} KiB, steady frames {figures.SteadyFrames,5} allocating {figures.SteadyBytes} bytes ({figures.FramesThatAllocated} frames allocated), collections {figures.Gen0}/{figures.Gen1}/{figures.Gen2}{(figures.FramesWithCollection > 0 ? $", {figures.FramesWithCollection} steady frames with a collection left out" : "")}");
        }

        var seconds = context.Quick ? 120 : 900;
        Autoplay(context, seconds, result);
        Console.WriteLine($"autoplay of {seconds} s of game time: peak {result.AutoplayPeakMegabytes:0} MB resident, {result.AutoplayWallSeconds:0} s of wall time");
        return result;
    }

    private static MemoryResult.Level Measure(int level, AutoplayPlan plan)
    {
        var platform = Platform.InMemory();
        platform.Store.SetInt(Keys.CurrentLevel, level);
        platform.Store.SetString(Keys.CharType, "NormalChar");
        using var world = GameWorld.Create(platform);

        // Nothing listens to the trace (a listened event is an object handed to each listener), so the run is
        // followed by its flags, read between frames, and driven by a component that plays the plan as the
        // autoplay does.
        var driver = PlanDriver.Attach(world, level, plan);
        long finish = -1, complete = -1, loaded = -1;
        var died = false;
        world.LoadScene(level);
        var bytes = new long[60 * 240];
        var collected = new bool[bytes.Length];
        var gc = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        var frames = 0;
        for (; frames < bytes.Length; frames++)
        {
            var collections = GC.CollectionCount(0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Tick(1f / 60f);
            bytes[frames] = GC.GetAllocatedBytesForCurrentThread() - before;
            collected[frames] = GC.CollectionCount(0) != collections;

            // The frame numbers are the ones the trace would give these moments.
            var frame = world.Time.FrameCount;
            var run = RunState.Of(world);
            if (loaded < 0 && world.ActiveSceneIndex == level)
            {
                loaded = frame;
            }

            if (finish < 0 && run.levelOver)
            {
                finish = frame;
            }

            if (complete < 0 && driver.Player is { pathCompleted: true })
            {
                complete = frame;
            }

            died |= run.GameOver;
            if (died || (complete >= 0 && frame >= complete + 60))
            {
                frames++;
                break;
            }
        }

        var firstPress = loaded + 1 + plan.Switches.FirstOrDefault();
        var steadyFrom = (int)(firstPress + 60 - 1);
        var steadyTo = (int)((finish >= 0 ? finish : frames) - 2);
        long steady = 0;
        var allocating = 0;
        var steadyFrames = 0;
        var skipped = 0;
        for (var f = Math.Max(1, steadyFrom); f <= Math.Min(steadyTo, frames - 1); f++)
        {
            // A collection during the frame retires the thread's allocation block, whose unused rest is then counted
            // as allocated: such a frame's count says nothing, so it is left out and reported.
            if (collected[f])
            {
                skipped++;
                continue;
            }

            steady += bytes[f];
            allocating += bytes[f] > 0 ? 1 : 0;
            steadyFrames++;
        }

        return new MemoryResult.Level(
            level,
            steadyFrames,
            steady,
            allocating,
            bytes[0],
            bytes.Skip(1).Take(frames - 1).Sum(),
            GC.CollectionCount(0) - gc[0],
            GC.CollectionCount(1) - gc[1],
            GC.CollectionCount(2) - gc[2],
            skipped);
    }

    /// <summary>
    /// Holds and releases a level's touch by its plan from the scene's first frame, exactly as the autoplay drives it
    /// (on an object kept across loads, made before the scene, so it runs first in every frame), and lets go when
    /// the run ends. Unlike the autoplay it does not listen to the trace: it sees the end of the run by its flags.
    /// </summary>
    private sealed class PlanDriver : Component
    {
        private AutoplayPlan? plan;
        private int level;
        private CanvasControl? canvas;
        private double elapsed;
        private bool firstFrame;
        private bool driving;

        /// <summary>The level's player, once the level has loaded.</summary>
        public PathFollower? Player { get; private set; }

        public static PlanDriver Attach(World world, int level, AutoplayPlan plan)
        {
            var obj = world.CreateObject("Plan driver");
            world.KeepAcrossLoads(obj);
            var driver = obj.AddComponent<PlanDriver>();
            driver.plan = plan;
            driver.level = level;
            world.SceneLoaded += driver.OnSceneLoaded;
            return driver;
        }

        protected override void OnFrame()
        {
            if (!driving)
            {
                return;
            }

            if (Player!.pathCompleted || RunState.Of(World).GameOver)
            {
                driving = false;
                canvas!.OnTouchDetected(false);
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

            canvas!.OnTouchDetected(plan!.IsHeldAt(elapsed));
        }

        private void OnSceneLoaded(int index)
        {
            canvas = World.FindComponent<CanvasControl>();
            Player = World.FindComponent<PathFollower>();
            driving = index == level && canvas is not null && Player is not null;
            elapsed = 0;
            firstFrame = true;
        }
    }

    /// <summary>The real program playing itself headless; its resident memory is read from /proc while it runs.</summary>
    private static void Autoplay(BenchContext context, int seconds, MemoryResult result)
    {
        var data = BenchContext.TempFolder("autoplay");
        try
        {
            var info = new ProcessStartInfo(context.GameProgram) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "--headless", "--autoplay", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--data-dir", data })
            {
                info.ArgumentList.Add(a);
            }

            var clock = Stopwatch.StartNew();
            using var process = Process.Start(info)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            var peak = 0.0;
            while (!process.WaitForExit(250))
            {
                if (Read(process.Id) is (double rss, double hwm))
                {
                    peak = Math.Max(peak, hwm);
                    result.AutoplaySamples.Add([Math.Round(clock.Elapsed.TotalSeconds, 2), Math.Round(rss, 1)]);
                }
            }

            process.WaitForExit();
            _ = output.Result + errors.Result;
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException($"the autoplay run failed (exit {process.ExitCode}): {errors.Result}");
            }

            result.AutoplayPeakMegabytes = Math.Round(peak, 1);
            result.AutoplayGameSeconds = seconds;
            result.AutoplayWallSeconds = Math.Round(clock.Elapsed.TotalSeconds, 1);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>Resident and peak resident memory of a process in MB, or null where /proc cannot tell.</summary>
    private static (double Rss, double Peak)? Read(int pid)
    {
        try
        {
            double? rss = null, hwm = null;
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                {
                    rss = Kilobytes(line) / 1024.0;
                }
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    hwm = Kilobytes(line) / 1024.0;
                }
            }

            return rss is double r && hwm is double h ? (r, h) : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static double Kilobytes(string line) =>
        double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
}
