using System.Globalization;
using Busway.Game.Common;
using Busway.Game.Screens;
using Busway.Platform.Audio;
using Busway.Platform.Hosting;
using Busway.Platform.Mathematics;
using Busway.Platform.Scenes;
using Busway.Platform.UI;

namespace Busway.Game.Profile;

/// <summary>
/// The driver profile screen: a profile card on the left (logo, driver, names, age) and on the
/// right the two name entries, the logos and driver pictures to pick from, the age slider, and a
/// save button for each.
/// </summary>
public static class ProfileScene
{
    public const string Title = "Driver profile";
    public const string SaveNamesLabel = "Save names";
    public const string SaveLogoLabel = "Save logo";
    public const string SaveDriverLabel = "Save driver";
    public const string SaveAgeLabel = "Save age";
    public const int MinAge = 18;
    public const int MaxAge = 70;

    public static void Register(SceneCatalogue catalogue) => catalogue.Add(SceneNames.Profile, Build);

    private static void Build(Engine engine, Scene scene)
    {
        var flow = ScreenFlow.Of(engine);
        var canvas = MenuLook.Screen(engine, "Profile");
        var controller = engine.Create("Profil");
        var p = controller.AddComponent(new Profil());
        p.buttonClickSound = controller.AddComponent(new AudioSource { Clip = MenuSounds.Click });

        // The card the player is filling in.
        var card = UiFactory.Panel(canvas, "Profile Card", Placement.At(UiAnchor.TopLeft, 24f, 104f, 400f, 500f), MenuLook.Card, cornerRadius: 24f);
        p.COMPANYImage = PictureFrame.Create(card, "COMPANYImage", Placement.At(UiAnchor.TopRight, -20f, 20f, 96f, 96f), CompanyLogos.Count, CompanyLogos.Draw);
        p.DRIVERIMAGE = PictureFrame.Create(card, "DRIVERIMAGE", Placement.At(UiAnchor.TopLeft, 24f, 24f, 170f, 170f), DriverPictures.Count, DriverPictures.Draw);
        UiFactory.Text(card, "Name Caption", "Driver", Placement.At(UiAnchor.TopLeft, 24f, 214f, 350f, 28f), 22f, MenuLook.Muted, TextAlignment.Left);
        p.profil = UiFactory.Text(card, "profil", "Your name", Placement.At(UiAnchor.TopLeft, 24f, 242f, 350f, 44f), 34f, Color.White, TextAlignment.Left);
        p.profil.Bold = true;
        UiFactory.Text(card, "Company Caption", "Company", Placement.At(UiAnchor.TopLeft, 24f, 298f, 350f, 28f), 22f, MenuLook.Muted, TextAlignment.Left);
        p.company = UiFactory.Text(card, "company", "Your company", Placement.At(UiAnchor.TopLeft, 24f, 326f, 350f, 40f), 30f, Color.White, TextAlignment.Left);
        UiFactory.Text(card, "Age Caption", "Age", Placement.At(UiAnchor.TopLeft, 24f, 380f, 160f, 28f), 22f, MenuLook.Muted, TextAlignment.Left);
        var age = UiFactory.Text(card, "age", "-", Placement.At(UiAnchor.TopLeft, 24f, 408f, 160f, 44f), 34f, MenuLook.Gold, TextAlignment.Left);
        age.Bold = true;
        UiFactory.Text(card, "Stored Age Caption", "Saved", Placement.At(UiAnchor.TopLeft, 200f, 380f, 160f, 28f), 22f, MenuLook.Muted, TextAlignment.Left);
        var age2 = UiFactory.Text(card, "age2", string.Empty, Placement.At(UiAnchor.TopLeft, 200f, 408f, 160f, 44f), 34f, Color.White, TextAlignment.Left);

        var right = UiFactory.Container(canvas, "Editor", Placement.Stretch(450f, 100f, 24f, 90f));
        var buttons = new List<Button>();

        // Names.
        Caption(right, "Names", 0f);
        p.COMPANYtext = UiFactory.TextEntry(right, "COMPANYtext", Placement.At(UiAnchor.TopLeft, 0f, 34f, 270f, 56f), "Your name", characterLimit: 20);
        p.nametext = UiFactory.TextEntry(right, "nametext", Placement.At(UiAnchor.TopLeft, 284f, 34f, 270f, 56f), "Company name", characterLimit: 20);
        var saveNames = UiFactory.Button(right, "Save Names Button", SaveNamesLabel, Placement.At(UiAnchor.TopLeft, 570f, 34f, 200f, 56f), p.save, MenuLook.Play, 24f);
        saveNames.OnClick.AddListener(p.inter);

        // Logos.
        Caption(right, "Company logo", 108f);
        for (var i = 0; i < CompanyLogos.Count; i++)
        {
            var n = i;
            var b = UiFactory.Button(right, "Logo " + (i + 1).ToString(CultureInfo.InvariantCulture), null, Placement.At(UiAnchor.TopLeft, i * 90f, 142f, 80f, 80f), () => p.SelectProfile(n), MenuLook.CardLight);
            PictureFrame.Create(b, "Logo Picture", Placement.Stretch(6f), CompanyLogos.Count, CompanyLogos.Draw).Show(i);
            buttons.Add(b);
        }

        buttons.Add(UiFactory.Button(right, "Save Logo Button", SaveLogoLabel, Placement.At(UiAnchor.TopLeft, 570f, 154f, 200f, 56f), p.SAVEPROFIL, MenuLook.Play, 24f));

        // Driver pictures.
        Caption(right, "Driver picture", 240f);
        for (var i = 0; i < DriverPictures.Count; i++)
        {
            var n = i;
            var b = UiFactory.Button(right, "Driver " + (i + 1).ToString(CultureInfo.InvariantCulture), null, Placement.At(UiAnchor.TopLeft, i * 90f, 274f, 80f, 80f), () => p.SELECTDRIVERPROFIL(n), MenuLook.CardLight);
            PictureFrame.Create(b, "Driver Picture", Placement.Stretch(4f), DriverPictures.Count, DriverPictures.Draw).Show(i);
            buttons.Add(b);
        }

        buttons.Add(UiFactory.Button(right, "Save Driver Button", SaveDriverLabel, Placement.At(UiAnchor.TopLeft, 570f, 286f, 200f, 56f), p.SAVEdRIVER, MenuLook.Play, 24f));

        // Age.
        Caption(right, "Age", 372f);
        var slider = UiFactory.Slider(right, "Age Slider", Placement.At(UiAnchor.TopLeft, 10f, 420f, 430f, 26f), MinAge, MaxAge, 25f, wholeNumbers: true);
        var valueLabel = UiFactory.Text(slider, "Age Value", string.Empty, Placement.At(UiAnchor.Right, 90f, 0f, 80f, 44f), 32f, MenuLook.Gold);
        var sliderText = valueLabel.SceneObject.AddComponent(new SCLIDERVALUETEXT { age = age, age2 = age2 });
        buttons.Add(UiFactory.Button(right, "Save Age Button", SaveAgeLabel, Placement.At(UiAnchor.TopLeft, 570f, 404f, 200f, 56f), sliderText.save, MenuLook.Play, 24f));

        MenuLook.Header(canvas, Title, () => flow.Back());
        var focus = MenuLook.Focus(engine, "Profile");
        focus.First = p.COMPANYtext;
    }

    private static void Caption(RectTransform parent, string text, float y) =>
        UiFactory.Text(parent, text + " Caption", text, Placement.At(UiAnchor.TopLeft, 0f, y, 500f, 30f), 24f, MenuLook.Muted, TextAlignment.Left);
}
