/*
 * Runs the tyre puncture as a timed scene that takes the bus out of view and ends on a mission
 * offer. Fire passes the trigger on to Gameplay, while pumcherr holds the steps, waiting 1, 2, 2
 * and 2 seconds between them. It relies on BuildScreens having filled tyrespanel; a missing panel
 * is skipped by the null checks.
 */
using Busway.Game.City;
using Busway.Platform.Core;
using Busway.Platform.Timing;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// The tyre puncture: the bus is braked, fades out of sight while the tyre is changed behind
/// cones, and the 7 s end on the mission offer <c>messionpanel</c> (the wiper screen goes).
/// </summary>
public sealed class TyrePunctureEvent : IRoadEvent
{
    /// <summary>
    /// RoadEvents.Find compares tags exactly, case included, so this spelling must match the
    /// trigger's.
    /// </summary>
    public const string TriggerTag = "TyrePUnchetr";

    public string Tag => TriggerTag;

    public BusEffect Bus => BusEffect.Hidden;

    /// <summary>
    /// Must agree with the RouteStage(3) call in pumcherr; RoadEvents.StageCount is worked out from
    /// these numbers.
    /// </summary>
    public IReadOnlyList<int> Stages { get; } = [3];

    public EventHeadline? Headline { get; } = new("A tyre has burst!", "Pull over: the wheel is changed behind the cones.");

    public void Stage(EventStaging staging, CityTrigger at)
    {
        ArgumentNullException.ThrowIfNull(staging);
        ArgumentNullException.ThrowIfNull(at);
        EventStaging.View(staging.ConesAfter(at), at.View);
    }

    public void BuildScreens(MissionCanvas canvas, Gameplay game)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(game);
        game.tyrespanel = canvas.Banner("tyrespanel", "A tyre has burst!");
    }

    public void Fire(Gameplay game, SceneObject trigger)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.tyrepunchher();
    }

    internal static IEnumerator<Wait> pumcherr(Gameplay game)
    {
        game.Events.Announce(RoadEvents.Puncture);
        if (game.Vehicle is { } v)
        {
            v.Drag = Gameplay.HeldDrag;
        }

        game.fade?.SetActive(true);
        game.ui?.SetActive(false);
        yield return Wait.Seconds(1);
        // The bus vanishes and the cones' stage appears in one step, after a second of fade. The
        // bus is still hidden when this sequence ends.
        game.Bus?.SetActive(false);
        game.fade?.SetActive(false);
        game.RouteStage(3)?.SetActive(true);
        yield return Wait.Seconds(2);
        game.fade?.SetActive(true);
        yield return Wait.Seconds(2);
        game.fade?.SetActive(false);
        yield return Wait.Seconds(2);
        game.tyrespanel?.SetActive(true);
        game.wiperpanel?.SetActive(false);
        game.messionpanel?.SetActive(true);
        game.Phase = "mission offer";
    }
}
