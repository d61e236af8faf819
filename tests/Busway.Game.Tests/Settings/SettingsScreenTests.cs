/*
 * Covers the settings screen's key remapping, colour symbol switch and window button, and the
 * quality levels behind its graphics choice. Each test starts its own game and checks the effect
 * where it lands: the input bindings, the store, or the engine's rendering state. The class shares
 * a collection with other tests that use the game's statics, so they run one after another.
 */
using Busway.Game.Common;
using Busway.Game.Puzzle.Look;
using Busway.Game.Settings;
using Busway.Game.Tests.Flow;
using Busway.Platform.Input;
using Busway.Platform.Rendering;
using Busway.Platform.UI;

namespace Busway.Game.Tests.Settings;

[Collection(GameStatics.Name)]
public sealed class SettingsScreenTests
{
    [Fact]
    public void A_driving_key_is_remapped_keeping_its_gamepad_bindings_and_the_choice_is_kept()
    {
        using var game = new TestGame(SceneNames.Settings);
        var remapper = game.Find<KeyRemapper>();
        // Change only begins the capture; the next key pressed becomes the binding. It replaces
        // the keyboard part alone, so pad:North must survive.
        remapper.Change("Horn");
        game.Step();
        Assert.True(game.Shows(KeyRemapper.Waiting));
        game.Press(Key.J);
        Assert.Equal("key:J, pad:North", InputActions.Format(game.Engine.InputActions.BindingsOf("Horn")));

        // Esc while waiting cancels the capture and stays on the screen.
        remapper.Change("Brake");
        game.Press(Key.Escape);
        Assert.Equal(SceneNames.Settings, game.Scene);
        Assert.Null(remapper.Capturing);

        // The restart shows that J came from saved data and not from memory; the reset must then
        // bring back H.
        game.Restart(SceneNames.Settings);
        Assert.Equal("key:J, pad:North", InputActions.Format(game.Engine.InputActions.BindingsOf("Horn")));
        game.Click(SettingsScene.ResetKeysLabel);
        Assert.Equal("key:H, pad:North", InputActions.Format(game.Engine.InputActions.BindingsOf("Horn")));
    }

    [Fact]
    public void The_colour_symbol_switch_writes_the_puzzles_own_key()
    {
        using var game = new TestGame(SceneNames.Settings);
        var toggle = game.Engine.FindObjectOfType<Toggle>()!;
        Assert.True(toggle.IsOn);
        toggle.IsOn = false;
        // The switch writes as soon as it changes, with no frame stepped in between, and off is
        // stored as 0.
        Assert.Equal(0, game.Store.GetInt(ColorSymbol.SettingKey));
        Assert.False(ColorSymbol.SymbolsOn(game.Engine));
    }

    [Fact]
    public void Without_a_window_the_window_buttons_are_off()
    {
        using var game = new TestGame(SceneNames.Settings);
        Assert.False(game.Engine.Ui.VisibleButtons().Single(b => b.Label == SettingsScene.FullscreenLabel).Interactable);
    }

    [Fact]
    public void The_quality_level_changes_shadows_draw_distance_and_particles()
    {
        using var game = new TestGame(SceneNames.Garage);
        var burst = game.Engine.Create("Sparks").AddComponent(new ParticleBurst { Count = 40 });
        var cam = game.Engine.FindObjectOfType<Camera>()!;
        var quality = GraphicsQuality.Of(game.Engine);
        quality.SetLevel(3);
        // Kept as the reference for level 3, to be compared exactly when the level returns.
        var far3 = cam.FarClip;
        Assert.Equal(40, burst.Count);
        quality.SetLevel(2);
        // Level 2 keeps three quarters of the particles: 40 becomes 30.
        Assert.Equal(30, burst.Count);
        Assert.True(cam.FarClip < far3);
        Assert.True(game.Engine.Render.ShadowStrength < GraphicsQuality.ShadowStrength(3));
        quality.SetLevel(0);
        Assert.Equal(0f, game.Engine.Render.ShadowStrength);
        quality.SetLevel(3);
        // Going 3, 2, 0, 3 must give 40 again, so each level has to work from the burst's first
        // count; scaling the current one would shrink it with every change.
        Assert.Equal(40, burst.Count);
        Assert.Equal(far3, cam.FarClip);
    }
}
