using Busway.Game.Common;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;

namespace Busway.Game.Audio;

/// <summary>
/// The game's sounds: puts every clip of <see cref="SoundClips"/> in the engine's clip registry,
/// where sources and one-shots find them by name. No scenes, no statics.
/// </summary>
public sealed class AudioFeature : IGameFeature
{
    public void RegisterScenes(SceneCatalogue catalogue)
    {
    }

    /// <summary>Registers the clips; a clip already registered under that name (a test's own) is kept.</summary>
    public void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var sound = engine.Sound;
        foreach (var clip in SoundClips.CreateAll())
        {
            if (sound.GetClip(clip.Name) is null)
            {
                sound.RegisterClip(clip);
            }
        }
    }

    public void ResetStatics()
    {
    }
}
