using System.Buffers;
using System.IO.Compression;
using System.Text;

namespace Velvora.Server.Storage;

/// <summary>
/// The form a kept answer is stored in: its UTF-8 text, Brotli-compressed at the fastest quality. A spin's answer
/// shrinks to about a third, so several fit one database page; reading one back happens only on a replay.
/// </summary>
internal static class AnswerPacking
{
    private const int Quality = 0;
    private const int Window = 16;
    // An answer is a few kilobytes; anything that unpacks beyond this is not one of ours.
    private const int MaxUnpackedBytes = 16 * 1024 * 1024;

    public static byte[] Pack(string text)
    {
        var utf8 = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(text.Length));
        var packed = ArrayPool<byte>.Shared.Rent(BrotliEncoder.GetMaxCompressedLength(utf8.Length));
        try
        {
            var length = Encoding.UTF8.GetBytes(text, utf8);
            if (!BrotliEncoder.TryCompress(utf8.AsSpan(0, length), packed, out var written, Quality, Window))
                throw new InvalidOperationException("an answer could not be compressed");
            return packed.AsSpan(0, written).ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(utf8);
            ArrayPool<byte>.Shared.Return(packed);
        }
    }

    /// <summary>The same as <see cref="Pack(string)"/> for text already in UTF-8.</summary>
    public static byte[] Pack(ReadOnlySpan<byte> utf8)
    {
        var packed = ArrayPool<byte>.Shared.Rent(BrotliEncoder.GetMaxCompressedLength(utf8.Length));
        try
        {
            if (!BrotliEncoder.TryCompress(utf8, packed, out var written, Quality, Window))
                throw new InvalidOperationException("an answer could not be compressed");
            return packed.AsSpan(0, written).ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(packed);
        }
    }

    public static string Unpack(byte[] packed)
    {
        using var input = new MemoryStream(packed, writable: false);
        using var brotli = new BrotliStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream(packed.Length * 4);
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = brotli.Read(buffer)) > 0)
        {
            if (output.Length + n > MaxUnpackedBytes) throw new InvalidDataException("a kept answer unpacks beyond any answer's size");
            output.Write(buffer, 0, n);
        }
        return Encoding.UTF8.GetString(output.GetBuffer(), 0, (int)output.Length);
    }
}
