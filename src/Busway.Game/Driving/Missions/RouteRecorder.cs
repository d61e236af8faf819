using Busway.Game.Driving.Vehicle;

namespace Busway.Game.Driving.Missions;

/// <summary>
/// Keeps the figures of the route as the level runs, for the level-complete screen: the time the
/// bus is in sight and driven by physics or held at the stop, how hard it braked lately (so the
/// arrival at the stop and the drop-off can be judged), and the knocks and kerbs its controller
/// counted.
/// </summary>
public sealed class RouteRecorder(Gameplay game)
{
    /// <summary>How far back the hardest braking before an arrival is looked for, seconds.</summary>
    public const float LookBackSeconds = 5f;

    // Contact steps make a raw speed difference spiky; braking is judged on a short running average.
    private const float SmoothingSeconds = 0.25f;

    private readonly float[] _decel = new float[256];
    private int _next;
    private int _filled;
    private float _lastSpeed = float.NaN;
    private float _smoothed;

    public double Seconds { get; private set; }

    public StopArrivalRecord? Pickup { get; private set; }

    public StopArrivalRecord? Dropoff { get; private set; }

    /// <summary>One physics step of the level: counts the time and samples the braking.</summary>
    public void Step(float dt)
    {
        if (game.Bus is not { ActiveInHierarchy: true } || game.Vehicle is not { } bus || dt <= 0f)
        {
            // Out of sight (an event's scene, a mission): no time passes on the route.
            _lastSpeed = float.NaN;
            return;
        }

        // The pause menu leaves game time running; the route's clock stops with the player.
        if (game.panels.Length > 0 && game.panels[0] is { ActiveInHierarchy: true })
        {
            return;
        }

        if (Dropoff is not null)
        {
            // The route ends on the drop-off's marker; the passengers' walk out is not driving.
            return;
        }

        Seconds += dt;
        var speed = MathF.Abs(bus.SpeedKmh) / 3.6f;
        var decel = 0f;
        if (!bus.IsKinematic && float.IsFinite(_lastSpeed))
        {
            decel = MathF.Max(0f, (_lastSpeed - speed) / dt);
        }

        _lastSpeed = speed;
        _smoothed += (decel - _smoothed) * (1f - MathF.Exp(-dt / SmoothingSeconds));
        var window = Math.Min(_decel.Length, (int)MathF.Ceiling(LookBackSeconds / dt));
        _decel[_next] = _smoothed;
        _next = (_next + 1) % window;
        _filled = Math.Min(window, _filled + 1);
    }

    /// <summary>The bus has rolled onto the stop's marker (<paramref name="pickup"/>) or the drop-off's.</summary>
    public void Arrived(bool pickup)
    {
        var peak = 0f;
        for (var i = 0; i < _filled; i++)
        {
            peak = MathF.Max(peak, _decel[i]);
        }

        var arrival = new StopArrivalRecord(MathF.Abs(game.Vehicle?.SpeedKmh ?? 0f), peak);
        if (pickup)
        {
            Pickup ??= arrival;
        }
        else
        {
            Dropoff ??= arrival;
        }
    }

    /// <summary>The route so far.</summary>
    public RouteResult Result()
    {
        var controller = game.Bus?.GetComponent<BusController>();
        return new RouteResult(Seconds, controller?.Knocks ?? 0, controller?.KerbStrikes ?? 0, Pickup, Dropoff);
    }
}
