/*
 * Checks that text given to a label as a span of characters behaves as the same text given as a
 * string. One test builds two labels, one for each path, and compares their measurements and draw
 * commands. Another swaps between the paths on a single label, and the last counts the bytes
 * allocated while a number changes. The drawing checks need a host frame after the text is set,
 * because they read the commands of the last frame.
 */
using System.Numerics;
using Velvora.Engine.Headless;
using Velvora.Engine.Platform;
using Velvora.Engine.Widgets;

namespace Velvora.Engine.Tests;

// A counter writes its digits into the label every frame: they must draw exactly as the same text set as a string.
public class LabelCharsTests
{
    /// <summary>
    /// The setup runs after the fixed settings and before the first frame, so it can override them,
    /// and its text is already drawn when the host is returned.
    /// </summary>
    private static (HeadlessHost Host, Label Label) Make(Action<Label> setup)
    {
        var (host, scene) = TestScenes.Empty();
        var o = scene.CreateObject("Count");
        o.Rect.SizeDelta = new Vector2(120, 40);
        var l = o.AddComponent<Label>();
        l.FontSize = 20;
        l.HAlign = HAlign.Right;
        l.Effect = TextEffect.Shadow;
        setup(l);
        host.Frame();
        return (host, l);
    }

    private static DrawCommand[] Texts(HeadlessHost host) => host.Graphics.LastFrame.ToArray().Where(c => c.Kind == DrawKind.Text).ToArray();

    [Theory]
    [InlineData("1,234,567", false)]
    [InlineData("12.50", true)] // best fit shrinks it the same way
    public void Chars_draw_and_measure_as_the_same_text_set_as_a_string(string text, bool bestFit)
    {
        var (asString, s) = Make(l => { l.BestFit = bestFit; l.Text = text + text; });
        var (asChars, c) = Make(l => { l.BestFit = bestFit; l.SetText((text + text).AsSpan()); });
        Assert.Equal(text + text, c.Text);
        Assert.Equal(s.PreferredSize, c.PreferredSize);
        Assert.Equal(s.EffectiveFontSize, c.EffectiveFontSize);
        var expected = Texts(asString);
        var drawn = Texts(asChars);
        Assert.Equal(expected.Select(e => (e.Text, e.Dest, e.Color, e.FontSize)), drawn.Select(d => (d.Text, d.Dest, d.Color, d.FontSize)));
    }

    [Fact]
    public void Switching_between_chars_and_strings_shows_the_latest()
    {
        var (host, l) = Make(l => l.Text = "7");
        l.SetText("42".AsSpan());
        host.Frame();
        // The shadow is a text command of its own, so one line shows up twice.
        Assert.Equal(["42", "42"], Texts(host).Select(c => c.Text));
        // The literal is the very string instance the label began with, so a label comparing only
        // with the last string assigned would miss this change.
        l.Text = "7"; // the string it showed before the chars
        host.Frame();
        Assert.Equal("7", l.Text);
        Assert.Equal(["7", "7"], Texts(host).Select(c => c.Text));
        // Tags and line breaks are not for the char path: they are read as for a string.
        l.SetText("a\nb".AsSpan());
        host.Frame();
        Assert.Equal(["a", "b"], l.Lines);
        l.SetText("<color=#f00>9</color>".AsSpan());
        host.Frame();
        Assert.Equal("9", l.PlainText);
        Assert.Equal(1, l.RunCount);
    }

    [Fact]
    public void A_changing_number_allocates_nothing_once_the_buffers_have_grown()
    {
        var (host, l) = Make(l => l.SetText("0".AsSpan()));
        Span<char> digits = stackalloc char[16];
        for (int i = 0; i < 30; i++)
        {
            i.TryFormat(digits, out int n);
            l.SetText(digits[..n]);
            host.Frame();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The warm-up numbers have at most two digits and these have four, so the room gained
        // earlier must already be enough for them.
        for (int i = 1000; i < 1300; i++)
        {
            i.TryFormat(digits, out int n);
            l.SetText(digits[..n]);
            host.Frame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("1299", l.Text);
    }
}
