using System.Diagnostics;
using System.Globalization;
using Zelquin.Engine;
using Zelquin.Game;

namespace Zelquin.Bench;

/// <summary>
/// Memory: the managed bytes each frame of a level allocates on the game's thread and the collections meanwhile,
/// for every level played by its plan (a warm-up run first): the load frame, the whole play, and the steady frames
/// of the run (from a second after the first press to the finish), where the bar is exactly 0 bytes. Then the real
/// program plays itself headless for 15 minutes of game time while its resident memory is sampled.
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
            Console.WriteLine($"level {level,2}: load {figures.LoadBytes / 1024.0,8:0} KiB, play {figures.PlayBytes / 1024.0,7:0} KiB, steady frames {figures.SteadyFrames,5} allocating {figures.SteadyBytes} bytes ({figures.FramesThatAllocated} frames allocated), collections {figures.Gen0}/{figures.Gen1}/{figures.Gen2}");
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
        AutoplayBot.Attach(world, scene => scene == level ? plan : null);
        long finish = -1, complete = -1, loaded = -1;
        var died = false;
        world.Trace.Recorded += e =>
        {
            switch (e.Name)
            {
                case "scene" when loaded < 0:
                    loaded = e.Frame;
                    break;
                case "finish" when finish < 0:
                    finish = e.Frame;
                    break;
                case "pathComplete" when complete < 0:
                    complete = e.Frame;
                    break;
                case "death":
                    died = true;
                    break;
            }
        };
        world.LoadScene(level);
        var bytes = new long[60 * 240];
        var gc = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        var frames = 0;
        for (; frames < bytes.Length; frames++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            world.Tick(1f / 60f);
            bytes[frames] = GC.GetAllocatedBytesForCurrentThread() - before;
            if (died || (complete >= 0 && world.Time.FrameCount >= complete + 60))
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
        for (var f = Math.Max(1, steadyFrom); f <= Math.Min(steadyTo, frames - 1); f++)
        {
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
            GC.CollectionCount(2) - gc[2]);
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
