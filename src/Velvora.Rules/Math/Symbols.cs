/*
 * Numbers the reel symbols in contiguous ranges, so evaluators can test them by comparison and use
 * them as bit positions, and the prize kinds Grant switches on.
 */
namespace Velvora.Rules.Math;

/// <summary>Symbol numbers of the machine, as the client draws them.</summary>
public static class Symbols
{
    public const int None = 0;
    public const int FirstNormal = 1;
    /// <summary>
    /// StopInfo.Rows keeps three bits per symbol, so 9 takes bits 27 to 29; 10 would need bit 32.
    /// </summary>
    public const int LastNormal = 9;
    public const int Dollar = 10;
    public const int Bonus = 11;
    public const int Wild = 12;
    public const int FreeSpins = 13;
    public const int FirstChipsCoin = 14;
    public const int LastChipsCoin = 22;
    public const int FirstMoneyCoin = 23;
    public const int LastMoneyCoin = 29;
    public const int Count = 30;

    public static bool IsNormal(int s) => s is >= FirstNormal and <= LastNormal;
    public static bool IsCoin(int s) => s >= FirstChipsCoin && s <= LastMoneyCoin;
    public static bool IsMoneyCoin(int s) => s >= FirstMoneyCoin && s <= LastMoneyCoin;
}

/// <summary>Reward kinds, as the client numbers them.</summary>
public static class Goods
{
    public const int Money = 1;
    public const int Chips = 2;
    /// <summary>
    /// Grant adds these to the extra lives, cut to int, with no ledger entry.
    /// </summary>
    public const int Life = 4;
}
