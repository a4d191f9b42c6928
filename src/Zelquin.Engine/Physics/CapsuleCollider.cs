namespace Zelquin.Engine.Physics;

using System.Numerics;
using Jitter2.Collision.Shapes;

/// <summary>A capsule collider standing along the object's own Y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    /// <summary>The radius before the object's scale (scaled by the larger of the X and Z scales).</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (radius != value)
            {
                radius = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>The full height, end caps included, before the object's Y scale; never less than the diameter.</summary>
    public float Height
    {
        get => height;
        set
        {
            if (height != value)
            {
                height = value;
                ShapeChanged();
            }
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var r = Extent(radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        var length = MathF.Max(0f, MathF.Abs(height * scale.Y) - 2f * r);
        shapes.Add(Place(new CapsuleShape(r, length), scale, offset, rotation));
    }
}
