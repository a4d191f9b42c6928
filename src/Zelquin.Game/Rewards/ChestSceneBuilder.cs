namespace Zelquin.Game.Rewards;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Paths;
using Zelquin.Engine.Physics;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Scenes;

/// <summary>Builds the finish chest past the end of the road: its meshes, made once, and its parts under the chest root.</summary>
public static class ChestSceneBuilder
{
    // The chest, in the chest root's space: x across the road, y up, z back towards the player.
    private const float ChestWidth = 0.72f;
    private const float ChestDepth = 0.46f;
    private const float ChestHeight = 0.34f;
    private const float WallThickness = 0.05f;
    private const float LidHeight = 0.17f;
    private const float ChestScale = 1.3f;

    // The lid stands open at this pitch as placed; it closes by the lid's 127° to the flat pose.
    private const float LidOpenPitch = -60f;

    private static readonly Color StoneTop = Color.FromHex("#E8D7AE");
    private static readonly Color StoneSide = Color.FromHex("#AE9468");
    private static readonly Color WoodInside = Color.FromHex("#4E2A12");
    private static readonly Color GoldDeep = Color.FromHex("#C98A10");
    private static readonly Color Keyhole = Color.FromHex("#2A1A0C");

    private static readonly Lazy<ChestMeshes> ChestParts = new(MakeChestMeshes);

    /// <summary>The meshes of a chest, made once and shared by every level.</summary>
    private sealed record ChestMeshes(Mesh Stand, Mesh Body, Mesh Lid, Mesh Mound, Mesh Coin);

    /// <summary>The chest at the end of the road, facing the player as it arrives.</summary>
    public static SceneObject BuildChest(World world, VertexPath path)
    {
        var root = world.CreateObject("Chest");
        root.Tag = "Chest";
        root.Transform.Position = path.GetPointAtDistance(path.Length, EndOfPathInstruction.Stop) + new Vector3(0, 0.01f, 0.15f);
        var forward = path.GetDirectionAtDistance(path.Length, EndOfPathInstruction.Stop);
        root.Transform.Rotation = Rotations.LookRotation(new Vector3(-forward.X, 0, -forward.Z), Vector3.UnitY);
        BuildChestModel(world, root);
        return root;
    }

    /// <summary>The chest's body, lid and coins under its root.</summary>
    private static void BuildChestModel(World world, SceneObject root)
    {
        var meshes = ChestParts.Value;
        var wood = new Material(Color.White) { Name = "Chest Wood", Glossiness = 0.12f };
        var gold = new Material(Color.White) { Name = "Chest Gold", Glossiness = 0.75f };

        // A round sandstone stand over the end of the road: the chest sits on it just past where the player stops.
        var stand = world.CreateObject("ChestStand", root.Transform);
        stand.Transform.LocalPosition = new Vector3(0, -0.005f, -0.36f);
        stand.AddComponent<MeshFilter>().Mesh = meshes.Stand;
        stand.AddComponent<MeshRenderer>().Material = new Material(Color.White) { Name = "Chest Stand", Glossiness = 0.05f };
        var standCollider = stand.AddComponent<BoxCollider>();
        standCollider.Size = new Vector3(1.1f, 0.16f, 1.1f);
        standCollider.Center = new Vector3(0, -0.08f, 0);

        // The chest is modelled small and seated larger, so that it reads from the camera's height.
        var seat = world.CreateObject("ChestSeat", root.Transform);
        seat.Transform.LocalPosition = new Vector3(0, 0, -0.36f);
        seat.Transform.LocalScale = new Vector3(ChestScale);

        var body = world.CreateObject("ChestBody", seat.Transform);
        body.AddComponent<MeshFilter>().Mesh = meshes.Body;
        var bodyRenderer = body.AddComponent<MeshRenderer>();
        bodyRenderer.Materials = [wood, gold];
        bodyRenderer.CastsShadowBlob = true;
        bodyRenderer.ShadowBlobScale = 1.25f;
        var chest = body.AddComponent<ChestControl>();
        var anim = body.AddComponent<PoseAnimator>();
        var reward = body.AddComponent<RewardChestControl>();
        body.AddComponent<ChestShake>();
        reward.chest = chest;
        chest.anim = anim;
        anim.AddState(ChestControl.ShakeState, ShakeClip(reward));

        AddWall(world, body, "ChestFloor", new Vector3(ChestWidth, WallThickness, ChestDepth), new Vector3(0, WallThickness / 2f, 0));
        AddWall(world, body, "ChestFront", new Vector3(ChestWidth, ChestHeight, WallThickness), new Vector3(0, ChestHeight / 2f, ChestDepth / 2f - WallThickness / 2f));
        AddWall(world, body, "ChestBack", new Vector3(ChestWidth, ChestHeight, WallThickness), new Vector3(0, ChestHeight / 2f, -ChestDepth / 2f + WallThickness / 2f));
        AddWall(world, body, "ChestLeft", new Vector3(WallThickness, ChestHeight, ChestDepth), new Vector3(-ChestWidth / 2f + WallThickness / 2f, ChestHeight / 2f, 0));
        AddWall(world, body, "ChestRight", new Vector3(WallThickness, ChestHeight, ChestDepth), new Vector3(ChestWidth / 2f - WallThickness / 2f, ChestHeight / 2f, 0));

        var mound = world.CreateObject("GoldHeap", body.Transform);
        mound.AddComponent<MeshFilter>().Mesh = meshes.Mound;
        mound.AddComponent<MeshRenderer>().Material = gold;
        AddWall(world, body, "GoldHeapTop", new Vector3(ChestWidth - 2f * WallThickness, 0.04f, ChestDepth - 2f * WallThickness), new Vector3(0, 0.26f, 0));

        var coins = world.CreateObject("Coins", body.Transform);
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
            coin.AddComponent<BoxCollider>().Size = new Vector3(0.11f, 0.022f, 0.11f);
        }

        // The lid's object is its hinge at the back of the rim; its model leans the lid out of the closed pose.
        var lid = world.CreateObject("ChestLid", body.Transform);
        lid.Transform.LocalPosition = new Vector3(0, ChestHeight, -ChestDepth / 2f);
        lid.Transform.LocalRotation = Rotations.FromEuler(new Vector3(LidOpenPitch, 0, 0));
        var door = lid.AddComponent<OpenChest>();
        door.chest = chest;
        chest.ChestDoor = door;
        var lidModel = world.CreateObject("ChestLidModel", lid.Transform);
        lidModel.Transform.LocalRotation = Rotations.FromEuler(new Vector3(-(LidOpenPitch + door.newAngle), 0, 0));
        lidModel.AddComponent<MeshFilter>().Mesh = meshes.Lid;
        lidModel.AddComponent<MeshRenderer>().Materials = [wood, gold];
    }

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
            AnimatesPosition = true,
            AnimatesRotation = true,
            Ended = reward.ShakeFinished,
        };
    }

    /// <summary>Where the loose coins lie on the gold in the chest: a layer of fifteen and eight more on top, tipped this way and that.</summary>
    private static IEnumerable<(Vector3 Position, Vector3 Tilt)> CoinHeap()
    {
        var n = 0;
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 5; column++)
            {
                var x = (column - 2) * 0.118f;
                var z = (row - 1) * 0.112f;
                var bulge = 0.018f * (1f - MathF.Abs(column - 2) / 2f) * (row == 1 ? 1f : 0.5f);
                yield return (new Vector3(x, 0.294f + bulge, z), Tilt(n++));
            }
        }

        for (var row = 0; row < 2; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                var x = (column - 1.5f) * 0.12f;
                var z = (row - 0.5f) * 0.11f;
                yield return (new Vector3(x, 0.335f, z), Tilt(n++));
            }
        }

        static Vector3 Tilt(int i) => new(((i * 37) % 23) - 11f, (i * 53) % 360, ((i * 29) % 19) - 9f);
    }

    private static ChestMeshes MakeChestMeshes()
    {
        var stand = new MeshBuilder()
            .Add(Primitives.Cylinder(0.62f, 0.05f, 28), new Vector3(0, -0.025f, 0), StoneTop)
            .Add(Primitives.TaperedCylinder(0.6f, 0.64f, 0.14f, 28), new Vector3(0, -0.12f, 0), StoneSide)
            .Build("Chest Stand");

        var w = ChestWidth;
        var d = ChestDepth;
        var h = ChestHeight;
        var t = WallThickness;
        var body = new MeshBuilder();
        void Wood(Vector3 size, Vector3 at, Color c) => body.Add(Primitives.Box(size), at, c, 0);
        void Gold(Vector3 size, Vector3 at, Color c) => body.Add(Primitives.Box(size), at, c, 1);
        Wood(new Vector3(w, t, d), new Vector3(0, t / 2f, 0), WoodInside);
        Wood(new Vector3(w, h, t), new Vector3(0, h / 2f, d / 2f - t / 2f), Palette.Wood);
        Wood(new Vector3(w, h, t), new Vector3(0, h / 2f, -d / 2f + t / 2f), Palette.Wood);
        Wood(new Vector3(t, h, d - 2f * t), new Vector3(-w / 2f + t / 2f, h / 2f, 0), Palette.Wood);
        Wood(new Vector3(t, h, d - 2f * t), new Vector3(w / 2f - t / 2f, h / 2f, 0), Palette.Wood);

        // Dark seams between the planks, all the way round.
        foreach (var y in new[] { 0.115f, 0.225f })
        {
            Wood(new Vector3(w + 0.006f, 0.012f, d + 0.006f), new Vector3(0, y, 0), Palette.WoodDark);
        }

        // Gold: corner posts, two bands over the front and back, a rim round the top and the lock plate.
        foreach (var sx in new[] { -1f, 1f })
        {
            foreach (var sz in new[] { -1f, 1f })
            {
                Gold(new Vector3(0.055f, h + 0.01f, 0.055f), new Vector3(sx * (w / 2f - 0.022f), h / 2f + 0.003f, sz * (d / 2f - 0.022f)), Palette.Gold);
            }

            Gold(new Vector3(0.07f, h + 0.006f, 0.014f), new Vector3(sx * 0.2f, h / 2f, d / 2f + 0.007f), Palette.GoldDark);
            Gold(new Vector3(0.07f, h + 0.006f, 0.014f), new Vector3(sx * 0.2f, h / 2f, -d / 2f - 0.007f), Palette.GoldDark);
        }

        Gold(new Vector3(w + 0.016f, 0.035f, 0.016f), new Vector3(0, h - 0.012f, d / 2f + 0.004f), Palette.Gold);
        Gold(new Vector3(w + 0.016f, 0.035f, 0.016f), new Vector3(0, h - 0.012f, -d / 2f - 0.004f), Palette.Gold);
        Gold(new Vector3(0.016f, 0.035f, d + 0.016f), new Vector3(-w / 2f - 0.004f, h - 0.012f, 0), Palette.Gold);
        Gold(new Vector3(0.016f, 0.035f, d + 0.016f), new Vector3(w / 2f + 0.004f, h - 0.012f, 0), Palette.Gold);
        Gold(new Vector3(0.13f, 0.13f, 0.024f), new Vector3(0, h - 0.085f, d / 2f + 0.012f), Palette.Gold);
        Wood(new Vector3(0.026f, 0.05f, 0.008f), new Vector3(0, h - 0.095f, d / 2f + 0.026f), Keyhole);

        var lid = new MeshBuilder();
        var profile = LidProfile(d, LidHeight, 9);
        var along = Rotations.FromEuler(new Vector3(0, 0, -90f));
        lid.Add(Primitives.Prism(profile, w), Vector3.Zero, along, Vector3.One, Palette.Wood, 0);
        lid.Add(Primitives.Box(new Vector3(w - 0.05f, 0.01f, d - 0.05f)), new Vector3(0, -0.004f, d / 2f), WoodInside, 0);
        foreach (var sx in new[] { -1f, 1f })
        {
            lid.Add(Primitives.Prism(LidProfile(d + 0.02f, LidHeight + 0.012f, 9, -0.01f), 0.07f), new Vector3(sx * 0.2f, 0, 0), along, Vector3.One, Palette.GoldDark, 1);
            lid.Add(Primitives.Prism(LidProfile(d + 0.02f, LidHeight + 0.012f, 9, -0.01f), 0.05f), new Vector3(sx * (w / 2f - 0.02f), 0, 0), along, Vector3.One, Palette.Gold, 1);
        }

        lid.Add(Primitives.Box(new Vector3(w + 0.016f, 0.03f, 0.016f)), new Vector3(0, 0.012f, d + 0.004f), Palette.Gold, 1);
        lid.Add(Primitives.Box(new Vector3(0.08f, 0.1f, 0.022f)), new Vector3(0, -0.02f, d + 0.02f), Palette.Gold, 1);

        // A dome of gold filling the chest, studded with coins lying on its slope.
        var heapSize = new Vector3(w - 2f * t + 0.01f, 0.36f, d - 2f * t + 0.01f);
        var mound = new MeshBuilder().Add(Primitives.Sphere(0.5f, 14, 8), new Vector3(0, 0.13f, 0), Quaternion.Identity, heapSize, Palette.Gold);
        var stud = Primitives.Cylinder(0.05f, 0.016f, 12);
        for (var i = 0; i < 14; i++)
        {
            var angle = i * 2.39996f;
            var r = 0.3f + 0.65f * ((i * 7) % 10) / 10f;
            var x = MathF.Cos(angle) * r * heapSize.X / 2f;
            var z = MathF.Sin(angle) * r * heapSize.Z / 2f;
            var k = 1f - (x * x) / (heapSize.X * heapSize.X / 4f) - (z * z) / (heapSize.Z * heapSize.Z / 4f);
            var y = 0.13f + heapSize.Y / 2f * MathF.Sqrt(MathF.Max(0f, k));
            var tilt = Rotations.FromEuler(new Vector3(-z * 90f, angle * 57.3f, x * 60f));
            mound.Add(stud, new Vector3(x, y, z), tilt, Vector3.One, i % 3 == 0 ? GoldDeep : Palette.GoldDark);
        }

        var heap = mound.Build("Gold Heap");

        var coin = new MeshBuilder()
            .Add(Primitives.Cylinder(0.055f, 0.02f, 14), Vector3.Zero, Palette.GoldDark)
            .Add(Primitives.Cylinder(0.043f, 0.024f, 14), Vector3.Zero, Palette.Gold)
            .Build("Chest Coin");

        return new ChestMeshes(stand, body.Build("Chest Body"), lid.Build("Chest Lid"), heap, coin);
    }

    /// <summary>
    /// The lid's side outline for <see cref="Primitives.Prism"/>, made to be turned so the prism's height runs across
    /// the chest: a flat bottom from the hinge (z 0) to the front (z = depth) under a low arch.
    /// </summary>
    private static Vector2[] LidProfile(float depth, float height, int steps, float start = 0f)
    {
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
}
