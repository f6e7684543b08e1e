using System.Numerics;
using Velvora.Engine.Components;
using Velvora.Engine.Platform;
using Velvora.Engine.Rendering;

namespace Velvora.Engine.Widgets;

/// <summary>Clips the object's children (drawing and pointer hits) to its rectangle's canvas bounds (scissor).</summary>
public sealed class RectClip : Component, IClipper
{
    public RectF ClipRect(in DrawContext context)
    {
        var r = Rect.LocalRect;
        var m = context.World;
        // Axis-aligned bounds of the transformed corners: scissor clips are rectangles on screen.
        var a = DrawContext.WorldToCanvas(Vector2.Transform(new Vector2(r.X, r.Y), m));
        var b = DrawContext.WorldToCanvas(Vector2.Transform(new Vector2(r.Right, r.Y), m));
        var c = DrawContext.WorldToCanvas(Vector2.Transform(new Vector2(r.X, r.Bottom), m));
        var d = DrawContext.WorldToCanvas(Vector2.Transform(new Vector2(r.Right, r.Bottom), m));
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}
