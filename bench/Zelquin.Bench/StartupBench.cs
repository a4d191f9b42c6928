/*
 * Launches the game and a comparison program as separate processes and turns the reports they
 * write into start-up figures. Run takes the headless starts first and then, given a display,
 * alternates window starts of the two programs. Once and Yardstick each launch one process,
 * passing the report's path in an environment variable, and subtract a timestamp taken before the
 * launch from one in the report. A non-zero exit code or a missing report throws and ends the
 * measurement. MedianPhases merges the phase lists of the runs into one.
 */
namespace Zelquin.Bench;

using System.Diagnostics;
using System.Text.Json;

/// <summary>
/// Start-up: the game and the yardstick started in turn as whole processes (a warm-up each first), each timed from
/// just before the bench starts it to its first frame on screen (both read the system's monotonic clock) and to its
/// exit; the ratio is taken run by run, so a machine whose speed drifts still compares fairly. The game's own
/// report gives the breakdown of its start. The headless start is timed the same way to the end of its first
/// level step.
/// </summary>
internal static class StartupBench
{
    /// <summary>A moment of level 1: three steps, the first two of which boot and load the level.</summary>
    private const string Moment = "0.05";

    public static StartupResult Run(BenchContext context)
    {
        // Both counts are odd, so the nearest-rank median is the middle run: the 2nd of 3 or the
        // 5th of 9 in sorted order.
        var runs = context.Quick ? 3 : 9;
        var result = new StartupResult { Runs = runs };
        var data = BenchContext.TempFolder("startup");
        try
        {
            var headless = new List<(double FirstStep, double Wall, double Peak)>();
            // The result is dropped, so the warm-up does not enter the figures. Every game start
            // here shares the one data folder, so later runs find what earlier ones left in it.
            Once(context, data, headless: true);
            for (var i = 0; i < runs; i++)
            {
                headless.Add(Once(context, data, headless: true));
            }

            result.HeadlessFirstStep = Summary.Of(headless.Select(h => h.FirstStep));
            result.HeadlessWall = Summary.Of(headless.Select(h => h.Wall));
            Console.WriteLine($"headless start to the first level step: median {result.HeadlessFirstStep.Median:0} ms; whole process {result.HeadlessWall.Median:0} ms");

            // Returning here keeps the headless figures already set, and the finally block still
            // removes the folder.
            if (!context.HasDisplay)
            {
                result.Skipped = "no display: the window start was not measured";
                return result;
            }

            var game = new List<(double FirstFrame, double Wall, double Peak)>();
            var yard = new List<(double FirstFrame, double Wall, double Peak)>();
            var phases = new List<List<StartupResult.Phase>>();
            Once(context, data, headless: false);
            Yardstick(context);
            for (var i = 0; i < runs; i++)
            {
                game.Add(Once(context, data, headless: false, phases));
                yard.Add(Yardstick(context));
            }

            result.GameFirstFrame = Summary.Of(game.Select(g => g.FirstFrame));
            result.YardstickFirstFrame = Summary.Of(yard.Select(y => y.FirstFrame));
            // Zip pairs run i of the game with run i of the yardstick, so both lists must be
            // filled in step. Game 300, 400, 500 ms against yardstick 200, 400, 250 ms gives
            // ratios 1.5, 1.0, 2.0 and a median of 1.5, while dividing the medians would give 400
            // / 250 = 1.6.
            result.FirstFrameRatio = Summary.Of(game.Zip(yard, (g, y) => g.FirstFrame / y.FirstFrame)).Median;
            result.GameWall = Summary.Of(game.Select(g => g.Wall));
            result.YardstickWall = Summary.Of(yard.Select(y => y.Wall));
            result.WallRatio = Summary.Of(game.Zip(yard, (g, y) => g.Wall / y.Wall)).Median;
            result.GamePeakMegabytes = Summary.Of(game.Select(g => g.Peak));
            result.YardstickPeakMegabytes = Summary.Of(yard.Select(y => y.Peak));
            result.Phases = MedianPhases(phases);
            Console.WriteLine($"window start to the first frame: game median {result.GameFirstFrame.Median:0} ms, yardstick {result.YardstickFirstFrame.Median:0} ms, ratio {result.FirstFrameRatio:0.00}; whole process {result.GameWall.Median:0} ms against {result.YardstickWall.Median:0} ms, ratio {result.WallRatio:0.00}; peak memory {result.GamePeakMegabytes.Median:0} MB against {result.YardstickPeakMegabytes.Median:0} MB");
            return result;
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static (double FirstFrame, double Wall, double Peak) Once(BenchContext context, string data, bool headless, List<List<StartupResult.Phase>>? phases = null)
    {
        var report = Path.Combine(data, "startup.json");
        // A report left by the previous run would pass the existence check below and be read as
        // this run's.
        File.Delete(report);
        List<string> args = headless ? ["--headless"] : [];
        args.AddRange(["--data-dir", data, "--seconds", Moment]);
        var launched = Stopwatch.GetTimestamp();
        var run = BenchContext.Run(context.GameProgram, args, new Dictionary<string, string> { ["ZELQUIN_STARTUP_REPORT"] = report });
        if (run.ExitCode != 0 || !File.Exists(report))
        {
            throw new InvalidOperationException($"the game's start failed (exit {run.ExitCode}): {run.Output}");
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var frequency = doc.RootElement.GetProperty("timestampFrequency").GetDouble();
        var list = doc.RootElement.GetProperty("phases").EnumerateArray().ToList();
        // A start is expected to report one of these two names, according to its mode. If a name
        // occurs more than once the latest entry counts, and if neither occurs Last throws.
        var moment = list.Last(p => p.GetProperty("name").GetString() is "first frame on screen" or "first level step");
        // Timestamp ticks become milliseconds: at a frequency of 1,000,000,000, a difference of
        // 250,000,000 ticks is 250 ms.
        var shown = (moment.GetProperty("endTimestamp").GetInt64() - launched) * 1000.0 / frequency;
        // Only the measured window starts pass a list; for the headless starts and the warm-up it
        // is null and nothing is collected.
        phases?.Add(list.Select(p => new StartupResult.Phase(
            p.GetProperty("name").GetString()!,
            p.GetProperty("thread").GetString()!,
            p.GetProperty("startMs").GetDouble(),
            p.GetProperty("endMs").GetDouble())).ToList());
        return (shown, run.Wall.TotalMilliseconds, run.PeakMegabytes);
    }

    private static (double FirstFrame, double Wall, double Peak) Yardstick(BenchContext context)
    {
        // The process id in the name keeps benches running at the same time from sharing a report.
        // It lies outside the data folder, so it is deleted separately once read.
        var report = Path.Combine(Path.GetTempPath(), $"zelquin-yardstick-{Environment.ProcessId}.json");
        File.Delete(report);
        var launched = Stopwatch.GetTimestamp();
        // The bench starts itself with the command that Program checks before it parses any other
        // argument. The Bench prefix is needed because plain Yardstick means this method here.
        var run = BenchContext.Run(BenchContext.BenchProgram, [Bench.Yardstick.StartCommand], new Dictionary<string, string> { ["ZELQUIN_STARTUP_REPORT"] = report });
        if (run.ExitCode != 0 || !File.Exists(report))
        {
            throw new InvalidOperationException($"the yardstick failed (exit {run.ExitCode}): {run.Output}");
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        File.Delete(report);
        var frequency = doc.RootElement.GetProperty("timestampFrequency").GetDouble();
        var shown = (doc.RootElement.GetProperty("shownTimestamp").GetInt64() - launched) * 1000.0 / frequency;
        return (shown, run.Wall.TotalMilliseconds, run.PeakMegabytes);
    }

    /// <summary>Each phase's median start and end over the runs, in the order of the first run.</summary>
    private static List<StartupResult.Phase> MedianPhases(List<List<StartupResult.Phase>> runs)
    {
        if (runs.Count == 0)
        {
            return new();
        }

        return runs[0].Select(first =>
        {
            // Phases are matched by name alone. One missing from the first run is left out, and
            // one missing from a later run gets its median from the runs that have it.
            var same = runs.SelectMany(r => r.Where(p => p.Name == first.Name)).ToList();
            // Start and end medians are taken separately, so they may come from different runs;
            // the thread is the first run's. The list is finally sorted by median end, with ties
            // left in the first run's order.
            return first with
            {
                StartMs = Math.Round(Summary.Of(same.Select(p => p.StartMs)).Median, 1),
                EndMs = Math.Round(Summary.Of(same.Select(p => p.EndMs)).Median, 1),
            };
        }).OrderBy(p => p.EndMs).ToList();
    }
}
