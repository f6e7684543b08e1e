/*
 * Holds the fast payline evaluators to a plain reference rule. Fixed cases check known pays first;
 * then random grids, hand-made grids and real reel stops are evaluated in each way the
 * configuration allows, and AssertSame compares the hits and the total with ReferenceLines. A grid
 * is fifteen symbols in row order, so a cell is at row * 5 + column. Random sources have fixed
 * seeds, so a failing grid comes back on the next run.
 */
using System.Text.Json.Nodes;
using Velvora.Rules.Config;
using Velvora.Rules.Math;

namespace Velvora.Rules.Tests;

public class LineEvaluatorTests
{
    // Rows other than the middle are DOLLAR/BONUS, which never take part in a line.
    public static TheoryData<string, string, int, long, int> Cases => new()
    {
        // middle row,   line,    length, chips, symbol
        { "1,1,1,1,1",   "22222", 5, 1000, 1 },
        { "1,12,1,1,3",  "22222", 4, 300, 1 },
        { "12,9,9,2,2",  "22222", 3, 800, 9 },
        { "12,12,12,12,12", "22222", 5, 15000, 12 },
        { "12,12,12,1,1", "22222", 3, 1000, 12 },   // five 1s and three wilds both pay 1000: the tie keeps the wilds
        { "12,12,12,9,4", "22222", 4, 2500, 9 },    // wilds plus a 9 pay the 9's four, above the wilds' three
        { "9,9,4,9,9",   "", 0, 0, 0 },
        { "10,10,10,10,10", "", 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pays_the_middle_line_from_the_left(string middle, string line, int length, long chips, int symbol)
    {
        var cfg = GameConfig.LoadDefault();
        var grid = new int[15];
        var mid = middle.Split(',').Select(int.Parse).ToArray();
        for (var c = 0; c < 5; c++)
        {
            // DOLLAR and BONUS alternate above and below, so a line that leaves the middle row is
            // broken there. A run of three in the middle would pay on any line starting 222; the
            // single hit expected below thus relies on the shipped set having only one such line.
            grid[c] = c % 2 == 0 ? Symbols.Dollar : Symbols.Bonus;
            grid[5 + c] = mid[c];
            grid[10 + c] = c % 2 == 0 ? Symbols.Bonus : Symbols.Dollar;
        }
        foreach (var way in WaysFor(cfg))
        {
            var r = Run(cfg, grid, way);
            // An empty line text in the case means that nothing may pay.
            if (line == "") { Assert.Equal(0, r.Hits); continue; }
            Assert.Equal(1, r.Hits);
            // The evaluator returns an index into LineTexts, not the text itself.
            Assert.Equal(line, cfg.LineTexts[r.Lines[0]]);
            Assert.Equal(length, r.Lengths[0]);
            Assert.Equal(chips, r.Total);
            Assert.Equal(symbol, r.Symbols[0]);
        }
    }

    [Fact]
    public void A_diagonal_line_reads_one_row_digit_per_column()
    {
        var cfg = GameConfig.LoadDefault();
        // DOLLAR everywhere else breaks any line that strays from the cells set below.
        var grid = Enumerable.Repeat(Symbols.Dollar, 15).ToArray();
        // "12321": top, middle, bottom, middle, top.
        grid[0] = 5; grid[5 + 1] = 5; grid[10 + 2] = 5; grid[5 + 3] = 5; grid[4] = 3;
        var r = Run(cfg, grid, Way.Auto);
        Assert.Equal(1, r.Hits);
        Assert.Equal("12321", cfg.LineTexts[r.Lines[0]]);
        // The 3 in the last column stops the run of 5s at four.
        Assert.Equal(4, r.Lengths[0]);
        Assert.Equal(600, r.Total);
    }

    // ---- the table-driven ways against the plain rule -------------------------------------------------------

    public enum Way { Auto, Blocks, Masks, ByLine }

    /// <summary>
    /// Built once on first use and shared by the tests. The keys are the names the test data below
    /// refers to; a name without an entry here throws.
    /// </summary>
    private static readonly Lazy<Dictionary<string, GameConfig>> Configs = new(() => new()
    {
        ["shipped"] = GameConfig.LoadDefault(),
        // Pays drawn at random, zeros included, so the WILDs' own pay sometimes beats a symbol and sometimes loses.
        ["random pays"] = Fixtures.With(n =>
        {
            var rng = new Random(12);
            // Two of the eight choices are 0, so about a quarter of the pays are nothing.
            long[] choices = [0, 0, 50, 100, 400, 1000, 3000, 20000];
            // Three pays per symbol, each drawn on its own, so a longer run may well pay less than
            // a shorter one. An evaluator that takes the longest run for the best one fails here.
            var table = new JsonObject();
            foreach (var s in new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 12 })
                table[s.ToString()] = new JsonArray(choices[rng.Next(choices.Length)], choices[rng.Next(choices.Length)], choices[rng.Next(choices.Length)]);
            n["pay_table"] = table;
        }),
        ["32 lines"] = WithRandomLines(32, seed: 32),
        ["40 lines"] = WithRandomLines(40, seed: 40),
        ["64 lines"] = WithRandomLines(64, seed: 64),
        ["70 lines"] = WithRandomLines(70, seed: 70),
    });

    /// <summary>
    /// Each line is five digits from 1 to 3, one row per column, such as "12321". The same text may
    /// be drawn twice, in which case both lines have to pay.
    /// </summary>
    private static GameConfig WithRandomLines(int count, int seed) => Fixtures.With(n =>
    {
        var rng = new Random(seed);
        var lines = new JsonArray();
        for (var i = 0; i < count; i++) lines.Add(string.Concat(Enumerable.Range(0, 5).Select(_ => (char)('1' + rng.Next(3)))));
        n["paylines"] = lines;
    });

    /// <summary>Every way the configuration allows on this machine.</summary>
    private static IEnumerable<Way> WaysFor(GameConfig cfg)
    {
        // Auto leaves the choice to Evaluate. Auto and ByLine work for each configuration; the
        // other two are tried only if it supports them, so on some machines a run covers fewer
        // ways.
        yield return Way.Auto;
        if (LineEvaluator.BlocksUsable(cfg)) yield return Way.Blocks;
        if (cfg.LineMasks.Length > 0) yield return Way.Masks;
        yield return Way.ByLine;
    }

    public static TheoryData<string> ConfigNames => new() { "shipped", "random pays", "32 lines", "40 lines", "64 lines", "70 lines" };

    [Theory]
    [MemberData(nameof(ConfigNames))]
    public void Random_grids_pay_exactly_as_the_plain_rule(string config)
    {
        var cfg = Configs.Value[config];
        // Summing the characters gives each configuration its own fixed seed, 749 for "shipped". A
        // string's hash code would not do, as it differs from one process to the next.
        var rng = new Random(config.Sum(ch => ch));
        // Heavy on WILDs and a few normal symbols, so that long runs, all-WILD lines and ties come up often.
        int[] pool = [12, 12, 12, 12, 1, 1, 1, 2, 2, 3, 9, 5, 10, 11, 13, 14, 23];
        var grid = new int[15];
        // Counts the grids with at least one hit, because a comparison of empty results would pass
        // without proving anything.
        var paying = 0;
        for (var n = 0; n < 4000; n++)
        {
            for (var i = 0; i < 15; i++) grid[i] = pool[rng.Next(pool.Length)];
            var expected = ReferenceLines.Evaluate(cfg, grid);
            if (expected.Count > 0) paying++;
            foreach (var way in WaysFor(cfg)) AssertSame(expected, Run(cfg, grid, way), $"{config}, {way}, grid {string.Join(",", grid)}");
        }
        Assert.True(paying > 1000, $"only {paying} of 4000 grids pay: the comparison says little");
    }

    public static TheoryData<string, int[]> EdgeGrids => new()
    {
        // row-major: top row, middle row, bottom row
        { "all WILD", Enumerable.Repeat(Symbols.Wild, 15).ToArray() },
        { "WILDs then a 9 run to the end", [12, 12, 12, 9, 9, 12, 12, 12, 9, 9, 12, 12, 12, 9, 9] },
        { "WILDs then a cheap symbol", [12, 12, 12, 1, 1, 12, 12, 12, 1, 1, 12, 12, 12, 1, 1] },
        { "four WILDs then a coin", [12, 12, 12, 12, 14, 12, 12, 12, 12, 14, 12, 12, 12, 12, 14] },
        { "WILDs broken by DOLLAR", [12, 12, 10, 12, 12, 12, 12, 10, 12, 12, 12, 12, 10, 12, 12] },
        { "a WILD between two symbols", [3, 12, 4, 4, 4, 3, 12, 3, 3, 3, 4, 12, 3, 4, 4] },
        { "nothing normal", [10, 11, 13, 14, 23, 11, 13, 14, 23, 10, 13, 14, 23, 10, 11] },
        { "every line the same symbol", Enumerable.Repeat(7, 15).ToArray() },
    };

    [Theory]
    [MemberData(nameof(EdgeGrids))]
    public void Hand_made_grids_pay_exactly_as_the_plain_rule(string name, int[] grid)
    {
        // Each grid meets all the configurations, so the awkward WILD runs are also tried with
        // random pays and with lines the shipped set lacks.
        foreach (var (config, cfg) in Configs.Value)
        {
            var expected = ReferenceLines.Evaluate(cfg, grid);
            foreach (var way in WaysFor(cfg)) AssertSame(expected, Run(cfg, grid, way), $"{name}, {config}, {way}");
        }
    }

    /// <summary>
    /// The flag picks the free-spin reels instead of the normal ones.
    /// </summary>
    public static TheoryData<string, bool> ReelSets => new() { { "shipped", false }, { "shipped", true }, { "40 lines", false }, { "70 lines", true } };

    [Theory]
    [MemberData(nameof(ReelSets))]
    public void Reel_stops_describe_their_window_and_pay_as_the_plain_rule(string config, bool free)
    {
        var cfg = Configs.Value[config];
        var reels = free ? cfg.FreeReels : cfg.NormalReels;
        var strips = free ? cfg.FreeStrips : cfg.NormalStrips;
        var rng = new Random(free ? 2 : 1);
        var grid = new int[15];
        var index = new int[5];
        int lines = cfg.LineTexts.Length;
        // These buffers are reused for all 4000 grids and not cleared. Entries past the hit count
        // are left over from earlier grids and must not be read.
        var (hl, hn, hs, hp) = (new int[lines], new int[lines], new int[lines], new long[lines]);
        for (var n = 0; n < 4000; n++)
        {
            uint counts = 0;
            for (var c = 0; c < 5; c++)
            {
                var strip = strips[c];
                var stop = rng.Next(strip.Length);
                // Turns a reel and its stop into a place in the Stops table, which holds the
                // prepared data for that window.
                index[c] = reels.Index(c, stop);
                // The window wraps round the end of the strip: on a strip of 30, stop 29 shows
                // positions 29, 0 and 1.
                for (var r = 0; r < 3; r++) grid[r * 5 + c] = strip[(stop + r) % strip.Length];
                var at = reels.Stops[index[c]];
                Assert.Equal((grid[c], grid[5 + c], grid[10 + c]), (at.Top, at.Middle, at.Bottom));
                Assert.Equal(new[] { grid[c], grid[5 + c], grid[10 + c] }.Any(StopInfo.IsMoneySymbol), at.HasMoney);
                // Counts packs four counters of four bits each, and adding the five reels adds all
                // four at once. No counter can carry into the next, as fifteen cells give at most
                // 15, the largest value four bits hold.
                counts += at.Counts;
            }
            // From the lowest bits up the counters are DOLLAR, BONUS, free spins and coins.
            Assert.Equal(grid.Count(g => g == Symbols.Dollar), (int)(counts & 0xF));
            Assert.Equal(grid.Count(g => g == Symbols.Bonus), (int)((counts >> 4) & 0xF));
            Assert.Equal(grid.Count(g => g == Symbols.FreeSpins), (int)((counts >> 8) & 0xF));
            Assert.Equal(grid.Count(g => g >= Symbols.FirstChipsCoin), (int)((counts >> 12) & 0xF));

            // This overload takes the five table places along with the grid, so both have to
            // describe the same window.
            var hits = LineEvaluator.Evaluate(cfg, reels, index[0], index[1], index[2], index[3], index[4], grid, hl, hn, hs, hp, out var total);
            AssertSame(ReferenceLines.Evaluate(cfg, grid), new Result(hits, hl, hn, hs, hp, total), $"{config} free={free} grid {string.Join(",", grid)}");
        }
    }

    /// <summary>
    /// The arrays run in parallel, one entry per hit. They are as long as the number of paylines,
    /// and only the first Hits entries mean anything.
    /// </summary>
    private sealed record Result(int Hits, int[] Lines, int[] Lengths, int[] Symbols, long[] Pays, long Total);

    /// <summary>
    /// Each call gets new arrays, one slot per payline since each line can pay at most once, so no
    /// way sees what another has written.
    /// </summary>
    private static Result Run(GameConfig cfg, int[] grid, Way way)
    {
        var n = cfg.LineTexts.Length;
        var (lines, lens, syms, pays) = (new int[n], new int[n], new int[n], new long[n]);
        long total;
        var hits = way switch
        {
            Way.Blocks => LineEvaluator.EvaluateBlocks(cfg, grid, lines, lens, syms, pays, out total),
            Way.Masks => LineEvaluator.EvaluateMasks(cfg, grid, lines, lens, syms, pays, out total),
            Way.ByLine => LineEvaluator.EvaluateByLine(cfg, grid, lines, lens, syms, pays, out total),
            _ => LineEvaluator.Evaluate(cfg, grid, lines, lens, syms, pays, out total),
        };
        return new Result(hits, lines, lens, syms, pays, total);
    }

    private static void AssertSame(List<ReferenceLines.Hit> expected, Result actual, string what)
    {
        // Cuts the arrays down to the hits. The comparison that follows includes their order, so
        // an evaluator that finds the right lines in another order than the reference fails.
        var got = Enumerable.Range(0, actual.Hits)
            .Select(i => new ReferenceLines.Hit(actual.Lines[i], actual.Lengths[i], actual.Symbols[i], actual.Pays[i])).ToList();
        Assert.True(expected.SequenceEqual(got), $"{what}: expected [{string.Join(" ", expected)}], got [{string.Join(" ", got)}]");
        // The total is worked out by the evaluator itself, so it is checked apart from the single
        // pays.
        Assert.Equal(expected.Sum(h => h.Pay), actual.Total);
    }
}
