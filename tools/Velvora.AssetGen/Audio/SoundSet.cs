namespace Velvora.AssetGen.Audio;

/// <summary>
/// Synthesises every clip: the music as stereo QOA under audio/music (a minute of CD-rate stereo is about 2 MB
/// instead of 10 MB of WAV), the effects as mono WAV under audio/sfx.
/// </summary>
public static class SoundSet
{
    public static void Generate(string outDir, Catalog catalog, Action<string> progress)
    {
        string musicDir = Path.Combine(outDir, "audio", "music");
        string sfxDir = Path.Combine(outDir, "audio", "sfx");
        Output.ResetFolder(musicDir, "*.wav", "*.qoa");
        Output.ResetFolder(sfxDir, "*.wav");
        foreach (var t in Music.All())
        {
            File.WriteAllBytes(Path.Combine(musicDir, t.Name + ".qoa"), Qoa.Encode(Music.Rate, t.Left, t.Right));
            double sec = t.Left.Length / (double)Music.Rate;
            catalog.Clips.Add(new Catalog.ClipEntry($"audio/music/{t.Name}.qoa", t.Name, sec, true, t.Description));
            progress($"music {t.Name}: {sec:0.0} s");
        }
        foreach (var c in Sfx.All())
        {
            File.WriteAllBytes(Path.Combine(sfxDir, c.Name + ".wav"), Wav.Encode(c.Samples));
            double sec = c.Samples.Length / (double)Wav.Rate;
            catalog.Clips.Add(new Catalog.ClipEntry($"audio/sfx/{c.Name}.wav", c.Name, sec, c.Loop, c.Description));
            progress($"sfx {c.Name}: {sec:0.00} s");
        }
    }
}
