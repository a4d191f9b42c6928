/*
 * Checks how frame time becomes fixed physics steps, that a time scale of zero halts them, that
 * the same scene gives the same bits twice, and that a warmed-up scene allocates nothing. Scenes
 * are built inside Load, which also ticks the first frame, so a test takes its baseline after Load
 * and judges the difference after further ticks. RunPile and Sweeper supply the scene for the
 * repeat test and the motion for the allocation test.
 */
namespace Zelquin.Engine.Tests.Physics;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Physics;
using Zelquin.Engine.Platform;
using static Zelquin.Engine.Tests.Physics.PhysicsScene;

public class PhysicsWorldTests
{
    [Fact]
    public void For_CalledTwice_MakesOnePhysicsAndHandsItToTheWorld()
    {
        var world = new World(new[] { new SceneDefinition("empty", _ => { }) }, Platform.InMemory());

        var physics = PhysicsWorld.For(world);

        Assert.Same(physics, world.Physics);
        Assert.Same(physics, PhysicsWorld.For(world));
    }

    [Fact]
    public void Simulate_SixtyFramesOfASixtiethOfASecond_RunsExactlyOneHundredSteps()
    {
        var world = Load(w => Floor(w));
        var physics = PhysicsWorld.For(world);
        // Load has already ticked one frame, so only steps counted from here on belong to the
        // test.
        var before = physics.StepCount;

        Run(world, 1f);

        // 100 steps in one second make a step 0.01 s. A frame of about 0.0167 s is no whole number
        // of steps, so the remainder must carry over: dropping it each frame would give only 60.
        Assert.Equal(100, physics.StepCount - before);
    }

    [Fact]
    public void Simulate_LongHitch_RunsTenStepsAndDropsTheRest()
    {
        var world = Load(w => Floor(w));
        var physics = PhysicsWorld.For(world);
        var before = physics.StepCount;

        // Three seconds are worth 300 steps of 0.01 s, far over the limit for one frame.
        world.Tick(3f);
        Assert.Equal(PhysicsWorld.MaxStepsPerFrame, physics.StepCount - before);

        // Had the unrun time been kept, this short frame would run another full batch instead of a
        // single step.
        world.Tick(0.01f);
        Assert.Equal(PhysicsWorld.MaxStepsPerFrame + 1, physics.StepCount - before);
    }

    [Fact]
    public void TimeScaleZero_ForASecond_HoldsBodiesWhereTheyAre()
    {
        SceneObject box = null!;
        var world = Load(w => box = Box(w, "box", new Vector3(0f, 5f, 0f)));
        var physics = PhysicsWorld.For(world);
        var where = box.Transform.Position;
        var steps = physics.StepCount;

        world.Time.TimeScale = 0f;
        Run(world, 1f);
        // Equality is exact on purpose: with no step run, not even rounding may shift the box.
        Assert.Equal(where, box.Transform.Position);
        Assert.Equal(steps, physics.StepCount);

        // Falling again once time flows shows that the time scale held the box, and not a body
        // unable to move.
        world.Time.TimeScale = 1f;
        Run(world, 0.2f);
        Assert.True(box.Transform.Position.Y < where.Y);
    }

    [Fact]
    public void SameScene_RunTwice_EndsInBitIdenticalPoses()
    {
        var first = RunPile();
        var second = RunPile();

        Assert.Equal(first.Length, second.Length);
        for (var i = 0; i < first.Length; i++)
        {
            // Bits are stricter than float equality, which takes 0 and -0 for the same value.
            Assert.Equal(BitConverter.SingleToInt32Bits(first[i]), BitConverter.SingleToInt32Bits(second[i]));
        }
    }

    [Fact]
    public void RestingSceneWithASweepingHazard_AfterWarmUp_RunsFramesWithoutAllocating()
    {
        ContactRecorder hazardRecorder = null!;
        var world = Load(w =>
        {
            Floor(w);
            // This position replaces the one Quad set, so the mesh lies at y = 0, 20 m along X and
            // clear of the floor.
            Quad(w, 3f).Transform.Position = new Vector3(20f, 0f, 0f);
            for (var i = 0; i < 3; i++)
            {
                // The boxes stand at x = -1.5, 0 and 1.5 with their undersides at 0.5, level with
                // the floor top, so they start at rest.
                Box(w, "box", new Vector3(i * 1.5f - 1.5f, 1f, 0f)).AddComponent<ContactRecorder>();
            }

            Box(w, "on the mesh", new Vector3(20f, 0.6f, 0f));

            var volume = w.CreateObject("volume");
            volume.Transform.Position = new Vector3(0f, 1f, 3f);
            volume.AddComponent<BoxCollider>().IsTrigger = true;
            // The frozen ball shares the volume's centre, so a lasting trigger overlap is part of
            // the measured frames.
            var frozen = w.CreateObject("frozen");
            frozen.Transform.Position = new Vector3(0f, 1f, 3f);
            frozen.AddComponent<SphereCollider>();
            frozen.AddComponent<RigidBody>().FreezeMotion = true;

            var hazard = w.CreateObject("hazard");
            hazard.Transform.Position = new Vector3(-4f, 1f, 3f);
            hazard.AddComponent<BoxCollider>();
            hazard.AddComponent<Sweeper>();
            hazardRecorder = hazard.AddComponent<ContactRecorder>();
        });
        // The warm-up lets bodies settle and the hazard meet the ball, so that one-time growth of
        // buffers is over before measuring starts.
        Run(world, 3f);
        var metBefore = hazardRecorder.Contacts.Count;

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        // The hazard passes the ball once a second, so 100 frames, about 1.67 s, hold at least one
        // meeting.
        for (var i = 0; i < 100; i++)
        {
            world.Tick(Frame);
        }

        // The counter is read before the assertion runs, so the assertion's own allocations stay
        // out of the sum. It covers this thread alone.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        Assert.True(hazardRecorder.Contacts.Count > metBefore, "the hazard met the frozen ball while measured");
    }

    /// <summary>Swings its object to and fro along X, through the frozen ball, every two seconds.</summary>
    private sealed class Sweeper : Component
    {
        protected internal override void OnFrame()
        {
            var p = Transform.Position;
            // X is 4·sin(πt): 0 at every whole second, 4 at t = 0.5 and -4 at t = 1.5. It depends
            // on time alone, so the starting X is overwritten.
            Transform.Position = new Vector3(4f * MathF.Sin((float)World.Time.TimeSinceStart * MathF.PI), p.Y, p.Z);
        }
    }

    /// <summary>Eight boxes, some turned, dropped in a heap onto a mesh; returns every pose after three seconds.</summary>
    private static float[] RunPile()
    {
        var boxes = new List<SceneObject>();
        var world = Load(w =>
        {
            Quad(w);
            for (var i = 0; i < 8; i++)
            {
                var box = Box(w, $"box {i}", new Vector3((i % 3) * 0.45f, 1f + i * 1.8f, (i % 2) * 0.3f));
                // Box 0 gets no turn and box 3 gets 51, 87 and 33 degrees, so faces, edges and
                // corners can all meet.
                box.Transform.Rotation = Rotations.FromEuler(new Vector3(i * 17f, i * 29f, i * 11f));
                boxes.Add(box);
            }
        });

        Run(world, 3f);

        var poses = new List<float>();
        foreach (var box in boxes)
        {
            var p = box.Transform.Position;
            var r = box.Transform.Rotation;
            // Seven floats a box in creation order, so index i means the same value in both runs.
            poses.AddRange([p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W]);
        }

        return poses.ToArray();
    }
}
