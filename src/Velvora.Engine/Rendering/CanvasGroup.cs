using Velvora.Engine.Components;

namespace Velvora.Engine.Rendering;

/// <summary>Fades and blocks a whole subtree: its alpha multiplies everything below; it can make the subtree ignore the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1;

    /// <summary>When false, graphics below are not pointer targets (the pointer passes through).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When false, selectables below (buttons, fields) ignore the pointer but still block it.</summary>
    public bool Interactable { get; set; } = true;
}
