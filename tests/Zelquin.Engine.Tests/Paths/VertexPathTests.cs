/*
 * Exercises the conversion of a Bezier path into evenly spaced vertices with tangents, normals,
 * cumulative lengths and times. Theories pass layout names to Build, which makes a fresh path for
 * each case, so tests share no state. Other tests construct their own anchors to reach one special
 * case, such as a vertical start or a handle lying on its anchor. Expected values come from
 * geometry (known lengths, cross products, spacing limits), with tolerances for float rounding and
 * for curves being replaced by chords.
 */
namespace Zelquin.Engine.Tests.Paths;

using System.Numerics;
using Zelquin.Engine.Paths;
using static Zelquin.Engine.Tests.Paths.PathFixtures;

public class VertexPathTests
{
    /// <summary>
    /// Each name here needs an arm in Build. The two layouts built with isClosed set, circle and
    /// loop3d, take the closed branches of the tests, and the others take the open ones.
    /// </summary>
    public static TheoryData<string> Layouts => new() { "straight", "winding", "quarter", "circle", "helix", "loop3d" };

    /// <summary>
    /// Spacing is the largest gap allowed between neighbouring vertices. An unknown name throws, so
    /// a mistyped layout fails loudly instead of testing some other shape.
    /// </summary>
    private static VertexPath Build(string layout, float spacing = 0.1f) => layout switch
    {
        "straight" => new VertexPath(new BezierPath([new Vector3(1f, 2f, 3f), new Vector3(4f, 6f, 3f)]), spacing),
        "winding" => new VertexPath(new BezierPath(WindingRoad(0f), space: PathSpace.Xz), spacing),
        "quarter" => new VertexPath(new BezierPath(CircleAnchors(10f, 2)), spacing),
        "circle" => new VertexPath(new BezierPath(CircleAnchors(10f, 4), isClosed: true), spacing),
        "helix" => new VertexPath(new BezierPath(Helix()), spacing),
        "loop3d" => new VertexPath(new BezierPath(WobblyLoop(), isClosed: true), spacing),
        _ => throw new ArgumentOutOfRangeException(nameof(layout)),
    };

    /// <summary>A closed loop that rises and falls unevenly, so carrying the frame round it leaves a twist at the seam.</summary>
    private static Vector3[] WobblyLoop() =>
    [
        new(10f, 0f, 0f),
        new(0f, 6f, -10f),
        new(-10f, 1f, 0f),
        new(-3f, -4f, 6f),
        new(0f, 2f, 10f),
    ];

    /// <summary>
    /// The straight line runs from (1,2,3) to (4,6,3), a 3-4-5 triangle, hence 5. With radius 10
    /// the quarter arc is 10 × π/2 = 5π and the full circle 2π × 10 = 20π.
    /// </summary>
    [Theory]
    [InlineData("straight", 5f)]
    [InlineData("quarter", 5f * MathF.PI)]
    [InlineData("circle", 20f * MathF.PI)]
    public void Length_KnownShapes_MatchesTheAnalyticLength(string layout, float expected)
    {
        VertexPath path = Build(layout);

        // The tolerance grows with the length: 0.001 on the line, about 0.013 on the full circle.
        Near(expected, path.Length, expected * 2e-4f);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Times_AnyPath_RiseFromZeroAndMatchTheCumulativeLengths(string layout)
    {
        VertexPath path = Build(layout);
        float[] times = path.Times;
        float[] lengths = path.CumulativeLengthAtEachVertex;

        Assert.Equal(path.NumPoints, times.Length);
        Assert.Equal(path.NumPoints, lengths.Length);
        Assert.Equal(0f, times[0]);
        Assert.Equal(0f, lengths[0]);
        for (int i = 1; i < times.Length; i++)
        {
            Assert.True(times[i] > times[i - 1], $"time {i} does not rise");
            // Each cumulative length is the one before it plus the straight distance between the
            // two vertices, so lengths follow the chords and not the curve.
            Near(lengths[i - 1] + Vector3.Distance(path.LocalPoints[i - 1], path.LocalPoints[i]), lengths[i], 1e-3f);
            Near(lengths[i] / path.Length, times[i], 1e-6f);
        }

        if (path.IsClosedLoop)
        {
            // A loop's last vertex lies one gap short of the start, so its time stays below 1 and
            // Length includes the closing gap. Four equal gaps would give a last time of 0.75.
            Assert.True(times[^1] < 1f);
            Near(path.Length, lengths[^1] + Vector3.Distance(path.LocalPoints[^1], path.LocalPoints[0]), 1e-3f);
        }
        else
        {
            // Compared without a tolerance: an open path has to end at exactly 1, not at a rounded
            // value just beside it.
            Assert.Equal(1f, times[^1]);
            Assert.Equal(path.Length, lengths[^1]);
        }
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void LocalPoints_AnyPath_AreEvenlySpacedWithinTheSpacing(string layout)
    {
        const float spacing = 0.25f;
        VertexPath path = Build(layout, spacing);
        Vector3[] p = path.LocalPoints;

        // A closed loop has one more gap, from the last vertex back to the first: four vertices
        // make four gaps when closed and three when open. The modulo below reaches that gap.
        int gaps = path.IsClosedLoop ? p.Length : p.Length - 1;
        float shortest = float.MaxValue;
        float longest = 0f;
        for (int i = 0; i < gaps; i++)
        {
            float gap = Vector3.Distance(p[i], p[(i + 1) % p.Length]);
            shortest = MathF.Min(shortest, gap);
            longest = MathF.Max(longest, gap);
        }

        Assert.True(longest <= spacing * 1.0001f, $"longest gap {longest}");
        // Spacing has to be shared out over the whole path. Stepping at the full spacing and
        // leaving a short remainder at the end would pass the upper limit but fail here.
        Assert.True(shortest >= longest * 0.995f, $"gaps run from {shortest} to {longest}");
        // The count is the fewest gaps that fit the limit, give or take one: the line of length 5
        // at 0.25 gives 20, so 19 to 21 pass.
        Assert.Equal(MathF.Ceiling(path.Length / spacing), gaps, 1f);
    }

    [Fact]
    public void LocalPoints_OpenPath_StartAndEndOnItsEndAnchors()
    {
        Vector3[] road = WindingRoad(2f);
        var path = new VertexPath(new BezierPath(road));

        // The start must equal its anchor exactly, while the end may differ by float rounding.
        Assert.Equal(road[0], path.LocalPoints[0]);
        Near(road[^1], path.LocalPoints[^1], 1e-5f);
    }

    [Fact]
    public void LocalPoints_BezierCircle_LieOnTheCircleWithoutRepeatingTheFirst()
    {
        VertexPath path = Build("circle", 0.5f);

        // Bezier curves can only approximate a circle, so the radius may be off by 0.003 on 10.
        foreach (Vector3 p in path.LocalPoints)
            Near(10f, p.Length(), 10f * 3e-4f);
        // About 126 gaps of just under 0.5 fit round the circle. If the first vertex were repeated
        // at the end, this distance would be close to zero.
        Assert.True(Vector3.Distance(path.LocalPoints[^1], path.LocalPoints[0]) > 0.4f);
    }

    [Theory]
    [InlineData(PathSpace.Xz)]
    [InlineData(PathSpace.Xy)]
    public void Space_Planar_KeepsEveryVertexOnThePlane(PathSpace space)
    {
        // The heights and depths vary, so the anchors lie in neither plane and have to be
        // flattened.
        var bumpy = new[] { new Vector3(0f, 3f, 0f), new Vector3(4f, -5f, 6f), new Vector3(-3f, 8f, 15f) };
        var path = new VertexPath(new BezierPath(bumpy, space: space));

        Assert.Equal(space, path.Space);
        // Exact zero is required, so the unused coordinate must be dropped and not merely come out
        // small.
        foreach (Vector3 p in path.LocalPoints)
            Assert.Equal(0f, space == PathSpace.Xz ? p.Y : p.Z);
        foreach (Vector3 t in path.LocalTangents)
            Assert.Equal(0f, space == PathSpace.Xz ? t.Y : t.Z);
    }

    /// <summary>
    /// The same flat road is tried once with its plane declared and once as a free 3D path at
    /// height 3. Both must yield the same kind of frame.
    /// </summary>
    public static TheoryData<PathSpace, float> FlatRoads => new()
    {
        { PathSpace.Xz, 0f },
        { PathSpace.Xyz, 3f },
    };

    [Theory]
    [MemberData(nameof(FlatRoads))]
    public void LocalNormals_FlatWindingRoad_KeepTangentCrossNormalOnUp(PathSpace space, float height)
    {
        var path = new VertexPath(new BezierPath(WindingRoad(height), space: space));

        for (int i = 0; i < path.NumPoints; i++)
        {
            Vector3 t = path.LocalTangents[i];
            Vector3 n = path.LocalNormals[i];
            Near(1f, t.Length(), 1e-5f);
            Near(1f, n.Length(), 1e-5f);
            // Fixes which side the normal is on: for a tangent along +Z it is +X, since Z × X = Y.
            // Flipping its sign would still pass the length checks above.
            Near(Vector3.UnitY, Vector3.Cross(t, n), 1e-5f);
            Near(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, t)), n, 1e-5f);
        }
    }

    [Fact]
    public void LocalNormals_FlatWindingRoad_MeshTopFacesUpCounterClockwise()
    {
        // Half the road's width has to stay below the radius of a right-hand bend, or the right
        // edge would run backwards there and turn its triangle over.
        const float halfWidth = 1.5f;
        var path = new VertexPath(new BezierPath(WindingRoad(0f), space: PathSpace.Xz), 0.5f);

        for (int i = 0; i + 1 < path.NumPoints; i++)
        {
            // The normal points to the left of travel, so the right edge is found by subtracting
            // it. Heading along -Z the normal is -X, and right, next right, left is
            // counter-clockwise seen from above.
            Vector3 rightEdge = path.LocalPoints[i] - path.LocalNormals[i] * halfWidth;
            Vector3 nextRightEdge = path.LocalPoints[i + 1] - path.LocalNormals[i + 1] * halfWidth;
            Vector3 leftEdge = path.LocalPoints[i] + path.LocalNormals[i] * halfWidth;
            Vector3 faceNormal = Vector3.Cross(nextRightEdge - rightEdge, leftEdge - rightEdge);
            Assert.True(faceNormal.Y > 0f, $"triangle {i} faces down");
        }
    }

    /// <summary>
    /// In the side view Z takes the part that up has on a flat road: a tangent along +X gives a
    /// normal along +Y.
    /// </summary>
    [Fact]
    public void LocalNormals_SideViewPath_KeepTangentCrossNormalOnZ()
    {
        var path = new VertexPath(new BezierPath([Vector3.Zero, new Vector3(5f, 4f, 0f), new Vector3(10f, -2f, 0f)], space: PathSpace.Xy));

        for (int i = 0; i < path.NumPoints; i++)
            Near(Vector3.UnitZ, Vector3.Cross(path.LocalTangents[i], path.LocalNormals[i]), 1e-5f);
    }

    [Fact]
    public void LocalNormals_ClimbingHelix_StartLevelAndDoNotTwistAboutTheTangent()
    {
        VertexPath path = Build("helix");
        Vector3[] t = path.LocalTangents;
        Vector3[] n = path.LocalNormals;

        // The first normal is horizontal, as up × tangent gives it. From there the frame is
        // carried along, not rebuilt from up at each vertex.
        Near(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, t[0])), n[0], 1e-5f);
        float totalTwist = 0f;
        for (int i = 0; i < path.NumPoints; i++)
        {
            Near(1f, n[i].Length(), 1e-5f);
            Near(0f, Vector3.Dot(n[i], t[i]), 1e-5f);
            if (i + 1 < path.NumPoints)
            {
                // A level (up-based) frame turns up to 0.007 per step here, 1.6 over the whole helix.
                Vector3 midBinormal = Vector3.Normalize(Vector3.Cross(t[i] + t[i + 1], n[i] + n[i + 1]));
                // Bending moves the normal along the tangent, which is perpendicular to the
                // binormal, so this product leaves bending out. What remains is close to the turn
                // about the tangent, in radians.
                float twist = Vector3.Dot(n[i + 1] - n[i], midBinormal);
                Assert.True(MathF.Abs(twist) < 2e-4f, $"frame twists {twist} at vertex {i}");
                totalTwist += twist;
            }
        }

        // The sum keeps its signs, so small twists that all go the same way are caught even when
        // each passes the limit for one step.
        Assert.True(MathF.Abs(totalTwist) < 1e-3f, $"frame twists {totalTwist} in all");
    }

    [Fact]
    public void LocalNormals_Closed3DLoop_MeetAtTheSeamAsSmoothlyAsElsewhere()
    {
        VertexPath path = Build("loop3d");
        Vector3[] n = path.LocalNormals;

        float widest = 0f;
        // Stops before the wrap from last to first, so a jump at the seam can't raise the limit it
        // is measured against.
        for (int i = 0; i + 1 < n.Length; i++)
            widest = MathF.Max(widest, Angle(n[i], n[i + 1]));
        float seam = Angle(n[^1], n[0]);

        Assert.True(seam <= widest * 1.5f, $"seam turns {seam}, elsewhere at most {widest}");
        // Closing the seam may only turn normals about their tangents, so they must still be
        // perpendicular afterwards.
        for (int i = 0; i < n.Length; i++)
            Near(0f, Vector3.Dot(n[i], path.LocalTangents[i]), 1e-5f);
    }

    [Fact]
    public void LocalNormals_PathLeavingStraightUp_FollowTheSideOfItsLevelPart()
    {
        // The path leaves along +Y, where up × tangent is zero and gives no side. It ends along
        // +Z, where the same product is +X, and since the curve stays in the plane x = 0, +X suits
        // all its vertices.
        var path = new VertexPath(new BezierPath(
        [
            new BezierAnchor(Vector3.Zero, OutHandle: new Vector3(0f, 4f, 0f)),
            new BezierAnchor(new Vector3(0f, 6f, 6f), InHandle: new Vector3(0f, 6f, 2f)),
        ]));

        Near(Vector3.UnitY, path.LocalTangents[0], 1e-5f);
        foreach (Vector3 normal in path.LocalNormals)
            Near(Vector3.UnitX, normal, 1e-4f);
    }

    /// <summary>
    /// With no level part, no side is preferred, so the test accepts any horizontal unit normal as
    /// long as it is the same at all vertices.
    /// </summary>
    [Fact]
    public void LocalNormals_PathStraightUp_AreSomeFixedSide()
    {
        var path = new VertexPath(new BezierPath([Vector3.Zero, new Vector3(0f, 10f, 0f)]));

        foreach (Vector3 normal in path.LocalNormals)
        {
            Near(path.LocalNormals[0], normal, 1e-6f);
            Near(1f, normal.Length(), 1e-5f);
            Near(0f, normal.Y, 1e-6f);
        }
    }

    /// <summary>
    /// A cubic's derivative at its end is proportional to handle minus anchor, here zero.
    /// Normalizing that would give NaN, so the direction has to be found another way.
    /// </summary>
    [Fact]
    public void LocalTangents_HandleOnItsAnchor_StillPointAlongThePath()
    {
        var path = new VertexPath(new BezierPath(
        [
            new BezierAnchor(Vector3.Zero, OutHandle: Vector3.Zero),
            new BezierAnchor(new Vector3(0f, 0f, 10f), InHandle: new Vector3(0f, 0f, 10f)),
        ]));

        foreach (Vector3 t in path.LocalTangents)
            Near(Vector3.UnitZ, t, 1e-5f);
    }

    /// <summary>
    /// The loop is only about 0.063 round, so a spacing of 1 asks for a single gap. Three vertices
    /// are the least that can enclose an area.
    /// </summary>
    [Fact]
    public void Constructor_TinyClosedLoop_KeepsThreeVertices()
    {
        var path = new VertexPath(new BezierPath(CircleAnchors(0.01f, 4), isClosed: true), 1f);

        Assert.Equal(3, path.NumPoints);
        Assert.True(path.Length > 0f);
    }

    [Fact]
    public void Constructor_BadInput_Throws()
    {
        var line = new BezierPath([Vector3.Zero, Vector3.UnitZ]);

        // Coinciding anchors leave a path without length. Assert.Throws wants this exact type, so
        // an ArgumentOutOfRangeException would fail here.
        Assert.Throws<ArgumentException>(() => new VertexPath(new BezierPath([Vector3.One, Vector3.One, Vector3.One])));
        Assert.Throws<ArgumentOutOfRangeException>(() => new VertexPath(line, 0f));
        // NaN compares false with everything, so a plain test for spacing at or below zero would
        // let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => new VertexPath(line, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => new VertexPath(line, float.PositiveInfinity));
        Assert.Throws<ArgumentOutOfRangeException>(() => new VertexPath(line, 0.1f, 0.5f));
    }

    /// <summary>
    /// Both vectors must be of unit length. Rounding can lift their dot product just above 1, where
    /// Acos returns NaN, hence the clamp.
    /// </summary>
    private static float Angle(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
}
