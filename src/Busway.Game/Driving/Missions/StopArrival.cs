using Busway.Game.LevelSelect;
using Busway.Game.Screens;
using Busway.Game.Vehicles;
using Busway.Platform.Core;
using Busway.Platform.Timing;
using Busway.Platform.Tweening;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// The stop: the bus is moved onto the stop's pose with its door open, the level's boarding
/// group walks in, and once the last one is in the door closes and the route goes on.
/// </summary>
internal sealed class StopArrival(Gameplay game)
{
    // Boarding's end is started by the group's last arrival and by a scene button; one at a time.
    private bool _picking;

    /// <summary>Arrival at the stop, run on the bus's <see cref="MainPlayer"/> with the pick-up trigger.</summary>
    public IEnumerator<Wait> doorAnim(SceneObject other)
    {
        ArgumentNullException.ThrowIfNull(other);
        game.Phase = "arriving at the stop";
        MenuServices.Ads(game.Engine).showAdmobInterstitial_remote("interstitial_PickPassgner_inter");
        game.HALFADEL?.SetActive(true);
        game.trigersound?.Play();
        var bus = game.Bus!;
        var vehicle = game.Vehicle!;
        vehicle.Interpolate = false;
        vehicle.IsKinematic = true;
        yield return Wait.Seconds(0);
        game.ui?.SetActive(false);
        bus.Transform.DoMove(other.Transform.Position, 2f);
        bus.Transform.DoLocalRotateQuaternion(other.Transform.LocalRotation, 2f);
        game.busobject?.Doorsound?.Play();
        game.busobject?.busDoor?.SetBool(BusDoorAnimation.DoorOpen, true);
        yield return Wait.Seconds(3);
        if (other.Transform.ChildCount > 1)
        {
            other.Transform.GetChild(1).SceneObject.SetActive(false);
        }

        game.Phase = "boarding";
        var group = game.busobject?.PickupPassnger[LevelSelection.levelNO];
        group?.SetActive(true);
    }

    public void afterpick()
    {
        if (_picking)
        {
            return;
        }

        _picking = true;
        game.StartSequence(After_Pickk());
    }

    private IEnumerator<Wait> After_Pickk()
    {
        var objects = game.busobject;
        objects?.sitpasnger?.SetActive(true);
        var vehicle = game.Vehicle;
        if (vehicle is not null)
        {
            vehicle.Interpolate = true;
        }

        objects?.Doorsound?.Play();
        objects?.busDoor?.SetBool(BusDoorAnimation.DoorOpen, false);
        objects?.busDoor?.SetBool(BusDoorAnimation.DoorClose, true);
        game.HALFADEL?.SetActive(false);
        game.ui?.SetActive(true);
        if (vehicle is not null)
        {
            vehicle.Drag = Gameplay.FreeDrag;
            vehicle.IsKinematic = false;
        }

        if (game.vehicleCam is not null)
        {
            game.vehicleCam.OrbitX = 0f;
            game.vehicleCam.OrbitY = 0f;
        }

        yield return Wait.Seconds(2);
        objects?.busDoor?.SetBool(BusDoorAnimation.DoorClose, false);
        game.Fuel.StartDrain();
        pathh();
        game.Phase = "driving on";
        _picking = false;
    }

    public void pathh()
    {
        game.RouteStage(0)?.SetActive(false);
        game.RouteStage(1)?.SetActive(true);
    }
}
