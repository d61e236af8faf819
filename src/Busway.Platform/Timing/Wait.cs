namespace Busway.Platform.Timing;

public enum WaitKind : byte
{
    NextFrame,
    Seconds,
    RealSeconds,
    Nested,
    Until,
}

/// <summary>
/// What a timed sequence waits for between its steps. A value type, so yielding a wait
/// allocates nothing; only nested routines and conditions carry a reference.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds, IEnumerator<Wait>? nested, Func<bool>? condition)
    {
        Kind = kind;
        Duration = seconds;
        Nested = nested;
        Condition = condition;
    }

    public WaitKind Kind { get; }

    public double Duration { get; }

    public IEnumerator<Wait>? Nested { get; }

    public Func<bool>? Condition { get; }

    public static Wait NextFrame => default;

    /// <summary>Game (scaled) seconds: frozen while the time scale is 0.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.Seconds, seconds, null, null);

    /// <summary>Real (unscaled) seconds: runs on while the game is frozen.</summary>
    public static Wait RealSeconds(double seconds) => new(WaitKind.RealSeconds, seconds, null, null);

    /// <summary>Runs another routine to its end, then goes on.</summary>
    public static Wait For(IEnumerator<Wait> routine) => new(WaitKind.Nested, 0, routine, null);

    /// <summary>Checks the condition once per frame and goes on when it holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, null, condition);
}
