/*
 * Starts the built program through ProgramRunner and judges it by exit code, error text, trace and
 * what the prefs command reads back from the save. Tests that need a save prepare it with "prefs
 * set" in a temporary folder, run the game on that folder, and look at the results after the
 * process has ended. The expected exit codes are 0 for a normal end, 2 for bad arguments, a
 * malformed script or no display, and 3 for a script that fails while playing. The two scripted
 * classes at the end play the same script twice on separate folders and require identical traces.
 * ReadTrace and ReadLinesShared are the common trace readers, used by other test classes too.
 */
namespace Zelquin.Smoke.Tests;

using System.Text.Json;
using Zelquin.Engine.Ui;

/// <summary>The program as a player or a tool starts it: headless runs, the trace, scripts, prefs and the save.</summary>
public sealed class ProgramTests
{
    [Fact]
    public void Headless_NewDataFolder_LoadsSceneOneAndWritesOnlyTheFirstStartKeys()
    {
        using var dir = new TempDataDir();
        // Offline, so no consent decision is stored either.
        var run = ProgramRunner.Run(["--headless", "--seconds", "2", "--network", "offline", "--data-dir", dir.Path, "--trace", dir.File("trace.jsonl")]);
        Assert.True(run.ExitCode == 0, run.Errors);

        var events = ReadTrace(dir.File("trace.jsonl"));
        Assert.Contains(events, e => e.GetProperty("event").GetString() == "scene" && e.GetProperty("index").GetInt32() == 1);
        // Tools rely on being able to place an event in time, so both fields are required on all
        // events, whatever their kind.
        Assert.All(events, e =>
        {
            Assert.True(e.TryGetProperty("frame", out _));
            Assert.True(e.TryGetProperty("t", out _));
        });

        var prefs = ProgramRunner.Run(["prefs", "--data-dir", dir.Path]);
        Assert.Equal(0, prefs.ExitCode);
        using var doc = JsonDocument.Parse(prefs.Output);
        // Sorting makes the comparison independent of the print order, and comparing the whole
        // list makes any extra key fail the test.
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["CharId", "CharType", "CurrentLevel", "NormalChar0"], keys);
        Assert.Equal(1, doc.RootElement.GetProperty("CurrentLevel").GetInt32());
        Assert.Equal("NormalChar", doc.RootElement.GetProperty("CharType").GetString());
    }

    [Fact]
    public void Headless_SameSeedAndData_GiveTheSameTrace()
    {
        // Separate folders keep the first run's save from becoming the second run's starting
        // point.
        using var a = new TempDataDir();
        using var b = new TempDataDir();
        foreach (var dir in new[] { a, b })
        {
            var run = ProgramRunner.Run(["--headless", "--seconds", "3", "--data-dir", dir.Path, "--trace", dir.File("trace.jsonl")]);
            Assert.Equal(0, run.ExitCode);
        }

        // The comparison is on the raw text, so a wall-clock time or a folder path in the trace
        // would break it. No --seed is given, so the default seed has to repeat as well.
        Assert.Equal(File.ReadAllText(a.File("trace.jsonl")), File.ReadAllText(b.File("trace.jsonl")));
    }

    /// <summary>
    /// Levels up to 30 load their own scene and values below 1 load scene 1. Past 30 the expected
    /// scenes cycle through the 25 from 6 to 30, as 6 + (level - 31) % 25: level 49 gives 6 + 18 =
    /// 24, level 55 gives 30, and 56 starts again at 6. The largest int gives 6 + 16 = 22, which
    /// also guards against overflow.
    /// </summary>
    [Theory]
    [InlineData("31", 6)]
    [InlineData("49", 24)]
    [InlineData("55", 30)]
    [InlineData("56", 6)]
    [InlineData("30", 30)]
    [InlineData("0", 1)]
    [InlineData("-3", 1)]
    [InlineData("2147483647", 22)]
    public void Headless_StoredLevel_LoadsItsScene(string level, int scene)
    {
        using var dir = new TempDataDir();
        Assert.Equal(0, ProgramRunner.Run(["prefs", "set", "CurrentLevel", level, "--data-dir", dir.Path]).ExitCode);
        var run = ProgramRunner.Run(["--headless", "--seconds", "0.5", "--data-dir", dir.Path, "--trace", dir.File("t.jsonl")]);
        Assert.Equal(0, run.ExitCode);

        var scenes = ReadTrace(dir.File("t.jsonl")).Where(e => e.GetProperty("event").GetString() == "scene")
            .Select(e => e.GetProperty("index").GetInt32()).ToArray();
        // Scene 0 loads first, then the stored level's scene; the exact list also rules out a
        // detour through another level.
        Assert.Equal([0, scene], scenes);
    }

    [Fact]
    public void Prefs_Set_KeepsIntegersAndStringsApart()
    {
        using var dir = new TempDataDir();
        ProgramRunner.Run(["prefs", "set", "Coin", "120", "--data-dir", dir.Path]);
        // "12a" starts with digits but is not a whole number, so it must stay a string with
        // nothing cut off.
        ProgramRunner.Run(["prefs", "set", "Name", "12a", "--data-dir", dir.Path]);
        var prefs = ProgramRunner.Run(["prefs", "--data-dir", dir.Path]);

        using var doc = JsonDocument.Parse(prefs.Output);
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("Coin").ValueKind);
        Assert.Equal("12a", doc.RootElement.GetProperty("Name").GetString());
    }

    [Fact]
    public void Start_GarbageSaveFile_IsSetAsideAndTheGameStartsFresh()
    {
        using var dir = new TempDataDir();
        var garbage = new byte[8192];
        // A fixed seed gives the same garbage on each run, so a failure can be repeated.
        new Random(5).NextBytes(garbage);
        File.WriteAllBytes(dir.File("save.db"), garbage);

        var run = ProgramRunner.Run(["--headless", "--seconds", "0.5", "--data-dir", dir.Path]);

        Assert.Equal(0, run.ExitCode);
        var log = File.ReadAllText(dir.File("zelquin.log"));
        Assert.Contains("set aside", log);
        // The database may leave -wal and -shm side files next to the damaged one; only the main
        // file is counted.
        var kept = Directory.GetFiles(dir.Path, "save.db.damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        Assert.Single(kept);
        // The damaged file must be kept byte for byte, so that whatever it held can still be
        // examined.
        Assert.Equal(garbage, File.ReadAllBytes(kept[0]));
        var prefs = ProgramRunner.Run(["prefs", "--data-dir", dir.Path]);
        Assert.Contains("\"CurrentLevel\":1", prefs.Output);
    }

    [Fact]
    public void Store_ProcessKilledRightAfterAWrite_KeepsTheValue()
    {
        using var dir = new TempDataDir();
        // The game writes the first-start keys in its first frame, then runs on; kill it the moment the trace
        // shows the last of them written, without giving it a chance to close anything.
        using var process = ProgramRunner.Start(["--headless", "--data-dir", dir.Path, "--trace", dir.File("t.jsonl")]);
        // The limit keeps a game that never writes its trace from hanging the test; after 60 s the
        // loop ends, and the kill and the save checks follow all the same.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            // The game still has the trace open for writing here, hence the shared reader. A scene
            // event is the sign that the first-start keys are already stored.
            if (File.Exists(dir.File("t.jsonl")) && ReadLinesShared(dir.File("t.jsonl")).Any(l => l.Contains("\"scene\"")))
            {
                break;
            }

            Thread.Sleep(5);
        }

        process.Kill();
        // Kill only requests the end; waiting makes sure the process is gone before prefs opens
        // the same save.
        process.WaitForExit();

        var prefs = ProgramRunner.Run(["prefs", "--data-dir", dir.Path]);
        Assert.Contains("\"CurrentLevel\":1", prefs.Output);
        Assert.Contains("\"NormalChar0\":1", prefs.Output);
    }

    [Theory]
    [InlineData("hold\n", "2: hold takes one number")]
    [InlineData("wait 1\n\njump\n", "3: unknown step 'jump'")]
    [InlineData("wait x\n", "1: 'x' is not a number")]
    [InlineData("key Q\n", "1: 'Q' is not a key")]
    public void Script_MalformedLine_StopsBeforeTheFirstFrameNamingFileAndLine(string script, string fault)
    {
        using var dir = new TempDataDir();
        var path = dir.File("input.txt");
        File.WriteAllText(path, script.StartsWith("hold", StringComparison.Ordinal) ? "# first\n" + script : script);
        var run = ProgramRunner.Run(["--headless", "--data-dir", dir.Path, "--script", path, "--trace", dir.File("t.jsonl")]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(path + ":" + fault, run.Errors);
        // Either outcome is accepted, no trace file at all or one without a scene, since both mean
        // that play never began.
        Assert.False(File.Exists(dir.File("t.jsonl")) && File.ReadAllText(dir.File("t.jsonl")).Contains("\"scene\""));
    }

    [Fact]
    public void Script_StepThatCannotBeDone_RecordsAScriptErrorAndExitsWithThree()
    {
        using var dir = new TempDataDir();
        File.WriteAllText(dir.File("s.txt"), "wait 0.2\ntap NoSuchButton\n");
        var run = ProgramRunner.Run(["--headless", "--data-dir", dir.Path, "--script", dir.File("s.txt"), "--trace", dir.File("t.jsonl")]);

        // The script is well formed, so it is accepted at the start and fails only when the tap
        // finds no such button; that is 3, where a malformed script gives 2.
        Assert.Equal(3, run.ExitCode);
        Assert.Contains(ReadTrace(dir.File("t.jsonl")), e => e.GetProperty("event").GetString() == "scriptError" &&
            e.GetProperty("message").GetString()!.Contains("NoSuchButton"));
    }

    [Fact]
    public void Script_UntilThatRunsOut_ExitsWithThree()
    {
        using var dir = new TempDataDir();
        // Nothing in the script presses or holds, and half a second is too short to reach a
        // finish, so the wait has to run out.
        File.WriteAllText(dir.File("s.txt"), "until finish 0.5\n");
        var run = ProgramRunner.Run(["--headless", "--data-dir", dir.Path, "--script", dir.File("s.txt")]);
        Assert.Equal(3, run.ExitCode);
    }

    [Fact]
    public void Script_Ended_ProgramStopsWithoutSeconds()
    {
        using var dir = new TempDataDir();
        File.WriteAllText(dir.File("s.txt"), "until scene 1\nhold 0.5\nwait 0.25\n");
        var run = ProgramRunner.Run(["--headless", "--data-dir", dir.Path, "--script", dir.File("s.txt"), "--trace", dir.File("t.jsonl")]);

        Assert.Equal(0, run.ExitCode);
        // The script asks for 0.5 + 0.25 = 0.75 s after scene 1 appears. A last event within 2 s
        // shows that the end of the script stopped the game, as no --seconds was given.
        var last = ReadTrace(dir.File("t.jsonl")).Last();
        Assert.InRange(last.GetProperty("t").GetDouble(), 0, 2);
    }

    /// <summary>
    /// The cases cover an unknown option, an unknown command, a size without a height, a size
    /// without numbers, a negative time, an unknown choice, and options whose value is missing.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--window", "540")]
    [InlineData("--window", "axb")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds")]
    [InlineData("dance")]
    [InlineData("--leaderboard", "maybe")]
    [InlineData("--leaderboard")]
    public void CommandLine_UnknownOptionOrBadValue_PrintsUsageAndExitsWithTwo(params string[] args)
    {
        var run = ProgramRunner.Run(args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Usage:", run.Errors);
    }

    [Theory]
    [InlineData("fail", new[] { "signIn", "failed" })]
    [InlineData("ok", new[] { "signIn", "signedIn", "report", "show" })]
    public void Headless_LeaderboardButton_SignsInAsTheOptionSays(string leaderboard, string[] actions)
    {
        using var dir = new TempDataDir();
        Assert.Equal(0, ProgramRunner.Run(["prefs", "set", "CurrentLevel", "4", "--data-dir", dir.Path]).ExitCode);
        File.WriteAllText(dir.File("board.txt"), "until scene 1\nwait 0.5\ntap LeaderboardButton\nwait 1.5\n");
        var run = ProgramRunner.Run(["--headless", "--leaderboard", leaderboard, "--data-dir", dir.Path, "--script", dir.File("board.txt"), "--trace", dir.File("t.jsonl")]);
        Assert.True(run.ExitCode == 0, run.Errors);

        var board = ReadTrace(dir.File("t.jsonl")).Where(e => e.GetProperty("event").GetString() == "leaderboard").ToList();
        // The whole sequence is compared in order, so after a failed sign-in neither a report nor
        // a show may follow.
        Assert.Equal(actions, board.Select(e => e.GetProperty("action").GetString()));
        if (leaderboard == "ok")
        {
            // The stored level is 4, the one to play next, so the score reported is the 3 levels
            // before it.
            Assert.Equal(3, board.Single(e => e.GetProperty("action").GetString() == "report").GetProperty("score").GetInt64());
        }

        // Outside the personal-data rules (the test machine's time zone) consent counts as given, so the session is
        // measured; inside them nothing is until the player agrees (the consent tests).
        Assert.True(File.Exists(dir.File("analytics.jsonl")));
    }

    [Fact]
    public void Window_NoDisplay_SaysSoAndExitsWithTwo()
    {
        // Null removes both display variables from the child's environment, so the test behaves
        // the same on a machine with a desktop. Without --headless the program then has nowhere to
        // open its window.
        var run = ProgramRunner.Run(["--seconds", "1"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--headless", run.Errors);
    }

    /// <summary>
    /// Clone detaches an element from its document, so it can outlive the parsing. A line that is
    /// not complete JSON throws, so call this once the program has ended; use ReadLinesShared while
    /// it is still writing.
    /// </summary>
    internal static List<JsonElement> ReadTrace(string path) =>
        ReadLinesShared(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    internal static List<string> ReadLinesShared(string path)
    {
        // FileShare.ReadWrite lets the file be opened while the game holds it for writing. The
        // last line returned may then be only partly written.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        return lines;
    }
}

/// <summary>A scripted run through the first level, start to end.</summary>
public sealed class ScriptedRunTests
{
    [Fact]
    public void HoldFromTheStart_PlaysLevelOneTheSameWayEveryTime()
    {
        var traces = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            using var dir = new TempDataDir();
            // The press is never released, so the runner is held going for the 14 s that follow.
            File.WriteAllText(dir.File("hold.txt"), "until scene 1\nwait 0.2\npress\nwait 14\n");
            var run = ProgramRunner.Run(["--headless", "--data-dir", dir.Path, "--script", dir.File("hold.txt"), "--trace", dir.File("t.jsonl")]);
            Assert.True(run.ExitCode == 0, run.Errors);
            traces.Add(File.ReadAllText(dir.File("t.jsonl")));
        }

        Assert.Equal(traces[0], traces[1]);
        // A blind hold either meets a hazard or makes it to the end; either way the trace tells the story.
        var events = traces[0].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Which way the run ends depends on the level, so both are accepted, but the save must
        // agree: a death must not store level 2, and a finish must.
        if (events.Any(l => l.Contains("\"event\":\"death\"")))
        {
            Assert.DoesNotContain(events, l => l.Contains("\"key\":\"CurrentLevel\",\"value\":2"));
            return;
        }

        Assert.Contains(events, l => l.Contains("\"event\":\"finish\""));
        Assert.Contains(events, l => l.Contains("\"event\":\"pathComplete\""));
        Assert.Contains(events, l => l.Contains("\"key\":\"CurrentLevel\",\"value\":2"));
    }
}

/// <summary>A scripted visit to the garage: every button the player presses there can be tapped by its name.</summary>
public sealed class ScriptedGarageTests
{
    [Fact]
    public void Script_OpensTheGarageSwipesSelectsRollsAndCloses_TheSameWayEveryTime()
    {
        var traces = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            using var dir = new TempDataDir();
            // The save is set up for the script: character 12 is already owned, so it can be
            // selected, and 1200 coins pay for one roll.
            foreach (var (key, value) in new[] { ("CurrentLevel", "2"), ("Coin", "1200"), ("NormalChar12", "1"), ("Vibration", "1") })
            {
                Assert.Equal(0, ProgramRunner.Run(["prefs", "set", key, value, "--data-dir", dir.Path]).ExitCode);
            }

            // Character 12 is on the second page, so the swipe must come before its tap. The swipe
            // back and the two keys end on page 0, where the roll draws, and the 4.5 s wait lets
            // the unlock arrive before the garage is closed.
            File.WriteAllText(dir.File("garage.txt"), """
                until scene 1
                wait 0.3
                tap CharSelectButton
                wait 0.6
                swipe -300 0.15
                wait 0.5
                tap CharButton12
                wait 0.3
                swipe 300 0.15
                wait 0.5
                key Right
                wait 0.5
                key Left
                wait 0.5
                tap RandomUnLockButton
                wait 4.5
                tap BackButton
                wait 0.3
                """);
            var run = ProgramRunner.Run(["--headless", "--data-dir", dir.Path, "--script", dir.File("garage.txt"), "--trace", dir.File("t.jsonl")]);
            Assert.True(run.ExitCode == 0, run.Errors);
            traces.Add(File.ReadAllText(dir.File("t.jsonl")));

            var garage = ProgramTests.ReadTrace(dir.File("t.jsonl")).Where(e => e.GetProperty("event").GetString() == "garage").ToList();
            // A left swipe and the Right key both lead to page 1, a right swipe and the Left key
            // back to page 0, which gives the five page changes less one: 1, 0, 1, 0.
            Assert.Equal(
                ["open 0", "page 1", "select 12", "page 0", "page 1", "page 0", "roll 0", "unlock", "close 0"],
                garage.Select(Describe));
            var unlock = garage.Single(e => e.GetProperty("action").GetString() == "unlock");
            Assert.Equal(20, unlock.GetProperty("cycles").GetInt32());
            // One unlock costs 1000, so 1200 coins leave 200.
            Assert.Equal(200, unlock.GetProperty("coins").GetInt32());
        }

        Assert.Equal(traces[0], traces[1]);

        static string Describe(System.Text.Json.JsonElement e)
        {
            var action = e.GetProperty("action").GetString()!;
            // The page is preferred when an event has one, as in "roll 0". A select has no page
            // and shows its character id instead, and an unlock shows only its action.
            return e.TryGetProperty("page", out var page) ? $"{action} {page.GetInt32()}"
                : action == "select" ? $"{action} {e.GetProperty("id").GetInt32()}"
                : action;
        }
    }
}
