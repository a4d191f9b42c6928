namespace Zelquin.Smoke.Tests;

using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;
using Zelquin.Engine.Core;
using Zelquin.Game.Core;

/// <summary>
/// The save against the worst a machine can do to it: the real program killed outright, again and again, at random
/// moments while it writes (finishes, coin claims, settings toggles), and started again on the same folder each time.
/// After every kill the save opens without a fault, holds every change the game had reported as written, and no
/// progress has gone backwards.
/// </summary>
public sealed class KillTests(ITestOutputHelper output)
{
    private const int Rounds = 20;

    // The bot plays each level; the script claims the coins on every level-end panel (the plain claim grows in 1.5 s
    // after a multiplied offer).
    private static readonly string PlayScript = string.Concat(Enumerable.Repeat(
        "until finish 40\nuntil panel GameOverPanel 20\nwait 2\ntap ClaimButton\nuntil scene 10\n", 12));

    // The settings row of the home panel, its two toggles flipped over and over.
    private static readonly string SettingsScript = "wait 0.3\ntap SettingsButton\nwait 0.6\n" +
        string.Concat(Enumerable.Repeat("tap AudioButton\ntap Vibrationbutton\n", 60));

    // The garage: characters won by the unlock roll. The garage opens on the selected character's page, and the roll
    // draws from the page on show, whose unlock button goes once it has none left to win: so the script swipes to the
    // other page when the first is won, and rolls no more times than the page has characters left.
    private static string UnlockScript(string swipe, int rolls) => "until scene 5\nwait 0.5\ntap CharSelectButton\nwait 0.8\n" +
        swipe + string.Concat(Enumerable.Repeat("tap RandomUnLockButton\nwait 4.5\n", rolls));

    // (character 1 is won through the publisher's page, never by the roll)
    private static int LockedOn(HashSet<int> unlocked, int page) =>
        Enumerable.Range(page * 9, 9).Count(id => id > 1 && !unlocked.Contains(id));

    private static readonly string[] PlayWrites = ["CurrentLevel", "Coin", "TotalGamesPlayed"];
    private static readonly string[] UnlockWrites = ["Coin", "CharId"];
    private static readonly string[] SettingsWrites = ["Audio", "Vibration"];

    [Fact]
    public void Save_KilledAtRandomMomentsWhileWriting_AlwaysOpensAndNeverLosesProgress()
    {
        // A failure names its seed: ZELQUIN_KILL_SEED=SEED replays the same rounds and kill moments.
        var replay = Environment.GetEnvironmentVariable("ZELQUIN_KILL_SEED");
        var seed = string.IsNullOrEmpty(replay)
            ? Environment.TickCount & 0xFFFF
            : int.TryParse(replay, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var given)
                ? given
                : throw new ArgumentException($"ZELQUIN_KILL_SEED={replay}: the seed is a whole number, as the test prints it");
        output.WriteLine(string.IsNullOrEmpty(replay) ? $"seed {seed}" : $"seed {seed} (from ZELQUIN_KILL_SEED)");
        var random = new Random(seed);
        using var dir = new TempDataDir();
        File.WriteAllText(dir.File("play.txt"), PlayScript);
        File.WriteAllText(dir.File("settings.txt"), SettingsScript);
        var before = new Dictionary<string, JsonElement>();
        var clock = Stopwatch.StartNew();
        var writesSeen = 0;

        for (var round = 0; round < Rounds; round++)
        {
            var draw = random.NextDouble();
            var unlocked = Unlocked(before);
            var shown = Int(before, "CharId") >= 9 ? 1 : 0;
            var page = LockedOn(unlocked, shown) > 0 ? shown : 1 - shown;
            var rolls = Math.Min(3, LockedOn(unlocked, page));
            var kind = draw < 0.5 ? "play" : draw < 0.75 || rolls == 0 ? "settings" : "unlock";
            var play = kind == "play";
            if (kind == "unlock")
            {
                var swipe = page == shown ? "" : page == 1 ? "swipe -300 0.3\nwait 1\n" : "swipe 300 0.3\nwait 1\n";
                File.WriteAllText(dir.File("unlock.txt"), UnlockScript(swipe, rolls));
                // Coins to spend in the garage, given the way a tool would; the save after it is the new baseline.
                Assert.Equal(0, ProgramRunner.Run(["prefs", "set", "Coin", (Int(before, "Coin") + (1000 * rolls)).ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dir.Path]).ExitCode);
                before = ReadSave(dir, $"seed {seed}, round {round}: coins for the garage");
            }

            // --seconds keeps the game running after its script, so every round ends by the kill.
            var args = new List<string> { "--headless", "--seconds", "3600", "--data-dir", dir.Path, "--trace", dir.File("t.jsonl") };
            args.AddRange(kind switch
            {
                "play" => ["--autoplay", "--script", dir.File("play.txt")],
                "settings" => ["--script", dir.File("settings.txt")],
                _ => ["--script", dir.File("unlock.txt")],
            });
            // Half the kills land the moment a chosen write is reported done, half at any moment at all.
            var watched = random.NextDouble() < 0.5 ? null : random.GetItems(kind switch { "play" => PlayWrites, "settings" => SettingsWrites, _ => UnlockWrites }, 1)[0];
            var delay = TimeSpan.FromMilliseconds(random.Next(200, kind == "unlock" ? 6000 : 2200));
            var story = $"seed {seed}, round {round}: {kind}, kill " +
                (watched is null ? $"after {delay.TotalMilliseconds} ms" : $"once '{watched}' is written");

            // The last round's trace must not be taken for this one's before the game has emptied it.
            File.Delete(dir.File("t.jsonl"));
            using (var process = ProgramRunner.Start(args))
            {
                var started = Stopwatch.StartNew();
                while (started.Elapsed < (watched is null ? delay : TimeSpan.FromSeconds(8)) && !process.HasExited)
                {
                    if (watched is not null && StoreEvents(dir.File("t.jsonl")).Any(e => e.Key == watched && e.Frame > 2))
                    {
                        break;
                    }

                    Thread.Sleep(watched is null ? 5 : 1);
                }

                if (process.HasExited)
                {
                    var trace = File.Exists(dir.File("t.jsonl"))
                        ? string.Join("\n", ProgramTests.ReadLinesShared(dir.File("t.jsonl")).Where(l => !l.Contains("\"store\"", StringComparison.Ordinal)).TakeLast(12))
                        : "(no trace was written)";
                    Assert.Fail($"{story}: the game stopped by itself with exit {process.ExitCode}; it said: {process.StandardError.ReadToEnd()}; the trace ends: {trace}");
                }

                process.Kill();
                process.WaitForExit();
                output.WriteLine($"{story}: killed after {started.Elapsed.TotalMilliseconds:0} ms");
            }

            // The game reports a write in the trace once it is committed, and starts no other write before it has
            // reported it: so the save is the last one with every reported write applied, give or take the one
            // write that may have been committed in the instant before the kill, without its report.
            var expected = before.ToDictionary(p => p.Key, p => (string?)p.Value.GetRawText());
            foreach (var e in StoreEvents(dir.File("t.jsonl")))
            {
                expected[e.Key] = e.Value;
                writesSeen++;
            }

            var save = ReadSave(dir, story);
            var differences = expected.Keys.Union(save.Keys)
                .Select(key => (Key: key, Expected: expected.GetValueOrDefault(key), Held: save.TryGetValue(key, out var v) ? v.GetRawText() : null))
                .Where(d => d.Expected != d.Held)
                .ToList();
            Assert.True(differences.Count <= 1, $"{story}: the save differs from what the game reported written in " +
                string.Join(", ", differences.Select(d => $"'{d.Key}' (reported {d.Expected ?? "nothing"}, saved {d.Held ?? "nothing"})")));

            AssertNoProgressLost(before, save, story);
            before = save;
        }

        // A last run that is left to end by itself starts on the same save and keeps it.
        var last = ProgramRunner.Run(["--headless", "--seconds", "0.5", "--data-dir", dir.Path]);
        Assert.True(last.ExitCode == 0, last.Errors);
        AssertNoProgressLost(before, ReadSave(dir, "after the last, clean run"), "after the last, clean run");
        Assert.Empty(Directory.GetFiles(dir.Path, "save.db.damaged-*"));
        output.WriteLine($"{Rounds} kills, {writesSeen} reported writes checked, level {Int(before, "CurrentLevel")}, " +
            $"{Int(before, "Coin")} coins, in {clock.Elapsed.TotalSeconds:0.0} s");
    }

    private static void AssertNoProgressLost(Dictionary<string, JsonElement> before, Dictionary<string, JsonElement> now, string story)
    {
        if (!now.ContainsKey("CurrentLevel") && !before.ContainsKey("CurrentLevel"))
        {
            // Killed amid the first start's seeding of a fresh folder, before its level was written: the player had
            // no progress yet, and the next start seeds the save again.
            return;
        }

        Assert.True(Int(now, "CurrentLevel") >= Math.Max(1, Int(before, "CurrentLevel")), $"{story}: the level went back from {Int(before, "CurrentLevel")} to {Int(now, "CurrentLevel")}");
        Assert.True(Int(now, "TotalGamesPlayed") >= Int(before, "TotalGamesPlayed"), $"{story}: fewer games played than before");
        var unlockedBefore = Unlocked(before);
        var unlockedNow = Unlocked(now);
        Assert.True(unlockedBefore.IsSubsetOf(unlockedNow), $"{story}: a character was locked again");
        // (character 0 is unlocked again at every start, so a kill amid the first start's writes may leave it out)
        Assert.True(Int(now, "CharId") == 0 || unlockedNow.Contains(Int(now, "CharId")), $"{story}: the selected character {Int(now, "CharId")} is locked");
        // Coins only ever go down by the price of a character that was unlocked for them.
        var spent = 1000 * (unlockedNow.Count - unlockedBefore.Count);
        Assert.True(Int(now, "Coin") >= 0 && Int(now, "Coin") + spent >= Int(before, "Coin"), $"{story}: coins went from {Int(before, "Coin")} to {Int(now, "Coin")}");
        foreach (var toggle in SettingsWrites)
        {
            Assert.InRange(Int(now, toggle), 0, 1);
        }
    }

    /// <summary>The save as <c>zelquin prefs</c> prints it: it must open without a word of trouble.</summary>
    private static Dictionary<string, JsonElement> ReadSave(TempDataDir dir, string story)
    {
        var prefs = ProgramRunner.Run(["prefs", "--data-dir", dir.Path]);
        Assert.True(prefs.ExitCode == 0 && prefs.Errors.Length == 0, $"{story}: prefs exit {prefs.ExitCode}: {prefs.Errors}");
        using var doc = JsonDocument.Parse(prefs.Output);
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }

    /// <summary>The store writes in the trace: key and value as JSON, or a null value for a deleted key.</summary>
    private static List<(long Frame, string Key, string? Value)> StoreEvents(string trace)
    {
        var events = new List<(long, string, string?)>();
        if (!File.Exists(trace))
        {
            return events;
        }

        foreach (var line in ProgramTests.ReadLinesShared(trace))
        {
            if (!line.Contains("\"event\":\"store\"", StringComparison.Ordinal))
            {
                continue;
            }

            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            events.Add((e.GetProperty("frame").GetInt64(), e.GetProperty("key").GetString()!,
                e.TryGetProperty("value", out var value) ? value.GetRawText() : null));
        }

        return events;
    }

    private static int Int(Dictionary<string, JsonElement> save, string key) =>
        save.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;

    private static HashSet<int> Unlocked(Dictionary<string, JsonElement> save) =>
        Enumerable.Range(0, 18).Where(i => Int(save, $"NormalChar{i}") == 1).ToHashSet();
}
