using System.Numerics;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Raylib.Tests;

public sealed class LetterboxTests
{
    public static TheoryData<float, float, float, float, float> Fits => new()
    {
        // window w, h → scale, offset x, offset y
        { 1920, 1080, 1f, 0, 0 },
        { 1280, 720, 2f / 3, 0, 0 },
        { 1000, 1000, 1000f / 1920, 0, 218 },   // square: bars top and bottom (1000 - 562.5) / 2, floored
        { 2560, 1080, 1f, 320, 0 },             // ultra-wide: bars left and right
        { 800, 1280, 800f / 1920, 0, 415 },     // portrait
        { 3840, 2160, 2f, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void Fits_the_canvas_uniformly_and_centres_it(float w, float h, float scale, float ox, float oy)
    {
        var lb = Letterbox.Fit(w, h, 1920, 1080);
        Assert.Equal(scale, lb.Scale, 4);
        Assert.Equal(ox, lb.OffsetX);
        Assert.Equal(oy, lb.OffsetY);
        var d = lb.Destination;
        Assert.True(d.Right <= w + 0.01f && d.Bottom <= h + 0.01f, "the canvas must fit inside the window");
        Assert.True(MathF.Abs(d.Width - w) < 0.01f || MathF.Abs(d.Height - h) < 0.01f, "one side must fill the window");
    }

    public static TheoryData<float, float, float, float, float, float, bool> Mouse => new()
    {
        // window size, mouse in the window → canvas point, on the canvas?
        { 1280, 720, 640, 360, 960, 540, true },
        { 1280, 720, 0, 0, 0, 0, true },
        { 2560, 1080, 320, 0, 0, 0, true },        // left edge of a pillar-boxed canvas
        { 2560, 1080, 100, 500, -220, 500, false }, // over the left bar
        { 1000, 1000, 500, 100, 960, -226.56f, false }, // over the top bar
        { 1000, 1000, 500, 500, 960, 541.44f, true },
    };

    [Theory]
    [MemberData(nameof(Mouse))]
    public void Maps_the_mouse_through_the_same_transform(float w, float h, float mx, float my, float cx, float cy, bool on)
    {
        var lb = Letterbox.Fit(w, h, 1920, 1080);
        var c = lb.WindowToCanvas(new Vector2(mx, my));
        Assert.Equal(cx, c.X, 1);
        Assert.Equal(cy, c.Y, 1);
        Assert.Equal(on, lb.OnCanvas(c));
        var back = lb.CanvasToWindow(c);
        Assert.Equal(mx, back.X, 2);
        Assert.Equal(my, back.Y, 2);
    }

    [Theory]
    [InlineData(0, 720)]
    [InlineData(1280, 0)]
    [InlineData(-5, -5)]
    public void A_window_without_area_maps_nothing_onto_the_canvas(float w, float h)
    {
        var lb = Letterbox.Fit(w, h, 1920, 1080);
        Assert.Equal(0, lb.Scale);
        Assert.False(lb.OnCanvas(lb.WindowToCanvas(new Vector2(10, 10))));
    }

    public static TheoryData<int, int, float, float, float, float, bool> ViewMouse => new()
    {
        // window size, mouse in the window → canvas point, on the drawn view?
        { 2560, 1080, 0, 0, -320, 0, true },          // 21:9: the window's left edge is left of the reference
        { 2560, 1080, 2559, 1079, 2239, 1079, true },
        { 1600, 1200, 800, 0, 960, -180, true },      // 4:3: the top edge is above the reference
        { 1600, 1200, 800, 600, 960, 540, true },
        { 4000, 1000, 100, 500, -1092, 540, false },   // past the widest shape: over a bar
    };

    [Theory]
    [MemberData(nameof(ViewMouse))]
    public void A_view_of_the_window_shape_fills_it_and_maps_the_mouse_into_canvas_coordinates(int w, int h, float mx, float my, float cx, float cy, bool on)
    {
        var lb = Letterbox.Fit(w, h, Canvas.ViewFor(w, h));
        if (on) Assert.Equal(new RectF(0, 0, w, h), lb.Destination);
        var c = lb.WindowToCanvas(new Vector2(mx, my));
        Assert.Equal(cx, c.X, 0);
        Assert.Equal(cy, c.Y, 0);
        Assert.Equal(on, lb.OnCanvas(c));
        var back = lb.CanvasToWindow(c);
        Assert.Equal(mx, back.X, 2);
        Assert.Equal(my, back.Y, 2);
    }
}
