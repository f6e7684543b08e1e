/*
 * Reads and writes PNG files without an imaging library. Reading gathers the compressed data from
 * the chunks, inflates it, undoes the row filters in place, then expands the samples to RGBA, and
 * each step relies on the one before it. Writing runs the other way with a single fixed format,
 * 8-bit RGBA with unfiltered rows, and checksums each chunk. The read methods turn I/O and access
 * failures into false, while writing lets exceptions reach the caller. The one piece of shared
 * state is a lazily built checksum table.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Velvora.Engine.Headless;

/// <summary>Minimal PNG support for the headless host: read a file's size or its 8-bit pixels, write an RGBA image.</summary>
public static class PngFile
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Width and height from the IHDR chunk; false when the file is missing or not a PNG.</summary>
    public static bool TryReadSize(string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var f = File.OpenRead(path);
            // A single Read may return fewer bytes than asked, so this keeps reading until it has
            // 24 or the file ends.
            if (f.ReadAtLeast(head, 24, throwOnEndOfStream: false) < 24) return false;
            if (!head[..8].SequenceEqual(Signature)) return false;
            // Width follows the 8-byte signature, 4-byte chunk length and 4-byte chunk type, hence
            // offset 16.
            width = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
            height = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
            return width > 0 && height > 0;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Reads a non-interlaced PNG of 8 bits per channel (grey, grey + alpha, RGB, RGBA or palette, with tRNS
    /// transparency) as tightly packed RGBA. False, with no pixels, for anything else or a damaged file.
    /// </summary>
    public static bool TryRead(string path, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = [];
        try
        {
            var data = File.ReadAllBytes(path);
            if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) return false;
            int colorType = -1;
            byte[]? palette = null, transparency = null;
            using var idat = new MemoryStream();
            // A chunk takes at least 12 bytes: length, type and CRC, 4 each, around the body.
            // Running out of chunks without IEND also ends the loop, and the image still decodes
            // if its rows are complete.
            for (int at = 8; at + 12 <= data.Length;)
            {
                int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
                if (len < 0 || at + 12 + len > data.Length) return false;
                var type = data.AsSpan(at + 4, 4);
                var body = data.AsSpan(at + 8, len);
                if (type.SequenceEqual("IHDR"u8))
                {
                    if (len < 13) return false;
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    colorType = body[9];
                    // Accepts depth 8 without interlacing. Colour types 1, 5 and above 6 do not
                    // exist in PNG, leaving 0, 2, 3, 4 and 6 for the switches further down.
                    if (body[8] != 8 || body[12] != 0 || colorType is 1 or 5 or > 6) return false;
                }
                else if (type.SequenceEqual("PLTE"u8)) palette = body.ToArray();
                else if (type.SequenceEqual("tRNS"u8)) transparency = body.ToArray();
                else if (type.SequenceEqual("IDAT"u8)) idat.Write(body);
                else if (type.SequenceEqual("IEND"u8)) break;
                at += 12 + len;
            }
            // The cap of 67,108,864 pixels keeps the int sizes below from overflowing: at 4 bytes
            // each the output is at most 268,435,456 bytes. The product is taken as long because
            // two large ints could wrap past the check.
            if (width <= 0 || height <= 0 || colorType < 0 || (long)width * height > 1 << 26) return false;
            if (colorType == 3 && palette == null) return false;
            int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
            int stride = width * channels;
            // Each row carries a leading filter byte: a 2x2 RGB image has stride 6 and needs 14
            // bytes.
            var raw = new byte[(stride + 1) * height];
            // The IDAT bodies form one zlib stream that may be split anywhere, so they are joined
            // first and inflated from the start.
            idat.Position = 0;
            using (var z = new ZLibStream(idat, CompressionMode.Decompress))
                if (z.ReadAtLeast(raw, raw.Length, throwOnEndOfStream: false) < raw.Length) return false;
            Unfilter(raw, stride, channels, height);
            rgba = ToRgba(raw, width, height, stride, colorType, palette, transparency);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            // IHDR may already have set the size before a later step threw.
            width = height = 0;
            rgba = [];
            return false;
        }
    }

    private static void Unfilter(byte[] raw, int stride, int bpp, int height)
    {
        for (int y = 0; y < height; y++)
        {
            // For the first row prev is negative; the y > 0 tests below keep it from being used.
            int row = y * (stride + 1), prev = row - (stride + 1);
            byte filter = raw[row];
            if (filter > 4) throw new InvalidDataException("unknown PNG filter");
            for (int i = 0; i < stride; i++)
            {
                int at = row + 1 + i;
                // Neighbours must already be unfiltered, so rows go top to bottom and bytes left
                // to right. Those outside the image count as 0.
                int a = i >= bpp ? raw[at - bpp] : 0;
                int b = y > 0 ? raw[prev + 1 + i] : 0;
                int c = y > 0 && i >= bpp ? raw[prev + 1 + i - bpp] : 0;
                int add = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The sum wraps modulo 256: 200 + 100 is stored as 44.
                raw[at] = (byte)(raw[at] + add);
            }
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. With a = 10, b = 20,
        // c = 5 the estimate is 25, the distances are 15, 5 and 20, and b wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] ToRgba(byte[] raw, int width, int height, int stride, int colorType, byte[]? palette, byte[]? trns)
    {
        var px = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int src = y * (stride + 1) + 1;
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                byte r, g, b, a = 255;
                switch (colorType)
                {
                    case 0:
                        r = g = b = raw[src + x];
                        // tRNS stores the transparent grey as a 16-bit big-endian value, so the
                        // 8-bit sample is compared with its low byte.
                        if (trns is { Length: >= 2 } && r == trns[1]) a = 0;
                        break;
                    case 2:
                        r = raw[src + x * 3]; g = raw[src + x * 3 + 1]; b = raw[src + x * 3 + 2];
                        if (trns is { Length: >= 6 } && r == trns[1] && g == trns[3] && b == trns[5]) a = 0;
                        break;
                    case 3:
                        int i = raw[src + x];
                        // A 6-byte palette holds entries 0 and 1; index 2 would need byte 8, so it
                        // throws, and TryRead turns that into false.
                        if (i * 3 + 2 >= palette!.Length) throw new InvalidDataException("PNG palette index out of range");
                        r = palette[i * 3]; g = palette[i * 3 + 1]; b = palette[i * 3 + 2];
                        // tRNS may be shorter than the palette; the remaining entries stay opaque.
                        if (trns != null && i < trns.Length) a = trns[i];
                        break;
                    case 4:
                        r = g = b = raw[src + x * 2];
                        a = raw[src + x * 2 + 1];
                        break;
                    default:
                        r = raw[src + x * 4]; g = raw[src + x * 4 + 1]; b = raw[src + x * 4 + 2]; a = raw[src + x * 4 + 3];
                        break;
                }
                px[o] = r; px[o + 1] = g; px[o + 2] = b; px[o + 3] = a;
            }
        }
        return px;
    }

    /// <summary>Writes tightly packed RGBA pixels as an 8-bit RGBA PNG.</summary>
    public static void Write(string path, int width, int height, ReadOnlySpan<byte> rgba)
    {
        // The whole file is built in memory, so pixels too short for the size throw before the
        // target path is touched.
        using var ms = new MemoryStream();
        ms.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        Chunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // Disposing the compressor writes the end of the zlib stream, so it must close before
            // raw is copied; leaveOpen keeps raw usable.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                int stride = width * 4;
                for (int y = 0; y < height; y++)
                {
                    // Filter type 0: the row is stored as is.
                    z.WriteByte(0);
                    z.Write(rgba.Slice(y * stride, stride));
                }
            }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", ReadOnlySpan<byte>.Empty);
        File.WriteAllBytes(path, ms.ToArray());
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        Span<byte> t = stackalloc byte[4];
        for (int i = 0; i < 4; i++) t[i] = (byte)type[i];
        s.Write(t);
        s.Write(data);
        // The CRC covers type and body but not the length. The running value passes through both
        // calls and is inverted once at the end.
        uint crc = Crc(0xFFFFFFFF, t);
        crc = Crc(crc, data) ^ 0xFFFFFFFF;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static uint[]? s_table;

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        var table = s_table ??= BuildTable();
        foreach (var b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Standard reflected CRC-32, one bit per step. For n = 128, seven shifts give 1 and
            // the eighth yields 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
