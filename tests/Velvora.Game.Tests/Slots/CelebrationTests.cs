/*
 * Checks how a win's celebration, the chips meter and the next spin wait for each other on the
 * slot scene. Two tests play a queued win of 60000 and watch SpinStarted, to see that the next
 * spin comes only after the celebration has ended or a press has skipped it. The others start an
 * amount or a feature total directly and step time through its count and hold. Most limits are
 * built from the constants and Timing of the code under test, so they move along when those are
 * tuned.
 */
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Sdk;
using Velvora.Game.Slots;

namespace Velvora.Game.Tests.Slots;

/// <summary>The next spin waits for a win's celebration; a press skips it; reduced motion shortens it.</summary>
public class CelebrationTests : SlotSceneTest
{
    private ChipsAnimator Chips => Gm.animatorManager!.chips!;

    private static readonly Dictionary<string, string> MegaWin = new() { ["2"] = "60000" };

    public static TheoryData<string> SelfPresses => new() { "auto-spin", "a feature's next spin" };

    [Theory]
    [MemberData(nameof(SelfPresses))]
    public void The_next_spin_waits_until_the_win_has_counted_up_held_and_landed_on_the_meter(string press)
    {
        Server.Queue(Answer(Plain, rewards: MegaWin));
        Server.Queue(Answer(Plain));
        int spins = 0;
        // These starting values would fail the assertions below, so a handler that never sampled
        // anything cannot pass.
        bool showingAtSecondSpin = true, meterRolling = true;
        long shownAtSecondSpin = -1, meterAtSecondSpin = -1;
        Spin.SpinStarted += () =>
        {
            // The first start is the test's own tap. The state is sampled inside the second start,
            // because by the time RunUntil returns it may already belong to the new round.
            if (++spins != 2) return;
            showingAtSecondSpin = Chips.IsShowingAmount;
            shownAtSecondSpin = Chips.Shown;
            meterRolling = Gm.uIController!.tempChips.IsRolling;
            meterAtSecondSpin = Gm.uIController.tempChips.current;
        };
        Spin.Tap();
        // switched on as a hold does, after the press (a plain tap ends auto-spin)
        if (press == "auto-spin") Spin.SetAutoSpin(true);
        Assert.True(Host.RunUntil(() => Spin.serverReturned && !Reels.IsAnyRunning, 2000));
        // Subscribed only once the first round's reels have stopped. From then on a computed
        // status asks the button for the next spin, with neither a tap nor auto-spin.
        if (press != "auto-spin") Model.StatusComputed += _ => Spin.OnSlotsStopped(true);
        double stopped = Host.Engine.Time.RealTime;
        Assert.True(Host.RunUntil(() => spins == 2, 1500), "no next spin");
        double waited = Host.Engine.Time.RealTime - stopped;
        Assert.False(showingAtSecondSpin);
        Assert.False(meterRolling);
        Assert.Equal(60000, shownAtSecondSpin);
        Assert.Equal(60000, meterAtSecondSpin);
        // a mega win holds 4.5 s after its pop: far beyond the 1.5 s the reward chain itself takes
        var (hold, _) = ChipsAnimator.Timing(WinSize.Mega, false);
        // The 0.1 s of slack takes up the frame steps around the two clock readings.
        Assert.True(waited >= ChipsAnimator.PopSeconds + hold - 0.1, $"next spin after {waited:0.00} s");
    }

    [Fact]
    public void A_press_during_the_celebration_skips_it_and_the_next_press_spins()
    {
        Server.Queue(Answer(Plain, rewards: MegaWin));
        Server.Queue(Answer(Plain));
        Spin.Tap();
        Assert.True(Host.RunUntil(() => !Spin.running, 3000), "the round did not end");
        Assert.True(Chips.IsShowingAmount);
        int spins = 0;
        Spin.SpinStarted += () => spins++;
        // This tap is spent on the celebration: the amount jumps to its full 60000 and the meter
        // stops rolling, but no spin starts. The tap one frame later finds nothing to skip and
        // spins.
        Spin.Tap();
        Assert.Equal(0, spins);
        Assert.False(Chips.IsShowingAmount);
        Assert.Equal(60000, Chips.Shown);
        Assert.False(Gm.uIController!.tempChips.IsRolling);
        Host.RunFrames(1);
        Spin.Tap();
        Assert.Equal(1, spins);
    }

    [Fact]
    public void The_amount_counts_up_and_the_tiers_last_longer_the_bigger_the_win()
    {
        Chips.Show(60000);
        Host.RunSeconds(1.0f);
        // Both ends are left out, so the count must be under way after 1 s, neither unstarted nor
        // finished.
        Assert.InRange(Chips.Shown, 1, 59999);
        Assert.Equal(Velvora.Game.Core.FormatUtils.FormatThousand(Chips.Shown), Chips.count!.Text);
        float last = 0;
        // The sizes must stay in rising order, since each hold is compared with the one before. A
        // count shorter than its hold leaves the final amount standing for a while.
        foreach (var size in new[] { WinSize.Normal, WinSize.Big, WinSize.Super, WinSize.Mega })
        {
            var (hold, count) = ChipsAnimator.Timing(size, false);
            Assert.True(hold > last && count < hold, $"{size}");
            last = hold;
        }
    }

    [Fact]
    public void Reduced_motion_shortens_every_tier_and_drops_the_shake()
    {
        int shakes = 0;
        Utils.Vibrate = (_, _) => shakes++;
        try
        {
            // Vibration is switched on so that zero shakes is due to reduced motion and not to the
            // player's setting.
            LocalSettings.Instance.vibration = true;
            LookPreferences.ReducedMotion = true;
            Chips.Show(60000);
            // No frame has run yet, so the full amount is shown at once instead of being counted
            // up.
            Assert.Equal(60000, Chips.Shown);
            Host.RunSeconds(ChipsAnimator.PopSeconds + ChipsAnimator.ReducedHoldSeconds + 0.05f);
            Assert.False(Chips.IsShowingAmount);
            Assert.Equal(0, shakes);
        }
        finally { Utils.Vibrate = null; }
    }

    [Fact]
    public void A_feature_total_holds_the_next_spin_until_its_moment_is_over()
    {
        Gm.animatorManager!.ShowFeatureTotal("look_link_total", 123456, 1.5);
        var total = Gm.animatorManager.featureTotal!;
        Assert.True(Celebrations.Holding);
        Host.RunSeconds(FeatureTotal.CountSeconds + 0.05f);
        Assert.Equal("123,456", total.chips!.Text);
        Assert.Equal("+$1.50", total.money!.Text);
        Assert.True(Celebrations.Holding);
        // With the CountSeconds + 0.05 already run, this brings the time to Seconds + 0.05, just
        // past the end.
        Host.RunSeconds(FeatureTotal.Seconds - FeatureTotal.CountSeconds);
        Assert.False(Celebrations.Holding);
    }
}
