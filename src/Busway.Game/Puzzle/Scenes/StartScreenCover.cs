using Busway.Platform.Core;
using Busway.Platform.Scenes;

namespace Busway.Game.Puzzle.Scenes;

/// <summary>
/// Play loads the level on top of the start screen, so the start screen has to get out of the
/// way by itself: while any scene added over it is loaded, its camera, backdrop and canvas are
/// hidden (nothing of it drawn or clickable) and the added scene is made the active one, so the
/// level's Next, Retry and the index kept at quit all refer to the level. When the last added
/// scene is unloaded the start screen comes back as it was.
/// </summary>
public sealed class StartScreenCover : Behaviour
{
    private readonly List<Scene> _over = [];
    private Scene? _own;

    /// <summary>The start screen's root objects to hide while a scene is over it.</summary>
    public List<SceneObject> Covered { get; } = [];

    /// <summary>Puts the start screen's look (sky, fog, ambient light) and labels back when it shows again.</summary>
    public Action? OnShown { get; set; }

    public bool IsCovered => _over.Count > 0;

    protected override void OnEnable()
    {
        _own ??= SceneObject.Scene;
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        Engine.Scenes.SceneUnloaded += OnSceneUnloaded;
    }

    protected override void OnDisable()
    {
        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        Engine.Scenes.SceneUnloaded -= OnSceneUnloaded;
    }

    private void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        if (mode != LoadMode.Additive || scene == _own || _own is not { IsLoaded: true })
        {
            return;
        }

        _over.Add(scene);
        SetShown(false);
        Engine.Scenes.SetActiveScene(scene);
    }

    private void OnSceneUnloaded(Scene scene)
    {
        if (!_over.Remove(scene))
        {
            return;
        }

        if (_over.Count > 0)
        {
            Engine.Scenes.SetActiveScene(_over[^1]);
            return;
        }

        if (_own is { IsLoaded: true })
        {
            SetShown(true);
            Engine.Scenes.SetActiveScene(_own);
            OnShown?.Invoke();
        }
    }

    private void SetShown(bool shown)
    {
        foreach (var obj in Covered)
        {
            obj.SetActive(shown);
        }
    }
}
