namespace Zelquin.Engine.Physics;

using System.Numerics;
using Jitter2.LinearMath;

/// <summary>Moves vectors and rotations between the engine's maths types and the physics library's.</summary>
internal static class JitterConvert
{
    public static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Vector3 ToEngine(JVector v) => new(v.X, v.Y, v.Z);

    public static Quaternion ToEngine(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix RotationMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(ToJitter(q));
}
