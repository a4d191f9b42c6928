/*
 * Checks how forces and torques change the motion of a rigid body. FloatingBox builds a body
 * without gravity, so its motion comes from what the test applies. Impulses are read back at once,
 * while continuous forces show only after the world has run. Spinner applies its torque again each
 * frame for the test that needs a lasting push.
 */
namespace Zelquin.Engine.Tests.Physics;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Physics;
using static Zelquin.Engine.Tests.Physics.PhysicsScene;

public class ForceTests
{
    /// <summary>
    /// Call it from the Load callback. The tests keep the returned body in a local declared null!,
    /// which holds nothing until Load has run that callback.
    /// </summary>
    private static RigidBody FloatingBox(World w, Vector3 size, float mass, Quaternion rotation)
    {
        var obj = w.CreateObject("box");
        obj.Transform.Rotation = rotation;
        obj.AddComponent<BoxCollider>().Size = size;
        var body = obj.AddComponent<RigidBody>();
        body.Mass = mass;
        body.UseGravity = false;
        return body;
    }

    [Fact]
    public void AddForce_Impulse_ChangesVelocityAtOnceAndTheBodyMovesOff()
    {
        RigidBody body = null!;
        var world = Load(w => body = FloatingBox(w, Vector3.One, 2f, Quaternion.Identity));

        // An impulse changes velocity by impulse over mass, 2 / 2 = 1 m/s, before any step has
        // run.
        body.AddForce(new Vector3(2f, 0f, 0f), ForceMode.Impulse);
        Assert.Equal(new Vector3(1f, 0f, 0f), body.Velocity);

        Run(world, 1f);
        Assert.InRange(body.Transform.Position.X, 0.95f, 1.001f);
        Assert.Equal(0f, body.Transform.Position.Y, 1e-4f);
    }

    [Fact]
    public void AddForce_Force_ActsOverOneStepScaledByMass()
    {
        RigidBody body = null!;
        var world = Load(w => body = FloatingBox(w, Vector3.One, 2f, Quaternion.Identity));

        body.AddForce(new Vector3(10f, 0f, 0f));
        // Still at rest: a continuous force is only stored until the next step, unlike an impulse.
        Assert.Equal(Vector3.Zero, body.Velocity);

        // 10 N on 2 kg for one 0.01 s step: 0.05 m/s, and no more on the steps after.
        Run(world, 0.5f);
        Assert.Equal(0.05f, body.Velocity.X, 0.001f);
    }

    /// <summary>
    /// The spin is torque over inertia: 1 / (5/12) = 2.4 upright and 1 / (1/6) = 6 when turned.
    /// Reading the torque in the body's own axes would swap neither value in and fail the turned
    /// case.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.4f)]
    [InlineData(90f, 6f)]
    public void AddTorque_Impulse_TurnsThroughTheBodysInertiaInWorldAxes(float turnAboutZ, float expectedSpin)
    {
        // A 1 × 2 × 1 box of 1 kg: 5/12 kg m² about its own X axis, 1/6 about its long Y axis. Turned a quarter
        // about Z, its long axis lies along world X, so the same world torque spins it faster.
        RigidBody body = null!;
        // The world is not kept, because an impulse takes effect without a step.
        Load(w => body = FloatingBox(w, new Vector3(1f, 2f, 1f), 1f, Rotations.FromEuler(new Vector3(0f, 0f, turnAboutZ))));

        body.AddTorque(new Vector3(1f, 0f, 0f), ForceMode.Impulse);

        var spin = body.AngularVelocity;
        Assert.Equal(expectedSpin, spin.X, 1e-3f);
        // In both poses the box's own axes line up with the world's, so no spin leaks into the
        // other two.
        Assert.Equal(0f, spin.Y, 1e-3f);
        Assert.Equal(0f, spin.Z, 1e-3f);
    }

    [Fact]
    public void AddTorque_Force_HeldEveryFrame_SpinsTheBodyUp()
    {
        RigidBody body = null!;
        var world = Load(w =>
        {
            body = FloatingBox(w, Vector3.One, 1f, Quaternion.Identity);
            body.SceneObject.AddComponent<Spinner>().Torque = new Vector3(0f, 0.5f, 0f);
        });

        Run(world, 0.5f);
        var early = body.AngularVelocity.Y;
        Run(world, 0.5f);
        var late = body.AngularVelocity.Y;

        Assert.True(early > 0.5f, $"spin after half a second: {early}");
        // A steady torque raises the spin evenly, so twice the time should give about twice the
        // spin. A torque of 0.5 on an inertia of 1/6 is 3 rad/s², or 1.5 and then 3 rad/s.
        Assert.True(late > early * 1.8f, $"spin {early} then {late}");
        Assert.Equal(0f, body.AngularVelocity.X, 1e-4f);
        Assert.NotEqual(0f, body.Transform.EulerAngles.Y);
        Assert.Equal(Vector3.Zero, body.Transform.Position);
    }

    [Fact]
    public void AddForce_OnKinematicBody_IsIgnored()
    {
        RigidBody body = null!;
        var world = Load(w =>
        {
            body = FloatingBox(w, Vector3.One, 1f, Quaternion.Identity);
            body.IsKinematic = true;
        });

        // Both modes are tried, since one acts at once and the other waits for a step.
        body.AddForce(new Vector3(0f, 100f, 0f), ForceMode.Impulse);
        body.AddForce(new Vector3(0f, 100f, 0f));
        Run(world, 0.5f);

        Assert.Equal(Vector3.Zero, body.Transform.Position);
    }

    /// <summary>
    /// A torque in the default mode lasts one step, so it has to be given again to keep pushing.
    /// The object must also carry a RigidBody.
    /// </summary>
    private sealed class Spinner : Component
    {
        public Vector3 Torque { get; set; }

        protected internal override void OnFrame() => GetComponent<RigidBody>()!.AddTorque(Torque);
    }
}
