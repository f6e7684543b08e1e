using System.Security.Cryptography;
using System.Text;

namespace Velvora.Server.Tests.Support;

/// <summary>
/// The client's signing rule written out again from its description, independent of the server's code:
/// drop "signature", sort keys ordinally, authorization + "k=v" joined by "&amp;" (with "&amp;" in values as
/// "%26") + key, SHA-1, lowercase hex.
/// </summary>
public static class TestSigner
{
    public static string Sign(string? authorization, IEnumerable<KeyValuePair<string, string>> parameters, string key)
    {
        var pairs = parameters.Where(p => p.Key != "signature").OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => p.Key + "=" + p.Value.Replace("&", "%26"));
        var text = (authorization ?? "") + string.Join("&", pairs) + key;
        return Convert.ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes(text))).ToLowerInvariant();
    }

    /// <summary>The attribution rule: key=urlencode(v)&amp; for each, "app_key=" + app key + secret, lower-cased, MD5, upper-case hex.</summary>
    public static string SignAttribution(IEnumerable<KeyValuePair<string, string>> parameters, string appKey, string secret)
    {
        var sb = new StringBuilder();
        foreach (var p in parameters.Where(p => p.Key is not ("signature" or "app_key")).OrderBy(p => p.Key, StringComparer.Ordinal))
            sb.Append(p.Key).Append('=').Append(Uri.EscapeDataString(p.Value)).Append('&');
        sb.Append("app_key=").Append(appKey).Append(secret);
        return Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(sb.ToString().ToLowerInvariant())));
    }

    /// <summary>Percent-encoding the client uses: UTF-8, space as %20.</summary>
    public static string Encode(string s) => Uri.EscapeDataString(s);

    public static string Form(IEnumerable<KeyValuePair<string, string>> pairs) =>
        string.Join("&", pairs.Select(p => Encode(p.Key) + "=" + Encode(p.Value)));
}
