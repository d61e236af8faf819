using Busway.Game.LevelSelect;

namespace Busway.Game.Driving.Missions;

/// <summary>The fuel bar's ties to the level: it is shown on the first level only, starts draining when boarding ends there, and is refilled after each mission there.</summary>
internal sealed class LevelFuel(Gameplay game)
{
    /// <summary>At scene start: the fuel display only on level 0.</summary>
    public void l_11() => game.fuell?.SetActive(LevelSelection.levelNO == 0);

    /// <summary>At the end of boarding: on level 0 the drain starts (the first enabling starts it).</summary>
    public void StartDrain()
    {
        if (LevelSelection.levelNO == 0 && game.fuel is not null)
        {
            game.fuel.Enabled = true;
        }
    }

    /// <summary>On every return from a mission: on level 0 the tank is full again and drains anew.</summary>
    public void l_1()
    {
        if (LevelSelection.levelNO != 0 || game.fuel is not { } fuel)
        {
            return;
        }

        fuel.Enabled = false;
        fuel.ResetFuel();
        fuel.duration = Fuel.Fuel.FullTankSeconds;
    }
}
