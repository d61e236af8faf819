namespace Busway.Platform.Rendering;

/// <summary>Which of a character's colours a body part is drawn in.</summary>
public enum CharacterPart
{
    Skin,
    Hair,
    Clothes,
    Pants,
    Shoes,
    Eyes,
}
