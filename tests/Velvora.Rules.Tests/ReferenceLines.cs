using Velvora.Rules.Config;
using Velvora.Rules.Math;

namespace Velvora.Rules.Tests;

/// <summary>
/// The pay rule written the plain way, one line at a time from the payline texts and the pay table, for checking
/// the table-driven evaluator against.
/// </summary>
internal static class ReferenceLines
{
    public readonly record struct Hit(int Line, int Length, int Symbol, long Pay);

    public static List<Hit> Evaluate(GameConfig cfg, int[] grid)
    {
        var hits = new List<Hit>();
        for (var l = 0; l < cfg.Paylines.Count; l++)
        {
            var text = cfg.Paylines[l];
            var cells = new int[5];
            for (var c = 0; c < 5; c++) cells[c] = grid[(text[c] - '1') * 5 + c];

            var wilds = 0;
            while (wilds < 5 && cells[wilds] == Symbols.Wild) wilds++;
            Hit? best = null;
            if (wilds >= 3) best = new Hit(l, wilds, Symbols.Wild, Pay(cfg, Symbols.Wild, wilds));

            if (wilds < 5 && Symbols.IsNormal(cells[wilds]))
            {
                var symbol = cells[wilds];
                var length = wilds;
                while (length < 5 && (cells[length] == symbol || cells[length] == Symbols.Wild)) length++;
                // The symbol's run must pay more than the WILDs alone; on a tie the WILDs keep it.
                if (length >= 3 && Pay(cfg, symbol, length) > (best?.Pay ?? 0)) best = new Hit(l, length, symbol, Pay(cfg, symbol, length));
            }
            if (best is { Pay: > 0 } hit) hits.Add(hit);
        }
        return hits;
    }

    private static long Pay(GameConfig cfg, int symbol, int length) =>
        cfg.PayTable.TryGetValue(symbol.ToString(System.Globalization.CultureInfo.InvariantCulture), out var pays) ? pays[length - 3] : 0;
}
