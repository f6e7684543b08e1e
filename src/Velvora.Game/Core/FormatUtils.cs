/*
 * Turns amounts into display text with the invariant culture, so the machine's regional settings
 * don't affect it, and gets the Indonesian form by changing suffixes or swapping separators.
 * Methods without a suffix in their name choose by the current language, except Thousand; the _ID
 * ones force the Indonesian form. The span overloads write into the caller's buffer instead of
 * returning a string.
 */
using System.Globalization;
using Velvora.Game.Presentation;

namespace Velvora.Game.Core;

/// <summary>Numbers shown to the player; each has an Indonesian variant chosen by the current language.</summary>
public static class FormatUtils
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private static bool IsId => Localization.GetLanguageCode() == LanguageCode.ID;

    public static string SimplifyNumber(double n) => IsId ? SimplifyNumber_ID(n) : Simplify(n, "B", "M", "K");

    /// <summary>
    /// "M" marks billions here but millions in the other set, so 2000000000 gives "2M" and 2000000
    /// gives "2jt".
    /// </summary>
    public static string SimplifyNumber_ID(double n) => Simplify(n, "M", "jt", "rb");

    private static string Simplify(double n, string billion, string million, string thousand)
    {
        // G15 keeps the fraction instead of rounding to a fixed width: 1234567 becomes 1.234567
        // plus the million suffix.
        if (n >= 1000000000) return (n / 1000000000).ToString("G15", Inv) + billion;
        if (n >= 1000000) return (n / 1000000).ToString("G15", Inv) + million;
        if (n >= 1000) return (n / 1000).ToString("G15", Inv) + thousand;
        return n.ToString("G15", Inv);
    }

    public static string FormatF2(float n) => FormatF2((double)n);

    public static string FormatF2(double n) => IsId ? FormatF2_ID(n) : n.ToString("F2", Inv);

    public static string FormatF2_ID(float n) => FormatF2_ID((double)n);

    /// <summary>
    /// F2 writes no group separators, so the only '.' is the decimal point: 1234.5 gives "1234,50".
    /// </summary>
    public static string FormatF2_ID(double n) => n.ToString("F2", Inv).Replace('.', ',');

    public static string FormatThousand(int n) => FormatThousand((long)n);

    public static string FormatThousand(long n) => IsId ? FormatThousand_ID(n) : Thousand(n);

    public static string FormatThousand_ID(int n) => FormatThousand_ID((long)n);

    public static string FormatThousand_ID(long n) => Thousand(n).Replace(',', '.');

    /// <summary><see cref="FormatThousand(long)"/> written into <paramref name="dest"/> (26 chars hold any value); returns the length.</summary>
    public static int FormatThousand(long n, Span<char> dest)
    {
        int length = Thousand(n, dest);
        // One character replaces another in place, so the length still holds.
        if (IsId) dest[..length].Replace(',', '.');
        return length;
    }

    /// <summary><see cref="Thousand(long)"/> written into <paramref name="dest"/>; returns the length.</summary>
    public static int Thousand(long n, Span<char> dest)
    {
        // "###,###" writes nothing for zero, so values below 1000 take the plain format.
        bool ok = n < 1000 ? n.TryFormat(dest, out int length, default, Inv) : n.TryFormat(dest, out length, "###,###", Inv);
        if (!ok) throw new ArgumentException("the buffer is too short for the number", nameof(dest));
        return length;
    }

    /// <summary>The plain form, whatever the language (rolling counters use it).</summary>
    public static string Thousand(long n) => n < 1000 ? n.ToString(Inv) : n.ToString("###,###", Inv);
}
