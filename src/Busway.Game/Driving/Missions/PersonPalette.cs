using Busway.Platform.Mathematics;

namespace Busway.Game.Driving.Missions;

/// <summary>The looks of the mission's people: the stop passengers, the people at an event's scene, the driver on the licence.</summary>
internal static class PersonPalette
{
    public static readonly Color[] Skins = [new(0.96f, 0.8f, 0.66f), new(0.78f, 0.57f, 0.42f), new(0.55f, 0.38f, 0.26f), new(0.9f, 0.72f, 0.58f)];
    public static readonly Color[] Shirts = [new(0.85f, 0.25f, 0.25f), new(0.2f, 0.45f, 0.85f), new(0.95f, 0.8f, 0.2f), new(0.3f, 0.7f, 0.4f), new(0.6f, 0.35f, 0.75f), new(0.95f, 0.55f, 0.2f)];
    public static readonly Color[] Pants = [new(0.2f, 0.24f, 0.36f), new(0.3f, 0.3f, 0.32f), new(0.45f, 0.35f, 0.25f)];
    public static readonly Color[] Drivers = [new(0.3f, 0.5f, 0.85f), new(0.85f, 0.4f, 0.3f), new(0.35f, 0.7f, 0.45f), new(0.7f, 0.45f, 0.8f)];
}
