namespace Zelquin.Engine.Paths;

using System.Numerics;

/// <summary>
/// One anchor of a <see cref="BezierPath"/> as a level gives it: the position the path passes through and, if the
/// designer placed them, the handles shaping the curve on the way in and out (left out, they are made smooth).
/// </summary>
public readonly record struct BezierAnchor(Vector3 Position, Vector3? InHandle = null, Vector3? OutHandle = null);
