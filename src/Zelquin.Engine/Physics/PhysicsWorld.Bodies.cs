namespace Zelquin.Engine.Physics;

using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zelquin.Engine.Core;

// How colliders and bodies join and leave the simulation, and how their shapes and mass are kept up to date.
public sealed partial class PhysicsWorld
{
    private readonly List<Collider> scratchColliders = new();
    private int nextColliderId;

    internal void AddCollider(Collider c)
    {
        if (c.Physics == this)
        {
            c.Dormant = false;
            return;
        }

        c.Physics = this;
        if (c.Id == 0)
        {
            c.Id = ++nextColliderId;
        }

        colliders.Add(c);
        Bind(c);
    }

    /// <summary>Puts a mesh collider's triangles into the simulation at rest; they take part once it is enabled.</summary>
    internal void AddResting(MeshCollider c)
    {
        if (c.Physics == this)
        {
            return;
        }

        AddCollider(c);
        c.Dormant = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Physics != this)
        {
            return;
        }

        // Scenery of triangles only rests while switched off (unless it is going away): taking thousands of
        // triangles out and building them again is the slowest thing the physics does.
        if (c is MeshCollider && c.OwnsBody && !c.IsDestroyed)
        {
            if (!c.Dormant)
            {
                c.Dormant = true;
                c.JitterBody!.ClearContactCache();
                ForgetTouches(c.Id);
            }

            return;
        }

        c.Dormant = false;
        Unbind(c);
        colliders.Remove(c);
        c.Physics = null;
    }

    internal void AddBody(RigidBody b)
    {
        if (b.Physics == this)
        {
            return;
        }

        b.Physics = this;
        bodies.Add(b);

        var body = jitter.CreateRigidBody();
        body.Tag = b;
        var transform = b.Transform;
        body.Position = JitterConvert.ToJitter(transform.Position);
        body.Orientation = JitterConvert.ToJitter(transform.Rotation);
        b.SyncedPosition = transform.Position;
        b.SyncedRotation = transform.Rotation;
        b.Jitter = body;

        // No air drag: a body keeps its speed until something touches it. A little spin is lost each step
        // (about 5 % a second) so that tumbling debris settles.
        body.Damping = (0f, 0.0005f);
        body.MotionType = b.FollowsTransform ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = b.UseGravity;
        UpdateMass(b);

        var (linear, angular) = b.TakeStoredVelocities();
        if (!b.FollowsTransform)
        {
            body.Velocity = JitterConvert.ToJitter(linear);
            body.AngularVelocity = JitterConvert.ToJitter(angular);
            if (b.PendingImpulse != Vector3.Zero)
            {
                body.ApplyImpulse(JitterConvert.ToJitter(b.PendingImpulse), true);
            }

            if (b.PendingAngularImpulse != Vector3.Zero)
            {
                b.AngularVelocity += AngularVelocityChange(body, b.PendingAngularImpulse);
            }
        }

        b.PendingImpulse = Vector3.Zero;
        b.PendingAngularImpulse = Vector3.Zero;

        // Colliders below the body that were waiting for it, or were scenery until it came, now move with it.
        scratchColliders.Clear();
        b.SceneObject.GetComponentsInChildren(scratchColliders);
        foreach (var c in scratchColliders)
        {
            if (c.Physics == this && c.Body != b && c is not MeshCollider && FindBody(c) == b)
            {
                Unbind(c);
                Bind(c);
            }
        }

        scratchColliders.Clear();
    }

    internal void RemoveBody(RigidBody b)
    {
        if (b.Physics != this)
        {
            return;
        }

        scratchColliders.Clear();
        scratchColliders.AddRange(b.Colliders);
        foreach (var c in scratchColliders)
        {
            Forget(c);
        }

        b.Colliders.Clear();
        jitter.Remove(b.Jitter!);
        b.Jitter = null;
        b.Physics = null;
        bodies.Remove(b);

        // A body switched off takes its colliders out with it; they come back when it does.
        foreach (var c in scratchColliders)
        {
            if (c.Physics == this && !c.IsDestroyed)
            {
                Bind(c);
            }
        }

        scratchColliders.Clear();
    }

    internal void MotionChanged(RigidBody b)
    {
        var body = b.Jitter;
        if (body is null)
        {
            return;
        }

        body.AffectedByGravity = b.UseGravity;
        var wanted = b.FollowsTransform ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType == wanted)
        {
            return;
        }

        body.MotionType = wanted;
        if (wanted == MotionType.Dynamic)
        {
            // Back under physics (a second chance): from where the transform stands, at rest.
            var transform = b.Transform;
            body.Position = JitterConvert.ToJitter(transform.Position);
            body.Orientation = JitterConvert.ToJitter(transform.Rotation);
            b.SyncedPosition = transform.Position;
            b.SyncedRotation = transform.Rotation;
        }

        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        b.PendingForce = Vector3.Zero;
        b.PendingTorque = Vector3.Zero;
    }

    internal void MassChanged(RigidBody b) => UpdateMass(b);

    /// <summary>The nearest body on the collider's object or above it; a collider under one belongs to it.</summary>
    private static RigidBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.Owner.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody b && !b.IsDestroyed)
                {
                    return b;
                }
            }
        }

        return null;
    }

    /// <summary>Puts a registered collider's shapes into the simulation: on its body, on a static body of its own, or nowhere yet.</summary>
    private void Bind(Collider c)
    {
        RigidBody? owner;
        if (c is MeshCollider)
        {
            owner = null;
            if (FindBody(c) is not null)
            {
                world.Log.Warning($"The mesh collider of '{c.SceneObject.Name}' is under a body; mesh colliders are always static scenery.");
            }
        }
        else
        {
            owner = FindBody(c);
        }

        if (owner is not null)
        {
            if (owner.Jitter is null)
            {
                return;
            }

            c.Body = owner;
            c.JitterBody = owner.Jitter;
            owner.Colliders.Add(c);
            BuildShapes(c);
            UpdateMass(owner);
            return;
        }

        var body = jitter.CreateRigidBody();
        body.Tag = c;
        var transform = c.Transform;
        body.Position = JitterConvert.ToJitter(transform.Position);
        body.Orientation = JitterConvert.ToJitter(transform.Rotation);
        c.SyncedPosition = transform.Position;
        c.SyncedRotation = transform.Rotation;
        c.JitterBody = body;
        c.OwnsBody = true;
        c.Driven = false;

        body.MotionType = MotionType.Static;
        BuildShapes(c);
        Settle(c);
    }

    /// <summary>
    /// Still scenery's shapes stay out of the library's refresh of moving bounds, which otherwise runs over every
    /// shape of every body each step (milliseconds a step for a road of 15 000 triangles). Moving scenery is
    /// refreshed again (see <see cref="Unsettle"/>).
    /// </summary>
    private void Settle(Collider c)
    {
        if (!c.OwnsBody || c.Driven)
        {
            return;
        }

        var tree = jitter.DynamicTree;
        foreach (var shape in c.Shapes)
        {
            if (tree.IsActive(shape))
            {
                tree.DeactivateProxy(shape);
            }
        }
    }

    /// <summary>Scenery that starts to move has its shapes' bounds refreshed every step again.</summary>
    private void Unsettle(Collider c)
    {
        var tree = jitter.DynamicTree;
        foreach (var shape in c.Shapes)
        {
            if (!tree.IsActive(shape))
            {
                tree.ActivateProxy(shape);
            }
        }
    }

    /// <summary>Takes a collider's shapes out of the simulation; it stays registered.</summary>
    private void Unbind(Collider c)
    {
        var body = c.JitterBody;
        if (body is not null)
        {
            if (c.OwnsBody)
            {
                jitter.Remove(body);
            }
            else
            {
                foreach (var shape in c.Shapes)
                {
                    body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                }

                var owner = c.Body!;
                owner.Colliders.Remove(c);
                UpdateMass(owner);
            }
        }

        Forget(c);
    }

    /// <summary>Clears a collider's link to the simulation and what it was touching.</summary>
    private void Forget(Collider c)
    {
        c.Shapes.Clear();
        c.JitterBody = null;
        c.Body = null;
        c.OwnsBody = false;
        c.Driven = false;
        ForgetTouches(c.Id);
    }

    /// <summary>Replaces the shapes of a collider whose size, centre, kind or scale changed; what it touches carries on.</summary>
    private void RebuildShapes(Collider c)
    {
        var body = c.JitterBody!;
        foreach (var shape in c.Shapes)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }

        c.Shapes.Clear();
        BuildShapes(c);
        Settle(c);
        if (c.Body is { } owner)
        {
            UpdateMass(owner);
        }
    }

    private static void BuildShapes(Collider c)
    {
        var transform = c.Transform;
        var scale = transform.LossyScale;
        var offset = Vector3.Zero;
        var rotation = Quaternion.Identity;
        if (c.Body is { } owner && owner.Transform != transform)
        {
            var bodyTransform = owner.Transform;
            var inverse = Quaternion.Conjugate(bodyTransform.Rotation);
            offset = Vector3.Transform(transform.Position - bodyTransform.Position, inverse);
            rotation = Quaternion.Normalize(inverse * transform.Rotation);
        }

        c.BuiltScale = scale;
        c.ShapeDirty = false;
        c.BuildShapes(c.Shapes, scale, offset, rotation);
        var body = c.JitterBody!;
        foreach (var shape in c.Shapes)
        {
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
    }

    /// <summary>Spreads the body's mass over its solid shapes (triggers weigh nothing).</summary>
    private static void UpdateMass(RigidBody b)
    {
        var body = b.Jitter;
        if (body is null)
        {
            return;
        }

        var inertia = JSymmetricMatrix.Zero;
        var total = 0f;
        foreach (var c in b.Colliders)
        {
            if (c.IsTrigger)
            {
                continue;
            }

            foreach (var shape in c.Shapes)
            {
                shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
                inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
                total += shapeMass;
            }
        }

        if (total > 0f && inertia.Determinant() > 0f)
        {
            body.SetMassInertia(JSymmetricMatrix.Multiply(inertia, b.Mass / total), b.Mass, false);
        }
        else
        {
            body.SetMassInertia(b.Mass);
        }
    }
}
