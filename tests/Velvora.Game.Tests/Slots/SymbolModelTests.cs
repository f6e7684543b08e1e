/*
 * Checks the slot symbol data: the rewards and flags read from a symbol, the pool of reusable
 * records, the opening grids and the weighted draws. Both classes derive from GameStateTest, whose
 * constructor resets the process state before each test. The record pool is static, so tests that
 * count idle records clear it first and again at the end. The draw tests fill a
 * SymbolRandomConfig, either with the game's tables or with a few hand-set weights, and sample
 * GetNextSymbol.
 */
using Velvora.Game.Core;
using Velvora.Game.Slots;

namespace Velvora.Game.Tests.Slots;

public class SymbolModelTests : GameStateTest
{
    /// <summary>
    /// The rows straddle the change from chips to cash: LINK9 still pays 24000 chips and no cash,
    /// LINK10 pays 0.01 in cash and no chips.
    /// </summary>
    [Theory]
    [InlineData(SlotsSymbol.NORMAL9, false, false, 0, 0f)]
    [InlineData(SlotsSymbol.DOLLAR, false, false, 0, 0f)]
    [InlineData(SlotsSymbol.FREESPINS, false, false, 0, 0f)]
    [InlineData(SlotsSymbol.LINK1, true, false, 2000, 0f)]
    [InlineData(SlotsSymbol.LINK7, true, false, 16000, 0f)]
    [InlineData(SlotsSymbol.LINK9, true, false, 24000, 0f)]
    [InlineData(SlotsSymbol.LINK10, true, true, 0, 0.01f)]
    [InlineData(SlotsSymbol.LINK13, true, true, 0, 3f)]
    [InlineData(SlotsSymbol.LINK16, true, true, 0, 200f)]
    public void Coins_carry_their_fixed_rewards(SlotsSymbol s, bool link, bool money, int chips, float cash)
    {
        var item = new LinkSlotsItem { Symbol = s };
        Assert.Equal(link, item.IsLinkSymbol());
        Assert.Equal(money, item.HasMoneyReward());
        Assert.Equal(chips, item.GetChipsReward());
        Assert.Equal(cash, item.GetMoneyReward());
        Assert.Equal("symbol=" + s, item.ToString());
    }

    [Fact]
    public void Special_symbols_are_ten_to_thirteen()
    {
        // Running over the whole enum checks both edges as well: 9 and 14 must not count as
        // special.
        for (int v = 0; v < SlotsSymbols.Count; v++)
            Assert.Equal(v is >= 10 and <= 13, ((SlotsSymbol)v).IsSpecial());
    }

    [Fact]
    public void Pool_reuses_oldest_recyclable_records_and_keeps_at_most_32()
    {
        LinkSlotsItemPool.Clear();
        var a = LinkSlotsItemPool.Dequeue(SlotsSymbol.NORMAL1);
        var b = LinkSlotsItemPool.Dequeue(SlotsSymbol.NORMAL2);
        var kept = LinkSlotsItemPool.Dequeue(SlotsSymbol.WILD, recycle: false);
        LinkSlotsItemPool.Enqueue(a);
        LinkSlotsItemPool.Enqueue(kept);
        LinkSlotsItemPool.Enqueue(b);
        // Three records were handed back but two are idle: the one taken with recycle false is not
        // queued.
        Assert.Equal(2, LinkSlotsItemPool.IdleCount);

        // Records leave in the order they came back, so a, returned before b, is reused first and
        // gets the new symbol written over NORMAL1.
        var first = LinkSlotsItemPool.Dequeue(SlotsSymbol.BONUS);
        Assert.Same(a, first);
        Assert.Equal(SlotsSymbol.BONUS, first.Symbol);
        Assert.True(first.Recycle);

        // b is still idle here, so 41 records compete for the Capacity places and the surplus must
        // not be queued.
        for (int i = 0; i < 40; i++) LinkSlotsItemPool.Enqueue(new LinkSlotsItem { Recycle = true });
        Assert.Equal(LinkSlotsItemPool.Capacity, LinkSlotsItemPool.IdleCount);
        LinkSlotsItemPool.Clear();
    }

    [Fact]
    public void A_record_handed_back_twice_is_queued_once()
    {
        LinkSlotsItemPool.Clear();
        var a = LinkSlotsItemPool.Dequeue(SlotsSymbol.NORMAL1);
        LinkSlotsItemPool.Enqueue(a);
        LinkSlotsItemPool.Enqueue(a);
        Assert.Equal(1, LinkSlotsItemPool.IdleCount);
        // Had the record been queued twice, both calls would return the same object and two cells
        // would share one record. With one entry queued, the second call has to supply another
        // object.
        var x = LinkSlotsItemPool.Dequeue(SlotsSymbol.NORMAL3);
        var y = LinkSlotsItemPool.Dequeue(SlotsSymbol.NORMAL4);
        Assert.NotSame(x, y);
        LinkSlotsItemPool.Clear();
    }

    [Fact]
    public void Start_layouts_are_five_full_grids_of_known_symbols()
    {
        Assert.Equal(5, StartLayouts.All.Length);
        foreach (var layout in StartLayouts.All)
        {
            Assert.Equal(3, layout.Length);
            foreach (var row in layout)
            {
                Assert.Equal(5, row.Length);
                // Symbol numbers run from 0 to 29; 0 is left out because no cell of a start layout
                // may be empty.
                Assert.All(row, v => Assert.InRange(v, 1, 29));
            }
        }
        // Two samples pin the index order, layout first and then row, both from 0: the second row
        // of the first grid and the third row of the fifth.
        Assert.Equal(new[] { 12, 26, 28, 26, 12 }, StartLayouts.All[0][1]);
        Assert.Equal(new[] { 8, 12, 8, 12, 8 }, StartLayouts.All[4][2]);
    }
}

public class SymbolRandomConfigTests : GameStateTest
{
    /// <summary>
    /// Runs after the base constructor's reset, so the seeded source is the one the draws use and
    /// each run sees the same sequence.
    /// </summary>
    public SymbolRandomConfigTests() => RandomTool.Source = new Random(1234);

    public static TheoryData<string> Configs => new() { "normal", "freespin" };

    private static SymbolRandomConfig Make(string name) => name == "normal" ? SymbolWeights.Normal() : SymbolWeights.FreeSpin();

    [Theory]
    [MemberData(nameof(Configs))]
    public void Weight_tables_cover_every_symbol_never_draw_none_and_keep_coins_rarer(string name)
    {
        var config = Make(name);
        for (int c = 0; c < 5; c++)
        {
            var t = config.GetColumn(c);
            Assert.Equal(SlotsSymbols.Count, t.Length);
            // A weight of zero is what keeps symbol 0 from being drawn; the sampling below
            // confirms it.
            Assert.Equal(0, t[0]);
            int rarestNormal = int.MaxValue, commonestLink = 0;
            // Symbols 1 to 9 are the normal ones and 14 to 29 the coins; the special 10 to 13 stay
            // out of the comparison. Within a column even the heaviest coin must weigh less than
            // the lightest normal symbol.
            for (int s = 1; s <= 9; s++) rarestNormal = Math.Min(rarestNormal, t[s]);
            for (int s = 14; s < 30; s++) commonestLink = Math.Max(commonestLink, t[s]);
            Assert.True(commonestLink < rarestNormal, $"column {c}: a coin weighs {commonestLink}, a normal symbol {rarestNormal}");
        }
        Assert.Equal(SlotsSymbols.Count, config.nextWight.Length);
        Assert.All(config.nextWight, p => Assert.InRange(p, 0, 100));
        // i % 5 spreads the draws evenly, 400 for each column.
        for (int i = 0; i < 2000; i++) Assert.NotEqual(0, config.GetNextSymbol(i % 5));
    }

    [Fact]
    public void Columns_past_the_fourth_use_the_fifth_table()
    {
        var config = SymbolWeights.Normal();
        Assert.Same(config.column1, config.GetColumn(0));
        Assert.Same(config.column4, config.GetColumn(3));
        Assert.Same(config.column5, config.GetColumn(4));
        // An index beyond the last table falls back to column5 instead of throwing.
        Assert.Same(config.column5, config.GetColumn(9));
    }

    [Fact]
    public void Repeat_chance_of_100_keeps_repeating_and_0_never_repeats_by_rule()
    {
        var config = new SymbolRandomConfig();
        config.column1[3] = 1;
        config.column1[5] = 1;
        config.nextWight[5] = 100;
        int s = 5;
        for (int i = 0; i < 50; i++)
        {
            // The last result goes in as the previous symbol. A fresh draw would give 3 about half
            // the time, so fifty fives in a row can only come from the repeat chance.
            s = config.GetNextSymbol(0, s);
            Assert.Equal(5, s);
        }
        // With repeat 0 the next symbol is a fresh draw: both symbols appear.
        config.nextWight[5] = 0;
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++) seen.Add(config.GetNextSymbol(0, 5));
        Assert.Equal(new HashSet<int> { 3, 5 }, seen);
    }

    [Fact]
    public void Excluding_coins_draws_only_non_coins_and_leaves_the_table_intact()
    {
        var config = SymbolWeights.Normal();
        // The clone is a separate array, so a draw that zeroed the coin weights and did not put
        // them back would show up in the comparison below.
        var before = (int[])config.column3.Clone();
        for (int i = 0; i < 3000; i++) Assert.InRange(config.GetNextSymbol(2, 0, excludeLink: true), 1, 13);
        Assert.Equal(before, config.column3);
        bool coin = false;
        // Stops at the first coin. The same column must still yield coins once the exclusion is no
        // longer asked for.
        for (int i = 0; i < 3000 && !coin; i++) coin = config.GetNextSymbol(2) >= 14;
        Assert.True(coin);
    }

    [Fact]
    public void Draws_follow_the_weights()
    {
        var config = new SymbolRandomConfig();
        config.column2[1] = 3;
        config.column2[2] = 1;
        int ones = 0;
        const int n = 20000;
        for (int i = 0; i < n; i++) if (config.GetNextSymbol(1) == 1) ones++;
        // Weights 3 and 1 give an expected share of 3/4, or 15000 of 20000 draws. The standard
        // deviation is about 61 draws, or 0.003, so a margin of 0.03 leaves ample room for chance.
        Assert.InRange(ones / (double)n, 0.72, 0.78);
    }
}
