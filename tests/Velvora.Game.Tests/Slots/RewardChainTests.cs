/*
 * Plays the reward chain of the slot model for a table of server answers and checks what it leaves
 * on the player and the HUD. Each Case holds the rewards, the status, what the counters already
 * show and the expected outcome. The test presets the counters, starts the chain with
 * PlayChipsRewardAnimator and runs frames until StatusComputed reports the decision. The time up
 * to that event is the pause being checked, so the handler has to be attached before the chain
 * starts.
 */
using Link;
using Velvora.Game.Player;
using Velvora.Game.Slots;

namespace Velvora.Game.Tests.Slots;

/// <summary>
/// The chips link and the money link of the reward chain, each on its three paths: a plain win, a free-spin round under
/// way (the counter is raised to the round's total; the link round's own total flies when there is one) and no reward
/// (straight on). What each leaves behind: the balance, the round's counter, the flying amount and the pause before the
/// status decision.
/// </summary>
public class RewardChainTests : SlotSceneTest
{
    /// <summary>
    /// The counters are expected as whole numbers, money in cents: 1.5 is 150. A null flown amount
    /// means that nothing flies, and a null preset leaves that counter alone.
    /// </summary>
    public sealed record Case(
        Dictionary<string, string>? Rewards, LocalStatus Status, string? PresetChips, string? PresetMoney,
        long CounterChips, long CounterCents, long? FlownChips, string? FlownMoney, double Seconds);

    /// <summary>
    /// With the defaults the round is at spin 3 of 8 and counts as under way; progress 8 of 8 makes
    /// the win a plain one.
    /// </summary>
    private static LocalStatus FreeSpins(long chips, float money, LinkInfo? link = null, int progress = 3, int max = 8) =>
        Status(2, fs: new FreeSpinInfo { progress = progress, max = max, total_win_chips = chips, total_win_money = money }, link: link);

    /// <summary>
    /// Reward key "2" is chips and "1" is money. Chips in flight take 1.5 s and money 1.2 s, one
    /// after the other, hence 2.7 s for both. In a free-spin round the difference flies: a counter
    /// at 4000 and a total of 7000 send 3000, whatever the single win was.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["nothing won"] = new(null, Status(1), null, null, 0, 0, null, null, 0),
        ["plain chips"] = new(new() { ["2"] = "5000" }, Status(1), null, null, 5000, 0, 5000, null, 1.5),
        ["plain money"] = new(new() { ["1"] = "0.25" }, Status(1), null, null, 0, 25, null, "+$0.25", 1.2),
        ["plain chips and money"] = new(new() { ["2"] = "5000", ["1"] = "0.25" }, Status(1), null, null, 5000, 25, 5000, "+$0.25", 2.7),
        ["plain chips already counted"] = new(new() { ["2"] = "5000" }, Status(1), "5000", null, 5000, 0, null, null, 0),
        ["plain money already counted"] = new(new() { ["1"] = "0.25" }, Status(1), null, "0.25", 0, 25, null, null, 0),
        ["free spins: chips raised to the round's total"] = new(new() { ["2"] = "1000" }, FreeSpins(7000, 0), "4000", null, 7000, 0, 3000, null, 1.5),
        ["free spins: money raised to the round's total"] = new(new() { ["1"] = "0.5" }, FreeSpins(0, 1.5f), null, "1", 0, 150, null, "+$0.50", 1.2),
        ["free spins: both raised"] = new(new() { ["2"] = "1000", ["1"] = "0.5" }, FreeSpins(7000, 1.5f), null, null, 7000, 150, 7000, "+$1.50", 2.7),
        ["free spins: totals already counted"] = new(new() { ["2"] = "1000", ["1"] = "0.5" }, FreeSpins(7000, 1.5f), "7000", "1.5", 7000, 150, null, null, 0),
        ["free spins with a link round: its totals fly"] = new(new() { ["2"] = "1000", ["1"] = "0.5" },
            FreeSpins(7000, 1.5f, new LinkInfo { total_win_chips = 3000, total_win_money = 0.75f }), "7000", "1.5", 7000, 150, 3000, "+$0.75", 2.7),
        ["free spins at their last spin: a plain win"] = new(new() { ["2"] = "1000", ["1"] = "0.5" }, FreeSpins(7000, 1.5f, progress: 8), null, null, 1000, 50, 1000, "+$0.50", 2.7),
    };

    /// <summary>
    /// Hands over only the names, and the test looks its case up by name.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var name in Cases.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_chips_then_money_links_leave_the_balance_the_counters_and_the_flying_amounts(string name)
    {
        var c = Cases[name];
        var hud = Gm.uIController!;
        var animators = Gm.GetAnimatorManager()!;
        if (c.PresetChips is not null) hud.UpdateTempReward(Goods.Chips, c.PresetChips);
        if (c.PresetMoney is not null) hud.UpdateTempReward(Goods.Money, c.PresetMoney);
        var chips0 = LocalPlayer.GetChips();
        var money0 = LocalPlayer.GetMoney();
        // Remembers the money label, because a case without a money flight must leave its text as
        // it was.
        var label0 = animators.money!.count!.Text;
        // The balance bears no relation to the rewards, so the checks below pass only if the
        // server's figure is taken over, not if the win is added.
        var bean = new SlotsBean { rewards = c.Rewards, local_status = c.Status, balance = new Balance { chips = 123_456, money = 7.5f } };

        LocalStatus? decided = null;
        double at = -1;
        // Keeps the first decision and its time; later ones are ignored.
        Model.StatusComputed += s => { decided ??= s; if (at < 0) at = Host.Engine.Time.RealTime; };
        double start = Host.Engine.Time.RealTime;
        Model.PlayChipsRewardAnimator(bean);
        Host.RunUntil(() => at >= 0, 600);

        Assert.Same(c.Status, decided);
        Assert.InRange(at - start, c.Seconds - 0.05, c.Seconds + 0.05);
        // The balance follows the reward key and not the flight: with the chips already counted
        // nothing flies, yet the balance is still updated.
        Assert.Equal(c.Rewards?.ContainsKey("2") == true ? 123_456 : chips0, LocalPlayer.GetChips());
        Assert.Equal(c.Rewards?.ContainsKey("1") == true ? 7.5f : money0, LocalPlayer.GetMoney());
        Assert.Equal(c.CounterChips, hud.tempChips.GetFinalTarget());
        Assert.Equal(c.CounterCents, hud.tempMoney.GetFinalTarget());
        // Without a chips flight the animator's target must still be 0.
        Assert.Equal(c.FlownChips ?? 0, animators.chips!.Target);
        Assert.Equal(c.FlownMoney ?? label0, animators.money.count.Text);
    }
}
