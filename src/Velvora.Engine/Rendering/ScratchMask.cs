using System.Numerics;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Rendering;

/// <summary>
/// A mask texture for a scratch cover: starts opaque (cover fully shown); <see cref="Scratch"/> clears a disc of
/// it, and only the touched rows are uploaded. Use it as the mask of an image with the Masked material.
/// <see cref="RevealedFraction"/> tells how much is scratched off. Main thread; scratching allocates nothing.
/// </summary>
public sealed class ScratchMask : IDisposable
{
    private readonly IGraphicsDevice _device;
    private readonly byte[] _pixels;
    private readonly byte[] _upload;
    private int _cleared;

    public ScratchMask(IGraphicsDevice device, int width, int height)
    {
        _device = device;
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
        Array.Fill(_pixels, (byte)255);
        _upload = new byte[_pixels.Length];
        Texture = device.CreateTexture(width, height, _pixels, "scratch-mask");
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The mask texture; none when the device could not make it (the cover then shows whole).</summary>
    public TextureHandle? Texture { get; }

    /// <summary>Share of mask pixels cleared, 0..1.</summary>
    public float RevealedFraction => (float)_cleared / (Width * Height);

    /// <summary>Clears a disc at <paramref name="uv"/> (0..1 across the mask, y down) of <paramref name="radius"/> mask pixels.</summary>
    public void Scratch(Vector2 uv, float radius)
    {
        int cx = (int)(uv.X * Width), cy = (int)(uv.Y * Height), r = (int)MathF.Ceiling(radius);
        int y0 = Math.Max(0, cy - r), y1 = Math.Min(Height - 1, cy + r);
        int x0 = Math.Max(0, cx - r), x1 = Math.Min(Width - 1, cx + r);
        if (y0 > y1 || x0 > x1) return;
        float r2 = radius * radius;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = x - cx, dy = y - cy;
                if (dx * dx + dy * dy > r2) continue;
                int i = (y * Width + x) * 4 + 3;
                if (_pixels[i] == 0) continue;
                _pixels[i] = 0;
                _cleared++;
            }
        if (Texture == null) return;
        int rows = y1 - y0 + 1;
        var region = _upload.AsSpan(0, rows * Width * 4);
        _pixels.AsSpan(y0 * Width * 4, rows * Width * 4).CopyTo(region);
        _device.UpdateTexture(Texture, new RectF(0, y0, Width, rows), region);
    }

    /// <summary>Alpha of one mask pixel (255 = still covered).</summary>
    public byte AlphaAt(int x, int y) => _pixels[(y * Width + x) * 4 + 3];

    public void Dispose() => Texture?.Dispose();
}
