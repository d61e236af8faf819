using Busway.Game.Common;
using Busway.Platform.Core;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>The fail rule: every waiting slot is taken, and none by a passenger the current bus can take.</summary>
internal static class SlotFailCheck
{
    /// <remarks>
    /// A slot counts as taken from the moment a passenger is sent to it, so the level can fail
    /// while the last passenger is still walking to its slot.
    /// </remarks>
    public static bool IsFailed(List<BusLineSlot> slots, SceneObject? currentBus)
    {
        foreach (var slot in slots)
        {
            if (!slot.isOccupied || ColorMatch.Matches(slot.insideCharacterAi, currentBus))
            {
                return false;
            }
        }

        return true;
    }
}
