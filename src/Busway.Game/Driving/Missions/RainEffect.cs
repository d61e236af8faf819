using Busway.Game.Driving.Weather;
using Busway.Platform.Core;

namespace Busway.Game.Driving.Missions;

/// <summary>The rain falling over the city while its object is shown; shown, it brings the street's rainy sky and wet road (<see cref="StreetSky.BeginRain"/>).</summary>
public sealed class RainEffect : Behaviour
{
    protected override void OnEnable()
    {
        Engine.Render.Rain = 1f;
        StreetSky.Of(Engine)?.BeginRain();
    }

    protected override void OnDisable() => Engine.Render.Rain = 0f;
}
