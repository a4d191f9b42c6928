namespace Zelquin.Engine.Physics;

using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zelquin.Engine.Core;

/// <summary>
/// The physics of one world. The world advances it once a frame with the scaled frame time; it runs fixed steps
/// of <see cref="GameTime.FixedDeltaTime"/> from that time, and after each step tells the components of the
/// objects involved about every trigger entered and every contact begun. The simulation is repeatable: the
/// same scene fed the same frames ends in the same poses, bit for bit. Colliders and bodies join it by
/// themselves when they are enabled.
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem, IDisposable
{
    /// <summary>The most steps one frame runs; time beyond them is dropped.</summary>
    public const int MaxStepsPerFrame = 10;

    /// <summary>A kinematic body or moved collider that jumps farther than this (metres) in one frame is put there at once instead of swept.</summary>
    public const float TeleportDistance = 2f;

    private const float StepLength = GameTime.FixedDeltaTime;

    // Frame times summed in floating point land a hair short of whole steps (three frames of 1/60 s make
    // 0.04999… s); without this slack such a frame would run one step too few and the next one too many.
    private const double StepSlack = 1e-6;

    private readonly World world;
    private readonly JWorld jitter;
    private readonly List<Collider> colliders = new();
    private readonly List<RigidBody> bodies = new();
    private double accumulator;

    private PhysicsWorld(World world)
    {
        this.world = world;
        jitter = new JWorld
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            SolveMode = Jitter2.SolveMode.Deterministic,
            AllowDeactivation = false,
            BroadPhaseFilter = new PairFilter(this),
        };
        jitter.DynamicTree.Filter = KeepsPair;
        WarmPools();
    }

    /// <summary>
    /// The library keeps finished contacts and freed tree nodes in pools that grow the first time more are let go at
    /// once than ever before, and makes a new contact when its pool is empty: the chest's coins switched off at the
    /// start of a level let go of dozens at once. A grid of touching spheres far away, stepped once and taken out
    /// again before anything of the game exists, leaves both pools large enough (and stocked) for the levels.
    /// </summary>
    private void WarmPools()
    {
        const int Side = 12;
        var warm = new JBody[Side * Side];
        for (var i = 0; i < warm.Length; i++)
        {
            var body = jitter.CreateRigidBody();
            body.AddShape(new SphereShape(1f));
            body.Position = new JVector(10000f + i / Side * 1.5f, -10000f, i % Side * 1.5f);
            body.AffectedByGravity = false;
            warm[i] = body;
        }

        jitter.Step(StepLength, false);
        foreach (var body in warm)
        {
            jitter.Remove(body);
        }
    }

    /// <summary>The number of fixed steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Which object layers collide in this world; it starts as the project's settings.</summary>
    public LayerMatrix Layers { get; } = new();

    /// <summary>The world's physics, made and handed to the world the first time anything asks for it.</summary>
    public static PhysicsWorld For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Registry.GetOrAdd(static w =>
        {
            if (w.Physics is not null)
            {
                throw new InvalidOperationException("The world already has a physics system of another kind.");
            }

            var created = new PhysicsWorld(w);
            w.Physics = created;
            return created;
        });
    }

    /// <summary>Called by the world once a frame: runs the fixed steps that the frame's scaled time has paid for.</summary>
    public void Simulate(float scaledDeltaTime)
    {
        if (!(scaledDeltaTime > 0f))
        {
            return;
        }

        accumulator += scaledDeltaTime;
        var steps = (int)((accumulator + StepSlack) / StepLength);
        if (steps == 0)
        {
            return;
        }

        accumulator = Math.Max(0.0, accumulator - (double)steps * StepLength);

        // After a hitch (a slow load, the window dragged, a pause in the debugger) the backlog can be whole
        // seconds. Stepping all of it would make this frame slower still and the next backlog bigger, until the
        // game freezes; so the game slows down for a moment instead, and the rest of the time is let go.
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
        }

        for (var i = 0; i < steps; i++)
        {
            BeforeStep((steps - i) * StepLength);
            jitter.Step(StepLength, false);
            StepCount++;
            AfterStep();
            DeliverEntered();
        }
    }

    /// <summary>
    /// Which overlapping shapes the library keeps as pairs at all. Two shapes of one body, and two pieces of scenery,
    /// never touch as the game sees it (the pair filter turns scenery pairs down every step); kept out here, the
    /// thousands of road triangles that rest in the simulation while the runner runs cost the hazards sweeping over
    /// them nothing.
    /// </summary>
    private static bool KeepsPair(Jitter2.Collision.IDynamicTreeProxy a, Jitter2.Collision.IDynamicTreeProxy b) =>
        JWorld.DefaultDynamicTreeFilter(a, b) && !(a is IColliderShape { Owner.Body: null } && b is IColliderShape { Owner.Body: null });

    /// <summary>The change of angular velocity that an angular impulse makes, through the body's own inertia.</summary>
    internal static Vector3 AngularVelocityChange(JBody body, Vector3 angularImpulse)
    {
        var orientation = body.Orientation;
        var inverseInertia = body.InverseInertia;
        var local = JVector.ConjugatedTransform(JitterConvert.ToJitter(angularImpulse), orientation);
        var turned = JVector.Transform(local, inverseInertia);
        return JitterConvert.ToEngine(JVector.Transform(turned, orientation));
    }

    /// <summary>Brings shapes and poses up to date: scaled or edited colliders, moved scenery, kinematic bodies, forces.</summary>
    /// <param name="remaining">The time left in this frame's steps, over which kinematic motion is spread.</param>
    private void BeforeStep(float remaining)
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.JitterBody is null)
            {
                continue;
            }

            if (c.ShapeDirty || ScaleChanged(c.Transform.LossyScale, c.BuiltScale))
            {
                RebuildShapes(c);
            }

            if (c.OwnsBody)
            {
                // Still scenery put somewhere else has its bounds moved by the library as its pose is set; scenery
                // that starts to move has them refreshed every step from then on.
                var driven = c.Driven;
                FollowScenery(c, remaining);
                if (c.Driven && !driven)
                {
                    Unsettle(c);
                }
            }
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var body = b.Jitter!;
            var transform = b.Transform;
            if (b.FollowsTransform)
            {
                Drive(body, transform.Position, transform.Rotation, remaining);
                continue;
            }

            var position = transform.Position;
            var rotation = transform.Rotation;
            if (position != b.SyncedPosition || rotation != b.SyncedRotation)
            {
                // Game code put the body somewhere else (a respawn): it goes there and keeps its velocity.
                body.Position = JitterConvert.ToJitter(position);
                body.Orientation = JitterConvert.ToJitter(rotation);
                b.SyncedPosition = position;
                b.SyncedRotation = rotation;
            }

            if (b.PendingForce != Vector3.Zero)
            {
                var change = b.PendingForce * (StepLength / body.Mass);
                body.Velocity = JitterConvert.ToJitter(JitterConvert.ToEngine(body.Velocity) + change);
                b.PendingForce = Vector3.Zero;
            }

            if (b.PendingTorque != Vector3.Zero)
            {
                var change = AngularVelocityChange(body, b.PendingTorque * StepLength);
                body.AngularVelocity = JitterConvert.ToJitter(JitterConvert.ToEngine(body.AngularVelocity) + change);
                b.PendingTorque = Vector3.Zero;
            }
        }
    }

    /// <summary>Writes dynamic bodies' poses back to their transforms and works out what began touching.</summary>
    private void AfterStep()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.FollowsTransform)
            {
                continue;
            }

            var body = b.Jitter!;
            var transform = b.Transform;
            transform.Position = JitterConvert.ToEngine(body.Position);
            transform.Rotation = JitterConvert.ToEngine(body.Orientation);
            b.SyncedPosition = transform.Position;
            b.SyncedRotation = transform.Rotation;
        }

        CollectContacts();
        FindEntered();
    }

    /// <summary>Scenery stays where its transform is: still scenery is left alone, scenery that moves is swept along, scenery that jumps (and any mesh) is put there.</summary>
    private static void FollowScenery(Collider c, float remaining)
    {
        var body = c.JitterBody!;
        var transform = c.Transform;
        var position = transform.Position;
        var rotation = transform.Rotation;
        if (!c.Driven)
        {
            if (position == c.SyncedPosition && rotation == c.SyncedRotation)
            {
                return;
            }

            var jumped = Vector3.DistanceSquared(position, c.SyncedPosition) > TeleportDistance * TeleportDistance;
            c.SyncedPosition = position;
            c.SyncedRotation = rotation;
            if (jumped || c is MeshCollider)
            {
                // Put somewhere else (a road slab handed on ahead): it stays still scenery.
                body.Position = JitterConvert.ToJitter(position);
                body.Orientation = JitterConvert.ToJitter(rotation);
                return;
            }

            // Moving scenery (a hazard on a tween) becomes a kinematic body so that it carries and shoves
            // dynamic bodies with a real velocity rather than jumping into them.
            body.MotionType = MotionType.Kinematic;
            c.Driven = true;
        }

        Drive(body, position, rotation, remaining);
    }

    /// <summary>Gives a kinematic body the velocities that bring it to the target pose by the end of the frame's steps.</summary>
    private static void Drive(JBody body, Vector3 targetPosition, Quaternion targetRotation, float remaining)
    {
        var position = JitterConvert.ToEngine(body.Position);
        var offset = targetPosition - position;
        if (offset.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            body.Position = JitterConvert.ToJitter(targetPosition);
            body.Orientation = JitterConvert.ToJitter(targetRotation);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }

        body.Velocity = JitterConvert.ToJitter(offset / remaining);

        var turn = targetRotation * Quaternion.Conjugate(JitterConvert.ToEngine(body.Orientation));
        if (turn.W < 0f)
        {
            turn = -turn;
        }

        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        var sinHalf = axis.Length();
        var spin = sinHalf < 1e-6f
            ? axis * (2f / remaining)
            : axis * (2f * MathF.Atan2(sinHalf, turn.W) / (sinHalf * remaining));
        body.AngularVelocity = JitterConvert.ToJitter(spin);
    }

    private static bool ScaleChanged(Vector3 scale, Vector3 built) =>
        Differs(scale.X, built.X) || Differs(scale.Y, built.Y) || Differs(scale.Z, built.Z);

    private static bool Differs(float a, float b) => MathF.Abs(a - b) > 1e-4f * MathF.Max(1f, MathF.Abs(b));

    /// <summary>Releases the simulation's unmanaged memory when its game world is done with; safe to call twice.</summary>
    public void Dispose() => jitter.Dispose();
}
