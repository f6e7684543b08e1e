using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velvora.Engine.Raylib.Tests;

/// <summary>The music ships as QOA: raylib's own decoder must read it back as the loops the generator made.</summary>
public sealed unsafe class QoaMusicTests
{
    internal static string Music(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velvora.sln"))) return Path.Combine(dir.FullName, "assets", "audio", "music", name + ".qoa");
        throw new InvalidOperationException("repository root not found");
    }

    [Theory]
    [InlineData("BGM")]
    [InlineData("BGM_rolling_0")]
    [InlineData("BGM_freespin")]
    [InlineData("BGM_link")]
    public void Raylib_decodes_the_music_as_a_minute_of_stereo_at_44_1_khz_with_its_headroom(string name)
    {
        var wave = RL.LoadWave(Music(name));
        try
        {
            Assert.True(RL.IsWaveValid(wave));
            Assert.Equal(2u, wave.Channels);
            Assert.Equal(44100u, wave.SampleRate);
            Assert.InRange(wave.SampleCount / 44100.0, 60, 90);
            float* s = RL.LoadWaveSamples(wave);
            try
            {
                long n = (long)wave.SampleCount * 2;
                double peak = 0, sum = 0;
                for (long i = 0; i < n; i++)
                {
                    peak = Math.Max(peak, Math.Abs(s[i]));
                    sum += s[i] * (double)s[i];
                }
                // a decoder out of step with the encoder's predictor would blow up to full-scale noise
                Assert.InRange(20 * Math.Log10(peak), -16, -8);
                Assert.InRange(20 * Math.Log10(Math.Sqrt(sum / n)), -40, -12);
            }
            finally { RL.UnloadWaveSamples(s); }
        }
        finally { RL.UnloadWave(wave); }
    }
}

/// <summary>The music streams through the sound device; skipped where the machine has none.</summary>
public sealed class MusicStreamTests
{
    [Fact]
    public void A_music_track_streams_loops_pauses_and_is_replaced_by_its_next_play()
    {
        using var device = RaylibAudioDevice.TryOpen();
        if (device is null) return; // no sound device on this machine: nothing can stream
        var clip = device.LoadClip(QoaMusicTests.Music("BGM"));
        Assert.IsType<RaylibMusic>(clip);
        Assert.InRange(clip!.LengthSeconds, 60, 90);
        int a = device.Play(clip, 0.5f, loop: true);
        device.Update();
        Assert.True(device.IsPlaying(a));
        device.Pause(a);
        Assert.False(device.IsPlaying(a));
        device.Resume(a);
        Assert.True(device.IsPlaying(a));
        int b = device.Play(clip, 0.5f, loop: true);
        Assert.False(device.IsPlaying(a));
        Assert.True(device.IsPlaying(b));
        Assert.Equal(1, device.ActiveVoices);
    }
}
