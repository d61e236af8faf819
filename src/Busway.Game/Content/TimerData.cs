/*
 * Carries a level's countdown time, which is 100 unless the level sets another.
 */
namespace Busway.Game.Content;

public sealed class TimerData
{
    public float TimeRemaining { get; set; } = 100f;
}
