namespace Busway.Platform.Audio;

/// <summary>
/// One voice sounding now, as the state dump lists it: its clip, the clip's volume group, the
/// volume it is mixed at (source × one-shot scale × group × listener), its pitch, whether it
/// loops, and the object of its source (null for a one-shot without one).
/// </summary>
public readonly record struct PlayingVoice(string Clip, string Group, float Volume, float Pitch, bool Loop, string? Source);
