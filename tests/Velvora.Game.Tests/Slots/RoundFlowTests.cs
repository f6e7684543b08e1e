/*
 * Times what happens between the reels coming to rest and the button being released, on the
 * headless scene with a scripted server. One part plays spins whose answers carry rewards, and
 * measures the gap until the model reports its status decision or reads the balance and counters
 * afterwards. The other part skips the spin, hands the model a link round that has just ended and
 * follows the collect. In both, the server's queue, delay or handler must be set before the step
 * that sends the request.
 */
using Link;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Slots;

namespace Velvora.Game.Tests.Slots;

/// <summary>The presentation chain's pacing and the link round's collect.</summary>
public class RoundFlowTests : SlotSceneTest
{
    /// <summary>
    /// The last value is the expected number of seconds from the reels' rest to the decision. The
    /// reward steps run one after another, so chips and money take 1.5 + 1.2 = 2.7 s, and an amount
    /// of "0" adds no step.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string>?, int[][], double> Chains => new()
    {
        { "nothing won", null, Plain, 0 },
        { "chips", new() { ["2"] = "5000" }, Plain, 1.5 },
        { "money", new() { ["1"] = "0.25" }, Plain, 1.2 },
        { "chips and money", new() { ["2"] = "5000", ["1"] = "0.25" }, Plain, 2.7 },
        { "special symbols first", null, new[] { new[] { 13, 1, 13, 2, 13 }, new[] { 6, 7, 8, 9, 1 }, new[] { 2, 3, 4, 5, 6 } }, 1.0 },
        { "a chips map key that is not won", new() { ["2"] = "0" }, Plain, 0 },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void The_decision_follows_the_reels_after_the_chain_of_the_rewards(string name, Dictionary<string, string>? rewards, int[][] rows, double seconds)
    {
        Assert.NotNull(name);
        Server.Queue(Answer(rows, rewards: rewards));
        Spin.Tap();
        Assert.True(Host.RunUntil(() => Spin.serverReturned && !Reels.IsAnyRunning, 2000));
        double stopped = Host.Engine.Time.RealTime;
        double decided = -1;
        Model.StatusComputed += _ => decided = Host.Engine.Time.RealTime;
        Host.RunUntil(() => decided >= 0, 600);
        // With no rewards the decision falls in the same frame in which the reels end, before the
        // handler above is attached, so no later event arrives and the gap counts as 0.
        if (decided < 0) decided = stopped;
        Assert.InRange(decided - stopped, seconds - 0.05, seconds + 0.05);
    }

    [Fact]
    public void A_win_updates_the_balance_and_the_rounds_counters()
    {
        var answer = Answer(Plain, rewards: new() { ["2"] = "5000", ["1"] = "0.25" });
        answer.balance = new Balance { chips = 105000, money = 0.25f };
        PlayRound(answer);
        // The balance is taken from the answer's balance record, while the round's counters below
        // are fed by the rewards.
        Assert.Equal(105000, LocalPlayer.GetChips());
        Assert.Equal(0.25f, LocalPlayer.GetMoney());
        Assert.Equal(5000, Gm.uIController!.tempChips.GetFinalTarget());
        // The money counter holds hundredths: 0.25 becomes 25.
        Assert.Equal(25, Gm.uIController.tempMoney.GetFinalTarget());
    }

    private static readonly int[][] TwoCoins =
    {
        new[] { 14, 1, 2, 3, 4 },
        new[] { 5, 6, 25, 7, 8 },
        new[] { 9, 1, 2, 3, 4 },
    };

    /// <summary>
    /// Brings a link round to its end without a spin: progress falls from 1 to 0 with no ad offer,
    /// which makes the model request the link end. The server, the grid with the coins and the held
    /// button must be in place before the status is computed, because that call starts the collect.
    /// </summary>
    private void EndLinkRound(float answerDelay)
    {
        Server.Delay = answerDelay;
        Server.Other = path => path == SlotsService.LinkEndPath
            ? new SlotsBean { balance = new Balance { chips = 102000, money = 1 }, local_status = Status(1) }
            : null;
        Model.UpdateSlotsItemFromServer(Grid(TwoCoins));
        Spin.running = true;
        Model.ComputeLocalStatus(Status(3, link: new LinkInfo { progress = 0, ad_remain = 0 }), Status(3, link: new LinkInfo { progress = 1 }));
    }

    [Fact]
    public void The_collect_adds_each_coin_0_6_s_apart_and_hands_the_answer_to_the_reward_chain()
    {
        EndLinkRound(0.1f);
        var hud = Gm.uIController!;
        Host.Frame();
        // The first coin, id 14, counts at once with 2000 chips. The second, id 25, brings 100
        // hundredths and is still missing after 0.5 s but there after 0.65 s, which brackets the
        // 0.6 s step.
        Assert.Equal(2000, hud.tempChips.GetFinalTarget());
        Assert.Equal(0, hud.tempMoney.GetFinalTarget());
        Host.RunSeconds(0.5f);
        Assert.Equal(0, hud.tempMoney.GetFinalTarget());
        Host.RunSeconds(0.15f);
        Assert.Equal(100, hud.tempMoney.GetFinalTarget());
        Assert.True(Host.RunUntil(() => !Spin.running, 300));
        Assert.Null(Gm.linkController!.links);
        Assert.False(Gm.linkController.title!.ActiveSelf);
        Assert.Equal(102000, LocalPlayer.GetChips());
        Assert.Single(Server.Paths, SlotsService.LinkEndPath);
    }

    [Fact]
    public void A_late_link_end_answer_shows_the_wait_indicator_a_second_after_the_collect()
    {
        EndLinkRound(3f);
        var wait = Gm.loadingServer!;
        // The checks at 1.3 s and 2.3 s bracket the moment the indicator appears, and both come
        // before the answer that is due at 3 s.
        Host.RunSeconds(1.3f);
        Assert.False(wait.Visible);
        Host.RunSeconds(1.0f);
        Assert.True(wait.Visible);
        Assert.True(Spin.running);
        Assert.True(Host.RunUntil(() => !Spin.running, 300));
        Assert.False(wait.Visible);
    }
}
