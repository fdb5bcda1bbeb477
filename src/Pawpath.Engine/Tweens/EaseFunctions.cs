namespace Pawpath.Engine;

/// <summary>Pure ease curves: progress in, eased progress out.</summary>
public static class EaseFunctions
{
    public const float BackOvershoot = 1.70158f;
    public const float ElasticPeriod = 0.3f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// The overshoot used when a tween does not set one: Back's pull-back, Elastic's amplitude
    /// (below 1 counts as 1), the Flash family's number of flashes.
    /// </summary>
    public static float DefaultOvershoot(Ease ease) => ease switch
    {
        Ease.InBack or Ease.OutBack or Ease.InOutBack => BackOvershoot,
        _ => 1f,
    };

    /// <summary>The period used when a tween does not set one (Elastic: 0.3; Flash family: 0, balanced).</summary>
    public static float DefaultPeriod(Ease ease) => IsFlash(ease) ? 0f : ElasticPeriod;

    public static bool IsFlash(Ease ease) => ease is Ease.Flash or Ease.InFlash or Ease.OutFlash or Ease.InOutFlash;

    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, DefaultOvershoot(ease), DefaultPeriod(ease));

    /// <summary>
    /// Eased progress at <paramref name="t"/> (clamped to [0, 1]). Every ease but the Flash family gives
    /// exactly 0 at 0 and exactly 1 at 1; Back and Elastic leave [0, 1] in between.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot, float period)
    {
        if (float.IsNaN(t) || t <= 0) t = 0;
        else if (t >= 1) t = 1;
        if (IsFlash(ease)) return FlashCurve(ease, t, overshoot, period);
        if (t == 0) return 0;
        if (t == 1) return 1;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1 - MathF.Cos(t * HalfPi),
            Ease.OutSine => MathF.Sin(t * HalfPi),
            Ease.InOutSine => (1 - MathF.Cos(MathF.PI * t)) / 2,
            Ease.InQuad => PowIn(t, 2),
            Ease.OutQuad => PowOut(t, 2),
            Ease.InOutQuad => PowInOut(t, 2),
            Ease.InCubic => PowIn(t, 3),
            Ease.OutCubic => PowOut(t, 3),
            Ease.InOutCubic => PowInOut(t, 3),
            Ease.InQuart => PowIn(t, 4),
            Ease.OutQuart => PowOut(t, 4),
            Ease.InOutQuart => PowInOut(t, 4),
            Ease.InQuint => PowIn(t, 5),
            Ease.OutQuint => PowOut(t, 5),
            Ease.InOutQuint => PowInOut(t, 5),
            Ease.InExpo => MathF.Pow(2, 10 * t - 10),
            Ease.OutExpo => 1 - MathF.Pow(2, -10 * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2,
            Ease.InCirc => 1 - MathF.Sqrt(1 - t * t),
            Ease.OutCirc => MathF.Sqrt(1 - (t - 1) * (t - 1)),
            Ease.InOutCirc => t < 0.5f
                ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2
                : (MathF.Sqrt(1 - (2 - 2 * t) * (2 - 2 * t)) + 1) / 2,
            Ease.InBack => BackIn(t, overshoot),
            Ease.OutBack => 1 - BackIn(1 - t, overshoot),
            Ease.InOutBack => t < 0.5f
                ? BackIn(2 * t, overshoot * 1.525f) / 2
                : (2 - BackIn(2 - 2 * t, overshoot * 1.525f)) / 2,
            Ease.InElastic => ElasticIn(t, overshoot, period),
            Ease.OutElastic => 1 - ElasticIn(1 - t, overshoot, period),
            Ease.InOutElastic => t < 0.5f
                ? ElasticIn(2 * t, overshoot, period) / 2
                : (2 - ElasticIn(2 - 2 * t, overshoot, period)) / 2,
            Ease.InBounce => 1 - BounceOut(1 - t),
            Ease.OutBounce => BounceOut(t),
            Ease.InOutBounce => t < 0.5f ? (1 - BounceOut(1 - 2 * t)) / 2 : (1 + BounceOut(2 * t - 1)) / 2,
            _ => t,
        };
    }

    private static float PowIn(float t, int n) => Pow(t, n);
    private static float PowOut(float t, int n) => 1 - Pow(1 - t, n);

    private static float PowInOut(float t, int n) =>
        t < 0.5f ? Pow(2 * t, n) / 2 : 1 - Pow(2 - 2 * t, n) / 2;

    private static float Pow(float x, int n)
    {
        var r = x;
        for (var i = 1; i < n; i++) r *= x;
        return r;
    }

    private static float BackIn(float t, float s) => t * t * ((s + 1) * t - s);

    private static float ElasticIn(float t, float amplitude, float period)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        if (period <= 0) period = ElasticPeriod;
        float shift;
        if (amplitude < 1)
        {
            amplitude = 1;
            shift = period / 4;
        }
        else shift = period / TwoPi * MathF.Asin(1 / amplitude);
        var u = t - 1;
        return -(amplitude * MathF.Pow(2, 10 * u) * MathF.Sin((u - shift) * TwoPi / period));
    }

    private static float BounceOut(float t)
    {
        const float k = 7.5625f;
        const float d = 2.75f;
        if (t < 1 / d) return k * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return k * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return k * t * t + 0.9375f; }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }

    /// <summary>
    /// Flashes: the value swings between two envelopes with a cosine, <c>overshoot</c> half-cycles in all,
    /// on the clock of a base ease (linear, or in/out/in-out quadratic, so In flashes speed up). The base
    /// progress <c>w</c> also narrows the envelopes by <c>period</c> d in [-1, 1]: the low envelope is
    /// max(d, 0)·w (d &gt; 0 drifts towards the end value) and the high one is 1 - max(-d, 0)·w (d &lt; 0
    /// drifts towards the start value); d = 0 swings between start and end all along.
    /// Rule for the last value: an odd number of flashes with d &gt;= 0, or d = 1 with any number,
    /// ends exactly on the end value; an even number with d &lt;= 0, or d = -1, ends exactly on the start value.
    /// </summary>
    private static float FlashCurve(Ease ease, float t, float flashes, float period)
    {
        var w = ease switch
        {
            Ease.InFlash => t * t,
            Ease.OutFlash => PowOut(t, 2),
            Ease.InOutFlash => PowInOut(t, 2),
            _ => t,
        };
        if (flashes < 0 || float.IsNaN(flashes)) flashes = 0;
        var d = float.IsNaN(period) ? 0 : Math.Clamp(period, -1f, 1f);
        var low = MathF.Max(d, 0) * w;
        var high = 1 - MathF.Max(-d, 0) * w;
        // Reduce the phase to [0, 2) first so whole half-cycles land exactly on cos = ±1.
        var s = w * flashes;
        s -= 2 * MathF.Floor(s / 2);
        var swing = s == 0 ? 0f : s == 1 ? 1f : (1 - MathF.Cos(MathF.PI * s)) / 2;
        return low * (1 - swing) + high * swing;
    }
}
