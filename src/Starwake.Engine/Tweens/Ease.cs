/*
 * Shapes linear progress with a stateless switch, one formula per curve, each running from 0 at
 * the start to 1 at the end.
 */
namespace Starwake.Engine.Tweens;

/// <summary>Easing curves; <see cref="Default"/> is the project default (OutQuad).</summary>
public enum Ease
{
    /// <summary>
    /// Value 0, so an unset Ease field lands here and eases as OutQuad.
    /// </summary>
    Default,
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutSine,
    InOutExpo,
    OutBack,
}

public static class Easing
{
    /// <summary>Maps linear progress t ∈ [0, 1] through the curve.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.Default:
            case Ease.OutQuad: return -t * (t - 2f);
            // The halves meet at t = 0.5, where both give 0.5.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InOutExpo:
                // The exponentials miss the ends: t = 0 would give 0.5 * 2^-10, about 0.0005.
                if (t == 0f || t == 1f) return t;
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.OutBack:
            {
                const float s = 1.70158f;
                float u = t - 1f;
                // Overshoots before settling: peaks near 1.1 at t ≈ 0.58, so callers must accept
                // results above 1.
                return u * u * ((s + 1f) * u + s) + 1f;
            }
            default: return t;
        }
    }
}
