/*
 * Builds a level's moving hazards, the confetti zones and the water splash. BuildPathEnemy,
 * BuildSpinner and BuildTumbler each turn one hazard record into scene objects and return the one
 * tagged "Enemy" that carries the colliders. BuildExtras works on the hazards already built: it
 * gives the player's debris its splash, builds companion hazards and links each group together,
 * then adds the zones. Materials and unit meshes are static and shared, and spinner meshes are
 * kept in a locked cache by their dimensions, so none of these may be altered for a single hazard.
 */
using System.Numerics;
using Zelquin.Engine;

namespace Zelquin.Game;

/// <summary>
/// The moving parts of a level's world: balls on paths of their own, spinners, tumblers, companion groups, the
/// particle zones, and the splash that debris makes in the water.
/// </summary>
public static partial class LevelSceneBuilder
{
    // Every hazard stays in one warning family, red through magenta, whatever the theme's water.
    private static readonly Color PathEnemyColor = Color.FromHex("#FF2E88");
    private static readonly Color PathEnemyTrailColor = Color.FromHex("#FF5FA8");
    private static readonly Color SpinnerColor = Color.FromHex("#F22E5E");
    private static readonly Color TumblerColor = Color.FromHex("#D9237F");
    private static readonly Color[] ConfettiColors =
    [
        Color.FromHex("#FFD23F"), Color.FromHex("#FF5FA8"), Color.FromHex("#5CE1E6"), Color.FromHex("#FFFFFF"),
    ];

    /// <summary>
    /// Static fields are initialised in the order they are written, so the colours must stay above
    /// the materials that use them.
    /// </summary>
    private static readonly Material PathEnemyMaterial = new(PathEnemyColor) { Name = "Path Enemy", Glossiness = 0.7f };
    private static readonly Material SpinnerMaterial = new(SpinnerColor) { Name = "Spinner", Glossiness = 0.45f };
    private static readonly Material TumblerMaterial = new(TumblerColor) { Name = "Tumbler", Glossiness = 0.45f };
    private static readonly Material PostMaterial = new(Palette.HazardPost) { Name = "Hazard Post", Glossiness = 0.25f };
    private static readonly Material ZoneMaterial = new(Palette.Gold) { Name = "Zone Post", Glossiness = 0.6f };
    /// <summary>
    /// The shared shapes measure one unit across, so an object's local scale is directly its size.
    /// </summary>
    private static readonly Mesh PostMesh = Primitives.Cylinder(0.5f, 1f, 12);
    private static readonly Mesh KnobMesh = Primitives.Sphere(0.5f, 12, 8);
    private static readonly Mesh UnitBox = Primitives.Box(Vector3.One);

    /// <summary>What debris does when it meets the water.</summary>
    private static void AddDebrisBehaviour(SceneObject cube) => cube.AddComponent<CharacterDestoryParticleControl>();

    /// <summary>The hazard kinds and effects that the level file does not list one by one.</summary>
    private static void BuildExtras(World world, LevelData level, VertexPath path, Built built)
    {
        var splash = SplashTemplate(level.Water.Level);
        if (built.Player.CharDestroyCube is { } debris)
        {
            // Wraps the existing template: the old build runs first, then the splash is set if the
            // cube has the control. The lambda captures the old template in debris; reading
            // CharDestroyCube inside it would find the wrapper itself and recurse without end.
            built.Player.CharDestroyCube = new ObjectTemplate(debris.Name, cube =>
            {
                debris.Build(cube);
                if (cube.GetComponent<CharacterDestoryParticleControl>() is { } control)
                {
                    control.SlpashParticle = splash;
                }
            });
        }

        for (var i = 0; i < level.Hazards.Count; i++)
        {
            var companions = new List<HazardData>();
            Gather(level.Hazards[i], companions);
            // A hazard with no companions gets no ComplimentaryEnemy component at all.
            if (companions.Count == 0)
            {
                continue;
            }

            // The listed hazard goes first because it is already in built.Hazards; the Skip(1)
            // below depends on that to avoid adding it twice.
            var group = new List<SceneObject> { built.Hazards[i] };
            foreach (var companion in companions)
            {
                group.Add(BuildHazard(world, companion, path));
            }

            foreach (var member in group)
            {
                // Each member is given all the others but not itself: in a group A, B, C, A gets B
                // and C, and B gets A and C. ToArray fixes the result now, as the query would
                // otherwise run again at each use.
                member.AddComponent<ComplimentaryEnemy>().ComplimentaryEnemies = group.Where(o => o != member).ToArray();
            }

            built.Hazards.AddRange(group.Skip(1));
        }

        var n = 0;
        foreach (var at in level.ParticleZones)
        {
            BuildParticleZone(world, path, at, n++);
        }
    }

    /// <summary>
    /// Flattens the tree of companions depth first, leaving out the hazard itself. If A has
    /// companions B and D, and B has C, the list becomes B, C, D. The recursion ends only at
    /// hazards without companions, so the data must not contain a loop.
    /// </summary>
    private static void Gather(HazardData hazard, List<HazardData> into)
    {
        foreach (var companion in hazard.Companions)
        {
            into.Add(companion);
            Gather(companion, into);
        }
    }

    /// <summary>A spiked ball on a path of its own; the path's points are given in the road's frame at <c>at</c> (x across, z along).</summary>
    private static SceneObject BuildPathEnemy(World world, HazardData hazard, VertexPath road)
    {
        var anchor = road.GetPointAtDistance(hazard.At, EndOfPathInstruction.Stop);
        var frame = road.GetRotationAtDistance(hazard.At, EndOfPathInstruction.Stop);
        // Only hazards that carry a path may come here; a null Path would fail on the next
        // statement.
        var source = hazard.Path!;
        // Each point is turned into the road's frame and then moved to the anchor. With an
        // unrotated frame at (0, 0, 10), the point (1, 0, 2) becomes (1, 0, 12). Handles are
        // converted the same way, so they are positions in the road's frame and not offsets from
        // their own anchor, and a missing handle stays null.
        var anchors = source.Anchors.Select(a => new BezierAnchor(
            anchor + Vector3.Transform(a.Position, frame),
            a.InHandle is { } i ? anchor + Vector3.Transform(i, frame) : null,
            a.OutHandle is { } o ? anchor + Vector3.Transform(o, frame) : null)).ToArray();
        // The path's points are already in world space, so its object is left unparented and
        // unmoved.
        var pathObject = world.CreateObject("Enemy Path");
        var creator = pathObject.AddComponent<PathCreator>();
        creator.BezierPath = new BezierPath(anchors, source.Closed, PathSpace.Xyz);

        // Size.X is the ball's diameter. The collider's radius of 0.5 is scaled by it, so a size
        // of 0.8 gives a real radius of 0.4, the same value as here.
        var radius = hazard.Size.X / 2f;
        var ball = world.CreateObject("Path Enemy");
        ball.Tag = "Enemy";
        ball.AddComponent<MeshFilter>().Mesh = SpikedBallMesh;
        var renderer = ball.AddComponent<MeshRenderer>();
        renderer.Materials = [hazard.Color is { } c ? new Material(c) { Glossiness = 0.7f } : PathEnemyMaterial, HazardTrimMaterial];
        renderer.CastsShadowBlob = true;
        ball.Transform.LocalScale = new Vector3(hazard.Size.X);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;

        var trailObject = world.CreateObject("Trail", ball.Transform);
        trailObject.Transform.LocalPosition = new Vector3(0, 0, -0.2f);
        var trail = trailObject.AddComponent<TrailRenderer>();
        // The widths are worked out from the real radius: a ball of size 0.8 trails a ribbon 0.56
        // wide that narrows to nothing.
        trail.StartWidth = radius * 1.4f;
        trail.EndWidth = 0f;
        trail.Time = 0.55f;
        trail.MinVertexDistance = 0.08f;
        trail.Material = new Material(hazard.Color ?? PathEnemyTrailColor) { Name = "Path Enemy Trail", Unlit = true, Transparent = true };
        trail.StartColor = Color.White.WithAlpha(0.85f);
        trail.EndColor = Color.White.WithAlpha(0f);
        // The trail is built switched off, so it draws nothing until its object is activated.
        trailObject.SetActive(false);

        var follow = ball.AddComponent<EnemyFollowPath>();
        follow.pathCreator = creator;
        follow.endOfPathInstruction = hazard.EndOfPath;
        follow.speed = hazard.Speed;
        follow.distanceTravelled = hazard.StartDistance;
        // Height is the gap beneath the ball: adding the radius lifts the centre, so at height 0
        // the ball just touches its path.
        follow.elevation = radius + hazard.Height;
        // Sets the ball at its starting distance straight away, with the same elevation and end
        // rule the follower is given, so it need not jump there when it starts moving.
        ball.Transform.Position = creator.Path.GetPointAtDistance(hazard.StartDistance, hazard.EndOfPath) + new Vector3(0, follow.elevation, 0);
        ball.Transform.Rotation = creator.Path.GetRotationAtDistance(hazard.StartDistance, hazard.EndOfPath);
        return ball;
    }

    /// <summary>
    /// A spinner: an arm that turns about its hub. Upright, the hub stands on a post beside the road (or over it) and
    /// the arm sweeps across at the character's height; at angle 0 the arm points at the road's centre line. Along
    /// the road, the hub hangs from a gantry over the road and the arm swings down through it; at angle 0 it points
    /// straight down.
    /// </summary>
    private static SceneObject BuildSpinner(World world, HazardData hazard, VertexPath path)
    {
        var root = world.CreateObject("Spinner");
        PlaceOnPath(root.Transform, path, hazard.At, hazard.Offset, 0);
        var length = hazard.ArmLength;
        // X is the arm's thickness along its own y, the axis it turns about, and Y its thickness
        // along its own z. Mesh and collider both read it in this order.
        var armSection = new Vector2(hazard.Size.Y, hazard.Size.Z);
        Quaternion turn;
        Vector3 hub;
        if (hazard.Axis == SpinnerAxis.Along)
        {
            // Without a given height, the hub hangs 0.08 higher than the arm is long, so the tip
            // clears the road: an arm of 1.5 puts the hub at 1.58.
            var height = hazard.Height > 0 ? hazard.Height : length + 0.08f;
            hub = new Vector3(0, height, 0);
            // Points the arm's own x straight down and its turning axis along the road. The
            // section is then swapped, so that Size.Z still measures along the road as it does for
            // an upright spinner.
            turn = FromBasis(new Vector3(0, -1, 0), new Vector3(0, 0, 1));
            armSection = new Vector2(hazard.Size.Z, hazard.Size.Y);
            BuildGantry(world, root.Transform, length, height);
        }
        else
        {
            // Half the arm's thickness is added so that Height measures to the arm's underside.
            hub = new Vector3(0, hazard.Height + hazard.Size.Y / 2f, 0);
            // An arm's mesh extends along +x. With a positive offset the centre line lies the
            // other way, so the arm is turned by half a circle.
            turn = hazard.Offset > 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
            var post = world.CreateObject("Spinner Post", root.Transform);
            var bottom = -1.2f;
            // The post ends 0.01 below the arm, so the two do not touch. With Height 0.3 it runs
            // from -1.2 to 0.29: 1.49 long, centred at -0.455.
            var top = hub.Y - hazard.Size.Y / 2f - 0.01f;
            post.Transform.LocalPosition = new Vector3(0, (bottom + top) / 2f, 0);
            post.Transform.LocalScale = new Vector3(0.13f, top - bottom, 0.13f);
            post.AddComponent<MeshFilter>().Mesh = PostMesh;
            post.AddComponent<MeshRenderer>().Material = PostMaterial;
        }

        var arm = world.CreateObject("Spinner Arm", root.Transform);
        arm.Tag = "Enemy";
        arm.Transform.LocalPosition = hub;
        // In this product the right-hand rotation acts first, so the starting angle, converted
        // from degrees, turns the arm about its own axis before the arm is put into its upright or
        // hanging pose. Reversed, a hanging arm would be swung about the vertical.
        arm.Transform.LocalRotation = turn * Quaternion.CreateFromAxisAngle(Vector3.UnitY, hazard.Angle * MathF.PI / 180f);
        arm.AddComponent<MeshFilter>().Mesh = SpinnerMesh(length, armSection, hazard.Arms);
        var renderer = arm.AddComponent<MeshRenderer>();
        renderer.Materials = [hazard.Color is { } c ? new Material(c) { Glossiness = 0.45f } : SpinnerMaterial, HazardTrimMaterial];
        renderer.CastsShadowBlob = hazard.Axis == SpinnerAxis.Up;
        var collider = arm.AddComponent<BoxCollider>();
        // Follows the mesh: a bar through the hub is twice the length and centred, while a single
        // arm of 1.5 is centred at 0.75. A collider left at the hub would reach out on the empty
        // side.
        collider.Size = new Vector3(hazard.Arms == 2 ? 2f * length : length, armSection.X, armSection.Y);
        collider.Center = hazard.Arms == 2 ? Vector3.Zero : new Vector3(length / 2f, 0, 0);
        var spin = arm.AddComponent<rotatingObject>();
        spin.rotationSpeed = hazard.RotationSpeed;
        spin.direction = hazard.Direction;
        spin.moveOnVisible = hazard.MoveOnVisible;
        // Returns the arm and not the root, because the arm has the tag, the collider and the
        // rotation.
        return arm;
    }

    /// <summary>Two posts either side of the road and a beam across, from which a wheel's hub hangs.</summary>
    private static void BuildGantry(World world, Transform root, float armLength, float hubHeight)
    {
        // The posts stand 0.22 beyond the arm's reach so that it can swing between them. For an
        // arm of 1.5 and a hub at 1.58, half is 1.72, top is 1.78, and each post runs from -1.2 up
        // to 1.78. The gantry gets no colliders, so it is scenery only.
        var half = armLength + 0.22f;
        var top = hubHeight + 0.2f;
        foreach (var side in new[] { -1f, 1f })
        {
            var post = world.CreateObject("Gantry Post", root);
            post.Transform.LocalPosition = new Vector3(side * half, (top - 1.2f) / 2f, 0);
            post.Transform.LocalScale = new Vector3(0.12f, top + 1.2f, 0.12f);
            post.AddComponent<MeshFilter>().Mesh = PostMesh;
            post.AddComponent<MeshRenderer>().Material = PostMaterial;
        }

        var beam = world.CreateObject("Gantry Beam", root);
        beam.Transform.LocalPosition = new Vector3(0, top, 0);
        beam.Transform.LocalScale = new Vector3(2f * half + 0.12f, 0.1f, 0.12f);
        beam.AddComponent<MeshFilter>().Mesh = UnitBox;
        beam.AddComponent<MeshRenderer>().Material = PostMaterial;

        var hanger = world.CreateObject("Gantry Hanger", root);
        // The hanger fills the height from hub to beam and is set 0.1 back from the plane in which
        // the arm swings.
        hanger.Transform.LocalPosition = new Vector3(0, (hubHeight + top) / 2f, -0.1f);
        hanger.Transform.LocalScale = new Vector3(0.07f, top - hubHeight, 0.07f);
        hanger.AddComponent<MeshFilter>().Mesh = PostMesh;
        hanger.AddComponent<MeshRenderer>().Material = PostMaterial;
    }

    /// <summary>A block that turns by a fixed step every frame, about its centre or about a pivot <c>pivotOffset</c> away.</summary>
    private static SceneObject BuildTumbler(World world, HazardData hazard, VertexPath path)
    {
        var pivot = world.CreateObject("Tumbler Pivot");
        // The pivot is raised by half the block's height, so with no pivot offset the unturned
        // block has its underside at Height.
        PlaceOnPath(pivot.Transform, path, hazard.At, hazard.Offset, hazard.Height + hazard.Size.Y / 2f);
        var body = world.CreateObject("Tumbler", pivot.Transform);
        // Only the pivot is turned. With a zero offset the block spins on the spot; otherwise it
        // circles the pivot at this distance.
        body.Transform.LocalPosition = hazard.PivotOffset;
        body.Tag = "Enemy";
        var size = hazard.Size;
        // The same block with x and z exchanged, which is a second bar at right angles to the
        // first. It needs a collider of its own further down, or that bar could be seen but not
        // hit.
        var cross = new Vector3(size.Z, size.Y, size.X);
        var builder = new MeshBuilder()
            .Add(Primitives.Box(size), Vector3.Zero, Color.White, 0)
            .Add(Primitives.Box(new Vector3(size.X * 0.3f, size.Y * 1.06f, size.Z * 1.06f)), Vector3.Zero, Color.White, 1);
        if (hazard.Arms == 2)
        {
            builder.Add(Primitives.Box(cross), Vector3.Zero, Color.White, 0);
        }

        AddTumblerSpikes(builder, size, hazard.Arms == 2);
        body.AddComponent<MeshFilter>().Mesh = builder.Build("Tumbler");
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Materials = [hazard.Color is { } c ? new Material(c) { Glossiness = 0.45f } : TumblerMaterial, HazardTrimMaterial];
        renderer.CastsShadowBlob = true;
        body.AddComponent<BoxCollider>().Size = size;
        if (hazard.Arms == 2)
        {
            body.AddComponent<BoxCollider>().Size = cross;
        }

        var step = hazard.Step;
        // The starting angle is applied about the same axis as the later turning. A zero step has
        // no direction and so gives no axis, and the block is then left as placed.
        if (hazard.Angle != 0 && step.LengthSquared() > 0)
        {
            pivot.Transform.RotateAround(step, hazard.Angle);
        }

        var rotate = pivot.AddComponent<RotateObject>();
        rotate.rotateObj = pivot;
        rotate.mySpeed = step;
        // Returns the tagged block with the colliders, although it is the pivot above it that
        // turns.
        return body;
    }

    /// <summary>A trigger across the road with a confetti burst on each side, fired once as the player runs through.</summary>
    private static void BuildParticleZone(World world, VertexPath path, float at, int index)
    {
        var zone = world.CreateObject($"Particle Zone {index}");
        PlaceOnPath(zone.Transform, path, at, 0, 0);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // The trigger is far wider than the posts at ±0.5 and reaches from y -0.1 to 1.3, so
        // passing outside the posts or jumping still sets it off.
        trigger.Size = new Vector3(2.4f, 1.4f, 0.4f);
        trigger.Center = new Vector3(0, 0.6f, 0);
        var enabler = zone.AddComponent<ParticleEnabler>();

        foreach (var side in new[] { -1f, 1f })
        {
            var post = world.CreateObject("Zone Post", zone.Transform);
            post.Transform.LocalPosition = new Vector3(side * 0.5f, 0.14f, 0);
            post.Transform.LocalScale = new Vector3(0.06f, 0.4f, 0.06f);
            post.AddComponent<MeshFilter>().Mesh = PostMesh;
            post.AddComponent<MeshRenderer>().Material = ZoneMaterial;
            var knob = world.CreateObject("Zone Knob", zone.Transform);
            knob.Transform.LocalPosition = new Vector3(side * 0.5f, 0.38f, 0);
            knob.Transform.LocalScale = new Vector3(0.12f);
            knob.AddComponent<MeshFilter>().Mesh = KnobMesh;
            knob.AddComponent<MeshRenderer>().Material = ZoneMaterial;
        }

        // The first effect is the left one, at x -0.5, and the second the right one; both are
        // built inactive for the enabler to switch on.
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
            // With a rate of 0 and no loop, the burst is all a system emits. Four colours of 18
            // pieces make 72 on each side.
            var particles = part.AddComponent<ParticleSystem>();
            particles.PlayOnEnable = true;
            particles.Loop = false;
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
            // The x part has the opposite sign to the side, so both bursts lean inwards over the
            // road: the left one, side -1, gets +0.45.
            particles.Direction = new Vector3(-side * 0.45f, 1f, 0.25f);
            particles.StartColor = ConfettiColors[k];
        }

        // The systems play when enabled, so the effect is kept inactive; activating it is what
        // fires the confetti.
        effect.SetActive(false);
        return effect;
    }

    /// <summary>The splash debris throws up where it meets the water; the copy's own height is the water's surface.</summary>
    private static ObjectTemplate SplashTemplate(float waterLevel) => new("Splash", obj =>
    {
        // The 0.02 keeps the splash from being hidden in the surface. Only the height carries
        // meaning here, so code that spawns a copy has to supply x and z and leave y alone.
        obj.Transform.Position = new Vector3(0, waterLevel + 0.02f, 0);
        var particles = obj.AddComponent<ParticleSystem>();
        particles.PlayOnEnable = true;
        particles.Loop = false;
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

    /// <summary>
    /// The key leaves out the colour, since the mesh is built white and the material tints it.
    /// Sizes must be exactly equal to share a mesh.
    /// </summary>
    private static readonly Dictionary<(float, Vector2, int), Mesh> SpinnerMeshes = new();

    /// <summary>An arm (or a bar through the hub, for two arms) with a darker hub cap, a knob at each tip and spikes along it.</summary>
    private static Mesh SpinnerMesh(float length, Vector2 section, int arms)
    {
        // Held through lookup and building alike, as Dictionary does not allow a write alongside
        // other access, and so that two threads cannot build the same mesh twice.
        lock (SpinnerMeshes)
        {
            if (!SpinnerMeshes.TryGetValue((length, section, arms), out var mesh))
            {
                var hubRadius = MathF.Max(section.X, section.Y) * 0.75f;
                var builder = new MeshBuilder();
                var span = arms == 2 ? 2f * length : length;
                var center = arms == 2 ? Vector3.Zero : new Vector3(length / 2f, 0, 0);
                builder.Add(Primitives.Box(new Vector3(span, section.X, section.Y)), center, Color.White, 0);
                builder.Add(Primitives.Cylinder(hubRadius, section.X * 1.3f, 16), Vector3.Zero, Color.White, 1);
                // The knob is 0.08 long and centred 0.04 short of the tip, so it ends level with
                // the arm. Being 8 percent thicker, it covers the arm's faces instead of sharing
                // them.
                builder.Add(Primitives.Box(new Vector3(0.08f, section.X * 1.08f, section.Y * 1.08f)), new Vector3(length - 0.04f, 0, 0), Color.White, 1);
                if (arms == 2)
                {
                    builder.Add(Primitives.Box(new Vector3(0.08f, section.X * 1.08f, section.Y * 1.08f)), new Vector3(-length + 0.04f, 0, 0), Color.White, 1);
                }

                AddArmSpikes(builder, length, section, arms);
                mesh = builder.Build("Spinner");
                SpinnerMeshes[(length, section, arms)] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>The rotation whose local x and y axes are the two given directions (z completes the frame).</summary>
    private static Quaternion FromBasis(Vector3 x, Vector3 y)
    {
        var z = Vector3.Cross(x, y);
        // System.Numerics multiplies row vectors, so the axes go in as rows; as columns they would
        // give the inverse rotation.
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
