using System.Numerics;
using Busway.Platform.Tweening;

namespace Busway.Game.Puzzle.Controllers;

/// <summary>
/// How passengers move on the way to a slot or a bus: the tweens and their timings. Where they
/// go and what follows their arrival is the controller's; these only carry them there.
/// </summary>
internal static class PassengerMoves
{
    /// <summary>Along the route's cells at <see cref="ManagerGrid.SPEED_MOVE_DOPATH"/> units a second, facing the way it walks.</summary>
    public static void AlongRoute(CharacterAi characterAi, List<GridPart> route, Action arrived)
    {
        var points = new List<Vector3>(route.Count);
        foreach (var gridPart in route)
        {
            points.Add(gridPart.Transform.Position);
        }

        characterAi.Transform.DoPath(points, ManagerGrid.SPEED_MOVE_DOPATH, PathMode.Full3D).SetPausedWhileHidden()
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .SetLookAhead(0.001f)
            .OnComplete(arrived);
    }

    /// <summary>Turns to look at <paramref name="position"/> over half a second, about the vertical axis only.</summary>
    public static void TurnTo(CharacterAi characterAi, Vector3 position) =>
        characterAi.Transform.DoLookAtY(position, 0.5f).SetPausedWhileHidden();

    /// <summary>Walks to <paramref name="position"/> in a second, easing in and out.</summary>
    public static void WalkTo(CharacterAi characterAi, Vector3 position, Action? arrived = null)
    {
        var tween = characterAi.Transform.DoMove(position, 1f).SetPausedWhileHidden().SetEase(Ease.InOutQuad);
        if (arrived is not null)
        {
            tween.OnComplete(arrived);
        }
    }

    /// <summary>Steps over to a neighbouring place in half a second.</summary>
    public static void StepTo(CharacterAi characterAi, Vector3 position) =>
        characterAi.Transform.DoMove(position, 0.5f).SetPausedWhileHidden().SetEase(Ease.InOutQuad);

    /// <summary>Where a passenger walking to the bus stops: beside the bus, at its own height.</summary>
    public static Vector3 BesideBus(CharacterAi characterAi, Bus bus)
    {
        var busPosition = bus.Transform.Position;
        return new Vector3(busPosition.X, characterAi.Transform.Position.Y, busPosition.Z);
    }
}
