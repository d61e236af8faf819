using Busway.Platform.Core;

namespace Busway.Game.Driving.Missions;

/// <summary>The rain falling over the city while its object is shown.</summary>
public sealed class RainEffect : Behaviour
{
    protected override void OnEnable() => Engine.Render.Rain = 1f;

    protected override void OnDisable() => Engine.Render.Rain = 0f;
}
