using Velvora.Engine.Input;

namespace Velvora.Engine.Widgets;

/// <summary>
/// A pressable widget (needs a raycast-target graphic on its object or a child). Events run in the input phase on
/// the main thread, in the pointer's order (enter, press, release, click, leave); while not interactable only
/// nothing is raised, but the pointer is still blocked.
/// </summary>
public class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public event Action? Clicked;
    public event Action? Pressed;
    public event Action? Released;
    public event Action? Entered;
    public event Action? Exited;

    /// <summary>Presses the button from code (keyboard shortcuts): raises <see cref="Clicked"/> when interactable.</summary>
    public void Click()
    {
        if (IsInteractable()) Clicked?.Invoke();
    }

    /// <summary>Drops every <see cref="Clicked"/> handler (a reused button gets its new one).</summary>
    public void RemoveAllClickListeners() => Clicked = null;

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        RefreshTint();
        Pressed?.Invoke();
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        bool was = IsPressed;
        IsPressed = false;
        RefreshTint();
        if (was && IsInteractable()) Released?.Invoke();
    }

    public virtual void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable()) Clicked?.Invoke();
    }

    public virtual void OnPointerEnter(PointerEvent e)
    {
        if (IsInteractable()) Entered?.Invoke();
    }

    public virtual void OnPointerExit(PointerEvent e)
    {
        if (IsInteractable()) Exited?.Invoke();
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
        RefreshTint();
    }
}
