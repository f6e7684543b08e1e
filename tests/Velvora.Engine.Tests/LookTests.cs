/*
 * Checks the colours that reach the screen: a button's tint as the pointer comes, presses and
 * goes, and the corner colours a mesh modifier gives a label. The button test steps the host frame
 * by frame and reads the colour of the button's image. The mesh test lets a frame lay out the
 * label, then draws it into a list of its own and inspects the text commands there.
 */
using System.Numerics;
using Velvora.Engine.Input;
using Velvora.Engine.Platform;
using Velvora.Engine.Rendering;
using Velvora.Engine.Widgets;

namespace Velvora.Engine.Tests;

/// <summary>How widgets look by state: hover and pressed tints, and colours a mesh modifier writes per corner.</summary>
public class LookTests
{
    [Fact]
    public void A_button_lights_up_under_the_mouse_darkens_while_pressed_and_returns_when_left()
    {
        var (host, scene) = TestScenes.Empty();
        host.Engine.Pointer.HoverLooks = true;
        var canvas = scene.CreateObject("Canvas");
        var b = TestScenes.AddButton(canvas, "Spin", Vector2.Zero, new Vector2(200, 100));
        b.TintOnState = true;
        var events = new List<string>();
        b.Entered += () => events.Add("enter");
        var img = b.GetComponent<Image>()!;
        host.Frame();
        Assert.Equal(b.NormalColor, img.Color);
        host.MovePointer(host.CanvasCenterOf(b.Object));
        host.Frame();
        Assert.Equal(b.HighlightedColor, img.Color);
        Assert.Empty(events); // the look only: touch-built logic sees no enter before a press
        host.Input.PrimaryDown = true;
        host.Frame();
        Assert.Equal(b.PressedColor, img.Color);
        host.Release();
        // The button is released with the pointer still over it, so it returns to the highlight
        // and not to the normal colour.
        Assert.Equal(b.HighlightedColor, img.Color);
        host.MovePointer(new Vector2(5, 5));
        host.Frame();
        Assert.Equal(b.NormalColor, img.Color);
        b.Interactable = false;
        // No frame runs in between, so the disabled colour must be applied as soon as the property
        // is set.
        Assert.Equal(b.DisabledColor, img.Color);
    }

    /// <summary>
    /// Paints the highest corners red and the others blue, writing into the given span. The exact
    /// float comparison works because top is copied from one of the same positions.
    /// </summary>
    private sealed class TopRed : Components.Component, IMeshModifier
    {
        public int Vertices;

        public void ModifyMesh(Span<UIVertex> vertices)
        {
            Vertices = vertices.Length;
            float top = float.MinValue;
            foreach (var v in vertices) top = MathF.Max(top, v.Position.Y);
            for (int i = 0; i < vertices.Length; i++)
                vertices[i].Color = vertices[i].Position.Y == top ? new Color4(1, 0, 0) : new Color4(0, 0, 1);
        }
    }

    [Fact]
    public void A_mesh_modifier_colours_a_labels_lines_but_not_its_outline_and_fades_with_it()
    {
        var (host, scene) = TestScenes.Empty();
        var canvas = scene.CreateObject("Canvas");
        var o = canvas.AddChild("Text");
        o.Rect.SizeDelta = new Vector2(600, 200);
        var label = o.AddComponent<Label>();
        label.Text = "one\ntwo";
        label.FontSize = 40;
        label.Effect = TextEffect.Outline;
        label.Color = new Color4(1, 1, 1, 0.5f);
        var mod = o.AddComponent<TopRed>();
        host.Frame();
        var list = new DrawList();
        var ctx = new DrawContext { List = list, Device = host.Engine.Backend.Graphics, World = o.Rect.WorldMatrix, Alpha = 1 };
        label.Draw(ref ctx);
        var texts = list.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.Equal(10, texts.Count); // two lines, each four outline copies and the text
        // Two lines of four corners arrive in one call, without the outline copies.
        Assert.Equal(8, mod.Vertices);
        var colored = texts.Where(c => c.VertexColored).ToList();
        Assert.Equal(2, colored.Count);
        // The modifier sets no alpha, yet the corners carry the label's 0.5.
        Assert.Equal(new Color4(1, 0, 0, 0.5f), colored[0].ColorTL);
        Assert.Equal(new Color4(0, 0, 1, 0.5f), colored[0].ColorBL);
        // The second line's top is blue because the highest corner is sought over both lines
        // together; a call for each line would make it red.
        Assert.Equal(new Color4(0, 0, 1, 0.5f), colored[1].ColorTL);
    }
}
