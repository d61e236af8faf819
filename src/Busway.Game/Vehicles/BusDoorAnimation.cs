using Busway.Platform.Core;
using Busway.Platform.Rendering;

namespace Busway.Game.Vehicles;

/// <summary>Opens the bus's doors while the animator's "DoorOpen" is set and closes them on "DoorClose".</summary>
public sealed class BusDoorAnimation : Behaviour
{
    public const string DoorOpen = "DoorOpen";
    public const string DoorClose = "DoorClose";

    public required VehicleModel Model { get; init; }

    public required Animator Animator { get; init; }

    protected override void OnUpdate()
    {
        if (Animator.GetBool(DoorOpen) && !Model.DoorsOpen)
        {
            Model.OpenDoors();
        }
        else if (Animator.GetBool(DoorClose) && Model.DoorsOpen)
        {
            Model.CloseDoors();
        }
    }
}
