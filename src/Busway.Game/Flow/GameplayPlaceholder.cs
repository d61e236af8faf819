using Busway.Game.Common;
using Busway.Game.LevelSelect;
using Busway.Game.Screens;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Scenes;
using Busway.Platform.UI;

namespace Busway.Game.Flow;

/// <summary>
/// "Gameplay" for a build without the driving mode: it says so, names the level and bus that
/// would be driven, and leads back to the menus through "Loading" as the mission's home button
/// does. Registered only when no other feature has a "Gameplay" scene.
/// </summary>
public static class GameplayPlaceholder
{
    public const string Message = "The driving mode is not part of this build yet.";
    public const string HomeLabel = "Home";

    public static void RegisterIfMissing(SceneCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        if (catalogue.IndexOf(SceneNames.Gameplay) < 0)
        {
            catalogue.Add(SceneNames.Gameplay, Build);
        }
    }

    private static void Build(Engine engine, Scene scene)
    {
        var canvas = MenuLook.Screen(engine, "Gameplay");
        var card = UiFactory.Panel(canvas, "Placeholder Card", Placement.Center(760f, 320f), MenuLook.Card, cornerRadius: 24f);
        var title = UiFactory.Text(card, "Placeholder Title", $"Level {LevelSelection.levelNO + 1}", Placement.At(UiAnchor.Top, 0f, 28f, 700f, 60f), 48f, Color.White);
        title.Bold = true;
        UiFactory.Text(card, "Placeholder Message", Message, Placement.At(UiAnchor.Top, 0f, 100f, 700f, 40f), 28f, MenuLook.Muted);
        UiFactory.Text(card, "Placeholder Bus", $"Bus {Garage.garage.vehicleNo + 1} would drive here.", Placement.At(UiAnchor.Top, 0f, 146f, 700f, 40f), 26f, MenuLook.Gold);
        var home = MenuLook.IconButton(card, "Home Button", HomeLabel, "icon:home", Placement.At(UiAnchor.Bottom, 0f, -30f, 240f, 70f), () => ScreenFlow.Of(engine).Leave(SceneNames.Loading), MenuLook.Action, 30f);
        var focus = MenuLook.Focus(engine, "Gameplay", () => ScreenFlow.Of(engine).Leave(SceneNames.Loading));
        focus.First = home;
    }
}
