/*
 * Builds the display font in three passes over one glyph list. The first measures the characters
 * and assigns each a cell in the atlas, which also settles the atlas height. The second paints
 * shadow, outline, gradient and highlight into those cells, and the third writes the same cells
 * and offsets to the text descriptor. Because both later passes read the list, the picture and the
 * descriptor agree; the cell height and baseline are shared by the whole set.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Velvora.AssetGen.Art;

/// <summary>
/// The display face for titles and numbers: DejaVu Serif Bold rasterised once, at build time, into a bitmap font
/// (BMFont text format, which raylib reads) with a gold gradient, a dark outline and a soft shadow baked in. The
/// game draws it untinted; body text keeps the plain system face.
/// </summary>
public static class DisplayFont
{
    public const int Size = 96;
    public const float Outline = 6;
    public const int AtlasWidth = 1024;
    public const string Name = "display";
    /// <summary>
    /// The outline reaches 6 px beyond the letter, which leaves 4 px of the margin for the shadow's
    /// offset and blur.
    /// </summary>
    const int Pad = (int)Outline + 4;
    const int Gap = 2;

    /// <summary>Printable ASCII: digits, signs and both languages' letters.</summary>
    public static IEnumerable<char> Charset() => Enumerable.Range(32, 95).Select(c => (char)c);

    public static void Generate(string outDir, Fonts fonts, Action<string> progress)
    {
        string dir = Path.Combine(outDir, "fonts");
        Output.ResetFolder(dir, Name + ".*");
        using var font = new SKFont(fonts.Serif, Size) { Edging = SKFontEdging.Antialias, Subpixel = true };
        var m = font.Metrics;
        // Skia reports the ascent as a negative number because y grows downwards; the sign is
        // turned so that both values are distances from the baseline.
        float ascent = -m.Ascent, descent = m.Descent;
        int lineHeight = (int)MathF.Ceiling(ascent + descent);
        int cellH = lineHeight + 2 * Pad;

        // lay the glyphs out in rows
        var glyphs = new List<(char C, int X, int Y, int W, int Left, int Advance)>();
        int x = Gap, y = Gap;
        foreach (char c in Charset())
        {
            string s = c.ToString();
            float adv = font.MeasureText(s, out var bounds);
            // The cell runs from Pad left of the ink to Pad right of it, on whole pixels: ink from
            // 3.4 to 50.2 gives left = -7 and w = 61 + 7 = 68. A space has no ink, so it takes a 1
            // px cell.
            int left = c == ' ' ? 0 : (int)MathF.Floor(bounds.Left) - Pad;
            int w = c == ' ' ? 1 : (int)MathF.Ceiling(bounds.Right) + Pad - left;
            if (x + w + Gap > AtlasWidth) { x = Gap; y += cellH + Gap; }
            // Letters are set 3 px further apart than the face asks, half the outline's width, so
            // the outlines crowd each other less.
            glyphs.Add((c, x, y, w, left, (int)MathF.Round(adv + Outline * 0.5f)));
            x += w + Gap;
        }
        // Rounds the height up to a multiple of 16: 530 becomes 545 / 16 * 16 = 544.
        int height = (y + cellH + Gap + 15) / 16 * 16;

        using var bmp = new SKBitmap(new SKImageInfo(AtlasWidth, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 150), Style = SKPaintStyle.StrokeAndFill, StrokeWidth = Outline * 2,
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f) };
            using var stroke = new SKPaint { IsAntialias = true, Color = new SKColor(0x3a, 0x1c, 0x06), Style = SKPaintStyle.Stroke,
                StrokeWidth = Outline * 2, StrokeJoin = SKStrokeJoin.Round };
            using var rim = new SKPaint { IsAntialias = true, Color = new SKColor(0xff, 0xf6, 0xc8), Style = SKPaintStyle.Stroke, StrokeWidth = 2.2f };
            using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
            foreach (var g in glyphs)
            {
                if (g.C == ' ') continue;
                string s = g.C.ToString();
                // Undoes the cell's left offset, so the pen origin here matches the xoffset
                // written to the descriptor.
                float ox = g.X - g.Left, baseline = g.Y + Pad + ascent;
                // the gradient runs over the line, not the glyph, so every letter of a number shares it
                using var shader = SKShader.CreateLinearGradient(new SKPoint(0, baseline - ascent), new SKPoint(0, baseline + descent * 0.6f),
                    new[] { new SKColor(0xff, 0xfa, 0xd8), new SKColor(0xff, 0xd8, 0x4a), new SKColor(0xe0, 0x98, 0x1c), new SKColor(0xa8, 0x5c, 0x0c) },
                    new[] { 0f, 0.42f, 0.62f, 1f }, SKShaderTileMode.Clamp);
                fill.Shader = shader;
                canvas.Save();
                // Cells are only 2 px apart, so the clip keeps the blurred shadow from leaving
                // marks in a neighbour's cell.
                canvas.ClipRect(new SKRect(g.X, g.Y, g.X + g.W, g.Y + cellH));
                canvas.DrawText(s, ox + 2, baseline + 3, font, shadow);
                // The stroke is 12 px wide and centred on the letter's edge; the fill painted next
                // hides its inner half and leaves 6 px showing outside.
                canvas.DrawText(s, ox, baseline, font, stroke);
                canvas.DrawText(s, ox, baseline, font, fill);
                canvas.Save();
                // A second clip inside the first limits the pale rim to the upper part of the
                // letters, which reads as light from above.
                canvas.ClipRect(new SKRect(g.X, g.Y, g.X + g.W, baseline - ascent * 0.45f));
                canvas.DrawText(s, ox, baseline, font, rim);
                canvas.Restore();
                canvas.Restore();
            }
        }
        Output.WritePng(Path.Combine(dir, Name + ".png"), bmp);

        var fnt = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        fnt.Append(inv, $"info face=\"Velvora Display\" size={Size} bold=1 italic=0 charset=\"\" unicode=1 stretchH=100 smooth=1 aa=1 padding={Pad},{Pad},{Pad},{Pad} spacing={Gap},{Gap}\n");
        // The base is the baseline's distance from the cell's top, the same Pad + ascent used for
        // drawing. With one cell height and one baseline for all glyphs, yoffset can stay 0.
        fnt.Append(inv, $"common lineHeight={cellH} base={(int)MathF.Round(Pad + ascent)} scaleW={AtlasWidth} scaleH={height} pages=1 packed=0\n");
        fnt.Append(inv, $"page id=0 file=\"{Name}.png\"\n");
        fnt.Append(inv, $"chars count={glyphs.Count}\n");
        foreach (var g in glyphs)
            fnt.Append(inv, $"char id={(int)g.C} x={g.X} y={g.Y} width={g.W} height={cellH} xoffset={g.Left} yoffset=0 xadvance={g.Advance} page=0 chnl=15\n");
        File.WriteAllText(Path.Combine(dir, Name + ".fnt"), fnt.ToString());
        progress($"font {Name}: {glyphs.Count} glyphs at {Size} px, atlas {AtlasWidth} × {height}");
    }
}
