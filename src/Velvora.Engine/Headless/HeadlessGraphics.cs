using System.Numerics;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Headless;

/// <summary>
/// A graphics device without a GPU. Text is measured with a fixed metric (each character
/// <see cref="CharWidthFactor"/> × size wide, one size high) so layouts are the same on every machine. Each
/// <see cref="Render"/> copies the frame's commands into <see cref="LastFrame"/>. Screenshots paint that frame in
/// software: rects, sprites from their texture's pixels (tinted, nearest texel; a tinted box when the texture has
/// no pixels), text runs as boxes of their measured size, polylines, with rotations and clips.
/// </summary>
public sealed class HeadlessGraphics : IGraphicsDevice
{
    public const float CharWidthFactor = 0.5f;

    private DrawCommand[] _last = new DrawCommand[2048];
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
        PngFile.TryReadSize(path, out var w, out var h) ? new HeadlessTexture(w, h, Path.GetFileNameWithoutExtension(path), null) { SourcePath = path } : null;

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

    /// <summary>The visible canvas rectangle of the last rendered frame (what a screenshot shows).</summary>
    public RectF LastView { get; private set; } = Canvas.Reference;

    public void Render(DrawList list, Color4 clear)
    {
        LastView = list.View;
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

    /// <summary>
    /// The last rendered frame painted as tightly packed RGBA pixels of its view's size (1920×1080 for a 16 : 9
    /// window); a new array each call.
    /// </summary>
    public byte[] CaptureLastFrame()
    {
        var view = LastView;
        var canvas = new SoftwareCanvas((int)view.Width, (int)view.Height);
        if (view.X == 0 && view.Y == 0)
        {
            canvas.Paint(LastFrame, LastPoints, LastClear, this);
            return canvas.Pixels;
        }
        // The view starts left of or above the reference: paint a copy moved onto the view's own pixels.
        var shift = new Vector2(-view.X, -view.Y);
        var cmds = LastFrame.ToArray();
        for (int i = 0; i < cmds.Length; i++)
        {
            var d = cmds[i].Dest;
            cmds[i].Dest = new RectF(d.X + shift.X, d.Y + shift.Y, d.Width, d.Height);
        }
        var pts = LastPoints.ToArray();
        for (int i = 0; i < pts.Length; i++) pts[i] += shift;
        canvas.Paint(cmds, pts, LastClear, this);
        return canvas.Pixels;
    }

    public bool SaveScreenshot(string path)
    {
        try
        {
            var px = CaptureLastFrame();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            PngFile.Write(path, (int)LastView.Width, (int)LastView.Height, px);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("headless", $"screenshot not written: {e.Message}");
            return false;
        }
    }

    public Vector2 WindowToCanvas(Vector2 windowPoint) => windowPoint;
}
