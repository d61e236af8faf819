using System.Diagnostics;
using System.Text.Json.Nodes;
using Busway.Game.Tests.Flow;

namespace Busway.Game.Tests.Progress;

/// <summary>
/// Progress across real restarts of the game's process: two headless runs of the built game on
/// one data folder, each driven by a script, with nothing but the settings file between them.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class ProcessRestartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("busway-restart-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_bought_and_selected_bus_the_volume_and_the_first_run_grant_survive_a_restart()
    {
        // First run: through the notice (100 coins granted), then music to a fifth in the settings.
        var first = Run("MainMenu", "click \"Accept and continue\"", "wait 0.2", "click \"Settings\"", "wait 0.2", "click \"Music\"", "tap 284 192", "wait 0.2", "dump -", "quit");
        Assert.Equal(100, (int)first["coins"]!);
        Assert.Equal(0.2, (double)first["volumes"]!["Music"]!, 2);

        // A returning player with coins to spend (the balance is only earned through ads otherwise).
        var file = Path.Combine(_dir, "data", "settings.json");
        var settings = JsonNode.Parse(File.ReadAllText(file))!;
        settings["values"]!["coins"] = new JsonObject { ["int"] = 1000 };
        File.WriteAllText(file, settings.ToJsonString());

        var second = Run("MainMenu", "wait 0.1", "expect-no-text \"Welcome to Busway\"", "click \"Garage\"", "wait 0.5", "click \"Next\"", "click \"Buy\"", "click \"Select\"", "wait 0.2", "dump -", "quit");
        Assert.Equal(1000 - Busway.Game.Vehicles.BusCatalogue.Buses[1].Price, (int)second["coins"]!);
        Assert.Equal(0.2, (double)second["volumes"]!["musicApplied"]!, 2);

        var third = Run("Garage", "wait 0.1", "expect-text \"purchased\"", "dump -", "quit");
        Assert.Equal(1, (int)third["vehicleNo"]!);
        Assert.Equal(1, (int)third["currentVehicle"]!);
        Assert.Equal("[0,1]", third["ownedBuses"]!.ToJsonString());
        Assert.Equal(1000 - Busway.Game.Vehicles.BusCatalogue.Buses[1].Price, (int)third["coins"]!);
    }

    /// <summary>Runs the built game headless at <paramref name="scene"/> and returns the last dump's progress section.</summary>
    private JsonNode Run(string scene, params string[] script)
    {
        var path = Path.Combine(_dir, scene + "-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllLines(path, script);
        var game = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Busway.Desktop", "bin",
            new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name, "net10.0", "busway.dll"));
        Assert.True(File.Exists(game), $"the game is not built at {game}");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { game, "--headless", "--fixed-step", "--consent", "not-required", "--data-dir", Path.Combine(_dir, "data"), "--scene", scene, "--script", path })
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the game did not exit");
        Assert.True(p.ExitCode == 0, errors.Result);
        var dump = output.Trim().Split('\n').Last(l => l.StartsWith('{'));
        return JsonNode.Parse(dump)!["progress"]!;
    }
}
