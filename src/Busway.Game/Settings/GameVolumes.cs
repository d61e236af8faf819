using Busway.Game.Progress;
using Busway.Game.Screens;
using Busway.Platform.Audio;
using Busway.Platform.Hosting;

namespace Busway.Game.Settings;

/// <summary>
/// The stored music and sound volumes applied to the whole game: "Music" to every music voice and
/// "Sound" to every sound effect, each only once its marker ("Music00", "Sound00") reads 1.0.
/// Applied when the game starts and whenever the audio settings write a volume.
/// </summary>
public static class GameVolumes
{
    /// <summary>Puts the music clips in the music group, then applies what is stored.</summary>
    public static void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Sound.SetClipGroup(MenuSounds.Music, SoundSystem.MusicGroup);
        ApplyStored(engine);
    }

    public static void ApplyStored(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var store = engine.Store;
        if (store.GetFloat(ProgressKeys.Music00) == 1f)
        {
            engine.Sound.SetGroupVolume(SoundSystem.MusicGroup, store.GetFloat(ProgressKeys.Music));
        }

        if (store.GetFloat(ProgressKeys.Sound00) == 1f)
        {
            engine.Sound.SetGroupVolume(SoundSystem.EffectsGroup, store.GetFloat(ProgressKeys.Sound));
        }
    }
}
