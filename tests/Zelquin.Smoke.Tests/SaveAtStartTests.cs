/*
 * Checks what the game does when its save is out of reach as it starts, by running the program in
 * child processes. Each test seeds a save through the `prefs set` command, spoils access to it
 * with a full disk, a lock or a read-only mount, and runs the game headless. It then compares exit
 * code, error lines and trace with the save as the `prefs` command reads it back. Where access
 * must return in the middle of a run, RunUntilSaid restores it as soon as the game has printed the
 * matching error.
 */
namespace Zelquin.Smoke.Tests;

using System.Globalization;
using System.Text.Json;
using System.Text;
using Microsoft.Data.Sqlite;
using Zelquin.Game.Rewards;
using Zelquin.Tests;

/// <summary>
/// The real program on a save it cannot use at the start: a disk that is full, one that is read-only, a file that
/// another program holds busy. The game plays on, says what is wrong, and the save afterwards holds at least the
/// progress it held before: a session never writes its own fresh start over a save it did not read.
/// </summary>
public sealed class SaveAtStartTests
{
    /// <summary>
    /// Seeded progress that doubles as the yardstick: a run that went on from the save must end
    /// above this level and with no fewer coins.
    /// </summary>
    private const int Level = 20;
    private const int Coins = 5000;

    [SkippableFact]
    public void FullDiskAtTheStart_FreedDuringTheRun_PlaysOnFromTheSaveAndSavesTheRun()
    {
        using var disk = SmallDisk.TryMount(400);
        Skip.If(disk is null, "mounting a small file system needs root");
        var dir = disk.File("d");
        // Seeding writes to the disk, so it has to come before Fill.
        Seed(dir);
        disk.Fill();

        // Space comes back only once the game has reported the problem, so the start meets the
        // full disk and the rest of the run can save.
        var run = RunUntilSaid(["--headless", "--autoplay", "--seconds", "60", "--data-dir", dir], "can be read but not written", disk.Free);

        Assert.True(run.ExitCode == 0, run.Errors);
        var save = ReadSave(dir);
        Assert.True(save["CurrentLevel"] > Level, $"the run's levels were not saved: level {save["CurrentLevel"]}");
        Assert.True(save["Coin"] >= Coins, $"coins went down to {save["Coin"]}");
    }

    [Fact]
    public void SaveHeldBusyForAMomentAtTheStart_TheGameWaitsAndPlaysOnFromIt()
    {
        using var dir = new TempDataDir();
        Seed(dir.Path);
        // The releasing thread disposes this connection, so it has no using; the test does not
        // touch it after the thread starts.
        var holder = HoldExclusively(dir.File("save.db"));
        var release = new Thread(() =>
        {
            Thread.Sleep(1500);
            holder.Dispose();
        });
        release.Start();

        var run = ProgramRunner.Run(["--headless", "--autoplay", "--seconds", "40", "--data-dir", dir.Path, "--trace", dir.File("t.jsonl")]);
        // Joined before ReadSave, because the `prefs` command could not read the file while the
        // lock was held.
        release.Join();

        Assert.True(run.ExitCode == 0, run.Errors);
        // A short wait must pass silently: the word "save" anywhere in the errors fails the test.
        Assert.DoesNotContain("save", run.Errors, StringComparison.OrdinalIgnoreCase);
        // Starting on level 20 shows that the save was read, not replaced by a fresh start.
        Assert.Equal(Level, FirstLevel(dir.File("t.jsonl")));
        Assert.True(ReadSave(dir.Path)["CurrentLevel"] > Level);
    }

    [Fact]
    public void SaveHeldBusyPastTheWait_TheSessionPlaysInMemoryAndLeavesTheSaveAsItWas()
    {
        using var dir = new TempDataDir();
        Seed(dir.Path);
        var before = ReadSave(dir.Path);
        var holder = HoldExclusively(dir.File("save.db"));

        // The other program lets go as soon as the game has given up on the file, long before the run ends.
        var run = RunUntilSaid(["--headless", "--autoplay", "--seconds", "40", "--data-dir", dir.Path], "could not be read", holder.Dispose);

        Assert.Equal(1, run.ExitCode);
        var lines = Lines(run.Errors);
        // The text between the opening bracket and the closing sentence is left unchecked; exactly
        // one line may match.
        Assert.Single(lines, l => l.StartsWith($"zelquin: The save file {dir.File("save.db")} could not be read (", StringComparison.Ordinal) &&
            l.EndsWith("leaves the file as it is: nothing of this session will be saved.", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("can be read again, but this session began without it", StringComparison.Ordinal));
        Assert.Contains("never reached", lines[^1]);
        Assert.Equal(before, ReadSave(dir.Path));
    }

    [SkippableFact]
    public void ReadOnlyFolder_TheGamePlaysOnFromTheSaveSaysWhyAndKeepsASecondCopyOff()
    {
        using var disk = SmallDisk.TryMount(4096);
        Skip.If(disk is null, "mounting a small file system needs root");
        // The trace needs a folder of its own, since the data folder cannot be written during the
        // run.
        using var elsewhere = new TempDataDir();
        var dir = disk.File("d");
        Seed(dir);
        var before = ReadSave(dir);
        disk.SetReadOnly(true);
        try
        {
            var first = ProgramRunner.Start(["--headless", "--autoplay", "--seconds", "30", "--data-dir", dir, "--trace", elsewhere.File("t.jsonl")]);
            var output = first.StandardOutput.ReadToEndAsync();
            var errors = first.StandardError.ReadToEndAsync();
            // The second copy may start only when the first is known to be playing; otherwise
            // there would be nothing to refuse it.
            FaultPathTests.WaitForTrace(elsewhere.File("t.jsonl"), "\"levelStart\"");
            var second = ProgramRunner.Run(["--headless", "--seconds", "0.2", "--data-dir", dir]);
            Assert.True(first.WaitForExit(120_000));

            Assert.Equal(1, first.ExitCode);
            var lines = Lines(errors.Result);
            Assert.Contains($"zelquin: The data folder {dir} cannot be written (", lines[0]);
            Assert.DoesNotContain("in use", errors.Result);
            Assert.Contains(lines, l => l.Contains($"{dir}/save.db can be read but not written", StringComparison.Ordinal));
            Assert.Equal(Level, FirstLevel(elsewhere.File("t.jsonl")));
            Assert.Equal(1, second.ExitCode);
            Assert.Contains("is in use by another zelquin that is still running", second.Errors);
            // Read while the disk is still read-only, so this also requires `prefs` to work on
            // such a folder.
            Assert.Equal(before, ReadSave(dir));
        }
        finally
        {
            // Runs after a failed assertion too, and before the using declaration disposes of the
            // disk.
            disk.SetReadOnly(false);
        }
    }

    private static void Seed(string dir)
    {
        Directory.CreateDirectory(dir);
        foreach (var (key, value) in new[] { ("CurrentLevel", Level), ("Coin", Coins) })
        {
            var set = ProgramRunner.Run(["prefs", "set", key, value.ToString(CultureInfo.InvariantCulture), "--data-dir", dir]);
            Assert.True(set.ExitCode == 0, set.Errors);
        }
    }

    /// <summary>
    /// Keeps only the numeric entries; a number that does not fit an int makes GetInt32 throw. The
    /// program must be able to read the save at this moment, or the exit code check fails.
    /// </summary>
    private static Dictionary<string, int> ReadSave(string dir)
    {
        var prefs = ProgramRunner.Run(["prefs", "--data-dir", dir]);
        Assert.True(prefs.ExitCode == 0, prefs.Errors);
        using var doc = JsonDocument.Parse(prefs.Output);
        return doc.RootElement.EnumerateObject().Where(p => p.Value.ValueKind == JsonValueKind.Number)
            .ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    private static int FirstLevel(string trace) => ProgramTests.ReadTrace(trace)
        .First(e => e.GetProperty("event").GetString() == "levelStart").GetProperty("level").GetInt32();

    /// <summary>Another program's connection that keeps every other one off the file, even readers, until disposed.</summary>
    private static SqliteConnection HoldExclusively(string path)
    {
        // Without pooling, Dispose really closes the file and drops the lock; a pooled connection
        // could stay open behind it.
        var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ConnectionString);
        holder.Open();
        // The order matters: in WAL mode BEGIN EXCLUSIVE alone still admits readers, so the
        // locking mode is set first. The transaction stays open until the connection is disposed
        // and changes nothing.
        foreach (var sql in new[] { "PRAGMA locking_mode=EXCLUSIVE", "BEGIN EXCLUSIVE", "SELECT count(*) FROM kv" })
        {
            using var command = holder.CreateCommand();
            command.CommandText = sql;
            command.ExecuteScalar();
        }

        return holder;
    }

    /// <summary>Runs the program and does <paramref name="then"/> once its errors show <paramref name="said"/> (or it ends).</summary>
    private static ProgramRunner.Result RunUntilSaid(string[] args, string said, Action then)
    {
        using var process = ProgramRunner.Start(args);
        // Standard output is drained in the background while the loop reads the errors, so the
        // child cannot block on a full pipe.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = new StringBuilder();
        var done = false;
        while (process.StandardError.ReadLine() is { } line)
        {
            errors.AppendLine(line);
            // The flag keeps the action to one call even if the message is printed again.
            if (!done && line.Contains(said, StringComparison.Ordinal))
            {
                done = true;
                then();
            }
        }

        // The message never came: the action still runs, so that the lock or the full disk does
        // not outlive the program.
        if (!done)
        {
            then();
        }

        Assert.True(process.WaitForExit(120_000), "the program did not finish");
        return new ProgramRunner.Result(process.ExitCode, output.Result, errors.ToString());
    }

    /// <summary>
    /// Blank lines are dropped, so the last element is the last message really printed.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
