namespace Velvora.Game.Slots;

/// <summary>
/// The reel symbols. The value doubles as the index into weight, sprite and effect tables.
/// 1–9 pay on lines, 10–13 are the special symbols, everything above 13 is a coin (link symbol).
/// </summary>
public enum SlotsSymbol
{
    NONE = 0,
    NORMAL1 = 1,
    NORMAL2 = 2,
    NORMAL3 = 3,
    NORMAL4 = 4,
    NORMAL5 = 5,
    NORMAL6 = 6,
    NORMAL7 = 7,
    NORMAL8 = 8,
    NORMAL9 = 9,
    DOLLAR = 10,
    BONUS = 11,
    WILD = 12,
    FREESPINS = 13,
    LINK1 = 14,
    LINK2 = 15,
    LINK3 = 16,
    LINK4 = 17,
    LINK5 = 18,
    LINK6 = 19,
    LINK7 = 20,
    LINK8 = 21,
    LINK9 = 22,
    LINK10 = 23,
    LINK11 = 24,
    LINK12 = 25,
    LINK13 = 26,
    LINK14 = 27,
    LINK15 = 28,
    LINK16 = 29,
}

/// <summary>Classification and the fixed coin values of the symbols.</summary>
public static class SlotsSymbols
{
    /// <summary>Number of symbol values (tables indexed by symbol have this many entries).</summary>
    public const int Count = 30;

    /// <summary>First coin value; coins below <see cref="FirstMoneyLink"/> carry chips.</summary>
    public const int FirstLink = 14;

    public const int FirstMoneyLink = 23;

    private static readonly int[] s_Chips = { 2000, 4000, 6000, 8000, 10000, 12000, 16000, 20000, 24000 };
    private static readonly float[] s_Money = { 0.01f, 0.1f, 1.0f, 3.0f, 30.0f, 90.0f, 200.0f };

    // Enum names cached once so pool keys and logs never format at run time.
    private static readonly string[] s_Names = BuildNames();

    public static bool IsLink(this SlotsSymbol s) => (int)s >= FirstLink;

    public static bool IsSpecial(this SlotsSymbol s) => s is >= SlotsSymbol.DOLLAR and <= SlotsSymbol.FREESPINS;

    public static bool IsMoneyLink(this SlotsSymbol s) => (int)s >= FirstMoneyLink;

    /// <summary>Chips of LINK1–LINK9, else 0.</summary>
    public static int ChipsReward(this SlotsSymbol s)
    {
        int i = (int)s - FirstLink;
        return i >= 0 && i < s_Chips.Length ? s_Chips[i] : 0;
    }

    /// <summary>Money of LINK10–LINK16, else 0.</summary>
    public static float MoneyReward(this SlotsSymbol s)
    {
        int i = (int)s - FirstMoneyLink;
        return i >= 0 && i < s_Money.Length ? s_Money[i] : 0f;
    }

    /// <summary>The enumeration name without allocating; the number in decimal for values outside the enumeration.</summary>
    public static string Name(this SlotsSymbol s)
    {
        int i = (int)s;
        return i >= 0 && i < s_Names.Length ? s_Names[i] : i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string[] BuildNames()
    {
        var names = new string[Count];
        for (int i = 0; i < Count; i++) names[i] = ((SlotsSymbol)i).ToString();
        return names;
    }
}
