namespace Zelquin.Game.World;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Scenes;

/// <summary>
/// The low-poly pieces the scenery is made of, each added into one merged mesh in its own colours. The mesh is cut
/// into sections along the road, each of three sub-meshes (the solid, lit pieces; the foam where they meet the water;
/// see-through shade), so a renderer that culls sub-meshes draws only the sections in view. Every piece stands at a point on the water
/// (<c>at.Y</c> is the water's surface) and keeps to round, calm shapes in the colours of sand, stone, leaves and
/// paint, never the hazards' red or their spikes.
/// </summary>
public sealed class SceneryProps
{
    public const int Solid = 0;
    public const int Foam = 1;
    public const int Shade = 2;

    /// <summary>Sub-meshes in each section.</summary>
    public const int Layers = 3;

    /// <summary>Road length a section covers.</summary>
    public const float SectionLength = 24f;

    // Faceted lumps: twenty faces for everything small (rocks, canopies, knobs), eighty for the big hills far off.
    private static readonly Mesh Lump = Primitives.IcoSphere(0.5f, 0, flat: true);
    private static readonly Mesh BigLump = Primitives.IcoSphere(0.5f, 1, flat: true);
    private static readonly Mesh Post = Primitives.Cylinder(0.5f, 1f, 7);
    private static readonly Mesh Drum = Primitives.Cylinder(0.5f, 1f, 10);
    private static readonly Mesh Shore = Primitives.TaperedCylinder(0.5f, 0.42f, 1f, 12);
    private static readonly Mesh Mound = Primitives.TaperedCylinder(0.5f, 0.3f, 1f, 10);
    private static readonly Mesh Cap = Primitives.Cone(0.5f, 1f, 12);
    private static readonly Mesh Block = Primitives.Box(Vector3.One);
    private static readonly Mesh Ring = Primitives.Quad(1f, 1f);

    private readonly Wrapped builder = new();

    /// <summary>The section the next pieces go into.</summary>
    public int Section
    {
        get => builder.Section;
        set => builder.Section = Math.Max(0, value);
    }

    /// <summary>The number of sections used so far (the highest section plus one).</summary>
    public int Sections => builder.Highest + 1;

    /// <summary>The section of a distance along a road of <paramref name="length"/>.</summary>
    public static int SectionAt(float at, float length) =>
        Math.Clamp((int)MathF.Floor(at / SectionLength), 0, Math.Max(0, (int)MathF.Floor(length / SectionLength)));

    /// <summary>The materials for a mesh of <paramref name="sections"/> sections: solid, foam and shade in turn.</summary>
    public static Material[] Materials(int sections, Material solid, Material foam, Material shade)
    {
        var all = new Material[Math.Max(1, sections) * Layers];
        for (var i = 0; i < all.Length; i += Layers)
        {
            all[i + Solid] = solid;
            all[i + Foam] = foam;
            all[i + Shade] = shade;
        }

        return all;
    }

    /// <summary>The vertices added so far.</summary>
    public int VertexCount => builder.VertexCount;

    public Mesh Build(string name) => builder.Build(name);

    /// <summary>A mesh already in place, white, into one layer of the current section.</summary>
    public void Layer(Mesh mesh, int layer) => builder.Add(mesh, Matrix4x4.Identity, Color.White, layer);

    /// <summary>Any shape placed by a full transform, in one colour.</summary>
    public void Shape(Mesh mesh, Matrix4x4 transform, Color color) => builder.Add(mesh, transform, color, Solid);

    /// <summary>A ring of foam on the water round a point: lapping rings out to <paramref name="radius"/>.</summary>
    public void FoamRing(Vector3 at, float radius, float alpha = 1f) =>
        builder.Add(Ring, Matrix4x4.CreateScale(radius * 2f, 1f, radius * 2f) * Matrix4x4.CreateTranslation(at + new Vector3(0, 0.055f, 0)), Color.White.WithAlpha(alpha), Foam);

    public void Box(Vector3 centre, Vector3 size, Quaternion turn, Color color) =>
        builder.Add(Block, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(centre), color, Solid);

    /// <summary>An upright post from <paramref name="bottom"/> up to <paramref name="top"/>.</summary>
    public void Pole(Vector3 foot, float bottom, float top, float radius, Color color) =>
        builder.Add(Post, Matrix4x4.CreateScale(radius * 2f, top - bottom, radius * 2f) * Matrix4x4.CreateTranslation(new Vector3(foot.X, (top + bottom) / 2f, foot.Z)), color, Solid);

    /// <summary>A rock half under water: a faceted lump, wider than tall.</summary>
    public void Rock(Vector3 at, float size, float yaw, Color color)
    {
        var turn = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateRotationZ(0.25f * MathF.Sin(yaw * 3f));
        var shape = Matrix4x4.CreateScale(size * 1.1f, size * 0.75f, size * 0.9f) * turn * Matrix4x4.CreateTranslation(at + new Vector3(0, size * 0.12f, 0));
        builder.Add(Lump, shape, color, Solid);
        FoamRing(at, size * 0.85f);
    }

    /// <summary>A round island: a sandy shore, a grassy top and, when <paramref name="palms"/> is above 0, palms on it.</summary>
    public void Island(Vector3 at, float radius, Color sand, Color grass, int palms, float yaw, Color leaves)
    {
        builder.Add(Shore, Matrix4x4.CreateScale(radius * 2f, 0.36f, radius * 2f) * Matrix4x4.CreateTranslation(at + new Vector3(0, 0.08f, 0)), sand, Solid);
        builder.Add(Mound, Matrix4x4.CreateScale(radius * 1.45f, radius * 0.35f, radius * 1.45f) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at + new Vector3(0, 0.26f + radius * 0.17f, 0)), grass, Solid);
        FoamRing(at, radius * 1.25f);
        for (var i = 0; i < palms; i++)
        {
            var a = yaw + i * 2.4f;
            var r = palms == 1 ? 0f : radius * 0.35f;
            var foot = at + new Vector3(MathF.Cos(a) * r, 0.26f + radius * 0.34f, MathF.Sin(a) * r);
            Palm(foot, 0.9f + 0.35f * radius * (1f - 0.2f * i), a, leaves);
        }
    }

    /// <summary>A palm: a leaning trunk and a crown of drooping leaves.</summary>
    public void Palm(Vector3 foot, float height, float yaw, Color leaves)
    {
        var lean = Quaternion.CreateFromAxisAngle(new Vector3(MathF.Cos(yaw), 0, MathF.Sin(yaw)), 0.18f);
        var top = foot + Vector3.Transform(new Vector3(0, height, 0), lean);
        var trunk = Primitives.TaperedCylinder(0.5f, 0.32f, 1f, 6);
        builder.Add(trunk, Matrix4x4.CreateScale(0.12f, height, 0.12f) * Matrix4x4.CreateFromQuaternion(lean) * Matrix4x4.CreateTranslation((foot + top) / 2f), Palette.Wood, Solid);
        for (var k = 0; k < 6; k++)
        {
            var a = yaw + k * MathF.PI / 3f;
            var droop = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.45f);
            var offset = Vector3.Transform(new Vector3(0.28f, -0.05f, 0), droop);
            builder.Add(Block, Matrix4x4.CreateScale(0.6f, 0.035f, 0.16f) * Matrix4x4.CreateFromQuaternion(droop) * Matrix4x4.CreateTranslation(top + offset), leaves, Solid);
        }

        builder.Add(Lump, Matrix4x4.CreateScale(0.12f) * Matrix4x4.CreateTranslation(top), Palette.WoodDark, Solid);
    }

    /// <summary>A round tree on a short trunk.</summary>
    public void Tree(Vector3 foot, float size, Color leaves)
    {
        Pole(foot, foot.Y, foot.Y + size * 0.55f, size * 0.07f, Palette.Wood);
        builder.Add(Lump, Matrix4x4.CreateScale(size * 0.7f, size * 0.62f, size * 0.7f) * Matrix4x4.CreateTranslation(foot + new Vector3(0, size * 0.75f, 0)), leaves, Solid);
    }

    /// <summary>A floating buoy: a float, a body in two colours and a lamp on top.</summary>
    public void Buoy(Vector3 at, float size, Color body, Color band)
    {
        builder.Add(Drum, Matrix4x4.CreateScale(size * 0.6f, size * 0.22f, size * 0.6f) * Matrix4x4.CreateTranslation(at + new Vector3(0, size * 0.06f, 0)), band, Solid);
        builder.Add(Primitives.TaperedCylinder(0.5f, 0.28f, 1f, 10), Matrix4x4.CreateScale(size * 0.42f, size * 0.6f, size * 0.42f) * Matrix4x4.CreateTranslation(at + new Vector3(0, size * 0.46f, 0)), body, Solid);
        builder.Add(Drum, Matrix4x4.CreateScale(size * 0.32f, size * 0.1f, size * 0.32f) * Matrix4x4.CreateTranslation(at + new Vector3(0, size * 0.5f, 0)), band, Solid);
        builder.Add(Lump, Matrix4x4.CreateScale(size * 0.16f) * Matrix4x4.CreateTranslation(at + new Vector3(0, size * 0.82f, 0)), Palette.Gold, Solid);
        FoamRing(at, size * 0.6f);
    }

    /// <summary>A wooden crate bobbing on the water, turned a little.</summary>
    public void Crate(Vector3 at, float size, float yaw)
    {
        var turn = Quaternion.CreateFromYawPitchRoll(yaw, 0.12f, 0.08f);
        var centre = at + new Vector3(0, size * 0.22f, 0);
        Box(centre, new Vector3(size), turn, Palette.Wood);
        Box(centre, new Vector3(size * 1.03f, size * 0.2f, size * 1.03f), turn, Palette.WoodDark);
        FoamRing(at, size * 0.9f, 0.8f);
    }

    /// <summary>A lily pad with a notch of darker green and, now and then, a flower.</summary>
    public void LilyPad(Vector3 at, float size, Color pad, Color? flower)
    {
        builder.Add(Drum, Matrix4x4.CreateScale(size, 0.025f, size) * Matrix4x4.CreateTranslation(at + new Vector3(0, 0.05f, 0)), pad, Solid);
        if (flower is { } f)
        {
            builder.Add(Lump, Matrix4x4.CreateScale(size * 0.28f, size * 0.18f, size * 0.28f) * Matrix4x4.CreateTranslation(at + new Vector3(size * 0.1f, 0.1f, 0)), f, Solid);
            builder.Add(Lump, Matrix4x4.CreateScale(size * 0.12f) * Matrix4x4.CreateTranslation(at + new Vector3(size * 0.1f, 0.16f, 0)), Palette.Gold, Solid);
        }
    }

    /// <summary>A floe of ice: a flat, faceted slab riding low.</summary>
    public void Floe(Vector3 at, float size, float yaw, Color ice)
    {
        builder.Add(Lump, Matrix4x4.CreateScale(size * 1.2f, size * 0.22f, size) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at + new Vector3(0, 0.02f, 0)), ice, Solid);
        FoamRing(at, size * 0.8f, 0.7f);
    }

    /// <summary>A tuft of reeds: a few thin stalks with brown heads.</summary>
    public void Reeds(Vector3 at, float size, float yaw, Color stalks)
    {
        for (var k = 0; k < 5; k++)
        {
            var a = yaw + k * 1.3f;
            var foot = at + new Vector3(MathF.Cos(a) * size * 0.18f * (k % 3), 0, MathF.Sin(a) * size * 0.18f * (k % 3));
            var h = size * (0.7f + 0.12f * (k % 3));
            Pole(foot, at.Y - 0.1f, at.Y + h, 0.018f, stalks);
            builder.Add(Post, Matrix4x4.CreateScale(0.05f, 0.16f, 0.05f) * Matrix4x4.CreateTranslation(foot + new Vector3(0, h - 0.06f, 0)), Palette.WoodDark, Solid);
        }
    }

    /// <summary>A little sailing boat at anchor: a hull, a mast and a sail.</summary>
    public void Boat(Vector3 at, float size, float yaw, Color hull, Color sail)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        Box(at + Vector3.Transform(new Vector3(0, size * 0.08f, 0), turn), new Vector3(size * 0.4f, size * 0.2f, size), turn, hull);
        Box(at + Vector3.Transform(new Vector3(0, size * 0.19f, 0), turn), new Vector3(size * 0.34f, size * 0.04f, size * 0.9f), turn, Palette.Road);
        var mast = at + Vector3.Transform(new Vector3(0, 0, size * 0.08f), turn);
        Pole(mast, at.Y + size * 0.2f, at.Y + size * 1.25f, size * 0.025f, Palette.WoodDark);
        var outline = new[] { new Vector2(0, 0), new Vector2(0.7f, 0), new Vector2(0, 1f) };
        var panel = Primitives.Prism(outline, 0.03f);
        var sailTurn = turn * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        builder.Add(panel, Matrix4x4.CreateScale(size * 0.95f) * Matrix4x4.CreateFromQuaternion(sailTurn) * Matrix4x4.CreateTranslation(mast + new Vector3(0, size * 0.28f, 0)), sail, Solid);
        FoamRing(at, size * 0.7f, 0.8f);
    }

    /// <summary>A lighthouse on a rock: a white tower in bands, a lamp house and a dark cap.</summary>
    public void Lighthouse(Vector3 at, float height, Color band, Color rock)
    {
        Rock(at, height * 0.55f, 0.7f, rock);
        var foot = at + new Vector3(0, height * 0.12f, 0);
        builder.Add(Primitives.TaperedCylinder(0.5f, 0.36f, 1f, 12), Matrix4x4.CreateScale(height * 0.26f, height, height * 0.26f) * Matrix4x4.CreateTranslation(foot + new Vector3(0, height * 0.5f, 0)), Palette.Road, Solid);
        for (var k = 0; k < 2; k++)
        {
            var y = height * (0.3f + 0.32f * k);
            builder.Add(Drum, Matrix4x4.CreateScale(height * (0.245f - 0.03f * k), height * 0.11f, height * (0.245f - 0.03f * k)) * Matrix4x4.CreateTranslation(foot + new Vector3(0, y, 0)), band, Solid);
        }

        builder.Add(Drum, Matrix4x4.CreateScale(height * 0.2f, height * 0.12f, height * 0.2f) * Matrix4x4.CreateTranslation(foot + new Vector3(0, height * 1.06f, 0)), Palette.Gold, Solid);
        builder.Add(Cap, Matrix4x4.CreateScale(height * 0.26f, height * 0.14f, height * 0.26f) * Matrix4x4.CreateTranslation(foot + new Vector3(0, height * 1.19f, 0)), band, Solid);
    }

    /// <summary>A far hill or flat-topped rock standing out of the sea, seen through the haze.</summary>
    public void Hill(Vector3 at, float radius, float height, Color side, Color top, float yaw)
    {
        builder.Add(BigLump, Matrix4x4.CreateScale(radius * 2f, height * 2f, radius * 1.6f) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at), side, Solid);
        builder.Add(Lump, Matrix4x4.CreateScale(radius * 1.5f, height * 0.7f, radius * 1.2f) * Matrix4x4.CreateRotationY(yaw + 0.5f) * Matrix4x4.CreateTranslation(at + new Vector3(0, height * 0.75f, 0)), top, Solid);
        FoamRing(at, radius * 1.15f, 0.8f);
    }

    /// <summary>A small coral head: a cluster of round lumps in one colour.</summary>
    public void Coral(Vector3 at, float size, float yaw, Color color)
    {
        for (var k = 0; k < 3; k++)
        {
            var a = yaw + k * 2.1f;
            var p = at + new Vector3(MathF.Cos(a) * size * 0.3f, size * (0.05f + 0.12f * k), MathF.Sin(a) * size * 0.3f);
            builder.Add(Lump, Matrix4x4.CreateScale(size * (0.6f - 0.12f * k)) * Matrix4x4.CreateTranslation(p), color, Solid);
        }

        FoamRing(at, size * 0.7f, 0.7f);
    }

    /// <summary>A merged-mesh builder that puts each layer into the current section's sub-mesh.</summary>
    private sealed class Wrapped
    {
        private readonly MeshBuilder inner = new();

        public int Section { get; set; }

        public int Highest { get; private set; }

        public int VertexCount => inner.VertexCount;

        public void Add(Mesh part, Matrix4x4 transform, Color color, int layer)
        {
            Highest = Math.Max(Highest, Section);
            inner.Add(part, transform, color, Section * Layers + layer);
        }

        public Mesh Build(string name)
        {
            // Every section gets all its layers, so the materials line up with the sub-meshes.
            var last = (Highest + 1) * Layers - 1;
            inner.Add(new Mesh("nothing"), Matrix4x4.Identity, Color.White, last);
            return inner.Build(name);
        }
    }
}
