using System.Numerics;
using Velvora.Engine.Components;
using Velvora.Engine.Platform;
using Velvora.Engine.Rendering;

namespace Velvora.Engine.Widgets;

/// <summary>
/// Fits the reference layout (1920×1080 by default) to the screen's shape in the layout phase. Matching the width
/// keeps the layout 1920 units wide and gives it the height the screen's aspect asks for; matching the height keeps
/// it 1080 high. The resulting root is scaled to fit the visible canvas, which has the window's shape too, so a root of
/// the window's shape fills the window edge to edge.
/// </summary>
public sealed class CanvasScaler : Component, ILayoutController
{
    public Vector2 ReferenceResolution { get; set; } = new(Canvas.Width, Canvas.Height);

    /// <summary>0 = match width, 1 = match height.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Screen aspect (width / height) to adapt to; none = the window's own.</summary>
    public float? ScreenAspect { get; set; }

    public void ApplyLayout()
    {
        var engine = Engine;
        if (engine == null) return;
        var view = engine.View;
        float aspect = ScreenAspect ?? view.Width / view.Height;
        var refSize = ReferenceResolution;
        var byWidth = new Vector2(refSize.X, refSize.X / aspect);
        var byHeight = new Vector2(refSize.Y * aspect, refSize.Y);
        float t = Math.Clamp(MatchWidthOrHeight, 0, 1);
        var size = byWidth + (byHeight - byWidth) * t;
        float scale = MathF.Min(view.Width / size.X, view.Height / size.Y);
        engine.SetRootLayout(size, scale);
    }
}
