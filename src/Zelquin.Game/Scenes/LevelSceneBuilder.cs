using System.Numerics;
using Zelquin.Engine;

namespace Zelquin.Game;

/// <summary>
/// Turns a level file into a level scene: the path and its roads, the water and its "Sea" volumes, the player with
/// its models, trail and particles, the finish and the chest, the hazards, the camera and light, and the canvas.
/// </summary>
public static partial class LevelSceneBuilder
{
    /// <summary>The objects of a built level that other builders and tests want at hand.</summary>
    public sealed class Built
    {
        public required PathCreator Path { get; init; }

        public required PathFollower Player { get; init; }

        public required CameraFollow Camera { get; init; }

        public required SceneObject Finish { get; init; }

        public required SceneObject Chest { get; init; }

        public required LevelManager Theme { get; init; }

        public List<SceneObject> Hazards { get; } = new();
    }

    public static Built Build(World world, LevelData level)
    {
        var path = world.CreateObject("Level Path").AddComponent<PathCreator>();
        path.BezierPath = level.Path.ToBezier();
        var vertexPath = path.Path;

        BuildLight(world);
        var roadMaterial = new Material(Palette.Road)
        {
            Name = "Road",
            Texture = MaterialTexture.Dashes,
            PatternColor = Palette.RoadEdge,
            Glossiness = 0.15f,
        };
        BuildRoad(world, "Road", path, level.Road, roadMaterial, null, isGround: true);
        var index = 0;
        foreach (var deco in level.DecorativeRoads)
        {
            var decoPath = world.CreateObject($"Decorative Path {index}").AddComponent<PathCreator>();
            decoPath.BezierPath = deco.Path.ToBezier();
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

        var waters = BuildWater(world, level, vertexPath);
        var player = BuildPlayer(world, level, path);
        var finish = BuildFinish(world, level, vertexPath);
        var chest = BuildChest(world, vertexPath);
        var camera = BuildCamera(world, level, player);
        var theme = BuildTheme(world, player, waters);

        var built = new Built { Path = path, Player = player, Camera = camera, Finish = finish, Chest = chest, Theme = theme };
        foreach (var hazard in level.Hazards)
        {
            built.Hazards.Add(BuildHazard(world, hazard, vertexPath));
        }

        BuildExtras(world, level, vertexPath, built);
        BuildCanvas(world, built);
        Scenery.Build(world, level, built);
        return built;
    }

    private static void BuildLight(World world)
    {
        var sun = world.CreateObject("Directional Light");
        sun.Transform.Rotation = Rotations.LookRotation(new Vector3(-0.35f, -1f, 0.55f), Vector3.UnitY);
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 1.05f;
        var lighting = sun.AddComponent<SceneLighting>();
        lighting.FogColor = Palette.Sky;
        lighting.AmbientColor = new Color(0.58f, 0.64f, 0.76f);
    }

    private static RoadMeshCreator BuildRoad(World world, string name, PathCreator path, RoadData road, Material material, Material? vanish, bool isGround)
    {
        var obj = world.CreateObject(name);
        var creator = obj.AddComponent<RoadMeshCreator>();
        creator.pathCreator = path;
        creator.roadWidth = road.Width;
        creator.thickness = road.Thickness;
        creator.textureTiling = road.Tiling * MathF.Max(1f, path.Path.Length / 2f);
        creator.roadMaterial = material;
        creator.vanishMaterial = vanish;
        creator.isGround = isGround;
        creator.CreatePath();
        return creator;
    }

    private static SceneObject BuildWater(World world, LevelData level, VertexPath path)
    {
        var (min, max) = Extent(path, level);
        var center = (min + max) / 2f;
        var size = max - min + new Vector3(80f, 0, 120f);
        var waters = world.CreateObject("Waters");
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
            water.SetActive(false);
        }

        var seas = level.Water.Seas.Count > 0
            ? level.Water.Seas
            : [new BoxVolume(new Vector3(center.X, level.Water.Level - 1f, center.Z + 20f), new Vector3(size.X, 2f, size.Z))];
        var n = 0;
        foreach (var sea in seas)
        {
            var volume = world.CreateObject($"Sea {n++}");
            volume.Tag = "Sea";
            volume.Transform.Position = sea.Center;
            var trigger = volume.AddComponent<BoxCollider>();
            trigger.Size = sea.Size;
            trigger.IsTrigger = true;
        }

        return waters;
    }

    private static PathFollower BuildPlayer(World world, LevelData level, PathCreator path)
    {
        var obj = world.CreateObject("Player");
        obj.Tag = "Player";
        var body = obj.AddComponent<RigidBody>();
        body.FreezeMotion = true;
        body.UseGravity = false;
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.26f);

        var changer = obj.AddComponent<CharChanger>();
        var destroyMaterial = new Material(Color.White) { Name = "Debris", Glossiness = 0.3f };
        changer.charDestroyMat = destroyMaterial;
        changer.charColor = (Color[])CharacterModels.LevelColors.Clone();
        changer.modulo = changer.charColor.Length;
        changer.FirstChar = CharacterModels.CreateModel(world, 0, obj.Transform, out var ballMaterial);
        changer.charMaterial = ballMaterial;
        for (var id = 1; id < CharacterModels.Count; id++)
        {
            var model = CharacterModels.CreateModel(world, id, obj.Transform);
            model.SetActive(false);
            changer.NormalChars[id - 1] = model;
            changer.NormalCharDestroyColor[id - 1] = CharacterModels.DestroyColor(id);
        }

        var trailObject = world.CreateObject("Trail", obj.Transform);
        trailObject.Transform.LocalPosition = new Vector3(0, -0.1f, 0);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.StartWidth = 0.2f;
        trail.EndWidth = 0f;
        trail.Time = 0.35f;
        trailObject.SetActive(false);

        var particleObject = world.CreateObject("MoveParticle", obj.Transform);
        particleObject.Transform.LocalPosition = new Vector3(0, -0.1f, -0.1f);
        var particles = particleObject.AddComponent<ParticleSystem>();
        particles.Loop = true;
        particles.PlayOnEnable = true;
        particles.Burst = 0;
        particles.Rate = 28f;
        particles.Lifetime = 0.45f;
        particles.Speed = 0.7f;
        particles.Size = 0.06f;
        particles.EndSize = 0f;
        particles.Gravity = -0.5f;
        particles.Spread = 50f;
        particles.Direction = new Vector3(0, 1, -0.6f);
        particleObject.SetActive(false);

        var follower = obj.AddComponent<PathFollower>();
        var tuning = level.Follower;
        follower.pathCreator = path;
        follower.endOfPathInstruction = tuning.EndOfPath;
        follower.speed = tuning.Speed;
        follower.MaxSpeed = tuning.MaxSpeed;
        follower.acclearionRate = tuning.AcclearionRate;
        follower.minSpeed = tuning.MinSpeed;
        follower.declarationRate = tuning.DeclarationRate;
        follower.elevation = tuning.Elevation;
        follower.TrailRendererObject = trailObject;
        follower.MoveParticle = particles;
        follower.CharDestroyCube = DebrisTemplate(destroyMaterial);

        obj.Transform.Position = path.Path.GetPointAtDistance(0, tuning.EndOfPath) + new Vector3(0, tuning.Elevation, 0);
        obj.Transform.Rotation = path.Path.GetRotationAtDistance(0, tuning.EndOfPath);
        return follower;
    }

    private static readonly Mesh DebrisMesh = Primitives.Cube();

    private static ObjectTemplate DebrisTemplate(Material material) => new("CharDestroyCube", cube =>
    {
        cube.Tag = "DestroyCube";
        cube.AddComponent<MeshFilter>().Mesh = DebrisMesh;
        cube.AddComponent<MeshRenderer>().Material = material;
        var body = cube.AddComponent<RigidBody>();
        body.Mass = 1f;
        cube.AddComponent<BoxCollider>().Size = Vector3.One;
        AddDebrisBehaviour(cube);
    });

    private static SceneObject BuildFinish(World world, LevelData level, VertexPath path)
    {
        var distance = MathF.Max(1f, path.Length - level.FinishBeforeEnd);
        var finish = world.CreateObject("Finish");
        finish.Tag = "Finish";
        finish.Transform.Position = path.GetPointAtDistance(distance, EndOfPathInstruction.Stop);
        finish.Transform.Rotation = path.GetRotationAtDistance(distance, EndOfPathInstruction.Stop);
        var trigger = finish.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2f, 1.2f, 0.3f);
        trigger.Center = new Vector3(0, 0.5f, 0);

        var band = world.CreateObject("Finish Line", finish.Transform);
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
        banner.AddComponent<MeshFilter>().Mesh = Primitives.Box(new Vector3(1.08f, 0.1f, 0.04f));
        banner.AddComponent<MeshRenderer>().Material = new Material(Palette.FinishLight)
        {
            Texture = MaterialTexture.Checker,
            PatternColor = Palette.FinishDark,
            TextureScale = new Vector2(10, 1),
        };
        return finish;
    }

    private static CameraFollow BuildCamera(World world, LevelData level, PathFollower player)
    {
        var obj = world.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        var start = player.Transform.Position;
        obj.Transform.Position = start + new Vector3(0, level.Camera.Height, -level.Camera.Back);
        obj.Transform.Rotation = Rotations.FromEuler(new Vector3(level.Camera.Pitch, 0, 0));
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = level.Camera.FieldOfView;
        camera.BackgroundColor = Palette.Sky;
        camera.Far = 160f;

        var second = world.CreateObject("Secondary Camera", obj.Transform);
        var secondary = second.AddComponent<Camera>();
        secondary.FieldOfView = camera.FieldOfView;
        secondary.Enabled = false;

        var follow = obj.AddComponent<CameraFollow>();
        follow.Player = player.SceneObject;
        follow.rotationSpeed = level.Camera.RotationSpeed;
        follow.secondaryCamera = secondary;
        return follow;
    }

    private static LevelManager BuildTheme(World world, PathFollower player, SceneObject waters)
    {
        var manager = world.CreateObject("LevelManager").AddComponent<LevelManager>();
        manager.player = player;
        manager.waters = waters;
        manager.modulo = Themes.All.Length;
        manager.waterColor = new Color[Themes.All.Length];
        manager.trailRendererMaterial = new Material[Themes.All.Length];
        manager.particleColor = new Color[Themes.All.Length];
        manager.fillBarColor = new Color[Themes.All.Length];
        for (var k = 0; k < Themes.All.Length; k++)
        {
            var theme = Themes.All[k];
            manager.waterColor[k] = theme.Water;
            manager.trailRendererMaterial[k] = new Material(theme.Trail) { Name = "Trail " + theme.Name, Unlit = true, Transparent = true };
            manager.particleColor[k] = theme.Particles;
            manager.fillBarColor[k] = theme.Bar;
        }

        return manager;
    }

    /// <summary>Places an object on the road: at a distance along the path, moved sideways and lifted.</summary>
    internal static void PlaceOnPath(Transform transform, VertexPath path, float at, float offset, float height)
    {
        var point = path.GetPointAtDistance(at, EndOfPathInstruction.Stop);
        var normal = path.GetNormalAtDistance(at, EndOfPathInstruction.Stop);
        transform.Position = point + normal * offset + new Vector3(0, height, 0);
        transform.Rotation = path.GetRotationAtDistance(at, EndOfPathInstruction.Stop);
    }

    private static (Vector3 Min, Vector3 Max) Extent(VertexPath path, LevelData level)
    {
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
