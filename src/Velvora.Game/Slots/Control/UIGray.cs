using Velvora.Engine.Platform;
using Velvora.Engine.Widgets;

namespace Velvora.Game.Slots;

/// <summary>Greys an image out (the disabled look) and back.</summary>
public static class UIGray
{
    /// <summary>The grey material, made once.</summary>
    public static MaterialKind grayMat { get; private set; } = MaterialKind.Grey;

    private static bool s_made;

    public static MaterialKind GetGrayMat() => grayMat;

    /// <summary>
    /// The shared grey material, made once: from <paramref name="shader"/> when one is given (the designer's, see
    /// GrayMono), else the built-in grey. Later calls return the one made first.
    /// </summary>
    public static MaterialKind GetGrayMat(MaterialKind? shader)
    {
        if (s_made) return grayMat;
        s_made = true;
        grayMat = shader ?? MaterialKind.Grey;
        return grayMat;
    }

    internal static void ResetForTests()
    {
        s_made = false;
        grayMat = MaterialKind.Grey;
    }

    public static void SetUIGray(Image? img)
    {
        if (img is not null) img.Material = grayMat;
    }

    public static void Recovery(Image? img)
    {
        if (img is not null) img.Material = MaterialKind.None;
    }

    public static bool IsGray(Image? img) => img is not null && img.Material == grayMat;
}
