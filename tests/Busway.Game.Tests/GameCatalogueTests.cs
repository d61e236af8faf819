/*
 * Checks how the game is put together before any scene is played: which features it has, the order
 * they are installed in, and what Install leaves in a bare engine. The order tests rearrange
 * copies of the feature list and pass them to FeatureOrder.Broken, which returns the broken rules
 * as texts, or to CheckOrder, which throws. The clip tests call Install directly on an Engine with
 * default options.
 */
using Busway.Game.Audio;
using Busway.Game.Demo;
using Busway.Game.Flow;
using Busway.Game.Menus;
using Busway.Game.Puzzle;
using Busway.Game.Services;
using Busway.Platform.Audio;
using Busway.Platform.Hosting;

namespace Busway.Game.Tests;

public class GameCatalogueTests
{
    [Fact]
    public void The_game_is_composed_of_its_features_and_a_plain_start_begins_at_a_scene_of_the_build_list()
    {
        var features = GameCatalogue.Features.Select(f => f.GetType()).ToList();
        Assert.Equal(typeof(AudioFeature), features[0]);
        Assert.Contains(typeof(DemoFeature), features);
        Assert.Contains(typeof(PuzzleFeature), features);
        // Each feature type may appear once; a second instance of the same type would make the
        // distinct count smaller.
        Assert.Equal(features.Count, features.Distinct().Count());
        Assert.True(GameCatalogue.Create().IndexOf(GameCatalogue.StartScene) >= 0);
    }

    [Fact]
    public void The_feature_order_is_checked_against_its_rules_and_a_list_that_breaks_one_is_refused()
    {
        // The real list must break no rule, so the failures below come from the rearranging alone.
        Assert.Empty(FeatureOrder.Broken(GameCatalogue.Features, GameCatalogue.Order));

        // The services before the menus: the start-up scene would bring its stand-in splash.
        var swapped = GameCatalogue.Features.ToList();
        var menus = swapped.FindIndex(f => f is MenusFeature);
        var services = swapped.FindIndex(f => f is ServicesFeature);
        (swapped[menus], swapped[services]) = (swapped[services], swapped[menus]);
        // Exactly one rule may break: the message names both features and gives the reason, which
        // is what the following lines look for.
        var broken = Assert.Single(FeatureOrder.Broken(swapped, GameCatalogue.Order));
        Assert.Contains("MenusFeature", broken, StringComparison.Ordinal);
        Assert.Contains("ServicesFeature", broken, StringComparison.Ordinal);
        Assert.Contains("stand-in", broken, StringComparison.Ordinal);

        // A feature after "Loading" and the stand-in "Gameplay", and one before the clips.
        var flowFirst = GameCatalogue.Features.Where(f => f is not FlowFeature).Prepend(GameCatalogue.Features.Single(f => f is FlowFeature)).ToList();
        // Moving FlowFeature to the front pushes the features before it back by one, so
        // AudioFeature goes from 0 to 1 and ProgressFeature from 1 to 2. Both now come after it,
        // and the one exception has to report both.
        var error = Assert.Throws<InvalidOperationException>(() => GameCatalogue.CheckOrder(flowFirst));
        Assert.Contains("AudioFeature (at 1) must come before FlowFeature (at 0)", error.Message, StringComparison.Ordinal);
        Assert.Contains("ProgressFeature (at 2) must come before FlowFeature (at 0)", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Install_fills_the_clip_registry_with_every_game_clip_without_making_any_samples()
    {
        using var engine = new Engine(new EngineOptions());
        Assert.Empty(engine.Sound.Clips);

        GameCatalogue.Install(engine);

        // Both sides are sorted, so the names must match one for one while the order of
        // registration does not matter.
        Assert.Equal(SoundClips.Names.Order(), engine.Sound.Clips.Select(c => c.Name).Order());
        // Clips are registered by name without their samples, which keeps Install cheap; this has
        // to be checked before PlayOneShot below.
        Assert.All(engine.Sound.Clips, c => Assert.False(c.HasSamples, c.Name));
        Assert.True(engine.Sound.GetClip(SoundClips.MusicCalm)!.IsLoop);
        Assert.True(engine.Sound.PlayOneShot(SoundClips.TapPop));
    }

    [Fact]
    public void Installing_again_is_harmless_and_keeps_a_clip_a_test_registered_first()
    {
        using var engine = new Engine(new EngineOptions());
        // A two-sample clip under a game clip's name stands out from the real one, so Same can
        // tell whether Install replaced it.
        var mine = new SoundClip(SoundClips.Coin, [0.2f, 0.1f]);
        engine.Sound.RegisterClip(mine);

        GameCatalogue.Install(engine);
        GameCatalogue.Install(engine);

        // Two installs on top of the early clip still give one entry per name: nothing is doubled
        // and nothing is left out.
        Assert.Equal(SoundClips.Names.Count, engine.Sound.Clips.Count);
        Assert.Same(mine, engine.Sound.GetClip(SoundClips.Coin));
    }
}
