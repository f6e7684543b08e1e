/*
 * Drives LookPreferences through its own methods, the keyboard and the settings rows, then reads
 * the outcome from the headless audio voices, the row widgets and the HUD's background animation.
 * The preferences are static, so a value set early in a test carries into its later steps. The
 * flash tests give FlashGuard alpha curves to measure, and a series of times to see which flashes
 * it lets start.
 */
using Velvora.Engine.Platform;
using Velvora.Engine.Tweens;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Tests.UI;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.Presentation;

/// <summary>The volume and reduced-motion choices, their keys and rows, and the full-screen flash rule.</summary>
public class LookTests : EngineTest
{
    /// <summary>
    /// Filters on both clip name and playing state; callers add Single(), so a second voice of the
    /// same clip would fail the test as surely as a missing one.
    /// </summary>
    private IEnumerable<Velvora.Engine.Headless.HeadlessAudioDevice.Voice> Playing(string clip) =>
        Host.Audio.Voices.Values.Where(v => v.Clip.Name == clip && v.Playing);

    [Fact]
    public void The_volume_steps_in_tens_within_bounds_is_stored_and_scales_what_plays_at_once()
    {
        AudioManager.Create(Host.Audio, Engine.Resources.Clip);
        AudioManager.PlayBgm(0);
        Assert.Equal(1, Playing("BGM").Single().Volume);
        LookPreferences.VolumeDown();
        LookPreferences.VolumeDown();
        Assert.Equal(0.8f, Playing("BGM").Single().Volume, 3);
        // This sound starts after the volume was lowered, so it shows that new voices take the
        // current volume as well as those already running.
        AudioManager.PlayCash();
        Assert.Equal(0.8f, Playing("cash").Single().Volume, 3);
        // the music switch still silences everything, and brings back the player's volume
        LocalSettings.Instance.SetMusic(false);
        Assert.Equal(0, Playing("BGM").Single().Volume);
        LocalSettings.Instance.SetMusic(true);
        Assert.Equal(0.8f, Playing("BGM").Single().Volume, 3);

        // From 80, two steps reach 100 and the other thirteen must leave it there.
        for (int i = 0; i < 15; i++) LookPreferences.VolumeUp();
        Assert.Equal(100, LookPreferences.VolumePercent);
        LookPreferences.VolumePercent = 35;
        // From a value between tens, a step down lands on the next lower ten: 35 becomes 30, not
        // 25.
        LookPreferences.VolumeDown();
        Assert.Equal(30, LookPreferences.VolumePercent);
        for (int i = 0; i < 15; i++) LookPreferences.VolumeDown();
        Assert.Equal(0, LookPreferences.VolumePercent);

        LookPreferences.VolumePercent = 60;
        LookPreferences.ReducedMotion = true;
        // Reload reads the stored values again, so the next check covers what was saved and not
        // just what was in memory.
        LookPreferences.Reload();
        Assert.Equal((60, true), (LookPreferences.VolumePercent, LookPreferences.ReducedMotion));
    }

    [Fact]
    public void Keys_step_the_volume_and_switch_reduced_motion_and_the_rows_follow()
    {
        AudioManager.Create(Host.Audio, Engine.Resources.Clip);
        LookKeys.Attach(Engine);
        LookSettingsRowsView? view = null;
        Load((scene, engine) => view = LookSettingsRows.Build(engine, scene.CreateObject("Window")).GetComponent<LookSettingsRowsView>());
        Frames(1);
        Assert.Equal("100%", view!.level!.Text);
        Host.PressKey(Key.Minus);
        Assert.Equal(90, LookPreferences.VolumePercent);
        Assert.Equal("90%", view.level.Text);
        Assert.Equal(0.9f, view.levelFill!.FillAmount, 3);
        Host.PressKey(Key.R);
        Assert.True(LookPreferences.ReducedMotion);
        Assert.Same(view.onSprite, ((Velvora.Engine.Widgets.Image)view.toggle!.TargetGraphic!).Sprite);

        // and the rows' own buttons
        view.up!.Click();
        view.toggle.Click();
        // The minus key left 90 and R left reduced motion on, so one click on each button gives
        // 100 and false.
        Assert.Equal((100, false), (LookPreferences.VolumePercent, LookPreferences.ReducedMotion));
        Assert.Same(view.offSprite, ((Velvora.Engine.Widgets.Image)view.toggle.TargetGraphic!).Sprite);
    }

    [Fact]
    public void No_full_screen_flash_goes_faster_than_three_a_second()
    {
        // the measure itself: a five-per-second flicker is caught, a single pulse is one
        var flicker = new AnimationCurve(Enumerable.Range(0, 21).Select(i => new Keyframe(i / 20f, i % 2 == 0 ? 0f : 1f)).ToArray());
        // The 21 keys alternate between 0 and 1, which makes ten peaks; spread over 2 seconds that
        // is five a second.
        Assert.Equal(5, FlashGuard.PeakFlashesPerSecond(flicker, 2));
        Assert.Equal(1, FlashGuard.PeakFlashesPerSecond(AnimationCurve.Smooth((0, 0), (0.5f, 1), (1, 0)), 1));

        // every full-screen flash of the game: the storm over the temple in feature rounds
        UIController? hud = null;
        Load((scene, engine) => hud = HudBuilder.BuildHud(scene, engine, HudBuilder.BuildBackground(scene, engine)));
        Frames(1);
        var storm = hud!.bgAni!.Clip("GoToMinigame")!;
        // The lower bound of 1 keeps this from passing on a clip whose alpha never flashes.
        Assert.InRange(FlashGuard.PeakFlashesPerSecond(storm.Alpha!, storm.Duration), 1, FlashGuard.MaxFlashesPerSecond);

        // and the guard: flashes asked for every 0.1 s start at most three times a second
        int allowed = 0;
        // The ten requests run from 100.0 to 100.9, all within one second, so three are let
        // through and seven refused.
        for (int i = 0; i < 10; i++) if (FlashGuard.Allow(100 + i * 0.1)) allowed++;
        Assert.Equal(3, allowed);
    }

    [Fact]
    public void Reduced_motion_turns_the_storm_flash_off()
    {
        UIController? hud = null;
        Load((scene, engine) =>
        {
            hud = HudBuilder.BuildHud(scene, engine, HudBuilder.BuildBackground(scene, engine));
            hud.Object.SetActive(true);
        });
        Frames(2);
        LookPreferences.ReducedMotion = true;
        hud!.StartBgAni();
        Frames(2);
        Assert.False(hud.bgAni!.Object.ActiveSelf);
        LookPreferences.ReducedMotion = false;
        // StartBgAni is not called again: once reduced motion is off, the storm has to come back
        // by itself within this wait.
        Seconds(15.1f);
        Assert.True(hud.bgAni.Object.ActiveSelf);
    }
}
