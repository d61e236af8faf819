using Busway.Platform.Core;

namespace Busway.Platform.Tests.Core;

/// <summary>A behaviour that writes every lifecycle call it gets into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string> Journal { get; set; } = [];

    public Action<Recorder>? OnCreateAction { get; set; }

    public Action<Recorder>? OnUpdateAction { get; set; }

    /// <summary>Says it takes no frame calls (although it would record them), to show which calls the passes skip.</summary>
    public bool Quiet { get; init; }

    protected internal override bool TakesFrameCalls => !Quiet;

    private void Note(string what) => Journal.Add($"{SceneObject.Name}.{what}");

    protected internal override void OnCreate()
    {
        // Noted before the hook runs, so entries the hook causes land after this one.
        Note("Create");
        OnCreateAction?.Invoke(this);
    }

    protected internal override void OnEnable() => Note("Enable");

    protected internal override void OnDisable() => Note("Disable");

    protected internal override void OnStart() => Note("Start");

    protected internal override void OnUpdate()
    {
        Note("Update");
        OnUpdateAction?.Invoke(this);
    }

    protected internal override void OnLateUpdate() => Note("Late");

    protected internal override void OnDestroy() => Note("Destroy");
}
