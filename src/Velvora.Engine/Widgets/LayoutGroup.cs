using System.Numerics;
using Velvora.Engine.Components;
using Velvora.Engine.Platform;
using Velvora.Engine.Rendering;

namespace Velvora.Engine.Widgets;

/// <summary>
/// Places the active children in the layout phase (children keep their own sizes). Children are anchored to the
/// group's upper-left corner; inactive children take no room. Allocation-free.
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
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(0, 1);
        var s = r.SizeDelta;
        r.AnchoredPosition = new Vector2(x + s.X * r.Pivot.X, -y - s.Y * (1 - r.Pivot.Y));
    }

    protected int ActiveChildCount()
    {
        int n = 0;
        var ch = Object.Children;
        for (int i = 0; i < ch.Count; i++) if (ch[i].ActiveSelf) n++;
        return n;
    }
}
