/*
 * Turns progress into an eased fraction by a switch on the curve type, keeping no state between
 * calls. Evaluate clamps first, and the private bounce helper relies on that. OutBack and
 * OutElastic rise above 1 on the way, so callers must tolerate overshoot.
 */
namespace Dashline.Engine.UI;

/// <summary>Easing curves: each maps progress t in [0, 1] (clamped) to an eased fraction, 0 at 0 and 1 at 1.</summary>
public static class Ease
{
    /// <summary>The value of curve <paramref name="type"/> at <paramref name="t"/>.</summary>
    public static float Evaluate(EaseType type, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (type)
        {
            case EaseType.InQuad:
                return t * t;
            case EaseType.OutQuad:
                return 1f - ((1f - t) * (1f - t));
            case EaseType.InOutQuad:
                // Both halves meet at t = 0.5: 2 × 0.25 and 1 − 1/2 each give 0.5.
                return t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f);
            case EaseType.OutCubic:
                return 1f - MathF.Pow(1f - t, 3f);
            case EaseType.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 3f) / 2f);
            case EaseType.OutBack:
                {
                    const float c1 = 1.70158f;
                    const float c3 = c1 + 1f;
                    float u = t - 1f;
                    // At t = 0, u is −1 and the sum is 1 − c3 + c1, which is 0 only because c3 is
                    // c1 + 1.
                    return 1f + (c3 * u * u * u) + (c1 * u * u);
                }

            case EaseType.OutElastic:
                // Returns the ends exactly; at t = 1 the formula below would give about 1.0005.
                if (t <= 0f || t >= 1f)
                {
                    return t;
                }

                return (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * (2f * MathF.PI / 3f))) + 1f;
            case EaseType.OutBounce:
                return Bounce(t);
            case EaseType.SmoothStep:
                return t * t * (3f - (2f * t));
            // Linear and undefined enum values land here.
            default:
                return t;
        }
    }

    /// <summary>
    /// Four parabolas of equal steepness, each shifted to its own low point; neighbours join at 1,
    /// as at t = 1/2.75, where 0.25 + 0.75 matches the first arc.
    /// </summary>
    private static float Bounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1)
        {
            return n1 * t * t;
        }

        if (t < 2f / d1)
        {
            t -= 1.5f / d1;
            return (n1 * t * t) + 0.75f;
        }

        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return (n1 * t * t) + 0.9375f;
        }

        t -= 2.625f / d1;
        return (n1 * t * t) + 0.984375f;
    }
}
