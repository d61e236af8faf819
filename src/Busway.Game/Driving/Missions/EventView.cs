using System.Numerics;
using Busway.Game.Driving.Camera;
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

        var eye = Transform.TransformPoint(Eye);
        var focus = Transform.TransformPoint(Focus);
        if (game.StandIn is { Showing: true } standIn)
        {
            eye = BackedOffToSee(eye, focus, standIn);
            if (camera is FollowCamera follow)
            {
                eye = follow.ClearOfWalls(focus + new Vector3(0f, 2f, 0f), eye);
            }
        }

        camera.Transform.Position = eye;
        camera.Transform.LookAt(focus);
    }

    /// <summary>Room kept between the eye and the nearer end of the bus, metres.</summary>
    public const float BusRoom = 7f;

    /// <summary>
    /// The viewpoint was set for the spot, but the bus stopped short of it, often behind the eye:
    /// the eye backs off along its own line of sight until the whole bus is in front of it, so the
    /// player sees their bus at the scene and not only the scene.
    /// </summary>
    public static Vector3 BackedOffToSee(Vector3 eye, Vector3 focus, BusStandIn standIn)
    {
        ArgumentNullException.ThrowIfNull(standIn);
        var look = focus - eye;
        if (look.LengthSquared() < 1e-6f || standIn.Model is null)
        {
            return eye;
        }

        look = Vector3.Normalize(look);
        var t = standIn.Model.Transform;
        var half = t.Forward * (standIn.Length / 2f);
        var nearest = MathF.Min(Vector3.Dot(t.Position + half - eye, look), Vector3.Dot(t.Position - half - eye, look));
        return nearest >= BusRoom ? eye : eye - (look * (BusRoom - nearest));
    }
}
