namespace Zelquin.Tools.Fuzz;

using System.Diagnostics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Scripting;
using Zelquin.Game.World;

/// <summary>
/// Makes a failing input as short as it will go while the same fault still comes back: it drops steps (halves, then
/// quarters, down to single steps, trying the pieces side by side on several cores), shortens waits, drops keys of
/// the starting save and tries the usual screen size. Every try is a fresh replay of the game; the first try that
/// still fails in the same way is kept, so the result does not depend on the number of cores. It stops when nothing
/// more can go, or when its time is up, with the shortest input found so far.
/// </summary>
public sealed class FuzzShrinker
{
    private readonly Func<FuzzStart, World> makeWorld;
    private readonly string signature;
    private readonly long maxFrames;
    private readonly double idleSeconds;
    private readonly int jobs;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly TimeSpan timeLimit;

    public FuzzShrinker(Func<FuzzStart, World> makeWorld, FuzzFailure failure, int jobs, TimeSpan timeLimit)
    {
        this.makeWorld = makeWorld;
        signature = failure.Signature;
        // A stuck screen needs its half minute after the input ends; other faults show at once or not at all.
        idleSeconds = failure.Kind == "stuck" ? FuzzChecks.StuckSeconds + 1 : 2;
        maxFrames = failure.Frame + (long)((idleSeconds + 5) * 60);
        this.jobs = Math.Max(1, jobs);
        this.timeLimit = timeLimit;
    }

    /// <summary>Replays tried so far.</summary>
    public int Tries { get; private set; }

    /// <summary>The time ran out before the input could shrink no further.</summary>
    public bool TimedOut { get; private set; }

    /// <summary>The shortest input found and its failure; null when the failure does not come back on a replay at all.</summary>
    public (FuzzStart Start, List<ScriptStep> Steps, FuzzFailure Failure)? Shrink(FuzzStart start, IReadOnlyList<ScriptStep> steps)
    {
        var current = steps.ToList();
        var failure = Try(start, current);
        if (failure is null)
        {
            return null;
        }

        current = ShortestPrefix(start, current, ref failure);
        current = DropSteps(start, current, ref failure);
        current = MergeWaits(start, current, ref failure);
        current = PressesToTaps(start, current, ref failure);
        current = ShortenWaits(start, current, ref failure);
        start = DropSave(start, current, ref failure);
        if (!OutOfTime() && (start.Width, start.Height) != (540, 960))
        {
            var usual = start with { Width = 540, Height = 960 };
            if (Try(usual, current) is { } f)
            {
                start = usual;
                failure = f;
            }
        }

        current = DropSteps(start, current, ref failure);
        return (start, current, failure);
    }

    private bool OutOfTime()
    {
        if (clock.Elapsed > timeLimit)
        {
            TimedOut = true;
        }

        return TimedOut;
    }

    // The input after the fault has shown does not matter: the shortest run of first steps that still fails.
    private List<ScriptStep> ShortestPrefix(FuzzStart start, List<ScriptStep> steps, ref FuzzFailure failure)
    {
        var low = 0;
        var high = steps.Count;
        while (low < high && !OutOfTime())
        {
            var mid = (low + high) / 2;
            if (Try(start, steps.GetRange(0, mid)) is { } f)
            {
                high = mid;
                failure = f;
            }
            else
            {
                low = mid + 1;
            }
        }

        return steps.GetRange(0, high);
    }

    private List<ScriptStep> DropSteps(FuzzStart start, List<ScriptStep> steps, ref FuzzFailure failure)
    {
        var pieces = 2;
        while (steps.Count > 0 && !OutOfTime())
        {
            pieces = Math.Min(pieces, steps.Count);
            var size = (steps.Count + pieces - 1) / pieces;
            var candidates = new List<List<ScriptStep>>();
            for (var start0 = 0; start0 < steps.Count; start0 += size)
            {
                var without = new List<ScriptStep>(steps);
                without.RemoveRange(start0, Math.Min(size, steps.Count - start0));
                candidates.Add(without);
            }

            if (FirstFailing(start, candidates) is { } found)
            {
                steps = found.Steps;
                failure = found.Failure;
                pieces = Math.Max(pieces - 1, 2);
            }
            else if (size == 1)
            {
                break;
            }
            else
            {
                pieces *= 2;
            }
        }

        return steps;
    }

    // A press held through a few waits and then let go reads better as a tap at the same point, when that still fails.
    private List<ScriptStep> PressesToTaps(FuzzStart start, List<ScriptStep> steps, ref FuzzFailure failure)
    {
        for (var i = 0; i < steps.Count && !OutOfTime(); i++)
        {
            if (steps[i].Kind != ScriptStepKind.PressAt)
            {
                continue;
            }

            var end = i + 1;
            while (end < steps.Count && steps[end].Kind == ScriptStepKind.Wait)
            {
                end++;
            }

            if (end >= steps.Count || steps[end].Kind != ScriptStepKind.Release)
            {
                continue;
            }

            var candidate = new List<ScriptStep>(steps);
            candidate.RemoveRange(i, end - i + 1);
            candidate.Insert(i, steps[i] with { Kind = ScriptStepKind.TapAt });
            if (Try(start, candidate) is { } f)
            {
                steps = candidate;
                failure = f;
            }
        }

        return steps;
    }

    // Waits one after another read better as one (it may shift the end by a frame, so it is tried like any other change).
    private List<ScriptStep> MergeWaits(FuzzStart start, List<ScriptStep> steps, ref FuzzFailure failure)
    {
        for (var i = 0; i + 1 < steps.Count && !OutOfTime();)
        {
            if (steps[i].Kind != ScriptStepKind.Wait || steps[i + 1].Kind != ScriptStepKind.Wait)
            {
                i++;
                continue;
            }

            var merged = new List<ScriptStep>(steps);
            merged[i] = steps[i] with { Seconds = (MathF.Round(steps[i].Seconds * 20f) + MathF.Round(steps[i + 1].Seconds * 20f)) / 20f };
            merged.RemoveAt(i + 1);
            if (Try(start, merged) is { } f)
            {
                steps = merged;
                failure = f;
            }
            else
            {
                i++;
            }
        }

        return steps;
    }

    private List<ScriptStep> ShortenWaits(FuzzStart start, List<ScriptStep> steps, ref FuzzFailure failure)
    {
        for (var i = 0; i < steps.Count && !OutOfTime(); i++)
        {
            while (steps[i].Kind is ScriptStepKind.Wait or ScriptStepKind.Hold or ScriptStepKind.Move && steps[i].Seconds > 0.05f && !OutOfTime())
            {
                var shorter = new List<ScriptStep>(steps);
                shorter[i] = steps[i] with { Seconds = MathF.Floor(steps[i].Seconds * 10f) / 20f };
                if (Try(start, shorter) is not { } f)
                {
                    break;
                }

                steps = shorter;
                failure = f;
            }
        }

        return steps;
    }

    private FuzzStart DropSave(FuzzStart start, List<ScriptStep> steps, ref FuzzFailure failure)
    {
        for (var i = start.Save.Count - 1; i >= 0 && !OutOfTime(); i--)
        {
            var save = start.Save.ToList();
            save.RemoveAt(i);
            var smaller = start with { Save = save };
            if (Try(smaller, steps) is { } f)
            {
                start = smaller;
                failure = f;
            }
        }

        return start;
    }

    // Tries the candidates side by side, a few at a time in order, and keeps the first that still fails.
    private (List<ScriptStep> Steps, FuzzFailure Failure)? FirstFailing(FuzzStart start, List<List<ScriptStep>> candidates)
    {
        for (var from = 0; from < candidates.Count && !OutOfTime(); from += jobs)
        {
            var count = Math.Min(jobs, candidates.Count - from);
            var results = new FuzzFailure?[count];
            Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, k => results[k] = Replay(start, candidates[from + k]));
            Tries += count;
            for (var k = 0; k < count; k++)
            {
                if (results[k] is { } f)
                {
                    return (candidates[from + k], f);
                }
            }
        }

        return null;
    }

    private FuzzFailure? Try(FuzzStart start, List<ScriptStep> steps)
    {
        Tries++;
        return Replay(start, steps);
    }

    private FuzzFailure? Replay(FuzzStart start, List<ScriptStep> steps)
    {
        var outcome = FuzzEpisode.Replay(makeWorld, start, steps, maxFrames, idleSeconds);
        return outcome.Failure is { } f && f.Signature == signature ? f : null;
    }
}
