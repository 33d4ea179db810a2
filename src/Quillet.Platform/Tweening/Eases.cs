/*
 * Turns the linear progress of a tween into eased progress, using pure functions that keep no
 * state. Evaluate settles both ends first, then picks a formula by curve, and the bounce curves
 * all go through OutBounce. Results may leave 0..1 for the back and elastic curves, so a caller
 * that needs a bounded value clamps it, as Sequence does before turning progress into time on its
 * line.
 */
namespace Quillet.Platform;

/// <summary>The usual easing curves. Tweens default to <see cref="OutQuad"/>, sequences to <see cref="Linear"/>.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    InElastic, OutElastic, InOutElastic,
}

/// <summary>Easing curves: every curve maps 0 to 0 and 1 to 1; back and elastic overshoot in between.</summary>
public static class Eases
{
    /// <summary>How far the back curves pull past their ends (the classic 10 % overshoot).</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>
    /// Sine angle per unit of 10t, so one full swing takes 0.3 of the progress.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;

    /// <summary>Eased progress for linear progress <paramref name="t"/> (clamped to 0..1).</summary>
    /// <param name="overshoot">Used by the back curves only.</param>
    public static float Evaluate(Ease e, float t, float overshoot = DefaultOvershoot)
    {
        if (!(t > 0f)) return 0f; // also catches NaN
        // Exact ends matter because some formulas only come close: OutElastic would give about
        // 1.0005 at 1.
        if (t >= 1f) return 1f;
        switch (e)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; float u = 1f - t; return 1f - 4f * u * u * u; }
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: { float u = t - 1f; return 1f + u * u * ((overshoot + 1f) * u + overshoot); }
            case Ease.InOutBack:
            {
                // The halves meet at 0.5 whatever s is, so a custom overshoot causes no jump in
                // the middle.
                float s = overshoot * 1.525f;
                if (t < 0.5f) { float u = 2f * t; return u * u * ((s + 1f) * u - s) / 2f; }
                float v = 2f * t - 2f;
                return (v * v * ((s + 1f) * v + s) + 2f) / 2f;
            }
            // The falling bounce is the landing one turned around in both time and value.
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.InElastic: return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod);
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut) / 2f + 1f;
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas that join at height 1. As n equals d squared, the first reaches 1 at t = 1/d.
    /// Each later one is centred on its own low point: at t = 0.5 the second gives 0.0156 + 0.75 =
    /// 0.7656.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
