namespace Velvora.AssetGen.Audio;

/// <summary>
/// A mix buffer with the instruments our music and effects are made of: mono (effects), or stereo with a
/// <see cref="Right"/> channel where every instrument sits at its own place (music). Times are seconds
/// from the start of the buffer; notes that run past the end are cut (music wraps them instead).
/// </summary>
public sealed class Mix(double seconds, int seed, bool stereo = false)
{
    /// <summary>The mono mix, or the left channel of a stereo one.</summary>
    public readonly float[] Buf = new float[Dsp.Samples(seconds)];
    public readonly float[]? Right = stereo ? new float[Dsp.Samples(seconds)] : null;
    readonly Random rnd = new(seed);
    static double Sr => Dsp.Sr;
    double gl = 1, gr = 1;

    public double Rand() => rnd.NextDouble();

    /// <summary>Where the next notes sit, −1 left to 1 right (equal power; ignored in mono).</summary>
    public double Pan
    {
        set
        {
            double a = (Math.Clamp(value, -1, 1) + 1) * Math.PI / 4;
            gl = Math.Cos(a) * Math.Sqrt(2);
            gr = Math.Sin(a) * Math.Sqrt(2);
        }
    }

    void Put(int i, double v)
    {
        if ((uint)i >= (uint)Buf.Length) return;
        if (Right is null) { Buf[i] += (float)v; return; }
        Buf[i] += (float)(v * gl);
        Right[i] += (float)(v * gr);
    }

    public void Add(float[] src, double at, double gain = 1)
    {
        int o = Dsp.Samples(at);
        for (int i = 0; i < src.Length; i++) Put(o + i, src[i] * gain);
    }

    /// <summary>Plucked string (lyre, harp): harmonics that die away faster the higher they are.</summary>
    public void Pluck(double at, double midi, double dur, double gain, double bright = 0.6, int harmonics = 10)
    {
        Pan = -0.35;
        double f = Dsp.Freq(midi);
        int n = Dsp.Samples(dur), o = Dsp.Samples(at);
        int hMax = Math.Min(harmonics, (int)(Sr / 2.2 / f));
        for (int k = 1; k <= hMax; k++)
        {
            // pluck position a fifth of the string: that harmonic family is weaker
            double amp = gain * Math.Pow(k, -1.1 - (1 - bright)) * Math.Abs(Math.Sin(Math.PI * k * 0.21)) * 1.6;
            double decay = 2.2 + k * k * 0.35 / bright + f / 900;
            double w = 2 * Math.PI * k * f * (1 + 0.0004 * k * k) / Sr;
            double c = Math.Cos(w), s = Math.Sin(w), re = 1, im = 0, env = amp, envMul = Math.Exp(-decay / Sr);
            for (int i = 0; i < n; i++)
            {
                double attack = i < 40 ? i / 40.0 : 1;
                Put(o + i, im * env * attack * (i > n - 200 ? (n - i) / 200.0 : 1));
                double nr = re * c - im * s;
                im = re * s + im * c;
                re = nr;
                env *= envMul;
            }
        }
    }

    /// <summary>FM bell: inharmonic partials that ring out.</summary>
    public void Bell(double at, double midi, double dur, double gain, double ratio = 3.5, double index = 2.2, double decay = 2.5)
    {
        Pan = 0.4;
        double f = Dsp.Freq(midi);
        int n = Dsp.Samples(dur), o = Dsp.Samples(at);
        for (int i = 0; i < n; i++)
        {
            double t = i / Sr;
            double env = Math.Exp(-t * decay) * Math.Min(1, t * 400) * (i > n - 200 ? (n - i) / 200.0 : 1);
            double mod = index * Math.Exp(-t * decay * 1.6) * Math.Sin(2 * Math.PI * f * ratio * t);
            Put(o + i, gain * env * Math.Sin(2 * Math.PI * f * t + mod));
        }
    }

    static double PolyBlep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>Warm pad: three detuned saws per note through a low-pass, slow attack and release.</summary>
    public void Pad(double at, double[] midis, double dur, double gain, double cutoff = 1400, double attack = 0.5, double release = 0.9)
    {
        Pan = 0;
        int n = Dsp.Samples(dur + release), o = Dsp.Samples(at);
        var tmp = new float[n];
        foreach (double m in midis)
            foreach (double det in new[] { -0.09, 0.0, 0.1 })
            {
                double f = Dsp.Freq(m + det), dt = f / Sr, ph = Rand();
                for (int i = 0; i < n; i++)
                {
                    double saw = 2 * ph - 1 - PolyBlep(ph, dt);
                    tmp[i] += (float)(saw / (midis.Length * 3));
                    ph += dt;
                    if (ph >= 1) ph -= 1;
                }
            }
        var lp = Biquad.LowPass(cutoff, 0.8);
        var lp2 = Biquad.LowPass(cutoff * 1.5, 0.6);
        for (int i = 0; i < n; i++)
        {
            double env = Dsp.Adsr(i / Sr, dur, attack, 0.3, 0.85, release);
            Put(o + i, gain * env * lp2.Run(lp.Run(tmp[i])));
        }
    }

    /// <summary>Brassy lead: saw and square with a filter that opens on the attack, light vibrato.</summary>
    public void Lead(double at, double midi, double dur, double gain, double cutoff = 2600)
    {
        Pan = 0.1;
        int n = Dsp.Samples(dur + 0.25), o = Dsp.Samples(at);
        double f0 = Dsp.Freq(midi), ph = 0, ph2 = 0.5;
        var lp = Biquad.LowPass(cutoff, 1.0);
        for (int i = 0; i < n; i++)
        {
            double t = i / Sr;
            double f = f0 * (1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t * 3));
            double dt = f / Sr;
            double saw = 2 * ph - 1 - PolyBlep(ph, dt);
            double sq = (ph2 < 0.5 ? 1 : -1) + PolyBlep(ph2, dt) - PolyBlep((ph2 + 0.5) % 1, dt);
            ph += dt; if (ph >= 1) ph -= 1;
            ph2 += dt; if (ph2 >= 1) ph2 -= 1;
            double env = Dsp.Adsr(t, dur, 0.03, 0.15, 0.7, 0.2);
            double bright = 0.5 + 0.5 * Math.Exp(-t * 6);
            double x = lp.Run((saw * 0.6 + sq * 0.3) * bright);
            Put(o + i, gain * env * x);
        }
    }

    /// <summary>Round bass: sine with a touch of second harmonic, gently saturated.</summary>
    public void Bass(double at, double midi, double dur, double gain)
    {
        Pan = 0;
        int n = Dsp.Samples(dur + 0.08), o = Dsp.Samples(at);
        double f = Dsp.Freq(midi);
        for (int i = 0; i < n; i++)
        {
            double t = i / Sr;
            double env = Dsp.Adsr(t, dur, 0.008, 0.2, 0.7, 0.08);
            double x = Math.Sin(2 * Math.PI * f * t) + 0.35 * Math.Sin(4 * Math.PI * f * t) * Math.Exp(-t * 5);
            Put(o + i, gain * env * Math.Tanh(x * 1.4));
        }
    }

    /// <summary>Low frame-drum stroke ("dum"): a falling sine with a soft skin noise.</summary>
    public void Dum(double at, double gain, double pitch = 1)
    {
        Pan = 0;
        int n = Dsp.Samples(0.5), o = Dsp.Samples(at);
        double ph = 0;
        var lp = Biquad.LowPass(900);
        for (int i = 0; i < n; i++)
        {
            double t = i / Sr;
            double f = (55 + 95 * Math.Exp(-t * 28)) * pitch;
            ph += f / Sr;
            double body = Math.Sin(2 * Math.PI * ph) * Math.Exp(-t * 7);
            double skin = lp.Run(Rand() * 2 - 1) * Math.Exp(-t * 40) * 0.5;
            Put(o + i, gain * (body + skin));
        }
    }

    /// <summary>High frame-drum stroke ("tek"): a short bright knock.</summary>
    public void Tek(double at, double gain)
    {
        Pan = 0.3;
        int n = Dsp.Samples(0.12), o = Dsp.Samples(at);
        var bp = Biquad.BandPass(2400, 1.4);
        for (int i = 0; i < n; i++)
        {
            double t = i / Sr;
            double x = bp.Run(Rand() * 2 - 1) * Math.Exp(-t * 45) * 2.2 + Math.Sin(2 * Math.PI * 620 * t) * Math.Exp(-t * 60) * 0.5;
            Put(o + i, gain * x);
        }
    }

    /// <summary>Hand clap: three quick noise bursts and a short tail.</summary>
    public void Clap(double at, double gain)
    {
        Pan = -0.2;
        int n = Dsp.Samples(0.25), o = Dsp.Samples(at);
        var bp = Biquad.BandPass(1500, 0.9);
        for (int i = 0; i < n; i++)
        {
            double t = i / Sr;
            double env = t < 0.03 ? Math.Exp(-(t % 0.01) * 300) : Math.Exp(-(t - 0.03) * 22);
            Put(o + i, gain * bp.Run(Rand() * 2 - 1) * env * 2.5);
        }
    }

    /// <summary>Shaker / hi-hat tick.</summary>
    public void Shaker(double at, double gain, double length = 0.06)
    {
        Pan = 0.55;
        int n = Dsp.Samples(length), o = Dsp.Samples(at);
        var hp = Biquad.HighPass(6000);
        for (int i = 0; i < n; i++)
        {
            double t = i / Sr;
            double env = Math.Min(1, t * 300) * Math.Exp(-t * 60 / (length / 0.06));
            Put(o + i, gain * hp.Run(Rand() * 2 - 1) * env);
        }
    }

    /// <summary>Filtered noise with an attack and an exponential decay (whooshes, rumbles, cracks).</summary>
    public void Noise(double at, double dur, double gain, Biquad filter, double attack, double decay, double sweepTo = 0)
    {
        Pan = 0;
        int n = Dsp.Samples(dur), o = Dsp.Samples(at);
        for (int i = 0; i < n; i++)
        {
            double t = i / Sr;
            double env = Math.Min(1, t / Math.Max(attack, 1e-4)) * Math.Exp(-Math.Max(0, t - attack) * decay);
            if (i > n - 220) env *= (n - i) / 220.0;
            Put(o + i, gain * filter.Run(Rand() * 2 - 1) * env);
        }
    }

    /// <summary>A pitch sweep (zaps, risers): sine or saw from f0 to f1, exponentially.</summary>
    public void Sweep(double at, double dur, double f0, double f1, double gain, bool saw = false, double decay = 0)
    {
        Pan = 0;
        int n = Dsp.Samples(dur), o = Dsp.Samples(at);
        double ph = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / Sr, u = t / dur;
            double f = f0 * Math.Pow(f1 / f0, u);
            double dt = f / Sr;
            ph += dt;
            if (ph >= 1) ph -= 1;
            double x = saw ? 2 * ph - 1 - PolyBlep(ph, dt) : Math.Sin(2 * Math.PI * ph);
            double env = Math.Min(1, t * 200) * Math.Min(1, (dur - t) * 60) * (decay > 0 ? Math.Exp(-t * decay) : 1);
            Put(o + i, gain * x * env);
        }
    }

    /// <summary>Adds a reverberated copy of the whole buffer (tail cut at the end).</summary>
    public void AddReverb(double wet, double size = 1, double feedback = 0.82)
    {
        if (Right is not null)
        {
            // each side its own room size, so the tails differ and the sound spreads out
            var l = Reverb.Wet(Buf, size, feedback);
            var rr = Reverb.Wet(Right, size * 1.09, feedback);
            for (int i = 0; i < Buf.Length; i++) { Buf[i] += (float)(l[i] * wet); Right[i] += (float)(rr[i] * wet); }
            return;
        }
        var r = Reverb.Wet(Buf, size, feedback);
        for (int i = 0; i < Buf.Length; i++) Buf[i] += (float)(r[i] * wet);
    }

    /// <summary>Adds echoes of the whole buffer.</summary>
    public void AddEcho(double delay, double feedback, int repeats, double damp = 2500)
    {
        Echo(Buf, delay, feedback, repeats, damp);
        if (Right is not null) Echo(Right, delay * 1.5, feedback, repeats, damp);
    }

    static void Echo(float[] buf, double delay, double feedback, int repeats, double damp)
    {
        int d = Dsp.Samples(delay);
        var src = (float[])buf.Clone();
        var lp = Biquad.LowPass(damp);
        src = lp.Apply(src);
        double g = feedback;
        for (int r = 1; r <= repeats; r++, g *= feedback)
            for (int i = 0; i + r * d < buf.Length; i++) buf[i + r * d] += (float)(src[i] * g);
    }
}
