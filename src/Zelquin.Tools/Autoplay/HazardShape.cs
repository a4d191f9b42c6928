namespace Zelquin.Tools.Autoplay;

using System.Numerics;
using Zelquin.Engine.Core;

internal enum ShapeKind : byte
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A solid volume in world space as physics sees it at one moment: a box (centre, axes, half extents), a sphere
/// (centre, radius) or a capsule (centre, axis, radius, half the length of its core segment).
/// </summary>
internal readonly struct HazardShape
{
    public HazardShape(ShapeKind kind, int owner, Vector3 center, Quaternion rotation, Vector3 halfExtents, float radius, float halfLength)
    {
        Kind = kind;
        Owner = owner;
        Center = center;
        Rotation = rotation;
        HalfExtents = halfExtents;
        Radius = radius;
        HalfLength = halfLength;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        Reach = kind switch
        {
            ShapeKind.Box => halfExtents.Length(),
            ShapeKind.Sphere => radius,
            _ => halfLength + radius,
        };
    }

    public ShapeKind Kind { get; }

    /// <summary>Which collider of the level this is, so that two moments of one hazard can be paired.</summary>
    public int Owner { get; }

    public Vector3 Center { get; }

    public Quaternion Rotation { get; }

    public Vector3 HalfExtents { get; }

    public float Radius { get; }

    public float HalfLength { get; }

    public Vector3 AxisX { get; }

    public Vector3 AxisY { get; }

    public Vector3 AxisZ { get; }

    /// <summary>The radius of a sphere about the centre that holds the whole shape.</summary>
    public float Reach { get; }

    public static HazardShape Box(int owner, Vector3 center, Quaternion rotation, Vector3 halfExtents) =>
        new(ShapeKind.Box, owner, center, rotation, halfExtents, 0, 0);

    /// <summary>The shape halfway (or at any fraction) between two moments: positions in a straight line, turns the short way round.</summary>
    public static HazardShape Between(in HazardShape a, in HazardShape b, float t) =>
        new(a.Kind, a.Owner, Vector3.Lerp(a.Center, b.Center, t), Quaternion.Slerp(a.Rotation, b.Rotation, t),
            Vector3.Lerp(a.HalfExtents, b.HalfExtents, t), a.Radius + (b.Radius - a.Radius) * t, a.HalfLength + (b.HalfLength - a.HalfLength) * t);

    /// <summary>True when this shape and a box overlap (touching counts).</summary>
    public bool Overlaps(in HazardShape box)
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                return Overlap.BoxBox(this, box);
            case ShapeKind.Sphere:
                return Overlap.SphereBox(Center, Radius, box);
            default:
                // A capsule is covered by spheres along its core, each grown by half their spacing.
                var length = 2f * HalfLength;
                var spacing = MathF.Max(0.01f, MathF.Min(Radius, 0.05f));
                var count = Math.Max(1, (int)MathF.Ceiling(length / spacing));
                var grown = Radius + length / count / 2f;
                for (var i = 0; i <= count; i++)
                {
                    var p = Center + AxisY * (-HalfLength + length * i / count);
                    if (Overlap.SphereBox(p, grown, box))
                    {
                        return true;
                    }
                }

                return false;
        }
    }
}

/// <summary>Overlap tests between boxes and spheres.</summary>
internal static class Overlap
{
    public static bool SphereBox(Vector3 center, float radius, in HazardShape box)
    {
        var d = center - box.Center;
        var x = Math.Clamp(Vector3.Dot(d, box.AxisX), -box.HalfExtents.X, box.HalfExtents.X);
        var y = Math.Clamp(Vector3.Dot(d, box.AxisY), -box.HalfExtents.Y, box.HalfExtents.Y);
        var z = Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.HalfExtents.Z, box.HalfExtents.Z);
        var closest = box.Center + box.AxisX * x + box.AxisY * y + box.AxisZ * z;
        return Vector3.DistanceSquared(closest, center) <= radius * radius;
    }

    /// <summary>Two oriented boxes overlap unless one of the fifteen separating axes parts them.</summary>
    public static bool BoxBox(in HazardShape a, in HazardShape b)
    {
        const float Parallel = 1e-6f;
        Span<Vector3> axesA = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> axesB = [b.AxisX, b.AxisY, b.AxisZ];
        Span<float> ea = [a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z];
        Span<float> eb = [b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z];
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        var d = b.Center - a.Center;
        Span<float> t = [Vector3.Dot(d, axesA[0]), Vector3.Dot(d, axesA[1]), Vector3.Dot(d, axesA[2])];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(axesA[i], axesB[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + Parallel;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            var rb = eb[0] * absR[i * 3] + eb[1] * absR[i * 3 + 1] + eb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb)
            {
                return false;
            }
        }

        for (var j = 0; j < 3; j++)
        {
            var ra = ea[0] * absR[j] + ea[1] * absR[3 + j] + ea[2] * absR[6 + j];
            var tb = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tb) > ra + eb[j])
            {
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j];
                var rb = eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                var tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
