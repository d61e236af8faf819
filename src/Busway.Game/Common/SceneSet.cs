namespace Busway.Game.Common;

/// <summary>
/// The fixed scenery of a scene as data (a street, a screen's backdrop): its materials, the crowd
/// of the person palette its people take their colours from, and its objects in build order.
/// </summary>
public sealed record SceneSet(PersonColours People, IReadOnlyDictionary<string, SetMaterial> Materials, IReadOnlyList<SetObject> Objects);
