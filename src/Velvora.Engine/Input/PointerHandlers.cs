namespace Velvora.Engine.Input;

/// <summary>Marker of every pointer handler; the pointer's target is the nearest object (self or ancestor of the hit) having one.</summary>
public interface IPointerHandler { }

/// <summary>The pointer went down on this object. Input phase, main thread.</summary>
public interface IPointerDownHandler : IPointerHandler { void OnPointerDown(PointerEvent e); }

/// <summary>The pointer that went down on this object was released (anywhere).</summary>
public interface IPointerUpHandler : IPointerHandler { void OnPointerUp(PointerEvent e); }

/// <summary>Pressed and released on this object. Sent after the release.</summary>
public interface IPointerClickHandler : IPointerHandler { void OnPointerClick(PointerEvent e); }

/// <summary>The pointer came over this object (touch: at the press).</summary>
public interface IPointerEnterHandler : IPointerHandler { void OnPointerEnter(PointerEvent e); }

/// <summary>The pointer left this object (touch: after the release, or when sliding off while held).</summary>
public interface IPointerExitHandler : IPointerHandler { void OnPointerExit(PointerEvent e); }

/// <summary>The held pointer moved past the drag threshold, then each frame it moves, then it was released.</summary>
public interface IDragHandler : IPointerHandler
{
    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);
}

/// <summary>The wheel turned while the pointer was over this object.</summary>
public interface IScrollHandler : IPointerHandler { void OnScroll(PointerEvent e, float delta); }

/// <summary>Receives keys and typed text while selected (an input field after a press on it).</summary>
public interface IKeyboardTarget
{
    void OnKeyboard(Platform.InputFrame frame);
    void OnSelect();
    void OnDeselect();
}
