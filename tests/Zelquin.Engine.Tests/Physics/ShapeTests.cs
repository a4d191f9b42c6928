/*
 * Checks that physics uses a collider's real size and place: its own settings, the object's scale,
 * its offset from the body, and changes made while the game runs. Most tests let a body settle and
 * read its resting height, which is the surface height plus the distance from the body's origin to
 * its underside. The last two tests differ: one checks that a trigger adds neither inertia nor
 * support, the other that bad mesh indices are refused.
 */
namespace Zelquin.Engine.Tests.Physics;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Physics;
using static Zelquin.Engine.Tests.Physics.PhysicsScene;

public class ShapeTests
{
    /// <summary>
    /// Picks the collider to add, as attribute arguments must be constants and cannot carry a
    /// delegate.
    /// </summary>
    public enum Kind
    {
        Box,
        Sphere,
        Capsule,
    }

    /// <summary>
    /// Each rest height is the floor top, 0.5, plus the scaled half height: a box at 0.25 gives 0.5
    /// + 0.125 = 0.625. A sphere stays round and takes the larger scale, so 2 by 1 gives radius 1
    /// and height 1.5. A capsule is two metres tall unscaled, so doubling Y gives 0.5 + 2 = 2.5.
    /// </summary>
    [Theory]
    [InlineData(Kind.Box, 1f, 1f, 1f)]
    [InlineData(Kind.Box, 0.25f, 0.25f, 0.625f)]
    [InlineData(Kind.Box, 1f, 3f, 2f)]
    [InlineData(Kind.Sphere, 1f, 1f, 1f)]
    [InlineData(Kind.Sphere, 2f, 1f, 1.5f)]
    [InlineData(Kind.Capsule, 1f, 1f, 1.5f)]
    [InlineData(Kind.Capsule, 1f, 2f, 2.5f)]
    public void Collider_ScaledRightAfterItIsMade_RestsAtItsScaledSize(Kind kind, float scaleXZ, float scaleY, float restHeight)
    {
        // Debris is made from a template and scaled once afterwards, when its collider already exists.
        SceneObject obj = null!;
        var world = Load(w =>
        {
            Floor(w);
            obj = w.Instantiate(new ObjectTemplate("debris", o =>
            {
                o.Transform.Position = new Vector3(0f, 4f, 0f);
                switch (kind)
                {
                    case Kind.Box:
                        o.AddComponent<BoxCollider>();
                        break;
                    case Kind.Sphere:
                        o.AddComponent<SphereCollider>();
                        break;
                    case Kind.Capsule:
                        o.AddComponent<CapsuleCollider>();
                        break;
                }

                o.AddComponent<RigidBody>();
            }));
            obj.Transform.LocalScale = new Vector3(scaleXZ, scaleY, scaleXZ);
        });

        Run(world, 3f);

        Assert.Equal(restHeight, obj.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void BoxCollider_SizeChangedWhileResting_StandsOnItsNewSize()
    {
        SceneObject box = null!;
        var world = Load(w =>
        {
            Floor(w);
            box = Box(w, "box", new Vector3(0f, 1f, 0f));
        });

        Run(world, 1f);
        // The box rests at y = 1, so growing to three metres puts its underside at -0.5, a metre
        // inside the floor. Contact has to push it out until it stands at 0.5 + 1.5 = 2.
        box.GetComponent<BoxCollider>()!.Size = new Vector3(1f, 3f, 1f);
        Run(world, 2f);

        Assert.Equal(2f, box.Transform.Position.Y, 0.03f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scenery_ReshapedWhileTheGameRuns_HoldsBoxesAtItsNewSurface(bool mesh)
    {
        // Either a floor scaled to three metres deep, or a quad given new triangles two metres up.
        SceneObject scenery = null!, box = null!;
        var world = Load(w =>
        {
            scenery = mesh ? Quad(w) : Floor(w);
            box = Box(w, "box", new Vector3(0f, 1f, 0f));
        });

        Run(world, 0.5f);
        if (mesh)
        {
            // The vertices are local, and the quad's object stays at y = 0, so the new surface is
            // at y = 2.
            Vector3[] vertices = [new(-5f, 2f, 5f), new(5f, 2f, 5f), new(5f, 2f, -5f), new(-5f, 2f, -5f)];
            scenery.GetComponent<MeshCollider>()!.SetMesh(vertices, [0, 1, 2, 0, 2, 3]);
        }
        else
        {
            // The floor is centred on y = 0, so a depth of three metres raises its top from 0.5 to
            // 1.5.
            scenery.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        }

        // Lifting the box above either new surface makes it land from outside instead of starting
        // within the shape.
        box.Transform.Position = new Vector3(0f, 4f, 0f);
        Run(world, 2f);

        // Surface plus half a box: 2 + 0.5 for the mesh, 1.5 + 0.5 for the floor.
        Assert.Equal(mesh ? 2.5f : 2f, box.Transform.Position.Y, 0.03f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Collider_BelowItsBodyOrOffsetByCenter_MovesWithTheBody(bool onChild)
    {
        // The body's own origin is a metre above the bottom of its box, and the box is a metre tall.
        SceneObject body = null!;
        var world = Load(w =>
        {
            Floor(w);
            body = w.CreateObject("body");
            body.Transform.Position = new Vector3(0f, 3f, 0f);
            if (onChild)
            {
                var child = w.CreateObject("model", body.Transform);
                child.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
                child.AddComponent<BoxCollider>();
            }
            else
            {
                body.AddComponent<BoxCollider>().Center = new Vector3(0f, -0.5f, 0f);
            }

            // The body comes after the collider in both cases, so it has to take up colliders that
            // already exist, also those on children.
            body.AddComponent<RigidBody>();
        });

        Run(world, 3f);

        // Floor top at 0.5 plus the metre from the box's underside up to the body's origin.
        Assert.Equal(1.5f, body.Transform.Position.Y, 0.03f);
        Assert.Same(body.GetComponent<RigidBody>(), body.GetComponentInChildren<BoxCollider>()!.AttachedRigidBody);
    }

    [Fact]
    public void Trigger_OnABody_HasNoInertiaAndHoldsNothingUp()
    {
        SceneObject box = null!, ball = null!;
        ContactRecorder ballRecorder = null!;
        var world = Load(w =>
        {
            Floor(w);
            box = Box(w, "box", new Vector3(0f, 1f, 0f));
            var sensor = w.CreateObject("sensor", box.Transform);
            var trigger = sensor.AddComponent<BoxCollider>();
            // The sensor reaches three metres from the box's centre, so the ball at (2, 3, 0)
            // starts inside it and falls through it to the floor.
            trigger.Size = new Vector3(6f, 6f, 6f);
            trigger.IsTrigger = true;
            ball = w.CreateObject("ball");
            ball.Transform.Position = new Vector3(2f, 3f, 0f);
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<RigidBody>();
            ballRecorder = ball.AddComponent<ContactRecorder>();
        });

        // A 1 kg unit box turns at 6 rad/s from a 1 N m s blow; the six-metre sensor would make it far slower.
        box.GetComponent<RigidBody>()!.AddTorque(new Vector3(0f, 1f, 0f), ForceMode.Impulse);
        // A solid 1 kg unit cube has a moment of inertia of 1/6 kg m², and 1 ÷ 1/6 = 6. Reading it
        // before the next tick keeps friction and damping out of the result.
        Assert.Equal(6f, box.GetComponent<RigidBody>()!.AngularVelocity.Y, 1e-3f);

        Run(world, 2f);
        Assert.Equal(1f, ball.Transform.Position.Y, 0.02f);
        // The entry names the body's object, not the sensor child that carries the collider, and
        // comes once although the overlap lasts.
        Assert.Equal(new[] { box }, ballRecorder.Triggers);
    }

    [Fact]
    public void SetMesh_BadIndices_Throws()
    {
        // The collider belongs to no object or world, so the index checks must work without
        // either.
        var mesh = new MeshCollider();
        var vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };

        // Refused in turn: a count that is no multiple of three, an index equal to the vertex
        // count, and a negative index.
        Assert.Throws<ArgumentException>(() => mesh.SetMesh(vertices, [0, 1]));
        Assert.Throws<ArgumentException>(() => mesh.SetMesh(vertices, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => mesh.SetMesh(vertices, [0, -1, 2]));
    }
}
