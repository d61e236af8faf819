using System.Numerics;
using Busway.Game.Common;
using Busway.Game.Puzzle.Model;
using Busway.Platform.Rendering;

namespace Busway.Game.Puzzle.Levels;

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
    public PuzzleLevelData Clone() => PuzzleLevelReader.Read(PuzzleLevelWriter.Write(this), "copy");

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
        var cells = new ColorType?[rows, columns];
        foreach (var cell in Cells)
        {
            if (cell.Passenger && cell.Row >= 0 && cell.Row < rows && cell.Column >= 0 && cell.Column < columns)
            {
                cells[cell.Row, cell.Column] = (ColorType)cell.Color;
            }
        }

        var buses = Buses.Select(b => new QueuedBus((ColorType)b.Color, b.Capacity, b.Seats)).ToList();
        var feeders = Feeders
            .Select(f => new Feeder(f.Row, f.Column, (ColorType)(CellAt(f.Row, f.Column)?.Color ?? ColorType.Red)))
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
