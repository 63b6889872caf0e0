/*
 * Shapes a tween's linear progress with stateless polynomials: Tween.Step passes elapsed time over
 * duration and feeds the result to its apply callback, which may receive values outside 0 to 1
 * from the back eases.
 */
namespace Flagflow.Engine.Tweening;

public static class Easing
{
    private const float Overshoot = 1.70158f;

    /// <summary>Maps progress t in [0, 1] to eased progress; every ease starts at 0 and ends at 1.</summary>
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.Default:
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            // Dips below 0 before rising: t = 0.5 gives 0.25 * (1.35079 - 1.70158), about -0.088.
            case Ease.InBack: return t * t * ((Overshoot + 1f) * t - Overshoot);
            case Ease.OutBack:
            {
                var u = t - 1f;
                return 1f + u * u * ((Overshoot + 1f) * u + Overshoot);
            }
            case Ease.InOutBack:
            {
                const float s = Overshoot * 1.525f;
                if (t < 0.5f) { var a = 2f * t; return 0.5f * (a * a * ((s + 1f) * a - s)); }
                // b runs from -1 to 0, so both halves meet at 0.5.
                var b = 2f * t - 2f;
                return 0.5f * (b * b * ((s + 1f) * b + s) + 2f);
            }
            default: throw new ArgumentOutOfRangeException(nameof(ease));
        }
    }
}
