using Busway.Game.Common;
using Busway.Game.Flow;
using Busway.Game.Progress;
using Busway.Game.Screens;
using Busway.Platform.Input;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Flow;

[Collection(GameStatics.Name)]
public sealed class ScreenFlowTests
{
    [Fact]
    public void The_splash_waits_five_seconds_of_game_time_and_holds_while_time_stands_still()
    {
        using var game = new TestGame();
        Assert.Equal(SceneNames.Splash, game.Scene);

        // At scale 0 the frames still run but game time stands still, so ten stepped seconds must
        // not use up any of the splash's wait.
        game.Engine.Clock.TimeScale = 0f;
        game.StepSeconds(10);
        Assert.Equal(SceneNames.Splash, game.Scene);

        game.Engine.Clock.TimeScale = 1f;
        // 4.8 s stays just short of the five-second wait and the next 0.3 s brings it to 5.1 s,
        // which pins the change to a narrow window.
        game.StepSeconds(4.8);
        Assert.Equal(SceneNames.Splash, game.Scene);
        game.StepSeconds(0.3);
        Assert.Equal(SceneNames.MainMenu, game.Scene);
    }

    [Fact]
    public void Screens_enter_and_go_back_and_leaving_forgets_the_way_back()
    {
        using var game = new TestGame(SceneNames.MainMenu);
        var flow = ScreenFlow.Of(game.Engine);
        // The data folder is new, so the menu opens on its consent button, which has to be
        // accepted before the other buttons are used.
        game.Click(Busway.Game.Menus.MainMenuScene.AcceptLabel);
        game.Click("Garage");
        Assert.Equal(SceneNames.Garage, game.Scene);
        game.Click("Back");
        Assert.Equal(SceneNames.MainMenu, game.Scene);

        game.Click("Settings");
        game.Press(Key.Escape);
        Assert.Equal(SceneNames.MainMenu, game.Scene);
        Assert.Empty(flow.History);

        // Enter remembers the way back and Leave drops it, so going Profile then Garage leaves the
        // history empty. Back still succeeds from the garage by falling back to the main menu, and
        // returns false only there, where nothing lies behind.
        flow.Enter(SceneNames.Profile);
        game.Step();
        flow.Leave(SceneNames.Garage);
        game.Step();
        Assert.Empty(flow.History);
        Assert.True(flow.Back());
        game.Step();
        Assert.Equal(SceneNames.MainMenu, game.Scene);
        Assert.False(flow.Back());
    }

    [Fact]
    public void Loading_shows_a_short_loading_screen_then_the_main_menu()
    {
        using var game = new TestGame(SceneNames.Loading);
        Assert.True(game.Shows(LoadingScene.Caption));
        // Stops 0.2 s before the wait ends, then steps 0.3 s to land about 0.1 s past it, whatever
        // LoadingScene.Seconds is.
        game.StepSeconds(LoadingScene.Seconds - 0.2);
        Assert.Equal(SceneNames.Loading, game.Scene);
        game.StepSeconds(0.3);
        Assert.Equal(SceneNames.MainMenu, game.Scene);
    }

    [Fact]
    public void Arrows_move_a_visible_focus_enter_activates_and_a_modal_keeps_the_focus()
    {
        using var game = new TestGame(SceneNames.MainMenu);
        // The consent answer is stored first and the game restarted, so the menu comes up with
        // Play focused instead of the consent button.
        game.Store.SetInt(ProgressKeys.permission, 1);
        game.Restart(SceneNames.MainMenu);
        var flow = ScreenFlow.Of(game.Engine);
        game.Step(2);
        Assert.Equal("Play", flow.FocusedControl);
        Assert.Contains(game.Engine.Ui.DrawList, e => e is Image { Name: "Ring 0" });

        game.Press(Key.Down);
        Assert.Equal("Profile", flow.FocusedControl);
        game.Press(Key.Right);
        Assert.Equal("Settings", flow.FocusedControl);
        game.Press(Key.Tab);
        Assert.NotEqual("Settings", flow.FocusedControl);

        // Esc on the main panel asks about quitting; the focus stays inside the question.
        game.Press(Key.Escape);
        game.Step();
        Assert.True(game.Shows("Leave Busway?"));
        // Four Tabs are twice the number of answers, so a focus that could slip out to the menu
        // behind would be caught.
        for (var i = 0; i < 4; i++)
        {
            game.Press(Key.Tab);
            Assert.Contains(flow.FocusedControl, new[] { "Yes, quit", "No" });
        }

        // Esc closes the question, then Up moves along the menu again. Enter must leave the main
        // menu, which proves that the focus came back to a working control.
        game.Press(Key.Escape);
        game.Press(Key.Up);
        Assert.False(game.Shows("Leave Busway?"));
        game.Press(Key.Enter);
        game.Step();
        Assert.NotEqual(SceneNames.MainMenu, game.Scene);
    }

    [Fact]
    public void The_gamepad_moves_and_activates_like_the_keys()
    {
        using var game = new TestGame(SceneNames.MainMenu);
        var flow = ScreenFlow.Of(game.Engine);
        var pad = game.Engine.InputActions;
        game.Step(2);
        Assert.Equal(Busway.Game.Menus.MainMenuScene.AcceptLabel, flow.FocusedControl);

        // The button is held for one frame and released in the next, each after its own
        // BeginGamepadFrame, so the game sees one press rather than a button held down.
        pad.BeginGamepadFrame();
        pad.SetGamepadButton(InputActions.PadButton.South, true);
        game.Step();
        pad.BeginGamepadFrame();
        pad.SetGamepadButton(InputActions.PadButton.South, false);
        game.Step(2);
        Assert.Equal(1, game.Store.GetInt(ProgressKeys.permission));
        Assert.True(game.Shows("Busway"));
    }

    [Fact]
    public void The_stand_in_Gameplay_is_added_only_to_a_build_without_the_driving_scene()
    {
        var without = new Platform.Scenes.SceneCatalogue("no driving");
        GameplayPlaceholder.RegisterIfMissing(without);
        Assert.Equal(0, without.IndexOf(SceneNames.Gameplay));

        var game = GameCatalogue.Create();
        var count = game.Count;
        GameplayPlaceholder.RegisterIfMissing(game);
        Assert.Equal(count, game.Count);
    }

    [Fact]
    public void A_chosen_level_and_bus_are_what_the_driving_scene_builds()
    {
        using var game = new TestGame(SceneNames.LevelSelection);
        // vehicleNo is static and may still hold the bus of an earlier test, so it is set before
        // the level is chosen.
        Busway.Game.Garage.garage.vehicleNo = 0;
        game.Click("Level 1");
        game.StepSeconds(5.2);
        Assert.Equal(SceneNames.Gameplay, game.Scene);
        var setup = game.Engine.Services.Get<Busway.Game.Driving.DrivingSetup>();
        // Both numbers count from zero: the button "Level 1" gives level index 0.
        Assert.Equal((0, 0), (setup.LevelIndex, setup.BusIndex));
    }
}
