/*
 * Answers ray and sphere-sweep queries against a Jitter tree and turns what it finds into
 * RaycastHit values naming the owning collider. The nearest-hit casts let the tree do the search,
 * with delegates that reject colliders and hits on the way; the all-hits cast takes candidates
 * from the tree and tests each shape itself. Those paths first store the query's mask and trigger
 * flag in fields that AcceptForRay reads back, so one instance can serve only one query at a time.
 * The single-collider cast uses neither the tree nor those fields.
 */
using System.Numerics;
using Busway.Platform.Mathematics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Busway.Platform.Physics;

/// <summary>
/// Ray casts and sphere sweeps through the Jitter world's tree, filtered by layer mask and
/// trigger flag. The direction comes normalised and the world synced (the physics world does
/// that before it asks).
/// </summary>
internal sealed class RayQueries
{
    /// <summary>
    /// List.Sort is not stable, so hits at equal distance come out in no fixed order.
    /// </summary>
    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    // Jitter's ray cast takes its filters as delegates; these are made once and read the current
    // query's settings from fields, so a ray cast allocates nothing.
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly List<IDynamicTreeProxy> _rayCandidates = [];
    /// <summary>
    /// Bit n admits layer n: a mask of 8 (1 &lt;&lt; 3) accepts a collider on layer 3.
    /// </summary>
    private int _rayMask;
    private bool _rayHitsTriggers;

    public RayQueries()
    {
        _rayPre = AcceptForRay;
        // A ray starting inside a shape reports lambda 0 with a zero normal, and this drops it; a
        // zero lambda with a real normal still counts.
        _rayPost = static result => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;
        _sweepPre = AcceptForRay;
        // Stricter than the ray's rule: lambda 0 is refused whatever the normal, which leaves out
        // colliders overlapped at the start.
        _sweepPost = static result => result.Lambda > 0f;
    }

    public bool Raycast(DynamicTree tree, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        _rayMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        var o = origin.ToJ();
        var d = direction.ToJ();
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(o, d, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)
            : tree.RayCast(o, d, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape owned)
        {
            return false;
        }

        // With a unit direction lambda is also the distance: from (0,0,0) along (0,0,1), lambda 5
        // gives the point (0,0,5).
        hit = new RaycastHit(owned.Owner, origin + (direction * lambda), normal.ToNumerics(), lambda);
        return true;
    }

    public bool SphereCast(DynamicTree tree, Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        _rayMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        var o = origin.ToJ();
        var d = direction.ToJ();
        var found = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, o, d, _sweepPre, _sweepPost, out var proxy, out _, out var point, out var normal, out var lambda)
            : tree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out point, out normal, out lambda);
        if (!found || proxy is not IColliderShape owned)
        {
            return false;
        }

        // Takes the sweep's own contact point, since origin + direction * lambda would be the
        // sphere's centre.
        hit = new RaycastHit(owned.Owner, point.ToNumerics(), normal.ToNumerics(), lambda);
        return true;
    }

    public int RaycastAll(DynamicTree tree, Ray ray, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask, bool hitTriggers)
    {
        _rayMask = layerMask;
        _rayHitsTriggers = hitTriggers;
        var o = ray.Origin.ToJ();
        var d = direction.ToJ();
        _rayCandidates.Clear();
        // Gathers candidates without filters or a distance limit, so the loop must apply both.
        tree.Query(_rayCandidates, o, d);
        foreach (var proxy in _rayCandidates)
        {
            if (!AcceptForRay(proxy))
            {
                continue;
            }

            var shape = (RigidBodyShape)proxy;
            // Repeats the test in _rayPost, which does not run on this path; a hit exactly at
            // maxDistance is kept.
            if (shape.RayCast(o, d, out var normal, out var lambda) && lambda <= maxDistance && (lambda > 0f || normal.LengthSquared() > 0f))
            {
                results.Add(new RaycastHit(((IColliderShape)proxy).Owner, ray.Origin + (direction * lambda), normal.ToNumerics(), lambda));
            }
        }

        // Emptied again so the reused list does not keep proxies alive between queries.
        _rayCandidates.Clear();
        results.Sort(ByDistance);
        return results.Count;
    }

    /// <summary>One collider alone, whatever its layer or trigger flag.</summary>
    public static bool RaycastCollider(Collider c, Ray ray, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        // Shape is null while a collider is detached, for example after its rigid body is disabled
        // and before the next sync.
        if (c.Shape is null)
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

    // Reads the collider's layer and trigger flag as they are now, so a query needs no resync for them.
    private bool AcceptForRay(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape { Owner: var c }
        && (_rayMask & (1 << (c.SceneObject.Layer & 31))) != 0
        && (_rayHitsTriggers || !c.IsTrigger);
}
