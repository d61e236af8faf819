using Busway.Game.Common;
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.Hosting;
using Busway.Platform.Scenes;

namespace Busway.Game.Screens;

/// <summary>
/// The music of the menus: one looping source that outlives the scene loads, so it plays on from
/// screen to screen; it stops when a scene other than a menu screen loads (the driving scene has
/// its own sound).
/// </summary>
public sealed class MenuMusic : Behaviour
{
    public const float BaseVolume = 0.6f;

    private static readonly HashSet<string> Screens = new(StringComparer.Ordinal)
    {
        SceneNames.Splash, SceneNames.MainMenu, SceneNames.LevelSelection, SceneNames.Garage,
        SceneNames.Profile, SceneNames.Settings, SceneNames.Loading,
    };

    public AudioSource? Source { get; private set; }

    /// <summary>The one music player of this engine (the flow feature installs it).</summary>
    public static MenuMusic Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Get<MenuMusic>();
    }

    /// <summary>Makes the player, kept alive from the start; it plays from the first menu screen on.</summary>
    internal static void Install(Engine engine)
    {
        var obj = engine.Create("Menu Music");
        engine.KeepAlive(obj);
        var music = obj.AddComponent(new MenuMusic());
        music.Source = obj.AddComponent(new AudioSource { Clip = MenuSounds.Music, Loop = true, Volume = BaseVolume });
        engine.Services.Set(music);
        engine.Scenes.SceneLoaded += music.OnSceneLoaded;
        music.Follow(engine.Scenes.ActiveScene.Name);
    }

    protected override void OnDestroy() => Engine.Scenes.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene, LoadMode mode) => Follow(scene.Name);

    private void Follow(string scene)
    {
        if (Source is null)
        {
            return;
        }

        if (Screens.Contains(scene))
        {
            if (!Source.IsPlaying)
            {
                Source.Play();
            }
        }
        else
        {
            Source.Stop();
        }
    }
}
