using System.Text.Json.Nodes;
using Busway.Game.Garage;
using Busway.Game.LevelSelect;
using Busway.Game.Profile;
using Busway.Game.Screens;
using Busway.Platform.Audio;
using Busway.Platform.Hosting;

namespace Busway.Game.Progress;

/// <summary>
/// The "progress" section of the state dump: what the player has (coins, levels, buses), the
/// profile, the volumes, the cross-scene statics and where the menus are.
/// </summary>
public static class ProgressDump
{
    public const string Section = "progress";

    /// <summary>Reads the mission controller's <c>messionNum</c>; the driving mode sets it.</summary>
    public static Func<int> MissionNumber { get; set; } = static () => 0;

    public static JsonObject Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var store = engine.Store;
        var fleet = engine.Services.Find<IGarageFleet>() ?? new DrivingFleet();
        var owned = new JsonArray();
        for (var i = 0; i < fleet.Buses.Count; i++)
        {
            if (Ownership.IsVehicleOwned(store, i))
            {
                owned.Add((JsonNode)i);
            }
        }

        var flow = ScreenFlow.Of(engine);
        return new JsonObject
        {
            ["coins"] = store.GetInt(ProgressKeys.coins),
            ["unlockedLevels"] = store.GetInt(ProgressKeys.Unlockedlevels),
            ["currentVehicle"] = store.GetInt(ProgressKeys.currentVehicle),
            ["ownedBuses"] = owned,
            ["permission"] = store.GetInt(ProgressKeys.permission),
            ["profile"] = new JsonObject
            {
                ["Playername"] = store.GetString(ProgressKeys.Playername),
                ["cCompanyname"] = store.GetString(ProgressKeys.cCompanyname),
                ["COMPANYLOGO"] = store.GetInt(ProgressKeys.COMPANYLOGO),
                ["DRIVERIMAGE"] = store.GetInt(ProgressKeys.DRIVERIMAGE),
                ["AGE"] = store.GetString(ProgressKeys.AGE),
                ["ProfileIndex"] = Profil.ProfileIndex,
                ["DRIVERINDEX"] = Profil.DRIVERINDEX,
            },
            ["volumes"] = new JsonObject
            {
                ["Music"] = store.GetFloat(ProgressKeys.Music),
                ["Music00"] = store.GetFloat(ProgressKeys.Music00),
                ["Sound"] = store.GetFloat(ProgressKeys.Sound),
                ["Sound00"] = store.GetFloat(ProgressKeys.Sound00),
                ["musicApplied"] = engine.Sound.GetGroupVolume(SoundSystem.MusicGroup),
                ["soundApplied"] = engine.Sound.GetGroupVolume(SoundSystem.EffectsGroup),
            },
            ["levelNO"] = LevelSelection.levelNO,
            ["vehicleNo"] = garage.vehicleNo,
            ["messionNum"] = MissionNumber(),
            ["screen"] = flow.Current,
            ["focused"] = flow.FocusedControl,
            ["qualityLevel"] = engine.Device.QualityLevel,
        };
    }
}
