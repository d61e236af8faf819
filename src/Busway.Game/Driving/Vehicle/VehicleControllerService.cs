using Busway.Platform.Storage;
using Busway.Platform.Vehicles;

namespace Busway.Game.Driving.Vehicle;

/// <summary>
/// The vehicle controller as the rest of the game sees it: the bus being driven and its follow
/// camera (registered by the driving scene while it runs), the mobile control mode (its own
/// setting, read from and written to the settings store), and the autopilot switch.
/// </summary>
public sealed class VehicleControllerService(SettingsStore store) : IVehicleController
{
    private int? _mode;

    public IDrivenVehicle? Vehicle { get; private set; }

    public IFollowCamera? Camera { get; private set; }

    public bool Autopilot { get; set; }

    public event Action<int>? ControlModeChanged;

    public int MobileControlMode
    {
        get
        {
            // A stored mode the controller does not know (a damaged or newer file) reads as buttons.
            _mode ??= store.GetInt(IVehicleController.ControlModeKey, Platform.Vehicles.MobileControlMode.TouchButtons) is var m && Platform.Vehicles.MobileControlMode.IsValid(m)
                ? m
                : Platform.Vehicles.MobileControlMode.TouchButtons;
            return _mode.Value;
        }

        set
        {
            if (!Platform.Vehicles.MobileControlMode.IsValid(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mobile control mode is 0 (buttons), 1 (tilt) or 2 (steering wheel).");
            }

            var changed = value != MobileControlMode;
            _mode = value;
            store.SetInt(IVehicleController.ControlModeKey, value);
            if (changed)
            {
                ControlModeChanged?.Invoke(value);
            }
        }
    }

    /// <summary>The driving scene hands over its bus and camera (null when it ends).</summary>
    public void Attach(IDrivenVehicle? vehicle, IFollowCamera? camera)
    {
        Vehicle = vehicle;
        Camera = camera;
    }
}
