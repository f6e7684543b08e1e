using System.Numerics;
using Velvora.Engine.Headless;
using Velvora.Engine.Input;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;

namespace Velvora.Engine.Tests;

public class ScrollViewTests
{
    // A 400 × 200 viewport at the canvas centre over a vertical content 200 × 1000 whose top meets the viewport's.
    private static (HeadlessHost Host, ScrollView View, RectTransform Content, SceneObject Item) Build(bool vertical = true)
    {
        var (host, scene) = TestScenes.Empty();
        var root = scene.CreateObject("Scroll View");
        root.Rect.SizeDelta = new Vector2(400, 200);
        root.AddComponent<Image>();
        var viewport = root.AddChild("Viewport");
        viewport.Rect.SizeDelta = new Vector2(400, 200);
        var content = viewport.AddChild("Content");
        content.Rect.SizeDelta = vertical ? new Vector2(400, 1000) : new Vector2(1600, 200);
        var item = TestScenes.AddButton(content, "Item", vertical ? new Vector2(0, 450) : new Vector2(-750, 0), new Vector2(100, 100)).Object;
        var view = root.AddComponent<ScrollView>();
        view.Viewport = viewport.Rect;
        view.Content = content.Rect;
        view.Vertical = vertical;
        view.Horizontal = !vertical;
        view.ScrollToStart();
        host.Frame();
        return (host, view, content.Rect, item);
    }

    private static PointerEvent Pointer(int id, float dy) => new() { PointerId = id, Delta = new Vector2(0, dy) };

    [Fact]
    public void Only_the_pointer_that_began_the_drag_moves_the_list_and_a_drag_ends_dead()
    {
        var (_, view, content, _) = Build();
        float start = content.AnchoredPosition.Y;
        view.OnBeginDrag(Pointer(0, 0));
        view.OnDrag(Pointer(0, -30)); // finger up 30 px: the list follows up
        view.OnBeginDrag(Pointer(1, 0)); // a second finger cannot take it over
        view.OnDrag(Pointer(1, -500));
        Assert.Equal(start + 30, content.AnchoredPosition.Y, 3);
        view.OnEndDrag(Pointer(1, 0)); // the second finger's release ends nothing
        Assert.True(view.Dragging);
        view.OnDrag(Pointer(0, -20));
        view.OnEndDrag(Pointer(0, 0));
        Assert.False(view.Dragging);
        Assert.Equal(start + 50, content.AnchoredPosition.Y, 3);
        // No coasting after the release, and a stray move without a drag does nothing.
        view.OnDrag(Pointer(0, -40));
        Assert.Equal(start + 50, content.AnchoredPosition.Y, 3);
        // Now the other finger may drag.
        view.OnBeginDrag(Pointer(1, 0));
        view.OnDrag(Pointer(1, -10));
        Assert.Equal(start + 60, content.AnchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(true, -5000f, 800f)]  // dragged far up: stops with the content's bottom on the viewport's
    [InlineData(true, 5000f, 0f)]     // dragged down past the top: back at the start
    [InlineData(false, -5000f, -1200f)] // horizontal: the content's right edge stops at the viewport's
    [InlineData(false, 5000f, 0f)]
    public void The_content_stays_inside_the_viewport_edges(bool vertical, float pixels, float expected)
    {
        var (_, view, content, _) = Build(vertical);
        var start = content.AnchoredPosition;
        view.OnBeginDrag(new PointerEvent());
        view.OnDrag(new PointerEvent { Delta = vertical ? new Vector2(0, pixels) : new Vector2(pixels, 0) });
        view.OnEndDrag(new PointerEvent());
        var moved = content.AnchoredPosition - start;
        Assert.Equal(expected, vertical ? moved.Y : moved.X, 3);
        Assert.Equal(0, vertical ? moved.X : moved.Y, 3);
    }

    [Fact]
    public void A_real_drag_on_a_row_moves_the_list_and_the_row_gets_no_click_while_rows_outside_are_clipped()
    {
        var (host, view, content, item) = Build();
        int clicks = 0;
        item.GetComponent<Button>()!.Clicked += () => clicks++;
        float start = content.AnchoredPosition.Y;
        host.Press("Scroll View/Viewport/Content/Item");
        for (int i = 0; i < 5; i++)
        {
            host.MovePointer(host.Input.PointerPosition + new Vector2(0, -20));
            host.Frame();
        }
        host.Release();
        Assert.Equal(0, clicks);
        Assert.True(content.AnchoredPosition.Y > start + 50, "the list moved with the pointer");
        // The row now lies above the viewport: clipped, a tap cannot reach it.
        view.MoveBy(new Vector2(0, 600));
        host.Frame();
        Assert.False(host.Engine.Pointer.Tap(item));
    }
}
