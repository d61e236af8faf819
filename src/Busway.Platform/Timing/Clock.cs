namespace Busway.Platform.Timing;

/// <summary>
/// Game time (scaled) and real time (unscaled). Times are kept in double so a long session
/// does not lose precision; the float views are what game code reads.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    /// <summary>Fixed physics step, 50 Hz.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Largest scaled delta one frame may advance (a hitch does not teleport the game).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public double TimeAsDouble { get; private set; }

    public double RealTimeAsDouble { get; private set; }

    public float Time => (float)TimeAsDouble;

    public float RealTime => (float)RealTimeAsDouble;

    /// <summary>Scaled seconds of this frame; inside a physics step, the fixed step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime * _timeScaleAtStep : FrameDelta;

    public float FrameDelta { get; private set; }

    public float RealDeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    private int _targetFrameRate = 60;

    /// <summary>Frames per second the host aims for; -1 means as fast as it can. The same value as the device service's.</summary>
    public int TargetFrameRate
    {
        get => Device?.TargetFrameRate ?? _targetFrameRate;
        set
        {
            if (Device is null)
            {
                _targetFrameRate = value;
            }
            else
            {
                Device.TargetFrameRate = value;
            }
        }
    }

    /// <summary>Where the device service is found each time (the engine's registry), so a swapped-in one takes over.</summary>
    internal Func<Device.IDeviceServices?>? DeviceSource { get; set; }

    private Device.IDeviceServices? Device => DeviceSource?.Invoke();

    public bool InPhysicsStep { get; internal set; }

    private float _timeScaleAtStep = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0f : value;
    }

    internal void Advance(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta))
        {
            realDelta = 0;
        }

        FrameCount++;
        RealDeltaTime = (float)realDelta;
        RealTimeAsDouble += realDelta;
        var scaled = Math.Min(realDelta, MaximumDeltaTime) * _timeScale;
        FrameDelta = (float)scaled;
        TimeAsDouble += scaled;
        _timeScaleAtStep = 1f;
    }

    internal void BeginPhysicsStep()
    {
        InPhysicsStep = true;
        _timeScaleAtStep = 1f;
    }

    internal void EndPhysicsStep() => InPhysicsStep = false;
}
