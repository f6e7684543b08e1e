/*
 * Builds the link round's sprites in code, two numbered frame sequences and four single pictures,
 * and returns them from All as one list. For each sprite, All gives Sprite.Draw a name, a pixel
 * size, a description and a callback that paints on the canvas. The frame painters look up size,
 * opacity and the like in tables by frame index, and the random jitter uses fixed seeds, so
 * repeated runs follow the same shapes. The painters keep no state between calls and share only
 * the fonts.
 */
using SkiaSharp;
using static Velvora.AssetGen.Art.Gfx;

namespace Velvora.AssetGen.Art;

/// <summary>
/// The link round's own art: the collect bolt and its strike flash as frame sequences, the round's intro banner in
/// both looks, and the emblem of the extra re-spin offer.
/// </summary>
public sealed class LinkArt(Fonts fonts)
{
    /// <summary>
    /// Bolt indexes its reach, alpha and width tables by frame, and Flash does the same with size
    /// and alpha. Raising either count without adding table entries makes the lookup throw.
    /// </summary>
    public const int BoltFrames = 8;
    public const int FlashFrames = 6;
    public const int BoltW = 96, BoltH = 280;
    public const int FlashSize = 256;

    static readonly SKColor Electric = C(0xFF4AA8FF);
    static readonly SKColor Pale = C(0xFF9FE8FF);

    public List<Sprite> All()
    {
        var list = new List<Sprite>();
        for (int f = 0; f < BoltFrames; f++)
        {
            // The lambdas share one loop variable f, so each captures its own copy; a callback run
            // after the loop would otherwise see f = 8 and index past the tables.
            int frame = f;
            list.Add(Sprite.Draw($"link_bolt_{f:00}", BoltW, BoltH,
                $"link-collect bolt, frame {f + 1} of {BoltFrames}: vertical, {BoltH} px long, the coin at the top and the counter at the bottom; " +
                "it strikes down from the coin in the first three frames, flickers, then fades. Stretch along y to the distance", c => Bolt(c, frame)));
        }
        for (int f = 0; f < FlashFrames; f++)
        {
            int frame = f;
            list.Add(Sprite.Draw($"link_flash_{f:00}", FlashSize, FlashSize,
                $"flash where a link-collect bolt leaves its coin, frame {f + 1} of {FlashFrames}: bursts, rings out and fades", c => Flash(c, frame)));
        }
        list.Add(Sprite.Draw("link_banner", 900, 320, "link-round intro banner, default look: \"LINK RESPIN\" on a storm-blue plate struck by bolts", c => Banner(c, "LINK RESPIN")));
        list.Add(Sprite.Draw("link_banner_id", 900, 320, "link-round intro banner, Indonesian look: \"PUTARAN LINK\" on the same plate", c => Banner(c, "PUTARAN LINK")));
        list.Add(Sprite.Draw("link_banner_rays", 640, 640, "pale electric rays behind the link banner; turn slowly", c => Rays(c, 320, 320, 318, 16, Pale, 0.7f, 8)));
        list.Add(Sprite.Draw("link_ad_emblem", 300, 300, "emblem of the extra re-spin offer: a gold coin with Zeus's bolt in a ring of re-spin arrows", Emblem));
        return list;
    }

    /// <summary>The jagged line of the bolt for one flicker variant, top (coin) to bottom (counter).</summary>
    static List<SKPoint> BoltLine(int seed)
    {
        // A fixed seed repeats the same line on each call, which lets frames 0 to 2 uncover more
        // of one line instead of jumping between shapes.
        var rnd = new Random(seed);
        var pts = new List<SKPoint> { new(BoltW / 2f, 4) };
        const int steps = 12;
        // Inner points sit 272 / 12, about 22.7 px, apart in y and stray at most 27 px from the
        // centre x of 48. Y rises strictly from point to point, and Bolt relies on that when it
        // cuts the line.
        for (int i = 1; i < steps; i++)
            pts.Add(new SKPoint(BoltW / 2f + (float)(rnd.NextDouble() - 0.5) * 54, 4 + i * (BoltH - 8f) / steps));
        pts.Add(new SKPoint(BoltW / 2f, BoltH - 4));
        return pts;
    }

    /// <summary>
    /// This method hides the Bolt imported from Gfx inside this class, so the shape helper has to
    /// be called as Gfx.Bolt here.
    /// </summary>
    void Bolt(SKCanvas c, int frame)
    {
        // Reach (how far down from the coin the bolt has struck) and brightness per frame.
        float[] reach = { 0.34f, 0.68f, 1f, 1f, 1f, 1f, 1f, 1f };
        float[] alpha = { 1f, 1f, 1f, 0.9f, 1f, 0.8f, 0.5f, 0.22f };
        float[] width = { 1f, 1.1f, 1.25f, 1f, 1.1f, 0.9f, 0.7f, 0.5f };
        // Two shapes alternate after the strike, so the bolt flickers.
        var pts = BoltLine(frame < 3 || frame % 2 == 0 ? 77 : 91);
        // Frame 0 gives 4 + 0.34 * 272 = 96.5. A reach of 1 gives 276, the y of the last point, so
        // the whole line is kept.
        float cut = 4 + reach[frame] * (BoltH - 8);
        var shown = new List<SKPoint>();
        for (int i = 0; i < pts.Count; i++)
        {
            // The first point is at y 4 and the cut is never above that, so i is at least 1 when
            // the code below reads the previous point.
            if (pts[i].Y <= cut) { shown.Add(pts[i]); continue; }
            var a = pts[i - 1];
            // Fraction of the crossing segment that lies above the cut. In frame 0 the segment
            // runs from y 94.7 to 117.3, so t is about 0.08 and the tip sits just below the fifth
            // point.
            float t = (cut - a.Y) / (pts[i].Y - a.Y);
            shown.Add(new SKPoint(a.X + (pts[i].X - a.X) * t, cut));
            break;
        }
        float k = alpha[frame], w = width[frame];
        using var path = new SKPath();
        path.AddPoly(shown.ToArray(), false);
        // Three strokes follow the same path from widest to narrowest; in another order the wide
        // glow would cover the white core. Frame 2 scales the widths by 1.25, to 32.5, 12.5 and 5.
        using (var glow = Blurred(A(Electric, 0.85f * k), 10, SKPaintStyle.Stroke, 26 * w)) c.DrawPath(path, glow);
        using (var mid = Blurred(A(Pale, k), 3, SKPaintStyle.Stroke, 10 * w)) c.DrawPath(path, mid);
        using (var core = Stroke(A(SKColors.White, k), 4 * w)) c.DrawPath(path, core);
        // side branches on the struck part, different in each variant
        for (int i = frame % 2 == 0 ? 2 : 3; i < shown.Count - 1; i += 3)
        {
            var p = shown[i];
            // The index moves in steps of 3, so its parity flips and the branches alternate sides,
            // starting on the right. A full line in frame 4 branches at points 2, 5, 8 and 11.
            float dir = (i + frame) % 2 == 0 ? 1 : -1;
            using var br = new SKPath();
            br.MoveTo(p);
            br.LineTo(p.X + dir * 18, p.Y + 14);
            br.LineTo(p.X + dir * 12, p.Y + 30);
            using var brGlow = Blurred(A(Pale, 0.7f * k), 3, SKPaintStyle.Stroke, 5);
            c.DrawPath(br, brGlow);
            using var brCore = Stroke(A(SKColors.White, 0.9f * k), 1.8f);
            c.DrawPath(br, brCore);
        }
        // the bright tip while it is still striking
        if (frame < 3) Sparkle(c, shown[^1].X, shown[^1].Y, 20, Pale);
    }

    void Flash(SKCanvas c, int frame)
    {
        const float cx = FlashSize / 2f, cy = FlashSize / 2f;
        float[] size = { 0.45f, 0.8f, 1f, 0.9f, 0.75f, 0.6f };
        float[] alpha = { 1f, 1f, 0.9f, 0.65f, 0.4f, 0.15f };
        // The largest radius is 126, which leaves 2 px to the sprite's edge; frame 0 starts at
        // 0.45 of that, about 57.
        float r = (FlashSize / 2f - 2) * size[frame], k = alpha[frame];
        Halo(c, cx, cy, r, Pale, 0.9f * k);
        Rays(c, cx, cy, r, 8, SKColors.White, 0.5f * k, 4, 22.5f + frame * 7);
        // The gradient ends in Pale at zero opacity, so the arms, which reach 0.95 of r, fade out
        // in their own hue before their tips.
        using (var cross = Star(cx, cy, 4, r * 0.95f, r * 0.06f, frame * 9))
        using (var p = Fill(Radial(cx, cy, r, new[] { A(SKColors.White, k), A(Pale, 0.8f * k), A(Pale, 0) }, new[] { 0f, 0.3f, 1f })))
            c.DrawPath(cross, p);
        if (frame >= 2)
        {
            // the shock ring running out
            float ring = (FlashSize / 2f - 8) * (0.45f + 0.13f * frame);
            // The ring keeps growing while the burst shrinks: its radius is about 85 in frame 2,
            // 101 in frame 3 and 116 in frame 4.
            using var rp = Blurred(A(Pale, 0.8f * k), 3, SKPaintStyle.Stroke, 6);
            c.DrawCircle(cx, cy, ring, rp);
        }
        Halo(c, cx, cy, r * 0.3f, SKColors.White, k);
    }

    void Banner(SKCanvas c, string text)
    {
        Halo(c, 450, 165, 320, Electric, 0.45f);
        // bolts striking the plate from above, behind it
        foreach (var (x, h, seed) in new[] { (190f, 150f, 3), (710f, 150f, 5), (450f, 110f, 8) })
        {
            // Seeding per bolt keeps the jagged lines the same in both language versions of the
            // banner.
            var rnd = new Random(seed);
            using var p = new SKPath();
            p.MoveTo(x, 0);
            // Six segments lead down to y = h, which lies below the plate's top edge, so the plate
            // painted later hides the ends.
            for (int i = 1; i <= 6; i++) p.LineTo(x + (float)(rnd.NextDouble() - 0.5) * 40, i * h / 6);
            using (var g = Blurred(A(Electric, 0.9f), 8, SKPaintStyle.Stroke, 18)) c.DrawPath(p, g);
            using (var core = Stroke(SKColors.White, 3)) c.DrawPath(p, core);
        }
        foreach (int side in new[] { -1, 1 })
        {
            float x = 450 + side * 330;
            // The two ribbon ends mirror each other, each with a notch cut 40 px into its outer
            // edge. The left one runs from x 20 to 180 and tucks under the plate, which begins at
            // 110.
            using var end = side < 0
                ? Polygon(x + 60, 130, x - 100, 130, x - 60, 180, x - 100, 230, x + 60, 230)
                : Polygon(x - 60, 130, x + 100, 130, x + 60, 180, x + 100, 230, x - 60, 230);
            Shape(c, end, Body(end.Bounds, C(0xFF1A4AB0), C(0xFF04103A)), C(0xFF020820), 3);
        }
        using var plate = new SKPath();
        plate.MoveTo(110, 100);
        // Both long edges arch upwards by the same amount: the middle of the top edge is at y 70
        // and that of the bottom edge at 210.
        plate.CubicTo(300, 60, 600, 60, 790, 100);
        plate.LineTo(790, 240);
        plate.CubicTo(600, 200, 300, 200, 110, 240);
        plate.Close();
        Shape(c, plate, Linear(0, 70, 0, 240, new[] { C(0xFF8AD8FF), C(0xFF1A5AC8), C(0xFF061A50) }), C(0xFF020A28), 3, shade: 0.4f, gloss: 0.3f);
        // The 2 px dark line drawn next runs along the middle of this 7 px stroke, leaving a gold
        // strip on either side.
        using (var gold = Stroke(C(0xFFF7D060), 7)) c.DrawPath(plate, gold);
        using (var goldDark = Stroke(C(0xFF6A3A08), 2)) c.DrawPath(plate, goldDark);
        // a coin on each side of the title
        foreach (float x in new[] { 190f, 710f })
        {
            using var coin = Circle(x, 168, 34);
            Shape(c, coin, Gold(coin.Bounds), C(0xFF3E2004), 2, C(0x88FFE08A), 6, shadow: false);
            using var b = Gfx.Bolt(x, 142, 52, 32);
            Shape(c, b, Linear(x, 142, x, 194, new[] { SKColors.White, Pale, Electric }), C(0xFF06204A), 1.5f, shadow: false);
        }
        // A width limit of 420 about x 450 keeps the text between 240 and 660, clear of the coins,
        // which end at 224 and begin at 676.
        Title(c, text, fonts.Serif, 86, 450, 196, maxWidth: 420, glow: A(SKColors.Black, 0.6f), outlineW: 5);
        Sparkle(c, 150, 110, 26, C(0xFFDFF6FF));
        Sparkle(c, 760, 222, 22, C(0xFFDFF6FF));
    }

    void Emblem(SKCanvas c)
    {
        const float cx = 150, cy = 150;
        Halo(c, cx, cy, 148, Electric, 0.55f);
        // re-spin arrows round the coin
        for (int i = 0; i < 2; i++)
        {
            // The arcs cover 20 to 160 and 200 to 340 degrees; the 40 degree gaps leave room for
            // the arrow heads.
            float start = i * 180 + 20;
            using var arc = new SKPath();
            arc.AddArc(new SKRect(cx - 118, cy - 118, cx + 118, cy + 118), start, 140);
            using (var g = Blurred(A(Pale, 0.8f), 4, SKPaintStyle.Stroke, 22)) c.DrawPath(arc, g);
            using (var s = Stroke(C(0xFFF7D060), 14)) c.DrawPath(arc, s);
            double a = (start + 140) * Math.PI / 180;
            float ax = cx + (float)Math.Cos(a) * 118, ay = cy + (float)Math.Sin(a) * 118;
            // arrow head along the turning direction
            float tx = -(float)Math.Sin(a), ty = (float)Math.Cos(a);
            // Outward normal at the arc's end, at right angles to the tangent above. With y
            // pointing down, growing angles turn clockwise, so at 160 degrees the tangent points
            // up the left side.
            float nx = (float)Math.Cos(a), ny = (float)Math.Sin(a);
            // The tip lies 26 px ahead along the tangent; the base is 40 px wide and set back 6
            // px, so it overlaps the end of the 14 px stroke.
            using var head = Polygon(ax + tx * 26, ay + ty * 26, ax + nx * 20 - tx * 6, ay + ny * 20 - ty * 6, ax - nx * 20 - tx * 6, ay - ny * 20 - ty * 6);
            Shape(c, head, Gold(head.Bounds), C(0xFF3E2004), 2, shadow: false);
        }
        using var coin = Circle(cx, cy, 84);
        Shape(c, coin, Gold(coin.Bounds), C(0xFF3E2004), 3, C(0x88FFE08A), 8);
        using var inner = Circle(cx, cy, 66);
        Shape(c, inner, Radial(cx - 20, cy - 24, 90, new[] { C(0xFF6AB8FF), C(0xFF1A4AB0), C(0xFF061A50) }), C(0xFF5A3206), 2, shadow: false);
        using var bolt = Gfx.Bolt(cx + 2, cy - 52, 104, 64);
        Shape(c, bolt, Linear(cx, cy - 52, cx, cy + 52, new[] { SKColors.White, C(0xFFFFE066), C(0xFFF0A010) }), C(0xFF3E2004), 2, C(0xAAFFF2C0), 6, shadow: false);
        Sparkle(c, cx + 60, cy - 62, 18, C(0xFFFFF6D0));
    }
}
