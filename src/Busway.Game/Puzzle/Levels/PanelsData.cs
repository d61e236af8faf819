/*
 * Supplies default wording for four panels, used where a level sets none. Each instance creates
 * its own PanelText objects, so editing one leaves others unchanged. SolutionScript waits for the
 * Complete title.
 */
namespace Busway.Game.Puzzle.Levels;

public sealed class PanelsData
{
    public PanelText Complete { get; set; } = new() { Title = "Level complete!", Message = "Every passenger found a seat." };

    public PanelText Fail { get; set; } = new() { Title = "Out of room", Message = "Every waiting spot is taken,\nand no one there can board this bus." };

    public PanelText TimeOut { get; set; } = new() { Title = "Time's up!", Message = "The clock ran out before\nevery passenger found a seat." };

    public PanelText TimerIntro { get; set; } = new() { Title = "Beat the clock", Message = "Seat every passenger before the countdown runs out." };
}
