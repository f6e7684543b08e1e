namespace Velvora.Engine.Platform;

/// <summary>A texture owned by the graphics device (RGBA, 8 bits per channel). See <see cref="NativeHandle"/>.</summary>
public class TextureHandle : NativeHandle
{
    public TextureHandle(int width, int height, string? name = null)
    {
        Width = width;
        Height = height;
        Name = name ?? string.Empty;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>File or debug name, for logs and the headless screen dump.</summary>
    public string Name { get; }
}
