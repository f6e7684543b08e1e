/*
 * Checks that images decoded ahead by ImagePrefetch, and textures made from them, match the same
 * files loaded directly. Each test instance owns a temporary directory, where Png writes
 * two-colour files and which Dispose deletes. The first test takes the decoded image itself and
 * compares it with raylib's own load. The second goes through the graphics backend and compares
 * two sprites within one screenshot.
 */
using Velvora.Engine.Headless;
using Velvora.Engine.Platform;
using Velvora.Engine.Raylib.Tests.Support;
using Velvora.TestSupport;
using RL = Raylib_cs.Raylib;

namespace Velvora.Engine.Raylib.Tests;

/// <summary>PNGs decoded ahead on a worker: the same pixels as a load on the spot, handed out once, with their mip chain.</summary>
[Collection(RaylibCollection.Name)]
public sealed class ImagePrefetchTests(RaylibFixture raylib) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velvora-prefetch-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Left half orange, right half a see-through blue: a wrong channel order or a flip shows at once.
    private string Png(string name, int w = 64, int h = 32)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Rows run from the top with four bytes a pixel: at the default width, x = 32 on
                // row 1 is byte (64 + 32) * 4 = 384, the first blue one there.
                int i = (y * w + x) * 4;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = x < w / 2 ? ((byte)250, (byte)140, (byte)10, (byte)255) : ((byte)20, (byte)40, (byte)230, (byte)128);
            }
        var path = Path.Combine(_dir, name);
        PngFile.Write(path, w, h, px);
        return path;
    }

    [Fact]
    public void A_prefetched_image_is_the_file_with_its_mipmaps_and_is_handed_out_once()
    {
        var path = Png("a.png");
        var other = Png("b.png");
        using var prefetch = new ImagePrefetch();
        prefetch.Start([path, Path.Combine(_dir, "missing.png")]);

        // Nothing waits between Start and this call, so a queued file must be handed over even if
        // its decoding has not finished.
        Assert.True(prefetch.TryTake(path, out var img));
        try
        {
            Assert.Equal((64, 32), (img.Width, img.Height));
            Assert.Equal(7, img.Mipmaps); // 64×32 down to 1×1
            var direct = RL.LoadImage(path);
            try
            {
                RL.ImageFormat(ref direct, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
                for (int y = 0; y < 32; y += 5)
                    for (int x = 0; x < 64; x += 3)
                        Assert.Equal(RL.GetImageColor(direct, x, y), RL.GetImageColor(img, x, y));
            }
            finally { RL.UnloadImage(direct); }
        }
        finally { RL.UnloadImage(img); }

        Assert.False(prefetch.TryTake(path, out _));                               // once only
        Assert.False(prefetch.TryTake(other, out _));                              // never queued
        Assert.False(prefetch.TryTake(Path.Combine(_dir, "missing.png"), out _));  // no such file
    }

    [DisplayFact]
    public void A_texture_from_a_prefetched_file_draws_like_one_loaded_on_the_spot()
    {
        // The same pixels under two paths: only pre.png is queued, so plain.png takes the ordinary
        // load.
        var pre = Png("pre.png");
        var plain = Png("plain.png");
        var shot = Path.Combine(_dir, "shot.png");
        var ok = raylib.Run(b =>
        {
            var g = b.Graphics;
            g.PrefetchImages([pre]);
            var t1 = g.LoadTexture(pre)!;
            var t2 = g.LoadTexture(plain)!;
            var list = new DrawList();
            list.AddSprite(t1, new RectF(0, 0, 64, 32), new RectF(100, 100, 640, 320), Color4.White);
            list.AddSprite(t2, new RectF(0, 0, 64, 32), new RectF(100, 500, 640, 320), Color4.White);
            g.Render(list, Color4.FromBytes(0, 0, 0));
            b.Window.Present();
            return g.SaveScreenshot(shot);
        });
        Assert.True(ok);
        var img = PngImage.Read(shot);
        // Sprites are drawn at ten times their size, so x = 200 and 600 show source columns 10
        // (orange) and 50 (blue), and 420 sits on the seam at column 32. The second sprite is 400
        // pixels lower.
        foreach (var (x, y) in new[] { (200, 200), (600, 200), (420, 150) })
        {
            var a = img[x, y];
            var p = img[x, y + 400];
            Assert.True(Math.Abs(a.R - p.R) <= 3 && Math.Abs(a.G - p.G) <= 3 && Math.Abs(a.B - p.B) <= 3, $"({x}, {y}): {a} vs {p}");
        }
        // Two equally blank sprites would pass the comparison above, so one known colour is
        // checked too.
        Assert.True(img[200, 200].R > 200, "orange half");
    }
}
