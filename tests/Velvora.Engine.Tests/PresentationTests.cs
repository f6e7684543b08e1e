/*
 * Runs the visible and audible components on a headless host and reads the result back from its
 * recorded draw commands, pixels and voices. Most tests build objects in an empty scene, advance
 * frames by hand and compare with numbers worked out from the layout. The canvas is 1920 × 1080
 * with its origin at the upper left, while layout positions count from the centre with y up. A
 * frame lasts 1/60 s, which turns frame counts into times.
 */
using System.Numerics;
using Velvora.Engine.Animation;
using Velvora.Engine.Audio;
using Velvora.Engine.Platform;
using Velvora.Engine.Rendering;
using Velvora.Engine.Resources;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;

namespace Velvora.Engine.Tests;

public class PresentationTests
{
    [Fact]
    public void Draw_list_maps_layout_to_canvas_with_clip_text_and_polyline()
    {
        var (host, scene) = TestScenes.Empty();
        var tex = host.Graphics.CreateTexture(4, 4, new byte[64], "t")!;
        var canvas = scene.CreateObject("Canvas");
        var clip = canvas.AddChild("Clip");
        // With no position set the clip sits at the canvas centre (960, 540), so its 400 × 200
        // rect starts at (960 - 200, 540 - 100) = (760, 440).
        clip.Rect.SizeDelta = new Vector2(400, 200);
        clip.AddComponent<RectClip>();
        var img = clip.AddChild("Img");
        img.Rect.SizeDelta = new Vector2(100, 50);
        // The image's centre lands at (960 + 100, 540 - 100) = (1060, 440); taking off half of 100
        // × 50 gives the expected corner (1010, 415).
        img.Rect.LocalPosition = new Vector2(100, 100); // right of and above the centre (y up)
        var image = img.AddComponent<Image>();
        image.Sprite = new Sprite("t", tex, new RectF(0, 0, 4, 4));
        image.Type = ImageType.Filled;
        image.FillAmount = 0.25f;
        var text = clip.AddChild("Text");
        text.Rect.SizeDelta = new Vector2(300, 100);
        var label = text.AddComponent<Label>();
        label.Text = "A\nBC";
        label.FontSize = 20;
        var line = canvas.AddChild("Line").AddComponent<PolylineRenderer>();
        line.SetPoints([new Vector2(-960, 0), new Vector2(960, 0)]);
        host.Frame();

        var cmds = host.Graphics.LastFrame.ToArray();
        // Order matters here: the clip must open before its children and close before the line,
        // which is its sibling. The label gives one Text command per line of text.
        Assert.Equal([DrawKind.PushClip, DrawKind.Sprite, DrawKind.Text, DrawKind.Text, DrawKind.PopClip, DrawKind.Polyline], cmds.Select(c => c.Kind));
        Assert.Equal(new RectF(760, 440, 400, 200), cmds[0].Dest);
        Assert.Equal(new RectF(1010, 415, 100, 50), cmds[1].Dest);
        Assert.Equal(FillMethod.Horizontal, cmds[1].Fill);
        Assert.Equal(0.25f, cmds[1].FillAmount);
        Assert.Equal(["A", "BC"], cmds.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text));
        Assert.True(cmds[2].Dest.Y < cmds[3].Dest.Y); // first line above the second
        // Once the only clip is popped, nothing limits drawing any more.
        Assert.True(cmds[4].Unclipped);
        Assert.Equal([new Vector2(0, 540), new Vector2(1920, 540)], host.Graphics.LastPoints.ToArray());
        Assert.Contains("\"A\\nBC\"", host.Dump());
    }

    [Fact]
    public void Best_fit_shrinks_and_auto_size_grows_to_the_text()
    {
        var (host, scene) = TestScenes.Empty();
        var fit = scene.CreateObject("Fit");
        fit.Rect.SizeDelta = new Vector2(100, 40);
        var l = fit.AddComponent<Label>();
        l.Text = "1234567890"; // 10 chars × 0.5 × size must fit 100 wide → size 20
        l.FontSize = 40;
        l.BestFit = true;
        var auto = scene.CreateObject("Auto");
        var a = auto.AddComponent<Label>();
        // Headless glyphs are half the font size wide, so four characters at size 30 make 4 × 0.5
        // × 30 = 60, the width expected below.
        a.Text = "abcd";
        a.FontSize = 30;
        a.AutoSize = AutoSize.Width;
        host.Frame();
        Assert.Equal(20, l.EffectiveFontSize);
        Assert.Equal(60, auto.Rect.Size.X);
    }

    [Fact]
    public void Animator_plays_its_count_fires_complete_once_and_stop_is_silent()
    {
        var (host, scene) = TestScenes.Empty();
        var o = scene.CreateObject("Bolt");
        var anim = o.AddComponent<Animator>();
        anim.Add(new AnimationClip("newAnimation", 0.5f, defaultPlayCount: 2) { Scale = AnimationCurve.Linear(0, 1) });
        var done = new List<string>();
        anim.Completed += done.Add;
        host.Frame();
        // A count of -1 falls back to the clip's default of 2, so the whole run lasts 2 × 0.5 s =
        // 60 frames.
        anim.Play("newAnimation", -1);
        host.RunFrames(45); // 0.75 s: second pass half way
        // At 0.75 s the second pass is 0.25 s into its 0.5 s, where the linear curve gives 0.5.
        // One decimal is compared because the steps add up in floats.
        Assert.Equal(0.5f, o.Rect.LocalScale.X, 1);
        Assert.Empty(done);
        // 45 + 20 = 65 frames is past the end at 60; Completed fires once for the run, not once
        // per pass, and the scale stays at the curve's last value.
        host.RunFrames(20);
        Assert.Equal(["newAnimation"], done);
        Assert.Equal(1f, o.Rect.LocalScale.X);
        anim.Play("newAnimation", 0); // forever
        host.RunSeconds(3);
        anim.Stop();
        host.RunSeconds(1);
        // The list still holds only the entry of the first run: neither the endless passes nor
        // Stop added one.
        Assert.Single(done);
        anim.Play("missing");
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void Particle_burst_lives_its_lifetime_and_restart_rewinds()
    {
        var (host, scene) = TestScenes.Empty();
        var p = scene.CreateObject("Burst").AddComponent<ParticleEmitter>();
        p.BurstCount = 30;
        // Equal bounds take the randomness out of the lifetime, so all 30 particles end together
        // after 0.5 s, or 30 frames.
        p.LifetimeMin = p.LifetimeMax = 0.5f;
        host.Frame();
        p.Restart();
        host.Frame();
        Assert.Equal(30, p.AliveCount);
        Assert.Equal(30, host.Graphics.LastFrame.ToArray().Count(c => c.Kind == DrawKind.Rect));
        host.RunFrames(30);
        Assert.False(p.IsAlive);
        p.Restart();
        // Restart emits the burst at once; no frame is needed before the particles count as alive.
        Assert.Equal(30, p.AliveCount);
    }

    [Fact]
    public void Scratch_mask_clears_a_disc_and_uploads_it()
    {
        var (host, _) = TestScenes.Empty();
        using var mask = new ScratchMask(host.Graphics, 100, 50);
        // The position is a fraction of the mask and the radius is in pixels: (0.5, 0.5) on 100 ×
        // 50 is pixel (50, 25).
        mask.Scratch(new Vector2(0.5f, 0.5f), 10);
        Assert.Equal(0, mask.AlphaAt(50, 25));
        Assert.Equal(255, mask.AlphaAt(5, 5));
        var px = ((Headless.HeadlessTexture)mask.Texture!).Pixels!;
        // Reads the uploaded texture rather than the mask's own copy: row 25, column 50, four
        // bytes per pixel, with alpha at offset 3.
        Assert.Equal(0, px[(25 * 100 + 50) * 4 + 3]);
        Assert.InRange(mask.RevealedFraction, 0.05f, 0.07f); // π·10² / 5000
        mask.Scratch(new Vector2(-1, -1), 5); // off the mask: harmless
    }

    [Fact]
    public void Audio_source_plays_pauses_mutes_and_stops_with_its_object()
    {
        var (host, scene) = TestScenes.Empty();
        var o = scene.CreateObject("Music");
        var src = o.AddComponent<AudioSource>();
        src.Clip = new SoundClip(1, "bgm");
        src.Loop = true;
        src.Play();
        Assert.True(src.IsPlaying);
        var voice = Assert.Single(host.Audio.Voices.Values);
        Assert.True(voice.Loop);
        src.Mute = true;
        // Muting keeps the voice and sets its volume to 0, so playback goes on silently.
        Assert.Equal(0, Assert.Single(host.Audio.Voices.Values).Volume);
        src.Pause();
        Assert.False(src.IsPlaying);
        src.UnPause();
        o.SetActive(false);
        // Deactivating the object has to release the voice itself, not merely pause it.
        Assert.Empty(host.Audio.Voices);
        Assert.Null(new NullAudioDevice().LoadClip("x.wav"));
    }
}
