/*
 * Most tests here put one fault in a scratch folder, start the program as its own process through
 * ProgramRunner, and then check its exit code and the lines on its error stream. The exit codes
 * form the contract: 2 for an option or script that is refused, 1 when the save, the lock or the
 * output fails, and 0 when the game could play on regardless. The second class skips the process
 * and calls the settings loaders directly, collecting what they report through the log's Written
 * event. Each test has its own folder, so the order they run in does not matter.
 */
namespace Zelquin.Smoke.Tests;

using System.Diagnostics;
using Zelquin.Engine.Core;

/// <summary>
/// The program when things around it go wrong: options that name unusable places, full disks, a save that cannot be
/// opened, a second copy on the same folder, hostile script text. Each is told in one line naming the file or the
/// option, with a truthful exit code, and the game never crashes for a file it merely writes on the side.
/// </summary>
public sealed class FaultPathTests
{
    /// <summary>
    /// Opening this device succeeds and each write to it fails with "no space left", so the fault
    /// strikes after the program has accepted the path. It is a Linux device, which is why the
    /// tests using it skip themselves where it is absent.
    /// </summary>
    private const string FullDevice = "/dev/full";

    [Theory]
    [InlineData("--data-dir wants the name of a folder", "--data-dir", "")]
    [InlineData("--data-dir wants the name of a folder", "--data-dir", "  ")]
    [InlineData("--data-dir needs a value, but is followed by the option '--seconds'", "--data-dir", "--seconds", "0.1")]
    [InlineData("--trace needs a value, but is followed by the option '--headless'", "--trace", "--headless")]
    public void CommandLine_DataDirMissingOrEmpty_IsAUsageErrorNotThePlayersOwnSave(string message, params string[] args)
    {
        // Should the check ever break, --headless and --seconds keep the run short; HOME is a scratch folder so the
        // player's real save is never touched.
        using var home = new TempDataDir();
        // No case supplies a usable data folder, so a program that let the bad option through
        // would fall back to its default one. Isolated points that default into the scratch home.
        var run = ProgramRunner.Run(["--headless", "--seconds", "0.1", .. args], Isolated(home));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Errors);
        // An empty home shows that the refusal came before anything was created in the default
        // folder, which the exit code alone would not prove.
        Assert.Empty(Directory.GetFileSystemEntries(home.Path));
    }

    [SkippableFact]
    public void Script_ThatNeverEnds_IsAUsageErrorOfOneLine()
    {
        // File.Exists is true for a device as well as for a regular file, so this is a fair test
        // for its presence.
        Skip.IfNot(File.Exists("/dev/zero"), "no endless device on this system");
        using var dir = new TempDataDir();

        // The device reports a length of zero yet yields bytes for ever, so the limit has to be
        // enforced while reading and not by asking for the file's size first. The timeout turns an
        // endless read into a failed test.
        var run = ProgramRunner.Run(["--headless", "--seconds", "5", "--data-dir", dir.Path, "--script", "/dev/zero"], timeoutSeconds: 30);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(Lines(run.Errors));
        // The 0 stands where a faulty line's number would otherwise be, as in the ":2:" of the
        // huge token test: here the file as a whole is refused, before any line is looked at.
        Assert.StartsWith("zelquin: the script /dev/zero:0: cannot be read: it is larger than 4 MB", line, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void SettingsFile_LinkedToADeviceThatNeverEnds_WarnsAndPlaysOnWithTheDefaults()
    {
        Skip.IfNot(File.Exists("/dev/zero"), "no endless device on this system");
        using var home = new TempDataDir();
        var config = Path.Combine(home.Path, "config", "zelquin");
        Directory.CreateDirectory(config);
        File.CreateSymbolicLink(Path.Combine(config, "settings.json"), "/dev/zero");
        var environment = Isolated(home);
        // This must follow the call to Isolated, which maps the variable to null. No --data-dir is
        // given, so the settings are looked up in the "zelquin" folder beneath this one, where the
        // link was put.
        environment["XDG_CONFIG_HOME"] = Path.Combine(home.Path, "config");

        var run = ProgramRunner.Run(["--headless", "--seconds", "1"], environment, timeoutSeconds: 60);

        Assert.Equal(0, run.ExitCode);
        // The expected text stops inside the bracket, so the rest of the sentence can be reworded
        // without breaking the test.
        Assert.Contains("settings.json: could not be read (it is larger than 256 KB", run.Errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("under a file")]
    public void Trace_PlaceThatCannotTakeTheFile_IsAUsageErrorNamingTheOption(string place)
    {
        using var dir = new TempDataDir();
        File.WriteAllText(dir.File("plain"), "a file, not a folder");
        // The two cases fail differently: in one the path itself is an existing folder, in the
        // other its parent is a regular file, so no folder could be made there to hold the trace.
        var trace = place == "folder" ? dir.Path : Path.Combine(dir.File("plain"), "t.jsonl");

        var run = ProgramRunner.Run(["--headless", "--seconds", "0.2", "--data-dir", dir.Path, "--trace", trace]);

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(Lines(run.Errors));
        Assert.StartsWith($"zelquin: --trace {trace}: ", line, StringComparison.Ordinal);
        // .NET begins each stack trace line with "   at ", so its absence shows that the exception
        // was turned into a message. The raw text is searched because Lines trims leading spaces.
        Assert.DoesNotContain("   at ", run.Errors);
    }

    [SkippableTheory]
    [InlineData("trace")]
    [InlineData("log")]
    public void FullDisk_UnderTheTraceOrTheLog_TheGamePlaysOnWithOneWarning(string file)
    {
        Skip.IfNot(File.Exists(FullDevice), $"{FullDevice} is not on this machine");
        using var dir = new TempDataDir();
        // Twenty seconds of autoplay gives the failing file many writes, which is what makes "one
        // warning" worth checking.
        var args = new List<string> { "--headless", "--autoplay", "--seconds", "20", "--data-dir", dir.Path };
        if (file == "trace")
        {
            args.AddRange(["--trace", FullDevice]);
        }
        else
        {
            // Every write to the log fails as it would on a full disk; autoplay logs a line per level.
            File.CreateSymbolicLink(dir.File("zelquin.log"), FullDevice);
            // In the log case the trace goes to an ordinary file, so that it can be read back
            // below as proof of progress. In the trace case the trace is the file that fails, and
            // there is nothing to read.
            args.AddRange(["--trace", dir.File("t.jsonl")]);
        }

        var run = ProgramRunner.Run(args);

        // Passing the error text as the assertion's message puts the program's own explanation in
        // the test report, where comparing the two numbers would show just the codes.
        Assert.True(run.ExitCode == 0, run.Errors);
        // The predicate lets other lines appear, but a second line of this kind fails the test:
        // once writing has failed, later failures must stay silent.
        var warning = Assert.Single(Lines(run.Errors), l => l.Contains("can no longer be written", StringComparison.Ordinal));
        Assert.Contains(file == "trace" ? $"trace file {FullDevice}" : $"log file {dir.File("zelquin.log")}", warning);
        Assert.DoesNotContain("   at ", run.Errors);
        if (file == "log")
        {
            // The game went on: it finished the first level and saved it.
            Assert.Contains(ProgramTests.ReadTrace(dir.File("t.jsonl")), e => e.GetProperty("event").GetString() == "finish");
        }
    }

    [SkippableFact]
    public void FullDisk_UnderTheConsole_TheGamePlaysOnAndPrefsSaysItsOutputWasLost()
    {
        Skip.IfNot(File.Exists(FullDevice), $"{FullDevice} is not on this machine");
        using var dir = new TempDataDir();
        Directory.CreateDirectory(dir.File("save.db"));
        // prefs gets a healthy data folder of its own. With the broken one it would exit 1 because
        // of the save, and the test would prove nothing about lost output.
        Directory.CreateDirectory(dir.File("fine"));

        // The save cannot be opened, so the game has warnings to print, to an error stream that takes none.
        var game = RunRedirected("2", ["--headless", "--seconds", "0.5", "--data-dir", dir.Path]);
        var prefs = RunRedirected("1", ["prefs", "--data-dir", dir.File("fine")]);

        // The game played on to the end; it exits 1 only because its changes never reached the save.
        Assert.True(game.ExitCode == 1, game.Errors);
        // The exit code matters to a script that pipes the output: settings that never arrived
        // must not pass for an empty save.
        Assert.Equal(1, prefs.ExitCode);
        Assert.Equal("zelquin: prefs: the output could not be written (No space left on device).", Assert.Single(Lines(prefs.Errors)));
    }

    [Theory]
    [InlineData("save.db is a folder")]
    [InlineData("--data-dir is a file")]
    public void Save_ThatCannotBeOpened_EveryWarningReachesTheConsoleAndTheRunExitsOne(string place)
    {
        using var dir = new TempDataDir();
        var dataDir = dir.File("data");
        if (place == "save.db is a folder")
        {
            Directory.CreateDirectory(Path.Combine(dataDir, "save.db"));
        }
        else
        {
            File.WriteAllText(dataDir, "a file, not a folder");
        }

        // The trace is placed beside the data folder and not in it, because in the second case the
        // data folder is a plain file and could not hold it.
        var run = ProgramRunner.Run(["--headless", "--seconds", "0.5", "--data-dir", dataDir, "--trace", dir.File("t.jsonl")]);

        // The run went on to its end, but what it changed is lost: that is no success.
        Assert.True(run.ExitCode == 1, run.Errors);
        Assert.DoesNotContain("   at ", run.Errors);
        Assert.Contains($"zelquin: The save file {Path.Combine(dataDir, "save.db")} could not be opened", run.Errors);
        // The store's last words at the close: on the console, and as the trace's last event.
        Assert.Contains("never reached", Lines(run.Errors)[^1]);
        // The trace has to stay open until the store has closed, or this last event would be
        // missing from the file.
        var last = ProgramTests.ReadTrace(dir.File("t.jsonl"))[^1];
        Assert.Equal("log", last.GetProperty("event").GetString());
        Assert.Contains("never reached", last.GetProperty("message").GetString());
    }

    [Fact]
    public void Log_FileThatCannotBeOpened_WarningsStillReachTheConsole()
    {
        using var dir = new TempDataDir();
        // A folder in the log's place makes opening the log fail at the start, unlike the full
        // device, where opening works and writing does not.
        Directory.CreateDirectory(dir.File("zelquin.log"));
        // The misspelt key provokes a second warning that has nothing to do with the log. Without
        // it the test would see just the log's own complaint, not that other warnings still get
        // through.
        File.WriteAllText(dir.File("settings.json"), """{"netwrok": "offline"}""");

        var run = ProgramRunner.Run(["--headless", "--seconds", "0.5", "--data-dir", dir.Path]);

        Assert.True(run.ExitCode == 0, run.Errors);
        var lines = Lines(run.Errors);
        Assert.Contains(lines, l => l.StartsWith($"zelquin: the log file {dir.File("zelquin.log")} cannot be written", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("netwrok: is not a known setting", StringComparison.Ordinal));
    }

    [Fact]
    public void Prefs_SaveThatCannotBeOpened_ExitsOneNamingTheFileAndPrintsNothing()
    {
        using var dir = new TempDataDir();
        Directory.CreateDirectory(dir.File("save.db"));

        var show = ProgramRunner.Run(["prefs", "--data-dir", dir.Path]);
        // Both forms of the command are tried because they lose different things: the reading one
        // has nothing to show, while the writing one must also name the value that was not stored.
        var set = ProgramRunner.Run(["prefs", "set", "Coin", "5", "--data-dir", dir.Path]);

        Assert.Equal(1, show.ExitCode);
        Assert.Equal("", show.Output);
        Assert.StartsWith($"zelquin: the save file {dir.File("save.db")} cannot be opened", Assert.Single(Lines(show.Errors)), StringComparison.Ordinal);
        Assert.Equal(1, set.ExitCode);
        Assert.EndsWith("'Coin' was not saved.", Assert.Single(Lines(set.Errors)), StringComparison.Ordinal);
    }

    [Fact]
    public void Prefs_DamagedSave_SaysSoLeavesItAsItIsAndExitsOne()
    {
        using var dir = new TempDataDir();
        var bytes = new byte[3 * 4096];
        // The fixed seed gives the same bytes on each run of the same runtime, so a failure can be
        // repeated.
        new Random(1).NextBytes(bytes);
        File.WriteAllBytes(dir.File("save.db"), bytes);
        var before = Directory.GetFileSystemEntries(dir.Path);

        var show = ProgramRunner.Run(["prefs", "--data-dir", dir.Path]);

        Assert.Equal(1, show.ExitCode);
        Assert.Equal("", show.Output);
        var line = Assert.Single(Lines(show.Errors));
        Assert.StartsWith($"zelquin: the save file {dir.File("save.db")} is damaged (", line, StringComparison.Ordinal);
        Assert.EndsWith("it is left as it is (the game sets it aside when it next starts, and begins a fresh save).", line, StringComparison.Ordinal);
        // Comparing the folder's entries catches a renamed save or a new file beside it, and the
        // byte comparison that follows catches a repair made in place. prefs may do neither, since
        // setting the save aside is the game's task.
        Assert.Equal(before, Directory.GetFileSystemEntries(dir.Path));
        Assert.Equal(bytes, File.ReadAllBytes(dir.File("save.db")));
    }

    [Fact]
    public void Lock_FileThatCannotBeMade_TheGameDoesNotStartUnguarded()
    {
        using var dir = new TempDataDir();
        var lockPath = dir.File("zelquin.lock");
        // A folder under the lock's name cannot be opened as a file, so the lock can be neither
        // made nor taken.
        Directory.CreateDirectory(lockPath);

        var game = ProgramRunner.Run(["--headless", "--seconds", "0.2", "--data-dir", dir.Path]);
        var set = ProgramRunner.Run(["prefs", "set", "Coin", "5", "--data-dir", dir.Path]);

        Assert.Equal(1, game.ExitCode);
        Assert.Equal($"zelquin: the lock file {lockPath} cannot be made (it is a folder); without it a second copy of the game " +
            $"could overwrite this one's progress, so the game does not start. Remove or rename {lockPath}, or give another --data-dir.",
            Assert.Single(Lines(game.Errors)));
        // No save file means that the lock is settled before the save is opened. Opening the save
        // first would leave a moment in which two copies could both write.
        Assert.False(File.Exists(dir.File("save.db")), "the game ran");
        Assert.Equal(1, set.ExitCode);
    }

    [Fact]
    public void SecondCopy_OnTheSameDataFolder_IsRefusedUntilTheFirstIsGoneEvenByAKill()
    {
        using var dir = new TempDataDir();
        // Without --seconds or a script this copy has no set end, so it holds the folder until it
        // is killed below.
        using var first = ProgramRunner.Start(["--headless", "--data-dir", dir.Path, "--trace", dir.File("first.jsonl")]);
        try
        {
            // The second copy may start once the first is known to be running. Without this wait
            // the two would race for the folder, and the wrong one might be refused.
            WaitForTrace(dir.File("first.jsonl"), "\"scene\"");

            var second = ProgramRunner.Run(["--headless", "--seconds", "0.2", "--data-dir", dir.Path, "--trace", dir.File("second.jsonl")]);
            var set = ProgramRunner.Run(["prefs", "set", "Coin", "5", "--data-dir", dir.Path]);
            var show = ProgramRunner.Run(["prefs", "--data-dir", dir.Path]);

            Assert.Equal(1, second.ExitCode);
            var line = Assert.Single(Lines(second.Errors));
            Assert.Equal($"zelquin: the data folder {dir.Path} is in use by another zelquin that is still running; " +
                "close that one first, or give this one another --data-dir.", line);
            Assert.False(File.Exists(dir.File("second.jsonl")), "the refused copy left a trace file behind");
            Assert.Equal(1, set.ExitCode);
            Assert.Contains("in use", set.Errors);
            // Reading needs no hold on the folder, so it works beside a running game. It also
            // shows that the refused set wrote nothing.
            Assert.Equal(0, show.ExitCode);
            Assert.DoesNotContain("\"Coin\"", show.Output);
        }
        finally
        {
            // A killed process gets no chance to tidy up, so the run that follows shows that
            // whatever it left on disk does not block the folder. Kill returns before the process
            // is gone, hence the wait after it.
            first.Kill();
            first.WaitForExit();
        }

        var after = ProgramRunner.Run(["--headless", "--seconds", "0.2", "--data-dir", dir.Path]);
        Assert.True(after.ExitCode == 0, after.Errors);
    }

    [Theory]
    [InlineData("verb")]
    [InlineData("key")]
    [InlineData("seconds")]
    public void Script_HugeTokenWithControlBytes_IsQuotedShortAndEscaped(string where)
    {
        using var dir = new TempDataDir();
        // The token opens with terminal sequences that clear the screen and set the window title,
        // and ends with a character that reverses text direction. The 1 << 20 letters are about 1
        // MB, well below the script's 4 MB limit, so the file is read and the fault is found in
        // the line itself.
        var token = "\u001b[2J\u001b]0;owned\u0007" + new string('x', 1 << 20) + "\u202e";
        var line = where switch
        {
            "verb" => token,
            "key" => "key " + token,
            _ => "wait " + token,
        };
        File.WriteAllText(dir.File("s.txt"), "# a script\n" + line + "\n");

        var run = ProgramRunner.Run(["--headless", "--data-dir", dir.Path, "--script", dir.File("s.txt")]);

        Assert.Equal(2, run.ExitCode);
        var message = Assert.Single(Lines(run.Errors));
        Assert.StartsWith($"zelquin: the script {dir.File("s.txt")}:2: ", message, StringComparison.Ordinal);
        // The bound covers the whole message, including the script's path, so the quoted token has
        // to be cut to a small part of its million characters.
        Assert.InRange(message.Length, 1, 300);
        Assert.Contains(@"\x1B[2J\x1B]0;owned\x07xxx", message);
        Assert.Contains("…", message);
        Assert.DoesNotContain(message, c => char.IsControl(c));
    }

    [Theory]
    [InlineData("540x960")]
    [InlineData("500x950")]
    [InlineData("500x900")]
    [InlineData("1000x1900")]
    [InlineData("1080x1920")]
    public void Script_PlainPress_StartsTheRunAtEveryWindowSize(string size)
    {
        using var dir = new TempDataDir();
        // The press gives no position, so it has to work whatever the window's shape. The exit
        // code is the sole check, so the test relies on the until step failing the run when no
        // levelStart is seen.
        File.WriteAllText(dir.File("s.txt"), "wait 0.5\npress\nuntil levelStart 2\n");
        var run = ProgramRunner.Run(["--headless", "--window", size, "--data-dir", dir.Path, "--script", dir.File("s.txt")]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
    }

    [Theory]
    [InlineData("headless")]
    [InlineData("folder")]
    public void Screenshot_ThatCannotBeTaken_SaysSo(string why)
    {
        using var dir = new TempDataDir();
        var shot = why == "folder" ? dir.Path : dir.File("shot.png");
        var run = ProgramRunner.Run(["--headless", "--seconds", "0.2", "--data-dir", dir.Path, "--screenshot", shot]);

        if (why == "folder")
        {
            // This run is headless too, yet the unusable path is a usage error and wins over the
            // milder note that headless runs draw nothing.
            Assert.Equal(2, run.ExitCode);
            Assert.StartsWith($"zelquin: --screenshot {shot}: that is a folder", Assert.Single(Lines(run.Errors)), StringComparison.Ordinal);
            return;
        }

        // Headless draws nothing: the run is fine, and it says that no picture comes of it.
        Assert.Equal(0, run.ExitCode);
        Assert.Equal($"zelquin: --screenshot does nothing in a headless run: nothing is drawn, so no picture is written to {shot}.",
            Assert.Single(Lines(run.Errors)));
        Assert.False(File.Exists(shot));
    }

    /// <summary>
    /// Polls a trace that another process is still writing until some line contains the text, and
    /// throws when the time is up, so callers need not check a result. A half-written last line
    /// does no harm, as lines are searched and not parsed as JSON.
    /// </summary>
    internal static void WaitForTrace(string path, string text, int seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            // The file may not exist yet, because the program needs time to start before it
            // creates its trace.
            if (File.Exists(path) && ProgramTests.ReadLinesShared(path).Any(l => l.Contains(text, StringComparison.Ordinal)))
            {
                return;
            }

            Thread.Sleep(10);
        }

        throw new TimeoutException($"{path} did not show {text} within {seconds} s");
    }

    /// <summary>Runs the program with one of its output streams (1 or 2) on the full device; the other is collected.</summary>
    private static ProgramRunner.Result RunRedirected(string stream, string[] args)
    {
        var info = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("-c");
        // For stream "2" the shell runs exec dotnet "$@" 2>/dev/full. The exec replaces the shell,
        // so the exit code read below is the program's own, and the quoted "$@" keeps an argument
        // with spaces in one piece.
        info.ArgumentList.Add($"exec dotnet \"$@\" {stream}>{FullDevice}");
        // The first word after the command becomes $0, which "$@" leaves out. Without this filler
        // the program's path would be swallowed and dotnet would get the first option instead.
        info.ArgumentList.Add("sh");
        info.ArgumentList.Add(ProgramRunner.ProgramPath);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        // Both pipes are drained while the program runs. Waiting for the exit first could hang,
        // with the program blocked on a full pipe that nobody reads.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the program did not finish");
        return new ProgramRunner.Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// Dropping blank lines and trimming makes each entry one message, whatever the line endings:
    /// "a\r\n\n b\n" gives "a" and "b". That is what lets Assert.Single stand for "told in one
    /// line".
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Each call returns a new dictionary, so a test may change its copy. The XDG entries are
    /// listed as null and not left out, because leaving them out would say nothing about values
    /// inherited from the machine running the tests.
    /// </summary>
    private static Dictionary<string, string?> Isolated(TempDataDir home) => new()
    {
        ["HOME"] = home.Path,
        ["XDG_DATA_HOME"] = null,
        ["XDG_CONFIG_HOME"] = null,
        ["XDG_STATE_HOME"] = null,
    };
}

/// <summary>settings.json read as the level files are: every key it does not know and every wrong value is named.</summary>
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case and disposes of it afterwards, so no
    /// case sees another's settings.json.
    /// </summary>
    private readonly TempDataDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// A null warning means that nothing at all may be logged. Otherwise exactly one warning is
    /// expected, and the text given is its beginning: the last case stops at the bracket, after
    /// which the reader's own explanation follows.
    /// </summary>
    [Theory]
    [InlineData("""{"network": "offline"}""", "offline", null)]
    [InlineData("""{}""", "auto", null)]
    [InlineData("""{"network": "online", "deviceModel": "iPad", "android": true, "attributionKey": "k", "leaderboardId": "b", "storePage": ""}""", "online", null)]
    [InlineData("""{"network": "offline", "netwrok": "online"}""", "offline", "settings.json: netwrok: is not a known setting (known: network, deviceModel, android, attributionKey, leaderboardId, storePage, consent, ads, remoteConfig, adLoadSeconds, adFill, adInterstitialCloseSeconds, adRewardedSeconds, adRewardAfterDismissSeconds, adSdkKey, bannerAdUnitId, interstitialAdUnitId, rewardedAdUnitId); it is ignored.")]
    // The ad network's settings are read by the service settings from the same file: known here, not warned about.
    [InlineData("""{"adFill": 0.5, "consent": "applies", "ads": "no-fill", "remoteConfig": "v.json", "adLoadSeconds": 2, "adInterstitialCloseSeconds": 3, "adRewardedSeconds": 5, "adRewardAfterDismissSeconds": 0, "bannerAdUnitId": "0123456789abcdef"}""", "auto", null)]
    [InlineData("""{"android": "yes"}""", "auto", "settings.json: android: must be true or false, not \"yes\"; using false.")]
    [InlineData("""{"deviceModel": 7}""", "auto", "settings.json: deviceModel: must be a string, not 7; using the default.")]
    [InlineData("""{"network": 5}""", "auto", "settings.json: network: must be one of \"auto\", \"offline\", \"online\", not 5; using \"auto\".")]
    [InlineData("""{"network": "sometimes"}""", "auto", "settings.json: network: must be one of \"auto\", \"offline\", \"online\", not \"sometimes\"; using \"auto\".")]
    [InlineData("""{"network": ["offline"]}""", "auto", "settings.json: network: must be one of \"auto\", \"offline\", \"online\", not a list; using \"auto\".")]
    [InlineData("""["offline"]""", "auto", "settings.json: must hold a JSON object like {\"network\": \"offline\"}, not a list; using the defaults.")]
    [InlineData("""{"network": """, "auto", "settings.json: could not be read (")]
    public void Load_EachFault_IsNamedAndTheSettingKeepsItsDefault(string json, string network, string? warning)
    {
        File.WriteAllText(dir.File("settings.json"), json);
        var log = new EngineLog();
        var lines = new List<(LogLevel Level, string Message)>();
        // The handler is attached before loading because the warnings are raised during the load,
        // and a later subscriber would miss them.
        log.Written += (level, message) => lines.Add((level, message));

        var settings = Settings.Load(dir.File("settings.json"), log);

        Assert.Equal(network, settings.Network);
        if (warning is null)
        {
            Assert.Empty(lines);
            return;
        }

        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        // Path.Combine serves here to put the folder before the text, giving
        // "<folder>/settings.json: android: ...", so the message must name the file by its full
        // path.
        Assert.StartsWith(Path.Combine(dir.Path, warning), line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Readme_ListsEveryKnownSetting()
    {
        var readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));

        // The backticks make the match exact: a longer name that merely contains the key, or the
        // bare word in a sentence, does not count as documented.
        Assert.All(Settings.Known, key => Assert.Contains($"`{key}`", readme, StringComparison.Ordinal));
    }

    [SkippableFact]
    public void Load_FileThatNeverEnds_IsWarnedAboutAndTheDefaultsHold()
    {
        Skip.IfNot(File.Exists("/dev/zero"), "no endless device on this system");
        File.CreateSymbolicLink(dir.File("settings.json"), "/dev/zero");
        var log = new EngineLog();
        var lines = new List<string>();
        log.Written += (_, m) => lines.Add(m);

        var settings = Settings.Load(dir.File("settings.json"), log);
        // Both loaders read the same endless file, and none.json does not exist. Two lines in all
        // therefore mean one warning from each loader and none for the missing file.
        var services = ServiceSettings.Load(dir.File("none.json"), dir.File("settings.json"), log);

        Assert.Equal("auto", settings.Network);
        Assert.Equal(1f, services.AdFill);
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Contains("larger than 256 KB", l, StringComparison.Ordinal));
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until it finds the one holding Zelquin.slnx, so
    /// it works for any build output depth. Above the topmost folder Parent is null, which ends the
    /// loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Zelquin.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("the repository's root is not above the tests");
    }

    [Fact]
    public void Load_KeyOfControlCharacters_IsQuotedEscaped()
    {
        File.WriteAllText(dir.File("settings.json"), "{\"\\u001b[31mred\": 1}");
        var log = new EngineLog();
        string? message = null;
        log.Written += (_, m) => message = m;

        Settings.Load(dir.File("settings.json"), log);

        Assert.Contains(@"\x1B[31mred: is not a known setting", message);
    }
}
