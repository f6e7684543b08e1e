/*
 * Draws the art of the free-spin windows as a list of sprites. All pairs each canvas size with a
 * drawing method whose coordinates are fixed to that size, so the two must change together. A
 * plaque takes its factor and its colours from two tables through the same index, and is drawn
 * once per language with its own decimal separator and caption. The roulette frame and marker are
 * measured around the plaque cell.
 */
using System.Globalization;
using SkiaSharp;
using static Velvora.AssetGen.Art.Gfx;

namespace Velvora.AssetGen.Art;

/// <summary>The free-spin windows' art: the multiplier plaques in both languages, the roulette frame and marker, the start badge and the windows' frame.</summary>
public sealed class FreeSpinArt(Fonts fonts)
{
    /// <summary>
    /// The roulette frame and marker repeat this size as literal numbers: five cells make 5 × 174 =
    /// 870 px of strip. A change here has to be carried into RouletteFrame and Marker too.
    /// </summary>
    public const int CellW = 174, CellH = 125;

    /// <summary>The default multiplier table, by order.</summary>
    static readonly (string Name, double Amount)[] Multipliers =
    {
        ("x1", 1), ("x1_5", 1.5), ("x2", 2), ("x2_5", 2.5), ("x3", 3), ("x4", 4), ("x5", 5), ("x10", 10),
    };

    // (light, mid, dark) per order: cool blues for the small factors, warm reds and gold for the big ones
    static readonly (uint Light, uint Mid, uint Dark)[] Tints =
    {
        (0xFF9AB6E8, 0xFF4A6AB0, 0xFF18244E),
        (0xFF7AD8FF, 0xFF1A7AC8, 0xFF08285A),
        (0xFF72F2C8, 0xFF12A078, 0xFF043A2A),
        (0xFFB8F27A, 0xFF5AA018, 0xFF1E3A04),
        (0xFFD8A0FF, 0xFF8030D0, 0xFF2A0852),
        (0xFFFF9AC8, 0xFFD02A78, 0xFF4A0626),
        (0xFFFFB070, 0xFFE0601A, 0xFF541E04),
        (0xFFFFF0A0, 0xFFF0B020, 0xFF6A3A04),
    };

    /// <summary>
    /// Returns two plaques per multiplier and four single sprites, 20 in all. The sprite names are
    /// built from the table's names, such as freespin_x1_5 and freespin_x1_5_id.
    /// </summary>
    public List<Sprite> All()
    {
        var list = new List<Sprite>();
        for (int i = 0; i < Multipliers.Length; i++)
        {
            // A copy for the lambdas to capture. The loop has one shared i, which a lambda run
            // after the loop would see as 8, past the end of both tables.
            int k = i;
            var (name, amount) = Multipliers[i];
            list.Add(Sprite.Draw("freespin_" + name, CellW, CellH, $"roulette plaque of the multiplier of order {i + 1} (×{Text(amount, '.')}) with the caption \"MULTIPLIER\"", c => Plaque(c, k, '.', "MULTIPLIER")));
            list.Add(Sprite.Draw("freespin_" + name + "_id", CellW, CellH, $"the same plaque in Indonesian (×{Text(amount, ',')}, \"PENGGANDA\")", c => Plaque(c, k, ',', "PENGGANDA")));
        }
        list.Add(Sprite.Draw("freespin_roulette_frame", 1040, 240, "gold frame of the multiplier roulette; its dark window (870 × 125 in the middle) shows five plaques of the strip", RouletteFrame));
        list.Add(Sprite.Draw("freespin_roulette_marker", 196, 170, "marker over the roulette's centre plaque: gold brackets with arrows above and below; the middle is transparent", Marker));
        list.Add(Sprite.Draw("freespin_badge", 520, 250, "start window's medallion behind the number of free spins won: a laurel-framed violet plate with rays", Badge));
        list.Add(Sprite.Draw("freespin_frame", 320, 320, "frame of the free-spin windows: violet panel in a gold frame with lightning corners, 9-slice", Frame, border: new[] { 100, 100, 100, 100 }));
        return list;
    }

    /// <summary>
    /// Formats with at most one decimal and none for whole numbers: 1.5 with ',' gives "1,5" and 10
    /// gives "10". The invariant culture guarantees the '.' that Replace looks for, whatever the
    /// machine's locale.
    /// </summary>
    static string Text(double amount, char separator) =>
        amount.ToString("0.#", CultureInfo.InvariantCulture).Replace('.', separator);

    /// <summary>
    /// Builds the plaque from the outside in: gold body, tinted inner plate, rays, then the text.
    /// The order indexes both Tints and Multipliers, so a new multiplier needs a tint at the same
    /// position.
    /// </summary>
    void Plaque(SKCanvas c, int order, char separator, string caption)
    {
        var (light, mid, dark) = Tints[order];
        var r = new SKRect(6, 6, CellW - 6, CellH - 6);
        using var body = RoundRect(r, 18);
        Shape(c, body, Gold(r), C(0xFF3E2004), 2, shade: 0.25f, gloss: 0.1f);
        var ir = new SKRect(r.Left + 7, r.Top + 7, r.Right - 7, r.Bottom - 7);
        using var inner = RoundRect(ir, 12);
        Shape(c, inner, Radial(ir.MidX, ir.Top + 18, ir.Width, new[] { C(light), C(mid), C(dark) }, new[] { 0f, 0.45f, 1f }), C(0xFF1A0A02), 1.2f, shade: 0.4f, gloss: 0.3f, shadow: false);
        c.Save();
        // The rays are drawn with a radius of 120 while the inner plate is 148 px wide and 99 px
        // high, so without the clip they would run over the gold rim.
        c.ClipPath(inner, SKClipOperation.Intersect, true);
        Rays(c, ir.MidX, ir.MidY - 6, 120, 12, C(light), 0.25f, 9);
        c.Restore();
        var amount = Multipliers[order].Amount;
        Title(c, "×" + Text(amount, separator), fonts.Serif, amount >= 10 ? 58 : 62, ir.MidX, ir.MidY + 14, glow: A(C(0xFFFFE08A), 0.6f), maxWidth: ir.Width - 12);
        Label(c, caption, fonts.Sans, 15, ir.MidX, ir.Bottom - 8, C(0xFFFFF4D0), C(0xFF1A0A02), 2, ir.Width - 14);
    }

    void RouletteFrame(SKCanvas c)
    {
        // The frame stays 6 px inside the 1040 × 240 canvas; the window below is centred on (520,
        // 120).
        var r = new SKRect(6, 6, 1034, 234);
        FramedPanel(c, r, 40, 16, Linear(0, 22, 0, 218, new[] { C(0xFF3A1E7A), C(0xFF1C0C46), C(0xFF0C0424) }), C(0x66FFCC66));
        // The strip's window, slightly larger than the five plaques it shows.
        var win = new SKRect(520 - 441, 120 - 68, 520 + 441, 120 + 68);
        // The window is 882 × 136, which leaves 6 px beside and 5.5 px above and below the 870 ×
        // 125 strip. It is painted with opaque colours and not cut out, so the strip has to be
        // drawn over this sprite.
        using var hole = RoundRect(win, 12);
        using (var dark = Fill(Linear(0, win.Top, 0, win.Bottom, new[] { C(0xFF05020E), C(0xFF140A30), C(0xFF05020E) }))) c.DrawPath(hole, dark);
        using (var line = Stroke(C(0xFFE8C060), 3)) c.DrawPath(hole, line);
        Meander(c, 60, 980, 18, 14, A(C(0xFFFFE08A), 0.55f), 2);
        Meander(c, 60, 980, 208, 14, A(C(0xFFFFE08A), 0.55f), 2);
        foreach (var x in new[] { 40f, 1000f })
        {
            using var bolt = Bolt(x, 70, 100, 30);
            Shape(c, bolt, Gold(bolt.Bounds), C(0xFF3E2004), 1.5f, C(0x88FFE08A), 6);
        }
    }

    void Marker(SKCanvas c)
    {
        const float w = 196, h = 170, inset = 8;
        using var glow = Blurred(A(C(0xFFFFE08A), 0.8f), 5, SKPaintStyle.Stroke, 6);
        // At 180 × 126 this outline encloses a 174 × 125 plaque with 3 px to spare on each side.
        // It is stroked and never filled, which keeps the middle see-through.
        using var frame = RoundRect(new SKRect(inset, 22, w - inset, h - 22), 14);
        c.DrawPath(frame, glow);
        using (var gold = Stroke(C(0xFFFFD050), 5)) c.DrawPath(frame, gold);
        foreach (int dir in new[] { -1, 1 })
        {
            // Both arrows point inwards: the upper runs from y = 2 to 30, the lower from 168 to
            // 140, so each tip passes the outline by 8 px.
            float tipY = dir < 0 ? 30 : h - 30;
            float baseY = dir < 0 ? 2 : h - 2;
            using var arrow = Polygon(w / 2 - 20, baseY, w / 2 + 20, baseY, w / 2, tipY);
            Shape(c, arrow, Gold(arrow.Bounds), C(0xFF3E2004), 1.5f, C(0x88FFE08A), 5, shadow: false);
        }
    }

    void Badge(SKCanvas c)
    {
        const float cx = 260, cy = 125;
        Rays(c, cx, cy, 250, 18, C(0xFFFFE08A), 0.35f, 8);
        Halo(c, cx, cy, 160, C(0xFFB070FF), 0.5f);
        var r = new SKRect(70, 22, 450, 228);
        using var plate = RoundRect(r, 60);
        Shape(c, plate, Gold(r), C(0xFF3E2004), 2.5f, C(0x88FFCC66), 10, shade: 0.3f, gloss: 0.15f);
        var ir = new SKRect(r.Left + 12, r.Top + 12, r.Right - 12, r.Bottom - 12);
        using var inner = RoundRect(ir, 48);
        Shape(c, inner, Radial(cx, ir.Top + 30, 260, new[] { C(0xFF9A5AF0), C(0xFF4A1AA0), C(0xFF1A0646) }, new[] { 0f, 0.5f, 1f }), C(0xFF1A0A02), 1.5f, shade: 0.45f, gloss: 0.3f, shadow: false);
        // Laurel sprigs on both sides.
        foreach (int side in new[] { -1, 1 })
        {
            for (int i = 0; i < 6; i++)
            {
                // t climbs from 0 at the bottom leaf to 1 at the top. The sine bows the sprig
                // outwards and the tilt swings from 30° to -30°, mirrored by side. Leaf 2 on the
                // right has t = 0.4 and lands at about (484, 140), tilted 6°.
                float t = i / 5f;
                float x = cx + side * (205 + 20 * MathF.Sin(t * MathF.PI));
                float y = 200 - t * 150;
                c.Save();
                c.Translate(x, y);
                c.RotateDegrees(side * (30 - 60 * t));
                using var leaf = new SKPath();
                leaf.AddOval(new SKRect(-10, -20, 10, 20));
                Shape(c, leaf, Linear(0, -20, 0, 20, new[] { C(0xFFB8F27A), C(0xFF3A8A18) }), C(0xFF143A04), 1.2f, shadow: false, gloss: 0.2f);
                c.Restore();
            }
        }
    }

    /// <summary>
    /// With borders of 100 px, the 9-slice stretches the 120 px between them. The rounded corners
    /// and the bolts have to stay within the outer 100 px to keep their shape when the window is
    /// resized.
    /// </summary>
    void Frame(SKCanvas c)
    {
        var r = new SKRect(6, 6, 314, 314);
        FramedPanel(c, r, 46, 18, Linear(0, 24, 0, 296, new[] { C(0xFF5A2AA0), C(0xFF2A0E66), C(0xFF12042E) }), C(0x66FFCC66));
        using (var line = Stroke(A(C(0xFFE8C060), 0.7f), 2)) c.DrawRoundRect(new SKRect(34, 34, 286, 286), 22, 22, line);
        foreach (var (x, y) in new[] { (26f, 26f), (294f, 26f), (26f, 294f), (294f, 294f) })
        {
            using var bolt = Bolt(x, y - 20, 40, 18);
            Shape(c, bolt, Gold(bolt.Bounds), C(0xFF3E2004), 1.5f, C(0x88FFE08A), 5);
        }
    }
}
