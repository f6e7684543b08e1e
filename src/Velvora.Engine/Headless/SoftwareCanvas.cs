using System.Numerics;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Headless;

/// <summary>
/// Paints a frame's draw list into RGBA pixels for headless screenshots: solid rects, sprites from their texture's
/// pixels (nearest texel, tinted, flipped, 9-sliced, filled, grey or masked; blur is drawn sharp) or as a tinted box
/// when the texture has none, text as boxes of its measured size placed by its alignment, polylines as thick
/// segments, all turned by their rotation and cut by the clip in force. Straight alpha over an opaque canvas.
/// </summary>
internal sealed class SoftwareCanvas
{
    private readonly byte[] _px;
    private readonly int _w, _h;

    public SoftwareCanvas(int width, int height)
    {
        _w = width;
        _h = height;
        _px = new byte[width * height * 4];
    }

    public byte[] Pixels => _px;

    public void Paint(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<Vector2> points, Color4 clear, IGraphicsDevice metrics)
    {
        var (cr, cg, cb, _) = clear.ToBytes();
        for (int i = 0; i < _px.Length; i += 4) { _px[i] = cr; _px[i + 1] = cg; _px[i + 2] = cb; _px[i + 3] = 255; }
        var whole = new RectF(0, 0, _w, _h);
        var clip = whole;
        foreach (ref readonly var c in commands)
        {
            switch (c.Kind)
            {
                case DrawKind.PushClip: clip = c.Dest; break;
                case DrawKind.PopClip: clip = c.Unclipped ? whole : c.Dest; break;
                case DrawKind.Rect: Quad(in c, c.Dest, c.Rotation, clip, Shade.Solid); break;
                case DrawKind.Sprite: Quad(in c, c.Dest, c.Rotation, clip, Shade.Sprite); break;
                case DrawKind.Text: Quad(in c, TextBox(in c, metrics), c.Rotation, clip, Shade.Solid); break;
                case DrawKind.Polyline: Polyline(in c, points.Slice(c.PointStart, c.PointCount), clip); break;
            }
        }
    }

    private enum Shade { Solid, Sprite }

    /// <summary>The measured run placed in its box as the device would place it.</summary>
    private static RectF TextBox(in DrawCommand c, IGraphicsDevice metrics)
    {
        if (c.TextSpan.IsEmpty) return default;
        var m = metrics.MeasureText(c.Font, c.TextSpan, c.FontSize, c.Spacing);
        var box = c.Dest;
        float x = box.X + c.HAlign switch { HAlign.Center => (box.Width - m.Width) * 0.5f, HAlign.Right => box.Width - m.Width, _ => 0 };
        float y = box.Y + c.VAlign switch { VAlign.Middle => (box.Height - m.Height) * 0.5f, VAlign.Bottom => box.Height - m.Height, _ => 0 };
        return new RectF(x, y, m.Width, m.Height);
    }

    /// <summary>
    /// Fills <paramref name="rect"/> turned clockwise by <paramref name="rotation"/> degrees about the command's pivot
    /// (normalised in <see cref="DrawCommand.Dest"/>): every pixel whose centre falls inside is shaded.
    /// </summary>
    private void Quad(in DrawCommand c, RectF rect, float rotation, RectF clip, Shade shade)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || c.Color.A <= 0) return;
        if (shade == Shade.Sprite && c.Texture is { IsDisposed: true }) return;
        var d = c.Dest;
        var pivot = new Vector2(d.X + c.Pivot.X * d.Width, d.Y + c.Pivot.Y * d.Height);
        float rad = rotation * (MathF.PI / 180f), cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        // Bounds of the turned corners, cut to the clip and the canvas.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            var p = new Vector2((k & 1) == 0 ? rect.X : rect.Right, (k & 2) == 0 ? rect.Y : rect.Bottom) - pivot;
            var q = pivot + new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
            x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y); x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y);
        }
        int ix0 = Math.Max(0, (int)MathF.Floor(MathF.Max(x0, clip.X))), ix1 = Math.Min(_w, (int)MathF.Ceiling(MathF.Min(x1, clip.Right)));
        int iy0 = Math.Max(0, (int)MathF.Floor(MathF.Max(y0, clip.Y))), iy1 = Math.Min(_h, (int)MathF.Ceiling(MathF.Min(y1, clip.Bottom)));
        byte[]? tex = shade == Shade.Sprite ? (c.Texture as HeadlessTexture)?.PixelsForDrawing() : null;
        byte[]? mask = c.Material == MaterialKind.Masked ? (c.Mask as HeadlessTexture)?.PixelsForDrawing() : null;
        for (int y = iy0; y < iy1; y++)
            for (int x = ix0; x < ix1; x++)
            {
                var q = new Vector2(x + 0.5f, y + 0.5f);
                if (!clip.Contains(q)) continue;
                // Back into the unturned rectangle.
                var p = q - pivot;
                var l = pivot + new Vector2(p.X * cos + p.Y * sin, -p.X * sin + p.Y * cos);
                float u = (l.X - rect.X) / rect.Width, v = (l.Y - rect.Y) / rect.Height;
                if (u < 0 || u >= 1 || v < 0 || v >= 1) continue;
                var tint = c.VertexColored ? Corners(in c, u, v) : c.Color;
                if (shade == Shade.Solid) { Blend(x, y, tint); continue; }
                if (!Filled(in c, u, v)) continue;
                var color = tint;
                if (tex != null) color = Texel(in c, tex, u, v, l.X - rect.X, l.Y - rect.Y, rect, tint);
                if (mask != null) color = color.WithAlpha(color.A * Sample(mask, c.Mask!.Width, c.Mask.Height, u, v).A);
                Blend(x, y, color);
            }
    }

    /// <summary>The corner colours blended at (u, v) across the box (v down).</summary>
    private static Color4 Corners(in DrawCommand c, float u, float v) =>
        Color4.Lerp(Color4.Lerp(c.ColorTL, c.ColorTR, u), Color4.Lerp(c.ColorBL, c.ColorBR, u), v);

    /// <summary>Whether a fill cut shows the point (u, v across the box, v down).</summary>
    private static bool Filled(in DrawCommand c, float u, float v)
    {
        float a = Math.Clamp(c.FillAmount, 0, 1);
        switch (c.Fill)
        {
            case FillMethod.Horizontal: return c.FillOrigin == 1 ? u >= 1 - a : u < a;
            case FillMethod.Vertical: return c.FillOrigin == 1 ? v < a : v >= 1 - a;
            case FillMethod.Radial360:
                float dx = u - 0.5f, up = 0.5f - v;
                float angle = MathF.Atan2(c.FillClockwise ? dx : -dx, up);
                if (angle < 0) angle += MathF.Tau;
                return angle < a * MathF.Tau;
            default: return true;
        }
    }

    /// <summary>The tinted (and for the grey material, desaturated) texel under a point of the box.</summary>
    private static Color4 Texel(in DrawCommand c, byte[] tex, float u, float v, float lx, float ly, RectF rect, Color4 tint)
    {
        var s = c.Source;
        float sx, sy;
        if (!c.Border.IsZero)
        {
            float scale = c.BorderScale > 0 ? c.BorderScale : 1;
            sx = Slice(lx, rect.Width, s.X, s.Width, c.Border.Left, c.Border.Right, scale);
            sy = Slice(ly, rect.Height, s.Y, s.Height, c.Border.Top, c.Border.Bottom, scale);
        }
        else
        {
            // Like the window's renderer, only a plain quad flips.
            bool plain = c.Fill == FillMethod.None;
            sx = s.X + (plain && c.FlipX ? 1 - u : u) * s.Width;
            sy = s.Y + (plain && c.FlipY ? 1 - v : v) * s.Height;
        }
        var t = c.Texture!;
        var texel = Sample(tex, t.Width, t.Height, sx / t.Width, sy / t.Height);
        if (c.Material == MaterialKind.Grey)
        {
            float lum = 0.299f * texel.R + 0.587f * texel.G + 0.114f * texel.B;
            return new Color4(lum, lum, lum, texel.A * tint.A);
        }
        return texel * tint;
    }

    /// <summary>
    /// One axis of a 9-slice: a distance into the box to a source coordinate. Borders keep their (scaled) size and
    /// shrink together when the box is smaller than both; the middle stretches.
    /// </summary>
    private static float Slice(float d, float size, float s0, float sSize, float b0, float b1, float scale)
    {
        float d0 = b0 * scale, d1 = b1 * scale;
        if (d0 + d1 > size && d0 + d1 > 0) { float k = size / (d0 + d1); d0 *= k; d1 *= k; }
        if (d < d0) return s0 + d / d0 * b0;
        if (d >= size - d1) return s0 + sSize - b1 + (d - (size - d1)) / d1 * b1;
        float mid = size - d0 - d1;
        return s0 + b0 + (mid > 0 ? (d - d0) / mid : 0) * (sSize - b0 - b1);
    }

    private static Color4 Sample(byte[] px, int w, int h, float u, float v)
    {
        int x = Math.Clamp((int)(u * w), 0, w - 1), y = Math.Clamp((int)(v * h), 0, h - 1);
        int i = (y * w + x) * 4;
        return Color4.FromBytes(px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    private void Polyline(in DrawCommand c, ReadOnlySpan<Vector2> pts, RectF clip)
    {
        if (pts.Length < 2 || c.Color.A <= 0 || c.LineWidth <= 0) return;
        int segments = c.Closed && pts.Length > 2 ? pts.Length : pts.Length - 1;
        float half = c.LineWidth * 0.5f;
        for (int s = 0; s < segments; s++)
        {
            var a = pts[s];
            var b = pts[(s + 1) % pts.Length];
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Max(MathF.Min(a.X, b.X) - half, clip.X)));
            int x1 = Math.Min(_w, (int)MathF.Ceiling(MathF.Min(MathF.Max(a.X, b.X) + half, clip.Right)));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Max(MathF.Min(a.Y, b.Y) - half, clip.Y)));
            int y1 = Math.Min(_h, (int)MathF.Ceiling(MathF.Min(MathF.Max(a.Y, b.Y) + half, clip.Bottom)));
            var ab = b - a;
            float len2 = ab.LengthSquared();
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var q = new Vector2(x + 0.5f, y + 0.5f);
                    float t = len2 > 0 ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0, 1) : 0;
                    // A pixel shared with the previous segment's end is painted once.
                    if (s > 0 && t == 0) continue;
                    if (Vector2.DistanceSquared(q, a + ab * t) <= half * half && clip.Contains(q)) Blend(x, y, c.Color);
                }
        }
    }

    private void Blend(int x, int y, Color4 color)
    {
        float a = Math.Clamp(color.A, 0, 1);
        if (a <= 0) return;
        var (sr, sg, sb, _) = color.ToBytes();
        int i = (y * _w + x) * 4;
        _px[i] = (byte)(_px[i] + (sr - _px[i]) * a);
        _px[i + 1] = (byte)(_px[i + 1] + (sg - _px[i + 1]) * a);
        _px[i + 2] = (byte)(_px[i + 2] + (sb - _px[i + 2]) * a);
        _px[i + 3] = 255;
    }
}
