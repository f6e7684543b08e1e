/*
 * Paints two round buttons and two stretchable plates with the Gfx helpers. All ties each sprite's
 * name, size and description to the method that paints it; Session and History both start from the
 * disc in Base and layer their picture over it. Coordinates are fixed pixels within the size given
 * in All, so resizing a sprite means reworking its paint method too.
 */
using SkiaSharp;
using static Velvora.AssetGen.Art.Gfx;

namespace Velvora.AssetGen.Art;

/// <summary>What a player can check: the session panel's entry, the history's entry and the small machine's cells.</summary>
public sealed class RecordsArt
{
    /// <summary>
    /// A 9-slice border has to contain the rounded corner, or stretching would distort it:
    /// history_row is inset by 3 with a corner of 26, and that 29 fits inside its border of 30.
    /// </summary>
    public List<Sprite> All() =>
    [
        Sprite.Draw("btn_session", 100, 100, "session-figures button (hourglass), matches the HUD's round buttons", Session),
        Sprite.Draw("btn_history", 100, 100, "round-history button (scroll with a turning arrow)", History),
        Sprite.Draw("history_cell", 96, 96, "one cell of the history window's small machine (dark well in a thin gold rim), 9-slice",
            Cell, border: [24, 24, 24, 24]),
        Sprite.Draw("history_row", 120, 64, "a round's row in the history list (violet plate), 9-slice", Row, border: [30, 30, 30, 30]),
    ];

    private static void Base(SKCanvas c) => RoundButton(c, 50, 50, 46, C(0xFF8A8AFF), C(0xFF2A2AA8), C(0xFF0A0A40), 0.12f);

    private static void Session(SKCanvas c)
    {
        Base(c);
        // One closed outline makes both bulbs: the sides run in to x 46 and x 54 at y 50, which
        // leaves a neck 8 wide.
        using var glass = new SKPath();
        glass.MoveTo(32, 24);
        glass.LineTo(68, 24);
        glass.LineTo(54, 50);
        glass.LineTo(68, 76);
        glass.LineTo(32, 76);
        glass.LineTo(46, 50);
        glass.Close();
        Shape(c, glass, Body(glass.Bounds, C(0xFFE8F6FF), C(0xFF8AB8E0)), C(0xFF10204A), 2, shadow: false, gloss: 0.4f);
        // Both heaps are contours of one path, so a single gold gradient runs from y 32 in the
        // upper heap to y 72 in the lower.
        using var sand = new SKPath();
        sand.MoveTo(38, 72);
        sand.LineTo(62, 72);
        sand.LineTo(50, 60);
        sand.Close();
        sand.MoveTo(42, 32);
        sand.LineTo(58, 32);
        sand.LineTo(50, 44);
        sand.Close();
        using (var p = Fill(Gold(sand.Bounds))) c.DrawPath(sand, p);
        foreach (float y in new[] { 20f, 76f })
        {
            using var cap = RoundRect(new SKRect(28, y, 72, y + 6), 3);
            Shape(c, cap, Gold(cap.Bounds), C(0xFF3E2004), 1.5f, shadow: false);
        }
    }

    private static void History(SKCanvas c)
    {
        Base(c);
        using var scroll = RoundRect(new SKRect(30, 26, 70, 76), 5);
        Shape(c, scroll, Body(scroll.Bounds, C(0xFFFFF6DC), C(0xFFD8C090)), C(0xFF5A3A10), 2, shadow: false);
        using (var ink = Stroke(C(0xFF7A5020), 3))
            foreach (float y in new[] { 38f, 48f, 58f })
                c.DrawLine(37, y, 54, y, ink);
        // A turning arrow: the round played again.
        using var arc = new SKPath();
        // Angles run clockwise from the right: the arc starts at 200 degrees, on the left, and
        // sweeps 250 over the top to end at the bottom (450 = 90).
        arc.AddArc(new SKRect(50, 50, 76, 76), 200, 250);
        // The dark stroke is 7 wide and the gold one over it 4, so a dark edge of 1.5 stays on
        // each side.
        using (var ring = Stroke(C(0xFF3E2004), 7)) c.DrawPath(arc, ring);
        using (var ring = Stroke(C(0xFFFFD25A), 4)) c.DrawPath(arc, ring);
        // The head sits on the arc's start, near x 51, y 59, and points down, so the arrow reads
        // as turning anticlockwise.
        using var head = new SKPath();
        head.MoveTo(47, 58);
        head.LineTo(57, 58);
        head.LineTo(51, 67);
        head.Close();
        Shape(c, head, Gold(head.Bounds), C(0xFF3E2004), 1.5f, shadow: false);
    }

    private static void Cell(SKCanvas c) =>
        FramedPanel(c, new SKRect(3, 3, 93, 93), 14, 3, Linear(0, 0, 0, 96, [C(0xFF0A0626), C(0xFF1E1650), C(0xFF0A0626)], [0f, 0.5f, 1f]), shadow: false);

    private static void Row(SKCanvas c) =>
        FramedPanel(c, new SKRect(3, 3, 117, 61), 26, 3, Linear(0, 0, 0, 64, [C(0xFF2A0A4A), C(0xFF4A1A7A), C(0xFF2A0A4A)], [0f, 0.5f, 1f]), shadow: false);
}
