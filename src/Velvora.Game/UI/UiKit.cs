using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Platform;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;

namespace Velvora.Game.UI;

/// <summary>Small builders for the HUD's and the windows' widgets, so the scene builders read as layout.</summary>
public static class UiKit
{
    public static readonly Color4 Gold = new(1f, 0.84f, 0.36f);
    public static readonly Color4 Ivory = new(1f, 0.97f, 0.88f);
    public static readonly Color4 Shade = new(0.02f, 0.02f, 0.08f, 0.72f);

    public static Sprite? Sprite(GameEngine engine, string name) => engine.Resources.GetSprite(name);

    /// <summary>A child object with its rectangle placed at <paramref name="pos"/> (pivot at the centre).</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector2 pos, Vector2 size)
    {
        var o = parent.AddChild(name);
        o.Rect.SizeDelta = size;
        o.Rect.AnchoredPosition = pos;
        return o;
    }

    /// <summary>A child stretched over its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var o = parent.AddChild(name);
        o.Rect.Stretch();
        return o;
    }

    /// <summary>An image; its size is the sprite's own unless <paramref name="size"/> is given.</summary>
    public static Image Image(SceneObject parent, string name, Sprite? sprite, Vector2 pos, Vector2? size = null, bool sliced = false)
    {
        var o = Node(parent, name, pos, size ?? sprite?.Size ?? new Vector2(100, 100));
        var img = o.AddComponent<Image>();
        img.Sprite = sprite;
        img.RaycastTarget = false;
        if (sliced) img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>A solid rectangle.</summary>
    public static Image Rect(SceneObject parent, string name, Color4 color, Vector2 pos, Vector2 size)
    {
        var img = Image(parent, name, null, pos, size);
        img.Color = color;
        return img;
    }

    public static Label Text(SceneObject parent, string name, string text, Vector2 pos, Vector2 size, float fontSize, Color4? color = null,
        HAlign align = HAlign.Center)
    {
        var o = Node(parent, name, pos, size);
        var l = o.AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color ?? Ivory;
        l.HAlign = align;
        l.BestFit = true;
        l.MinFontSize = Math.Min(14, fontSize);
        l.Effect = TextEffect.Outline;
        return l;
    }

    /// <summary>A button drawn by <paramref name="sprite"/> that calls <paramref name="onClick"/>.</summary>
    public static Button Button(SceneObject parent, string name, Sprite? sprite, Vector2 pos, Action onClick, Vector2? size = null, bool sliced = false)
    {
        var img = Image(parent, name, sprite, pos, size, sliced);
        img.RaycastTarget = true;
        var b = img.Object.AddComponent<Button>();
        b.TargetGraphic = img;
        b.TintOnState = true;
        b.Clicked += onClick;
        return b;
    }

    /// <summary>A 9-slice button with a caption.</summary>
    public static Button CaptionButton(SceneObject parent, string name, Sprite? sprite, string caption, Vector2 pos, Vector2 size, Action onClick)
    {
        var b = Button(parent, name, sprite, pos, onClick, size, sliced: true);
        var l = Text(b.Object, "Text", caption, Vector2.Zero, size - new Vector2(40, 24), 40);
        l.Object.Rect.Stretch();
        l.Object.Rect.SizeDelta = new Vector2(-40, -24);
        return b;
    }

    /// <summary>A filled progress bar (trough and fill); returns the fill.</summary>
    public static Image Bar(GameEngine engine, SceneObject parent, string name, string fillSprite, Vector2 pos, Vector2 size)
    {
        var trough = Image(parent, name, Sprite(engine, "bar_bg"), pos, size, sliced: true);
        var fill = Image(trough.Object, "Fill", Sprite(engine, fillSprite), Vector2.Zero, size - new Vector2(8, 8));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        return fill;
    }
}
