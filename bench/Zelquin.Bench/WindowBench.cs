namespace Zelquin.Bench;

using System.Globalization;
using System.Text.Json;
using System.Text;
using Zelquin.Game.Scenes;
using Zelquin.Tools.Autoplay;

/// <summary>
/// Window frame time: the real program in a window, its every frame noted by its own frame report (the time from
/// one frame's start to the next, and the work before the present), over a scripted play of levels 1 to 3 (each played by its plan,
/// the level-end panels claimed), a scripted play of the heaviest level (the most triangles drawn at its start),
/// and an autoplay of the longest road, planned off the frame loop while the player waits. Beside each, the
/// yardstick draws the same level's meshes with plain Raylib-cs calls from the level's camera.
/// </summary>
internal static class WindowBench
{
    public static WindowResult Run(BenchContext context)
    {
        if (!context.HasDisplay)
        {
            Console.WriteLine("window: skipped, no display");
            return new WindowResult { Skipped = "no display: the window frames were not measured" };
        }

        var levels = Enumerable.Range(1, GameScenes.LevelCount).Select(LevelMeshes.Of).ToList();
        var heaviest = levels.MaxBy(l => l.Triangles)!;
        var longest = levels.MaxBy(l => l.RoadLength)!;
        Console.WriteLine($"heaviest level: {heaviest.Level} ({heaviest.Triangles} triangles drawn at its start); longest road: level {longest.Level} ({longest.RoadLength:0} units)");

        var scripted = new[] { 1, 2, 3, heaviest.Level }.Distinct().ToArray();
        var plans = new Dictionary<int, AutoplayPlan>();
        Parallel.ForEach(scripted, level =>
        {
            var outcome = LevelPlanner.ForScene(level, 1, level).FindWithMargin(Autoplay.ComfortFrames);
            var plan = outcome.Plan ?? throw new InvalidOperationException($"level {level} cannot be planned: {outcome.Failure}");
            lock (plans)
            {
                plans[level] = plan;
            }
        });

        var yardFrames = context.Quick ? 240 : 600;
        var result = new WindowResult();
        var firstThree = Play(context, "levels 1-3, scripted", 1, Script([1, 2, 3], plans, true), autoplay: false);
        result.Scenarios.Add(Finish(firstThree, new[] { 1, 2, 3 }.SelectMany(l => Yardstick.DrawLevel(levels[l - 1], yardFrames / 3).Skip(1)).ToList()));

        var heavyYard = Yardstick.DrawLevel(heaviest, yardFrames).Skip(1).ToList();
        var heavy = Play(context, $"level {heaviest.Level} (heaviest), scripted", heaviest.Level, Script([heaviest.Level], plans, true), autoplay: false);
        result.Scenarios.Add(Finish(heavy, heavyYard));

        // Autoplay: the script only waits for the end of the road and leaves a moment after. Its yardstick is drawn
        // right after it, side by side in time as for the other plays, even when it draws the same level as one before.
        var auto = Play(context, $"level {longest.Level} (longest), autoplay", longest.Level, "until pathComplete 300\nwait 1.5\n", autoplay: true);
        result.Scenarios.Add(Finish(auto, Yardstick.DrawLevel(longest, yardFrames).Skip(1).ToList()));
        return result;
    }

    private static WindowResult.Scenario Finish(WindowResult.Scenario s, List<(double Interval, double Work)> yardstick)
    {
        s.YardstickInterval = Summary.Of(yardstick.Select(y => y.Interval));
        s.YardstickWork = Summary.Of(yardstick.Select(y => y.Work));
        s.Ratio = s.Interval!.Median / s.YardstickInterval.Median;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{s.Name}: collections {s.Collections}, their pauses {s.GcPauseTotalMs:0.0} ms in all, {s.GcPauseWorstMs:0.00} ms at most in a frame ({s.GcPauseWorstPlayMs:0.00} ms in a frame of play); frame time median {s.Interval.Median:0.00} ms, p95 {s.Interval.P95:0.00}, p99 {s.Interval.P99:0.00}, worst {s.Interval.Worst:0.00} (work before the present: median {s.Work!.Median:0.00}); yardstick median {s.YardstickInterval.Median:0.00} ms (work {s.YardstickWork.Median:0.00}); ratio {s.Ratio:0.00}; frames over 50 ms after the first: {s.FramesOver50Ms} of {s.Frames}"));
        return s;
    }

    /// <summary>Plays the game in a window from level <paramref name="level"/> with the script, and reads its frame report.</summary>
    private static WindowResult.Scenario Play(BenchContext context, string name, int level, string script, bool autoplay)
    {
        var data = BenchContext.TempFolder("window");
        try
        {
            var prefs = BenchContext.Run(context.GameProgram, ["prefs", "set", "CurrentLevel", level.ToString(CultureInfo.InvariantCulture), "--data-dir", data]);
            if (prefs.ExitCode != 0)
            {
                throw new InvalidOperationException("prefs set failed: " + prefs.Output);
            }

            File.WriteAllText(Path.Combine(data, "play.txt"), script);
            var report = Path.Combine(data, "frames.json");
            List<string> args = ["--data-dir", data, "--script", Path.Combine(data, "play.txt")];
            if (autoplay)
            {
                args.Add("--autoplay");
            }
            else
            {
                // A scripted play cannot close the interstitial that comes between levels (the autoplay does), and
                // the game stands still under one: with no ads to fill, the levels follow each other.
                args.AddRange(["--ads", "no-fill"]);
            }

            var run = BenchContext.Run(context.GameProgram, args, new Dictionary<string, string> { ["ZELQUIN_FRAME_REPORT"] = report }, TimeSpan.FromMinutes(10));
            if (run.ExitCode != 0 || !File.Exists(report))
            {
                throw new InvalidOperationException($"the play '{name}' failed (exit {run.ExitCode}): {run.Output}");
            }

            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var root = doc.RootElement;
            var count = root.GetProperty("count").GetInt32();
            var interval = root.GetProperty("intervalMs").EnumerateArray().Select(e => e.GetDouble()).ToArray();
            var work = root.GetProperty("workMs").EnumerateArray().Select(e => e.GetDouble()).ToArray();
            var still = root.GetProperty("still").EnumerateArray().Select(e => e.GetBoolean()).ToArray();
            var paused = root.GetProperty("gcPauseMs").EnumerateArray().Select(e => e.GetDouble()).ToArray();
            var collections = root.GetProperty("collections").EnumerateArray().Sum(e => e.GetInt32());
            // A frame lasts from its start to the next frame's: the report's interval i is frame i − 1's length.
            var length = interval.Skip(1).ToArray();
            return new WindowResult.Scenario
            {
                Name = name,
                Frames = count,
                Work = Summary.Of(Enumerable.Range(1, count - 1).Where(i => !still[i]).Select(i => work[i])),
                Interval = Summary.Of(length.Skip(1)),
                FramesOver50Ms = length.Skip(1).Count(v => v > 50),
                StillFrames = still.Count(s => s),
                GcPauseWorstMs = paused.Length == 0 ? 0 : Math.Round(paused.Max(), 2),
                FramesPausedOver5Ms = paused.Count(p => p > 5),
                GcPauseWorstPlayMs = Math.Round(paused.Where((_, i) => !still[i]).DefaultIfEmpty(0).Max(), 2),
                GcPauseTotalMs = Math.Round(paused.Sum(), 1),
                Collections = collections,
                Intervals = length.Select(v => (float)Math.Round(v, 2)).ToList(),
            };
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// A script that plays each level by its plan: it waits for the level's scene, presses and releases on the plan's
    /// frames (frame 0 being the one the scene loaded in), and claims the coins on the level-end panel.
    /// </summary>
    private static string Script(int[] levels, Dictionary<int, AutoplayPlan> plans, bool fromBoot)
    {
        var text = new StringBuilder("# made by the bench: each level played by its plan\n");
        if (fromBoot)
        {
            text.Append("until scene\n");
        }

        for (var n = 0; n < levels.Length; n++)
        {
            text.Append("until scene 30\n");

            // The step after "until" runs before the level's second frame (frame 1).
            var at = 1;
            var switches = plans[levels[n]].Switches;
            for (var i = 0; i < switches.Count; i++)
            {
                var wait = switches[i] - at;
                if (wait > 0)
                {
                    // Half a frame short, so floating-point time lands on the frame meant.
                    text.Append(CultureInfo.InvariantCulture, $"wait {(wait - 0.5) / 60.0:0.#####}\n");
                }

                text.Append(i % 2 == 0 ? "press\n" : "release\n");
                at = Math.Max(at, switches[i]);
            }

            text.Append("until pathComplete 60\nrelease\n");
            text.Append(n == levels.Length - 1 ? "wait 1.5\n" : "until panel GameOverPanel 10\nwait 1\ntap ClaimButton\n");
        }

        return text.ToString();
    }
}
