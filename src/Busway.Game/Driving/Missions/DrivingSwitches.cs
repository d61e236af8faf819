/*
 * Applies the driving screen's steering and drag choices through the Gameplay it is given, looking
 * up the controller and vehicle afresh on each call.
 */
using Busway.Game.Progress;
using Busway.Platform.Vehicles;

namespace Busway.Game.Driving.Missions;

/// <summary>The steering switch (touch buttons or the wheel, stored as "Controls") and the two drag buttons.</summary>
internal sealed class DrivingSwitches(Gameplay game)
{
    public void ControlChange()
    {
        var engine = game.Engine;
        var controller = engine.Services.Find<IVehicleController>();
        // Returning here leaves the stored choice as it was, so it never changes without the
        // controller.
        if (controller is null)
        {
            engine.Log.Error("Gameplay: no vehicle controller to switch the steering of");
            return;
        }

        // Any mode other than touch buttons, not just the wheel, goes back to touch buttons and
        // stores 0.
        if (controller.MobileControlMode == MobileControlMode.TouchButtons)
        {
            controller.MobileControlMode = MobileControlMode.SteeringWheel;
            ProgressKeys.WriteInt(engine.Store, ProgressKeys.Controls, 1);
        }
        else
        {
            controller.MobileControlMode = MobileControlMode.TouchButtons;
            ProgressKeys.WriteInt(engine.Store, ProgressKeys.Controls, 0);
        }

        _ = engine.Store.Flush();
    }

    public void Up() => SetDrag(1f);

    public void Down() => SetDrag(Gameplay.FreeDrag);

    private void SetDrag(float drag)
    {
        // With no vehicle the press is dropped, not kept for a later one.
        if (game.Vehicle is { } v)
        {
            v.Drag = drag;
        }
    }
}
