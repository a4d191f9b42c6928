/*
 * Checks how a Bezier path is built from waypoints or anchors: the handles it works out, the
 * handles it is given, closing, flattening to a plane, the up vector and rejected input. Most
 * tests construct one path and read it back through its segments, handles or evaluated points.
 * Expected values come from the rule these tests pin down, that an automatic handle reaches a
 * third of the way to its neighbour. The theory data at the end covers layouts in which
 * neighbouring anchors coincide or the path doubles back.
 */
namespace Zelquin.Engine.Tests.Paths;

using System.Numerics;
using Zelquin.Engine.Paths;
using static Zelquin.Engine.Tests.Paths.PathFixtures;

public class BezierPathTests
{
    [Fact]
    public void Constructor_TwoWaypoints_MakesAnEvenStraightSegment()
    {
        var path = new BezierPath([Vector3.Zero, new Vector3(3f, 0f, 6f)]);

        BezierSegment seg = path.GetSegmentPoints(0);
        Assert.Equal(1, path.NumSegments);
        // The handles sit at one and two thirds of (3, 0, 6), which makes the point at t = 0.5 the
        // exact middle.
        Near(new Vector3(1f, 0f, 2f), seg.P1);
        Near(new Vector3(2f, 0f, 4f), seg.P2);
        Near(new Vector3(1.5f, 0f, 3f), path.Evaluate(0, 0.5f));
    }

    [Fact]
    public void Constructor_AutomaticHandles_AreSmoothAndAThirdOfTheNeighbourDistance()
    {
        Vector3[] points = WindingRoad(0f);
        var path = new BezierPath(points);

        // The end anchors are skipped because an open path gives them a neighbour on one side
        // only.
        for (int i = 1; i < points.Length - 1; i++)
        {
            Vector3 inArm = path.GetInHandle(i) - points[i];
            Vector3 outArm = path.GetOutHandle(i) - points[i];
            // The two arms may differ in length: at anchor 1 the neighbours are about 7.21 and
            // 11.40 away, giving arms of about 2.40 and 3.80.
            Near(Vector3.Distance(points[i - 1], points[i]) / 3f, inArm.Length(), 1e-4f);
            Near(Vector3.Distance(points[i + 1], points[i]) / 3f, outArm.Length(), 1e-4f);
            // Opposite directions are what make the join smooth, whatever the arm lengths.
            Near(-Vector3.Normalize(inArm), Vector3.Normalize(outArm), 1e-5f);

            // The direction through the anchor is the same on both sides of it.
            Near(Vector3.Normalize(path.GetSegmentPoints(i - 1).Derivative(1f)), Vector3.Normalize(path.GetSegmentPoints(i).Derivative(0f)), 1e-5f);
        }
    }

    [Fact]
    public void Constructor_CollinearWaypoints_StayOnTheLine()
    {
        var path = new BezierPath([Vector3.Zero, new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 10f)]);

        for (int s = 0; s < path.NumSegments; s++)
        {
            // 0.125 is exact in binary, so the loop does reach t = 1.
            for (float t = 0f; t <= 1f; t += 0.125f)
            {
                Vector3 p = path.Evaluate(s, t);
                Near(0f, p.X, 1e-6f);
                Near(0f, p.Y, 1e-6f);
                // The spacing is uneven, 2 and then 8, so a handle that is too long could push the
                // curve past an end.
                Assert.InRange(p.Z, 0f, 10f);
            }
        }
    }

    [Fact]
    public void Constructor_GivenHandles_AreKeptAndALoneOneIsMirrored()
    {
        var path = new BezierPath(
        [
            new BezierAnchor(Vector3.Zero, OutHandle: new Vector3(0f, 0f, 1f)),
            new BezierAnchor(new Vector3(5f, 0f, 5f), InHandle: new Vector3(3f, 0f, 5f)),
            new BezierAnchor(new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 2f), new Vector3(11f, 0f, 0f)),
        ]);

        // Exact equality, because given handles must come back unchanged rather than recomputed.
        Assert.Equal(new Vector3(0f, 0f, 1f), path.GetOutHandle(0));
        Assert.Equal(new Vector3(3f, 0f, 5f), path.GetInHandle(1));
        Assert.Equal(new Vector3(10f, 0f, 2f), path.GetInHandle(2));
        Assert.Equal(new Vector3(11f, 0f, 0f), path.GetOutHandle(2));

        // Anchor 1 had only its in handle: the out handle continues straight through, a third of the way to anchor 2.
        Vector3 outArm = path.GetOutHandle(1) - path.GetAnchor(1);
        // The given in arm is (3, 0, 5) - (5, 0, 5) = (-2, 0, 0), so its mirror points along +X.
        // Its length of 2 is not copied: the new arm is a third of about 7.07.
        Near(Vector3.UnitX, Vector3.Normalize(outArm), 1e-6f);
        Near(Vector3.Distance(path.GetAnchor(1), path.GetAnchor(2)) / 3f, outArm.Length(), 1e-5f);
    }

    [Fact]
    public void IsClosed_AddsTheSegmentBackToTheFirstAnchor()
    {
        Vector3[] points = [Vector3.Zero, new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 10f), new Vector3(0f, 0f, 10f)];

        var open = new BezierPath(points);
        var closed = new BezierPath(points, isClosed: true);

        // Four anchors make three segments when open and four when closed; closing adds no anchor.
        Assert.Equal(3, open.NumSegments);
        Assert.Equal(4, closed.NumSegments);
        Assert.Equal(4, closed.NumAnchors);
        BezierSegment closing = closed.GetSegmentPoints(3);
        Assert.Equal(points[3], closing.P0);
        Assert.Equal(points[0], closing.P3);
        // The seam must be as smooth as an inner anchor, so the closing segment arrives in the
        // direction the first one leaves.
        Near(Vector3.Normalize(closed.GetSegmentPoints(3).Derivative(1f)), Vector3.Normalize(closed.GetSegmentPoints(0).Derivative(0f)), 1e-5f);
        // Index 3 is valid on the closed path and out of range on the open one. A negative index
        // is refused even on a loop, not wrapped round.
        Assert.Throws<ArgumentOutOfRangeException>(() => open.GetSegmentPoints(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => closed.GetSegmentPoints(-1));
    }

    [Theory]
    [InlineData(PathSpace.Xz)]
    [InlineData(PathSpace.Xy)]
    public void Space_Planar_FlattensAnchorsAndGivenHandles(PathSpace space)
    {
        // The middle anchor's in handle also lies off both planes, so flattening the anchors alone
        // would fail. Closing the path brings automatic handles on the first and last anchors into
        // the check.
        var path = new BezierPath(
        [
            new BezierAnchor(new Vector3(0f, 3f, 1f)),
            new BezierAnchor(new Vector3(5f, -2f, 4f), new Vector3(4f, 7f, 2f)),
            new BezierAnchor(new Vector3(9f, 1f, -6f)),
        ], isClosed: true, space);

        for (int s = 0; s < path.NumSegments; s++)
        {
            BezierSegment seg = path.GetSegmentPoints(s);
            foreach (Vector3 p in (Vector3[])[seg.P0, seg.P1, seg.P2, seg.P3])
                Assert.Equal(0f, space == PathSpace.Xz ? p.Y : p.Z);
        }
    }

    [Theory]
    [InlineData(PathSpace.Xyz, 0f, 1f, 0f)]
    [InlineData(PathSpace.Xz, 0f, 1f, 0f)]
    [InlineData(PathSpace.Xy, 0f, 0f, 1f)]
    public void GlobalUp_NotGiven_IsThePlaneNormalOrY(PathSpace space, float x, float y, float z)
    {
        var path = new BezierPath([Vector3.Zero, Vector3.One], space: space);

        Assert.Equal(new Vector3(x, y, z), path.GlobalUp);
    }

    [Fact]
    public void GlobalUp_Given_IsNormalisedAndAPlanarOneMayFlip()
    {
        // A length of 4 is scaled to 1. In the planar case below the sign survives, so -Z remains
        // a valid up for a path in the XY plane.
        Assert.Equal(Vector3.UnitX, new BezierPath([Vector3.Zero, Vector3.UnitZ], globalUp: new Vector3(4f, 0f, 0f)).GlobalUp);
        Assert.Equal(-Vector3.UnitZ, new BezierPath([Vector3.Zero, Vector3.UnitX], space: PathSpace.Xy, globalUp: new Vector3(0f, 0f, -2f)).GlobalUp);
    }

    /// <summary>
    /// The rows cover too few points, coordinates that are not finite, an up of zero length, and an
    /// up lying in the path's own plane instead of across it.
    /// </summary>
    public static TheoryData<Vector3[], PathSpace, Vector3?> InvalidPaths => new()
    {
        { [Vector3.Zero], PathSpace.Xyz, null },
        { [], PathSpace.Xyz, null },
        { [Vector3.Zero, new Vector3(float.NaN, 0f, 0f)], PathSpace.Xyz, null },
        { [Vector3.Zero, new Vector3(float.PositiveInfinity, 0f, 0f)], PathSpace.Xyz, null },
        { [Vector3.Zero, Vector3.UnitX], PathSpace.Xyz, Vector3.Zero },
        { [Vector3.Zero, Vector3.UnitX], PathSpace.Xz, Vector3.UnitX },
        { [Vector3.Zero, Vector3.UnitX], PathSpace.Xy, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(InvalidPaths))]
    public void Constructor_InvalidInput_Throws(Vector3[] points, PathSpace space, Vector3? up)
    {
        // ThrowsAny also accepts exceptions derived from ArgumentException, so the exact type is
        // left open.
        Assert.ThrowsAny<ArgumentException>(() => new BezierPath(points, space: space, globalUp: up));
    }

    /// <summary>
    /// In these rows a direction can have zero length or both neighbours can lie the same way.
    /// Normalising a zero vector would give NaN, which then spreads through the handles.
    /// </summary>
    public static TheoryData<Vector3[], bool> AwkwardLayouts => new()
    {
        { [Vector3.Zero, new Vector3(10f, 0f, 0f)], true },
        { [Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 4f)], false },
        { [Vector3.Zero, Vector3.Zero, new Vector3(0f, 0f, 10f)], false },
        { [Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 10f), new Vector3(5f, 0f, 10f)], true },
    };

    [Theory]
    [MemberData(nameof(AwkwardLayouts))]
    public void Constructor_HairpinsRepeatsAndTwoAnchorLoops_GiveFiniteHandles(Vector3[] points, bool closed)
    {
        var path = new BezierPath(points, closed);

        for (int i = 0; i < path.NumAnchors; i++)
        {
            // One NaN or infinite component makes the length non-finite, so a single test covers
            // the whole vector.
            Assert.True(float.IsFinite(path.GetInHandle(i).Length()));
            Assert.True(float.IsFinite(path.GetOutHandle(i).Length()));
        }
    }

    [Fact]
    public void Constructor_TwoAnchorLoop_IsARoundLoopNotALineTracedTwice()
    {
        var path = new BezierPath([Vector3.Zero, new Vector3(10f, 0f, 0f)], isClosed: true);

        // Segment 0 runs out to the second anchor and segment 1 returns. Both pass x = 5 half way,
        // and the gap in Z proves they take different sides.
        Vector3 there = path.Evaluate(0, 0.5f);
        Vector3 back = path.Evaluate(1, 0.5f);
        Near(5f, there.X, 1e-5f);
        Near(5f, back.X, 1e-5f);
        Assert.True(MathF.Abs(there.Z - back.Z) > 3f, $"the loop is {MathF.Abs(there.Z - back.Z)} wide");
        Assert.Equal(0f, there.Y);
    }
}
