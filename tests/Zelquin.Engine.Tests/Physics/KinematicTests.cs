/*
 * Checks bodies whose motion is not left entirely to the simulation: kinematic ones, ones moved
 * through their transform and frozen ones. Each test builds its scene in the Load callback, lets
 * it run, then changes a flag or a position and runs on. What matters is how transform and
 * simulation stay in step in both directions.
 */
namespace Zelquin.Engine.Tests.Physics;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Physics;
using static Zelquin.Engine.Tests.Physics.PhysicsScene;

public class KinematicTests
{
    [Fact]
    public void IsKinematic_SetWhileFallingThenCleared_StopsThenFallsAgainFromRest()
    {
        SceneObject box = null!;
        var world = Load(w =>
        {
            // The floor lies far below, so the box is in free fall in both phases and never lands.
            Floor(w, top: -10f);
            box = Box(w, "box", new Vector3(0f, 5f, 0f));
        });
        var body = box.GetComponent<RigidBody>()!;

        Run(world, 0.5f);
        body.IsKinematic = true;
        var stopped = box.Transform.Position;
        Run(world, 1f);
        // Exact equality: a kinematic body must not drift at all in a full second.
        Assert.Equal(stopped, box.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);

        // A second chance: dynamic again, from where it stands and at rest.
        body.IsKinematic = false;
        Assert.Equal(Vector3.Zero, body.Velocity);
        Run(world, 0.5f);
        var fallen = stopped.Y - box.Transform.Position.Y;
        // Falling from rest for 0.5 s at 9.81 m/s² covers about 1.23 m. Had the box kept its speed
        // from the first fall, about 4.9 m/s, it would drop some 3.7 m.
        Assert.InRange(fallen, 1.0f, 1.5f);
    }

    [Fact]
    public void KinematicPlatform_MovedByItsTransform_CarriesTheBoxOnIt()
    {
        SceneObject platform = null!, box = null!;
        var world = Load(w =>
        {
            platform = w.CreateObject("platform");
            platform.AddComponent<BoxCollider>().Size = new Vector3(6f, 1f, 6f);
            platform.AddComponent<RigidBody>().IsKinematic = true;
            box = Box(w, "box", new Vector3(0f, 1f, 0f));
        });

        // Lets the box settle on the platform before the platform starts to move.
        Run(world, 0.5f);
        for (var frame = 0; frame < 90; frame++)
        {
            // 90 frames of 1/60 m add up to 1.5 m. The platform is moved only through its
            // transform, so the simulation has to work out its motion from that for friction to
            // drag the box along.
            platform.Transform.Position += new Vector3(1f / 60f, 0f, 0f);
            world.Tick(Frame);
        }

        Assert.Equal(1.5f, platform.Transform.Position.X, 1e-4f);
        // The lower limit leaves room for slipping, yet a box left behind near 0 fails. The upper
        // one catches a box thrown ahead.
        Assert.InRange(box.Transform.Position.X, 0.7f, 1.55f);
        Assert.Equal(1f, box.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void DynamicBody_TransformSetByGameCode_IsTeleportedThere()
    {
        SceneObject box = null!;
        var world = Load(w =>
        {
            Floor(w);
            box = Box(w, "box", new Vector3(0f, 1f, 0f));
        });

        Run(world, 0.5f);
        // Set half a metre above its resting height, the box has to drop back to 1 while keeping
        // its new X and Z. Were the simulation's old position written back, it would return to 0.
        box.Transform.Position = new Vector3(3f, 1.5f, -2f);
        Run(world, 1f);

        Assert.Equal(3f, box.Transform.Position.X, 0.01f);
        Assert.Equal(-2f, box.Transform.Position.Z, 0.01f);
        Assert.Equal(1f, box.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void FrozenBody_HitByAFallingBox_DoesNotMoveButTheBoxLandsOnIt()
    {
        SceneObject frozen = null!, box = null!;
        ContactRecorder frozenRecorder = null!;
        var world = Load(w =>
        {
            frozen = w.CreateObject("frozen");
            frozen.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
            frozen.AddComponent<RigidBody>().FreezeMotion = true;
            frozenRecorder = frozen.AddComponent<ContactRecorder>();
            // Dropped off centre, so the blow would tip the slab as well as push it down if either
            // were possible.
            box = Box(w, "box", new Vector3(0.5f, 3f, 0f));
        });

        Run(world, 2f);

        Assert.Equal(Vector3.Zero, frozen.Transform.Position);
        Assert.Equal(Quaternion.Identity, frozen.Transform.Rotation);
        Assert.Equal(1f, box.Transform.Position.Y, 0.02f);
        // Touching for many steps still counts as one contact, reported to the frozen body too.
        Assert.Same(box, Assert.Single(frozenRecorder.Contacts).Other);
    }
}
