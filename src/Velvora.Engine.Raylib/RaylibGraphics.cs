using System.Numerics;
using Raylib_cs;
using Velvora.Engine.Headless;
using Velvora.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Velvora.Engine.Raylib;

/// <summary>
/// The renderer: every frame's draw list is drawn into an off-screen canvas of the frame's view (1920 × 1080 for a
/// 16 : 9 window, 1080 high or 1920 wide otherwise, in the window's shape), which the window then scales into itself.
/// Drawing at a size fixed by the shape keeps layout, screenshots and mouse mapping independent of the window's pixel
/// size and of the desktop's DPI scaling. Create after the window opened (it needs the GL context);
/// every member runs on the main thread.
/// </summary>
public sealed unsafe partial class RaylibGraphics : IGraphicsDevice, IDisposable
{
    // GL blend constants: colour blends as usual, alpha accumulates so the canvas stays opaque where drawn over.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private RenderTexture2D _canvas;
    private RectF _view = Canvas.Reference;
    private readonly Materials _materials;
    private readonly List<NativeHandle> _owned = new();
    private readonly RaylibFont? _systemFont;
    private byte[] _utf8 = new byte[512];
    private bool _disposed;

    public RaylibGraphics(string? fontPath = null)
    {
        _canvas = RL.LoadRenderTexture(Canvas.Width, Canvas.Height);
        RL.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
        _materials = new Materials();
        var path = SystemFonts.FindSans(fontPath);
        if (path != null) _systemFont = (RaylibFont?)LoadScalableFont(path);
        if (_systemFont == null) Log.Warn("raylib", "no TTF font found (install fonts-dejavu-core); text uses raylib's small built-in font");
        DefaultFont = _systemFont ?? new RaylibFont([RL.GetFontDefault()], false, "raylib-default", owned: false);
        FontPath = _systemFont != null ? path : null;
    }

    /// <summary>The TTF behind <see cref="DefaultFont"/>, or null when raylib's built-in font is used.</summary>
    public string? FontPath { get; }

    public FontHandle DefaultFont { get; }

    /// <summary>The letterbox of the last presented frame, used to map the mouse.</summary>
    public Letterbox CurrentLetterbox { get; private set; } = Letterbox.Fit(Canvas.Width, Canvas.Height, Canvas.Reference);

    /// <summary>Draw commands issued in the last <see cref="Render"/> (for the bench's report).</summary>
    public int LastCommandCount { get; private set; }

    // ---------------------------------------------------------------- resources

    public TextureHandle? LoadTexture(string path)
    {
        if (!File.Exists(path)) return null;
        if (LoadPrefetched(path) is { } prefetched) return prefetched;
        var img = RL.LoadImage(path);
        if (img.Data == null || img.Width <= 0)
        {
            Log.Warn("raylib", $"texture '{path}' could not be read");
            return null;
        }
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        if (tex.Id == 0) return null;
        // Sprites are drawn scaled (the canvas is scaled again into the window): mipmaps + trilinear avoid shimmer.
        RL.GenTextureMipmaps(ref tex);
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return Own(new RaylibTexture(tex, Path.GetFileNameWithoutExtension(path)));
    }

    public TextureHandle? CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string? name = null)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4) return null;
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            var img = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(img);
        }
        if (tex.Id == 0) return null;
        // Made-in-memory textures are usually updated later (masks): no mipmaps, which would go stale.
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return Own(new RaylibTexture(tex, name));
    }

    public bool UpdateTexture(TextureHandle texture, RectF region, ReadOnlySpan<byte> rgba)
    {
        if (texture.IsDisposed || texture is not RaylibTexture t) return false;
        int x0 = (int)region.X, y0 = (int)region.Y, w = (int)region.Width, h = (int)region.Height;
        if (w <= 0 || h <= 0 || x0 < 0 || y0 < 0 || x0 + w > texture.Width || y0 + h > texture.Height || rgba.Length != w * h * 4) return false;
        fixed (byte* p = rgba) RL.UpdateTextureRec(t.Native, new Rectangle(x0, y0, w, h), p);
        return true;
    }

    public FontHandle? LoadFont(string path, int size)
    {
        if (size <= 0) return null;
        var f = LoadAtlas(path, size);
        return f is { } font ? Own(new RaylibFont([font], false, Path.GetFileNameWithoutExtension(path), owned: true)) : null;
    }

    /// <summary>
    /// Rasterises the font at three sizes (32, 64, 128 px); drawing picks the nearest larger one. A bitmap font
    /// (".fnt" with its atlas beside it) is taken as it was drawn, scaled with mipmaps.
    /// </summary>
    public FontHandle? LoadScalableFont(string path)
    {
        if (path.EndsWith(".fnt", StringComparison.OrdinalIgnoreCase)) return LoadBitmapFont(path);
        var atlases = new List<Font>(3);
        foreach (var size in ScalableSizes)
        {
            if (LoadAtlas(path, size) is not { } f)
            {
                foreach (var a in atlases) RL.UnloadFont(a);
                return null;
            }
            atlases.Add(f);
        }
        return Own(new RaylibFont(atlases.ToArray(), true, Path.GetFileNameWithoutExtension(path), owned: true));
    }

    private static readonly int[] ScalableSizes = [32, 64, 128];

    private FontHandle? LoadBitmapFont(string path)
    {
        if (!File.Exists(path)) return null;
        var font = RL.LoadFont(path);
        if (font.GlyphCount <= 0 || font.Texture.Id == RL.GetFontDefault().Texture.Id)
        {
            Log.Warn("raylib", $"bitmap font '{path}' could not be loaded");
            return null;
        }
        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return Own(new RaylibFont([font], true, Path.GetFileNameWithoutExtension(path), owned: true));
    }

    private static Font? LoadAtlas(string path, int size)
    {
        if (!File.Exists(path)) return null;
        var cps = FontGlyphs.Codepoints;
        Font font;
        fixed (int* c = cps)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* p = bytes) font = RL.LoadFontEx((sbyte*)p, size, c, cps.Length);
        }
        // raylib answers a failed load with its own default font; that one is not ours to keep or free.
        if (font.GlyphCount <= 0 || font.Texture.Id == RL.GetFontDefault().Texture.Id)
        {
            Log.Warn("raylib", $"font '{path}' could not be loaded");
            return null;
        }
        RL.GenTextureMipmaps(ref font.Texture);
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    private T Own<T>(T handle) where T : NativeHandle
    {
        _owned.Add(handle);
        return handle;
    }

    // ---------------------------------------------------------------- frame

    public void Render(DrawList list, Color4 clear)
    {
        FollowView(list.View);
        RL.BeginTextureMode(_canvas);
        // The view may start left of or above the reference: move canvas coordinates onto the texture's pixels.
        bool shifted = _view.X != 0 || _view.Y != 0;
        if (shifted)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(-_view.X, -_view.Y, 0);
        }
        var (cr, cg, cb, _) = clear.ToBytes();
        RL.ClearBackground(new Color(cr, cg, cb, (byte)255));
        // 2D quads come in both windings (flips, mirrored 9-slices): never cull.
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);

        _shader = null;
        bool clipped = false;
        var whole = list.View;
        var clip = whole;
        var cmds = list.Commands;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            switch (c.Kind)
            {
                case DrawKind.Sprite: DrawSprite(in c); break;
                case DrawKind.Rect: UseShader(null); DrawRect(in c); break;
                case DrawKind.Text when c.VertexColored && c.Rotation == 0: UseShader(null); DrawGradientText(in c, clip, clipped); break;
                case DrawKind.Text: UseShader(null); DrawText(in c); break;
                case DrawKind.Polyline: UseShader(null); DrawPolyline(list.PointsOf(in c), in c); break;
                case DrawKind.PushClip:
                    Scissor(c.Dest);
                    clip = c.Dest;
                    clipped = true;
                    break;
                case DrawKind.PopClip:
                    if (c.Unclipped) { RL.EndScissorMode(); clipped = false; clip = whole; }
                    else { Scissor(c.Dest); clip = c.Dest; }
                    break;
            }
        }
        UseShader(null);
        if (clipped) RL.EndScissorMode();
        if (shifted)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
        RL.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        RL.EndTextureMode();
        LastCommandCount = cmds.Length;
    }

    /// <summary>A new canvas texture when the window's shape changed the view's size (rare: a resize).</summary>
    private void FollowView(RectF view)
    {
        if (view == _view) return;
        if (view.Width != _view.Width || view.Height != _view.Height)
        {
            var next = RL.LoadRenderTexture((int)view.Width, (int)view.Height);
            if (next.Id == 0) return;
            RL.UnloadRenderTexture(_canvas);
            _canvas = next;
            RL.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
        }
        _view = view;
    }

    private void Scissor(RectF r)
    {
        // Whole pixels, never negative: an empty clip must hide everything rather than be ignored.
        int x = (int)MathF.Floor(r.X - _view.X), y = (int)MathF.Floor(r.Y - _view.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.Right - _view.X) - x), h = Math.Max(0, (int)MathF.Ceiling(r.Bottom - _view.Y) - y);
        RL.BeginScissorMode(x, y, w, h);
    }

    /// <summary>Draws the canvas letterboxed into the window's back buffer (between the window's begin and end of frame).</summary>
    internal void PresentCanvas(int windowWidth, int windowHeight)
    {
        var lb = Letterbox.Fit(windowWidth, windowHeight, _view);
        CurrentLetterbox = lb;
        RL.ClearBackground(Color.Black);
        if (lb.Scale <= 0) return;
        var d = lb.Destination;
        // Copy, not blend: the canvas is the whole picture.
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom-up: a negative source height turns them the right way.
        RL.DrawTexturePro(_canvas.Texture, new Rectangle(0, 0, _view.Width, -_view.Height), new Rectangle(d.X, d.Y, d.Width, d.Height), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public Vector2 WindowToCanvas(Vector2 windowPoint) => CurrentLetterbox.WindowToCanvas(windowPoint);

    public bool SaveScreenshot(string path)
    {
        string? tmp = null;
        try
        {
            var img = RL.LoadImageFromTexture(_canvas.Texture);
            if (img.Data == null) return false;
            byte[] px;
            try
            {
                RL.ImageFlipVertical(ref img);
                RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                px = new Span<byte>(img.Data, img.Width * img.Height * 4).ToArray();
            }
            finally { RL.UnloadImage(img); }
            for (int i = 3; i < px.Length; i += 4) px[i] = 255;
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Written beside the target and renamed, so a reader never sees half a file.
            tmp = full + ".tmp";
            PngFile.Write(tmp, img.Width, img.Height, px);
            File.Move(tmp, full, overwrite: true);
            tmp = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn("raylib", $"screenshot not written to '{path}': {e.Message}");
            return false;
        }
        finally
        {
            if (tmp != null) try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _prefetch.Dispose();
        foreach (var h in _owned) h.Dispose();
        _owned.Clear();
        _materials.Dispose();
        if (RaylibContext.GraphicsAlive) RL.UnloadRenderTexture(_canvas);
    }

    private static Color ToColor(Color4 c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }
}
