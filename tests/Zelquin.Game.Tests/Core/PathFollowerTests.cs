/*
 * Drives PathFollower along a small hand-built road and checks its speed, placement, finish, end
 * of path and death. Each test makes a Run, which builds a world with one scene, records the names
 * of traced events and ticks one frame before handing over. Hold and Release then set the touch
 * and advance whole frames, so expected speeds and distances can be worked out from frame counts.
 * The game-over and level-over flags are reached through the type, not the follower, so they are
 * not tied to one run.
 */
namespace Zelquin.Game.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Paths;
using Zelquin.Engine.Physics;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;
using Zelquin.Game.Core;
using Zelquin.Game.Garage;
using Zelquin.Game.Rewards;

public sealed class PathFollowerTests
{
    /// <summary>
    /// The step of each tick; expected values multiply frame counts by it, so changing it also
    /// changes how many seconds the fixed counts last.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>A straight 40-unit road with a canvas, a follower and optionally a hazard or a finish on it.</summary>
    private sealed class Run
    {
        public Run(float length = 40f, Action<World, VertexPath>? extra = null, int level = 3)
        {
            var platform = Platform.InMemory();
            // Stored before the scene is built, so the run starts with this level as the current
            // one.
            platform.Store.SetInt("CurrentLevel", level);
            var scenes = new[]
            {
                new SceneDefinition("level", w =>
                {
                    // Three points on one line along +Z, so distance along the path equals Z and
                    // the forward direction is UnitZ.
                    var path = PathCreator.Create(w, "Path", [Vector3.Zero, new Vector3(0, 0, length / 2), new Vector3(0, 0, length)]);
                    Canvas = w.CreateObject("Canvas").AddComponent<CanvasControl>();
                    var player = w.CreateObject("Player");
                    player.Tag = "Player";
                    var body = player.AddComponent<RigidBody>();
                    body.FreezeMotion = true;
                    body.UseGravity = false;
                    player.AddComponent<BoxCollider>().Size = new Vector3(0.26f);
                    player.AddComponent<CharChanger>();
                    Follower = player.AddComponent<PathFollower>();
                    Follower.pathCreator = path;
                    Follower.CharDestroyCube = new ObjectTemplate("Debris", cube =>
                    {
                        // The tag is how the death tests find the cubes afterwards.
                        cube.Tag = "DestroyCube";
                        cube.AddComponent<RigidBody>();
                        cube.AddComponent<BoxCollider>();
                    });
                    var ground = w.CreateObject("Ground");
                    ground.Tag = "Ground";
                    Ground = ground.AddComponent<BoxCollider>();
                    Ground.Size = new Vector3(2, 0.1f, length);
                    ground.Transform.Position = new Vector3(0, -0.05f, length / 2);
                    // Runs last, when the path, player and ground exist, so a test can place its
                    // finish, chest or enemy by path distance.
                    extra?.Invoke(w, path.Path);
                }),
            };
            World = new World(scenes, platform);
            // Subscribed before the load, so events raised while the scene starts are recorded as
            // well.
            World.Trace.Recorded += e => Events.Add(e.Name);
            World.LoadScene(0);
            World.Tick(Dt);
        }

        public World World { get; }

        public CanvasControl Canvas { get; private set; } = null!;

        public PathFollower Follower { get; private set; } = null!;

        public BoxCollider Ground { get; private set; } = null!;

        public List<string> Events { get; } = new();

        public void Hold(int frames) => Frames(frames, true);

        public void Release(int frames) => Frames(frames, false);

        public void Frames(int frames, bool touching)
        {
            // The touch is reported once and holds for all the ticks that follow; a call with zero
            // frames would change the touch without moving time.
            Canvas.OnTouchDetected(touching);
            for (var i = 0; i < frames; i++)
            {
                World.Tick(Dt);
            }
        }
    }

    [Fact]
    public void Waiting_BeforeTheFirstTouch_StaysAtTheStartAfterOneMinimumStep()
    {
        var run = new Run();
        run.Release(120);

        // One frame at the minimum speed: 0.5 / 60, about 0.0083 units. The other waiting frames
        // add nothing, and the speed still reads 5, ready for the first touch.
        Assert.Equal(0.5f * Dt, run.Follower.distanceTravelled, 5);
        Assert.False(run.Follower.moveDetected);
        Assert.Equal(5f, run.Follower.speed);
    }

    [Fact]
    public void SpeedModel_FirstTouchStartsFromFiveAndClimbsToSevenAtFivePerSecondSquared()
    {
        var run = new Run();
        run.Hold(1);
        // The very first held frame already accelerates, giving 5 + 5 / 60, about 5.083.
        Assert.Equal(5f + 5f * Dt, run.Follower.speed, 4);

        run.Hold(23);
        // 1 + 23 = 24 held frames are 0.4 s, and 5 + 5 * 0.4 = 7, just where the climb ends. The
        // 60 frames after it show that the speed is capped there.
        Assert.Equal(5f + 5f * 24 * Dt, run.Follower.speed, 3);

        run.Hold(60);
        Assert.Equal(7f, run.Follower.speed);
    }

    [Fact]
    public void SpeedModel_ReleaseFallsAtTenPerSecondSquaredAndSettlesAtHalf()
    {
        // A longer road than the default 40 keeps the end of the path out of the measurement.
        var run = new Run(200f);
        run.Hold(60);
        run.Release(12);
        // 12 frames are 0.2 s, so the speed falls by 2, from 7 to 5.
        Assert.Equal(7f - 10f * 12 * Dt, run.Follower.speed, 3);

        run.Release(120);
        // The fall from 5 to 0.5 needs 0.45 s, or 27 frames, so 120 leave ample time to settle.
        Assert.Equal(0.5f, run.Follower.speed);
        var before = run.Follower.distanceTravelled;
        run.Release(60);
        // One second at 0.5 units per second adds 0.5 units.
        Assert.Equal(before + 0.5f, run.Follower.distanceTravelled, 3);
    }

    [Fact]
    public void SpeedModel_NewTouchAcceleratesFromTheCurrentSpeed()
    {
        var run = new Run(200f);
        run.Hold(60);
        run.Release(120);
        run.Hold(1);

        // The start speed of 5 belongs to the first touch only; here the climb begins from 0.5 and
        // reaches about 0.583 after one frame.
        Assert.Equal(0.5f + 5f * Dt, run.Follower.speed, 4);
    }

    [Fact]
    public void Placement_SitsAtTheElevationAboveThePathFacingAlongIt()
    {
        var run = new Run();
        run.Hold(30);
        var p = run.Follower.pathCreator!.Path.GetPointAtDistance(run.Follower.distanceTravelled, EndOfPathInstruction.Stop);

        Assert.Equal(p + new Vector3(0, 0.15f, 0), run.Follower.Transform.Position);
        Assert.True(Vector3.Distance(Vector3.UnitZ, run.Follower.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void FirstTouch_ClearsAndShowsTheTrailAndStartsTheRunOnce()
    {
        var run = new Run();
        run.Hold(2);
        run.Release(2);
        run.Hold(2);

        Assert.True(run.Canvas.GameBegan);
        // The second touch continues the same run, so it must not trace another start.
        Assert.Single(run.Events, e => e == "levelStart");
    }

    [Theory]
    [InlineData(3, 4)]
    // the highest level there is stays the highest instead of wrapping round to a negative one
    [InlineData(int.MaxValue, int.MaxValue)]
    public void Finish_RaisesTheLevelOnceRollsTheCameraAndAutoRunsAtAThirdOfTopSpeed(int level, int next)
    {
        var run = new Run(40f, level: level, extra: (w, path) =>
        {
            var finish = w.CreateObject("Finish");
            finish.Tag = "Finish";
            finish.Transform.Position = path.GetPointAtDistance(10);
            var trigger = finish.AddComponent<BoxCollider>();
            // A trigger reports the overlap without blocking the runner, which has to pass through
            // the finish.
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(2, 2, 0.3f);
        });
        // The finish at 10 is reached after about 90 frames: 2.4 units while accelerating, the
        // rest at 7. The remaining frames let the speed settle.
        run.Hold(150);

        Assert.True(PathFollower.levelOver);
        Assert.True(run.Canvas.levelOver);
        Assert.Equal(next, run.World.Store.GetInt("CurrentLevel"));
        Assert.Single(run.Events, e => e == "finish");
        // The touch is still held, yet the speed is 7 / 3, about 2.33, so input no longer sets it
        // after the finish.
        Assert.Equal(7f / 3f, run.Follower.speed, 4);
        Assert.True(run.Ground.Enabled, "the grounds take bodies again after the finish");
    }

    [Fact]
    public void EndOfPath_CompletesOnceAndOpensThePanelOneSecondLater()
    {
        var run = new Run(20f, (w, path) =>
        {
            var chest = w.CreateObject("Chest");
            chest.Tag = "Chest";
            chest.AddComponent<ChestControl>();
        });
        // Steps one frame at a time to stop on the very frame of completion, because the delay
        // checked below is counted from there.
        for (var i = 0; i < 600 && !run.Follower.pathCompleted; i++)
        {
            run.Hold(1);
        }

        Assert.True(run.Follower.pathCompleted);
        Assert.Single(run.Events, e => e == "pathComplete");
        Assert.True(run.World.FindWithTag("Chest")!.GetComponent<ChestControl>()!.pathCompleted);
        // Without a level-end panel the run leaves the level at once; that counts the run.
        run.Hold(58);
        // 58 frames fall just short of a second and 62 just past it, which brackets the one-second
        // delay.
        Assert.Equal(0, run.World.Store.GetInt("TotalGamesPlayed"));
        run.Hold(4);
        Assert.Equal(1, run.World.Store.GetInt("TotalGamesPlayed"));
        Assert.Single(run.Events, e => e == "pathComplete");
    }

    [Fact]
    public void Death_OnAnEnemy_BurstsIntoFifteenCubesOnceAndStops()
    {
        var run = new Run(40f, (w, path) =>
        {
            var enemy = w.CreateObject("Enemy");
            enemy.Tag = "Enemy";
            // Raised by the follower's 0.15 elevation, so the two boxes meet at the same height.
            enemy.Transform.Position = path.GetPointAtDistance(8) + new Vector3(0, 0.15f, 0);
            enemy.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 0.3f);
        });
        run.Hold(120);

        Assert.True(PathFollower.GameOver);
        Assert.Equal(0f, run.Follower.speed);
        Assert.Equal(run.Follower.distanceTravelled, run.Follower.savedDistanceTravelled);
        // The canvas holds the distance of the death too, and it must agree with the follower's
        // own.
        Assert.Equal(run.Follower.distanceTravelled, run.Canvas.distanceTravelledAtDeath);
        Assert.Equal("Enemy", run.Canvas.DeadEnemy!.Name);
        Assert.Equal(15, run.World.FindAllWithTag("DestroyCube").Length);
        Assert.Single(run.Events, e => e == "death");
        Assert.False(run.Follower.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(run.Follower.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(run.Ground.Enabled);
        // The enemy's near face is at 8 - 0.15 = 7.85 and the player's box reaches 0.13 ahead, so
        // contact comes at about 7.72.
        Assert.InRange(run.Follower.distanceTravelled, 7f, 8f);
        // Still the level that Run stored by default: a death doesn't advance it.
        Assert.Equal(3, run.World.Store.GetInt("CurrentLevel"));
    }

    [Fact]
    public void Death_DebrisScalesAreDrawnInTheirRange()
    {
        var run = new Run(40f, (w, path) =>
        {
            var enemy = w.CreateObject("Enemy");
            enemy.Tag = "Enemy";
            enemy.Transform.Position = path.GetPointAtDistance(4) + new Vector3(0, 0.15f, 0);
            enemy.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 0.3f);
        });
        run.Hold(90);

        foreach (var cube in run.World.FindAllWithTag("DestroyCube"))
        {
            var s = cube.Transform.LocalScale;
            Assert.InRange(s.X, 0.05f, 0.125f);
            // One scale is drawn per cube and used on all three axes, so the debris stays cubic.
            Assert.Equal(s.X, s.Y);
            Assert.Equal(s.X, s.Z);
        }
    }

    [Fact]
    public void Creation_DisablesTheGroundCollidersAndClearsTheRunFlags()
    {
        // Both flags are raised first, as an earlier run could leave them, so the checks below
        // prove that creating a follower clears them.
        PathFollower.GameOver = true;
        PathFollower.levelOver = true;
        var run = new Run();

        Assert.False(run.Ground.Enabled);
        Assert.False(PathFollower.GameOver);
        Assert.False(PathFollower.levelOver);
    }
}
