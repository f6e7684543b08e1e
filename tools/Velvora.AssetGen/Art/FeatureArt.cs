/*
 * Paints the sprites of the pick board and the lucky wheel with vector drawing calls. All() is the
 * entry point: it gives Sprite.Draw a name, a canvas size, a description and the method that
 * paints that canvas, with pivots and stretch borders where needed. The painting methods work in
 * fixed pixel coordinates and build up from back to front, so the order of calls decides what
 * covers what. Stone texture comes from seeded random helpers that rely on a clip set by the
 * caller. The wheel pieces share DiscRadius, RimOpening and StandHollow, which make the separate
 * sprites fit together.
 */
using SkiaSharp;
using static Velvora.AssetGen.Art.Gfx;

namespace Velvora.AssetGen.Art;

/// <summary>The feature windows' own art: the bonus pick board and the levelled lucky wheel.</summary>
public sealed class FeatureArt(Fonts fonts)
{
    /// <summary>Radius of the wheel disc; the rim's opening is smaller, so the rim always hides the disc's edge.</summary>
    public const float DiscRadius = 440;

    /// <summary>Radius of the rim's transparent opening.</summary>
    public const float RimOpening = 422;

    /// <summary>
    /// With 24 bulbs the step is 15 degrees. Rim starts at a fixed 7.5, half of that step, so
    /// another count needs another start angle; an even count also lets every second bulb carry a
    /// sparkle without two meeting at the seam.
    /// </summary>
    const int Bulbs = 24;

    /// <summary>How far below the stand's top edge its hollow, which the rim rests in, is deepest.</summary>
    public const int StandHollow = 90;

    /// <summary>Width of the pick board's frame; the night-blue floor inside it is free for the items.</summary>
    public const int FloorInset = 72;

    /// <summary>Where the fingertip of <c>bonus_hand</c> is, in sprite pixels (also its pivot).</summary>
    public static readonly SKPoint HandTip = new(16, 9);

    static readonly SKColor Ink = C(0xFF3E2004);

    // (light, mid, dark) of the wheel's segment colours, repeated twice round the disc
    static readonly (uint Light, uint Mid, uint Dark)[] SegmentColours =
    {
        (0xFF6A9CFF, 0xFF1E40C0, 0xFF081048), // deep blue
        (0xFFD08AFF, 0xFF7020C8, 0xFF24044E), // royal purple
        (0xFFFF7A86, 0xFFC41436, 0xFF44020E), // crimson
        (0xFF62F2E2, 0xFF0E9C98, 0xFF02323A), // teal
    };

    /// <summary>
    /// The canvas sizes are repeated as plain numbers inside the painting methods, so a size
    /// changed here must be changed there too. Pivots are fractions of the canvas: the fingertip at
    /// (16, 9) on 120 x 140 becomes about (0.133, 0.064). Stretch borders must enclose the corner
    /// decoration; on the board the corner blocks end at 45 + 27 = 72, inside the border of 100. Of
    /// the painting methods, Cover is the one that reads the fonts.
    /// </summary>
    public List<Sprite> All() => new()
    {
        Sprite.Draw("bonus_board", 1000, 760, $"bonus pick board: night-blue temple panel in a marble band with a Greek key and fluted pilasters, in a gold frame; 9-slice (the frame is {FloorInset} px wide, the floor inside is free for the items)", Board, border: new[] { 100, 100, 100, 100 }),
        Sprite.Draw("bonus_tile", 190, 150, "plate under one pick item: gold-rimmed marble plate with a shallow dish", Tile),
        Sprite.Draw("bonus_cover", 170, 130, "cover hiding a pick item: blue enamel shield with a gold laurel and \"?\"; move it up and fade it out when the item is picked", Cover),
        Sprite.Draw("bonus_badge", 170, 64, "small dark pill behind a revealed reward's icon and amount, 9-slice", Badge, border: new[] { 30, 30, 30, 30 }),
        Sprite.Draw("bonus_hand", 120, 140, $"pointing hand of the pick hint; the fingertip is at ({HandTip.X}, {HandTip.Y}), which is its pivot (scale the pulse about it)", Hand,
            pivot: new[] { HandTip.X / 120f, HandTip.Y / 140f }),
        Sprite.Draw("bonus_counter", 300, 90, "plate behind the picks-left counter, 9-slice", Counter, border: new[] { 40, 40, 40, 40 }),
        Sprite.Draw("wheel_disc", 880, 880, $"lucky-wheel disc of eight segments (radius {DiscRadius}) in deep blue, purple, crimson and teal, twice round; segment k is centred at 45·k degrees counter-clockwise from +X, its middle left plain for the prize icon and text; rotate it about its centre", Disc),
        Sprite.Draw("wheel_rim", 1000, 1000, $"gold rim with {Bulbs} bulbs round the wheel disc (same centre; the opening of radius {RimOpening} is transparent and overlaps the disc's edge); bulbs unlit", c => Rim(c, false)),
        Sprite.Draw("wheel_rim_lit", 1000, 1000, "the wheel rim with its bulbs lit; alternate it with wheel_rim while the wheel spins", c => Rim(c, true)),
        Sprite.Draw("wheel_pointer", 150, 190, "pointer above the wheel, tip pointing down at the bottom centre (its pivot)", Pointer, pivot: new[] { 0.5f, 1f }),
        Sprite.Draw("wheel_hub", 280, 280, "centre hub of the wheel: gold sun medallion with Zeus's thunderbolt; the spin button sits on it", Hub),
        Sprite.Draw("wheel_stand", 700, 260, $"marble stand under the wheel: columns, steps and a pedestal whose hollow top (radius 500, lowest {StandHollow} px below the sprite's top) cradles the rim", Stand),
        Sprite.Draw("wheel_next", 130, 130, "round next-level preview button: violet dome with a gold up-arrow and a star", NextButton),
        Sprite.Draw("wheel_level_banner", 460, 110, "level caption plate (\"LV 3\"), 9-slice horizontally", LevelBanner, border: new[] { 60, 0, 60, 0 }),
    };

    // ---- shared pieces ---------------------------------------------------------------------

    /// <summary>Veins of marble: wandering lines that taper and carry a soft haze, drawn into the current clip.</summary>
    static void Veins(SKCanvas c, SKRect area, int seed, int count, SKColor color, float width)
    {
        // The same seed repeats the same numbers, so the veins come out alike on each run. Adding,
        // removing or reordering a random call changes what follows it, including the remaining
        // veins.
        var rnd = new Random(seed);
        // Segment length follows the longer side of the area, so small plates get short veins: 164
        // px gives a step of about 19.7, and segments between half and one and a half steps.
        float step = Math.Max(area.Width, area.Height) * 0.12f;
        for (int i = 0; i < count; i++)
        {
            float w0 = width * (0.4f + 1.2f * (float)rnd.NextDouble());
            // The colour's own alpha is the ceiling; a vein gets between 45 and 100 percent of it.
            float alpha = color.Alpha / 255f * (0.45f + 0.55f * (float)rnd.NextDouble());
            float x = area.Left + (float)rnd.NextDouble() * area.Width, y = area.Top + (float)rnd.NextDouble() * area.Height;
            double ang = rnd.NextDouble() * Math.PI * 2;
            // Gives 3 to 8 segments, since Next(6) returns 0 to 5.
            int segs = 3 + rnd.Next(6);
            using var whole = new SKPath();
            whole.MoveTo(x, y);
            var pieces = new List<(SKPoint From, SKPoint Ctrl, SKPoint To)>();
            for (int s = 0; s < segs; s++)
            {
                // The heading drifts by at most 0.55 radians, about 31 degrees, per segment, so
                // the line wanders without doubling back sharply. Nothing holds it inside the
                // area, which is why callers set a clip first.
                ang += (rnd.NextDouble() - 0.5) * 1.1;
                float len = step * (0.5f + (float)rnd.NextDouble());
                float nx = x + (float)Math.Cos(ang) * len, ny = y + (float)Math.Sin(ang) * len;
                // The control point is the segment's midpoint pushed by up to 0.3 of its length on
                // each axis, which bends the segment.
                var ctrl = new SKPoint((x + nx) / 2 + (float)(rnd.NextDouble() - 0.5) * len * 0.6f, (y + ny) / 2 + (float)(rnd.NextDouble() - 0.5) * len * 0.6f);
                pieces.Add((new SKPoint(x, y), ctrl, new SKPoint(nx, ny)));
                whole.QuadTo(ctrl, new SKPoint(nx, ny));
                x = nx; y = ny;
            }
            // The haze is stroked along the whole path at once, because separate translucent
            // strokes would show darker spots where they overlap. It comes before the core so that
            // the sharp line lies on top.
            using (var haze = Blurred(A(color, alpha * 0.3f), w0 * 2.5f, SKPaintStyle.Stroke, w0 * 4)) c.DrawPath(whole, haze);
            for (int s = 0; s < pieces.Count; s++)
            {
                float t = s / (float)pieces.Count;
                // The core is drawn piece by piece because one stroke cannot change width. The
                // width falls along the vein with a slight sine wobble: in a vein of 4 pieces the
                // last has t = 0.75 and keeps about 44 percent before the wobble. As t stays below
                // 1, the width does not reach zero.
                float w = w0 * (1 - 0.75f * t) * (0.8f + 0.4f * (float)Math.Sin(s * 2.1 + i));
                using var core = Blurred(A(color, alpha * (1 - 0.5f * t)), w * 0.35f, SKPaintStyle.Stroke, w);
                using var piece = new SKPath();
                piece.MoveTo(pieces[s].From);
                piece.QuadTo(pieces[s].Ctrl, pieces[s].To);
                c.DrawPath(piece, core);
            }
        }
    }

    /// <summary>Soft clouds of colour, the mottling of stone, drawn into the current clip.</summary>
    static void Clouds(SKCanvas c, SKRect area, int seed, int count, SKColor color, float rMin, float rMax)
    {
        var rnd = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float x = area.Left + (float)rnd.NextDouble() * area.Width, y = area.Top + (float)rnd.NextDouble() * area.Height;
            // The radius lies between rMin and rMax. The oval is drawn 2.8 radii wide and 1.6
            // high, so the mottling lies flat like layers in stone, and the blur grows with it to
            // keep large clouds as soft as small ones.
            float r = rMin + (float)rnd.NextDouble() * (rMax - rMin);
            using var p = Blurred(A(color, color.Alpha / 255f * (0.4f + 0.6f * (float)rnd.NextDouble())), r * 0.6f);
            c.DrawOval(new SKRect(x - r * 1.4f, y - r * 0.8f, x + r * 1.4f, y + r * 0.8f), p);
        }
    }

    /// <summary>Tiny gold flecks, as in lapis.</summary>
    static void Flecks(SKCanvas c, SKRect area, int seed, int count)
    {
        var rnd = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float x = area.Left + (float)rnd.NextDouble() * area.Width, y = area.Top + (float)rnd.NextDouble() * area.Height;
            float r = 0.8f + 1.6f * (float)rnd.NextDouble();
            using var p = Fill(A(C(0xFFFFE08A), 0.35f + 0.5f * (float)rnd.NextDouble()));
            c.DrawCircle(x, y, r, p);
        }
    }

    /// <summary>Soft shadow inside a shape along its edge, as if it were set into the surface.</summary>
    static void InnerShadow(SKCanvas c, SKPath path, float width, float alpha, float dy = 0)
    {
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        // The stroke is centred on the edge and the clip drops its outer half, so about half of
        // the width, plus the blur, darkens the inside.
        using var p = Blurred(A(SKColors.Black, alpha), width * 0.45f, SKPaintStyle.Stroke, width);
        // The shift comes after the clip, so the shape's opening stays where it is and only the
        // shadow moves. A positive dy thickens the shadow under the upper edge and thins it at the
        // lower one.
        c.Translate(0, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    /// <summary>
    /// Angles run counter-clockwise from the right, as in school geometry. Canvas y grows
    /// downwards, so the sine is subtracted: centre (500, 500), radius 461 and 90 degrees give
    /// (500, 39), the top.
    /// </summary>
    static SKPoint Polar(float cx, float cy, float r, double ccwDeg)
    {
        double a = ccwDeg * Math.PI / 180;
        return new SKPoint(cx + (float)Math.Cos(a) * r, cy - (float)Math.Sin(a) * r);
    }

    /// <summary>A gold ring whose cross-section reads as a rounded bar: dark edges, a bright crest.</summary>
    static void GoldRing(SKCanvas c, float cx, float cy, float outer, float inner, float outlineW = 2)
    {
        using var ring = Ring(cx, cy, outer, inner);
        Shape(c, ring, Gold(ring.Bounds), Ink, outlineW, shade: 0, gloss: 0, shadow: false);
        // Gradient stops are measured from the centre, not from the ring's inner edge, so they are
        // squeezed into the span from t0 to 1. For a ring from 404 to 440, t0 is about 0.918 and
        // the bright crest falls a quarter of the way across, at radius 413.
        float t0 = inner / outer;
        using var bevel = Fill(Radial(cx, cy, outer,
            new[] { A(SKColors.Black, 0.5f), A(SKColors.Black, 0.5f), A(C(0xFFFFF6D0), 0.55f), A(C(0xFFFFF6D0), 0), A(SKColors.Black, 0), A(SKColors.Black, 0.45f) },
            new[] { 0f, t0, t0 + (1 - t0) * 0.25f, t0 + (1 - t0) * 0.55f, t0 + (1 - t0) * 0.8f, 1f }));
        c.DrawPath(ring, bevel);
    }

    static void Leaf(SKCanvas c, float x, float y, float angleDeg, float len, float wid)
    {
        // The leaf is built upright round the origin, then rotated, then moved. Turning after the
        // move would swing it about the canvas corner. The curves stay inside their control
        // points: a wid of 7.5 gives a leaf about 9 px across.
        using var leaf = new SKPath();
        leaf.MoveTo(0, -len / 2);
        leaf.CubicTo(wid, -len / 4, wid * 0.6f, len / 3, 0, len / 2);
        leaf.CubicTo(-wid * 0.6f, len / 3, -wid, -len / 4, 0, -len / 2);
        leaf.Transform(SKMatrix.CreateRotationDegrees(angleDeg));
        leaf.Transform(SKMatrix.CreateTranslation(x, y));
        Shape(c, leaf, Gold(leaf.Bounds), Ink, 1.3f, shade: 0.25f, gloss: 0.3f, shadow: false);
    }

    // ---- bonus pick board ------------------------------------------------------------------

    void Board(SKCanvas c)
    {
        const float W = 1000, H = 760;
        var outer = new SKRect(8, 8, W - 8, H - 8);
        using var frame = RoundRect(outer, 46);
        Shape(c, frame, Gold(outer), C(0xFF3A1C02), 3, C(0x88FFCC66), 8, shade: 0.35f, gloss: 0.1f, shadow: false);

        // marble band with a Greek key along the top and bottom and fluted pilasters at the sides
        var band = new SKRect(22, 22, W - 22, H - 22);
        var open = new SKRect(68, 68, W - 68, H - 68);
        // With even-odd filling the second rectangle becomes a hole, leaving a band 46 px wide
        // between 22 and 68 on each side.
        using var bandPath = new SKPath { FillType = SKPathFillType.EvenOdd };
        bandPath.AddRoundRect(band, 30, 30);
        bandPath.AddRoundRect(open, 14, 14);
        Shape(c, bandPath, Linear(0, 0, W * 0.4f, H, new[] { C(0xFFF6F8FF), C(0xFFD4DAF2), C(0xFFF0F2FC), C(0xFFB8C0E0) }, new[] { 0f, 0.35f, 0.65f, 1f }),
            C(0xFF2A1402), 1.5f, shadow: false, shade: 0.35f, gloss: 0);
        // The band is the clip up to the matching Restore, so clouds, veins, flutes and the Greek
        // key cannot spill onto the gold frame or into the opening.
        c.Save();
        c.ClipPath(bandPath, SKClipOperation.Intersect, true);
        Clouds(c, band, 16, 40, C(0x308A94C8), 14, 40);
        Veins(c, band, 11, 26, C(0x807A86B8), 1.8f);
        foreach (float x0 in new[] { 22f, W - 68 })
        {
            using (var shade = Fill(Linear(x0, 0, x0 + 46, 0, new[] { C(0x503A4480), C(0x00FFFFFF), C(0x10FFFFFF), C(0x603A4480) }, new[] { 0f, 0.35f, 0.6f, 1f })))
                c.DrawRect(x0, 68, 46, H - 136, shade);
            for (int i = 1; i < 6; i++)
            {
                float x = x0 + 2 + i * 7;
                using var groove = Stroke(C(0x80505A98), 3.2f);
                c.DrawLine(x, 82, x, H - 82, groove);
                using var lit = Stroke(C(0xB0FFFFFF), 1.1f);
                c.DrawLine(x + 2.2f, 82, x + 2.2f, H - 82, lit);
            }
        }
        // The key is 24 px high and centred in the band: 33 to 57 at the top has its middle at 45,
        // halfway between 22 and 68. The lower one mirrors it from H - 57.
        Meander(c, 72, W - 72, 33, 24, C(0xFF24348E), 3f);
        Meander(c, 72, W - 72, H - 57, 24, C(0xFF24348E), 3f);
        c.Restore();

        // gold corner blocks where band edges meet
        foreach (var (x, y) in new[] { (45f, 45f), (W - 45, 45f), (45f, H - 45), (W - 45, H - 45) })
        {
            // The block is centred on the band's middle line and 54 px wide, 4 px more than the
            // band on either side, so it hides the ends of the key and the corners of the marble.
            using var block = RoundRect(new SKRect(x - 27, y - 27, x + 27, y + 27), 10);
            Shape(c, block, Gold(block.Bounds), C(0xFF3A1C02), 2, shade: 0.35f, gloss: 0.15f, shadow: false);
            using var ros = Star(x, y, 8, 20, 11, -90 + 22.5f);
            Shape(c, ros, Gold(ros.Bounds), C(0xFF3A1C02), 1.4f, shadow: false, shade: 0.25f, gloss: 0.2f);
            MachineArt.Gem(c, x, y, 8, C(0xFF7AD8FF), C(0xFF1A5AC8));
        }

        // the night-blue floor of the board
        var inner = new SKRect(FloorInset, FloorInset, W - FloorInset, H - FloorInset);
        using var floor = RoundRect(inner, 12);
        using (var fp = Fill(Linear(0, inner.Top, 0, inner.Bottom, new[] { C(0xFF24308A), C(0xFF141A5C), C(0xFF0A0C38) }, new[] { 0f, 0.5f, 1f })))
            c.DrawPath(floor, fp);
        // The texture is clipped to the floor and laid from soft to sharp: glow, dark clouds, blue
        // clouds, veins, flecks. The inner shadow follows after the Restore, so it darkens the
        // texture along the edge as well.
        c.Save();
        c.ClipPath(floor, SKClipOperation.Intersect, true);
        using (var glow = Fill(Radial(W / 2, inner.Top + 40, 520, new[] { A(C(0xFF7A7AFF), 0.4f), A(C(0xFF5A5AE8), 0.12f), A(C(0xFF5A5AE8), 0) }, new[] { 0f, 0.5f, 1f })))
            c.DrawRect(inner, glow);
        Clouds(c, inner, 13, 26, C(0x40000018), 60, 150);
        Clouds(c, inner, 14, 18, C(0x304A5AE8), 50, 120);
        Veins(c, inner, 12, 16, C(0x446A8CFF), 2f);
        Flecks(c, inner, 15, 140);
        c.Restore();
        InnerShadow(c, floor, 40, 0.75f);
        var lipRect = new SKRect(FloorInset - 3, FloorInset - 3, W - FloorInset + 3, H - FloorInset + 3);
        // The marble's opening starts at 68 but the floor at 72. This stroke is centred on 69 and
        // 9 px wide, so it spans 64.5 to 73.5 and closes the gap. The 5 px gold stroke on the same
        // line leaves 2 px of dark on either side.
        using (var lip = Stroke(C(0xFF2A1402), 9)) c.DrawRoundRect(lipRect, 14, 14, lip);
        using (var lipGold = Stroke(C(0xFFF2C458), 5)) c.DrawRoundRect(lipRect, 14, 14, lipGold);
        using (var lipHi = Stroke(A(C(0xFFFFF6D0), 0.9f), 1.5f))
            c.DrawRoundRect(new SKRect(lipRect.Left - 1.5f, lipRect.Top - 1.5f, lipRect.Right + 1.5f, lipRect.Bottom + 1.5f), 15, 15, lipHi);
    }

    void Tile(SKCanvas c)
    {
        var r = new SKRect(5, 4, 185, 144);
        using var rim = RoundRect(r, 24);
        Shape(c, rim, Gold(r), C(0xFF3A1C02), 2.5f, shade: 0.35f, gloss: 0.12f);
        var mr = new SKRect(13, 12, 177, 136);
        using var marble = RoundRect(mr, 17);
        // Stroked before the marble is filled, so the filling covers the inner half and a 0.75 px
        // dark line remains between gold and stone. Cover, Pointer and LevelBanner set their inner
        // faces the same way.
        using (var line = Stroke(C(0xFF3A1C02), 1.5f)) c.DrawPath(marble, line);
        Shape(c, marble, Radial(70, 30, 190, new[] { C(0xFFFFFFFF), C(0xFFE4E8F8), C(0xFFB4BCDC) }, new[] { 0f, 0.5f, 1f }),
            C(0xFF3A1C02), 0, shade: 0.3f, gloss: 0.1f, shadow: false);
        c.Save();
        c.ClipPath(marble, SKClipOperation.Intersect, true);
        Clouds(c, mr, 23, 10, C(0x308A94C8), 10, 26);
        Veins(c, mr, 21, 7, C(0x905A66A0), 1.2f);
        c.Restore();
        // a shallow dish the item rests in: shadow under its upper edge, light on its lower one
        var dr = new SKRect(27, 24, 163, 124);
        using var dish = RoundRect(dr, 12);
        using (var dp = Fill(Radial(95, 80, 90, new[] { C(0xFFD2D8F0), C(0xFFC0C8E6), C(0xFFA8B2D8) })))
            c.DrawPath(dish, dp);
        c.Save();
        c.ClipPath(dish, SKClipOperation.Intersect, true);
        Veins(c, dr, 22, 5, C(0x606A76B0), 1.2f);
        c.Restore();
        // The shift of 4 px puts most of the shadow under the dish's upper edge; the white line
        // below is moved down 1.5 px so that the light gathers at the lower edge.
        InnerShadow(c, dish, 12, 0.45f, 4);
        using (var lite = Stroke(A(SKColors.White, 0.85f), 1.5f)) c.DrawRoundRect(new SKRect(dr.Left, dr.Top + 1.5f, dr.Right, dr.Bottom + 1.5f), 12, 12, lite);
        using (var edge = Stroke(C(0x90606A98), 1.2f)) c.DrawPath(dish, edge);
        foreach (var (x, y) in new[] { (19f, 18f), (171f, 18f), (19f, 130f), (171f, 130f) })
        {
            using var stud = Circle(x, y, 3.6f);
            Shape(c, stud, Gold(stud.Bounds), C(0xFF3A1C02), 1, shadow: false, shade: 0.2f, gloss: 0);
        }
    }

    void Cover(SKCanvas c)
    {
        const float cx = 85, cy = 64;
        var oval = new SKRect(6, 5, 164, 123);
        using var rim = new SKPath();
        rim.AddOval(oval);
        Shape(c, rim, Gold(oval), C(0xFF3A1C02), 2.5f, C(0x66FFE08A), 6, shade: 0.35f, gloss: 0.15f);
        var face = new SKRect(17, 15, 153, 113);
        using var fp = new SKPath();
        fp.AddOval(face);
        using (var ln = Stroke(C(0xFF3A1C02), 1.5f)) c.DrawPath(fp, ln);
        Shape(c, fp, Radial(cx - 18, cy - 30, 130, new[] { C(0xFF8AAEFF), C(0xFF2C48C8), C(0xFF0C1456) }, new[] { 0f, 0.45f, 1f }),
            C(0xFF3A1C02), 0, shade: 0.45f, gloss: 0.3f, shadow: false);
        // The studs sit halfway across the gold rim: the outer oval has half-axes 79 and 59 and
        // the face 68 and 49, which gives 73.5 and 54. Twenty of them stand at steps of 18 degrees
        // in the oval's parameter.
        using (var stud = Fill(C(0xFFFFE9A0)))
        using (var studDark = Fill(C(0xFF6A3A08)))
            for (int i = 0; i < 20; i++)
            {
                double a = i * Math.PI / 10;
                float x = cx + (float)Math.Cos(a) * 73.5f, y = cy + (float)Math.Sin(a) * 54;
                c.DrawCircle(x, y + 0.8f, 2.6f, studDark);
                c.DrawCircle(x, y, 2f, stud);
            }
        // gold laurel branches curving up both sides of the emblem
        for (int side = -1; side <= 1; side += 2)
        {
            // The side is -1 for the left branch and 1 for the right, and multiplies the
            // horizontal offsets, so both branches come from one set of numbers.
            using var stem = new SKPath();
            stem.MoveTo(cx + side * 6, 100);
            stem.CubicTo(cx + side * 44, 98, cx + side * 54, 60, cx + side * 38, 30);
            using (var sp = Stroke(C(0xFFB07A20), 2.6f)) c.DrawPath(stem, sp);
            for (int i = 0; i < 6; i++)
            {
                // The six leaf pairs sit at t = 0.1, 0.26 and so on up to 0.9, which keeps the
                // stem's bare ends free.
                float t = 0.1f + i * 0.16f;
                // The four points repeat those of the stem path above. If one is changed without
                // the other, the leaves leave the stem.
                var (px, py, tx, ty) = CubicAt(new SKPoint(cx + side * 6, 100), new SKPoint(cx + side * 44, 98), new SKPoint(cx + side * 54, 60), new SKPoint(cx + side * 38, 30), t);
                // A leaf at angle 0 stands upright, while a tangent pointing up has the angle -90,
                // so 90 is added to line the two up. The pair then leans 40 degrees to either
                // side, and the lengths shrink from 17 to 11 towards the tip.
                float along = (float)(Math.Atan2(ty, tx) * 180 / Math.PI) + 90;
                float len = 17 - i * 1.2f;
                Leaf(c, px - side * 6, py, along - side * 40, len, 7.5f);
                Leaf(c, px + side * 6, py, along + side * 40, len, 7.5f);
            }
        }
        using var q = TextPath("?", fonts.Serif, 74, cx, cy + 27);
        Shape(c, q, Gold(q.Bounds), C(0xFF2A1404), 3, C(0xCC8FE8FF), 7, shade: 0.3f, gloss: 0.3f);
        Sparkle(c, 118, 30, 12, C(0xFFCFF2FF), 0.9f);
    }

    /// <summary>
    /// Returns the point on a cubic curve and its derivative there. The derivative is not brought
    /// to unit length, so use it for direction only: with p0 = (91, 100) and p1 = (129, 98), t = 0
    /// gives (114, -6).
    /// </summary>
    static (float X, float Y, float Tx, float Ty) CubicAt(SKPoint p0, SKPoint p1, SKPoint p2, SKPoint p3, float t)
    {
        float u = 1 - t;
        float x = u * u * u * p0.X + 3 * u * u * t * p1.X + 3 * u * t * t * p2.X + t * t * t * p3.X;
        float y = u * u * u * p0.Y + 3 * u * u * t * p1.Y + 3 * u * t * t * p2.Y + t * t * t * p3.Y;
        float tx = 3 * u * u * (p1.X - p0.X) + 6 * u * t * (p2.X - p1.X) + 3 * t * t * (p3.X - p2.X);
        float ty = 3 * u * u * (p1.Y - p0.Y) + 6 * u * t * (p2.Y - p1.Y) + 3 * t * t * (p3.Y - p2.Y);
        return (x, y, tx, ty);
    }

    void Badge(SKCanvas c)
    {
        FramedPanel(c, new SKRect(2, 3, 168, 61), 25, 4,
            Linear(0, 3, 0, 61, new[] { C(0xFF06041E), C(0xFF1E1850), C(0xFF08062A) }, new[] { 0f, 0.55f, 1f }), shadow: false);
        // The line's rounded corners end at 9 + 18 = 27, inside the 30 px stretch border declared
        // in All(), so they keep their shape when the badge is widened.
        using (var line = Stroke(A(C(0xFFE8C060), 0.55f), 1.2f)) c.DrawRoundRect(new SKRect(9, 10, 161, 54), 18, 18, line);
    }

    void Hand(SKCanvas c)
    {
        // drawn pointing straight up with the fingertip at the origin, then turned to point up-left
        Halo(c, 60, 64, 62, C(0xFFFFE08A), 0.45f);
        c.Save();
        // Canvas transforms reach a point in reverse order: scale, then rotation, then the move.
        // The origin therefore lands exactly on HandTip whatever the angle or scale. A point 100
        // units down the finger shrinks to 84, turns, and ends at about (54, 84).
        c.Translate(HandTip.X, HandTip.Y);
        c.RotateDegrees(-27);
        c.Scale(0.84f);
        var outline = C(0xFF1A2450);
        SKShader GloveFill(SKRect r) => Linear(r.Left, r.Top, r.Right, r.Bottom, new[] { C(0xFFFFFFFF), C(0xFFEEF2FF), C(0xFFB4C0EA) }, new[] { 0f, 0.5f, 1f });

        // Painted before the glove and the cuff; the cuff, from 106 to 124, later hides the seam
        // where the sleeve begins at 116.
        using var sleeve = RoundRect(new SKRect(-4, 116, 50, 152), 8);
        Shape(c, sleeve, Body(sleeve.Bounds, C(0xFF5A6CE8), C(0xFF141C6A)), outline, 2.5f, shadow: false);
        using var palm = new SKPath();
        palm.AddRoundRect(new SKRect(-12, 0, 12, 74), 12, 12);
        palm.AddRoundRect(new SKRect(-14, 48, 44, 114), 18, 18);
        using var thumb = new SKPath();
        thumb.AddRoundRect(new SKRect(-44, 64, -2, 86), 11, 11);
        // The thumb is turned about its own root near the palm before it joins the path;
        // afterwards the turn would take the palm with it.
        thumb.Transform(SKMatrix.CreateRotationDegrees(-38, -4, 80));
        palm.AddPath(thumb);
        // Merges finger, palm and thumb into one contour. Without this the outline would also be
        // drawn along the overlapping edges inside the hand. Simplify can return null, and then
        // the unmerged path is used.
        using var glove = palm.Simplify() ?? new SKPath(palm);
        Shape(c, glove, GloveFill(new SKRect(-40, 0, 50, 114)), outline, 2.8f, shade: 0.25f, gloss: 0.2f, shadow: true);
        // curled fingers stacked beside the pointing one, their knuckles bulging to the right
        foreach (var r in new[] { new SKRect(6, 90, 44, 110), new SKRect(6, 71, 50, 93), new SKRect(6, 50, 52, 74) })
        {
            // The list runs from the lowest finger to the highest, so each overlaps the one below
            // by 3 px, as with 71-93 over 90-110. A radius of half the height makes the ends
            // round.
            using var finger = RoundRect(r, r.Height / 2);
            Shape(c, finger, GloveFill(r), outline, 2.4f, shade: 0.3f, gloss: 0.25f, shadow: false);
        }
        using (var crease = Stroke(A(outline, 0.7f), 2.2f))
        {
            using var nail = new SKPath();
            // Arc angles run clockwise from the right, so 200 plus a sweep of 140 passes over 270,
            // the top, and gives the upper curve of a nail.
            nail.AddArc(new SKRect(-6, 6, 6, 20), 200, 140);
            c.DrawPath(nail, crease);
            foreach (float y in new[] { 32f, 46f })
            {
                using var joint = new SKPath();
                joint.MoveTo(-6, y); joint.QuadTo(0, y + 3, 6, y);
                c.DrawPath(joint, crease);
            }
        }
        using var cuff = RoundRect(new SKRect(-16, 106, 52, 124), 7);
        Shape(c, cuff, Gold(cuff.Bounds), Ink, 2.2f, shadow: false, shade: 0.3f, gloss: 0.25f);
        MachineArt.Gem(c, 18, 115, 4.5f, C(0xFF7AD8FF), C(0xFF1A5AC8));
        c.Restore();
        // Drawn after the Restore, so its position is in sprite pixels, unturned and unscaled.
        Sparkle(c, HandTip.X - 2, HandTip.Y + 3, 12, C(0xFFFFF2C0), 0.9f);
    }

    void Counter(SKCanvas c)
    {
        var r = new SKRect(4, 4, 296, 86);
        FramedPanel(c, r, 34, 6, Linear(0, 10, 0, 80, new[] { C(0xFF3A2AA8), C(0xFF1A1266), C(0xFF0A0636) }, new[] { 0f, 0.5f, 1f }), C(0x66FFCC66), shadow: false);
        // As on the badge, the line's corners end within the stretch border: 15 + 24 = 39 of 40
        // px.
        using (var line = Stroke(A(C(0xFFE8C060), 0.7f), 1.6f)) c.DrawRoundRect(new SKRect(15, 15, 285, 75), 24, 24, line);
    }

    // ---- lucky wheel -----------------------------------------------------------------------

    void Disc(SKCanvas c)
    {
        // The centre and radius make the disc touch all four edges of its 880 px canvas, so a
        // larger DiscRadius would be cut off unless the canvas and centre grow too.
        const float cx = 440, cy = 440, R = DiscRadius;
        const float ringIn = 404, hubRing = 160;
        var box = new SKRect(cx - R, cy - R, cx + R, cy + R);
        for (int k = 0; k < 8; k++)
        {
            // Four colours over eight segments put the same colour on opposite segments and
            // different ones side by side, also where segment 7 meets segment 0.
            var (l, m, d) = SegmentColours[k % 4];
            SKColor light = C(l), mid = C(m), dark = C(d);
            using var wedge = new SKPath();
            wedge.MoveTo(cx, cy);
            // Skia measures arc angles clockwise, so the counter-clockwise angle is negated.
            // Segment 0 runs from -22.5 to 22.5 and is centred on the right; segment 2 starts at
            // -112.5, ends at -67.5 and is centred at the top.
            wedge.ArcTo(box, -(45 * k + 22.5f), 45, false);
            wedge.Close();
            using (var fp = Fill(Radial(cx, cy, R, new[] { dark, dark, mid, Mix(mid, light, 0.5f), mid }, new[] { 0f, 0.3f, 0.62f, 0.86f, 0.93f })))
                c.DrawPath(wedge, fp);
            c.Save();
            c.ClipPath(wedge, SKClipOperation.Intersect, true);
            // Radius 285 is about halfway between the hub ring at 160 and the outer ring at 404,
            // so the light lies behind the prize.
            var centre = Polar(cx, cy, 285, 45 * k);
            Halo(c, centre.X, centre.Y, 200, light, 0.28f);
            // a fan of faint rays from the hub: texture without disturbing the prize in the middle
            for (int j = -2; j <= 2; j++)
            {
                // The middle ray is left out, and the others lie 7.5 and 15 degrees to either side
                // of the segment's centre line.
                if (j == 0) continue;
                var a = Polar(cx, cy, 170, 45 * k + j * 7.5);
                var b = Polar(cx, cy, 400, 45 * k + j * 7.5);
                using var ray = Fill(Linear(a.X, a.Y, b.X, b.Y, new[] { A(light, 0), A(light, 0.16f), A(light, 0.05f) }, new[] { 0f, 0.75f, 1f }));
                // The paint arrives as a filling one with the gradient attached; it is switched to
                // stroking so that a line can carry the gradient.
                ray.StrokeWidth = 10;
                ray.Style = SKPaintStyle.Stroke;
                ray.StrokeCap = SKStrokeCap.Round;
                c.DrawLine(a, b, ray);
            }
            c.Restore();
            InnerShadow(c, wedge, 40, 0.55f);
            // beads along the outer band of the segment
            using var beadDark = Fill(C(0xFF3A1C02));
            // The beads are 10 degrees apart within a segment but 15 degrees apart across a
            // border, from 15 to 30, which leaves room for the divider at 22.5.
            foreach (double off in new[] { -15.0, -5.0, 5.0, 15.0 })
            {
                var p = Polar(cx, cy, 384, 45 * k + off);
                using var bead = Circle(p.X, p.Y, 5);
                c.DrawCircle(p.X, p.Y + 1, 6, beadDark);
                Shape(c, bead, Radial(p.X - 1.5f, p.Y - 2, 7, new[] { C(0xFFFFF6D0), C(0xFFF0B840), C(0xFF8A5510) }), Ink, 0, shadow: false, shade: 0, gloss: 0);
            }
        }
        // dark band under the outer ring, so the ring seems to stand proud of the segments
        using (var band = Blurred(A(SKColors.Black, 0.45f), 8, SKPaintStyle.Stroke, 18)) c.DrawCircle(cx, cy, ringIn - 4, band);

        // gold dividers with a peg at each outer end
        for (int k = 0; k < 8; k++)
        {
            c.Save();
            c.Translate(cx, cy);
            // Turns the axes so that the divider lies along +X and can be drawn as a level shape.
            // The angles 22.5, 67.5 and so on are the borders between wedges.
            c.RotateDegrees(-(45 * k + 22.5f));
            using (var shadow = Blurred(A(SKColors.Black, 0.5f), 5)) c.DrawRect(hubRing - 10, -8, ringIn - hubRing + 10, 18, shadow);
            // The spoke widens from 9 px near the hub to 16 px at the ring. It starts at radius
            // 152, under the hub ring drawn later, so its inner end does not show.
            using var spoke = Polygon(hubRing - 8, -4.5f, ringIn, -8, ringIn, 8, hubRing - 8, 4.5f);
            Shape(c, spoke, Linear(0, -8, 0, 8, new[] { C(0xFF7A4A0E), C(0xFFFFF2B0), C(0xFFE5A83A), C(0xFF7A4A0E) }, new[] { 0f, 0.35f, 0.6f, 1f }),
                Ink, 1.4f, shadow: false, shade: 0, gloss: 0);
            c.Restore();
        }
        // Follows the spokes so that their outer ends stop cleanly at the ring; the pegs then go
        // on top of both.
        GoldRing(c, cx, cy, R, ringIn, 2.5f);
        for (int k = 0; k < 8; k++)
        {
            var p = Polar(cx, cy, ringIn + 2, 45 * k + 22.5);
            using var peg = Circle(p.X, p.Y, 11);
            Shape(c, peg, Radial(p.X - 3, p.Y - 4, 15, new[] { C(0xFFFFFFFF), C(0xFFF7D060), C(0xFF8A5510) }, new[] { 0f, 0.4f, 1f }), Ink, 2, shadow: true, shade: 0, gloss: 0);
        }
        // ring round the hub; the hub sprite covers everything inside it
        using (var under = Fill(C(0xFF0A0A2A))) c.DrawCircle(cx, cy, hubRing - 14, under);
        using (var hubShadow = Blurred(A(SKColors.Black, 0.55f), 10, SKPaintStyle.Stroke, 20)) c.DrawCircle(cx, cy, hubRing + 6, hubShadow);
        // This ring covers radii 140 to 160, so it hides the inner ends of the spokes at 152 and
        // the edge of the dark circle at 146.
        GoldRing(c, cx, cy, hubRing, hubRing - 20, 2);
    }

    void Rim(SKCanvas c, bool lit)
    {
        // From outside in, the rim is a gold ring from 486 to 476, the bulb channel from 476 to
        // 446 and a second gold ring from 446 down to RimOpening. The bulb radius of 461 is the
        // middle of the channel; these radii have to move together.
        const float cx = 500, cy = 500, outer = 486;
        const float channelIn = 446, channelOut = 476, bulbR = 461;
        using (var shadow = Blurred(A(SKColors.Black, 0.55f), 10, SKPaintStyle.Stroke, 40)) c.DrawCircle(cx, cy + 6, (outer + RimOpening) / 2, shadow);
        using (var glow = Blurred(lit ? C(0xCCFFD870) : C(0x66FFCC66), lit ? 12 : 8, SKPaintStyle.Stroke, 12)) c.DrawCircle(cx, cy, outer + 4, glow);

        // beaded outer edge
        for (int i = 0; i < 72; i++)
        {
            // The bead centres lie 1 px outside the gold ring, which is painted afterwards and
            // covers roughly their inner halves. That leaves a scalloped edge.
            var p = Polar(cx, cy, outer + 1, i * 5);
            using var bead = Circle(p.X, p.Y, 6.2f);
            Shape(c, bead, Radial(p.X - 2, p.Y - 2.5f, 9, new[] { C(0xFFFFF8D8), C(0xFFF2C04A), C(0xFF8A5510) }, new[] { 0f, 0.4f, 1f }), Ink, 1.2f, shadow: false, shade: 0, gloss: 0);
        }
        GoldRing(c, cx, cy, outer, channelOut, 2.5f);
        GoldRing(c, cx, cy, channelIn, RimOpening, 2.5f);

        // the enamel channel the bulbs sit in
        using var channel = Ring(cx, cy, channelOut, channelIn);
        // The stops are fractions of channelOut: the channel starts at 446 / 476, about 0.937, and
        // is brightest 15 px further out, which is exactly where the bulbs sit.
        using (var cp = Fill(Radial(cx, cy, channelOut, new[] { C(0xFF0A0E3A), C(0xFF0A0E3A), C(0xFF2A34A0), C(0xFF0A0E3A) },
            new[] { 0f, channelIn / channelOut, (channelIn + 15) / channelOut, 1f })))
            c.DrawPath(channel, cp);
        InnerShadow(c, channel, 10, 0.7f);
        using (var edge = Stroke(Ink, 2)) { c.DrawCircle(cx, cy, channelIn, edge); c.DrawCircle(cx, cy, channelOut, edge); }

        // engraved lines round the outer ring, gems on the inner one
        using (var engr = Stroke(A(C(0xFF6A3A08), 0.6f), 1.5f)) c.DrawCircle(cx, cy, (outer + channelOut) / 2, engr);
        for (int i = 0; i < 8; i++)
        {
            // The gems stand at multiples of 45 degrees, the same angles as the segment centres of
            // an unturned disc, in the middle of the inner ring at radius 434.
            var p = Polar(cx, cy, (channelIn + RimOpening) / 2, 45 * i);
            MachineArt.Gem(c, p.X, p.Y, 6.5f, C(0xFF7AD8FF), C(0xFF1A5AC8));
        }

        // bulbs, placed so none hides behind the pointer at the top
        var centres = Enumerable.Range(0, Bulbs).Select(i => Polar(cx, cy, bulbR, 7.5 + i * 360.0 / Bulbs)).ToList();
        // Bulbs 5 and 6 fall at 82.5 and 97.5 degrees, on either side of the top. The list is kept
        // because the lit version goes through the same centres again below.
        foreach (var p in centres)
        {
            using var socket = Circle(p.X, p.Y, 14.5f);
            Shape(c, socket, Gold(socket.Bounds), Ink, 1.5f, shadow: false, shade: 0.3f, gloss: 0);
            using var bulb = Circle(p.X, p.Y, 10.5f);
            var fill = lit
                ? Radial(p.X - 2, p.Y - 3, 13, new[] { C(0xFFFFFFFF), C(0xFFFFF6C8), C(0xFFFFC83A) }, new[] { 0f, 0.5f, 1f })
                : Radial(p.X - 2, p.Y - 3, 14, new[] { C(0xFFFFF4DC), C(0xFFE0B470), C(0xFF7A4A18) }, new[] { 0f, 0.35f, 1f });
            Shape(c, bulb, fill, C(0xFF2A1402), 1.2f, shadow: false, shade: lit ? 0 : 0.25f, gloss: 0);
            using var spec = Fill(A(SKColors.White, lit ? 0.95f : 0.8f));
            c.DrawOval(new SKRect(p.X - 5.5f, p.Y - 7, p.X - 0.5f, p.Y - 3.5f), spec);
        }
        // Unlit and lit rims share their geometry up to here and differ in colours and glow, so
        // alternating the two sprites does not make the bulbs jump.
        if (!lit) return;
        // the light spills over the sockets and the gold round them
        using (var bloom = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Screen })
            foreach (var p in centres)
            {
                // The light goes on in a separate pass after the last socket, so it falls over
                // neighbouring bulbs too. Screen blending can only brighten what is below. The one
                // paint gets a new gradient for each bulb, because the gradient is tied to the
                // bulb's position.
                bloom.Shader = Radial(p.X, p.Y, 40, new[] { A(C(0xFFFFF4C0), 0.95f), A(C(0xFFFFC84A), 0.45f), A(C(0xFFFFA020), 0) }, new[] { 0f, 0.35f, 1f });
                c.DrawCircle(p.X, p.Y, 40, bloom);
            }
        // Only every second bulb sparkles, 12 in all.
        for (int i = 0; i < Bulbs; i += 2) Sparkle(c, centres[i].X, centres[i].Y, 24, C(0xFFFFF2C0), 0.85f);
    }

    /// <summary>
    /// Joins a circle and a triangle whose sides touch the circle as tangents, so the outline runs
    /// from curve to straight line without a kink. The tip must lie below the centre by more than
    /// r; otherwise Acos gets a value above 1 and returns NaN.
    /// </summary>
    static SKPath Teardrop(float cx, float cy, float r, float tipY)
    {
        float d = tipY - cy;
        // The cosine of the angle between the downward axis and a touching point is r / d. With r
        // = 42, cy = 68 and the tip at 186, d is 118, phi about 69 degrees, and the touching
        // points lie 39 px to either side and 15 px below the centre.
        float phi = (float)Math.Acos(r / d);
        float sx = r * (float)Math.Sin(phi), sy = r * (float)Math.Cos(phi);
        using var head = Circle(cx, cy, r);
        using var tail = Polygon(cx - sx, cy + sy, cx + sx, cy + sy, cx, tipY);
        // Op returns null when the union fails; the plain circle is then copied, because head is
        // disposed on return.
        return head.Op(tail, SKPathOp.Union) ?? new SKPath(head);
    }

    void Pointer(SKCanvas c)
    {
        const float cx = 75, cy = 68, r = 42;
        // small gold wings behind the head, Hermes' own
        for (int side = -1; side <= 1; side += 2)
            foreach (var (up, len) in new[] { (62f, 36f), (40f, 42f), (18f, 46f) })
            {
                const float wid = 14;
                // The feather starts with its root at the origin and points left, so the rotation
                // below swings it about the root.
                using var feather = RoundRect(new SKRect(-len, -wid / 2, 0, wid / 2), wid / 2);
                // Raising the left feather takes the angle itself, while 180 minus the angle both
                // flips and raises the right one, which makes the wings mirror images. Their
                // roots, 24 px from the centre, disappear behind the body painted later.
                feather.Transform(SKMatrix.CreateRotationDegrees(side < 0 ? up : 180 - up));
                feather.Transform(SKMatrix.CreateTranslation(cx + side * 24, cy - 2));
                Shape(c, feather, Linear(cx + side * 70, 0, cx, 0, new[] { C(0xFFFFF6D0), C(0xFFF2C04A), C(0xFF9A6410) }, new[] { 0f, 0.5f, 1f }),
                    Ink, 1.8f, shadow: false, shade: 0.25f, gloss: 0.2f);
            }
        using var body = Teardrop(cx, cy, r, 186);
        Shape(c, body, Gold(body.Bounds), C(0xFF3A1C02), 3, C(0x99FFE08A), 7, shade: 0.35f, gloss: 0.15f, shadow: false);
        // The red face has a radius 12 px smaller and a tip 22 px higher than the gold body, so
        // the gold border is thickest towards the point.
        using var inner = Teardrop(cx, cy, r - 12, 164);
        using (var ln = Stroke(C(0xFF3A1C02), 2)) c.DrawPath(inner, ln);
        Shape(c, inner, Radial(cx - 10, cy - 18, 110, new[] { C(0xFFFF9AA4), C(0xFFD01838), C(0xFF4A020E) }, new[] { 0f, 0.4f, 1f }),
            C(0xFF3A1C02), 0, shade: 0.45f, gloss: 0.35f, shadow: false);
        // The three facet lines meet at (75, 160), 4 px above the face's tip, like the edges of a
        // cut stone.
        using (var facet = Stroke(A(SKColors.White, 0.25f), 1.5f))
        {
            c.DrawLine(cx, cy + 32, cx, 160, facet);
            c.DrawLine(cx - 24, cy + 22, cx, 160, facet);
            c.DrawLine(cx + 24, cy + 22, cx, 160, facet);
        }
        using var setting = Circle(cx, cy, 21);
        Shape(c, setting, Gold(setting.Bounds), C(0xFF3A1C02), 2, shadow: false, shade: 0.3f, gloss: 0.15f);
        using var gem = Circle(cx, cy, 15);
        Shape(c, gem, Radial(cx - 5, cy - 6, 22, new[] { C(0xFFFFFFFF), C(0xFF7AD8FF), C(0xFF1A4AB8) }, new[] { 0f, 0.35f, 1f }),
            C(0xFF0A1030), 1.5f, C(0xAA7AD8FF), 8, shadow: false, gloss: 0.3f);
        Sparkle(c, cx - 6, cy - 6, 12, C(0xFFDDF6FF), 0.95f);
    }

    void Hub(SKCanvas c)
    {
        const float cx = 140, cy = 140;
        Halo(c, cx, cy, 140, C(0xFFFFD24A), 0.4f);
        using var sun = Star(cx, cy, 24, 136, 120, -90);
        Shape(c, sun, Gold(sun.Bounds), Ink, 2, shade: 0.3f, gloss: 0.1f);
        GoldRing(c, cx, cy, 120, 96, 2);
        // The studs stand at radius 108, the middle of the gold ring from 96 to 120, one every 15
        // degrees.
        using (var stud = Fill(C(0xFFFFF2C0)))
        using (var studDark = Fill(C(0xFF6A3A08)))
            for (int i = 0; i < 24; i++)
            {
                var p = Polar(cx, cy, 108, i * 15);
                c.DrawCircle(p.X, p.Y + 1, 3.4f, studDark);
                c.DrawCircle(p.X, p.Y, 2.6f, stud);
            }
        using var dome = Circle(cx, cy, 96);
        Shape(c, dome, Radial(cx, cy - 44, 160, new[] { C(0xFF8AA8FF), C(0xFF2642C4), C(0xFF0A1050) }, new[] { 0f, 0.45f, 1f }),
            C(0xFF2A1402), 2.5f, shade: 0.5f, gloss: 0.35f, shadow: false);
        // The clouds at the bottom reach y = 268 but the dome ends at 236, so they need the clip.
        // The bolt is drawn after the Restore.
        c.Save();
        c.ClipPath(dome, SKClipOperation.Intersect, true);
        using (var cloud = Blurred(C(0xAA3A3C9C), 8))
            foreach (var (x, y, r) in new[] { (86f, 210f, 42f), (140f, 222f, 46f), (196f, 208f, 42f) })
                c.DrawCircle(x, y, r, cloud);
        using (var spark = Stroke(C(0x999FE8FF), 2.5f))
        {
            c.DrawLine(74, 108, 94, 126, spark);
            c.DrawLine(94, 126, 86, 140, spark);
            c.DrawLine(208, 150, 190, 166, spark);
            c.DrawLine(190, 166, 198, 182, spark);
        }
        c.Restore();
        using var bolt = Bolt(cx + 2, cy - 76, 152, 94);
        // The gradient's end points are absolute and match the bolt's place, from 64, which is cy
        // - 76, to 216, which is 152 px lower. If the bolt moves, they must move too.
        Shape(c, bolt, Linear(100, 64, 180, 216, new[] { C(0xFFFFFFE0), C(0xFFFFE066), C(0xFFF0A010), C(0xFFFFE99A), C(0xFFB06A08) }, new[] { 0f, 0.25f, 0.5f, 0.7f, 1f }),
            C(0xFF4A2604), 3, C(0xEE6FE4FF), 10);
        Sparkle(c, 176, 82, 16, C(0xFFB8F0FF));
    }

    void Stand(SKCanvas c)
    {
        const float W = 700;
        var marble = C(0xFFF2F4FF);
        var marbleDark = C(0xFF8E98C8);
        var outline = C(0xFF141A40);

        // steps
        foreach (var r in new[] { new SKRect(8, 228, W - 8, 256), new SKRect(36, 204, W - 36, 230) })
        {
            // The lower step is painted first, and the upper one, ending at 230, overlaps its top
            // at 228 by 2 px so that no gap shows.
            using var step = RoundRect(r, 4);
            Shape(c, step, Body(r, marble, marbleDark), outline, 2.5f, shade: 0.3f, gloss: 0.1f);
            c.Save();
            c.ClipPath(step, SKClipOperation.Intersect, true);
            // The step's top edge doubles as the seed, so the two steps get different veins.
            Veins(c, r, (int)r.Top, 6, C(0x705A66A0), 1.4f);
            c.Restore();
        }

        // pedestal body: its hollow top follows the rim (radius about 500)
        const float left = 128, right = W - 128, hollowR = 500;
        // The sag is how far an arc of radius 500 dips below the line between its ends. The width
        // is 444, so it is 500 - sqrt(250000 - 49284), about 52. Setting top to 90 - 52 = 38 puts
        // the lowest point at StandHollow.
        float sag = hollowR - MathF.Sqrt(hollowR * hollowR - (right - left) * (right - left) / 4);
        float top = StandHollow - sag;
        using var body = new SKPath();
        body.MoveTo(left, top);
        // Going from left to right, the counter-clockwise direction passes underneath, which makes
        // the top hollow; clockwise would make it bulge. The small arc is the dip, not the long
        // way round.
        body.ArcTo(hollowR, hollowR, 0, SKPathArcSize.Small, SKPathDirection.CounterClockwise, right, top);
        body.LineTo(right + 18, 206);
        body.LineTo(left - 18, 206);
        body.Close();
        Shape(c, body, Linear(left, 0, right, 0, new[] { marbleDark, marble, C(0xFFD8DEF6), marble, marbleDark }, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }),
            outline, 2.5f, shade: 0.3f, gloss: 0);
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        Veins(c, new SKRect(left - 18, top, right + 18, 206), 31, 12, C(0x705A66A0), 1.6f);
        // recessed panels either side of the medallion
        foreach (var pr in new[] { new SKRect(left + 8, 118, 286, 190), new SKRect(414, 118, right - 8, 190) })
        {
            // The panels run from 136 to 286 and from 414 to 564, mirrored about the middle at
            // 350, with space left for the medallion.
            using var panel = RoundRect(pr, 6);
            using (var pf = Fill(Linear(0, pr.Top, 0, pr.Bottom, new[] { C(0xFF2A3AA8), C(0xFF121860), C(0xFF0A0C3A) }, new[] { 0f, 0.5f, 1f }))) c.DrawPath(panel, pf);
            c.Save();
            c.ClipPath(panel, SKClipOperation.Intersect, true);
            // Cuts the key to a whole number of 24 px units with at least 10 px free at each end:
            // a 150 px panel gives 130 / 24, so 5 units or 120 px, centred on the panel.
            float run = MathF.Floor((pr.Width - 20) / 24) * 24;
            Meander(c, pr.MidX - run / 2, pr.MidX + run / 2, pr.Top + (pr.Height - 24) / 2, 24, C(0xFFE8C060), 2.6f);
            c.Restore();
            InnerShadow(c, panel, 10, 0.6f, 3);
            using (var gl = Stroke(C(0xFFE8B848), 2.5f)) c.DrawPath(panel, gl);
        }
        c.Restore();
        // gold moulding along the hollow top and a gold plinth band
        using var lip = new SKPath();
        lip.MoveTo(left - 4, top);
        // The ends are 4 px further out than the body's at the same height and the radius is
        // unchanged, so this arc dips about 2 px deeper.
        lip.ArcTo(hollowR, hollowR, 0, SKPathArcSize.Small, SKPathDirection.CounterClockwise, right + 4, top);
        // Turns the thick line into a closed shape, so it can take a gradient filling and an
        // outline of its own. It is drawn after the Restore, or the clip to the pedestal would cut
        // off its upper part.
        using var lipBand = StrokeOutline(lip, 14, SKStrokeCap.Round);
        Shape(c, lipBand, Gold(new SKRect(left, top, right, top + sag + 14)), Ink, 2, shadow: true, shade: 0.3f, gloss: 0.2f);
        using var plinth = RoundRect(new SKRect(left - 24, 194, right + 24, 208), 4);
        Shape(c, plinth, Gold(plinth.Bounds), Ink, 2, shadow: false, shade: 0.3f, gloss: 0.2f);
        using (var beads = Fill(C(0xFFFFF2C0)))
            for (float x = left - 12; x <= right + 12; x += 16) c.DrawCircle(x, 201, 2.2f, beads);

        // the medallion with Zeus's bolt
        const float mx = W / 2, my = 146;
        Halo(c, mx, my, 70, C(0xFF6FE4FF), 0.35f);
        using var med = Circle(mx, my, 44);
        Shape(c, med, Gold(med.Bounds), Ink, 2.5f, C(0x66FFE08A), 6, shade: 0.3f, gloss: 0.15f);
        using var enamel = Circle(mx, my, 34);
        Shape(c, enamel, Radial(mx, my - 16, 56, new[] { C(0xFF8AA8FF), C(0xFF2642C4), C(0xFF0A1050) }, new[] { 0f, 0.45f, 1f }),
            Ink, 1.5f, shadow: false, shade: 0.45f, gloss: 0.3f);
        using var bolt = Bolt(mx + 1, my - 27, 54, 34);
        Shape(c, bolt, Gold(bolt.Bounds), C(0xFF4A2604), 1.8f, C(0xDD6FE4FF), 5, shadow: false);
        // laurel sprays curving up either side of the medallion
        for (int side = -1; side <= 1; side += 2)
        {
            using var stem = new SKPath();
            // The right spray rises from -60 to 50 degrees. The left angles are 180 minus those,
            // 240 to 130, so the two are mirrored although one runs clockwise and the other
            // counter-clockwise.
            double a0 = side < 0 ? 240 : -60, a1 = side < 0 ? 130 : 50;
            var start = Polar(mx, my, 56, a0);
            stem.MoveTo(start);
            for (int j = 1; j <= 12; j++) stem.LineTo(Polar(mx, my, 56, a0 + (a1 - a0) * j / 12));
            using (var sp = Stroke(C(0xFFB07A20), 2.4f)) c.DrawPath(stem, sp);
            for (int i = 0; i < 6; i++)
            {
                // Leaves sit in the middle of six equal parts of the arc, so none falls on an end:
                // on the right the first is at about -50.8 degrees.
                double a = a0 + (a1 - a0) * (i + 0.5) / 6;
                // the leaf's axis follows the stem upwards, tilted outwards and inwards in turn
                float along = side < 0 ? (float)(180 - a) : (float)-a;
                foreach (int lean in new[] { -1, 1 })
                {
                    // A lean of 1 puts the leaf outside the stem at radius 62 and tilts it
                    // outwards; -1 puts it inside at 50 and tilts it inwards. The side factor in
                    // the tilt keeps both sprays mirrored, and the lengths fall from 17 to 12.
                    var p = Polar(mx, my, 56 + lean * 6, a);
                    Leaf(c, p.X, p.Y, along + lean * side * 30, 17 - i, 7.5f);
                }
            }
        }

        // fluted columns either side
        foreach (float x in new[] { 70f, W - 70 })
            Column(c, x, 10, 206, 46);
    }

    static void Column(SKCanvas c, float cx, float top, float bottom, float w)
    {
        var marble = C(0xFFF2F4FF);
        var dark = C(0xFF8E98C8);
        var outline = C(0xFF141A40);
        // The shaft is painted first and is longer than what stays visible: the capital covers its
        // top 2 px, and the torus and plinth cover its foot. The parts must therefore keep this
        // order.
        var shaft = new SKRect(cx - w / 2, top + 30, cx + w / 2, bottom - 20);
        using var sp = new SKPath();
        sp.AddRect(shaft);
        Shape(c, sp, Linear(shaft.Left, 0, shaft.Right, 0, new[] { dark, marble, C(0xFFC8D0F0), dark }, new[] { 0f, 0.35f, 0.65f, 1f }), outline, 2.2f,
            shade: 0, gloss: 0);
        using (var flute = Stroke(A(C(0xFF5A64A0), 0.55f), 2.5f))
        using (var lit = Stroke(A(SKColors.White, 0.6f), 1))
            for (int i = 1; i < 6; i++)
            {
                // Dividing the width by 6 places five flutes evenly and leaves the shaft's edges
                // free, at steps of about 7.7 px for a width of 46.
                float x = shaft.Left + i * w / 6;
                c.DrawLine(x, shaft.Top + 5, x, shaft.Bottom - 5, flute);
                c.DrawLine(x + 2, shaft.Top + 5, x + 2, shaft.Bottom - 5, lit);
            }
        var capital = new SKRect(cx - w * 0.78f, top + 12, cx + w * 0.78f, top + 32);
        using var cap = RoundRect(capital, 6);
        Shape(c, cap, Body(capital, marble, dark), outline, 2.2f, shadow: false, shade: 0.3f, gloss: 0.15f);
        foreach (int side in new[] { -1, 1 })
        {
            float vx = cx + side * w * 0.64f;
            using var vol = Circle(vx, top + 25, 9);
            Shape(c, vol, Radial(vx, top + 22, 12, new[] { marble, dark }), outline, 1.8f, shadow: false);
            using var curl = Circle(vx, top + 25, 3.5f);
            using var gold = Fill(C(0xFFE8B848));
            c.DrawPath(curl, gold);
        }
        var abacus = new SKRect(cx - w * 0.9f, top, cx + w * 0.9f, top + 14);
        using var ab = RoundRect(abacus, 3);
        Shape(c, ab, Gold(abacus), Ink, 2, shadow: false, shade: 0.25f, gloss: 0.15f);
        var plinth = new SKRect(cx - w * 0.78f, bottom - 22, cx + w * 0.78f, bottom);
        using var pl = RoundRect(plinth, 4);
        Shape(c, pl, Body(plinth, marble, dark), outline, 2.2f, shadow: false, shade: 0.3f, gloss: 0.1f);
        // Comes last because it hides the joint: the shaft ends at bottom - 20 and the plinth
        // starts at bottom - 22, both within the torus or at its lower edge.
        using var torus = RoundRect(new SKRect(cx - w * 0.62f, bottom - 28, cx + w * 0.62f, bottom - 20), 4);
        Shape(c, torus, Gold(torus.Bounds), Ink, 1.5f, shadow: false, shade: 0.2f, gloss: 0.1f);
    }

    void NextButton(SKCanvas c)
    {
        Halo(c, 65, 65, 65, C(0xFFD08AFF), 0.45f);
        RoundButton(c, 65, 66, 58, C(0xFFE6B4FF), C(0xFF9A2AD8), C(0xFF34064E), 0.12f);
        // The arrow is centred on x = 58, 7 px left of the button's middle, which makes room for
        // the star at the upper right; the star is drawn afterwards and overlaps the arrow.
        using var arrow = Polygon(58, 28, 88, 62, 70, 62, 70, 98, 46, 98, 46, 62, 28, 62);
        Shape(c, arrow, Gold(arrow.Bounds), C(0xFF2A0A3A), 2.5f, C(0x88FFE08A), 5, shade: 0.3f, gloss: 0.3f);
        using var star = Star(92, 40, 5, 17, 7.5f);
        Shape(c, star, Gold(star.Bounds), C(0xFF2A0A3A), 1.8f, C(0xCCFFF0A0), 6, shadow: false);
        Sparkle(c, 98, 86, 9, C(0xFFF6E0FF), 0.85f);
    }

    void LevelBanner(SKCanvas c)
    {
        // The pointed ends finish at x = 38 and 422, and those of the inner plate at 45 and 415.
        // With 60 px borders they lie in the fixed ends together with the gems, so widening the
        // banner stretches straight edges only.
        using var plate = Polygon(6, 55, 38, 12, 422, 12, 454, 55, 422, 98, 38, 98);
        Shape(c, plate, Gold(plate.Bounds), C(0xFF3A1C02), 2.5f, C(0x66FFCC66), 6, shade: 0.3f, gloss: 0.15f, shadow: false);
        using var inner = Polygon(20, 55, 45, 22, 415, 22, 440, 55, 415, 88, 45, 88);
        using (var ln = Stroke(C(0xFF3A1C02), 2)) c.DrawPath(inner, ln);
        Shape(c, inner, Linear(0, 22, 0, 88, new[] { C(0xFFB04AE8), C(0xFF5A0E9A), C(0xFF22043E) }, new[] { 0f, 0.5f, 1f }),
            C(0xFF3A1C02), 0, shade: 0.45f, gloss: 0.3f, shadow: false);
        using (var line = Stroke(A(C(0xFFF2C458), 0.8f), 1.6f))
        {
            c.DrawLine(56, 30, 404, 30, line);
            c.DrawLine(56, 80, 404, 80, line);
        }
        MachineArt.Gem(c, 34, 55, 7, C(0xFF7AD8FF), C(0xFF1A5AC8));
        MachineArt.Gem(c, 426, 55, 7, C(0xFF7AD8FF), C(0xFF1A5AC8));
    }
}
