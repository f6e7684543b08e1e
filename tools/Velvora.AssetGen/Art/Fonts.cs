using SkiaSharp;

namespace Velvora.AssetGen.Art;

/// <summary>
/// The system fonts used for lettering in the art. They are read from the operating system at
/// generation time and never stored with the assets.
/// </summary>
public sealed class Fonts : IDisposable
{
    public SKTypeface Serif { get; }
    public SKTypeface Sans { get; }

    public Fonts()
    {
        Serif = Find("DejaVu Serif", "DejaVuSerif-Bold.ttf");
        Sans = Find("DejaVu Sans", "DejaVuSans-Bold.ttf");
    }

    static SKTypeface Find(string family, string file)
    {
        var face = SKFontManager.Default.MatchFamily(family, SKFontStyle.Bold);
        if (face != null && face.FamilyName.StartsWith(family, StringComparison.OrdinalIgnoreCase)) return face;
        foreach (var dir in new[] { "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/local/share/fonts" })
        {
            var path = Path.Combine(dir, file);
            if (File.Exists(path)) return SKTypeface.FromFile(path);
        }
        throw new InvalidOperationException(
            $"font '{family} Bold' not found; install the DejaVu fonts (Debian: fonts-dejavu-core) and run again");
    }

    public void Dispose()
    {
        Serif.Dispose();
        Sans.Dispose();
    }
}
