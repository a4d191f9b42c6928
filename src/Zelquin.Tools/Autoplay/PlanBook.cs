namespace Zelquin.Tools.Autoplay;

using System.Collections.Concurrent;

/// <summary>What the autoplay asks for: a plan for a level scene, played as level <paramref name="Level"/>, whose
/// first press is no earlier than <paramref name="FirstPressFrame"/>; after a lost run, the plan of the largest margin.</summary>
public readonly record struct PlanAsk(int Scene, int Level, int FirstPressFrame = 0, bool LargestMargin = false);

/// <summary>A level's plan (null when it cannot be planned), how it stands and how long it took to make.</summary>
public sealed record LevelPlan(AutoplayPlan? Plan, string How, TimeSpan Took);

/// <summary>Where the autoplay gets its plans: each is asked for at once and comes when it is made; asking again for
/// one already asked for gives the same plan without planning it twice.</summary>
public interface ILevelPlans
{
    Task<LevelPlan> Plan(PlanAsk ask);
}

/// <summary>
/// Plans made in this process, on planner threads, kept per level content: a level's scene is what it plays (the
/// level number only colours it), so every ask for a scene with the same first press and kind shares one plan,
/// asked for ahead or when the scene loads. Plans are made side by side, the earliest asked first, and each is the
/// same as one made alone: a plan depends on the scene, the seed and the settings only.
/// </summary>
public sealed class PlanBook : ILevelPlans, IDisposable
{
    private readonly int seed;
    private readonly PlannerSettings settings;
    private readonly PlannerThreads threads;
    private readonly bool ownThreads;
    private readonly ConcurrentDictionary<(int Scene, int FirstPress, bool Largest), Lazy<Task<LevelPlan>>> plans = new();

    /// <summary>A book planning with <paramref name="seed"/> on <paramref name="threads"/> (its own of one a core when not given).</summary>
    public PlanBook(int seed, PlannerThreads? threads = null, PlannerSettings? settings = null)
    {
        this.seed = seed;
        ownThreads = threads is null;
        this.threads = threads ?? new PlannerThreads(Environment.ProcessorCount);
        this.settings = (settings ?? PlannerSettings.Default) with { Threads = this.threads };
    }

    public Task<LevelPlan> Plan(PlanAsk ask)
    {
        var key = (ask.Scene, ask.FirstPressFrame, ask.LargestMargin);
        // A plan asked for again to start later is one the player is already waiting for: it goes before those ahead.
        return plans.GetOrAdd(key, _ => new Lazy<Task<LevelPlan>>(() => threads.Run(() => Autoplay.PlanLevel(ask, seed, settings), first: ask.FirstPressFrame > 0))).Value;
    }

    public void Dispose()
    {
        if (ownThreads)
        {
            threads.Dispose();
        }
    }
}
