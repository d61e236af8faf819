namespace Busway.Platform.Tweening;

/// <summary>
/// Fluent settings for any tween. They are generic so a chain keeps the tween's own type:
/// <c>t.DoPath(points, 4f).SetEase(Ease.Linear).OrientToPath()</c> still reaches the path options.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.SetEaseCore(ease);
        return tween;
    }

    /// <summary>A custom curve (0..1 → progress); it should give 0 at 0 and 1 at 1.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.SetEaseCore(curve);
        return tween;
    }

    /// <summary>Seconds to wait before the tween starts (and reads its start values).</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary><paramref name="count"/> passes in all (0 and 1 both mean once); -1 loops forever.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart)
        where T : Tween
    {
        tween.SetLoopsCore(count, type);
        return tween;
    }

    /// <summary>With <paramref name="realTime"/>, runs on unscaled time (menus over a frozen game).</summary>
    public static T SetUpdate<T>(this T tween, bool realTime)
        where T : Tween
    {
        tween.SetRealTimeCore(realTime);
        return tween;
    }

    /// <summary>Hold still while the owner is hidden, going on when it is shown again.</summary>
    public static T SetPausedWhileHidden<T>(this T tween, bool paused = true)
        where T : Tween
    {
        tween.SetPausedWhileHiddenCore(paused);
        return tween;
    }

    /// <summary>The duration given at creation becomes a speed (units, or degrees, per second).</summary>
    public static T SetSpeedBased<T>(this T tween, bool speedBased = true)
        where T : Tween
    {
        tween.SetSpeedBasedCore(speedBased);
        return tween;
    }

    /// <summary>The end value is an offset from wherever the target is when the tween starts.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true)
        where T : Tween
    {
        tween.SetRelativeCore(relative);
        return tween;
    }

    /// <summary>Called once when the tween reaches its end, during the frame's tween step. Replaces an earlier call.</summary>
    public static T OnComplete<T>(this T tween, Action action)
        where T : Tween
    {
        tween.OnCompleteCore(action);
        return tween;
    }

    /// <summary>Called every frame the tween moves its target, after the new value is written.</summary>
    public static T OnUpdate<T>(this T tween, Action action)
        where T : Tween
    {
        tween.OnUpdateCore(action);
        return tween;
    }
}
