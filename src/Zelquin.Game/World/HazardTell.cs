namespace Zelquin.Game.World;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Paths;
using Zelquin.Engine.Physics;
using Zelquin.Engine.Rendering;
using Zelquin.Game.Scenes;

/// <summary>
/// A faint mark on the road where a sweeper or a spinner's arm crosses it, that glows up just before each crossing
/// and while the hazard is over the road. It only watches: it reads the hazard's motion (a sweeper's strokes from its
/// own settings and clock, a spinner's arm from its turn) and tints its mark, and never moves anything.
/// </summary>
public sealed class HazardTell : Component
{
    /// <summary>How long before a crossing the mark starts to glow, in seconds.</summary>
    public const float Lead = 0.45f;

    private static readonly Color Faint = Color.FromHex("#FF4D6D").WithAlpha(0.16f);
    private static readonly Color Glow = Color.FromHex("#FFD0DA").WithAlpha(0.72f);

    /// <summary>The mark's own material, tinted every frame.</summary>
    public Material? Mark;

    /// <summary>A sweeper's block, read for its place across the road (local x, the road's centre at 0).</summary>
    public LeftRightEnemyControl? Sweeper;

    /// <summary>A spinner's arm, read for its turn.</summary>
    public rotatingObject? Spinner;

    /// <summary>Where the arm crosses the middle of the road, in world space.</summary>
    public Vector3 Crossing;

    /// <summary>Two arms through the hub cross twice a turn.</summary>
    public bool TwoArms;

    /// <summary>Half the angle the arm spends over the road's middle, in radians.</summary>
    public float HalfAngle = 0.3f;

    /// <summary>How close (in local x) a sweeper's block comes to count as over the road.</summary>
    public float Reach = 0.5f;

    private float clock;
    private float lastAngle = float.NaN;
    private float glow;

    /// <summary>The glow now, 0 (faint) to 1 (bright).</summary>
    public float Glowing => glow;

    /// <summary>How many seconds until the hazard next crosses the road's middle (0 while it is over it), or infinity.</summary>
    public float SecondsToCrossing { get; private set; } = float.PositiveInfinity;

    protected override void OnFrame()
    {
        var dt = World.Time.DeltaTime;
        clock += dt;
        SecondsToCrossing = Sweeper is { } sweeper ? SweeperEta(sweeper) : Spinner is { } spinner ? SpinnerEta(spinner, dt) : float.PositiveInfinity;
        var target = SecondsToCrossing <= 0f ? 1f : Math.Clamp(1f - SecondsToCrossing / Lead, 0f, 1f);

        // Up at once, down over a few frames, so a crossing leaves a short afterglow.
        glow = target >= glow ? target : MathF.Max(target, glow - dt * 4f);
        if (Mark is { } mark)
        {
            var pulse = glow * (0.85f + 0.15f * MathF.Sin(clock * 18f));
            mark.Color = Color.Lerp(Faint, Glow, pulse);
        }
    }

    /// <summary>The strokes a sweeper makes, from its own tempo and pauses, and the one that next carries it over the road.</summary>
    private float SweeperEta(LeftRightEnemyControl sweeper)
    {
        var x = sweeper.Transform.LocalPosition.X;
        if (MathF.Abs(x) < Reach)
        {
            return 0f;
        }

        var speed = MathF.Max(sweeper.speed, 1e-3f);
        var delay = sweeper.delay;
        var home = sweeper.StartPositionX;
        var away = home + sweeper.moveDistance;
        Span<float> starts = stackalloc float[2];
        float period;
        if (sweeper.moveLeftRight)
        {
            starts[0] = delay;
            starts[1] = 2f * delay + 1f / speed;
            period = 2f * delay + 2f / speed;
        }
        else if (sweeper.moveMiddle)
        {
            starts[0] = delay;
            starts[1] = 4f * delay + 0.5f / speed;
            period = 4f * delay + 1.5f / speed;
        }
        else
        {
            return float.PositiveInfinity;
        }

        if (!Crosses(home, away))
        {
            return float.PositiveInfinity;
        }

        var phase = clock % period;
        var best = float.PositiveInfinity;
        foreach (var start in starts)
        {
            var wait = start - phase;
            if (wait < 0f)
            {
                wait += period;
            }

            best = MathF.Min(best, wait);
        }

        return best;
    }

    private bool Crosses(float from, float to) => MathF.Min(from, to) < Reach && MathF.Max(from, to) > -Reach;

    /// <summary>The arm's angle to the crossing about its own axis, and its turn rate since the last frame.</summary>
    private float SpinnerEta(rotatingObject spinner, float dt)
    {
        var rotation = spinner.Transform.Rotation;
        var axis = Vector3.Transform(Vector3.UnitY, rotation);
        var arm = Vector3.Transform(Vector3.UnitX, rotation);
        var toRoad = Crossing - spinner.Transform.Position;
        toRoad -= axis * Vector3.Dot(toRoad, axis);
        if (toRoad.LengthSquared() < 1e-6f)
        {
            return float.PositiveInfinity;
        }

        toRoad = Vector3.Normalize(toRoad);
        var angle = MathF.Atan2(Vector3.Dot(axis, Vector3.Cross(toRoad, arm)), Vector3.Dot(toRoad, arm));
        var previous = lastAngle;
        lastAngle = angle;
        if (float.IsNaN(previous) || dt <= 0f)
        {
            return float.PositiveInfinity;
        }

        var turned = Wrap(angle - previous);
        var rate = turned / dt;
        var best = float.PositiveInfinity;
        for (var k = 0; k < (TwoArms ? 2 : 1); k++)
        {
            // The arm's angle past the crossing: the crossing lies ahead when turning towards it.
            var a = Wrap(angle + k * MathF.PI);
            if (MathF.Abs(a) < HalfAngle)
            {
                return 0f;
            }

            if (MathF.Abs(rate) < 1e-4f)
            {
                continue;
            }

            // Turning with positive rate the angle grows: the crossing is reached when it wraps to -HalfAngle.
            var left = rate > 0f ? Wrap2Pi(-HalfAngle - a) : Wrap2Pi(a - HalfAngle);
            best = MathF.Min(best, left / MathF.Abs(rate));
        }

        return best;
    }

    private static float Wrap(float a)
    {
        while (a > MathF.PI)
        {
            a -= MathF.Tau;
        }

        while (a < -MathF.PI)
        {
            a += MathF.Tau;
        }

        return a;
    }

    private static float Wrap2Pi(float a)
    {
        a %= MathF.Tau;
        return a < 0f ? a + MathF.Tau : a;
    }

    /// <summary>Gives every sweeper and spinner of a built level its mark on the road and its tell.</summary>
    public static void Build(World world, LevelData level, LevelSceneBuilder.Built built)
    {
        var path = built.Path.Path;
        var halfRoad = MathF.Abs(level.Road.Width);
        var marks = 0;
        foreach (var hazard in built.Hazards)
        {
            if (hazard.GetComponent<LeftRightEnemyControl>() is { } sweeper && hazard.Transform.Parent is { } pivot)
            {
                var size = hazard.GetComponent<BoxCollider>()?.Size ?? new Vector3(0.4f);
                var tell = MakeMark(world, pivot, $"Hazard Mark {marks++}", Band(halfRoad, size.Z + 0.16f));
                tell.Sweeper = sweeper;
                tell.Reach = size.X / 2f + 0.12f;
            }
            else if (hazard.GetComponent<rotatingObject>() is { } spinner && hazard.Transform.Parent is { } root)
            {
                var collider = hazard.GetComponent<BoxCollider>();
                var length = collider is null ? 1f : collider.Center.X == 0 ? collider.Size.X / 2f : collider.Size.X;
                var along = Vector3.Transform(Vector3.UnitY, hazard.Transform.Rotation);
                var upright = MathF.Abs(along.Y) > 0.7f;
                var at = Nearest(path, root.Position);
                var centre = path.GetPointAtDistance(at, EndOfPathInstruction.Stop);
                var mark = world.CreateObject($"Hazard Mark {marks++}");
                PlaceFlat(mark.Transform, path, at);
                Mesh shape;
                float half;
                if (upright)
                {
                    // An upright arm sweeps a disc: the mark is the part of the road inside it.
                    var hub = Vector3.Transform(root.Position - centre, Quaternion.Inverse(mark.Transform.Rotation));
                    shape = Disc(halfRoad, hub.X, hub.Z, length + 0.05f);
                    var offset = MathF.Max(MathF.Abs(new Vector2(hub.X, hub.Z).Length()), 0.05f);
                    half = MathF.Atan2(halfRoad * 0.5f, offset);
                }
                else
                {
                    // A wheel's arm swings down through the road: the mark is a band across it.
                    shape = Band(halfRoad, (collider?.Size.Z ?? 0.2f) + 0.2f);
                    half = 0.28f;
                }

                var tell = Finish(mark, shape);
                tell.Spinner = spinner;
                tell.Crossing = centre;
                tell.TwoArms = collider is not null && collider.Center.X == 0;
                tell.HalfAngle = half;
            }
        }
    }

    private static HazardTell MakeMark(World world, Transform pivot, string name, Mesh shape)
    {
        var mark = world.CreateObject(name, pivot);
        mark.Transform.LocalPosition = Vector3.Zero;
        mark.Transform.LocalRotation = Quaternion.Identity;
        return Finish(mark, shape);
    }

    private static HazardTell Finish(SceneObject mark, Mesh shape)
    {
        mark.Transform.Position += new Vector3(0, 0.004f, 0);
        mark.AddComponent<MeshFilter>().Mesh = shape;
        var material = new Material(Faint) { Name = "Hazard Mark", Unlit = true, Transparent = true };
        var renderer = mark.AddComponent<MeshRenderer>();
        renderer.Material = material;
        renderer.CastsShadow = false;
        var tell = mark.AddComponent<HazardTell>();
        tell.Mark = material;
        return tell;
    }

    private static void PlaceFlat(Transform transform, VertexPath path, float at)
    {
        transform.Position = path.GetPointAtDistance(at, EndOfPathInstruction.Stop);
        transform.Rotation = path.GetRotationAtDistance(at, EndOfPathInstruction.Stop);
    }

    private static float Nearest(VertexPath path, Vector3 p)
    {
        var points = path.LocalPoints;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < points.Length; i++)
        {
            var d = new Vector2(points[i].X - p.X, points[i].Z - p.Z).LengthSquared();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return points.Length == 0 ? 0f : path.CumulativeLengthAtEachVertex[best];
    }

    /// <summary>A band across the road, <paramref name="depth"/> long, flat on its top.</summary>
    private static Mesh Band(float halfRoad, float depth) => Primitives.Quad(2f * halfRoad - 0.04f, depth);

    /// <summary>The part of the road (x across within ±half, z along) that lies inside a circle round (cx, cz).</summary>
    private static Mesh Disc(float halfRoad, float cx, float cz, float radius)
    {
        const int columns = 10;
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        var width = halfRoad - 0.02f;
        for (var i = 0; i <= columns; i++)
        {
            var x = -width + 2f * width * i / columns;
            var dx = x - cx;
            var h = radius * radius - dx * dx;
            var dz = h > 0 ? MathF.Sqrt(h) : 0f;
            vertices.Add(new Vector3(x, 0, cz - dz));
            vertices.Add(new Vector3(x, 0, cz + dz));
        }

        for (var i = 0; i < columns; i++)
        {
            var a = 2 * i;
            indices.AddRange([a, a + 1, a + 3, a, a + 3, a + 2]);
        }

        var mesh = new Mesh("Hazard Mark")
        {
            Vertices = vertices.ToArray(),
            Normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray(),
            TexCoords = new Vector2[vertices.Count],
        };
        mesh.SetIndices(0, indices.ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }
}
