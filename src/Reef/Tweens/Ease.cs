/*
 * Turns a tween's linear progress into eased progress, keeping no state between calls.
 * Tween.Advance passes Evaluate the fraction of the current cycle, already mirrored on odd Yoyo
 * cycles, and interpolates with the result. Tween.Finish bypasses the curves and applies 0 or 1
 * directly, so rounding here cannot shift a final value.
 */
namespace Reef;

public enum Ease : byte
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
    OutBounce,
}

public enum LoopType : byte
{
    /// <summary>Every cycle runs from the start value to the end value.</summary>
    Restart,
    /// <summary>Cycles alternate: there, then back.</summary>
    Yoyo,
}

/// <summary>Ease curves: progress 0..1 in, eased progress out (0 at 0 and 1 at 1; the back curves overshoot between).</summary>
public static class Easing
{
    /// <summary>
    /// Makes InBack dip to about -0.1 near p = 0.42, and OutBack peak at about 1.1 near p = 0.58.
    /// </summary>
    const float Back = 1.70158f;

    public static float Evaluate(Ease ease, float p)
    {
        switch (ease)
        {
            case Ease.Linear: return p;
            case Ease.InQuad: return p * p;
            case Ease.OutQuad: return 1f - (1f - p) * (1f - p);
            case Ease.InOutQuad: return p < 0.5f ? 2f * p * p : 1f - 2f * (1f - p) * (1f - p);
            case Ease.InCubic: return p * p * p;
            case Ease.OutCubic: { float q = 1f - p; return 1f - q * q * q; }
            case Ease.InOutCubic: return p < 0.5f ? 4f * p * p * p : 1f - 4f * (1f - p) * (1f - p) * (1f - p);
            case Ease.InSine: return 1f - MathF.Cos(p * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(p * MathF.PI / 2f);
            case Ease.InOutSine: return (1f - MathF.Cos(p * MathF.PI)) / 2f;
            case Ease.InBack: return (Back + 1f) * p * p * p - Back * p * p;
            case Ease.OutBack: { float q = p - 1f; return 1f + (Back + 1f) * q * q * q + Back * q * q; }
            case Ease.InOutBack:
            {
                // Each half is drawn at half height, so the larger factor keeps the overshoot near
                // 0.1; both halves give 0.5 at p = 0.5.
                const float c = Back * 1.525f;
                return p < 0.5f
                    ? (2f * p) * (2f * p) * ((c + 1f) * 2f * p - c) / 2f
                    : ((2f * p - 2f) * (2f * p - 2f) * ((c + 1f) * (2f * p - 2f) + c) + 2f) / 2f;
            }
            case Ease.OutBounce: return Bounce(p);
            default: return p;
        }
    }

    /// <summary>
    /// Four parabolas that meet at 1, because n equals d squared: p = 0.5 falls in the second,
    /// shifts to about -0.045 and gives about 0.766.
    /// </summary>
    static float Bounce(float p)
    {
        const float n = 7.5625f, d = 2.75f;
        if (p < 1f / d) return n * p * p;
        if (p < 2f / d) { p -= 1.5f / d; return n * p * p + 0.75f; }
        if (p < 2.5f / d) { p -= 2.25f / d; return n * p * p + 0.9375f; }
        p -= 2.625f / d;
        return n * p * p + 0.984375f;
    }
}
