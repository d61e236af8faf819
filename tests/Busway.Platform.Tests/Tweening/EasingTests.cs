/*
 * Checks each easing curve against a table of input time, expected progress pairs. Cases builds
 * the table, with the two end points for every enum value and hand-picked inner points, and xUnit
 * runs the theory once per row.
 */
using Busway.Platform.Tweening;

namespace Busway.Platform.Tests.Tweening;

public sealed class EasingTests
{
    public static TheoryData<Ease, float, float> Cases()
    {
        var data = new TheoryData<Ease, float, float>();

        // Every curve starts and ends exactly, so tweens land on their end values.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease, 0f, 0f);
            data.Add(ease, 1f, 1f);
        }

        data.Add(Ease.Linear, 0.25f, 0.25f);
        data.Add(Ease.InQuad, 0.5f, 0.25f);
        data.Add(Ease.OutQuad, 0.5f, 0.75f);
        data.Add(Ease.OutQuad, 0.25f, 0.4375f);
        data.Add(Ease.InOutQuad, 0.25f, 0.125f);
        data.Add(Ease.InOutQuad, 0.5f, 0.5f);
        data.Add(Ease.InOutQuad, 0.75f, 0.875f);
        data.Add(Ease.InCubic, 0.5f, 0.125f);
        data.Add(Ease.OutCubic, 0.5f, 0.875f);
        data.Add(Ease.InOutCubic, 0.25f, 0.0625f);
        data.Add(Ease.InOutCubic, 0.75f, 0.9375f);
        data.Add(Ease.InSine, 0.5f, 1f - MathF.Sqrt(0.5f));
        data.Add(Ease.OutSine, 0.5f, MathF.Sqrt(0.5f));
        data.Add(Ease.InOutSine, 0.25f, (1f - MathF.Sqrt(0.5f)) / 2f);
        // The back curves leave the range 0 to 1: 2.70158 * 0.125 - 1.70158 * 0.25 = -0.0876975.
        // OutBack mirrors this to 1.0876975, and InOutBack at 0.25 is half of it.
        data.Add(Ease.InBack, 0.5f, -0.0876975f);
        data.Add(Ease.OutBack, 0.5f, 1.0876975f);
        data.Add(Ease.OutBack, 0.7f, 1.0801995f);
        data.Add(Ease.InOutBack, 0.25f, -0.0438488f);
        data.Add(Ease.OutBounce, 0.5f, 0.765625f);
        // The mirror of the row above: 1 - 0.765625.
        data.Add(Ease.InBounce, 0.5f, 0.234375f);
        data.Add(Ease.OutExpo, 0.5f, 1f - (1f / 32f));

        // Outside 0..1 a tween has not started or has finished.
        data.Add(Ease.OutBack, -0.5f, 0f);
        data.Add(Ease.InBack, 1.5f, 1f);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Curve_gives_the_expected_progress(Ease ease, float t, float expected)
    {
        var actual = Easing.Evaluate(ease, t);
        if (t is <= 0f or >= 1f)
        {
            // At and beyond the ends the result must be exact; between them five decimals are
            // enough for float rounding.
            Assert.Equal(expected, actual);
        }
        else
        {
            Assert.Equal(expected, actual, 5);
        }
    }

    [Fact]
    public void Default_is_out_quad() => Assert.Equal(Ease.OutQuad, Easing.Default);
}
