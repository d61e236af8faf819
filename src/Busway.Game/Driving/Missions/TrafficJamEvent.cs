using System.Numerics;
using Busway.Game.City;
using Busway.Game.LevelSelect;
using Busway.Game.Vehicles;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.UI;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// The traffic jam: the bus is braked and the music stops; 2 s later a queue of stopped cars
/// stands ahead and the jam's screen leads on to the mission offer. After a mission on level 2
/// the queue and the jam's warning are cleared.
/// </summary>
public sealed class TrafficJamEvent : IRoadEvent
{
    public const string TriggerTag = "trafficjam";

    /// <summary>From the jam's trigger to its screen.</summary>
    public const double ScreenDelaySeconds = 2;

    public string Tag => TriggerTag;

    public BusEffect Bus => BusEffect.Held;

    public IReadOnlyList<int> Stages { get; } = [4];

    public EventHeadline? Headline { get; } = new("Traffic jam", "The road ahead is at a standstill.");

    public MissionOfferWords? OfferWords { get; } = new("Mission: stuck in traffic", "Nothing moves for a while. Get the stuck passengers onto the right buses.");

    public void Stage(EventStaging staging, CityTrigger at)
    {
        ArgumentNullException.ThrowIfNull(staging);
        var pose = staging.Spot(staging.Jam, "Jam", at);
        Color[] colours = [new(0.55f, 0.58f, 0.62f), new(0.8f, 0.2f, 0.18f), new(0.2f, 0.35f, 0.7f), new(0.95f, 0.95f, 0.92f), new(0.2f, 0.5f, 0.3f)];
        CarStyle[] styles = [CarStyle.Sedan, CarStyle.Hatchback, CarStyle.Van, CarStyle.Taxi, CarStyle.Sedan];
        for (var c = 0; c < 5; c++)
        {
            staging.Car(pose, "Stopped Car", colours[c], styles[c], new Vector3((c % 2 == 0 ? 0.1f : -0.15f), 0f, 9f + (c * 6f)), c % 2 == 0 ? 2f : -3f);
            staging.Car(pose, "Oncoming Car", colours[(c + 2) % 5], styles[(c + 3) % 5], new Vector3(-3.8f, 0f, 7f + (c * 6.5f)), 180f);
        }
    }

    public void BuildScreens(MissionCanvas canvas, Gameplay game)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(game);
        var jam = canvas.Screen("trafficjampanel", "Traffic jam", "Every lane is blocked. Help the stuck passengers on their way.");
        UiFactory.Button(jam, "Jam Button", MissionScene.JamLabel, Placement.At(UiAnchor.Bottom, 0f, -40f, 320f, 70f), () =>
        {
            jam.SceneObject.SetActive(false);
            game.messionpanel?.SetActive(true);
        }, MissionCanvas.Play);
        game.trafficjampanel = jam.SceneObject;
    }

    public void Fire(Gameplay game, SceneObject trigger)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.trafficjammessage();
    }

    internal static void trafficjammessage(Gameplay game)
    {
        game.Events.Announce(RoadEvents.Jam);
        game.Phase = "traffic jam";
        if (game.Vehicle is { } v)
        {
            v.Drag = Gameplay.HeldDrag;
        }

        if (game.gamesound is not null)
        {
            game.gamesound.Volume = 0f;
        }

        game.ui?.SetActive(false);
        game.Events.After(ScreenDelaySeconds, game.trafficjammessageoff);
    }

    internal static void trafficjammessageoff(Gameplay game)
    {
        game.RouteStage(4)?.SetActive(true);
        game.trafficjampanel?.SetActive(true);
        game.tyrespanel?.SetActive(false);
    }

    /// <summary>After every mission: on level 2 the jam is over.</summary>
    internal static void l_3(Gameplay game)
    {
        if (LevelSelection.levelNO == 2)
        {
            game.RouteStage(4)?.SetActive(false);

            // The jam is over: its warning would otherwise sit over the rest of the level.
            game.trafficjammasge?.SetActive(false);
        }
    }
}
