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
            grid[c] = c % 2 == 0 ? Symbols.Dollar : Symbols.Bonus;
            grid[5 + c] = mid[c];
            grid[10 + c] = c % 2 == 0 ? Symbols.Bonus : Symbols.Dollar;
        }
        int n = cfg.LineTexts.Length;
        var lines = new int[n]; var lens = new int[n]; var syms = new int[n]; var pays = new long[n];
        var hits = LineEvaluator.Evaluate(cfg, grid, lines, lens, syms, pays, out var total);
        if (line == "") { Assert.Equal(0, hits); return; }
        Assert.Equal(1, hits);
        Assert.Equal(line, cfg.LineTexts[lines[0]]);
        Assert.Equal(length, lens[0]);
        Assert.Equal(chips, total);
        Assert.Equal(symbol, syms[0]);
    }

    [Fact]
    public void A_diagonal_line_reads_one_row_digit_per_column()
    {
        var cfg = GameConfig.LoadDefault();
        var grid = Enumerable.Repeat(Symbols.Dollar, 15).ToArray();
        // "12321": top, middle, bottom, middle, top.
        grid[0] = 5; grid[5 + 1] = 5; grid[10 + 2] = 5; grid[5 + 3] = 5; grid[4] = 3;
        int n = cfg.LineTexts.Length;
        var lines = new int[n]; var lens = new int[n]; var syms = new int[n]; var pays = new long[n];
        var hits = LineEvaluator.Evaluate(cfg, grid, lines, lens, syms, pays, out var total);
        Assert.Equal(1, hits);
        Assert.Equal("12321", cfg.LineTexts[lines[0]]);
        Assert.Equal(4, lens[0]);
        Assert.Equal(600, total);
    }
}
