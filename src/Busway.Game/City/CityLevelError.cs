namespace Busway.Game.City;

/// <summary>What is wrong with a city file, in one line: <c>riverside.json: buildings[12].height: must be above 0</c>.</summary>
public sealed record CityLevelError(string File, string Entry, string Field, string Message)
{
    public string Where => Entry.Length == 0 ? Field : Field.Length == 0 ? Entry : $"{Entry}.{Field}";

    public override string ToString() => Where.Length == 0 ? $"{File}: {Message}" : $"{File}: {Where}: {Message}";
}

/// <summary>Thrown inside the reader to stop at the first fault.</summary>
public sealed class CityLevelException(CityLevelError error) : Exception(error.ToString())
{
    public CityLevelError Error { get; } = error;
}
