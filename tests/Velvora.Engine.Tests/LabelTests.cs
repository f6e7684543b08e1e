/*
 * Checks how a label breaks its text into lines, and how wrapping works together with alignment,
 * auto size, best fit and later changes of settings. Most expected values are worked out by hand
 * from the fixed character width, so a change of font size or box width in a test changes its
 * breaks. The usual path is to set the label up, run a host frame to lay it out, then read Lines,
 * the sizes or the drawn text commands. Some tests compare string instances too, to show that
 * unchanged lines are reused.
 */
using System.Numerics;
using Velvora.Engine.Headless;
using Velvora.Engine.Platform;
using Velvora.Engine.Widgets;

namespace Velvora.Engine.Tests;

// The headless device measures every character as half the font size wide: at size 20 a character is 10 wide.
public class LabelTests
{
    private static (HeadlessHost Host, Label Label) Wrapped(string text, float width, float height = 200)
    {
        var (host, scene) = TestScenes.Empty();
        var o = scene.CreateObject("Text");
        o.Rect.SizeDelta = new Vector2(width, height);
        var l = o.AddComponent<Label>();
        l.FontSize = 20;
        l.WordWrap = true;
        l.Text = text;
        host.Frame();
        return (host, l);
    }

    /// <summary>
    /// The columns are text, box width and the expected lines joined by a bar. A line may fill the
    /// width exactly: "kl mn" is 5 characters, 50 wide in 50. At width 100 "the quick" takes 90 and
    /// fits, while at 85 it does not, so the words stand alone. The spaces after "word" are dropped
    /// although all 7 characters would fit.
    /// </summary>
    public static TheoryData<string, float, string> Breaks => new()
    {
        { "the quick brown fox", 100, "the quick|brown fox" },
        { "the quick brown fox", 85, "the|quick|brown|fox" },
        { "abcdefghijkl mn", 50, "abcde|fghij|kl mn" }, // a word wider than the line is cut
        { "a\n\nb c", 30, "a||b c" }, // hard breaks and empty lines stay
        { "  indented words here", 100, "  indented|words here" }, // leading spaces of a paragraph are kept
        { "many   spaces between", 70, "many|spaces|between" }, // spaces at a break are dropped
        { "word   ", 100, "word" },
        { "", 100, "" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Word_wrap_breaks_between_words_to_the_width(string text, float width, string expected)
    {
        var (_, l) = Wrapped(text, width);
        Assert.Equal(expected, string.Join("|", l.Lines));
    }

    [Fact]
    public void Wrapped_lines_are_each_aligned_in_the_box_and_spaced_by_the_line_spacing()
    {
        var (host, scene) = TestScenes.Empty();
        var o = scene.CreateObject("Text");
        // "aa bb" is exactly 50 wide, so it stays on one line and "cc" goes to the next.
        o.Rect.SizeDelta = new Vector2(50, 200);
        var l = o.AddComponent<Label>();
        l.FontSize = 20;
        l.WordWrap = true;
        l.LineSpacing = 1.5f;
        l.HAlign = HAlign.Right;
        l.VAlign = VAlign.Top;
        l.Text = "aa bb cc";
        host.Frame();

        var texts = host.Graphics.LastFrame.ToArray().Where(c => c.Kind == DrawKind.Text).ToArray();
        Assert.Equal(["aa bb", "cc"], texts.Select(c => c.Text));
        // The box is centred on the canvas: 50 wide from x 935, its top at y 440.
        Assert.All(texts, c => Assert.Equal((935f, 50f, HAlign.Right), (c.Dest.X, c.Dest.Width, c.HAlign)));
        // The second line starts one font size times the line spacing lower: 440 + 20 × 1.5 = 470.
        Assert.Equal([440f, 470f], texts.Select(c => c.Dest.Y));
    }

    [Fact]
    public void Auto_size_follows_the_wrapped_block()
    {
        const string text = "the quick brown fox jumps";
        var (host, scene) = TestScenes.Empty();
        // The three labels differ only in how they size themselves. They start from a 100 × 10 box
        // that is too low for the text, so a correct height must come from the layout. A MaxWidth
        // of 0 sets no limit.
        Label Make(string name, AutoSize auto, float maxWidth)
        {
            var o = scene.CreateObject(name);
            o.Rect.SizeDelta = new Vector2(100, 10);
            var l = o.AddComponent<Label>();
            l.FontSize = 20;
            l.WordWrap = true;
            l.AutoSize = auto;
            l.MaxWidth = maxWidth;
            l.Text = text;
            return l;
        }
        var tall = Make("Tall", AutoSize.Height, 0);
        var capped = Make("Capped", AutoSize.Both, 100);
        var free = Make("Free", AutoSize.Both, 0);
        host.Frame();

        // Two steps of 20 × 1.15 and the last line's own 20 give 66; the spacing is not added
        // below the last line.
        float threeLines = 20 * 1.15f * 2 + 20;
        Assert.Equal(new Vector2(100, threeLines), tall.Rect.Size);
        Assert.Equal(new Vector2(90, threeLines), capped.Rect.Size); // as wide as its widest line
        Assert.Equal(["the quick", "brown fox", "jumps"], capped.Lines);
        // All 25 characters stand on one line, 250 wide: with AutoSize.Both the box's own 100 does
        // not limit the wrapping.
        Assert.Equal(new Vector2(250, 20), free.Rect.Size); // no cap: one line
        Assert.Equal(capped.Rect.Size, capped.PreferredSize);
    }

    [Fact]
    public void Best_fit_with_wrap_shrinks_until_the_wrapped_block_fits()
    {
        var (_, l) = Wrapped("aaaa bbbb cccc", 100, 50);
        l.FontSize = 40;
        l.BestFit = true;
        // At 22 a character is 11 wide, so "aaaa bbbb" takes 99 of 100, and two lines are 22 ×
        // 1.15 + 22 = 47.3 high, within 50.
        l.ApplyLayout();
        // At 23 the first two words no longer share a line and three lines are too tall.
        Assert.Equal(22, l.EffectiveFontSize);
        Assert.Equal(["aaaa bbbb", "cccc"], l.Lines);
    }

    [Fact]
    public void Lines_are_kept_while_a_resize_leaves_the_breaks_where_they_are()
    {
        var (host, l) = Wrapped("the quick brown fox", 100);
        var first = l.Lines[0];
        // "the quick" needs 90 and adding "brown" needs 150, so 105 breaks the text where 100 did,
        // and the line must remain the same string instance.
        l.Rect.SizeDelta = new Vector2(105, 200);
        host.Frame();
        Assert.Same(first, l.Lines[0]);
        l.Rect.SizeDelta = new Vector2(300, 200);
        host.Frame();
        Assert.Equal(["the quick brown fox"], l.Lines);
        Assert.Same(l.Text, l.Lines[0]); // one line that is the whole text is the text itself
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Lines_follow_every_text_change_and_an_unchanged_line_is_kept(bool wrap)
    {
        // No line here comes near the width of 300, so only the hard breaks count and both wrap
        // settings must give the same lines.
        var (host, l) = Wrapped("WIN\n1000", 300);
        l.WordWrap = wrap;
        host.Frame();
        (string Text, string[] Lines)[] steps =
        [
            ("WIN\n2000", ["WIN", "2000"]),
            ("WIN\n", ["WIN", ""]),
            ("12,345", ["12,345"]),
            ("a\nb\nc", ["a", "b", "c"]),
            ("", [""]),
            ("WIN\n3000", ["WIN", "3000"]),
        ];
        // The line count goes up and down between steps, so a line left over from a longer text
        // would show up.
        foreach (var (text, lines) in steps)
        {
            l.Text = text;
            host.Frame();
            Assert.Equal(lines, l.Lines);
            // An empty line keeps its place in Lines but is not drawn.
            Assert.Equal(lines.Where(s => s.Length > 0), host.DrawnTexts());
            if (lines.Length == 1) Assert.Same(l.Text, l.Lines[0]);
        }
        l.Text = "WIN\n4000";
        host.Frame();
        var kept = l.Lines[0];
        l.Text = "WIN\n5000";
        host.Frame();
        Assert.Same(kept, l.Lines[0]); // the first line did not change: no new string for it
    }

    public static TheoryData<string> Settings => new() { "best fit", "auto size", "character spacing", "line spacing", "wrap off" };

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_text_setting_changed_after_layout_takes_effect_next_layout(string setting)
    {
        // The first frame lays out two lines of 40 in a box 50 wide and 60 high. Each case then
        // changes settings on a finished layout, so the change itself has to bring about a new
        // one.
        var (host, l) = Wrapped("aaaa bbbb", 50, 60);
        Assert.Equal(["aaaa", "bbbb"], l.Lines);
        switch (setting)
        {
            case "best fit":
                l.WordWrap = false;
                l.BestFit = true;
                host.Frame();
                Assert.Equal(11, l.EffectiveFontSize); // 9 characters of half the size fit 50 from size 11 down
                break;
            case "auto size":
                l.AutoSize = AutoSize.Height;
                host.Frame();
                Assert.Equal(20 * 1.15f + 20, l.Rect.Size.Y, 3);
                break;
            case "character spacing":
                l.AutoSize = AutoSize.Height;
                host.Frame();
                l.CharacterSpacing = 5; // "aaaa" is now 55 wide: every word is cut
                host.Frame();
                // Spacing counts between characters only: "aaaa" is 4 × 10 + 3 × 5 = 55, too wide
                // for 50, while "aaa" is 30 + 10 = 40 and fits.
                Assert.Equal(["aaa", "a", "bbb", "b"], l.Lines);
                break;
            case "line spacing":
                l.AutoSize = AutoSize.Height;
                // This frame first shrinks the box from 60 to 43. Without it, the 60 expected
                // below would equal the starting height and prove nothing.
                host.Frame();
                l.LineSpacing = 2;
                host.Frame();
                Assert.Equal(60, l.Rect.Size.Y, 3);
                break;
            case "wrap off":
                l.WordWrap = false;
                host.Frame();
                Assert.Equal(["aaaa bbbb"], l.Lines);
                break;
        }
    }
}
