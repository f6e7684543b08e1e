using Velvora.Engine.Platform;

namespace Velvora.Engine.Headless;

/// <summary>A texture of the headless device; keeps its pixels when it was created from memory.</summary>
public sealed class HeadlessTexture : TextureHandle
{
    public HeadlessTexture(int width, int height, string? name, byte[]? pixels) : base(width, height, name) => Pixels = pixels;

    /// <summary>RGBA pixels for textures made from memory (null for textures loaded from files).</summary>
    public byte[]? Pixels { get; }
}
