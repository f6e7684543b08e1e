using System.Numerics;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Rendering;

/// <summary>
/// What a <see cref="Graphic"/> needs to draw itself: the frame's list, its object's world matrix (layout units,
/// y up), the inherited alpha and the graphics device for measuring text. Passed by reference; never stored.
/// </summary>
public struct DrawContext
{
    public DrawList List;
    public IGraphicsDevice Device;
    public Matrix3x2 World;
    public float Alpha;

    /// <summary>
    /// Maps a local rectangle (y up, origin at the object's pivot) to a draw command's canvas box, normalised pivot
    /// and clockwise rotation. Rotation and non-uniform scale are taken from the world matrix.
    /// </summary>
    public readonly void ToCanvas(RectF local, out RectF dest, out Vector2 pivot, out float rotation)
    {
        var m = World;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float ccw = MathF.Atan2(m.M12, m.M11);
        // Rotate about the object's pivot (local origin): place the rect's corner relative to that point.
        var origin = m.Translation;
        float w = local.Width * sx, h = local.Height * sy;
        float left = origin.X + local.X * sx;
        float bottom = origin.Y + local.Y * sy;
        dest = new RectF(left, Canvas.Height - (bottom + h), w, h);
        pivot = new Vector2(w > 0 ? (origin.X - left) / w : 0.5f, h > 0 ? (Canvas.Height - origin.Y - dest.Y) / h : 0.5f);
        rotation = -ccw * (180f / MathF.PI);
    }

    /// <summary>A world point (y up) in canvas pixels (y down).</summary>
    public static Vector2 WorldToCanvas(Vector2 world) => new(world.X, Canvas.Height - world.Y);

    /// <summary>A canvas pixel (y down) in world units (y up).</summary>
    public static Vector2 CanvasToWorld(Vector2 canvas) => new(canvas.X, Canvas.Height - canvas.Y);
}
