/*
 * Operates the spin button through pointer and key input on the headless host and checks its
 * state, its face, the reels' stop clocks and the number of play requests. Server.Delay decides
 * which path a spin takes: an answer that is there before about 0.9 s leads straight to the
 * automatic stop, a later one makes the button stoppable first. The hold tests vary how long the
 * pointer stays down and where it is released. Answers must be queued before the press that uses
 * them up.
 */
using System.Numerics;
using Link;
using Velvora.Engine.Platform;
using Velvora.Game.Slots;

namespace Velvora.Game.Tests.Slots;

/// <summary>The spin button through the pointer and keys: faces, the stop, the automatic stop, auto-spin.</summary>
public class SpinButtonTests : SlotSceneTest
{
    private const string Button = "Canvas/SpinButton";

    /// <summary>
    /// The gray effect is separate from the sprite, so the tests compare face and gray as a pair.
    /// </summary>
    private bool Gray => UIGray.IsGray(Spin.image);

    private string Face => Spin.image!.Sprite!.Name;

    /// <summary>Holds the pointer on the button for <paramref name="seconds"/>, then releases it there.</summary>
    private void Hold(float seconds)
    {
        Host.Press(Button);
        Host.RunSeconds(seconds);
        Host.Release();
    }

    [Fact]
    public void A_tap_spins_and_the_ready_face_comes_back_when_the_machine_releases_it()
    {
        Assert.Equal(("spin_enable", false), (Face, Gray));
        Server.Queue(Answer(Plain));
        Host.Click(Button);
        Assert.Equal(SpinButtonState.Busy, Spin.State);
        Assert.Equal(("spin_disable", true), (Face, Gray));
        Assert.True(Host.RunUntil(() => !Spin.running, 1200));
        Assert.Equal(("spin_enable", false), (Face, Gray));
        Assert.Equal(1, Server.PlayRequests);
    }

    [Fact]
    public void Taps_while_busy_do_nothing_also_while_the_result_is_shown()
    {
        // The delay keeps the answer away while the second click arrives, so that click meets a
        // button that is still busy.
        Server.Delay = 0.5f;
        Server.Queue(Answer(Plain, rewards: new() { ["2"] = "5000" }));
        Host.Click(Button);
        Host.Click(Button);
        Assert.Equal(SpinButtonState.Busy, Spin.State);
        Assert.True(Host.RunUntil(() => !Reels.IsAnyRunning && Spin.running, 1200));
        // Reels at rest, the chips still flying: still busy.
        Assert.Equal(("spin_disable", true), (Face, Gray));
        Host.Click(Button);
        Assert.True(Host.RunUntil(() => !Spin.running, 1200));
        // Three clicks and a single request show that the two made while busy were dropped.
        Assert.Equal(1, Server.PlayRequests);
    }

    [Fact]
    public void With_a_quick_answer_the_automatic_stop_comes_at_0_9_s_and_the_stop_face_never_shows()
    {
        Server.Delay = 0.1f;
        Server.Queue(Answer(Plain));
        Host.Click(Button);
        double t0 = Host.Engine.Time.GameTime;
        bool stopFace = false;
        double stoppedAt = 0;
        // The limit of 10 s of game time ends the loop even if the round does not.
        while (Spin.running && Host.Engine.Time.GameTime - t0 < 10)
        {
            Host.Frame();
            // Collected over all frames, so a stop face that shows for one frame only is still
            // caught.
            stopFace |= Spin.State == SpinButtonState.Stoppable || Face == "spin_stop";
            // Keeps the time of the first frame in which the paced stop is running; zero means not
            // seen yet.
            if (stoppedAt == 0 && Reels.ending) stoppedAt = Host.Engine.Time.GameTime - t0;
        }
        Assert.False(stopFace);
        Assert.InRange(stoppedAt, 0.88, 0.96);
    }

    [Fact]
    public void A_slow_answer_shows_the_stop_face_and_a_tap_stops_every_column_at_once()
    {
        Server.Delay = 1.5f;
        Server.Queue(Answer(Plain));
        Host.Click(Button);
        // At 1.2 s the answer is still 0.3 s away, so the button must not offer a stop although
        // the time of the automatic stop has passed.
        Host.RunSeconds(1.2f);
        Assert.Equal(SpinButtonState.Busy, Spin.State);
        Assert.True(Host.RunUntil(() => Spin.State == SpinButtonState.Stoppable, 120));
        Assert.Equal(("spin_stop", false), (Face, Gray));
        Host.Click(Button);
        Assert.Equal(("spin_disable", true), (Face, Gray));
        // A stop by hand is not paced: ending stays false and the stop clocks are all zero,
        // whereas the automatic stop sets ending and gives the columns staggered times.
        Assert.False(Reels.ending);
        Assert.All(Reels.endingTime!, t => Assert.Equal(0, t));
        // All five columns stop together: within the stop and settle time of one column.
        Assert.True(Host.RunUntil(() => !Reels.IsAnyRunning, 90));
    }

    [Fact]
    public void Once_stoppable_the_button_stays_a_stop_button_through_the_paced_stop()
    {
        // The answer comes after the 0.9 s mark, so the button becomes stoppable before the paced
        // stop begins.
        Server.Delay = 1.2f;
        Server.Queue(Answer(Plain));
        Host.Click(Button);
        Assert.True(Host.RunUntil(() => Reels.ending, 300));
        var states = new HashSet<SpinButtonState>();
        while (Reels.IsAnyRunning)
        {
            Host.Frame();
            // The state is read only if the reels still run after the frame, because the frame
            // that ends them has already made the button ready.
            if (Reels.IsAnyRunning) states.Add(Spin.State);
        }
        Assert.Equal(new HashSet<SpinButtonState> { SpinButtonState.Stoppable }, states);
        // A plain answer: the decision releases the button in the frame the reels end.
        Assert.Equal(SpinButtonState.Ready, Spin.State);
    }

    /// <summary>
    /// The checks place the switch to auto-spin between 0.25 s and 0.35 s of holding. Releasing at
    /// 0.5 s still counts as a click, so a spin starts, but auto-spin goes off again.
    /// </summary>
    [Fact]
    public void Holding_half_a_second_turns_auto_spin_on_the_click_spins_and_the_leave_turns_it_off()
    {
        Server.Queue(Answer(Plain));
        Host.Press(Button);
        Host.RunSeconds(0.25f);
        Assert.False(Spin.autoSpin);
        Host.RunSeconds(0.1f);
        Assert.True(Spin.autoSpin);
        Assert.True(Spin.rotate!.ActiveSelf);
        Host.RunSeconds(0.15f);
        Host.Release();
        Assert.True(Spin.running);
        Assert.False(Spin.autoSpin);
        Assert.False(Spin.rotate.ActiveSelf);
    }

    [Fact]
    public void A_hold_longer_than_a_second_keeps_auto_spin_which_then_presses_again_after_each_round()
    {
        // Each round takes one answer from the queue, so three requests need three queued answers.
        Server.Queue(Answer(Plain));
        Server.Queue(Answer(Plain));
        Server.Queue(Answer(Plain));
        // After 1.2 s the release no longer switches auto-spin off, unlike the release at 0.5 s in
        // the test above.
        Hold(1.2f);
        Assert.True(Spin.autoSpin);
        Assert.True(Host.RunUntil(() => Server.PlayRequests >= 3, 3000));
        // A tap that stops or starts a spin ends auto-spin.
        Host.Click(Button);
        Assert.False(Spin.autoSpin);
    }

    [Fact]
    public void Sliding_off_the_button_after_a_hold_turned_auto_spin_on_turns_it_off_and_starts_nothing()
    {
        Host.Press(Button);
        Host.RunSeconds(0.5f);
        Assert.True(Spin.autoSpin);
        Host.MovePointer(new Vector2(100, 100));
        // A frame must pass so that the button notices the pointer has left before the release
        // comes.
        Host.Frame();
        Assert.False(Spin.autoSpin);
        Host.Release();
        Assert.False(Spin.running);
        Assert.Equal(0, Server.PlayRequests);
    }

    [Fact]
    public void Without_lives_in_normal_play_the_lives_window_opens_and_the_button_stays_ready()
    {
        LocalPlayer_SetLives(0);
        // Auto-spin is switched on first, so that finding it off afterwards proves the refused
        // press ended it.
        Spin.SetAutoSpin(true);
        Host.Click(Button);
        Assert.Equal(SpinButtonState.Ready, Spin.State);
        Assert.Equal(("spin_enable", false), (Face, Gray));
        Assert.False(Spin.autoSpin);
        Assert.True(Gm.uIController!.lifeAd!.IsShowing());
        Assert.Equal(0, Server.PlayRequests);
    }

    [Fact]
    public void Free_spins_need_no_life()
    {
        LocalPlayer_SetLives(0);
        // Status 2 with spins left makes the press free, so it goes through with zero lives.
        Velvora.Game.Player.LocalPlayer.UpdateLocalStatus(Status(2, new FreeSpinInfo { progress = 5, max = 8 }));
        Server.Queue(Answer(Plain, Status(2, new FreeSpinInfo { progress = 4, max = 8 })));
        Host.Click(Button);
        Assert.True(Spin.running);
        Host.Frame();
        Assert.Equal(1, Server.PlayRequests);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void Space_and_enter_press_the_button_unless_a_window_is_open(Key key)
    {
        Server.Queue(Answer(Plain));
        // With the settings window open the key must start nothing; the same key works once the
        // window is hidden, and the queued answer is still there for it.
        Gm.uIController!.settings!.Show(false);
        Host.PressKey(key);
        Assert.False(Spin.running);
        Gm.uIController.settings.Hide(false);
        Host.RunFrames(2);
        Host.PressKey(key);
        Assert.True(Spin.running);
    }

    [Fact]
    public void The_hint_appears_after_two_idle_seconds_and_at_most_five_times()
    {
        Assert.False(Spin.guide!.ActiveSelf);
        Host.RunSeconds(2.1f);
        Assert.True(Spin.guide.ActiveSelf);
        int shown = 1;
        // The first showing is counted above, so four of these eight rounds may show the hint
        // again and the other four must not: 1 + 4 = 5.
        for (int i = 0; i < 8; i++)
        {
            Spin.HideGuide();
            Host.RunSeconds(0.3f);
            Assert.False(Spin.guide.ActiveSelf);
            Host.RunSeconds(15f);
            if (Spin.guide.ActiveSelf) shown++;
        }
        Assert.Equal(5, shown);
    }

    /// <summary>
    /// Replaces the lives the base class has set up; all of them are given as extra ones, with the
    /// time fields at zero.
    /// </summary>
    private static void LocalPlayer_SetLives(int lives)
        => Velvora.Game.Player.LocalPlayer.UpdateLifeBean(new LifeBean { life = new LifeBeanData { timestamp = 0, cd = 0, extra = lives } });
}
