/*
 * Runs the level checker and the autoplay bot as separate processes and reads back what they leave
 * behind. The checker tests parse its printed table through Rows, once for the shipped levels and
 * once for a folder that holds one good and one bad level. The autoplay test reads the trace for
 * the course of the run, then asks the prefs command what was saved.
 */
namespace Zelquin.Smoke.Tests;

using System.Text.Json;
using System.Text.RegularExpressions;

/// <summary><c>zelquin levels check</c> and <c>--autoplay</c>, as a level author or a player starts them.</summary>
public sealed partial class LevelsCheckTests
{
    /// <summary>
    /// A straight road 30 units long with nothing on it, so the checker should give it a wide
    /// margin.
    /// </summary>
    private const string OpenRoad = """{ "path": { "points": [[0,0,0],[0,0,15],[0,0,30]] } }""";

    /// <summary>
    /// The same road with a block halfway, at 15 of 30: valid JSON and a valid path, yet expected
    /// to have no winning schedule.
    /// </summary>
    private const string BlockedRoad = """
        {
          "path": { "points": [[0,0,0],[0,0,15],[0,0,30]] },
          "hazards": [ { "kind": "block", "at": 15, "size": [2.0, 1.0, 0.5] } ]
        }
        """;

    [Fact]
    public void LevelsCheck_DataFolderWithoutLevels_PrintsEveryShippedLevelWithItsRunAndMarginAndExitsZero()
    {
        using var dir = new TempDataDir();
        // Checking all thirty levels gets 1200 s in place of the runner's default of 120 s.
        var run = ProgramRunner.Run(["levels", "check", "--data-dir", dir.Path], timeoutSeconds: 1200);

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.Contains("Levels shipped with the game", run.Output);
        var rows = Rows(run.Output);
        Assert.Equal(Enumerable.Range(1, 30).Select(n => $"level{n:00}.json"), rows.Select(r => r.File));
        // A row without a margin is read as -1 and so falls outside this range.
        Assert.All(rows, r => Assert.InRange(r.MarginFrames, 1, 60));
        Assert.Contains("margin: the largest shift", run.Output);
    }

    [Theory]
    [InlineData("level01.json", "{ \"path\": { \"points\": [[0,0,0]] } }", "level01.json: path.points: needs at least 2 points, has 1")]
    [InlineData("level02.json", "{ \"path\": ", "level02.json: is not valid JSON")]
    [InlineData("level03.json", BlockedRoad, "level03.json: cannot be beaten: no schedule reaches the finish")]
    [InlineData("level7.json", OpenRoad, "level7.json: not named level01.json to level30.json")]
    public void LevelsCheck_ALevelThatCannotBePlayed_ExitsOneNamingTheFileAndChecksTheRest(string name, string text, string error)
    {
        using var dir = new TempDataDir();
        var levels = Directory.CreateDirectory(Path.Combine(dir.Path, "levels")).FullName;
        // The good level stands beside the faulty one to show that one bad file does not end the
        // check; the faulty names must differ from level04.json or they would overwrite it.
        File.WriteAllText(Path.Combine(levels, "level04.json"), OpenRoad);
        File.WriteAllText(Path.Combine(levels, name), text);

        var run = ProgramRunner.Run(["levels", "check", "--data-dir", dir.Path]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains(error, run.Errors);
        Assert.Contains($"Levels from {levels}", run.Output);
        var open = Assert.Single(Rows(run.Output), r => r.File == "level04.json");
        // 60 frames is also the upper end of the range accepted for the shipped levels.
        Assert.Equal(60, open.MarginFrames);
    }

    [Fact]
    public void Autoplay_HeadlessFreshGame_WinsLevelOneAndSavesLevelTwo()
    {
        using var dir = new TempDataDir();
        var run = ProgramRunner.Run(["--headless", "--autoplay", "--seconds", "20", "--data-dir", dir.Path, "--trace", dir.File("trace.jsonl")]);
        Assert.True(run.ExitCode == 0, run.Errors);

        var events = File.ReadLines(dir.File("trace.jsonl")).Select(line => JsonDocument.Parse(line).RootElement).ToList();
        var names = events.Select(e => e.GetProperty("event").GetString()).ToList();
        Assert.Contains("finish", names);
        Assert.Contains("pathComplete", names);
        Assert.DoesNotContain("death", names);
        // Scene 2 loading shows the game moved on after the win, beyond merely recording the
        // finish.
        Assert.Contains(events, e => e.GetProperty("event").GetString() == "scene" && e.GetProperty("index").GetInt32() == 2);

        var prefs = ProgramRunner.Run(["prefs", "--data-dir", dir.Path]);
        using var saved = JsonDocument.Parse(prefs.Output);
        Assert.Equal(2, saved.RootElement.GetProperty("CurrentLevel").GetInt32());
    }

    private static List<(string File, int MarginFrames)> Rows(string output) =>
        Row().Matches(output).Select(m => (m.Groups[1].Value, m.Groups[2].Success ? int.Parse(m.Groups[2].Value) : -1)).ToList();

    /// <summary>
    /// The lazy middle part stretches only until the rest of the row fits, so a margin counts only
    /// at the end of a row, alone or before a pair such as 3/4. A row "level04.json ok (60 f) 3/4"
    /// gives "level04.json" and 60; without the bracketed part the second group fails and Rows
    /// returns -1.
    /// </summary>
    [GeneratedRegex(@"^(level\d+\.json)\s.*?(?:\((\d+) f\))?(?:\s+\d+/\d+)?\s*$", RegexOptions.Multiline)]
    private static partial Regex Row();
}
