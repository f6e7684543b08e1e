using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Presentation;

namespace Velvora.Game.UI;

/// <summary>Widgets the reward windows share.</summary>
public static class RewardKit
{
    public static readonly Vector2 ButtonSize = new(420, 120);

    /// <summary>Left of the caption: the video badge of a button whose reward needs a watched video.</summary>
    public static readonly Vector2 BadgePos = new(-140, 0);

    /// <summary>The caption's place beside the badge, and alone.</summary>
    public static readonly Vector2 CaptionWithBadge = new(41, -2), CaptionAlone = new(0, -2);

    /// <summary>
    /// A gold button with the video badge ("Video") and a localized caption ("Text") beside it; the caption stays
    /// where it is put, so a window that hides the badge moves it.
    /// </summary>
    public static Button VideoButton(GameEngine engine, SceneObject parent, string name, string captionKey, Vector2 pos, Action onClick)
    {
        var b = UiKit.Button(parent, name, UiKit.Sprite(engine, "btn_gold"), pos, onClick, ButtonSize, sliced: true);
        UiKit.Image(b.Object, "Video", UiKit.Sprite(engine, "badge_video"), BadgePos, new Vector2(88, 62));
        var caption = UiKit.Text(b.Object, "Text", Localization.GetString(captionKey) ?? captionKey, CaptionWithBadge, new Vector2(250, 80), 44);
        caption.Object.AddComponent<LocalizedText>().key = captionKey;
        return b;
    }
}
