using System.Numerics;
using Busway.Platform.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Busway.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _overlapCandidates = [];
    // The broad phase's pairs of bodies with triggers since the last trigger pass (see KeepsPair).
    private const int MaxCandidates = 1 << 20;
    private CandidatePair[] _candidates = new CandidatePair[1024];
    private int _candidateCount;
    private int _passStamp;
    private bool _inPass;
    private readonly List<PendingCollision> _collisions = [];
    private readonly List<PendingTrigger> _triggerCalls = [];
    private readonly List<PendingCollision> _collisionCalls = [];
    private HashSet<ColliderPair> _overlapping = [];
    private HashSet<ColliderPair> _overlappingNext = [];
    private static readonly Comparison<PendingTrigger> ByColliderIds = CompareByColliderIds;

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

    /// <summary>The pairs with a trigger that overlapped after the last step (for tests).</summary>
    internal IReadOnlyCollection<ColliderPair> OverlappingTriggerPairs => _overlapping;

    /// <summary>
    /// Finds which triggers overlap what, after the step. Jitter does not run its narrow phase
    /// between a kinematic and a static body, nor for sleeping pairs, so its contact filter cannot
    /// tell us about a static trigger volume and a kinematic bus. Its broad phase still knows the
    /// candidates: every pair of shapes whose tree boxes overlap passes <see cref="KeepsPair"/>
    /// when it joins Jitter's pair set (a shape added, changed or moved out of its box) and again
    /// each step while it stays, and that filter writes down the ones where a body has a trigger.
    /// So this pass tests only what is about something with a trigger, with Jitter's overlap
    /// test, not every trigger's neighbourhood. A pair of two resting sides may leave Jitter's set
    /// while it still overlaps (Jitter drops such pairs), but it cannot change without one side
    /// moving or changing, which puts it back: an overlap of the last step that no pair shows now
    /// is tested again. Should more pairs come than the list holds, this pass asks the tree about
    /// each trigger's neighbours instead, and the list grows.
    /// </summary>
    private void FindTriggerPairs()
    {
        var next = _overlappingNext;
        next.Clear();

        // Nothing moves during the pass: each collider's box is worked out once for all its pairs.
        _passStamp++;
        _inPass = true;
        var count = _candidateCount;
        if (count > _candidates.Length || count < 0)
        {
            FindTriggerPairsByQueries();
            Array.Resize(ref _candidates, Math.Min(Math.Max(count, _candidates.Length * 2), MaxCandidates));
        }
        else
        {
            var candidates = _candidates;
            for (var i = 0; i < count; i++)
            {
                ref var candidate = ref candidates[i];
                if (candidate.A is IColliderShape { Owner: var a } && candidate.B is IColliderShape { Owner: var b })
                {
                    NotePair(a, b);
                }

                candidate = default;
            }
        }

        _candidateCount = 0;
        foreach (var pair in _overlapping)
        {
            if (!next.Contains(pair) && TriggerOverlap(pair.First, pair.Second))
            {
                next.Add(pair);
            }
        }

        _inPass = false;

        // Pairs gone since the last step leave (a hidden, disabled or destroyed collider is no
        // longer in the world, so it leaves here too); new pairs enter. Calls go in the order of
        // the pairs' collider ids, whatever order the tree gave them in.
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

        if (_triggerCalls.Count > 1)
        {
            _triggerCalls.Sort(ByColliderIds);
        }

        (_overlapping, _overlappingNext) = (next, _overlapping);
    }

    /// <summary>Every trigger asks the tree for its neighbours (when the broad phase's pairs did not all fit the list).</summary>
    private void FindTriggerPairsByQueries()
    {
        var tree = _world!.DynamicTree;
        for (var i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            _overlapCandidates.Clear();
            tree.Query(_overlapCandidates, trigger.Shape!.WorldBoundingBox);
            for (var j = 0; j < _overlapCandidates.Count; j++)
            {
                if (_overlapCandidates[j] is IColliderShape { Owner: var other } && other != trigger)
                {
                    NotePair(trigger, other);
                }
            }
        }

        _overlapCandidates.Clear();
    }

    /// <summary>
    /// The broad phase's filter: which pairs of overlapping shapes Jitter keeps in its pair set,
    /// and it writes down those the trigger pass must test. Kept: pairs that can make a contact
    /// (no trigger, layers that meet) and pairs where a trigger's layer meets the other's; never
    /// two shapes of one body (Jitter's own rule) nor two static ones (Jitter solves only pairs with
    /// a dynamic body, and a trigger meets only a rigid body). Everything else nothing ever asks
    /// about: a city's kerbs, pavements and walls touching each other everywhere, or a crowd's
    /// trigger boxes on a layer kept from meeting itself; left in, they would fill the set that
    /// every step walks. It reads only what a shape is built with (a body never turns static,
    /// a layer or trigger change builds a new shape, a new collision matrix rebuilds them all), so
    /// a pair is decided the same way when it joins the set and when it leaves it. Runs on
    /// Jitter's worker threads in a multithreaded step, and writes only its own slot of the list.
    /// </summary>
    private bool KeepsPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape { RigidBody: var bodyA } || b is not RigidBodyShape { RigidBody: var bodyB })
        {
            return true;
        }

        if (bodyA == bodyB || (bodyA.MotionType == MotionType.Static && bodyB.MotionType == MotionType.Static))
        {
            return false;
        }

        if (a is not IColliderShape ca || b is not IColliderShape cb)
        {
            return true;
        }

        if ((ca.Trigger && Layers.CollideUnchecked(ca.Layer, cb.Layer)) || (cb.Trigger && Layers.CollideUnchecked(cb.Layer, ca.Layer)))
        {
            var slot = Interlocked.Increment(ref _candidateCount) - 1;
            var candidates = _candidates;
            if (slot < candidates.Length)
            {
                candidates[slot] = new CandidatePair(a, b);
            }

            return true;
        }

        return !ca.Trigger && !cb.Trigger && Layers.CollideUnchecked(ca.Layer, cb.Layer);
    }

    private void NotePair(Collider a, Collider b)
    {
        // Pairs that cannot count (no trigger, or layers kept apart) go before any hashing.
        if (!Meets(a, b) && !Meets(b, a))
        {
            return;
        }

        var pair = ColliderPair.Of(a, b);
        if (!_overlappingNext.Contains(pair) && TriggerOverlap(a, b))
        {
            _overlappingNext.Add(pair);
        }
    }

    /// <summary>
    /// Whether two colliders count as overlapping for the trigger calls: at least one a trigger,
    /// one side a rigid body (two parts of one body never meet), layers that the matrix lets meet,
    /// bounding boxes that meet (as every pair the broad phase gives has), and shapes that
    /// overlap by Jitter's test (made from each trigger's side; it also takes shapes a hair apart),
    /// which two boxes need only when they nearly touch.
    /// </summary>
    internal bool TriggerOverlap(Collider a, Collider b)
    {
        if (a.Link is not { } linkA || b.Link is not { } linkB || a.Shape is not { } shapeA || b.Shape is not { } shapeB)
        {
            return false;
        }

        var fromA = Meets(a, b);
        var fromB = Meets(b, a);
        if ((!fromA && !fromB) || linkA == linkB || (linkA.IsStatic && linkB.IsStatic) || JBoundingBox.Disjoint(shapeA.WorldBoundingBox, shapeB.WorldBoundingBox))
        {
            return false;
        }

        // Two boxes clearly apart or clearly overlapping need no narrow phase (see BoxOverlap).
        var bodyA = linkA.Body;
        var bodyB = linkB.Body;
        if (BoxOf(a, shapeA, bodyA, out var boxA) && BoxOf(b, shapeB, bodyB, out var boxB) && BoxOverlap.Decide(boxA, boxB) is { } clear)
        {
            return clear;
        }

        return (fromA && NarrowPhase.Overlap(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position))
            || (fromB && NarrowPhase.Overlap(shapeB, shapeA, bodyB.Orientation, bodyA.Orientation, bodyB.Position, bodyA.Position));
    }

    /// <summary>Whether <paramref name="trigger"/> is a trigger on a layer that meets <paramref name="other"/>'s.</summary>
    private bool Meets(Collider trigger, Collider other) => trigger.TriggerIndex >= 0 && Layers.CollideUnchecked(trigger.ShapeLayer, other.ShapeLayer);

    /// <summary>The collider's box in the world (false when its shape is not a box), once per trigger pass.</summary>
    private bool BoxOf(Collider c, RigidBodyShape shape, Jitter2.Dynamics.RigidBody body, out BoxOverlap.Box box)
    {
        if (!_inPass)
        {
            return BoxOverlap.Box.Of(shape, body, out box);
        }

        if (c.PassStamp != _passStamp)
        {
            c.PassStamp = _passStamp;
            c.PassIsBox = BoxOverlap.Box.Of(shape, body, out var fresh);
            c.PassBox = fresh;
        }

        box = c.PassBox;
        return c.PassIsBox;
    }

    private static int CompareByColliderIds(PendingTrigger x, PendingTrigger y)
    {
        var first = x.Pair.First.Id.CompareTo(y.Pair.First.Id);
        return first != 0 ? first : x.Pair.Second.Id.CompareTo(y.Pair.Second.Id);
    }

    /// <summary>Two shapes the broad phase paired, one of them on a body with a trigger.</summary>
    private readonly record struct CandidatePair(IDynamicTreeProxy A, IDynamicTreeProxy B);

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
