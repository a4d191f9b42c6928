/*
 * Checks the mesh that RoadMeshCreator makes from a path, and the child objects that its rebuild
 * leaves under the road. Road sets up a world with one path and one road on it and hands both
 * back. The mesh tests then call CreateRoadMesh and compare the result with arithmetic on the
 * path's own points, while the rebuild tests call CreatePath and look at holders, colliders,
 * layers and materials. The mesh tests share one layout: point i owns the eight vertices from 8 *
 * i to 8 * i + 7.
 */
namespace Zelquin.Game.Tests;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Paths;
using Zelquin.Engine.Physics;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Rendering;
using Zelquin.Game.World;

public sealed class RoadMeshTests
{
    private static (World World, RoadMeshCreator Road) Road(bool closed, float width = 0.4f, bool ground = true)
    {
        // Assigned inside the scene's build callback, so it is still null until LoadScene has run
        // that callback.
        RoadMeshCreator? road = null;
        var world = new World([new SceneDefinition("road", w =>
        {
            var points = closed
                ? new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10) }
                : new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 6), new Vector3(-1, 0, 12) };
            var path = PathCreator.Create(w, "Path", points, closed);
            var obj = w.CreateObject("Road");
            road = obj.AddComponent<RoadMeshCreator>();
            road.pathCreator = path;
            road.roadWidth = width;
            road.isGround = ground;
            road.roadMaterial = new Material();
            road.vanishMaterial = new Material();
        })], Platform.InMemory());
        world.LoadScene(0);
        world.Tick(1f / 60f);
        return (world, road!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CreateRoadMesh_HasEightVerticesPerPointAndTheTriangleCounts(bool closed)
    {
        var (_, road) = Road(closed);
        var mesh = road.CreateRoadMesh();
        var n = road.path.NumPoints;
        // Triangles in the top surface: two per segment, with n - 1 segments on an open road and n
        // on a closed one. With n = 5 that is 8 open and 10 closed. The third submesh holds both
        // sides, hence twice as many indices.
        var t = 2 * (n - 1) + (closed ? 2 : 0);

        Assert.Equal(8 * n, mesh.VertexCount);
        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Equal(3 * t, mesh.GetIndices(0).Length);
        Assert.Equal(3 * t, mesh.GetIndices(1).Length);
        Assert.Equal(6 * t, mesh.GetIndices(2).Length);
    }

    [Fact]
    public void CreateRoadMesh_IndexPatternsPerSegment()
    {
        var (_, road) = Road(false);
        var mesh = road.CreateRoadMesh();
        var top = mesh.GetIndices(0);
        var under = mesh.GetIndices(1);
        var sides = mesh.GetIndices(2);

        for (var i = 0; i < road.path.NumPoints - 1; i++)
        {
            // Adding 8 to an index gives the same corner at the next point. For i = 2, b is 16 and
            // the top's six indices start at position 12: 16, 24, 17, 17, 24, 25.
            var b = 8 * i;
            Assert.Equal(new[] { b, b + 8, b + 1, b + 1, b + 8, b + 9 }, top.Slice(6 * i, 6).ToArray());
            // The underside winds the opposite way from the top, so that it faces down.
            Assert.Equal(new[] { b + 11, b + 10, b + 3, b + 3, b + 10, b + 2 }, under.Slice(6 * i, 6).ToArray());
            Assert.Equal(
                new[] { b + 4, b + 6, b + 14, b + 12, b + 4, b + 14, b + 5, b + 15, b + 7, b + 13, b + 15, b + 5 },
                sides.Slice(12 * i, 12).ToArray());
        }
    }

    [Fact]
    public void CreateRoadMesh_ClosedLoop_LastSegmentWrapsToTheFirstPoint()
    {
        var (_, road) = Road(true);
        var mesh = road.CreateRoadMesh();
        var n = road.path.NumPoints;
        var v = 8 * n;
        var last = n - 1;
        var b = 8 * last;

        // The last segment's "next point" is point 0, so indices past the end wrap. With n = 5, b
        // is 32 and v is 40: b + 8 becomes 0 and b + 9 becomes 1.
        Assert.Equal(new[] { b, (b + 8) % v, b + 1, b + 1, (b + 8) % v, (b + 9) % v }, mesh.GetIndices(0).Slice(6 * last, 6).ToArray());
        Assert.Equal(0, (b + 8) % v);
    }

    [Fact]
    public void CreateRoadMesh_LayoutOfOnePoint()
    {
        var (_, road) = Road(false);
        // Set before the call so that the 0.15 drop checked below does not hang on the default
        // thickness.
        road.thickness = 0.15f;
        var mesh = road.CreateRoadMesh();
        var p = road.path;
        var i = p.NumPoints / 2;
        var b = 8 * i;
        var right = p.LocalNormals[i];
        // The order of the cross product matters: swapped, up would point down and every top and
        // underside check would flip.
        var up = Vector3.Cross(p.LocalTangents[i], p.LocalNormals[i]);
        // Width is measured from the centre line to each edge, so a width of 0.4 gives a road 0.8
        // across.
        var a = p.LocalPoints[i] - right * 0.4f;

        AssertClose(a, mesh.Vertices[b]);
        AssertClose(p.LocalPoints[i] + right * 0.4f, mesh.Vertices[b + 1]);
        AssertClose(a - up * 0.15f, mesh.Vertices[b + 2]);
        // Side vertices repeat the corner positions exactly but carry normals of their own, which
        // is why one point needs eight vertices and not four.
        Assert.Equal(mesh.Vertices[b], mesh.Vertices[b + 4]);
        Assert.Equal(mesh.Vertices[b + 3], mesh.Vertices[b + 7]);
        Assert.Equal(new[] { up, up, -up, -up, -right, right, -right, right }, mesh.Normals.AsSpan(b, 8).ToArray());
        // U runs from 0 at the left edge to 1 at the right, and V is the path's time at the point;
        // the underside and sides stay at zero.
        Assert.Equal(new Vector2(0, p.Times[i]), mesh.TexCoords[b]);
        Assert.Equal(new Vector2(1, p.Times[i]), mesh.TexCoords[b + 1]);
        for (var k = 2; k < 8; k++)
        {
            Assert.Equal(Vector2.Zero, mesh.TexCoords[b + k]);
        }
    }

    [Fact]
    public void CreateRoadMesh_NegativeWidth_GivesTheSameRoad()
    {
        var (_, positive) = Road(false, 0.4f);
        var (_, negative) = Road(false, -0.4f);
        // Compared exactly, with no tolerance: a negative width must not even swap left and right.
        Assert.Equal(positive.CreateRoadMesh().Vertices, negative.CreateRoadMesh().Vertices);
    }

    [Fact]
    public void Rebuild_Ground_LeavesOneHolderWithOneFreshMeshCollider()
    {
        var (world, road) = Road(false);
        // Rebuilding twice would show holders or colliders piling up; the filters below skip any
        // that are destroyed but still listed.
        road.CreatePath();
        road.CreatePath();
        world.Tick(1f / 60f);

        var holders = road.Transform.Children.Where(c => c.Owner.Name == "Mesh Holder" && !c.Owner.IsDestroyed).ToList();
        var holder = Assert.Single(holders).Owner;
        Assert.Single(holder.Components.OfType<MeshCollider>(), c => !c.IsDestroyed);
        Assert.Equal("Ground", holder.Tag);
        Assert.Equal(RoadMeshCreator.GroundLayer, holder.Layer);
        Assert.Equal(new Vector3(0, -0.01f, 0), holder.Transform.Position);
        Assert.Null(road.VanishRoad);
    }

    [Fact]
    public void Rebuild_Decorative_LeavesOneHolderAndOneVanishCopyOnLayerZero()
    {
        var (world, road) = Road(false, ground: false);
        road.CreatePath();
        road.CreatePath();
        world.Tick(1f / 60f);

        var live = road.Transform.Children.Where(c => !c.Owner.IsDestroyed).Select(c => c.Owner).ToList();
        Assert.Single(live, o => o.Name == "Mesh Holder");
        // Single also proves that the holder and the vanish copy are the only live children.
        var vanish = Assert.Single(live, o => o != road.MeshHolder);
        Assert.Same(road.VanishRoad, vanish);
        Assert.Equal(0, vanish.Layer);
        Assert.Equal(RoadMeshCreator.DecorativeLayer, road.MeshHolder!.Layer);
        Assert.Equal(new Vector3(0, -0.09f, 0), road.MeshHolder.Transform.Position);
        Assert.Empty(road.MeshHolder.Components.OfType<MeshCollider>());
        Assert.All(vanish.GetComponent<MeshRenderer>()!.Materials, m => Assert.Same(road.vanishMaterial, m));
    }

    [Fact]
    public void AssignMaterials_SharesTheRoadMaterialAndTilesItAlongTheRoad()
    {
        var (_, road) = Road(false);
        // Must come before CreatePath, which writes the tiling into the shared material itself, so
        // anything else drawn with that material is tiled too.
        road.textureTiling = 7;
        road.CreatePath();

        Assert.All(road.meshRendererRoad!.Materials, m => Assert.Same(road.roadMaterial, m));
        Assert.Equal(new Vector2(1, 7), road.roadMaterial!.TextureScale);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
