/*
 * Draws the parts of the cash-out windows as separate sprites, each by a small method working in
 * pixel coordinates from its own top-left corner. All pairs each method with the sprite's size,
 * description and, for stretchable plates, a 9-slice border. Those borders depend on the geometry
 * inside the methods: corners and fixed ornaments have to stay in the unstretched bands, so a
 * changed radius or inset may need a changed border. The two wallet marks share one coin body.
 */
using SkiaSharp;
using static Velvora.AssetGen.Art.Gfx;

namespace Velvora.AssetGen.Art;

/// <summary>
/// The cash-out windows: currency tabs, offer cards, the two e-wallet marks (our own drawings), form fields, the
/// chosen-wallet tick, history rows, page arrows and the coupon panel's ticket.
/// </summary>
public sealed class CashArt(Fonts fonts)
{
    /// <summary>
    /// Outline colour of the unselected tab's rim, the arrow and the coupon's seal; the coins, the
    /// note and the tick use a dark shade of their own hue instead.
    /// </summary>
    static readonly SKColor Ink = C(0xFF3E2004);

    /// <summary>
    /// Borders put the left band first and the top band second, as the card shows: its header ends
    /// at y = 98, inside the top band of 110. A plate's corner has to fit as well; a tab's inset of
    /// 8 plus its radius of 30 gives 38, within 40.
    /// </summary>
    public List<Sprite> All() => new()
    {
        Sprite.Draw("cash_tab_on", 300, 110, "selected currency tab: gold-rimmed royal blue plate, lit; 9-slice", c => Tab(c, true), border: new[] { 40, 40, 40, 40 }),
        Sprite.Draw("cash_tab_off", 300, 110, "unselected currency tab: dim slate plate in a bronze rim; 9-slice", c => Tab(c, false), border: new[] { 40, 40, 40, 40 }),
        Sprite.Draw("cash_card", 300, 380, "one payout offer: a night-blue card in a gold rim with a lighter header band on top; 9-slice", Card, border: new[] { 40, 110, 40, 40 }),
        Sprite.Draw("cash_note", 150, 100, "a rupiah banknote: green paper with a laurel medallion and an \"Rp\" mark", Note),
        Sprite.Draw("cash_wallet_dana", 160, 160, "the first e-wallet's mark (DANA): a sky-blue coin with a white wave and a drop", WalletDana),
        Sprite.Draw("cash_wallet_ovo", 160, 160, "the second e-wallet's mark (OVO): a violet coin with a white double ring", WalletOvo),
        Sprite.Draw("cash_wallet_tab", 260, 200, "plate under an e-wallet choice; 9-slice", WalletTab, border: new[] { 40, 40, 40, 40 }),
        Sprite.Draw("cash_tick", 90, 90, "the chosen wallet's mark: a green disc with a white tick, to sit on the plate's corner", Tick),
        Sprite.Draw("cash_field", 400, 90, "an input field: a dark inset box in a thin gold line; 9-slice", Field, border: new[] { 24, 24, 24, 24 }),
        Sprite.Draw("cash_row", 600, 140, "one row of the payout history: dark marble strip in a thin gold line; 9-slice", Row, border: new[] { 40, 40, 40, 40 }),
        Sprite.Draw("cash_arrow", 110, 130, "page arrow pointing right (mirror it for left): a gold chevron on a blue shield", Arrow),
        Sprite.Draw("cash_coupon", 420, 200, "a coupon: cream ticket with a perforated stub and a gold seal; 9-slice horizontally", Coupon, border: new[] { 120, 0, 60, 0 }),
    };

    /// <summary>
    /// Both states use the same outer rectangle, corner radius of 30 and rim value of 7, so
    /// swapping the sprites does not move the plate's edge.
    /// </summary>
    static void Tab(SKCanvas c, bool on)
    {
        var r = new SKRect(8, 8, 292, 102);
        if (on)
            FramedPanel(c, r, 30, 7, Vertical(r, C(0xFF5C8CFF), C(0xFF1E40C0), C(0xFF0A1A60)), glow: A(C(0xFFFFE08A), 0.55f));
        else
        {
            using var outer = RoundRect(r, 30);
            Shape(c, outer, Bronze(r), Ink, 2.5f, shade: 0.25f, gloss: 0.1f);
            var ir = new SKRect(r.Left + 7, r.Top + 7, r.Right - 7, r.Bottom - 7);
            // The inner radius is the outer one less the rim, 30 - 7 = 23, which keeps the bronze
            // rim evenly wide around the corners.
            using var inner = RoundRect(ir, 23);
            Shape(c, inner, Vertical(ir, C(0xFF4A5068), C(0xFF2A2E40), C(0xFF161824)), Ink, 1.2f, shade: 0.4f, gloss: 0.15f, shadow: false);
        }
    }

    static void Card(SKCanvas c)
    {
        var r = new SKRect(6, 6, 294, 374);
        FramedPanel(c, r, 28, 7, Vertical(r, C(0xFF1C2A6A), C(0xFF0E1640), C(0xFF060A22)));
        var head = new SKRect(14, 14, 286, 98);
        using var hp = RoundRect(head, 20);
        c.Save();
        // The band and its meander are drawn as plain shapes and rounded by this clip. The gold
        // line is drawn after Restore, since the clip would cut away its lower half at y = 98.
        c.ClipPath(hp, SKClipOperation.Intersect, true);
        using (var f = Fill(Vertical(head, C(0xFF3860D8), C(0xFF1A2C88)))) c.DrawRect(head, f);
        Meander(c, head.Left + 10, head.Right - 10, head.Bottom - 14, 10, A(C(0xFFFFE08A), 0.45f), 2);
        c.Restore();
        using (var line = Stroke(A(C(0xFFFFD060), 0.8f), 2)) c.DrawLine(16, 98, 284, 98, line);
    }

    /// <summary>
    /// An instance method, unlike the other drawing methods here, because the "Rp" label needs the
    /// injected font.
    /// </summary>
    void Note(SKCanvas c)
    {
        var r = new SKRect(8, 14, 142, 88);
        using var p = RoundRect(r, 8);
        Shape(c, p, Vertical(r, C(0xFF8FE0A0), C(0xFF3CA05A), C(0xFF1E6034)), C(0xFF0E3018), 2.5f, shade: 0.2f, gloss: 0.2f);
        using (var edge = Stroke(A(SKColors.White, 0.5f), 2)) c.DrawRoundRect(new SKRect(16, 22, 134, 80), 5, 5, edge);
        // The medallion is centred on y = 51, the middle of the paper (14 to 88); the glow goes
        // down first so the ring stays crisp on top of it.
        Halo(c, 40, 51, 22, C(0xFFFFF0B0), 0.5f);
        using (var ring = Stroke(C(0xFFE8F8D0), 3)) c.DrawCircle(40, 51, 16, ring);
        Label(c, "Rp", fonts.Sans, 30, 98, 62, C(0xFFFFFFFF), C(0xFF0E3018), 2);
    }

    /// <summary>
    /// Common body of both wallet marks, filling a 160 px sprite with a 6 px margin. The gradient
    /// starts 30 px above the middle, so light seems to come from above. With a radius of 130 the
    /// disc's bottom edge reaches only 104 / 130 = 0.8 of the way, so the full dark colour is never
    /// shown.
    /// </summary>
    static void Coin(SKCanvas c, SKColor light, SKColor mid, SKColor dark)
    {
        using var outer = Circle(80, 80, 74);
        Shape(c, outer, Radial(80, 50, 130, new[] { light, mid, dark }, new[] { 0f, 0.5f, 1f }), Mix(dark, SKColors.Black, 0.5f), 2.5f, shade: 0.35f, gloss: 0.35f);
    }

    static void WalletDana(SKCanvas c)
    {
        Coin(c, C(0xFF9AD8FF), C(0xFF1C8CF0), C(0xFF0A3C90));
        using var wave = new SKPath();
        wave.MoveTo(36, 98);
        wave.CubicTo(58, 70, 78, 122, 124, 84);
        using (var p = Stroke(SKColors.White, 12)) { p.StrokeCap = SKStrokeCap.Round; c.DrawPath(wave, p); }
        using var drop = new SKPath();
        drop.MoveTo(80, 30);
        // The two curves mirror each other around x = 80 and the second returns to the tip,
        // closing the drop without a Close call.
        drop.CubicTo(96, 50, 100, 60, 80, 72);
        drop.CubicTo(60, 60, 64, 50, 80, 30);
        using (var f = Fill(SKColors.White)) c.DrawPath(drop, f);
    }

    static void WalletOvo(SKCanvas c)
    {
        Coin(c, C(0xFFD6A8FF), C(0xFF7A2CD8), C(0xFF2E0A6A));
        // The outer ring covers radii 34.5 to 45.5 and the inner one 17 to 23, leaving 11.5 px of
        // coin colour between them.
        using (var p = Stroke(SKColors.White, 11)) c.DrawCircle(80, 80, 40, p);
        using (var p = Stroke(A(SKColors.White, 0.85f), 6)) c.DrawCircle(80, 80, 20, p);
    }

    static void WalletTab(SKCanvas c)
    {
        var r = new SKRect(6, 6, 254, 194);
        FramedPanel(c, r, 26, 6, Vertical(r, C(0xFFF8F0DC), C(0xFFE4D6B4), C(0xFFC8B488)), shadow: true);
    }

    static void Tick(SKCanvas c)
    {
        using var disc = Circle(45, 45, 38);
        Shape(c, disc, Radial(45, 30, 70, new[] { C(0xFF9CFF9C), C(0xFF22B444), C(0xFF0A5A1E) }, new[] { 0f, 0.5f, 1f }), C(0xFF04300E), 2.5f, shade: 0.3f, gloss: 0.35f);
        // Both strokes of the tick belong to one path, so the round join applies at the corner
        // (40, 60); two separate lines would meet there with their caps only.
        using var tick = new SKPath();
        tick.MoveTo(26, 46);
        tick.LineTo(40, 60);
        tick.LineTo(66, 30);
        using var p = Stroke(SKColors.White, 9);
        p.StrokeCap = SKStrokeCap.Round;
        p.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(tick, p);
    }

    static void Field(SKCanvas c)
    {
        var r = new SKRect(4, 4, 396, 86);
        using var p = RoundRect(r, 16);
        using (var f = Fill(Vertical(r, C(0xFF06081A), C(0xFF141A3A)))) c.DrawPath(p, f);
        using (var s = Stroke(C(0xFFE8C060), 2.5f)) c.DrawPath(p, s);
        // Makes the box look sunken. The clip is set before the translate, so it stays on the box
        // while the blurred outline moves 4 px down: its top edge falls inside as a shadow, and
        // most of its bottom edge is cut off. Swapping the two calls would move the clip along
        // with the outline.
        using (var s = Blurred(A(SKColors.Black, 0.6f), 4, SKPaintStyle.Stroke, 6))
        {
            c.Save();
            c.ClipPath(p, SKClipOperation.Intersect, true);
            c.Translate(0, 4);
            c.DrawPath(p, s);
            c.Restore();
        }
    }

    static void Row(SKCanvas c)
    {
        var r = new SKRect(4, 4, 596, 136);
        using var p = RoundRect(r, 22);
        using (var f = Fill(Vertical(r, C(0xFF222A50), C(0xFF121836), C(0xFF0A0E22)))) c.DrawPath(p, f);
        using (var s = Stroke(A(C(0xFFE8C060), 0.85f), 2.5f)) c.DrawPath(p, s);
        // A faint highlight under the top edge. At y = 14 it lies in the 40 px top band, so
        // stretching the row in height does not thicken it.
        using (var s = Stroke(A(C(0xFFFFFFFF), 0.08f), 1.5f)) c.DrawLine(30, 14, 570, 14, s);
    }

    static void Arrow(SKCanvas c)
    {
        using var shield = new SKPath();
        shield.AddRoundRect(new SKRect(8, 10, 102, 120), 26, 26);
        Shape(c, shield, Vertical(new SKRect(8, 10, 102, 120), C(0xFF5C8CFF), C(0xFF1E40C0), C(0xFF0A1A60)), Ink, 3, shade: 0.35f, gloss: 0.3f);
        // The chevron is symmetric around y = 65, the shield's middle (10 to 120), so a left arrow
        // made by mirroring sits at the same height.
        using var chev = Polygon(40, 32, 78, 65, 40, 98, 30, 86, 56, 65, 30, 44);
        Shape(c, chev, Gold(chev.Bounds), Ink, 2, shade: 0.2f, gloss: 0.3f, shadow: false);
    }

    static void Coupon(SKCanvas c)
    {
        var r = new SKRect(6, 10, 414, 190);
        using var body = RoundRect(r, 18);
        // Notches at the stub's seam.
        using var cut = new SKPath();
        // The circles are centred on the ticket's top and bottom edges, so only half of each bites
        // into the paper, 14 px deep. Subtracting them from the body gives a real outline, which
        // lets the border follow the notches.
        cut.AddCircle(112, 10, 14);
        cut.AddCircle(112, 190, 14);
        using var ticket = body.Op(cut, SKPathOp.Difference);
        Shape(c, ticket, Vertical(r, C(0xFFFFF8E6), C(0xFFF2E2BC), C(0xFFD8C090)), C(0xFF6A4A14), 2.5f, shade: 0.2f, gloss: 0.2f);
        using (var dash = Stroke(A(C(0xFF8A6420), 0.8f), 3))
        {
            dash.PathEffect = SKPathEffect.CreateDash(new[] { 9f, 7f }, 0);
            // The seam runs from 28 to 172, 4 px clear of the notches, which end at 24 and 176. A
            // dash and a gap take 9 + 7 = 16 px, so the pattern fits exactly nine times into 144
            // px.
            c.DrawLine(112, 28, 112, 172, dash);
        }
        // Sits about the middle of the stub, (6 + 112) / 2 = 59, inside the 120 px left band, so
        // widening the coupon does not distort the seal.
        using var seal = Star(60, 100, 12, 38, 30);
        Shape(c, seal, Gold(seal.Bounds), Ink, 2, shade: 0.25f, gloss: 0.3f);
        using (var ring = Stroke(A(Ink, 0.6f), 2)) c.DrawCircle(60, 100, 22, ring);
    }
}
