using System.Runtime.InteropServices;
using System.Text.Json;
using SkiaSharp;

namespace Velvora.AssetGen.Art;

/// <summary>Where one sprite landed inside an atlas texture (the inner rectangle, without padding).</summary>
public readonly record struct Placement(Sprite Sprite, int X, int Y);

/// <summary>
/// Shelf packer for sprite atlases. Every sprite keeps <see cref="Padding"/> pixels on each side,
/// filled with copies of its own edge pixels so that bilinear sampling at the edge never reads
/// a neighbour.
/// </summary>
public static class Atlas
{
    public const int Padding = 2;
    public const int MaxSize = 4096;

    /// <summary>Packs the sprites; the result is the same for the same input order and sizes.</summary>
    public static (int Width, int Height, List<Placement> Placements) Pack(IReadOnlyList<Sprite> sprites)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in sprites)
            if (!names.Add(s.Name)) throw new InvalidOperationException($"duplicate sprite name '{s.Name}'");

        // Tallest first; ties by name so the layout never depends on the drawing order.
        var order = sprites.OrderByDescending(s => s.Height).ThenByDescending(s => s.Width)
            .ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        int widest = order.Count == 0 ? 1 : order.Max(s => s.Width) + 2 * Padding;
        if (widest > MaxSize) throw new InvalidOperationException("sprite wider than the largest atlas");

        (int, int, List<Placement>)? best = null;
        long bestArea = long.MaxValue;
        foreach (int width in new[] { 512, 1024, 2048, 4096 })
        {
            if (width < widest) continue;
            var placements = new List<Placement>(order.Count);
            int x = 0, y = 0, shelf = 0;
            foreach (var s in order)
            {
                int w = s.Width + 2 * Padding, h = s.Height + 2 * Padding;
                if (x + w > width) { y += shelf; x = 0; shelf = 0; }
                placements.Add(new Placement(s, x + Padding, y + Padding));
                x += w;
                shelf = Math.Max(shelf, h);
            }
            int height = (y + shelf + 3) / 4 * 4;
            if (height > MaxSize) continue;
            // squarest first (textures behave best), then smallest
            long area = (long)Math.Max(width, height) * MaxSize * MaxSize + (long)width * Math.Max(height, 4);
            if (area < bestArea) { bestArea = area; best = (width, Math.Max(height, 4), placements); }
        }
        return best ?? throw new InvalidOperationException("sprites do not fit into one 4096 × 4096 atlas");
    }

    /// <summary>Renders the packed sprites into one texture, with edge extrusion into the padding.</summary>
    public static SKBitmap Render(int width, int height, IEnumerable<Placement> placements)
    {
        var atlas = Sprite.NewBitmap(width, height);
        var dst = MemoryMarshal.Cast<byte, uint>(atlas.GetPixelSpan());
        dst.Clear();
        foreach (var p in placements)
        {
            var src = MemoryMarshal.Cast<byte, uint>(p.Sprite.Bitmap.GetPixelSpan());
            int w = p.Sprite.Width, h = p.Sprite.Height;
            for (int row = -Padding; row < h + Padding; row++)
            {
                int sy = Math.Clamp(row, 0, h - 1);
                int dy = p.Y + row;
                for (int col = -Padding; col < w + Padding; col++)
                {
                    int sx = Math.Clamp(col, 0, w - 1);
                    dst[dy * width + p.X + col] = src[sy * w + sx];
                }
            }
        }
        atlas.NotifyPixelsChanged();
        return atlas;
    }

    /// <summary>The atlas description: texture file name and every sprite's rectangle.</summary>
    public static byte[] Describe(string texture, IEnumerable<Placement> placements)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("texture", texture);
            w.WriteStartArray("sprites");
            foreach (var p in placements.OrderBy(p => p.Sprite.Name, StringComparer.Ordinal))
            {
                w.WriteStartObject();
                w.WriteString("name", p.Sprite.Name);
                w.WriteNumber("x", p.X);
                w.WriteNumber("y", p.Y);
                w.WriteNumber("w", p.Sprite.Width);
                w.WriteNumber("h", p.Sprite.Height);
                if (p.Sprite.Border is { } b)
                {
                    w.WriteStartArray("border");
                    foreach (int v in b) w.WriteNumberValue(v);
                    w.WriteEndArray();
                }
                if (p.Sprite.Pivot is { } pv)
                {
                    w.WriteStartArray("pivot");
                    foreach (float v in pv) w.WriteNumberValue(Math.Round(v, 4));
                    w.WriteEndArray();
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }
}
