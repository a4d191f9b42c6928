namespace Zelquin.Engine.Paths;

using System.Numerics;

/// <summary>The four control points of one cubic piece of a <see cref="BezierPath"/>, read when sampling or drawing it.</summary>
public readonly record struct BezierSegment(Vector3 P0, Vector3 P1, Vector3 P2, Vector3 P3)
{
    /// <summary>Point at parameter <paramref name="t"/> (0 at <see cref="P0"/>, 1 at <see cref="P3"/>), for any position on this piece.</summary>
    public Vector3 Evaluate(float t)
    {
        float u = 1f - t;
        return (u * u * u) * P0 + (3f * u * u * t) * P1 + (3f * u * t * t) * P2 + (t * t * t) * P3;
    }

    /// <summary>Derivative by <paramref name="t"/>, for the direction of travel (zero where a handle sits on its anchor).</summary>
    public Vector3 Derivative(float t)
    {
        float u = 1f - t;
        return (3f * u * u) * (P1 - P0) + (6f * u * t) * (P2 - P1) + (3f * t * t) * (P3 - P2);
    }
}
