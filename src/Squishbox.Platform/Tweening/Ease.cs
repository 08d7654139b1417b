/*
 * Turns the linear progress of a tween into eased progress. While a tween runs, its Advance passes
 * the chosen curve and the progress of the current run to Evaluate, then hands the result to the
 * callback that writes the value. Evaluate picks one formula per curve and leaves the bounce and
 * flash shapes to two private helpers. Nothing here keeps state, so a result depends only on the
 * curve and the progress given.
 */
namespace Squishbox.Platform;

/// <summary>Easing curves of the value tweens. <see cref="Unset"/> means the default, quadratic ease-out.</summary>
public enum Ease
{
    /// <summary>
    /// Stays first so that its value is 0, which makes a default-initialised Ease select quadratic
    /// ease-out.
    /// </summary>
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    Flash, InFlash, OutFlash, InOutFlash,
}

/// <summary>The easing functions: each maps progress 0..1 to eased progress with f(0) = 0 and f(1) = 1.</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the Back curves overshoot: with this value InBack dips to about -0.1 near t =
    /// 0.42 before it rises to 1.
    /// </summary>
    private const float Back = 1.70158f;

    /// <summary>
    /// Back and Elastic results can leave 0..1, so callers must interpolate without clamping. A
    /// value outside the enum is treated as linear.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The circular curves take the square root of 1 - t * t, which would be NaN for t above 1.
        t = Math.Clamp(t, 0f, 1f);
        // Some formulas miss their ends: InExpo would give 2^-10, about 0.001, at t = 0. Tween
        // setters also compare the result with exactly 1 to write their target value.
        if (t == 0f || t == 1f)
        {
            // Every curve starts and ends exactly on its end points.
            return ease is Ease.Flash or Ease.InFlash or Ease.OutFlash or Ease.InOutFlash ? t : t;
        }

        return ease switch
        {
            Ease.Unset or Ease.OutQuad => 1 - (1 - t) * (1 - t),
            Ease.Linear => t,
            Ease.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            Ease.InQuad => t * t,
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
            Ease.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2,
            Ease.InQuart => t * t * t * t,
            Ease.OutQuart => 1 - MathF.Pow(1 - t, 4),
            Ease.InOutQuart => t < 0.5f ? 8 * MathF.Pow(t, 4) : 1 - MathF.Pow(-2 * t + 2, 4) / 2,
            Ease.InQuint => MathF.Pow(t, 5),
            Ease.OutQuint => 1 - MathF.Pow(1 - t, 5),
            Ease.InOutQuint => t < 0.5f ? 16 * MathF.Pow(t, 5) : 1 - MathF.Pow(-2 * t + 2, 5) / 2,
            Ease.InExpo => MathF.Pow(2, 10 * t - 10),
            Ease.OutExpo => 1 - MathF.Pow(2, -10 * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2,
            Ease.InCirc => 1 - MathF.Sqrt(1 - t * t),
            Ease.OutCirc => MathF.Sqrt(1 - MathF.Pow(t - 1, 2)),
            Ease.InOutCirc => t < 0.5f ? (1 - MathF.Sqrt(1 - MathF.Pow(2 * t, 2))) / 2 : (MathF.Sqrt(1 - MathF.Pow(-2 * t + 2, 2)) + 1) / 2,
            Ease.InElastic => -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * (2 * MathF.PI / 3)),
            Ease.OutElastic => MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * (2 * MathF.PI / 4.5f))) / 2
                : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * (2 * MathF.PI / 4.5f)) / 2 + 1,
            Ease.InBack => (Back + 1) * t * t * t - Back * t * t,
            Ease.OutBack => 1 + (Back + 1) * MathF.Pow(t - 1, 3) + Back * MathF.Pow(t - 1, 2),
            Ease.InOutBack => t < 0.5f
                ? MathF.Pow(2 * t, 2) * ((Back * 1.525f + 1) * 2 * t - Back * 1.525f) / 2
                : (MathF.Pow(2 * t - 2, 2) * ((Back * 1.525f + 1) * (t * 2 - 2) + Back * 1.525f) + 2) / 2,
            Ease.InBounce => 1 - BounceOut(1 - t),
            Ease.OutBounce => BounceOut(t),
            Ease.InOutBounce => t < 0.5f ? (1 - BounceOut(1 - 2 * t)) / 2 : (1 + BounceOut(2 * t - 1)) / 2,
            // Flash: the value blinks between start and a progressing target, settling at the end.
            Ease.Flash => Flash(t, t),
            Ease.InFlash => Flash(t, t * t),
            Ease.OutFlash => Flash(t, 1 - (1 - t) * (1 - t)),
            Ease.InOutFlash => Flash(t, t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2),
            _ => t,
        };
    }

    /// <summary>
    /// Four parabolic arcs that meet at height 1, with low points at 0, 0.75, 0.9375 and 0.984375.
    /// </summary>
    private static float BounceOut(float t)
    {
        // Equals d squared, so the first arc reaches exactly 1 at t = 1 / d; change both together.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1 / d)
        {
            return n * t * t;
        }

        if (t < 2 / d)
        {
            // Centres the arc on its low point: t = 0.5 becomes about -0.045 and yields about
            // 0.766.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }

        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static float Flash(float t, float envelope)
    {
        // Eight blinks over the run, their height following the envelope.
        float blink = MathF.Abs(MathF.Sin(t * MathF.PI * 8));
        // Swings between envelope * t and envelope, so the dips grow shallower as t nears 1. With
        // Ease.Flash, t = 0.5 is a dip at 0.25 and t = 0.5625 a peak at 0.5625.
        return envelope * blink + envelope * (1 - blink) * t;
    }
}
