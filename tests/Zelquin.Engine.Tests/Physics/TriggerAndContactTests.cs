/*
 * Checks who hears OnTriggerEntered and OnContact, how often, and which object is named as the
 * other. Each test puts ContactRecorder components on the objects of interest, lets bodies fall or
 * moves objects by hand, and then reads the recorded lists. A call marks the start of a touch: a
 * lasting overlap or a resting body adds nothing, while parting and meeting again does. Objects
 * without a RigidBody act as scenery that the test may move itself.
 */
namespace Zelquin.Engine.Tests.Physics;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Physics;
using static Zelquin.Engine.Tests.Physics.PhysicsScene;

public class TriggerAndContactTests
{
    /// <summary>
    /// Makes a trigger two metres square and one tall with no body of its own, so a pair needs a
    /// body from the other side.
    /// </summary>
    private static SceneObject TriggerVolume(World w, Vector3 position, int layer = 0)
    {
        var volume = w.CreateObject("volume");
        volume.Layer = layer;
        volume.Transform.Position = position;
        var collider = volume.AddComponent<BoxCollider>();
        collider.Size = new Vector3(2f, 1f, 2f);
        collider.IsTrigger = true;
        return volume;
    }

    /// <summary>
    /// Makes a dynamic ball half a metre across, small enough to pass well inside the trigger
    /// volume.
    /// </summary>
    private static SceneObject Ball(World w, Vector3 position)
    {
        var ball = w.CreateObject("ball");
        ball.Transform.Position = position;
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.AddComponent<RigidBody>();
        return ball;
    }

    [Fact]
    public void Trigger_BodyFallsThrough_BothObjectsLiveComponentsHearOnce()
    {
        SceneObject volume = null!, ball = null!;
        ContactRecorder volumeFirst = null!, volumeSecond = null!, volumeDisabled = null!, ballRecorder = null!;
        var world = Load(w =>
        {
            volume = TriggerVolume(w, new Vector3(0f, 2f, 0f));
            volumeFirst = volume.AddComponent<ContactRecorder>();
            // The disabled recorder sits between two live ones, so skipping it must not keep the
            // call from the one after it.
            volumeDisabled = volume.AddComponent<ContactRecorder>();
            volumeDisabled.Enabled = false;
            volumeSecond = volume.AddComponent<ContactRecorder>();
            ball = Ball(w, new Vector3(0.2f, 4f, 0.1f));
            ballRecorder = ball.AddComponent<ContactRecorder>();
        });

        Run(world, 2f);

        // There is no floor in this scene, so only the trigger could have stopped the ball.
        Assert.True(ball.Transform.Position.Y < 0f, "a trigger is not solid");
        Assert.Equal(new[] { ball }, volumeFirst.Triggers);
        Assert.Equal(new[] { ball }, volumeSecond.Triggers);
        Assert.Empty(volumeDisabled.Triggers);
        Assert.Equal(new[] { volume }, ballRecorder.Triggers);
        // A trigger pair must reach OnTriggerEntered alone and never count as a solid contact as
        // well.
        Assert.Empty(volumeFirst.Contacts);
        Assert.Empty(ballRecorder.Contacts);
    }

    [Fact]
    public void Trigger_EnteredLeftAndEnteredAgain_HearsEachEntry()
    {
        SceneObject mover = null!;
        ContactRecorder recorder = null!;
        var world = Load(w =>
        {
            recorder = TriggerVolume(w, Vector3.Zero).AddComponent<ContactRecorder>();
            mover = w.CreateObject("mover");
            mover.Transform.Position = new Vector3(-3f, 0f, 0f);
            mover.AddComponent<SphereCollider>();
            // A kinematic body does not fall, so the mover stays where the loop below puts it.
            mover.AddComponent<RigidBody>().IsKinematic = true;
        });

        // The volume spans x = -1 to 1. The mover enters at 0, is still inside at 0.5, is out for
        // both stops at 3, enters again at 0 and stays: two entries from six stops.
        foreach (var x in new[] { 0f, 0.5f, 3f, 3f, 0f, 0f })
        {
            mover.Transform.Position = new Vector3(x, 0f, 0f);
            // A tenth of a second is about ten physics steps, so every stop is seen before the
            // next move.
            Run(world, 0.1f);
        }

        Assert.Equal(new[] { mover, mover }, recorder.Triggers);
    }

    [Fact]
    public void Contact_BoxLandsOnFloor_BothHearOnceWithThePointOnTheFloorTop()
    {
        SceneObject floor = null!, box = null!;
        ContactRecorder floorRecorder = null!, boxRecorder = null!;
        var world = Load(w =>
        {
            floor = Floor(w);
            floorRecorder = floor.AddComponent<ContactRecorder>();
            box = Box(w, "box", new Vector3(1f, 2f, 0f));
            boxRecorder = box.AddComponent<ContactRecorder>();
        });

        Run(world, 3f);

        // The box goes on resting for the remainder of the three seconds, yet only the landing is
        // reported.
        var (other, point) = Assert.Single(boxRecorder.Contacts);
        Assert.Same(floor, other);
        Assert.Equal(0.5f, point.Y, 0.05f);
        // The box covers x = 0.5 to 1.5, and the point must lie under it, give or take 0.05.
        Assert.InRange(point.X, 0.45f, 1.55f);
        Assert.Same(box, Assert.Single(floorRecorder.Contacts).Other);
        Assert.Empty(boxRecorder.Triggers);
    }

    [Fact]
    public void Contact_SweepingSceneryMeetsFrozenBody_BothHearOnceAndTheBodyStays()
    {
        // The player stands still while a hazard on a tween sweeps through it.
        SceneObject player = null!, hazard = null!;
        ContactRecorder playerRecorder = null!, hazardRecorder = null!;
        var world = Load(w =>
        {
            player = w.CreateObject("player");
            player.Transform.Position = new Vector3(0f, 1f, 0f);
            player.AddComponent<CapsuleCollider>();
            // FreezeMotion keeps the player in the air without a floor and unmoved by the hazard,
            // while contacts are still reported.
            player.AddComponent<RigidBody>().FreezeMotion = true;
            playerRecorder = player.AddComponent<ContactRecorder>();

            hazard = w.CreateObject("hazard");
            hazard.Transform.Position = new Vector3(-4f, 1f, 0f);
            hazard.AddComponent<BoxCollider>();
            hazardRecorder = hazard.AddComponent<ContactRecorder>();
        });

        // 120 moves of 8/120 m carry the hazard from x = -4 to 4, right through the player and out
        // on the other side.
        for (var frame = 0; frame < 120; frame++)
        {
            hazard.Transform.Position += new Vector3(8f / 120f, 0f, 0f);
            world.Tick(Frame);
        }

        // Physics must not hold scenery back or correct its position; the tolerance is for the
        // rounding of 120 additions.
        Assert.Equal(4f, hazard.Transform.Position.X, 1e-3f);
        var (other, point) = Assert.Single(playerRecorder.Contacts);
        Assert.Same(hazard, other);
        // The hazard comes from -X, so the first touch lies between its early position and the
        // player's middle.
        Assert.InRange(point.X, -1.1f, 0.1f);
        Assert.Same(player, Assert.Single(hazardRecorder.Contacts).Other);
        Assert.Equal(new Vector3(0f, 1f, 0f), player.Transform.Position);
    }

    [Fact]
    public void Contact_SweepingSceneryMeetsRestingBox_ShovesItAlongAndBothHearOnce()
    {
        SceneObject box = null!, hazard = null!;
        ContactRecorder boxRecorder = null!, hazardRecorder = null!;
        var world = Load(w =>
        {
            Floor(w);
            box = Box(w, "box", new Vector3(0f, 1f, 0f));
            boxRecorder = box.AddComponent<ContactRecorder>();
            hazard = w.CreateObject("hazard");
            // At y = 1.2 the hazard's underside is at 0.7, clear of the floor top at 0.5, so the
            // box is the only thing it meets.
            hazard.Transform.Position = new Vector3(-3f, 1.2f, 0f);
            hazard.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 3f);
            hazardRecorder = hazard.AddComponent<ContactRecorder>();
        });

        // The box settles first, so its floor contact is over and done with before the push
        // begins.
        Run(world, 0.5f);
        for (var frame = 0; frame < 60; frame++)
        {
            hazard.Transform.Position += new Vector3(3f / 60f, 0f, 0f);
            world.Tick(Frame);
        }

        // The hazard ends at x = 0 with its front face at 0.5, so a box pushed ahead of it has its
        // centre near 1; 0.8 leaves some play.
        Assert.True(box.Transform.Position.X > 0.8f, $"the box is at {box.Transform.Position.X}");
        // The box has met the floor too, so its list is narrowed to the hazard before counting.
        Assert.Same(hazard, Assert.Single(boxRecorder.Contacts, c => c.Other == hazard).Other);
        Assert.Same(box, Assert.Single(hazardRecorder.Contacts).Other);
    }

    [Fact]
    public void Contact_ColliderOnChildOfBody_ReachesBothObjectsAndNamesTheBody()
    {
        SceneObject floor = null!, body = null!;
        ContactRecorder bodyRecorder = null!, childRecorder = null!, floorRecorder = null!;
        var world = Load(w =>
        {
            floor = Floor(w);
            floorRecorder = floor.AddComponent<ContactRecorder>();
            body = w.CreateObject("body");
            body.Transform.Position = new Vector3(0f, 2f, 0f);
            var child = w.CreateObject("model", body.Transform);
            child.AddComponent<BoxCollider>();
            childRecorder = child.AddComponent<ContactRecorder>();
            body.AddComponent<RigidBody>();
            bodyRecorder = body.AddComponent<ContactRecorder>();
        });

        Run(world, 2f);

        // The object with the body and the child with the collider both hear of the floor, but the
        // floor is told of the body, not the child.
        Assert.Same(floor, Assert.Single(bodyRecorder.Contacts).Other);
        Assert.Same(floor, Assert.Single(childRecorder.Contacts).Other);
        Assert.Same(body, Assert.Single(floorRecorder.Contacts).Other);
    }

    /// <summary>
    /// The ways to take a floor out of play, all of which must look the same to a falling box.
    /// </summary>
    public enum Removal
    {
        ColliderDisabled,
        ObjectDeactivated,
        ObjectDestroyed,
    }

    [Theory]
    [InlineData(Removal.ColliderDisabled)]
    [InlineData(Removal.ObjectDeactivated)]
    [InlineData(Removal.ObjectDestroyed)]
    public void RemovedFloor_BeforeTheBoxLands_ReportsNothingAndLetsItFall(Removal removal)
    {
        SceneObject floor = null!, box = null!;
        ContactRecorder boxRecorder = null!;
        var world = Load(w =>
        {
            floor = Floor(w);
            box = Box(w, "box", new Vector3(0f, 2f, 0f));
            boxRecorder = box.AddComponent<ContactRecorder>();
        });

        // Load has already run a frame, so the floor was part of the simulation and has to be
        // taken out again. The box's underside is still about a metre above it.
        switch (removal)
        {
            case Removal.ColliderDisabled:
                floor.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case Removal.ObjectDeactivated:
                floor.SetActive(false);
                break;
            case Removal.ObjectDestroyed:
                world.Destroy(floor);
                break;
        }

        Run(world, 2f);

        // A box held by the floor would rest at y = 1, so -2 is well past where it was.
        Assert.True(box.Transform.Position.Y < -2f, $"the box stopped at {box.Transform.Position.Y}");
        Assert.Empty(boxRecorder.Contacts);
    }

    [Fact]
    public void DisabledTrigger_BodyFallsThrough_NobodyHears()
    {
        ContactRecorder volumeRecorder = null!, ballRecorder = null!;
        var world = Load(w =>
        {
            var volume = TriggerVolume(w, new Vector3(0f, 2f, 0f));
            // Switched off while the scene is being built, so the trigger is never live in any
            // frame.
            volume.GetComponent<BoxCollider>()!.Enabled = false;
            volumeRecorder = volume.AddComponent<ContactRecorder>();
            ballRecorder = Ball(w, new Vector3(0f, 4f, 0f)).AddComponent<ContactRecorder>();
        });

        Run(world, 2f);

        Assert.Empty(volumeRecorder.Triggers);
        Assert.Empty(ballRecorder.Triggers);
    }

    [Fact]
    public void Floor_DisabledThenEnabledUnderARestingBox_ReportsTheContactAgain()
    {
        SceneObject floor = null!;
        ContactRecorder boxRecorder = null!;
        var world = Load(w =>
        {
            floor = Floor(w);
            boxRecorder = Box(w, "box", new Vector3(0f, 1.2f, 0f)).AddComponent<ContactRecorder>();
        });

        Run(world, 1f);
        var collider = floor.GetComponent<BoxCollider>()!;
        collider.Enabled = false;
        // This tick is needed: a frame is longer than a 0.01 s step, so at least one step runs
        // without the floor and the touch ends. Without it, physics would have no chance to see
        // the floor gone.
        world.Tick(Frame);
        collider.Enabled = true;
        Run(world, 1f);

        // One contact for the first landing and one for meeting the floor after it is enabled
        // again.
        Assert.Equal(2, boxRecorder.Contacts.Count);
    }
}
