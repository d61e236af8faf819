using System.Numerics;
using Busway.Game.Common;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Model;
using Busway.Game.Services.Analytics;
using Busway.Platform.Core;
using Busway.Platform.Rendering;
using Busway.Platform.Timing;
using Busway.Platform.Tweening;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>
/// The bus queue: one bus at a time drives to the stop, takes passengers of its colour and
/// drives off when full; the level is won when the last bus is full.
/// </summary>
public sealed class BusManager : Behaviour
{
    /// <summary>The level's buses in arrival order.</summary>
    public List<SceneObject> busesPrefabs = [];

    public Transform? destinationPoint;

    public Transform? busExitPoint;

    public float moveDuration = 5f;

    public int currentBusIndex;

    public SceneObject? currentBus;

    public bool iscurrentBusReachedDestination;

    public Template? busPrefab;

    /// <summary>The colour <see cref="CreateBus"/> gives the next bus it creates.</summary>
    public ColorType ColorType;

    public ColorDataSO? ColorDataSo;

    public SceneObject? completePanel;

    public bool isLevelCompleted;

    /// <summary>Runs once as the win starts (set in the level; the puzzle's own levels store progress here).</summary>
    public Action? levelWon;

    /// <summary>The <see cref="Bus"/> of the current bus, or null.</summary>
    public Bus? CurrentBusScript => currentBus?.GetComponent<Bus>();

    // How long the win still waits before the complete panel, and since when (game time). Hiding
    // the level stops its sequences; showing it again waits out the rest and shows the panel.
    private const double CompletePanelDelay = 0.5;
    private double _panelWaitLeft;
    private double _panelWaitFrom;
    private bool _completePanelShown;

    protected override void OnStart()
    {
        if (busesPrefabs.Count > 0)
        {
            SpawnNextBus();
        }
    }

    protected override void OnEnable()
    {
        if (Started && isLevelCompleted && !_completePanelShown)
        {
            StartSequence(ShowCompletePanelAfter(_panelWaitLeft));
        }
    }

    protected override void OnDisable()
    {
        if (isLevelCompleted && !_completePanelShown)
        {
            _panelWaitLeft = Math.Max(0.0, _panelWaitLeft - (Engine.Clock.TimeAsDouble - _panelWaitFrom));
        }
    }

    public void SpawnNextBus()
    {
        if (currentBusIndex >= busesPrefabs.Count)
        {
            return;
        }

        var bus = busesPrefabs[currentBusIndex];
        MoveBusToDestination(bus);
        currentBus = bus;
        bus.Transform.Position = Transform.Position;
        currentBusIndex++;
    }

    /// <summary>When <paramref name="bus"/> is full: it drives off, the win starts after the last one, and the next bus comes.</summary>
    public void CheckBusCapacityAndManageNextBus(SceneObject? bus)
    {
        if (bus is null || bus.GetComponent<Bus>() is not { IsFull: true })
        {
            return;
        }

        var lastOfQueue = busesPrefabs.Count > 0 && bus == busesPrefabs[^1] && currentBusIndex >= busesPrefabs.Count;
        if (PuzzleDecisions.FilledBusWins(lastOfQueue, isLevelCompleted))
        {
            StartSequence(CompleteLevel());
        }

        var exit = busExitPoint?.Position ?? bus.Transform.Position;
        bus.Transform.DoMove(exit, moveDuration).SetPausedWhileHidden().OnComplete(() => Engine.Log.Info("Bus reached the destination."));
        SpawnNextBus();
    }

    /// <summary>The win: the celebration under the main camera, then the complete panel pops up half a second later.</summary>
    public IEnumerator<Wait> CompleteLevel()
    {
        isLevelCompleted = true;
        GameAnalytics.PuzzleEnded(GameEvents.PuzzleWin, GetComponentInParent<PuzzleLevel>()?.LevelName ?? string.Empty);
        levelWon?.Invoke();
        Engine.Cameras.Main?.GetComponentInChildren<ParticleBurst>()?.Play();
        yield return Wait.For(ShowCompletePanelAfter(CompletePanelDelay));
    }

    private IEnumerator<Wait> ShowCompletePanelAfter(double seconds)
    {
        _panelWaitLeft = seconds;
        _panelWaitFrom = Engine.Clock.TimeAsDouble;
        yield return Wait.Seconds(seconds);
        _completePanelShown = true;
        if (completePanel is not null && !completePanel.IsDestroyed)
        {
            completePanel.SetActive(true);
            completePanel.Transform.LocalScale = Vector3.Zero;
            completePanel.Transform.DoScale(1f, 1f).SetEase(Ease.OutBack);
            completePanel.SetActive(true);
        }
    }

    /// <summary>Level building: a new bus at the end of the queue, 2 units further toward −X, in <see cref="ColorType"/>.</summary>
    public void CreateBus()
    {
        var prefab = busPrefab ?? throw new InvalidOperationException("CreateBus: busPrefab is not set.");
        var material = GetMaterialAccordingToColorType(ColorType);
        var bus = Engine.Instantiate(prefab, Transform);
        bus.Transform.Position = Transform.Position - new Vector3(2f * busesPrefabs.Count, 0f, 0f);
        busesPrefabs.Add(bus);
        var characterAi = bus.GetComponent<CharacterAi>()
            ?? throw new InvalidOperationException($"CreateBus: the bus template '{prefab.Name}' has no CharacterAi.");
        characterAi.ColorType = ColorType;
        var visual = bus.GetComponent<ControllerCharacterVisual>()
            ?? throw new InvalidOperationException($"CreateBus: the bus template '{prefab.Name}' has no ControllerCharacterVisual.");
        visual.SetCharacterMaterial(material);
    }

    /// <summary>Level building: destroys the last bus of the queue.</summary>
    public void RemoveBus()
    {
        if (busesPrefabs.Count == 0)
        {
            return;
        }

        var last = busesPrefabs[^1];
        busesPrefabs.RemoveAt(busesPrefabs.Count - 1);
        Engine.DestroyImmediate(last);
    }

    /// <summary>The current bus's <see cref="Bus"/> when it matches the passenger and has a seat left for it; otherwise null.</summary>
    internal Bus? CurrentBusTakes(CharacterAi characterAi)
    {
        var bus = currentBus;
        return bus?.GetComponent<Bus>() is { HasFreeSeat: true } busScript && ColorMatch.Matches(characterAi, bus) ? busScript : null;
    }

    /// <summary>
    /// Seats a passenger that has reached the bus. It vanishes, the bus leaves if that was its
    /// last seat, and the passenger grows back into its seat and rides along.
    /// </summary>
    internal void SeatCharacter(CharacterAi characterAi, Bus bus, bool withSmoke)
    {
        bus.ReleaseSeat(characterAi);
        var seat = bus.GetNextAvailableSeat();
        if (seat is null)
        {
            // Seats are promised when passengers set off, so this only happens on a level built
            // without them; the passenger waits in a slot rather than vanishing.
            Engine.Log.Error($"{characterAi.SceneObject.Name} reached a full bus; sending it to a waiting slot.");
            characterAi.IsWalking = false;
            Engine.FindObjectOfType<ManagerGrid>()?.MoveCharacterToAvailableBusLineSlot(characterAi, null);
            return;
        }

        var p = characterAi.Transform;
        p.LocalScale = Vector3.Zero;
        if (CurrentBusScript is { IsFull: true })
        {
            CheckBusCapacityAndManageNextBus(currentBus);
        }

        p.SetParent(seat, worldPositionStays: true);
        p.DoScale(15f, 0.5f).SetPausedWhileHidden();
        characterAi.Animator?.SetTrigger("isSitting");
        if (withSmoke)
        {
            characterAi.SmokeEffect?.Play();
        }

        if (characterAi.currentSlot is { } slot)
        {
            slot.isOccupied = false;
            characterAi.currentSlot = null;
        }

        p.Position = seat.Position;
        characterAi.IsWalking = false;
        characterAi.IsSeated = true;
    }

    private void MoveBusToDestination(SceneObject bus)
    {
        iscurrentBusReachedDestination = false;
        var stop = destinationPoint?.Position ?? Transform.Position;
        bus.Transform.DoMove(stop, moveDuration).SetPausedWhileHidden().SetEase(Ease.InOutQuad).OnComplete(() =>
        {
            Engine.Log.Info("Bus reached the destination.");
            iscurrentBusReachedDestination = true;
        });
    }

    private Material GetMaterialAccordingToColorType(ColorType colorType)
    {
        var data = ColorDataSo?.Find(colorType)
            ?? throw new InvalidOperationException($"CreateBus: the colour table has no entry for {colorType}.");
        return data.Material;
    }
}
