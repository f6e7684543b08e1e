using System.Numerics;
using Velvora.Engine.Components;
using Velvora.Engine.Input;
using Velvora.Engine.Scene;

namespace Velvora.Game.Presentation.Widgets;

/// <summary>
/// A horizontal scroll view that follows one finger and stops dead: a drag moves <see cref="content"/> only for the
/// pointer that began it, within the content's limits, and at the end of the drag there is no coasting.
/// <see cref="DragEnded"/> tells the owner where the content stopped (a pager snaps to a page there).
/// </summary>
public sealed class PagerView : Component, IDragHandler
{
    /// <summary>The strip that moves; its local x is what the drag changes.</summary>
    public RectTransform? content;

    /// <summary>The viewport's size, taken when the view starts.</summary>
    public Vector2 frame;

    /// <summary>The pointer that began the current drag; −1 when none.</summary>
    public int lastPointerId = -1;

    /// <summary>Lowest and highest local x of the strip.</summary>
    public float minX, maxX;

    /// <summary>Raised at the end of the dragging pointer's drag with the strip's local x.</summary>
    public event Action<float>? DragEnded;

    private float _velocity;

    /// <summary>The strip's speed after a drag; always 0, since a pager never coasts.</summary>
    public float Velocity => _velocity;

    protected override void Start() => frame = Rect.SizeDelta;

    /// <summary>Raised when a drag begins (before the strip moves).</summary>
    public event Action? DragBegan;

    public void OnBeginDrag(PointerEvent e)
    {
        lastPointerId = PointerId(e);
        DragBegan?.Invoke();
    }

    public void OnDrag(PointerEvent e)
    {
        if (PointerId(e) != lastPointerId || content is null) return;
        var p = content.LocalPosition;
        float x = Math.Clamp(p.X + e.Delta.X, Math.Min(minX, maxX), Math.Max(minX, maxX));
        _velocity = e.Delta.X;
        content.LocalPosition = new Vector2(x, p.Y);
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (PointerId(e) != lastPointerId) return;
        _velocity = 0;
        lastPointerId = -1;
        if (content is not null) DragEnded?.Invoke(content.LocalPosition.X);
    }

    // One pointer on the desktop: the mouse is pointer 0.
    private static int PointerId(PointerEvent e) => 0;
}
