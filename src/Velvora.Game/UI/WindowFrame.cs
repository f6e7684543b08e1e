using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Presentation;

namespace Velvora.Game.UI;

/// <summary>
/// The standard look of a pop-up: a shade over the screen that blocks the pointer, and a "Content" panel in the
/// gold window frame with a title ribbon and a close button. The window's object is stretched over the screen.
/// </summary>
public static class WindowFrame
{
    public static readonly Vector2 DefaultSize = new(1100, 680);
    public const float TitleFontSize = 52;

    /// <summary>
    /// Builds the frame on <paramref name="window"/>'s object; returns the "Content" object. The close button calls
    /// <paramref name="onClose"/>, by default the window's animated hide.
    /// </summary>
    public static SceneObject Build(GameEngine engine, UIBase window, string titleKey, Vector2? size = null, bool closeButton = true, Action? onClose = null)
    {
        var root = window.Object;
        root.Rect.Stretch();
        var shade = UiKit.Fill(root, "Shade").AddComponent<Image>();
        shade.Color = UiKit.Shade;
        shade.RaycastTarget = true;

        var s = size ?? DefaultSize;
        var content = UiKit.Node(root, "Content", Vector2.Zero, s);
        var frame = content.AddComponent<Image>();
        frame.Sprite = UiKit.Sprite(engine, "window_frame");
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = true;

        var ribbon = UiKit.Image(content, "Title", UiKit.Sprite(engine, "window_title"), new Vector2(0, s.Y / 2 - 10), new Vector2(Math.Min(760, s.X - 160), 120), sliced: true);
        var title = UiKit.Text(ribbon.Object, "Text", Localization.GetString(titleKey) ?? titleKey, new Vector2(0, 6), new Vector2(Math.Min(620, s.X - 300), 70), TitleFontSize, UiKit.Gold);
        title.Object.AddComponent<LocalizedText>().key = titleKey;

        if (closeButton)
            UiKit.Button(content, "Close", UiKit.Sprite(engine, "btn_close"), new Vector2(s.X / 2 - 40, s.Y / 2 - 40), onClose ?? (() => window.Hide(true)));
        return content;
    }
}
