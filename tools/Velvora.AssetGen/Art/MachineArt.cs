/*
 * Paints the slot machine's fixed parts: reel backing and frame, title art, spin button states,
 * hints and the link round's counter plate and lock border. All is the entry point; it pairs each
 * sprite's name, size and description with the painter that draws it, and runs the
 * wording-dependent ones once in English and once in Indonesian. The painters work in the sprite's
 * own pixel coordinates and keep no state beyond the fonts. The reel backing and the frame derive
 * their column positions from the same 253 px pitch, so they must change together.
 */
using SkiaSharp;
using static Velvora.AssetGen.Art.Gfx;

namespace Velvora.AssetGen.Art;

/// <summary>The machine itself: reel window and frame, title, spin button and the link-round pieces.</summary>
public sealed class MachineArt(Fonts fonts)
{
    /// <summary>Reel window: 5 columns and 3 rows at a 253-unit pitch, plus a small margin.</summary>
    public const int ReelW = 1280, ReelH = 776, FrameRim = 44;

    public List<Sprite> All()
    {
        var list = new List<Sprite>
        {
            Sprite.Draw("reel_bg", ReelW, ReelH, "backing of the reel window (1265 × 759 of cells plus margin), with column dividers; drawn under the symbols", ReelBackground),
            Sprite.Draw("reel_frame", ReelW + 2 * FrameRim, ReelH + 2 * FrameRim,
                $"gold-and-marble frame around the reel window; the opening is {ReelW} × {ReelH} at ({FrameRim}, {FrameRim}); drawn over the reels",
                ReelFrame),
            Sprite.Draw("reel_crest", 720, 150, "pediment crest that sits on the top edge of the reel frame, with the game's title", Crest),
            Sprite.Draw("logo", 820, 240, "Velvora title lettering with a lightning bolt (loading screen, lobby)", c => Logo(c, 820, 240)),
        };
        // A foreach variable is new in each pass, so the lambdas can capture id directly. The
        // suffix keeps the two sets of sprite names apart.
        foreach (bool id in new[] { false, true })
        {
            string sfx = id ? "_id" : "";
            string lang = id ? " (Indonesian)" : "";
            list.Add(Sprite.Draw("spin_enable" + sfx, 280, 280, "spin button face: ready to spin" + lang, c => SpinFace(c, id ? "PUTAR" : "SPIN", 0)));
            list.Add(Sprite.Draw("spin_disable" + sfx, 280, 280, "spin button face: busy (reels running or result showing)" + lang, c => SpinFace(c, id ? "PUTAR" : "SPIN", 1)));
            list.Add(Sprite.Draw("spin_stop" + sfx, 280, 280, "spin button face: stop the reels" + lang, c => SpinFace(c, id ? "BERHENTI" : "STOP", 2)));
            // The pivot is given as fractions of width and height, so 0.5 and 1 mean the middle of
            // the bottom edge, close to the tip of the tail.
            list.Add(Sprite.Draw("spin_hint_bubble" + sfx, 380, 130, "hint bubble pointing down at the spin button" + lang,
                c => HintBubble(c, id ? "KETUK UNTUK PUTAR" : "TAP TO SPIN", id ? "TAHAN: PUTAR OTOMATIS" : "HOLD FOR AUTO-SPIN"), pivot: new[] { 0.5f, 1f }));
            list.Add(Sprite.Draw("link_title" + sfx, 480, 120, "re-spin counter plate of the link round; the number goes in the round slot on the right" + lang,
                c => LinkTitle(c, id ? "PUTARAN ULANG" : "RE-SPINS")));
        }
        list.Add(Sprite.Draw("auto_spin_ring", 340, 340, "auto-spin indicator: ring of arrows around the spin button, rotate it while auto-spin is on", AutoRing));
        list.Add(Sprite.Draw("auto_spin_label", 150, 56, "\"AUTO\" tag shown under the spin button while auto-spin is on", c => Tag(c, "AUTO")));
        list.Add(Sprite.Draw("spin_hint_arrow", 120, 150, "hint arrow (points down; pivot at the tip)", HintArrow, pivot: new[] { 0.5f, 1f }));
        // The sprite is 253 px square, the pitch of one reel cell, so at the reels' own scale it
        // covers exactly one cell.
        list.Add(Sprite.Draw("lock_border", 253, 253, "lock border around a locked coin in the link round (the effect border)", LockBorder));
        return list;
    }

    void ReelBackground(SKCanvas c)
    {
        var r = new SKRect(0, 0, ReelW, ReelH);
        using (var bg = Fill(Linear(0, 0, 0, ReelH, new[] { C(0xF2101440), C(0xF21C1A5A), C(0xF2101440) })))
            c.DrawRect(r, bg);
        // Five cells take 1265 of the 1280 px, so the first column starts at 7.5 and the spare
        // width is split evenly.
        float x0 = (ReelW - 5 * 253f) / 2;
        for (int col = 0; col < 5; col++)
        {
            // Insetting each column by 4 px leaves an 8 px gap between neighbours, which holds the
            // 3 px divider. The first column runs from 11.5 to 256.5.
            var cr = new SKRect(x0 + col * 253 + 4, 4, x0 + (col + 1) * 253 - 4, ReelH - 4);
            using var colBg = Fill(Linear(0, 0, 0, ReelH, new[] { C(0x60000010), C(0x2A6A7AFF), C(0x60000010) }, new[] { 0f, 0.5f, 1f }));
            c.DrawRoundRect(cr, 14, 14, colBg);
        }
        for (int i = 1; i < 5; i++)
        {
            float x = x0 + i * 253;
            // Both end stops are the same gold at zero opacity, so the divider fades out towards
            // top and bottom without changing hue.
            using var line = Fill(Linear(0, 0, 0, ReelH, new[] { A(C(0xFFFFD27A), 0), A(C(0xFFFFD27A), 0.75f), A(C(0xFFFFD27A), 0) }));
            c.DrawRect(x - 1.5f, 20, 3, ReelH - 40, line);
        }
        // shade top and bottom so symbols seem to roll over a drum
        using (var shade = Fill(Linear(0, 0, 0, ReelH, new[] { C(0xB0000008), C(0x00000008), C(0x00000008), C(0xB0000008) }, new[] { 0f, 0.16f, 0.84f, 1f })))
            c.DrawRect(r, shade);
    }

    void ReelFrame(SKCanvas c)
    {
        float w = ReelW + 2 * FrameRim, h = ReelH + 2 * FrameRim;
        var outer = new SKRect(2, 2, w - 2, h - 2);
        var inner = new SKRect(FrameRim, FrameRim, w - FrameRim, h - FrameRim);
        // Even-odd filling leaves the area inside both rectangles empty. That hole is the opening
        // the reels show through, and it measures exactly ReelW by ReelH.
        using var frame = new SKPath { FillType = SKPathFillType.EvenOdd };
        frame.AddRoundRect(outer, 34, 34);
        frame.AddRoundRect(inner, 12, 12);
        Shape(c, frame, Gold(outer), C(0xFF3A1C02), 3, C(0x88FFCC66), 10, shade: 0.35f, gloss: 0.1f);
        // marble inlay band with a meander
        var band = new SKRect(14, 14, w - 14, h - 14);
        using var bandPath = new SKPath { FillType = SKPathFillType.EvenOdd };
        bandPath.AddRoundRect(band, 26, 26);
        // The inlay runs from 14 to 34 px inside the edge, a 20 px band that leaves gold on both
        // sides of it within the 44 px rim.
        bandPath.AddRoundRect(new SKRect(FrameRim - 10, FrameRim - 10, w - FrameRim + 10, h - FrameRim + 10), 18, 18);
        Shape(c, bandPath, Linear(0, 0, w * 0.3f, h, new[] { C(0xFF1C2A78), C(0xFF3A4CB8), C(0xFF1A2260) }), C(0xFF3A1C02), 1.5f, shadow: false, shade: 0.4f, gloss: 0);
        c.Save();
        // Clipping keeps the meander inside the inlay. The Restore below must come before the edge
        // lines and gems, which lie partly outside the band and would be cut off.
        c.ClipPath(bandPath, SKClipOperation.Intersect, true);
        Meander(c, 40, w - 40, 17, 14, C(0xFFE8C060), 2.4f);
        // The offset of 31 mirrors the top run, being its start of 17 plus its height of 14, so
        // both runs sit 3 px inside the band.
        Meander(c, 40, w - 40, h - 31, 14, C(0xFFE8C060), 2.4f);
        c.Restore();
        using (var edge = Stroke(C(0xFF2A1402), 3)) c.DrawRoundRect(inner, 12, 12, edge);
        using (var lip = Stroke(A(C(0xFFFFF0B0), 0.8f), 2)) c.DrawRoundRect(new SKRect(inner.Left - 3, inner.Top - 3, inner.Right + 3, inner.Bottom + 3), 14, 14, lip);
        foreach (var (x, y) in new[] { (22f, 22f), (w - 22, 22f), (22f, h - 22), (w - 22, h - 22), (w / 2, 10f), (w / 2, h - 10) })
            Gem(c, x, y, 15, C(0xFF7AD8FF), C(0xFF1A5AC8));
        for (int i = 1; i < 5; i++)
        {
            // Same column lines as in ReelBackground, moved right by the rim: the first divider at
            // 260.5 becomes 304.5 here, so each small gem sits in line with a divider.
            float x = FrameRim + (ReelW - 5 * 253f) / 2 + i * 253;
            Gem(c, x, 8, 7, C(0xFFFFE08A), C(0xFFB07418));
            Gem(c, x, h - 8, 7, C(0xFFFFE08A), C(0xFFB07418));
        }
    }

    /// <summary>
    /// Draws a round stone in a gold setting 4 px wider than r on each side, so callers must leave
    /// r + 4 px of room around the centre.
    /// </summary>
    public static void Gem(SKCanvas c, float x, float y, float r, SKColor light, SKColor dark)
    {
        using var setting = Circle(x, y, r + 4);
        Shape(c, setting, Gold(setting.Bounds), C(0xFF3A1C02), 1.5f, shadow: false, gloss: 0);
        using var gem = Circle(x, y, r);
        // The highlight lies up and to the left, 0.5 * r from the centre. The far rim is then 1.5
        // * r away, exactly the gradient's radius, so the dark colour is reached right at that
        // rim.
        Shape(c, gem, Radial(x - r * 0.3f, y - r * 0.4f, r * 1.5f, new[] { C(0xFFFFFFFF), light, dark }, new[] { 0f, 0.35f, 1f }),
            C(0xFF0A1030), 1.2f, A(light, 0.7f), r * 0.6f, shadow: false);
    }

    void Crest(SKCanvas c)
    {
        using var ped = Polygon(10, 146, 360, 8, 710, 146);
        Shape(c, ped, Gold(ped.Bounds), C(0xFF3A1C02), 3, C(0x88FFCC66), 10);
        using var inner = Polygon(70, 136, 360, 30, 650, 136);
        Shape(c, inner, Linear(0, 30, 0, 136, new[] { C(0xFF3A4CB8), C(0xFF1A2260) }), C(0xFF3A1C02), 2, shadow: false, gloss: 0.1f);
        Title(c, "VELVORA", fonts.Serif, 58, 360, 124, maxWidth: 400, glow: C(0xAA7FD8FF));
        using var bolt = Bolt(360, 36, 44, 30);
        Shape(c, bolt, Gold(bolt.Bounds), C(0xFF3A1C02), 1.5f, C(0xCC8FE8FF), 6, shadow: false);
    }

    /// <summary>
    /// Positions and letter sizes scale with w and h; at 820 by 240 the title size is 0.52 * 240,
    /// about 125. Outline widths and glow stay in fixed pixels, so a much smaller logo would look
    /// heavier.
    /// </summary>
    public void Logo(SKCanvas c, float w, float h)
    {
        Halo(c, w / 2, h / 2, h * 0.9f, C(0xFF6A5AFF), 0.45f);
        foreach (float x in new[] { w * 0.07f, w * 0.93f })
        {
            using var bolt = Bolt(x, h * 0.12f, h * 0.62f, h * 0.34f);
            Shape(c, bolt, Linear(0, 0, 0, h, new[] { C(0xFFFFFFFF), C(0xFF9FE8FF), C(0xFF3A8CFF) }), C(0xFF0A1A50), 2, C(0xDD6FE4FF), 12, shadow: false);
        }
        Title(c, "VELVORA", fonts.Serif, h * 0.52f, w / 2, h * 0.68f, maxWidth: w * 0.78f, glow: C(0xCC3A2AA0), outlineW: 5);
        // The limit subtracts a fixed 100 px, so w has to be larger than 100.
        Label(c, "TEMPLE OF THE GODS", fonts.Serif, h * 0.12f, w / 2, h * 0.92f, C(0xFFE8ECFF), C(0xFF140A40), 3, w - 100);
    }

    /// <summary>
    /// Kind 0 is the green ready face, 1 the grey busy face, and other values give the red stop
    /// face. The geometry is shared, so the faces can replace one another without a shift.
    /// </summary>
    void SpinFace(SKCanvas c, string text, int kind)
    {
        const float cx = 140, cy = 140;
        var (light, mid, dark, glow) = kind switch
        {
            0 => (C(0xFFB0FFB8), C(0xFF22B84A), C(0xFF06501E), C(0xFF5AFF8A)),
            1 => (C(0xFFC8CCE0), C(0xFF6A7090), C(0xFF2A2E48), C(0x00000000)),
            _ => (C(0xFFFFB0A8), C(0xFFE02A2A), C(0xFF600808), C(0xFFFF5A4A)),
        };
        if (kind != 1) Halo(c, cx, cy, 140, glow, 0.5f);
        using var ring = Circle(cx, cy, 124);
        Shape(c, ring, Gold(ring.Bounds), C(0xFF3A1C02), 3, shade: 0.35f, gloss: 0.1f);
        using (var notch = Fill(C(0xFF7A4A0E)))
            for (int i = 0; i < 24; i++)
            {
                // Save and Restore undo each turn, so notch i stands at i * 15 degrees. Without
                // them the angles would add up and the dome would be affected too.
                c.Save();
                c.RotateDegrees(i * 15, cx, cy);
                c.DrawRoundRect(new SKRect(cx - 2, cy - 122, cx + 2, cy - 110), 2, 2, notch);
                c.Restore();
            }
        using var dome = Circle(cx, cy, 104);
        Shape(c, dome, Radial(cx, cy - 50, 170, new[] { light, mid, dark }, new[] { 0f, 0.45f, 1f }), C(0xFF200A04), 2, shade: 0.5f, gloss: 0.45f, shadow: false);
        // Only the busy face brings its own grey lettering; for the others null leaves the fill to
        // Title.
        var textFill = kind == 1 ? Linear(0, 110, 0, 160, new[] { C(0xFFE8EAF4), C(0xFF9A9EB8) }) : null;
        Title(c, text, fonts.Serif, 62, cx, cy + 22, fill: textFill, maxWidth: 176, glow: kind == 1 ? null : A(SKColors.Black, 0.6f),
            outline: C(0xFF1A0A04));
    }

    void AutoRing(SKCanvas c)
    {
        const float cx = 170, cy = 170, r = 150;
        Halo(c, cx, cy, 170, C(0xFF4AD8FF), 0.0f);
        for (int k = 0; k < 3; k++)
        {
            // Three arcs of 92 degrees start at 10, 130 and 250, leaving 28 degree gaps for the
            // heads. The ring repeats every 120 degrees.
            float start = k * 120 + 10, sweep = 92;
            using var arc = new SKPath();
            arc.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), start, sweep);
            using var glow = Blurred(C(0xCC4AD8FF), 8, SKPaintStyle.Stroke, 22);
            c.DrawPath(arc, glow);
            // An open arc has no body to fill, so it is turned into the outline of a 14 px stroke
            // that Shape can fill and edge. Butt caps end it flat, flush with the base of the
            // head.
            using var body = StrokeOutline(arc, 14, SKStrokeCap.Butt);
            Shape(c, body, Linear(0, 0, 340, 340, new[] { C(0xFFE8FAFF), C(0xFF4AD8FF), C(0xFF1A6AC8) }), C(0xFF06204A), 2, shadow: false, gloss: 0);
            double end = (start + sweep) * Math.PI / 180;
            float ex = cx + (float)Math.Cos(end) * r, ey = cy + (float)Math.Sin(end) * r;
            float tx = -(float)Math.Sin(end), ty = (float)Math.Cos(end);
            float nx = (float)Math.Cos(end), ny = (float)Math.Sin(end);
            // The base lies across the arc's end, 18 px to each side, and the tip is 26 px ahead
            // along the tangent. Its outer corner is 168 px from the centre, just inside the 170
            // px half-width.
            using var head = Polygon(ex + nx * 18, ey + ny * 18, ex + tx * 26, ey + ty * 26, ex - nx * 18, ey - ny * 18);
            Shape(c, head, Linear(0, 0, 340, 340, new[] { C(0xFFE8FAFF), C(0xFF4AD8FF) }), C(0xFF06204A), 2, C(0xAA4AD8FF), 6, shadow: false, gloss: 0);
        }
    }

    void Tag(SKCanvas c, string text)
    {
        Button(c, new SKRect(4, 4, 146, 52), 24, C(0xFF9AF0FF), C(0xFF1A8AD8), C(0xFF083A78), 4);
        Label(c, text, fonts.Sans, 28, 75, 39, C(0xFFFFFFFF), C(0xFF06204A), 3, 120);
    }

    void HintArrow(SKCanvas c)
    {
        Halo(c, 60, 80, 70, C(0xFFFFE08A), 0.5f);
        using var arrow = Polygon(36, 8, 84, 8, 84, 78, 110, 78, 60, 144, 10, 78, 36, 78);
        Shape(c, arrow, Gold(arrow.Bounds), C(0xFF3A1C02), 3, C(0xCCFFE08A), 8);
    }

    void HintBubble(SKCanvas c, string l1, string l2)
    {
        // The body ends at y 104 and the tail starts at 100; this overlap lets the two merge into
        // one shape.
        using var body = RoundRect(new SKRect(6, 6, 374, 104), 24);
        using var tail = Polygon(170, 100, 190, 126, 210, 100);
        using var all = new SKPath(body);
        all.AddPath(tail);
        // Merging removes the inner edges, so the outline runs round bubble and tail without a
        // line across the joint. Simplify returns null when it fails, and the unmerged copy is
        // then drawn instead.
        using var shape = all.Simplify() ?? new SKPath(all);
        Shape(c, shape, Linear(0, 0, 0, 126, new[] { C(0xFF3A3A9A), C(0xFF16164A) }), C(0xFFE8C060), 3, C(0x66FFE08A), 8, gloss: 0.18f);
        Label(c, l1, fonts.Sans, 34, 190, 52, C(0xFFFFE9A0), C(0xFF0A0A2A), 3, 340);
        Label(c, l2, fonts.Sans, 22, 190, 86, C(0xFFE0E6FF), C(0xFF0A0A2A), 2.5f, 340);
    }

    void LinkTitle(SKCanvas c, string text)
    {
        FramedPanel(c, new SKRect(4, 10, 476, 110), 50, 7, Linear(0, 10, 0, 110, new[] { C(0xFF3A2AA8), C(0xFF140A4A) }), C(0x884AD8FF));
        // The text is limited to 300 px about x 190, so it ends by 340 and stays clear of the
        // slot, which spans 370 to 458.
        Title(c, text, fonts.Serif, 40, 190, 75, maxWidth: 300, glow: C(0x884AD8FF));
        using var slot = Circle(414, 60, 44);
        Shape(c, slot, Radial(414, 48, 60, new[] { C(0xFF2A1A7A), C(0xFF08042A) }), C(0xFFE8C060), 3, shadow: false, gloss: 0.1f);
    }

    void LockBorder(SKCanvas c)
    {
        var r = new SKRect(8, 8, 245, 245);
        using var glowP = Blurred(C(0xEE4AD8FF), 7, SKPaintStyle.Stroke, 12);
        c.DrawRoundRect(r, 26, 26, glowP);
        // Even-odd filling keeps only the 12 px band between the two rectangles, so the locked
        // coin remains visible through the middle.
        using var frame = new SKPath { FillType = SKPathFillType.EvenOdd };
        frame.AddRoundRect(r, 26, 26);
        frame.AddRoundRect(new SKRect(20, 20, 233, 233), 18, 18);
        Shape(c, frame, Gold(r), C(0xFF3A1C02), 2, shadow: false, gloss: 0.1f);
        using (var inner = Blurred(C(0x994AD8FF), 6, SKPaintStyle.Stroke, 8))
            c.DrawRoundRect(new SKRect(24, 24, 229, 229), 16, 16, inner);
        // The gems are centred on the band, which runs from 8 to 20 px. With its setting each has
        // a radius of 12, so it stays 2 px inside the sprite.
        foreach (var (x, y) in new[] { (14f, 14f), (239f, 14f), (14f, 239f), (239f, 239f) })
            Gem(c, x, y, 8, C(0xFF7AD8FF), C(0xFF1A5AC8));
    }
}
