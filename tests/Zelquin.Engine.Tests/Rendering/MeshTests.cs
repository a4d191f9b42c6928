/*
 * Exercises mesh editing, normal and bounds calculation, part merging and the box maths beneath
 * them. Tests either start from the bare three-vertex mesh of Triangle or from a generated
 * primitive, change it through the public API and read the arrays back. No state is shared between
 * tests, so each can alter its mesh freely. Geometric checks rely on one winding rule: the cross
 * product of a triangle's first two edges points out of its front face. Values that have been
 * through a rotation are compared with a small tolerance.
 */
namespace Zelquin.Engine.Tests.Rendering;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;

public class MeshTests
{
    /// <summary>
    /// Sets positions only, so a test must supply its own indices; with three vertices the valid
    /// ones are 0 to 2.
    /// </summary>
    private static Mesh Triangle() => new()
    {
        Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)],
    };

    /// <summary>
    /// Each list breaks one rule: two entries do not make a whole triangle, 3 equals the vertex
    /// count and so lies one past the end, and -1 is negative.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void SetIndices_BadList_Throws(int[] indices)
    {
        var mesh = Triangle();

        Assert.Throws<ArgumentException>(() => mesh.SetIndices(0, indices));
    }

    [Fact]
    public void SetIndices_PastTheLastSubMesh_GrowsTheCountWithEmptyListsBetween()
    {
        var mesh = Triangle();

        // Writing section 2 directly must create sections 0 and 1 as well, which makes the count 3
        // and leaves 3 as the first invalid section number.
        mesh.SetIndices(2, [0, 1, 2]);

        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Equal(0, mesh.GetIndices(1).Length);
        Assert.Equal([0, 1, 2], mesh.GetIndices(2).ToArray());
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetIndices(3).Length);
    }

    [Fact]
    public void Version_EveryKindOfChange_Bumps()
    {
        var mesh = Triangle();
        // The actions run in order on one mesh, so the indices exist before normals are computed
        // from them, and the colour and texture arrays match the three vertices.
        var changes = new Action[]
        {
            () => mesh.Vertices = [new(0, 0, 0), new(2, 0, 0), new(0, 2, 0)],
            () => mesh.SetIndices(0, [0, 1, 2]),
            () => mesh.RecalculateNormals(),
            () => mesh.Colors = [Color.White, Color.White, Color.White],
            () => mesh.TexCoords = [Vector2.Zero, Vector2.One, Vector2.UnitX],
            () => mesh.SubMeshCount = 2,
            () => mesh.MarkChanged(),
        };

        foreach (var change in changes)
        {
            // Version is read again before each action, so every change must raise it by itself;
            // one earlier bump cannot cover for a later action that forgets to.
            var before = mesh.Version;
            change();
            Assert.True(mesh.Version > before);
        }
    }

    [Fact]
    public void RecalculateBounds_Vertices_FitsTheBoxExactly()
    {
        // Each extreme comes from a different vertex (lowest X from the first, lowest Y from the
        // second, lowest Z from the third), so no single vertex is the minimum corner and the axes
        // must be handled separately.
        var mesh = new Mesh { Vertices = [new(-1, 2, 3), new(4, -5, 6), new(0, 0, -7)] };

        mesh.RecalculateBounds();

        Assert.Equal(new Vector3(-1, -5, -7), mesh.Bounds.Min);
        Assert.Equal(new Vector3(4, 2, 6), mesh.Bounds.Max);
    }

    [Fact]
    public void RecalculateNormals_Flat_SplitsVerticesAndGivesEachTriangleItsFaceNormal()
    {
        var mesh = Primitives.Sphere(0.5f, 8, 6);
        // Taken before the recalculation, because flat shading rewrites the vertices; three
        // unshared corners per triangle are then expected.
        var triangles = mesh.TriangleCount;

        mesh.RecalculateNormals(NormalMode.Flat);

        Assert.Equal(triangles * 3, mesh.VertexCount);
        // The indices are fetched after the split, since a list read earlier would refer to the
        // old shared vertices.
        var indices = mesh.GetIndices(0).ToArray();
        for (var t = 0; t < indices.Length; t += 3)
        {
            var a = mesh.Vertices[indices[t]];
            var face = Vector3.Normalize(Vector3.Cross(mesh.Vertices[indices[t + 1]] - a, mesh.Vertices[indices[t + 2]] - a));
            for (var k = 0; k < 3; k++)
            {
                Assert.True(Vector3.Distance(face, mesh.Normals[indices[t + k]]) < 1e-4f);
            }
        }
    }

    /// <summary>
    /// The cube keeps separate vertices per face, so smoothing has to join them by position. With
    /// the cube centred on the origin, three equally weighted faces average to the corner's own
    /// direction: (0.5, 0.5, 0.5) gives about (0.577, 0.577, 0.577).
    /// </summary>
    [Fact]
    public void RecalculateNormals_SmoothOnACube_AveragesTheFacesMeetingAtACorner()
    {
        var mesh = Primitives.Cube();

        mesh.RecalculateNormals(NormalMode.Smooth);

        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var expected = Vector3.Normalize(mesh.Vertices[i]);
            Assert.True(Vector3.Distance(expected, mesh.Normals[i]) < 1e-4f, $"vertex {i}: {mesh.Normals[i]}");
        }
    }

    [Fact]
    public void MeshBuilder_TwoParts_MergesWithTransformsTintsAndSubMeshes()
    {
        var cube = Primitives.Cube();
        var red = new Color(1, 0, 0);
        var blue = new Color(0, 0, 1);

        var mesh = new MeshBuilder()
            .Add(cube, new Vector3(0, 1, 0), red)
            .Add(cube, new Vector3(3, 0, 0), Rotations.FromEuler(new Vector3(0, 90, 0)), new Vector3(2, 1, 1), blue, subMesh: 1)
            .Build("pair");

        // A cube has 24 vertices, four for each of six faces, so two cubes give 48; its 12
        // triangles are two per face.
        Assert.Equal(48, mesh.VertexCount);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(12, mesh.GetIndices(1).Length / 3);
        Assert.All(mesh.GetIndices(0).ToArray(), i => Assert.Equal(red, mesh.Colors![i]));
        Assert.All(mesh.GetIndices(1).ToArray(), i => Assert.Equal(blue, mesh.Colors![i]));

        // The second cube was stretched along its own X, which the turn lays along world Z.
        Assert.Equal(new Vector3(-0.5f, -0.5f, -1f), mesh.Bounds.Min, new Vector3Comparer());
        // The first cube, raised by 1, sets the top at 1.5, while the second, centred at X = 3,
        // sets the far side at 3.5.
        Assert.Equal(new Vector3(3.5f, 1.5f, 1f), mesh.Bounds.Max, new Vector3Comparer());
    }

    /// <summary>
    /// A scale of -1 on one axis reverses the winding of every triangle, so the builder has to swap
    /// the index order back or the sphere would show its inside.
    /// </summary>
    [Fact]
    public void MeshBuilder_MirroringTransform_KeepsFrontFacesOutside()
    {
        var mesh = new MeshBuilder().Add(Primitives.Sphere(), Matrix4x4.CreateScale(-1, 1, 1), Color.White).Build();

        var indices = mesh.GetIndices(0).ToArray();
        for (var t = 0; t < indices.Length; t += 3)
        {
            var a = mesh.Vertices[indices[t]];
            var face = Vector3.Cross(mesh.Vertices[indices[t + 1]] - a, mesh.Vertices[indices[t + 2]] - a);
            // The sum of the corners is three times the centroid, and the sphere sits on the
            // origin, so a positive dot product means the face points outwards.
            Assert.True(Vector3.Dot(face, a + mesh.Vertices[indices[t + 1]] + mesh.Vertices[indices[t + 2]]) > 0);
            Assert.True(Vector3.Dot(face, mesh.Normals[indices[t]]) > 0);
        }
    }

    [Fact]
    public void Bounds_Transform_RotatedAndMovedBoxGetsTheBoxAroundIt()
    {
        var box = new Bounds(Vector3.Zero, Vector3.One);
        // Row-vector order: the turn applies first, then the move, so the centre ends at exactly
        // 10 on X instead of being swung round the origin.
        var matrix = Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(10, 0, 0);

        var moved = box.Transform(matrix);

        // At 45 degrees each horizontal half size becomes 0.5 · cos 45° + 0.5 · sin 45° ≈ 0.707,
        // while the height is untouched.
        var half = MathF.Sqrt(2f) / 2f;
        Assert.Equal(new Vector3(10, 0, 0), moved.Center, new Vector3Comparer());
        Assert.Equal(new Vector3(half, 0.5f, half), moved.Extents, new Vector3Comparer());
    }

    [Fact]
    public void Bounds_Encapsulate_GrowsToHoldPointsAndBoxes()
    {
        var box = new Bounds(Vector3.Zero, Vector3.One);

        box.Encapsulate(new Vector3(2, 0, 0));
        // This box spans -3.5 to -2.5 in Y, so the lower side of the result comes from its edge
        // and not from its centre.
        box.Encapsulate(new Bounds(new Vector3(0, -3, 0), Vector3.One));

        Assert.Equal(new Vector3(-0.5f, -3.5f, -0.5f), box.Min);
        Assert.Equal(new Vector3(2f, 0.5f, 0.5f), box.Max);
        Assert.True(box.Contains(new Vector3(1.9f, -3f, 0f)));
        // The other box starts at Y = 1.5, above the grown box's top of 0.5.
        Assert.False(box.Intersects(new Bounds(new Vector3(0, 2, 0), Vector3.One)));
    }

    [Fact]
    public void GetSubMeshBounds_EachSectionHasItsOwnBoxAndFollowsChanges()
    {
        var mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(10, 2, 10), new(11, 2, 10), new(10, 3, 11)],
        };
        mesh.SetIndices(0, [0, 1, 2]);
        mesh.SetIndices(1, [3, 4, 5]);
        // Section 2 is skipped on purpose, to leave an empty one between filled ones.
        mesh.SetIndices(3, [0, 1, 2]);

        Assert.Equal(new Vector3(0, 0, 0), mesh.GetSubMeshBounds(0).Min);
        Assert.Equal(new Vector3(1, 0, 1), mesh.GetSubMeshBounds(0).Max);
        Assert.Equal(new Vector3(10, 2, 10), mesh.GetSubMeshBounds(1).Min);
        Assert.Equal(new Vector3(11, 3, 11), mesh.GetSubMeshBounds(1).Max);

        // An empty section in between has an empty box.
        Assert.Equal(Vector3.Zero, mesh.GetSubMeshBounds(2).Size);

        // Moving a section's triangles elsewhere moves its box.
        mesh.SetIndices(0, [3, 4, 5]);
        Assert.Equal(new Vector3(10, 2, 10), mesh.GetSubMeshBounds(0).Min);
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-4f;

        /// <summary>
        /// Values that count as equal must share a hash code, and nearness cannot be hashed, so all
        /// of them get the same one.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
