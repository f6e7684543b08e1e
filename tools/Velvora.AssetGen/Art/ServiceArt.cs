/*
 * Paints the switch, the pay-table page, the machine frame's light effects and the two layers of
 * the scratch card. All lists the sprites with the method that paints each. Cover and Prize write
 * text and therefore need the fonts from the constructor; the other paint methods are static.
 * Several sprites are tinted, faded or moved when shown, so they are painted in near-white tones
 * or with transparent surroundings.
 */
using SkiaSharp;
using static Velvora.AssetGen.Art.Gfx;

namespace Velvora.AssetGen.Art;

/// <summary>
/// The service windows and small widgets: the settings switch, the pay-table page, the machine frame's glow, shine
/// and running spark, and the scratch card's cover and prize.
/// </summary>
public sealed class ServiceArt(Fonts fonts)
{
    static readonly SKColor Ink = C(0xFF3E2004);

    /// <summary>
    /// The switch track is a full pill, 58 high with a corner of 29, so it has side borders alone
    /// and is meant to stretch in width. Each side border of 32 is the inset of 3 plus that corner.
    /// </summary>
    public List<Sprite> All() => new()
    {
        Sprite.Draw("switch_bg", 150, 64, "on/off switch track: a white pill with a soft inner shade, tinted by code (off violet-grey, on green); 9-slice", SwitchTrack, border: new[] { 32, 0, 32, 0 }),
        Sprite.Draw("switch_knob", 56, 56, "switch handle: a white glossy disc with a thin dark rim, tinted by code", Knob),
        Sprite.Draw("help_page", 400, 300, "pay-table page: night-blue marble panel in a thin gold rim with a Greek key along the top and bottom; 9-slice", HelpPage, border: new[] { 60, 60, 60, 60 }),
        Sprite.Draw("frame_light", 1368, 864, "glow over the reel frame's gold rim (same size as reel_frame): warm light along the rim, transparent inside; faded in and out by code", FrameLight),
        Sprite.Draw("frame_shine", 260, 860, "diagonal shine that sweeps across the machine: a soft white band, brightest in the middle, pivot at the bottom centre", Shine, pivot: new[] { 0.5f, 0f }),
        Sprite.Draw("frame_spark", 90, 90, "small bright spark that runs round the machine frame", Spark),
        Sprite.Draw("scratch_cover", 600, 300, "scratch card cover: silver foil with a laurel pattern and \"SCRATCH!\"; rubbed away through its mask", Cover),
        Sprite.Draw("scratch_prize", 600, 300, "scratch card prize under the cover: a sunburst with a gold coin and \"WIN!\"", Prize),
    };

    static void SwitchTrack(SKCanvas c)
    {
        var r = new SKRect(3, 3, 147, 61);
        using var p = RoundRect(r, 29);
        Shape(c, p, Vertical(r, C(0xFFFFFFFF), C(0xFFE6E6EE)), C(0xFF404050), 1.5f, shade: 0.35f, gloss: 0.2f, shadow: false);
    }

    static void Knob(SKCanvas c)
    {
        using var p = Circle(28, 28, 24);
        // The gradient's centre, 22, 18, lies up and left of the disc's centre at 28, 28, which
        // makes the light seem to fall from there. The greys stay pale so that a tint still shows
        // clearly.
        Shape(c, p, Radial(22, 18, 40, new[] { C(0xFFFFFFFF), C(0xFFF0F0F4), C(0xFFC8C8D2) }, new[] { 0f, 0.5f, 1f }), C(0xFF303040), 1.5f, shade: 0.3f, gloss: 0.45f);
    }

    static void HelpPage(SKCanvas c)
    {
        var r = new SKRect(4, 4, 396, 296);
        FramedPanel(c, r, 26, 10, Vertical(r, C(0xFF1C2A66), C(0xFF0C123A)), shadow: false);
        // Both key patterns lie within the top and bottom borders of 60, so stretching the page in
        // height leaves them undistorted.
        Meander(c, 34, 366, 26, 14, A(C(0xFFE8C46A), 0.8f), 2.5f);
        Meander(c, 34, 366, 262, 14, A(C(0xFFE8C46A), 0.8f), 2.5f);
    }

    static void FrameLight(SKCanvas c)
    {
        var r = new SKRect(26, 26, 1342, 838);
        using var p = RoundRect(r, 70);
        // The path is stroked and not filled, which keeps the middle clear. A stroke of 26 reaches
        // 13 to each side of a line inset by 26, leaving 13 pixels at the edge for the blur.
        using (var glow = Blurred(A(C(0xFFFFE08A), 0.9f), 14, SKPaintStyle.Stroke, 26)) c.DrawPath(p, glow);
        using (var core = Stroke(A(C(0xFFFFF6D8), 0.85f), 6)) c.DrawPath(p, core);
    }

    static void Shine(SKCanvas c)
    {
        // Alpha falls to 0 at both sides, so the band has no hard edge as it sweeps. It is painted
        // upright; nothing here tilts it.
        using var p = Fill(Linear(0, 0, 260, 0, new[] { A(SKColors.White, 0), A(SKColors.White, 0.55f), A(SKColors.White, 0.95f), A(SKColors.White, 0.55f), A(SKColors.White, 0) },
            new[] { 0f, 0.3f, 0.5f, 0.7f, 1f }));
        c.DrawRect(0, 0, 260, 860, p);
    }

    static void Spark(SKCanvas c) => Sparkle(c, 45, 45, 42, C(0xFFFFD66A));

    void Cover(SKCanvas c)
    {
        // Fills the sprite to its edges. Cover and Prize must keep the same 600 by 300 size for
        // the foil to hide the prize fully.
        var r = new SKRect(0, 0, 600, 300);
        using (var p = Fill(Linear(0, 0, 600, 300, new[] { C(0xFFE8E8F0), C(0xFFA8AAB8), C(0xFFDADAE4), C(0xFF9496A6) }, new[] { 0f, 0.35f, 0.6f, 1f })))
            c.DrawRect(r, p);
        using (var laurel = Stroke(A(C(0xFF6E7080), 0.35f), 3))
            for (int i = 0; i < 12; i++)
            {
                // Twelve ovals at a step of 50: the last starts at 25 + 11 * 50 = 575 and ends at
                // 599, just inside the width.
                float x = 25 + i * 50;
                c.DrawOval(new SKRect(x, 20, x + 24, 52), laurel);
                c.DrawOval(new SKRect(x, 248, x + 24, 280), laurel);
            }
        Label(c, "SCRATCH!", fonts.Serif, 78, 300, 180, C(0xFF4A4C5C), C(0xFFF4F4FA), 3);
    }

    void Prize(SKCanvas c)
    {
        var r = new SKRect(0, 0, 600, 300);
        using (var p = Fill(Vertical(r, C(0xFF2A1E70), C(0xFF120A38)))) c.DrawRect(r, p);
        // A radius of 420 exceeds the distance from centre to corner, about 335, so the rays run
        // off the card on every side.
        Rays(c, 300, 150, 420, 16, C(0xFFFFD66A), 0.5f, 10);
        using var coin = Circle(190, 150, 86);
        Shape(c, coin, Gold(coin.Bounds), Ink, 3, glow: A(C(0xFFFFE08A), 0.7f), glowSigma: 12);
        Label(c, "$", fonts.Serif, 110, 190, 188, Ink, C(0xFFFFF0B0), 2);
        Label(c, "WIN!", fonts.Serif, 96, 420, 186, C(0xFFFFE08A), Ink, 4);
    }
}
