/*
 * Builds the hazards of a level and the chest at the end of its path. BuildHazard picks a builder
 * by kind; the block and the sweeper are placed here and get their tag, mesh, materials and
 * collider from AddHazardBody. Meshes are cached by size and the default materials are static, so
 * hazards in different worlds share them. Positions are distances along the VertexPath, with an
 * offset across the road and a height above it.
 */
using System.Numerics;
using Zelquin.Engine;

namespace Zelquin.Game;

public static partial class LevelSceneBuilder
{
    /// <summary>
    /// Shared by the hazards that set no colour of their own, so changing it at run time recolours
    /// them all. The trim is shared by coloured hazards too.
    /// </summary>
    private static readonly Material HazardMaterial = new(Palette.Hazard) { Name = "Hazard", Glossiness = 0.45f };
    private static readonly Material HazardTrimMaterial = new(Palette.HazardDark) { Name = "Hazard Trim", Glossiness = 0.3f };

    private static SceneObject BuildHazard(World world, HazardData hazard, VertexPath path)
    {
        switch (hazard.Kind)
        {
            case HazardKind.Sweeper:
                return BuildSweeper(world, hazard, path);
            case HazardKind.PathEnemy:
                return BuildPathEnemy(world, hazard, path);
            case HazardKind.Spinner:
                return BuildSpinner(world, hazard, path);
            case HazardKind.Tumbler:
                return BuildTumbler(world, hazard, path);
            // Blocks come here, as would a new kind without a case of its own.
            default:
                var obj = world.CreateObject($"{hazard.Kind} Hazard");
                // The file's height is that of the underside, so half the size is added to reach
                // the centre: height 0 and a size of 0.45 give 0.225.
                PlaceOnPath(obj.Transform, path, hazard.At, hazard.Offset, hazard.Height + hazard.Size.Y / 2f);
                AddHazardBody(world, obj, hazard);
                return obj;
        }
    }

    /// <summary>A block on a pivot across the road: its local x runs across the road, so the sweep crosses it square.</summary>
    private static SceneObject BuildSweeper(World world, HazardData hazard, VertexPath path)
    {
        var pivot = world.CreateObject("Sweeper Pivot");
        // The pivot stands on the middle of the road, with offset and height left at 0. The block
        // applies them in its local space, where the sweep also runs.
        PlaceOnPath(pivot.Transform, path, hazard.At, 0, 0);
        var block = world.CreateObject("Sweeper", pivot.Transform);
        block.Transform.LocalPosition = new Vector3(hazard.Offset, hazard.Height + hazard.Size.Y / 2f, 0);
        AddHazardBody(world, block, hazard);
        var sweep = block.AddComponent<LeftRightEnemyControl>();
        sweep.moveLeftRight = hazard.Full;
        sweep.moveMiddle = hazard.Half;
        sweep.moveDistance = hazard.MoveDistance;
        sweep.speed = hazard.Speed;
        sweep.delay = hazard.Delay;
        // Returns the moving block and not its pivot; the pivot is the block's parent.
        return block;
    }

    /// <summary>The solid, red part of a hazard: a rounded block that ends a run on contact.</summary>
    internal static void AddHazardBody(World world, SceneObject obj, HazardData hazard)
    {
        obj.Tag = "Enemy";
        obj.AddComponent<MeshFilter>().Mesh = HazardBlockMesh(hazard.Size);
        var renderer = obj.AddComponent<MeshRenderer>();
        // The order must match the indices 0 and 1 that HazardBlockMesh gives its parts: body
        // first, then the dark band. A colour from the file gets a new material, which leaves the
        // shared one untouched.
        renderer.Materials = [hazard.Color is { } c ? new Material(c) { Glossiness = 0.45f } : HazardMaterial, HazardTrimMaterial];
        renderer.CastsShadowBlob = true;
        obj.AddComponent<BoxCollider>().Size = hazard.Size;
    }

    /// <summary>
    /// Keyed by exact size, so equal hazards share one mesh, and a mesh taken from here must not be
    /// edited for a single hazard. Access goes through the lock below, because a Dictionary does
    /// not support concurrent writes.
    /// </summary>
    private static readonly Dictionary<Vector3, Mesh> BlockMeshes = new();

    private static Mesh HazardBlockMesh(Vector3 size)
    {
        lock (BlockMeshes)
        {
            if (!BlockMeshes.TryGetValue(size, out var mesh))
            {
                // A spiked block with a darker band round its middle: reads as a hazard from any side.
                var band = new Vector3(size.X * 1.04f, size.Y * 0.22f, size.Z * 1.04f);
                // The band is 4% wider than the box in x and z so that it stands out from the
                // sides: a 0.5 wide block gets a 0.52 band, 0.01 proud on either side.
                var builder = new MeshBuilder()
                    .Add(Primitives.Box(size), Vector3.Zero, Color.White, 0)
                    .Add(Primitives.Box(band), Vector3.Zero, Color.White, 1);
                AddBlockSpikes(builder, size);
                mesh = builder.Build("Hazard Block");
                BlockMeshes[size] = mesh;
            }

            return mesh;
        }
    }

    private static SceneObject BuildChest(World world, VertexPath path)
    {
        var root = world.CreateObject("Chest");
        root.Tag = "Chest";
        // The chest stands at the very end of the path, lifted by 0.01. The 0.15 shift follows the
        // world's z axis, not the direction of the road.
        root.Transform.Position = path.GetPointAtDistance(path.Length, EndOfPathInstruction.Stop) + new Vector3(0, 0.01f, 0.15f);
        var forward = path.GetDirectionAtDistance(path.Length, EndOfPathInstruction.Stop);
        // The direction is negated so that the chest faces back along the path. Its y is dropped
        // to keep the chest upright on a slope: (0, 0.6, 0.8) becomes (0, 0, -0.8).
        root.Transform.Rotation = Rotations.LookRotation(new Vector3(-forward.X, 0, -forward.Z), Vector3.UnitY);
        BuildChestModel(world, root);
        return root;
    }
}
