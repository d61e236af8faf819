using System.Numerics;
using Busway.Game.Core;
using Busway.Game.Puzzle;
using Busway.Platform.Rendering;

namespace Busway.Game.Content;

/// <summary>
/// Everything a puzzle level file holds: what the level-building commands produced (cells and
/// their passengers, waiting slots, the bus queue) and the values the level sets (board size and
/// spacing, stop and exit points, countdown, camera, colour table, panel texts). Positions are
/// relative to the level's root object. Field names follow the controllers' own fields, so
/// <c>gridCreator.rowCount</c> in a file is <c>GridCreator.RowCount</c> in the game.
/// </summary>
public sealed class PuzzleLevelData
{
    public string Name { get; set; } = "Untitled";

    public GridCreatorData GridCreator { get; set; } = new();

    /// <summary>The board's cells in the order they stand under the anchor (row-major after "Create Grid").</summary>
    public List<CellData> Cells { get; set; } = [];

    /// <summary>Feeder pipes (<c>PipeScript</c>), each filling one cell when Space is pressed.</summary>
    public List<FeederData> Feeders { get; set; } = [];

    /// <summary>Waiting-slot objects, as local positions under <see cref="GridCreatorData.BusLineSlotsPoint"/>, in allocation order.</summary>
    public List<Vector3> Slots { get; set; } = [];

    public BusManagerData BusManager { get; set; } = new();

    /// <summary>The bus queue in arrival order.</summary>
    public List<BusData> Buses { get; set; } = [];

    public TimerData Timer { get; set; } = new();

    public CameraData Camera { get; set; } = new();

    /// <summary>The colour table (<c>ColorDataSO.ColorDatas</c>); lookups take the first entry of a colour.</summary>
    public List<ColorEntryData> Colors { get; set; } = [];

    public bool PreventSelection { get; set; }

    public PanelsData Panels { get; set; } = new();

    /// <summary>A deep copy (the editor changes one and keeps the other).</summary>
    public PuzzleLevelData Clone() => PuzzleLevelJson.Read(PuzzleLevelJson.Write(this), "copy");

    /// <summary>The colour table's first entry for <paramref name="colorType"/>, or null.</summary>
    public ColorEntryData? ColorOf(ColorType colorType) => Colors.Find(c => c.ColorType == colorType);

    /// <summary>The cell at (<paramref name="row"/>, <paramref name="column"/>), or null.</summary>
    public CellData? CellAt(int row, int column) => Cells.Find(c => c.Row == row && c.Column == column);

    /// <summary>
    /// The level as the puzzle model sees it (for the solver and the level check): passengers per
    /// cell, the number of waiting slots, the bus queue and the feeders.
    /// </summary>
    public BoardState ToBoardState()
    {
        var rows = GridCreator.RowCount;
        var columns = GridCreator.ColumnCount;
        var cells = new PuzzleColor?[rows, columns];
        foreach (var cell in Cells)
        {
            if (cell.Passenger && cell.Row >= 0 && cell.Row < rows && cell.Column >= 0 && cell.Column < columns)
            {
                cells[cell.Row, cell.Column] = (PuzzleColor)cell.Color;
            }
        }

        var buses = Buses.Select(b => new QueuedBus((PuzzleColor)b.Color, b.Capacity, b.Seats)).ToList();
        var feeders = Feeders
            .Select(f => new Feeder(f.Row, f.Column, (PuzzleColor)(CellAt(f.Row, f.Column)?.Color ?? ColorType.Red)))
            .ToList();
        return BoardState.Create(cells, Slots.Count, buses, feeders, preventSelection: PreventSelection);
    }

    /// <summary>
    /// A fresh level of <paramref name="rows"/> × <paramref name="columns"/> empty cells with five
    /// waiting slots, one Red bus, the six colours and a camera framing it all: a starting point
    /// for the editor (nothing here has been checked as winnable).
    /// </summary>
    public static PuzzleLevelData NewLevel(string name, int rows = 4, int columns = 4, float distance = PuzzleLevelLayout.DefaultCellDistance)
    {
        var data = new PuzzleLevelData { Name = name };
        PuzzleLevelLayout.Arrange(data, rows, columns, distance, slotCount: 5);
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                data.Cells.Add(new CellData { Row = r, Column = c });
            }
        }

        data.Buses.Add(new BusData());
        data.Colors.AddRange(PuzzleLevelLayout.DefaultColors());
        return data;
    }
}

/// <summary>The board builder's values (<c>GridCreator</c>).</summary>
public sealed class GridCreatorData
{
    /// <summary>The anchor of cell (0, 0) and parent of every cell.</summary>
    public Vector3 StartTransform { get; set; }

    /// <summary>The second container that "Remove Grid" also empties.</summary>
    public Vector3 TargetTransform { get; set; }

    public int RowCount { get; set; } = 4;

    public int ColumnCount { get; set; } = 4;

    public float DistanceBetweenGridParts { get; set; } = PuzzleLevelLayout.DefaultCellDistance;

    public int NumberOfBusLineSlots { get; set; } = 5;

    public float Spacing { get; set; } = 2f;

    public Vector3 BusLineSlotsPoint { get; set; }

    public int RandomCharacterCount { get; set; }

    public ColorType RandomCharacterColorType { get; set; }
}

/// <summary>One cell: its indices, its colour (given to passengers created in it) and whether a passenger stands there.</summary>
public sealed class CellData
{
    public int Row { get; set; }

    public int Column { get; set; }

    public ColorType Color { get; set; }

    public bool Passenger { get; set; }
}

public sealed class FeederData
{
    public int Row { get; set; }

    public int Column { get; set; }
}

/// <summary>The bus queue's values (<c>BusManager</c>).</summary>
public sealed class BusManagerData
{
    /// <summary>Where the queue starts (the front bus); later buses stand 2 units further toward −X.</summary>
    public Vector3 Position { get; set; }

    public Vector3 DestinationPoint { get; set; }

    public Vector3 BusExitPoint { get; set; }

    public float MoveDuration { get; set; } = 5f;

    /// <summary>The colour the next <c>CreateBus</c> gives.</summary>
    public ColorType ColorType { get; set; }

    /// <summary>What <c>CreateBus</c> clones.</summary>
    public BusData BusPrefab { get; set; } = new();
}

/// <summary>One bus: colour, capacity, seat places, idle bob.</summary>
public sealed class BusData
{
    public ColorType Color { get; set; }

    public int Capacity { get; set; } = 3;

    /// <summary>Seat places in the bus model; at least <see cref="Capacity"/>.</summary>
    public int Seats { get; set; } = 3;

    public float MoveYAmount { get; set; } = 0.04f;

    public float Duration { get; set; } = 0.45f;
}

public sealed class TimerData
{
    public float TimeRemaining { get; set; } = 100f;
}

public sealed class CameraData
{
    public Vector3 Position { get; set; } = new(0f, 9f, -8f);

    /// <summary>Euler degrees (X pitch, Y yaw, Z roll).</summary>
    public Vector3 Euler { get; set; } = new(50f, 0f, 0f);

    public float FieldOfView { get; set; } = 50f;
}

/// <summary>One colour's look: the plain material's colour and the outline the movable passengers wear.</summary>
public sealed class ColorEntryData
{
    public ColorType ColorType { get; set; }

    public Color Color { get; set; } = Color.White;

    public Color OutlineColor { get; set; } = Color.White;

    public float OutlineWidth { get; set; } = 0.022f;
}

public sealed class PanelsData
{
    public PanelText Complete { get; set; } = new() { Title = "Level complete!", Message = "Every passenger found a seat." };

    public PanelText Fail { get; set; } = new() { Title = "Out of room", Message = "Every waiting spot is taken and the bus can't use them." };

    public PanelText TimeOut { get; set; } = new() { Title = "Time's up!", Message = "The buses had to leave without everyone." };

    public PanelText TimerIntro { get; set; } = new() { Title = "Beat the clock", Message = "Seat every passenger before the countdown runs out." };
}

public sealed class PanelText
{
    public string Title { get; set; } = string.Empty;

    public string Message { get; set; } = string.Empty;
}
