/*
 * Paints the reel symbols in code and collects them as named sprites, each sharp picture followed
 * by a blurred copy. All walks the symbol values, hands Sprite.Draw a callback into DrawSymbol,
 * and takes the wording from Describe; both switch on the same value, so their cases must stay in
 * step. Each drawing method paints back to front with helpers imported from Gfx, so the order of
 * its statements decides what covers what. Chips and money coins are driven by a zero-based tier
 * that indexes parallel tables of amounts and colours. The fonts are the sole instance state, and
 * the text-bearing symbols read them.
 */
using SkiaSharp;
using static Velvora.AssetGen.Art.Gfx;

namespace Velvora.AssetGen.Art;

/// <summary>
/// The reel symbols, one per symbol value 1–29, drawn at 230 × 230 (the reels' cell pitch is 253),
/// plus the Indonesian free-spin symbol and a vertically motion-blurred copy of each.
/// </summary>
public sealed class SymbolArt(Fonts fonts)
{
    /// <summary>
    /// Changing this does not rescale the art. Many shapes use plain pixel coordinates chosen for a
    /// 230-pixel canvas, such as 206 as a baseline or 178 as the mirror partner of 52, while others
    /// are offsets from the centre M = 115.
    /// </summary>
    public const int Size = 230;
    const float M = Size / 2f;

    /// <summary>Chips carried by the chips coins, symbol values 14–22.</summary>
    public static readonly int[] ChipsValues = { 2000, 4000, 6000, 8000, 10000, 12000, 16000, 20000, 24000 };

    /// <summary>Money carried by the money coins, symbol values 23–29.</summary>
    public static readonly decimal[] MoneyValues = { 0.01m, 0.1m, 1.0m, 3.0m, 30.0m, 90.0m, 200.0m };

    /// <summary>
    /// Indexed by symbol value minus one, so the order must follow cases 1 to 9 in DrawSymbol:
    /// value 4 reads entry 3, "Athena's owl", and is drawn by Owl.
    /// </summary>
    static readonly string[] NormalNames =
    {
        "laurel wreath", "golden lyre", "amphora", "Athena's owl", "Pegasus wing",
        "Corinthian helmet", "hoplite shield", "Poseidon's trident", "Zeus's thunderbolt",
    };

    /// <summary>
    /// The invariant culture fixes the comma as the group separator whatever the machine's locale,
    /// so 24000 is painted as "24,000" and 2000 as "2,000" on each build machine.
    /// </summary>
    public static string ChipsText(int v) => v.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Amounts below one dollar keep two decimals and the rest show none, so 0.1 becomes "$0.10"
    /// and 30.0 becomes "$30". A fractional amount above one would be rounded to whole dollars: 3.2
    /// would read "$3".
    /// </summary>
    public static string MoneyText(decimal v) => v < 1
        ? "$" + v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)
        : "$" + v.ToString("0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Returns 60 sprites: a sharp and a blurred one for each of 29 values, then the Indonesian
    /// pair. Nothing is disposed here, so the bitmaps stay alive in the returned list and pass to
    /// the caller.
    /// </summary>
    public List<Sprite> All()
    {
        var list = new List<Sprite>();
        for (int s = 1; s <= 29; s++)
        {
            // The lambda captures the loop variable itself, not a copy. That works because
            // Sprite.Draw runs the callback before it returns; if drawing were deferred, the
            // callbacks would see a later value of s. The two-digit format gives "symbol_01", so
            // names sort in numeric order.
            var sharp = Sprite.Draw($"symbol_{s:00}", Size, Size, Describe(s), c => DrawSymbol(c, s, false));
            list.Add(sharp);
            // The blur is made from the finished sharp sprite, so it has to follow the draw, and
            // both share the stem of the name with "_blur" added.
            list.Add(Blur.Vertical(sharp, $"symbol_{s:00}_blur", $"{Describe(s)} — motion-blurred for a spinning reel"));
        }
        // Value 13 is drawn a second time because its case is the one that reads the language
        // flag. It lies outside the loop so that the numbered names stay one per value.
        var id = Sprite.Draw("symbol_13_id", Size, Size, "free-spins symbol with the Indonesian text \"PUTARAN GRATIS\"", c => DrawSymbol(c, 13, true));
        list.Add(id);
        list.Add(Blur.Vertical(id, "symbol_13_id_blur", "Indonesian free-spins symbol — motion-blurred"));
        return list;
    }

    /// <summary>
    /// The offsets turn a symbol value into a table index and a link number. Value 16 gives LINK3
    /// and ChipsValues[2], "6,000 chips"; value 23 gives LINK10 and MoneyValues[0], "$0.01". The
    /// last arm takes everything else, so 0 or 30 falls through to it and throws on the array
    /// index.
    /// </summary>
    public static string Describe(int s) => s switch
    {
        >= 1 and <= 9 => $"NORMAL{s}: {NormalNames[s - 1]} (normal symbol, value rank {s} of 9, 9 pays most)",
        10 => "DOLLAR: gold dollar sign on an emerald plate (money symbol)",
        11 => "BONUS: open treasure chest with \"BONUS\"",
        12 => "WILD: storm plate with \"WILD\"",
        13 => "FREESPINS: temple with \"FREE SPINS\"",
        >= 14 and <= 22 => $"LINK{s - 13}: chips coin showing {ChipsText(ChipsValues[s - 14])} chips",
        _ => $"LINK{s - 13}: money coin showing {MoneyText(MoneyValues[s - 23])}",
    };

    /// <summary>
    /// Coins receive a zero-based tier instead of the symbol value: 14 becomes chips tier 0 and 29
    /// becomes money tier 6. A value outside 1 to 29 reaches MoneyCoin and fails at its colour
    /// table, after part of the coin is already on the canvas.
    /// </summary>
    public void DrawSymbol(SKCanvas c, int s, bool indonesian)
    {
        switch (s)
        {
            case 1: Laurel(c); break;
            case 2: Lyre(c); break;
            case 3: Amphora(c); break;
            case 4: Owl(c); break;
            case 5: Wing(c); break;
            case 6: Helmet(c); break;
            case 7: Shield(c); break;
            case 8: Trident(c); break;
            case 9: Thunderbolt(c); break;
            case 10: Dollar(c); break;
            case 11: Bonus(c); break;
            case 12: Wild(c); break;
            case 13: FreeSpins(c, indonesian); break;
            case >= 14 and <= 22: ChipsCoin(c, s - 14); break;
            default: MoneyCoin(c, s - 23); break;
        }
    }

    // ---- normal symbols ------------------------------------------------------------------

    void Laurel(SKCanvas c)
    {
        Halo(c, M, M, 112, C(0xFF5BE37A), 0.45f);
        var leafFill = C(0xFFC4F59A);
        var leafDark = C(0xFF1C7A35);
        using (var stem = new SKPath())
        {
            // Skia measures arc angles clockwise from the right, so 100° plus a sweep of 160° runs
            // from just left of the bottom, up the left side, to just left of the top. The oval's
            // centre is at M + 4, the same centre the leaves use.
            stem.AddArc(new SKRect(M - 76, M - 72, M + 76, M + 80), 100, 160);
            using var sp = Stroke(C(0xFF8A5A18), 6);
            c.DrawPath(stem, sp);
            // The path is copied before it is flipped, which leaves the left stem untouched.
            // Scaling x by -1 about M maps x to 2M - x and yields the right-hand stem.
            using var stem2 = new SKPath(stem);
            stem2.Transform(SKMatrix.CreateScale(-1, 1, M, 0));
            c.DrawPath(stem2, sp);
        }
        for (int side = 0; side < 2; side++)
        {
            for (int i = 0; i < 9; i++)
            {
                for (int row = 0; row < 2; row++)
                {
                    // Leaves sit 18° apart, and the outer row is shifted by half a step, 9°, to
                    // fall between the inner ones. The angles run from 100° for the first inner
                    // leaf to 253° for the last outer leaf, following the stem.
                    double a = (100 + i * 18 + row * 9) * Math.PI / 180;
                    // The two radii lie on either side of the stem's 76-pixel horizontal radius,
                    // so one row grows inside the wreath and the other outside.
                    float r = row == 0 ? 66 : 88;
                    float x = M + (float)Math.Cos(a) * r * 0.98f, y = M + 4 + (float)Math.Sin(a) * r;
                    // This flips the position but not the angle a, which is why the right side
                    // needs its own rotation formula below.
                    if (side == 1) x = 2 * M - x;
                    float ang = (float)(a * 180 / Math.PI) + (side == 0 ? 90 : -90) + (row == 0 ? -25 : 25) * (side == 0 ? 1 : -1);
                    float len = 36 - i * 0.8f, wid = 15;
                    using var leaf = new SKPath();
                    // The leaf is outlined around the origin, with its ends at plus and minus half
                    // its length, so the rotation turns it about its own middle. Rotating after
                    // the translation would swing it around the canvas corner instead.
                    leaf.MoveTo(0, -len / 2);
                    leaf.CubicTo(wid, -len / 4, wid * 0.6f, len / 3, 0, len / 2);
                    leaf.CubicTo(-wid * 0.6f, len / 3, -wid, -len / 4, 0, -len / 2);
                    leaf.Transform(SKMatrix.CreateRotationDegrees(side == 0 ? ang : -ang + 180));
                    leaf.Transform(SKMatrix.CreateTranslation(x, y));
                    // The bounds are read after both transforms, so the light-to-dark fill spans
                    // the leaf where it finally lies.
                    Shape(c, leaf, Body(leaf.Bounds, leafFill, leafDark), C(0xFF0A3316), 2.2f, shade: 0.3f, gloss: 0.3f, shadow: false);
                }
            }
        }
        // ribbon knot at the bottom
        using var knot = Polygon(M - 34, 190, M - 10, 178, M, 188, M + 10, 178, M + 34, 190, M + 26, 210, M + 10, 198, M, 206, M - 10, 198, M - 26, 210);
        Shape(c, knot, Gold(knot.Bounds), C(0xFF5A2F06), 2.5f);
        using var berry = Circle(M, M + 4, 24);
        Shape(c, berry, Radial(M - 8, M - 6, 34, new[] { C(0xFFFFF3B0), C(0xFFE7A92C), C(0xFF8A5510) }), C(0xFF4A2A06), 3, C(0xAAFFE58A), 12);
        Sparkle(c, M - 7, M - 5, 14, C(0xFFFFF6D0), 0.9f);
    }

    void Lyre(SKCanvas c)
    {
        Halo(c, M, M, 112, C(0xFF3FD8C8), 0.45f);
        using var arm = new SKPath();
        arm.MoveTo(98, 182);
        arm.CubicTo(56, 172, 34, 128, 56, 92);
        arm.CubicTo(70, 68, 64, 48, 44, 40);
        // Just the left arm is plotted. Its centre line is turned into a 20-pixel-wide outline
        // that can be filled, and MirrorX about M supplies the right arm, so editing one curve
        // changes both sides.
        using var armOut = StrokeOutline(arm, 20);
        using var arms = MirrorX(armOut, M);
        // strings behind the frame
        using (var sp = Stroke(C(0xFFFFF8E0), 3))
            for (int i = 0; i < 5; i++)
            {
                // The five strings stand at 89, 102, 115, 128 and 141, centred on M. Their ends at
                // y 76 and 168 are hidden later by the crossbar, which reaches down to 80, and by
                // the sound box, so they must be drawn before both.
                float x = 89 + i * 13;
                c.DrawLine(x, 76, x, 168, sp);
            }
        Shape(c, arms, Gold(arms.Bounds), C(0xFF4E2A05), 3.5f, C(0x88FFE9A0), 8);
        using var bar = RoundRect(new SKRect(52, 62, 178, 80), 9);
        Shape(c, bar, Gold(bar.Bounds), C(0xFF4E2A05), 3.5f);
        using var box = new SKPath();
        box.MoveTo(70, 160);
        box.CubicTo(80, 150, 150, 150, 160, 160);
        box.CubicTo(170, 190, 150, 208, 115, 208);
        box.CubicTo(80, 208, 60, 190, 70, 160);
        box.Close();
        Shape(c, box, Gold(box.Bounds), C(0xFF4E2A05), 3.5f);
        using var hole = Circle(M, 182, 12);
        Shape(c, hole, Radial(M, 182, 12, new[] { C(0xFF3A1C02), C(0xFF7A4A10) }), C(0xFF3A1C02), 1.5f, shadow: false, gloss: 0);
        // The knobs are 53 pixels either side of M and 10 pixels in from the ends of the bar; y 71
        // is the middle of the bar's 62 to 80 height.
        foreach (float x in new[] { 62f, 168f })
        {
            using var knob = Circle(x, 71, 9);
            Shape(c, knob, Radial(x - 3, 68, 11, new[] { C(0xFFFFFFFF), C(0xFF3FD8C8), C(0xFF0E6A66) }), C(0xFF053A36), 2.5f);
        }
    }

    void Amphora(SKCanvas c)
    {
        Halo(c, M, M, 112, C(0xFFFF9A4A), 0.42f);
        var outline = C(0xFF3A1404);
        using var handle = new SKPath();
        handle.MoveTo(100, 50);
        handle.CubicTo(60, 46, 52, 72, 74, 100);
        using var hOut = StrokeOutline(handle, 11);
        using var handles = MirrorX(hOut, M);
        Shape(c, handles, Body(handles.Bounds, C(0xFFE98A45), C(0xFF8E3A12)), outline, 3);
        using var half = new SKPath();
        // The half profile starts and ends on x = M, so the mirrored half meets it along the axis
        // without a gap. Moving either end off the axis would open or overlap the seam.
        half.MoveTo(M, 24);
        half.LineTo(88, 24);
        half.LineTo(86, 36);
        half.LineTo(98, 42);
        half.LineTo(99, 70);
        half.CubicTo(56, 82, 46, 126, 66, 162);
        half.CubicTo(76, 180, 92, 188, 100, 194);
        half.LineTo(90, 206);
        half.LineTo(M, 206);
        half.Close();
        using var body = MirrorX(half, M);
        // The gradient runs sideways, with its brightest stop at 35% of the way across, which
        // makes the flat outline look like a round jar lit from the left.
        Shape(c, body, Linear(50, 0, 180, 0, new[] { C(0xFFB9521C), C(0xFFFFB46A), C(0xFFE0803D), C(0xFF8E3410) }, new[] { 0f, 0.35f, 0.6f, 1f }),
            outline, 3.5f);
        c.Save();
        // The bands, key pattern and shine below are plain rectangles and strokes wider than or
        // unrelated to the curved body. The clip cuts them to its outline, and the matching
        // Restore ends it.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var black = Fill(C(0xFF1E0C06)))
        {
            c.DrawRect(40, 104, 150, 34, black);
            c.DrawRect(40, 80, 150, 7, black);
            c.DrawRect(40, 168, 150, 6, black);
        }
        using (var key = Stroke(C(0xFFF29A52), 3))
        {
            key.StrokeCap = SKStrokeCap.Square;
            key.StrokeJoin = SKStrokeJoin.Miter;
            // Seven key motifs start at 52, 70 and so on up to 160. Each is 13 wide in a step of
            // 18, and its 110 to 132 height keeps it inside the black band from 104 to 138.
            for (float x = 52; x < 176; x += 18)
            {
                using var k = new SKPath();
                k.MoveTo(x, 132); k.LineTo(x, 110); k.LineTo(x + 13, 110); k.LineTo(x + 13, 124); k.LineTo(x + 6, 124); k.LineTo(x + 6, 117);
                c.DrawPath(k, key);
            }
        }
        // The white fades to nothing at both ends of the 70 to 110 span, so the highlight has soft
        // sides rather than the hard edges of the rectangle that carries it.
        using (var gl = Fill(Linear(70, 0, 110, 0, new[] { A(SKColors.White, 0), A(SKColors.White, 0.35f), A(SKColors.White, 0) })))
            c.DrawRect(72, 40, 34, 160, gl);
        c.Restore();
    }

    void Owl(SKCanvas c)
    {
        Halo(c, M, M, 112, C(0xFFA27BFF), 0.45f);
        var outline = C(0xFF1A1240);
        using var branch = RoundRect(new SKRect(24, 192, 206, 208), 8);
        Shape(c, branch, Body(branch.Bounds, C(0xFFB07A45), C(0xFF5A3418)), C(0xFF2A1606), 2.5f);
        // Drawn before the body, so the body's oval covers the lower part of this zigzag and
        // leaves the ear tips showing.
        using var ears = Polygon(58, 30, 92, 62, 66, 76, M, 60, 164, 76, 138, 62, 172, 30, 150, 66, M, 52, 80, 66);
        Shape(c, ears, Body(ears.Bounds, C(0xFF8C8FD8), C(0xFF3C3A86)), outline, 3);
        using var body = new SKPath();
        body.AddOval(new SKRect(52, 50, 178, 200));
        Shape(c, body, Radial(M, 90, 120, new[] { C(0xFFB9C0F4), C(0xFF6A6DC6), C(0xFF2E2C78) }), outline, 3.5f);
        using var belly = new SKPath();
        belly.AddOval(new SKRect(80, 118, 150, 196));
        Shape(c, belly, Body(belly.Bounds, C(0xFFEDE6FF), C(0xFFA9A2E0)), C(0xFF4C4690), 2, shadow: false, gloss: 0.1f);
        using (var sc = Stroke(C(0xFF8C84CC), 2.5f))
            for (int row = 0; row < 4; row++)
                for (int i = 0; i < 3 - (row == 3 ? 1 : 0); i++)
                {
                    // Odd rows shift by 9 to stagger the scales. The fourth row has two scales
                    // instead of three and shifts by another 9, giving x = 114 and 133, which
                    // follows the narrowing belly.
                    float x = 96 + i * 19 + (row % 2) * 9 + (row == 3 ? 9 : 0), y = 136 + row * 15;
                    // Starting at 20° and sweeping 140° traces the lower part of the small oval,
                    // leaving an open cup shape for each feather scale.
                    c.DrawArc(new SKRect(x - 8, y - 6, x + 8, y + 6), 20, 140, false, sc);
                }
        // The sign mirrors each x offset around M, so 60 lands at 55 on the left and 175 on the
        // right with one set of curve points.
        foreach (float sx in new[] { -1f, 1f })
        {
            using var wing = new SKPath();
            wing.MoveTo(M + sx * 60, 100);
            wing.CubicTo(M + sx * 76, 140, M + sx * 70, 180, M + sx * 44, 196);
            wing.CubicTo(M + sx * 52, 160, M + sx * 50, 130, M + sx * 60, 100);
            wing.Close();
            Shape(c, wing, Body(wing.Bounds, C(0xFF5A5CB0), C(0xFF252268)), outline, 2.5f, shadow: false);
        }
        // Both eye discs go into one path, so a single gradient centred between them at M lights
        // the pair as one face.
        using var disc = new SKPath();
        disc.AddOval(new SKRect(60, 68, 118, 126));
        disc.AddOval(new SKRect(112, 68, 170, 126));
        Shape(c, disc, Radial(M, 97, 60, new[] { C(0xFFFFFFFF), C(0xFFD8D4FF) }), C(0xFF3C3486), 2.5f, shadow: false, gloss: 0);
        // 89 and 141 are the centres of the two discs above; moving one set means moving the
        // other. The highlight is drawn last so that it lies over both iris and pupil.
        foreach (float ex in new[] { 89f, 141f })
        {
            using var iris = Circle(ex, 97, 20);
            Shape(c, iris, Radial(ex - 5, 92, 24, new[] { C(0xFFFFF4A0), C(0xFFF5B400), C(0xFFB36A00) }), C(0xFF5A3000), 2, C(0x99FFD54A), 6, shadow: false);
            using var pupil = Fill(C(0xFF120A1E));
            c.DrawCircle(ex, 98, 10, pupil);
            using var hl = Fill(C(0xEEFFFFFF));
            c.DrawCircle(ex - 5, 92, 4, hl);
        }
        using var beak = Polygon(M - 9, 118, M + 9, 118, M, 138);
        Shape(c, beak, Body(beak.Bounds, C(0xFFFFC86A), C(0xFFD06A00)), C(0xFF5A2A00), 2, shadow: false);
        using var feet = new SKPath();
        // Each foot is three toes, 7 pixels wide and 7 apart, so they touch. They span y 190 to
        // 202 and come last, over the branch that starts at 192, which makes the owl appear to
        // grip it.
        foreach (float fx in new[] { 98f, 132f })
            for (int t = -1; t <= 1; t++)
                feet.AddOval(new SKRect(fx + t * 7 - 3.5f, 190, fx + t * 7 + 3.5f, 202));
        Shape(c, feet, Body(feet.Bounds, C(0xFFFFC86A), C(0xFFC05A00)), C(0xFF5A2A00), 1.5f, shadow: false, gloss: 0);
    }

    void Wing(SKCanvas c)
    {
        Halo(c, M, M, 112, C(0xFF6CC4FF), 0.5f);
        var outline = C(0xFF1D3A7A);
        c.Save();
        // Everything up to the Restore is in a frame shrunk to 92% about the centre. A coordinate
        // of 222 inside it lands at about 213 on the canvas, while the closing sparkle is placed
        // in true canvas pixels.
        c.Scale(0.92f, 0.92f, M, M);
        // the arm of the wing: shoulder bottom-left, tip top-right; feathers hang from it
        SKPoint a = new(34, 118), ctrl = new(84, 18), b = new(206, 34);
        // This is the quadratic Bézier formula with the same three points that QuadTo uses for the
        // arm further down, so feather roots lie exactly on the arm. At t = 0 it gives a, at t = 1
        // it gives b, and at 0.5 it gives (102, 47).
        SKPoint Arm(float t) => new(
            (1 - t) * (1 - t) * a.X + 2 * (1 - t) * t * ctrl.X + t * t * b.X,
            (1 - t) * (1 - t) * a.Y + 2 * (1 - t) * t * ctrl.Y + t * t * b.Y);
        (float l0, float l1, float drop, int n, float wid, SKColor light, SKColor dark)[] rows =
        {
            (70, 178, 14, 8, 30, C(0xFFDDEEFF), C(0xFF5A96E0)),
            (52, 118, 8, 7, 30, C(0xFFF4FAFF), C(0xFF86BCF8)),
            (36, 60, 0, 7, 32, C(0xFFFFFFFF), C(0xFFB8DCFF)),
        };
        // Rows go from the longest feathers to the shortest, so each shorter row covers the roots
        // of the one before. Within a row the loop runs from the tip back to the shoulder, so
        // feathers nearer the shoulder overlap their outer neighbours.
        foreach (var row in rows)
            for (int i = row.n - 1; i >= 0; i--)
            {
                // Spreads t evenly from 0.06 near the shoulder to 1 at the tip. A row needs at
                // least two feathers, because the divisor is n - 1.
                float t = 0.06f + 0.94f * i / (row.n - 1);
                var p = Arm(t);
                // With y pointing down, 90° is straight down and larger angles lean left. Feathers
                // therefore hang almost vertically at the shoulder and trail back by 36° at the
                // wing tip.
                float ang = 92 + 34 * t;
                float len = row.l0 + (row.l1 - row.l0) * t;
                // A feather whose end would pass y = 222 is shortened to stop there, by solving
                // the same tip equation for the length. The angle stays between 92° and 126°, so
                // the sine is at least about 0.8 and the division is well behaved.
                if (p.Y + row.drop + len * (float)Math.Sin(ang * Math.PI / 180) > 222)
                    len = (222 - p.Y - row.drop) / (float)Math.Sin(ang * Math.PI / 180);
                using var f = new SKPath();
                f.MoveTo(0, 0);
                f.CubicTo(row.wid * 0.62f, len * 0.15f, row.wid * 0.55f, len * 0.78f, 0, len);
                f.CubicTo(-row.wid * 0.55f, len * 0.78f, -row.wid * 0.62f, len * 0.15f, 0, 0);
                f.Close();
                // The feather was plotted hanging straight down from the origin, which is already
                // the 90° direction, so only the difference is applied. Rotating first keeps the
                // root at the origin, and the translation then puts it on the arm.
                f.Transform(SKMatrix.CreateRotationDegrees(ang - 90));
                f.Transform(SKMatrix.CreateTranslation(p.X, p.Y + row.drop));
                // The tip position is worked out again from the final length, so the gradient and
                // the quill line follow the feather's real direction.
                float ex = p.X + (float)Math.Cos(ang * Math.PI / 180) * len, ey = p.Y + row.drop + (float)Math.Sin(ang * Math.PI / 180) * len;
                Shape(c, f, Linear(p.X, p.Y, ex, ey, new[] { row.light, row.dark }), outline, 2.2f, shade: 0.25f, gloss: 0.2f, shadow: false);
                using var quill = Stroke(A(outline, 0.4f), 1.6f);
                c.DrawLine(p.X, p.Y + row.drop, p.X + (ex - p.X) * 0.8f, p.Y + row.drop + (ey - p.Y - row.drop) * 0.8f, quill);
            }
        using var arm = new SKPath();
        arm.MoveTo(a);
        arm.QuadTo(ctrl, b);
        // The gold arm is stroked after all the feathers so that it hides their roots along the
        // curve.
        using var armOut = StrokeOutline(arm, 16);
        Shape(c, armOut, Gold(armOut.Bounds), C(0xFF4E2A05), 2.5f, C(0x88FFE9A0), 6);
        using var gem = Circle(a.X + 4, a.Y - 4, 14);
        Shape(c, gem, Radial(a.X, a.Y - 8, 16, new[] { C(0xFFFFFFFF), C(0xFF4FB6FF), C(0xFF0A3C8A) }), C(0xFF4E2A05), 3);
        c.Restore();
        Sparkle(c, 190, 80, 16, C(0xFFBFE6FF), 0.9f);
    }

    void Helmet(SKCanvas c)
    {
        Halo(c, M, M, 112, C(0xFFFF5A5A), 0.42f);
        var outline = C(0xFF3A1404);
        using var crest = new SKPath();
        crest.MoveTo(58, 92);
        crest.CubicTo(56, 22, 174, 22, 172, 92);
        crest.LineTo(150, 88);
        crest.CubicTo(148, 52, 82, 52, 80, 88);
        crest.Close();
        Shape(c, crest, Linear(0, 24, 0, 92, new[] { C(0xFFFF8A6A), C(0xFFE02436), C(0xFF7A0A18) }), C(0xFF3A0408), 3);
        using (var stripes = Stroke(A(C(0xFF5A0010), 0.6f), 2))
        {
            c.Save();
            c.ClipPath(crest, SKClipOperation.Intersect, true);
            for (int i = 0; i < 14; i++)
            {
                // Fourteen lines fan out from (115, 96) in 13 equal steps from 180° to 360°, which
                // with y pointing down sweeps over the top. Their 90-pixel length overshoots the
                // crest, and the clip trims them.
                double a = Math.PI + i * Math.PI / 13;
                c.DrawLine(M, 96, M + (float)Math.Cos(a) * 90, 96 + (float)Math.Sin(a) * 90, stripes);
            }
            c.Restore();
        }
        using var half = new SKPath();
        half.MoveTo(M, 62);
        half.CubicTo(84, 62, 62, 84, 62, 120);
        half.LineTo(64, 176);
        half.CubicTo(66, 194, 82, 204, 96, 198);
        half.LineTo(104, 168);
        half.CubicTo(100, 154, 104, 146, 112, 144);
        half.LineTo(M, 144);
        half.Close();
        using var helm = MirrorX(half, M);
        Shape(c, helm, Linear(60, 60, 170, 200, new[] { C(0xFFFFF2B8), C(0xFFF2C14E), C(0xFFB07418), C(0xFFF7D47A), C(0xFF7A4A0E) }, new[] { 0f, 0.3f, 0.55f, 0.75f, 1f }),
            outline, 3.5f, C(0x66FFD27A), 8);
        using var slits = new SKPath();
        slits.AddOval(new SKRect(76, 112, 110, 132));
        slits.AddOval(new SKRect(120, 112, 154, 132));
        slits.AddRect(new SKRect(108, 146, 122, 210));
        c.Save();
        // Keeps the dark openings and their rim stroke on the metal, so nothing spills past the
        // helmet's edge.
        c.ClipPath(helm, SKClipOperation.Intersect, true);
        using (var dark = Fill(Linear(0, 110, 0, 210, new[] { C(0xFF1A0C20), C(0xFF3A1E3A) })))
            c.DrawPath(slits, dark);
        using (var rim = Stroke(A(C(0xFF3A1404), 0.8f), 2.5f)) c.DrawPath(slits, rim);
        c.Restore();
        // The guard fills the 110 to 120 gap between the two eye openings, so it is drawn after
        // them and outside the clip.
        using var nose = RoundRect(new SKRect(110, 104, 120, 146), 4);
        Shape(c, nose, Gold(nose.Bounds), outline, 1.5f, shadow: false);
        using var brow = new SKPath();
        brow.MoveTo(72, 104);
        brow.CubicTo(95, 94, 135, 94, 158, 104);
        using var browP = Stroke(C(0xFF8A5510), 4);
        c.DrawPath(brow, browP);
    }

    void Shield(SKCanvas c)
    {
        Halo(c, M, M, 112, C(0xFF4C86FF), 0.45f);
        using var rim = Circle(M, M, 100);
        Shape(c, rim, Gold(rim.Bounds), C(0xFF3E2004), 3.5f, C(0x66FFE08A), 8);
        using var face = Circle(M, M, 82);
        Shape(c, face, Radial(M - 20, M - 25, 110, new[] { C(0xFF6FA0FF), C(0xFF2450C8), C(0xFF0C1E5E) }), C(0xFF3E2004), 3, shadow: false, gloss: 0.22f);
        using (var stud = Fill(C(0xFFFFE9A0)))
        using (var studDark = Fill(C(0xFF7A4A0E)))
            for (int i = 0; i < 16; i++)
            {
                double a = i * Math.PI / 8;
                // Radius 91 is midway between the gold rim at 100 and the blue face at 82, which
                // centres the studs on the visible band. Changing either circle means recomputing
                // it.
                float x = M + (float)Math.Cos(a) * 91, y = M + (float)Math.Sin(a) * 91;
                // A larger dark dot one pixel lower goes first; the bright dot on top leaves a
                // sliver of it showing below, so the stud looks raised.
                c.DrawCircle(x, y + 1, 4, studDark);
                c.DrawCircle(x, y, 3.2f, stud);
            }
        using var sun = Star(M, M, 16, 66, 22);
        Shape(c, sun, Gold(sun.Bounds), C(0xFF3E2004), 2.2f, C(0x66FFE08A), 6, shadow: false);
        using var core = Circle(M, M, 18);
        Shape(c, core, Radial(M - 5, M - 5, 22, new[] { C(0xFFFFFFFF), C(0xFFF5C04A), C(0xFF9A6010) }), C(0xFF3E2004), 2.5f);
    }

    void Trident(SKCanvas c)
    {
        Halo(c, M, M, 112, C(0xFF2CE0D0), 0.45f);
        var outline = C(0xFF3E2004);
        // sea waves behind the shaft
        for (int k = 0; k < 2; k++)
        {
            using var wave = new SKPath();
            // The second wave sits 18 pixels lower and is drawn later, so it overlaps the first
            // and reads as the nearer one.
            float y = 176 + k * 18;
            wave.MoveTo(18, y + 30);
            wave.LineTo(18, y);
            for (int i = 0; i < 4; i++)
            {
                // Four humps of 48.5 cover 194 pixels, from 18 to 212, which is the x where the
                // path then turns down. Hump count, width and that end point have to change
                // together.
                float x = 18 + i * 48.5f;
                wave.CubicTo(x + 12, y - 16, x + 36, y - 16, x + 48.5f, y);
            }
            wave.LineTo(212, y + 30);
            wave.Close();
            Shape(c, wave, Body(wave.Bounds, k == 0 ? C(0xFF7FF2F0) : C(0xFF38B8E8), C(0xFF0A4A8A)), C(0xFF06305A), 2.5f, shadow: false, gloss: 0.15f);
        }
        using var prongs = new SKPath();
        prongs.MoveTo(62, 44);
        prongs.LineTo(62, 80);
        prongs.CubicTo(62, 102, 86, 106, M, 106);
        prongs.CubicTo(144, 106, 168, 102, 168, 80);
        prongs.LineTo(168, 44);
        // Butt caps end the outer prongs flat at y 44, where the arrowheads, whose bases are at
        // 48, cover the cut.
        using var prongOut = StrokeOutline(prongs, 14, SKStrokeCap.Butt);
        using var all = new SKPath(prongOut);
        all.AddRect(new SKRect(108, 30, 122, 212));
        all.AddPath(Polygon(62, 14, 46, 48, 78, 48));
        all.AddPath(Polygon(168, 14, 152, 48, 184, 48));
        all.AddPath(Polygon(M, 2, 98, 40, 132, 40));
        // Merges the overlapping prongs, shaft and arrowheads into one silhouette, so the outline
        // does not show seams where the parts cross. If the path operation yields null, an
        // unmerged copy is drawn instead, which keeps the symbol complete.
        using var trident = all.Simplify() ?? new SKPath(all);
        Shape(c, trident, Linear(40, 0, 190, 0, new[] { C(0xFF8A5510), C(0xFFFFF2B0), C(0xFFE5A83A), C(0xFFFFE38A), C(0xFF8A5510) }, new[] { 0f, 0.3f, 0.5f, 0.7f, 1f }),
            outline, 3.5f, C(0xAA7FFFF4), 10);
        using var collar = RoundRect(new SKRect(100, 110, 130, 124), 6);
        Shape(c, collar, Gold(collar.Bounds), outline, 2.5f);
        using var gem = Circle(M, 117, 5);
        Shape(c, gem, Radial(M - 1, 115, 6, new[] { C(0xFFFFFFFF), C(0xFF2CE0D0), C(0xFF0A6A66) }), outline, 1.5f, shadow: false);
    }

    void Thunderbolt(SKCanvas c)
    {
        Halo(c, M, M, 114, C(0xFFFFD54A), 0.4f);
        using var rim = Circle(M, M, 104);
        Shape(c, rim, Gold(rim.Bounds), C(0xFF3E2004), 3.5f, C(0x88FFE08A), 10);
        using var face = Circle(M, M, 88);
        Shape(c, face, Radial(M, M - 30, 120, new[] { C(0xFF8A5CFF), C(0xFF3A1A9A), C(0xFF140640) }), C(0xFF3E2004), 3, shadow: false, gloss: 0.15f);
        c.Save();
        // The blurred clouds are circles that reach beyond the violet face, so the clip holds them
        // off the gold rim.
        c.ClipPath(face, SKClipOperation.Intersect, true);
        using (var cloud = Blurred(C(0xCC4A3C8C), 6))
            foreach (var (x, y, r) in new[] { (60f, 190f, 40f), (110f, 200f, 46f), (165f, 188f, 42f), (40f, 60f, 26f), (190f, 70f, 28f) })
                c.DrawCircle(x, y, r, cloud);
        using (var spark = Stroke(C(0xAA9FE8FF), 2.5f))
        {
            c.DrawLine(60, 80, 82, 104, spark);
            c.DrawLine(82, 104, 72, 120, spark);
            c.DrawLine(170, 140, 150, 158, spark);
            c.DrawLine(150, 158, 160, 176, spark);
        }
        c.Restore();
        // Drawn after the Restore so that it can break out of the face: it runs from y 22 to 208,
        // while the face covers 27 to 203.
        using var bolt = Bolt(M + 2, 22, 186, 112);
        Shape(c, bolt, Linear(70, 20, 160, 210, new[] { C(0xFFFFFFE0), C(0xFFFFE066), C(0xFFF0A010), C(0xFFFFE99A), C(0xFFB06A08) }, new[] { 0f, 0.25f, 0.5f, 0.7f, 1f }),
            C(0xFF4A2604), 3.5f, C(0xEE6FE4FF), 12);
        Sparkle(c, 150, 40, 18, C(0xFFB8F0FF));
        Sparkle(c, 70, 176, 13, C(0xFFB8F0FF), 0.85f);
    }

    // ---- special symbols -----------------------------------------------------------------

    void Dollar(SKCanvas c)
    {
        Halo(c, M, M, 114, C(0xFF3CFF8A), 0.45f);
        using var outer = Star(M, M, 8, 106, 98, -90 + 22.5f);
        using var oct = Polygon(OctagonPoints(M, M, 104));
        Shape(c, oct, Gold(oct.Bounds), C(0xFF3E2004), 3.5f, C(0x88FFE08A), 10);
        using var inner = Polygon(OctagonPoints(M, M, 88));
        Shape(c, inner, Radial(M - 20, M - 30, 130, new[] { C(0xFF7DFFB0), C(0xFF14A858), C(0xFF04401E) }), C(0xFF2A1604), 3, shadow: false, gloss: 0.2f);
        Title(c, "$", fonts.Serif, 178, M, 178, glow: C(0xCCFFF2A0));
        Sparkle(c, 160, 54, 16, C(0xFFFFF6C0));
        Sparkle(c, 64, 176, 11, C(0xFFFFF6C0), 0.8f);
    }

    /// <summary>
    /// Returns eight corners as x, y pairs in one array of 16. Starting at 22.5° gives flat sides
    /// at top, bottom, left and right. With centre 115 and radius 104 the first corner is about
    /// (211.1, 154.8).
    /// </summary>
    static float[] OctagonPoints(float cx, float cy, float r)
    {
        var pts = new float[16];
        for (int i = 0; i < 8; i++)
        {
            double a = (22.5 + i * 45) * Math.PI / 180;
            pts[2 * i] = cx + (float)Math.Cos(a) * r;
            pts[2 * i + 1] = cy + (float)Math.Sin(a) * r;
        }
        return pts;
    }

    void Bonus(SKCanvas c)
    {
        Halo(c, M, 100, 114, C(0xFFFF5AE0), 0.45f);
        var outline = C(0xFF2A0E04);
        Rays(c, M, 92, 120, 12, C(0xFFFFE27A), 0.55f, 12);
        using var lid = Polygon(52, 92, 70, 34, 160, 34, 178, 92);
        Shape(c, lid, Body(lid.Bounds, C(0xFF9A5A2A), C(0xFF4A2410)), outline, 3);
        using var inside = Polygon(58, 92, 172, 92, 166, 80, 64, 80);
        using (var glowIn = Fill(Linear(0, 78, 0, 94, new[] { C(0xFFFFF6C0), C(0xFFFFB020) }))) c.DrawPath(inside, glowIn);
        // The list goes from the lower coins to the upper ones, so the later coins lie on top and
        // the heap seems to rise towards the gem.
        foreach (var (x, y) in new[] { (86f, 84f), (104f, 80f), (124f, 82f), (144f, 84f), (96f, 74f), (134f, 74f), (115f, 70f) })
        {
            using var coin = new SKPath();
            coin.AddOval(new SKRect(x - 12, y - 8, x + 12, y + 8));
            Shape(c, coin, Gold(coin.Bounds), C(0xFF5A3006), 1.8f, shadow: false, gloss: 0.3f);
        }
        using var gem = Polygon(115, 56, 126, 68, 115, 82, 104, 68);
        Shape(c, gem, Linear(104, 56, 126, 82, new[] { C(0xFFFFC0F0), C(0xFFE02AB8), C(0xFF70085A) }), C(0xFF3A0430), 2, C(0xAAFF7AE8), 6, shadow: false);
        using var chest = RoundRect(new SKRect(46, 92, 184, 170), 8);
        Shape(c, chest, Body(chest.Bounds, C(0xFFB06A34), C(0xFF4E2410)), outline, 3.5f);
        using (var plank = Stroke(A(C(0xFF2A1004), 0.5f), 2))
        {
            c.DrawLine(48, 118, 182, 118, plank);
            c.DrawLine(48, 144, 182, 144, plank);
        }
        foreach (float x in new[] { 62f, 168f })
        {
            using var band = RoundRect(new SKRect(x - 9, 90, x + 9, 172), 3);
            Shape(c, band, Gold(band.Bounds), outline, 2, shadow: false);
        }
        // The band from y 88 to 100 covers the seam at 92, where lid and box meet, along with the
        // bottoms of the lowest coins, so it must come after all of them.
        using var rimBand = RoundRect(new SKRect(44, 88, 186, 100), 4);
        Shape(c, rimBand, Gold(rimBand.Bounds), outline, 2, shadow: false);
        using var lockPlate = RoundRect(new SKRect(100, 104, 130, 138), 6);
        Shape(c, lockPlate, Gold(lockPlate.Bounds), outline, 2.5f);
        using (var keyhole = Fill(C(0xFF2A1004)))
        {
            c.DrawCircle(M, 117, 4.5f, keyhole);
            c.DrawRect(113, 117, 4, 12, keyhole);
        }
        using var ribbon = Polygon(8, 176, 30, 170, 200, 170, 222, 176, 212, 196, 222, 216, 200, 210, 30, 210, 8, 216, 18, 196);
        Shape(c, ribbon, Body(ribbon.Bounds, C(0xFFD23AE0), C(0xFF5A0A78)), C(0xFF2A0038), 3);
        Title(c, "BONUS", fonts.Serif, 44, M, 206, maxWidth: 178, glow: C(0x88FFE08A));
    }

    void Wild(SKCanvas c)
    {
        Halo(c, M, M, 116, C(0xFFB06CFF), 0.55f);
        using var plate = RoundRect(new SKRect(12, 24, 218, 206), 30);
        Shape(c, plate, Gold(plate.Bounds), C(0xFF3E2004), 3.5f, C(0xAAFFE08A), 12);
        using var inner = RoundRect(new SKRect(26, 38, 204, 192), 20);
        Shape(c, inner, Radial(M, 70, 160, new[] { C(0xFFB88CFF), C(0xFF5A22C8), C(0xFF1A0650) }), C(0xFF2A1604), 2.5f, shadow: false, gloss: 0.2f);
        c.Save();
        // Clouds and bolts are cut to the violet panel. The left bolt starts at y 34, above the
        // panel's top edge at 38, and would otherwise run onto the gold frame.
        c.ClipPath(inner, SKClipOperation.Intersect, true);
        using (var cloud = Blurred(C(0xBB2A1468), 8))
            foreach (var (x, y, r) in new[] { (40f, 180f, 40f), (110f, 196f, 44f), (190f, 176f, 44f), (60f, 46f, 30f), (180f, 44f, 30f) })
                c.DrawCircle(x, y, r, cloud);
        foreach (var (x, top, h, w) in new[] { (54f, 34f, 120f, 60f), (178f, 40f, 110f, 56f) })
        {
            using var b = Bolt(x, top, h, w);
            Shape(c, b, Linear(x, top, x, top + h, new[] { C(0xFFFFFFFF), C(0xFF9FE8FF), C(0xFF3A8CFF) }), C(0xFF0A1A50), 2, C(0xCC6FE4FF), 10, shadow: false);
        }
        c.Restore();
        // The crown's peak is at y 18, above the plate's top edge at 24, so it is drawn once the
        // clip has been lifted.
        using var crown = Polygon(78, 52, 90, 28, 102, 46, M, 18, 128, 46, 140, 28, 152, 52);
        Shape(c, crown, Gold(crown.Bounds), C(0xFF3E2004), 2.5f, C(0x88FFE08A), 6);
        Title(c, "WILD", fonts.Serif, 80, M, 150, maxWidth: 190, glow: C(0xEE7FE8FF), outline: C(0xFF2A0A50));
        Sparkle(c, 190, 100, 16, C(0xFFD8F4FF));
        Sparkle(c, 40, 170, 12, C(0xFFD8F4FF), 0.8f);
    }

    /// <summary>
    /// The flag swaps the two words and nothing else. Plate, temple and text positions are shared,
    /// so a layout change affects both languages.
    /// </summary>
    void FreeSpins(SKCanvas c, bool indonesian)
    {
        Halo(c, M, M, 116, C(0xFF4AB6FF), 0.5f);
        using var plate = RoundRect(new SKRect(10, 10, 220, 220), 30);
        Shape(c, plate, Gold(plate.Bounds), C(0xFF3E2004), 3.5f, C(0x88FFE08A), 10);
        using var inner = RoundRect(new SKRect(22, 22, 208, 208), 22);
        Shape(c, inner, Radial(M, 60, 170, new[] { C(0xFF5AC8FF), C(0xFF1E4AB8), C(0xFF0A1248) }), C(0xFF2A1604), 2.5f, shadow: false, gloss: 0.15f);
        c.Save();
        c.ClipPath(inner, SKClipOperation.Intersect, true);
        Rays(c, M, 70, 150, 14, C(0xFFBFE8FF), 0.25f, 10);
        c.Restore();
        Temple(c, M, 30, 116, 84);
        string l1 = indonesian ? "PUTARAN" : "FREE", l2 = indonesian ? "GRATIS" : "SPINS";
        Title(c, l1, fonts.Serif, 44, M, 158, maxWidth: 178, glow: C(0xAA7FD8FF));
        Title(c, l2, fonts.Serif, 44, M, 200, maxWidth: 178, glow: C(0xAA7FD8FF));
    }

    /// <summary>A small marble temple front: pediment, columns and steps.</summary>
    public static void Temple(SKCanvas c, float cx, float top, float width, float height)
    {
        var marble = C(0xFFF4F6FF);
        var marbleDark = C(0xFF9AA6D0);
        var outline = C(0xFF1A2450);
        // Heights are fractions of h, so the temple scales with its arguments, but outlines and
        // overhangs are fixed in pixels. The bottom step sticks out 10 pixels beyond the given
        // width on each side, so a caller must leave that room.
        float w = width, h = height, l = cx - w / 2;
        using var ped = Polygon(l, top + h * 0.3f, cx, top, l + w, top + h * 0.3f);
        Shape(c, ped, Body(ped.Bounds, marble, marbleDark), outline, 2.5f, C(0x66BFE8FF), 6);
        using var beam = new SKPath();
        beam.AddRect(new SKRect(l + 2, top + h * 0.3f, l + w - 2, top + h * 0.4f));
        Shape(c, beam, Body(beam.Bounds, marble, marbleDark), outline, 2.5f, shadow: false);
        int n = 4;
        for (int i = 0; i < n; i++)
        {
            // The columns stand at 14%, 38%, 62% and 86% of the width, which is symmetric for
            // four. Another count needs a new start and spacing.
            float x = l + w * (0.14f + i * 0.24f);
            using var col = new SKPath();
            col.AddRect(new SKRect(x - w * 0.05f, top + h * 0.42f, x + w * 0.05f, top + h * 0.86f));
            Shape(c, col, Linear(x - w * 0.05f, 0, x + w * 0.05f, 0, new[] { marbleDark, marble, C(0xFFC8D0F0), marbleDark }, new[] { 0f, 0.35f, 0.6f, 1f }),
                outline, 2, shadow: false, shade: 0.2f, gloss: 0);
        }
        using var steps = new SKPath();
        steps.AddRect(new SKRect(l - 4, top + h * 0.86f, l + w + 4, top + h * 0.93f));
        steps.AddRect(new SKRect(l - 10, top + h * 0.93f, l + w + 10, top + h));
        Shape(c, steps, Body(steps.Bounds, marble, marbleDark), outline, 2.5f, shadow: false);
        using var disc = Circle(cx, top + h * 0.2f, h * 0.06f);
        Shape(c, disc, Gold(disc.Bounds), outline, 1.5f, shadow: false);
    }

    // ---- coins ---------------------------------------------------------------------------

    static readonly (uint Light, uint Mid, uint Dark)[] ChipTiers =
    {
        (0xFF8AF5E8, 0xFF16A8A0, 0xFF064A48), // 2,000 teal
        (0xFF9CC8FF, 0xFF2A6AE0, 0xFF0A2468), // 4,000 blue
        (0xFFB8A8FF, 0xFF5A3AD8, 0xFF1E0E6A), // 6,000 indigo
        (0xFFE0A8FF, 0xFF9A2AD8, 0xFF3E0A60), // 8,000 violet
        (0xFFFFA8E8, 0xFFD02AA8, 0xFF5A0846), // 10,000 magenta
        (0xFFFFA8A8, 0xFFD82A3A, 0xFF5A0814), // 12,000 crimson
        (0xFFFFD0A0, 0xFFE8741A, 0xFF6A2A04), // 16,000 orange
        (0xFF9A9AB8, 0xFF2A2A44, 0xFF08080E), // 20,000 black and gold
        (0xFFFFE8A0, 0xFF7A2AD8, 0xFF1A0646), // 24,000 royal purple
    };

    /// <summary>
    /// The tier, 0 to 8, indexes both ChipTiers and ChipsValues, so the two tables must keep the
    /// same length and order; a new amount needs a colour entry too.
    /// </summary>
    void ChipsCoin(SKCanvas c, int tier)
    {
        var (lightU, midU, darkU) = ChipTiers[tier];
        SKColor light = C(lightU), mid = C(midU), dark = C(darkU);
        Halo(c, M, M, 114, mid, 0.5f);
        // True for 16,000, 20,000 and 24,000. These coins get gold edge inserts, a gold ring
        // instead of silver, and no fill of their own for the number.
        bool rich = tier >= 6;
        // Just the 24,000 coin has rays. They are drawn before the disc, which hides their inner
        // part and leaves the ends showing around it.
        if (tier == 8) Rays(c, M, M, 116, 16, C(0xFFFFE08A), 0.5f, 9);
        using var edge = Circle(M, M, 103);
        Shape(c, edge, Radial(M - 30, M - 40, 170, new[] { light, mid, dark }), C(0xFF10081E), 3.5f, A(mid, 0.6f), 10);
        // casino-chip edge inserts
        c.Save();
        // The inserts reach out to radius 106 while the chip ends at 103; the clip rounds them off
        // to the chip's edge.
        c.ClipPath(edge, SKClipOperation.Intersect, true);
        using (var insert = Fill(rich ? C(0xFFFFE28A) : C(0xFFF4F0FF)))
            for (int i = 0; i < 8; i++)
            {
                c.Save();
                // The same rectangle at the top is drawn eight times with the canvas turned, at
                // 22.5°, 67.5° and so on. The Save and Restore around each turn stop the rotations
                // from adding up.
                c.RotateDegrees(i * 45 + 22.5f, M, M);
                c.DrawRoundRect(new SKRect(M - 13, M - 106, M + 13, M - 80), 4, 4, insert);
                c.Restore();
            }
        c.Restore();
        using var ring = Ring(M, M, 80, 72);
        Shape(c, ring, rich ? Gold(ring.Bounds) : Silver(ring.Bounds), C(0xFF10081E), 2, shadow: false, gloss: 0.1f);
        using var center = Circle(M, M, 72);
        Shape(c, center, Radial(M, M - 30, 100, new[] { Mix(light, SKColors.White, 0.2f), mid, dark }), C(0xFF10081E), 2, shadow: false, gloss: 0.22f);
        using (var dash = Stroke(A(SKColors.White, 0.55f), 2.5f))
        {
            dash.PathEffect = SKPathEffect.CreateDash(new[] { 7f, 6f }, 0);
            c.DrawCircle(M, M, 64, dash);
        }
        // Passing null for the three rich tiers leaves the choice of text fill to Title; the other
        // tiers supply a white-to-amber gradient.
        Title(c, ChipsText(ChipsValues[tier]), fonts.Sans, 44, M, 131, maxWidth: 118,
            fill: rich ? null : Linear(0, 95, 0, 131, new[] { C(0xFFFFFFFF), C(0xFFFFF2C0), C(0xFFFFC84A) }),
            outline: C(0xFF12061E), glow: A(SKColors.Black, 0.5f));
        Label(c, "CHIPS", fonts.Sans, 17, M, 158, C(0xFFFFF2C0), C(0xFF12061E), 2.5f);
        using var chipMark = Star(M, 76, 5, 10, 4.5f);
        Shape(c, chipMark, Gold(chipMark.Bounds), C(0xFF3E2004), 1.5f, shadow: false);
    }

    /// <summary>
    /// Higher tiers add decoration step by step: a stronger halo each time, leaves from $3, and
    /// rays from $30. The tier runs from 0 to 6 and indexes both MoneyValues and the face colours
    /// below.
    /// </summary>
    void MoneyCoin(SKCanvas c, int tier)
    {
        Halo(c, M, M, 116, C(0xFF5AFF9A), 0.35f + tier * 0.04f);
        // Tier 4 gets 20 rays at 0.35 strength and tier 6 gets 24 at 0.51, so the rays grow denser
        // and brighter with the amount.
        if (tier >= 4) Rays(c, M, M, 116, 12 + tier * 2, C(0xFFFFE08A), 0.35f + 0.08f * (tier - 4), 10);
        using var edge = Circle(M, M, 103);
        Shape(c, edge, Gold(edge.Bounds), C(0xFF3E2004), 3.5f, C(0x88FFE08A), 10);
        using (var reed = Stroke(A(C(0xFF6A3A08), 0.55f), 2))
            for (int i = 0; i < 60; i++)
            {
                // Sixty short lines, 6° apart, run from radius 94 to 101, between the dark ring at
                // 88 and the coin's edge at 103.
                double a = i * Math.PI / 30;
                c.DrawLine(M + (float)Math.Cos(a) * 94, M + (float)Math.Sin(a) * 94, M + (float)Math.Cos(a) * 101, M + (float)Math.Sin(a) * 101, reed);
            }
        using var ring = Ring(M, M, 88, 84);
        using (var rp = Fill(C(0xFF7A4A0E))) c.DrawPath(ring, rp);
        // deeper colours for the bigger coins
        var faces = new (uint, uint, uint)[]
        {
            (0xFF9AFFC8, 0xFF1EAA5E, 0xFF05401E), (0xFF9AFFC8, 0xFF1EAA5E, 0xFF05401E), (0xFF8AF0FF, 0xFF14A0A8, 0xFF04404A),
            (0xFF8AF0FF, 0xFF1488C8, 0xFF042A5A), (0xFFFFB0C8, 0xFFD02A5A, 0xFF50061E), (0xFFE0B0FF, 0xFF8A2AD8, 0xFF2A0650),
            (0xFFFFF0B0, 0xFFE05A10, 0xFF5A1404),
        };
        // The table needs one colour triple for each entry of MoneyValues. The first two tiers
        // share the same green, so $0.01 and $0.10 differ by text, halo and sparkle size.
        var (fl, fm, fd) = faces[tier];
        using var face = Circle(M, M, 80);
        Shape(c, face, Radial(M - 20, M - 30, 120, new[] { C(fl), C(fm), C(fd) }), C(0xFF3E2004), 2.5f, shadow: false, gloss: 0.22f);
        if (tier >= 3)
        {
            using var leaf = Fill(A(C(0xFFFFE08A), 0.85f));
            for (int side = -1; side <= 1; side += 2)
                for (int i = 0; i < 7; i++)
                {
                    double a = (110 + i * 20) * Math.PI / 180;
                    // The cosine is negative or small over 110° to 230°, so multiplying by side
                    // and -70 puts side -1 on the left and side 1 on the right, mirrored about M.
                    // The leaves climb from near the bottom to the upper flank.
                    float x = M + side * (float)Math.Cos(a) * -70, y = M + (float)Math.Sin(a) * 70 - 2;
                    c.Save();
                    // Each leaf turns about its own centre, and the sign reverses the turn on the
                    // left, so the two sprays mirror each other.
                    c.RotateDegrees(side * (float)(a * 180 / Math.PI - 90), x, y);
                    c.DrawOval(new SKRect(x - 4, y - 9, x + 4, y + 9), leaf);
                    c.Restore();
                }
        }
        Title(c, MoneyText(MoneyValues[tier]), fonts.Sans, 50, M, 134, maxWidth: 124,
            fill: Linear(0, 96, 0, 134, new[] { C(0xFFFFFFFF), C(0xFFFFF2A0), C(0xFFFFB820) }),
            outline: C(0xFF1E1004), glow: A(SKColors.Black, 0.5f));
        Label(c, "CASH", fonts.Sans, 17, M, 160, C(0xFFFFF6D0), C(0xFF1E1004), 2.5f);
        // The sparkle grows one step per tier, from 14 to 20, and is drawn last so that it lies
        // over the rim and face.
        Sparkle(c, 164, 58, 14 + tier, C(0xFFFFF6C0), 0.9f);
    }
}
