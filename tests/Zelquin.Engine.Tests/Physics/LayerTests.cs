/*
 * Checks which layers collide, both in running worlds and in the tables themselves. The scene
 * tests drop or overlap objects and read the outcome from positions and from ContactRecorder. The
 * table tests ask PhysicsLayers and a LayerMatrix directly, and try pairs in both orders, because
 * the answer must not depend on which layer comes first.
 */
namespace Zelquin.Engine.Tests.Physics;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Physics;
using static Zelquin.Engine.Tests.Physics.PhysicsScene;

public class LayerTests
{
    /// <summary>
    /// Each mixed pair appears both ways round, so a rule that looks only at the floor's layer or
    /// only at the box's fails.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(PhysicsLayers.GroundRoad, 0, true)]
    [InlineData(0, PhysicsLayers.GroundRoad, true)]
    [InlineData(PhysicsLayers.DecorativeRoad, 0, false)]
    [InlineData(0, PhysicsLayers.DecorativeRoad, false)]
    [InlineData(PhysicsLayers.DecorativeRoad, PhysicsLayers.DecorativeRoad, false)]
    public void Box_DroppedOnFloor_IsHeldUnlessEitherIsADecorativeRoad(int floorLayer, int boxLayer, bool held)
    {
        SceneObject box = null!;
        ContactRecorder recorder = null!;
        var world = Load(w =>
        {
            Floor(w, layer: floorLayer);
            box = Box(w, "box", new Vector3(0f, 2f, 0f), boxLayer);
            recorder = box.AddComponent<ContactRecorder>();
        });

        Run(world, 2f);

        // A held box rests with its centre at about 1, while one that falls through is far below
        // after two seconds.
        Assert.Equal(held, box.Transform.Position.Y > 0.9f);
        // The layer rule has to silence reports as well as remove the support.
        Assert.Equal(held ? 1 : 0, recorder.Contacts.Count);
    }

    [Fact]
    public void DecorativeRoad_TriggerAndFrozenBodyInside_ReportNothing()
    {
        ContactRecorder road = null!;
        // No positions are set, so the slab, the trigger and the frozen sphere all overlap. The
        // recorder sits on the road and would hear of either pair.
        var world = Load(w =>
        {
            var slab = w.CreateObject("far road");
            slab.Layer = PhysicsLayers.DecorativeRoad;
            slab.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
            road = slab.AddComponent<ContactRecorder>();

            var volume = w.CreateObject("volume");
            var trigger = volume.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            volume.AddComponent<RigidBody>().IsKinematic = true;

            var frozen = w.CreateObject("frozen");
            frozen.AddComponent<SphereCollider>();
            frozen.AddComponent<RigidBody>().FreezeMotion = true;
        });

        Run(world, 0.5f);

        Assert.Empty(road.Triggers);
        Assert.Empty(road.Contacts);
    }

    [Fact]
    public void Collides_DecorativeRoadAgainstEveryLayer_IsFalse()
    {
        for (var layer = 0; layer < PhysicsLayers.Count; layer++)
        {
            Assert.False(PhysicsLayers.Collides(PhysicsLayers.DecorativeRoad, layer));
            Assert.False(PhysicsLayers.Collides(layer, PhysicsLayers.DecorativeRoad));
        }

        Assert.True(PhysicsLayers.Collides(PhysicsLayers.GroundRoad, PhysicsLayers.GroundRoad));
        // Layers outside the table are not refused when asked about: they count as colliding.
        // SetCollides, by contrast, throws for them.
        Assert.True(PhysicsLayers.Collides(-1, 40));
    }

    [Fact]
    public void SetCollides_OnePair_ChangesThatPairBothWaysInThatWorldOnly()
    {
        // Starts with 20 and 21 colliding, so the change below is what separates them.
        var layers = new LayerMatrix();
        layers.SetCollides(20, 21, false);
        Assert.False(layers.Collides(20, 21));
        Assert.False(layers.Collides(21, 20));
        // Layer 20 with itself, and 21 with a third layer, show that only the one pair was changed
        // and not a whole row.
        Assert.True(layers.Collides(20, 20));
        Assert.True(layers.Collides(21, 22));

        // Another world's table, and the project's settings, are untouched.
        Assert.True(new LayerMatrix().Collides(20, 21));
        Assert.True(PhysicsLayers.Collides(21, 20));

        // Set in one order and read in the other, so switching back on must also work both ways.
        layers.SetCollides(20, 21, true);
        Assert.True(layers.Collides(21, 20));
        // 32 is the first number past the valid layers, so it checks the edge of the range.
        Assert.Throws<ArgumentOutOfRangeException>(() => layers.SetCollides(32, 0, false));
    }
}
