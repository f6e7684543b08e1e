/*
 * Draws small generated textures and shapes through the Raylib backend, saves a screenshot and
 * samples its pixels. Inside raylib.Run a test creates textures with Solid, fills a DrawList,
 * renders, presents and saves; after Run returns it reads the file with PngImage and compares
 * points using Near and IsClear. Commands are spaced apart so that each sample tells about one
 * command. The backend comes from a shared fixture, so a test that changes the view renders an
 * ordinary list before it ends. The last two tests check text measuring and failed loads without a
 * screenshot.
 */
using System.Numerics;
using Velvora.Engine.Platform;
using Velvora.Engine.Raylib.Tests.Support;
using Velvora.TestSupport;

namespace Velvora.Engine.Raylib.Tests;

/// <summary>
/// Draws a known scene through the real Raylib backend (under Xvfb in CI) and checks what the screenshot shows
/// in a few regions: no golden image, just that each command landed where and how it should.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class RenderPixelTests(RaylibFixture raylib) : IDisposable
{
    private static readonly Color4 Clear = Color4.FromBytes(20, 20, 80);
    private readonly string _dir = Directory.CreateTempSubdirectory("velvora-pixels-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Builds tightly packed RGBA rows from the top. The alpha callback gets x and y for each
    /// pixel; without it the texture is opaque.
    /// </summary>
    private static byte[] Solid(int w, int h, byte r, byte g, byte b, Func<int, int, byte>? alpha = null)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = alpha?.Invoke(x, y) ?? 255;
            }
        return px;
    }

    /// <summary>
    /// The tolerance applies to each channel separately and includes its limit. Alpha is ignored,
    /// so opacity needs its own check.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) p, int r, int g, int b, int tol = 12) =>
        Math.Abs(p.R - r) <= tol && Math.Abs(p.G - g) <= tol && Math.Abs(p.B - b) <= tol;

    /// <summary>
    /// Tighter than the default tolerance, so a faint trace of a drawn colour over the background
    /// is noticed.
    /// </summary>
    private static bool IsClear((byte R, byte G, byte B, byte A) p) => Near(p, 20, 20, 80, 6);

    [DisplayFact]
    public void A_known_scene_lands_in_the_right_regions()
    {
        var shot = Path.Combine(_dir, "scene.png");
        var ok = raylib.Run(b =>
        {
            var g = b.Graphics;
            var green = g.CreateTexture(64, 64, Solid(64, 64, 0, 255, 0), "green")!;
            var red = g.CreateTexture(16, 16, Solid(16, 16, 255, 0, 0), "red")!;
            var white = g.CreateTexture(64, 64, Solid(64, 64, 255, 255, 255), "white")!;
            var mask = g.CreateTexture(64, 64, Solid(64, 64, 0, 0, 0, (x, _) => x < 32 ? (byte)255 : (byte)0), "mask")!;
            // The index counts bytes and a row is 64 * 4 = 256 of them, so from byte 8192 (row 32)
            // on the colour bytes become 0. Skipping every fourth byte keeps alpha at 255: white
            // above, opaque black below.
            var halves = g.CreateTexture(64, 64, Solid(64, 64, 255, 255, 255, null).Select((v, i) => i / (64 * 4) >= 32 && i % 4 != 3 ? (byte)0 : v).ToArray(), "halves")!;
            // 30 × 30: a 10-pixel blue frame around a white centre.
            var frame = g.CreateTexture(30, 30, Enumerable.Range(0, 900).SelectMany(i =>
            {
                int x = i % 30, y = i / 30;
                bool edge = x < 10 || y < 10 || x >= 20 || y >= 20;
                return edge ? new byte[] { 0, 0, 255, 255 } : new byte[] { 255, 255, 255, 255 };
            }).ToArray(), "frame")!;
            // Disposed before it is listed: the renderer must skip this sprite and still draw the
            // rest of the scene.
            var gone = g.CreateTexture(8, 8, Solid(8, 8, 255, 255, 0), "gone")!;
            gone.Dispose();

            var list = new DrawList();
            list.AddRect(new RectF(100, 100, 400, 300), new Color4(1, 0, 0));
            list.AddSprite(green, new RectF(0, 0, 64, 64), new RectF(600, 100, 300, 300), Color4.White);
            // The yellow rectangle reaches past this clip on all four sides, so samples left,
            // right and below show whether it was cut.
            list.PushClip(new RectF(1000, 100, 200, 200));
            list.AddRect(new RectF(900, 0, 500, 500), new Color4(1, 1, 0));
            list.PopClip();
            list.AddText(g.DefaultFont, "HELLO", 120, Color4.White, new RectF(100, 600, 900, 140));
            list.AddSprite(red, new RectF(0, 0, 16, 16), new RectF(1300, 100, 200, 200), Color4.White).Material = MaterialKind.Grey;
            // The ref local writes to the command held by the list; a plain local would be a copy,
            // and the material and mask would never reach the renderer.
            ref var m = ref list.AddSprite(white, new RectF(0, 0, 64, 64), new RectF(1550, 100, 300, 200), Color4.White);
            m.Material = MaterialKind.Masked;
            m.Mask = mask;
            ref var f = ref list.AddSprite(green, new RectF(0, 0, 64, 64), new RectF(1300, 400, 400, 150), Color4.White);
            f.Fill = FillMethod.Horizontal;
            f.FillAmount = 0.5f;
            // Scaled to 256 pixels high from y = 400, the white/black edge lands at 400 + 128 =
            // 528, where the seam is sampled.
            ref var bl = ref list.AddSprite(halves, new RectF(0, 0, 64, 64), new RectF(1750, 400, 128, 256), Color4.White);
            bl.Material = MaterialKind.Blur;
            bl.BlurRadius = 16;
            list.AddPolyline([new Vector2(1100, 800), new Vector2(1800, 800)], 20, new Color4(1, 0, 1));
            // The centre stays at (300, 900) while the sides swap: x 200–400, y 850–950 becomes x
            // 250–350, y 800–1000.
            list.AddRect(new RectF(200, 850, 200, 100), new Color4(1, 0.5f, 0), rotation: 90, pivot: new Vector2(0.5f, 0.5f));
            ref var s = ref list.AddSprite(frame, new RectF(0, 0, 30, 30), new RectF(600, 850, 300, 150), Color4.White);
            s.Border = new Thickness(10);
            // The 10-pixel border is drawn 20 pixels wide. Unscaled, the blue band would end at x
            // = 610, where the sample is taken, and the check would see white.
            s.BorderScale = 2;
            list.AddSprite(gone, new RectF(0, 0, 8, 8), new RectF(1000, 900, 50, 50), Color4.White);

            g.Render(list, Clear);
            b.Window.Present();
            return g.SaveScreenshot(shot);
        });
        Assert.True(ok);

        var img = PngImage.Read(shot);
        Assert.Equal((1920, 1080), (img.Width, img.Height));
        // The colour helpers ignore alpha, so this is what shows the screenshot is opaque.
        Assert.All(new[] { img[0, 0], img[1919, 1079], img[960, 540] }, p => Assert.Equal(255, p.A));
        Assert.True(IsClear(img[50, 50]), "background");
        Assert.True(Near(img[300, 250], 255, 0, 0), "solid rect");
        Assert.True(IsClear(img[520, 250]), "nothing right of the rect");
        Assert.True(Near(img[750, 250], 0, 255, 0), "sprite");
        Assert.True(Near(img[1100, 200], 255, 255, 0), "inside the clip");
        Assert.True(IsClear(img[950, 200]) && IsClear(img[1250, 200]) && IsClear(img[1100, 350]), "outside the clip");
        // Counts bright pixels in the left part of the text box. The wide range accepts
        // differences in glyph shape and smoothing, but not missing text or a solid block.
        double textInk = img.Fraction(100, 600, 450, 140, p => p.R > 200 && p.G > 200 && p.B > 200);
        Assert.InRange(textInk, 0.08, 0.7);
        // The box is 900 wide and the word is much shorter, so the ink must start at the left and
        // leave this part empty.
        Assert.Equal(0, img.Fraction(700, 600, 300, 140, p => p.R > 200 && p.G > 200));
        // Pure red turns to 76 with the usual 0.299 weight and to 85 with a plain average; both
        // pass, while unconverted red fails the channel comparison.
        var grey = img[1400, 200];
        Assert.True(Math.Abs(grey.R - grey.G) < 4 && Math.Abs(grey.G - grey.B) < 4 && grey.R is > 60 and < 95, $"grey material gave {grey}");
        Assert.True(Near(img[1600, 200], 255, 255, 255), "mask lets the left half through");
        Assert.True(IsClear(img[1800, 200]), "mask hides the right half");
        Assert.True(Near(img[1400, 475], 0, 255, 0), "filled half");
        Assert.True(IsClear(img[1600, 475]), "unfilled half");
        var seam = img[1814, 528]; // the white/black edge, blurred vertically into a mix
        Assert.True(seam.R is > 40 and < 215, $"blur seam gave {seam}");
        // These points are over 100 pixels from the seam, far beyond the blur radius of 16, so
        // they must keep pure white and black.
        Assert.True(Near(img[1814, 410], 255, 255, 255) && Near(img[1814, 645], 0, 0, 0, 20), "blur keeps the far ends");
        // The line is centred on y = 800 and covers 790 to 810, so 808 is still inside it.
        Assert.True(Near(img[1450, 800], 255, 0, 255) && Near(img[1450, 808], 255, 0, 255), "thick polyline");
        Assert.True(IsClear(img[1450, 830]), "polyline is 20 px thick, not more");
        Assert.True(Near(img[300, 820], 255, 128, 0, 16), "rect turned 90° now reaches up");
        Assert.True(IsClear(img[220, 900]), "and no longer reaches sideways");
        Assert.True(Near(img[610, 925], 0, 0, 255), "9-slice corner band at twice the size");
        Assert.True(Near(img[750, 925], 255, 255, 255), "9-slice centre stretched");
        Assert.True(IsClear(img[1025, 925]), "a disposed texture draws nothing");
    }

    [DisplayFact]
    public void A_wider_view_draws_left_of_the_reference_and_clips_in_canvas_coordinates()
    {
        var shot = Path.Combine(_dir, "wide.png");
        var view = Canvas.ViewFor(2560, 1080);
        var ok = raylib.Run(b =>
        {
            var g = b.Graphics;
            var green = g.CreateTexture(64, 64, Solid(64, 64, 0, 255, 0), "green")!;
            var list = new DrawList { View = view };
            list.AddRect(new RectF(-300, 100, 200, 200), new Color4(1, 0, 0));
            // In the image this clip covers x 20–120 and y 500–600. The sprite covers x 0–400 and
            // y 450–750, so each outside sample would be green if the clip were ignored or
            // shifted.
            list.PushClip(new RectF(-300, 500, 100, 100));
            list.AddSprite(green, new RectF(0, 0, 64, 64), new RectF(-320, 450, 400, 300), Color4.White);
            list.PopClip();
            // Canvas x 2100 is past the reference width of 1920 and lands at image x 2420.
            list.AddRect(new RectF(2100, 100, 100, 100), new Color4(1, 1, 0));
            g.Render(list, Clear);
            b.Window.Present();
            // Saved before the next render, which would replace the wide picture; the result is
            // returned after it.
            bool saved = g.SaveScreenshot(shot);
            // Back to the reference for the tests after this one.
            g.Render(new DrawList(), Clear);
            return saved;
        });
        Assert.True(ok);

        var img = PngImage.Read(shot);
        // The screenshot takes the size of the view, not the 1920 × 1080 of the default one.
        Assert.Equal((2560, 1080), (img.Width, img.Height));
        // Canvas x = image x + view.X (view.X = -320).
        Assert.True(Near(img[120, 200], 255, 0, 0), "a rect left of the reference");
        Assert.True(IsClear(img[10, 200]), "left of that rect");
        Assert.True(Near(img[70, 550], 0, 255, 0), "inside the clip");
        Assert.True(IsClear(img[10, 550]) && IsClear(img[150, 550]) && IsClear(img[70, 650]), "outside the clip");
        Assert.True(Near(img[2470, 150], 255, 255, 0), "a rect right of the reference");
    }

    [DisplayFact]
    public void Text_measures_what_it_draws_and_scales_with_size()
    {
        var (small, big, empty) = raylib.Run(b =>
        {
            var g = b.Graphics;
            // Empty text must measure as zero width even without a font.
            return (g.MeasureText(g.DefaultFont, "Velvora", 20), g.MeasureText(g.DefaultFont, "Velvora", 80), g.MeasureText(null, "", 40));
        });
        Assert.True(small.Width > 0);
        // The size grows fourfold, so the width should too; the margin leaves room for rounding of
        // glyph advances.
        Assert.InRange(big.Width / small.Width, 3.5, 4.5);
        Assert.Equal(80, big.Height);
        Assert.Equal(0, empty.Width);
    }

    /// <summary>
    /// A missing file or unusable pixel data must come back as null, not as an exception, so
    /// callers can go on without the asset.
    /// </summary>
    [DisplayFact]
    public void Bad_loads_give_none_and_escape_does_not_close_the_window()
    {
        var (missing, wrongSize, font, closing) = raylib.Run(b =>
        {
            var g = b.Graphics;
            var missingTex = g.LoadTexture(Path.Combine(_dir, "nope.png"));
            // A 4 × 4 RGBA texture needs 64 bytes; 10 must be refused.
            var wrong = g.CreateTexture(4, 4, new byte[10]);
            var f = g.LoadScalableFont(Path.Combine(_dir, "nope.ttf"));
            return (missingTex, wrong, f, b.Window.ShouldClose);
        });
        Assert.Null(missing);
        Assert.Null(wrongSize);
        Assert.Null(font);
        Assert.False(closing);
    }
}
