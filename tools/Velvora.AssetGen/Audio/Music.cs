/*
 * Composes the background loops in code and hands them out as stereo sample arrays. All passes
 * each theme method to Dsp.AtRate and yields the result under a clip name. A theme places its
 * notes, by time in seconds, in a Mix that is Tail seconds longer than the loop; three of the
 * themes add a tune through the random walk in Melody. Finish then adds reverb, folds the tail
 * onto the start and sets the level. Rolling does these last steps itself, because its two layers
 * must share one gain. Fixed random seeds keep the tunes the same from run to run.
 */
namespace Velvora.AssetGen.Audio;

/// <summary>
/// The music loops. Each is composed in a Greek-sounding mode (Phrygian dominant, Dorian, or the
/// minor descent Dm–C–B♭–A), rendered with a few seconds of extra tail, and the tail is folded
/// back onto the start so the loop plays seamlessly.
/// </summary>
public static class Music
{
    const int D4 = 62;
    /// <summary>
    /// Semitone offsets from the root, one per scale degree. Note divides degrees by 7, so a mode
    /// must have exactly seven entries.
    /// </summary>
    static readonly int[] PhrygianDominant = { 0, 1, 4, 5, 7, 8, 10 };
    static readonly int[] Minor = { 0, 2, 3, 5, 7, 8, 10 };
    static readonly int[] Mixolydian = { 0, 2, 4, 5, 7, 9, 10 };
    /// <summary>
    /// Seconds rendered past the loop's end, so that notes struck in the last bar can ring out
    /// before WrapLoop folds them onto the opening.
    /// </summary>
    const double Tail = 4.0;

    /// <summary>Music is rendered in stereo at CD rate; the effects keep their own rate.</summary>
    public const int Rate = 44100;
    /// <summary>Peak level of every loop: headroom for the effects that sound over it.</summary>
    public const double PeakDb = -9;

    /// <summary>A stereo loop, one array per channel.</summary>
    public sealed record Track(string Name, float[] Left, float[] Right, string Description);

    /// <summary>
    /// Renders lazily: a theme is computed only when the caller asks for its track, and a second
    /// enumeration renders it again.
    /// </summary>
    public static IEnumerable<Track> All()
    {
        var main = Dsp.AtRate(Rate, MainTheme);
        yield return new("BGM", main.L, main.R, "main music while the reels are idle: calm lyre arpeggios and pads in D Phrygian dominant, 84 bpm");
        // One call renders both layers, since their common gain depends on the sum of the two.
        var (drive, melody) = Dsp.AtRate(Rate, Rolling);
        yield return new("BGM_rolling_0", drive.L, drive.R, "reel music layer 1 of 2 (drums and bass), played together with BGM_rolling_1 while the reels spin, 120 bpm");
        yield return new("BGM_rolling_1", melody.L, melody.R, "reel music layer 2 of 2 (lyre and bells), same length and tempo as BGM_rolling_0");
        var fs = Dsp.AtRate(Rate, FreeSpins);
        yield return new("BGM_freespin", fs.L, fs.R, "free-spin music: driving Dm–C–B♭–A descent with brass lead, 132 bpm");
        var link = Dsp.AtRate(Rate, Link);
        yield return new("BGM_link", link.L, link.R, "link-round music: tense pulse, toms and thunder in D Phrygian, 108 bpm");
        var bonus = Dsp.AtRate(Rate, Bonus);
        yield return new("BGM_bonus", bonus.L, bonus.R, "bonus-game music: playful plucks in D Mixolydian, 112 bpm");
    }

    /// <summary>
    /// Turns a scale degree, which may be negative, into a MIDI note. Flooring instead of
    /// truncating keeps idx within 0 to 6 below the root: degree -1 gives octave -1 and index 6, so
    /// in Phrygian dominant 62 - 12 + 10 = 60. Degree 8 gives octave 1 and index 1, so 62 + 12 + 1
    /// = 75.
    /// </summary>
    static int Note(int[] mode, int degree, int root = D4)
    {
        int oct = (int)Math.Floor(degree / 7.0);
        int idx = degree - oct * 7;
        return root + oct * 12 + mode[idx];
    }

    /// <summary>Triad on a scale degree of a mode.</summary>
    static int[] Triad(int[] mode, int degree, int root = D4) =>
        new[] { Note(mode, degree, root), Note(mode, degree + 2, root), Note(mode, degree + 4, root) };

    /// <summary>
    /// The mix must have been built with stereo: true, because both channels are read. Reverb is
    /// added before the folding so that its decay is carried over the seam too.
    /// </summary>
    static (float[] L, float[] R) Finish(Mix m, int loopSamples, double reverb, double size = 1.1)
    {
        m.AddReverb(reverb, size, 0.84);
        var l = Dsp.WrapLoop(m.Buf, loopSamples);
        var r = Dsp.WrapLoop(m.Right!, loopSamples);
        // Soft clipping depends on level, so this first normalisation drives each theme equally
        // hard; the second one sets the final peak, which the clipping has changed. Left and right
        // go in together to keep the stereo image. The return values are ignored, so these helpers
        // must change the arrays in place.
        Dsp.NormalizeTogether(-1.5, l, r);
        Dsp.SoftClip(l, 1.1f);
        Dsp.SoftClip(r, 1.1f);
        Dsp.NormalizeTogether(PeakDb, l, r);
        return (l, r);
    }

    /// <summary>A melody line: random walk on the mode's notes, landing on chord tones on strong beats.</summary>
    static void Melody(Mix m, Random r, int[] mode, Func<int, int[]> chordOf, int bars, double beat, int loDeg, int hiDeg,
        Action<double, int, double> play, double[][] rhythms)
    {
        // The walk starts in the middle of its range: 7 to 13 gives degree 10.
        int deg = (loDeg + hiDeg) / 2;
        for (int bar = 0; bar < bars; bar++)
        {
            // The draw is made even in bars that override it on the next line. Skipping it there
            // would shift the random sequence and change the notes that follow.
            var rhythm = rhythms[r.Next(rhythms.Length)];
            // The last bar of each group of four takes the first pattern, so the order of the
            // patterns matters to the caller.
            if (bar % 4 == 3) rhythm = rhythms[0];
            // Time is taken afresh from the bar number, so errors do not add up. The absolute
            // lengths in a pattern should total 4 beats: more would overlap the next bar, less
            // would leave a gap.
            double t = bar * 4 * beat;
            int[] chord = chordOf(bar);
            for (int k = 0; k < rhythm.Length; k++)
            {
                double len = rhythm[k];
                // A negative length is a rest: -2.0 moves time on by two beats without a note or a
                // draw for the step.
                bool rest = len < 0;
                len = Math.Abs(len);
                if (!rest)
                {
                    // Steps of -2, -1, 1 and 2 have a chance of 1 in 5 each, -3 and 3 of 1 in 10
                    // each. No step is 0, yet a note can repeat when the clamp holds the walk at
                    // an edge.
                    int step = r.Next(5) switch { 0 => -2, 1 => -1, 2 => 1, 3 => 2, _ => r.Next(2) == 0 ? -3 : 3 };
                    deg = Math.Clamp(deg + step, loDeg, hiDeg);
                    int midi = Note(mode, deg);
                    // k counts rests as well, so after an opening rest only a note of 1.5 beats or
                    // more is snapped.
                    if (k == 0 || len >= 1.5)
                    {
                        // snap to the nearest chord tone (in any octave)
                        int best = midi, bestDist = 99;
                        // For midi 79 over the chord 62, 66, 69, the candidate 66 + 12 = 78 wins
                        // at distance 1. On a tie the first one found stays. Only the sounded
                        // pitch changes, not deg, so the walk goes on from the unsnapped degree;
                        // the pitch may also leave the mode, as C♯ does over the A chord in
                        // FreeSpins.
                        foreach (int ct in chord)
                            for (int o = -24; o <= 24; o += 12)
                                if (Math.Abs(ct + o - midi) < bestDist) { bestDist = Math.Abs(ct + o - midi); best = ct + o; }
                        midi = best;
                    }
                    play(t, midi, len * beat);
                }
                t += len * beat;
            }
        }
    }

    static (float[] L, float[] R) MainTheme()
    {
        // bpm is a double, which keeps 60 / bpm from being an integer division. A beat here is
        // about 0.714 s and the 22 bars last about 62.9 s.
        const double bpm = 84, beat = 60 / bpm;
        // The eight chords do not divide 22 bars evenly: the last bar has index 21 % 8 = 5, an E♭
        // chord, which leads back to the D of bar 0 at the seam.
        const int bars = 22;
        int loop = Dsp.Samples(bars * 4 * beat);
        var m = new Mix(bars * 4 * beat + Tail, 11, stereo: true);
        var r = new Random(101);
        // Scale degrees, built up in thirds by Triad. Degree 6 gives degrees 6, 8 and 10, that is
        // 72, 75 and 79, so this chord lies above the D chord and not below it.
        int[] degs = { 0, 1, 6, 0, 0, 1, 3, 0 };     // D  E♭  Cm  D  D  E♭  Gm  D
        int[][] chords = degs.Select(d => Triad(PhrygianDominant, d)).ToArray();
        for (int bar = 0; bar < bars; bar++)
        {
            double t0 = bar * 4 * beat;
            var ch = chords[bar % chords.Length];
            m.Pad(t0, ch.Select(n => (double)n - 12).ToArray(), 4 * beat, 0.22, 1100, 0.8, 1.2);
            m.Bass(t0, ch[0] - 24, 2 * beat, 0.28);
            m.Bass(t0 + 2.5 * beat, ch[0] - 24, 1.2 * beat, 0.2);
            // Eight eighth notes fill the bar; the loop below adds 0.05 to the level of notes 0
            // and 4, which fall on beats 1 and 3.
            int[] arp = { ch[0], ch[1], ch[2], ch[0] + 12, ch[2], ch[1], ch[0] + 12, ch[1] + 12 };
            for (int k = 0; k < 8; k++)
                m.Pluck(t0 + k * beat / 2, arp[k], 2.2, 0.16 + (k % 4 == 0 ? 0.05 : 0), 0.55);
            m.Dum(t0, 0.35);
            m.Tek(t0 + 1.5 * beat, 0.12);
            m.Dum(t0 + 2 * beat, 0.22, 1.2);
            m.Tek(t0 + 3 * beat, 0.1);
            m.Tek(t0 + 3.5 * beat, 0.07);
        }
        // Uses the same chord index as the accompaniment, so snapped notes agree with the bar
        // beneath. The bells ring 1.2 s past the written length, up to 2.5 s: a two-beat note of
        // 1.43 s reaches that cap.
        Melody(m, r, PhrygianDominant, b => chords[b % chords.Length], bars, beat, 7, 13,
            (t, midi, len) => m.Bell(t, midi + 12, Math.Min(2.5, len + 1.2), 0.07, 3.5, 1.6, 2.2),
            new[] { new[] { 2.0, 2.0 }, new[] { 1.0, 1.0, 2.0 }, new[] { 1.5, 0.5, 2.0 }, new[] { -2.0, 1.0, 1.0 } });
        return Finish(m, loop, 0.35);
    }

    /// <summary>
    /// Renders two layers of equal length and tempo in separate mixes, so that they can be played
    /// together or apart and still line up.
    /// </summary>
    static ((float[] L, float[] R) Drive, (float[] L, float[] R) Melody) Rolling()
    {
        const double bpm = 120, beat = 60 / bpm;
        // Four full passes of the eight chords, 64 s in all.
        const int bars = 32;
        int loop = Dsp.Samples(bars * 4 * beat);
        var drive = new Mix(bars * 4 * beat + Tail, 21, stereo: true);
        var mel = new Mix(bars * 4 * beat + Tail, 22, stereo: true);
        int[] degs = { 0, 0, 1, 1, 6, 6, 1, 0 };
        int[][] chords = degs.Select(d => Triad(PhrygianDominant, d)).ToArray();
        for (int bar = 0; bar < bars; bar++)
        {
            double t0 = bar * 4 * beat;
            var ch = chords[bar % chords.Length];
            for (int b = 0; b < 4; b++)
            {
                drive.Dum(t0 + b * beat, b % 2 == 0 ? 0.5 : 0.35);
                drive.Tek(t0 + b * beat + beat / 2, 0.16);
                for (int s = 0; s < 4; s++) drive.Shaker(t0 + b * beat + s * beat / 4, s == 2 ? 0.1 : 0.05);
            }
            if (bar % 2 == 1) drive.Clap(t0 + 3 * beat, 0.22);
            // Semitones above the bass root, one per eighth note: mostly the root, with the fifth,
            // the octave on beat 3, and the minor seventh leading into the next bar.
            int[] bassLine = { 0, 0, 7, 0, 12, 0, 7, 10 };
            for (int k = 0; k < 8; k++) drive.Bass(t0 + k * beat / 2, ch[0] - 24 + bassLine[k] * (k == 4 ? 1 : 1), beat / 2 * 0.8, 0.3);
            int[] arp = { ch[0] + 12, ch[1], ch[2], ch[1], ch[0] + 12, ch[2], ch[1] + 12, ch[2] };
            for (int k = 0; k < 16; k++) mel.Pluck(t0 + k * beat / 4, arp[k % 8], 0.9, k % 4 == 0 ? 0.2 : 0.13, 0.7, 8);
            mel.Bell(t0, ch[0] + 24, 1.5, 0.08, 3.5, 1.4, 3);
            if (bar % 2 == 1) mel.Bell(t0 + 2.5 * beat, ch[2] + 12, 1.2, 0.06, 3.5, 1.4, 3);
        }
        drive.AddReverb(0.18, 0.8, 0.7);
        // The echo, at three sixteenth notes or 0.375 s, goes in before the reverb so that the
        // repeats are reverberated as well.
        mel.AddEcho(beat * 0.75, 0.3, 3);
        mel.AddReverb(0.3, 1.1, 0.82);
        float[] dl = Dsp.WrapLoop(drive.Buf, loop), dr = Dsp.WrapLoop(drive.Right!, loop);
        float[] ml = Dsp.WrapLoop(mel.Buf, loop), mr = Dsp.WrapLoop(mel.Right!, loop);
        // the two layers play together: scale them with one gain so their balance holds
        float peak = 0;
        // The peak is taken from the sum of the layers on each side, as that is what sounds when
        // they play together. One layer alone therefore need not peak at PeakDb.
        for (int i = 0; i < loop; i++) peak = Math.Max(peak, Math.Max(Math.Abs(dl[i] + ml[i]), Math.Abs(dr[i] + mr[i])));
        // -9 dB is a factor of about 0.355, so a summed peak of 2 gives a gain of about 0.177.
        float g = (float)(Math.Pow(10, PeakDb / 20.0) / peak);
        foreach (var ch in new[] { dl, dr, ml, mr })
            for (int i = 0; i < loop; i++) ch[i] *= g;
        return ((dl, dr), (ml, mr));
    }

    static (float[] L, float[] R) FreeSpins()
    {
        const double bpm = 132, beat = 60 / bpm;
        // 33 % 4 = 1, so the last bar holds the C chord, which steps up to Dm at the seam.
        const int bars = 34;
        int loop = Dsp.Samples(bars * 4 * beat);
        var m = new Mix(bars * 4 * beat + Tail, 31, stereo: true);
        var r = new Random(303);
        // Dm, C, B♭, A — the A chord borrows C♯ from the harmonic minor
        int[][] cycle = { new[] { 62, 65, 69 }, new[] { 60, 64, 67 }, new[] { 58, 62, 65 }, new[] { 57, 61, 64 } };
        // One entry per bar, so the modulo by chords.Length below leaves the bar number as it is.
        int[][] chords = Enumerable.Range(0, bars).Select(b => cycle[b % 4]).ToArray();
        for (int bar = 0; bar < bars; bar++)
        {
            double t0 = bar * 4 * beat;
            var ch = chords[bar % chords.Length];
            m.Pad(t0, ch.Select(n => (double)n).ToArray(), 4 * beat, 0.14, 2000, 0.2, 0.6);
            for (int b = 0; b < 4; b++)
            {
                m.Dum(t0 + b * beat, 0.5);
                m.Shaker(t0 + b * beat + beat / 2, 0.12, 0.09);
                if (b % 2 == 1) m.Clap(t0 + b * beat, 0.3);
            }
            // Octave-jumping bass: eighth notes off the beat sound 12 semitones above those on it.
            for (int k = 0; k < 8; k++)
                m.Bass(t0 + k * beat / 2, ch[0] - 24 + (k % 2 == 1 ? 12 : 0), beat / 2 * 0.85, 0.32);
            int[] arp = { ch[0] + 12, ch[2], ch[1], ch[2], ch[0] + 12, ch[1] + 12, ch[2] + 12, ch[1] + 12 };
            for (int k = 0; k < 16; k++) m.Pluck(t0 + k * beat / 4, arp[k % 8], 0.8, 0.11, 0.8, 8);
        }
        // Sounding each note for 92% of its length leaves a small gap, so repeated pitches are
        // heard as separate notes.
        Melody(m, r, Minor, b => chords[b % chords.Length], bars, beat, 7, 14,
            (t, midi, len) => m.Lead(t, midi, len * 0.92, 0.16),
            new[] { new[] { 1.0, 1.0, 2.0 }, new[] { 0.5, 0.5, 1.0, 2.0 }, new[] { 1.5, 0.5, 1.0, 1.0 }, new[] { 0.5, 0.5, 0.5, 0.5, 2.0 } });
        return Finish(m, loop, 0.22, 1.0);
    }

    /// <summary>
    /// Has no Melody and no Random of its own: the tune is a fixed bell figure in even bars and one
    /// pluck on the chord's fifth in odd ones.
    /// </summary>
    static (float[] L, float[] R) Link()
    {
        const double bpm = 108, beat = 60 / bpm;
        const int bars = 28;
        int loop = Dsp.Samples(bars * 4 * beat);
        var m = new Mix(bars * 4 * beat + Tail, 41, stereo: true);
        // Ten chords over 28 bars: the last bar has index 7, a C minor chord, before the return to
        // D.
        int[] degs = { 0, 0, 1, 0, 0, 0, 1, 6, 1, 0 };
        int[][] chords = degs.Select(d => Triad(PhrygianDominant, d)).ToArray();
        for (int bar = 0; bar < bars; bar++)
        {
            double t0 = bar * 4 * beat;
            var ch = chords[bar % chords.Length];
            m.Pad(t0, new double[] { ch[0] - 12, ch[1] - 12, ch[2] - 12, ch[0] }, 4 * beat, 0.2, 900, 1.0, 1.5);
            for (int k = 0; k < 8; k++) m.Bass(t0 + k * beat / 2, ch[0] - 24, beat / 2 * 0.6, k % 2 == 0 ? 0.34 : 0.24);
            m.Dum(t0, 0.55, 0.8);
            m.Dum(t0 + 1.5 * beat, 0.3, 1.1);
            m.Dum(t0 + 2 * beat, 0.45, 0.9);
            m.Tek(t0 + 3 * beat, 0.15);
            m.Tek(t0 + 3.75 * beat, 0.1);
            for (int b = 0; b < 4; b++) m.Shaker(t0 + b * beat + beat / 2, 0.05);
            // bell motif: a rising half-step, the Phrygian signature
            if (bar % 2 == 0)
            {
                m.Bell(t0 + 0.5 * beat, 74, 2, 0.09, 3.5, 1.8, 2);
                m.Bell(t0 + 1 * beat, 75, 2, 0.09, 3.5, 1.8, 2);
                m.Bell(t0 + 2 * beat, 74, 2.5, 0.08, 3.5, 1.8, 2);
            }
            else m.Pluck(t0 + 2 * beat, ch[2] + 12, 2, 0.14, 0.6);
            // Low-passed noise in bars 4, 9, 14, 19 and 24, where the chord is D both times in the
            // cycle of ten. Changing the length of degs would break that match.
            if (bar % 10 == 4 || bar % 10 == 9)
                m.Noise(t0 + 1 * beat, 3.0, 0.5, Biquad.LowPass(300, 0.7), 0.25, 1.4);
        }
        return Finish(m, loop, 0.3, 1.2);
    }

    static (float[] L, float[] R) Bonus()
    {
        const double bpm = 112, beat = 60 / bpm;
        // The last bar has index 28 % 10 = 8, a G chord, which resolves to D when the loop
        // restarts.
        const int bars = 29;
        int loop = Dsp.Samples(bars * 4 * beat);
        var m = new Mix(bars * 4 * beat + Tail, 51, stereo: true);
        var r = new Random(505);
        int[] degs = { 0, 6, 3, 0, 0, 6, 4, 0, 3, 0 };   // D  C  G  D  D  C  A(m)  D  G  D
        int[][] chords = degs.Select(d => Triad(Mixolydian, d)).ToArray();
        for (int bar = 0; bar < bars; bar++)
        {
            double t0 = bar * 4 * beat;
            var ch = chords[bar % chords.Length];
            m.Pad(t0, ch.Select(n => (double)n - 12).ToArray(), 4 * beat, 0.12, 1600, 0.3, 0.8);
            // The bass walks root, fifth, root, third, all two octaves below the chord.
            m.Bass(t0, ch[0] - 24, beat * 0.9, 0.3);
            m.Bass(t0 + beat * 1.5, ch[2] - 24, beat * 0.4, 0.22);
            m.Bass(t0 + beat * 2, ch[0] - 24, beat * 0.9, 0.28);
            m.Bass(t0 + beat * 3, ch[1] - 24, beat * 0.9, 0.24);
            m.Dum(t0, 0.4);
            m.Tek(t0 + beat, 0.14);
            m.Dum(t0 + 2 * beat, 0.3);
            m.Tek(t0 + 3 * beat, 0.14);
            m.Tek(t0 + 3.5 * beat, 0.1);
            // Offbeat plucks; k % 3 brings the fourth one back to the root.
            for (int k = 0; k < 4; k++) m.Pluck(t0 + k * beat + beat / 2, ch[k % 3] + 12, 0.5, 0.1, 0.9, 6);
        }
        // Each note is a pluck doubled by a faint bell at the same pitch. The pluck rings half as
        // long again as written but at most 1.2 s, which a two-beat note of 1.07 s reaches.
        Melody(m, r, Mixolydian, b => chords[b % chords.Length], bars, beat, 7, 14,
            (t, midi, len) => { m.Pluck(t, midi + 12, Math.Min(1.2, len * 1.5), 0.2, 0.9, 8); m.Bell(t, midi + 12, 0.8, 0.03, 2, 1, 5); },
            new[] { new[] { 1.0, 0.5, 0.5, 1.0, 1.0 }, new[] { 0.5, 0.5, 0.5, 0.5, 1.0, 1.0 }, new[] { 1.0, 1.0, 0.5, 0.5, 1.0 }, new[] { 0.5, -0.5, 0.5, 0.5, 2.0 } });
        return Finish(m, loop, 0.25, 1.0);
    }
}
