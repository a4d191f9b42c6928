namespace Zelquin.Engine.Physics;

using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;
using Jitter2.Collision.Shapes;
using Zelquin.Engine.Core;

/// <summary>
/// The solid (or trigger) volume of a scene object. A collider takes part in physics while it is enabled on an
/// active object. With a <see cref="RigidBody"/> on its object or an ancestor it moves with that body; without
/// one it is scenery, which stays where its transform puts it (moving its transform moves it). Sizes follow the
/// object's scale.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>The smallest extent a shape is given, so that a collider scaled to nothing stays valid.</summary>
    internal const float MinimumExtent = 1e-4f;

    private bool isTrigger;
    private Vector3 center;

    /// <summary>A trigger is not solid: it only reports what enters it, through <see cref="Component.OnTriggerEntered"/>.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Where the volume sits in the object's own space (before scaling).</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center != value)
            {
                center = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>The body this collider moves with, or null while it is scenery or out of the simulation.</summary>
    public RigidBody? AttachedRigidBody => Body;

    internal PhysicsWorld? Physics { get; set; }

    /// <summary>Stable within one physics world; orders pairs so that calls come in the same order every run.</summary>
    internal int Id { get; set; }

    internal RigidBody? Body { get; set; }

    internal JBody? JitterBody { get; set; }

    /// <summary>True for scenery: the collider has a static body of its own.</summary>
    internal bool OwnsBody { get; set; }

    /// <summary>Scenery whose transform has moved is driven as a kinematic body from then on.</summary>
    internal bool Driven { get; set; }

    internal Vector3 SyncedPosition { get; set; }

    internal Quaternion SyncedRotation { get; set; }

    internal Vector3 BuiltScale { get; set; }

    internal bool ShapeDirty { get; set; }

    /// <summary>
    /// A switched-off mesh collider keeps its triangles in the simulation, touching nothing, so that switching it
    /// on again costs nothing: a road of thousands of triangles comes back within the frame.
    /// </summary>
    internal bool Dormant { get; set; }

    internal List<RigidBodyShape> Shapes { get; } = new();

    /// <summary>
    /// Makes the physics shapes for the collider's current settings. <paramref name="offset"/> and
    /// <paramref name="rotation"/> place the collider's object in the frame of the body that carries it.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> shapes, Vector3 scale, Vector3 offset, Quaternion rotation);

    /// <summary>Marks the shapes for rebuilding before the next physics step.</summary>
    private protected void ShapeChanged() => ShapeDirty = true;

    protected internal sealed override void OnEnabled() => PhysicsWorld.For(World).AddCollider(this);

    protected internal sealed override void OnDisabled() => Physics?.RemoveCollider(this);

    protected internal sealed override void OnDestroyed() => Physics?.RemoveCollider(this);

    /// <summary>Wraps a primitive so that it sits at <see cref="Center"/> in the carrying body's frame.</summary>
    internal PlacedShape Place(RigidBodyShape primitive, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var translation = offset + Vector3.Transform(center * scale, rotation);
        return new PlacedShape(this, primitive, JitterConvert.ToJitter(translation), JitterConvert.RotationMatrix(rotation));
    }

    internal static float Extent(float value) => MathF.Max(MathF.Abs(value), MinimumExtent);
}
