/*
 * Checks how the music and sound sliders reach the store, the group volumes and the voices that
 * are playing. A slider takes effect only after its label has been clicked, and the next frame
 * then writes the volume with a marker of 1 beside it. On a restart the marker decides whether the
 * stored volume is used or the scene's own value stays. Volumes are read from the silent sound
 * backend, so no audio device is needed.
 */
using Busway.Game.Common;
using Busway.Game.Progress;
using Busway.Game.Settings;
using Busway.Game.Tests.Flow;
using Busway.Platform.Audio;

namespace Busway.Game.Tests.Settings;

[Collection(GameStatics.Name)]
public sealed class AudioSettingsTests
{
    /// <summary>
    /// Looks up the source's voice by clip name and takes the last match, so when a clip has been
    /// started more than once the latest entry in the list is read. It throws if the clip has no
    /// voice, so the source must have been played first.
    /// </summary>
    private static float VolumeOf(Busway.Platform.Hosting.Engine engine, AudioSource source)
    {
        var silent = (SilentSoundBackend)engine.Sound.Backend;
        return silent.Voices.Last(v => v.Clip == source.Clip).Volume;
    }

    [Fact]
    public void A_fresh_install_keeps_the_scene_values_and_stores_nothing_until_a_slider_is_picked()
    {
        using var game = new TestGame(SceneNames.Settings);
        var audio = game.Find<AudioSystem>();
        game.StepSeconds(1);
        Assert.Equal(SettingsScene.MusicSliderStart, audio.Music!.Value);
        Assert.Equal(SettingsScene.SoundSliderStart, audio.Sound!.Value);
        // The slider positions come from the scene, and a second of frames must not write them
        // back as if the player had chosen them.
        Assert.False(game.Store.HasKey(ProgressKeys.Music00));
        Assert.False(game.Store.HasKey(ProgressKeys.Sound00));
        Assert.Equal(0, audio.S);
    }

    [Fact]
    public void The_picked_music_slider_is_stored_and_heard_everywhere_and_comes_back_alone()
    {
        using var game = new TestGame(SceneNames.Settings);
        var audio = game.Find<AudioSystem>();
        game.Click(SettingsScene.MusicLabel);
        audio.Music!.Value = 0.3f;
        game.Step();
        Assert.Equal(0.3f, game.Store.GetFloat(ProgressKeys.Music), 4);
        // The marker is stored beside the volume; without it the 0.3 would be ignored at the next
        // start.
        Assert.Equal(1f, game.Store.GetFloat(ProgressKeys.Music00));

        // The menu music plays at the new volume; so would any other music voice of the game.
        Assert.Equal(0.3f * Busway.Game.Screens.MenuMusic.BaseVolume, VolumeOf(game.Engine, audio.MusicClip!), 4);
        var other = game.Engine.Create("Radio").AddComponent(new AudioSource { Clip = "music_calm", Loop = true });
        other.Play();
        game.Step();
        // This voice has no base volume of its own to multiply by, so the group's 0.3 is heard
        // unchanged, whereas the menu music is scaled by MenuMusic.BaseVolume as well.
        Assert.Equal(0.3f, VolumeOf(game.Engine, other), 4);

        game.Restart(SceneNames.Settings);
        var again = game.Find<AudioSystem>();
        Assert.Equal(0.3f, again.Music!.Value, 4);
        // Sound was never picked, so its slider stays at the scene's position while its group
        // plays at full volume: the two need not agree until a choice is stored.
        Assert.Equal(SettingsScene.SoundSliderStart, again.Sound!.Value);
        Assert.Equal(0.3f, game.Engine.Sound.GetGroupVolume(SoundSystem.MusicGroup), 4);
        Assert.Equal(1f, game.Engine.Sound.GetGroupVolume(SoundSystem.EffectsGroup));
    }

    [Fact]
    public void Picking_sound_stops_the_music_slider_from_being_applied()
    {
        using var game = new TestGame(SceneNames.Settings);
        var audio = game.Find<AudioSystem>();
        game.Click(SettingsScene.MusicLabel);
        audio.Music!.Value = 0.5f;
        game.Step();
        game.Click(SettingsScene.SoundLabel);
        audio.Sound!.Value = 0f;
        // Moved while sound is the picked slider, so the 0.9 must reach neither the store nor the
        // music group; both stay at the 0.5 applied earlier.
        audio.Music.Value = 0.9f;
        game.Step();
        Assert.Equal(0.5f, game.Store.GetFloat(ProgressKeys.Music), 4);
        Assert.Equal(0.5f, game.Engine.Sound.GetGroupVolume(SoundSystem.MusicGroup), 4);
        Assert.Equal(0f, game.Store.GetFloat(ProgressKeys.Sound));
        Assert.Equal(0f, game.Engine.Sound.GetGroupVolume(SoundSystem.EffectsGroup));
    }

    [Theory]
    [InlineData(1f, 0.2f)]
    [InlineData(0.999f, 1f)]
    [InlineData(0f, 1f)]
    public void A_stored_volume_counts_only_when_its_marker_reads_exactly_1(float marker, float applied)
    {
        // Starts on the splash scene so that the volume and marker are in the store before the
        // restart opens the settings. With a marker of 0.999 the stored 0.2 is passed over and the
        // group plays at 1.
        using var game = new TestGame(SceneNames.Splash);
        game.Store.SetFloat(ProgressKeys.Sound, 0.2f);
        game.Store.SetFloat(ProgressKeys.Sound00, marker);
        game.Restart(SceneNames.Settings);
        Assert.Equal(applied, game.Engine.Sound.GetGroupVolume(SoundSystem.EffectsGroup), 4);
        // An applied volume of 1 means the stored one was ignored, so the slider is expected at
        // the scene's start; otherwise it shows the stored 0.2.
        Assert.Equal(applied == 1f ? SettingsScene.SoundSliderStart : 0.2f, game.Find<AudioSystem>().Sound!.Value, 4);
    }

    [Fact]
    public void Music_turned_to_0_is_silent_on_every_screen_and_sound_0_silences_the_clicks()
    {
        using var game = new TestGame(SceneNames.Settings);
        var audio = game.Find<AudioSystem>();
        game.Click(SettingsScene.MusicLabel);
        audio.Music!.Value = 0f;
        game.Step();
        game.Click(SettingsScene.SoundLabel);
        audio.Sound!.Value = 0f;
        game.Step();

        game.Restart(SceneNames.Garage);
        var music = game.Engine.Services.Get<Busway.Game.Screens.MenuMusic>().Source!;
        // Turning the music to 0 silences the voice without stopping it, so playback and volume
        // are checked separately.
        Assert.True(music.IsPlaying);
        Assert.Equal(0f, VolumeOf(game.Engine, music));
        game.Click("Next");
        var silent = (SilentSoundBackend)game.Engine.Sound.Backend;
        Assert.All(silent.Voices.Where(v => v.Clip == "button_click"), v => Assert.Equal(0f, v.Volume));
    }
}
