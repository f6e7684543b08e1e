/*
 * Synthesises the sound effects as mono sample arrays. All draws the clips from Render one at a
 * time and lowers each by HeadroomDb. Each recipe places noises, sweeps, bells and drums by time
 * in seconds in a Mix of its own, adds reverb where wanted, and ends in OneShot; the two looping
 * clips instead fold their tail onto the start. The win sounds build on Fanfare and CoinShower,
 * and their hits are timed by hand to meet the fanfare's notes.
 */
namespace Velvora.AssetGen.Audio;

/// <summary>The sound effects, one per clip the game plays.</summary>
public static class Sfx
{
    /// <summary>
    /// Loop tells whether the samples were made to repeat without a seam; it is true only for
    /// rolling and freespinstart.
    /// </summary>
    public sealed record Clip(string Name, float[] Samples, bool Loop, string Description);

    /// <summary>
    /// Every effect is lowered by this much after its own peak normalisation, so the loudest peaks at −3 dBFS: an
    /// effect over the music (itself at −9 dBFS) and another effect rarely sum past full scale.
    /// </summary>
    public const double HeadroomDb = -2;

    /// <summary>
    /// Lazy, like Render: a clip is synthesised when the caller reaches it. The gain is applied in
    /// place, once per rendered array, as a new enumeration renders new samples.
    /// </summary>
    public static IEnumerable<Clip> All()
    {
        // -2 dB is a factor of about 0.794. A recipe that normalises to -3 therefore ends at -5
        // dBFS.
        float g = (float)Math.Pow(10, HeadroomDb / 20);
        foreach (var c in Render())
        {
            for (int i = 0; i < c.Samples.Length; i++) c.Samples[i] *= g;
            yield return c;
        }
    }

    static IEnumerable<Clip> Render()
    {
        yield return new("rolling", Rolling(), true, "looping reel noise while the reels spin (ticks of passing symbols over a soft whirr)");
        yield return new("spinstop", SpinStop(), false, "a reel column settles: wooden thunk with a small ring");
        yield return new("linkstop", LinkStop(), false, "a column holding a coin settles in the link round: thunk and coin clang");
        yield return new("symbol", WinLine(), false, "a win line is shown: bright three-note chime");
        yield return new("freespinstart", FreeSpinStart(), true, "looping shimmer of the free-spin start window (harp and choir-like pad)");
        yield return new("freespinwin", FreeSpinWin(), false, "free-spin round finished: fanfare with coin shower");
        yield return new("linkstar", LinkStart(), false, "link-round intro: thunder crack, then a rising golden chord");
        yield return new("bigwin", BigWin(), false, "big chips win: brass fanfare with drum roll and coins");
        yield return new("superwin", SuperWin(), false, "super chips win: longer, higher fanfare with a cymbal swell, a key change and a heavier coin shower");
        yield return new("megawin", MegaWin(), false, "mega chips win: thunder, timpani hits, a two-phrase fanfare climbing an octave and a long coin cascade");
        yield return new("cash", Cash(), false, "money win: \"ka-ching\" bell and coin jingle");
        yield return new("token", Token(), false, "normal chips win: clattering chips");
        yield return new("wild", Wild(), false, "a special symbol lands: electric zap and rising sparkle");
        // The variant runs from 0 to 2 and also forms the clip name, while the description counts
        // from 1.
        for (int i = 0; i < 3; i++)
            yield return new($"lightning_{i}", Lightning(i), false, $"lightning strike {i + 1} of 3 for the link collect bolts (one is picked at random per bolt)");
        yield return new("click", Click(), false, "button click");
    }

    /// <summary>
    /// Normalising first gives the soft clip a known level whatever the recipe's gains add up to.
    /// Clipping and fading can lower the peak, so the last normalisation sets it to peakDb. Only
    /// the levels within a recipe matter, not their absolute size.
    /// </summary>
    static float[] OneShot(Mix m, double peakDb = -1) => Dsp.Normalize(Dsp.Fade(Dsp.SoftClip(Dsp.Normalize(m.Buf, -1), 1.1f)), peakDb);

    static float[] Rolling()
    {
        const double len = 1.0;
        const int ticks = 18;
        var m = new Mix(len + 0.5, 61);
        for (int i = 0; i < ticks; i++)
        {
            // The ticks are spaced evenly over len, so the gap from the last one to the first of
            // the next pass is the same 1/18 s. The three filter pitches also come out even, as 18
            // is a multiple of 3.
            double t = i * len / ticks;
            m.Noise(t, 0.05, 0.5, Biquad.BandPass(1800 + (i % 3) * 250, 3), 0.001, 90);
            m.Sweep(t, 0.03, 420, 300, 0.12, false, 80);
        }
        // Fixes the loop at exactly len seconds; the extra 0.5 s of the mix catches what rings
        // over.
        var loop = Dsp.WrapLoop(m.Buf, Dsp.Samples(len));
        // the whirr is steady noise: cross-fade its own overhang into the start instead of adding it
        var whirr = new Mix(len + 0.3, 161);
        // The 0.3 s overhang must be no shorter than the 0.25 s cross-fade below. Adding it
        // instead would make the start of each pass louder than the rest.
        whirr.Noise(0, len + 0.3, 0.12, Biquad.BandPass(500, 0.6), 0.0, 0);
        var w = Dsp.CrossfadeLoop(whirr.Buf, loop.Length, Dsp.Samples(0.25));
        for (int i = 0; i < loop.Length; i++) loop[i] += w[i];
        // Normalised only after the whirr is mixed in, since that changes the peak. OneShot is not
        // used, because its fade would be heard at each repeat.
        return Dsp.Normalize(loop, -4);
    }

    static float[] SpinStop()
    {
        var m = new Mix(0.45, 62);
        m.Dum(0, 0.9, 1.5);
        m.Noise(0, 0.08, 0.7, Biquad.BandPass(1200, 1.5), 0.001, 60);
        m.Bell(0.005, 86, 0.4, 0.12, 1.41, 1.2, 12);
        return OneShot(m, -2);
    }

    /// <summary>
    /// Two high bells enter 10 and 30 ms after the thud, so the drum is heard first and the coin
    /// just behind it.
    /// </summary>
    static float[] LinkStop()
    {
        var m = new Mix(0.9, 63);
        m.Dum(0, 1, 1.2);
        m.Noise(0, 0.06, 0.6, Biquad.BandPass(1500, 1.5), 0.001, 70);
        m.Bell(0.01, 93, 0.85, 0.35, 2.76, 2.5, 5);
        m.Bell(0.03, 98, 0.7, 0.2, 2.76, 2.5, 6);
        m.AddReverb(0.2, 0.6, 0.7);
        return OneShot(m);
    }

    static float[] WinLine()
    {
        var m = new Mix(0.9, 64);
        int[] notes = { 86, 90, 93 };
        // Each bell starts 0.07 s later and is 0.07 s shorter, so the three end together at 0.8 s.
        for (int i = 0; i < 3; i++) m.Bell(i * 0.07, notes[i], 0.8 - i * 0.07, 0.3, 3.5, 1.5, 5);
        m.Pluck(0, 74, 0.8, 0.25, 0.8);
        m.AddReverb(0.25, 0.7, 0.75);
        return OneShot(m, -3);
    }

    static float[] FreeSpinStart()
    {
        const double len = 4.0;
        // Three extra seconds hold the ringing plucks and the reverb, which WrapLoop then folds
        // back.
        var m = new Mix(len + 3, 65);
        int[] chord = { 62, 66, 69, 74 };
        m.Pad(0, new double[] { 50, 62, 66, 69 }, len, 0.35, 1800, 0.3, 1.5);
        // i / 4 is an integer division, so each group of four goes up the chord and every second
        // group sounds an octave higher: note 5 is 66 + 12 = 78.
        for (int i = 0; i < 16; i++) m.Pluck(i * len / 16, chord[i % 4] + 12 * (i / 4 % 2), 1.6, 0.25, 0.75);
        for (int i = 0; i < 4; i++) m.Bell(i * 1.0 + 0.5, 86 + (i % 2) * 4, 1.5, 0.08, 3.5, 1.4, 2);
        m.AddReverb(0.35, 1.1, 0.82);
        var loop = Dsp.WrapLoop(m.Buf, Dsp.Samples(len));
        return Dsp.Normalize(Dsp.SoftClip(loop, 1.1f), -3);
    }

    /// <summary>
    /// Plays the notes one after another, doubled an octave lower at 0.6 of the gain. notes and
    /// lengths run in parallel and need equal counts. Each note sounds for 90% of its slot, so
    /// repeated notes stay apart. The end time is not returned, so callers that add hits or a
    /// second phrase work it out from the lengths.
    /// </summary>
    static void Fanfare(Mix m, double at, int[] notes, double[] lengths, double gain)
    {
        double t = at;
        for (int i = 0; i < notes.Length; i++)
        {
            m.Lead(t, notes[i], lengths[i] * 0.9, gain);
            m.Lead(t, notes[i] - 12, lengths[i] * 0.9, gain * 0.6);
            t += lengths[i];
        }
    }

    /// <summary>
    /// Scatters coins at random over dur seconds. Pitches are not rounded to semitones, which keeps
    /// the coins from forming a tune. A coin rings for 0.35 s, so the sound can go on a little
    /// after at + dur.
    /// </summary>
    static void CoinShower(Mix m, double at, double dur, int count, double gain)
    {
        for (int i = 0; i < count; i++)
        {
            double t = at + m.Rand() * dur;
            m.Bell(t, 96 + m.Rand() * 10, 0.35, gain * (0.5 + m.Rand() * 0.5), 2.76, 2, 9);
        }
    }

    static float[] FreeSpinWin()
    {
        var m = new Mix(3.8, 66);
        Fanfare(m, 0, new[] { 62, 66, 69, 74, 69, 74 }, new[] { 0.16, 0.16, 0.16, 0.5, 0.2, 1.4 }, 0.2);
        m.Pad(0.64, new double[] { 50, 62, 66, 69, 74 }, 1.9, 0.3, 2400, 0.05, 1.0);
        // A drum roll that swells from 0.2 to 0.42; its last stroke at 0.605 s leads into the pad
        // and noise at 0.64 s.
        for (int i = 0; i < 12; i++) m.Dum(i * 0.055, 0.2 + i * 0.02, 1.3);
        m.Noise(0.64, 2.5, 0.25, Biquad.HighPass(5000), 0.02, 1.5);
        CoinShower(m, 0.7, 2.2, 26, 0.12);
        m.AddReverb(0.3, 1.0, 0.8);
        return OneShot(m);
    }

    static float[] LinkStart()
    {
        var m = new Mix(3.2, 67);
        // A short bright crack and, 20 ms later, a long low rumble make the thunder.
        m.Noise(0, 0.25, 1.0, Biquad.HighPass(1500), 0.001, 18);
        m.Noise(0.02, 2.8, 0.9, Biquad.LowPass(250, 0.8), 0.05, 1.6);
        m.Sweep(0.3, 1.2, 200, 1600, 0.12, true, 0);
        int[] chord = { 62, 66, 69, 74, 78 };
        // The last bell starts at 0.98 s and lasts 2.2 s, which just fits the 3.2 s mix; a longer
        // chord needs a longer mix.
        for (int i = 0; i < chord.Length; i++) m.Bell(0.5 + i * 0.12, chord[i] + 12, 2.2, 0.16, 3.5, 1.8, 1.8);
        m.Pad(0.6, new double[] { 50, 62, 66, 69 }, 1.6, 0.3, 2000, 0.4, 1.0);
        m.AddReverb(0.35, 1.2, 0.84);
        return OneShot(m);
    }

    static float[] BigWin()
    {
        var m = new Mix(4.2, 68);
        // The roll's last stroke falls at 0.675 s, just ahead of the fanfare at 0.72 s.
        for (int i = 0; i < 16; i++) m.Dum(i * 0.045, 0.15 + i * 0.02, 1.4);
        Fanfare(m, 0.72, new[] { 62, 66, 69, 74, 78, 81 }, new[] { 0.14, 0.14, 0.14, 0.14, 0.3, 1.6 }, 0.2);
        // 1.28 is where the fifth fanfare note starts: 0.72 + 4 * 0.14. The pad, the second drum
        // hit and the noise share that time and must move with the lengths above.
        m.Pad(1.28, new double[] { 50, 57, 62, 66, 69, 74 }, 2.2, 0.32, 2600, 0.05, 1.0);
        m.Dum(0.72, 0.8, 0.9);
        m.Dum(1.28, 0.9, 0.8);
        m.Noise(1.28, 2.6, 0.3, Biquad.HighPass(5000), 0.01, 1.2);
        CoinShower(m, 1.3, 2.6, 40, 0.12);
        m.AddReverb(0.3, 1.1, 0.8);
        return OneShot(m);
    }

    static float[] SuperWin()
    {
        var m = new Mix(5.6, 72);
        for (int i = 0; i < 20; i++) m.Dum(i * 0.04, 0.15 + i * 0.02, 1.3);
        m.Noise(0, 0.85, 0.35, Biquad.HighPass(4000), 0.6, 1.0);
        // The lengths add up to 0.9 s, so this phrase ends at 1.7 s, just where the second one
        // starts.
        Fanfare(m, 0.8, new[] { 62, 66, 69, 74, 78, 81 }, new[] { 0.12, 0.12, 0.12, 0.12, 0.12, 0.3 }, 0.18);
        // a whole step up for the answer: the same tune, brighter
        Fanfare(m, 1.7, new[] { 76, 80, 83, 88 }, new[] { 0.12, 0.12, 0.12, 1.9 }, 0.2);
        // 2.06 is the start of the long last note: 1.7 + 3 * 0.12.
        m.Pad(2.06, new double[] { 52, 59, 64, 68, 71, 76 }, 2.6, 0.32, 3000, 0.05, 1.1);
        m.Dum(0.8, 0.8, 0.9);
        m.Dum(1.7, 0.9, 0.8);
        m.Dum(2.06, 1.0, 0.7);
        m.Noise(2.06, 2.8, 0.3, Biquad.HighPass(5000), 0.01, 1.1);
        CoinShower(m, 2.1, 2.8, 60, 0.12);
        m.AddReverb(0.32, 1.2, 0.8);
        return OneShot(m);
    }

    static float[] MegaWin()
    {
        var m = new Mix(6.8, 73);
        // thunder first, then timpani strokes that climb into the fanfare
        m.Noise(0, 0.2, 1.0, Biquad.HighPass(1500), 0.001, 20);
        m.Noise(0.02, 1.6, 0.9, Biquad.LowPass(230, 0.8), 0.05, 2.0);
        // Four slow strokes 0.22 s apart, then from 1.28 s a fast roll that ends at 1.735 s,
        // shortly before the fanfare.
        for (int i = 0; i < 4; i++) m.Dum(0.4 + i * 0.22, 0.9 + i * 0.03, 0.8);
        for (int i = 0; i < 14; i++) m.Dum(1.28 + i * 0.035, 0.2 + i * 0.03, 1.2);
        Fanfare(m, 1.8, new[] { 62, 66, 69, 74, 69, 74, 78 }, new[] { 0.13, 0.13, 0.13, 0.26, 0.13, 0.13, 0.4 }, 0.17);
        // The first phrase lasts 1.31 s, so the second begins at 1.8 + 1.31 = 3.11 s. Its long
        // note follows 0.39 s later, at the 3.5 s used by the pad, drum and noise below.
        Fanfare(m, 3.11, new[] { 74, 78, 81, 86 }, new[] { 0.13, 0.13, 0.13, 2.2 }, 0.2);
        m.Pad(3.5, new double[] { 38, 50, 57, 62, 66, 69, 74, 78 }, 2.6, 0.34, 3400, 0.05, 1.2);
        m.Dum(3.5, 1.0, 0.6);
        m.Noise(3.5, 2.8, 0.32, Biquad.HighPass(5000), 0.01, 1.0);
        CoinShower(m, 2.0, 4.0, 90, 0.12);
        m.AddReverb(0.35, 1.3, 0.82);
        return OneShot(m);
    }

    static float[] Cash()
    {
        var m = new Mix(1.2, 69);
        m.Noise(0, 0.05, 0.6, Biquad.BandPass(3000, 2), 0.001, 80);
        // Two bells four semitones apart, struck together 40 ms after the noise click.
        m.Bell(0.04, 93, 1.1, 0.35, 1.0, 3.0, 3.5);
        m.Bell(0.04, 97, 1.1, 0.25, 1.0, 3.0, 3.5);
        CoinShower(m, 0.08, 0.5, 10, 0.14);
        m.AddReverb(0.2, 0.7, 0.7);
        return OneShot(m);
    }

    static float[] Token()
    {
        var m = new Mix(0.9, 70);
        for (int i = 0; i < 14; i++)
        {
            // The power widens the gaps from about 14 ms at first to about 53 ms at the end, like
            // chips coming to rest. 14.0 must stay a floating-point number, as i / 14 would be 0
            // throughout.
            double t = Math.Pow(i / 14.0, 1.4) * 0.55;
            m.Noise(t, 0.04, 0.5, Biquad.BandPass(2500 + m.Rand() * 2500, 4), 0.0005, 110);
            m.Sweep(t, 0.035, 1800 + m.Rand() * 800, 1500, 0.15, false, 90);
        }
        m.AddReverb(0.12, 0.5, 0.6);
        return OneShot(m, -2);
    }

    static float[] Wild()
    {
        var m = new Mix(1.3, 71);
        m.Noise(0, 0.12, 0.8, Biquad.HighPass(2500), 0.001, 30);
        m.Sweep(0, 0.35, 2400, 120, 0.25, true, 4);
        m.Sweep(0.15, 0.9, 400, 2400, 0.1, false, 1.5);
        // Eight bells rising in whole tones from 86 to 100, 80 ms apart.
        for (int i = 0; i < 8; i++) m.Bell(0.2 + i * 0.08, 86 + i * 2, 0.6, 0.08, 3.5, 1.5, 6);
        m.AddReverb(0.3, 0.9, 0.8);
        return OneShot(m);
    }

    /// <summary>
    /// A higher variant lasts longer, with a thinner crack, a lower sweep start, a brighter rumble
    /// and more crackles: 3, 4 and 5 for variants 0, 1 and 2.
    /// </summary>
    static float[] Lightning(int variant)
    {
        var m = new Mix(1.1 + variant * 0.15, 80 + variant);
        m.Noise(0, 0.18, 1.0, Biquad.HighPass(1800 + variant * 600), 0.0005, 24);
        m.Sweep(0, 0.25, 3000 - variant * 500, 180, 0.3, true, 8);
        m.Noise(0.03, 1.0 + variant * 0.15, 0.8, Biquad.LowPass(220 + variant * 60, 0.8), 0.04, 3.0);
        for (int k = 0; k < 3 + variant; k++) m.Noise(0.02 + k * 0.05, 0.04, 0.5, Biquad.HighPass(3000), 0.0005, 120);
        m.AddReverb(0.2, 0.8, 0.7);
        return OneShot(m);
    }

    static float[] Click()
    {
        // The two parts end within 0.05 s and no reverb is added, so 0.09 s is long enough.
        var m = new Mix(0.09, 90);
        m.Sweep(0, 0.05, 1500, 900, 0.6, false, 70);
        m.Noise(0, 0.015, 0.5, Biquad.HighPass(4000), 0.0003, 300);
        return OneShot(m, -3);
    }
}
