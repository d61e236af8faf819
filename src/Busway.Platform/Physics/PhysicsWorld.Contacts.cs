using System.Numerics;
using Busway.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Busway.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _overlapCandidates = [];
    private readonly List<PendingCollision> _collisions = [];
    private readonly List<PendingTrigger> _triggerCalls = [];
    private readonly List<PendingCollision> _collisionCalls = [];
    private HashSet<ColliderPair> _overlapping = [];
    private HashSet<ColliderPair> _overlappingNext = [];

    /// <summary>
    /// Jitter's begin-contact event (main thread, inside the step). Only recorded here: the calls
    /// to behaviours wait until the step is over.
    /// </summary>
    internal void BeginCollide(BodyLink link, Arbiter arbiter)
    {
        // Raised on both bodies; keep one.
        if (arbiter.Body1 != link.Body || arbiter.Body2.Tag is not BodyLink other)
        {
            return;
        }

        ref var data = ref arbiter.Handle.Data;
        var first = link.FindCollider(data.Key.Key1) ?? link.FindCollider(data.Key.Key2);
        var second = other.FindCollider(data.Key.Key2) ?? other.FindCollider(data.Key.Key1);
        if (first is null || second is null)
        {
            return;
        }

        var point = (arbiter.Body1.Position.ToNumerics() + arbiter.Body2.Position.ToNumerics()) * 0.5f;
        var normal = Vector3.Zero;
        var valid = data.UsageMask & 0xFu;
        ContactData.Contact contact = default;
        var hasContact = true;
        if ((valid & 1u) != 0)
        {
            contact = data.Contact0;
        }
        else if ((valid & 2u) != 0)
        {
            contact = data.Contact1;
        }
        else if ((valid & 4u) != 0)
        {
            contact = data.Contact2;
        }
        else if ((valid & 8u) != 0)
        {
            contact = data.Contact3;
        }
        else
        {
            hasContact = false;
        }

        if (hasContact)
        {
            point = arbiter.Body1.Position.ToNumerics() + contact.RelativePosition1.ToNumerics();
            normal = contact.Normal.ToNumerics();
        }

        var speed = (VelocityAt(link, point) - VelocityAt(other, point)).Length();
        _collisions.Add(new PendingCollision(first, second, point, normal, speed));
    }

    /// <summary>A body's velocity at a world point as it was just before this step.</summary>
    private static Vector3 VelocityAt(BodyLink link, Vector3 point)
    {
        if (link.Rigidbody is not { } rb)
        {
            return Vector3.Zero;
        }

        return rb.StepVelocity + Vector3.Cross(rb.StepAngularVelocity, point - rb.StepPosition);
    }

    /// <summary>
    /// Finds which triggers overlap what, after the step. Jitter does not run its narrow phase
    /// between a kinematic and a static body, nor for sleeping pairs, so its contact filter cannot
    /// tell us about a static trigger volume and a kinematic bus; we ask the tree for each
    /// trigger's neighbours and test them with Jitter's overlap test instead.
    /// </summary>
    private void FindTriggerPairs()
    {
        var next = _overlappingNext;
        next.Clear();
        var tree = _world!.DynamicTree;
        for (var i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var shape = trigger.Shape!;
            var link = trigger.Link!;
            var box = shape.WorldBoundingBox;
            _overlapCandidates.Clear();
            tree.Query(_overlapCandidates, box);
            for (var j = 0; j < _overlapCandidates.Count; j++)
            {
                var proxy = _overlapCandidates[j];
                if (proxy == shape || proxy is not IColliderShape { Owner: var other } || other.Link is not { } otherLink)
                {
                    continue;
                }

                // One side must be a rigid body; two parts of one body never meet.
                if (otherLink == link || (link.IsStatic && otherLink.IsStatic))
                {
                    continue;
                }

                if (!Layers.CollideUnchecked(trigger.ShapeLayer, other.ShapeLayer))
                {
                    continue;
                }

                var pair = ColliderPair.Of(trigger, other);
                if (next.Contains(pair))
                {
                    continue;
                }

                var a = link.Body;
                var b = otherLink.Body;
                var otherShape = (RigidBodyShape)proxy;
                if (NarrowPhase.Overlap(shape, otherShape, a.Orientation, b.Orientation, a.Position, b.Position))
                {
                    next.Add(pair);
                }
            }
        }

        _overlapCandidates.Clear();

        // Pairs gone since the last step leave (a hidden, disabled or destroyed collider is no
        // longer in the world, so it leaves here too); new pairs enter.
        foreach (var pair in _overlapping)
        {
            if (!next.Contains(pair))
            {
                _triggerCalls.Add(new PendingTrigger(pair, enter: false));
            }
        }

        foreach (var pair in next)
        {
            if (!_overlapping.Contains(pair))
            {
                _triggerCalls.Add(new PendingTrigger(pair, enter: true));
            }
        }

        (_overlapping, _overlappingNext) = (next, _overlapping);
    }

    /// <summary>Calls the behaviours of both sides: trigger exits, trigger enters, then collision enters.</summary>
    private void RaiseContacts()
    {
        if (_triggerCalls.Count == 0 && _collisions.Count == 0)
        {
            return;
        }

        // Calls may change the world (switch a collider off, hide an object, cast rays), so work
        // from copies of what this step found.
        _collisionCalls.Clear();
        _collisionCalls.AddRange(_collisions);
        _collisions.Clear();
        for (var i = 0; i < _triggerCalls.Count; i++)
        {
            var call = _triggerCalls[i];
            if (!call.Enter)
            {
                TriggerCall(call.Pair.First, call.Pair.Second, enter: false);
                TriggerCall(call.Pair.Second, call.Pair.First, enter: false);
            }
        }

        for (var i = 0; i < _triggerCalls.Count; i++)
        {
            var call = _triggerCalls[i];
            if (call.Enter)
            {
                TriggerCall(call.Pair.First, call.Pair.Second, enter: true);
                TriggerCall(call.Pair.Second, call.Pair.First, enter: true);
            }
        }

        _triggerCalls.Clear();
        for (var i = 0; i < _collisionCalls.Count; i++)
        {
            var c = _collisionCalls[i];

            // Jitter's normal points from the first body to the second; each side is told the
            // way it is pushed.
            CollisionCall(c.First, new Collision(c.Second, c.Point, -c.Normal, c.RelativeSpeed));
            CollisionCall(c.Second, new Collision(c.First, c.Point, c.Normal, c.RelativeSpeed));
        }

        _collisionCalls.Clear();
    }

    private void TriggerCall(Collider self, Collider other, bool enter)
    {
        var obj = self.SceneObject;
        TriggerCallOn(obj, other, enter);
        var bodyObject = RigidbodyObjectOf(self);
        if (bodyObject is not null && bodyObject != obj)
        {
            TriggerCallOn(bodyObject, other, enter);
        }
    }

    private void TriggerCallOn(SceneObject obj, Collider other, bool enter)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true, IsDestroyed: false } b)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    b.OnTriggerEnter(other);
                }
                else
                {
                    b.OnTriggerExit(other);
                }
            }
            catch (Exception e)
            {
                _engine.Log.Error($"Exception in {b}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")}: {e}");
            }
        }
    }

    private void CollisionCall(Collider self, Collision collision)
    {
        var obj = self.SceneObject;
        CollisionCallOn(obj, collision);
        var bodyObject = RigidbodyObjectOf(self);
        if (bodyObject is not null && bodyObject != obj)
        {
            CollisionCallOn(bodyObject, collision);
        }
    }

    private void CollisionCallOn(SceneObject obj, Collision collision)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true, IsDestroyed: false } b)
            {
                continue;
            }

            try
            {
                b.OnCollisionEnter(collision);
            }
            catch (Exception e)
            {
                _engine.Log.Error($"Exception in {b}.OnCollisionEnter: {e}");
            }
        }
    }

    /// <summary>
    /// The object of the rigid body a collider moves with (its behaviours hear about the
    /// collider's contacts too). Walks the parents, so it also works for a collider that has just
    /// left the world.
    /// </summary>
    private static SceneObject? RigidbodyObjectOf(Collider c)
    {
        if (c.AttachedRigidbody is { } attached)
        {
            return attached.SceneObject;
        }

        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { IsDestroyed: false } rb)
                {
                    return rb.SceneObject;
                }
            }
        }

        return null;
    }

    private readonly record struct PendingCollision(Collider First, Collider Second, Vector3 Point, Vector3 Normal, float RelativeSpeed);

    private readonly struct PendingTrigger(ColliderPair pair, bool enter)
    {
        public ColliderPair Pair { get; } = pair;

        public bool Enter { get; } = enter;
    }
}
