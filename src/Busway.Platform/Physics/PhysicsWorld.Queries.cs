using System.Numerics;
using Busway.Platform.Mathematics;
using Busway.Platform.Rendering;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Busway.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    // Jitter's ray cast takes its filters as delegates; these are made once and read the current
    // query's settings from fields, so a ray cast allocates nothing.
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly List<IDynamicTreeProxy> _rayCandidates = [];
    private int _rayMask;
    private bool _rayHitsTriggers;

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>, on a layer in
    /// <paramref name="layerMask"/>. Triggers count when <paramref name="hitTriggers"/> says so
    /// (null: <see cref="QueriesHitTriggers"/>). A collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask, bool? hitTriggers = null) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, hitTriggers);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask, bool? hitTriggers = null)
    {
        hit = default;
        if (!PrepareRay(ref direction, maxDistance))
        {
            return false;
        }

        _rayMask = layerMask;
        _rayHitsTriggers = hitTriggers ?? QueriesHitTriggers;
        var tree = _world!.DynamicTree;
        var o = origin.ToJ();
        var d = direction.ToJ();
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(o, d, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)
            : tree.RayCast(o, d, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape owned)
        {
            return false;
        }

        hit = new RaycastHit(owned.Owner, origin + (direction * lambda), normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along
    /// <paramref name="direction"/>: the nearest collider it would touch within
    /// <paramref name="maxDistance"/> (on a layer in <paramref name="layerMask"/>, triggers as for
    /// rays). The hit's distance is how far the centre travels before touching; its point is on
    /// the collider. Colliders the sphere already overlaps at the start are not hit, as a ray
    /// starting inside one does not hit it.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask, bool? hitTriggers = null)
    {
        hit = default;
        if (!(radius > 0f) || !float.IsFinite(radius) || !PrepareRay(ref direction, maxDistance))
        {
            return false;
        }

        _rayMask = layerMask;
        _rayHitsTriggers = hitTriggers ?? QueriesHitTriggers;
        var tree = _world!.DynamicTree;
        var o = origin.ToJ();
        var d = direction.ToJ();
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, o, d, _sweepPre, _sweepPost, out var proxy, out _, out var point, out var normal, out var lambda)
            : tree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out point, out normal, out lambda);
        if (!found || proxy is not IColliderShape owned)
        {
            return false;
        }

        hit = new RaycastHit(owned.Owner, point.ToNumerics(), normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask, bool? hitTriggers = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var direction = ray.Direction;
        if (!PrepareRay(ref direction, maxDistance))
        {
            return 0;
        }

        _rayMask = layerMask;
        _rayHitsTriggers = hitTriggers ?? QueriesHitTriggers;
        var o = ray.Origin.ToJ();
        var d = direction.ToJ();
        _rayCandidates.Clear();
        _world!.DynamicTree.Query(_rayCandidates, o, d);
        foreach (var proxy in _rayCandidates)
        {
            if (!AcceptForRay(proxy))
            {
                continue;
            }

            var shape = (RigidBodyShape)proxy;
            if (shape.RayCast(o, d, out var normal, out var lambda) && lambda <= maxDistance && (lambda > 0f || normal.LengthSquared() > 0f))
            {
                results.Add(new RaycastHit(((IColliderShape)proxy).Owner, ray.Origin + (direction * lambda), normal.ToNumerics(), lambda));
            }
        }

        _rayCandidates.Clear();
        results.Sort(ByDistance);
        return results.Count;
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastMask, bool? hitTriggers = null)
    {
        var results = new List<RaycastHit>();
        RaycastAll(ray, results, maxDistance, layerMask, hitTriggers);
        return [.. results];
    }

    internal bool RaycastCollider(Collider c, Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var direction = ray.Direction;
        if (!PrepareRay(ref direction, maxDistance) || c.Shape is null)
        {
            return false;
        }

        var o = ray.Origin.ToJ();
        if (!c.Shape.RayCast(o, direction.ToJ(), out var normal, out var lambda) || lambda > maxDistance || (lambda <= 0f && normal.LengthSquared() == 0f))
        {
            return false;
        }

        hit = new RaycastHit(c, ray.Origin + (direction * lambda), normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>Syncs what queries must see, normalises the direction; false when there is nothing to cast.</summary>
    private bool PrepareRay(ref Vector3 direction, float maxDistance)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (AutoSyncTransforms && !_stepping)
        {
            SyncTransformsCore(forQuery: true);
        }
        else
        {
            Flush();
        }

        var length = direction.Length();
        if (_world is null || !(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance > 0f))
        {
            return false;
        }

        direction /= length;
        return true;
    }

    // Reads the collider's layer and trigger flag as they are now, so a query needs no resync for them.
    private bool AcceptForRay(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Owner: var c }
        && (_rayMask & (1 << (c.SceneObject.Layer & 31))) != 0
        && (_rayHitsTriggers || !c.IsTrigger);
}
