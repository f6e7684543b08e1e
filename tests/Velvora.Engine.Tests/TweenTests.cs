/*
 * Checks tweens, tween sequences, easing functions and curves against values worked out by hand.
 * The tween tests start an animation on an object in an empty scene, step the headless host and
 * compare scale or position at chosen moments. Frames run at 60 per second, so a frame count
 * divided by 60 gives the time reached. Easing and curves are evaluated directly, without a host.
 * When a duration changes, the frame counts and expected values of its test have to change with
 * it.
 */
using System.Numerics;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;

namespace Velvora.Engine.Tests;

public class TweenTests
{
    [Fact]
    public void Real_time_tween_ignores_time_scale_and_completes_on_time()
    {
        var (host, scene) = TestScenes.Empty();
        var o = scene.CreateObject("o");
        host.Frame();
        host.Engine.PauseGame();
        bool done = false;
        o.Rect.ScaleTo(2, 0.5f).SetEase(Ease.Linear).SetRealTime().OnComplete(() => done = true);
        // The control: the same tween without SetRealTime, which must not move while the game is
        // paused.
        var paused = scene.CreateObject("p");
        paused.Rect.ScaleTo(2, 0.5f);
        host.RunFrames(15); // 0.25 s
        // 0.25 s of 0.5 s is half way, so the linear scale from 1 to 2 stands at 1.5.
        Assert.Equal(1.5f, o.Rect.LocalScale.X, 2);
        Assert.False(done);
        host.RunFrames(15);
        Assert.True(done);
        Assert.Equal(2f, o.Rect.LocalScale.X);
        Assert.Equal(1f, paused.Rect.LocalScale.X); // game-time tween frozen at scale 0
    }

    [Fact]
    public void Sequence_runs_steps_in_order_with_delays_joins_and_callbacks()
    {
        var (host, scene) = TestScenes.Empty();
        var o = scene.CreateObject("o");
        host.Frame();
        var log = new List<string>();
        var seq = host.Engine.Tweens.Sequence()
            .Append(o.Rect.ScaleTo(8, 0.3f).From1(1).SetEase(Ease.Linear))
            .AppendInterval(0.2f)
            .Append(o.Rect.LocalMoveTo(new Vector2(-100, -450), 0.3f).SetEase(Ease.Linear))
            .Join(o.Rect.ScaleTo(0.25f, 0.3f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("cb"))
            .SetRealTime()
            .OnComplete(() => log.Add("done"));
        // 0.3 + 0.2 + 0.3: the joined scale shares the time of the move, and the callback takes
        // none.
        Assert.Equal(0.8f, seq.DurationSeconds, 3);
        host.RunFrames(18); // 0.3 s
        Assert.Equal(8f, o.Rect.LocalScale.X, 2);
        host.RunFrames(11); // 0.48 s: still waiting
        Assert.Equal(8f, o.Rect.LocalScale.X, 2);
        Assert.Equal(Vector2.Zero, o.Rect.LocalPosition);
        host.RunFrames(10); // 0.65 s: half way through the joined pair
        // 39 frames are 0.65 s, which is 0.15 s into the 0.3 s pair. The scale is then midway
        // between 8 and 0.25, at 4.125, so the joined tween must start from the 8 left by the
        // first step and not from the scale at the time it was created.
        Assert.Equal(-50f, o.Rect.LocalPosition.X, 0);
        Assert.Equal(4.125f, o.Rect.LocalScale.X, 1);
        host.RunFrames(10);
        Assert.Equal(new Vector2(-100, -450), o.Rect.LocalPosition);
        Assert.Equal(["cb", "done"], log);
    }

    [Fact]
    public void Yoyo_loop_goes_back_and_forth_and_kill_by_target_stops_it()
    {
        var (host, scene) = TestScenes.Empty();
        var o = scene.CreateObject("o");
        host.Frame();
        o.Rect.ScaleTo(0.9f, 0.8f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetRealTime();
        // One pass of 0.8 s is 48 frames and ends at 0.9. After 72 frames the way back is half
        // done, at 0.95, and after 96 the scale is 1 again.
        host.RunFrames(48);
        Assert.Equal(0.9f, o.Rect.LocalScale.X, 2);
        host.RunFrames(24);
        Assert.Equal(0.95f, o.Rect.LocalScale.X, 2);
        host.RunFrames(24);
        Assert.Equal(1f, o.Rect.LocalScale.X, 2);
        Assert.True(host.Engine.Tweens.IsTweening(o.Rect));
        // KillTweens returns how many tweens it ended. The loop has no end of its own, so the
        // unchanged scale and the zero ActiveCount below follow from this call.
        Assert.Equal(1, o.Rect.KillTweens());
        var s = o.Rect.LocalScale;
        host.RunFrames(10);
        Assert.Equal(s, o.Rect.LocalScale);
        Assert.Equal(0, host.Engine.Tweens.ActiveCount);
    }

    [Fact]
    public void Destroyed_target_kills_its_tween_without_completion()
    {
        var (host, scene) = TestScenes.Empty();
        var o = scene.CreateObject("o");
        var img = o.AddComponent<Image>();
        host.Frame();
        bool done = false;
        var h = img.FadeTo(0, 1).OnComplete(() => done = true).Handle;
        host.RunFrames(5);
        o.Destroy();
        // The fade would have finished after 60 frames. Running well past that shows the
        // completion callback is dropped, not merely late.
        host.RunFrames(100);
        Assert.False(done);
        Assert.False(h.IsActive);
        h.Kill(); // stale handle: harmless
    }

    public static TheoryData<Ease> Eases => new() { Ease.Linear, Ease.OutQuad, Ease.InOutCubic, Ease.OutBack, Ease.OutBounce, Ease.OutElastic, Ease.InExpo };

    /// <summary>
    /// Only the two ends are fixed for an ease; OutBack and OutElastic, for example, go beyond 1 on
    /// the way.
    /// </summary>
    [Theory]
    [MemberData(nameof(Eases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease e)
    {
        Assert.Equal(0f, Easing.Evaluate(e, 0), 3);
        Assert.Equal(1f, Easing.Evaluate(e, 1), 3);
    }

    [Fact]
    public void Designer_curve_passes_through_its_keys_and_clamps_outside()
    {
        // The middle key lies above the last one, so reading 1.2 shows that values are not limited
        // to 0..1. Only the time is clamped: 3 reads as the last key and -1 as the first.
        var c = AnimationCurve.Smooth((0, 0), (0.5f, 1.2f), (1, 1));
        Assert.Equal(0f, c.Evaluate(0));
        Assert.Equal(1.2f, c.Evaluate(0.5f), 4);
        Assert.Equal(1f, c.Evaluate(1));
        Assert.Equal(1f, c.Evaluate(3));
        Assert.Equal(0f, c.Evaluate(-1));
        Assert.Equal(0.5f, AnimationCurve.Linear().Evaluate(0.5f), 4);
    }

    public static TheoryData<int, int, float> YoyoEnds => new()
    {
        // loops, frames at 60 fps, scale then: back and forth by 0.5 s passes of 1 → 2 on InQuad
        { 2, 15, 1.25f }, // forward, half way
        { 2, 39, 1.49f }, // backward at 0.3 of the pass: the ease at 0.7, as if time ran backwards
        { 2, 90, 1f }, // an even count ends where it started
        { 3, 120, 2f }, // an odd count ends at the target
    };

    [Theory]
    [MemberData(nameof(YoyoEnds))]
    public void Yoyo_tween_mirrors_its_ease_and_ends_by_the_parity_of_its_loops(int loops, int frames, float scale)
    {
        var (host, scene) = TestScenes.Empty();
        var o = scene.CreateObject("o");
        host.Frame();
        int completed = 0;
        o.Rect.ScaleTo(2, 0.5f).SetEase(Ease.InQuad).SetLoops(loops, LoopType.Yoyo).OnComplete(() => completed++);
        host.RunFrames(frames);
        Assert.Equal(scale, o.Rect.LocalScale.X, 3);
        // The longest case lasts 3 × 0.5 = 1.5 s, so two more seconds take every row past its end,
        // and the count of 1 also rules out a repeated completion.
        host.RunFrames(120);
        Assert.Equal(1, completed);
        Assert.Equal(loops % 2 == 0 ? 1f : 2f, o.Rect.LocalScale.X);
    }

    [Fact]
    public void Yoyo_sequence_plays_its_steps_backwards_and_fires_callbacks_only_going_forward()
    {
        var (host, scene) = TestScenes.Empty();
        var o = scene.CreateObject("o");
        host.Frame();
        var log = new List<string>();
        // One pass lasts 1 s: scale up to 0.5 s, the callback at that point, then the move. Three
        // yoyo passes go forward, backward and forward.
        host.Engine.Tweens.Sequence()
            .Append(o.Rect.ScaleTo(2, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("half"))
            .Append(o.Rect.LocalMoveXTo(100, 0.5f).SetEase(Ease.Linear))
            .SetLoops(3, LoopType.Yoyo)
            .OnComplete(() => log.Add("done"));
        (float Scale, float X) At() => (MathF.Round(o.Rect.LocalScale.X, 2), MathF.Round(o.Rect.LocalPosition.X));
        host.RunFrames(45); // forward, 0.75 s
        Assert.Equal((2f, 50f), At());
        host.RunFrames(30); // backward, at 0.75 s of the pass again
        Assert.Equal((2f, 50f), At());
        host.RunFrames(30); // backward, at 0.25 s
        // 105 frames are 1.75 s, so the backward pass stands at 0.25 s. The move has to be fully
        // undone to 0 before the scale starts to shrink.
        Assert.Equal((1.5f, 0f), At());
        host.RunFrames(30); // forward again, at 0.25 s
        Assert.Equal((1.5f, 0f), At());
        // The backward pass has crossed the callback's place at 1.5 s without adding an entry. The
        // third pass crosses it at 2.5 s and gives the second "half".
        Assert.Equal(["half"], log);
        host.RunFrames(60);
        Assert.Equal((2f, 100f), At());
        Assert.Equal(["half", "half", "done"], log);
    }

    [Theory]
    [InlineData(LoopType.Restart, 75, -25f)] // second pass, first step half way
    [InlineData(LoopType.Restart, 105, -25f)] // second pass, second step half way
    [InlineData(LoopType.Yoyo, 75, -25f)] // backward pass, second step half way back
    [InlineData(LoopType.Yoyo, 105, -25f)] // backward pass, first step half way back
    public void Looped_sequence_of_steps_on_one_value_leaves_it_to_the_running_step(LoopType loop, int frames, float x)
    {
        // A sway: out to -50, then back to 0, forever.
        var (host, scene) = TestScenes.Empty();
        var o = scene.CreateObject("o");
        host.Frame();
        host.Engine.Tweens.Sequence()
            .Append(o.Rect.LocalMoveXTo(-50, 0.5f).SetEase(Ease.Linear))
            .Append(o.Rect.LocalMoveXTo(0, 0.5f).SetEase(Ease.Linear))
            .SetLoops(-1, loop);
        host.RunFrames(frames);
        // At 75 frames a Restart loop is 0.25 s into its second pass, half way from 0 to -50; a
        // Yoyo loop is at 0.75 s of the pass, half way between -50 and 0. A write from the step
        // that is not running would show as an end value, 0 or -50, instead of -25.
        Assert.Equal(x, o.Rect.LocalPosition.X, 1);
    }
}
