using System.Numerics;

namespace Zelquin.Engine;

/// <summary>Rotation helpers for the engine's convention: right-handed, +Y up, an object's local +Z is its forward.</summary>
public static class Rotations
{
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// Rotation turning local +Z onto <paramref name="forward"/> with local +Y as close to <paramref name="up"/> as it
    /// can be, called to face anything along a direction (a runner along the road, a camera at a target). A zero
    /// forward gives identity; an up parallel to forward gives the shortest turn from +Z onto forward.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float forwardLength = forward.Length();
        if (!(forwardLength > Epsilon))
            return Quaternion.Identity;

        Vector3 z = forward / forwardLength;
        Vector3 x = Vector3.Cross(up, z);
        float xLength = x.Length();
        if (!(xLength > Epsilon * Math.Max(up.Length(), 1f)))
            return ShortestTurn(Vector3.UnitZ, z);

        x /= xLength;
        Vector3 y = Vector3.Cross(z, x);
        var basis = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>
    /// Shortest rotation taking unit vector <paramref name="from"/> onto unit vector <paramref name="to"/>, called to
    /// turn an object's facing with the least motion; for opposite vectors it turns about +Y (about +X when they lie on Y).
    /// </summary>
    public static Quaternion ShortestTurn(Vector3 from, Vector3 to)
    {
        float cos = Vector3.Dot(from, to);
        if (cos < -1f + Epsilon)
        {
            Vector3 axis = Vector3.UnitY - from.Y * from;
            if (axis.LengthSquared() < Epsilon)
                axis = Vector3.UnitX - from.X * from;
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        return Quaternion.Normalize(new Quaternion(Vector3.Cross(from, to), 1f + cos));
    }
}
