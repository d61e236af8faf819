using System.Globalization;
using Busway.Game.Common;
using Busway.Game.Screens;
using Busway.Platform.Audio;
using Busway.Platform.Core;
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
    /// <summary>
    /// The ends of the age slider; its starting value of 25 has to stay between them.
    /// </summary>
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

        // The card the player is filling in: the driver picture, then the fields down its left.
        var card = UiFactory.Panel(canvas, "Profile Card", Placement.At(UiAnchor.TopLeft, 24f, 104f, 400f, 500f), MenuLook.Card, cornerRadius: 24f);
        p.COMPANYImage = PictureFrame.Create(card, "COMPANYImage", Placement.At(UiAnchor.TopRight, -20f, 20f, 96f, 96f), CompanyLogos.Count, CompanyLogos.Draw);
        var fields = UiStack.Vertical(UiPadding.All(24f));
        p.DRIVERIMAGE = PictureFrame.Create(card, "DRIVERIMAGE", fields.Add(170f, 170f), DriverPictures.Count, DriverPictures.Draw);
        p.profil = Field(card, fields.Column(72f, gap: 20f), "Name", "Driver", "profil", "Your name", 350f, 44f, 34f, Color.White);
        p.profil.Bold = true;
        p.company = Field(card, fields.Column(68f, gap: 12f), "Company", "Company", "company", "Your company", 350f, 40f, 30f, Color.White);
        var ages = fields.Row(72f, spacing: 16f, alignment: StackAlignment.Start, gap: 14f);
        var age = Field(card, ages.Column(160f), "Age", "Age", "age", "-", 160f, 44f, 34f, MenuLook.Gold);
        age.Bold = true;
        var age2 = Field(card, ages.Column(160f), "Stored Age", "Saved", "age2", string.Empty, 160f, 44f, 34f, Color.White);

        // The editor: a caption and a row per part, each row its choices and, at its end, its save button.
        var right = UiFactory.Container(canvas, "Editor", Placement.Stretch(450f, 100f, 24f, 90f));
        var parts = UiStack.Vertical(spacing: 18f);
        var buttons = new List<Button>();

        // Names.
        var names = Part(right, parts, "Names", 56f);
        var entries = names.Row(554f, spacing: 14f);
        p.COMPANYtext = UiFactory.TextEntry(right, "COMPANYtext", entries.Add(270f, 56f), "Your name", characterLimit: 20);
        p.nametext = UiFactory.TextEntry(right, "nametext", entries.Add(270f, 56f), "Company name", characterLimit: 20);
        var saveNames = UiFactory.Button(right, "Save Names Button", SaveNamesLabel, names.Add(200f, 56f), p.save, MenuLook.Play, 24f);
        saveNames.OnClick.AddListener(p.inter);

        // Logos.
        var logos = Part(right, parts, "Company logo", 80f);
        var logoChoices = logos.Row(554f, spacing: 10f);
        for (var i = 0; i < CompanyLogos.Count; i++)
        {
            var n = i;
            var b = UiFactory.Button(right, "Logo " + (i + 1).ToString(CultureInfo.InvariantCulture), null, logoChoices.Add(80f, 80f), () => p.SelectProfile(n), MenuLook.CardLight);
            PictureFrame.Create(b, "Logo Picture", Placement.Stretch(6f), CompanyLogos.Count, CompanyLogos.Draw).Show(i);
            buttons.Add(b);
        }

        buttons.Add(UiFactory.Button(right, "Save Logo Button", SaveLogoLabel, logos.Add(200f, 56f), p.SAVEPROFIL, MenuLook.Play, 24f));

        // Driver pictures.
        var drivers = Part(right, parts, "Driver picture", 80f);
        var driverChoices = drivers.Row(554f, spacing: 10f);
        for (var i = 0; i < DriverPictures.Count; i++)
        {
            var n = i;
            var b = UiFactory.Button(right, "Driver " + (i + 1).ToString(CultureInfo.InvariantCulture), null, driverChoices.Add(80f, 80f), () => p.SELECTDRIVERPROFIL(n), MenuLook.CardLight);
            PictureFrame.Create(b, "Driver Picture", Placement.Stretch(4f), DriverPictures.Count, DriverPictures.Draw).Show(i);
            buttons.Add(b);
        }

        buttons.Add(UiFactory.Button(right, "Save Driver Button", SaveDriverLabel, drivers.Add(200f, 56f), p.SAVEdRIVER, MenuLook.Play, 24f));

        // Age: the slider a little in from the row's start (its handle overhangs the track), its
        // Save button level with the top of the row.
        var ageRow = Part(right, parts, "Age", 58f, gap: 2f);
        var slider = UiFactory.Slider(right, "Age Slider", ageRow.Row(554f).Add(430f, 26f, gap: 10f), MinAge, MaxAge, 25f, wholeNumbers: true);
        var valueLabel = UiFactory.Text(slider, "Age Value", string.Empty, Placement.At(UiAnchor.Right, 90f, 0f, 80f, 44f), 32f, MenuLook.Gold);
        var sliderText = valueLabel.SceneObject.AddComponent(new SCLIDERVALUETEXT { age = age, age2 = age2 });
        buttons.Add(UiFactory.Button(right, "Save Age Button", SaveAgeLabel, ageRow.Add(200f, 56f, align: StackAlignment.Start), sliderText.save, MenuLook.Play, 24f));

        MenuLook.Header(canvas, Title, () => flow.Back());
        var focus = MenuLook.Focus(engine, "Profile");
        focus.First = p.COMPANYtext;
    }

    /// <summary>A caption over a value text, down one column of the card; returns the value.</summary>
    private static Text Field(Component card, UiStack column, string name, string caption, string valueName, string value, float width, float height, float size, Color color)
    {
        UiFactory.Text(card, name + " Caption", caption, column.Add(width, 28f), 22f, MenuLook.Muted, TextAlignment.Left);
        return UiFactory.Text(card, valueName, value, column.Add(width, height), size, color, TextAlignment.Left);
    }

    /// <summary>One part of the editor: its caption, then the row (<paramref name="height"/> high) of its choices and its save button.</summary>
    private static UiStack Part(RectTransform parent, UiStack parts, string caption, float height, float gap = 4f)
    {
        UiFactory.Text(parent, caption + " Caption", caption, parts.Add(500f, 30f), 24f, MenuLook.Muted, TextAlignment.Left);
        return parts.Row(height, spacing: 16f, gap: gap);
    }
}
