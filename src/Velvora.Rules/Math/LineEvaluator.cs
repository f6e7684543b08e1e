using Velvora.Rules.Config;

namespace Velvora.Rules.Math;

/// <summary>Line wins of one grid. Allocation-free: the caller provides the hit buffers (one slot per payline).</summary>
internal static class LineEvaluator
{
    /// <summary>
    /// Pays every payline from the left: WILD stands for any normal symbol; a line of leading WILDs alone pays the
    /// WILD entry when that is worth more. Returns the number of winning lines and their total chips.
    /// </summary>
    public static int Evaluate(GameConfig cfg, int[] grid, int[] hitLine, int[] hitLen, int[] hitSym, long[] hitPay, out long total)
    {
        var rows = cfg.LineRows;
        var pays = cfg.Pays;
        var lines = cfg.LineTexts.Length;
        var hits = 0;
        total = 0;
        for (var l = 0; l < lines; l++)
        {
            var b = l * 5;
            var lead = 0;
            while (lead < 5 && grid[rows[b + lead] * 5 + lead] == Symbols.Wild) lead++;
            long best = 0;
            int bestLen = 0, bestSym = 0;
            if (lead >= 3)
            {
                best = pays[Symbols.Wild * 6 + lead];
                bestLen = lead;
                bestSym = Symbols.Wild;
            }
            if (lead < 5)
            {
                var s = grid[rows[b + lead] * 5 + lead];
                if (s >= Symbols.FirstNormal && s <= Symbols.LastNormal)
                {
                    var len = lead + 1;
                    while (len < 5)
                    {
                        var g = grid[rows[b + len] * 5 + len];
                        if (g != s && g != Symbols.Wild) break;
                        len++;
                    }
                    if (len >= 3)
                    {
                        var pay = pays[s * 6 + len];
                        if (pay > best)
                        {
                            best = pay;
                            bestLen = len;
                            bestSym = s;
                        }
                    }
                }
            }
            if (best > 0)
            {
                hitLine[hits] = l;
                hitLen[hits] = bestLen;
                hitSym[hits] = bestSym;
                hitPay[hits] = best;
                hits++;
                total += best;
            }
        }
        return hits;
    }
}
