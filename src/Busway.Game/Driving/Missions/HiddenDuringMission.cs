using Busway.Platform.Core;

namespace Busway.Game.Driving.Missions;

/// <summary>Keeps a piece of the driving screen out of sight while a mission's puzzle is on screen.</summary>
public sealed class HiddenDuringMission : Behaviour
{
    public required SceneObject Look { get; init; }

    protected override void OnUpdate()
    {
        var show = Gameplay.instance is not { Phase: "mission" };
        if (Look.ActiveSelf != show)
        {
            Look.SetActive(show);
        }
    }
}
