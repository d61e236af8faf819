namespace Busway.Platform.Core;

/// <summary>
/// Told when a watched transform's world pose may have changed: on the change from a clean pose
/// to a stale one, for the transform itself or anything above it. Whoever listens reads the pose
/// back when it acts, which makes it clean again, so the next move is reported again. Called on
/// the thread that moved the transform, inside the move: note the move and act later.
/// </summary>
public interface ITransformListener
{
    void TransformMoved(Transform transform);
}
