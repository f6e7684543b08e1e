using System.Globalization;
using Velvora.Game.Presentation;

namespace Velvora.Game.Core;

/// <summary>Numbers shown to the player; each has an Indonesian variant chosen by the current language.</summary>
public static class FormatUtils
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private static bool IsId => Localization.GetLanguageCode() == LanguageCode.ID;

    public static string SimplifyNumber(double n) => IsId ? SimplifyNumber_ID(n) : Simplify(n, "B", "M", "K");

    public static string SimplifyNumber_ID(double n) => Simplify(n, "M", "jt", "rb");

    private static string Simplify(double n, string billion, string million, string thousand)
    {
        if (n >= 1000000000) return (n / 1000000000).ToString("G15", Inv) + billion;
        if (n >= 1000000) return (n / 1000000).ToString("G15", Inv) + million;
        if (n >= 1000) return (n / 1000).ToString("G15", Inv) + thousand;
        return n.ToString("G15", Inv);
    }

    public static string FormatF2(float n) => FormatF2((double)n);

    public static string FormatF2(double n) => IsId ? FormatF2_ID(n) : n.ToString("F2", Inv);

    public static string FormatF2_ID(float n) => FormatF2_ID((double)n);

    public static string FormatF2_ID(double n) => n.ToString("F2", Inv).Replace('.', ',');

    public static string FormatThousand(int n) => FormatThousand((long)n);

    public static string FormatThousand(long n) => IsId ? FormatThousand_ID(n) : Thousand(n);

    public static string FormatThousand_ID(int n) => FormatThousand_ID((long)n);

    public static string FormatThousand_ID(long n) => Thousand(n).Replace(',', '.');

    /// <summary>The plain form, whatever the language (rolling counters use it).</summary>
    public static string Thousand(long n) => n < 1000 ? n.ToString(Inv) : n.ToString("###,###", Inv);
}
