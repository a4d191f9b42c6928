namespace Zelquin.Tools.Autoplay;

using System.Diagnostics;
using System.Globalization;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Game.Core;
using Zelquin.Game.Scenes;

/// <summary>
/// Finds schedules that win a level scene. The hazards are first recorded from a real headless run of the scene
/// (the player cannot die in it); the search then works on the player's motion alone against that record, and
/// every schedule it proposes is played in a fresh real world, exactly as the autoplay would, before it is accepted.
/// Each world keeps its own state, so planning can run on any thread, side by side with other planners, or from
/// inside a frame of another world. Everything is deterministic: the same scene, seed and settings give
/// the same plans.
/// </summary>
public sealed class LevelPlanner : IDisposable
{
    private readonly Func<World> makeWorld;
    private readonly int sceneIndex;
    private readonly PlannerSettings settings;
    private readonly Dictionary<float, OccupancyMap> maps = new();
    private HazardTimeline? timeline;
    private FinishLine? finish;
    private string? fault;
    private float proven;

    /// <summary>A planner for the scene at <paramref name="sceneIndex"/> of the worlds <paramref name="makeWorld"/> makes (fresh ones each time, alike).</summary>
    public LevelPlanner(Func<World> makeWorld, int sceneIndex, PlannerSettings? settings = null)
    {
        this.makeWorld = makeWorld;
        this.sceneIndex = sceneIndex;
        this.settings = settings ?? PlannerSettings.Default;
    }

    /// <summary>A planner for a scene of the game's build, in worlds with an in-memory save whose current level is <paramref name="currentLevel"/> (the scene's own number when not given).</summary>
    /// <remarks>The worlds play the level files of <paramref name="levelFolder"/> when given, else the shipped ones.</remarks>
    public static LevelPlanner ForScene(int sceneIndex, int seed = 1, int? currentLevel = null, PlannerSettings? settings = null, string? levelFolder = null)
    {
        var level = currentLevel ?? sceneIndex;
        return new LevelPlanner(() =>
        {
            var platform = Platform.InMemory();
            platform.Store.SetInt(Keys.CurrentLevel, level);
            var world = GameWorld.Create(platform, seed);
            LevelLibrary.UseFolder(world, levelFolder);
            return world;
        }, sceneIndex, settings);
    }

    /// <summary>The fastest schedule that wins, proved by a real run.</summary>
    public PlanOutcome FindFastest() => Timed(Fastest);

    /// <summary>
    /// The fastest schedule that still wins moved up to <paramref name="shiftFrames"/> frames earlier or later, or if
    /// none does, the one that stands the largest shift it can find; it must finish within the settings' margin time
    /// of the fastest conceivable run. Proved by a real run on time; <see cref="PlanOutcome.ShiftFrames"/> says what it stands.
    /// </summary>
    public PlanOutcome FindWithMargin(int shiftFrames) => Timed(() => WithMargin(Math.Max(0, shiftFrames)));

    /// <summary>The fastest schedule, then the schedule that stands the largest shift, confirmed by real runs moved both ways.</summary>
    public MarginOutcome FindLargestMargin()
    {
        using var keep = World.KeepCurrent();
        var clock = Stopwatch.StartNew();
        var fastest = Timed(Fastest);
        if (!fastest.Won)
        {
            return new MarginOutcome { Fastest = fastest, Elapsed = clock.Elapsed };
        }

        var (plan, frames, confirmations) = LargestMargin(fastest);
        return new MarginOutcome { Fastest = fastest, Plan = plan, Frames = frames, Confirmations = confirmations, Elapsed = clock.Elapsed };
    }

    /// <summary>Plays a schedule in a fresh real world and reports how the run went.</summary>
    public RunReport Play(AutoplayPlan plan) => PlayReal(plan);

    /// <summary>Plays each schedule in a fresh real world of its own, side by side on the settings' threads, and
    /// reports how the runs went, in the schedules' order.</summary>
    public IReadOnlyList<RunReport> PlayAll(IReadOnlyList<AutoplayPlan> plans)
    {
        ArgumentNullException.ThrowIfNull(plans);
        var runs = new RunReport[plans.Count];

        // The recording that a real run's length depends on is made first, on this thread.
        _ = Ready();
        if (settings.Threads is { Count: > 1 } threads && plans.Count > 1)
        {
            Parallel.For(0, plans.Count, threads.Options, i => runs[i] = PlayReal(plans[i]));
        }
        else
        {
            for (var i = 0; i < plans.Count; i++)
            {
                runs[i] = PlayReal(plans[i]);
            }
        }

        return runs;
    }

    private PlanOutcome Timed(Func<PlanOutcome> plan)
    {
        using var keep = World.KeepCurrent();
        var clock = Stopwatch.StartNew();
        var outcome = plan();
        return new PlanOutcome
        {
            Plan = outcome.Plan,
            Run = outcome.Run,
            ShiftFrames = outcome.ShiftFrames,
            Failure = outcome.Failure,
            RoadLength = timeline?.Rig.Length ?? 0,
            Elapsed = clock.Elapsed,
        };
    }

    private bool Ready()
    {
        if (timeline is not null || fault is not null)
        {
            return fault is null;
        }

        Record(null);
        return fault is null;
    }

    private void Record(AutoplayPlan? drive)
    {
        maps.Clear();
        try
        {
            timeline?.Dispose();
            timeline = null;
            timeline = HazardTimeline.Record(makeWorld, sceneIndex, drive);
            finish = new FinishLine(timeline.Rig, timeline.Finish);
            fault = timeline.Fault ?? (finish.Exists ? null : "the player's road never meets a finish line");
        }
        catch (PlanningException e)
        {
            fault = e.Message;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            fault = $"the scene failed while it was played ({e.GetType().Name}: {e.Message})";
        }
    }

    private int IdealFrame => settings.FirstPressFrame + ScheduleSearch.IdealFinishFrame(timeline!.Rig, finish!);

    private int Horizon => (int)(2 * IdealFrame + settings.ExtraSeconds * AutoplayPlan.FrameRate);

    private OccupancyMap Map(float inflation)
    {
        if (!maps.TryGetValue(inflation, out var map))
        {
            maps[inflation] = map = new OccupancyMap(timeline!, settings.CellSize, inflation);
        }

        return map;
    }

    private PlanOutcome Fastest() => Prove(map => Search(map), (map, result) => Unbeatable(map, result));

    private PlanOutcome WithMargin(int shiftFrames) => Prove(
        map => SearchWithMargin(map, shiftFrames),
        (_, _) => string.Create(CultureInfo.InvariantCulture,
            $"no schedule finishing within {settings.MarginExtraSeconds:0} s of the fastest conceivable run wins"));

    /// <summary>Searches with a growing frame limit for a plan that stands the shift; failing that, the one that stands most.</summary>
    private SearchResult SearchWithMargin(OccupancyMap map, int shiftFrames)
    {
        var search = new ScheduleSearch(timeline!.Rig, map, finish!, settings);
        var ideal = IdealFrame + shiftFrames;
        var last = ideal + (int)(settings.MarginExtraSeconds * AutoplayPlan.FrameRate);
        SearchResult? best = null;
        for (var slack = AutoplayPlan.FrameRate / 2; ; slack *= 2)
        {
            var limit = Math.Min(last, ideal + slack);
            var result = search.Widest(shiftFrames, limit);
            if (result.Plan is not null && (best is null || result.MarginFrames > best.MarginFrames))
            {
                best = result;
            }

            if ((best is not null && best.MarginFrames >= shiftFrames) || limit >= last)
            {
                return best ?? result;
            }
        }
    }

    /// <summary>
    /// Searches each inflation in turn and accepts the first plan that wins a real run. The first plan to die is also
    /// used to record the hazards again with the player running it, in case a hazard heeds the player or the camera
    /// after all; the same inflation is then tried once more.
    /// </summary>
    private PlanOutcome Prove(Func<OccupancyMap, SearchResult> search, Func<OccupancyMap, SearchResult, string> unbeatable)
    {
        if (!Ready())
        {
            return new PlanOutcome { Failure = fault };
        }

        RunReport? lost = null;
        AutoplayPlan? lostPlan = null;
        var rerecorded = false;
        for (var i = 0; i < settings.Inflations.Count;)
        {
            var inflation = settings.Inflations[i];
            var map = Map(inflation);
            var result = search(map);
            if (result.Plan is null)
            {
                return new PlanOutcome { Failure = unbeatable(map, result) };
            }

            var run = PlayReal(result.Plan);
            if (run.Won)
            {
                proven = inflation;
                return new PlanOutcome { Plan = result.Plan, Run = run, ShiftFrames = result.MarginFrames };
            }

            lost = run;
            lostPlan = result.Plan;
            if (!rerecorded && run.DeathFrame >= 0)
            {
                rerecorded = true;
                Record(result.Plan);
                if (fault is not null)
                {
                    return new PlanOutcome { Failure = fault };
                }

                continue;
            }

            i++;
        }

        return new PlanOutcome { Run = lost, Failure = $"the planned schedule ({lostPlan}) lost in the real game: {lost}" };
    }

    /// <summary>Searches with a frame limit that grows from the fastest conceivable finish until a plan turns up or the horizon is reached.</summary>
    private SearchResult Search(OccupancyMap map)
    {
        var ideal = IdealFrame;
        var horizon = Horizon;
        var search = new ScheduleSearch(timeline!.Rig, map, finish!, settings);
        for (var slack = AutoplayPlan.FrameRate / 2; ; slack *= 2)
        {
            var limit = Math.Min(horizon, ideal + slack);
            var result = search.Fastest(limit);
            if (result.Plan is not null || limit >= horizon)
            {
                return result;
            }

            // Before searching long, see whether a hazard simply closes the road for the whole time allowed.
            if (slack == AutoplayPlan.FrameRate / 2 &&
                map.BlockedForGood(horizon + settings.MaxMarginFrames, timeline.Rig.MaxSpeed * HazardTimeline.FrameTime) is float blocked)
            {
                return new SearchResult { BlockedAt = blocked, Farthest = blocked, FarthestFrame = 0 };
            }
        }
    }

    private (AutoplayPlan Plan, int Frames, IReadOnlyList<RunReport> Runs) LargestMargin(PlanOutcome fastest)
    {
        // The margin is measured with the safety inflation that proved the fastest plan.
        var map = Map(proven);
        var coarse = settings with
        {
            DecisionFrames = settings.MarginDecisionFrames,
            DistanceBucket = settings.MarginDistanceBucket,
            SpeedBucket = settings.MarginSpeedBucket,
        };
        var limit = fastest.Run!.FinishFrame + (int)(settings.MarginExtraSeconds * AutoplayPlan.FrameRate);
        var result = new ScheduleSearch(timeline!.Rig, map, finish!, coarse).Widest(settings.MaxMarginFrames, limit);
        var plan = result.Plan ?? fastest.Plan!;
        var lo = result.Plan is null ? 0 : result.MarginFrames;

        // The model is cautious, but the real game has the last word: the margin is what real runs confirm.
        for (var frames = lo; frames > 0; frames--)
        {
            var runs = PlayAll([plan.Shifted(frames), plan.Shifted(-frames)]);
            if (runs.All(r => r.Won))
            {
                return (plan, frames, runs);
            }
        }

        return (fastest.Plan!, 0, [fastest.Run!]);
    }

    private string Unbeatable(OccupancyMap map, SearchResult result)
    {
        var seconds = Horizon / (double)AutoplayPlan.FrameRate;
        var length = timeline!.Rig.Length;
        string? blocker = null;
        for (var f = result.FarthestFrame - 1; f < result.FarthestFrame + 300 && blocker is null; f++)
        {
            for (var d = result.Farthest; d < result.Farthest + 0.5f && blocker is null; d += map.CellSize)
            {
                blocker = map.BlockerAt(f, d);
            }
        }

        if (result.BlockedAt is float at)
        {
            var what = blocker is null ? "a hazard" : $"'{blocker}'";
            return string.Create(CultureInfo.InvariantCulture,
                $"no schedule reaches the finish: {what} blocks the road for good {at:0.0} units along (of {length:0.0})");
        }

        var by = blocker is null ? "" : $", stopped by '{blocker}'";
        return string.Create(CultureInfo.InvariantCulture,
            $"no schedule reaches the finish within {seconds:0} s: no run gets past {result.Farthest:0.0} of {length:0.0} units{by}");
    }

    private RunReport PlayReal(AutoplayPlan plan)
    {
        using var keep = World.KeepCurrent();
        using var world = makeWorld();
        AutoplayBot.Attach(world, _ => plan);
        long loaded = -1;
        int scenes = 0, finishFrame = -1, complete = -1, death = -1;
        var deathDistance = 0f;
        world.Trace.Recorded += e =>
        {
            switch (e.Name)
            {
                case "scene":
                    if (++scenes == 1)
                    {
                        loaded = e.Frame;
                    }

                    break;
                case "finish" when finishFrame < 0:
                    finishFrame = (int)(e.Frame - loaded);
                    break;
                case "pathComplete" when complete < 0:
                    complete = (int)(e.Frame - loaded);
                    break;
                case "death" when death < 0:
                    death = (int)(e.Frame - loaded);
                    deathDistance = e["distance"] is float f ? f : 0f;
                    break;
            }
        };
        world.LoadScene(sceneIndex);
        var limit = (Ready() ? Horizon : (int)(120 * AutoplayPlan.FrameRate)) + plan.Switches.LastOrDefault() + settings.TailFrames;
        for (var t = 0; t < limit; t++)
        {
            world.Tick(HazardTimeline.FrameTime);
            if (scenes > 1 || death >= 0 || (complete >= 0 && t >= complete + settings.TailFrames))
            {
                break;
            }
        }

        return new RunReport(finishFrame, complete, death, deathDistance);
    }

    /// <summary>Releases the worlds the planner keeps for its recordings; plans and outcomes stay usable.</summary>
    public void Dispose()
    {
        timeline?.Dispose();
        timeline = null;
        maps.Clear();
    }
}
