using Busway.Game.Common;
using Busway.Game.Puzzle.Model;
using Busway.Platform.Core;
using Busway.Platform.Rendering;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>
/// Keeps the outline material on every passenger that can move now: the whole top row, and
/// below it every passenger with a route to a free top-row cell.
/// </summary>
/// <remarks>
/// The game's own check ran a full route search per column for every cell, every frame. Here
/// one pass over the board (<see cref="ReachabilityOutline"/>, over a mirror of which cells are
/// taken) runs when a cell's occupant changes, and the outline is put back only when the board
/// changed or something gave a passenger its plain material since; on a quiet frame nothing
/// is done. The passengers outlined are exactly those the per-frame searches would outline.
/// </remarks>
internal sealed class PassengerOutline
{
    private readonly ReachabilityOutline _outline = new();
    private BoardState? _mirror;
    private int _boardVersion;
    private int _outlineVersion = -1;
    private bool _materialsDirty = true;

    /// <summary>How often the one-pass outline has really been worked out.</summary>
    public int Recomputations => _outline.Recomputations;

    /// <summary>A cell took or lost its passenger.</summary>
    public void BoardChanged() => _boardVersion++;

    /// <summary>The controller built its board index anew: the mirror starts over.</summary>
    public void BoardIndexed()
    {
        _mirror = null;
        BoardChanged();
    }

    /// <summary>Brings the outline up to date and dresses the passengers it marks.</summary>
    public void Apply(ManagerGrid grid)
    {
        var cells = grid.Grid;
        var rows = cells.GetLength(0);
        var columns = cells.GetLength(1);
        if (rows == 0 || columns == 0)
        {
            return;
        }

        if (_outlineVersion != _boardVersion || _mirror is null)
        {
            SyncMirror(cells, rows, columns);
            _outline.Update(_mirror!);
            _outlineVersion = _boardVersion;

            // A passenger that can move now may not have been able to before: dress them all again.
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
                    grid.UpdateCharacterMaterial(cells[r, c]?.InsideCharacterAi, true);
                }
            }
        }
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

    private void SyncMirror(GridPart?[,] cells, int rows, int columns)
    {
        // The outline needs only which cells are taken, not by whom: one colour stands for all.
        if (_mirror is null || _mirror.Rows != rows || _mirror.Columns != columns)
        {
            _mirror = BoardState.Create(new ColorType?[rows, columns], 1, [new QueuedBus(ColorType.Red, 1)]);
        }

        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var occupied = cells[r, c] is { } cell && cell.InsideCharacterAi is not null;
                if (occupied == _mirror.IsOccupied(r, c))
                {
                    continue;
                }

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
