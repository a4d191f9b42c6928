namespace Zelquin.Engine.Physics;

using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;
using Zelquin.Engine.Core;

/// <summary>How <see cref="RigidBody.AddForce"/> and <see cref="RigidBody.AddTorque"/> act.</summary>
public enum ForceMode
{
    /// <summary>A push held for the next physics step: the velocity changes by force × step ÷ mass.</summary>
    Force,

    /// <summary>A blow: the momentum changes by the given amount at once.</summary>
    Impulse,
}

/// <summary>
/// Makes a scene object a physical body: the colliders on it and on its descendants move with it. A dynamic
/// body is moved by gravity, forces and contacts, and its transform follows; a kinematic or frozen body follows
/// its transform instead and pushes dynamic bodies out of its way.
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private bool freezeMotion;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    /// <summary>The body's mass in kilograms (spread over its solid colliders).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be positive and finite.");
            }

            if (mass != value)
            {
                mass = value;
                Physics?.MassChanged(this);
            }
        }
    }

    /// <summary>A kinematic body is moved only by its transform (by game code or tweens); it pushes dynamic bodies and reports contacts.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic != value)
            {
                isKinematic = value;
                Physics?.MotionChanged(this);
            }
        }
    }

    /// <summary>Whether gravity pulls a dynamic body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            if (useGravity != value)
            {
                useGravity = value;
                Physics?.MotionChanged(this);
            }
        }
    }

    /// <summary>Holds the body still against physics: it follows its transform like a kinematic one and still counts as a body for contacts.</summary>
    public bool FreezeMotion
    {
        get => freezeMotion;
        set
        {
            if (freezeMotion != value)
            {
                freezeMotion = value;
                Physics?.MotionChanged(this);
            }
        }
    }

    /// <summary>Metres a second in world space; setting it is ignored while the body follows its transform.</summary>
    public Vector3 Velocity
    {
        get => Jitter is { } body ? JitterConvert.ToEngine(body.Velocity) : velocity;
        set
        {
            if (Jitter is { } body)
            {
                if (!FollowsTransform)
                {
                    body.Velocity = JitterConvert.ToJitter(value);
                }
            }
            else
            {
                velocity = value;
            }
        }
    }

    /// <summary>Radians a second about each world axis; setting it is ignored while the body follows its transform.</summary>
    public Vector3 AngularVelocity
    {
        get => Jitter is { } body ? JitterConvert.ToEngine(body.AngularVelocity) : angularVelocity;
        set
        {
            if (Jitter is { } body)
            {
                if (!FollowsTransform)
                {
                    body.AngularVelocity = JitterConvert.ToJitter(value);
                }
            }
            else
            {
                angularVelocity = value;
            }
        }
    }

    /// <summary>True while the body's pose comes from its transform (kinematic or frozen).</summary>
    public bool FollowsTransform => isKinematic || freezeMotion;

    internal PhysicsWorld? Physics { get; set; }

    internal JBody? Jitter { get; set; }

    internal List<Collider> Colliders { get; } = new();

    internal Vector3 SyncedPosition { get; set; }

    internal Quaternion SyncedRotation { get; set; }

    /// <summary>The force given with <see cref="ForceMode.Force"/> since the last physics step: the next step pushes the body by it for one step, then forgets it.</summary>
    public Vector3 PendingForce { get; internal set; }

    /// <summary>The torque given with <see cref="ForceMode.Force"/> since the last physics step: the next step turns the body by it for one step, then forgets it.</summary>
    public Vector3 PendingTorque { get; internal set; }

    internal Vector3 PendingImpulse { get; set; }

    internal Vector3 PendingAngularImpulse { get; set; }

    /// <summary>Pushes a dynamic body through its centre, in world space, as game code decides (a jump, a shove); ignored while it follows its transform.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (FollowsTransform)
        {
            return;
        }

        if (mode == ForceMode.Force)
        {
            PendingForce += force;
        }
        else if (Jitter is { } body)
        {
            var impulse = JitterConvert.ToJitter(force);
            body.ApplyImpulse(impulse, true);
        }
        else
        {
            PendingImpulse += force;
        }
    }

    /// <summary>Turns a dynamic body about world axes, through its inertia, as game code decides (a tumble); ignored while it follows its transform.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (FollowsTransform)
        {
            return;
        }

        if (mode == ForceMode.Force)
        {
            PendingTorque += torque;
        }
        else if (Jitter is { } body)
        {
            body.AngularVelocity = JitterConvert.ToJitter(
                JitterConvert.ToEngine(body.AngularVelocity) + PhysicsWorld.AngularVelocityChange(body, torque));
        }
        else
        {
            PendingAngularImpulse += torque;
        }
    }

    /// <summary>Hands the velocities set before the body joined the simulation to it, and forgets them.</summary>
    internal (Vector3 Linear, Vector3 Angular) TakeStoredVelocities()
    {
        var stored = (velocity, angularVelocity);
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
        return stored;
    }

    protected internal override void OnEnabled() => PhysicsWorld.For(World).AddBody(this);

    protected internal override void OnDisabled() => Physics?.RemoveBody(this);
}
