namespace Velvora.Game.Slots;

/// <summary>
/// The two filler weight assets of the machine. Normal symbols dominate, the special symbols come now and
/// then, coins are rare and the high coins rarest; free spins show more wilds and coins and fewer free-spin
/// symbols. Entry 0 (no symbol) is never drawn. The wild is left out of the first column, where it cannot pay.
/// </summary>
public static class SymbolWeights
{
    //                                   0   1   2   3   4   5   6   7   8   9  $  BN  W  FS  L1 L2 L3 L4 L5 L6 L7 L8 L9 M10 M11 M12 M13 M14 M15 M16
    private static readonly int[] NormalEdge = { 0, 70, 66, 62, 58, 54, 48, 42, 36, 30, 14, 10, 0, 12, 5, 5, 4, 4, 3, 3, 2, 2, 1, 4, 3, 2, 2, 1, 1, 1 };
    private static readonly int[] NormalMid = { 0, 64, 62, 58, 54, 50, 46, 40, 34, 28, 14, 12, 16, 14, 5, 5, 4, 4, 3, 3, 2, 2, 1, 4, 3, 2, 2, 1, 1, 1 };
    private static readonly int[] NormalRepeat = { 0, 30, 30, 28, 26, 24, 22, 20, 18, 16, 8, 4, 10, 4, 12, 10, 10, 8, 8, 6, 6, 4, 4, 10, 8, 6, 4, 2, 2, 2 };

    private static readonly int[] FreeEdge = { 0, 60, 58, 56, 52, 48, 44, 40, 34, 30, 16, 12, 0, 6, 8, 8, 7, 6, 5, 4, 3, 3, 2, 6, 5, 4, 3, 2, 1, 1 };
    private static readonly int[] FreeMid = { 0, 56, 54, 52, 48, 46, 42, 38, 32, 28, 16, 12, 26, 8, 8, 8, 7, 6, 5, 4, 3, 3, 2, 6, 5, 4, 3, 2, 1, 1 };
    private static readonly int[] FreeRepeat = { 0, 26, 26, 24, 22, 20, 20, 18, 16, 14, 8, 4, 16, 4, 14, 12, 12, 10, 10, 8, 8, 6, 6, 12, 10, 8, 6, 4, 2, 2 };

    /// <summary>The weights of normal play.</summary>
    public static SymbolRandomConfig Normal() => Make(NormalEdge, NormalMid, NormalRepeat);

    /// <summary>The weights of free-spin rounds.</summary>
    public static SymbolRandomConfig FreeSpin() => Make(FreeEdge, FreeMid, FreeRepeat);

    private static SymbolRandomConfig Make(int[] first, int[] middle, int[] repeat) => new()
    {
        column1 = (int[])first.Clone(),
        column2 = (int[])middle.Clone(),
        column3 = (int[])middle.Clone(),
        column4 = (int[])middle.Clone(),
        column5 = WithWild(first, middle),
        nextWight = (int[])repeat.Clone(),
    };

    // The last column has the edge shape but may show wilds.
    private static int[] WithWild(int[] edge, int[] middle)
    {
        var t = (int[])edge.Clone();
        t[(int)SlotsSymbol.WILD] = middle[(int)SlotsSymbol.WILD];
        return t;
    }
}
