using System.Numerics;
using Velvora.Engine.Components;
using Velvora.Engine.Platform;
using Velvora.Engine.Rendering;

namespace Velvora.Engine.Widgets;

/// <summary>
/// Places the active children in the layout phase (children keep their own sizes). Children are anchored to the
/// group's upper-left corner; inactive children take no room. A child that sizes itself (an auto-sized label) is
/// measured before it is placed, so a changed text sits right in the same frame. Allocation-free.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutController
{
    public Thickness Padding { get; set; }
    public float Spacing { get; set; }

    /// <summary>Where the block of children sits inside the group when it is smaller (0..1 per axis, y up).</summary>
    public Vector2 ChildAlignment { get; set; } = new(0, 1);

    public abstract void ApplyLayout();

    /// <summary>Puts a child's upper-left corner at (x, y) measured right and down from the group's upper-left corner.</summary>
    protected static void Place(Scene.SceneObject child, float x, float y)
    {
        var r = child.Rect;
        // The size is read before the anchors move: a stretched child keeps the size it had, not its bare delta.
        var s = r.Size;
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(0, 1);
        r.SizeDelta = s;
        r.AnchoredPosition = new Vector2(x + s.X * r.Pivot.X, -y - s.Y * (1 - r.Pivot.Y));
    }

    /// <summary>
    /// Lets the child's own layout controllers (other than groups) size it now, ahead of the tree walk that would
    /// reach it only after it was placed. They skip work when nothing changed, so the later call costs nothing.
    /// </summary>
    protected static void Measure(Scene.SceneObject child)
    {
        var comps = child.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController lc and not LayoutGroup && lc.IsActiveAndEnabled) lc.ApplyLayout();
    }

    protected int ActiveChildCount()
    {
        int n = 0;
        var ch = Object.Children;
        for (int i = 0; i < ch.Count; i++) if (ch[i].ActiveSelf) n++;
        return n;
    }
}
