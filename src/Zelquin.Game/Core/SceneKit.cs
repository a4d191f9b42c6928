namespace Zelquin.Game.Core;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Paths;

/// <summary>What the builders of a level's parts share: the colours of the level screens' buttons and bars, and
/// the placing of an object on the road.</summary>
internal static class SceneKit
{
    public static readonly Color ButtonBlue = Color.FromHex("#3D8BFF");
    public static readonly Color ButtonGreen = Color.FromHex("#35C46A");
    public static readonly Color ButtonOrange = Color.FromHex("#FF9F1C");
    public static readonly Color ButtonPurple = Color.FromHex("#8E6CFF");
    public static readonly Color BarBack = new(0.1f, 0.12f, 0.26f, 0.45f);

    /// <summary>Places an object on the road: at a distance along the path, moved sideways and lifted.</summary>
    public static void PlaceOnPath(Transform transform, VertexPath path, float at, float offset, float height)
    {
        var point = path.GetPointAtDistance(at, EndOfPathInstruction.Stop);
        var normal = path.GetNormalAtDistance(at, EndOfPathInstruction.Stop);
        transform.Position = point + normal * offset + new Vector3(0, height, 0);
        transform.Rotation = path.GetRotationAtDistance(at, EndOfPathInstruction.Stop);
    }
}
