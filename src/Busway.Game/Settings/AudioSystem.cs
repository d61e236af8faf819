using Busway.Game.Progress;
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.UI;

namespace Busway.Game.Settings;

/// <summary>
/// The audio settings: two volume sliders, each selected with its button. While a slider is
/// selected its value is applied and stored every frame ("Music"/"Music00" or "Sound"/"Sound00");
/// when the screen starts the sliders are put back to the stored values. The value is applied to
/// all music or all sound effects of the game (the volume groups), which the two sources of this
/// screen belong to.
/// </summary>
public sealed class AudioSystem : Behaviour
{
    public Slider? Music;
    public Slider? Sound;
    public AudioSource? MusicClip;
    public AudioSource? SoundClip;

    /// <summary>The selected slider: 0 none, 1 music, 2 sound.</summary>
    public int S;

    public float volumessss;

    protected override void OnStart()
    {
        var store = Engine.Store;
        if (store.GetFloat(ProgressKeys.Music00) == 1f)
        {
            Music?.SetValueWithoutNotify(store.GetFloat(ProgressKeys.Music));
        }

        if (store.GetFloat(ProgressKeys.Sound00) == 1f)
        {
            Sound?.SetValueWithoutNotify(store.GetFloat(ProgressKeys.Sound));
        }
    }

    /// <summary>A slider's select button: 1 music, 2 sound.</summary>
    public void Button(int i) => S = i;

    protected override void OnUpdate()
    {
        var store = Engine.Store;
        if (S == 1 && Music is not null)
        {
            volumessss = Music.Value;
            store.SetFloat(ProgressKeys.Music, volumessss);
            store.SetFloat(ProgressKeys.Music00, 1f);
            Engine.Sound.SetGroupVolume(SoundSystem.MusicGroup, volumessss);
        }

        if (S == 2 && Sound is not null)
        {
            volumessss = Sound.Value;
            store.SetFloat(ProgressKeys.Sound, volumessss);
            store.SetFloat(ProgressKeys.Sound00, 1f);
            Engine.Sound.SetGroupVolume(SoundSystem.EffectsGroup, volumessss);
        }
    }
}
