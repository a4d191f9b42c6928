/*
 * Turns a path into a road slab mesh and puts it in the scene whenever PathUpdated is called. That
 * method finds or makes the holder child, sets its materials, builds the mesh and hands it to the
 * filter, then sets up the holder by kind of road. The filter and renderer live in fields that the
 * later steps read, so AssignMeshComponents has to run first. A ground road also feeds its mesh to
 * a collider, while a decorative one shares it with a second object that is rebuilt on each
 * update.
 */
namespace Zelquin.Game.World;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Paths;
using Zelquin.Engine.Physics;
using Zelquin.Engine.Rendering;

/// <summary>
/// Builds a road slab along a path: a top, an underside and two sides, eight vertices per path point. A ground road
/// is walkable (tag "Ground", layer 11, a mesh collider); a decorative road (layer 12) gets a second, "vanish" copy.
/// </summary>
public sealed class RoadMeshCreator : PathSceneTool
{
    public const int GroundLayer = 11;
    public const int DecorativeLayer = 12;

    // Per segment, added to b = 8 × i and taken modulo the vertex count.
    private static readonly int[] TopPattern = [0, 8, 1, 1, 8, 9];
    /// <summary>
    /// Offsets 2 and 3 are this point's lower corners, 10 and 11 the next point's. The winding is
    /// opposite to the top's, so the face looks down.
    /// </summary>
    private static readonly int[] UndersidePattern = [11, 10, 3, 3, 10, 2];
    /// <summary>
    /// The first six offsets are the left wall, the last six the right.
    /// </summary>
    private static readonly int[] SidePattern = [4, 6, 14, 12, 4, 14, 5, 15, 7, 13, 15, 5];

    /// <summary>
    /// Distance from the centre line to each edge: 0.4 gives a road 0.8 wide. The mesh uses its
    /// absolute value.
    /// </summary>
    public float roadWidth = 0.4f;
    public float thickness = 0.15f;
    public bool flattenSurface;
    public Material? roadMaterial;
    public Material? vanishMaterial;
    public float textureTiling = 1f;
    public bool isGround = true;
    public MeshFilter? meshFilterRoad;
    public MeshRenderer? meshRendererRoad;
    public SceneObject? VanishRoad;

    /// <summary>The "Mesh Holder" child that carries the road.</summary>
    public SceneObject? MeshHolder => meshFilterRoad?.SceneObject;

    protected override void PathUpdated()
    {
        if (pathCreator is null)
        {
            return;
        }

        AssignMeshComponents();
        AssignMaterials();
        var mesh = CreateRoadMesh();
        meshFilterRoad!.Mesh = mesh;
        var holder = meshFilterRoad.SceneObject;
        if (isGround)
        {
            holder.Layer = GroundLayer;
            holder.Tag = "Ground";
            holder.Transform.Position = new Vector3(0, -0.01f, 0);
            // Without this, each update would leave one more collider on the holder, shaped like
            // an earlier path.
            foreach (var old in holder.Components)
            {
                if (old is MeshCollider && !old.IsDestroyed)
                {
                    World.DestroyComponent(old);
                }
            }

            var collider = holder.AddComponent<MeshCollider>();
            collider.SetMesh(mesh.Vertices, AllTriangles(mesh));
        }
        else
        {
            holder.Layer = DecorativeLayer;
            // Puts a decorative road 0.08 below a ground road of the same path height.
            holder.Transform.Position = new Vector3(0, -0.09f, 0);
        }

        // Runs for ground roads too, so a road switched from decorative to ground keeps no old
        // copy.
        if (VanishRoad is not null)
        {
            World.Destroy(VanishRoad);
            VanishRoad = null;
        }

        if (!isGround)
        {
            VanishRoad = World.CreateObject("Vanish Road", Transform);
            VanishRoad.Tag = holder.Tag;
            VanishRoad.Layer = 0;
            VanishRoad.Transform.LocalPosition = Vector3.Zero;
            VanishRoad.Transform.Rotation = Quaternion.Identity;
            VanishRoad.Transform.LocalScale = holder.Transform.LocalScale;
            VanishRoad.AddComponent<MeshFilter>().Mesh = mesh;
            var renderer = VanishRoad.AddComponent<MeshRenderer>();
            var vanish = vanishMaterial ?? new Material();
            renderer.Materials = [vanish, vanish, vanish];
        }
    }

    /// <summary>A new mesh of the road along the path: eight vertices per point, three sub-meshes.</summary>
    public Mesh CreateRoadMesh()
    {
        var p = path;
        var n = p.NumPoints;
        // An open path of 10 points has 80 vertices and 9 segments, so 54 top, 54 underside and
        // 108 side indices; a closed one has a tenth segment back to the start.
        var v = 8 * n;
        var closed = p.IsClosedLoop;
        var segments = closed ? n : n - 1;
        var triangles = 2 * segments;
        var vertices = new Vector3[v];
        var uvs = new Vector2[v];
        var normals = new Vector3[v];
        var top = new int[3 * triangles];
        var underside = new int[3 * triangles];
        var sides = new int[6 * triangles];
        var width = MathF.Abs(roadWidth);
        var origin = Transform.Position;
        var flatten = p.Space == PathSpace.Xyz && flattenSurface;

        for (var i = 0; i < n; i++)
        {
            Vector3 up, right;
            if (flatten)
            {
                up = p.GlobalUp;
                // On a slope the cross product is shorter than 1 (0.5 at 60 degrees for unit
                // vectors), which would narrow the road if it were not normalized.
                right = Vector3.Normalize(Vector3.Cross(up, p.LocalTangents[i]));
            }
            else
            {
                up = Vector3.Cross(p.LocalTangents[i], p.LocalNormals[i]);
                right = p.LocalNormals[i];
            }

            var point = p.LocalPoints[i] - origin;
            var a = point - right * width;
            var b = point + right * width;
            var ab = 8 * i;
            vertices[ab + 0] = a;
            vertices[ab + 1] = b;
            vertices[ab + 2] = a - up * thickness;
            vertices[ab + 3] = b - up * thickness;
            // The corners are repeated because a vertex holds one normal, and the walls need
            // sideways ones to keep the edges hard.
            vertices[ab + 4] = vertices[ab + 0];
            vertices[ab + 5] = vertices[ab + 1];
            vertices[ab + 6] = vertices[ab + 2];
            vertices[ab + 7] = vertices[ab + 3];
            // Only the top gets texture coordinates; the other six vertices stay at (0, 0).
            uvs[ab + 0] = new Vector2(0, p.Times[i]);
            uvs[ab + 1] = new Vector2(1, p.Times[i]);
            normals[ab + 0] = up;
            normals[ab + 1] = up;
            normals[ab + 2] = -up;
            normals[ab + 3] = -up;
            normals[ab + 4] = -right;
            normals[ab + 5] = right;
            normals[ab + 6] = -right;
            normals[ab + 7] = right;

            if (i < n - 1 || closed)
            {
                for (var k = 0; k < 6; k++)
                {
                    // The modulo closes a loop: with 4 points v is 32, and at i = 3 offset 8 gives
                    // 32 % 32 = 0, the first point's vertex.
                    top[6 * i + k] = (ab + TopPattern[k]) % v;
                    underside[6 * i + k] = (ab + UndersidePattern[k]) % v;
                }

                for (var k = 0; k < 12; k++)
                {
                    sides[12 * i + k] = (ab + SidePattern[k]) % v;
                }
            }
        }

        var mesh = new Mesh("Road")
        {
            Vertices = vertices,
            TexCoords = uvs,
            Normals = normals,
            SubMeshCount = 3,
        };
        mesh.SetIndices(0, top);
        mesh.SetIndices(1, underside);
        mesh.SetIndices(2, sides);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Finds or makes the "Mesh Holder" child with its mesh filter and renderer.</summary>
    public void AssignMeshComponents()
    {
        var holder = Transform.Find("Mesh Holder")?.Owner;
        if (holder is null)
        {
            holder = World.CreateObject("Mesh Holder", Transform);
            holder.Transform.LocalPosition = Vector3.Zero;
        }

        // Vertices are offset by the tool's position but not turned by its rotation, so the holder
        // must not inherit one.
        holder.Transform.Rotation = Quaternion.Identity;
        meshFilterRoad = holder.GetComponent<MeshFilter>() ?? holder.AddComponent<MeshFilter>();
        meshRendererRoad = holder.GetComponent<MeshRenderer>() ?? holder.AddComponent<MeshRenderer>();
    }

    /// <summary>Gives the road its material on all three sub-meshes, tiled along the road.</summary>
    public void AssignMaterials()
    {
        if (roadMaterial is null || meshRendererRoad is null)
        {
            return;
        }

        meshRendererRoad.Materials = [roadMaterial, roadMaterial, roadMaterial];
        // This changes the material object itself, so roads sharing one material would also share
        // the last tiling set.
        roadMaterial.TextureScale = new Vector2(1, textureTiling);
    }

    /// <summary>
    /// Joins the sub-meshes' index lists for the collider. No index needs shifting, since the three
    /// lists point into one vertex array; a two-point open road gives 6 + 6 + 12 = 24.
    /// </summary>
    private static int[] AllTriangles(Mesh mesh)
    {
        var total = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            total += mesh.GetIndices(s).Length;
        }

        var all = new int[total];
        var at = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetIndices(s);
            indices.CopyTo(all.AsSpan(at));
            at += indices.Length;
        }

        return all;
    }
}
