namespace Zelquin.Tools.Autoplay;

using System.Numerics;
using Zelquin.Engine.Core;
using Zelquin.Engine.Paths;
using Zelquin.Engine.Physics;
using Zelquin.Game.Core;

/// <summary>What the planner needs to know of the player: its road, how it moves and its solid box.</summary>
internal sealed class PlayerRig
{
    public required VertexPath Path { get; init; }

    public required EndOfPathInstruction EndOfPath { get; init; }

    public required float StartSpeed { get; init; }

    public required float MaxSpeed { get; init; }

    public required float Acceleration { get; init; }

    public required float MinSpeed { get; init; }

    public required float Deceleration { get; init; }

    public required float Elevation { get; init; }

    /// <summary>The centre of the player's box in the player's own axes.</summary>
    public required Vector3 BoxCenter { get; init; }

    public required Vector3 BoxHalfExtents { get; init; }

    public required int Layer { get; init; }

    public float Length => Path.Length;

    /// <summary>The player's box where the follower puts it at a distance along the road, grown by <paramref name="grow"/> (and along the road by <paramref name="growForward"/>).</summary>
    public HazardShape BoxAt(float distance, float grow = 0, float growForward = 0)
    {
        var rotation = Path.GetRotationAtDistance(distance, EndOfPath);
        var position = Path.GetPointAtDistance(distance, EndOfPath) + new Vector3(0, Elevation, 0);
        var center = position + Vector3.Transform(BoxCenter, rotation);
        return HazardShape.Box(-1, center, rotation, BoxHalfExtents + new Vector3(grow, grow, grow + growForward));
    }
}

/// <summary>
/// The hazards of one level scene frame by frame, recorded from a real headless run of the scene in which the player
/// cannot die, and stays at the start or follows a given schedule. Hazards move with the time since the scene
/// loaded, whatever they are, so the planner treats them as the shapes physics saw at the end of each frame. The
/// recording grows on demand.
/// </summary>
internal sealed class HazardTimeline : IDisposable
{
    /// <summary>The length of a frame of the recording (and of every planned run).</summary>
    public const float FrameTime = 1f / 60f;

    private const int Chunk = 120;

    private readonly World world;
    private readonly List<HazardShape[]> frames = new();
    private readonly Dictionary<Collider, int> owners = new();
    private readonly List<string> names = new();
    private readonly List<Collider> scratch = new();
    private readonly List<HazardShape> shapes = new();
    private PlayerRig? rig;
    private int playerLayer;
    private bool loaded;

    private HazardTimeline(World world, int sceneIndex, AutoplayPlan? drive)
    {
        this.world = world;
        if (drive is not null)
        {
            AutoplayBot.Attach(world, _ => drive);
        }

        world.SceneLoaded += OnSceneLoaded;
        world.LoadScene(sceneIndex);
        world.Tick(FrameTime);
        world.SceneLoaded -= OnSceneLoaded;
        if (!loaded || rig is null)
        {
            throw new PlanningException(Fault ?? "the scene has no player on a road");
        }

        frames.Add(Snapshot());
    }

    public PlayerRig Rig => rig!;

    /// <summary>The trigger boxes of the finish line.</summary>
    public IReadOnlyList<HazardShape> Finish { get; private set; } = [];

    /// <summary>Why the scene cannot be planned, when it cannot.</summary>
    public string? Fault { get; private set; }

    /// <summary>The names of the hazards' objects, by collider.</summary>
    public IReadOnlyList<string> Names => names;

    /// <summary>
    /// Makes the scene in a fresh world and records its first frame, the player following <paramref name="drive"/>
    /// when given (for hazards that heed where the player or the camera is); it may run on any thread.
    /// </summary>
    public static HazardTimeline Record(Func<World> makeWorld, int sceneIndex, AutoplayPlan? drive = null) => new(makeWorld(), sceneIndex, drive);

    /// <summary>The hazard shapes at the end of frame <paramref name="frame"/> (−1: as built), recording further if needed.</summary>
    public HazardShape[] At(int frame)
    {
        var index = Math.Max(0, frame + 1);
        if (index >= frames.Count)
        {
            Extend(index);
        }

        return frames[index];
    }

    private void Extend(int index)
    {
        while (frames.Count <= index)
        {
            var target = Math.Max(index, frames.Count + Chunk - 1);
            while (frames.Count <= target)
            {
                world.Tick(FrameTime);
                frames.Add(Snapshot());
            }
        }
    }

    private void OnSceneLoaded(int index)
    {
        loaded = true;
        var follower = world.FindComponent<PathFollower>();
        if (follower?.pathCreator is not { HasPath: true } path)
        {
            Fault = "the scene has no player on a road";
            return;
        }

        var box = follower.GetComponent<BoxCollider>();
        if (box is null)
        {
            Fault = "the player has no box collider";
            return;
        }

        var scale = follower.Transform.LossyScale;
        rig = new PlayerRig
        {
            Path = path.Path,
            EndOfPath = follower.endOfPathInstruction,
            StartSpeed = follower.speed,
            MaxSpeed = follower.MaxSpeed,
            Acceleration = follower.acclearionRate,
            MinSpeed = follower.minSpeed,
            Deceleration = follower.declarationRate,
            Elevation = follower.elevation,
            BoxCenter = box.Center * scale,
            BoxHalfExtents = Vector3.Abs(box.Size * scale) / 2f,
            Layer = follower.SceneObject.Layer,
        };
        playerLayer = rig.Layer;

        // The player must not die while the hazards are watched.
        var own = new List<Collider>();
        follower.SceneObject.GetComponentsInChildren(own);
        foreach (var c in own)
        {
            c.Enabled = false;
        }

        var finish = new List<HazardShape>();
        foreach (var obj in world.FindAllWithTag("Finish"))
        {
            foreach (var c in obj.Components)
            {
                if (c is BoxCollider { IsTrigger: true, Enabled: true } trigger)
                {
                    finish.Add(BoxOf(trigger, -1));
                }
            }
        }

        Finish = finish;
        frames.Add(Snapshot());
    }

    private HazardShape[] Snapshot()
    {
        shapes.Clear();
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            {
                continue;
            }

            scratch.Clear();
            foreach (var c in obj.Components)
            {
                if (c is Collider collider)
                {
                    scratch.Add(collider);
                }
            }

            foreach (var c in scratch)
            {
                if (!c.IsActiveAndEnabled || c.IsTrigger)
                {
                    continue;
                }

                var owner = c.AttachedRigidBody?.SceneObject ?? c.SceneObject;
                if (owner.Tag != "Enemy" || !PhysicsWorld.For(world).Layers.Collides(playerLayer, c.SceneObject.Layer))
                {
                    continue;
                }

                if (!owners.TryGetValue(c, out var id))
                {
                    id = names.Count;
                    owners[c] = id;
                    names.Add(owner.Name);
                }

                switch (c)
                {
                    case BoxCollider box:
                        shapes.Add(BoxOf(box, id));
                        break;
                    case SphereCollider sphere:
                        var s = sphere.Transform.LossyScale;
                        var largest = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
                        shapes.Add(new HazardShape(ShapeKind.Sphere, id, CenterOf(c), sphere.Transform.Rotation, Vector3.Zero, MathF.Abs(sphere.Radius) * largest, 0));
                        break;
                    case CapsuleCollider capsule:
                        var cs = capsule.Transform.LossyScale;
                        var r = MathF.Abs(capsule.Radius) * MathF.Max(MathF.Abs(cs.X), MathF.Abs(cs.Z));
                        var half = MathF.Max(0f, MathF.Abs(capsule.Height * cs.Y) - 2f * r) / 2f;
                        shapes.Add(new HazardShape(ShapeKind.Capsule, id, CenterOf(c), capsule.Transform.Rotation, Vector3.Zero, r, half));
                        break;
                    default:
                        Fault ??= $"the hazard '{owner.Name}' has a {c.GetType().Name}, a shape the planner cannot follow";
                        break;
                }
            }
        }

        return shapes.ToArray();
    }

    private static Vector3 CenterOf(Collider c) =>
        c.Transform.Position + Vector3.Transform(c.Center * c.Transform.LossyScale, c.Transform.Rotation);

    private static HazardShape BoxOf(BoxCollider box, int id) =>
        HazardShape.Box(id, CenterOf(box), box.Transform.Rotation, Vector3.Abs(box.Size * box.Transform.LossyScale) / 2f);

    /// <summary>Releases the recording world's physics once the timeline is no longer needed.</summary>
    public void Dispose() => world.Dispose();
}

/// <summary>A level scene that the planner cannot work on, and why.</summary>
public sealed class PlanningException(string message) : Exception(message);
