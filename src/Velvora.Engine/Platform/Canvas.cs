namespace Velvora.Engine.Platform;

/// <summary>
/// The reference canvas (1920 × 1080) that layouts are designed in, and the visible part of canvas space for a
/// window of any shape. The view always holds the whole reference, centred: a wider window adds columns on both
/// sides (the height stays 1080), a taller one adds rows above and below (the width stays 1920). Canvas coordinates
/// are the reference's own (y down, origin at its top-left), so the extra area has negative or larger-than-reference
/// coordinates and nothing designed for the reference moves.
/// </summary>
public static class Canvas
{
    public const int Width = 1920;
    public const int Height = 1080;

    /// <summary>Narrowest window shape (width / height) the view follows; taller windows get bars above and below.</summary>
    public const float MinAspect = 0.5f;

    /// <summary>Widest window shape the view follows (a little past 21 : 9); wider windows get bars at the sides.</summary>
    public const float MaxAspect = 2.4f;

    /// <summary>The reference rectangle, which is also the view of a 16 : 9 window and of a window with no area.</summary>
    public static RectF Reference => new(0, 0, Width, Height);

    /// <summary>
    /// The visible canvas rectangle for a window of the given pixel size: the smallest rectangle of the window's
    /// shape (clamped to <see cref="MinAspect"/>..<see cref="MaxAspect"/>) that holds the reference, centred on it,
    /// with whole, even sizes so its centre stays on the reference's centre pixel.
    /// </summary>
    public static RectF ViewFor(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return Reference;
        float aspect = Math.Clamp((float)windowWidth / windowHeight, MinAspect, MaxAspect);
        float w = MathF.Max(Width, Height * aspect), h = MathF.Max(Height, Width / aspect);
        w = 2 * MathF.Round(w * 0.5f);
        h = 2 * MathF.Round(h * 0.5f);
        return new RectF((Width - w) * 0.5f, (Height - h) * 0.5f, w, h);
    }
}
