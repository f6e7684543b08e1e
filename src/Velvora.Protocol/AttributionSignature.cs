using System.Text;

namespace Velvora.Protocol;

/// <summary>
/// The attribution server's signature: every parameter present (not "app_key", not "signature") in ordinal
/// key order as key=urlencode(value)&amp; (a trailing "&amp;" after each pair), then "app_key=" + app key,
/// then the secret key; the whole text lower-cased, MD5, 32 hex digits upper-cased.
/// </summary>
public static class AttributionSignature
{
    public const string SignatureKey = "signature";
    public const string AppKeyKey = "app_key";

    public static string SignedText(IEnumerable<KeyValuePair<string, string>> parameters, string appKey, string secretKey)
    {
        var keys = new List<KeyValuePair<string, string>>();
        foreach (var p in parameters)
            if (p.Key != SignatureKey && p.Key != AppKeyKey) keys.Add(p);
        keys.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));

        var sb = new StringBuilder();
        foreach (var (k, v) in keys)
            sb.Append(k).Append('=').Append(UrlCoding.Encode(v)).Append('&');
        sb.Append(AppKeyKey).Append('=').Append(appKey);
        sb.Append(secretKey);
        return sb.ToString().ToLowerInvariant();
    }

    public static string Compute(IEnumerable<KeyValuePair<string, string>> parameters, string appKey, string secretKey)
        => Hashes.Md5Hex(SignedText(parameters, appKey, secretKey)).ToUpperInvariant();

    public static bool Verify(IEnumerable<KeyValuePair<string, string>> parameters, string appKey, string secretKey, string? signature)
        => signature is { Length: 32 } && Hashes.DigestEquals(Compute(parameters, appKey, secretKey), signature.ToUpperInvariant());
}
