namespace Velvora.Engine.Platform;

/// <summary>
/// A loaded font. A scalable font (<see cref="IsScalable"/>) may be drawn at any size; a fixed one was rasterised at
/// <see cref="BaseSize"/> and is scaled when drawn at another size. See <see cref="NativeHandle"/>.
/// </summary>
public class FontHandle : NativeHandle
{
    public FontHandle(int baseSize, bool isScalable, string? name = null)
    {
        BaseSize = baseSize;
        IsScalable = isScalable;
        Name = name ?? string.Empty;
    }

    public int BaseSize { get; }
    public bool IsScalable { get; }
    public string Name { get; }
}
