/*
 * Checks the queries on a vertex path: point, direction, normal and rotation by distance or by
 * time, where time is the distance as a fraction of the length. A straight road tests how the end
 * instructions map distances beyond the path, while curved, looped and climbing paths test
 * interpolation between stored vertices and the frame built from it. Further tests check that
 * placing the path in the world affects queries but not the stored vertices, and that queries
 * allocate nothing.
 */
namespace Zelquin.Engine.Tests.Paths;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Paths;
using static Zelquin.Engine.Tests.Paths.PathFixtures;

public class VertexPathQueryTests
{
    /// <summary>A straight road 10 long heading along +Z, so a point's z is the distance it was asked for.</summary>
    private static readonly VertexPath StraightRoad = new(new BezierPath([Vector3.Zero, new Vector3(0f, 0f, 10f)]));

    [Theory]
    [InlineData(EndOfPathInstruction.Loop, 0f, 0f)]
    [InlineData(EndOfPathInstruction.Loop, 2.5f, 2.5f)]
    [InlineData(EndOfPathInstruction.Loop, 9.95f, 9.95f)]
    [InlineData(EndOfPathInstruction.Loop, 10f, 0f)]
    [InlineData(EndOfPathInstruction.Loop, 12.5f, 2.5f)]
    [InlineData(EndOfPathInstruction.Loop, 35f, 5f)]
    [InlineData(EndOfPathInstruction.Loop, -0.1f, 9.9f)]
    [InlineData(EndOfPathInstruction.Loop, -2.5f, 7.5f)]
    [InlineData(EndOfPathInstruction.Loop, -12.5f, 7.5f)]
    [InlineData(EndOfPathInstruction.Reverse, 2.5f, 2.5f)]
    [InlineData(EndOfPathInstruction.Reverse, 10f, 10f)]
    [InlineData(EndOfPathInstruction.Reverse, 12.5f, 7.5f)]
    [InlineData(EndOfPathInstruction.Reverse, 17.5f, 2.5f)]
    [InlineData(EndOfPathInstruction.Reverse, 20f, 0f)]
    [InlineData(EndOfPathInstruction.Reverse, 22.5f, 2.5f)]
    [InlineData(EndOfPathInstruction.Reverse, -2.5f, 2.5f)]
    [InlineData(EndOfPathInstruction.Reverse, -12.5f, 7.5f)]
    [InlineData(EndOfPathInstruction.Stop, 2.5f, 2.5f)]
    [InlineData(EndOfPathInstruction.Stop, 10f, 10f)]
    [InlineData(EndOfPathInstruction.Stop, 12.5f, 10f)]
    [InlineData(EndOfPathInstruction.Stop, 1000f, 10f)]
    [InlineData(EndOfPathInstruction.Stop, -2.5f, 0f)]
    public void GetPointAtDistance_EachEndInstruction_PlacesThePointAsTheTableSays(EndOfPathInstruction end, float distance, float expectedZ)
    {
        // Loop wraps, so 35 gives 5 and -12.5 gives 7.5. Reverse bounces with a period of 20, so
        // 17.5 gives 20 - 17.5 = 2.5 and -12.5 gives 7.5. Stop clamps to the ends. At exactly 10,
        // Loop is already back at 0 while the other two stay at 10.
        Near(new Vector3(0f, 0f, expectedZ), StraightRoad.GetPointAtDistance(distance, end), 1e-4f);
        // The road is 10 long, so dividing by 10 turns the distance into the matching time.
        Near(new Vector3(0f, 0f, expectedZ), StraightRoad.GetPointAtTime(distance / 10f, end), 1e-4f);
    }

    [Fact]
    public void GetPointAtDistance_NoInstruction_Loops()
    {
        // -2.5 tells the modes apart: Loop gives 7.5, Reverse 2.5 and Stop 0.
        Near(new Vector3(0f, 0f, 7.5f), StraightRoad.GetPointAtDistance(-2.5f), 1e-4f);
    }

    [Fact]
    public void GetPointAtDistance_BetweenLastVertexAndStartOfLoop_InterpolatesAcrossTheSeam()
    {
        var loop = new VertexPath(new BezierPath(CircleAnchors(5f, 4), isClosed: true), 1f);
        Vector3 last = loop.LocalPoints[^1];
        Vector3 first = loop.LocalPoints[0];
        float lastDistance = loop.CumulativeLengthAtEachVertex[^1];
        // The loop's length includes the stretch from the last vertex back to the first, which no
        // entry in the cumulative lengths covers.
        float closing = loop.Length - lastDistance;

        Near(Vector3.Lerp(last, first, 0.5f), loop.GetPointAtDistance(lastDistance + closing * 0.5f), 1e-4f);
        // Going back a quarter of the closing stretch from the start ends three quarters of the
        // way from the last vertex to the first.
        Near(Vector3.Lerp(last, first, 0.75f), loop.GetPointAtDistance(-closing * 0.25f), 1e-4f);
        Near(first, loop.GetPointAtDistance(loop.Length), 1e-4f);
        // On a closed path even Stop at the end lands on the first vertex, since that is where the
        // loop finishes.
        Near(first, loop.GetPointAtTime(1f, EndOfPathInstruction.Stop), 1e-4f);
        // Blending two unit tangents gives a shorter vector, so the expected direction is
        // normalised again.
        Near(Vector3.Normalize(Vector3.Lerp(loop.LocalTangents[^1], loop.LocalTangents[0], 0.5f)), loop.GetDirectionAtDistance(lastDistance + closing * 0.5f), 1e-5f);
    }

    [Fact]
    public void GetPointAtDistance_BetweenVertices_InterpolatesLinearly()
    {
        var path = new VertexPath(new BezierPath(WindingRoad(0f)), 0.5f);
        float a = path.CumulativeLengthAtEachVertex[7];
        float b = path.CumulativeLengthAtEachVertex[8];

        Near(Vector3.Lerp(path.LocalPoints[7], path.LocalPoints[8], 0.3f), path.GetPointAtDistance(a + (b - a) * 0.3f), 1e-4f);
        // A vertex's own time must lead back to that vertex.
        Near(path.LocalPoints[7], path.GetPointAtTime(path.Times[7]), 1e-5f);
    }

    public static TheoryData<PathSpace, float> FlatRoads => new()
    {
        { PathSpace.Xz, 0f },
        { PathSpace.Xyz, 3f },
    };

    [Theory]
    [MemberData(nameof(FlatRoads))]
    public void GetRotationAtDistance_FlatRoad_FacesAlongTheRoadAndStaysUpright(PathSpace space, float height)
    {
        var path = new VertexPath(new BezierPath(WindingRoad(height), space: space));

        for (float d = 0f; d < path.Length; d += 0.37f)
        {
            Quaternion q = path.GetRotationAtDistance(d);
            // The path bends but does not climb, so rotation should be pure yaw and leave +Y
            // untouched, at height 0 and at height 3.
            Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q), 1e-5f);
            Near(path.GetDirectionAtDistance(d), Vector3.Transform(Vector3.UnitZ, q), 1e-5f);
            // The path's normal is the rotation's local X axis, its sideways direction.
            Near(path.GetNormalAtDistance(d), Vector3.Transform(Vector3.UnitX, q), 1e-5f);
        }
    }

    [Fact]
    public void GetRotationAtDistance_ClimbingHelix_MatchesTheInterpolatedFrame()
    {
        var path = new VertexPath(new BezierPath(Helix()));

        // Starts before the path and runs beyond its end, so Reverse is exercised at both ends.
        for (float d = -3f; d < path.Length + 3f; d += 0.53f)
        {
            Quaternion q = path.GetRotationAtDistance(d, EndOfPathInstruction.Reverse);
            Vector3 forward = path.GetDirectionAtDistance(d, EndOfPathInstruction.Reverse);
            Vector3 normal = path.GetNormalAtDistance(d, EndOfPathInstruction.Reverse);
            // Blending two frames separately can leave forward and normal slightly skewed, and a
            // rotation can match both only if they are perpendicular.
            Near(0f, Vector3.Dot(forward, normal), 1e-5f);
            Near(forward, Vector3.Transform(Vector3.UnitZ, q), 1e-5f);
            Near(normal, Vector3.Transform(Vector3.UnitX, q), 1e-5f);
            // Up is forward cross normal, as Z cross X is Y; swapping the operands would point it
            // down.
            Near(Vector3.Cross(forward, normal), Vector3.Transform(Vector3.UnitY, q), 1e-5f);
        }
    }

    [Fact]
    public void LocalToWorld_Placed_MovesQueriesButNotTheVertices()
    {
        var path = new VertexPath(new BezierPath(WindingRoad(0f), space: PathSpace.Xz), 0.5f);
        Vector3 localStart = path.LocalPoints[0];
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var offset = new Vector3(100f, 5f, -20f);
        float d = path.Length * 0.4f;
        // Sampled before LocalToWorld is set, because afterwards the same calls return world
        // values.
        Vector3 localPoint = path.GetPointAtDistance(d);
        Vector3 localDirection = path.GetDirectionAtDistance(d);
        Vector3 localNormal = path.GetNormalAtDistance(d);
        Quaternion localRotation = path.GetRotationAtDistance(d);

        // System.Numerics matrices apply from left to right: scale, then turn, then move.
        path.LocalToWorld = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(offset);

        Assert.Equal(localStart, path.LocalPoints[0]);
        // The same d reaches the same spot although the path is now twice as large, so distance is
        // measured in local units. The looser tolerance suits coordinates around 100.
        Near(Vector3.Transform(localPoint * 2f, turn) + offset, path.GetPointAtDistance(d), 1e-3f);
        // Directions and normals take the turn alone; scale and offset must not affect them.
        Near(Vector3.Transform(localDirection, turn), path.GetDirectionAtDistance(d), 1e-5f);
        Near(Vector3.Transform(localNormal, turn), path.GetNormalAtDistance(d), 1e-5f);
        Quaternion world = path.GetRotationAtDistance(d);
        // Axes are compared because the two quaternions could differ in sign and still be the same
        // rotation.
        Near(Vector3.Transform(Vector3.UnitZ, turn * localRotation), Vector3.Transform(Vector3.UnitZ, world), 1e-5f);
        Near(Vector3.Transform(Vector3.UnitY, turn * localRotation), Vector3.Transform(Vector3.UnitY, world), 1e-5f);
    }

    [Fact]
    public void Queries_EveryFrame_AllocateNothing()
    {
        var path = new VertexPath(new BezierPath(Helix(), isClosed: true));
        var sink = Vector3.Zero;
        var rotations = Quaternion.Identity;
        // A first short run gets one-off costs, such as compiling the methods, out of the way
        // before the counter is read.
        RunQueries(path, 10, ref sink, ref rotations);

        long before = GC.GetAllocatedBytesForCurrentThread();
        RunQueries(path, 1000, ref sink, ref rotations);
        long after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        // Reading both accumulators gives the query results a use and catches a NaN or infinity
        // among them.
        Assert.True(float.IsFinite(sink.X + rotations.W));
    }

    private static void RunQueries(VertexPath path, int count, ref Vector3 sink, ref Quaternion rotations)
    {
        for (int i = 0; i < count; i++)
        {
            // Distances run from -40 to about 690, so queries fall before, on and beyond the path,
            // while the cast below cycles through enum values 0, 1 and 2.
            float d = i * 0.731f - 40f;
            var end = (EndOfPathInstruction)(i % 3);
            sink += path.GetPointAtDistance(d, end) + path.GetDirectionAtDistance(d, end) + path.GetNormalAtDistance(d, end);
            sink += path.GetPointAtTime(d * 0.01f, end) + path.GetDirectionAtTime(d * 0.01f, end) + path.GetNormalAtTime(d * 0.01f, end);
            rotations *= path.GetRotationAtDistance(d, end) * path.GetRotationAtTime(d * 0.01f, end);
        }
    }
}
