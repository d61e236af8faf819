using System.Numerics;
using Busway.Game.Common;
using Busway.Game.Puzzle.Model;
using Busway.Platform.Audio;
using Busway.Platform.Core;
using Busway.Platform.Input;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Tweening;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>
/// The puzzle controller: turns taps into walks, searches routes over the board, keeps the
/// outline on the passengers that can move, and shows the fail panel when the waiting slots
/// are full of passengers the current bus cannot take.
/// </summary>
public sealed class ManagerGrid : Behaviour
{
    public const float STRAIGHT_COST = 10.0f;
    public const float DIAGONAL_COST = 14.0f;
    public const float SPEED_MOVE_DOPATH = 2.0f;

    // 2^31 as a float: what the search starts unreached cells at (not infinity).
    private const float Unreached = 2147483648.0f;

    /// <summary>The layers a tap's ray tests (set in the level).</summary>
    internal LayerMask _gridPartLayerMask = LayerMask.Everything;

    private GridCreator? _gridCreator;
    private List<GridPart> _openList = [];
    private List<GridPart> _closedList = [];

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

    // The outline is worked out by one pass over the board when it changes (see CheckCharacterMaterials).
    private readonly ReachabilityOutline _outline = new();
    private BoardState? _mirror;
    private int _boardVersion;
    private int _outlineVersion = -1;
    private bool _materialsDirty = true;

    /// <summary>One waiting slot at the stop; the list order is the order slots are taken in.</summary>
    public sealed class BusLineSlot
    {
        public Transform? transform;

        /// <summary>Taken: from the moment a passenger is sent here until it is seated.</summary>
        public bool isOccupied;

        /// <summary>The passenger last sent here (not cleared when the slot frees up).</summary>
        public CharacterAi? insideCharacterAi;
    }

    public GridCreator? GridCreator => _gridCreator;

    /// <summary>Runs the per-frame outline the slow way (the game's own searches), for measurements.</summary>
    public bool UseLiteralOutline { get; set; }

    /// <summary>How often the fast outline has really been recomputed (for tests and benchmarks).</summary>
    public int OutlineRecomputations => _outline.Recomputations;

    /// <summary>The board changed under the outline (a cell took or lost its passenger).</summary>
    internal void BoardChanged() => _boardVersion++;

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
        materialDictionary = [];
        if (colorDataSO is not null)
        {
            foreach (var data in colorDataSO.ColorDatas)
            {
                materialDictionary.TryAdd(data.ColorType, (data.Material, data.outLineMaterial));
            }
        }

        IndexBoard();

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

    protected override void OnUpdate()
    {
        CheckAllSlotsFull();
        CheckCharacterMaterials();
    }

    private void IndexBoard()
    {
        var creator = _gridCreator;
        if (creator is null)
        {
            return;
        }

        creator.GridParts = new GridPart?[Math.Max(0, creator.RowCount), Math.Max(0, creator.ColumnCount)];
        if (creator.StartTransform is { } anchor)
        {
            foreach (var child in anchor.Children)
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
        }

        _mirror = null;
        BoardChanged();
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
            return;
        }

        // A passenger already on its way (to the bus, from the top row) ignores further taps.
        if (characterAi.IsWalking)
        {
            return;
        }

        if (!IsTopRow(gridPart))
        {
            var target = FindNearestTopRowGridPart(gridPart);
            if (target is null)
            {
                Engine.Log.Info("No reachable top row GridPart found.");
                characterAi.GetComponentInChildren<ParticleBurst>()?.Play();
                return;
            }

            MoveCharacterToTarget(characterAi, gridPart, target);
            popSoundAudio?.Play();
            return;
        }

        var bus = busManager?.currentBus;
        var busScript = bus?.GetComponent<Bus>();
        if (busScript is not null && ColorMatch.Matches(characterAi, bus) && busScript.HasFreeSeat)
        {
            if (!busManager!.iscurrentBusReachedDestination)
            {
                return;
            }

            MoveCharacterToBus(characterAi, gridPart);
            return;
        }

        MoveCharacterToAvailableBusLineSlot(characterAi, gridPart);
        UpdateCharacterMaterial(characterAi, false);
        popSoundAudio?.Play();
    }

    public GridPart? GetTouchedGridPart()
    {
        var camera = _mainCamera is { IsActiveAndEnabled: true } ? _mainCamera : Engine.Cameras.Main;
        if (camera is null)
        {
            return null;
        }

        var ray = camera.ScreenPointToRay(Engine.Input.PointerPosition);
        if (Engine.PhysicsWorld().Raycast(ray, out var hit, 500f, _gridPartLayerMask))
        {
            return hit.SceneObject.GetComponent<GridPart>();
        }

        return null;
    }

    // ---- route search ---------------------------------------------------------------------

    // The board index; a hand-built level may leave holes, which the search treats as walls.
    private GridPart?[,] Grid => _gridCreator?.GridParts ?? new GridPart?[0, 0];

    public List<GridPart>? GetTheClosestPath(GridPart startGridPart, GridPart endGridPart)
    {
        ArgumentNullException.ThrowIfNull(startGridPart);
        ArgumentNullException.ThrowIfNull(endGridPart);
        _openList = [startGridPart];
        _closedList = [];

        var grid = Grid;
        for (var r = 0; r < grid.GetLength(0); r++)
        {
            for (var c = 0; c < grid.GetLength(1); c++)
            {
                if (grid[r, c] is not { } gridPart)
                {
                    continue;
                }

                gridPart.PreviousGirdPart = null;
                gridPart.FromStartCost = Unreached;
                gridPart.TotalCost = gridPart.ToEndCost + gridPart.FromStartCost;
            }
        }

        startGridPart.FromStartCost = 0;
        startGridPart.ToEndCost = GetDistance(startGridPart, endGridPart);
        startGridPart.TotalCost = startGridPart.ToEndCost + startGridPart.FromStartCost;

        while (_openList.Count > 0)
        {
            var currentGridPart = GetTheLowestTotalCostGridPart(_openList);
            if (currentGridPart == endGridPart)
            {
                return GetPath(endGridPart);
            }

            _openList.Remove(currentGridPart);
            _closedList.Add(currentGridPart);

            foreach (var neighbourGridPart in GetNeighbourGridParts(currentGridPart))
            {
                if (_closedList.Contains(neighbourGridPart))
                {
                    continue;
                }

                if (neighbourGridPart != endGridPart && neighbourGridPart.InsideCharacterAi is not null)
                {
                    _closedList.Add(neighbourGridPart);
                    continue;
                }

                var tentativeCost = currentGridPart.FromStartCost + GetDistance(currentGridPart, neighbourGridPart);
                if (!(tentativeCost < neighbourGridPart.FromStartCost))
                {
                    continue;
                }

                neighbourGridPart.PreviousGirdPart = currentGridPart;
                neighbourGridPart.FromStartCost = tentativeCost;
                neighbourGridPart.ToEndCost = GetDistance(neighbourGridPart, endGridPart);
                neighbourGridPart.TotalCost = neighbourGridPart.ToEndCost + neighbourGridPart.FromStartCost;
                if (!_openList.Contains(neighbourGridPart))
                {
                    _openList.Add(neighbourGridPart);
                }
            }
        }

        return null;
    }

    public float GetDistance(GridPart firstGridPart, GridPart lastGridPart)
    {
        float dr = Math.Abs(lastGridPart.NoRow - firstGridPart.NoRow);
        float dc = Math.Abs(lastGridPart.NoColumn - firstGridPart.NoColumn);
        return (DIAGONAL_COST * Math.Min(dr, dc)) + (STRAIGHT_COST * Math.Abs(dr - dc));
    }

    public GridPart GetTheLowestTotalCostGridPart(List<GridPart> gridParts)
    {
        var lowest = gridParts[0];
        for (var i = 1; i < gridParts.Count; i++)
        {
            if (gridParts[i].TotalCost < lowest.TotalCost)
            {
                lowest = gridParts[i];
            }
        }

        return lowest;
    }

    public List<GridPart> GetPath(GridPart endGridPart)
    {
        var path = new List<GridPart> { endGridPart };
        var current = endGridPart;
        while (current.PreviousGirdPart is not null)
        {
            path.Add(current.PreviousGirdPart);
            current = current.PreviousGirdPart;
        }

        path.Reverse();
        return path;
    }

    public List<GridPart> GetNeighbourGridParts(GridPart gridPart)
    {
        var grid = Grid;
        var rows = grid.GetLength(0);
        var columns = grid.GetLength(1);
        var neighbours = new List<GridPart>();
        var row = gridPart.NoRow;
        var column = gridPart.NoColumn;
        if (column >= 1)
        {
            AddCell(neighbours, grid[row, column - 1]);
        }

        if (column < columns - 1)
        {
            AddCell(neighbours, grid[row, column + 1]);
        }

        if (row >= 1)
        {
            AddCell(neighbours, grid[row - 1, column]);
        }

        if (row < rows - 1)
        {
            AddCell(neighbours, grid[row + 1, column]);
        }

        return neighbours;

        static void AddCell(List<GridPart> list, GridPart? gridPart)
        {
            if (gridPart is not null)
            {
                list.Add(gridPart);
            }
        }
    }

    /// <summary>The free top-row cell with the shortest route from <paramref name="startGridPart"/>; the lowest column wins a tie.</summary>
    public GridPart? FindNearestTopRowGridPart(GridPart startGridPart)
    {
        var bestLength = float.MaxValue;
        GridPart? result = null;
        var grid = Grid;
        for (var c = 0; c < grid.GetLength(1); c++)
        {
            if (grid[0, c] is not { } topRowGridPart)
            {
                continue;
            }

            var path = GetTheClosestPath(startGridPart, topRowGridPart);
            if (path is not null && path.Count > 0 && path[^1].InsideCharacterAi is null && path.Count < bestLength)
            {
                bestLength = path.Count;
                result = topRowGridPart;
            }
        }

        return result;
    }

    public bool IsTopRow(GridPart gridPart) => gridPart.NoRow == 0;

    // ---- outline ----------------------------------------------------------------------------

    /// <summary>
    /// Puts the outline material on every passenger that can move now: the whole top row, and
    /// below it every passenger with a route to a free top-row cell.
    /// </summary>
    /// <remarks>
    /// The game's own check ran a full search per column for every cell, every frame. Here one
    /// pass over the board (<see cref="ReachabilityOutline"/>) runs when a cell's occupant
    /// changes, and the outline is put back only when something gave a passenger its plain
    /// material since; on a quiet frame nothing is done. The passengers outlined are exactly
    /// those the per-frame searches would outline.
    /// </remarks>
    public void CheckCharacterMaterials()
    {
        var grid = Grid;
        var rows = grid.GetLength(0);
        var columns = grid.GetLength(1);
        if (rows == 0 || columns == 0)
        {
            return;
        }

        if (UseLiteralOutline)
        {
            CheckCharacterMaterialsLiteral(grid);
            return;
        }

        if (_outlineVersion != _boardVersion || _mirror is null)
        {
            SyncMirror(grid, rows, columns);
            _outline.Update(_mirror!);
            _outlineVersion = _boardVersion;
            _materialsDirty = true;
        }

        if (!_materialsDirty)
        {
            return;
        }

        _materialsDirty = false;
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                if (_outline[r, c].Outlined)
                {
                    UpdateCharacterMaterial(grid[r, c]?.InsideCharacterAi, true);
                }
            }
        }
    }

    /// <summary>The per-frame check as the game first ran it; kept for the benchmarks' comparison.</summary>
    private void CheckCharacterMaterialsLiteral(GridPart?[,] grid)
    {
        foreach (var gridPart in grid)
        {
            if (gridPart is null)
            {
                continue;
            }

            if (IsTopRow(gridPart))
            {
                UpdateCharacterMaterial(gridPart.InsideCharacterAi, true);
                continue;
            }

            var target = FindNearestTopRowGridPart(gridPart);
            if (target is not null && gridPart.InsideCharacterAi is not null)
            {
                UpdateCharacterMaterial(gridPart.InsideCharacterAi, true);
            }
        }
    }

    /// <summary>Whether the outline pass says the passenger in this cell can move (for the state dump).</summary>
    internal bool IsOutlined(int row, int column) =>
        _mirror is not null && _outlineVersion == _boardVersion && _outline[row, column].Outlined;

    private void SyncMirror(GridPart?[,] grid, int rows, int columns)
    {
        if (_mirror is null || _mirror.Rows != rows || _mirror.Columns != columns)
        {
            _mirror = BoardState.Create(new ColorType?[rows, columns], 1, [new QueuedBus(ColorType.Red, 1)]);
        }

        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var occupied = grid[r, c] is { } cell && cell.InsideCharacterAi is not null;
                if (occupied != _mirror.IsOccupied(r, c))
                {
                    if (occupied)
                    {
                        _mirror.SetCell(r, c, ColorType.Red);
                    }
                    else
                    {
                        _mirror.ClearCell(r, c);
                    }
                }
            }
        }
    }

    /// <summary>Dresses the passenger in its colour's outline material (it can move) or plain material.</summary>
    public void UpdateCharacterMaterial(CharacterAi? character, bool isReachable)
    {
        if (character is null || !character.Exists() || !materialDictionary.TryGetValue(character.ColorType, out var pair))
        {
            return;
        }

        var material = isReachable ? pair.outLineMaterial : pair.Material;
        switch (FirstRenderer(character.SceneObject))
        {
            case CharacterRenderer person:
                person.SharedMaterial = material;
                break;
            case MeshRenderer mesh:
                mesh.SharedMaterial = material;
                break;
            default:
                return;
        }

        if (!isReachable)
        {
            _materialsDirty = true;
        }
    }

    // The first renderer of either kind, the object itself first, then its descendants in order.
    private static Component? FirstRenderer(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c is (CharacterRenderer or MeshRenderer) && !c.IsDestroyed)
            {
                return c;
            }
        }

        foreach (var child in obj.Transform.Children)
        {
            if (child.SceneObject.ActiveInHierarchy && FirstRenderer(child.SceneObject) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    // ---- walks ------------------------------------------------------------------------------

    /// <summary>The route walk: along the searched route to the top-row cell, at 2 units a second.</summary>
    public void MoveCharacterToTarget(CharacterAi characterAi, GridPart startGridPart, GridPart targetGridPart)
    {
        ArgumentNullException.ThrowIfNull(characterAi);
        var path = GetTheClosestPath(startGridPart, targetGridPart);
        if (path is null || path.Count == 0 || allSlotsAreFull)
        {
            return;
        }

        var points = new List<Vector3>(path.Count);
        foreach (var gridPart in path)
        {
            points.Add(gridPart.Transform.Position);
        }

        characterAi.SetRunning(true);
        UpdateCharacterMaterial(characterAi, false);
        characterAi.IsWalking = true;
        characterAi.Transform.DoPath(points, SPEED_MOVE_DOPATH, PathMode.Full3D).SetPausedWhileHidden()
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .SetLookAhead(0.001f)
            .OnComplete(() => EndRouteWalk(characterAi, startGridPart, targetGridPart));
        Release(startGridPart, characterAi);
    }

    private void EndRouteWalk(CharacterAi characterAi, GridPart startGridPart, GridPart targetGridPart)
    {
        var bus = busManager?.currentBus;
        var busScript = bus?.GetComponent<Bus>();
        if (busScript is not null && ColorMatch.Matches(characterAi, bus) && busScript.HasFreeSeat && busManager!.iscurrentBusReachedDestination)
        {
            MoveCharacterToBusAfterPath(characterAi);
        }
        else if (!SendToSlot(characterAi, startGridPart))
        {
            // No slot: it stays on the top-row cell it walked to and can be tapped from there.
            // Nothing holds that cell during the walk, so another walker may have stopped there
            // first; then this one steps aside to the nearest free top-row cell instead of
            // overwriting the other's place (which would leave that passenger stranded).
            var cell = targetGridPart.InsideCharacterAi is { } other && other != characterAi
                ? NearestFreeTopRowCell(targetGridPart.NoColumn)
                : targetGridPart;
            if (cell is null)
            {
                Engine.Log.Error($"No free top row GridPart for a passenger that found no slot at {targetGridPart.Name}.");
            }
            else
            {
                cell.SetInsideCharacterAi(characterAi);
                if (cell != targetGridPart)
                {
                    characterAi.Transform.DoMove(cell.Transform.Position, 0.5f).SetPausedWhileHidden().SetEase(Ease.InOutQuad);
                }
            }

            characterAi.IsWalking = false;
        }

        PreventSelection = false;
    }

    // The free top-row cell closest by column (the lower column on a tie).
    private GridPart? NearestFreeTopRowCell(int column)
    {
        var grid = Grid;
        var columns = grid.GetLength(1);
        for (var d = 0; d < columns; d++)
        {
            foreach (var c in d == 0 ? [column] : new[] { column - d, column + d })
            {
                if (c >= 0 && c < columns && grid.GetLength(0) > 0 && grid[0, c] is { } cell && cell.InsideCharacterAi is null)
                {
                    return cell;
                }
            }
        }

        return null;
    }

    /// <summary>The slot walk: to the first free waiting slot, which is reserved at once.</summary>
    public void MoveCharacterToAvailableBusLineSlot(CharacterAi characterAi, GridPart? startGridPart) =>
        SendToSlot(characterAi, startGridPart);

    private bool SendToSlot(CharacterAi characterAi, GridPart? startGridPart)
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
        characterAi.Transform.DoLookAtY(slotPosition, 0.5f).SetPausedWhileHidden();
        characterAi.SetRunning(true);
        UpdateCharacterMaterial(characterAi, false);
        slot.isOccupied = true;
        slot.insideCharacterAi = characterAi;
        characterAi.IsWalking = true;
        characterAi.Transform.DoMove(slotPosition, 1f).SetPausedWhileHidden().SetEase(Ease.InOutQuad).OnComplete(() =>
        {
            UpdateCharacterMaterial(characterAi, false);
            characterAi.Transform.DoLookAtY(slotPosition, 0.5f).SetPausedWhileHidden();
            characterAi.SetRunning(false);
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
        });
        return true;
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
        var grid = Grid;
        for (var r = 0; r < grid.GetLength(0); r++)
        {
            for (var c = 0; c < grid.GetLength(1); c++)
            {
                if (grid[r, c] is { } gridPart && gridPart.InsideCharacterAi == characterAi)
                {
                    return gridPart;
                }
            }
        }

        return null;
    }

    /// <summary>The walk to the bus after a tap in the top row; the cell keeps the passenger until it arrives.</summary>
    internal void MoveCharacterToBus(CharacterAi characterAi, GridPart gridPart)
    {
        var manager = busManager!;
        var bus = manager.currentBus!;
        var busScript = bus.GetComponent<Bus>()!;
        busScript.ReserveSeat(characterAi);
        characterAi.IsWalking = true;
        characterAi.SetRunning(true);
        UpdateCharacterMaterial(characterAi, false);
        var busPosition = bus.Transform.Position;
        characterAi.Transform.DoLookAtY(busPosition, 0.5f).SetPausedWhileHidden();
        var to = new Vector3(busPosition.X, characterAi.Transform.Position.Y, busPosition.Z);
        characterAi.Transform.DoMove(to, 1f).SetPausedWhileHidden().SetEase(Ease.InOutQuad).OnComplete(() =>
        {
            popSoundAudio?.Play();
            Engine.Log.Info("Bus reached the destination.");
            Release(gridPart, characterAi);
            characterAi.SetRunning(true);
            manager.SeatCharacter(characterAi, busScript, withSmoke: true);
        });
    }

    /// <summary>The walk to the bus at the end of a route walk (the passenger stands on a top-row cell, registered nowhere).</summary>
    internal void MoveCharacterToBusAfterPath(CharacterAi characterAi)
    {
        var manager = busManager!;
        var bus = manager.currentBus!;
        var busScript = bus.GetComponent<Bus>()!;
        busScript.ReserveSeat(characterAi);
        characterAi.IsWalking = true;
        var busPosition = bus.Transform.Position;
        characterAi.Transform.DoLookAtY(busPosition, 0.5f).SetPausedWhileHidden();
        var to = new Vector3(busPosition.X, characterAi.Transform.Position.Y, busPosition.Z);
        characterAi.Transform.DoMove(to, 1f).SetPausedWhileHidden().SetEase(Ease.InOutQuad).OnComplete(() =>
        {
            characterAi.SetRunning(true);
            Engine.Log.Info("Bus reached the destination.");
            manager.SeatCharacter(characterAi, busScript, withSmoke: true);
        });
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

        var bus = busManager?.currentBus;
        foreach (var slot in busLineSlots)
        {
            if (!slot.isOccupied)
            {
                return;
            }

            if (ColorMatch.Matches(slot.insideCharacterAi, bus))
            {
                return;
            }
        }

        ShowFailPanel();
    }

    public void ShowFailPanel()
    {
        if (failPanel is not null && !failPanel.IsDestroyed)
        {
            failPanel.SetActive(true);
        }
    }
}
