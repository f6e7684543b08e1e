/*
 * Decodes a QOA file held in memory into one array of 16-bit samples per channel. Decode reads the
 * file header and then goes frame by frame: each frame brings its own predictor state, followed by
 * slices of up to 20 samples that alternate between the channels. It throws on a wrong signature,
 * a change of format, a frame size that does not add up or bytes left at the end, so the tests
 * also check the file's structure.
 */
using System.Buffers.Binary;

namespace Velvora.AssetGen.Tests;

/// <summary>A QOA decoder written from the format's description, to read back what the generator commits.</summary>
public static class QoaReader
{
    static readonly int[] ScaleFactors = { 1, 7, 21, 45, 84, 138, 211, 304, 421, 562, 731, 928, 1157, 1419, 1715, 2048 };
    static readonly double[] Steps = { 0.75, -0.75, 2.5, -2.5, 4.5, -4.5, 7, -7 };

    public sealed record Audio(int Channels, int Rate, short[][] Samples)
    {
        public int Length => Samples[0].Length;
        public double Seconds => Length / (double)Rate;
    }

    public static Audio Decode(byte[] file)
    {
        // AsSpan throws if fewer than 8 bytes are left, so a truncated file ends in an exception.
        ulong U64(int at) => BinaryPrimitives.ReadUInt64BigEndian(file.AsSpan(at, 8));
        ulong head = U64(0);
        if ((uint)(head >> 32) != 0x716f6166) throw new InvalidDataException("not a QOA file");
        int total = (int)(uint)head;
        int pos = 8, channels = 0, rate = 0, done = 0;
        short[][]? outp = null;
        while (done < total)
        {
            ulong fh = U64(pos);
            // From the top down the header holds 8 bits of channels, 24 of sample rate, 16 of
            // samples per channel and 16 of frame size in bytes.
            int ch = (int)(fh >> 56), fr = (int)((fh >> 32) & 0xffffff), len = (int)((fh >> 16) & 0xffff), size = (int)(fh & 0xffff);
            if (outp is null) { channels = ch; rate = fr; outp = Enumerable.Range(0, ch).Select(_ => new short[total]).ToArray(); }
            if (ch != channels || fr != rate) throw new InvalidDataException("frame header changes format");
            // Rounds up, so 1234 samples need 62 slices, the last with 14 samples. A stereo frame
            // of that length takes 8 + 32 + 992 = 1032 bytes.
            int slices = (len + 19) / 20;
            if (size != 8 + 16 * ch + 8 * slices * ch) throw new InvalidDataException($"frame size {size}");
            int p = pos + 8;
            var hist = new int[ch, 4];
            var w = new int[ch, 4];
            for (int c = 0; c < ch; c++)
            {
                ulong h = U64(p), ww = U64(p + 8);
                p += 16;
                for (int i = 0; i < 4; i++)
                {
                    // The first value sits in the top 16 bits, and the cast to short restores its
                    // sign. Index 0 is the oldest sample, index 3 the newest.
                    hist[c, i] = (short)(h >> (48 - 16 * i));
                    w[c, i] = (short)(ww >> (48 - 16 * i));
                }
            }
            for (int s = 0; s < len; s += 20)
                for (int c = 0; c < ch; c++)
                {
                    ulong slice = U64(p);
                    p += 8;
                    int sf = (int)(slice >> 60);
                    for (int i = 0; i < Math.Min(20, len - s); i++)
                    {
                        // Below the 4 bits of scale factor lie twenty 3-bit codes, from shift 57
                        // for the first down to 0 for the last.
                        int q = (int)((slice >> (57 - 3 * i)) & 7);
                        // Halves must round away from zero: 1 * 2.5 gives 3, where the default
                        // rounding to even would give 2 and the decoder would drift from the
                        // encoder.
                        int deq = (int)Math.Round(ScaleFactors[sf] * Steps[q], MidpointRounding.AwayFromZero);
                        long pred = 0;
                        for (int k = 0; k < 4; k++) pred += (long)w[c, k] * hist[c, k];
                        int rec = Math.Clamp((int)(pred >> 13) + deq, short.MinValue, short.MaxValue);
                        int delta = deq >> 4;
                        // Must run before the history shifts, since each weight is adjusted by the
                        // sign of the sample it was just multiplied with.
                        for (int k = 0; k < 4; k++) w[c, k] += hist[c, k] < 0 ? -delta : delta;
                        for (int k = 0; k < 3; k++) hist[c, k] = hist[c, k + 1];
                        hist[c, 3] = rec;
                        outp[c][done + s + i] = (short)rec;
                    }
                }
            done += len;
            pos += size;
        }
        if (pos != file.Length) throw new InvalidDataException("bytes after the last frame");
        return new Audio(channels, rate, outp!);
    }
}
