/*
 * Shapes linear progress into eased progress with pure functions that keep no state. Evaluate
 * settles the two ends first, then picks a formula by the ease value, handing the bounce to a
 * helper because it is built from several arcs. The back and elastic eases leave the 0..1 range on
 * the way, so callers must cope with values beyond the ends.
 */
namespace Elemorph.Engine.Tweening;

/// <summary>The ease functions: each maps progress 0..1 onto 0..1 and hits both ends exactly.</summary>
public static class Eases
{
    /// <summary>Overshoot of the back eases.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>Progress <paramref name="t"/> (clamped to 0..1) shaped by <paramref name="ease"/>.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Pins both ends, which a formula alone may miss: OutElastic at t = 1 would give about
        // 1.0005, leaving a finished tween beside its end value.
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
            case Ease.Default:
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                // Two mirrored halves that meet at 0.5, where both formulas give the same value.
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
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return 0.5f * (1f - MathF.Cos(MathF.PI * t));
            case Ease.OutBack:
                {
                    float u = t - 1f;
                    return u * u * ((BackOvershoot + 1f) * u + BackOvershoot) + 1f;
                }
            case Ease.InBack:
                return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutElastic:
                {
                    const float Period = 0.3f;
                    // The quarter-period shift makes the sine -1 at t = 0, so the curve starts
                    // from 0.
                    return MathF.Pow(2f, -10f * t) * MathF.Sin((t - Period / 4f) * (2f * MathF.PI) / Period) + 1f;
                }
            case Ease.OutBounce:
                return OutBounce(t);
            default:
                return t;
        }
    }

    private static float OutBounce(float t)
    {
        const float N = 7.5625f;
        const float D = 2.75f;
        if (t < 1f / D)
        {
            return N * t * t;
        }
        if (t < 2f / D)
        {
            t -= 1.5f / D;
            // Each later arc is centred on its lowest point and reaches 1 at its edges: here 0.75
            // at t = 1.5 / 2.75, then 1 at 2 / 2.75.
            return N * t * t + 0.75f;
        }
        if (t < 2.5f / D)
        {
            t -= 2.25f / D;
            return N * t * t + 0.9375f;
        }
        t -= 2.625f / D;
        return N * t * t + 0.984375f;
    }
}
