/*
 * Paints three full-screen scenes from one temple routine: a calm night, a stormy variant, and a
 * loading screen that dims the calm night and puts the title and a small temple on top. The scene
 * is layered from back to front (sky, stars, moon or lightning, clouds, hills, colonnade, floor,
 * braziers, vignette), so the order of the drawing steps decides what covers what. Random
 * positions come from fixed seeds, which keeps the scattered details the same from run to run.
 */
using SkiaSharp;
using static Velvora.AssetGen.Art.Gfx;

namespace Velvora.AssetGen.Art;

/// <summary>Full-screen backgrounds at the 1920 × 1080 reference size.</summary>
public sealed class Backgrounds(Fonts fonts)
{
    /// <summary>
    /// The scene code mixes these constants with literal coordinates laid out for 1920 × 1080, such
    /// as the right-hand columns at 1690 and 1850, so changing W or H alone would not rescale the
    /// picture.
    /// </summary>
    public const int W = 1920, H = 1080;

    public List<Sprite> All() => new()
    {
        Sprite.Draw("bg_night_temple", W, H, "slot scene background: night sky with stars and moon over a marble temple colonnade", c => NightTemple(c, false)),
        Sprite.Draw("bg_feature", W, H, "background for feature rounds (free spins, link round): storm-lit violet sky over the temple", c => NightTemple(c, true)),
        Sprite.Draw("bg_loading", W, H, "loading / splash screen: the night temple dimmed, with the Velvora title", Loading),
    };

    /// <summary>
    /// The storm flag switches the palette and the random seed, and swaps the moon for two
    /// lightning bolts; the architecture keeps the same geometry in both variants.
    /// </summary>
    void NightTemple(SKCanvas c, bool storm)
    {
        var sky = storm
            ? new[] { C(0xFF12042A), C(0xFF3A0E6A), C(0xFF7A2A9A), C(0xFF2A0A4A) }
            : new[] { C(0xFF040824), C(0xFF10185A), C(0xFF3A2A8A), C(0xFF1A1048) };
        using (var p = Fill(Linear(0, 0, 0, H, sky, new[] { 0f, 0.45f, 0.75f, 1f }))) c.DrawRect(0, 0, W, H, p);
        Halo(c, W * 0.5f, H * 0.62f, 900, storm ? C(0xFFB04AFF) : C(0xFF6A5AFF), 0.35f);
        // One generator feeds stars, sparkles, clouds and bolts in turn. Adding, removing or
        // reordering a NextDouble call shifts every later value, so a change to the stars also
        // moves the clouds. The loading screen uses seed 1 as well and therefore shows the same
        // sky as the night scene.
        var rnd = new Random(storm ? 2 : 1);
        // stars: many faint, a few bright twinklers
        for (int i = 0; i < 520; i++)
        {
            // The power of 1.4 crowds stars towards the top: a random 0.5 becomes about 0.38,
            // giving y ≈ 286 instead of 378. The factor 0.7 keeps stars above y = 756.
            float x = (float)rnd.NextDouble() * W, y = (float)Math.Pow(rnd.NextDouble(), 1.4) * H * 0.7f;
            float r = 0.6f + (float)rnd.NextDouble() * 1.6f;
            using var sp = Fill(A(SKColors.White, 0.3f + (float)rnd.NextDouble() * 0.6f));
            c.DrawCircle(x, y, r, sp);
        }
        for (int i = 0; i < 26; i++)
            Sparkle(c, (float)rnd.NextDouble() * W, (float)rnd.NextDouble() * H * 0.45f, 6 + (float)rnd.NextDouble() * 10, C(0xFFBFD8FF), 0.8f);
        if (!storm)
        {
            Halo(c, 1450, 140, 190, C(0xFFBFD0FF), 0.35f);
            using var moon = Circle(1450, 140, 74);
            // The gradient is centred 25 px left of and 20 px above the disc's own centre, so the
            // moon looks lit from the upper left and darkens towards the lower right.
            using var mp = Fill(Radial(1425, 120, 100, new[] { C(0xFFFFFFF4), C(0xFFE0E4FF), C(0xFFA8B0E0) }));
            c.DrawPath(moon, mp);
            using var crater = Fill(A(C(0xFF8A94C8), 0.35f));
            c.DrawCircle(1470, 120, 14, crater);
            c.DrawCircle(1430, 166, 10, crater);
            c.DrawCircle(1480, 170, 7, crater);
        }
        // drifting clouds
        for (int i = 0; i < 14; i++)
        {
            float x = (float)rnd.NextDouble() * W, y = 250 + (float)rnd.NextDouble() * 330;
            using var cp = Blurred(A(storm ? C(0xFF6A2A9A) : C(0xFF3A3A8A), 0.35f), 40);
            c.DrawOval(new SKRect(x - 260, y - 50, x + 260, y + 50), cp);
        }
        // Each bolt is a nine-step zigzag: every step moves up to 45 px sideways and h / 9 down,
        // so the first one runs from y = 40 to 420. The same path is stroked twice, a wide blurred
        // glow first and then the thin bright core over it.
        if (storm)
            foreach (var (x, top, h) in new[] { (260f, 40f, 380f), (1690f, 20f, 430f) })
            {
                using var bolt = new SKPath();
                float bx = x, by = top;
                bolt.MoveTo(bx, by);
                for (int i = 0; i < 9; i++)
                {
                    bx += (float)(rnd.NextDouble() - 0.5) * 90;
                    by += h / 9;
                    bolt.LineTo(bx, by);
                }
                using var g = Blurred(C(0xCC9FE8FF), 12, SKPaintStyle.Stroke, 22);
                c.DrawPath(bolt, g);
                using var core = Stroke(C(0xFFF4FCFF), 4);
                c.DrawPath(bolt, core);
            }
        // distant hills
        using (var hill = new SKPath())
        {
            hill.MoveTo(0, 860);
            // Two sine waves of different length give an uneven ridge between y = 766 and 874. The
            // step of 60 divides 1920 exactly, so the last point lands on the right edge and
            // leaves no gap there.
            for (int x = 0; x <= W; x += 60) hill.LineTo(x, 820 + (float)Math.Sin(x * 0.004) * 40 + (float)Math.Sin(x * 0.013) * 14);
            hill.LineTo(W, H); hill.LineTo(0, H); hill.Close();
            using var hp = Fill(Linear(0, 760, 0, H, new[] { storm ? C(0xFF2A0A4A) : C(0xFF141650), C(0xFF06061E) }));
            c.DrawPath(hill, hp);
        }
        // colonnade: columns left and right frame the machine, a pediment spans the top corners
        foreach (float x in new[] { 70f, 230f, 1690f, 1850f }) Column(c, x, 250, 1000, 92, storm);
        foreach (int side in new[] { -1, 1 })
        {
            float x0 = side < 0 ? 0 : W - 330;
            var beam = new SKRect(x0, 200, x0 + 330, 250);
            using var bp = RoundRect(beam, 4);
            Shape(c, bp, Body(beam, C(0xFFE8ECFF), C(0xFF6A74A8)), C(0xFF141A40), 2.5f, shadow: true, shade: 0.3f, gloss: 0.1f);
            c.Save();
            // The clip keeps any part of the meander that runs past the beam from showing on the
            // sky.
            c.ClipRect(beam);
            Meander(c, x0 + 6, x0 + 330, 212, 24, C(0xFF8A94C8), 3);
            c.Restore();
        }
        // floor
        using (var floor = Fill(Linear(0, 990, 0, H, new[] { C(0xFF9AA4D8), C(0xFF3A3E78) }))) c.DrawRect(0, 990, W, 90, floor);
        using (var edge = Fill(C(0xFFE8ECFF))) c.DrawRect(0, 990, W, 5, edge);
        using (var joint = Stroke(A(C(0xFF20244A), 0.5f), 2))
            for (int x = 0; x < W; x += 160) c.DrawLine(x, 995, x - 60, H, joint);
        // braziers on the floor with warm light
        foreach (float x in new[] { 150f, 1770f }) Brazier(c, x, 990);
        // vignette
        using var vig = Fill(Radial(W / 2f, H / 2f, 1150, new[] { A(SKColors.Black, 0), A(SKColors.Black, 0), A(SKColors.Black, 0.55f) }, new[] { 0f, 0.6f, 1f }));
        c.DrawRect(0, 0, W, H, vig);
    }

    /// <summary>
    /// Builds a column from overlapping parts. Shaft, capital, abacus and plinth overlap by 2 px at
    /// each join, so no background shows between them, and the later parts hide the shaft's ends.
    /// </summary>
    static void Column(SKCanvas c, float cx, float top, float bottom, float w, bool storm)
    {
        var marble = storm ? C(0xFFE0D8F8) : C(0xFFE4E8FF);
        var dark = storm ? C(0xFF4A3A78) : C(0xFF3A4480);
        using (var glow = Blurred(A(storm ? C(0xFFB04AFF) : C(0xFF6A7AFF), 0.25f), 30)) c.DrawRect(cx - w, top, w * 2, bottom - top, glow);
        var shaft = new SKRect(cx - w / 2, top + 60, cx + w / 2, bottom - 50);
        using (var sp = Fill(Linear(shaft.Left, 0, shaft.Right, 0, new[] { dark, marble, C(0xFFB8C0E8), dark }, new[] { 0f, 0.35f, 0.65f, 1f })))
            c.DrawRect(shaft, sp);
        using (var flute = Stroke(A(dark, 0.45f), 3))
            for (int i = 1; i < 6; i++)
            {
                // Five lines at sixths of the width; the loop skips 0 and 6 because those would
                // fall on the shaft's edges.
                float x = shaft.Left + i * w / 6;
                c.DrawLine(x, shaft.Top + 6, x, shaft.Bottom - 6, flute);
            }
        var capital = new SKRect(cx - w * 0.75f, top + 20, cx + w * 0.75f, top + 62);
        using var cap = RoundRect(capital, 8);
        Shape(c, cap, Body(capital, marble, dark), C(0xFF141A40), 2.5f, shade: 0.3f, gloss: 0.15f);
        foreach (int side in new[] { -1, 1 })
        {
            using var vol = Circle(cx + side * w * 0.62f, top + 48, 14);
            Shape(c, vol, Radial(cx + side * w * 0.62f, top + 44, 18, new[] { marble, dark }), C(0xFF141A40), 2, shadow: false);
        }
        var abacus = new SKRect(cx - w * 0.85f, top, cx + w * 0.85f, top + 22);
        using var ab = RoundRect(abacus, 3);
        Shape(c, ab, Body(abacus, marble, dark), C(0xFF141A40), 2.5f, shadow: false, shade: 0.25f, gloss: 0.1f);
        var plinth = new SKRect(cx - w * 0.75f, bottom - 52, cx + w * 0.75f, bottom);
        using var pl = RoundRect(plinth, 4);
        Shape(c, pl, Body(plinth, marble, dark), C(0xFF141A40), 2.5f, shade: 0.3f, gloss: 0.1f);
    }

    /// <summary>
    /// Everything is measured upwards from the floor line. The flame starts at the bowl's rim,
    /// floor - 92, and is filled over a blurred copy of itself; its gradient is fully transparent
    /// at the tip, so the point fades out.
    /// </summary>
    static void Brazier(SKCanvas c, float cx, float floor)
    {
        Halo(c, cx, floor - 120, 220, C(0xFFFF9A3A), 0.35f);
        using var stand = Polygon(cx - 16, floor, cx + 16, floor, cx + 8, floor - 70, cx - 8, floor - 70);
        Shape(c, stand, Bronze(stand.Bounds), C(0xFF2A1004), 2);
        using var bowl = new SKPath();
        bowl.MoveTo(cx - 50, floor - 92);
        bowl.CubicTo(cx - 44, floor - 56, cx + 44, floor - 56, cx + 50, floor - 92);
        bowl.Close();
        Shape(c, bowl, Bronze(bowl.Bounds), C(0xFF2A1004), 2.5f);
        using var flame = new SKPath();
        flame.MoveTo(cx - 40, floor - 92);
        flame.CubicTo(cx - 40, floor - 140, cx - 6, floor - 150, cx, floor - 200);
        flame.CubicTo(cx + 10, floor - 150, cx + 40, floor - 140, cx + 40, floor - 92);
        flame.Close();
        using var fg = Blurred(C(0xCCFF7A1A), 10);
        c.DrawPath(flame, fg);
        using var fp = Fill(Linear(0, floor - 200, 0, floor - 92, new[] { C(0x00FFE08A), C(0xFFFFD24A), C(0xFFFF6A10) }));
        c.DrawPath(flame, fp);
    }

    void Loading(SKCanvas c)
    {
        NightTemple(c, false);
        // The dimming layer must come before the title and temple, or it would darken them too.
        using (var dim = Fill(A(C(0xFF04061A), 0.45f))) c.DrawRect(0, 0, W, H, dim);
        c.Save();
        // Half of the 820 px logo width is 410, so this shift centres it on the screen. Restore
        // then undoes the shift, because the temple below is placed in screen coordinates.
        c.Translate(W / 2f - 410, 300);
        new MachineArt(fonts).Logo(c, 820, 240);
        c.Restore();
        SymbolArt.Temple(c, W / 2f, 600, 260, 190);
    }
}
