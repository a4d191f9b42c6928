/*
 * Checks that static colliders, above all triangle meshes, can be switched off and on, destroyed
 * or moved while a world runs. Boxes dropped on them show whether the surface holds, and
 * ContactRecorder shows whether touches are reported. TurnOff and TurnOn let one test cover both
 * ways of switching. Two further tests measure that switching on a mesh of 20 000 triangles
 * allocates nothing.
 */
namespace Zelquin.Engine.Tests.Physics;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Physics;
using static Zelquin.Engine.Tests.Physics.PhysicsScene;

// The road's triangles are switched off while the runner runs and on again at the finish or a crash; they must
// stop holding anything at once and hold again as soon as they are back, without being built anew.
public class MeshColliderSwitchTests
{
    /// <summary>
    /// The two ways must have the same effect on the simulation, though one acts on the component
    /// and the other on the whole object.
    /// </summary>
    public enum Switch
    {
        ColliderDisabled,
        ObjectDeactivated,
    }

    /// <summary>
    /// Pair it with TurnOn using the same value: enabling the collider does not reactivate an
    /// object that was deactivated.
    /// </summary>
    private static void TurnOff(SceneObject quad, Switch how)
    {
        if (how == Switch.ColliderDisabled)
        {
            quad.GetComponent<MeshCollider>()!.Enabled = false;
        }
        else
        {
            quad.SetActive(false);
        }
    }

    private static void TurnOn(SceneObject quad, Switch how)
    {
        if (how == Switch.ColliderDisabled)
        {
            quad.GetComponent<MeshCollider>()!.Enabled = true;
        }
        else
        {
            quad.SetActive(true);
        }
    }

    [Theory]
    [InlineData(Switch.ColliderDisabled)]
    [InlineData(Switch.ObjectDeactivated)]
    public void MeshOffThenOn_LetsABoxFallThroughThenHoldsTheNextAndReportsIt(Switch how)
    {
        SceneObject quad = null!;
        var world = Load(w => quad = Quad(w));
        // Switched off after loading but before the first tick, so the mesh must not hold anything
        // even in the first step.
        TurnOff(quad, how);
        var first = Box(world, "first", new Vector3(0f, 1f, 0f));
        var firstRecorder = first.AddComponent<ContactRecorder>();

        Run(world, 1.5f);

        // The surface is at 0, where a held box would rest at 0.5. Below -2 it has clearly gone
        // through.
        Assert.True(first.Transform.Position.Y < -2f, $"the first box stopped at {first.Transform.Position.Y}");
        Assert.Empty(firstRecorder.Contacts);

        TurnOn(quad, how);
        // Dropped two metres to the side, on a part of the quad the first box never touched.
        var second = Box(world, "second", new Vector3(2f, 1f, 0f));
        var secondRecorder = second.AddComponent<ContactRecorder>();

        Run(world, 2f);

        Assert.Equal(0.5f, second.Transform.Position.Y, 0.05f);
        // Exactly one contact, naming the quad as a whole and not its single triangles.
        Assert.Equal(quad, Assert.Single(secondRecorder.Contacts).Other);
    }

    [Fact]
    public void MeshOff_UnderARestingBox_DropsItAtOnceAndOnAgainIsHeardAgain()
    {
        SceneObject quad = null!, box = null!;
        ContactRecorder recorder = null!;
        var world = Load(w =>
        {
            quad = Quad(w);
            box = Box(w, "box", new Vector3(0f, 0.7f, 0f));
            recorder = box.AddComponent<ContactRecorder>();
        });
        Run(world, 1f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
        Assert.Single(recorder.Contacts);

        // The box is at rest by now, so losing its support has to set it moving again without any
        // push.
        TurnOff(quad, Switch.ColliderDisabled);
        Run(world, 0.5f);
        Assert.True(box.Transform.Position.Y < -0.2f, $"the box stayed at {box.Transform.Position.Y}");

        // Put back on the surface and switched on: it is held, and the new touch is heard.
        box.Transform.Position = new Vector3(0f, 0.7f, 0f);
        // Without this the box would keep the speed of its fall, roughly 5 m/s after half a
        // second, and strike the surface instead of settling on it.
        box.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        TurnOn(quad, Switch.ColliderDisabled);
        Run(world, 1f);

        Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
        // One contact from the first landing and one from the second. A count of 1 would mean the
        // old touch was never ended when the mesh went off.
        Assert.Equal(2, recorder.Contacts.Count);
    }

    [Fact]
    public void MeshDestroyedWhileOff_LeavesTheSimulationForGood()
    {
        SceneObject quad = null!;
        var world = Load(w => quad = Quad(w));
        TurnOff(quad, Switch.ColliderDisabled);
        // A tick with the mesh off lets the switch reach the simulation first, so the destroy
        // meets a collider that is already out of use.
        world.Tick(Frame);
        world.Destroy(quad);
        world.Tick(Frame);

        // A new quad in its place holds the box; the old one's triangles are gone, so nothing is heard from it.
        var replacement = Quad(world);
        var recorder = Box(world, "box", new Vector3(0f, 1f, 0f)).AddComponent<ContactRecorder>();
        Run(world, 1.5f);

        // Triangles left over from the old quad would lie in the same place and add a second
        // contact.
        Assert.Equal(replacement, Assert.Single(recorder.Contacts).Other);
    }

    /// <summary>
    /// Runs for a mesh and for a box floor, since neither has a body that would carry a new
    /// position into the simulation.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StillScenery_PutSomewhereElse_HoldsABoxDroppedAtItsNewPlace(bool mesh)
    {
        SceneObject floor = null!;
        var world = Load(w =>
        {
            if (mesh)
            {
                floor = Quad(w);
            }
            else
            {
                floor = Floor(w, top: 0f);
            }
        });
        // Running first makes the simulation take in the old place, so the move is a real change
        // and not part of the setup.
        Run(world, 0.5f);

        // Handed on 30 m ahead (the way a road slab is), then a box is dropped there and another where it was.
        floor.Transform.Position += new Vector3(0f, 0f, -30f);
        world.Tick(Frame);
        var there = Box(world, "there", new Vector3(0f, 1f, -30f));
        var before = Box(world, "before", new Vector3(0f, 1f, 0f));
        Run(world, 2f);

        Assert.Equal(0.5f, there.Transform.Position.Y, 0.05f);
        // The old place has to be empty as well. Adding the scenery at its new place without
        // removing it from the old one would pass the check above and fail here.
        Assert.True(before.Transform.Position.Y < -2f, $"the box where the floor was stopped at {before.Transform.Position.Y}");
    }

    [Fact]
    public void LargeMesh_MadeSwitchedOff_HoldsNothingUntilSwitchedOnAndThenAllocatesNothing()
    {
        var (vertices, indices) = Strip();
        MeshCollider road = null!;
        var world = Load(w =>
        {
            var holder = w.CreateObject("road");
            road = holder.AddComponent<MeshCollider>();
            // The mesh is set while the collider is enabled and then switched off in the same
            // callback, before the world has ticked.
            road.SetMesh(vertices, indices);
            road.Enabled = false;
        });
        // The strip runs along -Z from 0 to -1000, so this box hangs over it, at the height where
        // it would rest if the mesh were on.
        var box = Box(world, "box", new Vector3(0f, 0.5f, -50f));
        Run(world, 1f);
        Assert.True(box.Transform.Position.Y < -1f, $"the box stopped at {box.Transform.Position.Y}");

        // Counts only this thread's allocations. The switch and the tick after it are measured
        // together, so work put off until the tick is counted too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        road.Enabled = true;
        world.Tick(Frame);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>A strip of 20 000 triangles, about the size of a long road, its top facing up.</summary>
    private static (Vector3[] Vertices, int[] Indices) Strip()
    {
        const int Cells = 10_000;
        // A strip of n cells has n + 1 rows of two vertices, here 20 002 in all.
        var vertices = new Vector3[2 * (Cells + 1)];
        for (var i = 0; i <= Cells; i++)
        {
            // Even indices form the edge at x = -0.5 and odd ones the edge at x = 0.5, which the
            // index arithmetic below depends on.
            vertices[2 * i] = new Vector3(-0.5f, 0f, -0.1f * i);
            vertices[(2 * i) + 1] = new Vector3(0.5f, 0f, -0.1f * i);
        }

        var indices = new int[6 * Cells];
        for (var i = 0; i < Cells; i++)
        {
            // Cell 0 gives 0, 1, 3 and 0, 3, 2. From vertex 0 the edges (1,0,0) and (1,0,-0.1)
            // have a cross product along +Y, so the top faces up, and the second triangle winds
            // the same way.
            int[] cell = [2 * i, (2 * i) + 1, (2 * i) + 3, 2 * i, (2 * i) + 3, (2 * i) + 2];
            cell.CopyTo(indices, 6 * i);
        }

        return (vertices, indices);
    }

    [Fact]
    public void LargeMesh_SwitchedOnAgain_AllocatesNothing()
    {
        var (vertices, indices) = Strip();
        MeshCollider road = null!;
        var world = Load(w =>
        {
            road = w.CreateObject("road").AddComponent<MeshCollider>();
            road.SetMesh(vertices, indices);
        });
        // One full round of off, on and off comes before the measurement, each with its own tick,
        // so anything allocated on first use is already paid for. What is measured is a repeated
        // switch.
        road.Enabled = false;
        world.Tick(Frame);
        road.Enabled = true;
        world.Tick(Frame);
        road.Enabled = false;
        world.Tick(Frame);

        var before = GC.GetAllocatedBytesForCurrentThread();
        road.Enabled = true;
        world.Tick(Frame);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Exactly zero, with no allowance: even one small allocation per switch fails.
        Assert.Equal(0, allocated);
    }
}
