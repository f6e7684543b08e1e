using System.Text;

namespace Velvora.Protocol;

/// <summary>Percent-encoding as both servers expect it: UTF-8, unreserved characters kept, space as "%20".</summary>
public static class UrlCoding
{
    public static string Encode(string? value)
    {
        if (string.IsNullOrEmpty(value)) return string.Empty;
        // Uri.EscapeDataString follows RFC 3986: unreserved kept, space -> %20, everything else UTF-8 percent-encoded.
        return Uri.EscapeDataString(value);
    }

    /// <summary>Builds "k=v&amp;k=v" with both sides encoded, in the order given.</summary>
    public static string BuildQuery(IEnumerable<KeyValuePair<string, string>> pairs)
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in pairs)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(Encode(k)).Append('=').Append(Encode(v));
        }
        return sb.ToString();
    }
}
