/*
 * Builds what the player meets when a level ends: the treasure chest over the end of the road, and
 * the screen panel that shows the reward and offers to multiply it. BuildChestModel takes its
 * meshes from one lazily made, shared set, gives the chest its own materials, colliders, coins and
 * shake, and links the chest's controls to one another. BuildLevelEndPanel lays out the widgets
 * and hands them to a GameOverPanelControl, with much of the panel transparent, scaled to zero or
 * inactive at first. A component must exist before its reference can be handed on, and that fixes
 * the order of creation in both.
 */
using System.Numerics;
using Zelquin.Engine;

namespace Zelquin.Game;

public static partial class LevelSceneBuilder
{
    // The chest, in the chest root's space: x across the road, y up, z back towards the player.
    private const float ChestWidth = 0.72f;
    private const float ChestDepth = 0.46f;
    private const float ChestHeight = 0.34f;
    private const float WallThickness = 0.05f;
    private const float LidHeight = 0.17f;
    /// <summary>
    /// Applied once, on the chest's seat, so the other chest sizes here are unscaled: the 0.72
    /// width comes out as 0.936 in the root's space.
    /// </summary>
    private const float ChestScale = 1.3f;

    // The lid stands open at this pitch as placed; it closes by the lid's 127° to the flat pose.
    private const float LidOpenPitch = -60f;

    private static readonly Color StoneTop = Color.FromHex("#E8D7AE");
    private static readonly Color StoneSide = Color.FromHex("#AE9468");
    private static readonly Color WoodInside = Color.FromHex("#4E2A12");
    private static readonly Color GoldDeep = Color.FromHex("#C98A10");
    private static readonly Color Keyhole = Color.FromHex("#2A1A0C");

    /// <summary>
    /// MakeChestMeshes runs at the first read of Value, and Lazy's default mode lets just one
    /// thread run it. Levels share the result, so changing one of these meshes in place would
    /// change the chest of every level.
    /// </summary>
    private static readonly Lazy<ChestMeshes> ChestParts = new(MakeChestMeshes);

    /// <summary>The meshes of a chest, made once and shared by every level.</summary>
    private sealed record ChestMeshes(Mesh Stand, Mesh Body, Mesh Lid, Mesh Mound, Mesh Coin);

    static partial void BuildChestModel(World world, SceneObject root)
    {
        var meshes = ChestParts.Value;
        // The materials are white because the colours are given part by part to the mesh builders.
        // Wood and gold differ in gloss, which is why the body and lid meshes have two material
        // slots.
        var wood = new Material(Color.White) { Name = "Chest Wood", Glossiness = 0.12f };
        var gold = new Material(Color.White) { Name = "Chest Gold", Glossiness = 0.75f };

        // A round sandstone stand over the end of the road: the chest sits on it just past where the player stops.
        var stand = world.CreateObject("ChestStand", root.Transform);
        // The stand's mesh has its top at y 0, so this small drop puts it 0.005 below the chest's
        // underside and keeps the two faces from lying in one plane.
        stand.Transform.LocalPosition = new Vector3(0, -0.005f, -0.36f);
        stand.AddComponent<MeshFilter>().Mesh = meshes.Stand;
        stand.AddComponent<MeshRenderer>().Material = new Material(Color.White) { Name = "Chest Stand", Glossiness = 0.05f };
        var standCollider = stand.AddComponent<BoxCollider>();
        // The box reaches from y 0 down to -0.16, so its top is level with the visible slab. It is
        // square, 1.1 a side, inside the slab's round edge of radius 0.62.
        standCollider.Size = new Vector3(1.1f, 0.16f, 1.1f);
        standCollider.Center = new Vector3(0, -0.08f, 0);

        // The chest is modelled small and seated larger, so that it reads from the camera's height.
        var seat = world.CreateObject("ChestSeat", root.Transform);
        seat.Transform.LocalPosition = new Vector3(0, 0, -0.36f);
        seat.Transform.LocalScale = new Vector3(ChestScale);

        // The animator on this object moves the walls, gold, coins and lid as well, because they
        // are its children. Its local position and rotation are left at zero, the same pose the
        // shake starts from and returns to.
        var body = world.CreateObject("ChestBody", seat.Transform);
        body.AddComponent<MeshFilter>().Mesh = meshes.Body;
        var bodyRenderer = body.AddComponent<MeshRenderer>();
        // The order is a contract with MakeChestMeshes: slot 0 is wood and slot 1 is gold.
        // Swapping them here alone would give the planks the metal's shine.
        bodyRenderer.Materials = [wood, gold];
        bodyRenderer.CastsShadowBlob = true;
        bodyRenderer.ShadowBlobScale = 1.25f;
        var chest = body.AddComponent<ChestControl>();
        var anim = body.AddComponent<PoseAnimator>();
        var reward = body.AddComponent<RewardChestControl>();
        body.AddComponent<ChestShake>();
        reward.chest = chest;
        chest.anim = anim;
        // The clip holds a callback into this chest's reward control, so it is made anew for each
        // chest, after that control has been added.
        anim.AddState(ChestControl.ShakeState, ShakeClip(reward));

        // Five separate boxes leave the chest hollow for physics. A single box round the whole
        // chest would overlap the coins, which are rigid bodies lying inside it.
        AddWall(world, body, "ChestFloor", new Vector3(ChestWidth, WallThickness, ChestDepth), new Vector3(0, WallThickness / 2f, 0));
        AddWall(world, body, "ChestFront", new Vector3(ChestWidth, ChestHeight, WallThickness), new Vector3(0, ChestHeight / 2f, ChestDepth / 2f - WallThickness / 2f));
        AddWall(world, body, "ChestBack", new Vector3(ChestWidth, ChestHeight, WallThickness), new Vector3(0, ChestHeight / 2f, -ChestDepth / 2f + WallThickness / 2f));
        AddWall(world, body, "ChestLeft", new Vector3(WallThickness, ChestHeight, ChestDepth), new Vector3(-ChestWidth / 2f + WallThickness / 2f, ChestHeight / 2f, 0));
        AddWall(world, body, "ChestRight", new Vector3(WallThickness, ChestHeight, ChestDepth), new Vector3(ChestWidth / 2f - WallThickness / 2f, ChestHeight / 2f, 0));

        var mound = world.CreateObject("GoldHeap", body.Transform);
        mound.AddComponent<MeshFilter>().Mesh = meshes.Mound;
        mound.AddComponent<MeshRenderer>().Material = gold;
        // The heap's mesh has no collider, so this invisible slab carries the coins. It spans y
        // 0.24 to 0.28 and fits between the walls, 0.62 by 0.36; a flat coin of the lowest layer
        // has its underside at 0.283, just above it.
        AddWall(world, body, "GoldHeapTop", new Vector3(ChestWidth - 2f * WallThickness, 0.04f, ChestDepth - 2f * WallThickness), new Vector3(0, 0.26f, 0));

        var coins = world.CreateObject("Coins", body.Transform);
        // The coins hang under one parent, so the chest's control can reach them all through this
        // single reference.
        chest.Coins = coins;
        var index = 0;
        foreach (var (position, tilt) in CoinHeap())
        {
            var coin = world.CreateObject($"Coin {index++}", coins.Transform);
            coin.Transform.LocalPosition = position;
            coin.Transform.LocalRotation = Rotations.FromEuler(tilt);
            coin.AddComponent<MeshFilter>().Mesh = meshes.Coin;
            coin.AddComponent<MeshRenderer>().Material = gold;
            coin.AddComponent<RigidBody>();
            // The box is as wide as the coin's rim, twice 0.055, and its thickness lies between
            // the rim's 0.02 and the raised face's 0.024.
            coin.AddComponent<BoxCollider>().Size = new Vector3(0.11f, 0.022f, 0.11f);
        }

        // The lid's object is its hinge at the back of the rim; its model leans the lid out of the closed pose.
        var lid = world.CreateObject("ChestLid", body.Transform);
        lid.Transform.LocalPosition = new Vector3(0, ChestHeight, -ChestDepth / 2f);
        lid.Transform.LocalRotation = Rotations.FromEuler(new Vector3(LidOpenPitch, 0, 0));
        // The door component must be added before the lid's model is posed, because the model's
        // pitch is worked out from the door's newAngle.
        var door = lid.AddComponent<OpenChest>();
        door.chest = chest;
        chest.ChestDoor = door;
        var lidModel = world.CreateObject("ChestLidModel", lid.Transform);
        // The model's pitch cancels the hinge's closed pitch. If newAngle is 127, the hinge closes
        // at -60 + 127 = 67 and the model is set to -67, so the closed lid lies flat; while the
        // hinge is at -60 the two add up to -127, thrown back. Changing LidOpenPitch keeps the
        // closed pose flat, since both sides use it.
        lidModel.Transform.LocalRotation = Rotations.FromEuler(new Vector3(-(LidOpenPitch + door.newAngle), 0, 0));
        lidModel.AddComponent<MeshFilter>().Mesh = meshes.Lid;
        lidModel.AddComponent<MeshRenderer>().Materials = [wood, gold];
    }

    /// <summary>
    /// Adds a collider with no mesh, so it is felt but not seen. Size and centre are in the chest
    /// body's space and are enlarged with it by the seat's scale.
    /// </summary>
    private static void AddWall(World world, SceneObject body, string name, Vector3 size, Vector3 center)
    {
        var wall = world.CreateObject(name, body.Transform);
        wall.Transform.LocalPosition = center;
        wall.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>The shake of the closed chest: a few wobbles side to side, a hop, and back to rest.</summary>
    private static PoseClip ShakeClip(RewardChestControl reward)
    {
        var rest = Vector3.Zero;
        // The keys give time, position and rotation in degrees. The roll swings 7, -7, 6, -5, 3,
        // -2 and so dies down before the hop of 0.06 at 0.7 s. The first and last keys are both
        // the rest pose, so the shake neither starts with a jump nor leaves the chest displaced.
        return new PoseClip(
            PoseKey.At(0f, rest, rest),
            PoseKey.At(0.08f, new Vector3(0, 0.015f, 0), new Vector3(0, 0, 7f)),
            PoseKey.At(0.18f, new Vector3(0, 0.02f, 0), new Vector3(0, 0, -7f)),
            PoseKey.At(0.28f, new Vector3(0, 0.015f, 0), new Vector3(0, 0, 6f)),
            PoseKey.At(0.38f, new Vector3(0, 0.02f, 0), new Vector3(0, 0, -5f)),
            PoseKey.At(0.48f, new Vector3(0, 0.01f, 0), new Vector3(0, 0, 3f)),
            PoseKey.At(0.58f, rest, new Vector3(0, 0, -2f)),
            PoseKey.At(0.7f, new Vector3(0, 0.06f, 0), new Vector3(-5f, 0, 0)),
            PoseKey.At(0.82f, rest, new Vector3(2f, 0, 0)),
            PoseKey.At(0.9f, rest, rest))
        {
            // Both flags are needed, because the keys carry a lift as well as a tilt.
            AnimatesPosition = true,
            AnimatesRotation = true,
            Ended = reward.ShakeFinished,
        };
    }

    /// <summary>Where the loose coins lie on the gold in the chest: a layer of fifteen and eight more on top, tipped this way and that.</summary>
    private static IEnumerable<(Vector3 Position, Vector3 Tilt)> CoinHeap()
    {
        // The count runs on through both layers, so the upper coins continue the series of tilts
        // instead of repeating the lower ones.
        var n = 0;
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 5; column++)
            {
                // Columns run from x -0.236 to 0.236 and rows from z -0.112 to 0.112. With a coin
                // radius of 0.055 the layer stays inside the walls' inner faces at 0.31 and 0.18,
                // and the steps are a little over one coin's width, so flat neighbours do not
                // overlap.
                var x = (column - 2) * 0.118f;
                var z = (row - 1) * 0.112f;
                // Lifts the middle to follow the domed gold: the centre coin gets the full 0.018,
                // the coins beside it in the middle row 0.009, the end columns nothing, and the
                // outer rows half as much as the middle one.
                var bulge = 0.018f * (1f - MathF.Abs(column - 2) / 2f) * (row == 1 ? 1f : 0.5f);
                yield return (new Vector3(x, 0.294f + bulge, z), Tilt(n++));
            }
        }

        for (var row = 0; row < 2; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                // The upper coins sit over the gaps of the lower layer. Their height of 0.335 puts
                // a flat coin's underside at 0.324, just above the highest flat coin below, whose
                // top is at 0.323.
                var x = (column - 1.5f) * 0.12f;
                var z = (row - 0.5f) * 0.11f;
                yield return (new Vector3(x, 0.335f, z), Tilt(n++));
            }
        }

        // The tilt depends on the index alone, so every chest gets the same heap. Tilt(1) is (3,
        // 53, 1): 37 % 23 is 14, less 11, and 29 % 19 is 10, less 9. Pitch stays within 11 degrees
        // and roll within 9, while the yaw is free to go round.
        static Vector3 Tilt(int i) => new(((i * 37) % 23) - 11f, (i * 53) % 360, ((i * 29) % 19) - 9f);
    }

    private static ChestMeshes MakeChestMeshes()
    {
        // The slab fills y -0.05 to 0 and the tapered base -0.19 to -0.05, so they meet without a
        // gap and the top surface is the stand's origin.
        var stand = new MeshBuilder()
            .Add(Primitives.Cylinder(0.62f, 0.05f, 28), new Vector3(0, -0.025f, 0), StoneTop)
            .Add(Primitives.TaperedCylinder(0.6f, 0.64f, 0.14f, 28), new Vector3(0, -0.12f, 0), StoneSide)
            .Build("Chest Stand");

        var w = ChestWidth;
        var d = ChestDepth;
        var h = ChestHeight;
        var t = WallThickness;
        var body = new MeshBuilder();
        // The last argument is the material slot, and these two helpers keep it consistent: 0 for
        // the matt wood, 1 for the shiny gold.
        void Wood(Vector3 size, Vector3 at, Color c) => body.Add(Primitives.Box(size), at, c, 0);
        void Gold(Vector3 size, Vector3 at, Color c) => body.Add(Primitives.Box(size), at, c, 1);
        Wood(new Vector3(w, t, d), new Vector3(0, t / 2f, 0), WoodInside);
        Wood(new Vector3(w, h, t), new Vector3(0, h / 2f, d / 2f - t / 2f), Palette.Wood);
        Wood(new Vector3(w, h, t), new Vector3(0, h / 2f, -d / 2f + t / 2f), Palette.Wood);
        // The side planks are shortened by two wall thicknesses so that they fit between the front
        // and back instead of running through them.
        Wood(new Vector3(t, h, d - 2f * t), new Vector3(-w / 2f + t / 2f, h / 2f, 0), Palette.Wood);
        Wood(new Vector3(t, h, d - 2f * t), new Vector3(w / 2f - t / 2f, h / 2f, 0), Palette.Wood);

        // Dark seams between the planks, all the way round.
        foreach (var y in new[] { 0.115f, 0.225f })
        {
            // Each seam is one thin slab right through the chest rather than a frame. It stands
            // out 0.003 beyond each wall, which is what makes it visible from outside.
            Wood(new Vector3(w + 0.006f, 0.012f, d + 0.006f), new Vector3(0, y, 0), Palette.WoodDark);
        }

        // Gold: corner posts, two bands over the front and back, a rim round the top and the lock plate.
        foreach (var sx in new[] { -1f, 1f })
        {
            foreach (var sz in new[] { -1f, 1f })
            {
                // A post is 0.0275 from centre to face but is set only 0.022 in from the edge, so
                // it stands 0.0055 proud of both walls that it covers.
                Gold(new Vector3(0.055f, h + 0.01f, 0.055f), new Vector3(sx * (w / 2f - 0.022f), h / 2f + 0.003f, sz * (d / 2f - 0.022f)), Palette.Gold);
            }

            // The band's back face lies on the wall and its front is 0.014 out, far enough to
            // cover the seams, which reach only 0.003.
            Gold(new Vector3(0.07f, h + 0.006f, 0.014f), new Vector3(sx * 0.2f, h / 2f, d / 2f + 0.007f), Palette.GoldDark);
            Gold(new Vector3(0.07f, h + 0.006f, 0.014f), new Vector3(sx * 0.2f, h / 2f, -d / 2f - 0.007f), Palette.GoldDark);
        }

        Gold(new Vector3(w + 0.016f, 0.035f, 0.016f), new Vector3(0, h - 0.012f, d / 2f + 0.004f), Palette.Gold);
        Gold(new Vector3(w + 0.016f, 0.035f, 0.016f), new Vector3(0, h - 0.012f, -d / 2f - 0.004f), Palette.Gold);
        Gold(new Vector3(0.016f, 0.035f, d + 0.016f), new Vector3(-w / 2f - 0.004f, h - 0.012f, 0), Palette.Gold);
        Gold(new Vector3(0.016f, 0.035f, d + 0.016f), new Vector3(w / 2f + 0.004f, h - 0.012f, 0), Palette.Gold);
        Gold(new Vector3(0.13f, 0.13f, 0.024f), new Vector3(0, h - 0.085f, d / 2f + 0.012f), Palette.Gold);
        // The keyhole goes into the wood slot although it sits on the gold plate, so it does not
        // take the metal's gloss. It starts 0.002 inside the plate and ends 0.006 in front of it.
        Wood(new Vector3(0.026f, 0.05f, 0.008f), new Vector3(0, h - 0.095f, d / 2f + 0.026f), Keyhole);

        var lid = new MeshBuilder();
        var profile = LidProfile(d, LidHeight, 9);
        // This quarter turn lays the prism on its side: its height then runs across the chest, and
        // an outline x of -0.17 becomes a height of 0.17.
        var along = Rotations.FromEuler(new Vector3(0, 0, -90f));
        lid.Add(Primitives.Prism(profile, w), Vector3.Zero, along, Vector3.One, Palette.Wood, 0);
        // A dark lining for the lid's flat underside, seen when the lid is open. The lid's origin
        // is the hinge, so its middle is at z = d / 2, not 0.
        lid.Add(Primitives.Box(new Vector3(w - 0.05f, 0.01f, d - 0.05f)), new Vector3(0, -0.004f, d / 2f), WoodInside, 0);
        foreach (var sx in new[] { -1f, 1f })
        {
            // The bands are slices of the same arch made slightly larger. The start of -0.01 with
            // 0.02 more depth makes them overhang equally at hinge and front, and the same 9 steps
            // keep their facets in line with the wood. At x ±0.2 they continue the body's bands.
            lid.Add(Primitives.Prism(LidProfile(d + 0.02f, LidHeight + 0.012f, 9, -0.01f), 0.07f), new Vector3(sx * 0.2f, 0, 0), along, Vector3.One, Palette.GoldDark, 1);
            lid.Add(Primitives.Prism(LidProfile(d + 0.02f, LidHeight + 0.012f, 9, -0.01f), 0.05f), new Vector3(sx * (w / 2f - 0.02f), 0, 0), along, Vector3.One, Palette.Gold, 1);
        }

        lid.Add(Primitives.Box(new Vector3(w + 0.016f, 0.03f, 0.016f)), new Vector3(0, 0.012f, d + 0.004f), Palette.Gold, 1);
        // The hasp hangs 0.07 below the lid's edge. When the lid is closed it covers the top of
        // the lock plate and ends just where the keyhole begins.
        lid.Add(Primitives.Box(new Vector3(0.08f, 0.1f, 0.022f)), new Vector3(0, -0.02f, d + 0.02f), Palette.Gold, 1);

        // A dome of gold filling the chest, studded with coins lying on its slope.
        var heapSize = new Vector3(w - 2f * t + 0.01f, 0.36f, d - 2f * t + 0.01f);
        var mound = new MeshBuilder().Add(Primitives.Sphere(0.5f, 14, 8), new Vector3(0, 0.13f, 0), Quaternion.Identity, heapSize, Palette.Gold);
        var stud = Primitives.Cylinder(0.05f, 0.016f, 12);
        for (var i = 0; i < 14; i++)
        {
            // Each stud turns about 137.5 degrees on from the last, so they scatter instead of
            // forming rows. The factor r steps through 0.3 to 0.885 of the dome's half width,
            // which keeps them off the walls.
            var angle = i * 2.39996f;
            var r = 0.3f + 0.65f * ((i * 7) % 10) / 10f;
            var x = MathF.Cos(angle) * r * heapSize.X / 2f;
            var z = MathF.Sin(angle) * r * heapSize.Z / 2f;
            // Puts the stud on the ellipsoid: k is what the x and z terms leave of 1, which here
            // equals 1 - r². For i = 0, r is 0.3, k is 0.91 and y is 0.13 + 0.18 * 0.954, about
            // 0.302. The Max below keeps the square root from ever seeing a negative number.
            var k = 1f - (x * x) / (heapSize.X * heapSize.X / 4f) - (z * z) / (heapSize.Z * heapSize.Z / 4f);
            var y = 0.13f + heapSize.Y / 2f * MathF.Sqrt(MathF.Max(0f, k));
            // FromEuler takes degrees, so 57.3 converts the angle from radians, and the other two
            // leans grow with the distance from the middle.
            var tilt = Rotations.FromEuler(new Vector3(-z * 90f, angle * 57.3f, x * 60f));
            mound.Add(stud, new Vector3(x, y, z), tilt, Vector3.One, i % 3 == 0 ? GoldDeep : Palette.GoldDark);
        }

        var heap = mound.Build("Gold Heap");

        // The inner disc is thinner across but 0.004 thicker than the rim, so it stands out on
        // both faces and gives the coin a raised centre.
        var coin = new MeshBuilder()
            .Add(Primitives.Cylinder(0.055f, 0.02f, 14), Vector3.Zero, Palette.GoldDark)
            .Add(Primitives.Cylinder(0.043f, 0.024f, 14), Vector3.Zero, Palette.Gold)
            .Build("Chest Coin");

        // All five arguments have the same type, so the compiler would not notice two of them
        // swapped.
        return new ChestMeshes(stand, body.Build("Chest Body"), lid.Build("Chest Lid"), heap, coin);
    }

    /// <summary>
    /// The lid's side outline for <see cref="Primitives.Prism"/>, made to be turned so the prism's height runs across
    /// the chest: a flat bottom from the hinge (z 0) to the front (z = depth) under a low arch.
    /// </summary>
    private static Vector2[] LidProfile(float depth, float height, int steps, float start = 0f)
    {
        // A number of steps gives one more point than that, and it must be at least 1 because it
        // is a divisor. For depth 0.46, height 0.17 and 9 steps, i = 3 is 60 degrees: z is 0.23 *
        // 0.5 = 0.115 and y is 0.147, stored as (-0.147, 0.115). The closing edge from the last
        // point to the first forms the flat bottom.
        var points = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var angle = MathF.PI * i / steps;
            var z = start + depth / 2f * (1f - MathF.Cos(angle));
            var y = height * MathF.Sin(angle);

            // The prism's outline x becomes the lid's height (negated by the quarter turn about z).
            points[i] = new Vector2(-y, z);
        }

        return points;
    }

    private static readonly Color PanelInk = new(0.08f, 0.1f, 0.24f, 0.62f);
    private static readonly Color RingBack = new(0.1f, 0.12f, 0.26f, 0.45f);
    private static readonly Color TitleGold = Color.FromHex("#FFE066");

    static partial void BuildLevelEndPanel(World world, CanvasParts parts, Built built)
    {
        // The counter belongs to the top bar, not to this panel, but the panel's control needs
        // both of its objects.
        var (topCoin, topDisplay) = BuildCoinCounter(parts.TopPanel);

        var rect = Widgets.CreatePanel(parts.Canvas.Transform, "GameOverPanel", AnchorPreset.Stretch, Vector2.Zero);
        var panel = rect.SceneObject;
        var control = panel.AddComponent<GameOverPanelControl>();
        parts.Control.GameOverPanel = control;
        control.TopPanelCoin = topCoin;
        control.TopCoinDisplay = topDisplay;

        // Tapping anywhere restarts once the prompt is up; it lies under every other part of the panel.
        var restart = Widgets.CreatePanel(panel.Transform, "RestartButton", AnchorPreset.Stretch, Vector2.Zero).SceneObject.AddComponent<Button>();
        // The button fills the screen, so a pressed scale of 1 keeps it from shrinking visibly
        // under the finger.
        restart.PressedScale = 1f;
        restart.OnClick += control.OnRestartButtonPressed;
        restart.SceneObject.SetActive(false);
        control.RestartButton = restart;

        var top = Widgets.CreatePanel(panel.Transform, "TopPanel", AnchorPreset.TopStretch, new Vector2(0, 700));
        control.TopPanel = top;
        var title = Widgets.CreateText(top.Transform, "TopTitle", "LEVEL COMPLETED!", 92, AnchorPreset.Top, new Vector2(1020, 150), new Vector2(0, -330));
        title.ShrinkToFit = true;
        // The title is laid out but fully transparent, so it stays unseen until its alpha is
        // raised.
        title.Color = TitleGold.WithAlpha(0f);
        title.OutlineThickness = 0.09f;
        control.TopTitle = title;

        var box = Widgets.CreateImage(panel.Transform, "coinPanel", Sprite.RoundedRect(70), PanelInk, AnchorPreset.Center, new Vector2(500, 180), new Vector2(0, 330), false);
        box.OutlineWidth = 6;
        box.OutlineColor = Color.White.WithAlpha(0.85f);
        // The box is active but has no size, so growing its scale is enough to reveal it. The
        // claim buttons differ: they are inactive as well and must also be switched on.
        box.Transform.LocalScale = Vector3.Zero;
        var boxCoin = Widgets.CreateImage(box.Transform, "coinPanelCoin", Sprite.Coin, Color.White, AnchorPreset.Left, new Vector2(150, 150), new Vector2(34, 6), false);
        boxCoin.Shadow = true;
        var boxText = Widgets.CreateText(box.Transform, "coinPanelText", "+0", 112, AnchorPreset.Right, new Vector2(300, 160), new Vector2(-24, 0));
        boxText.ShrinkToFit = true;
        var boxDisplay = box.SceneObject.AddComponent<CashDisplay>();
        boxDisplay.NotTopCoin = true;
        boxDisplay.cashText = boxText;
        control.coinPanel = box.SceneObject;

        // OfferButton places both offers at the same spot, so showing the two together would stack
        // them. They share one handler, and the number passed to it tells them apart.
        control.Claim5XButton = OfferButton(panel.Transform, "Claim5XButton", "CLAIM x5", ButtonOrange);
        control.Claim5XButton.OnClick += () => control.OnClaim3X_5XButtonPressed(5);
        control.Claim3XButton = OfferButton(panel.Transform, "Claim3XButton", "CLAIM x3", ButtonGreen);
        control.Claim3XButton.OnClick += () => control.OnClaim3X_5XButtonPressed(3);

        var claim = Widgets.CreateButton(panel.Transform, "ClaimButton", "CLAIM", Sprite.Pill, ButtonBlue, new Vector2(460, 160), AnchorPreset.Center, new Vector2(0, -190));
        claim.OnClick += control.OnClaimButtonPressed;
        claim.Transform.LocalScale = Vector3.Zero;
        claim.SceneObject.SetActive(false);
        control.ClaimButton = claim;

        var tap = Widgets.CreateText(panel.Transform, "TapText", "TAP TO CONTINUE", 78, AnchorPreset.Center, new Vector2(960, 130), new Vector2(0, -560));
        tap.Color = Color.White.WithAlpha(0f);
        control.TapText = tap;

        BuildContinuePanel(panel.Transform, control);

        var noThanks = Widgets.CreateButton(panel.Transform, "NoThanksButton", "NO THANKS", Sprite.Pill, new Color(0.45f, 0.48f, 0.62f), new Vector2(400, 120), AnchorPreset.Center, new Vector2(0, -430));
        noThanks.Transform.LocalScale = Vector3.Zero;
        noThanks.SceneObject.SetActive(false);
        control.NoThanksButton = noThanks;

        // The function passed here fills in an object built from the template, so each flying coin
        // gets its own components. The RectTransform has to be added before Place can set it.
        control.CoinPrefab = new ObjectTemplate("CoinPrefab", coin =>
        {
            var coinRect = coin.AddComponent<RectTransform>();
            Widgets.Place(coinRect, AnchorPreset.Center, new Vector2(100, 100));
            var image = coin.AddComponent<Image>();
            image.Sprite = Sprite.Coin;
            // Coins crossing the screen must not catch taps meant for the buttons under them.
            image.RaycastTarget = false;
            image.Shadow = true;
        });
        control.CoinPopUpPanel = new ObjectTemplate("CoinPopUpPanel", popUp =>
        {
            var popUpRect = popUp.AddComponent<RectTransform>();
            Widgets.Place(popUpRect, AnchorPreset.Center, new Vector2(300, 120));
            var back = Widgets.CreateImage(popUp.Transform, "CoinPopUpBack", Sprite.Pill, PanelInk, AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, false);
            back.OutlineWidth = 4;
            back.OutlineColor = Color.White.WithAlpha(0.8f);
            Widgets.CreateImage(popUp.Transform, "CoinPopUpCoin", Sprite.Coin, Color.White, AnchorPreset.Left, new Vector2(96, 96), new Vector2(14, 0), false);
            Widgets.CreateText(popUp.Transform, "CoinPopUpText", "+100", 72, AnchorPreset.Right, new Vector2(180, 110), new Vector2(-18, 0));
        });
    }

    /// <summary>The top bar's coin balance at its top left: a coin icon over a dark pill and the balance label.</summary>
    private static (SceneObject Coin, SceneObject Display) BuildCoinCounter(RectTransform topBar)
    {
        var pill = Widgets.CreateImage(topBar.Transform, "CoinBar", Sprite.Pill, BarBack, AnchorPreset.TopLeft, new Vector2(360, 90), new Vector2(92, -82), false);
        pill.OutlineWidth = 4;
        pill.OutlineColor = Color.White.WithAlpha(0.25f);
        var coin = Widgets.CreateImage(topBar.Transform, "TopPanelCoin", Sprite.Coin, Color.White, AnchorPreset.TopLeft, new Vector2(124, 124), Vector2.Zero, false);
        coin.Shadow = true;

        // The flight aims at the icon's pivot: put it in the middle of the icon.
        var coinRect = coin.GetComponent<RectTransform>()!;
        coinRect.Pivot = new Vector2(0.5f, 0.5f);
        // With the pivot in the middle, this is the icon's centre. The pill starts at y -82 and is
        // 90 high, so -127 is its middle line; the icon reaches from x 42 to 166, ending before
        // the label at 180.
        coinRect.AnchoredPosition = new Vector2(104, -127);
        var label = Widgets.CreateText(topBar.Transform, "TopCoinDisplay", "0", 66, AnchorPreset.TopLeft, new Vector2(270, 90), new Vector2(180, -82), TextAlignment.Left);
        label.ShrinkToFit = true;
        var display = label.SceneObject.AddComponent<CashDisplay>();
        display.cashText = label;
        return (coin.SceneObject, label.SceneObject);
    }

    /// <summary>A multiplied claim: a long button with a video icon that pulses once it has grown in.</summary>
    private static Button OfferButton(Transform parent, string name, string label, Color color)
    {
        var button = Widgets.CreateButton(parent, name, label, Sprite.Pill, color, new Vector2(640, 180), AnchorPreset.Center, new Vector2(0, 40), Sprite.VideoCamera);
        button.Transform.LocalScale = Vector3.Zero;
        var pulse = button.SceneObject.AddComponent<PoseAnimator>();
        // Only the scale is animated, so the zero positions and rotations in the keys are not
        // applied. The loop ends on the same scale it starts with, so it repeats without a jump.
        pulse.AddState("Pulse", new PoseClip(
            new PoseKey(0f, Vector3.Zero, Vector3.Zero, Vector3.One),
            new PoseKey(0.45f, Vector3.Zero, Vector3.Zero, new Vector3(1.07f)),
            new PoseKey(0.9f, Vector3.Zero, Vector3.Zero, Vector3.One))
        {
            Loop = true,
            AnimatesScale = true,
        });
        pulse.DefaultState = "Pulse";
        // The pulse writes the button's scale, so it stays off at first; running it sooner would
        // overwrite the zero scale and interfere with the growing in.
        pulse.Enabled = false;
        button.SceneObject.SetActive(false);
        return button;
    }

    /// <summary>The continue offer's box: a ring that fills over the countdown with a marker going round, and its button.</summary>
    private static void BuildContinuePanel(Transform parent, GameOverPanelControl control)
    {
        var box = Widgets.CreatePanel(parent, "ContinuePanel", AnchorPreset.Center, new Vector2(620, 760), new Vector2(0, 120));
        box.Transform.LocalScale = Vector3.Zero;
        control.ContinuePanel = box.SceneObject;
        Widgets.CreateText(box.Transform, "ContinueTitle", "CONTINUE?", 88, AnchorPreset.Top, new Vector2(620, 120), Vector2.Zero);
        Widgets.CreateImage(box.Transform, "ContinueRing", Sprite.Ring(0.18f), RingBack, AnchorPreset.Center, new Vector2(380, 380), new Vector2(0, 40), false);
        // Same sprite, size and place as the ring behind it, so the filled part covers that ring
        // exactly. Change one and the other must follow.
        var fill = Widgets.CreateImage(box.Transform, "ContinueFillCircle", Sprite.Ring(0.18f), ButtonGreen, AnchorPreset.Center, new Vector2(380, 380), new Vector2(0, 40), false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        control.ContinueFillCircle = fill;
        // The marker is an empty square centred on the ring, with the dot at its top edge. Turning
        // the square about its centre carries the dot round the ring.
        var marker = Widgets.CreatePanel(box.Transform, "ContinueChar", AnchorPreset.Center, new Vector2(380, 380), new Vector2(0, 40));
        var dot = Widgets.CreateImage(marker.Transform, "ContinueCharDot", Sprite.Circle, Color.White, AnchorPreset.Top, new Vector2(58, 58), new Vector2(0, 5), false);
        dot.OutlineWidth = 5;
        dot.OutlineColor = Widgets.Ink;
        control.ContinueChar = marker.SceneObject;
        Widgets.CreateButton(box.Transform, "ContinueButton", "CONTINUE", Sprite.Pill, ButtonGreen, new Vector2(560, 170), AnchorPreset.Bottom, Vector2.Zero, Sprite.VideoCamera);
    }
}
