/*
 * Generates simple solids and surfaces as indexed meshes. A public method either forwards to a
 * more general one (Cone to TaperedCylinder, Star to Prism, Quad to PlaneGrid) or fills its own
 * private Builder: vertices first, then triangles that refer to them by index, then Build, which
 * copies the lists into a Mesh and fits its bounds. Regular shapes get their facing from a fixed
 * index order, while IcoSphere, Prism and Slab let OutwardTriangle choose the order from a
 * reference point inside the solid. One position is stored several times where normals or UVs must
 * differ, as at a box's edges or a sphere's seam. Segment and ring counts that are too small are
 * raised to a minimum, but an outline or centre line with too few points throws.
 */
namespace Zelquin.Engine.Rendering;

using System.Numerics;

/// <summary>
/// Low-poly indexed meshes that scene builders make characters, hazards, chests, roads and water from. Each is
/// centred on its origin unless it says otherwise, with outward normals, counter-clockwise front faces and UVs.
/// </summary>
public static class Primitives
{
    private const float Tau = MathF.PI * 2f;

    /// <summary>A unit cube.</summary>
    public static Mesh Cube() => Box(Vector3.One);

    /// <summary>A box with flat faces, each face's UVs running 0..1.</summary>
    public static Mesh Box(Vector3 size)
    {
        // Quad takes half-axes, so half the size serves both as each face's distance from the
        // origin and as its reach: a size of 2 along X puts faces at x = -1 and x = 1.
        var h = size * 0.5f;
        var b = new Builder("box");
        // The order of the two half-axes decides the facing, because Quad faces u × v. Here (0, 0,
        // -h.Z) × (0, h.Y, 0) gives (h.Y · h.Z, 0, 0), which is +X; swapping the two would turn
        // the face inward.
        b.Quad(new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0));
        b.Quad(new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        b.Quad(new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z));
        b.Quad(new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        b.Quad(new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        b.Quad(new Vector3(0, 0, -h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0));
        return b.Build();
    }

    /// <summary>A smooth latitude-longitude sphere: 16 × 10 makes 187 vertices.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10)
    {
        // Three segments and two rings are the least that enclose a volume, so smaller requests
        // are raised instead of rejected.
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder("sphere");
        // Both loops include their end value. The extra column repeats the first one's positions
        // with U = 1 in place of 0, so the texture doesn't run backwards across the last strip; 16
        // × 10 gives 17 · 11 = 187 vertices.
        for (var i = 0; i <= rings; i++)
        {
            // Theta runs from 0 at the top pole to π at the bottom, so rows go downwards, which is
            // the order Grid needs for outward faces.
            var theta = MathF.PI * i / rings;
            for (var j = 0; j <= segments; j++)
            {
                var phi = Tau * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                b.Vertex(n * radius, n, new Vector2((float)j / segments, 1f - (float)i / rings));
            }
        }

        // All vertices of the first row share the top pole's position and all of the last row the
        // bottom pole's, so one triangle of each cell there has no area. Skipping them leaves 2 ·
        // 160 - 32 = 288 triangles at the default counts.
        b.Grid(rings, segments, skipFirstRowFan: true, skipLastRowFan: true);
        return b.Build();
    }

    /// <summary>A sphere made by splitting an icosahedron: 0 → 12 vertices, 1 → 42, 2 → 162; flat for gems and pebbles.</summary>
    public static Mesh IcoSphere(float radius = 0.5f, int subdivisions = 1, bool flat = false)
    {
        // The golden ratio, about 1.618: the corners of three rectangles with sides 2 and 2t, one
        // in each axis plane, are the twelve corners of a regular icosahedron.
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var points = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        // These triples index the list above, so the order of the points can't change without
        // rewriting the faces.
        var faces = new List<(int A, int B, int C)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (var i = 0; i < points.Count; i++)
        {
            // Moves the corners onto the unit sphere. From here on a point doubles as its own
            // normal, and the radius is applied only when vertices are written.
            points[i] = Vector3.Normalize(points[i]);
        }

        // Each pass turns a face into four, so the count grows fast: 20 faces become 80, then 320.
        // The cap of 5 stops at 20 · 4^5 = 20480 faces, and a negative value leaves the plain
        // icosahedron.
        for (var s = 0; s < Math.Clamp(subdivisions, 0, 5); s++)
        {
            // The cache lasts for one pass and lets the two faces beside an edge share its
            // midpoint. The first pass therefore adds 30 points, one per edge, and 12 becomes 42.
            var midpoints = new Dictionary<long, int>();
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                var ab = Midpoint(points, midpoints, a, b);
                var bc = Midpoint(points, midpoints, b, c);
                var ca = Midpoint(points, midpoints, c, a);
                // Three corner triangles and the middle one, each keeping the turning direction of
                // the face it came from. They go into a separate list because the current one is
                // being enumerated.
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }

            faces = next;
        }

        var builder = new Builder("icosphere");
        foreach (var p in points)
        {
            var u = 0.5f + MathF.Atan2(p.X, p.Z) / Tau;
            // Rounding in the normalisation can leave Y slightly beyond 1, where Asin would return
            // NaN; the clamp prevents that.
            var v = 0.5f + MathF.Asin(Math.Clamp(p.Y, -1f, 1f)) / MathF.PI;
            builder.Vertex(p * radius, p, new Vector2(u, v));
        }

        foreach (var (a, b, c) in faces)
        {
            // The sphere is centred on the origin, so the origin serves as the inside point for
            // every face.
            builder.OutwardTriangle(a, b, c, Vector3.Zero);
        }

        var mesh = builder.Build();
        if (flat)
        {
            // Replaces the smooth normals written above, which point straight out from the centre,
            // with faceted ones.
            mesh.RecalculateNormals(NormalMode.Flat);
        }

        return mesh;
    }

    /// <summary>An upright cylinder (axis +Y) with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16) =>
        TaperedCylinder(radius, radius, height, segments, "cylinder");

    /// <summary>An upright cone: base at −height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16) =>
        TaperedCylinder(radius, 0f, height, segments, "cone");

    /// <summary>An upright truncated cone (a drum, a cup, a rocket's nozzle); a top radius of 0 makes a cone.</summary>
    public static Mesh TaperedCylinder(float bottomRadius, float topRadius, float height, int segments = 16, string name = "tapered")
    {
        segments = Math.Max(3, segments);
        var b = new Builder(name);
        var y0 = -height / 2f;
        var y1 = height / 2f;
        // The side's normal in profile: X is its outward part, Y its upward part, at right angles
        // to the slanting side. A cone of radius 0.5 and height 1 gives (1, 0.5), normalised to
        // about (0.894, 0.447); equal radii give (1, 0), a level normal.
        var slope = new Vector2(height, bottomRadius - topRadius);
        // With no height and equal radii there is no slope to normalise, so the normal falls back
        // to pointing straight outward.
        slope = slope.LengthSquared() > 0 ? Vector2.Normalize(slope) : Vector2.UnitX;
        var side = b.Count;
        for (var j = 0; j <= segments; j++)
        {
            var phi = Tau * j / segments;
            // At a cone's tip the top vertices share one position but each serves one side
            // triangle, so its normal is turned half a segment to face the middle of that
            // triangle. With 16 segments the first is turned by 11.25 degrees.
            var topPhi = topRadius > 0 ? phi : Tau * (j + 0.5f) / segments;
            var dir = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
            var topDir = new Vector3(MathF.Sin(topPhi), 0, MathF.Cos(topPhi));
            var u = (float)j / segments;
            b.Vertex(dir * bottomRadius + new Vector3(0, y0, 0), dir * slope.X + Vector3.UnitY * slope.Y, new Vector2(u, 0));
            b.Vertex(topDir * topRadius + new Vector3(0, y1, 0), topDir * slope.X + Vector3.UnitY * slope.Y, new Vector2(u, 1));
        }

        for (var j = 0; j < segments; j++)
        {
            // Bottom and top vertices alternate, two per column: a is this column's bottom, a + 1
            // its top, a + 2 and a + 3 the next column's.
            var a = side + j * 2;
            if (topRadius > 0)
            {
                b.Triangle(a, a + 2, a + 3);
                b.Triangle(a, a + 3, a + 1);
            }
            else
            {
                // At the tip a + 1 and a + 3 coincide, so a second triangle would have no area.
                b.Triangle(a, a + 2, a + 1);
            }
        }

        // Caps bring their own vertices instead of reusing the side's, which keeps the rim a hard
        // edge with separate normals.
        b.Cap(y0, bottomRadius, segments, up: false);
        if (topRadius > 0)
        {
            b.Cap(y1, topRadius, segments, up: true);
        }

        return b.Build();
    }

    /// <summary>An upright capsule: <paramref name="height"/> is the full height, caps included (at least twice the radius).</summary>
    public static Mesh Capsule(float radius = 0.25f, float height = 1f, int segments = 16, int rings = 8)
    {
        segments = Math.Max(3, segments);
        // Rings are split evenly between the two domes, so an odd count loses one, and each dome
        // keeps at least one band.
        var half = Math.Max(1, rings / 2);
        // Half the length of the straight part, and so the height of each dome's centre above or
        // below the middle. A height below twice the radius gives 0, and the shape becomes a
        // sphere of the given radius, taller than requested.
        var c = Math.Max(0f, height / 2f - radius);
        var b = new Builder("capsule");
        var total = 2f * (c + radius);
        for (var row = 0; row < 2 * (half + 1); row++)
        {
            var topHalf = row <= half;
            // The equator is written twice, once for each dome: with 8 rings, rows 4 and 5 both
            // have theta = 90 degrees but sit at +c and -c. The band Grid makes between them is
            // the straight wall, so it needs no code of its own.
            var theta = topHalf ? MathF.PI / 2f * row / half : MathF.PI / 2f * (1f + (float)(row - half - 1) / half);
            var offset = topHalf ? c : -c;
            for (var j = 0; j <= segments; j++)
            {
                var phi = Tau * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                var p = n * radius + new Vector3(0, offset, 0);
                // V follows the actual height and not the row number, so the texture isn't
                // squeezed on the domes. By default c is 0.25, which puts the upper equator at V =
                // 0.5 + 0.25 / 1 = 0.75.
                b.Vertex(p, n, new Vector2((float)j / segments, total > 0 ? 0.5f + p.Y / total : 0.5f));
            }
        }

        b.Grid(2 * half + 1, segments, skipFirstRowFan: true, skipLastRowFan: true);
        return b.Build();
    }

    /// <summary>A ring lying flat (around +Y): a donut, a tyre, a halo.</summary>
    public static Mesh Torus(float majorRadius = 0.4f, float minorRadius = 0.1f, int majorSegments = 20, int minorSegments = 10)
    {
        majorSegments = Math.Max(3, majorSegments);
        minorSegments = Math.Max(3, minorSegments);
        var b = new Builder("torus");
        // Phi goes round the ring and psi round the tube. Both loops repeat their first position
        // at the end so that U and V each reach 1, which makes 21 · 11 = 231 vertices at the
        // default counts.
        for (var j = 0; j <= majorSegments; j++)
        {
            var phi = Tau * j / majorSegments;
            var radial = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
            for (var k = 0; k <= minorSegments; k++)
            {
                var psi = Tau * k / minorSegments;
                var n = radial * MathF.Cos(psi) + Vector3.UnitY * MathF.Sin(psi);
                b.Vertex(radial * majorRadius + n * minorRadius, n, new Vector2((float)j / majorSegments, (float)k / minorSegments));
            }
        }

        var stride = minorSegments + 1;
        for (var j = 0; j < majorSegments; j++)
        {
            for (var k = 0; k < minorSegments; k++)
            {
                var a = j * stride + k;
                var bb = (j + 1) * stride + k;
                // Stepping first along the ring and then up the tube turns counter-clockwise seen
                // from outside; reversing the order would show the inside of the tube.
                b.Triangle(a, bb, bb + 1);
                b.Triangle(a, bb + 1, a + 1);
            }
        }

        return b.Build();
    }

    /// <summary>A flat round disc facing +Y (a coin face, a pad, a shadow).</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 24)
    {
        var b = new Builder("disc");
        b.Cap(0, radius, Math.Max(3, segments), up: true);
        return b.Build();
    }

    /// <summary>A rectangle facing +Y: <paramref name="width"/> along X, <paramref name="depth"/> along Z.</summary>
    public static Mesh Quad(float width = 1f, float depth = 1f) => PlaneGrid(width, depth, 1, 1);

    /// <summary>A flat grid facing +Y, for water whose vertices the shader waves; UVs run 0..1 over the whole grid.</summary>
    public static Mesh PlaneGrid(float width, float depth, int cellsX, int cellsZ)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var b = new Builder("plane");
        for (var z = 0; z <= cellsZ; z++)
        {
            for (var x = 0; x <= cellsX; x++)
            {
                var u = (float)x / cellsX;
                var v = (float)z / cellsZ;
                // Subtracting 0.5 centres the grid: with a width of 4, X runs from -2 to 2.
                b.Vertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }

        var stride = cellsX + 1;
        for (var z = 0; z < cellsZ; z++)
        {
            for (var x = 0; x < cellsX; x++)
            {
                var a = z * stride + x;
                // The first edge heads +Z and the second corner adds +X; Z × X is +Y, so the grid
                // faces up.
                b.Triangle(a, a + stride, a + stride + 1);
                b.Triangle(a, a + stride + 1, a + 1);
            }
        }

        return b.Build();
    }

    /// <summary>A flat-sided solid from an outline in the XZ plane (star-shaped about its centre), <paramref name="height"/> thick along Y.</summary>
    public static Mesh Prism(ReadOnlySpan<Vector2> outline, float height)
    {
        if (outline.Length < 3)
        {
            throw new ArgumentException("An outline needs at least three points.", nameof(outline));
        }

        // Works on a copy, because the points may have to be reversed and the caller's span is
        // read-only.
        var pts = outline.ToArray();
        var area = 0f;
        for (var i = 0; i < pts.Length; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Length];
            // The shoelace sum, twice the signed area. Its sign tells which way the outline turns,
            // and a negative one is reversed so that the side normals below can assume one
            // direction. Callers may therefore give either order.
            area += p.X * q.Y - q.X * p.Y;
        }

        if (area < 0)
        {
            Array.Reverse(pts);
        }

        // The plain average of the points, not the centre of the area. The caps are fans around
        // it, so it must be able to see every edge or their triangles will overlap.
        var center = Vector2.Zero;
        foreach (var p in pts)
        {
            center += p;
        }

        center /= pts.Length;
        var b = new Builder("prism");
        var y0 = -height / 2f;
        var y1 = height / 2f;
        var n = pts.Length;
        var radius = 0f;
        foreach (var p in pts)
        {
            // The farthest point sets the cap's UV scale, which keeps the cap UVs within 0..1
            // without stretching the outline. The fallback to 1 avoids dividing by zero when all
            // points coincide.
            radius = MathF.Max(radius, (p - center).Length());
        }

        radius = radius > 0 ? radius : 1f;
        foreach (var (y, up) in new[] { (y1, true), (y0, false) })
        {
            var normal = up ? Vector3.UnitY : -Vector3.UnitY;
            var mid = b.Vertex(new Vector3(center.X, y, center.Y), normal, new Vector2(0.5f, 0.5f));
            for (var i = 0; i < n; i++)
            {
                var p = pts[i];
                b.Vertex(new Vector3(p.X, y, p.Y), normal, new Vector2(0.5f + (p.X - center.X) / (2 * radius), 0.5f + (p.Y - center.Y) / (2 * radius)));
            }

            for (var i = 0; i < n; i++)
            {
                // The centre of the opposite cap is the inside point, so the top turns up and the
                // bottom down from the same index pattern.
                b.OutwardTriangle(mid, mid + 1 + i, mid + 1 + (i + 1) % n, new Vector3(center.X, up ? y0 : y1, center.Y));
            }
        }

        var perimeter = 0f;
        for (var i = 0; i < n; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % n];
            var along = q - p;
            // With the outline's area positive, (along.Y, -along.X) points away from the interior:
            // an edge running along +X gets the normal -Z while the solid lies towards +Z. A
            // repeated point gives a zero edge and a NaN here, which Builder.Vertex replaces with
            // +Y.
            var outward = Vector3.Normalize(new Vector3(-along.Y, 0, along.X) * -1f);
            var u0 = perimeter;
            perimeter += along.Length();
            // Four fresh vertices per edge keep each side flat. U carries on round the outline in
            // world units, so a texture keeps its scale on long and short sides alike, while V is
            // 0 at the bottom and 1 at the top.
            var s = b.Vertex(new Vector3(p.X, y0, p.Y), outward, new Vector2(u0, 0));
            b.Vertex(new Vector3(q.X, y0, q.Y), outward, new Vector2(perimeter, 0));
            b.Vertex(new Vector3(q.X, y1, q.Y), outward, new Vector2(perimeter, 1));
            b.Vertex(new Vector3(p.X, y1, p.Y), outward, new Vector2(u0, 1));
            var inside = new Vector3(center.X, 0, center.Y);
            b.OutwardTriangle(s, s + 1, s + 2, inside);
            b.OutwardTriangle(s, s + 2, s + 3, inside);
        }

        return b.Build();
    }

    /// <summary>A flat star with <paramref name="points"/> points lying in the XZ plane, <paramref name="thickness"/> thick.</summary>
    public static Mesh Star(int points = 5, float outerRadius = 0.5f, float innerRadius = 0.22f, float thickness = 0.15f)
    {
        points = Math.Max(3, points);
        var outline = new Vector2[points * 2];
        for (var i = 0; i < outline.Length; i++)
        {
            // Tips and notches alternate, so neighbours are π / points apart, 36 degrees for five
            // points. The first tip lies at angle 0, towards +Z. This order has a negative area,
            // which Prism reverses.
            var angle = MathF.PI * i / points;
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            outline[i] = new Vector2(MathF.Sin(angle) * r, MathF.Cos(angle) * r);
        }

        var mesh = Prism(outline, thickness);
        mesh.Name = "star";
        return mesh;
    }

    /// <summary>
    /// A slab that follows a centre line (a road): sub-mesh 0 is the top surface, its U running 0..1 across from
    /// its +X edge (the camera's left when the road heads +Z) and its V along the line in world units; sub-mesh 1
    /// is the sides and the bottom. <paramref name="up"/> is the slab's up; <paramref name="sideSlope"/> widens the
    /// bottom by that much on each side, so a camera above sees the sides as darker borders.
    /// </summary>
    public static Mesh Slab(ReadOnlySpan<Vector3> centerLine, Vector3 up, float halfWidth, float thickness, float sideSlope = 0f)
    {
        if (centerLine.Length < 2)
        {
            throw new ArgumentException("A slab needs at least two points on its centre line.", nameof(centerLine));
        }

        var count = centerLine.Length;
        var rights = new Vector3[count];
        var along = new float[count];
        for (var i = 0; i < count; i++)
        {
            var prev = centerLine[Math.Max(0, i - 1)];
            var next = centerLine[Math.Min(count - 1, i + 1)];
            // An inner point takes its direction from both neighbours, which mitres the bend; the
            // ends have only one neighbour and use that single section.
            var tangent = next - prev;
            var right = Vector3.Cross(up, tangent);
            // The cross product vanishes when the line runs parallel to up or its points coincide.
            // Reusing the previous sideways direction keeps the slab from twisting there; the
            // first point has none to reuse and takes +X.
            rights[i] = right.LengthSquared() > 1e-12f ? Vector3.Normalize(right) : (i > 0 ? rights[i - 1] : Vector3.UnitX);
            // Running length along the line, used as a texture coordinate: points 2 apart give 0,
            // 2, 4, so the texture doesn't stretch with the spacing.
            along[i] = i == 0 ? 0 : along[i - 1] + Vector3.Distance(centerLine[i - 1], centerLine[i]);
        }

        var down = Vector3.Normalize(up) * -thickness;
        var b = new Builder("slab");
        var upN = Vector3.Normalize(up);

        // Top: the road surface. Right = up × forward points to +X when the road heads +Z with +Y up, the camera's left.
        var top = b.Count;
        for (var i = 0; i < count; i++)
        {
            b.Vertex(centerLine[i] + rights[i] * halfWidth, upN, new Vector2(0, along[i]));
            b.Vertex(centerLine[i] - rights[i] * halfWidth, upN, new Vector2(1, along[i]));
        }

        for (var i = 0; i + 1 < count; i++)
        {
            var a = top + i * 2;
            // A point one thickness below the surface is the inside reference, so the top faces up
            // whichever way the line bends.
            b.OutwardTriangle(a, a + 2, a + 3, centerLine[i] + down);
            b.OutwardTriangle(a, a + 3, a + 1, centerLine[i] + down);
        }

        // Triangles added from here on go to sub-mesh 1. The top must be complete by now, since
        // the builder can't return to an earlier sub-mesh; vertex indices keep counting across
        // both.
        b.NextSubMesh();
        foreach (var sign in new[] { 1f, -1f })
        {
            var start = b.Count;
            for (var i = 0; i < count; i++)
            {
                var edge = centerLine[i] + rights[i] * (halfWidth * sign);
                // At right angles to the slanting side, which goes out by sideSlope while dropping
                // by thickness. A thickness of 0.2 and a slope of 0.1 give 0.2 outward and 0.1 up;
                // with no slope the normal is level.
                var n = rights[i] * (sign * thickness) + upN * sideSlope;
                b.Vertex(edge, n, new Vector2(0, along[i]));
                b.Vertex(edge + down + rights[i] * (sideSlope * sign), n, new Vector2(1, along[i]));
            }

            for (var i = 0; i + 1 < count; i++)
            {
                var a = start + i * 2;
                b.OutwardTriangle(a, a + 2, a + 3, centerLine[i] + down * 0.5f);
                b.OutwardTriangle(a, a + 3, a + 1, centerLine[i] + down * 0.5f);
            }
        }

        var bottom = b.Count;
        for (var i = 0; i < count; i++)
        {
            // Reaches out by sideSlope as well, to meet the lower edges of the sides. The
            // positions are repeated because the normal here points down.
            b.Vertex(centerLine[i] + rights[i] * (halfWidth + sideSlope) + down, -upN, new Vector2(0, along[i]));
            b.Vertex(centerLine[i] - rights[i] * (halfWidth + sideSlope) + down, -upN, new Vector2(1, along[i]));
        }

        for (var i = 0; i + 1 < count; i++)
        {
            var a = bottom + i * 2;
            b.OutwardTriangle(a, a + 2, a + 3, centerLine[i]);
            b.OutwardTriangle(a, a + 3, a + 1, centerLine[i]);
        }

        foreach (var (i, back) in new[] { (0, true), (count - 1, false) })
        {
            // Clamping the indices leaves just the first section's direction at the start and the
            // last one's at the end.
            var forward = Vector3.Normalize(centerLine[Math.Min(i + 1, count - 1)] - centerLine[Math.Max(i - 1, 0)]);
            var n = back ? -forward : forward;
            var r = rights[i] * halfWidth;
            var wide = rights[i] * (halfWidth + sideSlope);
            var p = centerLine[i];
            // The closing face is a trapezoid, 2 · halfWidth wide at the top and wider by
            // sideSlope on each side at the bottom.
            var s = b.Vertex(p + r, n, new Vector2(0, 0));
            b.Vertex(p - r, n, new Vector2(1, 0));
            b.Vertex(p - wide + down, n, new Vector2(1, 1));
            b.Vertex(p + wide + down, n, new Vector2(0, 1));
            // One unit back into the slab from the end and half way down, so the face turns
            // towards n.
            var inside = p - n + down * 0.5f;
            b.OutwardTriangle(s, s + 1, s + 2, inside);
            b.OutwardTriangle(s, s + 2, s + 3, inside);
        }

        return b.Build();
    }

    /// <summary>
    /// Returns the index of the point half way between a and b, pushed out to the unit sphere, and
    /// appends it if this edge hasn't been split in this pass. Appending leaves the indices already
    /// stored in faces valid.
    /// </summary>
    private static int Midpoint(List<Vector3> points, Dictionary<long, int> cache, int a, int b)
    {
        // The smaller index goes into the upper 32 bits, so edge (3, 7) met from one face and (7,
        // 3) met from its neighbour give the same key.
        var key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
        if (cache.TryGetValue(key, out var index))
        {
            return index;
        }

        points.Add(Vector3.Normalize((points[a] + points[b]) * 0.5f));
        index = points.Count - 1;
        cache[key] = index;
        return index;
    }

    /// <summary>
    /// Collects one mesh. Positions, normals and UVs are parallel lists that grow together in
    /// Vertex, and triangles refer to them by index. One sub-mesh exists from the start, so
    /// triangles can be added without calling NextSubMesh.
    /// </summary>
    private sealed class Builder
    {
        private readonly string name;
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<List<int>> subMeshes = [new()];

        public Builder(string name) => this.name = name;

        public int Count => positions.Count;

        /// <summary>
        /// Triangles go to the newest sub-mesh.
        /// </summary>
        private List<int> Indices => subMeshes[^1];

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            positions.Add(position);
            // Callers may pass normals of any length. A zero or NaN one fails the comparison and
            // becomes +Y, so the mesh still gets a unit vector.
            normals.Add(normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            Indices.Add(a);
            Indices.Add(b);
            Indices.Add(c);
        }

        /// <summary>Adds a triangle wound so that its front faces away from <paramref name="inside"/>.</summary>
        public void OutwardTriangle(int a, int b, int c, Vector3 inside)
        {
            var pa = positions[a];
            var face = Vector3.Cross(positions[b] - pa, positions[c] - pa);
            var centroid = (pa + positions[b] + positions[c]) / 3f;
            // Compares the winding's own facing with the direction from the inside point to the
            // triangle, and swaps two corners if they disagree. The three vertices must have been
            // added already, since their positions are read here. A triangle without area gives 0
            // and keeps its order.
            if (Vector3.Dot(face, centroid - inside) < 0)
            {
                Triangle(a, c, b);
            }
            else
            {
                Triangle(a, b, c);
            }
        }

        public void NextSubMesh() => subMeshes.Add(new List<int>());

        /// <summary>A face from its centre and two half-axes; it faces u × v.</summary>
        public void Quad(Vector3 center, Vector3 u, Vector3 v)
        {
            // The length of this cross product depends on the face's size; Vertex normalises it.
            var n = Vector3.Cross(u, v);
            var s = Vertex(center - u - v, n, new Vector2(0, 0));
            Vertex(center + u - v, n, new Vector2(1, 0));
            Vertex(center + u + v, n, new Vector2(1, 1));
            Vertex(center - u + v, n, new Vector2(0, 1));
            Triangle(s, s + 1, s + 2);
            Triangle(s, s + 2, s + 3);
        }

        /// <summary>A flat round cap at height y in the XZ plane, facing up or down.</summary>
        public void Cap(float y, float radius, int segments, bool up)
        {
            var normal = up ? Vector3.UnitY : -Vector3.UnitY;
            var mid = Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
            // The ring's last vertex repeats its first, so mid + 2 + j needs no wrap-around. A cap
            // adds segments + 2 vertices in all, 26 for the default disc.
            for (var j = 0; j <= segments; j++)
            {
                var phi = Tau * j / segments;
                var s = MathF.Sin(phi);
                var c = MathF.Cos(phi);
                Vertex(new Vector3(s * radius, y, c * radius), normal, new Vector2(0.5f + s * 0.5f, 0.5f + c * 0.5f));
            }

            for (var j = 0; j < segments; j++)
            {
                if (up)
                {
                    // Phi turns from +Z towards +X, and Z × X is +Y, so this order faces up and
                    // the reverse faces down.
                    Triangle(mid, mid + 1 + j, mid + 2 + j);
                }
                else
                {
                    Triangle(mid, mid + 2 + j, mid + 1 + j);
                }
            }
        }

        /// <summary>Triangles between rows of <paramref name="columns"/> + 1 vertices, skipping the degenerate ones at the poles.</summary>
        public void Grid(int rows, int columns, bool skipFirstRowFan, bool skipLastRowFan)
        {
            var stride = columns + 1;
            for (var i = 0; i < rows; i++)
            {
                for (var j = 0; j < columns; j++)
                {
                    // Expects the grid's vertices to be the first ones in the builder, because no
                    // start offset is added. With a above b and columns running to the right as
                    // seen from outside, both triangles are counter-clockwise.
                    var a = i * stride + j;
                    var b = a + stride;
                    // In the last row b and b + 1 coincide at the pole, so this triangle
                    // collapses; in the first row a and a + 1 do, which removes the other one.
                    if (!(skipLastRowFan && i == rows - 1))
                    {
                        Triangle(a, b, b + 1);
                    }

                    if (!(skipFirstRowFan && i == 0))
                    {
                        Triangle(a, b + 1, a + 1);
                    }
                }
            }
        }

        public Mesh Build()
        {
            var mesh = new Mesh(name)
            {
                Vertices = positions.ToArray(),
                Normals = normals.ToArray(),
                TexCoords = uvs.ToArray(),
            };
            // Sub-mesh numbers follow the order of the NextSubMesh calls, which is how a slab's
            // surface ends up as 0 and its borders as 1.
            for (var s = 0; s < subMeshes.Count; s++)
            {
                mesh.SetIndices(s, subMeshes[s].ToArray());
            }

            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
