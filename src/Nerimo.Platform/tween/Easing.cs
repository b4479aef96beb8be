/*
 * Turns a linear progress value into an eased one, as the dialog pop-in does with OutBack.
 * Evaluate settles the two ends first and then picks one formula per curve, so the formulas only
 * see values strictly between 0 and 1. The bounce curves share BounceOut, which they mirror or
 * halve. Nothing is stored between calls.
 */
namespace Nerimo.Platform;

/// <summary>
/// The easing curves as pure functions of normalised time. Every curve maps 0 to 0 and 1 to 1
/// exactly, so a tween ends precisely on its end value; Back and Elastic overshoot in between.
/// </summary>
public static class Easing
{
    /// <summary>
    /// Makes InBack and OutBack overshoot by about 0.1. The in-out curve halves its output, so it
    /// needs the larger constant below for a similar overshoot.
    /// </summary>
    private const float BackS = 1.70158f;
    private const float BackSInOut = BackS * 1.525f;
    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>The eased value of <paramref name="t"/> (clamped to [0, 1]).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The two guards also make the ends exact where a formula is not: InExpo would give 2^-10,
        // about 0.001, at 0.
        if (!(t > 0f)) return 0f; // also catches NaN
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic:
                {
                    // The in-out curves with a doubled u play the In shape at half height up to t
                    // = 0.5, then the Out shape. Here t = 0.75 gives u = 1.5, shifted to -0.5, and
                    // 0.5 * (-0.125 + 2) = 0.9375.
                    float u = t * 2f;
                    if (u < 1f) return 0.5f * u * u * u;
                    u -= 2f;
                    return 0.5f * (u * u * u + 2f);
                }
            case Ease.InQuart: return t * t * t * t;
            // An even power loses the sign of u, so it is subtracted from 1, where the odd powers
            // are added to 1.
            case Ease.OutQuart: { float u = t - 1f; return 1f - u * u * u * u; }
            case Ease.InOutQuart:
                {
                    float u = t * 2f;
                    if (u < 1f) return 0.5f * u * u * u * u;
                    u -= 2f;
                    return -0.5f * (u * u * u * u - 2f);
                }
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = t - 1f; return u * u * u * u * u + 1f; }
            case Ease.InOutQuint:
                {
                    float u = t * 2f;
                    if (u < 1f) return 0.5f * u * u * u * u * u;
                    u -= 2f;
                    return 0.5f * (u * u * u * u * u + 2f);
                }
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                {
                    // Both halves are measured from u = 1, so there is no shift by 2; they meet at
                    // 0.5.
                    float u = t * 2f;
                    if (u < 1f) return 0.5f * MathF.Pow(2f, 10f * (u - 1f));
                    return 0.5f * (2f - MathF.Pow(2f, -10f * (u - 1f)));
                }
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                {
                    float u = t * 2f;
                    if (u < 1f) return -0.5f * (MathF.Sqrt(1f - u * u) - 1f);
                    u -= 2f;
                    return 0.5f * (MathF.Sqrt(1f - u * u) + 1f);
                }
            // Below zero until t is about 0.63, so users of this curve must cope with values
            // outside 0 to 1.
            case Ease.InBack: return t * t * ((BackS + 1f) * t - BackS);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((BackS + 1f) * u + BackS) + 1f; }
            case Ease.InOutBack:
                {
                    float u = t * 2f;
                    if (u < 1f) return 0.5f * (u * u * ((BackSInOut + 1f) * u - BackSInOut));
                    u -= 2f;
                    return 0.5f * (u * u * ((BackSInOut + 1f) * u + BackSInOut) + 2f);
                }
            case Ease.InElastic:
                {
                    // p is the length of one swing and s a quarter of it. That shift puts the sine
                    // at -1 when u = 0, so the curve arrives at 1.
                    const float p = 0.3f, s = p / 4f;
                    float u = t - 1f;
                    return -(MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / p));
                }
            case Ease.OutElastic:
                {
                    const float p = 0.3f, s = p / 4f;
                    return MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / p) + 1f;
                }
            case Ease.InOutElastic:
                {
                    const float p = 0.3f * 1.5f, s = p / 4f;
                    // Runs from -1 to 1; at u = 0 both branches give 0.5.
                    float u = t * 2f - 1f;
                    if (u < 0f) return -0.5f * (MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / p));
                    return MathF.Pow(2f, -10f * u) * MathF.Sin((u - s) * TwoPi / p) * 0.5f + 1f;
                }
            case Ease.InBounce: return 1f - BounceOut(1f - t);
            case Ease.OutBounce: return BounceOut(t);
            case Ease.InOutBounce:
                // At t = 0.25 this is (1 - BounceOut(0.5)) * 0.5 = (1 - 0.765625) * 0.5, about
                // 0.117.
                return t < 0.5f ? (1f - BounceOut(1f - t * 2f)) * 0.5f : BounceOut(t * 2f - 1f) * 0.5f + 0.5f;
            // A value outside the enum gets the OutQuad curve instead of an exception.
            default: return t * (2f - t);
        }
    }

    private static float BounceOut(float t)
    {
        // k is d squared, so the first arc reaches 1 exactly at t = 1 / d. Each later branch moves
        // t to the middle of its arc and adds that arc's lowest value, 0.75, 0.9375 or 0.984375;
        // neighbouring arcs meet at 1.
        const float k = 7.5625f, d = 2.75f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return k * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return k * t * t + 0.9375f; }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }
}
