/*
 * Drives one digits-only field through a headless host, from typing without focus to submitting
 * with Enter, and checks the text after each edit.
 */
using System.Numerics;
using Velvora.Engine.Platform;
using Velvora.Engine.Widgets;

namespace Velvora.Engine.Tests;

public class InputFieldTests
{
    [Fact]
    public void Focused_digits_field_filters_limits_edits_and_submits()
    {
        var (host, scene) = TestScenes.Empty();
        var o = scene.CreateObject("Phone");
        o.Rect.SizeDelta = new Vector2(400, 60);
        o.AddComponent<Image>();
        var label = o.AddChild("Text").AddComponent<Label>();
        var field = o.AddComponent<InputField>();
        field.TextLabel = label;
        field.ContentType = ContentType.Digits;
        field.MaxLength = 5;
        string? submitted = null;
        field.Submitted += s => submitted = s;
        host.Frame();

        host.Type("12");
        Assert.Equal("", field.Text); // not focused yet
        host.Click("Phone");
        Assert.True(field.IsFocused);
        // The letter and the dash are dropped, which leaves 1234567, and the limit of 5 cuts that
        // to 12345.
        host.Type("1a2-34567");
        Assert.Equal("12345", field.Text);
        Assert.Equal("12345", label.Text);
        // Left puts the caret between 4 and 5, so Backspace removes the 4. Home and Delete then
        // take the 1 off the front.
        host.PressKey(Key.Left);
        host.PressKey(Key.Backspace);
        Assert.Equal("1235", field.Text);
        host.PressKey(Key.Home);
        host.PressKey(Key.Delete);
        Assert.Equal("235", field.Text);
        host.PressKey(Key.Enter);
        Assert.Equal("235", submitted);
        Assert.False(field.IsFocused);
        // Text set from code passes the same filter and limit.
        field.Text = "9x87654321";
        Assert.Equal("98765", field.Text);
    }
}
