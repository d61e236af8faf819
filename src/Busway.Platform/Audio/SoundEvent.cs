namespace Busway.Platform.Audio;

public enum SoundEventKind
{
    Play,
    Stop,
    End,
    Volume,
    Pitch,
    Pause,
    Resume,
}

/// <summary>One thing the silent backend was asked to do, as tests read it back.</summary>
public readonly record struct SoundEvent(SoundEventKind Kind, int Voice, string? Clip, float Volume, float Pitch, bool Loop);
