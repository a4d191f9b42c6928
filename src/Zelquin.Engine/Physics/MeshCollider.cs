namespace Zelquin.Engine.Physics;

using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Zelquin.Engine.Core;

/// <summary>
/// Scenery made of triangles (road slabs). Always static, even under a <see cref="RigidBody"/>. Triangles are
/// solid from one side only: from the side they are seen counter-clockwise from, as front faces are drawn —
/// the top of a road slab wound counter-clockwise seen from above holds up what falls on it. Its triangles go into
/// the physics when it is made, even switched off (they rest, touching nothing, until it is switched on), so that
/// switching a large mesh on in the middle of play costs nothing.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = [];
    private int[] triangleIndices = [];

    protected internal override void OnCreate() => PhysicsWorld.For(World).AddResting(this);

    /// <summary>The number of triangles given to <see cref="SetMesh"/>.</summary>
    public int TriangleCount => triangleIndices.Length / 3;

    /// <summary>Gives the collider its triangles (three indices each, counter-clockwise seen from the solid side); the arrays are copied.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangleIndices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangleIndices);
        if (triangleIndices.Length % 3 != 0)
        {
            throw new ArgumentException($"A mesh needs three indices a triangle; {triangleIndices.Length} is not a multiple of three.", nameof(triangleIndices));
        }

        foreach (var index in triangleIndices)
        {
            if ((uint)index >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Index {index} is outside the {vertices.Length} vertices.", nameof(triangleIndices));
            }
        }

        this.vertices = (Vector3[])vertices.Clone();
        this.triangleIndices = (int[])triangleIndices.Clone();
        ShapeChanged();
    }

    internal override void BuildShapes(List<RigidBodyShape> shapes, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (triangleIndices.Length == 0)
        {
            return;
        }

        var placed = new JVector[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            placed[i] = JitterConvert.ToJitter(offset + Vector3.Transform((vertices[i] + Center) * scale, rotation));
        }

        // The physics side is solid towards (v1 − v0) × (v2 − v0), which is the side a counter-clockwise
        // triangle is seen from, so the triangles go in as given. A mirroring scale turns every triangle
        // inside out; swapping two corners turns it back.
        var indices = (int[])triangleIndices.Clone();
        if (scale.X * scale.Y * scale.Z < 0f)
        {
            for (var i = 0; i < indices.Length; i += 3)
            {
                (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
            }
        }

        var mesh = new TriangleMesh(placed, indices, true);
        var count = mesh.Indices.Length;
        for (var i = 0; i < count; i++)
        {
            shapes.Add(new MeshTriangle(this, mesh, i));
        }
    }
}
