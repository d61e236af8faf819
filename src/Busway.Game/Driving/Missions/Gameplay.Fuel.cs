using Busway.Game.LevelSelect;

namespace Busway.Game.Driving.Missions;

/// <summary>The fuel bar's ties to the level: it is shown on the first level only and refilled after each mission there.</summary>
public sealed partial class Gameplay
{
    /// <summary>At scene start: the fuel display only on level 0.</summary>
    public void l_11() => fuell?.SetActive(LevelSelection.levelNO == 0);

    /// <summary>On every return from a mission: on level 0 the tank is full again and drains anew.</summary>
    public void l_1()
    {
        if (LevelSelection.levelNO != 0 || fuel is null)
        {
            return;
        }

        fuel.Enabled = false;
        fuel.ResetFuel();
        fuel.duration = FuelBarSeconds;
    }

    private const float FuelBarSeconds = Fuel.Fuel.FullTankSeconds;
}
