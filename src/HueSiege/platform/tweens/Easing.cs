/*
 * Maps a loop's progress to an eased weight with closed formulas and no stored state, so the same
 * input gives the same result in any order of calls. Evaluate settles the two ends first and then
 * picks the curve; the bounce has its own helper because it is pieced together from four
 * parabolas. PunchTween compares the result with exactly 0 and 1 to land on its start value, and
 * Sequence clamps it, so back eases cannot push a timeline past its ends.
 */
namespace HueSiege.Platform.Tweens;

/// <summary>The ease curves: progress 0..1 in, eased progress out (back eases overshoot in between).</summary>
public static class Easing
{
    private const float BACK = 1.70158f;
    private const float BACK_IN_OUT = BACK * 1.525f;

    /// <summary>Eased progress at <paramref name="t"/>; exactly 0 at or before 0 and exactly 1 at or after 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Exact ends keep loops, yoyos and punches landing on their values without float drift.
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                {
                    float u = 1f - t;
                    return 1f - u * u * u;
                }

            case Ease.InOutCubic:
                {
                    if (t < 0.5f)
                    {
                        return 4f * t * t * t;
                    }

                    float u = 1f - t;
                    return 1f - 4f * u * u * u;
                }

            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine:
                return 0.5f - 0.5f * MathF.Cos(t * MathF.PI);
            // Dips below zero before rising: at t = 0.5 it gives 0.25 * (1.35079 - 1.70158), about
            // -0.088.
            case Ease.InBack:
                return t * t * ((BACK + 1f) * t - BACK);
            case Ease.OutBack:
                {
                    float u = t - 1f;
                    return 1f + u * u * ((BACK + 1f) * u + BACK);
                }

            case Ease.InOutBack:
                {
                    if (t < 0.5f)
                    {
                        float a = 2f * t;
                        return 0.5f * a * a * ((BACK_IN_OUT + 1f) * a - BACK_IN_OUT);
                    }

                    // b runs from -1 to 0 over this half; at t = 0.5 both halves give 0.5, so the
                    // curve has no jump.
                    float b = 2f * t - 2f;
                    return 0.5f * (b * b * ((BACK_IN_OUT + 1f) * b + BACK_IN_OUT) + 2f);
                }

            case Ease.OutBounce:
                return OutBounce(t);
            // An undefined enum value runs as linear instead of throwing.
            default:
                return t;
        }
    }

    private static float OutBounce(float t)
    {
        // n equals d squared, so the first arc reaches exactly 1 at t = 1 / d; changing one alone
        // breaks the joins.
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            // Centres the parabola on its low point, 0.75; half a unit of 1 / d either side adds
            // 0.25, meeting its neighbours at 1.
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
}
