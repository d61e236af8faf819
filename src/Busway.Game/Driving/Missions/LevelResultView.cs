using System.Globalization;
using Busway.Game.Screens;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.UI;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// The route's result on the level-complete card: the stars it earned, the time, the knocks and
/// kerbs, how the bus came in to the stop and the drop-off, and the level's best stars.
/// </summary>
public sealed class LevelResultView : Behaviour
{
    public static readonly Color StarOff = new(0.3f, 0.33f, 0.42f);

    public Image[] Stars { get; set; } = [];

    public Text? Figures { get; set; }

    public Text? PickupLine { get; set; }

    public Text? DropoffLine { get; set; }

    public Text? BestLine { get; set; }

    /// <summary>Builds the view on <paramref name="card"/> (760 × 400): stars under the title, four lines under them.</summary>
    public static LevelResultView Build(Panel card)
    {
        ArgumentNullException.ThrowIfNull(card);
        var view = card.SceneObject.AddComponent(new LevelResultView());
        var stars = new Image[3];
        for (var i = 0; i < stars.Length; i++)
        {
            stars[i] = UiFactory.Image(card, $"Star {i + 1}", Placement.At(UiAnchor.Top, (i - 1) * 76f, 92f, 62f, 62f), StarOff, "icon:star", raycastTarget: false);
        }

        view.Stars = stars;
        view.Figures = Line(card, "Result Figures", 162f, Color.White);
        view.PickupLine = Line(card, "Result Stop", 194f, new Color(0.8f, 0.85f, 0.95f));
        view.DropoffLine = Line(card, "Result Drop-off", 224f, new Color(0.8f, 0.85f, 0.95f));
        view.BestLine = Line(card, "Result Best", 256f, MenuLook.Gold);
        view.BestLine.Bold = true;
        return view;
    }

    /// <summary>Shows <paramref name="result"/> with the <paramref name="stars"/> it earned and the level's <paramref name="best"/> now.</summary>
    public void Show(RouteResult result, int stars, int best, bool newBest)
    {
        ArgumentNullException.ThrowIfNull(result);
        for (var i = 0; i < Stars.Length; i++)
        {
            Stars[i].Color = i < stars ? MenuLook.Gold : StarOff;
        }

        Figures?.Value = $"Time {Clock(result.Seconds)}   ·   Knocks {result.Knocks}   ·   Kerb strikes {result.KerbStrikes}";
        PickupLine?.Value = "Stop: " + Arrival(result.Pickup);
        DropoffLine?.Value = "Drop-off: " + Arrival(result.Dropoff);
        BestLine?.Value = (stars == 1 ? "1 star" : $"{stars} stars") + (newBest ? "   ·   a new best!" : $"   ·   best {best}");
    }

    /// <summary>m:ss, as a bus timetable gives it.</summary>
    public static string Clock(double seconds)
    {
        var whole = (int)Math.Round(Math.Max(0, seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }

    public static string Arrival(StopArrivalRecord? arrival) => arrival is not { } a
        ? "not reached"
        : string.Create(CultureInfo.InvariantCulture, $"{(a.Smooth ? "smooth" : "rough")}, in at {a.SpeedKmh:0} km/h, braking {a.PeakDeceleration:0.0} m/s²");

    private static Text Line(Panel card, string name, float top, Color color) =>
        UiFactory.Text(card, name, string.Empty, Placement.At(UiAnchor.Top, 0f, top, 720f, 30f), 22f, color);
}
