using System.Numerics;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Headless;

/// <summary>
/// A graphics device without a GPU. Text is measured with a fixed metric (each character
/// <see cref="CharWidthFactor"/> × size wide, one size high) so layouts are the same on every machine. Each
/// <see cref="Render"/> copies the frame's commands into <see cref="LastFrame"/>; screenshots paint solid boxes
/// for rects, sprites (tint colour) and text runs (measured width), which is enough to check regions.
/// </summary>
public sealed class HeadlessGraphics : IGraphicsDevice
{
    public const float CharWidthFactor = 0.5f;

    private DrawCommand[] _last = new DrawCommand[256];
    private Vector2[] _lastPoints = new Vector2[256];

    public HeadlessGraphics() => DefaultFont = new FontHandle(20, true, "default");

    public FontHandle DefaultFont { get; }

    /// <summary>Commands of the last rendered frame, in order.</summary>
    public ReadOnlySpan<DrawCommand> LastFrame => _last.AsSpan(0, LastCount);

    public ReadOnlySpan<Vector2> LastPoints => _lastPoints.AsSpan(0, LastPointCount);

    public int LastCount { get; private set; }
    public int LastPointCount { get; private set; }
    public long FramesRendered { get; private set; }
    public Color4 LastClear { get; private set; }

    public TextureHandle? LoadTexture(string path) =>
        PngFile.TryReadSize(path, out var w, out var h) ? new HeadlessTexture(w, h, Path.GetFileNameWithoutExtension(path), null) : null;

    public TextureHandle? CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string? name = null)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4) return null;
        return new HeadlessTexture(width, height, name, rgba.ToArray());
    }

    public bool UpdateTexture(TextureHandle texture, RectF region, ReadOnlySpan<byte> rgba)
    {
        if (texture.IsDisposed) return false;
        int x0 = (int)region.X, y0 = (int)region.Y, w = (int)region.Width, h = (int)region.Height;
        if (w <= 0 || h <= 0 || x0 < 0 || y0 < 0 || x0 + w > texture.Width || y0 + h > texture.Height || rgba.Length != w * h * 4) return false;
        if (texture is HeadlessTexture { Pixels: { } px })
            for (int y = 0; y < h; y++)
                rgba.Slice(y * w * 4, w * 4).CopyTo(px.AsSpan(((y0 + y) * texture.Width + x0) * 4));
        return true;
    }

    public FontHandle? LoadFont(string path, int size) => File.Exists(path) ? new FontHandle(size, false, Path.GetFileNameWithoutExtension(path)) : null;

    public FontHandle? LoadScalableFont(string path) => File.Exists(path) ? new FontHandle(32, true, Path.GetFileNameWithoutExtension(path)) : null;

    public TextMetrics MeasureText(FontHandle? font, ReadOnlySpan<char> text, float size, float spacing = 0)
    {
        if (text.Length == 0) return new TextMetrics(0, size);
        return new TextMetrics(text.Length * size * CharWidthFactor + (text.Length - 1) * spacing, size);
    }

    public void Render(DrawList list, Color4 clear)
    {
        var cmds = list.Commands;
        if (_last.Length < cmds.Length) _last = new DrawCommand[Math.Max(cmds.Length, _last.Length * 2)];
        _last.AsSpan(cmds.Length, Math.Max(0, LastCount - cmds.Length)).Clear();
        cmds.CopyTo(_last);
        LastCount = cmds.Length;
        var pts = list.Points;
        if (_lastPoints.Length < pts.Length) _lastPoints = new Vector2[Math.Max(pts.Length, _lastPoints.Length * 2)];
        pts.CopyTo(_lastPoints);
        LastPointCount = pts.Length;
        LastClear = clear;
        FramesRendered++;
    }

    public bool SaveScreenshot(string path)
    {
        try
        {
            var px = new byte[Canvas.Width * Canvas.Height * 4];
            var (cr, cg, cb, ca) = LastClear.ToBytes();
            for (int i = 0; i < px.Length; i += 4) { px[i] = cr; px[i + 1] = cg; px[i + 2] = cb; px[i + 3] = ca; }
            var clip = new RectF(0, 0, Canvas.Width, Canvas.Height);
            foreach (ref readonly var c in LastFrame)
            {
                switch (c.Kind)
                {
                    case DrawKind.PushClip: clip = c.Dest; break;
                    case DrawKind.PopClip: clip = c.Unclipped ? new RectF(0, 0, Canvas.Width, Canvas.Height) : c.Dest; break;
                    case DrawKind.Rect:
                    case DrawKind.Sprite:
                        Fill(px, RectF.Intersect(c.Dest, clip), c.Color);
                        break;
                    case DrawKind.Text:
                        var m = MeasureText(c.Font, c.Text, c.FontSize, c.Spacing);
                        Fill(px, RectF.Intersect(new RectF(c.Dest.X, c.Dest.Y, m.Width, m.Height), clip), c.Color);
                        break;
                }
            }
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            PngFile.Write(path, Canvas.Width, Canvas.Height, px);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("headless", $"screenshot not written: {e.Message}");
            return false;
        }
    }

    public Vector2 WindowToCanvas(Vector2 windowPoint) => windowPoint;

    private static void Fill(byte[] px, RectF r, Color4 color)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A <= 0) return;
        var (sr, sg, sb, _) = color.ToBytes();
        float a = Math.Clamp(color.A, 0, 1);
        int x0 = Math.Max(0, (int)r.X), x1 = Math.Min(Canvas.Width, (int)MathF.Ceiling(r.Right));
        int y0 = Math.Max(0, (int)r.Y), y1 = Math.Min(Canvas.Height, (int)MathF.Ceiling(r.Bottom));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * Canvas.Width + x) * 4;
                px[i] = (byte)(px[i] + (sr - px[i]) * a);
                px[i + 1] = (byte)(px[i + 1] + (sg - px[i + 1]) * a);
                px[i + 2] = (byte)(px[i + 2] + (sb - px[i + 2]) * a);
                px[i + 3] = 255;
            }
    }
}
