namespace Busway.Game.Common;

/// <summary>The six passenger and bus colours. The values are stored in level files by name.</summary>
public enum ColorType
{
    Red = 0,
    Blue = 1,
    Yellow = 2,
    Green = 3,
    Purple = 4,
    Orange = 5,
}
