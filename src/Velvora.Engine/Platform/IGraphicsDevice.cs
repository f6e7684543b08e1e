using System.Numerics;

namespace Velvora.Engine.Platform;

/// <summary>
/// The renderer. Every member runs on the main thread. Loading failures return null (and are logged), never throw:
/// the engine treats a missing resource as none.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>Loads a PNG file; null when missing or unreadable.</summary>
    TextureHandle? LoadTexture(string path);

    /// <summary>Creates a texture from tightly packed RGBA bytes (width × height × 4); null when the length is wrong.</summary>
    TextureHandle? CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string? name = null);

    /// <summary>
    /// Replaces the pixels of <paramref name="region"/> (texture pixels) with tightly packed RGBA bytes
    /// (region width × height × 4). Used every frame by a scratch mask, so it must not allocate.
    /// Returns false when the texture is disposed or the sizes do not match.
    /// </summary>
    bool UpdateTexture(TextureHandle texture, RectF region, ReadOnlySpan<byte> rgba);

    /// <summary>Loads a TTF/OTF font rasterised at <paramref name="size"/> pixels; null when missing.</summary>
    FontHandle? LoadFont(string path, int size);

    /// <summary>Loads a font that stays sharp at every size (SDF or re-rasterised on demand); null when missing.</summary>
    FontHandle? LoadScalableFont(string path);

    /// <summary>The backend's built-in font, never null (the last resort when no TTF is found).</summary>
    FontHandle DefaultFont { get; }

    /// <summary>Size of a single line of <paramref name="text"/> at <paramref name="size"/> pixels. Must not allocate.</summary>
    TextMetrics MeasureText(FontHandle? font, ReadOnlySpan<char> text, float size, float spacing = 0);

    /// <summary>Draws one frame's commands, in order, into the 1920×1080 canvas (cleared to <paramref name="clear"/>).</summary>
    void Render(DrawList list, Color4 clear);

    /// <summary>Writes what the last <see cref="Render"/> drew as a PNG to <paramref name="path"/>; false on failure.</summary>
    bool SaveScreenshot(string path);

    /// <summary>Maps a window pixel to canvas coordinates through the current letterbox (for input sources).</summary>
    Vector2 WindowToCanvas(Vector2 windowPoint);
}
