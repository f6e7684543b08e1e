using SkiaSharp;

namespace Velvora.AssetGen;

/// <summary>File output shared by art and audio.</summary>
public static class Output
{
    /// <summary>
    /// Creates the folder and removes our own earlier output from it (files matching the patterns),
    /// so a renamed or dropped asset does not linger. Nothing else is touched.
    /// </summary>
    public static void ResetFolder(string dir, params string[] patterns)
    {
        Directory.CreateDirectory(dir);
        foreach (var pattern in patterns)
            foreach (var f in Directory.GetFiles(dir, pattern))
                File.Delete(f);
    }

    /// <summary>Writes a bitmap as a maximally compressed PNG (deterministic for the same pixels).</summary>
    public static void WritePng(string path, SKBitmap bitmap)
    {
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9));
        if (data == null) throw new InvalidOperationException($"PNG encoding failed for {path}");
        using var fs = File.Create(path);
        data.SaveTo(fs);
    }
}
