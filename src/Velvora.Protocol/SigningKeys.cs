namespace Velvora.Protocol;

/// <summary>
/// The one rule for the signing keys, shared by the game and the server so that neither accepts a key the other
/// refuses: exactly this many ASCII letters and digits.
/// </summary>
public static class SigningKeys
{
    public const int AuthKeyLength = 32;
    public const int AttributionAppKeyLength = 16;
    public const int AttributionSecretKeyLength = 32;

    public static bool IsValid(string? key, int length)
    {
        if (key is null || key.Length != length) return false;
        foreach (var c in key)
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }
}
