/*
 * Checks the generated shapes against geometric rules instead of stored vertex lists. The name
 * lists feed the theories, Make turns each name into a mesh, and ForEachTriangle hands every
 * triangle of every section to the check at hand. All shapes must have consistent arrays and
 * winding, closed ones must have no holes, and convex ones must face outwards; the torus and the
 * flat shapes get direction checks of their own. A new shape needs a case in Make and a place in
 * each list whose rule it meets.
 */
namespace Zelquin.Engine.Tests.Rendering;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;

public class PrimitivesTests
{
    /// <summary>
    /// Shapes that enclose a volume, so that no triangle edge is left without a neighbour; an open
    /// sheet listed here would fail the edge test at its rim.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new()
    {
        "cube", "box", "sphere", "icosphere", "flat icosphere", "cylinder", "cone", "tapered", "capsule", "torus", "star", "slab",
        "sloped slab",
    };

    /// <summary>
    /// Builds on the closed list, so a shape added there is covered by the general tests too, and
    /// then appends the open sheets.
    /// </summary>
    public static TheoryData<string> AllShapes
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var name in ClosedShapes)
            {
                data.Add(name);
            }

            data.Add("disc");
            data.Add("quad");
            data.Add("plane");
            return data;
        }
    }

    /// <summary>
    /// Torus, star and slabs are left out because a correct face on a shape with hollows or bends
    /// can point towards the centre of its bounds.
    /// </summary>
    public static TheoryData<string> ConvexShapes => new()
    {
        "cube", "box", "sphere", "icosphere", "flat icosphere", "cylinder", "cone", "tapered", "capsule",
    };

    /// <summary>
    /// Keeps names and parameters together so that failures report a readable shape; an unknown
    /// name throws, which exposes a typo in a list.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "cube" => Primitives.Cube(),
        "box" => Primitives.Box(new Vector3(2f, 0.3f, 5f)),
        "sphere" => Primitives.Sphere(),
        "icosphere" => Primitives.IcoSphere(0.5f, 2),
        "flat icosphere" => Primitives.IcoSphere(0.5f, 1, flat: true),
        "cylinder" => Primitives.Cylinder(0.4f, 1.2f, 12),
        "cone" => Primitives.Cone(0.5f, 1f, 10),
        "tapered" => Primitives.TaperedCylinder(0.5f, 0.25f, 0.8f, 9),
        "capsule" => Primitives.Capsule(0.25f, 1f, 12, 8),
        "torus" => Primitives.Torus(0.4f, 0.12f, 16, 8),
        "star" => Primitives.Star(5, 0.5f, 0.2f, 0.15f),
        "slab" => Primitives.Slab([new(0, 0, 0), new(0.5f, 0, 3), new(-0.4f, 0.2f, 6), new(0, 0, 9)], Vector3.UnitY, 0.4f, 0.3f),
        "sloped slab" => Primitives.Slab([new(0, 0, 0), new(0.3f, 0, 3), new(0, 0, 6)], Vector3.UnitY, 0.4f, 0.3f, sideSlope: 0.1f),
        "disc" => Primitives.Disc(0.5f, 12),
        "quad" => Primitives.Quad(2f, 3f),
        "plane" => Primitives.PlaneGrid(10f, 20f, 8, 16),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Primitive_Generated_HasConsistentArraysUnitNormalsAndFittedBounds(string shape)
    {
        var mesh = Make(shape);

        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.TexCoords.Length);
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            foreach (var index in mesh.GetIndices(s))
            {
                Assert.InRange(index, 0, mesh.VertexCount - 1);
            }
        }

        foreach (var n in mesh.Normals)
        {
            Assert.Equal(1f, n.Length(), 3);
        }

        // Recomputes the box one axis at a time from the vertices, to catch a generator that
        // leaves its bounds stale.
        var min = mesh.Vertices.Aggregate(Vector3.Min);
        var max = mesh.Vertices.Aggregate(Vector3.Max);
        AssertClose(min, mesh.Bounds.Min);
        AssertClose(max, mesh.Bounds.Max);
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Primitive_EveryTriangle_FacesTheSameWayAsItsVertexNormals(string shape)
    {
        var mesh = Make(shape);
        ForEachTriangle(mesh, (a, b, c) =>
        {
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            // The cross product's length is twice the triangle's area, so this rejects slivers and
            // repeated corners, whose direction would mean nothing in the next check.
            Assert.True(face.LengthSquared() > 1e-12f, $"{shape}: degenerate triangle {a},{b},{c}");
            // The three normals are summed because on a smooth shape a single one may lean away
            // from the face.
            var normals = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normals) > 0, $"{shape}: triangle {a},{b},{c} is wound against its normals");
        });
    }

    /// <summary>
    /// In a closed surface with consistent winding, neighbours run along their shared edge in
    /// opposite directions: triangles (a, b, c) and (c, b, d) use b→c and c→b. Counting directed
    /// edges therefore reveals both holes and flipped triangles.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Primitive_ClosedShape_HasEveryEdgeMatchedByOneRunningTheOtherWay(string shape)
    {
        var mesh = Make(shape);
        var edges = new Dictionary<(Key, Key), int>();
        ForEachTriangle(mesh, (a, b, c) =>
        {
            Count(edges, mesh, a, b);
            Count(edges, mesh, b, c);
            Count(edges, mesh, c, a);
        });

        foreach (var ((from, to), n) in edges)
        {
            // A missing reverse leaves back at 0 while n is at least 1, so the message still shows
            // useful counts.
            Assert.True(
                edges.TryGetValue((to, from), out var back) && back == n,
                $"{shape}: edge {from}→{to} is used {n} times, its reverse {back} times (a hole or a flipped triangle)");
        }
    }

    /// <summary>
    /// From a point inside a convex solid, the way to any face's centroid agrees with that face's
    /// outward direction, which makes the sign of the dot product enough.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConvexShapes))]
    public void Primitive_ConvexShape_FrontFacesPointAwayFromTheCentre(string shape)
    {
        var mesh = Make(shape);
        var center = mesh.Bounds.Center;
        ForEachTriangle(mesh, (a, b, c) =>
        {
            var pa = mesh.Vertices[a];
            var face = Vector3.Cross(mesh.Vertices[b] - pa, mesh.Vertices[c] - pa);
            var centroid = (pa + mesh.Vertices[b] + mesh.Vertices[c]) / 3f;
            Assert.True(Vector3.Dot(face, centroid - center) > 0, $"{shape}: triangle {a},{b},{c} faces inwards");
        });
    }

    [Fact]
    public void Torus_FrontFaces_PointAwayFromTheTubeCentre()
    {
        var mesh = Primitives.Torus(0.4f, 0.1f, 12, 6);
        ForEachTriangle(mesh, (a, b, c) =>
        {
            var pa = mesh.Vertices[a];
            var centroid = (pa + mesh.Vertices[b] + mesh.Vertices[c]) / 3f;
            // The nearest point on the ring that runs through the middle of the tube: drop the
            // height, normalize, and scale to the 0.4 ring radius. Measuring from the torus's own
            // centre would wrongly reject the inner faces.
            var tube = Vector3.Normalize(new Vector3(centroid.X, 0, centroid.Z)) * 0.4f;
            var face = Vector3.Cross(mesh.Vertices[b] - pa, mesh.Vertices[c] - pa);
            Assert.True(Vector3.Dot(face, centroid - tube) > 0);
        });
    }

    [Theory]
    [InlineData("disc")]
    [InlineData("quad")]
    [InlineData("plane")]
    public void FlatPrimitive_Always_FacesUp(string shape)
    {
        var mesh = Make(shape);
        ForEachTriangle(mesh, (a, b, c) =>
        {
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            Assert.True(face.Y > 0);
        });
    }

    /// <summary>
    /// The expected counts are (segments + 1) · (rings + 1): 17 · 11 = 187 and 13 · 9 = 117. The
    /// extra column repeats the seam, where the texture coordinate has to differ at the same
    /// position.
    /// </summary>
    [Theory]
    [InlineData(16, 10, 187)]
    [InlineData(12, 8, 117)]
    public void Sphere_SegmentsAndRings_StayLowPoly(int segments, int rings, int vertices)
    {
        var mesh = Primitives.Sphere(0.5f, segments, rings);

        Assert.Equal(vertices, mesh.VertexCount);
        Assert.All(mesh.Vertices, v => Assert.Equal(0.5f, v.Length(), 4));
    }

    [Fact]
    public void Slab_TopSurface_IsSubMeshZeroWithUAcrossAndVAlongInUnits()
    {
        // The path runs 10 units along Z in two uneven steps of 4 and 6, so V can only reach 10 if
        // it follows distance and not the point number.
        var mesh = Primitives.Slab([new(0, 0, 0), new(0, 0, 4), new(0, 0, 10)], Vector3.UnitY, 0.4f, 0.2f);

        Assert.Equal(2, mesh.SubMeshCount);
        var top = mesh.GetIndices(0).ToArray();
        Assert.All(top, i => Assert.Equal(0f, mesh.Vertices[i].Y, 5));
        Assert.All(top, i => Assert.Equal(Vector3.UnitY, mesh.Normals[i]));
        var far = top.Select(i => mesh.TexCoords[i].Y).Max();
        Assert.Equal(10f, far, 4);
        // Sorted by X, so the first entry is the -0.4 edge with U = 1 and the last is the +0.4
        // edge with U = 0.
        var us = top.Select(i => (mesh.Vertices[i].X, mesh.TexCoords[i].X)).Distinct().OrderBy(p => p.Item1).ToArray();
        Assert.Equal((-0.4f, 1f), us[0]);
        Assert.Equal((0.4f, 0f), us[^1]);
        // The top lies on the path itself, and the 0.2 thickness goes downwards from it.
        AssertClose(new Vector3(-0.4f, -0.2f, 0f), mesh.Bounds.Min);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Steps through whole triples, passing vertex indices rather than positions so that a check
    /// can look up normals as well.
    /// </summary>
    private static void ForEachTriangle(Mesh mesh, Action<int, int, int> check)
    {
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetIndices(s).ToArray();
            for (var t = 0; t < indices.Length; t += 3)
            {
                check(indices[t], indices[t + 1], indices[t + 2]);
            }
        }
    }

    /// <summary>
    /// The order of a and b matters: the key stands for the edge from a to b, and b to a is counted
    /// separately.
    /// </summary>
    private static void Count(Dictionary<(Key, Key), int> edges, Mesh mesh, int a, int b)
    {
        var key = (Key.Of(mesh.Vertices[a]), Key.Of(mesh.Vertices[b]));
        edges[key] = edges.TryGetValue(key, out var n) ? n + 1 : 1;
    }

    /// <summary>A position snapped to a fine grid, so seam vertices at the same place count as one.</summary>
    private readonly record struct Key(long X, long Y, long Z)
    {
        public static Key Of(Vector3 v) => new(Snap(v.X), Snap(v.Y), Snap(v.Z));

        /// <summary>
        /// Steps are 0.0001 units: 0.50003 and 0.5 both become 5000, so rounding noise between
        /// neighbouring faces does not look like a gap.
        /// </summary>
        private static long Snap(float f) => (long)Math.Round(f * 1e4);
    }
}
