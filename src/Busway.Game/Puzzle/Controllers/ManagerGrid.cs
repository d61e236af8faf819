using Busway.Game.Common;
using Busway.Game.Puzzle.Levels;
using Busway.Game.Puzzle.Model;
using Busway.Game.Services.Analytics;
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.Input;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>
/// The puzzle controller: turns taps into walks, searches routes over the board, keeps the
/// outline on the passengers that can move, and shows the fail panel when the waiting slots
/// are full of passengers the current bus cannot take.
/// </summary>
/// <remarks>
/// The operations are the game's own; the rules behind them are the model's. Each choice (what
/// a tap sets going, where a walk ends, which slot, when the level fails) is made by
/// <see cref="PuzzleDecisions"/> from what the scene objects show, and this controller carries
/// it out on them. The route search is the model's one copy (<see cref="CellRouteSearch{TCell}"/>)
/// run over the cells, the outline and the tap targets come from the model's one-pass check
/// (<see cref="PassengerOutline"/>), and the walks' tweens are <see cref="PassengerMoves"/>.
/// </remarks>
public sealed class ManagerGrid : Behaviour
{
    public const float STRAIGHT_COST = RouteCosts.Straight;
    public const float DIAGONAL_COST = RouteCosts.Diagonal;
    public const float SPEED_MOVE_DOPATH = 2.0f;

    /// <summary>The layers a tap's ray tests (set in the level).</summary>
    internal LayerMask _gridPartLayerMask = LayerMask.Everything;

    private GridCreator? _gridCreator;

    /// <summary>The camera taps are cast from; the main camera when the controller is created.</summary>
    internal Camera? _mainCamera;

    public bool PreventSelection;

    public BusManager? busManager;

    public SceneObject? failPanel;

    public AudioSource? popSoundAudio;

    public bool allSlotsAreFull;

    public ColorDataSO? colorDataSO;

    /// <summary>Per colour: the plain material, then the outline material.</summary>
    public Dictionary<ColorType, (Material Material, Material outLineMaterial)> materialDictionary = [];

    public List<CharacterCountData> CharacterCountDatas = [];

    public List<BusLineSlot> busLineSlots = [];

    private readonly CellRouteSearch<GridPart> _search;
    private readonly PassengerOutline _outline = new();
    private readonly StrandedPassengers _stranded;
    private readonly Action<CharacterAi?> _dressOutlined;

    public ManagerGrid()
    {
        _search = new CellRouteSearch<GridPart>(new GridPartBoard(() => Grid));
        _stranded = new StrandedPassengers(() => Grid);
        _dressOutlined = character => UpdateCharacterMaterial(character, true);
    }

    public GridCreator? GridCreator => _gridCreator;

    /// <summary>How often the outline has really been worked out again (for tests).</summary>
    public int OutlineRecomputations => _outline.Recomputations;

    // The board index; a hand-built level may leave holes, which the search treats as walls.
    internal GridPart?[,] Grid => _gridCreator?.GridParts ?? new GridPart?[0, 0];

    // ---- lifecycle ------------------------------------------------------------------------

    protected override void OnCreate()
    {
        _gridCreator = GetComponent<GridCreator>();
        _mainCamera = Engine.Cameras.Main ?? _mainCamera;
    }

    protected override void OnEnable() => Engine.Input.FingerDown += TouchAction;

    protected override void OnDisable() => Engine.Input.FingerDown -= TouchAction;

    protected override void OnStart()
    {
        BuildMaterialTable();
        _gridCreator?.IndexBoard(Engine.Log, _outline.BoardChanged);
        _outline.BoardIndexed();
        TallyColours();
    }

    protected override void OnUpdate()
    {
        _stranded.PlaceWaiting();
        CheckAllSlotsFull();
        CheckCharacterMaterials();
    }

    // ---- taps -----------------------------------------------------------------------------

    public void TouchAction(Finger finger)
    {
        _ = finger;
        var gridPart = PreventSelection ? null : GetTouchedGridPart();
        switch (PuzzleDecisions.DecideTap(new LiveTap(PreventSelection, gridPart, busManager, _outline, Grid)))
        {
            case TapStep.SelectionPrevented:
                Engine.Log.Info("Selection prevented.");
                break;
            case TapStep.NoCell:
                Engine.Log.Info("No GridPart touched.");
                break;
            case TapStep.NoPassenger:
                Engine.Log.Info("No CharacterAi in touched GridPart.");
                EmptyCellTapped?.Invoke(gridPart!);
                break;
            case TapStep.AlreadyWalking:
                break;
            case TapStep.NoRoute:
                NoWayOut(gridPart!.InsideCharacterAi!);
                break;
            case TapStep.WalkRoute:
                WalkUp(gridPart!.InsideCharacterAi!, gridPart);
                break;
            case TapStep.WaitForBus:
                // Only the look answers it, with a "wait for the bus" cue.
                Told(gridPart!.InsideCharacterAi!, PassengerTap.WaitForBus);
                break;
            case TapStep.WalkToBus:
                var characterAi = gridPart!.InsideCharacterAi!;
                MoveCharacterToBus(characterAi, gridPart, busManager!.CurrentBusTakes(characterAi)!);
                Told(characterAi, PassengerTap.Moving);
                break;
            case TapStep.WalkToSlot:
                TopRowToSlot(gridPart!.InsideCharacterAi!, gridPart);
                break;
        }
    }

    public GridPart? GetTouchedGridPart()
    {
        var camera = _mainCamera is { IsActiveAndEnabled: true } ? _mainCamera : Engine.Cameras.Main;
        if (camera is null)
        {
            return null;
        }

        var ray = camera.ScreenPointToRay(Engine.Input.PointerPosition);
        return Engine.PhysicsWorld().Raycast(ray, out var hit, 500f, _gridPartLayerMask)
            ? hit.SceneObject.GetComponent<GridPart>()
            : null;
    }

    public bool IsTopRow(GridPart gridPart) => gridPart.NoRow == 0;

    // ---- route search ---------------------------------------------------------------------

    public List<GridPart>? GetTheClosestPath(GridPart startGridPart, GridPart endGridPart) =>
        _search.GetTheClosestPath(startGridPart, endGridPart);

    public float GetDistance(GridPart firstGridPart, GridPart lastGridPart) =>
        CellRouteSearch<GridPart>.GetDistance(firstGridPart, lastGridPart);

    public GridPart GetTheLowestTotalCostGridPart(List<GridPart> gridParts) =>
        CellRouteSearch<GridPart>.GetTheLowestTotalCostGridPart(gridParts);

    public List<GridPart> GetPath(GridPart endGridPart) => CellRouteSearch<GridPart>.GetPath(endGridPart);

    public List<GridPart> GetNeighbourGridParts(GridPart gridPart) => _search.GetNeighbourGridParts(gridPart);

    /// <summary>
    /// The free top-row cell with the shortest route from <paramref name="startGridPart"/>; the
    /// lowest column wins a tie. Answered by the one-pass check, which chooses as a route search
    /// toward each top-row cell in turn would.
    /// </summary>
    public GridPart? FindNearestTopRowGridPart(GridPart startGridPart)
    {
        ArgumentNullException.ThrowIfNull(startGridPart);
        var cells = Grid;
        var column = _outline.NearestTopRowColumn(cells, startGridPart.NoRow, startGridPart.NoColumn);
        return column < 0 ? null : cells[0, column];
    }

    // ---- outline ----------------------------------------------------------------------------

    /// <summary>Puts the outline material on every passenger that can move now (see <see cref="PassengerOutline"/>).</summary>
    public void CheckCharacterMaterials() => _outline.Apply(Grid, _dressOutlined);

    /// <summary>Dresses the passenger in its colour's outline material (it can move) or plain material.</summary>
    public void UpdateCharacterMaterial(CharacterAi? character, bool isReachable)
    {
        if (character is null || !character.Exists() || !materialDictionary.TryGetValue(character.ColorType, out var pair))
        {
            return;
        }

        _outline.Dress(character, isReachable ? pair.outLineMaterial : pair.Material, isReachable);
    }

    // ---- walks and slots ---------------------------------------------------------------------

    /// <summary>
    /// The route walk: along the searched route to the top-row cell, at 2 units a second. It
    /// refuses to start without a route or after a slot search that found none; the start cell
    /// is released as the walk starts.
    /// </summary>
    public void MoveCharacterToTarget(CharacterAi characterAi, GridPart startGridPart, GridPart targetGridPart)
    {
        ArgumentNullException.ThrowIfNull(characterAi);
        var path = GetTheClosestPath(startGridPart, targetGridPart);
        if (!PuzzleDecisions.RouteWalkStarts(path is { Count: > 0 }, allSlotsAreFull))
        {
            return;
        }

        characterAi.SetRunning(true);
        UpdateCharacterMaterial(characterAi, false);
        characterAi.IsWalking = true;
        PassengerMoves.AlongRoute(characterAi, path!, () => EndRouteWalk(characterAi, startGridPart, targetGridPart));
        Release(startGridPart, characterAi);
    }

    /// <summary>The slot walk: to the first free waiting slot, which is reserved at once.</summary>
    public void MoveCharacterToAvailableBusLineSlot(CharacterAi characterAi, GridPart? startGridPart) =>
        TryWalkToSlot(characterAi, startGridPart);

    public BusLineSlot? FindAvailableBusLineSlot()
    {
        var slot = PuzzleDecisions.FindAvailableBusLineSlot(new LiveSlots(busLineSlots, busManager?.currentBus), out allSlotsAreFull);
        return slot < 0 ? null : busLineSlots[slot];
    }

    public GridPart? FindGridPartByCharacter(CharacterAi characterAi)
    {
        foreach (var gridPart in Grid)
        {
            if (gridPart is not null && gridPart.InsideCharacterAi == characterAi)
            {
                return gridPart;
            }
        }

        return null;
    }

    // ---- fail check -------------------------------------------------------------------------

    /// <summary>
    /// Shows the fail panel when every slot is taken and no waiting passenger has the current
    /// bus's colour. A level that has been won stays won: passengers still walking to slots
    /// after the last bus filled must not raise the fail panel over the complete panel.
    /// </summary>
    public void CheckAllSlotsFull()
    {
        if (PuzzleDecisions.FailCheckFires(new LiveSlots(busLineSlots, busManager?.currentBus), busManager is { isLevelCompleted: true }))
        {
            ShowFailPanel();
        }
    }

    public void ShowFailPanel()
    {
        if (failPanel is not null && !failPanel.IsDestroyed)
        {
            if (!failPanel.ActiveSelf)
            {
                GameAnalytics.PuzzleEnded(GameEvents.PuzzleFail, GetComponentInParent<PuzzleLevel>()?.LevelName ?? string.Empty);
            }

            failPanel.SetActive(true);
        }
    }

    // ---- private parts --------------------------------------------------------------------------

    private void NoWayOut(CharacterAi characterAi)
    {
        Engine.Log.Info("No reachable top row GridPart found.");
        characterAi.GetComponentInChildren<ParticleBurst>()?.Play();
        Told(characterAi, PassengerTap.Blocked);
    }

    private void WalkUp(CharacterAi characterAi, GridPart gridPart)
    {
        // The pop plays even when the walk refuses to start.
        MoveCharacterToTarget(characterAi, gridPart, FindNearestTopRowGridPart(gridPart)!);
        popSoundAudio?.Play();
        Told(characterAi, PassengerTap.Moving);
    }

    private void TopRowToSlot(CharacterAi characterAi, GridPart gridPart)
    {
        // The pop and the plain material follow also when no slot was free.
        MoveCharacterToAvailableBusLineSlot(characterAi, gridPart);
        UpdateCharacterMaterial(characterAi, false);
        popSoundAudio?.Play();
        Told(characterAi, PassengerTap.Moving);
    }

    private void EndRouteWalk(CharacterAi characterAi, GridPart startGridPart, GridPart targetGridPart)
    {
        var bus = busManager?.CurrentBusTakes(characterAi);
        if (PuzzleDecisions.BoardsAfterRouteWalk(bus is not null, busManager is { iscurrentBusReachedDestination: true }))
        {
            WalkToBus(characterAi, bus!, () => Engine.Log.Info("Bus reached the destination."));
        }
        else if (!TryWalkToSlot(characterAi, startGridPart))
        {
            // No slot: it stays on the top-row cell it walked to and can be tapped from there.
            if (!_stranded.Place(characterAi, targetGridPart))
            {
                Engine.Log.Error($"No free GridPart for a passenger that found no slot at {targetGridPart.Name}; it takes the first one that frees up.");
            }

            characterAi.IsWalking = false;
        }

        PreventSelection = false;
    }

    /// <summary>The slot walk; false when no slot is free and the passenger stays where it is.</summary>
    private bool TryWalkToSlot(CharacterAi characterAi, GridPart? startGridPart)
    {
        ArgumentNullException.ThrowIfNull(characterAi);
        var slot = FindAvailableBusLineSlot();
        if (slot is null)
        {
            Engine.Log.Info("No available bus line slots.");
            characterAi.SetRunning(false);
            return false;
        }

        Release(startGridPart, characterAi);
        UpdateCharacterMaterial(characterAi, false);
        var slotPosition = slot.transform?.Position ?? characterAi.Transform.Position;
        PassengerMoves.TurnTo(characterAi, slotPosition);
        characterAi.SetRunning(true);
        UpdateCharacterMaterial(characterAi, false);
        slot.isOccupied = true;
        slot.insideCharacterAi = characterAi;
        characterAi.IsWalking = true;
        PassengerMoves.WalkTo(characterAi, slotPosition, () => ArriveAtSlot(characterAi, startGridPart, slot, slotPosition));
        return true;
    }

    private void ArriveAtSlot(CharacterAi characterAi, GridPart? startGridPart, BusLineSlot slot, System.Numerics.Vector3 slotPosition)
    {
        UpdateCharacterMaterial(characterAi, false);
        PassengerMoves.TurnTo(characterAi, slotPosition);
        characterAi.SetRunning(false);

        // Only now can a bus take it: a passenger still walking to its slot is not boarded.
        var lineManager = Engine.Find("BusManager")?.GetComponent<BusLineManager>();
        if (lineManager is null)
        {
            Engine.Log.Error("There is no active object named \"BusManager\" with a BusLineManager; the waiting passenger cannot board.");
        }
        else
        {
            lineManager.waitingCharacters.Add(characterAi.SceneObject);
        }

        Release(startGridPart, characterAi);
        characterAi.currentSlot = slot;
        characterAi.IsWalking = false;
    }

    /// <summary>The walk to the bus after a tap in the top row; the cell keeps the passenger until it arrives.</summary>
    private void MoveCharacterToBus(CharacterAi characterAi, GridPart gridPart, Bus bus)
    {
        characterAi.SetRunning(true);
        UpdateCharacterMaterial(characterAi, false);
        WalkToBus(characterAi, bus, () =>
        {
            popSoundAudio?.Play();
            Engine.Log.Info("Bus reached the destination.");
            Release(gridPart, characterAi);
        });
    }

    // Turn toward the bus, walk there in a second, then sit down with the smoke.
    private void WalkToBus(CharacterAi characterAi, Bus bus, Action arrived)
    {
        var manager = busManager!;
        bus.ReserveSeat(characterAi);
        characterAi.IsWalking = true;
        PassengerMoves.TurnTo(characterAi, bus.Transform.Position);
        PassengerMoves.WalkTo(characterAi, PassengerMoves.BesideBus(characterAi, bus), () =>
        {
            arrived();
            characterAi.SetRunning(true);
            manager.SeatCharacter(characterAi, bus, withSmoke: true);
        });
    }

    /// <summary>
    /// Clears the cell's registration when it still holds this passenger. While a passenger is
    /// on its way its old cell is free, and a feeder may have put a new passenger there.
    /// </summary>
    private static void Release(GridPart? gridPart, CharacterAi characterAi)
    {
        if (gridPart is not null && gridPart.RawInsideCharacterAi == characterAi)
        {
            gridPart.SetInsideCharacterAi(null);
        }
    }

    /// <summary>A tap on a passenger came to this: the passenger's look and the level's screen answer it.</summary>
    public event Action<CharacterAi, PassengerTap>? PassengerTapped;

    /// <summary>A tap landed on a cell with no passenger (a feeder over it drops one).</summary>
    public event Action<GridPart>? EmptyCellTapped;

    private void Told(CharacterAi characterAi, PassengerTap what)
    {
        characterAi.NotifyTapped(what);
        PassengerTapped?.Invoke(characterAi, what);
    }

    private void BuildMaterialTable()
    {
        // The first entry of a colour wins.
        materialDictionary = [];
        foreach (var data in colorDataSO?.ColorDatas ?? [])
        {
            materialDictionary.TryAdd(data.ColorType, (data.Material, data.outLineMaterial));
        }
    }

    private void TallyColours()
    {
        // Every passenger component of the scene counts, the buses' colour holders too.
        foreach (var characterAi in Engine.FindObjectsOfType<CharacterAi>())
        {
            var record = CharacterCountDatas.Find(d => d.ColorType == characterAi.ColorType);
            if (record is not null)
            {
                record.CharacterCount++;
            }
            else
            {
                CharacterCountDatas.Add(new CharacterCountData { ColorType = characterAi.ColorType, CharacterCount = 1 });
            }
        }
    }
}
