namespace Velvora.Server.Game;

/// <summary>
/// DANA and OVO accounts are Indonesian mobile numbers: 08 followed by 8 to 11 digits (10 to 13 in all).
/// "+62 812..." and "62812..." are the same numbers written internationally; spaces and dashes are ignored.
/// </summary>
public static class WalletAccount
{
    public static readonly string[] Ways = ["dana", "ovo"];

    /// <summary>The number in its national form ("08..."), or none when it is not a valid account.</summary>
    public static string? Normalize(string? account)
    {
        if (string.IsNullOrWhiteSpace(account) || account.Length > 32) return null;
        Span<char> digits = stackalloc char[32];
        int n = 0;
        for (int i = 0; i < account.Length; i++)
        {
            var c = account[i];
            if (char.IsAsciiDigit(c)) digits[n++] = c;
            else if (c is ' ' or '-' || (c == '+' && n == 0)) continue;
            else return null;
        }
        var s = new string(digits[..n]);
        if (s.StartsWith("62", StringComparison.Ordinal)) s = "0" + s[2..];
        if (!s.StartsWith("08", StringComparison.Ordinal) || s.Length is < 10 or > 13) return null;
        return s;
    }

    /// <summary>A payee name fit for the record: trimmed, at most 64 characters, no control characters or "_".</summary>
    public static string? CleanName(string? name)
    {
        var t = (name ?? "").Trim();
        if (t.Length > 64) return null;
        foreach (var c in t) if (char.IsControl(c)) return null;
        return t.Replace('_', ' ');
    }

    /// <summary>
    /// The history's address text: wallet, number without its leading 0, payee, joined by "_" (the client
    /// shows the middle part after "+62").
    /// </summary>
    public static string Address(string way, string national, string name) =>
        way.ToUpperInvariant() + "_" + national[1..] + "_" + name;
}
