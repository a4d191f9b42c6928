namespace Zelquin.Tools.Autoplay;

using System.Globalization;

/// <summary>How one real run of a level went: the frames (since the level loaded) of the finish, of the end of the road and of a death.</summary>
public sealed record RunReport(int FinishFrame, int CompleteFrame, int DeathFrame, float DeathDistance)
{
    /// <summary>The finish and the end of the road were reached, and the player did not die.</summary>
    public bool Won => FinishFrame >= 0 && CompleteFrame >= 0 && DeathFrame < 0;

    /// <summary>Seconds from the level's first frame to the finish line.</summary>
    public double FinishSeconds => FinishFrame / (double)AutoplayPlan.FrameRate;

    public override string ToString() =>
        Won ? $"won: finish at {Seconds(FinishFrame)} s, end of the road at {Seconds(CompleteFrame)} s"
        : DeathFrame >= 0 ? $"died at {Seconds(DeathFrame)} s, {DeathDistance.ToString("0.0", CultureInfo.InvariantCulture)} units along the road"
        : FinishFrame >= 0 ? $"crossed the finish at {Seconds(FinishFrame)} s but did not reach the end of the road"
        : "never reached the finish";

    private static string Seconds(int frame) => (frame / (double)AutoplayPlan.FrameRate).ToString("0.00", CultureInfo.InvariantCulture);
}

/// <summary>A planned schedule and the real run that proved it, or why there is none.</summary>
public sealed class PlanOutcome
{
    public AutoplayPlan? Plan { get; init; }

    /// <summary>The real run of the plan that was accepted (or the last one that lost).</summary>
    public RunReport? Run { get; init; }

    /// <summary>The shift (in frames, either way) the plan was made to stand.</summary>
    public int ShiftFrames { get; init; }

    /// <summary>Why no plan was accepted, or null.</summary>
    public string? Failure { get; init; }

    /// <summary>The road's length in units (0 when the scene could not be looked at).</summary>
    public float RoadLength { get; init; }

    /// <summary>The wall-clock time the planning took, real runs included.</summary>
    public TimeSpan Elapsed { get; init; }

    public bool Won => Plan is not null && Run is { Won: true } && Failure is null;
}

/// <summary>The level's margin: the largest shift the best schedule for it stands, with the fastest schedule beside it.</summary>
public sealed class MarginOutcome
{
    public required PlanOutcome Fastest { get; init; }

    /// <summary>The schedule that stands the largest shift (null when the level cannot be beaten).</summary>
    public AutoplayPlan? Plan { get; init; }

    /// <summary>The margin in frames: the plan still wins moved this many frames earlier or later (every shift in between too).</summary>
    public int Frames { get; init; }

    /// <summary>The margin in seconds.</summary>
    public double Seconds => Frames / (double)AutoplayPlan.FrameRate;

    /// <summary>The real runs of <see cref="Plan"/> that confirmed the margin: moved that many frames later, then earlier.</summary>
    public IReadOnlyList<RunReport> Confirmations { get; init; } = [];

    public TimeSpan Elapsed { get; init; }
}

/// <summary>The outcome of one search: the fastest schedule found, or how far any run got.</summary>
internal sealed class SearchResult
{
    public AutoplayPlan? Plan { get; init; }

    /// <summary>The earliest frame in which the finish can take the player (the real one may be a frame later).</summary>
    public int FinishFrame { get; init; }

    /// <summary>The frame in which the player reaches the end of the road.</summary>
    public int CompleteFrame { get; init; }

    /// <summary>The farthest distance a run reached unharmed, and in which frame.</summary>
    public float Farthest { get; init; }

    public int FarthestFrame { get; init; }

    /// <summary>Where the road is blocked for good, when that is why there is no plan.</summary>
    public float? BlockedAt { get; init; }

    /// <summary>How many frames the plan can move either way and still win, as the occupancy sees it.</summary>
    public int MarginFrames { get; init; }

    /// <summary>How many states the search looked at.</summary>
    public long Expanded { get; init; }
}
