using Busway.Platform.Core;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>One waiting slot at the stop; <see cref="ManagerGrid.busLineSlots"/> lists them in the order they are taken.</summary>
public sealed class BusLineSlot
{
    public Transform? transform;

    /// <summary>Taken: from the moment a passenger is sent here until it is seated.</summary>
    public bool isOccupied;

    /// <summary>The passenger last sent here (not cleared when the slot frees up).</summary>
    public CharacterAi? insideCharacterAi;
}
