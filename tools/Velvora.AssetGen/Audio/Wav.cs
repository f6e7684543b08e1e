namespace Velvora.AssetGen.Audio;

/// <summary>Mono 16-bit PCM WAV files.</summary>
public static class Wav
{
    public const int Rate = 22050;

    /// <summary>Encodes samples in [-1, 1] (values beyond are clamped) as a RIFF/WAVE file.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int rate = Rate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);      // PCM
        w.Write((short)1);      // mono
        w.Write(rate);
        w.Write(rate * 2);      // byte rate
        w.Write((short)2);      // block align
        w.Write((short)16);     // bits per sample
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float s in samples)
            w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
        w.Flush();
        return bytes;
    }
}
