using System.Text;

namespace Velvora.Protocol;

/// <summary>
/// The game server's request signature: the authorization, then every parameter but "signature"
/// in ordinal key order as key=value ("&amp;" in a value written as "%26") joined by "&amp;",
/// then the signing key; SHA-1 over the UTF-8 bytes, 40 lowercase hex digits.
/// Values are signed decoded, exactly as the application sees them.
/// </summary>
public static class GameSignature
{
    public const string SignatureKey = "signature";

    public static string SignedText(string? authorization, IEnumerable<KeyValuePair<string, string>> parameters, string authKey)
    {
        var keys = new List<KeyValuePair<string, string>>();
        foreach (var p in parameters)
            if (p.Key != SignatureKey) keys.Add(p);
        keys.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));

        var sb = new StringBuilder(authorization ?? string.Empty);
        for (int i = 0; i < keys.Count; i++)
        {
            if (i > 0) sb.Append('&');
            sb.Append(keys[i].Key).Append('=').Append((keys[i].Value ?? string.Empty).Replace("&", "%26"));
        }
        sb.Append(authKey);
        return sb.ToString();
    }

    public static string Compute(string? authorization, IEnumerable<KeyValuePair<string, string>> parameters, string authKey)
        => Hashes.Sha1Hex(SignedText(authorization, parameters, authKey));

    /// <summary>Constant-time check of a received signature.</summary>
    public static bool Verify(string? authorization, IEnumerable<KeyValuePair<string, string>> parameters, string authKey, string? signature)
        => signature is { Length: 40 } && Hashes.DigestEquals(Compute(authorization, parameters, authKey), signature.ToLowerInvariant());
}
