namespace Velvora.Server.Game;

/// <summary>
/// Which cash-out flow a player gets: an Indonesian time zone or an Indonesian device language means "ID".
/// An operator may pin every player to one country (to try both flows).
/// </summary>
public static class CountryRule
{
    public const string Indonesia = "ID";
    public const string Other = "US";

    private static readonly HashSet<string> IndonesianZones = new(StringComparer.OrdinalIgnoreCase)
    {
        "Asia/Jakarta", "Asia/Pontianak", "Asia/Makassar", "Asia/Jayapura", "Asia/Ujung_Pandang",
    };

    public static string Decide(string? timeZone, string? language, string? countryOverride)
    {
        if (!string.IsNullOrWhiteSpace(countryOverride)) return countryOverride.Trim().ToUpperInvariant();
        if (timeZone is not null && IndonesianZones.Contains(timeZone.Trim())) return Indonesia;
        if (IsIndonesianLanguage(language)) return Indonesia;
        return Other;
    }

    /// <summary>"id", "id-ID", "id_ID" and Java's historical "in" / "in-ID" are Indonesian.</summary>
    private static bool IsIndonesianLanguage(string? language)
    {
        if (string.IsNullOrWhiteSpace(language)) return false;
        var l = language.Trim();
        var cut = l.IndexOfAny(['-', '_']);
        var primary = cut < 0 ? l : l[..cut];
        return primary.Equals("id", StringComparison.OrdinalIgnoreCase) || primary.Equals("in", StringComparison.OrdinalIgnoreCase);
    }
}
