using Busway.Game.City;
using Busway.Platform.Core;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// One kind of road event, everything about it in one place: the tag of its trigger (in the city
/// files and on the trigger object), what it does to the bus, the route stages its scene uses,
/// what it stages there at its spot, its screens, and what happens when the bus drives into its
/// trigger. The game's events are listed once, in <see cref="RoadEvents"/>; a level places them
/// in its city file's <c>events</c>.
/// </summary>
public interface IRoadEvent
{
    /// <summary>The trigger's tag, character for character.</summary>
    string Tag { get; }

    /// <summary>What the event does to the bus: leaves it alone, holds it on the road, or takes it out of sight until a mission's return.</summary>
    BusEffect Bus { get; }

    /// <summary>The route stages its sequence shows or hides (2 the event's scene, 3 the road after it, 4 the jam).</summary>
    IReadOnlyList<int> Stages { get; }

    /// <summary>
    /// The words of the mission offer <c>messionpanel</c> on a level with this event, where the
    /// event's screens lead on to it with words of their own; null keeps the offer's own words.
    /// </summary>
    MissionOfferWords? OfferWords => null;

    /// <summary>What the event's first frame says happened; null for one that shows its own words at once.</summary>
    EventHeadline? Headline => null;

    /// <summary>Builds the event's props on the route stages at one of its places in the level.</summary>
    void Stage(EventStaging staging, CityTrigger at);

    /// <summary>
    /// Builds the event's screens on the mission canvas and hands them to the controller, or keeps
    /// them with <see cref="EventDirector.Keep"/> (every level has them: a scene button may start any event).
    /// </summary>
    void BuildScreens(MissionCanvas canvas, Gameplay game);

    /// <summary>The bus has entered the event's trigger (its collider goes off after this, so it fires once a level).</summary>
    void Fire(Gameplay game, SceneObject trigger);
}
