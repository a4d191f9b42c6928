namespace Zelquin.Tools.Fuzz;

using Zelquin.Engine.Core;
using Zelquin.Engine.Scripting;

/// <summary>What the fuzzer is asked to do.</summary>
public sealed class FuzzSettings
{
    /// <summary>Frames to play in all, over as many fresh starts as that takes.</summary>
    public long Frames { get; init; } = 100_000;

    public int Seed { get; init; } = 1;

    /// <summary>Stretches played side by side (the result is the same for any number).</summary>
    public int Jobs { get; init; } = Environment.ProcessorCount;

    /// <summary>Frames of one stretch of play from a fresh start: three minutes of game time.</summary>
    public int StretchFrames { get; init; } = 3 * 60 * 60;

    /// <summary>How long the shrinking of a failing input may take.</summary>
    public TimeSpan ShrinkTime { get; init; } = TimeSpan.FromMinutes(2);
}

/// <summary>A fault the fuzzer found, and the shortest input it could find that shows it again.</summary>
public sealed record FuzzFinding(
    int Stretch, FuzzFailure Failure, int StepsPlayed, FuzzStart Start, IReadOnlyList<ScriptStep> Steps, FuzzFailure ShrunkFailure, int Tries, bool ShrinkTimedOut, bool Replays);

/// <summary>What a fuzz run did: the frames played, the stretches begun, and the fault found, if any.</summary>
public sealed record FuzzReport(long Frames, int Stretches, FuzzFinding? Finding)
{
    /// <summary>How often each kind of trace event happened over the run: scenes loaded, clicks, deaths, finishes….</summary>
    public IReadOnlyDictionary<string, int> Events { get; init; } = new Dictionary<string, int>();
}

/// <summary>
/// Plays the game with made-up input for a number of frames, in stretches of a few minutes each from a fresh start
/// (a fresh install or a save from somewhere in the game, any screen size), and stops at the first fault: an
/// exception, a broken save, or a screen the player cannot leave. Every stretch draws what it needs from the seed and
/// its number alone, so the same seed finds the same fault however many stretches run side by side.
/// </summary>
public static class Fuzzer
{
    public static FuzzReport Run(FuzzSettings settings, Func<FuzzStart, World> makeWorld)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var jobs = Math.Max(1, settings.Jobs);
        long played = 0;
        var next = 0;
        var events = new Dictionary<string, int>(StringComparer.Ordinal);
        // A stretch that ends early (the player chose Quit) leaves its frames to the stretches after it, so the run
        // plays all the frames asked for.
        while (played < settings.Frames)
        {
            var budgets = new List<long>();
            for (var left = settings.Frames - played; left > 0 && budgets.Count < jobs; left -= settings.StretchFrames)
            {
                budgets.Add(Math.Min(settings.StretchFrames, left));
            }

            var from = next;
            var outcomes = new (FuzzStart Start, FuzzOutcome Outcome)[budgets.Count];
            Parallel.For(0, budgets.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, k =>
            {
                var n = from + k;
                var random = new GameRandom(Mix(settings.Seed, n));
                var start = FuzzStart.Draw(random, Mix(settings.Seed, n + 1_000_003) & int.MaxValue);
                outcomes[k] = (start, FuzzEpisode.Explore(makeWorld, start, random, budgets[k]));
            });
            next += budgets.Count;
            if (outcomes.All(o => o.Outcome.Frames == 0 && o.Outcome.Failure is null))
            {
                break;
            }

            for (var k = 0; k < outcomes.Length; k++)
            {
                var (start, outcome) = outcomes[k];
                played += outcome.Frames;
                foreach (var (name, n) in outcome.Events)
                {
                    events[name] = events.GetValueOrDefault(name) + n;
                }

                if (outcome.Failure is { } failure)
                {
                    return new FuzzReport(played, from + k + 1, Shrink(settings, makeWorld, from + k, start, outcome, failure)) { Events = events };
                }
            }
        }

        return new FuzzReport(played, next, null) { Events = events };
    }

    /// <summary>The seed of stretch <paramref name="n"/> of a run: well spread, the same on every machine.</summary>
    public static int Mix(int seed, int n)
    {
        unchecked
        {
            var z = ((ulong)(uint)seed << 32 | (uint)n) + 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return (int)(z ^ (z >> 31));
        }
    }

    private static FuzzFinding Shrink(FuzzSettings settings, Func<FuzzStart, World> makeWorld, int stretch, FuzzStart start, FuzzOutcome outcome, FuzzFailure failure)
    {
        var shrinker = new FuzzShrinker(makeWorld, failure, settings.Jobs, settings.ShrinkTime);
        var shrunk = shrinker.Shrink(start, outcome.Steps);
        return shrunk is { } s
            ? new FuzzFinding(stretch, failure, outcome.Steps.Count, s.Start, s.Steps, s.Failure, shrinker.Tries, shrinker.TimedOut, true)
            : new FuzzFinding(stretch, failure, outcome.Steps.Count, start, outcome.Steps, failure, shrinker.Tries, false, false);
    }
}
