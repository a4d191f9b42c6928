namespace Zelquin.Engine.Paths;

using System.Numerics;
using Zelquin.Engine.Core;

/// <summary>
/// A <see cref="BezierPath"/> sampled into evenly spaced vertices, each with a unit tangent and a unit normal: what
/// roads are meshed from and what runners follow every frame.
/// </summary>
/// <remarks>
/// <para>
/// Vertices lie on the curve at equal arc-length steps of at most the requested spacing; an open path has a vertex
/// at both ends, a closed loop does not repeat its first vertex and its <see cref="Length"/> includes the stretch from
/// the last vertex back to the first. Lengths are measured along the vertices, so a query moves at an even speed.
/// </para>
/// <para>
/// The normal frame keeps cross(tangent, normal) on the path's <see cref="GlobalUp"/>: on a flat path (every planar
/// path, and an Xyz path level with its up) normal = normalize(cross(GlobalUp, tangent)), which points to the left of a
/// traveller. A road with right edge A = P − normal × w and left edge B = P + normal × w therefore faces up, and its
/// triangles (A_i, A_i+1, B_i) turn counter-clockwise seen from above. A climbing Xyz path carries that frame along
/// by rotation-minimising transport, seeded with the up-based normal at the first vertex whose tangent is not parallel
/// to the up; a closed loop spreads the twist left at its seam evenly over its length so the frame meets itself.
/// </para>
/// <para>
/// Queries read <see cref="LocalToWorld"/> and answer in world space; the vertex arrays stay local. The arrays are the
/// path's own storage, shared for speed: read them, never write them. Queries do not allocate.
/// </para>
/// </remarks>
public sealed class VertexPath
{
    private const int MinStepsPerSegment = 16;
    private const float ParallelTolerance = 1e-3f;
    private const float FlatTolerance = 1e-4f;
    private const float Epsilon = 1e-6f;

    /// <summary>Samples <paramref name="path"/> into vertices at most <paramref name="maxSpacing"/> apart, when a level's road or track is built.</summary>
    /// <param name="path">The curve to sample.</param>
    /// <param name="maxSpacing">Largest distance between neighbouring vertices, in world units.</param>
    /// <param name="accuracy">Arc-length samples taken per <paramref name="maxSpacing"/> when measuring the curve; higher is more exact and slower to build.</param>
    /// <exception cref="ArgumentException">The path has no length.</exception>
    /// <exception cref="ArgumentOutOfRangeException">A spacing that is not positive and finite, or an accuracy below 1.</exception>
    public VertexPath(BezierPath path, float maxSpacing = 0.1f, float accuracy = 10f)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!(maxSpacing > 0f) || !float.IsFinite(maxSpacing))
            throw new ArgumentOutOfRangeException(nameof(maxSpacing), maxSpacing, "The spacing must be positive and finite.");
        if (!(accuracy >= 1f) || !float.IsFinite(accuracy))
            throw new ArgumentOutOfRangeException(nameof(accuracy), accuracy, "The accuracy must be at least 1 and finite.");

        IsClosedLoop = path.IsClosed;
        Space = path.Space;
        GlobalUp = path.GlobalUp;

        PlaceVertices(path, maxSpacing, accuracy);
        MeasureVertices();
        LocalNormals = Space == PathSpace.Xyz && !IsLevel() ? TransportedNormals() : UpBasedNormals();
    }

    /// <summary>Whether the last vertex joins back to the first, copied from the path this was built from.</summary>
    public bool IsClosedLoop { get; }

    /// <summary>The coordinates the path uses, copied from the path this was built from.</summary>
    public PathSpace Space { get; }

    /// <summary>Unit up of the normal frame, copied from the path this was built from.</summary>
    public Vector3 GlobalUp { get; }

    /// <summary>Placement of the path in the world, set by whatever owns it whenever that moves; identity by default.</summary>
    public Matrix4x4 LocalToWorld { get; set; } = Matrix4x4.Identity;

    /// <summary>How many vertices the path has, for meshing and debug drawing.</summary>
    public int NumPoints => LocalPoints.Length;

    /// <summary>Vertex positions in the path's local space, read when meshing a road.</summary>
    public Vector3[] LocalPoints { get; private set; } = [];

    /// <summary>Unit direction of travel at each vertex, in local space.</summary>
    public Vector3[] LocalTangents { get; private set; } = [];

    /// <summary>Unit normal at each vertex, in local space, pointing to a traveller's left (see the remarks).</summary>
    public Vector3[] LocalNormals { get; }

    /// <summary>Distance along the path to each vertex, divided by <see cref="Length"/>: 0 first, and exactly 1 at the last vertex of an open path.</summary>
    public float[] Times { get; private set; } = [];

    /// <summary>Distance along the path from the first vertex to each vertex, in local units.</summary>
    public float[] CumulativeLengthAtEachVertex { get; private set; } = [];

    /// <summary>Total length in local units, including the closing stretch of a loop; queries divide distances by it.</summary>
    public float Length { get; private set; }

    /// <summary>World position at <paramref name="distance"/> along the path, called every frame to move a runner.</summary>
    public Vector3 GetPointAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop) =>
        GetPointAtTime(distance / Length, end);

    /// <summary>World unit direction of travel at <paramref name="distance"/> along the path.</summary>
    public Vector3 GetDirectionAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop) =>
        GetDirectionAtTime(distance / Length, end);

    /// <summary>World unit normal (a traveller's left) at <paramref name="distance"/> along the path.</summary>
    public Vector3 GetNormalAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop) =>
        GetNormalAtTime(distance / Length, end);

    /// <summary>World rotation facing along the path at <paramref name="distance"/>, upright by its normal frame, to orient a runner.</summary>
    public Quaternion GetRotationAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop) =>
        GetRotationAtTime(distance / Length, end);

    /// <summary>World position at <paramref name="time"/> (0 start, 1 end) along the path.</summary>
    public Vector3 GetPointAtTime(float time, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        Locate(time, end, out int a, out int b, out float f);
        return Vector3.Transform(Vector3.Lerp(LocalPoints[a], LocalPoints[b], f), LocalToWorld);
    }

    /// <summary>World unit direction of travel at <paramref name="time"/> (0 start, 1 end) along the path.</summary>
    public Vector3 GetDirectionAtTime(float time, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        Locate(time, end, out int a, out int b, out float f);
        return ToWorldDirection(LocalTangent(a, b, f));
    }

    /// <summary>World unit normal (a traveller's left) at <paramref name="time"/> (0 start, 1 end) along the path.</summary>
    public Vector3 GetNormalAtTime(float time, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        Locate(time, end, out int a, out int b, out float f);
        return ToWorldDirection(LocalNormal(a, b, f, LocalTangent(a, b, f)));
    }

    /// <summary>
    /// World rotation at <paramref name="time"/> (0 start, 1 end) along the path: local +Z along the direction of
    /// travel, local +Y on cross(tangent, normal) and local +X on the normal.
    /// </summary>
    public Quaternion GetRotationAtTime(float time, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        Locate(time, end, out int a, out int b, out float f);
        Vector3 tangent = LocalTangent(a, b, f);
        Vector3 up = Vector3.Cross(tangent, LocalNormal(a, b, f, tangent));
        return Rotations.LookRotation(ToWorldDirection(tangent), ToWorldDirection(up));
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float length = v.Length();
        return length > Epsilon ? v / length : fallback;
    }

    private static Vector3 Perpendicular(Vector3 unit)
    {
        Vector3 axis = MathF.Abs(unit.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ;
        return Vector3.Normalize(Vector3.Cross(unit, axis));
    }

    private static Vector3 RotateAbout(Vector3 v, Vector3 axis, float angle)
    {
        (float sin, float cos) = MathF.SinCos(angle);
        return v * cos + Vector3.Cross(axis, v) * sin + axis * (Vector3.Dot(axis, v) * (1f - cos));
    }

    /// <summary>Moves frame vector <paramref name="r0"/> from vertex 0 to vertex 1 by two reflections, so it twists no more than the curve makes it.</summary>
    private static Vector3 Transport(Vector3 x0, Vector3 t0, Vector3 r0, Vector3 x1, Vector3 t1)
    {
        Vector3 v1 = x1 - x0;
        float c1 = v1.LengthSquared();
        Vector3 r = r0;
        Vector3 t = t0;
        if (c1 > Epsilon * Epsilon)
        {
            r -= (2f * Vector3.Dot(v1, r) / c1) * v1;
            t -= (2f * Vector3.Dot(v1, t) / c1) * v1;
        }

        Vector3 v2 = t1 - t;
        float c2 = v2.LengthSquared();
        if (c2 > Epsilon * Epsilon)
            r -= (2f * Vector3.Dot(v2, r) / c2) * v2;
        return SafeNormalize(r - Vector3.Dot(r, t1) * t1, Perpendicular(t1));
    }

    private void PlaceVertices(BezierPath path, float maxSpacing, float accuracy)
    {
        // A fine table of (segment, t, arc length) to turn distances along the curve into curve parameters.
        int segments = path.NumSegments;
        var steps = new int[segments];
        int total = 0;
        for (int s = 0; s < segments; s++)
        {
            BezierSegment seg = path.GetSegmentPoints(s);
            float controlLength = Vector3.Distance(seg.P0, seg.P1) + Vector3.Distance(seg.P1, seg.P2) + Vector3.Distance(seg.P2, seg.P3);
            steps[s] = (int)Math.Clamp(Math.Ceiling(controlLength / maxSpacing * accuracy), MinStepsPerSegment, int.MaxValue / 4);
            total += steps[s];
        }

        var tableSegment = new int[total + 1];
        var tableT = new float[total + 1];
        var tableArc = new double[total + 1];
        Vector3 previous = path.Evaluate(0, 0f);
        int k = 0;
        for (int s = 0; s < segments; s++)
        {
            BezierSegment seg = path.GetSegmentPoints(s);
            for (int j = 1; j <= steps[s]; j++)
            {
                float t = j == steps[s] ? 1f : (float)j / steps[s];
                Vector3 point = seg.Evaluate(t);
                k++;
                tableSegment[k] = s;
                tableT[k] = t;
                tableArc[k] = tableArc[k - 1] + Vector3.Distance(previous, point);
                previous = point;
            }
        }

        double arcLength = tableArc[total];
        if (!(arcLength > Epsilon))
            throw new ArgumentException("The path has no length: all its anchors sit on one point.", nameof(path));

        int intervals = (int)Math.Max(IsClosedLoop ? 3 : 1, Math.Ceiling(arcLength / maxSpacing));
        int count = IsClosedLoop ? intervals : intervals + 1;
        var points = new Vector3[count];
        var tangents = new Vector3[count];
        int row = 0;
        for (int v = 0; v < count; v++)
        {
            int segment;
            float t;
            if (v == 0)
            {
                (segment, t) = (0, 0f);
            }
            else if (v == intervals)
            {
                (segment, t) = (segments - 1, 1f);
            }
            else
            {
                double target = arcLength * v / intervals;
                while (row < total - 1 && tableArc[row + 1] < target)
                    row++;
                double span = tableArc[row + 1] - tableArc[row];
                float f = span > 0 ? (float)((target - tableArc[row]) / span) : 0f;
                segment = tableSegment[row + 1];
                float t0 = tableSegment[row] == segment ? tableT[row] : 0f;
                t = t0 + f * (tableT[row + 1] - t0);
            }

            BezierSegment seg = path.GetSegmentPoints(segment);
            points[v] = seg.Evaluate(t);
            tangents[v] = seg.Derivative(t);
        }

        // Where a handle sits on its anchor the derivative vanishes; the neighbouring vertices give the direction there.
        for (int v = 0; v < count; v++)
        {
            int before = v > 0 ? v - 1 : IsClosedLoop ? count - 1 : v;
            int after = v < count - 1 ? v + 1 : IsClosedLoop ? 0 : v;
            Vector3 chord = Vector3.Normalize(points[after] - points[before]);
            tangents[v] = tangents[v].Length() > Epsilon * (float)arcLength ? Vector3.Normalize(tangents[v]) : chord;
        }

        LocalPoints = points;
        LocalTangents = tangents;
    }

    private void MeasureVertices()
    {
        int n = LocalPoints.Length;
        var cumulative = new double[n];
        for (int i = 1; i < n; i++)
            cumulative[i] = cumulative[i - 1] + Vector3.Distance(LocalPoints[i - 1], LocalPoints[i]);
        double length = IsClosedLoop ? cumulative[n - 1] + Vector3.Distance(LocalPoints[n - 1], LocalPoints[0]) : cumulative[n - 1];

        var lengths = new float[n];
        var times = new float[n];
        for (int i = 0; i < n; i++)
        {
            lengths[i] = (float)cumulative[i];
            times[i] = (float)(cumulative[i] / length);
        }

        if (!IsClosedLoop)
        {
            lengths[n - 1] = (float)length;
            times[n - 1] = 1f;
        }

        Length = (float)length;
        CumulativeLengthAtEachVertex = lengths;
        Times = times;
    }

    private bool IsLevel()
    {
        foreach (Vector3 t in LocalTangents)
        {
            if (MathF.Abs(Vector3.Dot(t, GlobalUp)) > FlatTolerance)
                return false;
        }

        return true;
    }

    private Vector3[] UpBasedNormals()
    {
        var normals = new Vector3[LocalTangents.Length];
        for (int i = 0; i < normals.Length; i++)
            normals[i] = SafeNormalize(Vector3.Cross(GlobalUp, LocalTangents[i]), Perpendicular(LocalTangents[i]));
        return normals;
    }

    private Vector3[] TransportedNormals()
    {
        Vector3[] p = LocalPoints;
        Vector3[] t = LocalTangents;
        int n = p.Length;
        var normals = new Vector3[n];

        int seed = 0;
        while (seed < n && Vector3.Cross(GlobalUp, t[seed]).Length() <= ParallelTolerance)
            seed++;
        if (seed == n)
        {
            // The whole path runs along the up: no side is better than another.
            seed = 0;
            normals[0] = Perpendicular(t[0]);
        }
        else
        {
            normals[seed] = Vector3.Normalize(Vector3.Cross(GlobalUp, t[seed]));
        }

        if (!IsClosedLoop)
        {
            for (int i = seed + 1; i < n; i++)
                normals[i] = Transport(p[i - 1], t[i - 1], normals[i - 1], p[i], t[i]);
            for (int i = seed - 1; i >= 0; i--)
                normals[i] = Transport(p[i + 1], t[i + 1], normals[i + 1], p[i], t[i]);
            return normals;
        }

        // Once round the loop from the seed and back to it, then undo the twist that is left, spread by distance.
        Vector3 r = normals[seed];
        for (int step = 1; step <= n; step++)
        {
            int from = (seed + step - 1) % n;
            int to = (seed + step) % n;
            r = Transport(p[from], t[from], r, p[to], t[to]);
            if (step < n)
                normals[to] = r;
        }

        Vector3 axis = t[seed];
        float twist = MathF.Atan2(Vector3.Dot(Vector3.Cross(r, normals[seed]), axis), Vector3.Dot(r, normals[seed]));
        float seedDistance = CumulativeLengthAtEachVertex[seed];
        for (int step = 1; step < n; step++)
        {
            int i = (seed + step) % n;
            float along = CumulativeLengthAtEachVertex[i] - seedDistance;
            if (along < 0f)
                along += Length;
            Vector3 turned = RotateAbout(normals[i], t[i], twist * along / Length);
            normals[i] = SafeNormalize(turned - Vector3.Dot(turned, t[i]) * t[i], Perpendicular(t[i]));
        }

        return normals;
    }

    /// <summary>Turns a time into the two vertices around it and the fraction between them.</summary>
    private void Locate(float time, EndOfPathInstruction end, out int a, out int b, out float f)
    {
        float t = end switch
        {
            EndOfPathInstruction.Loop => time - MathF.Floor(time),
            EndOfPathInstruction.Reverse => PingPong(time),
            _ => Math.Clamp(time, 0f, 1f),
        };

        float[] times = Times;
        int last = times.Length - 1;
        int lo = 0;
        int hi = last;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (times[mid] <= t)
                lo = mid;
            else
                hi = mid - 1;
        }

        a = lo;
        if (a < last)
        {
            b = a + 1;
            f = (t - times[a]) / (times[b] - times[a]);
        }
        else if (IsClosedLoop)
        {
            b = 0;
            f = (t - times[a]) / (1f - times[a]);
        }
        else
        {
            b = a;
            f = 0f;
        }

        f = Math.Clamp(f, 0f, 1f);
    }

    private static float PingPong(float time)
    {
        float t = time - 2f * MathF.Floor(time * 0.5f);
        return t > 1f ? 2f - t : t;
    }

    private Vector3 LocalTangent(int a, int b, float f) =>
        SafeNormalize(Vector3.Lerp(LocalTangents[a], LocalTangents[b], f), LocalTangents[a]);

    private Vector3 LocalNormal(int a, int b, float f, Vector3 tangent)
    {
        Vector3 n = Vector3.Lerp(LocalNormals[a], LocalNormals[b], f);
        return SafeNormalize(n - Vector3.Dot(n, tangent) * tangent, LocalNormals[a]);
    }

    private Vector3 ToWorldDirection(Vector3 local) =>
        SafeNormalize(Vector3.TransformNormal(local, LocalToWorld), local);
}
