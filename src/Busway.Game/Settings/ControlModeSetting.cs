using Busway.Game.Screens;
using Busway.Platform.Diagnostics;

namespace Busway.Game.Settings;

/// <summary>
/// The control mode held for the run until the vehicle controller takes it over: it starts at the
/// controller's own default (touch buttons, 0) on every run, as the controller does.
/// </summary>
public sealed class ControlModeSetting(Log log) : IControlMode
{
    public const int TouchButtons = 0;
    public const int Gyro = 1;
    public const int SteeringWheel = 2;

    private int _mode = TouchButtons;

    public int MobileControlMode
    {
        get => _mode;
        set
        {
            if (value is < TouchButtons or > SteeringWheel)
            {
                log.Error($"Control mode {value} is not one of 0 (touch buttons), 1 (gyro), 2 (steering wheel); keeping {_mode}");
                return;
            }

            _mode = value;
            log.Info($"Control mode set to {Name(value)} ({value})");
        }
    }

    public static string Name(int mode) => mode switch
    {
        TouchButtons => "touch buttons",
        Gyro => "gyro",
        SteeringWheel => "steering wheel",
        _ => "unknown",
    };
}
