using Velvora.Engine.Components;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Rendering;

/// <summary>
/// A component that draws into the frame's list. Drawn in tree order during the draw phase (an object's graphics,
/// then its children), so later siblings appear on top. <see cref="RaycastTarget"/> graphics receive pointer hits.
/// </summary>
public abstract partial class Graphic : Component
{
    /// <summary>Tint (images) or colour (text); its alpha multiplies with the inherited alpha.</summary>
    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Whether the pointer can hit this graphic (and is blocked by it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Alpha shortcut on <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Draw phase, main thread: append this graphic's commands. Must not allocate.</summary>
    public abstract void Draw(ref DrawContext context);
}
