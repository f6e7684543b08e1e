/*
 * Tests how sprites are packed into one texture, drawn there with padding and described as JSON.
 * Solid supplies single-colour input; Atlas.Pack returns the texture size and the placements, and
 * Render and Describe work from those placements. The geometry checks look only at Pack's result,
 * while the padding test reads the pixels that Render drew.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using SkiaSharp;
using Velvora.AssetGen.Art;

namespace Velvora.AssetGen.Tests;

public class AtlasTests
{
    /// <summary>
    /// Writes the pixel memory directly, one uint for four bytes, so NotifyPixelsChanged has to
    /// follow to tell Skia that the content is new.
    /// </summary>
    static Sprite Solid(string name, int w, int h, uint rgba = 0xFF0000FF)
    {
        var bmp = Sprite.NewBitmap(w, h);
        MemoryMarshal.Cast<byte, uint>(bmp.GetPixelSpan()).Fill(rgba);
        bmp.NotifyPixelsChanged();
        return new Sprite(name, bmp, name);
    }

    /// <summary>
    /// Each array is a flat run of width, height pairs, so its length must be even. The third set
    /// mixes extremes such as 1 × 1 and 4000 × 2; the last makes 120 sprites with widths from 20 to
    /// 209 and heights from 15 to 184, the same on each run.
    /// </summary>
    public static TheoryData<int[]> SizeSets => new()
    {
        new[] { 230, 230, 230, 230, 230, 230 },
        new[] { 1368, 864, 1280, 776, 280, 280, 64, 64, 900, 300 },
        new[] { 1, 1, 3, 700, 4000, 2, 50, 50 },
        Enumerable.Range(0, 120).SelectMany(i => new[] { 20 + i * 7 % 190, 15 + i * 13 % 170 }).ToArray(),
    };

    [Theory]
    [MemberData(nameof(SizeSets))]
    public void Packing_keeps_padded_rectangles_apart_and_inside_the_texture(int[] sizes)
    {
        var sprites = new List<Sprite>();
        for (int i = 0; i < sizes.Length; i += 2) sprites.Add(Solid($"s{i / 2}", sizes[i], sizes[i + 1]));
        var (w, h, placements) = Atlas.Pack(sprites);

        Assert.True(w <= Atlas.MaxSize && h <= Atlas.MaxSize);
        Assert.Equal(0, h % 4);
        Assert.Equal(sprites.Count, placements.Count);
        // Each rectangle is grown by the padding on all four sides. Rectangles that only touch do
        // not count as intersecting, so two neighbours need at least 2 * Padding pixels between
        // their images.
        var rects = placements.Select(p => SKRectI.Create(p.X - Atlas.Padding, p.Y - Atlas.Padding,
            p.Sprite.Width + 2 * Atlas.Padding, p.Sprite.Height + 2 * Atlas.Padding)).ToList();
        foreach (var r in rects) Assert.True(r.Left >= 0 && r.Top >= 0 && r.Right <= w && r.Bottom <= h, $"{r} outside {w}×{h}");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].IntersectsWith(rects[j]), $"{placements[i].Sprite.Name} overlaps {placements[j].Sprite.Name}");
    }

    [Fact]
    public void Packing_refuses_duplicate_names_and_oversized_sets()
    {
        Assert.Throws<InvalidOperationException>(() => Atlas.Pack(new[] { Solid("a", 4, 4), Solid("a", 8, 8) }));
        Assert.Throws<InvalidOperationException>(() => Atlas.Pack(new[] { Solid("wide", 4100, 4) }));
        // Each of these sprites is far smaller than the too wide one above, but the twenty cover
        // 40 million pixels together, so it is the set that has to be refused.
        var tooMany = Enumerable.Range(0, 20).Select(i => Solid($"big{i}", 2000, 1000)).ToList();
        Assert.Throws<InvalidOperationException>(() => Atlas.Pack(tooMany));
    }

    [Fact]
    public void Padding_repeats_each_sprites_own_edge_pixels()
    {
        // 3 × 2 sprite with a distinct colour per pixel, next to a solid neighbour
        var bmp = Sprite.NewBitmap(3, 2);
        var px = MemoryMarshal.Cast<byte, uint>(bmp.GetPixelSpan());
        // The six opaque colours differ only in the lowest byte, 0x10 to 0x60, so a pixel copied
        // from the wrong place shows up as a different value.
        for (int i = 0; i < 6; i++) px[i] = 0xFF000000u | (uint)(i + 1) * 0x10u;
        bmp.NotifyPixelsChanged();
        var tiny = new Sprite("tiny", bmp, "tiny");
        var other = Solid("other", 3, 2, 0xFF00FF00);
        var (w, h, placements) = Atlas.Pack(new[] { tiny, other });
        using var tex = Atlas.Render(w, h, placements);
        var t = placements.Single(p => p.Sprite.Name == "tiny");
        var texPx = MemoryMarshal.Cast<byte, uint>(tex.GetPixelSpan()).ToArray();
        // Offsets count from the sprite's top left corner and go down to -Padding. Rows are taken
        // to be exactly w pixels apart.
        uint At(int dx, int dy) => texPx[(t.Y + dy) * w + t.X + dx];

        for (int dy = -Atlas.Padding; dy < 2 + Atlas.Padding; dy++)
            for (int dx = -Atlas.Padding; dx < 3 + Atlas.Padding; dx++)
            {
                // Clamping finds the nearest pixel of the sprite itself. For dx = -1, dy = 2 it
                // gives sx = 0, sy = 1, so index 3: the padding's corner repeats the sprite's
                // bottom left pixel.
                int sx = Math.Clamp(dx, 0, 2), sy = Math.Clamp(dy, 0, 1);
                Assert.Equal(px[sy * 3 + sx], At(dx, dy));
            }
    }

    [Fact]
    public void Description_lists_every_sprite_with_optional_border_and_pivot()
    {
        var a = Solid("panel", 40, 30) with { Border = new[] { 10, 8, 10, 8 } };
        var b = Solid("arrow", 12, 20) with { Pivot = new[] { 0.5f, 1f } };
        var (_, _, placements) = Atlas.Pack(new[] { a, b });
        using var doc = JsonDocument.Parse(Atlas.Describe("ui.png", placements));
        Assert.Equal("ui.png", doc.RootElement.GetProperty("texture").GetString());
        var sprites = doc.RootElement.GetProperty("sprites").EnumerateArray().ToDictionary(e => e.GetProperty("name").GetString()!);
        Assert.Equal(new[] { 10, 8, 10, 8 }, sprites["panel"].GetProperty("border").EnumerateArray().Select(e => e.GetInt32()));
        // An unset border or pivot must be left out altogether; TryGetProperty would also return
        // true for a property written as null.
        Assert.False(sprites["panel"].TryGetProperty("pivot", out _));
        Assert.Equal(new[] { 0.5, 1.0 }, sprites["arrow"].GetProperty("pivot").EnumerateArray().Select(e => e.GetDouble()));
        Assert.False(sprites["arrow"].TryGetProperty("border", out _));
        var p = placements.Single(x => x.Sprite.Name == "arrow");
        Assert.Equal(p.X, sprites["arrow"].GetProperty("x").GetInt32());
        Assert.Equal(20, sprites["arrow"].GetProperty("h").GetInt32());
    }
}
