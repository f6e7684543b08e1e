/*
 * Checks how colour tags in a label's text become runs: stretches of the drawn text with a colour
 * of their own. The tests set a tagged text, run a frame, then compare PlainText, the runs and the
 * text commands of that frame. A line with runs is drawn as several commands laid side by side, so
 * positions are checked as well as colours. Further tests cover replacing the text, switching rich
 * text off and the memory a repeated frame costs.
 */
using System.Numerics;
using Velvora.Engine.Headless;
using Velvora.Engine.Platform;
using Velvora.Engine.Widgets;

namespace Velvora.Engine.Tests;

// The headless device measures every character as half the font size wide: at size 20 a character is 10 wide.
public class LabelRunsTests
{
    private static (HeadlessHost Host, Label Label) Make(string text, HAlign align = HAlign.Left, float width = 400)
    {
        var (host, scene) = TestScenes.Empty();
        var o = scene.CreateObject("Text");
        o.Rect.SizeDelta = new Vector2(width, 200);
        var l = o.AddComponent<Label>();
        l.FontSize = 20;
        l.HAlign = align;
        l.Color = Color4.White;
        l.Text = text;
        host.Frame();
        return (host, l);
    }

    private static DrawCommand[] Texts(HeadlessHost host) => host.Graphics.LastFrame.ToArray().Where(c => c.Kind == DrawKind.Text).ToArray();

    private static readonly Color4 Red = new(1, 0, 0);

    [Fact]
    public void A_coloured_run_is_drawn_in_its_colour_beside_the_plain_pieces_at_their_measured_places()
    {
        var (host, l) = Make("You need <color=#f00>$100</color> now", HAlign.Center);
        Assert.Equal("You need $100 now", l.PlainText);
        Assert.Equal("You need <color=#f00>$100</color> now", l.Text);
        var t = Texts(host);
        Assert.Equal(["You need ", "$100", " now"], t.Select(c => c.Text));
        Assert.Equal([Color4.White, Red, Color4.White], t.Select(c => c.Color));
        // 17 characters = 170 wide, centred in 400 from x 760: the pieces follow each other.
        Assert.Equal([760f + 115, 760f + 115 + 90, 760f + 115 + 130], t.Select(c => c.Dest.X));
        // The centring is already contained in X, so the pieces themselves go out left-aligned.
        Assert.All(t, c => Assert.Equal(HAlign.Left, c.HAlign));
    }

    /// <summary>
    /// Start and length count characters of the drawn text, a line break being one of them: in
    /// "ab\ncd" the run 1:3 covers b, the break and c. An inner tag splits the outer colour, so
    /// blue appears twice, as 1:1 for y and 3:1 for w, around the red 2:1 for z.
    /// </summary>
    public static TheoryData<string, string, string> Parsing => new()
    {
        // text, drawn text, runs as start:length:#rrggbb
        { "<color=#00ff00>go</color>", "go", "0:2:#00FF00" },
        { "a<color=#F00>b\nc</color>d", "ab\ncd", "1:3:#FF0000" },            // a run across a line break
        { "x<color=#0000ff>y<color=#f00>z</color>w</color>", "xyzw", "1:1:#0000FF 2:1:#FF0000 3:1:#0000FF" }, // nested: innermost wins
        { "open <color=#f00>to the end", "open to the end", "5:10:#FF0000" }, // unclosed: to the end
        { "<color=red>no</color>", "<color=red>no</color>", "" },          // not a colour: left as text
        { "stray </color> tag", "stray </color> tag", "" },
        { "plain", "plain", "" },
    };

    [Theory]
    [MemberData(nameof(Parsing))]
    public void Tags_come_out_of_the_drawn_text_and_become_runs(string text, string plain, string runs)
    {
        var (_, l) = Make(text);
        Assert.Equal(plain, l.PlainText);
        // Colour parts are floats from 0 to 1. They are rounded after scaling because a bare cast
        // cuts the fraction off and would turn 254.99 into 254.
        var found = Enumerable.Range(0, l.RunCount).Select(i => l.GetRun(i)).Select(r =>
            $"{r.Start}:{r.Length}:#{(int)MathF.Round(r.Color.R * 255):X2}{(int)MathF.Round(r.Color.G * 255):X2}{(int)MathF.Round(r.Color.B * 255):X2}");
        Assert.Equal(runs, string.Join(" ", found));
    }

    [Fact]
    public void Runs_follow_the_lines_of_a_two_line_text_and_a_new_text_replaces_them()
    {
        var (host, l) = Make("Rp <color=#f00>100</color>\nok");
        var t = Texts(host);
        Assert.Equal(["Rp ", "100", "ok"], t.Select(c => c.Text));
        Assert.Equal([Color4.White, Red, Color4.White], t.Select(c => c.Color));
        Assert.True(t[2].Dest.Y > t[0].Dest.Y, "the second line lies below");
        // The new text has no tags, so one frame must clear both the runs and the separate pieces.
        l.Text = "plain again";
        host.Frame();
        t = Texts(host);
        Assert.Equal(["plain again"], t.Select(c => c.Text));
        Assert.Equal(HAlign.Left, t[0].HAlign);
        Assert.Equal(0, l.RunCount);
    }

    [Fact]
    public void Drawing_a_coloured_text_again_allocates_nothing()
    {
        var (host, _) = Make("need <color=#f00>20,000,000</color> chips");
        // A second frame before counting keeps one-time costs, such as growing buffers, out of the
        // measurement.
        host.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) host.Frame();
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 20;
        // The same 21 visible characters without tags give the baseline, drawn as one piece
        // instead of three.
        var (plainHost, _) = Make("need 20,000,000 chips");
        plainHost.Frame();
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) plainHost.Frame();
        long plainPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 20;
        // Whatever a frame of the host costs anyway, the runs add nothing to it.
        Assert.True(perFrame <= plainPerFrame, $"{perFrame} bytes a frame with runs, {plainPerFrame} without");
    }

    [Fact]
    public void Without_rich_text_the_tags_are_drawn_as_typed()
    {
        var (host, l) = Make("<color=#f00>x</color>");
        // The run found here shows that the tag was parsed first, so switching RichText off has to
        // make the label read its unchanged Text anew.
        Assert.Equal(1, l.RunCount);
        l.RichText = false;
        host.Frame();
        Assert.Equal(0, l.RunCount);
        Assert.Equal(["<color=#f00>x</color>"], Texts(host).Select(c => c.Text));
        Assert.Equal("<color=#f00>x</color>", l.Text);
    }
}
