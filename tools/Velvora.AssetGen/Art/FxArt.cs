/*
 * Draws the effect sprites: lights, flares, bolts, win banners and the coin and chip particles.
 * All lists each sprite with its canvas size and either names a parameterless drawing or passes
 * the variant through a lambda, as for banner kinds and spin frames. Most glows are built the same
 * way, a soft wide layer first and a crisp thin one on top, so the order of the draw calls
 * matters. Coordinates are literal pixels of the canvas size given in All, and changing one means
 * changing the other.
 */
using SkiaSharp;
using static Velvora.AssetGen.Art.Gfx;

namespace Velvora.AssetGen.Art;

/// <summary>Effects: win plate, stars, sweep light, anticipation lights, bolts, win banners and particles.</summary>
public sealed class FxArt(Fonts fonts)
{
    /// <summary>
    /// Sets both the number of sprites and the angle step in SpinningCoin, so the frames cover
    /// exactly half a turn whatever the count.
    /// </summary>
    public const int CoinFrames = 8;

    /// <summary>
    /// Returns 17 single sprites followed by coin_0, chip_0, coin_1, chip_1 and so on, 33 in all.
    /// </summary>
    public List<Sprite> All()
    {
        var list = new List<Sprite>
        {
            Sprite.Draw("win_plate", 400, 400, "win plate behind a winning symbol (the effect background; shown at 400 × 400)", WinPlate),
            Sprite.Draw("star", 64, 64, "white four-point sparkle for the win stars; tint it with the star colour", c => Sparkle(c, 32, 32, 30, SKColors.White)),
            Sprite.Draw("sweep_light", 96, 360, "soft white band swept across a winning symbol (rotate and tint it)", SweepLight),
            Sprite.Draw("anticipation_column", 253, 776, "anticipation light over a whole reel column while it waits for free spins", AnticipationColumn),
            Sprite.Draw("anticipation_spark", 180, 180, "bright flare that runs along the edge of an anticipating column (the moving light)", c => Flare(c, 90, 90, 88, C(0xFF8FE8FF))),
            Sprite.Draw("freespin_highlight", 270, 270, "small highlight around a landed free-spins symbol during the anticipation", FreeSpinHighlight),
            Sprite.Draw("bolt", 96, 280, "lightning bolt of the link collect; 280 px long, vertical, pivot in the middle; stretch along y to the distance", LinkBolt),
            Sprite.Draw("bolt_flash", 256, 256, "flash played where a link-collect bolt strikes", c => Flare(c, 128, 128, 126, C(0xFF9FE8FF))),
            Sprite.Draw("bonus_fly", 96, 96, "glowing orb that flies from a landed bonus symbol to the bonus panel", BonusFly),
            Sprite.Draw("rays", 512, 512, "golden light rays behind a win banner or a reward; rotate slowly", c => Rays(c, 256, 256, 254, 18, C(0xFFFFE08A), 0.75f, 9)),
            Sprite.Draw("glow", 128, 128, "round soft glow for particles and highlights; tint freely", c => Halo(c, 64, 64, 63, SKColors.White, 1f)),
            Sprite.Draw("spark", 32, 32, "tiny sparkle particle", c => Sparkle(c, 16, 16, 15, C(0xFFFFF2C0))),
            Sprite.Draw("banner_big_win", 900, 300, "\"BIG WIN\" banner (chips win of 12 000 to 29 999)", c => Banner(c, "BIG WIN", 0)),
            Sprite.Draw("banner_super_win", 900, 300, "\"SUPER WIN\" banner (chips win of 30 000 to 49 999)", c => Banner(c, "SUPER WIN", 1)),
            Sprite.Draw("banner_mega_win", 900, 300, "\"MEGA WIN\" banner (chips win of 50 000 or more)", c => Banner(c, "MEGA WIN", 2)),
            Sprite.Draw("banner_free_spins_win", 900, 300, "free-spin round finished banner (\"FREE SPINS WIN\")", c => Banner(c, "FREE SPINS WIN", 3)),
            Sprite.Draw("banner_free_spins_win_id", 900, 300, "free-spin round finished banner, Indonesian (\"MENANG PUTARAN GRATIS\")", c => Banner(c, "MENANG PUTARAN GRATIS", 3)),
        };
        for (int i = 0; i < CoinFrames; i++)
        {
            // Copies the frame number for the lambdas, because the loop variable itself is shared
            // and would read 8 in a lambda run after the loop.
            int f = i;
            list.Add(Sprite.Draw($"coin_{i}", 72, 72, $"gold coin particle, spin frame {i + 1} of {CoinFrames} (play in order for a turning coin)", c => SpinningCoin(c, f, false)));
            list.Add(Sprite.Draw($"chip_{i}", 72, 72, $"violet chip particle, spin frame {i + 1} of {CoinFrames}", c => SpinningCoin(c, f, true)));
        }
        return list;
    }

    /// <summary>
    /// Rays and halo share the centre (200, 200) and the ring goes on last, so it stays visible
    /// over them. The rays' radius of 198 nearly fills the 400 px canvas.
    /// </summary>
    void WinPlate(SKCanvas c)
    {
        Rays(c, 200, 200, 198, 16, C(0xFFFFE08A), 0.45f, 10);
        Halo(c, 200, 200, 190, C(0xFFFFC84A), 0.7f);
        using var ring = Blurred(C(0xCCFFF2C0), 6, SKPaintStyle.Stroke, 6);
        c.DrawCircle(200, 200, 132, ring);
    }

    /// <summary>
    /// Multiplies two gradients: band fades towards the left and right edges, fade towards the top
    /// and bottom. At x = 48, y = 36 the band's 0.85 meets a fade of 0.5, giving an alpha of about
    /// 0.43.
    /// </summary>
    void SweepLight(SKCanvas c)
    {
        using var band = Fill(Linear(0, 0, 96, 0, new[] { A(SKColors.White, 0), A(SKColors.White, 0.85f), A(SKColors.White, 0) }));
        using var fade = Fill(Linear(0, 0, 0, 360, new[] { A(SKColors.White, 0), SKColors.White, SKColors.White, A(SKColors.White, 0) }, new[] { 0f, 0.2f, 0.8f, 1f }));
        // DstIn scales the alpha of what is already there by the alpha of the new paint. The
        // separate layer confines that to the band; without it, anything drawn earlier on the
        // canvas would be faded as well.
        c.SaveLayer();
        c.DrawRect(0, 0, 96, 360, band);
        fade.BlendMode = SKBlendMode.DstIn;
        c.DrawRect(0, 0, 96, 360, fade);
        c.Restore();
    }

    void AnticipationColumn(SKCanvas c)
    {
        var r = new SKRect(10, 10, 243, 766);
        // The fill is very thin, about 19 % alpha at the ends and 6 % in the middle, so the
        // symbols of the reel show through.
        using (var fill = Fill(Linear(0, 0, 0, 776, new[] { C(0x304AD8FF), C(0x106A5AFF), C(0x304AD8FF) }))) c.DrawRoundRect(r, 20, 20, fill);
        using var glow = Blurred(C(0xEE4AD8FF), 9, SKPaintStyle.Stroke, 14);
        c.DrawRoundRect(r, 20, 20, glow);
        using var core = Stroke(C(0xFFE8FAFF), 3);
        c.DrawRoundRect(r, 20, 20, core);
    }

    /// <summary>
    /// Stacks a coloured halo, white rays, a thin four-armed star and a small white core, each
    /// scaled from r. With r = 88 the arms reach 83.6 px, and their paint fades to nothing at r, so
    /// the tips dissolve softly.
    /// </summary>
    public static void Flare(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        Halo(c, cx, cy, r, color, 0.9f);
        Rays(c, cx, cy, r, 8, SKColors.White, 0.5f, 4, 22.5f);
        using var cross = Star(cx, cy, 4, r * 0.95f, r * 0.06f);
        using var p = Fill(Radial(cx, cy, r, new[] { SKColors.White, A(color, 0.8f), A(color, 0) }, new[] { 0f, 0.3f, 1f }));
        c.DrawPath(cross, p);
        Halo(c, cx, cy, r * 0.3f, SKColors.White, 1f);
    }

    void FreeSpinHighlight(SKCanvas c)
    {
        Halo(c, 135, 135, 134, C(0xFF4AD8FF), 0.35f);
        using var glow = Blurred(C(0xFF8FE8FF), 8, SKPaintStyle.Stroke, 12);
        c.DrawRoundRect(new SKRect(18, 18, 252, 252), 30, 30, glow);
        using var core = Stroke(C(0xFFFFFFFF), 4);
        c.DrawRoundRect(new SKRect(18, 18, 252, 252), 30, 30, core);
        // The corners lie 18 px from the canvas edge, equal to the sparkles' radius, so these just
        // fit into the 270 px sprite.
        foreach (var (x, y) in new[] { (18f, 18f), (252f, 18f), (18f, 252f), (252f, 252f) })
            Sparkle(c, x, y, 18, C(0xFF8FE8FF));
    }

    /// <summary>
    /// Joins 13 points from top to bottom and strokes the same path three times, from a wide blur
    /// to a thin white core; the reverse order would bury the core.
    /// </summary>
    void LinkBolt(SKCanvas c)
    {
        // The fixed seed gives the same bolt on each run, so regenerating the assets does not
        // change its shape.
        var rnd = new Random(77);
        var pts = new List<SKPoint> { new(48, 2) };
        // Moves each inner point by up to 26 px to either side of x = 48, at even steps of about
        // 23 px; point 6 is at y = 139. Both end points stay on the centre line, so a stretched or
        // rotated bolt still meets its targets.
        for (int i = 1; i < 12; i++) pts.Add(new SKPoint(48 + (float)(rnd.NextDouble() - 0.5) * 52, i * 278f / 12));
        pts.Add(new SKPoint(48, 278));
        using var path = new SKPath();
        path.AddPoly(pts.ToArray(), false);
        using var glow = Blurred(C(0xDD4AA8FF), 10, SKPaintStyle.Stroke, 26);
        c.DrawPath(path, glow);
        using var mid = Blurred(C(0xFF9FE8FF), 3, SKPaintStyle.Stroke, 10);
        c.DrawPath(path, mid);
        using var core = Stroke(SKColors.White, 4);
        c.DrawPath(path, core);
        // a few side branches
        for (int i = 2; i < 11; i += 3)
        {
            var p = pts[i];
            using var br = new SKPath();
            br.MoveTo(p);
            float dir = i % 2 == 0 ? 1 : -1;
            br.LineTo(p.X + dir * 18, p.Y + 14);
            br.LineTo(p.X + dir * 12, p.Y + 30);
            using var brGlow = Blurred(C(0xAA9FE8FF), 3, SKPaintStyle.Stroke, 5);
            c.DrawPath(br, brGlow);
            using var brCore = Stroke(C(0xEEFFFFFF), 1.8f);
            c.DrawPath(br, brCore);
        }
    }

    void BonusFly(SKCanvas c)
    {
        Halo(c, 48, 48, 47, C(0xFFFF5AE0), 0.9f);
        using var orb = Circle(48, 48, 20);
        // The gradient's centre lies up and to the left of the orb's own centre (48, 48), which
        // makes the ball look lit from that side.
        Shape(c, orb, Radial(42, 40, 26, new[] { C(0xFFFFFFFF), C(0xFFFF7AE8), C(0xFF9A0A8A) }), C(0xFF3A0430), 1.5f, shadow: false);
        Sparkle(c, 60, 34, 12, C(0xFFFFE0FA));
    }

    /// <summary>
    /// Kind picks the colours, the extra stars and the letter size: 0 to 2 are the rising win
    /// levels, 3 the end of a free-spin round. Any other number also gets the colours of 3, but the
    /// larger letters.
    /// </summary>
    void Banner(SKCanvas c, string text, int kind)
    {
        var (light, mid, dark, glow) = kind switch
        {
            0 => (C(0xFF7AD8FF), C(0xFF1A5AC8), C(0xFF061A50), C(0xFF4AB6FF)),
            1 => (C(0xFFE0A8FF), C(0xFF7A2AD8), C(0xFF22064A), C(0xFFB06CFF)),
            2 => (C(0xFFFFB0A0), C(0xFFD82A3A), C(0xFF4A0610), C(0xFFFF6A4A)),
            _ => (C(0xFF8AF5E8), C(0xFF169AA8), C(0xFF053A48), C(0xFF4AE0D8)),
        };
        Halo(c, 450, 150, 300, glow, 0.45f);
        // ribbon ends behind the plate
        foreach (int side in new[] { -1, 1 })
        {
            float x = 450 + side * 330;
            // Each ribbon end is notched on its outer side, at x = 60 on the left and 840 on the
            // right. The inner side runs 70 px under the plate, so the ribbon must be drawn before
            // it.
            using var end = side < 0
                ? Polygon(x + 60, 120, x - 100, 120, x - 60, 170, x - 100, 220, x + 60, 220)
                : Polygon(x - 60, 120, x + 100, 120, x + 60, 170, x + 100, 220, x - 60, 220);
            Shape(c, end, Body(end.Bounds, Mix(mid, SKColors.Black, 0.1f), Mix(dark, SKColors.Black, 0.3f)), C(0xFF140404), 3);
        }
        using var plate = new SKPath();
        plate.MoveTo(110, 90);
        // Top and bottom edges use the same curve 140 px apart, so the plate keeps its height
        // while it arches. The top peaks at y = 60, where the fill's gradient starts.
        plate.CubicTo(300, 50, 600, 50, 790, 90);
        plate.LineTo(790, 230);
        plate.CubicTo(600, 190, 300, 190, 110, 230);
        plate.Close();
        Shape(c, plate, Linear(0, 60, 0, 230, new[] { light, mid, dark }), C(0xFF3A1C02), 3, shade: 0.4f, gloss: 0.3f);
        using var rim = new SKPath(plate);
        using (var gold = Stroke(C(0xFFF7D060), 7)) c.DrawPath(rim, gold);
        // The 2 px dark line follows the middle of the 7 px gold one, splitting the rim into two
        // gold bands.
        using (var goldDark = Stroke(C(0xFF6A3A08), 2)) c.DrawPath(rim, goldDark);
        if (kind == 2)
            for (int i = 0; i < 5; i++)
            {
                float x = 330 + i * 60;
                // The stars form an arch: the middle one is larger and centred at y = 40, its
                // neighbours at 48 and the outer two at 54.
                using var st = Star(x, 54 - (i == 2 ? 14 : i % 2 == 1 ? 6 : 0), 5, i == 2 ? 26 : 19, i == 2 ? 11 : 8);
                Shape(c, st, Gold(st.Bounds), C(0xFF3A1C02), 2, C(0x88FFE08A), 6);
            }
        // Kind 3 has the longest texts and so starts from a smaller size. The limit of 640 leaves
        // 20 px on each side of the 680 px plate.
        Title(c, text, fonts.Serif, kind == 3 ? 78 : 104, 450, 178, maxWidth: 640, glow: A(SKColors.Black, 0.6f), outlineW: 5);
        Sparkle(c, 150, 100, 26, C(0xFFFFF2C0));
        Sparkle(c, 760, 210, 22, C(0xFFFFF2C0));
    }

    void SpinningCoin(SKCanvas c, int frame, bool chip)
    {
        // the visible width of a turning disc is |cos|; the rim thickness shows beside it
        double a = frame * Math.PI / CoinFrames;
        float sx = (float)Math.Abs(Math.Cos(a));
        // The half width never falls below 3.84 px, so the edge-on coin of frame 4 does not
        // vanish. The rim's shift grows from 0 when facing the viewer to 6 px edge-on; frame 2 has
        // a half width of about 22.6 and a shift of about 1.8.
        float w = Math.Max(0.12f, sx) * 32, h = 32, edge = (1 - sx) * 6;
        var rect = new SKRect(36 - w, 36 - h, 36 + w, 36 + h);
        // The rim is the same oval moved right by edge and drawn first, so the face covers all but
        // a crescent on the right.
        using var rimP = new SKPath();
        rimP.AddOval(new SKRect(rect.Left + edge, rect.Top, rect.Right + edge, rect.Bottom));
        using var face = new SKPath();
        face.AddOval(rect);
        if (chip)
        {
            Shape(c, rimP, Body(rimP.Bounds, C(0xFF7A3AC8), C(0xFF2A0A5A)), C(0xFF10041E), 1.5f, shadow: false, gloss: 0);
            Shape(c, face, Radial(36 - w * 0.3f, 24, 44, new[] { C(0xFFE0A8FF), C(0xFF9A2AD8), C(0xFF3E0A60) }), C(0xFF10041E), 1.5f, shadow: false);
            // Details appear in frames 0 to 2, 6 and 7. In frames 3 to 5 the width factor is 0.38
            // or less and the face is too narrow for them.
            if (sx > 0.4f)
            {
                c.Save();
                // The inserts sit at 0.86 of the radius and reach about 0.5 px past the edge in
                // the upright direction; the clip trims them to the face.
                c.ClipPath(face, SKClipOperation.Intersect, true);
                using var ins = Fill(C(0xFFF4F0FF));
                for (int i = 0; i < 6; i++)
                {
                    double ang = i * Math.PI / 3;
                    float px = 36 + (float)Math.Cos(ang) * w * 0.86f, py = 36 + (float)Math.Sin(ang) * h * 0.86f;
                    c.DrawOval(new SKRect(px - 5 * sx, py - 5, px + 5 * sx, py + 5), ins);
                }
                c.Restore();
                using var st = Star(36, 36, 5, 12, 5);
                // Squeezes the star about the coin's centre so that it turns with the face. Its
                // bounds are read afterwards, so the gold gradient fits the narrowed shape.
                st.Transform(SKMatrix.CreateScale(sx, 1, 36, 36));
                Shape(c, st, Gold(st.Bounds), C(0xFF3E2004), 1, shadow: false);
            }
        }
        else
        {
            Shape(c, rimP, Body(rimP.Bounds, C(0xFFD09020), C(0xFF6A3A08)), C(0xFF3E2004), 1.5f, shadow: false, gloss: 0);
            Shape(c, face, Gold(rect), C(0xFF3E2004), 1.5f, shadow: false);
            if (sx > 0.4f)
            {
                using var inner = new SKPath();
                inner.AddOval(new SKRect(36 - w * 0.72f, 36 - h * 0.72f, 36 + w * 0.72f, 36 + h * 0.72f));
                using var ip = Stroke(A(C(0xFF7A4A0E), 0.8f), 2);
                c.DrawPath(inner, ip);
                c.Save();
                // Narrows the "$" about x = 36 to match the face, which a smaller font size could
                // not do, as that would shrink the height too.
                c.Scale(sx, 1, 36, 36);
                Label(c, "$", fonts.Serif, 38, 36, 50, C(0xFFFFF2B0), C(0xFF6A3A08), 2);
                c.Restore();
            }
        }
        // The glint shows in the full-face frame alone, so it flashes once per loop, on coins and
        // chips alike.
        if (frame == 0) Sparkle(c, 50, 20, 10, C(0xFFFFF6D0));
    }
}
