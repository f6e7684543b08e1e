/*
 * Tests sound generation in memory, from loop helpers to whole clips and the two file formats. WAV
 * output is checked field by field, and QOA output is decoded again with QoaReader and compared
 * with its source. The loop helpers get small synthetic buffers whose result can be worked out by
 * hand or bounded, while the clips from Sfx.All are judged on level, repeatability and the
 * differences between win tiers.
 */
using Velvora.AssetGen.Audio;

namespace Velvora.AssetGen.Tests;

public class AudioTests
{
    [Fact]
    public void Wav_header_describes_mono_16_bit_pcm_and_samples_are_clamped()
    {
        var bytes = Wav.Encode(new[] { 0f, 1f, -1f, 2f, -3f, 0.5f });
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 20));      // PCM
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));      // mono
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        // Six samples of two bytes each make 12 bytes, which start right after the 44 bytes of
        // header.
        Assert.Equal(12, BitConverter.ToInt32(bytes, 40));
        short S(int i) => BitConverter.ToInt16(bytes, 44 + 2 * i);
        // Full scale is 32767 in both directions, and 2 and -3 give the same as 1 and -1. 0.5 *
        // 32767 = 16383.5 must come out as 16384, so cutting off the fraction would fail.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, -32767, 16384 }, Enumerable.Range(0, 6).Select(S));
    }

    [Fact]
    public void Wrapped_loop_keeps_a_tail_that_crosses_the_end()
    {
        var buf = new float[14];
        for (int i = 0; i < buf.Length; i++) buf[i] = i + 1;
        // The buffer holds 1 to 14 and the loop is 10 long, so 11 to 14 are added onto the first
        // four samples. The total stays 105, and floats hold such small whole numbers exactly, so
        // the sums can be compared without a tolerance.
        var loop = Dsp.WrapLoop(buf, 10);
        Assert.Equal(10, loop.Length);
        Assert.Equal(buf.Sum(), loop.Sum());
        Assert.Equal(1 + 11, loop[0]);
        Assert.Equal(4 + 14, loop[3]);
        Assert.Equal(5, loop[4]);
    }

    [Fact]
    public void Crossfaded_loop_of_a_steady_tone_has_no_level_dip_or_jump()
    {
        // a sine whose period does not divide the loop: a plain cut would jump at the seam
        int len = 2000, fade = 400;
        var buf = new float[len + fade];
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)Math.Sin(i * 0.0731);
        var loop = Dsp.CrossfadeLoop(buf, len, fade);
        // The sine moves by at most 0.0731 from one sample to the next, so the limit of 0.1 allows
        // little more than an ordinary step where the end meets the start.
        float seam = Math.Abs(loop[0] - loop[^1]);
        Assert.True(seam < 0.1f, $"seam jump {seam}");
        Assert.All(loop, s => Assert.InRange(s, -1.5f, 1.5f));
    }

    [Fact]
    public void Every_clip_is_audible_unclipped_and_rendered_the_same_each_time()
    {
        var first = Sfx.All().ToList();
        var again = Sfx.All().ToList();
        Assert.Equal(first.Select(c => c.Name), again.Select(c => c.Name));
        for (int i = 0; i < first.Count; i++)
        {
            var c = first[i];
            Assert.Equal(c.Samples, again[i].Samples);
            // NaN needs its own check, because the comparison Math.Abs(s) > 1 is false for it and
            // would let it pass.
            Assert.All(c.Samples, s => Assert.False(float.IsNaN(s) || Math.Abs(s) > 1f, $"{c.Name}: sample {s}"));
            double rms = Math.Sqrt(c.Samples.Average(s => (double)s * s));
            Assert.True(rms > 0.02, $"{c.Name} is nearly silent (rms {rms:0.000})");
            // A clip played once begins from and ends in silence, so its outer samples must be
            // near zero. A loop runs from its end into its start and may begin at any level.
            if (!c.Loop)
            {
                Assert.True(Math.Abs(c.Samples[0]) < 0.05f && Math.Abs(c.Samples[^1]) < 0.05f, $"{c.Name} starts or ends with a click");
            }
        }
    }

    [Fact]
    public void Each_win_tier_has_its_own_sound_and_a_bigger_tier_sounds_longer()
    {
        var clips = Sfx.All().ToDictionary(c => c.Name);
        var tiers = new[] { "bigwin", "superwin", "megawin" }.Select(n => clips[n].Samples).ToArray();
        for (int i = 1; i < tiers.Length; i++)
        {
            // Lengths are in samples, so each tier must last more than half a second longer than
            // the one before.
            Assert.True(tiers[i].Length > tiers[i - 1].Length + Wav.Rate / 2, $"tier {i} is not clearly longer than tier {i - 1}");
            // not the same fanfare stretched: the openings differ
            int n = Wav.Rate;
            double diff = 0;
            // Sums the differences over the first Wav.Rate samples, which is one second; both
            // clips must be at least that long for the index to hold.
            for (int k = 0; k < n; k++) diff += Math.Abs(tiers[i][k] - tiers[i - 1][k]);
            Assert.True(diff / n > 0.01, $"tier {i} opens like tier {i - 1}");
        }
    }

    [Fact]
    public void Qoa_round_trip_of_a_stereo_tone_keeps_length_format_and_sound()
    {
        // a partial last frame and a partial last slice, a loud channel and a quiet one
        int n = Qoa.FrameLen + 1234;
        float[] l = new float[n], r = new float[n];
        for (int i = 0; i < n; i++)
        {
            l[i] = (float)(0.8 * Math.Sin(i * 2 * Math.PI * 440 / 44100) + 0.1 * Math.Sin(i * 2 * Math.PI * 3100 / 44100));
            r[i] = (float)(0.05 * Math.Sin(i * 2 * Math.PI * 97 / 44100));
        }
        var audio = QoaReader.Decode(Qoa.Encode(44100, l, r));
        Assert.Equal((2, 44100, n), (audio.Channels, audio.Rate, audio.Length));
        foreach (var (src, dec) in new[] { (l, audio.Samples[0]), (r, audio.Samples[1]) })
        {
            double sig = 0, err = 0;
            for (int i = 0; i < n; i++)
            {
                // The decoder returns 16-bit integers, so the source is scaled to the same range
                // before the error is taken.
                double x = src[i] * 32767;
                sig += x * x;
                err += (x - dec[i]) * (x - dec[i]);
            }
            // 30 dB means the error has less than a thousandth of the signal's power. Each channel
            // is measured alone, so the loud one cannot cover noise in the quiet one.
            Assert.True(10 * Math.Log10(sig / err) > 30, $"SNR {10 * Math.Log10(sig / err):0.0} dB");
        }
    }
}
