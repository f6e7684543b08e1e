using System.Numerics;

namespace Velvora.Engine.Raylib;

/// <summary>
/// Where the fixed canvas sits inside the window: scaled uniformly to fit, centred, with bars on the two sides
/// that are too long. Offsets are whole pixels so the canvas edges stay sharp. The same value maps the mouse back,
/// so drawing and input can never disagree.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float CanvasWidth, float CanvasHeight)
{
    /// <summary>Fits a canvas of the given size into a window; a window with no area gives scale 0.</summary>
    public static Letterbox Fit(float windowWidth, float windowHeight, float canvasWidth, float canvasHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || canvasWidth <= 0 || canvasHeight <= 0)
            return new Letterbox(0, 0, 0, canvasWidth, canvasHeight);
        float scale = MathF.Min(windowWidth / canvasWidth, windowHeight / canvasHeight);
        float ox = MathF.Floor((windowWidth - canvasWidth * scale) * 0.5f);
        float oy = MathF.Floor((windowHeight - canvasHeight * scale) * 0.5f);
        return new Letterbox(scale, ox, oy, canvasWidth, canvasHeight);
    }

    /// <summary>The canvas's rectangle in window pixels.</summary>
    public RectF Destination => new(OffsetX, OffsetY, CanvasWidth * Scale, CanvasHeight * Scale);

    /// <summary>A window pixel in canvas coordinates (may lie outside the canvas, over a bar).</summary>
    public Vector2 WindowToCanvas(Vector2 window) =>
        Scale <= 0 ? new Vector2(-1, -1) : new Vector2((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 CanvasToWindow(Vector2 canvas) => new(canvas.X * Scale + OffsetX, canvas.Y * Scale + OffsetY);

    /// <summary>True when a canvas point lies on the canvas (not over a bar).</summary>
    public bool OnCanvas(Vector2 canvas) => Scale > 0 && canvas.X >= 0 && canvas.Y >= 0 && canvas.X < CanvasWidth && canvas.Y < CanvasHeight;
}
