namespace Busway.Game.Puzzle.Levels;

public sealed class PanelsData
{
    public PanelText Complete { get; set; } = new() { Title = "Level complete!", Message = "Every passenger found a seat." };

    public PanelText Fail { get; set; } = new() { Title = "Out of room", Message = "Every waiting spot is taken and the bus can't use them." };

    public PanelText TimeOut { get; set; } = new() { Title = "Time's up!", Message = "The buses had to leave without everyone." };

    public PanelText TimerIntro { get; set; } = new() { Title = "Beat the clock", Message = "Seat every passenger before the countdown runs out." };
}
