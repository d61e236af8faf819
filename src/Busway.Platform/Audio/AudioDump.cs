using System.Text.Json.Nodes;

namespace Busway.Platform.Audio;

/// <summary>
/// The "audio" section of the state dump: the listener and group volumes, whether the game is
/// mixing (and where a capture goes), and every voice sounding now with its clip, group, volume
/// and pitch, so a script can see what the player hears without a sound card.
/// </summary>
public static class AudioDump
{
    public const string Section = "audio";

    public static JsonNode Build(SoundSystem sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        var playing = new JsonArray();
        foreach (var v in sound.PlayingVoices())
        {
            playing.Add((JsonNode)new JsonObject
            {
                ["clip"] = v.Clip,
                ["group"] = v.Group,
                ["volume"] = Math.Round(v.Volume, 4),
                ["pitch"] = Math.Round(v.Pitch, 4),
                ["loop"] = v.Loop,
                ["source"] = v.Source,
            });
        }

        var mixer = sound.Backend as MixerSoundBackend;
        return new JsonObject
        {
            ["listenerVolume"] = sound.ListenerVolume,
            ["musicVolume"] = sound.GetGroupVolume(SoundSystem.MusicGroup),
            ["effectsVolume"] = sound.GetGroupVolume(SoundSystem.EffectsGroup),
            ["paused"] = sound.IsPaused,
            ["output"] = mixer is null ? "none" : mixer.DeviceClocked ? "device" : "capture",
            ["sampleRate"] = mixer?.Mixer.SampleRate,
            ["capture"] = mixer?.Capture?.Path,
            ["playing"] = playing,
        };
    }
}
