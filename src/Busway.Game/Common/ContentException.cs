namespace Busway.Game.Common;

/// <summary>A data file of the game that cannot be used; the message names the file, the entry and the field.</summary>
public sealed class ContentException(ContentError error) : Exception(error.ToString())
{
    public ContentError Error { get; } = error;
}
