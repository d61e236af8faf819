using System.Numerics;
using System.Text.Json.Nodes;
using Busway.Game.Common;
using Busway.Game.Puzzle.Levels;
using Busway.Platform.Core;
using Busway.Platform.Rendering;
using Busway.Platform.UI;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>
/// The root of a built puzzle level: where its controllers and panels are, what the capture
/// needs that the controllers do not keep, and the level's "puzzle" section of the state dump
/// (registered when the level starts, removed when it is hidden or destroyed). Showing the level
/// also puts its sky and lighting in place; hiding it gives the scene's own back.
/// </summary>
public sealed class PuzzleLevel : Behaviour
{
    public const string DumpSection = "puzzle";

    private SceneLook? _savedLook;

    public string LevelName { get; internal set; } = string.Empty;

    /// <summary>The level's "puzzle" section of the state dump, as the builder gives it.</summary>
    public Func<JsonNode?>? Dump { get; internal set; }

    public ManagerGrid Grid { get; internal set; } = null!;

    public GridCreator Creator { get; internal set; } = null!;

    public BusManager Buses { get; internal set; } = null!;

    public BusLineManager Line { get; internal set; } = null!;

    public ManagerTimer Timer { get; internal set; } = null!;

    public Camera Camera { get; internal set; } = null!;

    public SceneObject CompletePanel { get; internal set; } = null!;

    public SceneObject FailPanel { get; internal set; } = null!;

    public SceneObject TimeOutPanel { get; internal set; } = null!;

    public RectTransform TimerIntroPanel { get; internal set; } = null!;

    /// <summary>The values <c>CreateBus</c> gives new buses (kept here: a template holds no data to read back).</summary>
    internal BusData BusPrefabSettings { get; set; } = new();

    /// <summary>The camera angles as the file wrote them, so a capture gives back the same numbers.</summary>
    internal Vector3 CameraEuler { get; set; }

    internal Dictionary<string, (Text Title, Text Message)> PanelTexts { get; } = new(StringComparer.Ordinal);

    internal SceneLook Look { get; set; } = SceneLook.Puzzle;

    public bool IsWon => Buses.isLevelCompleted;

    public bool IsFailed => FailPanel.ActiveSelf;

    public bool IsTimedOut => Timer.IsTimedOut;

    public static PuzzleLevel? Of(SceneObject root) => root.GetComponent<PuzzleLevel>();

    protected override void OnEnable()
    {
        _savedLook = SceneLook.Capture(Engine.Render);
        Look.Apply(Engine.Render);
        if (Started)
        {
            RegisterDump();
        }
    }

    protected override void OnStart() => RegisterDump();

    protected override void OnDisable()
    {
        UnregisterDump();
        _savedLook?.Apply(Engine.Render);
    }

    protected override void OnDestroy() => UnregisterDump();

    private void RegisterDump()
    {
        if (Dump is not null)
        {
            Engine.RegisterDumpSection(DumpSection, Dump);
        }
    }

    private void UnregisterDump()
    {
        if (Dump is not null && Engine.DumpSections.TryGetValue(DumpSection, out var current) && current == Dump)
        {
            Engine.UnregisterDumpSection(DumpSection);
        }
    }
}
