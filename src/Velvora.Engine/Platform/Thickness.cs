namespace Velvora.Engine.Platform;

/// <summary>Four edge widths (9-slice borders in texture pixels, paddings in canvas pixels).</summary>
public readonly record struct Thickness(float Left, float Top, float Right, float Bottom)
{
    public static readonly Thickness Zero = default;
    public bool IsZero => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
    public Thickness(float all) : this(all, all, all, all) { }
}
