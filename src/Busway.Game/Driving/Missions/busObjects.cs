using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.Rendering;

namespace Busway.Game.Driving.Missions;

/// <summary>What every bus of the driving mode carries: its door, its passenger groups per level, the seated passengers and the wipers.</summary>
public sealed class busObjects : Component
{
    /// <summary>The door, with the booleans "DoorOpen" and "DoorClose".</summary>
    public Animator? busDoor;

    /// <summary>Per level: the group that leaves the bus at the drop-off (drop mode on).</summary>
    public SceneObject?[] DDroppasnger = [];

    /// <summary>Per level: the group that boards at the stop (drop mode off).</summary>
    public SceneObject?[] PickupPassnger = [];

    public AudioSource? Doorsound;

    /// <summary>The passengers seen seated in the bus: shown after boarding, hidden at the drop-off.</summary>
    public SceneObject? sitpasnger;

    public SceneObject? wiperwaste;

    public SceneObject? wiper;

    public SceneObject? wipers;
}
