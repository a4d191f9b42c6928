namespace Zelquin.Tools.Fuzz;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Scripting;

/// <summary>How one stretch of play ended: the failure (or null), the frames run, the steps of input it used, and
/// when the input ran out (for a replay of a fixed script).</summary>
public sealed record FuzzOutcome(FuzzFailure? Failure, long Frames, IReadOnlyList<ScriptStep> Steps, double? ScriptEndedAt)
{
    /// <summary>How often each kind of trace event happened (made-up input only): what the input reached.</summary>
    public IReadOnlyDictionary<string, int> Events { get; init; } = new Dictionary<string, int>();
}

/// <summary>
/// Plays input into a fresh game world as the headless program does (the script's input, then one frame of 1/60 s),
/// and checks every frame: an exception out of the frame, a broken save, a screen the player cannot leave, or a
/// step of the script that could not be done.
/// </summary>
public static class FuzzEpisode
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Plays made-up input for at most <paramref name="frames"/> frames.</summary>
    public static FuzzOutcome Explore(Func<FuzzStart, World> makeWorld, FuzzStart start, GameRandom inputRandom, long frames)
    {
        var world = makeWorld(start);
        var input = new FuzzInput(world, inputRandom, FuzzInput.Opening(inputRandom));
        var events = new Dictionary<string, int>(StringComparer.Ordinal);
        world.Trace.Recorded += e =>
        {
            events[e.Name] = events.GetValueOrDefault(e.Name) + 1;
            if (e.Name == "click" && e["name"] is string button)
            {
                var key = "click " + button;
                events[key] = events.GetValueOrDefault(key) + 1;
            }
        };
        var (failure, ran, _) = Play(world, input, frames, null);
        return new FuzzOutcome(failure, ran, input.Steps, null) { Events = events };
    }

    /// <summary>Plays a fixed script, then lets the game run on for <paramref name="idleSeconds"/> after it ends.</summary>
    public static FuzzOutcome Replay(Func<FuzzStart, World> makeWorld, FuzzStart start, IReadOnlyList<ScriptStep> steps, long maxFrames, double idleSeconds)
    {
        var world = makeWorld(start);
        var (failure, ran, endedAt) = Play(world, steps, maxFrames, idleSeconds);
        return new FuzzOutcome(failure, ran, steps, endedAt);
    }

    private static (FuzzFailure? Failure, long Frames, double? EndedAt) Play(World world, IReadOnlyList<ScriptStep> steps, long maxFrames, double? idleSeconds)
    {
        var runner = new ScriptRunner(world, steps);
        var checks = new FuzzChecks(world);
        double? endedAt = null;
        long frame = 0;
        try
        {
            for (; frame < maxFrames; frame++)
            {
                runner.BeforeFrame();
                if (runner.Error is { } error)
                {
                    return (new FuzzFailure("script", error, world.Time.FrameCount, world.Time.UnscaledTimeSinceStart, error), frame, endedAt);
                }

                try
                {
                    world.Tick(FrameTime);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    return (Exception(world, e), frame + 1, endedAt);
                }

                if (checks.AfterFrame() is { } failure)
                {
                    return (failure, frame + 1, endedAt);
                }

                if (QuitRequest.IsAsked(world))
                {
                    // The player chose Quit: the program would end here.
                    return (null, frame + 1, endedAt);
                }

                if (idleSeconds is double idle && runner.Finished)
                {
                    endedAt ??= world.Time.UnscaledTimeSinceStart;
                    if (world.Time.UnscaledTimeSinceStart - endedAt.Value >= idle)
                    {
                        return (null, frame + 1, endedAt);
                    }
                }
            }

            return (null, frame, endedAt);
        }
        finally
        {
            world.Dispose();
        }
    }

    private static FuzzFailure Exception(World world, Exception e)
    {
        // The fault's place is the first frame of the game's own code on the stack.
        var place = "";
        foreach (var line in (e.StackTrace ?? "").Split('\n'))
        {
            var text = line.Trim();
            if (text.StartsWith("at Zelquin.", StringComparison.Ordinal))
            {
                var cut = text.IndexOf(" in ", StringComparison.Ordinal);
                place = (cut > 0 ? text[3..cut] : text[3..]).Trim();
                break;
            }
        }

        var detail = place.Length > 0 ? $"{e.GetType().Name} at {place}" : e.GetType().Name;
        return new FuzzFailure("exception", detail, world.Time.FrameCount, world.Time.UnscaledTimeSinceStart, e.ToString());
    }
}
