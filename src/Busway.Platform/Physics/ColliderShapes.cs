using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Busway.Platform.Physics;

/// <summary>
/// A Jitter shape that knows which collider it stands for. Jitter shapes carry no user data, so
/// ours subclass them; the broad-phase filter, ray casts and contacts find the collider this way
/// without a lookup table.
/// </summary>
internal interface IColliderShape
{
    Collider Owner { get; }

    /// <summary>
    /// Added round the shape's bounding box while it is put back into the broad phase's tree, so
    /// the tree's box has room for the next few moves (see <c>PhysicsWorld.PlaceKinematic</c>); 0 otherwise.
    /// </summary>
    float TreeMargin { get; set; }

    /// <summary>
    /// The collider's layer and trigger flag as this shape was built with them. A shape keeps
    /// them for life (a change of either builds a new shape), so the broad phase's filter, which
    /// decides a pair once when it joins the pair set and again when it leaves, decides it the
    /// same way both times.
    /// </summary>
    int Layer { get; set; }

    bool Trigger { get; set; }
}

internal static class TreeMargins
{
    public static void Widen(ref JBoundingBox box, float margin)
    {
        if (margin > 0f)
        {
            box.Min -= new JVector(margin);
            box.Max += new JVector(margin);
        }
    }
}

internal sealed class OwnedBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;

    public float TreeMargin { get; set; }

    public int Layer { get; set; }

    public bool Trigger { get; set; }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        TreeMargins.Widen(ref box, TreeMargin);
    }
}

internal sealed class OwnedSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;

    public float TreeMargin { get; set; }

    public int Layer { get; set; }

    public bool Trigger { get; set; }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        TreeMargins.Widen(ref box, TreeMargin);
    }
}

internal sealed class OwnedCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;

    public float TreeMargin { get; set; }

    public int Layer { get; set; }

    public bool Trigger { get; set; }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        TreeMargins.Widen(ref box, TreeMargin);
    }
}

/// <summary>A collider whose shape sits off its body's origin (a centre offset or a child object).</summary>
internal sealed class OwnedTransformedShape(Collider owner, RigidBodyShape core, JVector translation, JMatrix transform)
    : TransformedShape(core, translation, transform), IColliderShape
{
    public Collider Owner { get; } = owner;

    public float TreeMargin { get; set; }

    public int Layer { get; set; }

    public bool Trigger { get; set; }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        TreeMargins.Widen(ref box, TreeMargin);
    }
}
