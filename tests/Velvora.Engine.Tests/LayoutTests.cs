using System.Numerics;
using Velvora.Engine.Platform;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;

namespace Velvora.Engine.Tests;

public class LayoutTests
{
    /// <summary>A child's upper-left corner measured right and down from its group's upper-left corner.</summary>
    private static Vector2 Corner(SceneObject child)
    {
        var g = child.Parent!.Rect.LocalRect;
        var p = child.Rect.LocalPosition;
        var r = child.Rect.LocalRect;
        return new Vector2(p.X + r.X - g.X, g.Bottom - (p.Y + r.Bottom));
    }

    /// <summary>A 500×300 group with padding 10/20/30/40 (left, top, right, bottom) and children of the given sizes; "-" marks an inactive one.</summary>
    private static (Headless.HeadlessHost Host, SceneObject Group) Group<T>(Vector2 alignment, params string[] children) where T : LayoutGroup, new()
    {
        var (host, scene) = TestScenes.Empty();
        var g = scene.CreateObject("G");
        g.Rect.SizeDelta = new Vector2(500, 300);
        var lg = g.AddComponent<T>();
        lg.Padding = new Thickness(10, 20, 30, 40);
        lg.Spacing = 5;
        lg.ChildAlignment = alignment;
        for (int i = 0; i < children.Length; i++)
        {
            var shape = children[i];
            var c = g.AddChild("C" + i);
            var wh = shape.TrimStart('-').Split('x');
            c.Rect.SizeDelta = new Vector2(float.Parse(wh[0]), float.Parse(wh[1]));
            c.Rect.Pivot = i % 2 == 0 ? new Vector2(0.5f, 0.5f) : Vector2.Zero; // placing must not depend on the pivot
            if (shape.StartsWith('-')) c.SetActive(false);
        }
        host.Frame();
        return (host, g);
    }

    private static string Corners(SceneObject g) =>
        string.Join(" ", g.Children.Where(c => c.ActiveSelf).Select(c => $"{Corner(c).X:0.#},{Corner(c).Y:0.#}"));

    public static TheoryData<string, float, float, string> Rows => new()
    {
        // group, alignment x, y (y up), corners of the active children; the inactive 70×70 takes no room
        { "h", 0, 1, "10,20 115,20" },
        { "h", 0.5f, 0.5f, "157.5,115 262.5,100" },
        { "h", 1, 0, "305,210 410,180" },
        { "v", 0, 1, "10,20 10,75" },
        { "v", 0.5f, 0.5f, "190,72.5 210,127.5" },
        { "v", 1, 0, "370,125 410,180" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Rows_and_columns_honour_padding_spacing_and_alignment_and_skip_inactive_children(string kind, float ax, float ay, string expected)
    {
        var align = new Vector2(ax, ay);
        string[] children = ["100x50", "-70x70", "60x80"];
        var (_, g) = kind == "h" ? Group<HorizontalLayoutGroup>(align, children) : Group<VerticalLayoutGroup>(align, children);
        Assert.Equal(expected, Corners(g));
        Assert.Equal(new Vector2(60, 80), g.Children[2].Rect.Size); // children keep their sizes
    }

    [Theory]
    [InlineData(0, 1, "10,20 120,20 10,75")]
    [InlineData(0.5f, 0.5f, "135,87.5 245,87.5 135,142.5")]
    public void Grid_fills_rows_of_cells_and_aligns_the_block(float ax, float ay, string expected)
    {
        var (_, g) = Group<GridLayoutGroup>(new Vector2(ax, ay), "1x1", "2x2", "-3x3", "4x4");
        var grid = g.GetComponent<GridLayoutGroup>()!;
        grid.Columns = 2;
        grid.CellSize = new Vector2(100, 50);
        grid.CellSpacing = new Vector2(10, 5);
        grid.ApplyLayout();
        Assert.Equal(expected, Corners(g));
        Assert.All(g.Children.Where(c => c.ActiveSelf), c => Assert.Equal(new Vector2(100, 50), c.Rect.Size));
    }

    [Fact]
    public void A_stretched_child_keeps_its_size_when_placed()
    {
        var (host, scene) = TestScenes.Empty();
        var g = scene.CreateObject("G");
        g.Rect.SizeDelta = new Vector2(400, 100);
        g.AddComponent<VerticalLayoutGroup>();
        var c = g.AddChild("Bar");
        c.Rect.AnchorMin = new Vector2(0, 0.5f);
        c.Rect.AnchorMax = new Vector2(1, 0.5f);
        c.Rect.SizeDelta = new Vector2(-20, 30); // 380 × 30 inside the group
        host.Frame();
        Assert.Equal(new Vector2(380, 30), c.Rect.Size);
        Assert.Equal(Vector2.Zero, Corner(c));
    }

    [Fact]
    public void An_auto_sized_label_is_placed_by_its_new_size_in_the_frame_its_text_changes()
    {
        var (host, scene) = TestScenes.Empty();
        var g = scene.CreateObject("G");
        g.Rect.SizeDelta = new Vector2(400, 300);
        g.AddComponent<VerticalLayoutGroup>().ChildAlignment = new Vector2(0, 0); // bottom: the label's height moves the block
        var label = g.AddChild("Text").AddComponent<Label>();
        label.FontSize = 20;
        label.AutoSize = AutoSize.Both;
        var below = g.AddChild("Below");
        below.Rect.SizeDelta = new Vector2(50, 50);
        label.Text = "abc";
        host.Frame();
        label.Text = "abc\ndef";
        host.Frame();
        float h = 20 * 1.15f + 20;
        Assert.Equal(new Vector2(0, 300 - 50 - h), Corner(label.Object));
        Assert.Equal(new Vector2(0, 250), Corner(below));
    }

    public static TheoryData<int, int, float, float, float, float> Shapes => new()
    {
        // window, match (0 width, 1 height), root layout width and height; the scale follows from fitting the view,
        // which has the window's shape: a root of the window's shape fills it at scale 1
        { 1920, 1080, 0, 1920, 1080, 1 },
        { 1280, 720, 1, 1920, 1080, 1 },
        { 1440, 1080, 0, 1920, 1440, 1 }, // 4:3 keeping the width: taller layout, the view as tall
        { 1440, 1080, 1, 1440, 1080, 4f / 3 }, // keeping the height: a narrower layout, scaled up to the view's width
        { 2560, 1080, 0, 1920, 810, 4f / 3 }, // 21:9 keeping the width: a shorter layout, scaled up to the view's height
        { 2560, 1080, 1, 2560, 1080, 1 },
        { 1080, 1920, 1, 1080f * (1920f / 3414f), 1080, 3.1611f }, // portrait (view 1920 × 3414) keeping the height: a narrow strip across it
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Canvas_scaler_gives_the_root_the_window_shape_by_width_or_height(int w, int h, float match, float rootW, float rootH, float scale)
    {
        var (host, scene) = TestScenes.Empty();
        host.Window.Resize(w, h);
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
        canvas.Rect.Stretch();
        var full = canvas.AddChild("Full");
        full.Rect.Stretch();
        full.AddComponent<Image>();
        host.Frame();

        Assert.Equal(rootW, host.Engine.RootRect.Width, 2);
        Assert.Equal(rootH, host.Engine.RootRect.Height, 2);
        Assert.Equal(new Vector2(rootW, rootH), full.Rect.Size);
        // The root, scaled, sits centred in the canvas and inside it.
        var dest = host.Graphics.LastFrame[0].Dest;
        Assert.Equal(rootW * scale, dest.Width, 1);
        Assert.Equal(rootH * scale, dest.Height, 1);
        Assert.Equal(new Vector2(Canvas.Width / 2f, Canvas.Height / 2f), dest.Center);
    }

    [Fact]
    public void Canvas_scaler_follows_a_given_screen_aspect_and_a_window_resize()
    {
        var (host, scene) = TestScenes.Empty();
        var scaler = scene.CreateObject("Canvas").AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 1;
        scaler.ScreenAspect = 2;
        host.Frame();
        Assert.Equal(new Vector2(2160, 1080), host.Engine.RootRect.Size);
        scaler.ScreenAspect = null;
        host.Window.Resize(1000, 1000);
        host.Frame();
        Assert.Equal(new Vector2(1080, 1080), host.Engine.RootRect.Size);
    }
}
