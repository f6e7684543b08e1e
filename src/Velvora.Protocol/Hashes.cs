using System.Security.Cryptography;
using System.Text;

namespace Velvora.Protocol;

/// <summary>Digest helpers shared by the game client and the servers. Lowercase hex.</summary>
public static class Hashes
{
    public static string Sha1Hex(string text) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));

    public static string Md5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>Compares two hex digests without leaking where they first differ.</summary>
    public static bool DigestEquals(string? a, string? b)
    {
        if (a is null || b is null) return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));
    }
}
