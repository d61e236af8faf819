using JWorld = Jitter2.World;

namespace Busway.Platform.Physics;

/// <summary>
/// What a physics step does to the rigid bodies either side of the world step: which bodies it
/// looks at (Jitter's awake ones, and sleeping ones that still have something to take in), their
/// forces, moves and snapshots before, and their poses written back after, a body under another
/// rigid body after the one above it.
/// </summary>
internal sealed class BodyStepper(List<Rigidbody> rigidbodies)
{
    private readonly List<Rigidbody> _rigidbodies = rigidbodies;

    // Bodies a step looks at besides the ones Jitter has awake: asleep with something still to do
    // (a force, a move, a fresh nap whose snapshot is not taken yet). Each entry is flagged so it
    // joins once.
    private readonly List<Rigidbody> _attention = [];
    private readonly List<Rigidbody> _stepped = [];
    private readonly List<Rigidbody> _nested = [];
    private float _lastStep = -1f;

    /// <summary>
    /// Before the world step: forces, moves and snapshots of the bodies Jitter has awake and of
    /// the sleeping ones that still have something to do; a body asleep with nothing new since
    /// its last snapshot stands as it is and is not looked at. A new step length converts every
    /// body's drag, so then all are walked. Returns how many dynamic ones are awake.
    /// </summary>
    public int PrepareBodies(JWorld world, float dt, int stamp)
    {
        _stepped.Clear();
        var awake = 0;
        var attention = _attention;
        if (dt != _lastStep)
        {
            _lastStep = dt;
            for (var i = 0; i < attention.Count; i++)
            {
                attention[i].InAttention = false;
            }

            attention.Clear();
            for (var i = 0; i < _rigidbodies.Count; i++)
            {
                awake += Prepare(_rigidbodies[i], dt, stamp);
            }

            return awake;
        }

        var active = world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is BodyLink { Rigidbody: { } rb })
            {
                awake += Prepare(rb, dt, stamp);
            }
        }

        for (var i = 0; i < attention.Count; i++)
        {
            var rb = attention[i];
            rb.InAttention = false;
            if (rb.Link is not null)
            {
                awake += Prepare(rb, dt, stamp);
            }
        }

        attention.Clear();
        return awake;
    }

    /// <summary>One body before the step, once per step; 1 when it is awake and dynamic.</summary>
    private int Prepare(Rigidbody rb, float dt, int stamp)
    {
        if (rb.StepStamp == stamp)
        {
            return 0;
        }

        rb.StepStamp = stamp;
        var active = rb.Link!.Body.IsActive;
        if (!active && rb.RestTaken && rb.AtRest(dt))
        {
            // Asleep with nothing to apply since its last snapshot: all of it stands as it is.
            return 0;
        }

        rb.BeforeStep(dt);
        rb.PreviousPosition = rb.CurrentPosition;
        rb.PreviousRotation = rb.CurrentRotation;
        rb.RestTaken = !active;
        _stepped.Add(rb);
        return active && !rb.IsKinematic ? 1 : 0;
    }

    /// <summary>
    /// After the world step: the bodies looked at before it and the ones Jitter has awake now
    /// (a contact may have woken one) write their poses back. A body under another rigid body
    /// writes after it, since moving the one above moves it too; bodies that fell asleep are
    /// looked at once more next step, which takes their resting snapshot.
    /// </summary>
    public void WriteBackBodies(JWorld world, int stamp)
    {
        var stepped = _stepped;
        for (var i = 0; i < stepped.Count; i++)
        {
            Write(stepped[i], stamp);
        }

        var active = world.RigidBodies.Active;
        for (var i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is BodyLink { Rigidbody: { } rb })
            {
                Write(rb, stamp);
            }
        }

        stepped.Clear();
        var nested = _nested;
        if (nested.Count == 0)
        {
            return;
        }

        // Fewest bodies above first, so every body writes after those it hangs under (a short
        // insertion sort: nested bodies are few, and a sort with a comparison would allocate).
        for (var i = 1; i < nested.Count; i++)
        {
            var rb = nested[i];
            var j = i - 1;
            while (j >= 0 && nested[j].BodiesAbove > rb.BodiesAbove)
            {
                nested[j + 1] = nested[j];
                j--;
            }

            nested[j + 1] = rb;
        }

        for (var i = 0; i < nested.Count; i++)
        {
            WriteBack(nested[i]);
        }

        nested.Clear();
    }

    private void Write(Rigidbody rb, int stamp)
    {
        if (rb.WriteStamp == stamp)
        {
            return;
        }

        rb.WriteStamp = stamp;
        if (!rb.Link!.Body.IsActive)
        {
            NoteAttention(rb);
        }

        var above = CountBodiesAbove(rb);
        if (above == 0)
        {
            WriteBack(rb);
        }
        else
        {
            rb.BodiesAbove = above;
            _nested.Add(rb);
        }
    }

    /// <summary>How many rigid bodies in the world hang above this one's object.</summary>
    private static int CountBodiesAbove(Rigidbody rb)
    {
        var count = 0;
        for (var t = rb.Transform.Parent; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { Link: not null })
                {
                    count++;
                    break;
                }
            }
        }

        return count;
    }

    /// <summary>The next step looks at this body even if it sleeps (something was done to it).</summary>
    public void NoteAttention(Rigidbody rb)
    {
        if (!rb.InAttention)
        {
            rb.InAttention = true;
            _attention.Add(rb);
        }
    }

    private static void WriteBack(Rigidbody rb)
    {
        var moved = rb.AfterStep();
        var link = rb.Link!;
        var body = link.Body;
        if (!body.IsActive && !moved)
        {
            return;
        }

        var position = body.Position.ToNumerics();
        var rotation = body.Orientation.ToNumerics();
        rb.CurrentPosition = position;
        rb.CurrentRotation = rotation;
        var t = rb.Transform;
        t.SetPositionAndRotation(position, rotation);
        rb.SyncedVersion = t.Version;
        var colliders = link.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            colliders[i].SyncedVersion = colliders[i].Transform.Version;
        }
    }
}
