/*
 * Connects the driving scene to the engine: its services, its dump section and two script
 * commands. Install first obtains the controller from the scene's installer, because the autopilot
 * command captures it. Each command pairs an argument check, which returns null or an error text,
 * with an action that does the same.
 */
using System.Globalization;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;
using Busway.Platform.Scripting;
using Busway.Platform.Vehicles;

namespace Busway.Game.Driving;

/// <summary>
/// The driving world: the scene "Gameplay", the vehicle controller and traffic services, the
/// <c>driving</c> section of the state dump, and the script commands <c>autopilot on|off</c>
/// and <c>drive LEVEL BUS</c>.
/// </summary>
public sealed class DrivingFeature : IGameFeature
{
    public void RegisterScenes(SceneCatalogue catalogue) => DrivingScene.Register(catalogue);

    public void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var controller = DrivingScene.Install(engine);
        // The lambda defers the work, so each dump reads the state of that moment rather than of
        // installation.
        engine.RegisterDumpSection("driving", () => DrivingDump.Build(engine));
        // An existing command registry is reused and a new one is registered only when none is
        // found, so commands added elsewhere stay in the same set.
        var commands = engine.Services.Find<ScriptCommands>() ?? engine.Services.Set(new ScriptCommands());
        commands.Add(
            "autopilot",
            "autopilot on|off",
            a => a.Count == 1 && a[0] is "on" or "off" ? null : "expected on or off",
            a =>
            {
                controller.Autopilot = a[0] == "on";
                engine.Log.Info($"driving: autopilot {a[0]}");
                return null;
            });
        // Both arguments must be whole numbers from 0 up: "drive 0 2" passes, while "drive -1 2"
        // and "drive 0" get the error text.
        commands.Add(
            "drive",
            "drive LEVEL BUS",
            a => a.Count == 2 && int.TryParse(a[0], CultureInfo.InvariantCulture, out var l) && l >= 0 && int.TryParse(a[1], CultureInfo.InvariantCulture, out var b) && b >= 0 ? null : "expected a level number and a bus number (0 and up)",
            a =>
            {
                // The choice is stored before the scene load is requested, so it is already in
                // place when loading begins.
                var setup = engine.Services.Get<DrivingSetup>();
                setup.LevelIndex = int.Parse(a[0], CultureInfo.InvariantCulture);
                setup.BusIndex = int.Parse(a[1], CultureInfo.InvariantCulture);
                return !engine.Scenes.LoadScene(DrivingScene.Name) ? "the driving scene is not in this build" : null;
            });
        _ = engine.Services.Get<ITrafficService>();
    }

    public void ResetStatics()
    {
    }
}
