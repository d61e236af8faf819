using System.Globalization;
using System.Numerics;
using Busway.Game.Vehicles;
using Busway.Platform.Core;
using Busway.Platform.UI;

namespace Busway.Game.Garage;

/// <summary>
/// The stats panel beside the bus card: top speed, 0–50 km/h, seats and length of the bus on
/// show, each as a figure with its unit and a bar placing it within the fleet: the fleet's lowest
/// figure shows a quarter bar, its best a full one (for the sprint, the quickest time is the best),
/// so buses a few km/h apart still look apart.
/// </summary>
public sealed class GarageStats : Behaviour
{
    public const string TopSpeedLabel = "Top speed";
    public const string SprintLabel = "0–50 km/h";
    public const string SeatsLabel = "Seats";
    public const string LengthLabel = "Length";

    /// <summary>Width of a full bar, canvas units.</summary>
    public const float BarWidth = 70f;

    public IGarageFleet? Fleet;

    /// <summary>The figure texts and the bars' fills, in the order top speed, sprint, seats, length.</summary>
    public Text[] Values = [];
    public RectTransform[] Bars = [];

    private int _shown = -1;

    public static string TopSpeedText(BusFigures f) => Whole(f.TopSpeedKmh) + " km/h";

    public static string SprintText(BusFigures f) => float.IsFinite(f.ZeroToFiftySeconds) ? Tenths(f.ZeroToFiftySeconds) + " s" : "–";

    public static string SeatsText(BusFigures f) => f.Seats.ToString(CultureInfo.InvariantCulture);

    public static string LengthText(BusFigures f) => Tenths(f.LengthMetres) + " m";

    /// <summary>How full each bar is for a bus among its fleet, a quarter to all, in the panel's order.</summary>
    public static float[] Fill(BusFigures f, IReadOnlyList<BusFigures> fleet)
    {
        ArgumentNullException.ThrowIfNull(f);
        ArgumentNullException.ThrowIfNull(fleet);
        return
        [
            Place(f.TopSpeedKmh, fleet.Select(b => b.TopSpeedKmh)),
            float.IsFinite(f.ZeroToFiftySeconds) ? Place(-f.ZeroToFiftySeconds, fleet.Select(b => -b.ZeroToFiftySeconds).Where(float.IsFinite)) : 0f,
            Place(f.Seats, fleet.Select(b => (float)b.Seats)),
            Place(f.LengthMetres, fleet.Select(b => b.LengthMetres)),
        ];
    }

    protected override void OnUpdate()
    {
        if (Fleet is null || Values.Length < 4 || Bars.Length < 4 || garage.vehicleNo == _shown || (uint)garage.vehicleNo >= (uint)Fleet.Buses.Count)
        {
            return;
        }

        _shown = garage.vehicleNo;
        var f = Fleet.Buses[_shown].Figures;
        Values[0].Value = TopSpeedText(f);
        Values[1].Value = SprintText(f);
        Values[2].Value = SeatsText(f);
        Values[3].Value = LengthText(f);
        var fill = Fill(f, Fleet.Buses.Select(b => b.Figures).ToArray());
        for (var i = 0; i < 4; i++)
        {
            Bars[i].SizeDelta = new Vector2(BarWidth * fill[i], Bars[i].SizeDelta.Y);
        }
    }

    private static float Place(float value, IEnumerable<float> fleet)
    {
        var low = float.MaxValue;
        var high = float.MinValue;
        foreach (var v in fleet)
        {
            low = MathF.Min(low, v);
            high = MathF.Max(high, v);
        }

        return high - low < 1e-3f ? 1f : 0.25f + (0.75f * Math.Clamp((value - low) / (high - low), 0f, 1f));
    }

    private static string Whole(float value) => MathF.Round(value).ToString("0", CultureInfo.InvariantCulture);

    private static string Tenths(float value) => value.ToString("0.0", CultureInfo.InvariantCulture);
}
