namespace Zelquin.Engine.Tests.Paths;

using System.Numerics;
using Zelquin.Engine.Paths;

/// <summary>Paths the tests share, and vector checks with readable failures.</summary>
internal static class PathFixtures
{
    /// <summary>Handle length, as a fraction of the radius, that makes a cubic segment follow a quarter circle closely.</summary>
    public const float CircleHandle = 0.5522847498f;

    /// <summary>Anchors every quarter turn round a circle on the ground, counter-clockwise seen from above, with circle handles.</summary>
    public static BezierAnchor[] CircleAnchors(float radius, int quarters)
    {
        var anchors = new BezierAnchor[quarters];
        for (int i = 0; i < quarters; i++)
        {
            float angle = i * MathF.PI / 2f;
            var position = new Vector3(radius * MathF.Cos(angle), 0f, -radius * MathF.Sin(angle));
            var tangent = new Vector3(-MathF.Sin(angle), 0f, -MathF.Cos(angle));
            float handle = CircleHandle * radius;
            anchors[i] = new BezierAnchor(position, position - tangent * handle, position + tangent * handle);
        }

        return anchors;
    }

    /// <summary>A flat S-bend road with unevenly spaced waypoints at height <paramref name="height"/>.</summary>
    public static Vector3[] WindingRoad(float height) =>
    [
        new(0f, height, 0f),
        new(4f, height, 6f),
        new(-3f, height, 15f),
        new(-1f, height, 18f),
        new(8f, height, 30f),
    ];

    /// <summary>Waypoints of a helix of radius 5 climbing 4 units per turn, two turns.</summary>
    public static Vector3[] Helix()
    {
        var points = new Vector3[9];
        for (int i = 0; i < points.Length; i++)
        {
            float angle = i * MathF.PI / 2f;
            points[i] = new Vector3(5f * MathF.Cos(angle), i, 5f * MathF.Sin(angle));
        }

        return points;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        float off = Vector3.Distance(expected, actual);
        Assert.True(off <= tolerance, $"expected {expected}, got {actual} (off by {off})");
    }

    public static void Near(float expected, float actual, float tolerance)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual} (off by {MathF.Abs(expected - actual)})");
    }
}
