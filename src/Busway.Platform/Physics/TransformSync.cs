namespace Busway.Platform.Physics;

/// <summary>
/// The sync guard, game side: bodies and colliders listen to their transforms and join a moved
/// list when their pose goes stale (or their layer changes), and a sync brings just those in line,
/// so it costs the number of things that moved and a city of static colliders that never move
/// costs nothing.
/// </summary>
internal sealed class TransformSync(Layers layers, JitterWorldSlot slot, ColliderAttachments colliders, BodyStepper bodies)
{
    private readonly Layers _layers = layers;
    private readonly JitterWorldSlot _slot = slot;
    private readonly ColliderAttachments _colliders = colliders;
    private readonly BodyStepper _bodies = bodies;

    // What moved (or changed layer) since the last sync; each entry is flagged so it joins once.
    private readonly List<Rigidbody> _movedBodies = [];
    private readonly List<Collider> _movedColliders = [];
    private readonly List<Collider> _layerChanged = [];
    private int _matrixVersion;

    /// <summary>
    /// The sync guard, game side: bodies and colliders whose transform version moved follow their
    /// transform. A query only needs poses (its filter reads layers and trigger flags live); a step
    /// also picks up layer changes, which need a rebuilt shape.
    /// </summary>
    public void Sync(bool forQuery)
    {
        _colliders.Flush();
        if (_slot.World is null)
        {
            return;
        }

        if (_layers.MatrixVersion != _matrixVersion)
        {
            _matrixVersion = _layers.MatrixVersion;
            _colliders.RebuildAll();
        }

        // Entries may be added while this runs (a refreshed shape re-reads poses): walk by index.
        var bodies = _movedBodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.InMovedList = false;
            if (rb.Link is not null)
            {
                SyncBody(rb);
            }
        }

        bodies.Clear();
        var colliders = _movedColliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.InMovedList = false;
            if (c.Link is not null && c.Transform.Version != c.SyncedVersion)
            {
                _colliders.RefreshShape(c);
            }
        }

        colliders.Clear();

        // Layer changes need a rebuilt shape; a query reads layers live, so only a step takes them.
        if (!forQuery && _layerChanged.Count > 0)
        {
            for (var i = 0; i < _layerChanged.Count; i++)
            {
                var c = _layerChanged[i];
                c.LayerPending = false;
                if (c.Link is not null && c.SceneObject.Layer != c.ShapeLayer)
                {
                    _colliders.RefreshShape(c);
                }
            }

            _layerChanged.Clear();
        }

        // Colliders that changed hands (moved under another rigid body) while being checked.
        _colliders.Flush();
    }

    public void NoteMoved(Rigidbody rb)
    {
        if (!rb.InMovedList)
        {
            rb.InMovedList = true;
            _movedBodies.Add(rb);
        }
    }

    public void NoteMoved(Collider c)
    {
        if (!c.InMovedList)
        {
            c.InMovedList = true;
            _movedColliders.Add(c);
        }
    }

    public void NoteLayerChanged(Collider c)
    {
        if (!c.LayerPending && c.Link is not null)
        {
            c.LayerPending = true;
            _layerChanged.Add(c);
        }
    }

    private void SyncBody(Rigidbody rb)
    {
        var t = rb.Transform;
        var link = rb.Link!;
        var version = t.Version;
        if (version != rb.SyncedVersion)
        {
            // The game moved it: the body jumps there (no interpolation across the jump).
            var position = t.Position;
            var rotation = t.Rotation;
            if (rb.IsKinematic && link.Body.IsActive && !link.Body.EnableCcd)
            {
                BodyPlacement.PlaceKinematic(_slot.World!, link.Body, position, rotation);
            }
            else
            {
                BodyPlacement.Place(link.Body, position, rotation);
            }

            rb.PreviousPosition = rb.CurrentPosition = position;
            rb.PreviousRotation = rb.CurrentRotation = rotation;
            rb.SyncedVersion = version;
            rb.RestTaken = false;
            _bodies.NoteAttention(rb);
        }
    }
}
