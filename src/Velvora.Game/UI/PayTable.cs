using Link;
using Velvora.Game.Player;
using Velvora.Game.Slots;

namespace Velvora.Game.UI;

/// <summary>
/// The pays the help pages show, read from the configuration the server sent: chips per line for 3, 4 and 5 of each
/// symbol, the dollar pays, the free spins, the pay lines and the feature triggers. Missing parts are empty, so a
/// page shows nothing rather than made-up numbers.
/// </summary>
public sealed class PayTable
{
    /// <summary>Symbols with line pays, in the order the page shows them: the normal symbols, then WILD.</summary>
    public readonly List<(int Symbol, long[] Pays)> Lines = new();
    public readonly double[] Dollar;
    public readonly int[] FreeSpins;
    public readonly List<int[]> PayLines = new();
    public readonly int BonusSymbols, LinkCoins, LinkRespins;

    /// <summary>The configuration record it was read from (a newer one means reading again).</summary>
    public readonly PayTableConfig? Source;

    public PayTable(PayTableConfig? config)
    {
        Source = config;
        if (config?.pays is { } pays)
        {
            foreach (var (key, list) in pays)
            {
                if (!int.TryParse(key, out int sym) || list is not { Count: 3 }) continue;
                Lines.Add((sym, list.ToArray()));
            }
            // Normal symbols from the lowest pay up, WILD last.
            Lines.Sort((a, b) => Order(a.Symbol).CompareTo(Order(b.Symbol)));
        }
        Dollar = config?.dollar is { Count: 3 } d ? d.ToArray() : Array.Empty<double>();
        FreeSpins = config?.free_spins is { Count: 3 } f ? f.ToArray() : Array.Empty<int>();
        if (config?.lines is { } lines)
            foreach (var line in lines)
            {
                if (line is not { Length: 5 } || line.Any(ch => ch is < '1' or > '3')) continue;
                PayLines.Add(line.Select(ch => ch - '1').ToArray());
            }
        BonusSymbols = config?.bonus_symbols ?? 0;
        LinkCoins = config?.link_coins ?? 0;
        LinkRespins = config?.link_respins ?? 0;
    }

    /// <summary>The pays of <paramref name="symbol"/> for 3, 4 and 5 in a line, none when it pays nothing.</summary>
    public long[]? PaysOf(int symbol)
    {
        foreach (var (s, p) in Lines) if (s == symbol) return p;
        return null;
    }

    private static int Order(int symbol) => symbol == (int)SlotsSymbol.WILD ? int.MaxValue : symbol;

    public static PayTable FromPlayer() => new(LocalPlayer.ConfigBean?.pay_table);
}
