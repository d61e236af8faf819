namespace Busway.Platform.Tweening;

/// <summary>
/// The easing table. Only the "in" curves are written out; every out curve is the in curve
/// turned about the middle (1 − in(1 − t)) and every in-out curve plays the in curve over the
/// first half and the out curve over the second. Bounce is the one family whose natural
/// form is the out curve, so there the in curve is derived instead (the turn is its own inverse).
/// </summary>
public static class Easing
{
    /// <summary>The easing a tween gets when none is set.</summary>
    public const Ease Default = Ease.OutQuad;

    // Overshoot of the back family: ten percent past the end at its peak.
    private const float BackOvershoot = 1.70158f;

    private static readonly Func<float, float>[] Table = Build();

    /// <summary>The curve of an ease; the returned delegate is shared, so keeping it costs nothing.</summary>
    public static Func<float, float> Get(Ease ease)
    {
        var i = (int)ease;
        return (uint)i < (uint)Table.Length ? Table[i] : Table[(int)Default];
    }

    /// <summary>
    /// Eased progress for <paramref name="t"/> in 0..1. The ends are exact (0 at 0, 1 at 1) so a
    /// tween lands on its end value and not a hair beside it; back and elastic may leave 0..1 between.
    /// </summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(Get(ease), t);

    internal static float Evaluate(Func<float, float> curve, float t)
    {
        if (!(t > 0f))
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        return curve(t);
    }

    /// <summary>The out form of an in curve (or the other way round).</summary>
    public static Func<float, float> Invert(Func<float, float> curve) => t => 1f - curve(1f - t);

    /// <summary>Plays <paramref name="first"/> over the first half and <paramref name="second"/> over the second.</summary>
    public static Func<float, float> Follow(Func<float, float> first, Func<float, float> second) =>
        t => t < 0.5f ? first(2f * t) * 0.5f : 0.5f + (second((2f * t) - 1f) * 0.5f);

    private static Func<float, float>[] Build()
    {
        var table = new Func<float, float>[Enum.GetValues<Ease>().Length];

        void Family(Ease inEase, Func<float, float> inCurve)
        {
            var outCurve = Invert(inCurve);
            table[(int)inEase] = inCurve;
            table[(int)inEase + 1] = outCurve;
            table[(int)inEase + 2] = Follow(inCurve, outCurve);
        }

        table[(int)Ease.Linear] = static t => t;
        Family(Ease.InQuad, static t => t * t);
        Family(Ease.InCubic, static t => t * t * t);
        Family(Ease.InQuart, static t => t * t * t * t);
        Family(Ease.InQuint, static t => t * t * t * t * t);
        Family(Ease.InSine, static t => 1f - MathF.Cos(t * MathF.PI * 0.5f));
        Family(Ease.InExpo, static t => t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f)));
        Family(Ease.InCirc, static t => 1f - MathF.Sqrt(MathF.Max(0f, 1f - (t * t))));
        Family(Ease.InBack, static t => t * t * (((BackOvershoot + 1f) * t) - BackOvershoot));
        Family(Ease.InElastic, static t => t <= 0f ? 0f : t >= 1f ? 1f
            : -MathF.Pow(2f, 10f * (t - 1f)) * MathF.Sin(((t - 1.075f) * 2f * MathF.PI) / 0.3f));

        var outBounce = OutBounce;
        var inBounce = Invert(outBounce);
        table[(int)Ease.InBounce] = inBounce;
        table[(int)Ease.OutBounce] = outBounce;
        table[(int)Ease.InOutBounce] = Follow(inBounce, outBounce);
        return table;
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
