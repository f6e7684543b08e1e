using System.Numerics;

namespace Velvora.Engine.Raylib;

/// <summary>
/// Where the drawn canvas sits inside the window: scaled uniformly to fit, centred, with bars on the two sides
/// that are too long. The canvas drawn is the view (the reference grown to the window's shape, whose top-left is
/// <see cref="ViewX"/>, <see cref="ViewY"/> in canvas coordinates), so bars appear only past the shapes the view
/// follows. Offsets are whole pixels so the canvas edges stay sharp. The same value maps the mouse back, so drawing
/// and input can never disagree.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float CanvasWidth, float CanvasHeight, float ViewX = 0, float ViewY = 0)
{
    /// <summary>Fits a view (canvas coordinates) into a window.</summary>
    public static Letterbox Fit(float windowWidth, float windowHeight, RectF view) =>
        Fit(windowWidth, windowHeight, view.Width, view.Height) with { ViewX = view.X, ViewY = view.Y };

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
        Scale <= 0 ? new Vector2(ViewX - 1, ViewY - 1) : new Vector2((window.X - OffsetX) / Scale + ViewX, (window.Y - OffsetY) / Scale + ViewY);

    public Vector2 CanvasToWindow(Vector2 canvas) => new((canvas.X - ViewX) * Scale + OffsetX, (canvas.Y - ViewY) * Scale + OffsetY);

    /// <summary>True when a canvas point lies on the drawn view (not over a bar).</summary>
    public bool OnCanvas(Vector2 canvas) =>
        Scale > 0 && canvas.X >= ViewX && canvas.Y >= ViewY && canvas.X < ViewX + CanvasWidth && canvas.Y < ViewY + CanvasHeight;
}
