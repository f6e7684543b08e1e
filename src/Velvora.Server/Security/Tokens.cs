using System.Security.Cryptography;
using System.Text;

namespace Velvora.Server.Security;

/// <summary>Authorization tokens: 256 random bits, handed out once, kept only as their SHA-256.</summary>
public static class Tokens
{
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
