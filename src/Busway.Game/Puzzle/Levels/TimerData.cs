/*
 * Holds a level's countdown time in seconds, 100 unless set.
 */
namespace Busway.Game.Puzzle.Levels;

public sealed class TimerData
{
    public float TimeRemaining { get; set; } = 100f;
}
