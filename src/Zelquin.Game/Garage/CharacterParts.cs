namespace Zelquin.Game.Garage;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Core;

/// <summary>The turned bodies, arcs, rounded blocks, rods and eyes the characters are assembled from.</summary>
internal static class CharacterParts
{
    public static readonly Color Ink = Color.FromHex("#1C2033");

    private const float Tau = MathF.PI * 2f;

    private static readonly Mesh EyeBall = Primitives.Sphere(0.5f, 10, 6);
    private static readonly Mesh Pupil = Primitives.Sphere(0.5f, 8, 5);
    private static readonly Mesh Glint = Primitives.IcoSphere(0.5f, 0);
    private static readonly float[] Signs = [-1f, 1f];

    /// <summary>The corners of a box face in order round its edge, as signs along the face's two other axes.</summary>
    private static readonly (float B, float C)[] Corners = [(-1, -1), (1, -1), (1, 1), (-1, 1)];

    /// <summary>
    /// A body turned about +Y from a profile of (radius, height) points running from the axis at the bottom round
    /// the outside to the top; each stretch between two points takes the matching band colour (the last one
    /// repeats), and corners sharper than <paramref name="creaseDegrees"/> stay sharp.
    /// </summary>
    public static Mesh Lathe(ReadOnlySpan<Vector2> profile, ReadOnlySpan<Color> bands, int segments = 16, float creaseDegrees = 35f)
    {
        if (profile.Length < 2)
        {
            throw new ArgumentException("A turned body needs at least two profile points.", nameof(profile));
        }

        var stretches = profile.Length - 1;
        var outward = new Vector2[stretches];
        for (var s = 0; s < stretches; s++)
        {
            var t = profile[s + 1] - profile[s];
            outward[s] = Vector2.Normalize(new Vector2(t.Y, -t.X));
        }

        var crease = MathF.Cos(creaseDegrees * MathF.PI / 180f);
        var surface = new CharacterSurface();
        for (var s = 0; s < stretches; s++)
        {
            var color = bands.IsEmpty ? Color.White : bands[Math.Min(s, bands.Length - 1)];
            var lower = Ring(surface, profile[s], NormalAt(outward, s, s, crease), color, segments);
            var upper = Ring(surface, profile[s + 1], NormalAt(outward, s, s + 1, crease), color, segments);
            for (var j = 0; j < segments; j++)
            {
                surface.Triangle(lower + j, lower + j + 1, upper + j + 1);
                surface.Triangle(lower + j, upper + j + 1, upper + j);
            }
        }

        return surface.ToMesh("turned");
    }

    /// <summary>Part of a ring lying flat round +Y, from one angle to another (degrees, 0 at +Z, growing towards +X).</summary>
    public static Mesh TorusArc(float majorRadius, float minorRadius, float fromDegrees, float toDegrees, int majorSegments = 4, int minorSegments = 8)
    {
        var surface = new CharacterSurface();
        var stride = minorSegments + 1;
        for (var j = 0; j <= majorSegments; j++)
        {
            var phi = (fromDegrees + (toDegrees - fromDegrees) * j / majorSegments) * MathF.PI / 180f;
            var radial = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
            for (var k = 0; k <= minorSegments; k++)
            {
                var psi = Tau * k / minorSegments;
                var n = radial * MathF.Cos(psi) + Vector3.UnitY * MathF.Sin(psi);
                surface.Vertex(radial * majorRadius + n * minorRadius, n, Color.White);
            }
        }

        for (var j = 0; j < majorSegments; j++)
        {
            for (var k = 0; k < minorSegments; k++)
            {
                var a = j * stride + k;
                var b = a + stride;
                surface.Triangle(a, b, b + 1);
                surface.Triangle(a, b + 1, a + 1);
            }
        }

        return surface.ToMesh("arc");
    }

    /// <summary>A block whose edges are bevelled and shaded round, so it reads as a soft toy rather than a crate.</summary>
    public static Mesh RoundedBox(Vector3 size, float bevel)
    {
        var h = size * 0.5f;
        var i = h - new Vector3(bevel);
        var surface = new CharacterSurface();
        for (var a = 0; a < 3; a++)
        {
            var b = (a + 1) % 3;
            var c = (a + 2) % 3;
            foreach (var sa in Signs)
            {
                var n = Axis(a, sa);
                var s = surface.Count;
                foreach (var (sb, sc) in Corners)
                {
                    surface.Vertex(Compose(a, sa * Get(h, a), b, sb * Get(i, b), c, sc * Get(i, c)), n, Color.White);
                }

                surface.Triangle(s, s + 1, s + 2);
                surface.Triangle(s, s + 2, s + 3);

                foreach (var sb in Signs)
                {
                    // The bevel between face a and face b runs along the third axis.
                    var e = surface.Count;
                    var nb = Axis(b, sb);
                    foreach (var sc in Signs)
                    {
                        surface.Vertex(Compose(a, sa * Get(h, a), b, sb * Get(i, b), c, sc * Get(i, c)), n, Color.White);
                        surface.Vertex(Compose(a, sa * Get(i, a), b, sb * Get(h, b), c, sc * Get(i, c)), nb, Color.White);
                    }

                    surface.Triangle(e, e + 1, e + 3);
                    surface.Triangle(e, e + 3, e + 2);
                }
            }
        }

        foreach (var sx in Signs)
        {
            foreach (var sy in Signs)
            {
                foreach (var sz in Signs)
                {
                    var s = surface.Vertex(new Vector3(sx * h.X, sy * i.Y, sz * i.Z), Axis(0, sx), Color.White);
                    surface.Vertex(new Vector3(sx * i.X, sy * h.Y, sz * i.Z), Axis(1, sy), Color.White);
                    surface.Vertex(new Vector3(sx * i.X, sy * i.Y, sz * h.Z), Axis(2, sz), Color.White);
                    surface.Triangle(s, s + 1, s + 2);
                }
            }
        }

        return surface.ToMesh("rounded box");
    }

    /// <summary>The rotation that turns direction <paramref name="from"/> onto direction <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        var d = Vector3.Dot(from, to);
        if (d > 0.99999f)
        {
            return Quaternion.Identity;
        }

        if (d < -0.99999f)
        {
            var side = MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, side)), MathF.PI);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(from, to)), MathF.Acos(d));
    }

    /// <summary>A thin cylinder from one point to another: cords, sticks, arms, antennas.</summary>
    public static void Rod(MeshBuilder builder, Vector3 from, Vector3 to, float radius, Color color, int segments = 6)
    {
        var along = to - from;
        var rod = Primitives.Cylinder(radius, along.Length(), segments);
        builder.Add(rod, (from + to) * 0.5f, FromTo(Vector3.UnitY, along), Vector3.One, color);
    }

    /// <summary>A cartoon eye (white, dark pupil, a glint) sitting on a surface at a point, looking along its normal.</summary>
    public static void Eye(MeshBuilder builder, Vector3 position, Vector3 normal, float size)
    {
        var rotation = FromTo(Vector3.UnitZ, normal);
        var n = Vector3.Normalize(normal);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        builder.Add(EyeBall, position, rotation, new Vector3(size, size * 1.2f, size * 0.5f), Color.White);
        var pupil = position + n * (size * 0.17f) - up * (size * 0.08f);
        builder.Add(Pupil, pupil, rotation, new Vector3(size * 0.58f, size * 0.7f, size * 0.3f), Ink);
        builder.Add(Glint, pupil + n * (size * 0.14f) + (up * 0.16f + right * 0.12f) * size, rotation, new Vector3(size * 0.2f), Color.White);
    }

    /// <summary>A pair of eyes on a flat front, <paramref name="spacing"/> apart between their centres.</summary>
    public static void Eyes(MeshBuilder builder, Vector3 center, Vector3 normal, float spacing, float size)
    {
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal));
        Eye(builder, center + right * (spacing * 0.5f), normal, size);
        Eye(builder, center - right * (spacing * 0.5f), normal, size);
    }

    /// <summary>A point on an upright ellipsoid's front (+Z) half at a given x and y, and its outward normal.</summary>
    public static (Vector3 Position, Vector3 Normal) OnEllipsoid(Vector3 center, Vector3 semiAxes, float x, float y)
    {
        var u = x / semiAxes.X;
        var v = y / semiAxes.Y;
        var z = semiAxes.Z * MathF.Sqrt(MathF.Max(0f, 1f - u * u - v * v));
        var normal = new Vector3(x / (semiAxes.X * semiAxes.X), y / (semiAxes.Y * semiAxes.Y), z / (semiAxes.Z * semiAxes.Z));
        return (center + new Vector3(x, y, z), Vector3.Normalize(normal));
    }

    private static Vector3 NormalAt(Vector2[] outward, int stretch, int point, float crease)
    {
        var own = outward[stretch];
        var other = point == stretch ? stretch - 1 : stretch + 1;
        var n = own;
        if (other >= 0 && other < outward.Length && Vector2.Dot(own, outward[other]) >= crease)
        {
            n = Vector2.Normalize(own + outward[other]);
        }

        return new Vector3(n.X, n.Y, 0);
    }

    private static int Ring(CharacterSurface surface, Vector2 point, Vector3 normal2D, Color color, int segments)
    {
        var start = surface.Count;
        for (var j = 0; j <= segments; j++)
        {
            var phi = Tau * j / segments;
            var s = MathF.Sin(phi);
            var c = MathF.Cos(phi);
            surface.Vertex(new Vector3(point.X * s, point.Y, point.X * c), new Vector3(normal2D.X * s, normal2D.Y, normal2D.X * c), color);
        }

        return start;
    }

    private static Vector3 Axis(int axis, float sign) => Compose(axis, sign, (axis + 1) % 3, 0, (axis + 2) % 3, 0);

    private static float Get(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    private static Vector3 Compose(int a, float va, int b, float vb, int c, float vc)
    {
        var values = new float[3];
        values[a] = va;
        values[b] = vb;
        values[c] = vc;
        return new Vector3(values[0], values[1], values[2]);
    }
}
