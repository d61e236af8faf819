namespace Busway.Game.Driving.Vehicle;

/// <summary>What the driver asks of the bus this step: pedals 0..1, steering -1 (left) .. 1 (right), handbrake.</summary>
public record struct DriverInput(float Throttle, float Brake, float Steer, bool Handbrake)
{
    public static DriverInput None => default;
}
