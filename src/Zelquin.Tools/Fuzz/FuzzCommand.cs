/*
 * Turns the command line into fuzz settings, has Fuzzer.Run play and shrink, and writes the result
 * as text. Run is the way in: Parse reads the options through Number, and a bad one surfaces as a
 * private exception that Run turns into the usage text. A clean report goes to Reached, which sums
 * up what the input got to, while a finding goes to Print, which writes shell commands and a
 * script that replay it. No state is kept between calls.
 */
namespace Zelquin.Tools.Fuzz;

using System.Diagnostics;
using System.Globalization;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Scripting;

/// <summary>
/// <c>zelquin fuzz --frames N --seed S</c>: plays the game headless with made-up input (presses, holds, taps on
/// whatever can be pressed, drags, keys, window sizes, the ad network's settings and the network coming and going)
/// and stops at the first exception, broken save or screen the player cannot leave. It prints the seed and the
/// shortest input found that shows the fault again, as a script for <c>--script</c>. Exit code 0 when nothing was
/// found, 1 when a fault was, 2 for a usage error. The world each stretch plays in is the host's to make.
/// </summary>
public static class FuzzCommand
{
    public const string Usage = """
        Usage: zelquin fuzz [--frames N] [--seed S] [--jobs J] [--shrink-seconds T]
          --frames N          frames to play in all, at 1/60 s each (default 100000)
          --seed S            seed of the made-up input and of the game (default 1)
          --jobs J            stretches of play side by side (default: one per core; the result is the same)
          --shrink-seconds T  time allowed for shrinking a failing input (default 120)
        """;

    /// <summary>
    /// Only Parse sits inside the try, so an exception thrown by Fuzzer.Run or by the printing
    /// reaches the caller instead of becoming exit code 2.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, Func<FuzzStart, World> makeWorld, TextWriter output, TextWriter errors)
    {
        FuzzSettings settings;
        try
        {
            settings = Parse(args);
        }
        catch (FuzzUsageException e)
        {
            errors.WriteLine($"zelquin fuzz: {e.Message}");
            errors.WriteLine(Usage);
            return 2;
        }

        var clock = Stopwatch.StartNew();
        var report = Fuzzer.Run(settings, makeWorld);
        var seconds = clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture);
        if (report.Finding is not { } found)
        {
            output.WriteLine($"zelquin fuzz: seed {settings.Seed}: {report.Frames} frames in {report.Stretches} stretches, no failure ({seconds} s).");
            output.WriteLine("  reached: " + Reached(report));
            return 0;
        }

        Print(output, settings, report, found, seconds);
        return 1;
    }

    /// <summary>
    /// Reads the options left to right over the defaults, so a repeated option keeps its last value
    /// and an empty list gives the defaults. The defaults here are repeated by hand in Usage and
    /// must change together with it.
    /// </summary>
    internal static FuzzSettings Parse(IReadOnlyList<string> args)
    {
        long frames = 100_000;
        var seed = 1;
        var jobs = Environment.ProcessorCount;
        var shrink = 120.0;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--frames":
                    frames = Number(args, ref i, a, 1, 1_000_000_000_000);
                    break;
                case "--seed":
                    // The bounds passed are those of int, so the cast cannot change the number.
                    seed = (int)Number(args, ref i, a, int.MinValue, int.MaxValue);
                    break;
                case "--jobs":
                    jobs = (int)Number(args, ref i, a, 1, 1024);
                    break;
                case "--shrink-seconds":
                    shrink = Number(args, ref i, a, 0, 86_400);
                    break;
                default:
                    throw new FuzzUsageException($"Unknown option '{a}'.");
            }
        }

        return new FuzzSettings { Frames = frames, Seed = seed, Jobs = jobs, ShrinkTime = TimeSpan.FromSeconds(shrink) };
    }

    /// <summary>
    /// Takes the value after the option and moves i onto it, so that the caller's loop steps past
    /// it. With "--seed 7", i goes from 0 to 1 here and the loop goes on at 2.
    /// </summary>
    private static long Number(IReadOnlyList<string> args, ref int i, string option, long min, long max)
    {
        if (i + 1 >= args.Count)
        {
            throw new FuzzUsageException($"{option} needs a value.");
        }

        var text = args[++i];
        // Only digits with an optional leading sign pass: "1e5", "1,000" and "2.5" are refused, as
        // is an option name standing where the value should be.
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
        {
            throw new FuzzUsageException($"{option} wants a whole number from {min} to {max}, not '{(text.Length > 40 ? text[..40] + "…" : text)}'.");
        }

        return n;
    }

    // What the input got to, by the trace events that mark it.
    private static string Reached(FuzzReport report)
    {
        string[] names = ["scene", "click", "death", "finish", "pathComplete", "panel", "interstitial", "reviewRequest", "quit"];
        // FuzzEpisode counts each button under "click " plus its name, next to the plain "click"
        // total. The prefix is six characters long, hence the cut at 6; ordinal order keeps the
        // list the same in every culture.
        var buttons = report.Events.Where(e => e.Key.StartsWith("click ", StringComparison.Ordinal)).OrderBy(e => e.Key, StringComparer.Ordinal)
            .Select(e => $"{e.Key[6..]} {e.Value}");
        // An event that never happened has no entry and prints as 0, which shows what the input
        // failed to reach.
        return string.Join(", ", names.Select(n => $"{n} {report.Events.GetValueOrDefault(n)}")) +
            "\n  buttons pressed: " + string.Join(", ", buttons);
    }

    private static void Print(TextWriter output, FuzzSettings settings, FuzzReport report, FuzzFinding found, string seconds)
    {
        var start = found.Start;
        // The heading and report below come from the failure as first found, but the frame, time
        // and script belong to the shrunk one, since those are the steps printed.
        var failure = found.ShrunkFailure;
        output.WriteLine($"zelquin fuzz: seed {settings.Seed}: FAILURE after {report.Frames} frames, in stretch {found.Stretch} ({seconds} s).");
        output.WriteLine($"  {found.Failure.Kind}: {found.Failure.Detail}");
        // Exception reports carry a whole stack trace, so only the first 12 lines are shown;
        // TrimEnd also drops the carriage return left by splitting Windows line ends.
        foreach (var line in found.Failure.Report.Split('\n').Take(12))
        {
            output.WriteLine("    " + line.TrimEnd());
        }

        if (!found.Replays)
        {
            output.WriteLine($"  The failure did not come back when its {found.Steps.Count} steps were played again: the game is not repeatable here. The input as played:");
        }
        else
        {
            var how = found.ShrinkTimedOut ? "the shortest found before the shrinking time ran out" : "no step can be left out";
            output.WriteLine($"  Shortest input: {found.Steps.Count} of {found.StepsPlayed} steps ({how}; {found.Tries} replays), failing at frame {failure.Frame} ({failure.Time.ToString("0.00", CultureInfo.InvariantCulture)} s).");
        }

        var window = ScreenSize.Format(start.Width, start.Height);
        // A copy, so that the wait added below does not alter the finding's own steps.
        var steps = found.Steps.ToList();
        if (found.Replays && failure.Time > 0)
        {
            // Keep the program running until the fault shows (a --script run stops when its steps end).
            var wait = MathF.Ceiling((float)failure.Time) + 1f;
            // Rounding up and adding one second leaves a margin past the fault: a failure at 12.3
            // s gives a wait of 14.
            steps.Add(new ScriptStep(ScriptStepKind.Wait, 0, wait));
        }

        output.WriteLine("  Replay it:");
        output.WriteLine("    dir=$(mktemp -d)");
        // The starting save is written into the same directory the replay reads, before the game
        // runs, so that the replay begins from the state the stretch began with.
        foreach (var (key, value) in start.Save)
        {
            output.WriteLine($"    zelquin prefs set {key} {Convert.ToString(value, CultureInfo.InvariantCulture)} --data-dir \"$dir\"");
        }

        // The game gets the stretch's own seed, not the --seed given to the fuzzer.
        output.WriteLine($"    zelquin --headless --seed {start.GameSeed} --window {window} --data-dir \"$dir\" --script fuzz-repro.txt");
        output.WriteLine(failure.Kind switch
        {
            "save" => "    zelquin prefs --data-dir \"$dir\"    # shows the broken save",
            "stuck" => "    (leave out --headless to watch the screen that cannot be left)",
            _ => "    (the run ends with the exception)",
        });
        output.WriteLine("--- fuzz-repro.txt ---");
        output.Write(FuzzScript.Format(steps, [$"zelquin fuzz --seed {settings.Seed}: {failure.Kind}: {failure.Detail}"]));
        output.WriteLine("--- end ---");
    }

    private sealed class FuzzUsageException(string message) : Exception(message);
}
