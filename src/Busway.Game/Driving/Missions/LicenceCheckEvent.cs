using System.Numerics;
using Busway.Game.City;
using Busway.Platform.Core;
using Busway.Platform.Timing;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// The licence check: a police car on the pavement ahead, its officer in the road waving the bus
/// in. The bus is held and fades out of sight; the request comes at 2 s and the driver's licence
/// at 4 s, whose button leads on to the mission offer.
/// </summary>
public sealed class LicenceCheckEvent : IRoadEvent
{
    public const string TriggerTag = "Licencee";

    public string Tag => TriggerTag;

    public BusEffect Bus => BusEffect.Hidden;

    public IReadOnlyList<int> Stages { get; } = [2, 3];

    public EventHeadline? Headline { get; } = new("Licence check", "The police wave the bus over: have your driving licence ready.");

    public MissionOfferWords? OfferWords { get; } = new("Mission: while the papers are checked", "The officer takes a while. Meanwhile, get the waiting passengers onto their buses.");

    public void Stage(EventStaging staging, CityTrigger at)
    {
        ArgumentNullException.ThrowIfNull(staging);
        ArgumentNullException.ThrowIfNull(at);
        var pose = staging.ConesAfter(at);
        staging.PoliceCar(pose, new Vector3(3.4f, CityMetrics.KerbHeight, 13f), 4f);
        staging.Officer(pose, new Vector3(1.3f, 0f, 8.5f), 180f);
        EventStaging.View(pose, at.View);
    }

    public void BuildScreens(MissionCanvas canvas, Gameplay game)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(game);
        game.showlicence = canvas.Banner("showlicence", "Police check: show your driving licence");
        game.licenseimage = LicenceCard.Build(canvas, game);
    }

    public void Fire(Gameplay game, SceneObject trigger)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.licence();
    }

    internal static IEnumerator<Wait> licencee(Gameplay game)
    {
        game.Events.Announce(RoadEvents.Licence);
        game.fade?.SetActive(true);
        game.ui?.SetActive(false);
        if (game.Vehicle is { } v)
        {
            v.IsKinematic = true;
            v.Interpolate = false;
        }

        yield return Wait.Seconds(1);
        game.Bus?.SetActive(false);
        game.RouteStage(2)?.SetActive(false);
        game.RouteStage(3)?.SetActive(true);
        game.fade?.SetActive(false);
        yield return Wait.Seconds(1);
        game.showlicence?.SetActive(true);
        yield return Wait.Seconds(2);
        game.licenseimage?.SetActive(true);
    }
}
