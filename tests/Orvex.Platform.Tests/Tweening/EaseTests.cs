/*
 * Checks EaseMath.Evaluate against values worked out independently of it. Points holds curve, time
 * and expected value, and feeds CurvesFollowTheirClosedForms; its bounce rows come from the local
 * Bounce, its back and elastic rows from c_S. The remaining tests look at end points, at the
 * effect of overshoot and period, and at how Ease.Unset resolves. Only that last one needs a host,
 * because it goes through the static Tweens.DefaultEase.
 */
using Platform.Tweening;

namespace Orvex.Platform.Tests.Tweening;

public sealed class EaseTests
{
    /// <summary>
    /// Serves two roles in the table: the overshoot of the back rows and the amplitude of the
    /// elastic row, where it must be at least 1 for asin(1 / a) to exist.
    /// </summary>
    private const float c_S = EaseMath.DefaultOvershoot;

    /// <summary>
    /// Four parabolas, tested in rising order of t, so each branch relies on the earlier ones
    /// having failed. 7.5625 is 2.75 squared, which brings the first piece to exactly 1 at t = 1 /
    /// 2.75. For t = 0.5 the second branch shifts t to about -0.04545 and returns 0.015625 + 0.75 =
    /// 0.765625.
    /// </summary>
    private static float Bounce(float t)
    {
        if (t < 1 / 2.75f) return 7.5625f * t * t;
        if (t < 2 / 2.75f) { t -= 1.5f / 2.75f; return 7.5625f * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return 7.5625f * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return 7.5625f * t * t + 0.984375f;
    }

    // The closed forms, written out once more at the points the table names.
    public static TheoryData<Ease, float, float> Points => new()
    {
        { Ease.Linear, 0.3f, 0.3f },
        { Ease.InSine, 0.5f, 1f - MathF.Cos(MathF.PI / 4f) },
        { Ease.OutSine, 0.5f, MathF.Sin(MathF.PI / 4f) },
        { Ease.InOutSine, 0.25f, 0.5f * (1f - MathF.Cos(MathF.PI / 4f)) },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InOutCubic, 0.25f, 0.0625f },
        { Ease.InQuart, 0.5f, 0.0625f },
        { Ease.OutQuart, 0.5f, 0.9375f },
        { Ease.InOutQuart, 0.75f, 1f - 0.5f * 0.0625f },
        { Ease.InQuint, 0.5f, 0.03125f },
        { Ease.OutQuint, 0.5f, 0.96875f },
        { Ease.InOutQuint, 0.25f, 16f * MathF.Pow(0.25f, 5f) },
        { Ease.InExpo, 0.5f, MathF.Pow(2f, -5f) },
        { Ease.OutExpo, 0.5f, 1f - MathF.Pow(2f, -5f) },
        { Ease.InOutExpo, 0.25f, MathF.Pow(2f, -5f) / 2f },
        { Ease.InCirc, 0.5f, 1f - MathF.Sqrt(0.75f) },
        { Ease.OutCirc, 0.5f, MathF.Sqrt(0.75f) },
        { Ease.InOutCirc, 0.25f, (1f - MathF.Sqrt(0.75f)) / 2f },
        { Ease.InBack, 0.5f, 0.25f * ((c_S + 1f) * 0.5f - c_S) },
        { Ease.OutBack, 0.5f, 0.25f * ((c_S + 1f) * -0.5f + c_S) + 1f },
        { Ease.OutBounce, 0.2f, Bounce(0.2f) },
        { Ease.OutBounce, 0.5f, Bounce(0.5f) },
        { Ease.OutBounce, 0.8f, Bounce(0.8f) },
        { Ease.InBounce, 0.5f, 1f - Bounce(0.5f) },
        { Ease.InOutBounce, 0.25f, (1f - Bounce(0.5f)) / 2f },
        // Elastic at amplitude 1.70158 and period 0.3: the sine's phase shift s = p / 2π · asin(1 / a).
        { Ease.InElastic, 0.5f, -(c_S * MathF.Pow(2f, -5f) * MathF.Sin((-0.5f - 0.3f / (2f * MathF.PI) * MathF.Asin(1f / c_S)) * 2f * MathF.PI / 0.3f)) },
        { Ease.Flash, 0.25f, 0.5f },
        { Ease.Flash, 0.75f, 0.5f },
        { Ease.Zero, 0.1f, 1f },
    };

    /// <summary>
    /// The duration is 1, so t is both the elapsed time and the fraction of the curve. Both sides
    /// are rounded to four decimals before comparing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Points))]
    public void CurvesFollowTheirClosedForms(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseMath.Evaluate(ease, t, 1f), 4);

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutCirc)]
    [InlineData(Ease.InElastic)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.InOutElastic)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutBounce)]
    [InlineData(Ease.InOutFlash)]
    public void EveryCurveStartsAtZeroAndEndsAtOne(Ease ease)
    {
        // A duration of 2 shows that time is divided by it. The fourth argument stays 1 because
        // flash curves read it as their flash count, and an even count ends at 0.
        Assert.Equal(0f, EaseMath.Evaluate(ease, 0f, 2f, 1f), 4);
        Assert.Equal(1f, EaseMath.Evaluate(ease, 2f, 2f, 1f), 4);
    }

    [Fact]
    public void OvershootAndPeriodShapeTheCurves()
    {
        // The back curves pass their ends by an amount the overshoot sets.
        float Peak(float overshoot)
        {
            float max = 0f;
            // Samples 101 points, both ends included, so a curve without overshoot still reports
            // its final 1.
            for (int i = 0; i <= 100; i++) max = MathF.Max(max, EaseMath.Evaluate(Ease.OutBack, i / 100f, 1f, overshoot));
            return max;
        }
        Assert.True(Peak(1.70158f) > 1.09f && Peak(1.70158f) < 1.11f); // the familiar 10 % overshoot
        Assert.True(Peak(4f) > Peak(1.70158f));
        // With overshoot 0 the curve is a plain cubic that peaks at its end.
        Assert.Equal(1f, Peak(0f), 4);
        // No overshoot is passed, so the default applies: 0.09 * (2.70158 * 0.3 - 1.70158) is
        // about -0.08.
        Assert.True(EaseMath.Evaluate(Ease.InBack, 0.3f, 1f) < 0f);

        // A shorter elastic period swings more often before it settles.
        int Crossings(float period)
        {
            int n = 0;
            float previous = 0f;
            for (int i = 1; i <= 1000; i++)
            {
                float v = EaseMath.Evaluate(Ease.OutElastic, i / 1000f, 1f, 1f, period) - 1f;
                // The test on previous skips the first sample and counts a crossing that lands
                // exactly on 0 once: on the way in, not again on the way out.
                if (MathF.Sign(v) != MathF.Sign(previous) && previous != 0f) n++;
                previous = v;
            }
            return n;
        }
        Assert.True(Crossings(0.1f) > Crossings(0.5f));

        // Flashes: three end at the end, two back at the start.
        Assert.Equal(1f, EaseMath.Evaluate(Ease.Flash, 0.999f, 1f, 3f), 2);
        Assert.Equal(0f, EaseMath.Evaluate(Ease.Flash, 1f, 1f, 2f), 4);
    }

    [Fact]
    public void UnsetTakesTheDefaultEase()
    {
        using var host = new global::Platform.HeadlessHost();
        // Shows that the default is OutQuad until it is set, so this must run before the
        // assignment below.
        Assert.Equal(EaseMath.Evaluate(Ease.OutQuad, 0.3f, 1f), EaseMath.Evaluate(Ease.Unset, 0.3f, 1f));
        Tweens.DefaultEase = Ease.Linear;
        Assert.Equal(0.3f, EaseMath.Evaluate(Ease.Unset, 0.3f, 1f), 5);
    }
}
