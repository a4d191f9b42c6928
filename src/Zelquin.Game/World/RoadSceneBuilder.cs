/*
 * Fills a world with the road scenery that a level's data describes. BuildPath comes first: its
 * PathCreator drives the ground road in BuildRoads, while the water, finish and particle zones are
 * placed from a VertexPath. Each decorative road gets a path of its own, and both kinds go through
 * BuildRoad, which configures a RoadMeshCreator and starts it. The water is sized from the bounds
 * that Extent gathers over the main path and the decorative anchors. Waters and confetti are
 * created inactive, to be switched on later, and the zones share static meshes and one material.
 */
namespace Zelquin.Game.World;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Paths;
using Zelquin.Engine.Physics;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Core;
using Zelquin.Game.Scenes;

/// <summary>
/// Builds the road and what lies round it: the level's path, the road over it and the decorative roads, the light,
/// the water with its "Sea" volumes, the finish line and the particle zones across the road.
/// </summary>
public static class RoadSceneBuilder
{
    private static readonly Color[] ConfettiColors =
    [
        Color.FromHex("#FFD23F"), Color.FromHex("#FF5FA8"), Color.FromHex("#5CE1E6"), Color.FromHex("#FFFFFF"),
    ];

    /// <summary>
    /// Shared by the posts and knobs of all zones, so a change to this material at run time shows
    /// on each of them.
    /// </summary>
    private static readonly Material ZoneMaterial = new(Palette.Gold) { Name = "Zone Post", Glossiness = 0.6f };
    /// <summary>
    /// Unit-sized, radius 0.5 and height 1, so that each object's local scale sets its real size.
    /// </summary>
    private static readonly Mesh ZonePostMesh = Primitives.Cylinder(0.5f, 1f, 12);
    private static readonly Mesh KnobMesh = Primitives.Sphere(0.5f, 12, 8);

    /// <summary>The path the player runs along, from the level file.</summary>
    public static PathCreator BuildPath(World world, LevelData level)
    {
        var path = world.CreateObject("Level Path").AddComponent<PathCreator>();
        path.BezierPath = level.Path.ToBezier();
        return path;
    }

    /// <summary>The ground road over the level's path, then the decorative roads, each on a path of its own.</summary>
    public static void BuildRoads(World world, LevelData level, PathCreator path)
    {
        var roadMaterial = new Material(Palette.Road)
        {
            Name = "Road",
            Texture = MaterialTexture.Dashes,
            PatternColor = Palette.RoadEdge,
            Glossiness = 0.15f,
        };
        // No vanish material is passed, because RoadMeshCreator makes the vanish copy only for
        // roads that are not ground.
        BuildRoad(world, "Road", path, level.Road, roadMaterial, null, isGround: true);
        var index = 0;
        foreach (var deco in level.DecorativeRoads)
        {
            var decoPath = world.CreateObject($"Decorative Path {index}").AddComponent<PathCreator>();
            decoPath.BezierPath = deco.Path.ToBezier();
            // A new material for each road is needed, as RoadMeshCreator writes the road's own
            // tiling into it.
            var material = new Material(deco.Color ?? Palette.DecorativeRoad)
            {
                Name = "Decorative Road",
                Texture = MaterialTexture.Stripes,
                PatternColor = Palette.RoadEdge,
            };
            var vanish = new Material(Palette.Vanish) { Name = "Vanish", Transparent = true, Unlit = true };
            BuildRoad(world, $"Decorative Road {index}", decoPath, deco.Road, material, vanish, isGround: false);
            index++;
        }
    }

    /// <summary>The particle zones the level file lists, numbered in its order.</summary>
    public static void BuildParticleZones(World world, LevelData level, VertexPath path)
    {
        var n = 0;
        foreach (var at in level.ParticleZones)
        {
            BuildParticleZone(world, path, at, n++);
        }
    }

    /// <summary>The sun from above and behind, with the sky's fog and the ambient light.</summary>
    public static void BuildLight(World world)
    {
        var sun = world.CreateObject("Directional Light");
        // The light points mostly down, with some lean towards +Z and a little towards -X.
        sun.Transform.Rotation = Rotations.LookRotation(new Vector3(-0.35f, -1f, 0.55f), Vector3.UnitY);
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 1.05f;
        var lighting = sun.AddComponent<SceneLighting>();
        lighting.FogColor = Palette.Sky;
        lighting.AmbientColor = new Color(0.58f, 0.64f, 0.76f);
    }

    /// <summary>
    /// Creates the road object and passes the level's numbers to its creator. flattenSurface is not
    /// set here, so it stays false and the slab tilts with the path's normals.
    /// </summary>
    private static RoadMeshCreator BuildRoad(World world, string name, PathCreator path, RoadData road, Material material, Material? vanish, bool isGround)
    {
        var obj = world.CreateObject(name);
        var creator = obj.AddComponent<RoadMeshCreator>();
        creator.pathCreator = path;
        creator.roadWidth = road.Width;
        creator.thickness = road.Thickness;
        // Scales the repeats with length so that the pattern keeps its size on long roads: a path
        // of 100 with Tiling 1 gives 50, one repeat per 2 units. Below a length of 2 the factor
        // stays at 1.
        creator.textureTiling = road.Tiling * MathF.Max(1f, path.Path.Length / 2f);
        creator.roadMaterial = material;
        creator.vanishMaterial = vanish;
        creator.isGround = isGround;
        // Comes after the settings above, because PathUpdated reads them when it builds the mesh
        // and the materials.
        creator.CreatePath();
        return creator;
    }

    /// <summary>One water per theme (the theme shows one), wide enough for every road, and the "Sea" trigger volumes.</summary>
    public static SceneObject BuildWater(World world, LevelData level, VertexPath path)
    {
        var (min, max) = Extent(path, level);
        var center = (min + max) / 2f;
        // Adds 40 on each side in X and 60 at each end in Z. The margin also has to cover road
        // widths and curves that swing outside their anchors, which Extent does not measure.
        var size = max - min + new Vector3(80f, 0, 120f);
        var waters = world.CreateObject("Waters");
        // One grid serves all the themes' waters; they differ only in name and material.
        var waterMesh = Primitives.PlaneGrid(size.X, size.Z, 48, 64);
        for (var k = 0; k < Themes.All.Length; k++)
        {
            var theme = Themes.All[k];
            var water = world.CreateObject($"Water {theme.Name}", waters.Transform);
            water.Transform.Position = new Vector3(center.X, level.Water.Level, center.Z + 20f);
            water.AddComponent<MeshFilter>().Mesh = waterMesh;
            water.AddComponent<MeshRenderer>().Material = new Material(theme.Water)
            {
                Name = "Water " + theme.Name,
                Texture = MaterialTexture.Water,
                PatternColor = theme.WaterDeep.WithAlpha(0.45f),
                Glossiness = 0.6f,
                WaveHeight = 0.05f,
            };
            // All waters start hidden, since they lie in the same place and showing several would
            // overlap them.
            water.SetActive(false);
        }

        // Without listed seas, one box lies under the whole water. Its centre is 1 below the level
        // and its height 2, so its top meets the surface. For roads from Z 0 to 100 its length is
        // 220 around Z 70, from -40 to 180: 40 behind and 80 ahead.
        var seas = level.Water.Seas.Count > 0
            ? level.Water.Seas
            : [new BoxVolume(new Vector3(center.X, level.Water.Level - 1f, center.Z + 20f), new Vector3(size.X, 2f, size.Z))];
        var n = 0;
        foreach (var sea in seas)
        {
            // The volumes are not children of the waters object, so hiding a theme's water leaves
            // its triggers working.
            var volume = world.CreateObject($"Sea {n++}");
            volume.Tag = "Sea";
            volume.Transform.Position = sea.Center;
            var trigger = volume.AddComponent<BoxCollider>();
            trigger.Size = sea.Size;
            trigger.IsTrigger = true;
        }

        return waters;
    }

    /// <summary>The finish line across the road before its end: a trigger, a checkered band, two posts and a banner.</summary>
    public static SceneObject BuildFinish(World world, LevelData level, VertexPath path)
    {
        // Keeps the line at least 1 along the path: length 120 with 5 before the end gives 115,
        // but length 4 gives 1 instead of -1.
        var distance = MathF.Max(1f, path.Length - level.FinishBeforeEnd);
        var finish = world.CreateObject("Finish");
        finish.Tag = "Finish";
        finish.Transform.Position = path.GetPointAtDistance(distance, EndOfPathInstruction.Stop);
        finish.Transform.Rotation = path.GetRotationAtDistance(distance, EndOfPathInstruction.Stop);
        var trigger = finish.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2f, 1.2f, 0.3f);
        // With a height of 1.2 the box runs from 0.1 below the path to 1.1 above it, so it reaches
        // through the road surface.
        trigger.Center = new Vector3(0, 0.5f, 0);

        var band = world.CreateObject("Finish Line", finish.Transform);
        // A slight lift: together with the ground road's drop of 0.01 it leaves a gap of 0.014, so
        // the two surfaces don't flicker.
        band.Transform.LocalPosition = new Vector3(0, 0.004f, 0);
        band.AddComponent<MeshFilter>().Mesh = Primitives.Quad(0.84f, 0.3f);
        band.AddComponent<MeshRenderer>().Material = new Material(Palette.FinishLight)
        {
            Name = "Finish",
            Texture = MaterialTexture.Checker,
            PatternColor = Palette.FinishDark,
            TextureScale = new Vector2(8, 3),
        };
        foreach (var side in new[] { -1f, 1f })
        {
            var post = world.CreateObject("Finish Post", finish.Transform);
            post.Transform.LocalPosition = new Vector3(side * 0.5f, 0.3f, 0);
            post.AddComponent<MeshFilter>().Mesh = Primitives.Cylinder(0.035f, 0.6f, 10);
            post.AddComponent<MeshRenderer>().Material = new Material(Palette.FinishDark) { Glossiness = 0.3f };
        }

        var banner = world.CreateObject("Finish Banner", finish.Transform);
        banner.Transform.LocalPosition = new Vector3(0, 0.62f, 0);
        // Just wide enough to cover both posts, whose outer edges are 0.5 + 0.035 from the middle,
        // 1.07 across.
        banner.AddComponent<MeshFilter>().Mesh = Primitives.Box(new Vector3(1.08f, 0.1f, 0.04f));
        banner.AddComponent<MeshRenderer>().Material = new Material(Palette.FinishLight)
        {
            Texture = MaterialTexture.Checker,
            PatternColor = Palette.FinishDark,
            TextureScale = new Vector2(10, 1),
        };
        return finish;
    }

    /// <summary>A trigger across the road with a confetti burst on each side, fired once as the player runs through.</summary>
    private static void BuildParticleZone(World world, VertexPath path, float at, int index)
    {
        var zone = world.CreateObject($"Particle Zone {index}");
        SceneKit.PlaceOnPath(zone.Transform, path, at, 0, 0);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2.4f, 1.4f, 0.4f);
        trigger.Center = new Vector3(0, 0.6f, 0);
        var enabler = zone.AddComponent<ParticleEnabler>();

        foreach (var side in new[] { -1f, 1f })
        {
            var post = world.CreateObject("Zone Post", zone.Transform);
            post.Transform.LocalPosition = new Vector3(side * 0.5f, 0.14f, 0);
            // Scales the unit cylinder to a radius of 0.03 and a height of 0.4.
            post.Transform.LocalScale = new Vector3(0.06f, 0.4f, 0.06f);
            post.AddComponent<MeshFilter>().Mesh = ZonePostMesh;
            post.AddComponent<MeshRenderer>().Material = ZoneMaterial;
            var knob = world.CreateObject("Zone Knob", zone.Transform);
            knob.Transform.LocalPosition = new Vector3(side * 0.5f, 0.38f, 0);
            knob.Transform.LocalScale = new Vector3(0.12f);
            knob.AddComponent<MeshFilter>().Mesh = KnobMesh;
            knob.AddComponent<MeshRenderer>().Material = ZoneMaterial;
        }

        // Both effects are handed over inactive; the enabler holds the references through which
        // they can be switched on.
        enabler.Particle01 = Confetti(world, zone.Transform, -1f);
        enabler.particle02 = Confetti(world, zone.Transform, 1f);
    }

    /// <summary>One side's burst: a few systems of different colours thrown up and over the road.</summary>
    private static SceneObject Confetti(World world, Transform zone, float side)
    {
        var effect = world.CreateObject(side < 0 ? "Confetti Left" : "Confetti Right", zone);
        effect.Transform.LocalPosition = new Vector3(side * 0.5f, 0.4f, 0);
        for (var k = 0; k < ConfettiColors.Length; k++)
        {
            var part = world.CreateObject($"Confetti {k}", effect.Transform);
            var particles = part.AddComponent<ParticleSystem>();
            // Since the effect is inactive when built, playing on enable ties the burst to the
            // moment it is activated.
            particles.PlayOnEnable = true;
            particles.Loop = false;
            // With no steady rate and no loop, the burst is the whole output: 18 for each of four
            // colours, 72 a side.
            particles.Rate = 0;
            particles.Burst = 18;
            particles.Duration = 0.1f;
            particles.Lifetime = 1.5f;
            particles.Speed = 4.2f;
            particles.SpeedRandomness = 0.55f;
            particles.Size = 0.08f;
            particles.EndSize = 0.05f;
            particles.Gravity = 5f;
            particles.Spread = 28f;
            // The sign turns each burst inwards: the left side, -1, gives X +0.45 and the right
            // side -0.45.
            particles.Direction = new Vector3(-side * 0.45f, 1f, 0.25f);
            particles.StartColor = ConfettiColors[k];
        }

        // Must stay off until triggered, or the confetti would play as soon as the scene starts.
        effect.SetActive(false);
        return effect;
    }

    /// <summary>
    /// Finds the box round the main path's points and the decorative roads' anchors, for sizing the
    /// water. Control points between anchors are not counted.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Extent(VertexPath path, LevelData level)
    {
        // Starts from reversed extremes so that the first point replaces both. With no points at
        // all, they would be returned as they are, min above max.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in path.LocalPoints)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        foreach (var deco in level.DecorativeRoads)
        {
            foreach (var a in deco.Path.Anchors)
            {
                min = Vector3.Min(min, a.Position);
                max = Vector3.Max(max, a.Position);
            }
        }

        return (min, max);
    }
}
