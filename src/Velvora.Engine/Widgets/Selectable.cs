using Velvora.Engine.Components;
using Velvora.Engine.Rendering;

namespace Velvora.Engine.Widgets;

/// <summary>Base of widgets the pointer can use; <see cref="Interactable"/> and enclosing canvas groups gate them.</summary>
public abstract class Selectable : Component
{
    private bool _interactable = true;

    /// <summary>When false the widget ignores the pointer (it still blocks it) and shows its disabled tint.</summary>
    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; RefreshTint(); }
    }

    /// <summary>The graphic tinted by state; none = no tint change.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color4 NormalColor { get; set; } = Color4.White;
    /// <summary>The pointer is over the widget (desktop hover); a warm lift so the player sees what a click would hit.</summary>
    public Color4 HighlightedColor { get; set; } = new(1f, 0.93f, 0.74f, 1);
    public Color4 PressedColor { get; set; } = new(0.7f, 0.7f, 0.7f, 1);
    public Color4 DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>When false the target graphic's colour is left to the game.</summary>
    public bool TintOnState { get; set; }

    protected bool IsPressed { get; set; }

    protected bool IsHovered { get; set; }

    /// <summary>The pointer came over (true) or left (false) the widget: only its look changes.</summary>
    public void SetHoverLook(bool hovered)
    {
        if (IsHovered == hovered) return;
        IsHovered = hovered;
        RefreshTint();
    }

    /// <summary>True when the widget and every enclosing canvas group accept the pointer.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !IsActiveAndEnabled) return false;
        for (var o = Object; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g is { IsActiveAndEnabled: true, Interactable: false }) return false;
        }
        return true;
    }

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected void RefreshTint()
    {
        if (!TintOnState || TargetGraphic == null) return;
        TargetGraphic.Color = !_interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;
    }
}
