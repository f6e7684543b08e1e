namespace Velvora.AssetGen.Audio;

/// <summary>
/// Small signal-processing building blocks; everything works on float buffers at <see cref="Sr"/>: the effects'
/// <see cref="Wav.Rate"/> unless a piece of music is being rendered (<see cref="AtRate"/>).
/// </summary>
public static class Dsp
{
    public static int Sr { get; private set; } = Wav.Rate;

    /// <summary>Renders with <paramref name="render"/> at <paramref name="rate"/>, then returns to the effects' rate.</summary>
    public static T AtRate<T>(int rate, Func<T> render)
    {
        int old = Sr;
        Sr = rate;
        try { return render(); }
        finally { Sr = old; }
    }

    public static double Freq(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static int Samples(double seconds) => (int)Math.Round(seconds * Sr);

    /// <summary>Attack–decay–sustain–release level at time t of a note held for <paramref name="hold"/> seconds.</summary>
    public static double Adsr(double t, double hold, double a, double d, double s, double r)
    {
        if (t < 0) return 0;
        double level = t < a ? t / a : t < a + d ? 1 - (1 - s) * (t - a) / d : s;
        if (t > hold)
        {
            double held = hold < a ? hold / a : hold < a + d ? 1 - (1 - s) * (hold - a) / d : s;
            level = held * Math.Max(0, 1 - (t - hold) / r);
        }
        return level;
    }

    /// <summary>Band-limited sawtooth by additive synthesis (harmonics below Nyquist only).</summary>
    public static double Saw(double phase, double freq, int maxHarmonics = 24)
    {
        double sum = 0;
        int n = Math.Min(maxHarmonics, (int)(Sr / 2.2 / Math.Max(freq, 1)));
        for (int k = 1; k <= n; k++) sum += Math.Sin(2 * Math.PI * k * phase) / k;
        return sum * 0.55;
    }

    public static double Tri(double phase)
    {
        double p = phase - Math.Floor(phase);
        return p < 0.5 ? 4 * p - 1 : 3 - 4 * p;
    }

    public static float[] Normalize(float[] buf, double peakDb)
    {
        float peak = 0;
        foreach (float s in buf) peak = Math.Max(peak, Math.Abs(s));
        if (peak <= 0) return buf;
        float g = (float)(Math.Pow(10, peakDb / 20) / peak);
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
        return buf;
    }

    /// <summary>Scales the channels of one sound by one gain, so the loudest sample of any reaches <paramref name="peakDb"/>.</summary>
    public static void NormalizeTogether(double peakDb, params float[][] channels)
    {
        float peak = 0;
        foreach (var c in channels)
            foreach (float s in c) peak = Math.Max(peak, Math.Abs(s));
        if (peak <= 0) return;
        float g = (float)(Math.Pow(10, peakDb / 20) / peak);
        foreach (var c in channels)
            for (int i = 0; i < c.Length; i++) c[i] *= g;
    }

    /// <summary>Gentle saturation so dense mixes round off instead of clipping.</summary>
    public static float[] SoftClip(float[] buf, float drive = 1.2f)
    {
        float norm = (float)Math.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)Math.Tanh(buf[i] * drive) / norm;
        return buf;
    }

    /// <summary>Short linear fades at both ends, so one-shot clips start and stop without a click.</summary>
    public static float[] Fade(float[] buf, double inSec = 0.002, double outSec = 0.02)
    {
        int fi = Math.Min(buf.Length, Samples(inSec)), fo = Math.Min(buf.Length, Samples(outSec));
        for (int i = 0; i < fi; i++) buf[i] *= i / (float)fi;
        for (int i = 0; i < fo; i++) buf[buf.Length - 1 - i] *= i / (float)fo;
        return buf;
    }

    /// <summary>
    /// Loops a sustained sound (noise, drones) of at least length + fade samples: the part past the
    /// loop end is cross-faded, at equal power, into the start.
    /// </summary>
    public static float[] CrossfadeLoop(float[] buf, int length, int fade)
    {
        var loop = new float[length];
        Array.Copy(buf, loop, length);
        for (int i = 0; i < fade && length + i < buf.Length; i++)
        {
            double u = (i + 0.5) / fade;
            loop[i] = (float)(buf[length + i] * Math.Cos(u * Math.PI / 2) + buf[i] * Math.Sin(u * Math.PI / 2));
        }
        return loop;
    }

    /// <summary>Folds everything past <paramref name="length"/> back onto the start: a seamless loop.</summary>
    public static float[] WrapLoop(float[] buf, int length)
    {
        var loop = new float[length];
        for (int i = 0; i < buf.Length; i++) loop[i % length] += buf[i];
        return loop;
    }
}

/// <summary>RBJ biquad filter (low-pass, high-pass, band-pass).</summary>
public sealed class Biquad
{
    double b0, b1, b2, a1, a2, x1, x2, y1, y2;

    public static Biquad LowPass(double f, double q = 0.707) => Make(f, q, 0);
    public static Biquad HighPass(double f, double q = 0.707) => Make(f, q, 1);
    public static Biquad BandPass(double f, double q = 1) => Make(f, q, 2);

    static Biquad Make(double f, double q, int kind)
    {
        double w = 2 * Math.PI * Math.Min(f, Dsp.Sr * 0.45) / Dsp.Sr, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        var bq = new Biquad { a1 = -2 * cos / a0, a2 = (1 - alpha) / a0 };
        switch (kind)
        {
            case 0: bq.b0 = (1 - cos) / 2 / a0; bq.b1 = (1 - cos) / a0; bq.b2 = bq.b0; break;
            case 1: bq.b0 = (1 + cos) / 2 / a0; bq.b1 = -(1 + cos) / a0; bq.b2 = bq.b0; break;
            default: bq.b0 = alpha / a0; bq.b1 = 0; bq.b2 = -alpha / a0; break;
        }
        return bq;
    }

    public double Run(double x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }

    public float[] Apply(float[] buf)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)Run(buf[i]);
        return buf;
    }
}

/// <summary>Schroeder reverb: four parallel combs into two all-passes. Returns the wet signal only.</summary>
public static class Reverb
{
    public static float[] Wet(float[] dry, double size = 1, double feedback = 0.8, double damp = 0.35, int extraTail = 0)
    {
        int[] combs = { 1557, 1617, 1491, 1422 };
        int[] alls = { 225, 556 };
        var output = new float[dry.Length + extraTail];
        foreach (int baseLen in combs)
        {
            int len = (int)(baseLen * size * Dsp.Sr / 44100.0);
            var line = new float[len];
            int idx = 0;
            float store = 0;
            for (int i = 0; i < output.Length; i++)
            {
                float x = i < dry.Length ? dry[i] : 0;
                float y = line[idx];
                store = (float)(y * (1 - damp) + store * damp);
                line[idx] = x + (float)(store * feedback);
                idx = (idx + 1) % len;
                output[i] += y * 0.25f;
            }
        }
        foreach (int baseLen in alls)
        {
            int len = (int)(baseLen * size * Dsp.Sr / 44100.0);
            var line = new float[len];
            int idx = 0;
            for (int i = 0; i < output.Length; i++)
            {
                float b = line[idx];
                float x = output[i];
                line[idx] = x + b * 0.5f;
                output[i] = b - x * 0.5f;
                idx = (idx + 1) % len;
            }
        }
        return output;
    }
}
