/*
 * Runs the level planner on shipped scenes and on small roads built for one purpose, and checks
 * what it claims by playing the plans for real. A search returns an outcome holding either a plan
 * with its run or a failure text; Play then runs any plan afresh and reports where it finished or
 * died. The fixture roads cover what shipped levels may not: roads that cannot be won, unknown
 * hazards and tight timing. The last tests ask that planning be repeatable and leave a game
 * already in progress untouched.
 */
namespace Zelquin.Tools.Tests.Autoplay;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Physics;
using Zelquin.Game.Core;
using Zelquin.Game.Tests;
using Zelquin.Tools.Autoplay;

public sealed class LevelPlannerTests
{
    /// <summary>
    /// Each run's finish time is also held between two bounds that follow from the road length. For
    /// a road of 40 units they are 34 / 7, about 4.9 s, and 40 / 3, about 13.3 s. The lower one
    /// takes off 6 units instead of 5, which leaves a unit of slack.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void FindFastest_ShippedLevel_WinsAndAFreshRealRunAgrees(int scene)
    {
        var planner = LevelPlanner.ForScene(scene);
        var outcome = planner.FindFastest();

        Assert.True(outcome.Won, outcome.Failure);
        // The run found by the search must equal a new run of the same plan in all that is
        // compared, so a search that only predicts a win, or a game that plays differently the
        // second time, fails here.
        Assert.Equal(outcome.Run, planner.Play(outcome.Plan!));
        // The finish stands 5 units before the end of the road, and no run goes faster than 7 units a second.
        Assert.InRange(outcome.Run!.FinishSeconds, (outcome.RoadLength - 6) / 7, outcome.RoadLength / 3);
    }

    [Fact]
    public void FindFastest_LevelWhereHoldingDies_WaitsForTheSweeperInstead()
    {
        var planner = LevelPlanner.ForScene(16);
        var outcome = planner.FindFastest();

        // A plan with the single switch 0 presses on the first frame and never lets go. If that
        // survived, the win below would say nothing about waiting.
        Assert.True(planner.Play(new AutoplayPlan([0])).DeathFrame >= 0, "holding all the way must die on level 16 for this test to mean anything");
        Assert.True(outcome.Won, outcome.Failure);
        // One switch would be a lone press held to the end, so more than one proves that the plan
        // lets go at least once on the way.
        Assert.True(outcome.Plan!.Switches.Count > 1);
    }

    [Fact]
    public void FindFastest_RoadBlockedForEver_IsUnbeatableAndSaysWhereAndByWhat()
    {
        var outcome = PlannerFixtures.Planner(PlannerFixtures.BlockedRoad).FindFastest();

        Assert.False(outcome.Won);
        Assert.Null(outcome.Plan);
        // The text is matched whole because it is the only account of why planning failed: it must
        // name the hazard and the place. The tenths are left open.
        Assert.Matches(@"^no schedule reaches the finish: 'Block Hazard' blocks the road for good 14\.[0-9] units along \(of 30\.0\)$", outcome.Failure);
    }

    [Fact]
    public void FindFastest_GateThatClosesBeforeAnyoneCanReachIt_IsUnbeatableAfterSearching()
    {
        // Open at the start, so no shortcut sees it closed for good: only the search finds that no run gets by.
        var planner = new LevelPlanner(() => PlannerFixtures.World(PlannerFixtures.OpenRoad, (w, path) =>
        {
            var track = w.CreateObject("Gate Track");
            track.Transform.Position = path.GetPointAtDistance(15) + new Vector3(0, 0.5f, 0);
            var gate = PlannerFixtures.Enemy(w, "Gate", Vector3.Zero);
            gate.Transform.SetParent(track.Transform, false);
            // The box is 2 units wide and sits 3 to the side, so it covers 2 to 4 units from the
            // track point and leaves the middle of the road clear at first.
            gate.Transform.LocalPosition = new Vector3(3f, 0, 0);
            gate.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 0.5f);
            // In half a second a player at 7 units a second covers 3.5 units at most, far short of
            // the gate at 15.
            gate.AddComponent<CloseAfter>().Seconds = 0.5f;
        }), 0, new PlannerSettings { ExtraSeconds = 2 });

        var outcome = planner.FindFastest();

        Assert.False(outcome.Won);
        Assert.Matches(@"^no schedule reaches the finish within [0-9]+ s: no run gets past 14\.[0-9] of 40\.0 units, stopped by 'Gate'$", outcome.Failure);
    }

    [Fact]
    public void FindFastest_SceneWithoutAPlayer_FailsAndSaysSo()
    {
        // Scene 0 loads but holds no player, and the planner reports that as a failed outcome
        // instead of throwing.
        var outcome = LevelPlanner.ForScene(0).FindFastest();

        Assert.False(outcome.Won);
        Assert.Equal("the scene has no player on a road", outcome.Failure);
    }

    [Fact]
    public void FindFastest_HazardsOfKindsItHasNeverSeen_PlansAroundThemAsTheyMove()
    {
        // An orbiting ball, a spinning arm on a post beside the road and an upright capsule sliding across it:
        // the planner knows none of their code, only the shapes physics sees frame by frame.
        var planner = PlannerFixtures.Planner(PlannerFixtures.OpenRoad, (w, path) =>
        {
            var center = path.GetPointAtDistance(9) + new Vector3(0, 0.15f, 0);
            // The ball starts 1.2 units from the center, the same as its orbit's radius, so it is
            // on its circle from the start.
            var ball = PlannerFixtures.Enemy(w, "Orbiter", center + new Vector3(1.2f, 0, 0));
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
            var orbit = ball.AddComponent<Orbit>();
            orbit.Center = center;
            orbit.Radius = 1.2f;
            orbit.Period = 1.6f;

            var post = w.CreateObject("Spinner Post");
            post.Transform.Position = path.GetPointAtDistance(20) + new Vector3(1.5f, 0.15f, 0);
            post.AddComponent<Spin>().DegreesPerSecond = 150f;
            var arm = PlannerFixtures.Enemy(w, "Spinner Arm", Vector3.Zero);
            arm.Transform.SetParent(post.Transform, false);
            // The arm is 2.5 long and shifted by half of that, so one end sits on the post and the
            // other sweeps round it. With the post 1.5 units to the side, the tip reaches 1 unit
            // beyond the path.
            arm.Transform.LocalPosition = new Vector3(-1.25f, 0, 0);
            arm.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 0.2f, 0.12f);

            var track = w.CreateObject("Capsule Track");
            track.Transform.Position = path.GetPointAtDistance(30);
            var capsule = PlannerFixtures.Enemy(w, "Slider", Vector3.Zero);
            capsule.Transform.SetParent(track.Transform, false);
            capsule.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
            var shape = capsule.AddComponent<CapsuleCollider>();
            shape.Radius = 0.18f;
            shape.Height = 0.8f;
            var slide = capsule.AddComponent<Slide>();
            slide.Amplitude = 1.4f;
            slide.Period = 2.2f;
        });

        var outcome = planner.FindFastest();

        // If holding won here, the planner could pass without having seen any of the three
        // hazards.
        Assert.True(planner.Play(new AutoplayPlan([0])).DeathFrame >= 0, "holding all the way must die here for this test to mean anything");
        Assert.True(outcome.Won, outcome.Failure);
    }

    [Fact]
    public void FindFastest_HazardThatWakesWhenThePlayerComesNear_IsRecordedAgainAlongTheFirstPlan()
    {
        // This hazard heeds the player, which no hazard of the game does: a recording with the player waiting at the
        // start sees it asleep, so the first plan dies, and the hazards are recorded again along that plan.
        var planner = PlannerFixtures.Planner(PlannerFixtures.OpenRoad, (w, path) =>
        {
            var track = w.CreateObject("Waker Track");
            track.Transform.Position = path.GetPointAtDistance(20) + new Vector3(0, 0.3f, 0);
            var block = PlannerFixtures.Enemy(w, "Waker", Vector3.Zero);
            block.Transform.SetParent(track.Transform, false);
            block.Transform.LocalPosition = new Vector3(1.5f, 0, 0);
            block.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.3f);
            block.AddComponent<WakeWhenNear>();
        });

        var outcome = planner.FindFastest();

        // Holding must run into the woken block. Otherwise the first plan would already win and
        // the second recording would go untested.
        Assert.True(planner.Play(new AutoplayPlan([0])).DeathFrame >= 0, "holding all the way must die here for this test to mean anything");
        Assert.True(outcome.Won, outcome.Failure);
    }

    [Fact]
    public void FindLargestMargin_PlanMovedAnywhereWithinTheMargin_StillWinsForReal()
    {
        var planner = LevelPlanner.ForScene(3);
        var margin = planner.FindLargestMargin();

        Assert.True(margin.Fastest.Won, margin.Fastest.Failure);
        // The upper bound of 60 is the largest margin given even on an open road; the lower one
        // keeps the shifts below distinct and worth trying.
        Assert.InRange(margin.Frames, 10, 60);
        Assert.Equal(2, margin.Confirmations.Count);
        Assert.All(margin.Confirmations, run => Assert.True(run.Won, run.ToString()));
        // The shifts run from one frame inside the early end to one inside the late end, with some
        // between. For a margin of 30 they are -29, -15, -1, 1, 10 and 29. A hazard could spoil a
        // shift in the middle while both ends win.
        foreach (var shift in new[] { -margin.Frames + 1, -margin.Frames / 2, -1, 1, margin.Frames / 3, margin.Frames - 1 })
        {
            var run = planner.Play(margin.Plan!.Shifted(shift));
            Assert.True(run.Won, $"moved {shift} frames: {run}");
        }
    }

    [Fact]
    public void FindLargestMargin_OpenRoad_IsTheWholeSecond()
    {
        var margin = PlannerFixtures.Planner(PlannerFixtures.OpenRoad).FindLargestMargin();

        // With nothing on the road to limit it, the margin stops at its cap: 60 frames, which is
        // 60 / 60 = 1 second.
        Assert.Equal(60, margin.Frames);
        Assert.Equal(1.0, margin.Seconds);
    }

    [Fact]
    public void FindWithMargin_AskedForAShift_FirstPressWaitsThatLongAndTheShiftsWin()
    {
        var planner = LevelPlanner.ForScene(2);
        var outcome = planner.FindWithMargin(6);

        Assert.True(outcome.Won, outcome.Failure);
        Assert.Equal(6, outcome.ShiftFrames);
        // Without this room the plan could not be moved 6 frames earlier, since Shifted throws
        // when a switch would fall before frame 0.
        Assert.True(outcome.Plan!.Switches[0] >= 6);
        Assert.True(planner.Play(outcome.Plan.Shifted(6)).Won);
        Assert.True(planner.Play(outcome.Plan.Shifted(-6)).Won);
    }

    [Fact]
    public void FindWithMargin_LevelTighterThanAsked_SettlesForTheLargestShiftItFinds()
    {
        var planner = PlannerFixtures.Planner(PlannerFixtures.TightRoad);
        var outcome = planner.FindWithMargin(6);

        Assert.True(outcome.Won, outcome.Failure);
        // Below the 6 asked for, yet above 0: the planner must neither give up nor claim a shift
        // the level does not allow. The two runs below play the shift it reports in both
        // directions.
        Assert.InRange(outcome.ShiftFrames, 1, 5);
        Assert.True(planner.Play(outcome.Plan!.Shifted(outcome.ShiftFrames)).Won);
        Assert.True(planner.Play(outcome.Plan.Shifted(-outcome.ShiftFrames)).Won);
    }

    [Fact]
    public void Plans_SameLevelTwice_AreTheSame()
    {
        // Each result comes from a planner of its own, so nothing kept from the first search can
        // make the second agree.
        var first = LevelPlanner.ForScene(5).FindLargestMargin();
        var second = LevelPlanner.ForScene(5).FindLargestMargin();

        Assert.Equal(first.Fastest.Plan, second.Fastest.Plan);
        Assert.Equal(first.Fastest.Run, second.Fastest.Run);
        Assert.Equal(first.Plan, second.Plan);
        Assert.Equal(first.Frames, second.Frames);
    }

    [Fact]
    public void Planning_InTheMiddleOfAGame_LeavesThatGameExactlyAsItWouldHaveBeen()
    {
        // The same game twice, one after the other: the second plans another
        // level half a second in. Both then get the same input.
        var quiet = Play(plan: false);
        var planning = Play(plan: true);

        // Positions and event frames are compared exactly, with no tolerance, so even a tiny drift
        // caused by the planning fails the test.
        Assert.Equal(quiet.Poses, planning.Poses);
        Assert.Equal(quiet.Events, planning.Events);

        static (List<(string, Vector3)> Poses, List<(string, long)> Events) Play(bool plan)
        {
            var game = new GameHarness();
            game.Boot();
            game.Frames(30);
            if (plan)
            {
                // World.Current and CanvasControl.Instance are shared by all worlds on this thread
                // of work, and planning runs worlds of its own. Both must point at this game again
                // afterwards, or its code would reach into a planner's world.
                var current = World.Current;
                var canvas = CanvasControl.Instance;
                Assert.True(LevelPlanner.ForScene(4).FindFastest().Won);
                Assert.Same(current, World.Current);
                Assert.Same(canvas, CanvasControl.Instance);
            }

            // The touch comes after the planning, so the 200 frames that follow run on whatever
            // state the planning left behind.
            game.World.FindComponent<CanvasControl>()!.OnTouchDetected(true);
            game.Frames(200);
            return (Poses(game.World), game.Events.Select(e => (e.Name, e.Frame)).ToList());
        }
    }

    /// <summary>
    /// Keeps the player and the hazards, the objects whose movement decides a run, in the world's
    /// own order, so both games must list them alike.
    /// </summary>
    private static List<(string, Vector3)> Poses(World world) =>
        world.Objects.Where(o => o.Tag is "Enemy" or "Player").Select(o => (o.Name, o.Transform.Position)).ToList();
}
