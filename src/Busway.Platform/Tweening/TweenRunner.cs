using Busway.Platform.Core;

namespace Busway.Platform.Tweening;

/// <summary>Advances every running tween once per frame.</summary>
public sealed class TweenRunner
{
    private readonly Engine _engine;

    internal TweenRunner(Engine engine)
    {
        _engine = engine;
    }

    internal Engine Engine => _engine;

    internal void Update()
    {
    }

    /// <summary>Kills every tween whose target belongs to this object.</summary>
    internal void KillOwnedBy(SceneObject obj)
    {
    }
}
