/*
 * Turns float samples into the bytes of a QOA file. Encode converts them to 16 bits, writes the
 * file header, and then for each frame a header, the predictor state of each channel and the
 * slices, interleaved by channel. EncodeSlice tries the scale factors on copies of the predictor
 * and passes the winner's state on by reference, so slices must be encoded in playing order.
 * Predictor and last scale factor are kept per channel for the whole file.
 */
namespace Velvora.AssetGen.Audio;

/// <summary>
/// Encoder for QOA ("quite OK audio"): 16-bit audio at 3.2 bits per sample, which raylib reads natively. Frames of
/// 256 slices of 20 samples per channel; each slice picks the scale factor whose reconstruction (through a 4-tap
/// sign-sign LMS predictor, exactly as the decoder runs it) is closest to the input.
/// </summary>
public static class Qoa
{
    public const int SliceLen = 20;
    public const int SlicesPerFrame = 256;
    public const int FrameLen = SliceLen * SlicesPerFrame;
    const uint Magic = 0x716f6166; // "qoaf"

    static readonly int[] ScaleFactors = { 1, 7, 21, 45, 84, 138, 211, 304, 421, 562, 731, 928, 1157, 1419, 1715, 2048 };
    /// <summary>
    /// Indexed by the scaled residual, clamped to -8..8, plus 8. Even codes stand for zero or
    /// positive steps and odd ones for negative: 3 gives code 2 (+2.5), -3 gives code 3 (-2.5).
    /// </summary>
    static readonly int[] QuantTab = { 7, 7, 7, 5, 5, 3, 3, 1, 0, 0, 2, 2, 4, 4, 6, 6, 6 };
    static readonly double[] DequantSteps = { 0.75, -0.75, 2.5, -2.5, 4.5, -4.5, 7, -7 };
    /// <summary>
    /// Static initialisers run in textual order, so this field and Reciprocal must stay below
    /// ScaleFactors and DequantSteps.
    /// </summary>
    static readonly int[,] Dequant = MakeDequant();
    /// <summary>
    /// 65536 / sf rounded up, which lets Div multiply instead of divide: factor 7 gives 9363.
    /// </summary>
    static readonly int[] Reciprocal = ScaleFactors.Select(sf => ((1 << 16) + sf - 1) / sf).ToArray();

    static int[,] MakeDequant()
    {
        var t = new int[16, 8];
        for (int s = 0; s < 16; s++)
            for (int q = 0; q < 8; q++)
                t[s, q] = (int)Math.Round(ScaleFactors[s] * DequantSteps[q], MidpointRounding.AwayFromZero);
        return t;
    }

    /// <summary>
    /// Must remain a struct: EncodeSlice relies on assignment making a copy for each trial.
    /// </summary>
    struct Lms
    {
        public int H0, H1, H2, H3, W0, W1, W2, W3;

        public readonly int Predict() => (int)(((long)W0 * H0 + (long)W1 * H1 + (long)W2 * H2 + (long)W3 * H3) >> 13);

        /// <summary>
        /// Takes the reconstructed sample and the dequantized residual, the only values a decoder
        /// has. The weights are adjusted by the signs of the old history, so the shift comes last.
        /// </summary>
        public void Update(int sample, int residual)
        {
            int delta = residual >> 4;
            W0 += H0 < 0 ? -delta : delta;
            W1 += H1 < 0 ? -delta : delta;
            W2 += H2 < 0 ? -delta : delta;
            W3 += H3 < 0 ? -delta : delta;
            H0 = H1; H1 = H2; H2 = H3; H3 = sample;
        }

        /// <summary>
        /// Only the weights need the test; the history holds zeros or samples already clamped to 16
        /// bits.
        /// </summary>
        public readonly bool FitsHeader() =>
            W0 is >= short.MinValue and <= short.MaxValue && W1 is >= short.MinValue and <= short.MaxValue &&
            W2 is >= short.MinValue and <= short.MaxValue && W3 is >= short.MinValue and <= short.MaxValue;
    }

    /// <summary>Samples in [-1, 1], one array per channel (all the same length), as a QOA file.</summary>
    public static byte[] Encode(int rate, params float[][] channels)
    {
        int ch = channels.Length, n = channels[0].Length;
        var pcm = new short[ch][];
        for (int c = 0; c < ch; c++)
        {
            pcm[c] = new short[n];
            for (int i = 0; i < n; i++) pcm[c][i] = (short)Math.Round(Math.Clamp(channels[c][i], -1f, 1f) * 32767f);
        }
        var lms = new Lms[ch];
        for (int c = 0; c < ch; c++) lms[c] = Fresh();
        var prevSf = new int[ch];
        var o = new MemoryStream();
        Write(o, ((ulong)Magic << 32) | (uint)n);
        for (int start = 0; start < n; start += FrameLen)
        {
            int len = Math.Min(FrameLen, n - start);
            // Rounds up, so 50 samples take 3 slices. A full stereo frame is 8 + 32 + 4096 = 4136
            // bytes.
            int slices = (len + SliceLen - 1) / SliceLen;
            int size = 8 + 16 * ch + 8 * slices * ch;
            Write(o, ((ulong)ch << 56) | ((ulong)rate << 32) | ((ulong)len << 16) | (uint)size);
            for (int c = 0; c < ch; c++)
            {
                // the header keeps 16 bits per weight; a predictor that outgrew them starts afresh
                if (!lms[c].FitsHeader()) lms[c] = Fresh();
                var l = lms[c];
                Write(o, Pack(l.H0, l.H1, l.H2, l.H3));
                Write(o, Pack(l.W0, l.W1, l.W2, l.W3));
            }
            for (int s = 0; s < len; s += SliceLen)
            {
                int sliceLen = Math.Min(SliceLen, len - s);
                for (int c = 0; c < ch; c++)
                    Write(o, EncodeSlice(pcm[c], start + s, sliceLen, ref lms[c], ref prevSf[c]));
            }
        }
        return o.ToArray();
    }

    /// <summary>
    /// These weights make Predict return 2 * H3 - H2, a straight line through the last two samples:
    /// 100, 110 predicts 120.
    /// </summary>
    static Lms Fresh() => new() { W2 = -(1 << 13), W3 = 1 << 14 };

    static ulong Pack(int a, int b, int c, int d) =>
        ((ulong)(ushort)a << 48) | ((ulong)(ushort)b << 32) | ((ulong)(ushort)c << 16) | (ushort)d;

    /// <summary>
    /// A full slice is a 4-bit scale factor index and twenty 3-bit codes, 64 bits in all.
    /// </summary>
    static ulong EncodeSlice(short[] pcm, int from, int len, ref Lms lms, ref int prevSf)
    {
        ulong bestError = ulong.MaxValue, bestSlice = 0;
        Lms bestLms = lms;
        int bestSf = 0;
        for (int k = 0; k < 16; k++)
        {
            // start near the last slice's factor: the search can stop early more often
            int sf = (k + prevSf) & 15;
            var l = lms;
            ulong slice = (ulong)sf, error = 0;
            for (int i = 0; i < len; i++)
            {
                int sample = pcm[from + i];
                int predicted = l.Predict();
                int residual = sample - predicted;
                int q = QuantTab[Math.Clamp(Div(residual, sf), -8, 8) + 8];
                int dequantized = Dequant[sf, q];
                int reconstructed = Math.Clamp(predicted + dequantized, short.MinValue, short.MaxValue);
                // Adds to the error when the weights grow large, which steers the choice to
                // steadier predictors. Fresh weights give 1280 - 2303, below zero, so no penalty.
                long penalty = ((((long)l.W0 * l.W0 + (long)l.W1 * l.W1 + (long)l.W2 * l.W2 + (long)l.W3 * l.W3) >> 18) - 0x8ff);
                if (penalty < 0) penalty = 0;
                long e = sample - reconstructed;
                error += (ulong)(e * e) + (ulong)(penalty * penalty);
                // A trial dropped here has a half-built slice, but its error exceeds bestError, so
                // the test below rejects it.
                if (error > bestError) break;
                l.Update(reconstructed, dequantized);
                slice = (slice << 3) | (uint)q;
            }
            if (error < bestError)
            {
                bestError = error;
                bestSlice = slice;
                bestLms = l;
                bestSf = sf;
            }
        }
        prevSf = bestSf;
        lms = bestLms;
        // Moves a short slice up to the top bits: with 10 samples it shifts by 30.
        return bestSlice << ((SliceLen - len) * 3);
    }

    /// <summary>
    /// sf is an index, not the factor. Rounds to nearest, but a nonzero v never gives 0: for factor
    /// 7, 20 gives 3, while 3 would round to 0 and becomes 1, and -3 becomes -1, which keeps the
    /// sign for QuantTab.
    /// </summary>
    static int Div(int v, int sf)
    {
        long r = Reciprocal[sf];
        int n = (int)((v * r + (1 << 15)) >> 16);
        return n + (Math.Sign(v) - Math.Sign(n));
    }

    static void Write(Stream o, ulong v)
    {
        Span<byte> b = stackalloc byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64BigEndian(b, v);
        o.Write(b);
    }
}
