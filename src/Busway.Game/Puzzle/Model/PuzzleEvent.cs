/*
 * Describes one step of a played-out move as a plain value. PuzzleRules builds these while it
 * changes the state and appends them to the caller's list, if there is one, so list order is play
 * order. The factories fill in whichever fields a kind lacks.
 */
using Busway.Game.Common;
namespace Busway.Game.Puzzle.Model;

/// <summary>
/// One step of what a tap set going, in the order the game shows them. Fields that do not
/// apply to a kind hold −1 (the cell (−1, −1)).
/// </summary>
public readonly record struct PuzzleEvent(PuzzleEventKind Kind, ColorType Color, CellPosition Cell, int Slot, int Bus, int Seat)
{
    private static readonly CellPosition NoCell = new(-1, -1);

    internal static PuzzleEvent AtCell(PuzzleEventKind kind, ColorType color, int row, int column) =>
        new(kind, color, new CellPosition(row, column), -1, -1, -1);

    internal static PuzzleEvent InSlot(ColorType color, int slot) =>
        new(PuzzleEventKind.TookSlot, color, NoCell, slot, -1, -1);

    /// <summary>
    /// The seat is zero-based, being the count seated before this passenger. A fromSlot of −1 means
    /// boarding straight from the board, and ToString then omits the slot.
    /// </summary>
    internal static PuzzleEvent SeatTaken(ColorType color, int bus, int seat, int fromSlot) =>
        new(PuzzleEventKind.Seated, color, NoCell, fromSlot, bus, seat);

    internal static PuzzleEvent OfBus(PuzzleEventKind kind, ColorType color, int bus) =>
        new(kind, color, NoCell, -1, bus, -1);

    /// <summary>
    /// Failed reaches the default arm and prints only its name, although its event also carries the
    /// bus and colour.
    /// </summary>
    public override string ToString() => Kind switch
    {
        PuzzleEventKind.LeftCell or PuzzleEventKind.WalkedRoute or PuzzleEventKind.StoppedOnTopRow or PuzzleEventKind.PassengerCreated
            => $"{Kind} {Color} {Cell}",
        PuzzleEventKind.TookSlot => $"{Kind} {Color} slot {Slot}",
        PuzzleEventKind.Seated => $"{Kind} {Color} bus {Bus} seat {Seat}" + (Slot >= 0 ? $" from slot {Slot}" : string.Empty),
        PuzzleEventKind.BusDeparted or PuzzleEventKind.BusArrived or PuzzleEventKind.Won => $"{Kind} {Color} bus {Bus}",
        _ => Kind.ToString(),
    };
}
