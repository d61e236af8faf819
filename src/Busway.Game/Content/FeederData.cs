/*
 * Names the board cell a feeder fills; that cell's colour becomes the feeder's.
 */
namespace Busway.Game.Content;

public sealed class FeederData
{
    public int Row { get; set; }

    public int Column { get; set; }
}
