namespace Zelquin.Engine.Physics;

using System.Numerics;
using System.Runtime.InteropServices;
using JBody = Jitter2.Dynamics.RigidBody;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zelquin.Engine.Core;

// Which colliders touch, what began touching in a step, and the calls that tell the game.
//
// The physics library has no triggers and only makes contacts where a dynamic body is involved. The pair
// filter below sees every pair of shapes whose bounds meet, each step: a pair with a trigger, or between two
// bodies that physics leaves alone (kinematic, frozen or moving scenery against any of those or scenery), is
// tested for overlap here and never becomes a physical contact. Pairs with a dynamic body collide normally;
// their contacts are read from the library after the step. Both kinds go into one set of touching pairs, and a
// pair present in this step's set but not the last step's has just begun.
public sealed partial class PhysicsWorld
{
    private readonly List<Touch> entered = new();
    private Dictionary<ColliderPair, Touch> touching = new();
    private Dictionary<ColliderPair, Touch> touchedBefore = new();

    /// <summary>Decides a pair of shapes whose bounds meet: true lets the library collide them.</summary>
    private bool FilterPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB ||
            shapeA is not IColliderShape ownedA || shapeB is not IColliderShape ownedB)
        {
            return true;
        }

        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if (bodyA == bodyB)
        {
            return false;
        }

        var a = ownedA.Owner;
        var b = ownedB.Owner;

        // Destroyed objects linger until the end of the frame but stop taking part at once; resting scenery
        // takes no part until it is switched on again.
        if (a.IsDestroyed || b.IsDestroyed || a.Dormant || b.Dormant || !Layers.Collides(a.SceneObject.Layer, b.SceneObject.Layer))
        {
            return false;
        }

        // Scenery against scenery: road slabs abut one another and hazards stand on the road everywhere;
        // nothing the game cares about happens between two things that have no body.
        if (a.Body is null && b.Body is null)
        {
            return false;
        }

        var trigger = a.IsTrigger || b.IsTrigger;
        if (!trigger && (bodyA.MotionType == MotionType.Dynamic || bodyB.MotionType == MotionType.Dynamic))
        {
            return true;
        }

        var positionA = bodyA.Position;
        var positionB = bodyB.Position;
        var orientationA = bodyA.Orientation;
        var orientationB = bodyB.Orientation;
        if (NarrowPhase.Overlap(shapeA, shapeB, orientationA, orientationB, positionA, positionB))
        {
            var pair = new ColliderPair(a.Id, b.Id);
            ref var touch = ref CollectionsMarshal.GetValueRefOrAddDefault(touching, pair, out var known);
            if (!known)
            {
                var point = Vector3.Zero;
                if (!trigger && !touchedBefore.ContainsKey(pair))
                {
                    point = NarrowPhase.Collision(shapeA, shapeB, orientationA, orientationB, positionA, positionB,
                        out var pointA, out var pointB, out _, out _)
                        ? JitterConvert.ToEngine(pointA + pointB) * 0.5f
                        : JitterConvert.ToEngine(positionA + positionB) * 0.5f;
                }

                touch = new Touch(a, b, trigger, point);
            }
        }

        return false;
    }

    /// <summary>Adds the library's contacts (every one involves a body) to this step's touching pairs.</summary>
    private void CollectContacts()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            foreach (var arbiter in bodies[i].Jitter!.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if ((data.UsageMask & ContactData.MaskContactAll) == 0)
                {
                    continue;
                }

                var a = OwnerOf(arbiter.Body1, data.Key);
                var b = OwnerOf(arbiter.Body2, data.Key);
                if (a is null || b is null || a.IsDestroyed || b.IsDestroyed)
                {
                    continue;
                }

                var pair = new ColliderPair(a.Id, b.Id);
                ref var touch = ref CollectionsMarshal.GetValueRefOrAddDefault(touching, pair, out var known);
                if (!known)
                {
                    var point = touchedBefore.ContainsKey(pair) ? Vector3.Zero : ContactPoint(arbiter, ref data);
                    touch = new Touch(a, b, false, point);
                }
            }
        }
    }

    /// <summary>Lists the pairs that touch now and did not last step, in collider order, and makes this step the last.</summary>
    private void FindEntered()
    {
        foreach (var (pair, touch) in touching)
        {
            if (!touchedBefore.ContainsKey(pair))
            {
                entered.Add(touch);
            }
        }

        (touchedBefore, touching) = (touching, touchedBefore);
        touching.Clear();

        // The library lists contacts in no fixed order; sorting makes the game hear of them the same way every run.
        entered.Sort();
    }

    /// <summary>
    /// Tells both sides of every pair that began touching. Each side is the collider's object, and also its body's
    /// object when the body sits higher up; only live components hear of it (enabled, on active objects), as with
    /// every other call. The other party is named by its body's object, or by its own object for scenery.
    /// </summary>
    private void DeliverEntered()
    {
        for (var i = 0; i < entered.Count; i++)
        {
            var touch = entered[i];

            // An earlier call of this batch may have taken one of the two out of the simulation.
            if (touch.First.JitterBody is null || touch.Second.JitterBody is null ||
                touch.First.IsDestroyed || touch.Second.IsDestroyed)
            {
                continue;
            }

            var first = touch.First.Body?.SceneObject ?? touch.First.SceneObject;
            var second = touch.Second.Body?.SceneObject ?? touch.Second.SceneObject;
            TellSide(touch.First, second, touch);
            TellSide(touch.Second, first, touch);
        }

        entered.Clear();
    }

    private static void TellSide(Collider collider, SceneObject other, Touch touch)
    {
        var own = collider.SceneObject;
        Tell(own, other, touch);
        var bodyObject = collider.Body?.SceneObject;
        if (bodyObject is not null && bodyObject != own)
        {
            Tell(bodyObject, other, touch);
        }
    }

    private static void Tell(SceneObject obj, SceneObject other, Touch touch)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }

        var components = obj.Components;
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            if (touch.Trigger)
            {
                c.OnTriggerEntered(other);
            }
            else
            {
                c.OnContact(other, touch.Point);
            }
        }
    }

    /// <summary>Drops a collider that leaves the simulation from the touching pairs, so that it enters afresh when it is back.</summary>
    private void ForgetTouches(int colliderId)
    {
        // Removing the entry in hand does not disturb the walk over a dictionary; no list of the pairs is needed.
        foreach (var (pair, _) in touchedBefore)
        {
            if (pair.Low == colliderId || pair.High == colliderId)
            {
                touchedBefore.Remove(pair);
            }
        }
    }

    /// <summary>The collider whose shape on <paramref name="body"/> takes part in the contact with the given key.</summary>
    private static Collider? OwnerOf(JBody body, ArbiterKey key)
    {
        if (body.Tag is Collider scenery)
        {
            return scenery;
        }

        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (shape.ShapeId == key.Key1 || shape.ShapeId == key.Key2)
            {
                return (shape as IColliderShape)?.Owner;
            }
        }

        return null;
    }

    private static Vector3 ContactPoint(Arbiter arbiter, ref ContactData data)
    {
        var relative = (data.UsageMask & ContactData.MaskContact0) != 0 ? data.Contact0.RelativePosition1
            : (data.UsageMask & ContactData.MaskContact1) != 0 ? data.Contact1.RelativePosition1
            : (data.UsageMask & ContactData.MaskContact2) != 0 ? data.Contact2.RelativePosition1
            : data.Contact3.RelativePosition1;
        return JitterConvert.ToEngine(arbiter.Body1.Position + relative);
    }

    /// <summary>Two colliders, by id, lower first.</summary>
    private readonly struct ColliderPair : IEquatable<ColliderPair>
    {
        public ColliderPair(int a, int b)
        {
            Low = Math.Min(a, b);
            High = Math.Max(a, b);
        }

        public int Low { get; }

        public int High { get; }

        public bool Equals(ColliderPair other) => Low == other.Low && High == other.High;

        public override bool Equals(object? obj) => obj is ColliderPair other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(Low, High);
    }

    /// <summary>A pair of colliders that touch, lower id first; the point is filled in for contacts that have just begun.</summary>
    private readonly struct Touch : IComparable<Touch>
    {
        public Touch(Collider a, Collider b, bool trigger, Vector3 point)
        {
            (First, Second) = a.Id < b.Id ? (a, b) : (b, a);
            Trigger = trigger;
            Point = point;
        }

        public Collider First { get; }

        public Collider Second { get; }

        public bool Trigger { get; }

        public Vector3 Point { get; }

        public int CompareTo(Touch other)
        {
            var byFirst = First.Id.CompareTo(other.First.Id);
            return byFirst != 0 ? byFirst : Second.Id.CompareTo(other.Second.Id);
        }
    }

    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld physics;

        public PairFilter(PhysicsWorld physics) => this.physics = physics;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => physics.FilterPair(proxyA, proxyB);
    }
}
