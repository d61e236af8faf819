using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.UI;
using FuelBar = Busway.Game.Driving.Fuel.Fuel;

namespace Busway.Game.Driving.Missions;

/// <summary>The fuel gauge of level 0 (<c>fuell</c>, carrying the <see cref="FuelBar"/>) and its out-of-fuel screen with Restart and Home.</summary>
internal static class FuelScreens
{
    /// <summary>The gauge; its look sits in a child kept out of sight while a mission is on, and the drain runs on.</summary>
    public static (SceneObject Fuell, Image Bar) Gauge(MissionCanvas canvas)
    {
        var fuell = UiFactory.Container(canvas.Canvas, "fuell", Placement.At(UiAnchor.Left, 24f, -40f, 60f, 240f));
        var gauge = UiFactory.Panel(fuell, "Fuel Gauge", Placement.Fill, MissionCanvas.Dark, cornerRadius: 12f);
        fuell.SceneObject.AddComponent(new HiddenDuringMission { Look = gauge.SceneObject });
        UiFactory.Text(gauge, "Fuel Label", "FUEL", Placement.At(UiAnchor.Bottom, 0f, -6f, 60f, 24f), 16f, Color.White);
        UiFactory.Image(gauge, "Fuel Track", Placement.Stretch(14f, 14f, 14f, 34f), new Color(0.25f, 0.25f, 0.28f), raycastTarget: false);
        var bar = UiFactory.Image(gauge, "Fuel Bar", Placement.Stretch(14f, 14f, 14f, 34f), new Color(0.95f, 0.7f, 0.15f), raycastTarget: false);
        bar.FillMethod = FillMethod.Vertical;
        bar.FillAmount = 1f;
        return (fuell.SceneObject, bar);
    }

    /// <summary>The fuel bar on the gauge, switched off until boarding ends on level 0.</summary>
    public static void Attach(Gameplay game, (SceneObject Fuell, Image Bar) gauge)
    {
        game.fuell = gauge.Fuell;
        game.fuel = gauge.Fuell.AddComponent(new FuelBar { fuelBar = gauge.Bar, bus = static () => Gameplay.instance?.Vehicle, drivingUi = static () => Gameplay.instance?.ui });
        game.fuel.Enabled = false;
    }

    public static void OutOfFuel(MissionCanvas canvas, Gameplay game)
    {
        var (panel, root) = canvas.FullScreen("Out Of Fuel Panel", "Out of fuel", "The tank is empty and the bus has stopped.");
        UiFactory.Button(panel, "Fuel Restart", MissionScene.RestartLabel, Placement.At(UiAnchor.Bottom, -130f, -40f, 220f, 70f), game.restart, MissionCanvas.Play);
        UiFactory.Button(panel, "Fuel Home", MissionScene.HomeLabel, Placement.At(UiAnchor.Bottom, 130f, -40f, 220f, 70f), game.homee, MissionCanvas.Skip);
        // The picture shown with the screen: a red badge with a fuel pump, sitting on the card's top edge.
        var badge = UiFactory.Image(canvas.Canvas, "Fuel Image", Placement.At(UiAnchor.Top, 0f, 165f, 90f, 90f), new Color(0.9f, 0.25f, 0.2f), "circle", raycastTarget: false);
        UiFactory.Image(badge, "Fuel Icon", Placement.Center(54f, 54f), Color.White, "icon:fuel", raycastTarget: false);
        var image = badge.SceneObject;
        image.SetActive(false);
        game.fuel!.fuelPanel = root;
        game.fuel.fuelimage = image;
    }
}
