using System.Text.Json.Nodes;
using Velvora.Rules.Config;
using Velvora.Rules.Math;
using Velvora.Rules.State;
using static Velvora.Rules.Tests.Fixtures;

namespace Velvora.Rules.Tests;

/// <summary>
/// The edges where a spin starts to pay: the DOLLAR count that first pays money, and the coin count that first
/// starts a link round. Each reel gets a three-symbol strip, so every stop shows the same count of the special
/// symbol on it whatever the draw, and the grid's counts are known exactly.
/// </summary>
public class PayBoundaryTests
{
    // Three different plain symbols per reel, none shared by the first three reels: no line can pay.
    private static readonly int[][] Fillers = [[1, 2, 3], [4, 5, 6], [7, 8, 9], [1, 4, 7], [2, 5, 8]];

    /// <summary>Reel c shows <paramref name="perReel"/>[c] copies of <paramref name="symbol"/> in every window.</summary>
    private static GameConfig Reels(int symbol, int[] perReel) => With(n =>
    {
        var reels = new JsonArray();
        for (var c = 0; c < 5; c++)
        {
            var strip = Enumerable.Repeat(symbol, perReel[c]).Concat(Fillers[c].Take(3 - perReel[c]));
            reels.Add(new JsonObject { ["strip"] = string.Join(",", strip) });
        }
        n["reels"]!["normal"] = reels;
        n["limits"]!["daily_spin_money_cap"] = 0;
    });

    public static TheoryData<string, int[], int> DollarCases => new()
    {
        { "two DOLLARs pay nothing", [1, 1, 0, 0, 0], -1 },
        { "two DOLLARs on one reel pay nothing", [0, 0, 2, 0, 0], -1 },
        { "three DOLLARs pay the first amount", [1, 1, 1, 0, 0], 0 },
        { "three DOLLARs anywhere on the grid", [0, 0, 0, 3, 0], 0 },
        { "four DOLLARs pay the second", [1, 1, 1, 1, 0], 1 },
        { "five DOLLARs pay the third", [1, 1, 1, 1, 1], 2 },
        { "more than five pay the third too", [3, 3, 1, 0, 0], 2 },
    };

    [Theory]
    [MemberData(nameof(DollarCases))]
    public void Money_is_paid_from_three_DOLLARs_on(string what, int[] perReel, int payIndex)
    {
        var (rules, s) = Start(Reels(Symbols.Dollar, perReel));
        var pays = rules.Config.Dollar.Pays;
        Assert.All(pays, p => Assert.True(p > 0, "the shipped pays must be positive for this edge to mean anything"));
        var expected = payIndex < 0 ? 0m : pays[payIndex];
        var money = s.Money;

        var r = Check(s, () => rules.Play(s, Ctx));

        Assert.True(r.Ok, what);
        Assert.Equal(perReel.Sum(), s.Grid.Count(g => g == Symbols.Dollar));
        Assert.Equal(expected, s.Money - money);
        Assert.Equal(expected, r.Ledger.Where(e => e.Currency == Currency.Money).Sum(e => e.Amount));
        Assert.Equal(RoundStatus.Normal, s.Status);
    }

    public static TheoryData<string, int> CoinCases => new()
    {
        { "one coin short of the minimum starts nothing", -1 },
        { "exactly the minimum starts a link round", 0 },
        { "one more than the minimum starts one too", 1 },
    };

    [Theory]
    [MemberData(nameof(CoinCases))]
    public void A_link_round_starts_at_exactly_the_minimum_coins(string what, int overMinimum)
    {
        var min = GameConfig.LoadDefault().Link.MinCoins;
        var coins = min + overMinimum;
        Assert.InRange(coins, 1, 15);
        var perReel = new int[5];
        for (var left = coins; left > 0; left--) perReel[(coins - left) % 5]++;   // spread over the reels, at most three each
        var (rules, s) = Start(Reels(Symbols.FirstChipsCoin, perReel));
        var chips = s.Chips;

        var r = Check(s, () => rules.Play(s, Ctx));

        Assert.True(r.Ok, what);
        Assert.Equal(coins, s.Grid.Count(Symbols.IsCoin));
        if (overMinimum < 0)
        {
            Assert.Equal(RoundStatus.Normal, s.Status);
            Assert.Null(s.Link);
        }
        else
        {
            Assert.Equal(RoundStatus.Link, s.Status);
            Assert.Equal(rules.Config.Link.Respins, s.Link!.Progress);
            Assert.Equal(coins, s.Link.Locked.Count(Symbols.IsCoin));
        }
        // Coins pay when the round is collected, not when they land.
        Assert.Equal(chips, s.Chips);
    }
}
