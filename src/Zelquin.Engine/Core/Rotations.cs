namespace Zelquin.Engine.Core;

using System.Numerics;

/// <summary>Rotation helpers in degrees, with the engine's convention (+Z forward, +Y up).</summary>
public static class Rotations
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;
    private const float Epsilon = 1e-6f;

    /// <summary>Euler angles in degrees to a rotation applied z first, then x, then y.</summary>
    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Rad, degrees.X * Rad, degrees.Z * Rad);

    /// <summary>A rotation back to Euler angles in degrees (x in −90..90, y and z in 0..360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.9999999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }

        return new Vector3(x * Deg, Wrap360(y * Deg), Wrap360(z * Deg));
    }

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

    private static float Wrap360(float degrees)
    {
        var d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }
}
