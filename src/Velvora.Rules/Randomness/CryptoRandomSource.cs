using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Velvora.Rules.Randomness;

/// <summary>
/// The production source: the operating system's secure generator, unbiased for every bound. Thread-safe.
/// A spin draws a few dozen numbers; asking the generator for four bytes at a time cost more than the spin's
/// own rules, so each thread takes a block of bytes at once and uses every byte of it once.
/// </summary>
public sealed class CryptoRandomSource : IRandomSource
{
    public static readonly CryptoRandomSource Shared = new();

    private const int BlockBytes = 512;

    [ThreadStatic] private static byte[]? s_block;
    [ThreadStatic] private static int s_used;

    public bool IsThreadSafe => true;

    public int Next(int exclusiveMax)
    {
        if (exclusiveMax < 1) throw new ArgumentOutOfRangeException(nameof(exclusiveMax), exclusiveMax, "bound must be at least 1");
        if (exclusiveMax == 1) return 0;
        // Multiply and reject: a 32-bit draw times the bound, refusing the few low parts that would favour some results.
        var bound = (uint)exclusiveMax;
        var m = (ulong)NextUInt32() * bound;
        if ((uint)m < bound)
        {
            var threshold = (0u - bound) % bound;
            while ((uint)m < threshold) m = (ulong)NextUInt32() * bound;
        }
        return (int)(m >> 32);
    }

    private static uint NextUInt32()
    {
        var block = s_block;
        if (block is null || s_used > BlockBytes - sizeof(uint))
        {
            block = s_block ??= new byte[BlockBytes];
            RandomNumberGenerator.Fill(block);
            s_used = 0;
        }
        var value = BinaryPrimitives.ReadUInt32LittleEndian(block.AsSpan(s_used));
        // Spent bytes are wiped so that a later look at memory cannot replay them.
        block.AsSpan(s_used, sizeof(uint)).Clear();
        s_used += sizeof(uint);
        return value;
    }
}
