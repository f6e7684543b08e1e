using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Components;
using Velvora.Engine.Input;
using Velvora.Engine.Platform;
using Velvora.Engine.Widgets;

namespace Velvora.Game.Presentation.Widgets;

/// <summary>
/// Turns the image on its object into a scratch-off cover. A mask of one pixel per 3 × 3 widget units, opaque at
/// first, is cleared along the player's strokes (a disc of radius 20 mask pixels at each point, and a band of the
/// same width between points far enough apart); once fewer than 40 % of its pixels are still opaque the cover is
/// removed. Every cleared pixel counts once. Main thread; scratching allocates nothing.
/// </summary>
public sealed class ScratchCanvas : Component, IPointerDownHandler, IPointerUpHandler
{
    public const int radius = 20;
    public const int ratio = 3;
    public const float RemoveBelow = 0.4f;
    /// <summary>Closer points (mask pixels) are skipped; shorter strokes draw no band.</summary>
    public const float SkipDistance = 5;
    public const int MinBand = 6;

    public Image? image;
    public bool scratching;
    public int width, height, maskWidth, maskHeight, totalPixel, surplusPixel;

    /// <summary>The previous point of the current stroke, in mask pixels.</summary>
    public Vector2? pre;

    /// <summary>Alpha per mask pixel, rows from the bottom up (y up, like the widget).</summary>
    private byte[] _alpha = Array.Empty<byte>();
    private byte[] _upload = Array.Empty<byte>();
    private TextureHandle? _maskTexture;
    private bool _dirty;
    private bool _ready;

    /// <summary>Raised once when the cover is removed.</summary>
    public event Action? Revealed;

    /// <summary>Share of the mask scratched off, 0..1.</summary>
    public float RevealedFraction => totalPixel > 0 ? 1f - (float)surplusPixel / totalPixel : 0;

    public TextureHandle? MaskTexture => _maskTexture;

    protected override void Start() => Setup();

    /// <summary>Makes the opaque mask for the widget's present size and hands it to the image.</summary>
    public void Setup()
    {
        if (_ready) return;
        _ready = true;
        image ??= GetComponent<Image>();
        width = (int)Rect.Size.X;
        height = (int)Rect.Size.Y;
        maskWidth = width / ratio;
        maskHeight = height / ratio;
        totalPixel = surplusPixel = maskWidth * maskHeight;
        _alpha = new byte[totalPixel];
        Array.Fill(_alpha, (byte)255);
        _upload = new byte[totalPixel * 4];
        FillUpload();
        _maskTexture = Engine?.Backend.Graphics.CreateTexture(maskWidth, maskHeight, _upload, "scratch-mask");
        if (image is not null)
        {
            image.Material = MaterialKind.Masked;
            image.Mask = _maskTexture;
        }
    }

    public void OnPointerDown(PointerEvent e) => scratching = true;

    public void OnPointerUp(PointerEvent e)
    {
        scratching = false;
        pre = null;
    }

    protected override void Update()
    {
        var engine = Engine;
        if (!scratching || engine is null) return;
        var input = engine.Input;
        if (!input.PrimaryDown || !input.PointerPresent) return;
        var world = new Vector2(input.PointerPosition.X, Canvas.Height - input.PointerPosition.Y);
        Collect(ToLocal(world));
        EndStep();
    }

    /// <summary>A whole stroke from code (scripted players, tests): the points in local units, then the release.</summary>
    public void Stroke(ReadOnlySpan<Vector2> localPoints)
    {
        foreach (var p in localPoints)
        {
            Collect(p);
            EndStep();
            if (IsDestroyed || Object.IsDestroyed) return;
        }
        pre = null;
    }

    /// <summary>After a frame's points: upload what changed and remove the cover when little of it is left.</summary>
    public void EndStep()
    {
        Upload();
        if (totalPixel > 0 && (float)surplusPixel / totalPixel < RemoveBelow && !Object.IsDestroyed)
        {
            Revealed?.Invoke();
            Object.Destroy();
        }
    }

    /// <summary>One point of a stroke in local units (origin at the widget's centre).</summary>
    public void Collect(Vector2 local)
    {
        if (!_ready) Setup();
        float x = local.X + width / 2, y = local.Y + height / 2;
        if (x < 0 || x > width || y < 0 || y > height) return;
        var p = new Vector2(x / ratio, y / ratio);
        if (pre is { } a)
        {
            if (Vector2.Distance(a, p) < SkipDistance) return;
            Band(a, p);
        }
        Disc(p);
        pre = p;
    }

    private void Disc(Vector2 c)
    {
        int cx = (int)c.X, cy = (int)c.Y;
        for (int i = 0; i <= radius; i++)
        {
            int n = (int)MathF.Ceiling(MathF.Sqrt(radius * radius - i * i));
            for (int j = 0; j <= n; j++)
            {
                Clear(cx + i, cy + j);
                Clear(cx - i, cy + j);
                Clear(cx + i, cy - j);
                Clear(cx - i, cy - j);
            }
        }
        _dirty = true;
    }

    private void Band(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float length = d.Length();
        int n = (int)MathF.Ceiling(length);
        if (n < MinBand) return;
        var m = new Matrix2x2(d.X / length, d.Y / length, -d.Y / length, d.X / length);
        for (int along = 0; along <= n; along++)
            for (int across = -radius; across <= radius; across++)
            {
                var q = m.Multiple(along, across) + a;
                int x0 = (int)MathF.Floor(q.X), x1 = (int)MathF.Ceiling(q.X), y0 = (int)MathF.Floor(q.Y), y1 = (int)MathF.Ceiling(q.Y);
                Clear(x1, y1);
                Clear(x1, y0);
                Clear(x0, y1);
                Clear(x0, y0);
            }
        _dirty = true;
    }

    private void Clear(int x, int y)
    {
        if ((uint)x >= (uint)maskWidth || (uint)y >= (uint)maskHeight) return;
        ref var a = ref _alpha[y * maskWidth + x];
        // Above 0.9 of full: still opaque, so this rub counts.
        if (a <= 229) return;
        a = 0;
        surplusPixel--;
    }

    /// <summary>Alpha of mask pixel (x, y), y up; 255 while covered.</summary>
    public byte AlphaAt(int x, int y) => _alpha[y * maskWidth + x];

    private void Upload()
    {
        if (!_dirty) return;
        _dirty = false;
        if (_maskTexture is null || Engine is null) return;
        FillUpload();
        Engine.Backend.Graphics.UpdateTexture(_maskTexture, new RectF(0, 0, maskWidth, maskHeight), _upload);
    }

    // Texture rows run top-down; the mask's run bottom-up.
    private void FillUpload()
    {
        for (int y = 0; y < maskHeight; y++)
        {
            int src = y * maskWidth, dst = (maskHeight - 1 - y) * maskWidth * 4;
            for (int x = 0; x < maskWidth; x++, dst += 4)
            {
                _upload[dst] = _upload[dst + 1] = _upload[dst + 2] = 255;
                _upload[dst + 3] = _alpha[src + x];
            }
        }
    }

    private Vector2 ToLocal(Vector2 world)
    {
        Matrix3x2.Invert(Rect.WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    protected override void OnDestroy() => _maskTexture?.Dispose();
}
