namespace Zelquin.Engine.Rendering;

using System.Numerics;
using Zelquin.Engine.Core;

/// <summary>A point of a trail: where its object was and how many seconds of scaled time ago.</summary>
public readonly record struct TrailPoint(Vector3 Position, float Age);

/// <summary>A corner of a trail's strip triangles, tinted (alpha fades towards the tail).</summary>
public struct TrailVertex
{
    /// <summary>Where the corner is in the world.</summary>
    public Vector3 Position;

    /// <summary>Its tint, material colour included.</summary>
    public Color Color;
}

/// <summary>
/// A ribbon behind a moving object. After every frame's updates it records where its object is into a fixed ring
/// of points (no allocation), drops points older than <see cref="Time"/> seconds of scaled time, and on request
/// builds a strip of triangles facing a viewer, with rounded corners and caps, for the renderer.
/// </summary>
public sealed class TrailRenderer : Component
{
    private TrailPoint[] ring;
    private double[] born;
    private int head;
    private int count;
    private Vector3 live;
    private bool hasLive;
    private TrailVertex[] strip = [];
    private int stripCount;

    /// <summary>An emitting trail with room for 128 points.</summary>
    public TrailRenderer()
    {
        ring = new TrailPoint[128];
        born = new double[128];
    }

    /// <summary>The width at the object.</summary>
    public float StartWidth { get; set; } = 0.25f;

    /// <summary>The width at the tail.</summary>
    public float EndWidth { get; set; }

    /// <summary>Sets both widths at once.</summary>
    public float Width
    {
        get => StartWidth;
        set
        {
            StartWidth = value;
            EndWidth = value;
        }
    }

    /// <summary>How many seconds of scaled time a point lives.</summary>
    public float Time { get; set; } = 0.45f;

    /// <summary>How far the object must move before a new point is kept.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Extra vertices that round each corner of the strip (0 gives a plain bevel).</summary>
    public int CornerVertices { get; set; }

    /// <summary>Extra vertices that round each end of the strip (0 gives square ends).</summary>
    public int CapVertices { get; set; }

    /// <summary>While false the trail keeps no new points and the old ones age away.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Drawn as the strip's colour and shading (unlit and see-through by default).</summary>
    public Material Material { get; set; } = new() { Unlit = true, Transparent = true };

    /// <summary>The tint at the object, multiplied with the material colour.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>The tint at the tail.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>The most points the ring keeps; changing it clears the trail. The default is 128.</summary>
    public int Capacity
    {
        get => ring.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 2);
            if (value == ring.Length)
            {
                return;
            }

            ring = new TrailPoint[value];
            born = new double[value];
            Clear();
        }
    }

    /// <summary>The points to draw, the object's own place first when it is emitting.</summary>
    public int PointCount => count + (hasLive ? 1 : 0);

    /// <summary>The triangles of the last <see cref="BuildStrip"/>, three vertices each.</summary>
    public ReadOnlySpan<TrailVertex> Strip => strip.AsSpan(0, stripCount);

    /// <summary>A point by age order: 0 is the newest (the object itself while emitting), the last the oldest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)PointCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"The trail has {PointCount} points.");
        }

        if (hasLive)
        {
            if (index == 0)
            {
                return new TrailPoint(live, 0f);
            }

            index--;
        }

        var slot = (head - 1 - index + ring.Length) % ring.Length;
        var now = World.Time.TimeSinceStart;
        return ring[slot] with { Age = (float)(now - born[slot]) };
    }

    /// <summary>Forgets every point, so the next one starts a fresh trail (after a teleport or a restart).</summary>
    public void Clear()
    {
        head = 0;
        count = 0;
        hasLive = false;
        stripCount = 0;
    }

    /// <summary>
    /// Builds the strip as triangles facing <paramref name="viewPosition"/>: the renderer calls it once per camera.
    /// Returns the number of vertices in <see cref="Strip"/>.
    /// </summary>
    public int BuildStrip(Vector3 viewPosition)
    {
        var points = PointCount;
        var corner = Math.Max(0, CornerVertices);
        var cap = Math.Max(0, CapVertices);
        var capacity = ring.Length + 1;
        var needed = (capacity - 1) * 6 + Math.Max(0, capacity - 2) * (corner + 1) * 3 + 2 * (cap + 1) * 3;
        if (strip.Length < needed)
        {
            strip = new TrailVertex[needed];
        }

        stripCount = 0;
        if (points < 2)
        {
            return 0;
        }

        var life = Time > 0 ? Time : 1e-3f;
        var tint = Material.Color;
        Vector3 prevSide = default;
        for (var i = 0; i + 1 < points; i++)
        {
            var a = GetPoint(i);
            var b = GetPoint(i + 1);
            var along = b.Position - a.Position;
            if (along.LengthSquared() < 1e-12f)
            {
                continue;
            }

            var ta = Math.Clamp(a.Age / life, 0f, 1f);
            var tb = Math.Clamp(b.Age / life, 0f, 1f);
            var wa = Lerp(StartWidth, EndWidth, ta) * 0.5f;
            var wb = Lerp(StartWidth, EndWidth, tb) * 0.5f;
            var side = SideDirection(along, viewPosition - a.Position, prevSide);
            var ca = Tint(Color.Lerp(StartColor, EndColor, ta), tint);
            var cb = Tint(Color.Lerp(StartColor, EndColor, tb), tint);

            if (stripCount == 0)
            {
                if (cap > 0)
                {
                    Fan(a.Position, side * wa, -Vector3.Normalize(along) * wa, cap, ca, MathF.PI);
                }
            }
            else
            {
                // Fill the gap on the outside of the turn with a fan from the old side to the new one.
                var sign = Vector3.Dot(prevSide, along) > 0 ? -1f : 1f;
                FanBetween(a.Position, prevSide * (sign * wa), side * (sign * wa), corner, ca);
            }

            Emit(a.Position + side * wa, ca);
            Emit(a.Position - side * wa, ca);
            Emit(b.Position - side * wb, cb);
            Emit(a.Position + side * wa, ca);
            Emit(b.Position - side * wb, cb);
            Emit(b.Position + side * wb, cb);
            prevSide = side;

            if (i + 2 == points && cap > 0)
            {
                Fan(b.Position, side * wb, Vector3.Normalize(along) * wb, cap, cb, MathF.PI);
            }
        }

        return stripCount;
    }

    protected internal override void OnEnabled()
    {
        Clear();
        RenderScene.Of(World).Add(this);
    }

    protected internal override void OnDisabled() => RenderScene.Of(World).Remove(this);

    protected internal override void OnAfterFrame()
    {
        var now = World.Time.TimeSinceStart;
        var life = Math.Max(0f, Time);
        while (count > 0)
        {
            var oldest = (head - count + ring.Length) % ring.Length;
            if (now - born[oldest] <= life)
            {
                break;
            }

            count--;
        }

        hasLive = false;
        if (!Emitting)
        {
            return;
        }

        var position = Transform.Position;
        var newest = (head - 1 + ring.Length) % ring.Length;
        var moved = count == 0 ? float.PositiveInfinity : Vector3.Distance(position, ring[newest].Position);
        if (moved >= MinVertexDistance)
        {
            ring[head] = new TrailPoint(position, 0f);
            born[head] = now;
            head = (head + 1) % ring.Length;
            count = Math.Min(count + 1, ring.Length);
        }
        else if (moved > 0f)
        {
            live = position;
            hasLive = true;
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static Color Tint(Color c, Color tint) => new(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);

    private static Vector3 SideDirection(Vector3 along, Vector3 toView, Vector3 fallback)
    {
        var side = Vector3.Cross(along, toView);
        if (side.LengthSquared() < 1e-12f)
        {
            return fallback.LengthSquared() > 0 ? fallback : Vector3.UnitX;
        }

        return Vector3.Normalize(side);
    }

    private void Emit(Vector3 position, Color color)
    {
        strip[stripCount].Position = position;
        strip[stripCount].Color = color;
        stripCount++;
    }

    /// <summary>A half-disc (or arc of <paramref name="sweep"/>) of triangles around <paramref name="center"/>, from +side over the bulge to −side.</summary>
    private void Fan(Vector3 center, Vector3 side, Vector3 bulge, int extra, Color color, float sweep)
    {
        var steps = extra + 1;
        var previous = center + side;
        for (var s = 1; s <= steps; s++)
        {
            var angle = sweep * s / steps;
            var next = center + side * MathF.Cos(angle) + bulge * MathF.Sin(angle);
            Emit(center, color);
            Emit(previous, color);
            Emit(next, color);
            previous = next;
        }
    }

    private void FanBetween(Vector3 center, Vector3 from, Vector3 to, int extra, Color color)
    {
        var steps = extra + 1;
        var radius = from.Length();
        var previous = center + from;
        for (var s = 1; s <= steps; s++)
        {
            var dir = Vector3.Lerp(from, to, (float)s / steps);
            var next = center + (dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) * radius : to);
            Emit(center, color);
            Emit(previous, color);
            Emit(next, color);
            previous = next;
        }
    }
}
