namespace Quenby.Platform.Tweening;

/// <summary>
/// The ease curves. Every curve maps 0 to 0 and 1 to 1; inputs outside [0, 1] are clamped.
/// </summary>
/// <remarks>
/// Two optional parameters shape some curves; NaN (the default) takes the curve's own default:
/// <list type="bullet">
/// <item><see cref="Ease.InBack"/>, <see cref="Ease.OutBack"/>, <see cref="Ease.InOutBack"/>:
/// <c>amplitude</c> is the overshoot, default <see cref="DefaultOvershoot"/> (about 10 % past the end).</item>
/// <item><see cref="Ease.InElastic"/>, <see cref="Ease.OutElastic"/>: <c>amplitude</c> is the height of
/// the swings (at least 1, default 1) and <c>period</c> their length as a share of the tween (default 0.3).</item>
/// <item><see cref="Ease.Flash"/>: <c>amplitude</c> is the number of times the value reaches the end,
/// rounded, at least 1 (default 2: start, end, start, end); <c>period</c> is how much the swings back
/// fade, from 0 (each swing returns fully to the start, default) to 1 (the last swing back hardly
/// leaves the end), clamped to that range. The curve is (1 − cos((2n − 1)·π·t)) / 2 for n flashes,
/// with each swing back shortened by the fade: 1 − (1 − wave)·(1 − period·t).</item>
/// </list>
/// </remarks>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultElasticPeriod = 0.3f;
    public const int DefaultFlashes = 2;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>The eased value of <paramref name="t"/> (0 to 1) on the curve <paramref name="ease"/>.</summary>
    public static float Evaluate(Ease ease, float t, float amplitude = float.NaN, float period = float.NaN)
    {
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Cube(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return (1f - MathF.Cos(MathF.PI * t)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - Sq(t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - Sq(2f * t))) / 2f
                    : (MathF.Sqrt(1f - Sq(-2f * t + 2f)) + 1f) / 2f;
            case Ease.InBack: return InBack(t, Overshoot(amplitude));
            case Ease.OutBack: return 1f - InBack(1f - t, Overshoot(amplitude));
            case Ease.InOutBack:
            {
                // The usual in-out scaling of the overshoot keeps the peak near the in/out curves' own.
                float s = Overshoot(amplitude) * 1.525f;
                return t < 0.5f
                    ? Sq(2f * t) * ((s + 1f) * 2f * t - s) / 2f
                    : (Sq(2f * t - 2f) * ((s + 1f) * (2f * t - 2f) + s) + 2f) / 2f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InElastic: return 1f - OutElastic(1f - t, amplitude, period);
            case Ease.OutElastic: return OutElastic(t, amplitude, period);
            case Ease.Flash: return Flash(t, amplitude, period);
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    private static float Sq(float x) => x * x;
    private static float Cube(float x) => x * x * x;
    private static float Overshoot(float amplitude) => float.IsNaN(amplitude) ? DefaultOvershoot : amplitude;
    private static float InBack(float t, float s) => (s + 1f) * t * t * t - s * t * t;

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static float OutElastic(float t, float amplitude, float period)
    {
        float p = float.IsNaN(period) || period <= 0f ? DefaultElasticPeriod : period;
        float a = float.IsNaN(amplitude) || amplitude < 1f ? 1f : amplitude;
        // The phase shift makes the curve start at 0 whatever the amplitude.
        float shift = p / TwoPi * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - shift) * TwoPi / p) + 1f;
    }

    private static float Flash(float t, float amplitude, float period)
    {
        int flashes = float.IsNaN(amplitude) ? DefaultFlashes : Math.Max(1, (int)MathF.Round(amplitude));
        float fade = float.IsNaN(period) ? 0f : Math.Clamp(period, 0f, 1f);
        float wave = (1f - MathF.Cos((2 * flashes - 1) * MathF.PI * t)) / 2f;
        return 1f - (1f - wave) * (1f - fade * t);
    }
}
