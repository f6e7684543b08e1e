/*
 * Checks the headless renderer's pixels and the PNG code that loads sprites and saves screenshots.
 * The painting tests place objects at known canvas pixels, run one frame and sample points whose
 * colour follows from the layout. The PNG tests build files byte by byte with their own encoder,
 * so the reader is not merely checked against the writer it ships with. Pixel buffers are RGBA,
 * four bytes each, with the top row first.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Velvora.Engine.Headless;
using Velvora.Engine.Platform;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;

namespace Velvora.Engine.Tests;

public class ScreenshotTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velvora-shot").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Four different colours, so a flipped, mirrored or swapped axis changes at least one sampled
    /// point.
    /// </summary>
    private static readonly byte[] Quadrants =
    [
        255, 0, 0, 255, 0, 255, 0, 255, // red, green
        0, 0, 255, 255, 255, 255, 255, 255, // blue, white
    ];

    /// <summary>
    /// Rows follow each other without padding: with a width of 1920, pixel (225, 25) starts at byte
    /// (25 × 1920 + 225) × 4 = 192900. Alpha is left out.
    /// </summary>
    private static (byte R, byte G, byte B) At(byte[] px, int x, int y)
    {
        int i = (y * Canvas.Width + x) * 4;
        return (px[i], px[i + 1], px[i + 2]);
    }

    /// <summary>An image of <paramref name="size"/> whose upper-left corner is at canvas pixel (x, y).</summary>
    private static Image Put(SceneObject parent, string name, float x, float y, Vector2 size, Sprite? sprite = null)
    {
        var o = parent.AddChild(name);
        o.Rect.Anchor = new Vector2(0, 1);
        o.Rect.Pivot = new Vector2(0, 1);
        o.Rect.SizeDelta = size;
        // Anchor and pivot are both the upper-left corner and layout y points up, so a canvas y of
        // 300 becomes -300.
        o.Rect.AnchoredPosition = new Vector2(x, -y);
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        return img;
    }

    [Fact]
    public void Screenshot_paints_rects_texture_pixels_tints_clips_rotations_fills_and_slices()
    {
        var (host, scene) = TestScenes.Empty();
        host.Engine.ClearColor = Color4.FromBytes(10, 20, 30);
        var tex = host.Graphics.CreateTexture(2, 2, Quadrants, "q")!;
        var quad = new Sprite("q", tex, new RectF(0, 0, 2, 2));
        var canvas = scene.CreateObject("Canvas");
        canvas.Rect.Stretch();

        Put(canvas, "Rect", 0, 0, new Vector2(100, 100)).Color = Color4.FromBytes(200, 0, 0);
        // The 2 × 2 texture is stretched to 100 × 100, so each texel covers 50 × 50 and the
        // samples at 25 and 75 hit texel centres.
        Put(canvas, "Sprite", 200, 0, new Vector2(100, 100), quad);
        Put(canvas, "Tinted", 400, 0, new Vector2(100, 100), quad).Color = new Color4(1, 0.5f, 1);
        Put(canvas, "Flipped", 600, 0, new Vector2(100, 100), quad).FlipX = true;
        var fill = Put(canvas, "Fill", 800, 0, new Vector2(100, 100), quad);
        fill.Type = ImageType.Filled;
        // Half of 100 pixels is painted, x from 800 to 850; the samples at 825 and 875 lie on
        // either side of the edge.
        fill.FillAmount = 0.5f;
        var clip = canvas.AddChild("Clip");
        clip.Rect.Anchor = new Vector2(0, 1);
        clip.Rect.Pivot = new Vector2(0, 1);
        clip.Rect.SizeDelta = new Vector2(50, 100);
        clip.Rect.AnchoredPosition = new Vector2(0, -200);
        clip.AddComponent<RectClip>();
        // Twice as wide as its clip, so x from 50 to 100 belongs to the image but must stay
        // unpainted.
        Put(clip, "Cut", 0, 0, new Vector2(100, 100), quad);
        var bar = Put(canvas, "Bar", 400, 300, new Vector2(200, 20));
        // Moving the pivot to the centre changes what AnchoredPosition refers to, so the position
        // is set again on the next line.
        bar.Rect.Pivot = new Vector2(0.5f, 0.5f);
        bar.Rect.AnchoredPosition = new Vector2(500, -310); // centre (500, 310)
        // Turned about (500, 310), the 200 × 20 bar covers x 490 to 510 and y 210 to 410. That
        // takes in (500, 220) and leaves out (580, 310), which the unturned bar would cover.
        bar.Rect.LocalRotation = 90;
        var frame = new byte[3 * 3 * 4];
        // Green texels around a red centre (index 4), all opaque, so border and middle can be told
        // apart.
        for (int i = 0; i < 9; i++) { frame[i * 4] = (byte)(i == 4 ? 255 : 0); frame[i * 4 + 1] = (byte)(i == 4 ? 0 : 255); frame[i * 4 + 3] = 255; }
        var framed = new Sprite("f", host.Graphics.CreateTexture(3, 3, frame)!, new RectF(0, 0, 3, 3), new Thickness(1));
        var sliced = Put(canvas, "Sliced", 800, 200, new Vector2(100, 100), framed);
        sliced.Type = ImageType.Sliced;
        // The one-texel border becomes 10 pixels wide. Plain stretching would make it about 33,
        // and the sample at (815, 215) would then be green instead of red.
        sliced.BorderScale = 10;
        host.Frame();
        var px = host.Graphics.CaptureLastFrame();

        Assert.Equal((200, 0, 0), At(px, 50, 50));
        Assert.Equal((10, 20, 30), At(px, 150, 50)); // clear colour between
        Assert.Equal([(255, 0, 0), (0, 255, 0), (0, 0, 255), (255, 255, 255)], new[] { At(px, 225, 25), At(px, 275, 25), At(px, 225, 75), At(px, 275, 75) });
        // Only green is halved: 255 × 0.5 = 127.5, rounded to 128.
        Assert.Equal((0, 128, 0), At(px, 475, 25)); // green texel × half green tint
        Assert.Equal((0, 255, 0), At(px, 625, 25)); // flipped: green on the left
        Assert.Equal((255, 0, 0), At(px, 825, 25));
        Assert.Equal((10, 20, 30), At(px, 875, 25)); // past the fill
        Assert.Equal((255, 0, 0), At(px, 25, 225));
        Assert.Equal((10, 20, 30), At(px, 75, 225)); // past the clip
        Assert.Equal((255, 255, 255), At(px, 500, 220)); // the turned bar is tall and narrow
        Assert.Equal((10, 20, 30), At(px, 580, 310));
        Assert.Equal((0, 255, 0), At(px, 805, 205)); // 9-slice corner at ten times its texel
        Assert.Equal((255, 0, 0), At(px, 815, 215));
        Assert.Equal((255, 0, 0), At(px, 885, 285));
        Assert.Equal((0, 255, 0), At(px, 895, 295));
    }

    /// <summary>
    /// Three characters at size 20 measure 3 × 0.5 × 20 = 30 wide in a box from x 400 to 600.
    /// Centred, they span 500 - 15 = 485 to 515.
    /// </summary>
    [Theory]
    [InlineData(HAlign.Left, 400, 430)]
    [InlineData(HAlign.Center, 485, 515)]
    [InlineData(HAlign.Right, 570, 600)]
    public void Text_is_a_box_of_its_measured_size_placed_by_its_alignment(HAlign align, int from, int to)
    {
        var (host, scene) = TestScenes.Empty();
        var o = scene.CreateObject("Text");
        o.Rect.Anchor = new Vector2(0, 1);
        o.Rect.Pivot = new Vector2(0, 1);
        o.Rect.SizeDelta = new Vector2(200, 100);
        o.Rect.AnchoredPosition = new Vector2(400, -100);
        var l = o.AddComponent<Label>();
        l.FontSize = 20;
        l.HAlign = align;
        l.Text = "abc"; // 30 × 20 in the middle of the box's height
        host.Frame();
        var px = host.Graphics.CaptureLastFrame();
        // Samples one pixel inside and one outside each edge, which pins the box to its place
        // within a pixel or so.
        Assert.Equal((255, 255, 255), At(px, from + 1, 150));
        Assert.Equal((255, 255, 255), At(px, to - 1, 150));
        Assert.Equal((0, 0, 0), At(px, from - 1, 150));
        Assert.Equal((0, 0, 0), At(px, to + 1, 150));
        // The text is 20 high around y 150, so it starts at 140 and row 138 must be empty.
        Assert.Equal((0, 0, 0), At(px, from + 1, 138));
    }

    [Fact]
    public void Sprites_loaded_from_files_are_painted_with_their_pixels_and_the_png_reads_back()
    {
        var file = Path.Combine(_dir, "sprites", "q.png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        PngFile.Write(file, 2, 2, Quadrants);
        using var host = new HeadlessHost(_dir);
        host.Engine.Scenes.Register("main", (_, _) => { });
        var scene = host.Engine.Scenes.Load("main")!;
        var canvas = scene.CreateObject("Canvas");
        canvas.Rect.Stretch();
        Put(canvas, "Q", 0, 0, new Vector2(100, 100), host.Engine.Resources.GetSprite("q"));
        host.Frame();

        // The out folder does not exist yet, so saving has to create it.
        var shot = Path.Combine(_dir, "out", "shot.png");
        Assert.True(host.Graphics.SaveScreenshot(shot));
        Assert.True(PngFile.TryRead(shot, out int w, out int h, out var px));
        Assert.Equal((Canvas.Width, Canvas.Height), (w, h));
        // Both samples lie in the lower half, so they would show red and green if rows were turned
        // upside down on the way through file, texture or screenshot.
        Assert.Equal((0, 0, 255), At(px, 25, 75));
        Assert.Equal((255, 255, 255), At(px, 75, 75));
    }

    /// <summary>A PNG of one colour type with every row stored under <paramref name="filter"/>.</summary>
    private static byte[] EncodePng(int w, int h, int colorType, byte[] samples, int filter, byte[]? palette = null, byte[]? trns = null)
    {
        // Bytes per pixel at 8 bits a channel: grey and palette index 1, grey with alpha 2, RGB 3,
        // RGBA 4. Filters look back by this distance, not by one byte.
        int bpp = colorType switch { 0 or 3 => 1, 4 => 2, 2 => 3, _ => 4 }, stride = w * bpp;
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            raw.WriteByte((byte)filter);
            for (int i = 0; i < stride; i++)
            {
                int x = samples[y * stride + i];
                // The neighbours are left (a), above (b) and upper left (c), taken from the
                // unfiltered samples; those outside the image count as 0.
                int a = i >= bpp ? samples[y * stride + i - bpp] : 0;
                int b = y > 0 ? samples[(y - 1) * stride + i] : 0;
                int c = y > 0 && i >= bpp ? samples[(y - 1) * stride + i - bpp] : 0;
                // Paeth prediction takes the neighbour nearest to a + b - c, with ties going to a,
                // then b. For a = 10, b = 20, c = 12 the estimate is 18, the distances are 8, 2
                // and 6, and b is chosen.
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                int pred = filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c, _ => 0 };
                // The difference wraps at 256: sample 5 with prediction 10 is stored as 251, and
                // the reader gets 5 back from 251 + 10 = 261.
                raw.WriteByte((byte)(x - pred));
            }
        }
        var z = new MemoryStream();
        // The zlib stream must be disposed before z is read, because its last data and checksum
        // are written only then.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Bit depth. The three bytes after the colour type stay 0: deflate compression, the
        // standard filters and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = (byte)colorType;
        // The length is big-endian and counts the data alone, without type and CRC.
        void Chunk(string type, byte[] data)
        {
            var len = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
            png.Write(len);
            png.Write(System.Text.Encoding.ASCII.GetBytes(type));
            png.Write(data);
            png.Write(new byte[4]); // the reader does not check CRCs
        }
        Chunk("IHDR", ihdr);
        // The palette and its transparency have to stand before the pixel data that uses them.
        if (palette != null) Chunk("PLTE", palette);
        if (trns != null) Chunk("tRNS", trns);
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Type 6 goes through all five filters; the other four types get one filter each, which covers
    /// their different pixel sizes.
    /// </summary>
    public static TheoryData<int, int> Formats => new()
    {
        // colour type, row filter
        { 6, 0 }, { 6, 1 }, { 6, 2 }, { 6, 3 }, { 6, 4 }, { 2, 4 }, { 0, 3 }, { 4, 1 }, { 3, 2 },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Png_reader_decodes_every_filter_and_colour_type(int colorType, int filter)
    {
        const int w = 5, h = 4;
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            // Steps of 37 wrap past 255 (i = 7 gives 259, so 3), which makes neighbouring samples
            // both rise and fall and so exercises the wrapping differences.
            byte v = (byte)(i * 37 % 256);
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = colorType switch
            {
                0 => (v, v, v, (byte)255),
                4 => (v, v, v, (byte)(255 - v)),
                2 or 3 => (v, (byte)(v ^ 0x5A), (byte)(i * 11), (byte)255),
                _ => (v, (byte)(v ^ 0x5A), (byte)(i * 11), (byte)(200 - i)),
            };
        }
        byte[] samples;
        byte[]? palette = null;
        if (colorType == 3)
        {
            palette = new byte[w * h * 3];
            samples = new byte[w * h];
            // Each of the 20 pixels gets a palette entry of its own, so the index equals the pixel
            // number. Three bytes are copied because a palette holds no alpha; without a tRNS
            // chunk the pixels read back as 255.
            for (int i = 0; i < w * h; i++) { samples[i] = (byte)i; Array.Copy(rgba, i * 4, palette, i * 3, 3); }
        }
        else
        {
            int ch = colorType switch { 0 => 1, 4 => 2, 2 => 3, _ => 4 };
            // Names the RGBA channels that the file stores: grey with alpha keeps 0 and 3. The
            // reader must restore the dropped ones, grey into all three colours and a missing
            // alpha as 255.
            int[] pick = colorType switch { 0 => [0], 4 => [0, 3], 2 => [0, 1, 2], _ => [0, 1, 2, 3] };
            samples = new byte[w * h * ch];
            for (int i = 0; i < w * h; i++)
                for (int k = 0; k < ch; k++) samples[i * ch + k] = rgba[i * 4 + pick[k]];
        }
        var file = Path.Combine(_dir, "t.png");
        File.WriteAllBytes(file, EncodePng(w, h, colorType, samples, filter, palette));
        Assert.True(PngFile.TryRead(file, out int rw, out int rh, out var px));
        Assert.Equal((w, h), (rw, rh));
        Assert.Equal(rgba, px);
    }

    [Fact]
    public void Damaged_or_unsupported_pngs_read_as_none()
    {
        var file = Path.Combine(_dir, "bad.png");
        var good = EncodePng(2, 2, 6, new byte[16], 0);
        // The last 20 bytes are the 12 of IEND, the 4 of the IDAT checksum and 4 of its data, so
        // IDAT announces more bytes than the file holds.
        File.WriteAllBytes(file, good[..^20]); // cut inside the pixel data
        Assert.False(PngFile.TryRead(file, out _, out _, out var px));
        // On failure the pixels come out as an empty array, not as null.
        Assert.Empty(px);
        var sixteen = (byte[])good.Clone();
        // Index 24 is the bit depth: 8 bytes of signature, 4 of length, 4 of type, then 8 of width
        // and height.
        sixteen[24] = 16; // 16 bits per channel
        File.WriteAllBytes(file, sixteen);
        Assert.False(PngFile.TryRead(file, out _, out _, out _));
        Assert.False(PngFile.TryRead(Path.Combine(_dir, "none.png"), out _, out _, out _));
    }
}
