namespace Busway.Platform.Vehicles;

/// <summary>The on-screen driving controls; the numbers are the values the menus and the store use.</summary>
public static class MobileControlMode
{
    /// <summary>Left, right, gas and brake buttons.</summary>
    public const int TouchButtons = 0;

    /// <summary>Steering by tilting the device; on the desktop, by the pointer's horizontal position.</summary>
    public const int Tilt = 1;

    /// <summary>An on-screen steering wheel turned by dragging.</summary>
    public const int SteeringWheel = 2;

    public static bool IsValid(int mode) => mode is TouchButtons or Tilt or SteeringWheel;

    public static string Describe(int mode) => mode switch
    {
        TouchButtons => "buttons",
        Tilt => "tilt",
        SteeringWheel => "steering wheel",
        _ => "unknown",
    };
}
