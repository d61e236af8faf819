using Busway.Game.Common;
using Busway.Game.Puzzle.Model;
using Busway.Platform.Core;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>The level's waiting slots as the slot search and the fail check read them; colours are matched by material.</summary>
internal readonly struct LiveSlots(List<BusLineSlot> slots, SceneObject? currentBus) : IWaitingSlots
{
    public int Count => slots.Count;

    public bool IsTaken(int slot) => slots[slot].isOccupied;

    public bool HoldsCurrentBusColour(int slot) => ColorMatch.Matches(slots[slot].insideCharacterAi, currentBus);
}
