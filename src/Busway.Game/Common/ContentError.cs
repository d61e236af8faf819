namespace Busway.Game.Common;

/// <summary>What is wrong with one of the game's data files, in one line: <c>buses.json: buses[2].price: must be a whole number of 0 or more, not -5</c>.</summary>
public sealed record ContentError(string File, string Entry, string Field, string Message)
{
    public string Where => Entry.Length == 0 ? Field : Field.Length == 0 ? Entry : $"{Entry}.{Field}";

    public override string ToString() => Where.Length == 0 ? $"{File}: {Message}" : $"{File}: {Where}: {Message}";
}
