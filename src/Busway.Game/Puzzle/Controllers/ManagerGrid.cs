using Busway.Game.Common;
using Busway.Game.Puzzle.Levels;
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
/// The operations are the game's own; the work behind them sits in focused parts: the route
/// search (<see cref="GridRouteSearch"/>), the walks (<see cref="PassengerWalks"/>), the
/// reachability outline (<see cref="PassengerOutline"/>) and the fail check (<see cref="SlotFailCheck"/>).
/// </remarks>
public sealed class ManagerGrid : Behaviour
{
    public const float STRAIGHT_COST = 10.0f;
    public const float DIAGONAL_COST = 14.0f;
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

    private readonly GridRouteSearch _search;
    private readonly PassengerWalks _walks;
    private readonly PassengerOutline _outline = new();

    public ManagerGrid()
    {
        _search = new GridRouteSearch(this);
        _walks = new PassengerWalks(this);
    }

    public GridCreator? GridCreator => _gridCreator;

    /// <summary>How often the outline has really been worked out again (for tests).</summary>
    public int OutlineRecomputations => _outline.Recomputations;

    // The board index; a hand-built level may leave holes, which the search treats as walls.
    internal GridPart?[,] Grid => _gridCreator?.GridParts ?? new GridPart?[0, 0];

    /// <summary>The board changed under the outline (a cell took or lost its passenger).</summary>
    internal void BoardChanged() => _outline.BoardChanged();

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
        IndexBoard();
        TallyColours();
    }

    protected override void OnUpdate()
    {
        _walks.PlaceWalkersWaitingForACell();
        CheckAllSlotsFull();
        CheckCharacterMaterials();
    }

    // ---- taps -----------------------------------------------------------------------------

    public void TouchAction(Finger finger)
    {
        _ = finger;
        if (PreventSelection)
        {
            Engine.Log.Info("Selection prevented.");
            return;
        }

        var gridPart = GetTouchedGridPart();
        if (gridPart is null)
        {
            Engine.Log.Info("No GridPart touched.");
            return;
        }

        var characterAi = gridPart.InsideCharacterAi;
        if (characterAi is null)
        {
            Engine.Log.Info("No CharacterAi in touched GridPart.");
            EmptyCellTapped?.Invoke(gridPart);
            return;
        }

        // A passenger already on its way (to the bus, from the top row) ignores further taps.
        if (characterAi.IsWalking)
        {
            return;
        }

        if (IsTopRow(gridPart))
        {
            TapInTopRow(characterAi, gridPart);
        }
        else
        {
            TapBelowTopRow(characterAi, gridPart);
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
        GridRouteSearch.GetDistance(firstGridPart, lastGridPart);

    public GridPart GetTheLowestTotalCostGridPart(List<GridPart> gridParts) =>
        GridRouteSearch.GetTheLowestTotalCostGridPart(gridParts);

    public List<GridPart> GetPath(GridPart endGridPart) => GridRouteSearch.GetPath(endGridPart);

    public List<GridPart> GetNeighbourGridParts(GridPart gridPart) => _search.GetNeighbourGridParts(gridPart);

    /// <summary>The free top-row cell with the shortest route from <paramref name="startGridPart"/>; the lowest column wins a tie.</summary>
    public GridPart? FindNearestTopRowGridPart(GridPart startGridPart) => _search.FindNearestTopRowGridPart(startGridPart);

    // ---- outline ----------------------------------------------------------------------------

    /// <summary>Puts the outline material on every passenger that can move now (see <see cref="PassengerOutline"/>).</summary>
    public void CheckCharacterMaterials() => _outline.Apply(this);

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

    /// <summary>The route walk: along the searched route to the top-row cell, at 2 units a second.</summary>
    public void MoveCharacterToTarget(CharacterAi characterAi, GridPart startGridPart, GridPart targetGridPart) =>
        _walks.MoveCharacterToTarget(characterAi, startGridPart, targetGridPart);

    /// <summary>The slot walk: to the first free waiting slot, which is reserved at once.</summary>
    public void MoveCharacterToAvailableBusLineSlot(CharacterAi characterAi, GridPart? startGridPart) =>
        _walks.MoveCharacterToAvailableBusLineSlot(characterAi, startGridPart);

    public BusLineSlot? FindAvailableBusLineSlot()
    {
        foreach (var slot in busLineSlots)
        {
            if (!slot.isOccupied)
            {
                allSlotsAreFull = false;
                return slot;
            }
        }

        allSlotsAreFull = true;
        return null;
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

    /// <summary>The current bus's <see cref="Bus"/> when it matches the passenger and has a seat left for it; otherwise null.</summary>
    internal Bus? CurrentBusTakes(CharacterAi characterAi)
    {
        var bus = busManager?.currentBus;
        return bus?.GetComponent<Bus>() is { HasFreeSeat: true } busScript && ColorMatch.Matches(characterAi, bus) ? busScript : null;
    }

    // ---- fail check -------------------------------------------------------------------------

    /// <summary>Shows the fail panel when every slot is taken and no waiting passenger has the current bus's colour.</summary>
    public void CheckAllSlotsFull()
    {
        // A level that has been won stays won: passengers still walking to slots after the last
        // bus filled must not raise the fail panel over the complete panel.
        if (busManager is { isLevelCompleted: true })
        {
            return;
        }

        if (SlotFailCheck.IsFailed(busLineSlots, busManager?.currentBus))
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

    private void TapBelowTopRow(CharacterAi characterAi, GridPart gridPart)
    {
        var target = FindNearestTopRowGridPart(gridPart);
        if (target is null)
        {
            Engine.Log.Info("No reachable top row GridPart found.");
            characterAi.GetComponentInChildren<ParticleBurst>()?.Play();
            Told(characterAi, PassengerTap.Blocked);
            return;
        }

        // The pop plays even when the walk refuses to start.
        MoveCharacterToTarget(characterAi, gridPart, target);
        popSoundAudio?.Play();
        Told(characterAi, PassengerTap.Moving);
    }

    private void TapInTopRow(CharacterAi characterAi, GridPart gridPart)
    {
        if (CurrentBusTakes(characterAi) is { } bus)
        {
            // A bus still driving in takes no one yet: the tap does nothing at all.
            // (Only the look answers it, with a "wait for the bus" cue.)
            if (busManager!.iscurrentBusReachedDestination)
            {
                _walks.MoveCharacterToBus(characterAi, gridPart, bus);
                Told(characterAi, PassengerTap.Moving);
            }
            else
            {
                Told(characterAi, PassengerTap.WaitForBus);
            }

            return;
        }

        // The pop and the plain material follow also when no slot was free.
        MoveCharacterToAvailableBusLineSlot(characterAi, gridPart);
        UpdateCharacterMaterial(characterAi, false);
        popSoundAudio?.Play();
        Told(characterAi, PassengerTap.Moving);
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

    private void IndexBoard()
    {
        if (_gridCreator is not { } creator)
        {
            return;
        }

        creator.GridParts = new GridPart?[Math.Max(0, creator.RowCount), Math.Max(0, creator.ColumnCount)];
        foreach (var child in creator.StartTransform?.Children ?? [])
        {
            var gridPart = child.SceneObject.GetComponent<GridPart>();
            if (gridPart is null)
            {
                Engine.Log.Error($"{child.SceneObject.Name} under the board anchor has no GridPart; the level is built wrong.");
                continue;
            }

            if (gridPart.NoRow < 0 || gridPart.NoRow >= creator.RowCount || gridPart.NoColumn < 0 || gridPart.NoColumn >= creator.ColumnCount)
            {
                Engine.Log.Error($"{child.SceneObject.Name} has indices ({gridPart.NoRow}, {gridPart.NoColumn}) outside the {creator.RowCount} × {creator.ColumnCount} board; the level is built wrong.");
                continue;
            }

            creator.GridParts[gridPart.NoRow, gridPart.NoColumn] = gridPart;
            gridPart.Board = this;
        }

        _outline.BoardIndexed();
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
