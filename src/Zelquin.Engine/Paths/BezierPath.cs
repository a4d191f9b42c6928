namespace Zelquin.Engine.Paths;

using System.Numerics;

/// <summary>
/// A smooth path through a level's anchors, made of cubic Bézier segments: segment i runs from anchor i over its out
/// handle and the next anchor's in handle to anchor i + 1, and a closed path adds the segment from the last anchor back
/// to the first. Handles a level leaves out are made smooth automatically: they point along the bisector of the unit
/// directions to the two neighbours, each a third of the distance to its neighbour long (an open path's end handles
/// aim at the neighbour's nearer handle); an anchor with only one handle gets the other mirrored through it. In a
/// planar <see cref="Space"/> every position is flattened onto the plane before anything is computed.
/// </summary>
/// <remarks>
/// <see cref="GlobalUp"/> is the up of the path's normal frame (see <see cref="VertexPath"/>): +Y by default for
/// <see cref="PathSpace.Xyz"/> and <see cref="PathSpace.Xz"/>, and +Z for <see cref="PathSpace.Xy"/>, whose paths lie in
/// the plane facing a side-view camera. A planar path's up has to be perpendicular to its plane (the only choice that
/// keeps the frame in the plane everywhere), so there only its sign may be chosen.
/// </remarks>
public sealed class BezierPath
{
    private const float HandleFraction = 1f / 3f;
    private const float Epsilon = 1e-6f;

    private readonly Vector3[] anchors;
    private readonly Vector3[] inHandles;
    private readonly Vector3[] outHandles;

    /// <summary>Builds a path from anchors whose handles are all automatic, as a level lists plain waypoints.</summary>
    public BezierPath(IReadOnlyList<Vector3> points, bool isClosed = false, PathSpace space = PathSpace.Xyz, Vector3? globalUp = null)
        : this(ToAnchors(points), isClosed, space, globalUp)
    {
    }

    /// <summary>Builds a path from anchors with optional handles, as a level editor saves it.</summary>
    /// <exception cref="ArgumentException">Fewer than two anchors, a non-finite position, or an unusable up.</exception>
    public BezierPath(IReadOnlyList<BezierAnchor> anchors, bool isClosed = false, PathSpace space = PathSpace.Xyz, Vector3? globalUp = null)
    {
        ArgumentNullException.ThrowIfNull(anchors);
        if (anchors.Count < 2)
            throw new ArgumentException("A path needs at least two anchors.", nameof(anchors));

        IsClosed = isClosed;
        Space = space;
        GlobalUp = ResolveUp(space, globalUp);

        int n = anchors.Count;
        this.anchors = new Vector3[n];
        inHandles = new Vector3[n];
        outHandles = new Vector3[n];
        var givenIn = new Vector3?[n];
        var givenOut = new Vector3?[n];
        for (int i = 0; i < n; i++)
        {
            BezierAnchor a = anchors[i];
            this.anchors[i] = Flatten(RequireFinite(a.Position, nameof(anchors)));
            givenIn[i] = a.InHandle is { } h ? Flatten(RequireFinite(h, nameof(anchors))) : null;
            givenOut[i] = a.OutHandle is { } o ? Flatten(RequireFinite(o, nameof(anchors))) : null;
        }

        bool openEnds = !isClosed && n > 2;
        for (int i = 0; i < n; i++)
        {
            if (!(openEnds && (i == 0 || i == n - 1)))
                ResolveHandles(i, givenIn[i], givenOut[i]);
        }

        // An open path's end handles aim at the neighbour's facing handle, so the path leaves its end on a gentle arc.
        if (openEnds)
        {
            ResolveEndHandles(0, 1, inHandles[1], givenIn[0], givenOut[0], outward: true);
            ResolveEndHandles(n - 1, n - 2, outHandles[n - 2], givenIn[n - 1], givenOut[n - 1], outward: false);
        }
    }

    /// <summary>Whether the path runs from its last anchor back to its first; set at construction.</summary>
    public bool IsClosed { get; }

    /// <summary>Which coordinates the path may use; planar spaces have been flattened at construction.</summary>
    public PathSpace Space { get; }

    /// <summary>Unit up of the path's normal frame, read by <see cref="VertexPath"/> to keep roads upright.</summary>
    public Vector3 GlobalUp { get; }

    /// <summary>How many anchors the path has, for walking them in an editor or a gizmo.</summary>
    public int NumAnchors => anchors.Length;

    /// <summary>How many cubic segments the path has: one fewer than the anchors when open, as many when closed.</summary>
    public int NumSegments => IsClosed ? anchors.Length : anchors.Length - 1;

    /// <summary>Position of anchor <paramref name="index"/> (flattened for a planar path), for editors and gizmos.</summary>
    public Vector3 GetAnchor(int index) => anchors[index];

    /// <summary>Handle shaping the curve into anchor <paramref name="index"/>, given or automatic, for editors and gizmos.</summary>
    public Vector3 GetInHandle(int index) => inHandles[index];

    /// <summary>Handle shaping the curve out of anchor <paramref name="index"/>, given or automatic, for editors and gizmos.</summary>
    public Vector3 GetOutHandle(int index) => outHandles[index];

    /// <summary>The four control points of segment <paramref name="segment"/>, read when sampling or drawing it.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The segment does not exist.</exception>
    public BezierSegment GetSegmentPoints(int segment)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(segment);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(segment, NumSegments);
        int next = segment + 1 == anchors.Length ? 0 : segment + 1;
        return new BezierSegment(anchors[segment], outHandles[segment], inHandles[next], anchors[next]);
    }

    /// <summary>Point on segment <paramref name="segment"/> at parameter <paramref name="t"/> in [0, 1], for sampling the curve.</summary>
    public Vector3 Evaluate(int segment, float t) => GetSegmentPoints(segment).Evaluate(t);

    private static BezierAnchor[] ToAnchors(IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var result = new BezierAnchor[points.Count];
        for (int i = 0; i < result.Length; i++)
            result[i] = new BezierAnchor(points[i]);
        return result;
    }

    private static Vector3 ResolveUp(PathSpace space, Vector3? given)
    {
        Vector3 planeNormal = space switch
        {
            PathSpace.Xyz => Vector3.UnitY,
            PathSpace.Xz => Vector3.UnitY,
            PathSpace.Xy => Vector3.UnitZ,
            _ => throw new ArgumentOutOfRangeException(nameof(space), space, "Unknown path space."),
        };
        if (given is not { } up)
            return planeNormal;

        float length = up.Length();
        if (!(length > Epsilon) || !float.IsFinite(length))
            throw new ArgumentException("The path's up must be a finite, non-zero vector.", nameof(given));
        up /= length;
        if (space != PathSpace.Xyz && MathF.Abs(Vector3.Dot(up, planeNormal)) < 1f - Epsilon)
            throw new ArgumentException($"A {space} path's up must be perpendicular to its plane.", nameof(given));
        return space == PathSpace.Xyz ? up : MathF.Sign(Vector3.Dot(up, planeNormal)) * planeNormal;
    }

    private static Vector3 RequireFinite(Vector3 v, string parameter) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)
            ? v
            : throw new ArgumentException("Anchor and handle positions must be finite.", parameter);

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length > Epsilon ? v / length : Vector3.Zero;
    }

    private Vector3 Flatten(Vector3 v) => Space switch
    {
        PathSpace.Xz => new Vector3(v.X, 0f, v.Z),
        PathSpace.Xy => new Vector3(v.X, v.Y, 0f),
        _ => v,
    };

    private void ResolveHandles(int i, Vector3? givenIn, Vector3? givenOut)
    {
        int n = anchors.Length;
        Vector3 a = anchors[i];
        Vector3 prev = anchors[i == 0 ? n - 1 : i - 1];
        Vector3 next = anchors[i == n - 1 ? 0 : i + 1];
        float inLength = Vector3.Distance(a, prev) * HandleFraction;
        float outLength = Vector3.Distance(next, a) * HandleFraction;

        Vector3 toNext = SafeNormalize(next - a);
        Vector3 direction;
        if (!IsClosed && (i == 0 || i == n - 1))
        {
            // A two-anchor open path: a straight segment with its handles on the line.
            direction = i == 0 ? toNext : SafeNormalize(a - prev);
        }
        else
        {
            direction = SafeNormalize(toNext - SafeNormalize(prev - a));
            if (direction == Vector3.Zero)
            {
                // Both neighbours lie the same way (a hairpin, or a closed path of two anchors): turn round sideways.
                direction = SafeNormalize(Vector3.Cross(GlobalUp, toNext));
            }
        }

        SetHandles(i, givenIn, givenOut, direction, inLength, outLength);
    }

    private void ResolveEndHandles(int i, int neighbour, Vector3 neighbourHandle, Vector3? givenIn, Vector3? givenOut, bool outward)
    {
        Vector3 a = anchors[i];
        float length = Vector3.Distance(anchors[neighbour], a) * HandleFraction;
        Vector3 towards = SafeNormalize(neighbourHandle - a);
        if (towards == Vector3.Zero)
            towards = SafeNormalize(anchors[neighbour] - a);
        Vector3 direction = outward ? towards : -towards;
        SetHandles(i, givenIn, givenOut, direction, length, length);
    }

    private void SetHandles(int i, Vector3? givenIn, Vector3? givenOut, Vector3 direction, float inLength, float outLength)
    {
        Vector3 a = anchors[i];
        Vector3 mirrored = Vector3.Zero;
        if (givenIn is { } onlyIn && givenOut is null)
            mirrored = SafeNormalize(a - onlyIn);
        else if (givenOut is { } onlyOut && givenIn is null)
            mirrored = SafeNormalize(onlyOut - a);
        if (mirrored != Vector3.Zero)
            direction = mirrored;

        inHandles[i] = givenIn ?? a - direction * inLength;
        outHandles[i] = givenOut ?? a + direction * outLength;
    }
}
