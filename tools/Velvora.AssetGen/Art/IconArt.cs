/*
 * Paints the 256 by 256 application icon in a single Sprite.Draw callback, working from back to
 * front, so each layer covers the ones before it.
 */
using SkiaSharp;
using static Velvora.AssetGen.Art.Gfx;

namespace Velvora.AssetGen.Art;

/// <summary>The application icon: Zeus's bolt on a night-blue disc in a gold ring, readable down to 16 px.</summary>
public static class IconArt
{
    public const int Size = 256;

    public static Sprite Icon() => Sprite.Draw("icon", Size, Size,
        "Application icon (window icon and desktop entry): a gold bolt on a night-sky disc in a gold ring.", c =>
        {
            float cx = Size / 2f, cy = Size / 2f;
            var disc = Circle(cx, cy, 118);
            Shape(c, disc, Radial(cx, cy - 30, 140, new[] { C(0xFF3A2A8C), C(0xFF1A1450), C(0xFF0A0A26) }, new[] { 0f, 0.6f, 1f }),
                C(0xFF2A1A06), outlineW: 3, shade: 0.35f, gloss: 0.18f, shadow: false);
            // The ring spans radii 104 to 120 and is painted after the disc, so it covers the
            // disc's edge at 118.
            using (var ring = Fill(Gold(new SKRect(8, 8, Size - 8, Size - 8))))
            using (var ringPath = Ring(cx, cy, 120, 104))
                c.DrawPath(ringPath, ring);
            Halo(c, cx, cy, 90, C(0xFFFFD36A), 0.45f);
            // Top 40 plus height 176 ends at 216, which centres the bolt on y 128.
            using var bolt = Bolt(cx, 40, 176, 96);
            Shape(c, bolt, Gold(bolt.Bounds), C(0xFF3A2204), outlineW: 4, glow: C(0xFFFFE9A0), glowSigma: 8, shade: 0.3f, gloss: 0.35f, shadow: true);
            Sparkle(c, cx + 62, cy - 58, 14, SKColors.White, 0.9f);
        });
}
