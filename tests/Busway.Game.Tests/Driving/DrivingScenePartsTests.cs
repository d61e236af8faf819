/*
 * Loads the driving scene twice and then the main menu, checking after each load which parts
 * DrivingSceneParts finds: new ones after a reload, none in the menu.
 */
using Busway.Game.Common;
using Busway.Game.Driving;

namespace Busway.Game.Tests.Driving;

/// <summary>The driving scene's parts live in the scene: the next scene never sees the parts of one left.</summary>
public sealed class DrivingScenePartsTests
{
    [Fact]
    public void The_parts_go_with_the_scene_and_a_reload_holds_the_new_ones()
    {
        using var d = new DrivingHost(0, 0, traffic: 0);
        var first = DrivingSceneParts.Of(d.Engine);
        Assert.NotNull(first);
        Assert.Same(d.Scene.Bus, first.Bus);
        // Engine services outlast a scene, so parts registered there would still be found after it
        // was left.
        Assert.False(d.Engine.Services.Has<DrivingScene.Parts>());

        d.Engine.Scenes.LoadSceneNow(DrivingScene.Name);
        d.Host.Step(2);
        var second = DrivingSceneParts.Of(d.Engine);
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.False(second.Bus.SceneObject.IsDestroyed);

        d.Engine.Scenes.LoadSceneNow(SceneNames.MainMenu);
        d.Host.Step(2);
        Assert.Null(DrivingSceneParts.Of(d.Engine));
        Assert.False((bool)DrivingDump.Build(d.Engine)!["active"]!);
    }
}
