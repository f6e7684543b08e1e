using System.Numerics;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Resources;

/// <summary>A named region of a texture (an atlas entry or a whole PNG), with optional 9-slice border and pivot.</summary>
public sealed class Sprite
{
    public Sprite(string name, TextureHandle texture, RectF source, Thickness border = default, Vector2? pivot = null)
    {
        Name = name;
        Texture = texture;
        Source = source;
        Border = border;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string Name { get; }
    public TextureHandle Texture { get; }

    /// <summary>Region in texture pixels (y down).</summary>
    public RectF Source { get; }

    /// <summary>9-slice borders in texture pixels (zero = none).</summary>
    public Thickness Border { get; }

    /// <summary>Normalised pivot (y up, as layout).</summary>
    public Vector2 Pivot { get; }

    /// <summary>Size in pixels.</summary>
    public Vector2 Size => new(Source.Width, Source.Height);

    /// <summary>A whole texture as one sprite.</summary>
    public static Sprite FromTexture(TextureHandle t, string? name = null) => new(name ?? t.Name, t, new RectF(0, 0, t.Width, t.Height));

    public override string ToString() => Name;
}
