using Busway.Platform.Hosting;
namespace Busway.Platform.Core;

/// <summary>
/// Anything attached to a scene object. Components are live while their object is active in the
/// hierarchy and they are enabled; the engine calls <see cref="OnEnable"/>/<see cref="OnDisable"/>
/// only on a real change of that state, and <see cref="OnCreate"/> once, the first time the object
/// is active.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public Engine Engine => SceneObject.Engine;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>True once created and until destroyed (the component or its object).</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Created { get; set; }

    internal bool Live { get; set; }

    // Links of the engine's by-type chain (see ObjectIndex).
    internal bool Indexed { get; set; }

    internal Component? NextByType { get; set; }

    internal Component? PrevByType { get; set; }

    /// <summary>The object's layer changed.</summary>
    internal virtual void OnLayerChanged()
    {
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (SceneObject is not null && !IsDestroyed)
            {
                Engine.Lifecycle.Sync(this);
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}
