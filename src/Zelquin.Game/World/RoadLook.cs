namespace Zelquin.Game.World;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Paths;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Scenes;

/// <summary>
/// The road as a built thing: darker sides and underside under its pale top, a beam beneath it on wooden posts
/// into the water (foam where they meet it), a pier with a gate at the start and a round platform with flags round
/// the chest at the end. All of it is one merged mesh, drawn only: the road's own collider is untouched.
/// </summary>
public static class RoadLook
{
    private static readonly Material Side = new(Color.FromHex("#A7AFC8")) { Name = "Road Side", Glossiness = 0.1f };
    private static readonly Material Underside = new(Color.FromHex("#6E7794")) { Name = "Road Underside" };
    private static readonly Color Beam = Color.FromHex("#7D86A3");
    private static readonly Color Plank = Color.FromHex("#D2AE82");
    private static readonly Color PlankDark = Color.FromHex("#A98259");
    private static readonly Color Trim = Color.FromHex("#2E6FD8");
    private static readonly Color[] Pennants = [Color.FromHex("#FFD23F"), Color.FromHex("#FFFFFF"), Color.FromHex("#3FB8FF"), Color.FromHex("#5EE0B0")];
    private static readonly Mesh Post = Primitives.Cylinder(0.5f, 1f, 7);
    private static readonly Mesh Drum = Primitives.Cylinder(0.5f, 1f, 16);
    private static readonly Mesh Knob = Primitives.IcoSphere(0.5f, 1, flat: true);

    /// <summary>How far apart the posts under the road stand.</summary>
    public const float PostSpacing = 3.2f;

    public static void Apply(World world, LevelData level, VertexPath path, SceneryClearance clearance, int seed)
    {
        if (world.FindByName("Road")?.GetComponent<RoadMeshCreator>() is { meshRendererRoad: { } renderer, roadMaterial: { } top })
        {
            renderer.Materials = [top, Underside, Side];

            // The road is one mesh the whole level long: drawing it again from the sun would cost more than its
            // shadow on the water gives; the beam and posts under it show its height instead.
            renderer.CastsShadow = false;
        }

        var props = new SceneryProps();
        var water = level.Water.Level;
        var bottom = -0.01f - level.Road.Thickness;
        var length = path.Length;
        var startDeck = 3.2f;
        var finishAt = MathF.Max(0f, length - 1.6f);
        for (var k = 0; k * SceneryProps.SectionLength < length; k++)
        {
            // Each section of the road's length gets its own stretch of beam and shade, so it culls on its own.
            var from = MathF.Max(startDeck, k * SceneryProps.SectionLength);
            var to = MathF.Min(length, (k + 1) * SceneryProps.SectionLength);
            props.Section = SceneryProps.SectionAt(from, length);
            Beams(props, path, bottom, from, MathF.Min(to, finishAt - 2.2f));
            Shade(props, path, water, from, to);
        }

        Posts(props, path, bottom, water, clearance, startDeck, finishAt - 2.2f);
        props.Section = 0;
        Start(props, path, water, new Random(seed));
        props.Section = SceneryProps.SectionAt(finishAt, length);
        Finish(props, path, water, finishAt);

        var obj = world.CreateObject("Road Piers");
        obj.AddComponent<MeshFilter>().Mesh = props.Build("Road Piers");
        var piers = obj.AddComponent<MeshRenderer>();
        piers.Materials = SceneryProps.Materials(props.Sections, Scenery.SceneryMaterial, Scenery.FoamMaterial, ShadeMaterial);
        piers.CullsSubMeshes = true;
        piers.CastsShadow = false;
    }

    /// <summary>The road's own shadow on the water, soft and see-through, where the sun throws it.</summary>
    private static readonly Material ShadeMaterial = new(Color.FromHex("#0B2A5A").WithAlpha(0.26f)) { Name = "Road Shade", Unlit = true, Transparent = true };

    /// <summary>
    /// A band on the water where the road's shadow falls: the road is one mesh the length of the level, too long to
    /// draw again into the sun's picture, so its shadow is laid on the sea here, shifted along the sunlight by the
    /// road's height over the water.
    /// </summary>
    private static void Shade(SceneryProps props, VertexPath path, float water, float from, float to)
    {
        var sun = Daylight.SunDirection;
        var height = MathF.Max(0f, -water);
        var shift = new Vector3(sun.X, 0, sun.Z) * (height / MathF.Max(-sun.Y, 0.2f));
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (var d = from; d <= to + 0.01f; d += 0.5f)
        {
            var at = MathF.Min(d, to);
            var point = path.GetPointAtDistance(at, EndOfPathInstruction.Stop);
            var normal = path.GetNormalAtDistance(at, EndOfPathInstruction.Stop);
            var centre = new Vector3(point.X, water + 0.06f, point.Z) + shift;
            vertices.Add(centre - normal * 0.42f);
            vertices.Add(centre + normal * 0.42f);
            if (vertices.Count >= 4)
            {
                var a = vertices.Count - 4;
                Facing(vertices, indices, a, a + 1, a + 3);
                Facing(vertices, indices, a, a + 3, a + 2);
            }
        }

        if (indices.Count > 0)
        {
            var mesh = new Mesh("Road Shade")
            {
                Vertices = vertices.ToArray(),
                Normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray(),
                TexCoords = new Vector2[vertices.Count],
            };
            mesh.SetIndices(0, indices.ToArray());
            props.Layer(mesh, SceneryProps.Shade);
        }
    }

    /// <summary>Adds a triangle wound to face up.</summary>
    private static void Facing(List<Vector3> v, List<int> into, int a, int b, int c)
    {
        var up = Vector3.Cross(v[b] - v[a], v[c] - v[a]).Y >= 0f;
        into.AddRange(up ? [a, b, c] : [a, c, b]);
    }

    /// <summary>A beam under the road, narrower than it, so the road reads as a thick slab.</summary>
    private static void Beams(SceneryProps props, VertexPath path, float bottom, float from, float to)
    {
        var line = new List<Vector3>();
        for (var d = from; d <= to + 0.25f; d += 0.5f)
        {
            line.Add(path.GetPointAtDistance(MathF.Min(d, to), EndOfPathInstruction.Stop) + new Vector3(0, bottom, 0));
        }

        if (line.Count >= 2)
        {
            props.Shape(Primitives.Slab(line.ToArray(), Vector3.UnitY, 0.28f, 0.12f), Matrix4x4.Identity, Beam);
        }
    }

    private static void Posts(SceneryProps props, VertexPath path, float bottom, float water, SceneryClearance clearance, float from, float to)
    {
        for (var d = from + 0.8f; d < to; d += PostSpacing)
        {
            props.Section = SceneryProps.SectionAt(d, path.Length);
            var point = path.GetPointAtDistance(d, EndOfPathInstruction.Stop);
            var normal = path.GetNormalAtDistance(d, EndOfPathInstruction.Stop);
            foreach (var side in new[] { -0.22f, 0.22f })
            {
                var foot = point + normal * side;
                if (!clearance.ClearOfDecorations(foot, 0.9f))
                {
                    continue;
                }

                props.Box(new Vector3(foot.X, (water - 0.6f + bottom - 0.1f) / 2f, foot.Z), new Vector3(0.1f, bottom - 0.1f - water + 0.6f, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(normal.X, normal.Z)), PlankDark);
                props.FoamRing(new Vector3(foot.X, water, foot.Z), 0.2f, 0.9f);
            }
        }
    }

    /// <summary>The start: a plank pier round the road's first units, on posts, with a gate the character runs out through.</summary>
    private static void Start(SceneryProps props, VertexPath path, float water, Random random)
    {
        var origin = path.GetPointAtDistance(0, EndOfPathInstruction.Stop);
        var turn = path.GetRotationAtDistance(0, EndOfPathInstruction.Stop);
        var frame = Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(origin);
        Vector3 At(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), frame);

        const float deckTop = -0.035f;
        const float halfWidth = 1.3f;
        const float back = -3.4f;
        const float front = 2.6f;
        var planks = 0;
        for (var z = back; z < front - 0.01f; z += 0.4f, planks++)
        {
            var colour = planks % 2 == 0 ? Plank : PlankDark;
            props.Box(At(0, deckTop - 0.06f, z + 0.19f), new Vector3(2f * halfWidth, 0.12f, 0.36f), turn, colour);
        }

        props.Box(At(0, deckTop - 0.16f, (back + front) / 2f), new Vector3(2f * halfWidth - 0.2f, 0.12f, front - back - 0.2f), turn, PlankDark);
        foreach (var x in new[] { -halfWidth + 0.12f, halfWidth - 0.12f })
        {
            for (var z = back + 0.2f; z <= front; z += 1.9f)
            {
                var foot = At(x, 0, z);
                props.Pole(foot, water - 0.6f, deckTop - 0.1f, 0.08f, PlankDark);
                props.FoamRing(new Vector3(foot.X, water, foot.Z), 0.28f, 0.9f);
            }

            // A low rail on each side of the pier.
            for (var z = back + 0.2f; z <= front; z += 0.95f)
            {
                props.Pole(At(x, 0, z), deckTop, deckTop + 0.28f, 0.03f, Palette.Road);
            }

            props.Box(At(x, deckTop + 0.28f, (back + front) / 2f), new Vector3(0.07f, 0.05f, front - back - 0.2f), turn, Palette.Road);
        }

        // The gate: two posts and a banner across, well above the character, in front of where it waits.
        const float gateZ = 1.1f;
        const float gateHalf = 0.7f;
        const float gateTop = 1.25f;
        foreach (var x in new[] { -gateHalf, gateHalf })
        {
            props.Pole(At(x, 0, gateZ), deckTop, gateTop + 0.1f, 0.06f, Palette.Road);
            props.Shape(Knob, Matrix4x4.CreateScale(0.16f) * Matrix4x4.CreateTranslation(At(x, gateTop + 0.16f, gateZ)), Palette.Gold);
        }

        props.Box(At(0, gateTop, gateZ), new Vector3(2f * gateHalf + 0.1f, 0.24f, 0.07f), turn, Trim);
        for (var k = 0; k < 7; k++)
        {
            var x = -gateHalf + 0.15f + k * (2f * gateHalf - 0.3f) / 6f;
            props.Box(At(x, gateTop, gateZ - 0.045f), new Vector3(0.09f, 0.09f, 0.02f), turn, Palette.Gold);
        }

        // Two little barrels and a buoy on the deck, off the road.
        var side = random.Next(2) == 0 ? -1f : 1f;
        props.Shape(Drum, Matrix4x4.CreateScale(0.32f, 0.38f, 0.32f) * Matrix4x4.CreateTranslation(At(side * 0.95f, deckTop + 0.19f, 1.9f)), Palette.Wood);
        props.Shape(Drum, Matrix4x4.CreateScale(0.28f, 0.34f, 0.28f) * Matrix4x4.CreateTranslation(At(side * 0.9f, deckTop + 0.17f, 2.3f)), PlankDark);
        props.Buoy(At(-side * 2.1f, 0, -0.6f) with { Y = water }, 0.55f, Palette.Gold, Palette.Road);
    }

    /// <summary>The finish: a round plank platform round the road's end where the chest stands, on posts, with flags.</summary>
    private static void Finish(SceneryProps props, VertexPath path, float water, float at)
    {
        var centre = path.GetPointAtDistance(at, EndOfPathInstruction.Stop);
        var turn = path.GetRotationAtDistance(at, EndOfPathInstruction.Stop);
        var frame = Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(centre);
        Vector3 At(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), frame);

        const float deckTop = -0.035f;
        const float radius = 1.9f;

        // Planks across, cut to a round, on a painted rim.
        var n = 0;
        for (var z = -radius + 0.15f; z < radius - 0.1f; z += 0.3f, n++)
        {
            var half = MathF.Sqrt(MathF.Max(0.01f, radius * radius - z * z)) - 0.05f;
            props.Box(At(0, deckTop - 0.06f, z), new Vector3(2f * half, 0.12f, 0.27f), turn, n % 2 == 0 ? Plank : PlankDark);
        }

        props.Shape(Drum, Matrix4x4.CreateScale(2f * radius + 0.12f, 0.12f, 2f * radius + 0.12f) * Matrix4x4.CreateTranslation(At(0, deckTop - 0.18f, 0)), Trim);
        props.FoamRing(new Vector3(centre.X, water, centre.Z), radius * 1.35f, 0.9f);
        for (var k = 0; k < 10; k++)
        {
            var a = k * MathF.Tau / 10f;
            var foot = At(MathF.Cos(a) * (radius - 0.15f), 0, MathF.Sin(a) * (radius - 0.15f));
            props.Pole(foot, water - 0.6f, deckTop - 0.2f, 0.08f, PlankDark);
        }

        // Flags round the rim, clear of the road coming in: tall poles with pennants in the colours of a fair.
        for (var k = 0; k < 6; k++)
        {
            var a = MathF.PI * (0.1f + 0.8f * k / 5f);
            var x = MathF.Cos(a) * (radius - 0.2f);
            var z = MathF.Sin(a) * (radius - 0.2f) * 0.9f + 0.2f;
            var foot = At(x, 0, z);
            props.Pole(foot, deckTop, deckTop + 1.5f, 0.035f, Palette.Road);
            props.Shape(Knob, Matrix4x4.CreateScale(0.09f) * Matrix4x4.CreateTranslation(At(x, deckTop + 1.53f, z)), Palette.Gold);
            var outline = new[] { new Vector2(0, 0), new Vector2(0.42f, 0.13f), new Vector2(0, 0.26f) };
            var pennant = Primitives.Prism(outline, 0.02f);
            var flagTurn = turn * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a + MathF.PI);
            props.Shape(pennant, Matrix4x4.CreateFromQuaternion(flagTurn) * Matrix4x4.CreateTranslation(At(x, deckTop + 1.2f, z)), Pennants[k % Pennants.Length]);
        }
    }
}
