using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Velvora.Rules.Math;

/// <summary>
/// What one column shows when its reel stops somewhere, precomputed so that a spin reads one entry per reel
/// instead of looking at symbols. Rows are bits: top 1, middle 2, bottom 4.
/// </summary>
internal struct StopInfo
{
    /// <summary>Bits 3·s … 3·s+2: the rows where normal symbol s (1..9) or a WILD shows.</summary>
    public uint Rows;
    /// <summary>The three symbols, top | middle &lt;&lt; 8 | bottom &lt;&lt; 16.</summary>
    public uint Window;
    /// <summary>DOLLAR | BONUS &lt;&lt; 4 | FREESPINS &lt;&lt; 8 | coins &lt;&lt; 12; five columns add up without carries.</summary>
    public uint Counts;
    /// <summary>Bit s: normal symbol s, or a WILD standing for it, shows somewhere in the column.</summary>
    public ushort Present;
    public byte WildRows;
    /// <summary>A DOLLAR or a money coin shows (the day's money cap stops such a reel again).</summary>
    public bool HasMoney;

    public const int DollarShift = 0, BonusShift = 4, FreeSpinsShift = 8, CoinShift = 12;

    public readonly int Top => (int)(Window & 0xFF);
    public readonly int Middle => (int)((Window >> 8) & 0xFF);
    public readonly int Bottom => (int)(Window >> 16);

    public static bool IsMoneySymbol(int sym) => sym == Symbols.Dollar || Symbols.IsMoneyCoin(sym);

    /// <summary>Describes a window of three symbols (top, middle, bottom), each within 0..29.</summary>
    public static StopInfo Describe(int top, int middle, int bottom)
    {
        var info = new StopInfo { Window = (uint)top | (uint)middle << 8 | (uint)bottom << 16 };
        uint rows = 0;
        var wild = 0;
        for (var r = 0; r < 3; r++)
        {
            var sym = r == 0 ? top : r == 1 ? middle : bottom;
            if (sym == Symbols.Wild) wild |= 1 << r;
            else if (Symbols.IsNormal(sym)) rows |= (uint)(1 << r) << (3 * sym);
            if (sym == Symbols.Dollar) info.Counts += 1u << DollarShift;
            else if (sym == Symbols.Bonus) info.Counts += 1u << BonusShift;
            else if (sym == Symbols.FreeSpins) info.Counts += 1u << FreeSpinsShift;
            else if (sym >= Symbols.FirstChipsCoin) info.Counts += 1u << CoinShift;
            if (IsMoneySymbol(sym)) info.HasMoney = true;
        }
        // A WILD stands for every normal symbol, so it joins each symbol's rows.
        for (var s = Symbols.FirstNormal; s <= Symbols.LastNormal; s++) rows |= (uint)wild << (3 * s);
        for (var s = Symbols.FirstNormal; s <= Symbols.LastNormal; s++)
            if (((rows >> (3 * s)) & 7) != 0) info.Present |= (ushort)(1 << s);
        info.Rows = rows;
        info.WildRows = (byte)wild;
        return info;
    }

    /// <summary>
    /// The line block of this window in <paramref name="column"/>: entry s = the lines (as bits) whose cell here holds
    /// normal symbol s or a WILD; entries 0 and 10..15 stay empty. Also the lines whose cell here is a WILD.
    /// </summary>
    public readonly uint FillLineBlock(ulong[] lineMasks, int column, Span<uint> block)
    {
        block[..LineEvaluator.BlockSize].Clear();
        for (var s = Symbols.FirstNormal; s <= Symbols.LastNormal; s++)
            block[s] = (uint)lineMasks[column * 8 + (int)((Rows >> (3 * s)) & 7)];
        return (uint)lineMasks[column * 8 + WildRows];
    }
}

/// <summary>
/// One set of five reel strips compiled for spinning: per reel and stop the window it shows. Entries are numbered
/// flat (<see cref="Offsets"/>[column] + stop) so that a spin finds everything about a stop from one number.
/// </summary>
internal sealed class ReelTable
{
    public const int Columns = 5;

    public readonly int[][] Strips;
    public readonly int[] Lengths = new int[Columns];
    public readonly int[] Offsets = new int[Columns];
    public readonly StopInfo[] Stops;
    // Up to 32 lines: per entry a block of LineEvaluator.BlockSize masks, one per symbol, and the WILD lines.
    private readonly uint[] _blocks = [];
    private readonly uint[] _wildLines = [];

    public ReelTable(int[][] strips) : this(strips, [], 0) { }

    public ReelTable(int[][] strips, ulong[] lineMasks, int lines)
    {
        Strips = strips;
        var total = 0;
        for (var c = 0; c < strips.Length && c < Columns; c++)
        {
            Lengths[c] = strips[c].Length;
            Offsets[c] = total;
            total += strips[c].Length;
        }
        Stops = new StopInfo[total];
        var blocks = lineMasks.Length > 0 && lines <= 32;
        if (blocks)
        {
            _blocks = new uint[total * LineEvaluator.BlockSize];
            _wildLines = new uint[total];
        }
        for (var c = 0; c < strips.Length && c < Columns; c++)
        {
            var strip = strips[c];
            var n = strip.Length;
            for (var stop = 0; stop < n; stop++)
            {
                var i = Offsets[c] + stop;
                Stops[i] = StopInfo.Describe(strip[stop], strip[(stop + 1) % n], strip[(stop + 2) % n]);
                if (blocks) _wildLines[i] = Stops[i].FillLineBlock(lineMasks, c, _blocks.AsSpan(i * LineEvaluator.BlockSize));
            }
        }
    }

    /// <summary>Line blocks exist (the configuration has at most 32 lines).</summary>
    public bool HasLineBlocks => _blocks.Length > 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Index(int column, int stop) => Offsets[column] + stop;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref readonly StopInfo At(int column, int stop) => ref Stops[Offsets[column] + stop];

    /// <summary>The entry's line block (<see cref="LineEvaluator.BlockSize"/> masks, bounds-checked as a whole).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref uint LineBlock(int index) =>
        ref MemoryMarshal.GetReference(_blocks.AsSpan(index * LineEvaluator.BlockSize, LineEvaluator.BlockSize));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint WildLines(int index) => _wildLines[index];
}
