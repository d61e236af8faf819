using System.Runtime.CompilerServices;

namespace Busway.Game.Vehicles;

/// <summary>
/// What the garage tells the player about a bus: its top speed and 0–50 km/h time, its seats and
/// its length. The speeds come from running the bus's own handling figures through the pull, gear
/// changes, limiter, rolling resistance and air drag the driving controller applies, flat out on
/// a level road, step by step at the physics rate; a test drives each bus on the real physics
/// and holds the two together. Worked out once per bus.
/// </summary>
public sealed record BusFigures(float TopSpeedKmh, float ZeroToFiftySeconds, int Seats, float LengthMetres)
{
    /// <summary>The physics step the driving runs at, seconds.</summary>
    public const float Step = 0.02f;

    /// <summary>How long the flat-out run lasts: long past where every bus has settled at its top speed.</summary>
    public const float RunSeconds = 120f;

    // The driving controller's figures (BusController and BusFactory): air drag ½·ρ·Cd·A in N per (m/s)²,
    // rolling resistance per newton of load, the body's linear drag, the shift pause and the limiter's ramp.
    private const float AirDrag = 3.4f;
    private const float Rolling = 0.012f;
    private const float BodyDrag = 0.01f;
    private const float ShiftPause = 0.35f;
    private const float LimiterRampKmh = 3f;
    private const float Gravity = 9.81f;

    // Seating: a row of four (two and two) every 0.8 m of saloon; the cab and the front door take
    // the first 2.6 m of the lower deck and the back wall 1 m; each further door takes a row; the
    // upper deck loses 1.4 m to the stairs.
    private const float SeatPitch = 0.8f;
    private const int SeatsPerRow = 4;

    private static readonly ConditionalWeakTable<BusDesign, BusFigures> Cache = [];

    /// <summary>The figures of a bus, worked out on first asking.</summary>
    public static BusFigures Of(BusDesign design)
    {
        ArgumentNullException.ThrowIfNull(design);
        return Cache.GetValue(design, Work);
    }

    private static BusFigures Work(BusDesign design)
    {
        var (top, toFifty) = FlatOut(design);
        return new BusFigures(top, toFifty, SeatsOf(design), design.Length);
    }

    /// <summary>
    /// Full throttle from a standstill on a level road: the speed at the end of the run, km/h, and
    /// the seconds to 50 km/h (<see cref="float.PositiveInfinity"/> if it never gets there).
    /// </summary>
    public static (float TopSpeedKmh, float ZeroToFiftySeconds) FlatOut(BusDesign design)
    {
        ArgumentNullException.ThrowIfNull(design);
        var h = design.Handling;
        var ratios = h.GearRatios;
        var radius = design.WheelDiameter / 2f;
        var gear = 1;
        var shiftTimer = 0f;
        var v = 0f;
        var toFifty = float.PositiveInfinity;

        // The driven wheels can put down no more than their grip; they carry about half the weight.
        var drivenGrip = h.Grip * h.Mass * Gravity * 0.5f;
        var steps = (int)(RunSeconds / Step);
        for (var i = 0; i < steps; i++)
        {
            var wheelRpm = v / radius * 60f / (2f * MathF.PI);
            shiftTimer = MathF.Max(0f, shiftTimer - Step);
            if (shiftTimer <= 0f && wheelRpm * ratios[gear - 1] * h.FinalDrive > h.MaxRpm * 0.88f && gear < ratios.Count)
            {
                gear++;
                shiftTimer = ShiftPause;
            }
            else if (shiftTimer <= 0f && gear > 1 && wheelRpm * ratios[gear - 2] * h.FinalDrive < h.MaxRpm * 0.55f)
            {
                gear--;
                shiftTimer = ShiftPause;
            }

            var limiter = Math.Clamp((h.TopSpeedKmh - (v * 3.6f)) / LimiterRampKmh, 0f, 1f);
            var shifting = shiftTimer > ShiftPause * 0.5f ? 0.35f : 1f;
            var pull = MathF.Min(h.MaxDriveForce, h.EnginePower / MathF.Max(v, 0.1f)) * limiter * shifting;
            pull = MathF.Min(pull, drivenGrip);

            // Rolling resistance and drag only ever slow the bus, never push it backwards.
            var resist = (Rolling * h.Mass * Gravity) + (AirDrag * v * v);
            var dv = (pull - resist) / h.Mass * Step;
            v = MathF.Max(0f, v + dv) / (1f + (BodyDrag * Step));
            if (float.IsPositiveInfinity(toFifty) && v * 3.6f >= 50f)
            {
                toFifty = (i + 1) * Step;
            }
        }

        return (v * 3.6f, toFifty);
    }

    /// <summary>Seats on the lower deck (and the upper one on a double decker), from the body's length and doors.</summary>
    public static int SeatsOf(BusDesign design)
    {
        ArgumentNullException.ThrowIfNull(design);
        var lower = Rows(design.Length - 2.6f - 1f) - Math.Max(0, design.Doors.Count - 1);
        var upper = design.DoubleDeck ? Rows(design.Length - 1.4f) : 0;
        return (Math.Max(0, lower) + upper) * SeatsPerRow;
    }

    private static int Rows(float saloon) => Math.Max(0, (int)MathF.Floor(saloon / SeatPitch));
}
