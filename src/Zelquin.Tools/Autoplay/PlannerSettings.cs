namespace Zelquin.Tools.Autoplay;

/// <summary>How finely and how far the level planner looks.</summary>
public sealed record PlannerSettings
{
    /// <summary>The length of a road cell of the occupancy, in units.</summary>
    public float CellSize { get; init; } = 0.025f;

    /// <summary>How much the player's box is grown on every side for safety, tried in turn until a plan wins for real.</summary>
    public IReadOnlyList<float> Inflations { get; init; } = [0.02f, 0.05f, 0.1f];

    /// <summary>The pointer may switch every this many frames.</summary>
    public int DecisionFrames { get; init; } = 2;

    /// <summary>States of the search closer than this in distance (and <see cref="SpeedBucket"/> in speed) are merged.</summary>
    public float DistanceBucket { get; init; } = 0.1f;

    public float SpeedBucket { get; init; } = 0.2f;

    /// <summary>How long the player must stay unharmed at the end of the road: until the level-end panel opens, a second later.</summary>
    public int TailFrames { get; init; } = 60;

    /// <summary>The largest shift the margin is measured up to: one second.</summary>
    public int MaxMarginFrames { get; init; } = 60;

    /// <summary>A schedule made to stand a shift must finish within this many seconds of the fastest run (of the fastest conceivable one, when a shift is asked for).</summary>
    public float MarginExtraSeconds { get; init; } = 10f;

    /// <summary>The search for the largest margin switches every this many frames: a schedule that stands a shift needs no finer timing.</summary>
    public int MarginDecisionFrames { get; init; } = 4;

    /// <summary>The merging cells of the search for the largest margin, in distance and speed.</summary>
    public float MarginDistanceBucket { get; init; } = 0.2f;

    public float MarginSpeedBucket { get; init; } = 1.0f;

    /// <summary>A level not won within twice its fastest conceivable time plus this many seconds counts as unbeatable.</summary>
    public float ExtraSeconds { get; init; } = 30f;

    /// <summary>The first frame a schedule may press in: for a plan asked for after the level has started (the
    /// player waited at the start meanwhile), which must leave that time out. 0: from the level's first frame.</summary>
    public int FirstPressFrame { get; init; }

    /// <summary>The threads a search may share its steps among (null: it runs on its caller's thread alone). The plans
    /// are the same whatever the number.</summary>
    public PlannerThreads? Threads { get; init; }

    /// <summary>The default settings.</summary>
    public static PlannerSettings Default { get; } = new();
}
