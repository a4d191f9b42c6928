namespace Zelquin.Engine.Physics;

using System.Numerics;
using Jitter2.Collision.Shapes;

/// <summary>A box collider, <see cref="Size"/> across in the object's own axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>The full extents of the box before the object's scale.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (size != value)
            {
                size = value;
                ShapeChanged();
            }
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var box = new BoxShape(Extent(size.X * scale.X), Extent(size.Y * scale.Y), Extent(size.Z * scale.Z));
        shapes.Add(Place(box, scale, offset, rotation));
    }
}
