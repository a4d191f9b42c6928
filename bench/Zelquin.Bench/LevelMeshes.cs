/*
 * Takes a still copy of a level for drawing without the engine. Of builds the level in a headless
 * world, lets it run a few frames, then reads the renderers, the main camera and the road's
 * length. Split turns each sub-mesh into one or more Parts whose indices fit 16 bits. The world is
 * disposed once the copy is complete, so nothing here follows later changes in the game.
 */
namespace Zelquin.Bench;

using System.Numerics;
using RlColor = Raylib_cs.Color;
using Zelquin.Engine.Core;
using Zelquin.Engine.Paths;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Core;
using Zelquin.Game.Scenes;

/// <summary>
/// A level's own mesh data as the game has it a moment after the level loads (every drawn mesh renderer, its world
/// matrix and colour, and the main camera), flattened into plain arrays that plain Raylib-cs calls can take.
/// </summary>
internal sealed class LevelMeshes
{
    private LevelMeshes(int level, List<Part> parts, Vector3 eye, Vector3 forward, Vector3 up, float fieldOfView, float roadLength)
    {
        Level = level;
        RoadLength = roadLength;
        Parts = parts;
        Eye = eye;
        Forward = forward;
        Up = up;
        FieldOfView = fieldOfView;
    }

    public int Level { get; }

    public List<Part> Parts { get; }

    public Vector3 Eye { get; }

    public Vector3 Forward { get; }

    public Vector3 Up { get; }

    public float FieldOfView { get; }

    /// <summary>
    /// Split puts each triangle whole into one part, so cutting a mesh does not change this count.
    /// </summary>
    public int Triangles => Parts.Sum(p => p.Indices.Length / 3);

    /// <summary>The length of the player's road, in units.</summary>
    public float RoadLength { get; }

    /// <summary>Builds level <paramref name="level"/> headless and takes its meshes after a few frames.</summary>
    public static LevelMeshes Of(int level)
    {
        var platform = Platform.InMemory();
        platform.Store.SetInt(Keys.CurrentLevel, level);
        platform.Store.SetString(Keys.CharType, "NormalChar");
        var world = GameWorld.Create(platform);
        world.LoadScene(LevelScenes.SceneForLevel(level, world.SceneCount));
        // The scene loads during the first tick, so these five make one load frame and four frames
        // of play; renderers and camera are read only afterwards.
        for (var i = 0; i < 5; i++)
        {
            world.Tick(1f / 60f);
        }

        using var scope = world.Enter();
        var parts = new List<Part>();
        foreach (var renderer in RenderScene.Of(world).MeshRenderers)
        {
            var mesh = renderer.Mesh;
            if (mesh is null || mesh.VertexCount == 0)
            {
                continue;
            }

            // The vertices stay in the mesh's own space, and every part of this renderer carries
            // the same matrix to place them.
            var model = renderer.Transform.LocalToWorld;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var c = renderer.MaterialFor(s).Color;
                // Split runs lazily, and AddRange draws all its parts here, while the world is
                // still alive.
                parts.AddRange(Split(mesh, mesh.GetIndices(s).ToArray(), model, new Vector4(c.R, c.G, c.B, c.A)));
            }
        }

        var camera = Camera.Main(world)!;
        // Forward is the camera's +Z and up its +Y: an unrotated camera looks along (0, 0, 1).
        var rotation = camera.Transform.Rotation;
        var result = new LevelMeshes(
            level,
            parts,
            camera.Transform.Position,
            Vector3.Transform(Vector3.UnitZ, rotation),
            Vector3.Transform(Vector3.UnitY, rotation),
            camera.FieldOfView,
            world.FindByName("Level Path")?.GetComponent<PathCreator>()?.Path.Length ?? 0f);
        world.Dispose();
        return result;
    }

    /// <summary>One sub-mesh's triangles with their own vertices, split where 16-bit indices run out.</summary>
    private static IEnumerable<Part> Split(Mesh mesh, int[] indices, Matrix4x4 model, Vector4 color)
    {
        // Maps a vertex number of the mesh to its number in the current part, so corners that
        // share a vertex store it once. Triangles 5, 9, 7 and 7, 9, 12 become 0, 1, 2 and 2, 1, 3
        // with four vertices.
        var local = new Dictionary<int, ushort>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<RlColor>();
        var triangles = new List<ushort>();
        // One or two indices left over at the end make no triangle and are dropped.
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            // Tested before a triangle begins, as if all three corners were new, so none is torn
            // between parts. A part holding 65,532 vertices takes one more triangle; at 65,533 it
            // is closed.
            if (positions.Count + 3 > ushort.MaxValue)
            {
                yield return new Part(positions.ToArray(), normals.ToArray(), colors.ToArray(), triangles.ToArray(), model, color);
                // The map must be emptied together with the lists, or later triangles would point
                // at vertices of the part just handed out. A vertex used on both sides is stored
                // in both.
                local.Clear();
                positions.Clear();
                normals.Clear();
                colors.Clear();
                triangles.Clear();
            }

            for (var k = 0; k < 3; k++)
            {
                var v = indices[t + k];
                if (!local.TryGetValue(v, out var index))
                {
                    index = (ushort)positions.Count;
                    local[v] = index;
                    positions.Add(mesh.Vertices[v]);
                    // A vertex without a normal points up, and below, one without a colour is
                    // white, which keeps the three lists equally long.
                    normals.Add(v < mesh.Normals.Length ? mesh.Normals[v] : Vector3.UnitY);
                    var vc = mesh.Colors is { } cs && v < cs.Length ? cs[v] : Zelquin.Engine.Core.Color.White;
                    // The cast cuts off the fraction: 0.5 becomes 127.
                    colors.Add(new RlColor((byte)(vc.R * 255), (byte)(vc.G * 255), (byte)(vc.B * 255), (byte)(vc.A * 255)));
                }

                triangles.Add(index);
            }
        }

        // Hands out what remains since the last cut; a sub-mesh without triangles yields no part.
        if (triangles.Count > 0)
        {
            yield return new Part(positions.ToArray(), normals.ToArray(), colors.ToArray(), triangles.ToArray(), model, color);
        }
    }

    /// <summary>
    /// The first three arrays run in parallel, one entry per vertex, and each three indices form a
    /// triangle. The material's colour is kept apart from the vertex colours, not multiplied into
    /// them.
    /// </summary>
    public sealed record Part(Vector3[] Positions, Vector3[] Normals, RlColor[] VertexColors, ushort[] Indices, Matrix4x4 Model, Vector4 Color);
}
