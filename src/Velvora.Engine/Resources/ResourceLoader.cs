using System.Numerics;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Resources;

/// <summary>
/// Loads assets by path relative to the asset folder, caching each result. Main thread only. A missing or broken
/// resource gives none (logged once), never an exception. Sprites are found by name in the atlases of
/// "atlases/" first, then as loose PNGs ("sprites/NAME.png", or a relative path "ui/NAME").
/// </summary>
public sealed class ResourceLoader
{
    private readonly IGraphicsDevice _graphics;
    private readonly IAudioDevice _audio;
    private readonly Dictionary<string, (string Atlas, AtlasFile.Entry Entry)> _atlasIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextureHandle?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, int), FontHandle?> _fonts = new();
    private readonly Dictionary<string, SoundClip?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> _texts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private bool _indexed;

    public ResourceLoader(IGraphicsDevice graphics, IAudioDevice audio, string? root)
    {
        _graphics = graphics;
        _audio = audio;
        Root = root;
    }

    /// <summary>The asset folder; none when no assets exist (every load gives none).</summary>
    public string? Root { get; }

    /// <summary>Full path of an asset, or none when it does not exist or would leave the asset folder.</summary>
    public string? PathOf(string relative)
    {
        if (Root == null || string.IsNullOrEmpty(relative)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        var rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    /// <summary>A sprite by atlas name or loose path (extension optional); none when missing.</summary>
    public Sprite? GetSprite(string name)
    {
        if (_sprites.TryGetValue(name, out var cached)) return cached;
        Sprite? s = null;
        EnsureIndex();
        if (_atlasIndex.TryGetValue(name, out var hit))
        {
            var tex = Texture("atlases/" + hit.Atlas);
            if (tex != null)
            {
                var e = hit.Entry;
                var b = e.Border is { Length: 4 } bb ? new Thickness(bb[0], bb[1], bb[2], bb[3]) : default;
                Vector2? pivot = e.Pivot is { Length: 2 } pv ? new Vector2(pv[0], pv[1]) : null;
                s = new Sprite(e.Name, tex, new RectF(e.X, e.Y, e.W, e.H), b, pivot);
            }
        }
        else
        {
            var rel = name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png";
            var tex = (PathOf(rel) != null ? Texture(rel) : null) ?? (PathOf("sprites/" + rel) != null ? Texture("sprites/" + rel) : null);
            if (tex != null) s = Sprite.FromTexture(tex, Path.GetFileNameWithoutExtension(name));
        }
        if (s == null) Report("sprite", name);
        _sprites[name] = s;
        return s;
    }

    /// <summary>A texture file; none when missing.</summary>
    public TextureHandle? Texture(string relative)
    {
        if (_textures.TryGetValue(relative, out var t)) return t;
        var path = PathOf(relative);
        t = path == null ? null : _graphics.LoadTexture(path);
        if (t == null) Report("texture", relative);
        _textures[relative] = t;
        return t;
    }

    /// <summary>A font file at a pixel size (size ≤ 0 = scalable); none when missing.</summary>
    public FontHandle? Font(string relativeOrAbsolute, int size = 0)
    {
        if (_fonts.TryGetValue((relativeOrAbsolute, size), out var f)) return f;
        var path = Path.IsPathRooted(relativeOrAbsolute) ? (File.Exists(relativeOrAbsolute) ? relativeOrAbsolute : null) : PathOf(relativeOrAbsolute);
        f = path == null ? null : size > 0 ? _graphics.LoadFont(path, size) : _graphics.LoadScalableFont(path);
        if (f == null) Report("font", relativeOrAbsolute);
        _fonts[(relativeOrAbsolute, size)] = f;
        return f;
    }

    /// <summary>A UTF-8 text asset (string tables); none when missing.</summary>
    public string? Text(string relative)
    {
        if (_texts.TryGetValue(relative, out var s)) return s;
        var path = PathOf(relative);
        try { s = path == null ? null : File.ReadAllText(path); }
        catch (IOException) { s = null; }
        if (s == null) Report("text", relative);
        _texts[relative] = s;
        return s;
    }

    /// <summary>A sound by path with or without extension (".wav", ".qoa", then ".ogg" tried); none when missing.</summary>
    public SoundClip? Clip(string relative)
    {
        if (_clips.TryGetValue(relative, out var c)) return c;
        var path = PathOf(relative) ?? PathOf(relative + ".wav") ?? PathOf(relative + ".qoa") ?? PathOf(relative + ".ogg");
        c = path == null ? null : _audio.LoadClip(path);
        if (c == null) Report("sound", relative);
        _clips[relative] = c;
        return c;
    }

    /// <summary>Names of every atlas sprite known.</summary>
    public IEnumerable<string> AtlasSpriteNames
    {
        get
        {
            EnsureIndex();
            return _atlasIndex.Keys;
        }
    }

    private void EnsureIndex()
    {
        if (_indexed) return;
        _indexed = true;
        if (Root == null) return;
        var dir = Path.Combine(Root, "atlases");
        if (!Directory.Exists(dir)) return;
        foreach (var json in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            AtlasFile? atlas;
            try { atlas = AtlasFile.Parse(File.ReadAllText(json)); }
            catch (IOException) { atlas = null; }
            if (atlas == null || string.IsNullOrEmpty(atlas.Texture))
            {
                Report("atlas", Path.GetFileName(json));
                continue;
            }
            foreach (var e in atlas.Sprites)
                if (!string.IsNullOrEmpty(e.Name)) _atlasIndex.TryAdd(e.Name, (atlas.Texture, e));
        }
    }

    private void Report(string kind, string name)
    {
        if (_reported.Add(kind + ":" + name)) Log.Warn("resources", $"{kind} '{name}' not found");
    }
}
