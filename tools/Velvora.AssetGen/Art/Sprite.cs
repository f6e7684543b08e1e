using SkiaSharp;

namespace Velvora.AssetGen.Art;

/// <summary>One drawn picture on its way into an atlas or a loose file.</summary>
/// <param name="Border">9-slice insets left, top, right, bottom in pixels, or none.</param>
/// <param name="Pivot">Normalised pivot, or none for the centre.</param>
public sealed record Sprite(string Name, SKBitmap Bitmap, string Description, int[]? Border = null, float[]? Pivot = null)
{
    public int Width => Bitmap.Width;
    public int Height => Bitmap.Height;

    /// <summary>Draws a new sprite of the given size on a transparent premultiplied RGBA canvas.</summary>
    public static Sprite Draw(string name, int w, int h, string description, Action<SKCanvas> draw,
        int[]? border = null, float[]? pivot = null)
    {
        var bmp = NewBitmap(w, h);
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
            canvas.Flush();
        }
        return new Sprite(name, bmp, description, border, pivot);
    }

    public static SKBitmap NewBitmap(int w, int h) =>
        new(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
}
