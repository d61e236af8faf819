using Busway.Game.Screens;
using Busway.Platform.Vehicles;

namespace Busway.Game.Settings;

/// <summary>The menus' control-mode buttons on the vehicle controller's own setting.</summary>
public sealed class VehicleControlMode(IVehicleController controller) : IControlMode
{
    public int MobileControlMode
    {
        get => controller.MobileControlMode;
        set => controller.MobileControlMode = value;
    }
}
