/*
 * Checks that ObjectTemplate makes independent deep copies of an object tree. The test builds a
 * prototype outside the scene, with a label, an inactive child and a Cell component, then
 * instantiates it twice under one parent. It compares the copies with the prototype and with each
 * other, first by reference and value, then by writing to one and reading the other.
 */
using System.Numerics;
using Velvora.Engine.Components;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;

namespace Velvora.Engine.Tests;

public class TemplateTests
{
    /// <summary>
    /// Holds one field for each way of copying: Count points inside the template and must be
    /// redirected to the copy's own label, Outside points beyond it and must stay the same object,
    /// and Value is plain data.
    /// </summary>
    private sealed class Cell : Component
    {
        public Label? Count;
        public SceneObject? Outside;
        public int Value;
        public List<string> Log = new();
        protected override void Awake() => Log.Add("awake " + Object.Name);
    }

    [Fact]
    public void Copy_is_deep_and_references_point_into_the_copy()
    {
        var (host, scene) = TestScenes.Empty();
        var outside = scene.CreateObject("Outside");
        var proto = new SceneObject("Cell");
        proto.Rect.SizeDelta = new Vector2(253, 200);
        var labelObj = proto.AddChild("Count");
        var label = labelObj.AddComponent<Label>();
        label.Text = "7";
        var hidden = proto.AddChild("Hidden");
        hidden.SetActive(false);
        var cell = proto.AddComponent<Cell>();
        cell.Count = label;
        cell.Outside = outside;
        cell.Value = 42;
        var template = new ObjectTemplate(proto);
        Assert.Empty(cell.Log); // a template never awakes

        var parent = scene.CreateObject("Reel");
        var copy = template.Instantiate(parent);
        var cc = copy.GetComponent<Cell>()!;
        Assert.NotSame(cell, cc);
        Assert.Same(copy.Find("Count")!.GetComponent<Label>(), cc.Count);
        Assert.Same(outside, cc.Outside);
        Assert.Equal(42, cc.Value);
        Assert.Equal("7", cc.Count!.Text);
        Assert.Equal(new Vector2(253, 200), copy.Rect.SizeDelta);
        Assert.False(copy.Find("Hidden")!.ActiveSelf);
        Assert.Same(parent, copy.Parent);
        Assert.Contains("awake Cell", cc.Log);

        // Written to the copy only; the prototype's label must keep "7", or later copies would
        // start with changed text.
        cc.Count.Text = "8";
        Assert.Equal("7", label.Text);
        var second = template.Instantiate(parent);
        Assert.Equal(2, parent.Children.Count);
        Assert.NotSame(second.GetComponent<Cell>()!.Count, cc.Count);
        host.Frame();

        // Each copy lays out its own lines: none writes into another's.
        var other = second.GetComponent<Cell>()!.Count!;
        cc.Count.Text = "5K";
        other.Text = "0.30";
        cc.Count.ApplyLayout();
        other.ApplyLayout();
        Assert.Equal("5K", cc.Count.Lines[0]);
        Assert.Equal("0.30", other.Lines[0]);
    }
}
