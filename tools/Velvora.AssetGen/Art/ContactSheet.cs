/*
 * Prints sprites into one PNG, row by row: a square cell holds the picture, and a 24 px strip
 * beneath carries its name and real size. The sprites are only read, and an existing file at the
 * path is overwritten.
 */
using SkiaSharp;

namespace Velvora.AssetGen.Art;

/// <summary>A proof print of sprites with their names, for looking at the art; never part of the assets.</summary>
public static class ContactSheet
{
    public static void Write(string path, IReadOnlyList<Sprite> sprites, SKTypeface face, int cell = 240, int columns = 8, float maxScale = 1f)
    {
        // The division rounds up so a part-filled last row still gets its height: 9 sprites in 8
        // columns give (9 + 7) / 8 = 2 rows.
        int rows = (sprites.Count + columns - 1) / columns;
        int w = columns * cell, h = rows * (cell + 24);
        using var bmp = Sprite.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        c.Clear(new SKColor(0x20, 0x1C, 0x38));
        using var checker = new SKPaint { Color = new SKColor(0x2A, 0x26, 0x48) };
        using var font = new SKFont(face, 13);
        using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var sampling = new SKPaint { IsAntialias = true };
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            float x = i % columns * cell, y = i / columns * (cell + 24);
            c.DrawRect(x + 2, y + 2, cell - 4, cell - 4, checker);
            // The tighter side decides, with 4 px kept free all round. At the defaults an 880 px
            // square shrinks to 232 / 880, while a 190 x 150 one stays at 1 because maxScale stops
            // enlargement.
            float scale = Math.Min(maxScale, Math.Min((cell - 8f) / s.Width, (cell - 8f) / s.Height));
            float dw = s.Width * scale, dh = s.Height * scale;
            using var img = SKImage.FromBitmap(s.Bitmap);
            c.DrawImage(img, new SKRect(x + (cell - dw) / 2, y + (cell - dh) / 2, x + (cell + dw) / 2, y + (cell + dh) / 2),
                new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampling);
            c.DrawText($"{s.Name} {s.Width}x{s.Height}", x + 4, y + cell + 14, SKTextAlign.Left, font, text);
        }
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(path, data.ToArray());
    }
}
