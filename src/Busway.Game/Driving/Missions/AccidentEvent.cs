using System.Numerics;
using Busway.Game.City;
using Busway.Game.Vehicles;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.Timing;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// The accident: two cars locked together across the lane, a police car behind them with its
/// lights on, the drivers and an officer on the road. The bus is out of sight for the 9 s the
/// scene plays; it ends on the accident's own mission offer.
/// </summary>
public sealed class AccidentEvent : IRoadEvent
{
    public const string TriggerTag = "accident";

    public string Tag => TriggerTag;

    public BusEffect Bus => BusEffect.Hidden;

    public IReadOnlyList<int> Stages { get; } = [2, 3];

    public EventHeadline? Headline { get; } = new("Accident ahead!", "Two cars have crashed in the lane. The police are on their way.");

    public void Stage(EventStaging staging, CityTrigger at)
    {
        ArgumentNullException.ThrowIfNull(staging);
        var pose = staging.Spot(staging.Scene, "Accident", at);
        staging.Car(pose, "Crashed Car", new Color(0.8f, 0.16f, 0.14f), CarStyle.Hatchback, new Vector3(0.3f, 0f, 11f), 32f);
        staging.Car(pose, "Crashed Car", new Color(0.92f, 0.92f, 0.9f), CarStyle.Sedan, new Vector3(-1.5f, 0f, 14.4f), -48f);
        staging.PoliceCar(pose, new Vector3(-0.6f, 0f, 21.5f), 12f);
        staging.Person(pose, "Driver", new Vector3(2.6f, 0f, 10.2f), -70f, new Color(0.25f, 0.5f, 0.8f), 3);
        staging.Person(pose, "Driver", new Vector3(1.8f, 0f, 16f), -150f, new Color(0.85f, 0.7f, 0.2f), 5);
        staging.Officer(pose, new Vector3(1.2f, 0f, 18.6f), 200f);

        // Cones close the lane in front of the wreck.
        staging.Cones(pose, new Vector3(-1.2f, 0f, 6.5f), new Vector3(0.9f, 0f, -0.6f));
        EventStaging.View(pose, at.View);
        staging.ConesAfter(at);
    }

    public void BuildScreens(MissionCanvas canvas, Gameplay game)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(game);
        game.accdientpanel = canvas.Banner("accdientpanel", "An accident blocks the road!");
    }

    public void Fire(Gameplay game, SceneObject trigger)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.accident();
    }

    /// <summary>The accident's 9 s: the bus goes at once, the scene shows, the road after it, then the offer.</summary>
    internal static IEnumerator<Wait> Accidentt(Gameplay game)
    {
        game.Events.Announce(RoadEvents.Accident);
        game.unfade?.SetActive(true);
        game.ui?.SetActive(false);
        game.Bus?.SetActive(false);
        game.RouteStage(2)?.SetActive(true);
        yield return Wait.Seconds(1);
        game.unfade?.SetActive(false);
        yield return Wait.Seconds(4);
        game.fade?.SetActive(true);
        yield return Wait.Seconds(1);
        game.fade?.SetActive(false);
        game.RouteStage(2)?.SetActive(false);
        game.RouteStage(3)?.SetActive(true);
        game.unfade?.SetActive(true);
        yield return Wait.Seconds(1);
        game.unfade?.SetActive(false);
        yield return Wait.Seconds(2);
        game.accdientpanel?.SetActive(true);
        game.messionpanel2?.SetActive(true);
        game.Phase = "mission offer";
    }
}
