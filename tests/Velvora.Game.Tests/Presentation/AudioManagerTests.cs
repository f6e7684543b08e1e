/*
 * Tests AudioManager against a headless audio device that records voices and started clips instead
 * of making sound. Make creates a manager, and the static play methods then act on the instance it
 * registers. Playing filters the device's voices by clip name to show what would be heard.
 */
using Velvora.Engine.Headless;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Tests.UI;

namespace Velvora.Game.Tests.Presentation;

public class AudioManagerTests : EngineTest
{
    private AudioManager Make() => AudioManager.Create(Host.Audio, Engine.Resources.Clip);

    private IEnumerable<HeadlessAudioDevice.Voice> Playing(string clip) => Host.Audio.Voices.Values.Where(v => v.Clip.Name == clip && v.Playing);

    [Fact]
    public void Every_generated_clip_is_found()
    {
        var a = Make();
        Assert.All(new[] { a.BGM, a.BGM_rolling[0], a.BGM_rolling[1], a.BGM_freespin, a.BGM_link, a.rolling, a.spinstop, a.linkstop,
            a.symbol, a.freespinstart, a.freespinwin, a.linkstar, a.bigwin, a.superwin, a.megawin, a.cash, a.token, a.wild }, Assert.NotNull);
        Assert.Equal(3, a.lightning.Length);
    }

    [Fact]
    public void Muted_music_plays_everything_silently_and_unmuting_raises_what_plays()
    {
        // The field is set directly before the manager exists, so it starts muted. Muted clips
        // still play, at volume 0, which lets SetMusic make them audible in mid-play.
        LocalSettings.Instance.music = false;
        var a = Make();
        AudioManager.PlayBgm(0);
        AudioManager.PlayLine();
        Assert.All(Host.Audio.Voices.Values, v => Assert.Equal(0, v.Volume));
        LocalSettings.Instance.SetMusic(true);
        Assert.Equal(1, Playing("BGM").Single().Volume);
        AudioManager.PlayCash();
        Assert.Equal(1, Playing("cash").Single().Volume);
    }

    [Fact]
    public void Music_switches_between_tracks_and_minus_one_leaves_silence()
    {
        Make();
        // Track 1 is made of two clips that play together, so switching to track 2 has to stop
        // both.
        AudioManager.PlayBgm(1);
        Assert.Single(Playing("BGM_rolling_0"));
        Assert.Single(Playing("BGM_rolling_1"));
        AudioManager.PlayBgm(2);
        Assert.Empty(Playing("BGM_rolling_0"));
        Assert.Single(Playing("BGM_freespin"));
        AudioManager.PlayBgm(-1);
        Assert.Empty(Host.Audio.Voices.Values.Where(v => v.Playing && v.Clip.Name.StartsWith("BGM", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_clip_that_is_playing_is_not_restarted_and_a_paused_one_starts_again()
    {
        Make();
        AudioManager.PlayLine();
        AudioManager.PlayLine();
        // Played records starts, so a second PlayLine that restarted the clip would count 2.
        Assert.Equal(1, Host.Audio.Played.Count(p => p == "symbol"));
        AudioManager.PlaySpinRunning();
        AudioManager.PauseSpinRunning();
        Assert.Empty(Playing("rolling"));
        AudioManager.PlaySpinRunning();
        Assert.True(Playing("rolling").Single().Loop);
    }

    [Fact]
    public void Only_the_first_manager_becomes_the_instance()
    {
        var first = Make();
        // A later manager leaves the registered instance in place, so the static calls keep
        // reaching the first one.
        var second = Make();
        Assert.Same(first, AudioManager.Instance);
        Assert.NotSame(second, AudioManager.Instance);
    }
}
