using System.Numerics;
using Velvora.Engine.Rendering;
using Velvora.Engine.Scene;

namespace Velvora.Engine.Tweens;

/// <summary>
/// Tweens that read like the game's wording: <c>rect.ScaleTo(1, 0.3f).SetRealTime().OnComplete(done)</c>. Each targets
/// its object, so <see cref="KillTweens(SceneObject, bool)"/> on that object stops it. Default easing OutQuad, game time.
/// </summary>
public static class TweenExtensions
{
    private static TweenManager ManagerOf(SceneObject o) =>
        (o.Engine ?? GameEngine.Current ?? throw new InvalidOperationException("No engine runs tweens.")).Tweens;

    private static Tween Make(RectTransform r, TweenKind kind, Vector4 to, float duration)
    {
        var t = ManagerOf(r.Owner).Create(kind, duration);
        t.Rect = r;
        t.To = to;
        t.SetTarget(r.Owner);
        return t;
    }

    private static Vector4 V(Vector2 v) => new(v.X, v.Y, 0, 0);

    /// <summary>Moves the pivot to a position in the parent's space.</summary>
    public static Tween LocalMoveTo(this RectTransform r, Vector2 to, float duration) => Make(r, TweenKind.LocalPosition, V(to), duration);
    public static Tween LocalMoveXTo(this RectTransform r, float x, float duration) => Make(r, TweenKind.LocalX, new Vector4(x), duration);
    public static Tween LocalMoveYTo(this RectTransform r, float y, float duration) => Make(r, TweenKind.LocalY, new Vector4(y), duration);
    public static Tween AnchorMoveTo(this RectTransform r, Vector2 to, float duration) => Make(r, TweenKind.AnchoredPosition, V(to), duration);

    /// <summary>Moves the pivot to a world position (layout units, y up).</summary>
    public static Tween MoveTo(this RectTransform r, Vector2 world, float duration) => Make(r, TweenKind.WorldPosition, V(world), duration);

    public static Tween ScaleTo(this RectTransform r, float to, float duration) => Make(r, TweenKind.Scale, new Vector4(to, to, 0, 0), duration);
    public static Tween ScaleTo(this RectTransform r, Vector2 to, float duration) => Make(r, TweenKind.Scale, V(to), duration);

    /// <summary>Rotates to <paramref name="degrees"/> (counter-clockwise), the short or long way as the numbers say.</summary>
    public static Tween RotateTo(this RectTransform r, float degrees, float duration) => Make(r, TweenKind.Rotation, new Vector4(degrees), duration);

    /// <summary>Resizes about the pivot.</summary>
    public static Tween SizeTo(this RectTransform r, Vector2 size, float duration) => Make(r, TweenKind.Size, V(size), duration);

    public static Tween FadeTo(this Graphic g, float alpha, float duration)
    {
        var t = ManagerOf(g.Object).Create(TweenKind.GraphicAlpha, duration);
        t.Graphic = g;
        t.To = new Vector4(alpha);
        t.SetTarget(g.Object);
        return t;
    }

    public static Tween ColorTo(this Graphic g, Color4 color, float duration)
    {
        var t = ManagerOf(g.Object).Create(TweenKind.GraphicColor, duration);
        t.Graphic = g;
        t.To = new Vector4(color.R, color.G, color.B, color.A);
        t.SetTarget(g.Object);
        return t;
    }

    public static Tween FadeTo(this CanvasGroup g, float alpha, float duration)
    {
        var t = ManagerOf(g.Object).Create(TweenKind.GroupAlpha, duration);
        t.Group = g;
        t.To = new Vector4(alpha);
        t.SetTarget(g.Object);
        return t;
    }

    /// <summary>Kills the tweens targeting this object (and its transform and components).</summary>
    public static int KillTweens(this SceneObject o, bool complete = false) => o.Engine?.Tweens.Kill(o, complete) ?? GameEngine.Current?.Tweens.Kill(o, complete) ?? 0;

    public static int KillTweens(this RectTransform r, bool complete = false) => r.Owner.KillTweens(complete);
}
