/*
 * Turns a level's hazard records into scene objects set at distances along the road. BuildHazards
 * is the entry point: it builds the listed hazards, then flattens and builds their companions and
 * links each group, while BuildHazard picks the builder for a kind. A builder returns the object
 * that carries the "Enemy" tag and the collider, which may be a child of an unlisted pivot or
 * root. Movement is only configured here; the components added to the objects carry it out.
 * Default materials and the block and spinner meshes are static and shared between hazards, so
 * they must not be altered for a single one.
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
/// Builds the hazards of a level: blocks and sweepers, balls on paths of their own, spinners, tumblers and the
/// companion groups that move as one, all in one warning family and wearing spikes.
/// </summary>
public static class HazardSceneBuilder
{
    // Every hazard stays in one warning family, red through magenta, whatever the theme's water.
    private static readonly Color PathEnemyColor = Color.FromHex("#FF2E88");
    /// <summary>
    /// Used only when a path enemy has no colour of its own; otherwise the trail takes the hazard's
    /// colour.
    /// </summary>
    private static readonly Color PathEnemyTrailColor = Color.FromHex("#FF5FA8");
    private static readonly Color SpinnerColor = Color.FromHex("#F22E5E");
    private static readonly Color TumblerColor = Color.FromHex("#D9237F");

    private static readonly Material HazardMaterial = new(Palette.Hazard) { Name = "Hazard", Glossiness = 0.45f };
    /// <summary>
    /// Goes second in the Materials of every hazard body, where it paints the mesh parts added with
    /// index 1, such as bands, hub caps and tip knobs.
    /// </summary>
    private static readonly Material HazardTrimMaterial = new(Palette.HazardDark) { Name = "Hazard Trim", Glossiness = 0.3f };
    private static readonly Material PathEnemyMaterial = new(PathEnemyColor) { Name = "Path Enemy", Glossiness = 0.7f };
    private static readonly Material SpinnerMaterial = new(SpinnerColor) { Name = "Spinner", Glossiness = 0.45f };
    private static readonly Material TumblerMaterial = new(TumblerColor) { Name = "Tumbler", Glossiness = 0.45f };
    private static readonly Material PostMaterial = new(Palette.HazardPost) { Name = "Hazard Post", Glossiness = 0.25f };
    /// <summary>
    /// One unit across and one unit high, so an object's scale reads directly as the post's
    /// thickness and height.
    /// </summary>
    private static readonly Mesh PostMesh = Primitives.Cylinder(0.5f, 1f, 12);
    private static readonly Mesh UnitBox = Primitives.Box(Vector3.One);

    /// <summary>The hazards the level file lists, then the companions of each, in the file's order.</summary>
    public static void BuildHazards(World world, LevelData level, VertexPath path, List<SceneObject> hazards)
    {
        // The list must come in empty. The loop below takes hazards[i] as the object built from
        // level.Hazards[i], and earlier entries would shift that match.
        foreach (var hazard in level.Hazards)
        {
            hazards.Add(BuildHazard(world, hazard, path));
        }

        // Companions are appended only after every listed hazard is in place, which keeps the
        // indexes aligned. With A and B listed, and A having companion C, which has its own
        // companion D, the list ends as A, B, C, D.
        for (var i = 0; i < level.Hazards.Count; i++)
        {
            var companions = new List<HazardData>();
            Gather(level.Hazards[i], companions);
            if (companions.Count == 0)
            {
                continue;
            }

            var group = new List<SceneObject> { hazards[i] };
            foreach (var companion in companions)
            {
                // A companion is placed by its own distance and offset on the same road, not
                // relative to the hazard it belongs to.
                group.Add(BuildHazard(world, companion, path));
            }

            foreach (var member in group)
            {
                // Every member lists all the others, so the whole group can be reached from
                // whichever one is hit: a group of three gives each member two entries. ToArray
                // runs the filter at once and fixes the result. A hazard without companions gets
                // no such component.
                member.AddComponent<ComplimentaryEnemy>().ComplimentaryEnemies = group.Where(o => o != member).ToArray();
            }

            // The first member is the listed hazard, already in the list from the first loop;
            // adding it again would make it appear twice.
            hazards.AddRange(group.Skip(1));
        }
    }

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
            default:
                var obj = world.CreateObject($"{hazard.Kind} Hazard");
                // Adding half the block's height puts its underside, not its centre, at Height:
                // with Height 0 and Size.Y 1 the centre sits at 0.5. Kinds without a case of their
                // own end up here as blocks that do not move.
                SceneKit.PlaceOnPath(obj.Transform, path, hazard.At, hazard.Offset, hazard.Height + hazard.Size.Y / 2f);
                AddHazardBody(world, obj, hazard);
                return obj;
        }
    }

    /// <summary>A block on a pivot across the road: its local x runs across the road, so the sweep crosses it square.</summary>
    private static SceneObject BuildSweeper(World world, HazardData hazard, VertexPath path)
    {
        var pivot = world.CreateObject("Sweeper Pivot");
        // The pivot stays on the road's centre line at height 0, and the block carries the offset
        // and height as its local position. The sweep can then work in the pivot's frame,
        // whichever way the road bends.
        SceneKit.PlaceOnPath(pivot.Transform, path, hazard.At, 0, 0);
        var block = world.CreateObject("Sweeper", pivot.Transform);
        block.Transform.LocalPosition = new Vector3(hazard.Offset, hazard.Height + hazard.Size.Y / 2f, 0);
        AddHazardBody(world, block, hazard);
        var sweep = block.AddComponent<LeftRightEnemyControl>();
        sweep.moveLeftRight = hazard.Full;
        sweep.moveMiddle = hazard.Half;
        sweep.moveDistance = hazard.MoveDistance;
        sweep.speed = hazard.Speed;
        sweep.delay = hazard.Delay;
        return block;
    }

    /// <summary>The solid, red part of a hazard: a rounded block that ends a run on contact.</summary>
    private static void AddHazardBody(World world, SceneObject obj, HazardData hazard)
    {
        obj.Tag = "Enemy";
        obj.AddComponent<MeshFilter>().Mesh = HazardBlockMesh(hazard.Size);
        var renderer = obj.AddComponent<MeshRenderer>();
        // A colour of its own gets a new material, since tinting the shared one would recolour
        // every other block. The order matters: body first, trim second, to match the mesh's
        // parts.
        renderer.Materials = [hazard.Color is { } c ? new Material(c) { Glossiness = 0.45f } : HazardMaterial, HazardTrimMaterial];
        renderer.CastsShadowBlob = true;
        // Contact follows the plain block size. The band reaches slightly past it, by 0.04 on each
        // side for a block 2 wide, and that rim does not count as contact.
        obj.AddComponent<BoxCollider>().Size = hazard.Size;
    }

    /// <summary>
    /// Keyed by exact size, so blocks of equal size share one mesh whatever their colour, which
    /// comes from the material. Entries are never removed and outlast the level that made them.
    /// </summary>
    private static readonly Dictionary<Vector3, Mesh> BlockMeshes = new();

    private static Mesh HazardBlockMesh(Vector3 size)
    {
        // The lock is held through the build too, so two threads asking for the same size get the
        // same mesh instead of each making one.
        lock (BlockMeshes)
        {
            if (!BlockMeshes.TryGetValue(size, out var mesh))
            {
                // A spiked block with a darker band round its middle: reads as a hazard from any side.
                var band = new Vector3(size.X * 1.04f, size.Y * 0.22f, size.Z * 1.04f);
                // The band is 4% wider and deeper than the block, so its faces stand out in front
                // and do not share a plane with the block's sides, where the two would flicker.
                var builder = new MeshBuilder()
                    .Add(Primitives.Box(size), Vector3.Zero, Color.White, 0)
                    .Add(Primitives.Box(band), Vector3.Zero, Color.White, 1);
                HazardSpikes.AddBlockSpikes(builder, size);
                mesh = builder.Build("Hazard Block");
                BlockMeshes[size] = mesh;
            }

            return mesh;
        }
    }

    private static void Gather(HazardData hazard, List<HazardData> into)
    {
        // Walks depth first, each companion ahead of its own companions, and leaves out the hazard
        // it was called with. It ends where Companions is empty, so the nesting in the level data
        // has to be finite.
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
        // A path enemy must come with a path; the ! only quiets the compiler, and a null would
        // throw on the next line. Offset is not read for this kind, because the sideways position
        // comes from the path's points.
        var source = hazard.Path!;
        // Turns each point from the road's frame into world space: rotate by the road's rotation
        // at At, then add the road point there. Handles are points in that same frame, not offsets
        // from their anchor, so they get the full treatment. A missing handle stays null.
        var anchors = source.Anchors.Select(a => new BezierAnchor(
            anchor + Vector3.Transform(a.Position, frame),
            a.InHandle is { } i ? anchor + Vector3.Transform(i, frame) : null,
            a.OutHandle is { } o ? anchor + Vector3.Transform(o, frame) : null)).ToArray();
        var pathObject = world.CreateObject("Enemy Path");
        var creator = pathObject.AddComponent<PathCreator>();
        creator.BezierPath = new BezierPath(anchors, source.Closed, PathSpace.Xyz);

        var radius = hazard.Size.X / 2f;
        var ball = world.CreateObject("Path Enemy");
        ball.Tag = "Enemy";
        ball.AddComponent<MeshFilter>().Mesh = HazardSpikes.SpikedBallMesh;
        var renderer = ball.AddComponent<MeshRenderer>();
        renderer.Materials = [hazard.Color is { } c ? new Material(c) { Glossiness = 0.7f } : PathEnemyMaterial, HazardTrimMaterial];
        renderer.CastsShadowBlob = true;
        // Only Size.X counts, as the diameter. The collider's radius of 0.5 is in local units, so
        // with this scale it comes to Size.X / 2, the same as radius above.
        ball.Transform.LocalScale = new Vector3(hazard.Size.X);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;

        // Must stay the ball's first child, since EnemyFollowPath takes child 0 as the trail. It
        // also flips the local z set here when the speed is negative, so the trail is always given
        // for forward travel.
        var trailObject = world.CreateObject("Trail", ball.Transform);
        trailObject.Transform.LocalPosition = new Vector3(0, 0, -0.2f);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.StartWidth = radius * 1.4f;
        trail.EndWidth = 0f;
        trail.Time = 0.55f;
        trail.MinVertexDistance = 0.08f;
        trail.Material = new Material(hazard.Color ?? PathEnemyTrailColor) { Name = "Path Enemy Trail", Unlit = true, Transparent = true };
        trail.StartColor = Color.White.WithAlpha(0.85f);
        trail.EndColor = Color.White.WithAlpha(0f);
        // Kept off until EnemyFollowPath switches it on in its first frame. By then the ball is at
        // its start, so no streak is drawn from where it was created.
        trailObject.SetActive(false);

        var follow = ball.AddComponent<EnemyFollowPath>();
        follow.pathCreator = creator;
        follow.endOfPathInstruction = hazard.EndOfPath;
        follow.speed = hazard.Speed;
        follow.distanceTravelled = hazard.StartDistance;
        // Lifts the centre so that the ball's underside runs Height above its path: Size.X 0.8 and
        // Height 0 give 0.4.
        follow.elevation = radius + hazard.Height;
        // Uses the same formula as EnemyFollowPath.OnFrame, so the ball is already in place before
        // its first update and does not jump. Change both together.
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
        SceneKit.PlaceOnPath(root.Transform, path, hazard.At, hazard.Offset, 0);
        var length = hazard.ArmLength;
        // Thickness of the arm along its local y and z; its length always runs along local x.
        var armSection = new Vector2(hazard.Size.Y, hazard.Size.Z);
        Quaternion turn;
        Vector3 hub;
        if (hazard.Axis == SpinnerAxis.Along)
        {
            // With no height given, the hub goes just high enough for the tip to clear the road by
            // 0.08: an arm of 2 hangs from 2.08. A given height is used as it is.
            var height = hazard.Height > 0 ? hazard.Height : length + 0.08f;
            hub = new Vector3(0, height, 0);
            // Local x, the arm, points down and local y, the axis it spins about, points along the
            // road. Local z then lies across the road, which is why the section's two measures are
            // swapped on the next line.
            turn = FromBasis(new Vector3(0, -1, 0), new Vector3(0, 0, 1));
            armSection = new Vector2(hazard.Size.Z, hazard.Size.Y);
            BuildGantry(world, root.Transform, length, height);
        }
        else
        {
            hub = new Vector3(0, hazard.Height + hazard.Size.Y / 2f, 0);
            // The arm extends along +x, so a hub with a positive offset is turned half round to
            // point back at the centre line. At a negative or zero offset it already points the
            // right way or has no side to favour.
            turn = hazard.Offset > 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
            var post = world.CreateObject("Spinner Post", root.Transform);
            var bottom = -1.2f;
            // Ends 0.01 under the arm so the two do not touch. With Height 0.4 the top is 0.39,
            // which with the bottom at -1.2 makes a post 1.59 long centred at -0.405.
            var top = hub.Y - hazard.Size.Y / 2f - 0.01f;
            post.Transform.LocalPosition = new Vector3(0, (bottom + top) / 2f, 0);
            post.Transform.LocalScale = new Vector3(0.13f, top - bottom, 0.13f);
            post.AddComponent<MeshFilter>().Mesh = PostMesh;
            post.AddComponent<MeshRenderer>().Material = PostMaterial;
        }

        var arm = world.CreateObject("Spinner Arm", root.Transform);
        arm.Tag = "Enemy";
        arm.Transform.LocalPosition = hub;
        // In this product the right-hand rotation acts first, so Angle turns the arm about its own
        // y axis before turn sets the whole in place. In a gantry, 90 degrees swings the arm from
        // straight down to level, towards the root's +x.
        arm.Transform.LocalRotation = turn * Quaternion.CreateFromAxisAngle(Vector3.UnitY, hazard.Angle * MathF.PI / 180f);
        arm.AddComponent<MeshFilter>().Mesh = SpinnerMesh(length, armSection, hazard.Arms);
        var renderer = arm.AddComponent<MeshRenderer>();
        renderer.Materials = [hazard.Color is { } c ? new Material(c) { Glossiness = 0.45f } : SpinnerMaterial, HazardTrimMaterial];
        renderer.CastsShadowBlob = hazard.Axis == SpinnerAxis.Up;
        var collider = arm.AddComponent<BoxCollider>();
        // The object's origin is the hub, so a single arm's box is pushed out by half its length:
        // length 1.5 gives a box of 1.5 centred at 0.75. Two arms give 3 centred on the hub. An
        // Arms value other than 2 counts as one arm here.
        collider.Size = new Vector3(hazard.Arms == 2 ? 2f * length : length, armSection.X, armSection.Y);
        collider.Center = hazard.Arms == 2 ? Vector3.Zero : new Vector3(length / 2f, 0, 0);
        var spin = arm.AddComponent<rotatingObject>();
        spin.rotationSpeed = hazard.RotationSpeed;
        spin.direction = hazard.Direction;
        spin.moveOnVisible = hazard.MoveOnVisible;
        return arm;
    }

    /// <summary>Two posts either side of the road and a beam across, from which a wheel's hub hangs.</summary>
    private static void BuildGantry(World world, Transform root, float armLength, float hubHeight)
    {
        // Half the distance between the posts. The 0.22 is measured to a post's centre, so less
        // its 0.06 radius the tip has 0.16 to spare. None of the gantry's pieces gets a collider
        // or the "Enemy" tag.
        var half = armLength + 0.22f;
        var top = hubHeight + 0.2f;
        foreach (var side in new[] { -1f, 1f })
        {
            var post = world.CreateObject("Gantry Post", root);
            // Each post runs from -1.2, below the road, up to the beam. For an arm of 2 with its
            // hub at 2.08, top is 2.28, so the post is 3.48 high and centred at 0.54.
            post.Transform.LocalPosition = new Vector3(side * half, (top - 1.2f) / 2f, 0);
            post.Transform.LocalScale = new Vector3(0.12f, top + 1.2f, 0.12f);
            post.AddComponent<MeshFilter>().Mesh = PostMesh;
            post.AddComponent<MeshRenderer>().Material = PostMaterial;
        }

        var beam = world.CreateObject("Gantry Beam", root);
        beam.Transform.LocalPosition = new Vector3(0, top, 0);
        // The extra 0.12 is one post's thickness, which takes the beam out to the posts' outer
        // edges.
        beam.Transform.LocalScale = new Vector3(2f * half + 0.12f, 0.1f, 0.12f);
        beam.AddComponent<MeshFilter>().Mesh = UnitBox;
        beam.AddComponent<MeshRenderer>().Material = PostMaterial;

        var hanger = world.CreateObject("Gantry Hanger", root);
        hanger.Transform.LocalPosition = new Vector3(0, (hubHeight + top) / 2f, -0.1f);
        hanger.Transform.LocalScale = new Vector3(0.07f, top - hubHeight, 0.07f);
        hanger.AddComponent<MeshFilter>().Mesh = PostMesh;
        hanger.AddComponent<MeshRenderer>().Material = PostMaterial;
    }

    /// <summary>A block that turns by a fixed step every frame, about its centre or about a pivot <c>pivotOffset</c> away.</summary>
    private static SceneObject BuildTumbler(World world, HazardData hazard, VertexPath path)
    {
        var pivot = world.CreateObject("Tumbler Pivot");
        SceneKit.PlaceOnPath(pivot.Transform, path, hazard.At, hazard.Offset, hazard.Height + hazard.Size.Y / 2f);
        var body = world.CreateObject("Tumbler", pivot.Transform);
        // The body hangs at PivotOffset from the pivot and only the pivot is turned, so a zero
        // offset makes it spin on the spot and any other carries it round in a circle.
        body.Transform.LocalPosition = hazard.PivotOffset;
        body.Tag = "Enemy";
        var size = hazard.Size;
        // The same block with x and z exchanged, a quarter turn about the vertical: (3, 0.5, 0.5)
        // becomes (0.5, 0.5, 3). With two arms the pair forms a cross, and each bar has its own
        // collider.
        var cross = new Vector3(size.Z, size.Y, size.X);
        var builder = new MeshBuilder()
            .Add(Primitives.Box(size), Vector3.Zero, Color.White, 0)
            .Add(Primitives.Box(new Vector3(size.X * 0.3f, size.Y * 1.06f, size.Z * 1.06f)), Vector3.Zero, Color.White, 1);
        if (hazard.Arms == 2)
        {
            builder.Add(Primitives.Box(cross), Vector3.Zero, Color.White, 0);
        }

        HazardSpikes.AddTumblerSpikes(builder, size, hazard.Arms == 2);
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
        // The start angle is taken about the same axis as the later turning. A zero step has no
        // direction to serve as an axis, so the angle is then ignored.
        if (hazard.Angle != 0 && step.LengthSquared() > 0)
        {
            pivot.Transform.RotateAround(step, hazard.Angle);
        }

        var rotate = pivot.AddComponent<RotateObject>();
        rotate.rotateObj = pivot;
        rotate.mySpeed = step;
        return body;
    }

    /// <summary>
    /// Holds every input that shapes the mesh; a new parameter that changes the shape must join the
    /// key, or spinners would be handed a mesh built for other values.
    /// </summary>
    private static readonly Dictionary<(float, Vector2, int), Mesh> SpinnerMeshes = new();

    /// <summary>An arm (or a bar through the hub, for two arms) with a darker hub cap, a knob at each tip and spikes along it.</summary>
    private static Mesh SpinnerMesh(float length, Vector2 section, int arms)
    {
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
                // The knob is 0.08 thick and centred 0.04 inside the tip, so it ends flush with
                // the arm: for length 1.5 it covers 1.42 to 1.5. This keeps it within the
                // collider's length.
                builder.Add(Primitives.Box(new Vector3(0.08f, section.X * 1.08f, section.Y * 1.08f)), new Vector3(length - 0.04f, 0, 0), Color.White, 1);
                if (arms == 2)
                {
                    builder.Add(Primitives.Box(new Vector3(0.08f, section.X * 1.08f, section.Y * 1.08f)), new Vector3(-length + 0.04f, 0, 0), Color.White, 1);
                }

                HazardSpikes.AddArmSpikes(builder, length, section, arms);
                mesh = builder.Build("Spinner");
                SpinnerMeshes[(length, section, arms)] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>The rotation whose local x and y axes are the two given directions (z completes the frame).</summary>
    private static Quaternion FromBasis(Vector3 x, Vector3 y)
    {
        // The inputs must be unit length and at right angles. Taking z as x cross y keeps the
        // frame right-handed; the opposite order would give a mirror image, which no quaternion
        // can express.
        var z = Vector3.Cross(x, y);
        // System.Numerics multiplies row vectors, so each row is where one local axis ends up.
        // Writing the axes as columns would give the inverse rotation.
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
