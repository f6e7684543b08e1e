/*
 * Keeps a reusable copy of the points in local space and, on each draw, transforms them into a
 * second buffer of canvas positions for the draw list. Both buffers only grow, so PointCount, not
 * the array length, says how many entries are valid.
 */
using System.Numerics;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Rendering;

/// <summary>A line through points in the object's local space (layout units), drawn with a width in layout units.</summary>
public sealed class PolylineRenderer : Graphic
{
    private Vector2[] _points = new Vector2[8];
    private Vector2[] _scratch = new Vector2[8];

    public PolylineRenderer() => RaycastTarget = false;

    public int PointCount { get; private set; }
    public float Width { get; set; } = 8;
    public bool Closed { get; set; }

    public ReadOnlySpan<Vector2> Points => _points.AsSpan(0, PointCount);

    /// <summary>Replaces the points (copied; storage is reused).</summary>
    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        if (_points.Length < points.Length) _points = new Vector2[points.Length];
        points.CopyTo(_points);
        PointCount = points.Length;
    }

    public void SetPoint(int index, Vector2 p)
    {
        // The unsigned cast turns a negative index into a huge one, so one comparison rejects both
        // ends; a bad index is ignored.
        if ((uint)index < (uint)PointCount) _points[index] = p;
    }

    public override void Draw(ref DrawContext context)
    {
        if (PointCount < 2) return;
        float a = Color.A * context.Alpha;
        if (a <= 0) return;
        if (_scratch.Length < PointCount) _scratch = new Vector2[_points.Length];
        var m = context.World;
        for (int i = 0; i < PointCount; i++) _scratch[i] = DrawContext.WorldToCanvas(Vector2.Transform(_points[i], m));
        // Length of the transformed x axis, so thickness follows horizontal scale: Width 8 at
        // scale 2 draws 16 pixels wide.
        float scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        context.List.AddPolyline(_scratch.AsSpan(0, PointCount), Width * scale, Color.WithAlpha(a), Closed);
    }
}
