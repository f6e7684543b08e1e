/*
 * Plays seeded base spins under a tiny daily money cap and inspects the grid each one leaves.
 * BaseSpin plays one spin, checks its line pay and closes any feature, so the next call starts
 * from Normal. The test takes one player state through three phases in a fixed order: up to the
 * cap, past it, then a day later.
 */
using System.Text.Json.Nodes;
using Velvora.Rules.Math;
using Velvora.Rules.State;
using static Velvora.Rules.Tests.Fixtures;

namespace Velvora.Rules.Tests;

/// <summary>Past the day's spin-money cap no reel may show money; the next day it comes back.</summary>
public class MoneyCapTests
{
    private static bool ShowsMoney(PlayerState s) => s.Grid.Any(StopInfo.IsMoneySymbol);

    /// <summary>A base spin, its features then closed the plain way. The spin's line pay must be the plain rule's for its grid.</summary>
    private static void BaseSpin(GameRules rules, PlayerState s, RuleContext ctx)
    {
        Assert.Equal(RoundStatus.Normal, s.Status);
        var spin = Check(s, () => rules.Play(s, ctx));
        var paid = spin.Ledger.Where(e => e.Reason == "spin_win").Sum(e => e.Amount);
        Assert.Equal(ReferenceLines.Evaluate(rules.Config, s.Grid).Sum(h => h.Pay), paid);
        // The guard keeps a feature that never closes from hanging the test: the next call then
        // fails its opening status check.
        for (var guard = 0; s.Status != RoundStatus.Normal && guard < 10_000; guard++)
        {
            // Progress above zero means steps are left to play; otherwise the round is collected.
            // A bonus pick is the one-based place of the first item still 0, so items 4,0,0 give
            // pick 2.
            var r = s.Status switch
            {
                RoundStatus.FreeSpins when s.FreeSpin is { Progress: > 0 } => rules.Play(s, ctx),
                RoundStatus.FreeSpins => rules.FreeSpinEnd(s, ctx, null),
                RoundStatus.Link when s.Link is { Progress: > 0 } => rules.Play(s, ctx),
                RoundStatus.Link => rules.LinkEnd(s, ctx),
                RoundStatus.Bonus when s.Bonus is { Progress: > 0 } => rules.BonusPlay(s, ctx, Array.IndexOf(s.Bonus.Items, 0) + 1, s.Bonus.Type),
                _ => rules.BonusEnd(s, ctx),
            };
            Assert.True(r.Ok, $"feature step refused with {r.Code}");
        }
    }

    [Theory]
    [InlineData("shipped reels")]
    [InlineData("first reel always shows a DOLLAR")]
    public void Past_the_cap_base_spins_show_no_money_until_the_next_day(string reels)
    {
        var cfg = With(n =>
        {
            n["limits"]!["daily_spin_money_cap"] = 0.05m;
            if (reels != "shipped reels") n["reels"]!["normal"]![0] = new JsonObject { ["strip"] = "10,1,1" };
        });
        var (rules, s) = Start(cfg, seed: 3);
        // Ctx.Now stands still for thousands of spins, so the lives have to come from this stock.
        s.Lives.Extra = 1_000_000;
        var shown = 0;
        for (var i = 0; i < 20_000 && s.SpinMoneyToday < 0.05m; i++)
        {
            BaseSpin(rules, s, Ctx);
            if (ShowsMoney(s)) shown++;
        }
        Assert.True(s.SpinMoneyToday >= 0.05m, "the cap was never reached");
        // Had no money shown before the cap, its absence afterwards would prove nothing.
        Assert.True(shown > 0);

        for (var i = 0; i < 2000; i++)
        {
            BaseSpin(rules, s, Ctx);
            Assert.False(ShowsMoney(s), $"grid {string.Join(",", s.Grid)} past the cap");
        }

        var tomorrow = Ctx with { Now = Ctx.Now + 86400 };
        shown = 0;
        for (var i = 0; i < 300 && shown == 0; i++)
        {
            BaseSpin(rules, s, tomorrow);
            if (ShowsMoney(s)) shown++;
        }
        Assert.True(shown > 0, "money never came back on the next day");
    }
}
