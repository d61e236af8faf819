using Busway.Game.LevelSelect;

namespace Busway.Game.Driving.Missions;

/// <summary>The weather after a mission on level 1: the light dims and the bus is held at once, and 2 s later it rains for the rest of the level.</summary>
internal sealed class LevelWeather(Gameplay game)
{
    public const double RainDelaySeconds = 2;

    public void l_2Rain()
    {
        if (LevelSelection.levelNO != 1)
        {
            return;
        }

        if (game.DIRECTIONIGHT is not null)
        {
            game.DIRECTIONIGHT.Intensity = Gameplay.RainLightIntensity;
        }

        if (game.Vehicle is { } v)
        {
            v.Drag = Gameplay.HeldDrag;
        }

        game.fade?.SetActive(true);
        game.ui?.SetActive(false);
        game.Events.Announce(RoadEvents.Rain);
        game.Events.After(RainDelaySeconds, game.l_2Day);
    }

    public void l_2Day()
    {
        game.ui?.SetActive(true);
        game.Engine.Render.Sky = game.rain;
        game.Rain?.SetActive(true);
        game.Engine.Render.FogDensity = Gameplay.RainFogDensity;
        game.fade?.SetActive(false);
        if (game.Vehicle is { } v)
        {
            v.Drag = Gameplay.FreeDrag;
        }
    }
}
