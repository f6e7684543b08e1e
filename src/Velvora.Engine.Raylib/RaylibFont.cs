using Raylib_cs;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Raylib;

/// <summary>
/// A font rasterised at one or more sizes (ascending). Drawing picks the smallest atlas at least as large as the
/// size asked for and scales it down with trilinear filtering, so text stays crisp from small labels to titles.
/// </summary>
public sealed class RaylibFont : FontHandle
{
    private readonly Font[] _atlases;
    private readonly bool _owned;

    internal RaylibFont(Font[] atlases, bool scalable, string? name, bool owned)
        : base(atlases[^1].BaseSize, scalable, name)
    {
        _atlases = atlases;
        _owned = owned;
    }

    /// <summary>The atlas to draw <paramref name="size"/> pixels with (the same one measuring uses).</summary>
    internal Font Pick(float size)
    {
        var a = _atlases;
        for (int i = 0; i < a.Length; i++)
            if (a[i].BaseSize >= size) return a[i];
        return a[^1];
    }

    protected override void ReleaseNative()
    {
        if (!_owned || !RaylibContext.GraphicsAlive) return;
        foreach (var f in _atlases) Raylib_cs.Raylib.UnloadFont(f);
    }
}
