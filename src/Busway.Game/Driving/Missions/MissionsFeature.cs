using Busway.Game.City;
using Busway.Game.Common;
using Busway.Game.LevelSelect;
using Busway.Game.Progress;
using Busway.Game.Services.Ads;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;
using FuelBar = Busway.Game.Driving.Fuel.Fuel;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// The missions of the driving mode: adds the mission controller and its screens to the driving
/// scene, gives the city files' road events their rules (<see cref="RoadEvents"/>), routes the
/// "gameplayy" reward to <see cref="Gameplay.mmm"/>, tells level selection how many driving
/// levels there are and the progress dump the mission number.
/// </summary>
public sealed class MissionsFeature : IGameFeature
{
    public void RegisterScenes(SceneCatalogue catalogue)
    {
    }

    public void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Services.Set(MissionScene.Hook);
        engine.Services.Set(RoadEvents.Rules);
        engine.Services.Set(new GameplayyRewardRoute
        {
            Target = static () => Gameplay.instance is { } game ? game.mmm : null,
            Earned = "Mission skipped",
        });
        ProgressDump.Of(engine).Add("messionNum", static () => Gameplay.messionNum);
        var shipped = CityLevelLoader.LevelFiles(CityLevelLoader.ShippedDirectory);
        if (shipped.Count > 0)
        {
            engine.Services.Set(new LevelList(shipped.Count, static engine =>
                CityLevels.Of(engine, engine.Services.Get<DrivingSetup>().LevelDirectory).Names));
        }
    }

    public void ResetStatics()
    {
        Gameplay.messionNum = 0;
        Gameplay.instance = null;
        FuelBar.instance = null;
    }
}
