using Busway.Game.Common;
using Busway.Game.Puzzle.Model;
using Busway.Platform.Core;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>The passengers standing at their slots, in order of arrival, as boarding reads them; colours are matched by material.</summary>
internal readonly struct LiveLine(List<SceneObject> waitingCharacters, SceneObject bus) : IWaitingLine
{
    public int Count => waitingCharacters.Count;

    public bool MatchesCurrentBus(int index)
    {
        var passenger = waitingCharacters[index];
        return ColorMatch.Matches(passenger, bus) && passenger.GetComponent<CharacterAi>() is not null;
    }
}
