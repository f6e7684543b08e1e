using System.Security.Cryptography;

namespace Velvora.Server.Security;

/// <summary>Random keys of letters and digits, the form the signing keys take.</summary>
public static class KeyText
{
    private const string Alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    public static string New(int length) => RandomNumberGenerator.GetString(Alphabet, length);

    public const int AuthKeyLength = Velvora.Protocol.SigningKeys.AuthKeyLength;
    public const int AttributionAppKeyLength = Velvora.Protocol.SigningKeys.AttributionAppKeyLength;
    public const int AttributionSecretKeyLength = Velvora.Protocol.SigningKeys.AttributionSecretKeyLength;

    /// <summary>The game's rule: exactly <paramref name="length"/> ASCII letters and digits.</summary>
    public static bool IsKey(string? s, int length) => Velvora.Protocol.SigningKeys.IsValid(s, length);

    public static bool IsAlphanumeric(string? s, int minLength)
    {
        if (s is null || s.Length < minLength) return false;
        foreach (var c in s) if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }
}
