/*
 * Puts one small visual component at a time on a child of a stretched root object, lets game time
 * pass, and checks the resulting position, scale, alpha or draw command. Time moves in two ways:
 * Frames and Seconds run the whole engine, while a direct Step call moves a light by an exact
 * amount. Component fields are set before the first frame, because several components take up
 * their start state then. Children hang under _root, which the constructor creates inside the test
 * scene.
 */
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Animation;
using Velvora.Engine.Platform;
using Velvora.Engine.Rendering;
using Velvora.Engine.Scene;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;
using Velvora.Game.Presentation.Widgets;
using Velvora.Game.Tests.UI;

namespace Velvora.Game.Tests.Presentation;

/// <summary>The small visual components, each on an object of a test scene.</summary>
public class WidgetTests : EngineTest
{
    /// <summary>
    /// Filled by the builder passed to Load in the constructor, so it is set before a test body
    /// uses it.
    /// </summary>
    private SceneObject _root = null!;

    public WidgetTests() => Load((scene, _) =>
    {
        _root = scene.CreateObject("Root");
        _root.Rect.Stretch();
    });

    private SceneObject Child(string name, Vector2? size = null)
    {
        var o = _root.AddChild(name);
        o.Rect.SizeDelta = size ?? new Vector2(100, 100);
        return o;
    }

    [Fact]
    public void A_looping_animation_played_again_runs_on_and_another_name_switches_at_once()
    {
        var o = Child("Glow");
        o.AddComponent<Image>();
        var ani = o.AddComponent<Animator>();
        // A play count of 0 makes this clip loop, while the next one keeps the default and plays
        // once. Their scale ranges, 1 to 2 and 3 to 4, do not overlap, so the scale alone tells
        // which clip is showing.
        ani.Add(new AnimationClip("loop", 1f, defaultPlayCount: 0) { Scale = AnimationCurve.Linear(1, 2) });
        ani.Add(new AnimationClip("once", 1f) { Scale = AnimationCurve.Linear(3, 4) });
        SkeletalAnimationExtension.Play(ani, "loop");
        Seconds(0.5f);
        float mid = o.Rect.LocalScale.X;
        SkeletalAnimationExtension.Play(ani, "loop");
        Frames(1);
        Assert.True(o.Rect.LocalScale.X > mid, "it went on instead of starting again at 1");

        SkeletalAnimationExtension.Play(ani, "once");
        Assert.Equal("once", ani.CurrentName);
        // No frame has run since Play, so the new clip must apply its first value inside the call
        // itself.
        Assert.Equal(3, o.Rect.LocalScale.X, 3);
        // A play-once animation asked again starts again.
        Seconds(0.5f);
        SkeletalAnimationExtension.Play(ani, "once");
        Assert.Equal(3, o.Rect.LocalScale.X, 3);

        // Pause acts only when the name is that of the current clip; "other" is not, so "once"
        // keeps playing.
        SkeletalAnimationExtension.Pause(ani, "other");
        Assert.True(ani.IsPlaying);
        SkeletalAnimationExtension.Pause(ani, "once");
        Assert.False(ani.IsPlaying);
        SkeletalAnimationExtension.Play(null, "loop"); // no player: nothing
    }

    /// <summary>
    /// The vertices span heights 10 to 50, so the one at 30 lies at 0.5. The halfway colour sits at
    /// the centre height: for centre 0.25 the middle vertex gets 0.5 + 0.5 × (0.5 − 0.25) / (1 −
    /// 0.25) = 0.667. Centres 0 and 1 are special cases that give a single colour.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.0f, 0.0f, 0.0f)]   // centre 0: every vertex takes the bottom colour
    [InlineData(1f, 1.0f, 1.0f, 1.0f)]   // centre 1: the top colour
    [InlineData(0.5f, 0.0f, 0.5f, 1.0f)] // the middle height gets the halfway colour
    [InlineData(0.25f, 0.0f, 0.667f, 1.0f)]
    public void The_gradient_colours_vertices_by_height(float center, float bottom, float middle, float top)
    {
        var g = Child("Text").AddComponent<ColorGradient>();
        g.bottomColor = Color4.Black;
        g.topColor = Color4.White;
        g.center = center;
        // The vertices are not in height order, so the lowest and highest have to be found by
        // looking through the mesh.
        var v = new UIVertex[]
        {
            new() { Position = new Vector2(0, 10) }, new() { Position = new Vector2(5, 30) },
            new() { Position = new Vector2(9, 50) }, new() { Position = new Vector2(3, 20) },
        };
        g.ModifyMesh(v);
        Assert.Equal(bottom, v[0].Color.R, 2);
        Assert.Equal(middle, v[1].Color.R, 2);
        Assert.Equal(top, v[2].Color.R, 2);
        g.ModifyMesh(Span<UIVertex>.Empty); // an empty mesh is left alone
    }

    [Fact]
    public void A_gradient_on_an_image_reaches_the_drawn_corners_only_while_it_is_active()
    {
        var o = Child("Bar", new Vector2(200, 80));
        var img = o.AddComponent<Image>();
        img.Color = new Color4(1, 1, 1, 0.5f);
        var g = o.AddComponent<ColorGradient>();
        g.topColor = new Color4(1, 0, 0);
        g.bottomColor = new Color4(0, 0, 1);
        Frames(1);
        var c = Drawn(img);
        Assert.True(c.VertexColored);
        // The gradient supplies red, green and blue, while the image's own alpha of 0.5 must
        // survive in the corner colours.
        Assert.Equal(new Color4(1, 0, 0, 0.5f), c.ColorTL);
        Assert.Equal(new Color4(1, 0, 0, 0.5f), c.ColorTR);
        Assert.Equal(new Color4(0, 0, 1, 0.5f), c.ColorBL);
        g.Enabled = false;
        Frames(1);
        Assert.False(Drawn(img).VertexColored);
    }

    /// <summary>
    /// Draws the image alone into a fresh list with a context alpha of 1, so the alpha in the
    /// command comes from the image and its gradient. The image must produce at least one command,
    /// as the first is returned.
    /// </summary>
    private DrawCommand Drawn(Image img)
    {
        var list = new DrawList();
        var ctx = new DrawContext { List = list, Device = Engine.Backend.Graphics, World = img.Rect.WorldMatrix, Alpha = 1 };
        img.Draw(ref ctx);
        return list.Commands[0];
    }

    [Fact]
    public void The_rounded_light_starts_at_the_corner_and_runs_counter_clockwise()
    {
        var o = Child("Light", new Vector2(10, 10));
        var run = o.AddComponent<RoundedRectMoveLight>();
        // These are the centres of the corner arcs, in the order top left, bottom left, bottom
        // right, top right. With radius 10 the top edge therefore runs at y = 60, and the left
        // edge at x = -110.
        var c = new[] { new Vector2(-100, 50), new Vector2(-100, -50), new Vector2(100, -50), new Vector2(100, 50) };
        run.radius = 10;
        run.circle = c;
        run.startIndex = 3;
        run.speed = 100;
        run.circular = false;
        Frames(1);
        // Started at the end of corner 3's arc and runs the top edge leftwards to corner 0.
        Assert.Equal(new Vector2(100, 60), run.start);
        Assert.Equal(new Vector2(-100, 60), run.target);
        Assert.Equal(0, run.index);
        run.Step(1f);
        Assert.Equal(60, o.Rect.LocalPosition.Y);
        // The edge is 200 long and takes 2 seconds at speed 100, so one second ends near x = 0.
        // The range leaves room for movement in the frame already run.
        Assert.InRange(o.Rect.LocalPosition.X, -5, 5);
        run.Step(1f);
        // The light stops exactly at the end of the edge; distance left over from this step is not
        // carried into the arc.
        Assert.Equal(new Vector2(-100, 60), o.Rect.LocalPosition);
        // Then the arc round corner 0 to its left point.
        run.Step(10 * MathF.PI / 2 / 100);
        // A quarter circle of radius 10 is about 15.7 long, which at speed 100 takes about 0.157
        // seconds, the step just made.
        Assert.Equal(-110, o.Rect.LocalPosition.X, 2);
        Assert.Equal(50, o.Rect.LocalPosition.Y, 2);
    }

    [Fact]
    public void The_polygon_light_with_one_point_stays_there_and_with_more_goes_round()
    {
        var still = Child("Still").AddComponent<RectMoveLight>();
        still.positions = new[] { new Vector2(30, 40) };
        Seconds(2);
        Assert.Equal(new Vector2(30, 40), still.Rect.LocalPosition);
        var run = Child("Run").AddComponent<RectMoveLight>();
        run.positions = new[] { new Vector2(0, 0), new Vector2(100, 0), new Vector2(100, 100) };
        run.speed = 100;
        Frames(1);
        // The first frame only places the light on its first point; movement begins with the steps
        // below.
        Assert.Equal(Vector2.Zero, run.Rect.LocalPosition);
        run.Step(0.5f);
        Assert.Equal(new Vector2(50, 0), run.Rect.LocalPosition);
        run.Step(0.5f);
        run.Step(0.5f);
        // After 1.5 seconds at speed 100 the light has gone 150: 100 along the first side, then 50
        // up the second.
        Assert.Equal(new Vector2(100, 50), run.Rect.LocalPosition);
    }

    [Fact]
    public void Breathing_shrinks_rests_and_then_alternates_in_eight_tenths()
    {
        var b = Child("Button").AddComponent<Breathe>();
        // Checks fall at 0.8, 1.55, 2.4 and 3.2 seconds: shrunk to 0.8, still resting there, back
        // at full size, then shrunk again without a second rest. The last two compare one decimal,
        // which tolerates small timing differences between frames.
        Seconds(0.8f);
        Assert.Equal(0.8f, b.Rect.LocalScale.X, 2);
        Seconds(0.75f);
        Assert.Equal(0.8f, b.Rect.LocalScale.X, 2);
        Seconds(0.85f);
        Assert.Equal(1f, b.Rect.LocalScale.X, 1);
        Seconds(0.8f);
        Assert.Equal(0.8f, b.Rect.LocalScale.X, 1);
    }

    [Fact]
    public void Destroy_self_waits_its_game_time()
    {
        var o = Child("Burst");
        // Checked on both sides of the one-second limit, at 0.9 and at 1.1 seconds.
        o.AddComponent<DestroySelf>().time = 1;
        Seconds(0.9f);
        Assert.False(o.IsDestroyed);
        Seconds(0.2f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void The_frame_light_glows_and_the_shine_sweeps_every_ten_seconds_and_both_stop_with_it()
    {
        var fx = Child("Fx", new Vector2(1368, 864));
        var light = fx.AddChild("Light").AddComponent<Image>();
        var shine = fx.AddChild("Image").AddComponent<Image>();
        var ani = fx.AddComponent<SlotsMaskAni>();
        Frames(1);
        Assert.Equal(SlotsMaskAni.ShineStart, shine.Rect.LocalPosition);
        // The checks fall at about 1.5, 7 and 11.5 seconds. With a ten-second cycle the last is
        // again 1.5 seconds into a sweep, when the shine is partly faded in and already moving.
        Seconds(1.5f);
        Assert.Equal(0.48f, shine.Alpha, 1);
        Seconds(5.5f);
        Assert.Equal(0.8f, light.Alpha, 1);
        Assert.Equal(0, shine.Alpha, 2);
        // The second cycle: the shine slides across as it fades in.
        Seconds(4.5f);
        Assert.True(shine.Rect.LocalPosition.X > SlotsMaskAni.ShineStart.X + 100);
        Assert.True(shine.Alpha > 0.1f);
        ani.Object.Destroy();
        Frames(1);
        // Kill returns how many tweens it ended, so a sum of 0 means destroying the object had
        // already left none running on either image.
        Assert.Equal(0, Engine.Tweens.Kill(light.Object) + Engine.Tweens.Kill(shine.Object));
    }

    [Fact]
    public void The_grey_material_is_made_once_from_the_designers_shader()
    {
        var o = Child("Gray").AddComponent<GrayMono>();
        o.grayShader = MaterialKind.Grey;
        Frames(1);
        // The material already exists from the component's first frame, so asking with Blur still
        // returns Grey.
        Assert.Equal(MaterialKind.Grey, Velvora.Game.Slots.UIGray.GetGrayMat(MaterialKind.Blur));
        // The object began under the test scene's root and must have moved to the persistent
        // scene.
        Assert.Same(Engine.Scenes.Persistent, o.Object.Scene);
    }
}
