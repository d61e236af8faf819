using Busway.Game.Driving.Missions;
using Busway.Game.Driving.Weather;
using Busway.Platform.Core;

namespace Busway.Game.Tests.Driving.Weather;

/// <summary>Notes every frame in which the wiper buttons are on screen while no rain falls on the street.</summary>
internal sealed class WiperWatch : Behaviour
{
    public List<string> DryWipers { get; } = [];

    protected override void OnLateUpdate()
    {
        var raining = StreetSky.Of(Engine)?.Raining == true;
        if (!raining && Engine.Ui.VisibleButtons().Any(b => b.Label is MissionScene.WiperOnLabel or MissionScene.WiperOffLabel))
        {
            DryWipers.Add($"{Engine.Clock.Time:0.0} s, {Gameplay.instance?.Phase}");
        }
    }
}
