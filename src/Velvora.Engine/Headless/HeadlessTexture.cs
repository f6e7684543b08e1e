using Velvora.Engine.Platform;

namespace Velvora.Engine.Headless;

/// <summary>A texture of the headless device; keeps its pixels when it was created from memory.</summary>
public sealed class HeadlessTexture : TextureHandle
{
    private byte[]? _filePixels;
    private bool _fileRead;

    public HeadlessTexture(int width, int height, string? name, byte[]? pixels) : base(width, height, name) => Pixels = pixels;

    /// <summary>RGBA pixels for textures made from memory (null for textures loaded from files).</summary>
    public byte[]? Pixels { get; }

    /// <summary>The PNG a loaded texture came from; its pixels are read only when a screenshot needs them.</summary>
    public string? SourcePath { get; init; }

    /// <summary>
    /// The pixels to paint with: those given at creation, else the source file's, decoded on first use and kept
    /// (none when the file is gone, unreadable or of another size). Main thread.
    /// </summary>
    public byte[]? PixelsForDrawing()
    {
        if (Pixels != null) return Pixels;
        if (!_fileRead && SourcePath != null)
        {
            _fileRead = true;
            if (PngFile.TryRead(SourcePath, out var w, out var h, out var rgba) && w == Width && h == Height) _filePixels = rgba;
        }
        return _filePixels;
    }
}
