using System.Numerics;
using Velvora.Engine.Components;
using Velvora.Engine.Platform;
using Velvora.Engine.Rendering;
using Velvora.Engine.Scene;

namespace Velvora.Engine.Input;

/// <summary>
/// Turns the frame's pointer state into events on the topmost raycast target, in the input phase. A tap gives, in
/// order: enter, press, release, click, leave (<see cref="PointerMode.Touch"/>). A held pointer that slides off its
/// object gets leave at once; releasing it elsewhere gives release but no click. Drags past
/// <see cref="DragThreshold"/> canvas pixels go to the nearest drag handler at or above the pressed object, in the
/// order begin, drag (each frame the pointer moves), end (after the release and click); when that handler sits on
/// an ancestor, the pressed object is released as the drag begins and gets no click. Allocation-free.
/// </summary>
public sealed class PointerSystem
{
    private readonly GameEngine _engine;
    private readonly PointerEvent _event = new();
    private readonly List<Component> _handlers = new(8);
    private bool _wasDown, _dragging;
    private Vector2 _lastPos;
    private SceneObject? _pressed, _hovered, _dragTarget;

    internal PointerSystem(GameEngine engine) => _engine = engine;

    public PointerMode Mode { get; set; } = PointerMode.Touch;

    /// <summary>
    /// A mouse: widgets under the pointer show their hover look (<see cref="Widgets.Selectable"/>), whatever the
    /// mode. Only the look: no enter or leave events, so touch-built logic is unchanged.
    /// </summary>
    public bool HoverLooks { get; set; }

    private SceneObject? _looked;
    public float DragThreshold { get; set; } = 10;

    /// <summary>The object under the pointer after this frame's input (none over nothing).</summary>
    public SceneObject? Hovered => _event.Hovered;

    /// <summary>The object holding the current press, if any.</summary>
    public SceneObject? Pressed => _pressed;

    /// <summary>The keyboard target (a focused input field), if any.</summary>
    public IKeyboardTarget? Selected { get; private set; }

    /// <summary>Gives keyboard focus to <paramref name="target"/> (none clears it).</summary>
    public void Select(IKeyboardTarget? target)
    {
        if (ReferenceEquals(Selected, target)) return;
        var old = Selected;
        Selected = target;
        old?.OnDeselect();
        target?.OnSelect();
    }

    /// <summary>The topmost raycast-target graphic's object at a canvas point, or none.</summary>
    public SceneObject? Raycast(Vector2 canvasPoint)
    {
        SceneObject? hit = null;
        var world = DrawContext.CanvasToWorld(canvasPoint);
        var scenes = _engine.Scenes;
        for (int s = 0; s < scenes.DrawCount; s++)
        {
            var roots = scenes[s].Roots;
            for (int i = 0; i < roots.Count; i++) Hit(roots[i], _engine.RootMatrix, world, canvasPoint, ref hit);
        }
        return hit;
    }

    private void Hit(SceneObject o, Matrix3x2 parent, Vector2 world, Vector2 canvas, ref SceneObject? hit)
    {
        if (!o.ActiveInHierarchy) return;
        var m = o.Rect.LocalMatrix * parent;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { IsActiveAndEnabled: true, BlocksRaycasts: false }) return;
        bool inside = false, insideKnown = false, clipped = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Graphic { IsActiveAndEnabled: true, RaycastTarget: true })
            {
                if (!insideKnown) { inside = Contains(o, m, world); insideKnown = true; }
                if (inside) hit = o;
            }
            else if (c is IClipper cl && cl.IsActiveAndEnabled)
            {
                // Like drawing, a clip limits the children only, not the object's own graphics.
                var ctx = new DrawContext { World = m };
                if (!cl.ClipRect(in ctx).Contains(canvas)) clipped = true;
            }
        }
        if (clipped) return;
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++) Hit(ch[i], m, world, canvas, ref hit);
    }

    private static bool Contains(SceneObject o, Matrix3x2 m, Vector2 world)
    {
        if (!Matrix3x2.Invert(m, out var inv)) return false;
        var l = Vector2.Transform(world, inv);
        var r = o.Rect.LocalRect;
        return l.X >= r.X && l.Y >= r.Y && l.X <= r.Right && l.Y <= r.Bottom;
    }

    /// <summary>The object that receives events for a hit: the hit itself or its nearest ancestor with a handler.</summary>
    public static SceneObject? TargetOf(SceneObject? hit)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerHandler && comps[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    /// <summary>
    /// A tap at the centre of <paramref name="o"/> as a pointer would give it: press, release and click, but only
    /// when the object is what the pointer would reach there (not covered, not clipped, active and handling
    /// pointers). For scripted players and tools; the real pointer's state is left as it was.
    /// </summary>
    public bool Tap(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return false;
        var at = DrawContext.WorldToCanvas(o.Rect.WorldCenter);
        if (TargetOf(Raycast(at)) != o) return false;
        var savedPos = _event.Position;
        var savedPress = _event.PressPosition;
        _event.Position = at;
        _event.PressPosition = at;
        Send(o, Kind.Down);
        Send(o, Kind.Up);
        if (!o.IsDestroyed && o.ActiveInHierarchy) Send(o, Kind.Click);
        _event.Position = savedPos;
        _event.PressPosition = savedPress;
        return true;
    }

    internal void Process(InputFrame input)
    {
        var pos = input.PointerPosition;
        bool down = input.PrimaryDown && input.PointerPresent;
        _event.Delta = pos - _lastPos;
        _event.Position = pos;
        var hit = input.PointerPresent ? Raycast(pos) : null;
        _event.Hovered = hit;
        var target = TargetOf(hit);

        if (Mode == PointerMode.Hover && target != _hovered)
        {
            SetHover(target);
        }
        if (HoverLooks && target != _looked)
        {
            SetLook(_looked, false);
            _looked = target;
            SetLook(target, true);
        }

        if (down && !_wasDown)
        {
            _event.PressPosition = pos;
            _pressed = target;
            _dragging = false;
            if (Mode == PointerMode.Touch) SetHover(target);
            if (target != null) Send(target, Kind.Down);
            var kb = target == null ? null : Find<IKeyboardTarget>(target);
            Select(kb);
        }
        else if (down && _wasDown)
        {
            if (Mode == PointerMode.Touch)
            {
                if (_hovered != null && target != _hovered) SetHover(null);
                else if (_hovered == null && target != null && target == _pressed) SetHover(target);
            }
            if (_pressed != null && !_dragging && Vector2.Distance(pos, _event.PressPosition) >= DragThreshold)
            {
                _dragTarget = FindDragObject(_pressed);
                _dragging = _dragTarget != null;
                if (_dragging && _dragTarget != _pressed)
                {
                    // An enclosing object (a scrolling list) takes the drag over: the pressed object is released
                    // now and gets no click, even if the pointer is let go over it.
                    var handedOver = _pressed;
                    _pressed = null;
                    Send(handedOver, Kind.Up);
                }
                if (_dragging) Send(_dragTarget!, Kind.BeginDrag);
            }
            if (_dragging && _event.Delta != Vector2.Zero && _dragTarget != null) Send(_dragTarget, Kind.Drag);
        }
        else if (!down && _wasDown)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed != null)
            {
                Send(pressed, Kind.Up);
                if (target == pressed && !pressed.IsDestroyed) Send(pressed, Kind.Click);
            }
            if (_dragging && _dragTarget != null) Send(_dragTarget, Kind.EndDrag);
            _dragging = false;
            _dragTarget = null;
            if (Mode == PointerMode.Touch) SetHover(null);
        }

        if (input.Wheel != 0 && target != null) SendScroll(target, input.Wheel);
        _wasDown = down;
        _lastPos = pos;

        if (Selected is Component { IsDestroyed: true } or Component { IsActiveAndEnabled: false }) Select(null);
        Selected?.OnKeyboard(input);
    }

    private void SetHover(SceneObject? target)
    {
        if (target == _hovered) return;
        var old = _hovered;
        _hovered = target;
        if (old != null && !old.IsDestroyed) Send(old, Kind.Exit);
        if (target != null) Send(target, Kind.Enter);
    }

    private static void SetLook(SceneObject? o, bool hovered)
    {
        if (o is null || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Widgets.Selectable s) s.SetHoverLook(hovered);
    }

    private enum Kind { Down, Up, Click, Enter, Exit, BeginDrag, Drag, EndDrag }

    private void Send(SceneObject o, Kind kind)
    {
        // Copy first: a handler may add or remove components on the object.
        _handlers.Clear();
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) _handlers.Add(comps[i]);
        for (int i = 0; i < _handlers.Count; i++)
        {
            var c = _handlers[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down: (c as IPointerDownHandler)?.OnPointerDown(_event); break;
                    case Kind.Up: (c as IPointerUpHandler)?.OnPointerUp(_event); break;
                    case Kind.Click: (c as IPointerClickHandler)?.OnPointerClick(_event); break;
                    case Kind.Enter: (c as IPointerEnterHandler)?.OnPointerEnter(_event); break;
                    case Kind.Exit: (c as IPointerExitHandler)?.OnPointerExit(_event); break;
                    case Kind.BeginDrag: (c as IDragHandler)?.OnBeginDrag(_event); break;
                    case Kind.Drag: (c as IDragHandler)?.OnDrag(_event); break;
                    case Kind.EndDrag: (c as IDragHandler)?.OnEndDrag(_event); break;
                }
            }
            catch (Exception e) { Log.Error("pointer", $"{kind} on {o.Path}: {e}"); }
        }
        _handlers.Clear();
    }

    private void SendScroll(SceneObject o, float delta)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var sh = Find<IScrollHandler>(p);
            if (sh == null) continue;
            try { sh.OnScroll(_event, delta); }
            catch (Exception e) { Log.Error("pointer", e.ToString()); }
            return;
        }
    }

    private static SceneObject? FindDragObject(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (Find<IDragHandler>(p) != null) return p;
        return null;
    }

    private static T? Find<T>(SceneObject o) where T : class
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && comps[i].IsActiveAndEnabled) return t;
        return null;
    }
}
