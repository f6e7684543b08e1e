using Velvora.Engine.Platform;
using Velvora.Engine.Widgets;

namespace Velvora.Game.Slots;

/// <summary>Greys an image out (the disabled look) and back.</summary>
public static class UIGray
{
    /// <summary>The grey material, made once.</summary>
    public static MaterialKind grayMat { get; } = MaterialKind.Grey;

    public static MaterialKind GetGrayMat() => grayMat;

    public static void SetUIGray(Image? img)
    {
        if (img is not null) img.Material = GetGrayMat();
    }

    public static void Recovery(Image? img)
    {
        if (img is not null) img.Material = MaterialKind.None;
    }

    public static bool IsGray(Image? img) => img is not null && img.Material == MaterialKind.Grey;
}
