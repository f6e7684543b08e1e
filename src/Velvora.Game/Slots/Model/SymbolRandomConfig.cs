using Velvora.Game.Core;

namespace Velvora.Game.Slots;

/// <summary>
/// Designer data for the filler symbols that fly past while the reels spin: a weight per symbol for every
/// column and, per symbol, the percent chance that the next filler of a column repeats it. Every table is
/// indexed by symbol value. Main thread only (shares a scratch table).
/// </summary>
public sealed class SymbolRandomConfig
{
    public int[] column1 = new int[SlotsSymbols.Count];
    public int[] column2 = new int[SlotsSymbols.Count];
    public int[] column3 = new int[SlotsSymbols.Count];
    public int[] column4 = new int[SlotsSymbols.Count];
    public int[] column5 = new int[SlotsSymbols.Count];

    /// <summary>Percent (0–100) that the next filler of a column repeats the previous one.</summary>
    public int[] nextWight = new int[SlotsSymbols.Count];

    private int[]? _noLink;

    /// <summary>The weight table of a column; every column from 4 on uses the fifth table.</summary>
    public int[] GetColumn(int column) => column switch
    {
        0 => column1,
        1 => column2,
        2 => column3,
        3 => column4,
        _ => column5,
    };

    /// <summary>
    /// The next filler of <paramref name="column"/> after <paramref name="symbol"/> (0 = none before): the same
    /// symbol again with its repeat chance, else a weighted draw, with coins left out when <paramref name="excludeLink"/>.
    /// </summary>
    public int GetNextSymbol(int column, int symbol = 0, bool excludeLink = false)
    {
        if (symbol > 0)
        {
            int repeat = symbol < nextWight.Length ? nextWight[symbol] : 0;
            if (RandomTool.Random100(repeat)) return symbol;
            return GetNextSymbol(column, 0, false);
        }
        var table = GetColumn(column);
        if (excludeLink)
        {
            if (_noLink is null || _noLink.Length != table.Length) _noLink = new int[table.Length];
            Array.Copy(table, _noLink, table.Length);
            for (int i = SlotsSymbols.FirstLink; i < _noLink.Length; i++) _noLink[i] = 0;
            table = _noLink;
        }
        return RandomTool.RandomWeight(table);
    }
}
