using System.Numerics;
using Velvora.Engine.Headless;
using Velvora.Engine.Platform;
using Velvora.Engine.Resources;
using Velvora.Engine.Widgets;

namespace Velvora.Engine.Tests;

/// <summary>The visible canvas follows the window's shape; layout, pointer and screenshots follow the view.</summary>
public sealed class WindowShapeTests
{
    public static TheoryData<int, int, float, float, float, float> Views => new()
    {
        // window → view (canvas x, y, width, height)
        { 1920, 1080, 0, 0, 1920, 1080 },
        { 1280, 720, 0, 0, 1920, 1080 },
        { 1600, 1200, 0, -180, 1920, 1440 },   // 4:3: rows added above and below
        { 800, 600, 0, -180, 1920, 1440 },     // the shape counts, not the pixels
        { 2560, 1080, -320, 0, 2560, 1080 },   // 21:9: columns added at both sides
        { 2520, 1080, -300, 0, 2520, 1080 },
        { 4000, 1000, -336, 0, 2592, 1080 },   // wider than the widest followed shape: clamped
        { 500, 1000, 0, -1380, 1920, 3840 },   // the tallest followed shape
        { 0, 0, 0, 0, 1920, 1080 },            // no area: the reference
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_view_holds_the_reference_centred_in_the_window_shape(int w, int h, float x, float y, float vw, float vh)
    {
        var v = Canvas.ViewFor(w, h);
        Assert.Equal(new RectF(x, y, vw, vh), v);
        Assert.Equal(new Vector2(960, 540), v.Center);
    }

    [Fact]
    public void A_window_size_asked_of_the_headless_host_shapes_the_view_the_root_and_the_screenshot()
    {
        using var host = new HeadlessHost(windowWidth: 2560, windowHeight: 1080);
        host.Engine.Scenes.Register("main", (_, _) => { });
        var scene = host.Engine.Scenes.Load("main")!;
        var canvas = scene.CreateObject("Canvas");
        canvas.Rect.Stretch();
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 1;
        // A box pinned to the left edge of the root, 20 units in.
        var left = canvas.AddChild("Left");
        left.Rect.Anchor = new Vector2(0, 0.5f);
        left.Rect.Pivot = new Vector2(0, 0.5f);
        left.Rect.SizeDelta = new Vector2(40, 40);
        left.Rect.AnchoredPosition = new Vector2(20, 0);
        left.AddComponent<Image>();
        host.Frame();

        Assert.Equal(new RectF(-320, 0, 2560, 1080), host.Engine.View);
        Assert.Equal(new Vector2(2560, 1080), host.Engine.RootRect.Size);
        var box = HeadlessHost.CanvasRectOf(left);
        Assert.Equal(new RectF(-300, 520, 40, 40), box);
        // Pointer hits land on it at its canvas position, left of the reference.
        bool clicked = false;
        left.AddComponent<Button>().Clicked += () => clicked = true;
        host.Click("Canvas/Left");
        Assert.True(clicked);
        // The screenshot is the view: the box is 20 pixels in from the picture's left edge.
        var px = host.Graphics.CaptureLastFrame();
        Assert.Equal(2560 * 1080 * 4, px.Length);
        Assert.Equal(255, px[(540 * 2560 + 30) * 4]);
        Assert.Equal(0, px[(540 * 2560 + 10) * 4]);
        // Back to 16:9: the same box is 20 in from the reference's edge.
        host.Window.Resize(1920, 1080);
        host.Frame();
        Assert.Equal(new RectF(20, 520, 40, 40), HeadlessHost.CanvasRectOf(left));
    }

    [Fact]
    public void A_cover_image_shows_the_middle_of_its_sprite_in_the_rectangle_shape()
    {
        var (host, scene) = TestScenes.Empty();
        var tex = host.Graphics.CreateTexture(160, 90, new byte[160 * 90 * 4], "bg")!;
        var o = scene.CreateObject("Bg");
        o.Rect.SizeDelta = new Vector2(400, 100); // 4:1 over a 16:9 sprite
        var img = o.AddComponent<Image>();
        img.Sprite = new Sprite("bg", tex, new RectF(0, 0, 160, 90));
        img.Cover = true;
        host.Frame();
        var c = host.Graphics.LastFrame[0];
        Assert.Equal(new RectF(0, 25, 160, 40), c.Source);
        Assert.Equal(new Vector2(400, 100), c.Dest.Size);
        o.Rect.SizeDelta = new Vector2(90, 90);
        host.Frame();
        Assert.Equal(new RectF(35, 0, 90, 90), host.Graphics.LastFrame[0].Source);
    }
}
