using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velvora.Engine.Raylib;

public sealed unsafe partial class RaylibGraphics
{
    private readonly ImagePrefetch _prefetch = new();

    /// <summary>
    /// Starts decoding the PNG files <paramref name="paths"/> (with their mipmaps) on a worker thread; a later
    /// <see cref="LoadTexture"/> of one of them only uploads it. Call early in the start-up with what the first scenes use.
    /// </summary>
    public void PrefetchImages(IEnumerable<string> paths) => _prefetch.Start(paths);

    /// <summary>The texture from a prefetched image, or none when <paramref name="path"/> was not prefetched.</summary>
    private RaylibTexture? LoadPrefetched(string path)
    {
        if (!_prefetch.TryTake(path, out var img)) return null;
        var tex = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        if (tex.Id == 0) return null;
        RL.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return Own(new RaylibTexture(tex, Path.GetFileNameWithoutExtension(path)));
    }
}
