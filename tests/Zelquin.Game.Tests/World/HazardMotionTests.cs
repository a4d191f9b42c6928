/*
 * Checks how hazards and movers travel: the sweeping enemy, the enemy on a path, the spinner, the
 * per-frame rotator and the lane mover. Each test builds one scene through Scene, which loads it
 * and runs a single frame, so frame counts start from one and not from zero. Frames then steps the
 * world by a fixed time and the test compares positions or angles with values worked out by hand.
 * Objects are configured inside the build function, so their settings are in place before that
 * first frame.
 */
namespace Zelquin.Game.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Paths;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Core;
using Zelquin.Game.World;

public sealed class HazardMotionTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A world of one scene made by <paramref name="build"/>, loaded and ticked once.</summary>
    private static World Scene(Action<World> build)
    {
        var world = new World([new SceneDefinition("hazards", build)], Platform.InMemory());
        world.LoadScene(0);
        world.Tick(Dt);
        return world;
    }

    /// <summary>
    /// The frame time can be changed, which lets a test tell motion per second from motion per
    /// frame.
    /// </summary>
    private static void Frames(World world, int count, float dt = Dt)
    {
        for (var i = 0; i < count; i++)
        {
            world.Tick(dt);
        }
    }

    /// <summary>
    /// The sweeper starts at x = 1 and its stroke is -2, so the far side is x = -1 in every test
    /// that uses it.
    /// </summary>
    private static LeftRightEnemyControl Sweeper(World w, bool full, bool half, float speed = 2f, float delay = 0.25f)
    {
        var obj = w.CreateObject("Sweeper");
        obj.Transform.LocalPosition = new Vector3(1f, 0, 0);
        var sweep = obj.AddComponent<LeftRightEnemyControl>();
        sweep.moveLeftRight = full;
        sweep.moveMiddle = half;
        sweep.moveDistance = -2f;
        sweep.speed = speed;
        sweep.delay = delay;
        return sweep;
    }

    /// <summary>Local x of a sweeper at each frame of a run, the first entry after the frame that started it.</summary>
    private static float[] SweepTrack(bool full, bool half, int frames)
    {
        LeftRightEnemyControl? sweep = null;
        var world = Scene(w => sweep = Sweeper(w, full, half, speed: 1f));
        var xs = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            // Read before the tick, so entry i is the position after i + 1 frames, at (i + 1) / 60
            // seconds.
            xs[i] = sweep!.Transform.LocalPosition.X;
            world.Tick(Dt);
        }

        return xs;
    }

    [Fact]
    public void Sweeper_SpeedTwoDelayQuarter_CompletesItsCycleInOneAndAHalfSeconds()
    {
        LeftRightEnemyControl? sweep = null;
        var world = Scene(w => sweep = Sweeper(w, full: true, half: false));
        var x = () => sweep!.Transform.LocalPosition.X;
        // An out-quint ease is 1 - (1 - t)^5, which at half time is 1 - 1/32 = 0.96875. The stroke
        // from 1 by -2 therefore stands at -0.9375, already close to its end.
        const float outQuintAtHalf = 1f - 1f / 32f;

        // One frame has run: the tween time now equals the number of frames run times the frame.
        Assert.Equal(1f, sweep!.StartPositionX);
        // The cycle is two pauses of 0.25 s and two strokes of 0.5 s. The counts add up from the
        // one frame already run: 12, 30, 54, 90, 96 and 120 frames.
        Frames(world, 11); // 0.2 s: still in the first pause.
        Assert.Equal(1f, x(), 4);
        Frames(world, 18); // 0.5 s: half way through the 0.5 s stroke.
        Assert.Equal(1f - 2f * outQuintAtHalf, x(), 3);
        Frames(world, 24); // 0.9 s: pausing at the far side.
        Assert.Equal(-1f, x(), 4);
        Frames(world, 36); // 1.5 s: back at the start, the cycle over.
        Assert.Equal(1f, x(), 4);
        Frames(world, 6); // 1.6 s: the next cycle opens with its pause.
        Assert.Equal(1f, x(), 4);
        Frames(world, 24); // 2.0 s: half way through the next stroke, just as in the first cycle.
        Assert.Equal(1f - 2f * outQuintAtHalf, x(), 3);
    }

    [Fact]
    public void Sweeper_BothFlags_RunsBothSequencesAtOnceOnTheSameObject()
    {
        const int frames = 330;
        // Each flag is first run alone to get a reference track; the run with both flags is then
        // compared with them frame by frame.
        var full = SweepTrack(true, false, frames);
        var half = SweepTrack(false, true, frames);
        var both = SweepTrack(true, true, frames);

        var likeFull = 0;
        var likeHalf = 0;
        for (var i = 0; i < frames; i++)
        {
            var f = MathF.Abs(both[i] - full[i]) < 1e-4f;
            var h = MathF.Abs(both[i] - half[i]) < 1e-4f;
            // On each frame the object must be where one of the two sequences would put it, never
            // at a blend of both.
            Assert.True(f || h, $"frame {i}: {both[i]} follows neither sequence ({full[i]}, {half[i]})");
            // Frames where the two reference tracks coincide say nothing about which sequence is
            // in charge, so only frames matching one and not the other are counted.
            likeFull += f && !h ? 1 : 0;
            likeHalf += h && !f ? 1 : 0;
        }

        Assert.True(likeFull > 0, "the full sweep never moved the object");
        Assert.True(likeHalf > 0, "the half sweep never moved the object");
    }

    [Fact]
    public void Sweeper_HalfSweep_DashesOutQuicklyWaitsThreeDelaysAndComesBackSlowly()
    {
        // Entry 14 is 0.25 s, the end of the first pause, and entry 46 is just after the stroke
        // ends at 0.75 s. Entry 89 is 1.5 s, the end of the wait of three delays.
        var xs = SweepTrack(false, true, 160);

        // speed 1, delay 0.25: out over 0.25–0.75 s, held to 1.5 s, back by 2.5 s.
        Assert.Equal(1f, xs[14], 4);
        Assert.Equal(-1f, xs[46], 3);
        Assert.Equal(-1f, xs[89], 4);
        // 2.0 s (the scene has run a frame before xs[0]): halfway back in time, the eased stroke is nearly home.
        const float outQuintAtHalf = 1f - 1f / 32f;
        Assert.Equal(-1f + 2f * outQuintAtHalf, xs[119], 3);
        // Entry 152 is 2.55 s, just after the return stroke ends.
        Assert.Equal(1f, xs[152], 3);
    }

    private sealed record PathRun(World World, EnemyFollowPath Enemy, SceneObject Trail);

    /// <summary>
    /// Builds a ball on a straight path 10 long with a trail as its child, and returns them after
    /// the first frame has run.
    /// </summary>
    private static PathRun PathEnemy(float speed, EndOfPathInstruction end)
    {
        EnemyFollowPath? enemy = null;
        SceneObject? trail = null;
        var world = Scene(w =>
        {
            var path = PathCreator.Create(w, "Enemy Path", [Vector3.Zero, new Vector3(0, 0, 5), new Vector3(0, 0, 10)]);
            var ball = w.CreateObject("Ball");
            trail = w.CreateObject("Trail", ball.Transform);
            trail.Transform.LocalPosition = new Vector3(0.1f, 0.05f, -0.2f);
            var renderer = trail.AddComponent<TrailRenderer>();
            // The trail starts out rounded, behind the ball and switched off, so the trail test
            // can see the enemy change each of these by itself.
            renderer.CornerVertices = 4;
            renderer.CapVertices = 4;
            trail.SetActive(false);
            enemy = ball.AddComponent<EnemyFollowPath>();
            enemy.pathCreator = path;
            enemy.endOfPathInstruction = end;
            enemy.speed = speed;
        });
        return new PathRun(world, enemy!, trail!);
    }

    /// <summary>
    /// One second at speed -2 gives a distance of -2 under every rule, and only the mapping
    /// differs: looping on a path of 10 gives 8, reversing mirrors it to 2, and stopping holds it
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(2f, EndOfPathInstruction.Loop, 2f)]
    [InlineData(-2f, EndOfPathInstruction.Loop, 8f)]
    [InlineData(-2f, EndOfPathInstruction.Reverse, 2f)]
    [InlineData(-2f, EndOfPathInstruction.Stop, 0f)]
    public void PathEnemy_SignedSpeedUnderEachRule_EndsWhereTheRuleMapsTheDistance(float speed, EndOfPathInstruction end, float zAfterOneSecond)
    {
        var run = PathEnemy(speed, end);
        // 59 frames and the one already run make a full second.
        Frames(run.World, 59);

        // The distance itself is not wrapped or clamped; the end rule applies only when it is
        // turned into a position.
        Assert.Equal(speed, run.Enemy.distanceTravelled, 3);
        Assert.Equal(new Vector3(0, 0.15f, zAfterOneSecond), run.Enemy.Transform.Position, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void PathEnemy_NegativeSpeedUnderLoop_WrapsToTheFarEndAtOnceAndRunsBackwards()
    {
        var run = PathEnemy(-3f, EndOfPathInstruction.Loop);
        var first = run.Enemy.Transform.Position.Z;
        Frames(run.World, 1);
        var second = run.Enemy.Transform.Position.Z;

        // One frame at speed -3 covers 0.05 backwards from the start, which looping places at
        // 9.95.
        Assert.Equal(10f - 3f * Dt, first, 3);
        Assert.True(second < first, "it runs from the far end towards the start");
    }

    /// <summary>
    /// The trail was built at z -0.2. Moving forwards keeps it there, and moving backwards has to
    /// flip it to 0.2 so that it still lies behind the motion.
    /// </summary>
    [Theory]
    [InlineData(3f, -0.2f)]
    [InlineData(-3f, 0.2f)]
    public void PathEnemy_BeforeTheFirstFrame_ShowsItsTrailBehindItWithSquareEnds(float speed, float trailZ)
    {
        var run = PathEnemy(speed, EndOfPathInstruction.Loop);
        var trail = run.Trail.GetComponent<TrailRenderer>()!;

        // The test never hands the trail to the enemy, so this shows that it finds the child for
        // itself.
        Assert.Same(run.Trail, run.Enemy.TrailRendererObject);
        Assert.True(run.Trail.ActiveSelf);
        Assert.Equal(new Vector3(0.1f, 0.05f, trailZ), run.Trail.Transform.LocalPosition);
        Assert.Equal(0, trail.CornerVertices);
        Assert.Equal(0, trail.CapVertices);
    }

    [Fact]
    public void PathEnemy_KeepsMovingAfterTheRunIsOver()
    {
        var run = PathEnemy(2f, EndOfPathInstruction.Loop);
        // These flags are static, so the finally block puts them back even when the assertion
        // fails; left set, they could leak into whatever runs next.
        PathFollower.GameOver = true;
        PathFollower.levelOver = true;
        try
        {
            var before = run.Enemy.distanceTravelled;
            Frames(run.World, 30);
            // 30 frames are half a second, which at speed 2 adds 1.
            Assert.Equal(before + 1f, run.Enemy.distanceTravelled, 3);
        }
        finally
        {
            PathFollower.GameOver = false;
            PathFollower.levelOver = false;
        }
    }

    /// <summary>Heading of an object's local x in the ground plane, in degrees.</summary>
    private static float Yaw(Transform t)
    {
        var right = t.Right;
        // Turning about y by 90 degrees takes the right vector from (1, 0, 0) to (0, 0, -1), and
        // Atan2(1, 0) gives back 90. Results lie between -180 and 180.
        return MathF.Atan2(-right.Z, right.X) * 180f / MathF.PI;
    }

    /// <summary>
    /// At 90 degrees a second each stretch of 30 frames is worth 45. When tied to visibility the
    /// angle stays at 45 while the camera looks away and then goes on to 90; otherwise it runs
    /// through 90 to 135.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 45f, 45f, 90f)]
    [InlineData(false, 1, 45f, 90f, 135f)]
    [InlineData(true, -1, -45f, -45f, -90f)]
    public void Spinner_OnAndOffScreen_SpinsOnlyWhileSeenWhenAsked(bool moveOnVisible, int direction, float seen, float away, float back)
    {
        rotatingObject? spinner = null;
        Camera? camera = null;
        var world = Scene(w =>
        {
            var eye = w.CreateObject("Camera");
            eye.Transform.Position = new Vector3(0, 1, -6);
            camera = eye.AddComponent<Camera>();
            var arm = w.CreateObject("Arm");
            arm.AddComponent<MeshFilter>().Mesh = Primitives.Box(new Vector3(1f, 0.2f, 0.2f));
            arm.AddComponent<MeshRenderer>();
            spinner = arm.AddComponent<rotatingObject>();
            spinner.rotationSpeed = 90f;
            spinner.direction = direction;
            spinner.moveOnVisible = moveOnVisible;
        });

        // The frame that loaded the scene turned it once already; count from there.
        var start = Yaw(spinner!.Transform);
        Frames(world, 30);
        Assert.Equal(seen, Yaw(spinner.Transform) - start, 1);

        // Turning the camera half round leaves the arm behind it, out of view, without moving
        // either object.
        camera!.Transform.Rotation = Rotations.FromEuler(new Vector3(0, 180f, 0));
        Frames(world, 30);
        Assert.Equal(away, Normalise(Yaw(spinner.Transform) - start), 1);

        camera.Transform.Rotation = Quaternion.Identity;
        Frames(world, 30);
        Assert.Equal(back, Normalise(Yaw(spinner.Transform) - start), 1);
    }

    /// <summary>
    /// Brings a difference of two headings back to within half a turn, since the headings
    /// themselves wrap: 270 becomes 270 - 360 = -90.
    /// </summary>
    private static float Normalise(float degrees) => degrees - 360f * MathF.Round(degrees / 360f);

    /// <summary>
    /// Ten frames at 3 degrees each make 30 at either frame time. Motion scaled by time would turn
    /// three times as far at 1/20 s as at 1/60 s.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)]
    public void RotateObject_TurnsByItsStepEachFrameWhateverTheFrameTime(float frameTime)
    {
        SceneObject? target = null;
        var world = Scene(w =>
        {
            target = w.CreateObject("Block");
            var rotate = w.CreateObject("Rotator").AddComponent<RotateObject>();
            rotate.rotateObj = target;
            rotate.mySpeed = new Vector3(0, 3f, 0);
        });
        // Taken after the first frame has already turned the block, so only the ten frames that
        // follow are measured.
        var start = Yaw(target!.Transform);
        Frames(world, 10, frameTime);

        Assert.Equal(30f, Yaw(target.Transform) - start, 2);
    }

    [Fact]
    public void Move_KeysChangeTheTargetLaneBySpacingAndTheObjectGlidesThereAtItsSpeed()
    {
        Move? mover = null;
        var world = Scene(w =>
        {
            var obj = w.CreateObject("Mover");
            obj.Transform.Position = new Vector3(0.5f, 1f, 2f);
            mover = obj.AddComponent<Move>();
            mover.spacing = 2f;
            mover.speed = 1.5f;
        });
        Assert.Equal(new Vector3(0.5f, 1f, 2f), mover!.pos);

        Press(world, Key.D);
        // D moves the target towards smaller x: 0.5 less the spacing of 2. The target jumps at
        // once, and the object follows at its own speed.
        Assert.Equal(-1.5f, mover.pos.X);
        // With the tick inside Press this makes 30 frames, so at 1.5 a second the object has
        // covered 0.75 of the way.
        Frames(world, 29);
        Assert.Equal(0.5f - 1.5f * 0.5f, mover.Transform.Position.X, 3);
        Frames(world, 60);
        Assert.Equal(-1.5f, mover.Transform.Position.X, 4);

        // Two presses shift the target by 4, from -1.5 to 2.5. At 1.5 a second that takes about
        // 160 frames, so 200 are enough to arrive.
        Press(world, Key.A);
        Press(world, Key.A);
        Frames(world, 200);
        // Compared without a tolerance: the object has to land exactly on its target, with y and z
        // untouched.
        Assert.Equal(new Vector3(2.5f, 1f, 2f), mover.Transform.Position);
    }

    [Fact]
    public void Move_AKeyHeldDown_MovesOneLaneNotOnePerFrame()
    {
        Move? mover = null;
        var world = Scene(w => mover = w.CreateObject("Mover").AddComponent<Move>());
        world.Input.SetKeyHeld(Key.A, true);
        Frames(world, 20);

        // Spacing is not set in this test, so the single lane of 1 is the component's default. A
        // move on each frame would have taken the target to 20.
        Assert.Equal(1f, mover!.pos.X);
    }

    /// <summary>
    /// Holds the key for exactly one tick. The release itself is not ticked, so two presses in a
    /// row have no frame with the key up between them and must still count as two.
    /// </summary>
    private static void Press(World world, Key key)
    {
        world.Input.SetKeyHeld(key, true);
        world.Tick(Dt);
        world.Input.SetKeyHeld(key, false);
    }

    /// <summary>
    /// Treats vectors within the tolerance of each other as equal. The constant hash keeps the rule
    /// that equal values share a hash, which one computed from the coordinates would break for near
    /// neighbours.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
