using System.Numerics;
using Jitter2.Collision;
using JWorld = Jitter2.World;

namespace Busway.Platform.Physics;

/// <summary>Puts Jitter bodies at a pose the game gave them with as little broad-phase work as it takes.</summary>
internal static class BodyPlacement
{
    /// <summary>
    /// How much room a kinematic body moved by the game gets round its shapes in the broad phase's
    /// tree: a walker at 2 units a second crosses it in about 30 frames (turning, its trigger box swings sooner).
    /// </summary>
    private const float PlacedMargin = 1f;

    /// <summary>
    /// Puts a body at a new pose with one update of its place in the broad phase: setting
    /// Jitter's position and then its orientation would each take the body's shapes out of the
    /// tree and put them back, with all their pairs. The orientation's setter does what the
    /// position's would (contacts, wake-up, tree) for the whole new pose.
    /// </summary>
    public static void Place(Jitter2.Dynamics.RigidBody body, Vector3 position, Quaternion rotation)
    {
        body.Data.Position = position.ToJ();
        body.Orientation = rotation.ToJ();
    }

    /// <summary>
    /// Puts an awake kinematic body that the game moves (a walker, a door) at a new pose. Jitter
    /// takes a moved body's shapes out of its tree and puts them back with boxes that fit them
    /// exactly, so a body moved a little every frame paid for a tree update and all its pairs every
    /// frame. Here the pose is set directly (what Jitter's own setters do besides: the contact
    /// cache cleared, the sleep clock restarted; a kinematic body has no inertia to turn), and a
    /// shape goes back into the tree only once it has left the box the tree holds for it, with
    /// <see cref="PlacedMargin"/> of room. The tree's boxes only ever hold more than the shapes, so
    /// queries, contacts and the trigger pass see the same shapes as before.
    /// </summary>
    public static void PlaceKinematic(JWorld world, Jitter2.Dynamics.RigidBody body, Vector3 position, Quaternion rotation)
    {
        body.Data.Position = position.ToJ();
        body.Data.Orientation = rotation.ToJ();
        body.ClearContactCache();
        body.SetActivationState(true);
        var tree = world.DynamicTree;
        foreach (var shape in body.Shapes)
        {
            shape.UpdateWorldBoundingBox();
            if (tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox))
            {
                continue;
            }

            if (shape is IColliderShape owned)
            {
                owned.TreeMargin = PlacedMargin;
                tree.Update(shape);
                owned.TreeMargin = 0f;
                shape.UpdateWorldBoundingBox();
            }
            else
            {
                tree.Update(shape);
            }
        }
    }
}
