namespace Velvora.Engine.Platform;

/// <summary>How a sprite's pixels are shaded.</summary>
public enum MaterialKind : byte
{
    /// <summary>Texture × tint.</summary>
    None,
    /// <summary>Luminance only (disabled look), then × tint alpha.</summary>
    Grey,
    /// <summary>Blurred by <see cref="DrawCommand.BlurRadius"/> texture pixels (reels while they spin).</summary>
    Blur,
    /// <summary>Alpha × the alpha of <see cref="DrawCommand.Mask"/> stretched over the destination (scratch cover).</summary>
    Masked,
}
