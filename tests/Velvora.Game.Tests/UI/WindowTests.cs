/*
 * Pins down the rules of UIBase with two recording windows: when one counts as open, how long its
 * pop-in and pop-out last, and what state it is left in. The open count, the top window and the
 * total opened are static and shared by both windows. Each test loads the windows first, then
 * mixes Show and Hide with stepped time and reads the window state or the log of the hooks.
 */
using System.Numerics;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.UI;

public class WindowTests : EngineTest
{
    private RecordingWindow _a = null!, _b = null!;

    private void TwoWindows() => Load((scene, _) =>
    {
        _a = RecordingWindow.Create(scene, "A");
        _b = RecordingWindow.Create(scene, "B");
    });

    [Fact]
    public void Show_and_Hide_count_each_window_once_and_ignore_repeats()
    {
        TwoWindows();
        _a.Show(true, 1);
        _a.Show(true, 2);
        Assert.Equal(1, UIBase.GetWindowCount());
        // The second Show is ignored together with its data, so the first 1 stays.
        Assert.Equal(new object?[] { 1 }, _a.Data);
        Assert.True(_a.Object.ActiveSelf);
        _b.Show(false);
        Assert.Equal(2, UIBase.GetWindowCount());
        _a.Hide();
        _a.Hide();
        Assert.Equal(1, UIBase.GetWindowCount());
        Assert.False(_a.IsShowing());
        // Still visible while it pops out; the count already dropped.
        Assert.True(_a.Object.ActiveSelf);
        Seconds(0.3f);
        Assert.False(_a.Object.ActiveSelf);
        Assert.Equal(2, UIBase.TotalOpened);
    }

    [Fact]
    public void Pop_in_takes_three_tenths_and_pop_out_two_tenths_of_real_time_even_with_game_time_stopped()
    {
        TwoWindows();
        Engine.PauseGame();
        _a.Show();
        var content = _a.Object.Find("Content")!.Rect;
        Assert.Equal(Vector2.Zero, content.LocalScale);
        double shownAt = _a.TimeOf("show");
        Seconds(0.5f);
        // The log holds real time, so the paused game cannot stretch it; the finish may come up to
        // two steps late, as it is noticed only on a frame.
        Assert.InRange(_a.TimeOf("shown") - shownAt, 0.3 - 1e-3, 0.3 + 2 * Step);
        Assert.Equal(Vector2.One, content.LocalScale);
        double hideAt = Engine.Time.RealTime;
        _a.Hide();
        Seconds(0.5f);
        Assert.InRange(_a.TimeOf("hidden") - hideAt, 0.2 - 1e-3, 0.2 + 2 * Step);
        Assert.Equal(Vector2.Zero, content.LocalScale);
    }

    [Fact]
    public void Without_animation_the_window_is_placed_and_finished_at_once()
    {
        TwoWindows();
        _a.Rect.LocalScale = new Vector2(0.3f);
        _a.Rect.AnchoredPosition = new Vector2(50, 60);
        _a.Show(false);
        Assert.Equal(Vector2.One, _a.Rect.LocalScale);
        Assert.Equal(Vector2.Zero, _a.Rect.AnchoredPosition);
        Assert.Contains(_a.Log, l => l.Hook == "shown");
        _a.Hide(false);
        Assert.False(_a.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_window_opened_without_animation_is_whole_again_on_every_opening(bool closedWithAnimation)
    {
        TwoWindows();
        var content = _a.Object.Find("Content")!.Rect;
        for (int i = 0; i < 2; i++)
        {
            _a.Show(false);
            Assert.Equal(Vector2.One, content.LocalScale);
            // An animated close leaves the content at scale zero, so the next unanimated opening
            // has to restore it.
            _a.Hide(closedWithAnimation);
            Seconds(0.3f);
            Assert.False(_a.Object.ActiveSelf);
        }
        // Reopened in the middle of its pop-out: the running tween must not shrink it afterwards.
        _a.Show(true);
        Seconds(0.4f);
        _a.Hide(true);
        // Half of the 0.2 s pop-out; the 0.3 s after reopening then run past the point where it
        // would have ended and hidden the window.
        Seconds(0.1f);
        _a.Show(false);
        Seconds(0.3f);
        Assert.Equal(Vector2.One, content.LocalScale);
        Assert.True(_a.Object.ActiveSelf);
    }

    [Fact]
    public void Closing_the_top_window_closes_the_one_opened_last()
    {
        TwoWindows();
        _a.Show(false);
        _b.Show(false);
        Assert.True(UIBase.CloseTopWindow());
        Assert.False(_b.IsShowing());
        Assert.True(_a.IsShowing());
        Assert.True(UIBase.CloseTopWindow());
        // With nothing left open the call reports false.
        Assert.False(UIBase.CloseTopWindow());
        Assert.Equal(0, UIBase.GetWindowCount());
    }

    [Fact]
    public void A_window_destroyed_while_open_no_longer_counts()
    {
        TwoWindows();
        _a.Show(false);
        _b.Show(false);
        // Destroying skips Hide, and this window lies under the other, so it must be taken out
        // from below the top.
        _a.Object.Destroy();
        Assert.Equal(1, UIBase.GetWindowCount());
        Assert.Same(_b, UIBase.TopWindow);
    }
}
