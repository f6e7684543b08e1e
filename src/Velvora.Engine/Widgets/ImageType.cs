namespace Velvora.Engine.Widgets;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>9-slice: the sprite's border stays unscaled, the middle stretches.</summary>
    Sliced,
    /// <summary>Partly shown by <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/>.</summary>
    Filled,
}
