namespace Busway.Game.Vehicles;

/// <summary>
/// How one bus drives: its mass, engine, brakes, steering, grip and suspension. The figures are
/// per bus; the ray-cast wheel model turns them into forces.
/// </summary>
public sealed record BusHandling
{
    /// <summary>Kilograms.</summary>
    public float Mass { get; init; } = 11000f;

    /// <summary>Engine power at the wheels, watts (what limits the pull once past the first gears).</summary>
    public float EnginePower { get; init; } = 175_000f;

    /// <summary>Most pull the driveline gives at a standstill, newtons.</summary>
    public float MaxDriveForce { get; init; } = 27_000f;

    /// <summary>The speed limiter, km/h.</summary>
    public float TopSpeedKmh { get; init; } = 70f;

    /// <summary>Top speed backwards, km/h.</summary>
    public float ReverseSpeedKmh { get; init; } = 14f;

    /// <summary>Total brake force of the service brake, newtons.</summary>
    public float BrakeForce { get; init; } = 62_000f;

    /// <summary>Steering lock at a crawl, degrees; it eases off toward <see cref="HighSpeedSteerDegrees"/>.</summary>
    public float MaxSteerDegrees { get; init; } = 38f;

    public float HighSpeedSteerDegrees { get; init; } = 9f;

    /// <summary>Tyre friction coefficient on the road.</summary>
    public float Grip { get; init; } = 0.95f;

    /// <summary>Wheel suspension rate per wheel, N/m.</summary>
    public float SpringRate { get; init; } = 260_000f;

    /// <summary>Fraction of critical damping of each wheel's suspension.</summary>
    public float DampingRatio { get; init; } = 0.55f;

    /// <summary>Anti-roll bar stiffness per axle, N/m of compression difference.</summary>
    public float AntiRoll { get; init; } = 180_000f;

    /// <summary>Gear ratios of the automatic gearbox (first to top), and the final drive.</summary>
    public IReadOnlyList<float> GearRatios { get; init; } = [3.4f, 2.1f, 1.4f, 1.0f, 0.78f];

    public float FinalDrive { get; init; } = 5.6f;

    /// <summary>Engine speed range, revolutions per minute.</summary>
    public float IdleRpm { get; init; } = 650f;

    public float MaxRpm { get; init; } = 2300f;
}
