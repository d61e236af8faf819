using System.Numerics;
using Busway.Platform.Core;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// A viewpoint of a road event's spot: while its stage is shown and the bus is out of sight (the
/// event's scene is playing), the driving camera stands at <see cref="Eye"/> and looks at
/// <see cref="Focus"/>, both in this object's frame. Once the bus is back the follow camera takes over.
/// </summary>
public sealed class EventView : Behaviour
{
    public Vector3 Eye { get; set; }

    public Vector3 Focus { get; set; }

    protected override void OnLateUpdate()
    {
        if (Gameplay.instance is not { } game || game.Bus is not { } bus || bus.ActiveSelf)
        {
            return;
        }

        if (game.vehicleCam is not Component { IsDestroyed: false } camera)
        {
            return;
        }

        camera.Transform.Position = Transform.TransformPoint(Eye);
        camera.Transform.LookAt(Transform.TransformPoint(Focus));
    }
}
