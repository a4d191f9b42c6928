namespace Zelquin.Game.World;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Paths;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Scenes;

/// <summary>
/// The place round the road: each theme's own scenery at sea (one merged mesh, made for the theme the level shows
/// and carried by that theme's water), the piers the road stands on, the start's pier and gate and the finish's
/// platform and flags. Everything is placed by a generator of its own seeded by the level, so the same level always
/// looks the same, and the game's random draws are never touched. Scenery has no colliders: it is only drawn.
/// </summary>
public static class Scenery
{
    /// <summary>The colours each theme's scenery is made of.</summary>
    private sealed record Look(Color Sand, Color Grass, Color Leaves, Color Rock, Color Accent, Color Accent2, Color Far, Color FarTop);

    private static readonly Look[] Looks =
    [
        // Lagoon: sandy keys with palms, buoys, crates adrift and a lighthouse far off.
        new(Color.FromHex("#F6E3B4"), Color.FromHex("#7BCB5B"), Color.FromHex("#3FAE4F"), Color.FromHex("#9AA3B0"), Color.FromHex("#FFD23F"), Color.FromHex("#2E6FD8"), Color.FromHex("#6FA7C9"), Color.FromHex("#8CC9A0")),

        // Reef: stone stacks, coral heads in sunny colours and sandbars.
        new(Color.FromHex("#F3DDAE"), Color.FromHex("#8BD46E"), Color.FromHex("#45B86A"), Color.FromHex("#B8A48E"), Color.FromHex("#FFC857"), Color.FromHex("#B79CFF"), Color.FromHex("#7FAFB5"), Color.FromHex("#A7D9A0")),

        // Dusk: ice floes, pale stones and lantern buoys, snowy humps on the horizon.
        new(Color.FromHex("#E9E4FF"), Color.FromHex("#CFEFFF"), Color.FromHex("#9BD7C8"), Color.FromHex("#B3ADD6"), Color.FromHex("#FFE066"), Color.FromHex("#5A4FCF"), Color.FromHex("#9C92D8"), Color.FromHex("#F4F2FF")),

        // Meadow: lily pads, reeds, logs and round-tree islets, green hills behind.
        new(Color.FromHex("#F1E0A8"), Color.FromHex("#D2E27A"), Color.FromHex("#2F8A45"), Color.FromHex("#A39A8A"), Color.FromHex("#FFF3B0"), Color.FromHex("#2F7D4F"), Color.FromHex("#6FAE7C"), Color.FromHex("#A4D98C")),

        // Sunset: sandstone rocks, palm keys and little sailing boats.
        new(Color.FromHex("#FBE2B6"), Color.FromHex("#9CCF63"), Color.FromHex("#3FA55A"), Color.FromHex("#D9A878"), Color.FromHex("#FFF6D5"), Color.FromHex("#3D5AC8"), Color.FromHex("#C98F74"), Color.FromHex("#E8C29A")),
    ];

    /// <summary>Lights the level as a sunny day at sea, makes its piers, ends and scenery, and marks its hazards.</summary>
    public static void Build(World world, LevelData level, LevelSceneBuilder.Built built)
    {
        var path = built.Path.Path;
        var water = level.Water.Level;
        var seed = Seed(level);
        var clearance = new SceneryClearance(level, path);

        Daylight.Apply(world);
        RoadLook.Apply(world, level, path, clearance, seed);
        WidenWater(built.Theme.waters, path, level);

        // Only the theme this level shows gets its scenery: the theme is fixed for the scene's life (the level
        // manager picks it from the save as the scene is made), and the other four would only slow the load.
        var shown = built.Theme.ThemeIndex;
        if (built.Theme.waters is { } waters && shown < waters.Transform.ChildCount && shown < Looks.Length)
        {
            for (var k = shown; k == shown; k++)
            {
                var holder = waters.Transform.GetChild(k);
                var props = new SceneryProps();
                Place(props, k, Looks[k], path, water, clearance, new Random(seed + 7919 * (k + 1)));
                var obj = world.CreateObject($"Scenery {Themes.All[k].Name}", holder);
                obj.Transform.Position = Vector3.Zero;
                obj.AddComponent<MeshFilter>().Mesh = props.Build("Scenery " + Themes.All[k].Name);
                var renderer = obj.AddComponent<MeshRenderer>();
                renderer.Materials = SceneryProps.Materials(props.Sections, SceneryMaterial, FoamMaterial, FoamMaterial);
                renderer.CullsSubMeshes = true;

                // The whole theme's set is one mesh: drawing it again for the sun's picture would cost more than its
                // shadows on the open water give.
                renderer.CastsShadow = false;
            }
        }

        HazardTell.Build(world, level, built);
    }

    /// <summary>The lit, vertex-coloured surface every piece of scenery shares.</summary>
    internal static readonly Material SceneryMaterial = new(Color.White) { Name = "Scenery", Glossiness = 0.12f };

    /// <summary>Foam lapping where scenery and posts meet the water.</summary>
    internal static readonly Material FoamMaterial = new(Color.White)
    {
        Name = "Foam",
        Texture = MaterialTexture.Foam,
        PatternColor = Color.White.WithAlpha(0.85f),
        Transparent = true,
        Unlit = true,
    };

    /// <summary>A seed from what the level file holds, the same in every run and process.</summary>
    internal static int Seed(LevelData level)
    {
        var hash = 2166136261u;
        foreach (var ch in level.Title)
        {
            hash = (hash ^ ch) * 16777619u;
        }

        foreach (var anchor in level.Path.Anchors)
        {
            hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(anchor.Position.X)) * 16777619u;
            hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(anchor.Position.Z)) * 16777619u;
        }

        return (int)(hash & 0x7FFFFFFF);
    }

    /// <summary>A sea wide enough that its edge always lies deep in the haze, however the camera turns.</summary>
    private static void WidenWater(SceneObject? waters, VertexPath path, LevelData level)
    {
        if (waters is null)
        {
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in path.LocalPoints)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        var centre = (min + max) / 2f;
        var size = max - min + new Vector3(360f, 0, 380f);
        var sea = Primitives.PlaneGrid(size.X, size.Z, 60, 80);
        for (var k = 0; k < waters.Transform.ChildCount; k++)
        {
            var child = waters.Transform.GetChild(k);
            if (child.Owner.GetComponent<MeshFilter>() is { } filter)
            {
                filter.Mesh = sea;
                child.Position = new Vector3(centre.X, level.Water.Level, centre.Z + 20f);
            }

            // A quieter pattern: the sea's ripples as a hint, not a net over everything.
            if (child.Owner.GetComponent<MeshRenderer>() is { } renderer && k < Themes.All.Length)
            {
                renderer.Material.PatternColor = Color.Lerp(Themes.All[k].Water, Color.White, 0.55f).WithAlpha(0.3f);
            }
        }
    }

    /// <summary>A theme's scenery along the road: small pieces close by, islands further out, a few big ones far away.</summary>
    private static void Place(SceneryProps props, int theme, Look look, VertexPath path, float water, SceneryClearance clear, Random random)
    {
        var length = path.Length;

        // Close by: small pieces now and then on either side, a couple of units off the road.
        for (var at = 3f; at < length - 2f; at += 1f + (float)random.NextDouble() * 1.5f)
        {
            // Most of them close enough to show in a tall window's narrow view of the road.
            var side = random.Next(2) == 0 ? -1f : 1f;
            var across = random.Next(5) < 3 ? 1.5f + (float)random.NextDouble() * 1.8f : 3.3f + (float)random.NextDouble() * 2.2f;
            var p = Beside(path, at, side * across, water);
            var size = 0.4f + (float)random.NextDouble() * 0.45f;
            if (!clear.IsClear(p, size * 1.15f, 1.3f))
            {
                continue;
            }

            props.Section = SceneryProps.SectionAt(at, length);
            Small(props, theme, look, p, size, random);
        }

        // Out on the water: islands and bigger pieces, one every few units, further to the sides.
        for (var at = -6f; at < length + 10f; at += 3f + (float)random.NextDouble() * 4f)
        {
            var side = random.Next(2) == 0 ? -1f : 1f;
            var across = 5.5f + (float)random.NextDouble() * 11f;
            var p = Beside(path, Math.Clamp(at, 0f, length), side * across, water) + Ahead(path, at, length);
            var size = 0.9f + (float)random.NextDouble() * 1.4f;
            if (!clear.IsClear(p, size * 1.3f, 2.5f))
            {
                continue;
            }

            props.Section = SceneryProps.SectionAt(at, length);
            Middle(props, theme, look, p, size, random);
        }

        // Far off: a few big landmarks through the haze, on both sides and beyond the end.
        for (var i = 0; i < 9; i++)
        {
            var at = length * (i + 0.5f) / 9f;
            var side = i % 2 == 0 ? -1f : 1f;
            var across = 28f + (float)random.NextDouble() * 30f;
            var p = Beside(path, at, side * across, water);
            props.Section = SceneryProps.SectionAt(at, length);
            Far(props, look, p, 5f + (float)random.NextDouble() * 7f, i, random);
        }

        var end = path.GetPointAtDistance(length, EndOfPathInstruction.Stop);
        var heading = path.GetDirectionAtDistance(length, EndOfPathInstruction.Stop);
        props.Section = SceneryProps.SectionAt(length, length);
        for (var i = 0; i < 3; i++)
        {
            var p = end + new Vector3(heading.X, 0, heading.Z) * (45f + 15f * i) + new Vector3((i - 1) * 26f, 0, 0);
            p.Y = water;
            Far(props, look, p, 7f + (float)random.NextDouble() * 6f, i + 9, random);
        }

        // Round the finish: a few pieces near the platform, so the end is a place of its own.
        for (var i = 0; i < 10; i++)
        {
            var a = i * MathF.Tau / 10f + (float)random.NextDouble() * 0.4f;
            var r = 4.2f + (float)random.NextDouble() * 4.5f;
            var p = new Vector3(end.X + MathF.Cos(a) * r, water, end.Z + MathF.Sin(a) * r);
            var size = 0.45f + (float)random.NextDouble() * 0.5f;
            var big = i % 3 == 0;

            // Measured by what the piece spreads over, its foam included.
            if (clear.IsClear(p, big ? size * 1.7f : size * 1.2f, big ? 2f : 1.4f))
            {
                if (big)
                {
                    Middle(props, theme, look, p, size * 1.3f, random);
                }
                else
                {
                    Small(props, theme, look, p, size, random);
                }
            }
        }

        // The lighthouse of the coast stands far off to one side, where the road's start can see it.
        var lighthouseAt = MathF.Min(length * 0.4f, 40f);
        var lighthouse = Beside(path, lighthouseAt, (random.Next(2) == 0 ? -1f : 1f) * 22f, water);
        props.Section = SceneryProps.SectionAt(lighthouseAt, length);
        props.Lighthouse(lighthouse, 6.5f, look.Accent2, look.Rock);
    }

    private static void Small(SceneryProps props, int theme, Look look, Vector3 p, float size, Random random)
    {
        var yaw = (float)(random.NextDouble() * MathF.Tau);
        var pick = random.Next(4);
        switch (theme)
        {
            case 0:
                if (pick == 0)
                {
                    props.Crate(p, size * 0.75f, yaw);
                }
                else if (pick == 1)
                {
                    props.Rock(p, size, yaw, look.Rock);
                }
                else
                {
                    props.Buoy(p, size * 1.1f, pick == 2 ? look.Accent : Palette.Road, pick == 2 ? Palette.Road : look.Accent2);
                }

                break;
            case 1:
                if (pick <= 1)
                {
                    props.Coral(p, size, yaw, pick == 0 ? look.Accent : look.Accent2);
                }
                else
                {
                    props.Rock(p, size, yaw, look.Rock);
                }

                break;
            case 2:
                if (pick <= 1)
                {
                    props.Floe(p, size * 1.4f, yaw, pick == 0 ? Color.FromHex("#F7F7FF") : Color.FromHex("#DCE6FF"));
                }
                else if (pick == 2)
                {
                    props.Buoy(p, size * 1.1f, look.Accent, look.Accent2);
                }
                else
                {
                    props.Rock(p, size, yaw, look.Rock);
                }

                break;
            case 3:
                if (pick <= 1)
                {
                    props.LilyPad(p, size * 1.2f, pick == 0 ? look.Leaves : Color.FromHex("#58B85A"), random.Next(3) == 0 ? look.Accent : null);
                }
                else if (pick == 2)
                {
                    props.Reeds(p, size * 1.3f, yaw, Color.FromHex("#6E9F3E"));
                }
                else
                {
                    props.Box(p + new Vector3(0, 0.04f, 0), new Vector3(size * 1.6f, size * 0.3f, size * 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw), Palette.Wood);
                    props.FoamRing(p, size, 0.7f);
                }

                break;
            default:
                if (pick == 0)
                {
                    props.Boat(p, size * 1.5f, yaw, look.Accent2, look.Accent);
                }
                else if (pick == 1)
                {
                    props.Buoy(p, size * 1.1f, look.Accent, look.Accent2);
                }
                else
                {
                    props.Rock(p, size, yaw, look.Rock);
                }

                break;
        }
    }

    private static void Middle(SceneryProps props, int theme, Look look, Vector3 p, float size, Random random)
    {
        var yaw = (float)(random.NextDouble() * MathF.Tau);
        var pick = random.Next(3);
        switch (theme)
        {
            case 1 when pick == 0:
                props.Rock(p, size * 1.3f, yaw, look.Rock);
                props.Rock(p + new Vector3(size * 0.8f, 0, size * 0.3f), size * 0.7f, yaw + 1f, look.Rock);
                break;
            case 2 when pick <= 1:
                props.Floe(p, size * 1.8f, yaw, Color.FromHex("#F7F7FF"));
                if (pick == 0)
                {
                    props.Rock(p + new Vector3(0, 0.1f, 0), size * 0.6f, yaw, look.Rock);
                }

                break;
            case 3 when pick == 0:
                props.Island(p, size, look.Sand, look.Grass, 0, yaw, look.Leaves);
                props.Tree(p + new Vector3(0, 0.26f + size * 0.34f, 0), 0.9f + size * 0.4f, look.Leaves);
                break;
            case 4 when pick == 0:
                props.Boat(p, size * 1.6f, yaw, look.Accent2, look.Accent);
                break;
            default:
                if (pick == 2)
                {
                    props.Rock(p, size * 1.1f, yaw, look.Rock);
                }
                else
                {
                    props.Island(p, size, look.Sand, look.Grass, theme == 2 ? 0 : 1 + random.Next(2), yaw, look.Leaves);
                }

                break;
        }
    }

    private static void Far(SceneryProps props, Look look, Vector3 p, float size, int index, Random random)
    {
        var yaw = (float)(random.NextDouble() * MathF.Tau);
        props.Hill(p, size, size * (0.35f + 0.25f * (index % 3)), look.Far, look.FarTop, yaw);
        if (index % 3 == 1)
        {
            props.Hill(p + new Vector3(size * 1.3f, 0, size * 0.4f), size * 0.6f, size * 0.3f, look.Far, look.FarTop, yaw + 1f);
        }
    }

    /// <summary>A point on the water beside the road: <paramref name="across"/> units to the road's side at <paramref name="at"/>.</summary>
    internal static Vector3 Beside(VertexPath path, float at, float across, float water)
    {
        var point = path.GetPointAtDistance(at, EndOfPathInstruction.Stop);
        var normal = path.GetNormalAtDistance(at, EndOfPathInstruction.Stop);
        var flat = new Vector3(normal.X, 0, normal.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitX;
        var p = point + flat * across;
        return new Vector3(p.X, water, p.Z);
    }

    /// <summary>For distances past either end of the road: how far beyond the end, along the road's heading there.</summary>
    private static Vector3 Ahead(VertexPath path, float at, float length)
    {
        if (at < 0f)
        {
            var d = path.GetDirectionAtDistance(0, EndOfPathInstruction.Stop);
            return new Vector3(d.X, 0, d.Z) * at;
        }

        if (at > length)
        {
            var d = path.GetDirectionAtDistance(length, EndOfPathInstruction.Stop);
            return new Vector3(d.X, 0, d.Z) * (at - length);
        }

        return Vector3.Zero;
    }
}
