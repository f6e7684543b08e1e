using Velvora.Engine;
using Velvora.Engine.Platform;
using Velvora.Engine.Widgets;

namespace Velvora.Game.Presentation;

/// <summary>
/// The game's two faces: the gold display face (a bitmap font made with the assets, gradient and outline baked in)
/// for titles and won amounts, and the system's readable face for body text (the labels' default).
/// </summary>
public static class GameFonts
{
    public const string DisplayPath = "fonts/display.fnt";

    /// <summary>The display face; none when the asset is missing (the label then keeps the body face).</summary>
    public static FontHandle? Display(GameEngine engine) => engine.Resources.Font(DisplayPath);

    /// <summary>Sets <paramref name="label"/> in the display face, untinted and without a drawn outline (the face has its own).</summary>
    public static Label UseDisplay(this Label label, GameEngine engine)
    {
        if (Display(engine) is not { } f) return label;
        label.Font = f;
        label.Color = Color4.White;
        label.Effect = TextEffect.None;
        return label;
    }
}
