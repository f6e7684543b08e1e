using System.Security.Cryptography;

namespace Velvora.Server.Security;

/// <summary>Random keys of letters and digits, the form the signing keys take.</summary>
public static class KeyText
{
    private const string Alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    public static string New(int length) => RandomNumberGenerator.GetString(Alphabet, length);

    // One rule for the game and the server: these lengths exactly, letters and digits only.
    public const int AuthKeyLength = 32;
    public const int AttributionAppKeyLength = 16;
    public const int AttributionSecretKeyLength = 32;

    /// <summary>Exactly <paramref name="length"/> ASCII letters and digits.</summary>
    public static bool IsKey(string? s, int length) => s is not null && s.Length == length && IsAlphanumeric(s, length);

    public static bool IsAlphanumeric(string? s, int minLength)
    {
        if (s is null || s.Length < minLength) return false;
        foreach (var c in s) if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }
}
