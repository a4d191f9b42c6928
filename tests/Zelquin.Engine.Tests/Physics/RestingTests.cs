/*
 * Drops a unit box onto a static floor or a mesh quad and checks whether and where it comes to
 * rest. A held box settles with its centre half a metre above the surface; one that is let through
 * keeps falling.
 */
namespace Zelquin.Engine.Tests.Physics;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Physics;
using static Zelquin.Engine.Tests.Physics.PhysicsScene;

public class RestingTests
{
    [Fact]
    public void Box_DroppedOnStaticBoxFloor_FallsThenRestsOnIt()
    {
        SceneObject box = null!;
        var world = Load(w =>
        {
            Floor(w);
            box = Box(w, "box", new Vector3(0f, 3f, 0f));
        });

        Run(world, 0.3f);
        var falling = box.Transform.Position.Y;
        // Resting height is 1, so this range means the box has moved but is still in the air.
        Assert.InRange(falling, 1.5f, 2.75f);
        Assert.True(box.GetComponent<RigidBody>()!.Velocity.Y < -1f);

        Run(world, 3f);
        Assert.Equal(1f, box.Transform.Position.Y, 0.02f);
        Assert.Equal(0f, box.Transform.Position.X, 0.001f);
        Assert.True(box.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f);
    }

    [Theory]
    [InlineData(true, 1f, true)]
    [InlineData(false, 1f, false)]
    [InlineData(true, -1f, true)]
    [InlineData(false, -1f, false)]
    public void Box_DroppedOnMeshQuad_RestsOnlyOnTheCounterClockwiseFace(bool counterClockwise, float mirrorX, bool held)
    {
        SceneObject box = null!;
        var world = Load(w =>
        {
            var quad = Quad(w, 0f, counterClockwise);
            // Mirroring X turns the winding round in world space, yet the expected result follows
            // the unscaled winding alone.
            quad.Transform.LocalScale = new Vector3(mirrorX, 1f, 1f);
            box = Box(w, "box", new Vector3(0.3f, 2f, -0.2f));
        });

        Run(world, 3f);
        if (held)
        {
            // The quad lies at y = 0, which leaves just the box's half height.
            Assert.Equal(0.5f, box.Transform.Position.Y, 0.02f);
        }
        else
        {
            Assert.True(box.Transform.Position.Y < -5f, $"the box stopped at {box.Transform.Position.Y}");
        }
    }
}
