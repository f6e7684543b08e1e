using System.Security.Cryptography;
using System.Text;

namespace Velvora.Server.Security;

/// <summary>Authorization tokens: 256 random bits, handed out once, kept only as their SHA-256.</summary>
public static class Tokens
{
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>A token derived from <paramref name="input"/> with a key: the same input always gives the same token,
    /// which nobody without the key can compute.</summary>
    public static string Derive(string key, string input) =>
        Base64Url(HMACSHA256.HashData(SHA256.HashData(Encoding.UTF8.GetBytes("velvora-token\n" + key)), Encoding.UTF8.GetBytes(input)));

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
