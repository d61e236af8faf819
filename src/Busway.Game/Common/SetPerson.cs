namespace Busway.Game.Common;

/// <summary>
/// A person of a scene set: skin, hair and trousers as places in the set's crowd of the person
/// palette (none: the rig's own colour), the shirt's material, the animation it plays and where
/// in its cycle it starts, and whether it sits.
/// </summary>
public sealed record SetPerson(int? Skin, int? Hair, int? Trousers, string? Shirt, string State, float Cycle, bool Sit);
