using System.Numerics;
using Busway.Game.Common;
using Busway.Platform.Core;
using Busway.Platform.Diagnostics;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>
/// The board builder. Its commands are the level editor's ("Create Grid", "Create Bus Line
/// Slots", "Remove All Bus Line Slots", "Remove Grid", "Random Place"); the game itself only
/// reads the board index <see cref="GridParts"/>.
/// </summary>
public sealed class GridCreator : Behaviour
{
    public Transform? StartTransform;

    public Transform? TargetTransform;

    public Template? PrefabGridPart;

    public int RowCount;

    public int ColumnCount;

    public float DistanceBetweenGridParts;

    /// <summary>[row, column] → cell; rebuilt by the controller when the puzzle starts.</summary>
    public GridPart?[,] GridParts = new GridPart?[0, 0];

    public Template? busLineSlotPrefab;

    public int numberOfBusLineSlots = 5;

    public float spacing = 2f;

    public SceneObject? busLineSlotsPoint;

    public List<SceneObject> slots = [];

    public int RandomCharacterCount;

    public ColorType RandomCharacterColorType;

    /// <summary>"Create Grid": columns toward +X and rows toward −Z of the anchor, along the world axes.</summary>
    public void CreateGrid()
    {
        var anchor = StartTransform ?? throw new InvalidOperationException("Create Grid: StartTransform is not set.");
        var prefab = PrefabGridPart ?? throw new InvalidOperationException("Create Grid: PrefabGridPart is not set.");
        GridParts = new GridPart?[Math.Max(0, RowCount), Math.Max(0, ColumnCount)];
        for (var r = 0; r < RowCount; r++)
        {
            for (var c = 0; c < ColumnCount; c++)
            {
                var clone = Engine.Instantiate(prefab);
                clone.Transform.Position = anchor.Position + (Vector3.UnitX * (c * DistanceBetweenGridParts)) - (Vector3.UnitZ * (r * DistanceBetweenGridParts));
                clone.Transform.SetParent(anchor, worldPositionStays: true);

                // Scripts tap cells by name.
                clone.Name = CellName(r, c);
                var gridPart = clone.GetComponent<GridPart>()
                    ?? throw new InvalidOperationException($"Create Grid: the cell template '{prefab.Name}' has no GridPart.");
                gridPart.NoRow = r;
                gridPart.NoColumn = c;
                GridParts[r, c] = gridPart;
            }
        }
    }

    /// <summary>"Create Bus Line Slots": <see cref="numberOfBusLineSlots"/> slot objects, <see cref="spacing"/> apart along the point's X.</summary>
    public void CreateBusLineSlots()
    {
        var point = busLineSlotsPoint ?? throw new InvalidOperationException("Create Bus Line Slots: busLineSlotsPoint is not set.");
        var prefab = busLineSlotPrefab ?? throw new InvalidOperationException("Create Bus Line Slots: busLineSlotPrefab is not set.");
        for (var i = 0; i < numberOfBusLineSlots; i++)
        {
            var slot = Engine.Instantiate(prefab, point.Transform);
            slots.Add(slot);
            slot.Transform.LocalPosition = new Vector3(spacing * i, 0f, 0f);
        }
    }

    /// <summary>"Remove All Bus Line Slots".</summary>
    public void RemoveAllBusLineSlots()
    {
        foreach (var slot in slots)
        {
            if (slot.Exists())
            {
                Engine.DestroyImmediate(slot);
            }
        }

        slots.Clear();
    }

    /// <summary>"Remove Grid": only when the anchor has cells; then the second container is emptied too.</summary>
    public void RemoveGrid()
    {
        if (StartTransform is null || StartTransform.ChildCount == 0)
        {
            return;
        }

        DestroyChildrenLastFirst(StartTransform);
        if (TargetTransform is not null)
        {
            DestroyChildrenLastFirst(TargetTransform);
        }
    }

    /// <summary>"Random Place": passengers of <see cref="RandomCharacterColorType"/> in random free cells.</summary>
    public void SetCharacterRandomized()
    {
        var cells = Engine.FindObjectsOfType<GridPart>();
        for (var i = 0; i < RandomCharacterCount; i++)
        {
            var free = cells.Where(c => c.InsideCharacterAi is null).ToList();
            if (free.Count == 0)
            {
                throw new InvalidOperationException($"Random Place: no free cell is left for passenger {i + 1} of {RandomCharacterCount}.");
            }

            // The draw leaves out the last free cell of the list while two or more are free.
            var index = free.Count == 1 ? 0 : Engine.Random.Range(0, free.Count - 1);
            var cell = free[index];
            cell.ColorType = RandomCharacterColorType;
            cell.CreateACharacter();
        }
    }

    /// <summary>
    /// Builds <see cref="GridParts"/> anew from the cells under <see cref="StartTransform"/>, as
    /// the puzzle controller does when it starts; each cell reports changes of its occupant to
    /// <paramref name="occupantChanged"/>. A child that is not a cell, or a cell out of range,
    /// is a level built wrong: it is left out with an error line.
    /// </summary>
    internal void IndexBoard(Log log, Action occupantChanged)
    {
        GridParts = new GridPart?[Math.Max(0, RowCount), Math.Max(0, ColumnCount)];
        foreach (var child in StartTransform?.Children ?? [])
        {
            var gridPart = child.SceneObject.GetComponent<GridPart>();
            if (gridPart is null)
            {
                log.Error($"{child.SceneObject.Name} under the board anchor has no GridPart; the level is built wrong.");
                continue;
            }

            if (gridPart.NoRow < 0 || gridPart.NoRow >= RowCount || gridPart.NoColumn < 0 || gridPart.NoColumn >= ColumnCount)
            {
                log.Error($"{child.SceneObject.Name} has indices ({gridPart.NoRow}, {gridPart.NoColumn}) outside the {RowCount} × {ColumnCount} board; the level is built wrong.");
                continue;
            }

            GridParts[gridPart.NoRow, gridPart.NoColumn] = gridPart;
            gridPart.OccupantChanged = occupantChanged;
        }
    }

    public static string CellName(int row, int column) => $"GridPart {row},{column}";

    private void DestroyChildrenLastFirst(Transform parent)
    {
        for (var i = parent.ChildCount - 1; i >= 0; i--)
        {
            Engine.DestroyImmediate(parent.GetChild(i).SceneObject);
        }
    }
}
