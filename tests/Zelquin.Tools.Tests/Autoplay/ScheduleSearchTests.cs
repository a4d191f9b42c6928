/*
 * Compares what the schedule search predicts with what the game then does, and the occupancy map
 * with a brute-force count. A timeline of the hazards is recorded from a world, an OccupancyMap
 * and a FinishLine are built from it, and ScheduleSearch looks for the fastest plan over them.
 * LevelPlanner then plays that plan in a world made the same way, and the finish and completion
 * frames must agree within narrow bounds.
 */
namespace Zelquin.Tools.Tests.Autoplay;

using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Game.Core;
using Zelquin.Game.Scenes;
using Zelquin.Tools.Autoplay;

/// <summary>The planner's model of a run against the real game, and the occupancy it searches.</summary>
public sealed class ScheduleSearchTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    public void Fastest_ShippedLevel_PredictsTheRealFinishToAFrame(int scene)
    {
        var (timeline, map, finish) = Record(scene);
        var search = new ScheduleSearch(timeline.Rig, map, finish, PlannerSettings.Default);
        var ideal = ScheduleSearch.IdealFinishFrame(timeline.Rig, finish);
        // The limit is given relative to the ideal finish, so it suits short and long levels
        // alike: 120 frames is two seconds at 60 frames a second.
        var result = search.Fastest(ideal + 120);
        Assert.NotNull(result.Plan);

        var run = LevelPlanner.ForScene(scene).Play(result.Plan);

        // Physics hears of the finish in the next frame or the one after, as its steps fall; a frame more at full
        // speed before the slow run to the end makes the end come up to two frames sooner.
        Assert.True(run.Won, run.ToString());
        Assert.InRange(run.FinishFrame, result.FinishFrame, result.FinishFrame + 1);
        // With a predicted completion at frame 500, a real one from 498 to 500 passes; a later one
        // fails.
        Assert.InRange(run.CompleteFrame, result.CompleteFrame - 2, result.CompleteFrame);
    }

    [Theory]
    // top speed, acceleration, slow-down rate
    [InlineData(9f, 2.5f, 10f)]
    [InlineData(5f, 12f, 3f)]
    public void Fastest_RetunedRunner_PredictionStillMatchesTheRealRunToAFrame(float maxSpeed, float acceleration, float deceleration)
    {
        // The planner predicts with the follower's own motion rule, so a retuned runner needs no change to it.
        Func<Zelquin.Engine.Core.World> retuned = () =>
        {
            var platform = Zelquin.Engine.Platform.Platform.InMemory();
            platform.Store.SetInt(Keys.CurrentLevel, 1);
            var world = GameWorld.Create(platform);
            // Tuned whenever a scene loads, because the recording and the later play both build
            // their worlds through this factory. If one of them kept the default values,
            // prediction and run would describe different runners.
            world.SceneLoaded += _ =>
            {
                var follower = world.FindComponent<PathFollower>()!;
                follower.MaxSpeed = maxSpeed;
                follower.acclearionRate = acceleration;
                follower.declarationRate = deceleration;
            };
            return world;
        };
        var timeline = HazardTimeline.Record(retuned, 1);
        // Guards the test itself: it shows that the recording saw the changed speed before
        // anything is concluded from the prediction.
        Assert.Equal(maxSpeed, timeline.Rig.MaxSpeed);
        var map = new OccupancyMap(timeline, PlannerSettings.Default.CellSize, PlannerSettings.Default.Inflations[0]);
        var finish = new FinishLine(timeline.Rig, timeline.Finish);
        var result = new ScheduleSearch(timeline.Rig, map, finish, PlannerSettings.Default).Fastest(ScheduleSearch.IdealFinishFrame(timeline.Rig, finish) + 240);
        Assert.NotNull(result.Plan);

        var run = new LevelPlanner(retuned, 1).Play(result.Plan);

        Assert.True(run.Won, run.ToString());
        Assert.InRange(run.FinishFrame, result.FinishFrame, result.FinishFrame + 1);
        Assert.InRange(run.CompleteFrame, result.CompleteFrame - 2, result.CompleteFrame);
    }

    [Fact]
    public void Clearance_CellsOfASweepersPath_IsTheDistanceToTheNearestBlockedFrame()
    {
        var (timeline, map, _) = Record(1);
        const int Frames = 600;
        const int Cap = 61;
        // The last frame tested is 599 and the search for a blocked frame looks up to 61 further,
        // so the map must reach frame 660.
        map.Extend(Frames + Cap);
        var checkedCells = 0;
        for (var cell = map.CellOf(23.5f); cell <= map.CellOf(24.5f); cell += 3)
        {
            var box = timeline.Rig.BoxAt((cell + 0.5f) * map.CellSize, map.Inflation, map.CellSize / 2f);
            // Runs from frame -1 to 660, so a block just before the start also counts: it lies at
            // distance 1 from frame 0.
            var blocked = Enumerable.Range(-1, Frames + Cap + 1).Where(f => timeline.At(f).Any(s => s.Overlaps(box))).ToList();
            checkedCells += blocked.Count > 0 ? 1 : 0;
            for (var frame = 0; frame < Frames; frame++)
            {
                // If frames 100 to 110 are blocked, frame 95 gives 5, frame 105 gives 0, and frame
                // 10 gives 90, cut to 61. A cell that is never blocked gives the cap.
                var expected = blocked.Count == 0 ? Cap : Math.Min(Cap, blocked.Min(f => Math.Abs(f - frame)));
                Assert.Equal(expected, map.Clearance(frame, cell, false, Cap));
            }
        }

        // Without enough blocked cells the loop would mostly compare the cap with itself and prove
        // little.
        Assert.True(checkedCells >= 5, "the sweeper should cross most of the cells looked at");
    }

    /// <summary>
    /// The scene goes into the save as the current level and also to the recorder, so both must
    /// name the same level. Cell size and first inflation come from the default settings, as in the
    /// search.
    /// </summary>
    private static (HazardTimeline, OccupancyMap, FinishLine) Record(int scene)
    {
        var timeline = HazardTimeline.Record(() =>
        {
            var platform = Zelquin.Engine.Platform.Platform.InMemory();
            platform.Store.SetInt(Keys.CurrentLevel, scene);
            return GameWorld.Create(platform);
        }, scene);
        return (timeline, new OccupancyMap(timeline, PlannerSettings.Default.CellSize, PlannerSettings.Default.Inflations[0]), new FinishLine(timeline.Rig, timeline.Finish));
    }
}
