namespace Zelquin.Tools.Levels;

using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Zelquin.Game.Scenes;
using Zelquin.Tools.Autoplay;

/// <summary>
/// <c>zelquin levels check</c>: proves every level can be beaten. The levels are the files the game would play:
/// <c>levelNN.json</c> (01 to 30) in the levels folder when there is one (<c>DIR/levels</c> under the data folder
/// given with <c>--data-dir</c>), else the levels shipped with the game. Each is loaded headless, a winning schedule
/// is searched for and played for real, and the level's margin is measured; one line a level is printed. The exit
/// code is 1 when any level fails to load or cannot be beaten, 0 otherwise.
/// </summary>
public static partial class LevelsCheck
{
    public const string Legend = """
        road: the length of the road in units; hazards: the hazards in the level file (companions included).
        best run: seconds from the level's first frame to the finish line in the fastest winning schedule found,
          played for real headless.
        margin: the largest shift (whole frames at 60 a second, at most 1 s) by which a winning schedule can be moved,
          all its presses and releases together, earlier or later and still win (every smaller shift too); the
          schedule must finish within 10 s of the best run, and real runs moved that far each way confirm it.
          A timing difficulty: the smaller the margin, the harder the level.
        blind holds: of 13 runs that hold from the first touch to the end, the first touch at 0, 0.25 … 3 s after the
          level starts, how many win. A level that asks for timing (a release somewhere) wins none.
        """;

    /// <summary>Checks the levels in <paramref name="folder"/> when it exists (null: no folder was asked for), else
    /// the shipped ones, planning with <paramref name="seed"/>; prints the table to <paramref name="output"/> and
    /// each failure to <paramref name="errors"/>, and returns the exit code.</summary>
    public static int Run(string? folder, int seed, TextWriter output, TextWriter errors)
    {
        var clock = Stopwatch.StartNew();
        var failures = new List<string>();
        var levels = new List<(int Scene, string File)>();
        string? levelFolder = null;
        if (folder is not null && Directory.Exists(folder))
        {
            levelFolder = folder;
            foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileName(file);
                var match = LevelFileName().Match(name);
                var scene = match.Success ? int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
                if (scene >= 1 && scene <= GameScenes.LevelCount)
                {
                    levels.Add((scene, name));
                }
                else
                {
                    failures.Add($"{name}: not named level01.json to level{GameScenes.LevelCount}.json, so the game would never play it");
                }
            }

            output.WriteLine($"Levels from {folder}");
        }
        else
        {
            for (var scene = 1; scene <= GameScenes.LevelCount; scene++)
            {
                if (LevelLibrary.Exists(scene, levelFolder))
                {
                    levels.Add((scene, LevelLibrary.FileName(scene)));
                }
            }

            output.WriteLine("Levels shipped with the game");
        }

        if (levels.Count == 0 && failures.Count == 0)
        {
            failures.Add(folder is null ? "the game ships no level files" : $"{folder} holds no level files");
        }

        output.WriteLine();
        output.WriteLine($"{"level",-14}{"road",9}{"hazards",9}{"best run",11}{"margin",20}{"blind holds",13}");

        // Each level is planned in worlds of its own, so the levels are checked side by side on every core, the
        // pieces of one level's work too (its search's steps, its real runs); the longest levels start first, so that
        // none is left running alone at the end. The lines and the failures still come out in the levels' order.
        using var threads = new PlannerThreads(Environment.ProcessorCount, name: "Zelquin levels check");
        var loaded = levels.Select(l => Load(l.Scene, l.File, levelFolder)).ToArray();
        var checks = new Task<(string Line, List<string> Failures)>[levels.Count];
        foreach (var i in Enumerable.Range(0, levels.Count).OrderByDescending(i => Work(loaded[i].Level)).ThenBy(i => i))
        {
            var (scene, file) = levels[i];
            var (data, loadFailure) = loaded[i];
            checks[i] = threads.Run(() =>
            {
                var own = new List<string>();
                if (data is null)
                {
                    own.Add(loadFailure!);
                    return ($"{file,-14}{"cannot be loaded",49}", own);
                }

                return (Check(scene, file, data, seed, levelFolder, threads, own), own);
            });
        }

        foreach (var check in checks)
        {
            var (line, levelFailures) = check.GetAwaiter().GetResult();
            output.WriteLine(line);
            output.Flush();
            failures.AddRange(levelFailures);
        }

        output.WriteLine();
        output.WriteLine(Legend);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Checked {levels.Count} level(s) in {clock.Elapsed.TotalSeconds:0.0} s."));
        foreach (var failure in failures)
        {
            errors.WriteLine($"zelquin: {failure}");
        }

        return failures.Count == 0 ? 0 : 1;
    }

    private static (LevelData? Level, string? Failure) Load(int scene, string file, string? levelFolder)
    {
        try
        {
            return (LevelLibrary.Load(scene, levelFolder), null);
        }
        catch (Exception e) when (e is LevelFormatException or IOException or UnauthorizedAccessException)
        {
            return (null, e is LevelFormatException ? e.Message : $"{file}: cannot be read ({e.Message})");
        }
    }

    /// <summary>A guess at how long a level's check takes, to start the longest first: its road's bends times its hazards.</summary>
    private static long Work(LevelData? level) => level is null ? 0 : (long)level.Path.Anchors.Count * (1 + Count(level.Hazards));

    private static string Check(int scene, string file, LevelData level, int seed, string? levelFolder, PlannerThreads threads, List<string> failures)
    {
        using var planner = LevelPlanner.ForScene(scene, seed, levelFolder: levelFolder, settings: PlannerSettings.Default with { Threads = threads });
        MarginOutcome margin;
        try
        {
            margin = planner.FindLargestMargin();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            failures.Add($"{file}: the check failed while playing it ({e.GetType().Name}: {e.Message})");
            return $"{file,-14}{"check failed",49}";
        }

        var fastest = margin.Fastest;
        var road = string.Create(CultureInfo.InvariantCulture, $"{fastest.RoadLength:0.0}");
        var hazards = Count(level.Hazards).ToString(CultureInfo.InvariantCulture);
        if (!fastest.Won)
        {
            failures.Add($"{file}: cannot be beaten: {fastest.Failure}");
            return $"{file,-14}{road,9}{hazards,9}{"unbeatable",31}";
        }

        var best = string.Create(CultureInfo.InvariantCulture, $"{fastest.Run!.FinishSeconds:0.00} s");
        var shift = string.Create(CultureInfo.InvariantCulture, $"±{margin.Seconds:0.00} s ({margin.Frames} f)");
        var blind = BlindHolds(planner);
        return $"{file,-14}{road,9}{hazards,9}{best,11}{shift,20}{blind,13}";
    }

    /// <summary>How many of the blind runs win: holding from the first touch to the end, the first touch at each
    /// quarter second from the level's start to 3 s. A level that asks for timing wins none.</summary>
    private static string BlindHolds(LevelPlanner planner)
    {
        var runs = planner.PlayAll([.. Enumerable.Range(0, BlindStarts).Select(i => new AutoplayPlan([i * AutoplayPlan.FrameRate / 4]))]);
        var wins = runs.Count(r => r.Won);
        return string.Create(CultureInfo.InvariantCulture, $"{wins}/{BlindStarts}");
    }

    private const int BlindStarts = 13;

    private static int Count(IReadOnlyList<HazardData> hazards) => hazards.Sum(h => 1 + Count(h.Companions));

    [GeneratedRegex("^level([0-9]{2})\\.json$")]
    private static partial Regex LevelFileName();
}
