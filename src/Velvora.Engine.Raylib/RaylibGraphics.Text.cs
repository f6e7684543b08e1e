/*
 * Measures and draws single commands of text through raylib's native calls, which take
 * null-terminated UTF-8. Both paths pick an atlas for the requested size and encode into the
 * shared _utf8 buffer, so a span from Utf8 is valid only until the next call.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Velvora.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Velvora.Engine.Raylib;

public sealed unsafe partial class RaylibGraphics
{
    public TextMetrics MeasureText(FontHandle? font, ReadOnlySpan<char> text, float size, float spacing = 0)
    {
        // The reported height is the requested size, even for empty text.
        if (text.Length == 0 || size <= 0) return new TextMetrics(0, size);
        var f = FontFor(font).Pick(size);
        var p = Utf8(text);
        fixed (byte* b = p)
        {
            var m = RL.MeasureTextEx(f, (sbyte*)b, size, spacing);
            return new TextMetrics(m.X, size);
        }
    }

    private void DrawText(in DrawCommand c)
    {
        if (c.TextSpan.IsEmpty || c.FontSize <= 0 || c.Color.A <= 0) return;
        var f = FontFor(c.Font).Pick(c.FontSize);
        var bytes = Utf8(c.TextSpan);
        fixed (byte* b = bytes)
        {
            var size = RL.MeasureTextEx(f, (sbyte*)b, c.FontSize, c.Spacing);
            var box = c.Dest;
            // In a 200-wide box, 120-wide text moves 40 when centred and 80 when right-aligned.
            // Wider text gets a negative offset and overhangs the box.
            float x = box.X + c.HAlign switch { HAlign.Center => (box.Width - size.X) * 0.5f, HAlign.Right => box.Width - size.X, _ => 0 };
            float y = box.Y + c.VAlign switch { VAlign.Middle => (box.Height - c.FontSize) * 0.5f, VAlign.Bottom => box.Height - c.FontSize, _ => 0 };
            // Turn about the box's pivot, like sprites; unrotated text lands on whole pixels to stay sharp.
            var pivot = new Vector2(box.X + c.Pivot.X * box.Width, box.Y + c.Pivot.Y * box.Height);
            if (c.Rotation == 0) { x = MathF.Round(x); y = MathF.Round(y); }
            // The origin is the pivot minus the text's corner, so unrotated text starts exactly at
            // (x, y).
            RL.DrawTextPro(f, (sbyte*)b, pivot, pivot - new Vector2(x, y), c.Rotation, c.FontSize, c.Spacing, ToColor(c.Color));
        }
    }

    private RaylibFont FontFor(FontHandle? font) =>
        font is RaylibFont { IsDisposed: false } rf ? rf : (RaylibFont)DefaultFont;

    /// <summary>The text as null-terminated UTF-8 in a reused buffer (grows once, then no allocation).</summary>
    private Span<byte> Utf8(ReadOnlySpan<char> text)
    {
        // Sized for the worst case plus the terminator, so encoding cannot run out of room.
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < max) _utf8 = new byte[Math.Max(max, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        // The reused buffer may still hold a longer earlier text, which would otherwise be read on
        // as part of this one.
        _utf8[n] = 0;
        return _utf8.AsSpan(0, n + 1);
    }
}
