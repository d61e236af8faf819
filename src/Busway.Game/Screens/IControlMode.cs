namespace Busway.Game.Screens;

/// <summary>
/// The vehicle controller's mobile control mode, as the menus set it: 0 on-screen touch buttons,
/// 1 gyro steering, 2 steering wheel. The menus set it and never store it.
/// </summary>
public interface IControlMode
{
    int MobileControlMode { get; set; }
}
