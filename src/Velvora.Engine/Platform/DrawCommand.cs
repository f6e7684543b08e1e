using System.Numerics;

namespace Velvora.Engine.Platform;

/// <summary>
/// One entry of a <see cref="DrawList"/>. A flat struct so a frame's list is an array with no per-frame allocation;
/// each <see cref="Kind"/> reads only its own fields. All positions are canvas pixels, y downwards.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;

    /// <summary>Sprite/Rect/Text: the unrotated box. Clip: the clip rectangle.</summary>
    public RectF Dest;

    /// <summary>Sprite/Rect: the rotation centre inside <see cref="Dest"/>, normalised (0,0 = top-left, 1,1 = bottom-right).</summary>
    public Vector2 Pivot;

    /// <summary>Sprite/Rect/Text: clockwise degrees about the pivot.</summary>
    public float Rotation;

    /// <summary>Sprite: tint. Rect/Text/Polyline: colour.</summary>
    public Color4 Color;

    // ---- sprite ----
    public TextureHandle? Texture;
    /// <summary>Source rectangle in texture pixels.</summary>
    public RectF Source;
    public MaterialKind Material;
    /// <summary>Blur material: radius in texture pixels.</summary>
    public float BlurRadius;
    /// <summary>Masked material: the mask whose alpha multiplies the sprite's, stretched over <see cref="Dest"/>.</summary>
    public TextureHandle? Mask;
    /// <summary>9-slice borders in source pixels; zero = a plain stretched quad.</summary>
    public Thickness Border;
    /// <summary>9-slice: canvas pixels per source pixel for the corners (1 = as authored).</summary>
    public float BorderScale;
    public FillMethod Fill;
    /// <summary>0..1 part shown when <see cref="Fill"/> is not None.</summary>
    public float FillAmount;
    public byte FillOrigin;
    public bool FillClockwise;
    public bool FlipX;
    public bool FlipY;

    // ---- vertex colours (sprite, rect, text) ----
    /// <summary>The four corner colours below replace <see cref="Color"/> (a mesh modifier such as a gradient set them).</summary>
    public bool VertexColored;
    /// <summary>Corner colours of <see cref="Dest"/>: top-left, top-right, bottom-right, bottom-left.</summary>
    public Color4 ColorTL, ColorTR, ColorBR, ColorBL;

    // ---- text ----
    public FontHandle? Font;
    /// <summary>
    /// One line of text (no line breaks); the label splits lines itself. A line drawn from <see cref="Chars"/> reads
    /// here as a new string: devices draw <see cref="TextSpan"/>, which makes none.
    /// </summary>
    public string? Text
    {
        readonly get => _text ?? (Chars != null ? new string(Chars, 0, CharCount) : null);
        set => _text = value;
    }
    private string? _text;
    /// <summary>A line held in a reused buffer (a counter's digits) instead of <see cref="Text"/>; valid for this frame.</summary>
    public char[]? Chars;
    public int CharCount;
    /// <summary>The line to draw, from <see cref="Text"/> or <see cref="Chars"/>.</summary>
    public readonly ReadOnlySpan<char> TextSpan => Chars != null ? Chars.AsSpan(0, CharCount) : _text.AsSpan();
    public float FontSize;
    /// <summary>Extra pixels between characters.</summary>
    public float Spacing;
    public HAlign HAlign;
    public VAlign VAlign;

    // ---- polyline ----
    /// <summary>Index of the first point in <see cref="DrawList.Points"/>.</summary>
    public int PointStart;
    public int PointCount;
    public float LineWidth;
    /// <summary>Polyline: join the last point back to the first.</summary>
    public bool Closed;

    // ---- clip ----
    /// <summary>PopClip: no clip remains in force.</summary>
    public bool Unclipped;
}
