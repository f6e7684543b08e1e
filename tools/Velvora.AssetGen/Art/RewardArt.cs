/*
 * Paints the pictures of the reward windows with the Gfx helpers and the coin, chip and heart
 * drawings of HudArt. All lists the sprites and hands each one its paint method. Each method works
 * in fixed pixels of its own sprite and layers from back to front, with halos first and sparkles
 * last, so moving a statement changes what is covered. The paint methods share the Ink outline
 * colour and no changing state.
 */
using SkiaSharp;
using static Velvora.AssetGen.Art.Gfx;

namespace Velvora.AssetGen.Art;

/// <summary>The reward windows' art: the lucky box's chest, the piggy bank, the lives offer and their shared plate.</summary>
public sealed class RewardArt
{
    static readonly SKColor Ink = C(0xFF3E2004);

    /// <summary>
    /// The plate's border of 44 is its inset of 4 plus its corner of 40, so the corners keep their
    /// shape when stretched. Changing the panel in Plate means changing this border as well.
    /// </summary>
    public List<Sprite> All() => new()
    {
        Sprite.Draw("reward_rays", 560, 560, "soft golden light rays behind a reward picture (rotate it slowly if wanted)", RaysArt),
        Sprite.Draw("reward_chest", 380, 330, "lucky-box chest: blue enamel treasure chest with gold bands, a laurel lock and a violet ribbon, glowing at the lid seam", Chest),
        Sprite.Draw("reward_pig", 400, 320, "piggy bank: large gold pig with a coin slot and a laurel collar, a coin dropping in", PigArt),
        Sprite.Draw("reward_coins", 220, 130, "pile of chips and gold coins beside the piggy bank", Coins),
        Sprite.Draw("reward_hearts", 380, 300, "lives offer: three red hearts in gold with a \"+\" badge", Hearts),
        Sprite.Draw("reward_plate", 200, 100, "dark plate in a gold rim behind an amount or an offer, 9-slice", Plate, border: new[] { 44, 44, 44, 44 }),
    };

    void RaysArt(SKCanvas c)
    {
        Halo(c, 280, 280, 270, C(0xFFFFE08A), 0.55f);
        Rays(c, 280, 280, 276, 16, C(0xFFFFF0B0), 0.5f, 9);
        // Sixteen rays stand 360 / 16 = 22.5 degrees apart, so turning this shorter, thinner set
        // by half a step, 11.25, puts it into the gaps of the first set.
        Rays(c, 280, 280, 240, 16, C(0xFFFFD24A), 0.35f, 5, 11.25f);
    }

    void Chest(SKCanvas c)
    {
        Halo(c, 190, 150, 170, C(0xFFB06CFF), 0.35f);
        // Body.
        var bodyR = new SKRect(40, 150, 340, 310);
        using var body = RoundRect(bodyR, 18);
        Shape(c, body, Body(bodyR, C(0xFF5AA8FF), C(0xFF102E8A)), C(0xFF061A50), 4);
        // Lid, a low arch.
        using var lid = new SKPath();
        // The lid reaches down to y 160 while the body begins at y 150, so the two overlap by 10
        // and no gap can show between them.
        lid.MoveTo(34, 160);
        lid.LineTo(34, 110);
        // Both control points are at y 40, but the curve itself peaks at (110 + 3 * 40 + 3 * 40 +
        // 110) / 8 = 57.5.
        lid.CubicTo(34, 40, 346, 40, 346, 110);
        lid.LineTo(346, 160);
        lid.Close();
        // Bounds takes in the curve's control points, so the lid's gradient starts at y 40, a
        // little above the visible arch.
        Shape(c, lid, Body(lid.Bounds, C(0xFF8AD0FF), C(0xFF1E50C8)), C(0xFF061A50), 4);
        // Glow escaping at the seam.
        using (var seam = Blurred(A(C(0xFFFFF2B0), 0.9f), 6, SKPaintStyle.Stroke, 10)) c.DrawLine(44, 158, 336, 158, seam);
        // Gold bands and corners.
        foreach (float x in new[] { 80f, 300f })
        {
            using var band = new SKPath();
            band.AddRoundRect(new SKRect(x - 14, 58, x + 14, 308), 6, 6);
            Shape(c, band, Gold(band.Bounds), Ink, 2, shadow: false, shade: 0.3f);
        }
        using (var rim = new SKPath())
        {
            // The rim spans y 148 to 170 and covers the glow's core line at y 158, so what remains
            // visible is the blur that spreads past it. Drawn before the glow, it would be washed
            // out by it.
            rim.AddRoundRect(new SKRect(30, 148, 350, 170), 8, 8);
            Shape(c, rim, Gold(rim.Bounds), Ink, 2.5f, shade: 0.3f);
        }
        // Ribbon down the middle and a bow on the lid.
        using (var rib = new SKPath())
        {
            // Starts at y 52, just above the arch's peak at 57.5, and runs over the rim, so the
            // ribbon appears to wrap lid and body together.
            rib.AddRect(new SKRect(176, 52, 204, 308));
            Shape(c, rib, Body(rib.Bounds, C(0xFFE0A8FF), C(0xFF7A1AB8)), C(0xFF2A0650), 2, shadow: false);
        }
        // The side factor mirrors one loop about the centre line x 190: the outer control point
        // falls at x 100 for -1 and at x 280 for 1.
        foreach (int side in new[] { -1, 1 })
        {
            using var loop = new SKPath();
            loop.MoveTo(190, 58);
            loop.CubicTo(190 + side * 20, 0, 190 + side * 90, 10, 190 + side * 16, 60);
            loop.Close();
            Shape(c, loop, Body(loop.Bounds, C(0xFFE0A8FF), C(0xFF7A1AB8)), C(0xFF2A0650), 2.5f);
        }
        // The lock: a gold medallion with a laurel star.
        using var lockPlate = Circle(190, 190, 34);
        // The medallion comes after the ribbon and covers it at the centre; the star then shares
        // its centre at 190, 190.
        Shape(c, lockPlate, Gold(lockPlate.Bounds), Ink, 3, C(0x88FFE08A), 8);
        using var star = Star(190, 190, 5, 20, 8);
        Shape(c, star, Radial(190, 180, 30, new[] { C(0xFFFFFFFF), C(0xFFB06CFF) }), C(0xFF2A0650), 1.5f, shadow: false);
        Sparkle(c, 322, 62, 22, C(0xFFFFF2C0));
        Sparkle(c, 58, 90, 14, C(0xFFFFF2C0));
    }

    void PigArt(SKCanvas c)
    {
        Halo(c, 200, 180, 170, C(0xFFFFD24A), 0.3f);
        var gold = Linear(40, 60, 340, 300, new[] { C(0xFFFFF2B8), C(0xFFF2C14E), C(0xFFB07418), C(0xFFF7D47A), C(0xFF7A4A0E) }, new[] { 0f, 0.3f, 0.55f, 0.75f, 1f });
        // Legs, ear and tail are drawn before the body, so its oval hides where they join. The
        // legs start at y 240, well inside the oval, which ends at y 290.
        using var legs = new SKPath();
        foreach (float x in new[] { 110f, 160f, 240f, 290f }) legs.AddRoundRect(new SKRect(x - 20, 240, x + 20, 310), 10, 10);
        Shape(c, legs, Gold(legs.Bounds), Ink, 3);
        using var ear = Polygon(130, 118, 150, 56, 196, 104);
        Shape(c, ear, Gold(ear.Bounds), Ink, 3);
        using var tail = new SKPath();
        tail.MoveTo(50, 170);
        tail.CubicTo(10, 150, 30, 110, 46, 136);
        // The tail is an open curve. StrokeOutline turns it into a closed shape 9 wide, which
        // Shape can then fill with gold and edge like any other part.
        using (var tailStroke = StrokeOutline(tail, 9)) Shape(c, tailStroke, Gold(tailStroke.Bounds), Ink, 2, shadow: false);
        using var body = new SKPath();
        body.AddOval(new SKRect(44, 90, 334, 290));
        Shape(c, body, gold, Ink, 4);
        // Laurel collar.
        using (var collar = Stroke(C(0xFF2E8A3A), 7))
        {
            collar.StrokeCap = SKStrokeCap.Round;
            // The arc covers 120 to 240 degrees of an ellipse centred at 276, 191 with radii 40
            // and 95, which is its left side.
            c.DrawArc(new SKRect(236, 96, 316, 286), 120, 120, false, collar);
        }
        using (var leaf = Fill(C(0xFF58C45A)))
            for (int i = 0; i < 6; i++)
            {
                // Leaves follow the collar's ellipse from 130 to 230 degrees in steps of 20, so
                // they stay 10 degrees inside its ends. The first, at 130, lands near x 250, y
                // 264. Moving the collar means changing the centre and radii here too.
                double a = (130 + i * 20) * Math.PI / 180;
                float x = 276 + 40 * (float)Math.Cos(a), y = 191 + 95 * (float)Math.Sin(a);
                c.DrawOval(new SKRect(x - 9, y - 5, x + 9, y + 5), leaf);
            }
        using var snout = new SKPath();
        snout.AddOval(new SKRect(300, 150, 372, 214));
        Shape(c, snout, Gold(snout.Bounds), Ink, 3, shadow: false);
        using (var nost = Fill(C(0xFF5A3006)))
        {
            c.DrawOval(new SKRect(320, 168, 332, 196), nost);
            c.DrawOval(new SKRect(342, 168, 354, 196), nost);
        }
        using (var eye = Fill(C(0xFF2A1404))) c.DrawCircle(262, 140, 10, eye);
        using (var glint = Fill(C(0xFFFFFFFF))) c.DrawCircle(265, 136, 3.5f, glint);
        using (var slot = Fill(C(0xFF3A1C02))) c.DrawRoundRect(new SKRect(150, 98, 236, 112), 6, 6, slot);
        // The coin shares the slot's centre, x (150 + 236) / 2 = 193, and so hangs right above it.
        HudArt.MoneyIcon(c, 193, 56, 40);
        Sparkle(c, 88, 100, 18, C(0xFFFFF2C0));
    }

    void Coins(SKCanvas c)
    {
        // Back row first.
        HudArt.ChipIcon(c, 70, 70, 38);
        HudArt.MoneyIcon(c, 150, 66, 40);
        HudArt.MoneyIcon(c, 44, 96, 30);
        HudArt.ChipIcon(c, 112, 94, 34);
        HudArt.MoneyIcon(c, 184, 98, 30);
        Sparkle(c, 196, 30, 14, C(0xFFFFF2C0));
    }

    void Hearts(SKCanvas c)
    {
        Halo(c, 190, 160, 150, C(0xFFFF5A6A), 0.35f);
        HudArt.Heart(c, 96, 170, 70);
        HudArt.Heart(c, 284, 170, 70);
        // The middle heart is larger and comes last, so it overlaps the two at its sides.
        HudArt.Heart(c, 190, 150, 104);
        // "+" badge at the top right.
        using var badge = Circle(318, 62, 44);
        Shape(c, badge, Radial(306, 46, 70, new[] { C(0xFFB0FFB8), C(0xFF22A83A), C(0xFF06401A) }), Ink, 3, C(0x8858FF70), 6);
        using var plus = new SKPath();
        // Two crossing bars form the plus around the badge's centre, 318, 62. The path's default
        // winding fill keeps the square where they cross solid; an even-odd fill would leave a
        // hole there.
        plus.AddRoundRect(new SKRect(296, 54, 340, 70), 5, 5);
        plus.AddRoundRect(new SKRect(310, 40, 326, 84), 5, 5);
        Shape(c, plus, Vertical(plus.Bounds, C(0xFFFFFFFF), C(0xFFE0F0E0)), C(0xFF06401A), 2, shadow: false, gloss: 0);
        Sparkle(c, 60, 80, 16, C(0xFFFFF2C0));
    }

    void Plate(SKCanvas c)
    {
        FramedPanel(c, new SKRect(4, 4, 196, 96), 40, 7, Linear(0, 0, 0, 100, new[] { C(0xFF0E0A34), C(0xFF2A1E6A), C(0xFF0E0A34) }, new[] { 0f, 0.55f, 1f }), shadow: false);
    }
}
