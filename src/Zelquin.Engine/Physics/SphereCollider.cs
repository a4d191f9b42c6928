namespace Zelquin.Engine.Physics;

using System.Numerics;
using Jitter2.Collision.Shapes;

/// <summary>A sphere collider; an unevenly scaled object gets the sphere of its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>The radius before the object's scale.</summary>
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

    internal override void BuildShapes(List<RigidBodyShape> shapes, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var largest = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        shapes.Add(Place(new SphereShape(Extent(radius * largest)), scale, offset, rotation));
    }
}
