using Raylib_cs;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Raylib;

/// <summary>A GPU texture we own; freed on Dispose (or with the window).</summary>
public sealed class RaylibTexture : TextureHandle
{
    internal RaylibTexture(Texture2D native, string? name) : base(native.Width, native.Height, name) => Native = native;

    internal Texture2D Native { get; }

    protected override void ReleaseNative()
    {
        if (RaylibContext.GraphicsAlive) Raylib_cs.Raylib.UnloadTexture(Native);
    }
}
