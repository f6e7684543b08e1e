/*
 * Maps a tween's linear progress to eased progress, one closed formula per curve. Evaluate picks
 * the formula by enum value and hands both bounce cases to OutBounce, flipping time and result for
 * the ease-in. Input is not clamped, so callers pass 0..1, and a value outside the enum falls back
 * to linear.
 */
namespace Velvora.Engine.Tweens;

/// <summary>Evaluates <see cref="Ease"/> functions: 0 → 0, 1 → 1 (back and elastic overshoot in between).</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        // C3 is C1 + 1 so that InBack lands on C3 - C1 = 1 at t = 1.
        const float C1 = 1.70158f, C2 = C1 * 1.525f, C3 = C1 + 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            // The power alone gives 2^-10, about 0.001, at t = 0; the guard makes the start exact.
            case Ease.InExpo: return t <= 0 ? 0 : MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t);
            case Ease.InBack: return C3 * t * t * t - C1 * t * t;
            case Ease.OutBack: return 1 + C3 * MathF.Pow(t - 1, 3) + C1 * MathF.Pow(t - 1, 2);
            case Ease.InOutBack:
                return t < 0.5f
                    ? MathF.Pow(2 * t, 2) * ((C2 + 1) * 2 * t - C2) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((C2 + 1) * (t * 2 - 2) + C2) + 2) / 2;
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.OutElastic:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            default: return t;
        }
    }

    private static float OutBounce(float t)
    {
        // N1 equals D1 squared, so the first parabola reaches exactly 1 at t = 1 / D1, where the
        // next takes over.
        const float N1 = 7.5625f, D1 = 2.75f;
        if (t < 1 / D1) return N1 * t * t;
        // The assignment shifts t before the second factor reads it, so the shifted value is
        // squared.
        if (t < 2 / D1) return N1 * (t -= 1.5f / D1) * t + 0.75f;
        if (t < 2.5 / D1) return N1 * (t -= 2.25f / D1) * t + 0.9375f;
        return N1 * (t -= 2.625f / D1) * t + 0.984375f;
    }
}
