using System.Security.Cryptography;

namespace Velvora.Rules.Randomness;

/// <summary>The production source: the operating system's secure generator, unbiased for every bound. Thread-safe.</summary>
public sealed class CryptoRandomSource : IRandomSource
{
    public static readonly CryptoRandomSource Shared = new();

    public int Next(int exclusiveMax)
    {
        if (exclusiveMax < 1) throw new ArgumentOutOfRangeException(nameof(exclusiveMax), exclusiveMax, "bound must be at least 1");
        return exclusiveMax == 1 ? 0 : RandomNumberGenerator.GetInt32(exclusiveMax);
    }
}
