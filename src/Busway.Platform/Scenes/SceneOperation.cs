namespace Busway.Platform.Scenes;

/// <summary>An asynchronous load or unload; completes on a later frame, on the main thread.</summary>
public sealed class SceneOperation
{
    internal SceneOperation(string sceneName, int buildIndex, bool unload, LoadMode mode)
    {
        SceneName = sceneName;
        BuildIndex = buildIndex;
        IsUnload = unload;
        Mode = mode;
    }

    public string SceneName { get; }

    public int BuildIndex { get; }

    public bool IsUnload { get; }

    public LoadMode Mode { get; }

    public bool IsDone { get; private set; }

    /// <summary>False when the request named no known scene; such an operation never completes.</summary>
    public bool IsValid { get; internal init; } = true;

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The scene loaded (or unloaded) once done.</summary>
    public Scene? Scene { get; internal set; }

    internal long ReadyFrame { get; set; }

    private Action<SceneOperation>? _completed;

    /// <summary>Raised once on completion; subscribing after completion calls the handler at once.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
            }
            else
            {
                _completed += value;
            }
        }

        remove => _completed -= value;
    }

    internal void Complete()
    {
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}

public enum LoadMode
{
    Single,
    Additive,
}
