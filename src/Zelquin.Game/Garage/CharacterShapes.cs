/*
 * Models the characters in code, one method per body. CharacterModels keeps these methods in its
 * table, calls one with the character's body colour when its mesh is first wanted, and caches the
 * result; the ball's face is fetched separately and takes no colour. A method typically works
 * upward from Floor, adding primitives, turned profiles or hand-made facets to a MeshBuilder,
 * which merges them. Pieces that already carry several colours are added with White, plain ones
 * with their own tint. Pieces are mostly sunk slightly into their neighbours so that joints show
 * no gap. The methods keep no state between calls.
 */
namespace Zelquin.Game.Garage;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Core;
using static Zelquin.Game.Garage.CharacterParts;

/// <summary>
/// The eighteen character bodies, each merged into one mesh with vertex colours: about a third of a unit across,
/// resting on y = −0.15 (the road, seen from the character's origin), centred on x and z, facing +Z.
/// </summary>
internal static class CharacterShapes
{
    /// <summary>
    /// Heights are measured from here. Spheres, boxes and cylinders are centred on their own
    /// origin, so a piece resting on the road sits at Floor plus half its height.
    /// </summary>
    private const float Floor = -0.15f;

    private static readonly Color White = Color.White;
    private static readonly Color Cream = Color.FromHex("#FFF3DC");
    private static readonly Color Gold = Color.FromHex("#FFC531");
    private static readonly Color Wood = Color.FromHex("#D9A066");
    private static readonly Color Metal = Color.FromHex("#5B6577");
    private static readonly Color Blush = Color.FromHex("#FF8FA3");
    /// <summary>
    /// The radius is 0.5, so the scale Cheek applies reads directly as the finished width, height
    /// and depth.
    /// </summary>
    private static readonly Mesh CheekDisc = Primitives.Sphere(0.5f, 8, 4);

    /// <summary>
    /// A radius of 0.15 about the origin puts the underside exactly at Floor.
    /// </summary>
    public static Mesh Ball(Color body) =>
        new MeshBuilder().Add(Primitives.Sphere(0.15f, 24, 16), Matrix4x4.Identity, body).Build();

    /// <summary>
    /// The ball's face, a part of its own so the level's tint of the ball leaves the eyes white: two big eyes and
    /// pink cheeks on the front of the ball, set high enough to show from above.
    /// </summary>
    public static Mesh BallFace()
    {
        var b = new MeshBuilder();
        // Must equal the radius used in Ball, because the face is placed on this imagined surface
        // and not on the ball's mesh.
        var semi = new Vector3(0.15f);
        foreach (var x in new[] { 0.05f, -0.05f })
        {
            // At x = 0.05 and y = 0.05 the surface lies at z = 0.15 × sqrt(1 − 1/9 − 1/9), about
            // 0.132. The eye is then pulled back 0.008 along the normal so that it sits in the
            // ball instead of hovering on it.
            var (p, n) = OnEllipsoid(Vector3.Zero, semi, x, 0.05f);
            Eye(b, p - n * 0.008f, n, 0.07f);
        }

        foreach (var x in new[] { 0.09f, -0.09f })
        {
            var (p, n) = OnEllipsoid(Vector3.Zero, semi, x, -0.025f);
            Cheek(b, p, n);
        }

        var (mouth, facing) = OnEllipsoid(Vector3.Zero, semi, 0f, -0.03f);
        // A sphere flattened to 0.012 deep and centred on the surface: half of it sinks in and the
        // visible half reads as an open mouth.
        b.Add(Primitives.Sphere(0.5f, 10, 6), mouth, FromTo(Vector3.UnitZ, facing), new Vector3(0.04f, 0.02f, 0.012f), Color.FromHex("#2A1830"));
        return b.Build("Ball Face");
    }

    public static Mesh Cube(Color body)
    {
        var b = new MeshBuilder();
        const float side = 0.27f;
        // Half the side above Floor: −0.15 + 0.135 = −0.015, which puts the top face at 0.12.
        var center = new Vector3(0, Floor + side / 2f, 0);
        b.Add(RoundedBox(new Vector3(side), 0.04f), center, body);
        // The plate's 0.19 width matches the flat part of the top face, 0.27 less a 0.04 bevel on
        // either side. Centred on that face, it shows 0.01 of its 0.02 thickness; a wider plate
        // would overhang the bevel.
        b.Add(RoundedBox(new Vector3(0.19f, 0.02f, 0.19f), 0.008f), center + new Vector3(0, side / 2f, 0), Color.Lerp(body, White, 0.45f));
        Eyes(b, center + new Vector3(0, 0.02f, side / 2f), Vector3.UnitZ, 0.1f, 0.05f);
        // Centred on the front face, so 0.005 of the mouth's depth stands out from it.
        b.Add(RoundedBox(new Vector3(0.04f, 0.012f, 0.01f), 0.004f), center + new Vector3(0, -0.045f, side / 2f), Ink);
        foreach (var x in new[] { 0.085f, -0.085f })
        {
            Cheek(b, center + new Vector3(x, -0.028f, side / 2f), Vector3.UnitZ);
        }
        return b.Build();
    }

    public static Mesh Pill(Color body)
    {
        var b = new MeshBuilder();
        const float radius = 0.12f;
        const float half = 0.17f;
        // Profile of half a pill, from the open middle to the rounded end: a straight stretch from
        // height 0 to 0.05, then a quarter circle in 18 degree steps that closes on the axis at
        // 0.17. The first point is not on the axis, so the turned half has a hole there, hidden
        // where the two halves meet.
        var profile = new Vector2[7];
        profile[0] = new Vector2(radius, 0);
        profile[1] = new Vector2(radius, half - radius);
        for (var k = 1; k <= 5; k++)
        {
            var a = MathF.PI / 2f * k / 5f;
            profile[k + 1] = new Vector2(radius * MathF.Cos(a), half - radius + radius * MathF.Sin(a));
        }

        // No bands means the half is turned in white, so the same mesh can be added twice in
        // different colours.
        var halfPill = Lathe(profile, [], 16, 50f);
        const float bandMajor = radius - 0.004f;
        const float bandMinor = 0.01f;
        // The band is the thickest part, reaching 0.116 + 0.01 = 0.126 from the axis, so the pill
        // rests on the band and its own 0.12 radius clears the road by 0.006.
        var center = new Vector3(0, Floor + bandMajor + bandMinor, 0);
        // A quarter turn about Z lays the profile's +Y along −X, and the opposite turn below lays
        // the Cream half along +X, for a length of 0.34 in all.
        b.Add(halfPill, center, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), Vector3.One, body);
        b.Add(halfPill, center, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f), Vector3.One, Cream);
        b.Add(Primitives.Torus(bandMajor, bandMinor, 20, 6), center, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), Vector3.One, Color.Lerp(body, Ink, 0.25f));

        // A face on each half's straight stretch, either side of the band, looking a little up.
        const float lift = 0.6f;
        // Unit normal of a cylinder lying along X, raised 0.6 radians (about 34 degrees) from the
        // front; multiplying it by a radius gives a point on the side.
        var normal = new Vector3(0, MathF.Sin(lift), MathF.Cos(lift));
        foreach (var x in new[] { 0.038f, -0.038f })
        {
            Eye(b, center + new Vector3(x, 0, 0) + normal * (radius - 0.008f), normal, 0.058f);
        }

        var cheekNormal = new Vector3(0, MathF.Sin(0.1f), MathF.Cos(0.1f));
        foreach (var x in new[] { 0.07f, -0.07f })
        {
            // At x = 0.07 the rounded end has begun, 0.02 past the straight stretch, but it has
            // drawn in by less than 0.002, which the cheek's 0.003 half depth covers.
            Cheek(b, center + new Vector3(x, 0, 0) + cheekNormal * radius, cheekNormal);
        }

        return b.Build();
    }

    public static Mesh Cone(Color body)
    {
        var b = new MeshBuilder();
        const float radius = 0.15f;
        const float tip = 0.16f;
        // Fractions of the height where the stripes change. The radius falls linearly with them,
        // so moving an inner stop shifts a stripe without altering the cone's outline.
        var stops = new[] { 0f, 0.2f, 0.36f, 0.56f, 0.72f, 1f };
        var profile = new Vector2[stops.Length + 1];
        // The extra point on the axis closes the base, and makes the first band colour the
        // underside rather than the lowest stripe.
        profile[0] = new Vector2(0, Floor);
        for (var k = 0; k < stops.Length; k++)
        {
            profile[k + 1] = new Vector2(radius * (1f - stops[k]), Floor + (tip - Floor) * stops[k]);
        }

        // Seven points give six stretches and so six colours: the base, then up the side with Gold
        // from 0.2 to 0.36 and from 0.56 to 0.72 of the height.
        b.Add(Lathe(profile, [body, body, Gold, body, Gold, body], 18), Matrix4x4.Identity, White);
        // Raised by its own 0.016 tube radius so that the foot ring touches the road without going
        // below it.
        b.Add(Primitives.Torus(radius - 0.005f, 0.016f, 18, 6), new Vector3(0, Floor + 0.016f, 0), White);
        // The bobble is 0.07 across and centred 0.02 above the tip, so the sharp point ends inside
        // it.
        b.Add(Primitives.IcoSphere(0.5f, 1), new Vector3(0, tip + 0.02f, 0), Quaternion.Identity, new Vector3(0.07f), White);
        return b.Build();
    }

    public static Mesh Star(Color body)
    {
        const float outer = 0.172f;
        const float inner = 0.078f;
        const float rim = 0.026f;
        const float bulge = 0.075f;
        // The two lower points are 144 degrees from the top one: 0.172 × cos 144° is about −0.139.
        // Subtracting that from Floor stands the star on both of them.
        var lowest = outer * MathF.Cos(MathF.PI * 4f / 5f);
        var center = new Vector3(0, Floor - lowest, 0);
        var outline = new Vector3[10];
        for (var i = 0; i < 10; i++)
        {
            var a = MathF.PI * i / 5f;
            // Corners alternate between point and notch every 36 degrees, starting with a point
            // straight up.
            var r = i % 2 == 0 ? outer : inner;
            outline[i] = center + new Vector3(MathF.Sin(a) * r, MathF.Cos(a) * r, 0);
        }

        var light = Color.Lerp(body, White, 0.4f);
        var surface = new CharacterSurface();
        foreach (var side in new[] { 1f, -1f })
        {
            var apex = center + new Vector3(0, 0, bulge * side);
            var lift = new Vector3(0, 0, rim * side);
            for (var i = 0; i < 10; i++)
            {
                var p = outline[i] + lift;
                var q = outline[(i + 1) % 10] + lift;
                // Front and back pass their corners in the same order, so the mirrored facets wind
                // opposite ways; each call also passes the centre, a point inside the star.
                // Alternating colours give each point a light half and a body-coloured half.
                surface.Facet(apex, p, q, i % 2 == 0 ? light : body, center);
            }
        }

        for (var i = 0; i < 10; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % 10];
            var lift = new Vector3(0, 0, rim);
            // These quads join the front outline at z = 0.026 to the back one at −0.026. They use
            // the same outline points as the faces, which keeps the star closed.
            surface.Facet(p + lift, q + lift, q - lift, p - lift, Color.Lerp(body, Color.FromHex("#F08C00"), 0.4f), center);
        }

        var b = new MeshBuilder();
        b.Add(surface.ToMesh("star"), Matrix4x4.Identity, White);
        // The faces slope back from the apex at 0.075, so features off the centre have to sit
        // further back than it, here at 0.057.
        var faceZ = bulge - 0.018f;
        // The direction leans outward to follow the slope. It need not be of unit length, because
        // Eye normalises it.
        Eye(b, center + new Vector3(0.036f, 0.014f, faceZ), new Vector3(0.25f, 0.05f, 1f), 0.045f);
        Eye(b, center + new Vector3(-0.036f, 0.014f, faceZ), new Vector3(-0.25f, 0.05f, 1f), 0.045f);
        b.Add(RoundedBox(new Vector3(0.026f, 0.01f, 0.01f), 0.004f), center + new Vector3(0, -0.03f, faceZ), Ink);
        return b.Build();
    }

    public static Mesh Ring(Color body)
    {
        var b = new MeshBuilder();
        const float major = 0.12f;
        const float minor = 0.046f;
        // Centre height is the ring's full outer radius above Floor: −0.15 + 0.166 = 0.016.
        var center = new Vector3(0, Floor + major + minor, 0);
        // TorusArc lies flat round +Y. This quarter turn points its axis along +Z, so the hole
        // faces the front and the arc's zero angle ends up at the bottom.
        var standUp = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        for (var k = 0; k < 8; k++)
        {
            // Starting half an arc round centres a body-coloured arc on the bottom (337.5 to 382.5
            // degrees) and another on the top. Eight arcs of 45 degrees close the ring, so the
            // open ends of each meet its neighbours; the count must stay even for the colours to
            // alternate all the way round.
            var from = 22.5f + k * 45f;
            b.Add(TorusArc(major, minor, from, from + 45f, 5, 10), center, standUp, Vector3.One, k % 2 == 0 ? White : body);
        }

        return b.Build();
    }

    public static Mesh Gem(Color body)
    {
        const float girdle = 0.165f;
        const float table = 0.09f;
        const int sides = 8;
        var tip = new Vector3(0, Floor, 0);
        var girdleLow = Floor + 0.16f;
        var girdleHigh = girdleLow + 0.022f;
        var top = girdleHigh + 0.075f;
        // A point on the axis at the girdle's lower edge, inside the solid, handed to every facet
        // call below.
        var inside = new Vector3(0, girdleLow, 0);
        var light = Color.Lerp(body, White, 0.45f);
        var dark = Color.Lerp(body, Color.FromHex("#0E7490"), 0.35f);
        var surface = new CharacterSurface();
        var tableRing = new Vector3[sides];
        for (var k = 0; k < sides; k++)
        {
            // The half-step offset turns a flat side, not an edge, towards +Z: the last side runs
            // from 337.5 to 382.5 degrees.
            var a0 = MathF.PI * 2f * (k + 0.5f) / sides;
            var a1 = MathF.PI * 2f * (k + 1.5f) / sides;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var lo0 = d0 * girdle + new Vector3(0, girdleLow, 0);
            var lo1 = d1 * girdle + new Vector3(0, girdleLow, 0);
            var hi0 = d0 * girdle + new Vector3(0, girdleHigh, 0);
            var hi1 = d1 * girdle + new Vector3(0, girdleHigh, 0);
            var t0 = d0 * table + new Vector3(0, top, 0);
            var t1 = d1 * table + new Vector3(0, top, 0);
            // Only the first corner is stored, since the second is the next side's first; the
            // table loop wraps round to pick it up.
            tableRing[k] = t0;
            var even = k % 2 == 0;
            // Three facets per side: the long one down to the tip, the narrow girdle and the
            // sloping crown. The alternation is shifted to lighter shades on the crown, so upper
            // and lower facets of one side differ in colour.
            surface.Facet(tip, lo0, lo1, even ? dark : body, inside);
            surface.Facet(lo0, lo1, hi1, hi0, light, inside);
            surface.Facet(hi0, hi1, t1, t0, even ? body : light, inside);
        }

        var tableCenter = new Vector3(0, top, 0);
        for (var k = 0; k < sides; k++)
        {
            // The table is a fan in a single shade, paler than the crown, so it reads as one flat
            // face.
            surface.Facet(tableCenter, tableRing[k], tableRing[(k + 1) % sides], Color.Lerp(body, White, 0.65f), inside);
        }

        return new MeshBuilder().Add(surface.ToMesh("gem"), Matrix4x4.Identity, White).Build();
    }

    public static Mesh Drum(Color body)
    {
        var b = new MeshBuilder();
        const float radius = 0.13f;
        const float hoop = 0.018f;
        // The shell starts one hoop thickness above Floor because the lower hoop is centred on its
        // bottom edge and is what rests on the road.
        var bottom = Floor + hoop;
        var top = bottom + 0.19f;
        b.Add(Primitives.Cylinder(radius, top - bottom, 18), new Vector3(0, (top + bottom) / 2f, 0), body);
        // Lifted 0.002 above the cylinder's end so that two faces in the same plane don't flicker
        // through each other.
        b.Add(Primitives.Disc(radius - 0.004f, 18), new Vector3(0, top + 0.002f, 0), Cream);
        b.Add(Primitives.Torus(radius + 0.002f, hoop, 18, 6), new Vector3(0, bottom, 0), Gold);
        b.Add(Primitives.Torus(radius + 0.002f, hoop, 18, 6), new Vector3(0, top, 0), Gold);
        const int zigs = 8;
        for (var k = 0; k < zigs; k++)
        {
            var a0 = MathF.PI * 2f * k / zigs;
            var a1 = MathF.PI * 2f * (k + 0.5f) / zigs;
            var a2 = MathF.PI * 2f * (k + 1f) / zigs;
            // The cord runs straight between points 22.5 degrees apart, so its middle cuts inward.
            // At 0.134 the midpoint is still about 0.131 from the axis, just outside the 0.13
            // shell.
            var r = radius + 0.004f;
            // Each pass draws one V, from the upper hoop down to the lower and back up. Its last
            // point is the next V's first, so the cord closes after eight.
            var p0 = new Vector3(MathF.Sin(a0) * r, top - hoop, MathF.Cos(a0) * r);
            var p1 = new Vector3(MathF.Sin(a1) * r, bottom + hoop, MathF.Cos(a1) * r);
            var p2 = new Vector3(MathF.Sin(a2) * r, top - hoop, MathF.Cos(a2) * r);
            Rod(b, p0, p1, 0.007f, White, 4);
            Rod(b, p1, p2, 0.007f, White, 4);
        }

        foreach (var side in new[] { 1f, -1f })
        {
            // Mirroring only x makes the two sticks cross over the drumhead. The bead end is
            // higher than the butt, so the tips are raised.
            var from = new Vector3(-0.1f * side, top + 0.012f, -0.07f);
            var to = new Vector3(0.08f * side, top + 0.03f, 0.06f);
            Rod(b, from, to, 0.009f, Wood, 6);
            b.Add(Primitives.IcoSphere(0.5f, 1), to, Quaternion.Identity, new Vector3(0.03f), Cream);
        }

        return b.Build();
    }

    public static Mesh Top(Color body)
    {
        // Thirteen points from the tip to the knob, hence the twelve bands below, one per stretch.
        // Adding a point means adding a band at the same place, or the colours above it slide
        // along. Neighbouring points must differ, since Lathe normalises the step between them.
        Vector2[] profile =
        [
            new(0, Floor), new(0.02f, Floor + 0.02f), new(0.06f, Floor + 0.06f), new(0.12f, Floor + 0.11f),
            new(0.16f, Floor + 0.15f), new(0.158f, Floor + 0.168f), new(0.13f, Floor + 0.19f), new(0.07f, Floor + 0.21f),
            new(0.024f, Floor + 0.215f), new(0.024f, Floor + 0.3f), new(0.034f, Floor + 0.31f), new(0.03f, Floor + 0.325f),
            new(0, Floor + 0.33f),
        ];
        var dark = Color.Lerp(body, Ink, 0.3f);
        Color[] bands = [Metal, body, body, White, Gold, Gold, body, body, dark, dark, dark, dark];
        return new MeshBuilder().Add(Lathe(profile, bands, 18), Matrix4x4.Identity, White).Build();
    }

    public static Mesh Rocket(Color body)
    {
        var b = new MeshBuilder();
        var red = Color.FromHex("#F04848");
        // The hull starts 0.04 above the road to leave room for the nozzle, and turns red at the
        // sixth point, Floor + 0.245, where the nose begins.
        Vector2[] profile =
        [
            new(0, Floor + 0.04f), new(0.06f, Floor + 0.04f), new(0.08f, Floor + 0.07f), new(0.088f, Floor + 0.12f),
            new(0.088f, Floor + 0.2f), new(0.082f, Floor + 0.245f), new(0.066f, Floor + 0.29f), new(0.042f, Floor + 0.33f),
            new(0.016f, Floor + 0.355f), new(0, Floor + 0.362f),
        ];
        b.Add(Lathe(profile, [body, body, body, body, body, red, red, red, red], 16, 40f), Matrix4x4.Identity, White);
        // The collar spans Floor + 0.225 to Floor + 0.245, just under the colour change.
        b.Add(Primitives.Torus(0.087f, 0.01f, 16, 6), new Vector3(0, Floor + 0.235f, 0), red);
        // Spans Floor to Floor + 0.045, so it stands on the road and overlaps the hull's base by
        // 0.005.
        b.Add(Primitives.TaperedCylinder(0.05f, 0.036f, 0.045f, 12), new Vector3(0, Floor + 0.0225f, 0), Metal);

        // One fin in outline, as distance from the axis and height above Floor. Its inner edge at
        // 0.075 is buried in the 0.088 hull along most of its length, and its outer corner reaches
        // the road.
        Vector2[] fin = [new(0.075f, 0.16f), new(0.158f, 0.05f), new(0.164f, 0f), new(0.075f, 0.035f)];
        var finMesh = Primitives.Prism(fin, 0.022f);
        var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        for (var k = 0; k < 4; k++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f * k + MathF.PI / 2f);
            // Concatenate applies its first argument first: the flat prism is stood up, then swung
            // round the hull. In the other order the fins would not stand evenly about the
            // vertical axis.
            b.Add(finMesh, new Vector3(0, Floor, 0), Quaternion.Concatenate(upright, turn), Vector3.One, red);
        }

        var window = new Vector3(0, Floor + 0.17f, 0.084f);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        b.Add(Primitives.Torus(0.034f, 0.01f, 14, 6), window, facing, Vector3.One, Color.FromHex("#CBD5E1"));
        // Centred just inside the 0.088 hull and 0.03 deep, so the glass bulges out to about
        // 0.099.
        b.Add(Primitives.Sphere(0.5f, 12, 8), window, Quaternion.Identity, new Vector3(0.064f, 0.064f, 0.03f), Color.FromHex("#3BA7F5"));
        b.Add(Glint(), window + new Vector3(0.01f, 0.012f, 0.014f), Quaternion.Identity, new Vector3(0.014f), White);
        return b.Build();
    }

    public static Mesh Pebble(Color body)
    {
        var b = new MeshBuilder();
        var semi = new Vector3(0.165f, 0.1f, 0.14f);
        var stone = Primitives.IcoSphere(1f, 2);
        var points = stone.Vertices.ToArray();
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i];
            // Varies the width by up to 5 per cent. It depends only on position, so vertices
            // sharing a point move together and the surface does not crack.
            var wobble = 1f + 0.05f * MathF.Sin(p.X * 5.1f + p.Z * 3.7f) * MathF.Cos(p.Z * 4.3f - p.Y * 2.9f);
            // The lower half is flattened to 0.8 of its depth, which is why the centre below sits
            // 0.8 × 0.1 above Floor.
            var y = p.Y < 0 ? p.Y * 0.8f : p.Y;
            points[i] = new Vector3(p.X * semi.X * wobble, y * semi.Y, p.Z * semi.Z * wobble);
        }

        stone.Vertices = points;
        // Moving the vertices leaves the sphere's normals out of date, so they are worked out
        // again from the new shape.
        stone.RecalculateNormals();
        var center = new Vector3(0, Floor + semi.Y * 0.8f, 0);
        b.Add(stone, center, body);
        var speck = Primitives.Sphere(0.5f, 8, 4);
        var dark = Color.Lerp(body, Ink, 0.25f);
        (float X, float Z, float Size)[] specks = [(0.07f, -0.07f, 0.03f), (-0.06f, -0.05f, 0.024f), (-0.02f, -0.1f, 0.02f), (0.1f, 0.0f, 0.018f), (-0.09f, 0.03f, 0.02f)];
        foreach (var (x, z, size) in specks)
        {
            // Solves the ellipsoid for height at a given x and z, where OnEllipsoid solves for z.
            // The first speck gives sqrt(1 − 0.18 − 0.25), about 0.755, so it lies 0.0755 above
            // the centre. The wobble is ignored, being small.
            var lift = MathF.Sqrt(MathF.Max(0f, 1f - x * x / (semi.X * semi.X) - z * z / (semi.Z * semi.Z)));
            var p = center + new Vector3(x, semi.Y * lift, z);
            // An ellipsoid's normal is each coordinate over its squared semi-axis; the position
            // itself would point the wrong way on a flattened shape.
            var n = Vector3.Normalize(new Vector3(x / (semi.X * semi.X), semi.Y * lift / (semi.Y * semi.Y), z / (semi.Z * semi.Z)));
            b.Add(speck, p - n * 0.002f, FromTo(Vector3.UnitY, n), new Vector3(size, 0.006f, size), dark);
        }
        foreach (var x in new[] { 0.048f, -0.048f })
        {
            // Uses the plain ellipsoid without the wobble, so the eye is sunk 0.006 to stay seated
            // where the stone differs a little.
            var (p, n) = OnEllipsoid(center, semi, x, 0.03f);
            Eye(b, p - n * 0.006f, n, 0.055f);
        }

        foreach (var x in new[] { 0.085f, -0.085f })
        {
            var (p, n) = OnEllipsoid(center, semi, x, -0.01f);
            Cheek(b, p, n);
        }
        var leaf = Primitives.Sphere(0.5f, 8, 5);
        var green = Color.FromHex("#4CC456");
        // Rooted 0.004 below the top of the stone so that the stem grows out of it.
        var sprout = center + new Vector3(0.01f, semi.Y - 0.004f, -0.01f);
        Rod(b, sprout, sprout + new Vector3(0, 0.03f, 0), 0.005f, green, 5);
        b.Add(leaf, sprout + new Vector3(0.022f, 0.036f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f), new Vector3(0.045f, 0.012f, 0.026f), green);
        b.Add(leaf, sprout + new Vector3(-0.02f, 0.04f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f), new Vector3(0.04f, 0.011f, 0.024f), green);
        return b.Build();
    }

    public static Mesh Mushroom(Color body)
    {
        var b = new MeshBuilder();
        Vector2[] stem =
        [
            new(0, Floor), new(0.068f, Floor), new(0.075f, Floor + 0.015f), new(0.074f, Floor + 0.06f),
            new(0.064f, Floor + 0.13f), new(0.06f, Floor + 0.15f), new(0, Floor + 0.15f),
        ];
        // The single Cream band repeats for all the stretches.
        b.Add(Lathe(stem, [Cream], 14), Matrix4x4.Identity, White);

        const float capRadius = 0.17f;
        const float capHeight = 0.15f;
        // The cap starts below the stem's top at Floor + 0.15, so the stem ends inside the cap and
        // leaves no gap.
        var capBase = Floor + 0.135f;
        var profile = new Vector2[9];
        // The first two points form the underside, from the axis out to just short of the rim; the
        // seven after them climb a quarter ellipse from the rim to the crown.
        profile[0] = new Vector2(0, capBase + 0.01f);
        profile[1] = new Vector2(capRadius - 0.012f, capBase - 0.004f);
        for (var k = 0; k <= 6; k++)
        {
            var a = MathF.PI / 2f * k / 6f;
            profile[k + 2] = new Vector2(capRadius * MathF.Cos(a), capBase + capHeight * MathF.Sin(a));
        }

        // The pale colour covers only the first stretch, the underside. Body then repeats over the
        // lip and the dome.
        b.Add(Lathe(profile, [Color.FromHex("#F3DDB8"), body], 18), Matrix4x4.Identity, White);

        var spot = Primitives.Sphere(0.5f, 8, 4);
        (float Up, float Around, float Size)[] spots =
        [
            (90f, 0f, 0.07f), (58f, 15f, 0.045f), (38f, 85f, 0.045f), (38f, 160f, 0.05f), (38f, 235f, 0.048f),
            (38f, 305f, 0.045f), (8f, 50f, 0.03f), (8f, 200f, 0.03f), (8f, 330f, 0.03f),
        ];
        // Up runs from 0 at the rim to 90 at the crown, and Around is measured from +Z towards +X.
        // The middle row jumps from 305 to 85 degrees across the front, leaving that part of the
        // cap free for the eyes.
        foreach (var (up, around, size) in spots)
        {
            var t = up * MathF.PI / 180f;
            var phi = around * MathF.PI / 180f;
            var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(t), 0, MathF.Cos(phi) * MathF.Cos(t));
            var p = new Vector3(dir.X * capRadius, capBase + capHeight * MathF.Sin(t), dir.Z * capRadius);
            // dir and the sine are already fractions of the semi-axes, so dividing once more by
            // the axis gives the ellipsoid's normal.
            var n = Vector3.Normalize(new Vector3(dir.X / capRadius, MathF.Sin(t) / capHeight, dir.Z / capRadius));
            b.Add(spot, p, FromTo(Vector3.UnitY, n), new Vector3(size, 0.012f, size), White);
        }

        // The face is on the front of the cap, where it shows from above.
        foreach (var around in new[] { 17f, -17f })
        {
            var t = 22f * MathF.PI / 180f;
            var phi = around * MathF.PI / 180f;
            var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(t), 0, MathF.Cos(phi) * MathF.Cos(t));
            // Same placing as the spots: 22 degrees up puts the eyes at −0.015 + 0.15 × 0.375,
            // about 0.041.
            var p = new Vector3(dir.X * capRadius, capBase + capHeight * MathF.Sin(t), dir.Z * capRadius);
            var n = Vector3.Normalize(new Vector3(dir.X / capRadius, MathF.Sin(t) / capHeight, dir.Z / capRadius));
            Eye(b, p - n * 0.008f, n, 0.052f);
        }

        return b.Build();
    }

    public static Mesh Duck(Color body)
    {
        var b = new MeshBuilder();
        var orange = Color.FromHex("#FF8A2A");
        var ball = Primitives.Sphere(0.5f, 14, 9);
        // Set back by 0.015 to balance the head and beak: the body ends at z = −0.16 and the beak
        // at about 0.172.
        var bodyCenter = new Vector3(0, Floor + 0.1f, -0.015f);
        b.Add(ball, bodyCenter, Quaternion.Identity, new Vector3(0.25f, 0.2f, 0.29f), body);
        // The negative turn about X tips the cone backwards, so the tail points up and to the
        // rear.
        b.Add(Primitives.Cone(0.045f, 0.1f, 10), bodyCenter + new Vector3(0, 0.07f, -0.115f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.65f), new Vector3(1f, 1f, 0.6f), body);
        var wing = Color.Lerp(body, Color.FromHex("#F0A500"), 0.35f);
        foreach (var side in new[] { 1f, -1f })
        {
            // The wing's centre lies inside the body's 0.125 half width; only the outer side of
            // this thin ellipsoid shows.
            b.Add(ball, bodyCenter + new Vector3(0.118f * side, 0.01f, -0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f), new Vector3(0.03f, 0.1f, 0.17f), wing);
        }

        var head = new Vector3(0, Floor + 0.225f, 0.055f);
        const float headRadius = 0.082f;
        b.Add(Primitives.Sphere(headRadius, 14, 9), head, body);
        // Centred on the front of the head, so half its length is hidden and 0.035 sticks out.
        b.Add(ball, head + new Vector3(0, -0.018f, 0.082f), Quaternion.Identity, new Vector3(0.08f, 0.026f, 0.07f), orange);
        foreach (var x in new[] { 0.034f, -0.034f })
        {
            // z is chosen so that the vector has the head's radius as its length, which puts the
            // point on the sphere. The x and y offsets together must stay within 0.082, or the
            // square root has no real value.
            var n = Vector3.Normalize(new Vector3(x, 0.022f, MathF.Sqrt(headRadius * headRadius - x * x - 0.022f * 0.022f)));
            Eye(b, head + n * (headRadius - 0.006f), n, 0.034f);
        }

        b.Add(ball, head + new Vector3(0, headRadius - 0.004f, -0.01f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f), new Vector3(0.012f, 0.045f, 0.03f), body);
        return b.Build();
    }

    public static Mesh Robot(Color body)
    {
        var b = new MeshBuilder();
        var size = new Vector3(0.26f, 0.23f, 0.23f);
        var center = new Vector3(0, Floor + size.Y / 2f, 0);
        // The face parts are placed from this plane, so they follow if the body's depth changes.
        var front = center.Z + size.Z / 2f;
        var glow = Color.FromHex("#3EF0F0");
        var orange = Color.FromHex("#FF9F1C");
        b.Add(RoundedBox(size, 0.035f), center, body);
        b.Add(RoundedBox(new Vector3(0.21f, 0.1f, 0.02f), 0.012f), new Vector3(0, center.Y + 0.02f, front), Color.FromHex("#1B2440"));
        foreach (var x in new[] { 0.05f, -0.05f })
        {
            // The visor stands 0.01 out from the body and the eyes are centred on its surface, so
            // they show 0.006 in front of it.
            b.Add(RoundedBox(new Vector3(0.05f, 0.04f, 0.012f), 0.006f), new Vector3(x, center.Y + 0.022f, front + 0.01f), glow);
        }

        for (var k = -1; k <= 1; k++)
        {
            b.Add(RoundedBox(new Vector3(0.014f, 0.026f, 0.01f), 0.003f), new Vector3(k * 0.026f, center.Y - 0.065f, front), Color.FromHex("#D7DEE8"));
        }

        var sideways = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        foreach (var side in new[] { 1f, -1f })
        {
            // Cylinders stand along Y, so they are laid along X. The ear starts 0.003 inside the
            // side wall, and the bolt beyond it brings the full width to 0.34.
            b.Add(Primitives.Cylinder(0.042f, 0.03f, 12), new Vector3(side * (size.X / 2f + 0.012f), center.Y, 0), sideways, Vector3.One, orange);
            b.Add(Primitives.Cylinder(0.018f, 0.02f, 8), new Vector3(side * (size.X / 2f + 0.03f), center.Y, 0), sideways, Vector3.One, Metal);
        }

        var crown = center.Y + size.Y / 2f;
        // Starts 0.01 below the crown and ends inside the bulb, whose lower edge is at crown +
        // 0.041, so neither end of the rod shows.
        Rod(b, new Vector3(0, crown - 0.01f, 0), new Vector3(0, crown + 0.055f, 0), 0.008f, Metal, 6);
        b.Add(Primitives.Sphere(0.024f, 10, 6), new Vector3(0, crown + 0.065f, 0), Color.FromHex("#FF4D5E"));
        return b.Build();
    }

    public static Mesh Ufo(Color body)
    {
        var b = new MeshBuilder();
        var light = Color.Lerp(body, White, 0.5f);
        var dark = Color.Lerp(body, Ink, 0.3f);
        Vector2[] saucer =
        [
            new(0, Floor), new(0.045f, Floor), new(0.055f, Floor + 0.02f), new(0.09f, Floor + 0.045f),
            new(0.172f, Floor + 0.075f), new(0.172f, Floor + 0.09f), new(0.12f, Floor + 0.12f), new(0.07f, Floor + 0.13f),
            new(0, Floor + 0.132f),
        ];
        // Eight bands for the eight stretches: Metal foot, dark underside, a light stripe on the
        // upright rim, then body over the top.
        b.Add(Lathe(saucer, [Metal, Metal, dark, dark, light, body, body, body], 20, 40f), Matrix4x4.Identity, White);
        // A whole ellipsoid, with its lower half hidden in the saucer so that only the dome shows.
        b.Add(Primitives.Sphere(0.5f, 16, 10), new Vector3(0, Floor + 0.125f, 0), Quaternion.Identity, new Vector3(0.17f, 0.2f, 0.17f), Color.FromHex("#9FF5E0"));
        b.Add(Glint(), new Vector3(0.032f, Floor + 0.2f, 0.05f), Quaternion.Identity, new Vector3(0.018f), White);
        const int lights = 8;
        var lamp = Primitives.IcoSphere(0.5f, 1);
        for (var k = 0; k < lights; k++)
        {
            // The half step puts the front between two lamps. At 0.14 out they are partly sunk in
            // the sloping upper side.
            var a = MathF.PI * 2f * (k + 0.5f) / lights;
            b.Add(lamp, new Vector3(MathF.Sin(a) * 0.14f, Floor + 0.102f, MathF.Cos(a) * 0.14f), Quaternion.Identity, new Vector3(0.026f), Gold);
        }

        return b.Build();
    }

    public static Mesh Snowman(Color body)
    {
        var b = new MeshBuilder();
        var hat = Color.FromHex("#2A2F45");
        var scarf = Color.FromHex("#3B82F6");
        var twig = Color.FromHex("#8A5A34");
        const float lowRadius = 0.125f;
        const float headRadius = 0.085f;
        var low = new Vector3(0, Floor + lowRadius, 0);
        // The balls overlap by 0.045: the lower one tops out at 0.1 and the head begins at 0.055.
        var head = new Vector3(0, low.Y + lowRadius + 0.04f, 0);
        b.Add(Primitives.Sphere(lowRadius, 16, 10), low, body);
        b.Add(Primitives.Sphere(headRadius, 14, 9), head, body);
        // Hides the seam between the balls, which meet at about y = 0.083 on a circle of radius
        // 0.063, within the scarf's tube.
        b.Add(Primitives.Torus(0.07f, 0.022f, 16, 6), new Vector3(0, low.Y + lowRadius - 0.012f, 0), scarf);
        b.Add(RoundedBox(new Vector3(0.034f, 0.07f, 0.018f), 0.008f), new Vector3(0.04f, low.Y + lowRadius - 0.05f, 0.088f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.15f), Vector3.One, scarf);

        // Lies 0.022 below the top of the head, so the head fills the hat and no gap shows beneath
        // the brim.
        var brim = head.Y + headRadius - 0.022f;
        b.Add(Primitives.Cylinder(0.078f, 0.012f, 16), new Vector3(0, brim, 0), hat);
        b.Add(Primitives.Cylinder(0.052f, 0.07f, 16), new Vector3(0, brim + 0.035f, 0), hat);
        // Only 0.002 wider than the hat, enough to show round it, and its lower edge sits on the
        // brim's upper face.
        b.Add(Primitives.Cylinder(0.054f, 0.016f, 16), new Vector3(0, brim + 0.014f, 0), Color.FromHex("#F04848"));

        var nose = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        // Turned to point along +Z, with its base about 0.0075 inside the head.
        b.Add(Primitives.Cone(0.014f, 0.055f, 8), head + new Vector3(0, -0.008f, headRadius + 0.02f), nose, Vector3.One, Color.FromHex("#FF8A2A"));
        var coal = Primitives.IcoSphere(0.5f, 1);
        foreach (var x in new[] { 0.03f, -0.03f })
        {
            var n = Vector3.Normalize(new Vector3(x, 0.025f, MathF.Sqrt(headRadius * headRadius - x * x - 0.025f * 0.025f)));
            b.Add(coal, head + n * headRadius, Quaternion.Identity, new Vector3(0.02f), Ink);
        }

        foreach (var y in new[] { 0.03f, -0.015f })
        {
            // Depth of the sphere's front at this height; for y = 0.03 it is about 0.121, so the
            // button stays on the curve.
            var z = MathF.Sqrt(lowRadius * lowRadius - y * y);
            b.Add(coal, low + new Vector3(0, y, z), Quaternion.Identity, new Vector3(0.022f), Ink);
        }

        foreach (var side in new[] { 1f, -1f })
        {
            // About 0.112 from the ball's centre, inside its 0.125 radius, so the arm emerges from
            // the snow.
            var shoulder = low + new Vector3(0.1f * side, 0.05f, 0);
            var hand = low + new Vector3(0.172f * side, 0.105f, 0);
            Rod(b, shoulder, hand, 0.007f, twig, 5);
            Rod(b, hand + new Vector3(-0.02f * side, -0.018f, 0), hand + new Vector3(0.006f * side, 0.022f, 0), 0.005f, twig, 4);
        }

        return b.Build();
    }

    public static Mesh King(Color body)
    {
        var b = new MeshBuilder();
        Vector2[] blob =
        [
            new(0, Floor), new(0.11f, Floor + 0.002f), new(0.148f, Floor + 0.02f), new(0.165f, Floor + 0.06f),
            new(0.16f, Floor + 0.105f), new(0.14f, Floor + 0.15f), new(0.1f, Floor + 0.19f), new(0.05f, Floor + 0.21f),
            new(0, Floor + 0.215f),
        ];
        // The 60 degree crease limit lets the blob's bends shade smoothly, for a soft look.
        b.Add(Lathe(blob, [body], 18, 60f), Matrix4x4.Identity, White);

        // Below the blob's top at Floor + 0.215, so the head rises into the crown and closes its
        // base.
        var crownBase = Floor + 0.2f;
        b.Add(Primitives.TaperedCylinder(0.07f, 0.078f, 0.04f, 14), new Vector3(0, crownBase + 0.02f, 0), Gold);
        var spike = Primitives.Cone(0.02f, 0.045f, 6);
        var bead = Primitives.IcoSphere(0.5f, 0);
        for (var k = 0; k < 5; k++)
        {
            var a = MathF.PI * 2f * k / 5f;
            // 0.04 is the crown's height and 0.0225 half a spike's, so the spikes stand on its
            // upper edge. The first one faces the front.
            var rim = new Vector3(MathF.Sin(a) * 0.068f, crownBase + 0.04f + 0.0225f, MathF.Cos(a) * 0.068f);
            b.Add(spike, rim, Gold);
            b.Add(bead, rim + new Vector3(0, 0.026f, 0), Quaternion.Identity, new Vector3(0.018f), Gold);
        }

        b.Add(Primitives.IcoSphere(0.5f, 1), new Vector3(0, crownBase + 0.02f, 0.078f), Quaternion.Identity, new Vector3(0.026f, 0.026f, 0.014f), Color.FromHex("#FF4D7A"));
        foreach (var x in new[] { 0.052f, -0.052f })
        {
            var y = Floor + 0.11f;
            // Estimate of the blob's radius at this height, where the profile passes from 0.16 to
            // 0.14. It isn't computed from the profile, so changing the blob means retuning this
            // value, the cheeks' radius and the mouth's depth.
            const float r = 0.158f;
            var z = MathF.Sqrt(r * r - x * x);
            Eye(b, new Vector3(x, y, z - 0.004f), new Vector3(x, 0.02f, z), 0.056f);
        }

        b.Add(Primitives.Sphere(0.5f, 10, 6), new Vector3(0, Floor + 0.065f, 0.162f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f), new Vector3(0.04f, 0.022f, 0.014f), Color.FromHex("#2A1830"));
        foreach (var x in new[] { 0.1f, -0.1f })
        {
            const float r = 0.164f;
            var z = MathF.Sqrt(r * r - x * x);
            Cheek(b, new Vector3(x, Floor + 0.08f, z), new Vector3(x, 0, z));
        }
        return b.Build();
    }

    public static Mesh Pumpkin(Color body)
    {
        var b = new MeshBuilder();
        const int lobes = 8;
        const float halfHeight = 0.11f;
        var center = new Vector3(0, Floor + halfHeight, 0);
        var lobe = Primitives.Sphere(0.5f, 12, 8);
        var shade = Color.Lerp(body, Color.FromHex("#D94A00"), 0.35f);
        for (var k = 0; k < lobes; k++)
        {
            var a = MathF.PI * 2f * k / lobes;
            var radial = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            // Turning by the same angle as the lobe's bearing keeps its 0.17 depth pointing
            // outward, to a reach of 0.078 + 0.085 = 0.163. Centres are about 0.06 apart and lobes
            // 0.15 wide, so they merge and leave grooves. An even count is needed for the two
            // shades to alternate all the way round.
            b.Add(lobe, center + radial * 0.078f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, a), new Vector3(0.15f, halfHeight * 2f, 0.17f), k % 2 == 0 ? body : shade);
        }

        var stemGreen = Color.FromHex("#3F8F2E");
        var top = center.Y + halfHeight;
        b.Add(Primitives.TaperedCylinder(0.024f, 0.016f, 0.06f, 8), new Vector3(0.004f, top + 0.018f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.25f), Vector3.One, stemGreen);
        b.Add(Primitives.Sphere(0.5f, 8, 5), new Vector3(-0.035f, top - 0.002f, -0.02f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f), new Vector3(0.06f, 0.014f, 0.035f), Color.FromHex("#58B947"));

        var glow = Color.FromHex("#FFE14A");
        // Slightly less than the front lobe's 0.163 reach, so the carved pieces sit at its
        // surface.
        var faceZ = 0.158f;
        Vector2[] eyeShape = [new(-0.022f, -0.014f), new(0.022f, -0.014f), new(0f, 0.022f)];
        var eye = Primitives.Prism(eyeShape, 0.016f);
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        foreach (var x in new[] { 0.045f, -0.045f })
        {
            // Stood upright first, then turned by x × 5 radians, about 13 degrees towards its own
            // side, to follow the pumpkin's curve.
            b.Add(eye, new Vector3(x, center.Y + 0.025f, faceZ - 0.006f), Quaternion.Concatenate(facing, Quaternion.CreateFromAxisAngle(Vector3.UnitY, x * 5f)), Vector3.One, glow);
        }

        Vector2[] mouthShape = [new(-0.055f, 0.006f), new(0.055f, 0.006f), new(0.03f, -0.024f), new(0f, -0.032f), new(-0.03f, -0.024f)];
        var mouth = new Vector3(0, center.Y - 0.035f, faceZ + 0.002f);
        b.Add(Primitives.Prism(mouthShape, 0.012f), mouth, facing, Vector3.One, glow);
        // The teeth are blocks in the body's colour laid over the glowing mouth. They reach 0.008
        // forward of its centre against the mouth's 0.006; at equal depth the surfaces would
        // flicker.
        b.Add(Primitives.Box(new Vector3(0.018f, 0.014f, 0.014f)), mouth + new Vector3(0.016f, -0.001f, 0.001f), body);
        b.Add(Primitives.Box(new Vector3(0.018f, 0.014f, 0.014f)), mouth + new Vector3(-0.02f, -0.018f, 0.001f), body);
        return b.Build();
    }

    /// <summary>
    /// CharacterParts keeps its own glint private, so this builds the same coarse ball for the
    /// window and dome highlights.
    /// </summary>
    private static Mesh Glint() => Primitives.IcoSphere(0.5f, 0);

    /// <summary>A soft pink cheek lying on a surface.</summary>
    private static void Cheek(MeshBuilder builder, Vector3 position, Vector3 normal) =>
        builder.Add(CheekDisc, position, FromTo(Vector3.UnitZ, normal), new Vector3(0.03f, 0.018f, 0.006f), Blush);
}
