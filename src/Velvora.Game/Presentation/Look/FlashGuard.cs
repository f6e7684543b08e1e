using Velvora.Engine.Tweens;

namespace Velvora.Game.Presentation;

/// <summary>
/// The rule for full-screen flashes: none with reduced motion on, and never more than three a second — a new flash
/// starts only a third of a second after the one before. <see cref="PeakFlashesPerSecond"/> measures a flash's own
/// brightness curve against the same rule. Main thread only.
/// </summary>
public static class FlashGuard
{
    public const int MaxFlashesPerSecond = 3;
    public const double MinInterval = 1.0 / MaxFlashesPerSecond;
    /// <summary>A change of brightness at least this large (of full scale) counts as half a flash.</summary>
    public const float FlashStep = 0.1f;

    private static double s_last = double.NegativeInfinity;

    /// <summary>Whether a full-screen flash may start at <paramref name="now"/> (real seconds); records it when so.</summary>
    public static bool Allow(double now)
    {
        if (LookPreferences.ReducedMotion) return false;
        // a clock that went back (a new session's clock) does not block
        if (now >= s_last && now - s_last < MinInterval) return false;
        s_last = now;
        return true;
    }

    public static void Reset() => s_last = double.NegativeInfinity;

    /// <summary>
    /// The most flashes (a rise and a fall of at least <see cref="FlashStep"/> each) that start within any one second
    /// of a brightness curve (0–1 over the normalised time) played over <paramref name="seconds"/>, sampled at 120 Hz.
    /// </summary>
    public static int PeakFlashesPerSecond(AnimationCurve alpha, float seconds)
    {
        const int rate = 120;
        int n = (int)(seconds * rate);
        var onsets = new List<double>();
        float low = float.MaxValue, high = float.MinValue;
        bool rising = true;
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)rate;
            float a = alpha.Evaluate(seconds > 0 ? t / seconds : 0);
            if (rising)
            {
                low = MathF.Min(low, a);
                if (a - low >= FlashStep) { rising = false; high = a; onsets.Add(t); }
            }
            else
            {
                high = MathF.Max(high, a);
                if (high - a >= FlashStep) { rising = true; low = a; }
            }
        }
        int peak = 0;
        for (int i = 0; i < onsets.Count; i++)
        {
            int k = 0;
            // a second's window, less a sample or so of the grid's jitter
            for (int j = i; j < onsets.Count && onsets[j] - onsets[i] < 1.0 - 1.5 / rate; j++) k++;
            peak = Math.Max(peak, k);
        }
        return peak;
    }
}
