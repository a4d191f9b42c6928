/*
 * Moves an object step by step and checks the trail left behind it, first as a list of ageing
 * points and then as the triangle strip built from them. Make supplies a trail, each test sets a
 * position and runs a frame to record it, and BuildStrip turns the points into vertices for a
 * given viewer position. Point 0 is the newest. One frame must follow each move, because points
 * are taken while the world ticks.
 */
namespace Zelquin.Engine.Tests.Rendering;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;

public class TrailRendererTests
{
    /// <summary>
    /// The default time of 10 seconds is far longer than these tests run, so points expire only
    /// where a test passes a shorter one.
    /// </summary>
    private static (RenderFixture Fixture, TrailRenderer Trail) Make(int capacity = 128, float time = 10f)
    {
        var f = new RenderFixture();
        var trail = f.World.CreateObject("runner").AddComponent<TrailRenderer>();
        trail.Capacity = capacity;
        trail.Time = time;
        trail.MinVertexDistance = 0.1f;
        return (f, trail);
    }

    [Fact]
    public void Trail_MoreMovesThanItsRingHolds_KeepsTheNewestInOrder()
    {
        var (f, trail) = Make(capacity: 8);

        for (var i = 0; i < 20; i++)
        {
            trail.Transform.Position = new Vector3(0, 0, i);
            f.Frames(1);
        }

        Assert.Equal(8, trail.PointCount);
        for (var k = 0; k < 8; k++)
        {
            // Positions 0 to 19 pass through a ring of 8, which leaves 19 at index 0 down to 12 at
            // index 7.
            Assert.Equal(new Vector3(0, 0, 19 - k), trail.GetPoint(k).Position);
        }

        Assert.True(trail.GetPoint(7).Age > trail.GetPoint(0).Age);
    }

    [Fact]
    public void Trail_SmallMoves_KeepNoNewPointButTheHeadFollowsTheObject()
    {
        var (f, trail) = Make();
        f.Frames(1);

        // 0.05 is below the minimum distance of 0.1, so the origin stays as the last fixed point
        // while the head moves on; together they make two.
        trail.Transform.Position = new Vector3(0, 0, 0.05f);
        f.Frames(1);

        Assert.Equal(2, trail.PointCount);
        Assert.Equal(new Vector3(0, 0, 0.05f), trail.GetPoint(0).Position);
        Assert.Equal(Vector3.Zero, trail.GetPoint(1).Position);
    }

    [Fact]
    public void Trail_PointsOlderThanTime_AgeAwayOnceEmittingStops()
    {
        var (f, trail) = Make(time: 0.5f);
        for (var i = 0; i < 10; i++)
        {
            trail.Transform.Position = new Vector3(0, 0, i);
            f.Frames(1);
        }

        trail.Emitting = false;
        // Points live 30 frames here. After 20 frames without emission some remain, and after 40
        // even the newest is too old.
        f.Frames(20);
        Assert.InRange(trail.PointCount, 1, 10);

        f.Frames(20);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Trail_TimeScaleZero_HoldsThePointsWhereTheyAre()
    {
        var (f, trail) = Make(time: 0.2f);
        for (var i = 0; i < 5; i++)
        {
            trail.Transform.Position = new Vector3(0, 0, i);
            f.Frames(1);
        }

        f.World.Time.TimeScale = 0f;
        // 60 frames would be five times the 0.2 second limit at normal speed, so the points
        // survive only if ageing follows scaled time.
        f.Frames(60);

        Assert.Equal(5, trail.PointCount);
    }

    [Fact]
    public void Clear_AfterATeleport_StartsAFreshTrail()
    {
        var (f, trail) = Make();
        for (var i = 0; i < 5; i++)
        {
            trail.Transform.Position = new Vector3(0, 0, i);
            f.Frames(1);
        }

        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        Assert.Equal(0, trail.BuildStrip(new Vector3(0, 5, -5)));

        // Moved after Clear, so no segment can join the old path to the new place.
        trail.Transform.Position = new Vector3(50, 0, 0);
        f.Frames(1);
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(new Vector3(50, 0, 0), trail.GetPoint(0).Position);
    }

    /// <summary>
    /// Five points give four segments of two triangles (24 vertices) and three joints. A joint
    /// takes one triangle plus one for each corner vertex, and each of the two ends takes one more
    /// triangle than its cap vertices: 33, 51 and 57 in total.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 4 * 6 + 3 * 3)] // four segments, three bevelled joints
    [InlineData(2, 0, 4 * 6 + 3 * 3 * 3)] // rounder joints
    [InlineData(0, 3, 4 * 6 + 3 * 3 + 2 * 4 * 3)] // rounded ends
    public void BuildStrip_CornerAndCapVertices_AddTheirTriangles(int corners, int caps, int vertices)
    {
        var (f, trail) = Make();
        trail.CornerVertices = corners;
        trail.CapVertices = caps;
        for (var i = 0; i < 5; i++)
        {
            // X alternates between 0 and 0.5, so every inner point is a real bend that needs a
            // joint.
            trail.Transform.Position = new Vector3(i % 2 * 0.5f, 0, i);
            f.Frames(1);
        }

        Assert.Equal(vertices, trail.BuildStrip(new Vector3(0, 6, -6)));
        Assert.Equal(vertices, trail.Strip.Length);
    }

    [Fact]
    public void BuildStrip_StraightTrail_IsStartWidthWideAtTheHeadAndFacesTheViewer()
    {
        var (f, trail) = Make();
        trail.StartWidth = 0.4f;
        trail.EndWidth = 0.4f;
        for (var i = 0; i < 3; i++)
        {
            trail.Transform.Position = new Vector3(0, 0, i);
            f.Frames(1);
        }

        trail.BuildStrip(new Vector3(0, 10, 1));

        // Seen from above, the strip lies flat: its corners spread along X at the head.
        var head = trail.Strip.ToArray().Where(v => v.Position.Z == 2f).Select(v => v.Position.X).ToArray();
        Assert.Equal(0.4f, head.Max() - head.Min(), 4);
        Assert.All(trail.Strip.ToArray(), v => Assert.Equal(0f, v.Position.Y, 4));
    }

    [Fact]
    public void BuildStrip_Colours_FadeFromStartToEndAlongTheAge()
    {
        var (f, trail) = Make(time: 1f);
        trail.StartColor = new Color(1, 1, 1, 1);
        trail.EndColor = new Color(1, 1, 1, 0);
        for (var i = 0; i < 30; i++)
        {
            trail.Transform.Position = new Vector3(0, 0, i);
            f.Frames(1);
        }

        trail.BuildStrip(new Vector3(0, 10, 0));

        var atHead = trail.Strip.ToArray().Where(v => v.Position.Z == 29f).Select(v => v.Color.A).Max();
        // The first point has aged about 30 frames, half of the one second limit, so its alpha
        // should be near 0.5.
        var atTail = trail.Strip.ToArray().Where(v => v.Position.Z == 0f).Select(v => v.Color.A).Max();
        Assert.Equal(1f, atHead, 3);
        Assert.InRange(atTail, 0.4f, 0.6f);
    }
}
