using Busway.Game.Puzzle.Model;
using Busway.Platform.Core;
using Busway.Platform.Rendering;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>
/// Keeps the outline material on every passenger that can move now: the whole top row, and
/// below it every passenger with a route to a free top-row cell. It also answers where a
/// tapped passenger goes (<see cref="NearestTopRowColumn"/>), from the same pass.
/// </summary>
/// <remarks>
/// The game's own check ran a full route search per column for every cell, every frame. Here
/// the model's one pass over the board (<see cref="ReachabilityOutline"/>, over a copy of which
/// cells are taken) runs when a cell's occupant changes, and the outline is put back only when
/// the board changed or something gave a passenger its plain material since; on a quiet frame
/// nothing is done. The passengers outlined and the targets chosen are exactly those the
/// per-column searches would give.
/// </remarks>
internal sealed class PassengerOutline
{
    private readonly ReachabilityOutline _outline = new();
    private sbyte[] _occupancy = [];
    private int _rows;
    private int _columns;
    private int _boardVersion;
    private int _outlineVersion = -1;
    private bool _materialsDirty = true;

    /// <summary>How often the one-pass outline has really been worked out.</summary>
    public int Recomputations => _outline.Recomputations;

    /// <summary>A cell took or lost its passenger.</summary>
    public void BoardChanged() => _boardVersion++;

    /// <summary>The controller built its board index anew: the copy starts over.</summary>
    public void BoardIndexed()
    {
        _occupancy = [];
        BoardChanged();
    }

    /// <summary>Brings the outline up to date and dresses the passengers it marks through <paramref name="dressOutlined"/>.</summary>
    public void Apply(GridPart?[,] cells, Action<CharacterAi?> dressOutlined)
    {
        var rows = cells.GetLength(0);
        var columns = cells.GetLength(1);
        if (rows == 0 || columns == 0)
        {
            return;
        }

        if (_outlineVersion != _boardVersion || _occupancy.Length != rows * columns)
        {
            Recompute(cells);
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
                    dressOutlined(cells[r, c]?.InsideCharacterAi);
                }
            }
        }
    }

    /// <summary>
    /// The top-row column a passenger in (or a walk from) this cell would head for, −1 when no
    /// free top-row cell can be reached. It looks at every cell first, so a change the cells
    /// did not report (a hand-built board) is seen too.
    /// </summary>
    public int NearestTopRowColumn(GridPart?[,] cells, int row, int column)
    {
        if (cells.GetLength(0) == 0 || cells.GetLength(1) == 0)
        {
            return -1;
        }

        if (_outlineVersion != _boardVersion || !MatchesCopy(cells))
        {
            Recompute(cells);
        }

        return _outline.NearestTopRowColumn(row, column);
    }

    /// <summary>
    /// Puts <paramref name="material"/> on the passenger's first renderer; a plain material
    /// means the outline has to be put back on the next check where it still belongs.
    /// </summary>
    public void Dress(CharacterAi character, Material material, bool isReachable)
    {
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

    private void Recompute(GridPart?[,] cells)
    {
        _rows = cells.GetLength(0);
        _columns = cells.GetLength(1);
        if (_occupancy.Length != _rows * _columns)
        {
            _occupancy = new sbyte[_rows * _columns];
        }

        for (var r = 0; r < _rows; r++)
        {
            for (var c = 0; c < _columns; c++)
            {
                _occupancy[(r * _columns) + c] = Occupancy(cells[r, c]);
            }
        }

        _outline.Update(_occupancy, _rows, _columns);
        _outlineVersion = _boardVersion;

        // A passenger that can move now may not have been able to before: dress them all again.
        _materialsDirty = true;
    }

    private bool MatchesCopy(GridPart?[,] cells)
    {
        if (cells.GetLength(0) != _rows || cells.GetLength(1) != _columns || _occupancy.Length != _rows * _columns)
        {
            return false;
        }

        for (var r = 0; r < _rows; r++)
        {
            for (var c = 0; c < _columns; c++)
            {
                if (_occupancy[(r * _columns) + c] != Occupancy(cells[r, c]))
                {
                    return false;
                }
            }
        }

        return true;
    }

    // The pass needs only which cells are taken, not by whom. A hole in a hand-built board is
    // a wall, as it is to the route search.
    private static sbyte Occupancy(GridPart? cell) => cell is null || cell.InsideCharacterAi is not null ? (sbyte)0 : BoardState.Empty;
}
