using Velvora.Engine.Platform;

namespace Velvora.Engine.Rendering;

/// <summary>A component that clips its object's children to a canvas rectangle (drawing and pointer hits).</summary>
public interface IClipper
{
    bool IsActiveAndEnabled { get; }

    /// <summary>The clip rectangle in canvas pixels for the object's current world matrix.</summary>
    RectF ClipRect(in DrawContext context);
}
