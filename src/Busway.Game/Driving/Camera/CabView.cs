using Busway.Game.Driving.Vehicle;
using Busway.Game.Vehicles;
using Busway.Platform.Core;
using Busway.Platform.Mathematics;
using Busway.Platform.Vehicles;
using FuelTank = Busway.Game.Driving.Fuel.Fuel;

namespace Busway.Game.Driving.Camera;

/// <summary>
/// The cab in the cab view: shows the bus's cab while the follow camera sits in its driver's
/// seat (and hides it otherwise, so the mirrors cost nothing from behind the bus), and keeps it
/// live: the wheel turns with the steering, the needles and digits give the speed, the fuel and
/// the gear, the arrow lamps blink with the indicators, and the mirrors' cameras ride with the
/// bus as it is drawn.
/// </summary>
public sealed class CabView : Behaviour
{
    /// <summary>Degrees the steering wheel turns per degree of the front wheels (a bus's slow steering).</summary>
    public const float WheelTurnsPerDegree = 14f;

    public required BusController Bus { get; init; }

    public required FollowCamera Camera { get; init; }

    /// <summary>True while the cab is shown.</summary>
    public bool Shown { get; private set; }

    /// <summary>The steering wheel's turn, degrees (positive: clockwise, to the right).</summary>
    public float WheelDegrees { get; private set; }

    /// <summary>The speed the digits show, km/h.</summary>
    public int ShownSpeed { get; private set; } = -1;

    /// <summary>The gear the gear digit shows (-1 reverse, 0 neutral).</summary>
    public int ShownGear { get; private set; } = int.MinValue;

    /// <summary>What the speed digits read, as the driver sees them.</summary>
    public string SpeedReading => Cab is { } cab ? string.Concat(cab.SpeedDigits[0].Reads, cab.SpeedDigits[1].Reads, cab.SpeedDigits[2].Reads).Trim() : "";

    /// <summary>What the gear digit reads.</summary>
    public char GearReading => Cab?.GearDigit.Reads ?? ' ';

    public bool LeftLampLit { get; private set; }

    public bool RightLampLit { get; private set; }

    private CabParts? Cab => Bus.Parts.Cab;

    protected override void OnLateUpdate()
    {
        if (Cab is not { } cab)
        {
            return;
        }

        var inCab = Camera.Mode == FollowCameraMode.FirstPerson && ReferenceEquals(Camera.Target, Bus) && Camera.IsActiveAndEnabled;
        if (inCab != cab.Root.ActiveSelf)
        {
            cab.Root.SetActive(inCab);
        }

        Shown = inCab;
        if (!inCab)
        {
            return;
        }

        WheelDegrees = Bus.SteeringDegrees * WheelTurnsPerDegree;
        cab.WheelSpin.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, WheelDegrees * MathUtil.Deg2Rad);

        var kmh = MathF.Abs(Bus.SpeedKmh);
        var dial = -CabBuilder.DialSweep + (2f * CabBuilder.DialSweep * Math.Clamp(kmh / CabBuilder.DialKmh, 0f, 1f));
        cab.SpeedNeedle.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, dial * MathUtil.Deg2Rad);
        ShowSpeed(cab, (int)MathF.Round(kmh));
        ShowGear(cab, Bus.Gear);

        var fuel = FuelTank.instance is { IsActiveAndEnabled: true, fuelBar: not null } tank ? Math.Clamp(tank.Gauge, 0f, 1f) : 1f;
        var fuelAngle = -CabBuilder.FuelSweep + (2f * CabBuilder.FuelSweep * fuel);
        cab.FuelNeedle.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, fuelAngle * MathUtil.Deg2Rad);

        // The dash's arrows repeat the outside indicators, which the bus blinks itself.
        LeftLampLit = Light(cab.LampLeft, Bus.Parts.IndicatorLeft.Emission > 0.5f);
        RightLampLit = Light(cab.LampRight, Bus.Parts.IndicatorRight.Emission > 0.5f);

        // The mirrors look back from where the bus is drawn this frame, as the driver's eye does.
        var (position, rotation) = FollowCamera.DrawnPose(Bus.SceneObject);
        foreach (var mirror in cab.Mirrors)
        {
            mirror.Camera.Transform.SetPositionAndRotation(position + System.Numerics.Vector3.Transform(mirror.Eye, rotation), rotation * mirror.Look);
        }
    }

    private void ShowSpeed(CabParts cab, int kmh)
    {
        if (kmh == ShownSpeed)
        {
            return;
        }

        ShownSpeed = kmh;
        var shown = Math.Clamp(kmh, 0, 999);
        cab.SpeedDigits[0].Show(shown >= 100 ? (char)('0' + (shown / 100)) : ' ');
        cab.SpeedDigits[1].Show(shown >= 10 ? (char)('0' + (shown / 10 % 10)) : ' ');
        cab.SpeedDigits[2].Show((char)('0' + (shown % 10)));
    }

    private void ShowGear(CabParts cab, int gear)
    {
        if (gear == ShownGear)
        {
            return;
        }

        ShownGear = gear;
        cab.GearDigit.Show(gear < 0 ? 'r' : gear == 0 ? 'n' : (char)('0' + Math.Min(gear, 9)));
    }

    private static bool Light(Platform.Rendering.Material lamp, bool lit)
    {
        lamp.MainColor = lit ? new Color(0.3f, 1f, 0.35f) : new Color(0.08f, 0.2f, 0.1f);
        lamp.Emission = lit ? 1f : 0f;
        return lit;
    }
}
