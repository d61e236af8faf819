using Busway.Game.Tests.Flow;
using Busway.Platform.Hosting;

namespace Busway.Game.Tests;

/// <summary>
/// The engine's registry holds services, installed once when the host starts: no scene of the game
/// adds one as it is built or played (no service is made on first use, no scene leaves its parts there).
/// </summary>
[Collection(GameStatics.Name)]
public sealed class InstalledServicesTests
{
    [Fact]
    public void Every_scene_of_the_game_finds_its_services_installed_and_adds_none()
    {
        using var host = new HeadlessHost(new EngineOptions { Catalogue = GameCatalogue.Create(), Seed = 7 });
        var engine = host.Engine;
        engine.Screen.Width = 1280;
        engine.Screen.Height = 720;
        GameCatalogue.Install(engine);
        var installed = engine.Services.Registered.ToHashSet();
        var added = new List<string>();
        foreach (var name in engine.Scenes.Catalogue.Names)
        {
            Assert.NotNull(engine.Scenes.LoadSceneNow(name));
            host.StepSeconds(1);
            added.AddRange(engine.Services.Registered.Where(t => !installed.Contains(t)).Select(t => $"{t.Name} by {name}"));
            installed.UnionWith(engine.Services.Registered);
        }

        Assert.Empty(added);
    }
}
