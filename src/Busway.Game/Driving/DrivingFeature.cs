/*
 * Wires driving into the engine: its scene, its services, its dump section and its script
 * commands. Install runs DrivingScene.Install first, because the autopilot command holds on to the
 * controller that call returns. Each command added here pairs a check, which returns null or an
 * error text, with an action that answers the same way and relies on the check having passed. For
 * "drive", CheckDrive vets the two numbers, then the action loads the city, stores the choice in
 * DrivingSetup and switches scene.
 */
using System.Globalization;
using Busway.Game.City;
using Busway.Game.Common;
using Busway.Game.Vehicles;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;
using Busway.Platform.Scripting;
using Busway.Platform.Vehicles;

namespace Busway.Game.Driving;

/// <summary>
/// The driving world: the scene "Gameplay", the vehicle controller and traffic services, the
/// <c>driving</c> section of the state dump, and the script commands <c>autopilot on|off</c>,
/// <c>drive LEVEL BUS</c> and <c>marker X Z</c>.
/// </summary>
public sealed class DrivingFeature : IGameFeature
{
    public void RegisterScenes(SceneCatalogue catalogue) => DrivingScene.Register(catalogue);

    public void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var controller = DrivingScene.Install(engine);
        engine.Services.Set(new CityLevelCache());
        engine.RegisterDumpSection("driving", () => DrivingDump.Build(engine));
        // Reuses a command registry that is already there, so commands added to it earlier are
        // kept, and makes one only when there is none.
        var commands = engine.Services.Find<ScriptCommands>() ?? engine.Services.Set(new ScriptCommands());
        commands.Add(
            "autopilot",
            "autopilot on|off",
            a => a.Count == 1 && a[0] is "on" or "off" ? null : "expected on or off",
            a =>
            {
                // The check lets only the exact words "on" and "off" through, in lower case, so
                // anything but "on" here means off.
                controller.Autopilot = a[0] == "on";
                engine.Log.Info($"driving: autopilot {a[0]}");
                return null;
            });
        commands.Add(
            "drive",
            "drive LEVEL BUS",
            a => CheckDrive(engine, a),
            a =>
            {
                var setup = engine.Services.Get<DrivingSetup>();
                var level = int.Parse(a[0], CultureInfo.InvariantCulture);
                var levels = CityLevels.Of(engine, setup.LevelDirectory);
                // The city is tried before the setup is touched, so a level that does not load
                // leaves the earlier level and bus choice as it was.
                if (levels.At(level) is null)
                {
                    return $"level {level} has no city: {Path.GetFileName(levels.Files[level])} did not load (its error is in the log)";
                }

                setup.LevelIndex = level;
                setup.BusIndex = int.Parse(a[1], CultureInfo.InvariantCulture);
                return !engine.Scenes.LoadScene(DrivingScene.Name) ? "the driving scene is not in this build" : null;
            });
        MarkerCommand.Add(engine, commands);
        _ = engine.Services.Get<ITrafficService>();
    }

    public void ResetStatics()
    {
    }

    /// <summary>What is wrong with <c>drive LEVEL BUS</c>: numbers that are not a level and a bus of this game.</summary>
    private static string? CheckDrive(Engine engine, IReadOnlyList<string> a)
    {
        // The count is tested first so that both indexes exist. A text such as "-1" parses as an
        // integer, hence the separate tests for negatives.
        if (a.Count != 2 || !int.TryParse(a[0], CultureInfo.InvariantCulture, out var level) || level < 0
            || !int.TryParse(a[1], CultureInfo.InvariantCulture, out var bus) || bus < 0)
        {
            return "expected a level number and a bus number (0 and up)";
        }

        var levels = CityLevelLoader.LevelFiles(engine.Services.Get<DrivingSetup>().LevelDirectory).Count;
        // Indexes start at 0, so with 3 levels the number 3 is refused as outside "0 to 2"; having
        // no levels gets its own text, as the range would read "0 to -1".
        if (level >= levels)
        {
            return levels == 0 ? $"there are no levels, so level {level} is none" : $"level {level} is not one of the {levels} levels (0 to {levels - 1})";
        }

        var buses = BusCatalogue.Buses.Count;
        return bus >= buses ? $"bus {bus} is not one of the {buses} buses (0 to {buses - 1})" : null;
    }
}
