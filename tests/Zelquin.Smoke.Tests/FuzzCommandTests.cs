/*
 * Checks the fuzzer from two sides. The command-line tests start the built program through
 * ProgramRunner and judge it by exit code and printed text. The replay test first drives a game
 * world inside the test process, noting chosen trace events as they happen, then writes the same
 * input steps to a script and the same save to a temporary folder. The real program plays that
 * script with the same seed and window size, and its trace is reduced to the same text form, so
 * the two lists can be compared entry by entry.
 */
namespace Zelquin.Smoke.Tests;

using System.Globalization;
using System.Text.Json;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Scripting;
using Zelquin.Game.Core;
using Zelquin.Tools.Fuzz;

/// <summary>The fuzzer as CI and a maintainer run it, and its scripts played by the real program.</summary>
public sealed class FuzzCommandTests
{
    [Fact]
    public void Fuzz_ShortRun_FindsNothingAndSaysWhatItReached()
    {
        var run = ProgramRunner.Run(["fuzz", "--frames", "6000", "--seed", "4", "--jobs", "2"]);

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.Contains("seed 4: 6000 frames in 1 stretches, no failure", run.Output, StringComparison.Ordinal);
        Assert.Contains("reached: scene ", run.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--frames", "0", "--frames wants a whole number from 1")]
    [InlineData("--frames", "lots", "--frames wants a whole number")]
    [InlineData("--jobs", "0", "--jobs wants a whole number from 1 to 1024")]
    [InlineData("--seed", null, "--seed needs a value")]
    [InlineData("--window", "540x960", "Unknown option '--window'")]
    public void Fuzz_BadOption_IsAUsageError(string option, string? value, string message)
    {
        // A null value leaves the option as the last argument, which is how the "--seed needs a
        // value" case is made.
        var run = ProgramRunner.Run(value is null ? ["fuzz", option] : ["fuzz", option, value]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Errors, StringComparison.Ordinal);
        Assert.Contains("Usage: zelquin fuzz", run.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void FuzzScript_PlayedByTheProgram_SeesWhatTheFuzzerSaw()
    {
        // Made-up input on a save from mid-game, recorded in-process, then played by the real program from the
        // printed recipe (prefs set, --seed, --window, --script): the same scenes, clicks, deaths and finishes at the
        // same frames.
        const int frames = 4_000;
        // One generator feeds the start, the opening and the input in turn, so adding or
        // reordering draws changes the whole run.
        var random = new GameRandom(Fuzzer.Mix(11, 2));
        var start = FuzzStart.Draw(random, 4242) with
        {
            Save = [new(Keys.CurrentLevel, 3), new(Keys.Coin, 1500), new(Keys.CharType, "NormalChar"), new(Keys.CharId, 0)],
        };
        var world = FuzzHost.MakeWorld(start);
        var seen = new List<string>();
        world.Trace.Recorded += e =>
        {
            if (Compared(e.Name))
            {
                // A missing name formats as empty text here, matching the "" used for trace lines
                // without a name below.
                seen.Add($"{e.Frame} {e.Name} {e["name"]}");
            }
        };
        var input = new FuzzInput(world, random, FuzzInput.Opening(random));
        var runner = new ScriptRunner(world, input);
        for (var i = 0; i < frames; i++)
        {
            // The runner applies its input before the tick, so a step takes effect in the frame
            // about to be simulated.
            runner.BeforeFrame();
            world.Tick(FuzzEpisode.FrameTime);
        }

        using var dir = new TempDataDir();
        // The steps are written only after the loop, when the input has been played for all 4000
        // frames.
        File.WriteAllText(dir.File("fuzz-repro.txt"), FuzzScript.Format(input.Steps));
        foreach (var (key, value) in start.Save)
        {
            // The save must be complete before the game starts, as the in-process world had it
            // from its first frame.
            Assert.Equal(0, ProgramRunner.Run(["prefs", "set", key, Convert.ToString(value, CultureInfo.InvariantCulture)!, "--data-dir", dir.Path]).ExitCode);
        }

        var run = ProgramRunner.Run(
        [
            "--headless", "--seed", start.GameSeed.ToString(CultureInfo.InvariantCulture), "--window", ScreenSize.Format(start.Width, start.Height),
            "--data-dir", dir.Path, "--script", dir.File("fuzz-repro.txt"), "--trace", dir.File("trace.jsonl"),
        ]);
        Assert.True(run.ExitCode == 0, run.Errors);

        var played = new List<string>();
        foreach (var line in File.ReadLines(dir.File("trace.jsonl")))
        {
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            var name = e.GetProperty("event").GetString()!;
            var frame = e.GetProperty("frame").GetInt64();
            // Events after frame 4000 are dropped because the in-process run stopped there, while
            // the program may go on a little longer.
            if (Compared(name) && frame <= frames)
            {
                played.Add($"{frame} {name} {(e.TryGetProperty("name", out var n) ? n.GetString() : "")}");
            }
        }

        // Two nearly empty lists would match without proving anything, so more than 10 events are
        // required first.
        Assert.True(seen.Count > 10, "the made-up input did too little to compare");
        Assert.Equal(seen, played);
    }

    /// <summary>
    /// Both sides filter through this one list; an event name added here is compared in both runs.
    /// </summary>
    private static bool Compared(string name) => name is "scene" or "click" or "death" or "finish" or "panel" or "pathComplete";
}
