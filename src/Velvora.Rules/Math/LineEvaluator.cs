using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Velvora.Rules.Config;

namespace Velvora.Rules.Math;

/// <summary>
/// Line wins of one grid. Allocation-free: the caller provides the hit buffers (one slot per payline).
/// Every payline pays from the left: WILD stands for any normal symbol; a line of leading WILDs alone pays the
/// WILD entry when that is worth more.
/// </summary>
/// <remarks>
/// Lines are sets of bits. For each column and row pattern the configuration holds the lines passing through it,
/// so the lines on which symbol s (or WILD) fills the first three columns are three table reads ANDed together.
/// A line is decided by its first non-WILD symbol, so when at most two of its first three cells are WILD at most
/// one symbol can reach three, and the masks give exactly the line-by-line answer. Lines whose first three cells
/// are all WILD, where the WILD pay competes with the symbol after them, go through the line-by-line rule.
/// <para>Three ways to the same answer: up to 32 lines, per reel stop a block of one mask per symbol, all
/// symbols at once in two vector ANDs per column, so a spin without a line win takes no data-dependent branch;
/// up to 64 lines, one symbol at a time among those showing in the first three columns; beyond, line by line.</para>
/// </remarks>
internal static class LineEvaluator
{
    /// <summary>Masks per line block: symbols 0..15 (only 1..9 used), two 256-bit vectors.</summary>
    public const int BlockSize = 16;

    public static bool BlocksUsable(GameConfig cfg) => Vector256.IsHardwareAccelerated && cfg.LineMasks.Length > 0 && cfg.LineTexts.Length <= 32;

    /// <summary>Evaluates a row-major grid (row * 5 + column). Returns the number of winning lines and their total chips.</summary>
    public static int Evaluate(GameConfig cfg, int[] grid, int[] hitLine, int[] hitLen, int[] hitSym, long[] hitPay, out long total)
    {
        if (BlocksUsable(cfg)) return EvaluateBlocks(cfg, grid, hitLine, hitLen, hitSym, hitPay, out total);
        if (cfg.LineMasks.Length > 0) return EvaluateMasks(cfg, grid, hitLine, hitLen, hitSym, hitPay, out total);
        return EvaluateByLine(cfg, grid, hitLine, hitLen, hitSym, hitPay, out total);
    }

    /// <summary>
    /// Evaluates the grid that the reels show at table entries <paramref name="i0"/> … <paramref name="i4"/>
    /// (<see cref="ReelTable.Index"/>; <paramref name="grid"/> holds the same symbols).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Evaluate(GameConfig cfg, ReelTable reels, int i0, int i1, int i2, int i3, int i4,
        int[] grid, int[] hitLine, int[] hitLen, int[] hitSym, long[] hitPay, out long total)
    {
        if (reels.HasLineBlocks && Vector256.IsHardwareAccelerated)
            return EvaluateBlocks(cfg, ref reels.LineBlock(i0), ref reels.LineBlock(i1), ref reels.LineBlock(i2),
                ref reels.LineBlock(i3), ref reels.LineBlock(i4), reels.WildLines(i0) & reels.WildLines(i1) & reels.WildLines(i2),
                grid, hitLine, hitLen, hitSym, hitPay, out total);
        var stops = reels.Stops;
        if (cfg.LineMasks.Length > 0)
            return EvaluateMasks(cfg, in stops[i0], in stops[i1], in stops[i2], in stops[i3], in stops[i4],
                grid, hitLine, hitLen, hitSym, hitPay, out total);
        return EvaluateByLine(cfg, grid, hitLine, hitLen, hitSym, hitPay, out total);
    }

    // ---- line blocks (up to 32 lines) ---------------------------------------------------------------------

    /// <summary>The block way for a grid (blocks built on the stack); the configuration must allow blocks.</summary>
    internal static int EvaluateBlocks(GameConfig cfg, int[] grid, int[] hitLine, int[] hitLen, int[] hitSym, long[] hitPay, out long total)
    {
        Span<uint> blocks = stackalloc uint[5 * BlockSize];
        uint wild3 = uint.MaxValue;
        for (var c = 0; c < 5; c++)
        {
            var wild = StopInfo.Describe(grid[c], grid[5 + c], grid[10 + c]).FillLineBlock(cfg.LineMasks, c, blocks[(c * BlockSize)..]);
            if (c < 3) wild3 &= wild;
        }
        return EvaluateBlocks(cfg, ref blocks[0], ref blocks[BlockSize], ref blocks[2 * BlockSize], ref blocks[3 * BlockSize], ref blocks[4 * BlockSize],
            wild3, grid, hitLine, hitLen, hitSym, hitPay, out total);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int EvaluateBlocks(GameConfig cfg, ref uint b0, ref uint b1, ref uint b2, ref uint b3, ref uint b4, uint wild3,
        int[] grid, int[] hitLine, int[] hitLen, int[] hitSym, long[] hitPay, out long total)
    {
        var low = Vector256.LoadUnsafe(ref b0) & Vector256.LoadUnsafe(ref b1) & Vector256.LoadUnsafe(ref b2);
        var high = Vector256.LoadUnsafe(ref b0, 8) & Vector256.LoadUnsafe(ref b1, 8) & Vector256.LoadUnsafe(ref b2, 8);
        total = 0;
        if (wild3 == 0)
        {
            if ((low | high) == Vector256<uint>.Zero) return 0;
        }
        else
        {
            var keep = Vector256.Create(~wild3);
            low &= keep;
            high &= keep;
        }
        return BlockHits(cfg, low, high, ref b3, ref b4, wild3, grid, hitLine, hitLen, hitSym, hitPay, out total);
    }

    private static int BlockHits(GameConfig cfg, Vector256<uint> low3, Vector256<uint> high3, ref uint b3, ref uint b4, uint wild3,
        int[] grid, int[] hitLine, int[] hitLen, int[] hitSym, long[] hitPay, out long total)
    {
        var low4 = low3 & Vector256.LoadUnsafe(ref b3);
        var high4 = high3 & Vector256.LoadUnsafe(ref b3, 8);
        Span<uint> m = stackalloc uint[3 * BlockSize];
        low3.CopyTo(m);
        high3.CopyTo(m[8..]);
        low4.CopyTo(m[BlockSize..]);
        high4.CopyTo(m[(BlockSize + 8)..]);
        (low4 & Vector256.LoadUnsafe(ref b4)).CopyTo(m[(2 * BlockSize)..]);
        (high4 & Vector256.LoadUnsafe(ref b4, 8)).CopyTo(m[(2 * BlockSize + 8)..]);
        var symbols = ~(Vector256.Equals(low3, Vector256<uint>.Zero).ExtractMostSignificantBits()
            | Vector256.Equals(high3, Vector256<uint>.Zero).ExtractMostSignificantBits() << 8);
        symbols &= ((1u << (Symbols.LastNormal + 1)) - 1) & ~((1u << Symbols.FirstNormal) - 1);
        ulong won = 0;
        var pays = cfg.Pays;
        while (symbols != 0)
        {
            var s = BitOperations.TrailingZeroCount(symbols);
            symbols &= symbols - 1;
            won |= Record(pays, s, m[s], m[BlockSize + s], m[2 * BlockSize + s], hitLen, hitSym, hitPay);
        }
        won |= RecordAllWild(cfg, wild3, grid, hitLen, hitSym, hitPay);
        return Pack(won, hitLine, hitLen, hitSym, hitPay, out total);
    }

    // ---- masks one symbol at a time (up to 64 lines) ------------------------------------------------------

    /// <summary>The mask way for a grid; the configuration must have at most 64 lines.</summary>
    internal static int EvaluateMasks(GameConfig cfg, int[] grid, int[] hitLine, int[] hitLen, int[] hitSym, long[] hitPay, out long total)
    {
        var c0 = StopInfo.Describe(grid[0], grid[5], grid[10]);
        var c1 = StopInfo.Describe(grid[1], grid[6], grid[11]);
        var c2 = StopInfo.Describe(grid[2], grid[7], grid[12]);
        var c3 = StopInfo.Describe(grid[3], grid[8], grid[13]);
        var c4 = StopInfo.Describe(grid[4], grid[9], grid[14]);
        return EvaluateMasks(cfg, in c0, in c1, in c2, in c3, in c4, grid, hitLine, hitLen, hitSym, hitPay, out total);
    }

    private static int EvaluateMasks(GameConfig cfg, in StopInfo c0, in StopInfo c1, in StopInfo c2, in StopInfo c3, in StopInfo c4,
        int[] grid, int[] hitLine, int[] hitLen, int[] hitSym, long[] hitPay, out long total)
    {
        var lm = cfg.LineMasks;
        var wild3 = lm[c0.WildRows] & lm[8 + c1.WildRows] & lm[16 + c2.WildRows];
        var candidates = (uint)(c0.Present & c1.Present & c2.Present);
        total = 0;
        if ((candidates | wild3) == 0) return 0;
        var pays = cfg.Pays;
        ulong won = 0;
        while (candidates != 0)
        {
            var s = BitOperations.TrailingZeroCount(candidates);
            candidates &= candidates - 1;
            var shift = 3 * s;
            var m3 = lm[(c0.Rows >> shift) & 7] & lm[8 + ((c1.Rows >> shift) & 7)] & lm[16 + ((c2.Rows >> shift) & 7)] & ~wild3;
            if (m3 == 0) continue;
            var m4 = m3 & lm[24 + ((c3.Rows >> shift) & 7)];
            won |= Record(pays, s, m3, m4, m4 & lm[32 + ((c4.Rows >> shift) & 7)], hitLen, hitSym, hitPay);
        }
        won |= RecordAllWild(cfg, wild3, grid, hitLen, hitSym, hitPay);
        return Pack(won, hitLine, hitLen, hitSym, hitPay, out total);
    }

    // ---- shared -------------------------------------------------------------------------------------------

    /// <summary>
    /// Keeps, by line number, the wins of symbol <paramref name="s"/> on the lines it fills for 3 (<paramref name="m3"/>),
    /// 4 and 5 columns. Returns the lines that pay.
    /// </summary>
    private static ulong Record(long[] pays, int s, ulong m3, ulong m4, ulong m5, int[] hitLen, int[] hitSym, long[] hitPay)
    {
        ulong won = 0;
        var row = s * 6;
        while (m3 != 0)
        {
            var l = BitOperations.TrailingZeroCount(m3);
            m3 &= m3 - 1;
            var len = 3 + (int)((m4 >> l) & 1) + (int)((m5 >> l) & 1);
            var pay = pays[row + len];
            if (pay <= 0) continue;
            won |= 1UL << l;
            hitLen[l] = len;
            hitSym[l] = s;
            hitPay[l] = pay;
        }
        return won;
    }

    /// <summary>The lines whose first three cells are WILD, line by line.</summary>
    private static ulong RecordAllWild(GameConfig cfg, ulong wild3, int[] grid, int[] hitLen, int[] hitSym, long[] hitPay)
    {
        ulong won = 0;
        while (wild3 != 0)
        {
            var l = BitOperations.TrailingZeroCount(wild3);
            wild3 &= wild3 - 1;
            if (!EvaluateLine(cfg, grid, l, out var len, out var sym, out var pay)) continue;
            won |= 1UL << l;
            hitLen[l] = len;
            hitSym[l] = sym;
            hitPay[l] = pay;
        }
        return won;
    }

    /// <summary>Moves the wins kept by line number to the front, in line order.</summary>
    private static int Pack(ulong won, int[] hitLine, int[] hitLen, int[] hitSym, long[] hitPay, out long total)
    {
        var hits = 0;
        total = 0;
        while (won != 0)
        {
            var l = BitOperations.TrailingZeroCount(won);
            won &= won - 1;
            // hits <= l, so packing in place never overwrites a line still to be read.
            hitLine[hits] = l;
            hitLen[hits] = hitLen[l];
            hitSym[hits] = hitSym[l];
            hitPay[hits] = hitPay[l];
            total += hitPay[l];
            hits++;
        }
        return hits;
    }

    /// <summary>The line-by-line way, for configurations with more lines than a mask holds.</summary>
    internal static int EvaluateByLine(GameConfig cfg, int[] grid, int[] hitLine, int[] hitLen, int[] hitSym, long[] hitPay, out long total)
    {
        var hits = 0;
        total = 0;
        for (var l = 0; l < cfg.LineTexts.Length; l++)
        {
            if (!EvaluateLine(cfg, grid, l, out var len, out var sym, out var pay)) continue;
            hitLine[hits] = l;
            hitLen[hits] = len;
            hitSym[hits] = sym;
            hitPay[hits] = pay;
            hits++;
            total += pay;
        }
        return hits;
    }

    /// <summary>One payline: the leading WILDs' own pay against the first normal symbol's run; the larger wins, the WILDs on a tie.</summary>
    private static bool EvaluateLine(GameConfig cfg, int[] grid, int line, out int bestLen, out int bestSym, out long best)
    {
        var rows = cfg.LineRows;
        var pays = cfg.Pays;
        var b = line * 5;
        var lead = 0;
        while (lead < 5 && grid[rows[b + lead] * 5 + lead] == Symbols.Wild) lead++;
        best = 0;
        bestLen = 0;
        bestSym = 0;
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
        return best > 0;
    }
}
