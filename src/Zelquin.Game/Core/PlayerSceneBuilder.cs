/*
 * Assembles the objects a level needs around its runner by creating scene objects, adding
 * components and copying the level's tuning into them. BuildPlayer comes first, since the
 * PathFollower it returns is what BuildCamera follows and what BuildTheme hands to the level
 * manager. The debris and splash are not put in the scene here: they are templates, the splash
 * held by the debris cube's and that one by the follower. The trail and the running particles are
 * created switched off, and the trail's materials come from BuildTheme, one per theme.
 */
namespace Zelquin.Game.Core;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Paths;
using Zelquin.Engine.Physics;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Garage;
using Zelquin.Game.Scenes;
using Zelquin.Game.World;

/// <summary>
/// Builds the player and what follows it: the runner with its models, trail, particles and the debris it breaks
/// into, the camera that follows it, and the level's colour theme over the water, the trail and the particles.
/// </summary>
public static class PlayerSceneBuilder
{
    /// <summary>The runner at the start of the path with every character model, its trail, its particles and its debris.</summary>
    public static PathFollower BuildPlayer(World world, LevelData level, PathCreator path)
    {
        var obj = world.CreateObject("Player");
        obj.Tag = "Player";
        // With motion frozen and gravity off, the body does not carry the runner away; its place
        // comes from the transform, set at the end of this method.
        var body = obj.AddComponent<RigidBody>();
        body.FreezeMotion = true;
        body.UseGravity = false;
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.26f);

        var changer = obj.AddComponent<CharChanger>();
        // One material instance goes both to the changer and into the debris template, so a
        // recolouring through either shows on the cubes too.
        var destroyMaterial = new Material(Color.White) { Name = "Debris", Glossiness = 0.3f };
        changer.charDestroyMat = destroyMaterial;
        // The changer gets its own copy of the colours, so writing to its array cannot alter the
        // shared LevelColors; modulo must stay equal to that array's length.
        changer.charColor = (Color[])CharacterModels.LevelColors.Clone();
        changer.modulo = changer.charColor.Length;
        // The models hang under the hero's transform rather than the player object's own. Its
        // runner can only be set further down, once the follower exists.
        var hero = HeroMotion.Create(world, obj.Transform);
        changer.FirstChar = CharacterModels.CreateModel(world, 0, hero.Transform, out var ballMaterial);
        CharacterOutline.Add(world, changer.FirstChar, 0);
        changer.charMaterial = ballMaterial;
        // Model 0 is already in FirstChar, so the loop starts at 1 and stores each model one slot
        // lower: id 3 goes to index 2 in both arrays. They need at least Count - 1 slots. These
        // models start inactive, leaving model 0 as the one shown.
        for (var id = 1; id < CharacterModels.Count; id++)
        {
            var model = CharacterModels.CreateModel(world, id, hero.Transform);
            CharacterOutline.Add(world, model, id);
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
        // No burst, only a steady stream: 28 a second living 0.45 s each keeps about 12 or 13
        // particles alive at once.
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
        // The water level is read here and captured by the splash template, so it has to be known
        // before the player is built.
        follower.CharDestroyCube = DebrisTemplate(destroyMaterial, SplashTemplate(level.Water.Level));
        hero.runner = follower;

        // Distance 0 is read with the same end-of-path rule the follower was given, and the
        // elevation is added straight up, not along the road's normal.
        obj.Transform.Position = path.Path.GetPointAtDistance(0, tuning.EndOfPath) + new Vector3(0, tuning.Elevation, 0);
        obj.Transform.Rotation = path.Path.GetRotationAtDistance(0, tuning.EndOfPath);
        return follower;
    }

    /// <summary>
    /// A single mesh serves the cubes of every world, so changing it for one cube would change them
    /// all.
    /// </summary>
    private static readonly Mesh DebrisMesh = Primitives.Cube();

    private static ObjectTemplate DebrisTemplate(Material material, ObjectTemplate splash) => new("CharDestroyCube", cube =>
    {
        cube.Tag = "DestroyCube";
        cube.AddComponent<MeshFilter>().Mesh = DebrisMesh;
        cube.AddComponent<MeshRenderer>().Material = material;
        var body = cube.AddComponent<RigidBody>();
        body.Mass = 1f;
        cube.AddComponent<BoxCollider>().Size = Vector3.One;
        cube.AddComponent<CharacterDestoryParticleControl>().SlpashParticle = splash;
    });

    /// <summary>The splash debris throws up where it meets the water; the copy's own height is the water's surface.</summary>
    private static ObjectTemplate SplashTemplate(float waterLevel) => new("Splash", obj =>
    {
        // Only the height matters here, 0.02 above the water: a level of -1 gives -0.98. X and Z
        // are left at zero for whoever places the copy.
        obj.Transform.Position = new Vector3(0, waterLevel + 0.02f, 0);
        var particles = obj.AddComponent<ParticleSystem>();
        particles.PlayOnEnable = true;
        particles.Loop = false;
        // With no rate and no loop, the burst of 14 is the whole splash.
        particles.Rate = 0;
        particles.Burst = 14;
        particles.Duration = 0.1f;
        particles.Lifetime = 0.65f;
        particles.Speed = 2.2f;
        particles.SpeedRandomness = 0.5f;
        particles.Size = 0.08f;
        particles.EndSize = 0.02f;
        particles.Gravity = 7f;
        particles.Spread = 32f;
        particles.Direction = Vector3.UnitY;
        particles.StartColor = Color.White.WithAlpha(0.9f);
    });

    /// <summary>The main camera behind and above the player, and a second camera on it, off.</summary>
    public static CameraFollow BuildCamera(World world, LevelData level, PathFollower player)
    {
        var obj = world.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        var camera = obj.AddComponent<Camera>();
        camera.BackgroundColor = Palette.Sky;
        camera.Far = 160f;

        // As a child of the main camera's object, it moves and turns with it.
        var second = world.CreateObject("Secondary Camera", obj.Transform);
        var secondary = second.AddComponent<Camera>();
        secondary.Enabled = false;

        var follow = obj.AddComponent<CameraFollow>();
        follow.Player = player.SceneObject;
        follow.rotationSpeed = level.Camera.RotationSpeed;
        follow.secondaryCamera = secondary;
        (follow.height, follow.back, follow.pitch, follow.fieldOfView) = (level.Camera.Height, level.Camera.Back, level.Camera.Pitch, level.Camera.FieldOfView);
        // Placing comes last because the player and the level's height, distance and pitch must be
        // set before the camera can be put behind the runner.
        follow.PlaceBehindPlayer();
        return follow;
    }

    /// <summary>The level's colour theme: one water, trail, particle and bar colour per theme.</summary>
    public static LevelManager BuildTheme(World world, PathFollower player, SceneObject waters)
    {
        var manager = world.CreateObject("LevelManager").AddComponent<LevelManager>();
        manager.player = player;
        manager.waters = waters;
        // modulo and the four arrays all take the length of Themes.All, and index k means the same
        // theme in each, so one index below modulo picks a matching set.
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
}
