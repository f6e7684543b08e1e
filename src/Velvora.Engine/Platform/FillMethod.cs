namespace Velvora.Engine.Platform;

/// <summary>How a partly filled sprite is cut (progress bars, radial timers).</summary>
public enum FillMethod : byte
{
    None,
    /// <summary>Origin 0 = from the left edge, 1 = from the right edge.</summary>
    Horizontal,
    /// <summary>Origin 0 = from the bottom edge, 1 = from the top edge.</summary>
    Vertical,
    /// <summary>A pie around the centre starting at the top; origin unused, clockwise by <see cref="DrawCommand.FillClockwise"/>.</summary>
    Radial360,
}
