using System.Numerics;
using Velvora.Engine.Components;
using Velvora.Engine.Input;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Widgets;

/// <summary>
/// A list that the pointer drags inside a clipped viewport. Only the pointer that began a drag moves it (a second
/// finger is ignored until the first lets go); a drag ends dead, with no coasting. The content never leaves the
/// viewport's edges on a scrolling axis: a content smaller than the viewport sits at its upper-left. The wheel
/// scrolls the vertical axis (or the horizontal one when that is the only axis). Put it on the object that holds
/// <see cref="Viewport"/> (which gets a <see cref="RectClip"/>) or on the viewport itself; <see cref="Content"/> is a
/// direct child of the viewport. Input phase, main thread.
/// </summary>
public sealed class ScrollView : Component, IDragHandler, IScrollHandler
{
    /// <summary>Layout units one wheel notch moves.</summary>
    public const float WheelStep = 80;

    /// <summary>The clipped window onto the content (it gets a <see cref="RectClip"/> when it has none).</summary>
    public Scene.RectTransform? Viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            if (value != null && value.Owner.GetComponent<RectClip>() == null) value.Owner.AddComponent<RectClip>();
        }
    }

    private Scene.RectTransform? _viewport;

    /// <summary>The moving child of the viewport.</summary>
    public Scene.RectTransform? Content { get; set; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>The pointer that began the current drag; −1 when none.</summary>
    public int DragPointer { get; private set; } = -1;

    public bool Dragging => DragPointer >= 0;

    public void OnBeginDrag(PointerEvent e)
    {
        // A second pointer starting its own drag does not take the list over.
        if (Dragging) return;
        DragPointer = e.PointerId;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!Dragging || e.PointerId != DragPointer) return;
        MoveBy(ToLocal(e.Delta));
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (e.PointerId != DragPointer) return;
        DragPointer = -1;
        // No coasting: the list stays where the finger left it.
        Clamp();
    }

    public void OnScroll(PointerEvent e, float delta)
    {
        if (Dragging) return;
        var step = delta * WheelStep;
        // Wheel up shows what lies above (or to the left).
        MoveBy(Vertical ? new Vector2(0, -step) : new Vector2(step, 0));
    }

    /// <summary>Puts the content at its start (upper-left inside the viewport).</summary>
    public void ScrollToStart()
    {
        if (Content is null || Viewport is null) return;
        var (min, max) = ContentBounds();
        var vp = Viewport.LocalRect;
        var move = new Vector2(vp.X - min.X, vp.Bottom - max.Y);
        Content.AnchoredPosition += move;
    }

    /// <summary>Moves the content by <paramref name="delta"/> layout units (y up), kept inside the viewport's edges.</summary>
    public void MoveBy(Vector2 delta)
    {
        if (Content is null || Viewport is null) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        Content.AnchoredPosition += delta;
        Clamp();
    }

    /// <summary>Brings the content back inside the viewport's edges on the scrolling axes.</summary>
    public void Clamp()
    {
        if (Content is null || Viewport is null) return;
        var (min, max) = ContentBounds();
        var vp = Viewport.LocalRect;
        var fix = Vector2.Zero;
        if (Horizontal) fix.X = Fit(min.X, max.X, vp.X, vp.Right, leading: true);
        if (Vertical) fix.Y = -Fit(-max.Y, -min.Y, -vp.Bottom, -vp.Y, leading: true);
        if (fix != Vector2.Zero) Content.AnchoredPosition += fix;
    }

    /// <summary>
    /// How far to move a span [lo, hi] so it covers [vlo, vhi], or, when it is shorter, so it starts at vlo.
    /// </summary>
    private static float Fit(float lo, float hi, float vlo, float vhi, bool leading)
    {
        if (hi - lo <= vhi - vlo) return leading ? vlo - lo : 0;
        if (lo > vlo) return vlo - lo;
        if (hi < vhi) return vhi - hi;
        return 0;
    }

    /// <summary>The content's corners in the viewport's space.</summary>
    private (Vector2 Min, Vector2 Max) ContentBounds()
    {
        var c = Content!;
        var r = c.LocalRect;
        var p = c.LocalPosition;
        var s = c.LocalScale;
        return (p + new Vector2(r.X * s.X, r.Y * s.Y), p + new Vector2(r.Right * s.X, r.Bottom * s.Y));
    }

    /// <summary>A canvas movement (pixels, y down) in the viewport's layout units (y up).</summary>
    private Vector2 ToLocal(Vector2 canvasDelta)
    {
        var m = Viewport!.WorldMatrix;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        return new Vector2(sx > 0 ? canvasDelta.X / sx : 0, sy > 0 ? -canvasDelta.Y / sy : 0);
    }

    protected override void OnDisable()
    {
        DragPointer = -1;
    }
}
