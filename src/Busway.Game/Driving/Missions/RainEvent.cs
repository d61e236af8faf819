using Busway.Game.City;
using Busway.Platform.Core;
using Busway.Platform.UI;
using Busway.Platform.Vehicles;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// Rain on the road: the bus is braked, the camera goes into the cab and the wiper buttons come
/// up (wipers on, off, and a wash). The bus stays in sight.
/// </summary>
public sealed class RainEvent : IRoadEvent
{
    public const string TriggerTag = "RAining";

    public string Tag => TriggerTag;

    public BusEffect Bus => BusEffect.Held;

    public IReadOnlyList<int> Stages { get; } = [];

    public EventHeadline? Headline { get; } = new("It's starting to rain", "Slow down and switch the wipers on.");

    public void Stage(EventStaging staging, CityTrigger at)
    {
    }

    public void BuildScreens(MissionCanvas canvas, Gameplay game)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(game);
        var wipers = UiFactory.Panel(canvas.Canvas, "wiperpanel", Placement.At(UiAnchor.Right, -20f, 90f, 180f, 200f), MissionCanvas.Dark, cornerRadius: 14f);
        game.wiperbtn = wipers.SceneObject;
        game.wiperpanel = wipers.SceneObject;
        UiFactory.Button(wipers, "Wiper On", MissionScene.WiperOnLabel, Placement.At(UiAnchor.Top, 0f, 14f, 150f, 50f), game.wpiperon, fontSize: 20f);
        UiFactory.Button(wipers, "Wiper Off", MissionScene.WiperOffLabel, Placement.At(UiAnchor.Top, 0f, 74f, 150f, 50f), game.wpiperoff, fontSize: 20f);
        UiFactory.Button(wipers, "Wiper Wash", MissionScene.WiperCleanLabel, Placement.At(UiAnchor.Top, 0f, 134f, 150f, 50f), game.wiperwaste, fontSize: 20f);
        wipers.SceneObject.SetActive(false);

        // The rain itself, which the weather after a mission on level 1 brings.
        var rainFx = canvas.Engine.Create("Rain");
        rainFx.AddComponent(new RainEffect());
        rainFx.SetActive(false);
        game.Rain = rainFx;
    }

    public void Fire(Gameplay game, SceneObject trigger)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.wiprkhrb();
    }

    internal static void wiprkhrb(Gameplay game)
    {
        game.Events.Announce(RoadEvents.Rain);
        game.Phase = "rain on the road";
        if (game.Vehicle is { } v)
        {
            v.Drag = Gameplay.HeldDrag;
        }

        game.ui?.SetActive(false);
        if (game.vehicleCam is not null)
        {
            game.vehicleCam.Mode = FollowCameraMode.FirstPerson;
        }

        // The wiper buttons are for rain: on a road where none falls yet, it begins with them.
        game.Rain?.SetActive(true);
        game.wiperbtn?.SetActive(true);
    }

    internal static void wpiperon(Gameplay game)
    {
        game.busobject?.wiper?.SetActive(true);
        game.busobject?.wipers?.SetActive(false);
    }

    internal static void wpiperoff(Gameplay game)
    {
        game.busobject?.wipers?.SetActive(true);
        game.busobject?.wiper?.SetActive(false);
    }

    internal static void wiperwaste(Gameplay game) => game.busobject?.wiperwaste?.SetActive(true);
}
