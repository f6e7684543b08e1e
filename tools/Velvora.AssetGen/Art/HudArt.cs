/*
 * Builds the list of HUD sprites, pairing a name, a pixel size and a description with a callback
 * that paints the picture. All is the entry point; its callbacks use the painters below, which
 * stack Gfx shapes from back to front. Many painters use literal coordinates that fit the size
 * given in the list, so the two must change together. Pill, MoneyIcon, ChipIcon and Heart are
 * static and sized by their arguments, which lets bigger pictures reuse them. Instance painters
 * letter with the fonts given to the constructor, while MoneyIcon reads its typeface from the
 * static FontsCache.
 */
using SkiaSharp;
using static Velvora.AssetGen.Art.Gfx;

namespace Velvora.AssetGen.Art;

/// <summary>The main screen around the reels: balances, lives, bonus panel, wheel, skill, piggy bank and entries.</summary>
public sealed class HudArt(Fonts fonts)
{
    /// <summary>
    /// Returns a new list on each call. Lambdas that pass a width and height repeat the numbers of
    /// the sprite's own size, so edit both. The border values depend on the painters too: they have
    /// to clear the rounded ends that Pill, BarTrough and BarFill draw.
    /// </summary>
    public List<Sprite> All()
    {
        var list = new List<Sprite>
        {
            Sprite.Draw("hud_bar_top", 256, 120, "top bar behind the balances, 9-slice (stretch across the screen)", TopBar, border: new[] { 64, 0, 64, 30 }),
            Sprite.Draw("hud_panel", 200, 84, "balance / counter panel (dark pill in a gold rim), 9-slice", c => Pill(c, 200, 84, C(0xFF0E0A34), C(0xFF261E6A)), border: new[] { 42, 40, 42, 40 }),
            Sprite.Draw("hud_win_panel", 200, 84, "panel of the round's temporary win counters, 9-slice", c => Pill(c, 200, 84, C(0xFF2A0A4A), C(0xFF5A1A8A)), border: new[] { 42, 40, 42, 40 }),
            Sprite.Draw("icon_money", 96, 96, "money icon: gold coin with an emerald dollar face (the sprite set's money sprite)", c => MoneyIcon(c, 48, 48, 44)),
            Sprite.Draw("icon_chips", 96, 96, "chips icon: violet casino chip (the sprite set's chips sprite)", c => ChipIcon(c, 48, 48, 44)),
            Sprite.Draw("icon_life", 96, 96, "lives icon: red heart in gold (the sprite set's life sprite)", c => Heart(c, 48, 50, 42)),
            Sprite.Draw("icon_spin", 72, 72, "small turning-arrows icon beside the lives count (rotate it)", SpinIcon),
            Sprite.Draw("btn_plus", 64, 64, "round \"+\" button beside a balance (opens cash-out)", PlusButton),
            Sprite.Draw("bonus_panel", 400, 150, "bonus progress panel; the progress bar sits in its lower slot (40..360, 92..124)", BonusPanel),
            Sprite.Draw("bonus_icon", 110, 110, "treasure-chest icon of the bonus panel (fly target of bonus effects)", BonusIcon),
            Sprite.Draw("bar_bg", 120, 36, "progress-bar trough, 9-slice (stretch horizontally)", c => BarTrough(c, 120, 36), border: new[] { 18, 0, 18, 0 }),
            Sprite.Draw("bar_fill_bonus", 120, 36, "bonus progress-bar fill (violet to pink), 9-slice horizontally; stretch it or use it as a horizontal fill", c => BarFill(c, 120, 36, C(0xFFFFA8F0), C(0xFFD02AC8), C(0xFF6A0A78)), border: new[] { 18, 0, 18, 0 }),
            Sprite.Draw("bar_fill_gold", 120, 36, "gold progress-bar fill (wheel and level progress), 9-slice horizontally", c => BarFill(c, 120, 36, C(0xFFFFF6C0), C(0xFFF2B830), C(0xFF8A5210)), border: new[] { 18, 0, 18, 0 }),
            Sprite.Draw("bar_fill_green", 120, 36, "green progress-bar fill, 9-slice horizontally", c => BarFill(c, 120, 36, C(0xFFB8FFC8), C(0xFF22B84A), C(0xFF06501E)), border: new[] { 18, 0, 18, 0 }),
            Sprite.Draw("bonus_full_glow", 420, 170, "glow around the bonus panel while the bonus is full (pulse it)", BonusGlow),
            Sprite.Draw("wheel_button", 170, 170, "lucky-wheel button: small wheel of fortune with a gold pointer", WheelButton),
            Sprite.Draw("wheel_star", 44, 44, "blinking star around the wheel button", c => { using var st = Star(22, 23, 5, 20, 8.5f); Shape(c, st, Gold(st.Bounds), C(0xFF3E2004), 1.5f, C(0xAAFFE08A), 5); }),
            Sprite.Draw("wheel_level_plate", 170, 48, "plate under the wheel button for \"LEVEL n\"", c => Pill(c, 170, 48, C(0xFF3A0A5A), C(0xFF7A1A9A))),
            Sprite.Draw("skill_bubble", 150, 150, "skill offer bubble; the skill icon goes in the middle, the countdown below it", SkillBubble),
            Sprite.Draw("icon_pig", 140, 140, "piggy-bank button: gold pig with a coin", PigIcon),
            Sprite.Draw("pig_glow", 200, 200, "glow behind the piggy bank while it is full", c => { Rays(c, 100, 100, 98, 12, C(0xFFFFE08A), 0.6f, 12); Halo(c, 100, 100, 90, C(0xFFFFD24A), 0.7f); }),
            Sprite.Draw("lucky_box", 140, 140, "lucky-box entry: gift box with a violet ribbon", LuckyBox),
            Sprite.Draw("lucky_box_bubble", 170, 170, "bubble behind the lucky-box entry", c => Bubble(c, 85, 80, 74)),
            Sprite.Draw("level_badge", 100, 100, "level badge (\"Lv.n\" goes on it)", LevelBadge),
            Sprite.Draw("level_panel", 300, 100, "level panel: badge slot on the left, text and progress bar on the right", LevelPanel),
            Sprite.Draw("btn_home", 100, 100, "home / lobby button (temple)", c => IconButton(c, 0)),
            Sprite.Draw("btn_settings", 100, 100, "settings button (gear)", c => IconButton(c, 1)),
            Sprite.Draw("btn_help", 100, 100, "help button (question mark)", c => IconButton(c, 2)),
            Sprite.Draw("btn_cash", 230, 90, "cash-out entry button", c => CashButton(c, "CASH OUT")),
            Sprite.Draw("btn_cash_id", 230, 90, "cash-out entry button, Indonesian", c => CashButton(c, "TARIK TUNAI")),
            Sprite.Draw("offerwall", 120, 120, "offerwall entry (scroll of offers with a star)", Offerwall),
            Sprite.Draw("badge_x2", 72, 48, "\"x2\" badge on the offerwall entry when its reward is doubled", c => Badge(c, "x2")),
            Sprite.Draw("loading_spinner", 128, 128, "wait indicator shown while a slow server answer is pending (rotate it)", Spinner),
        };
        // Indexed with i - 1 for ids 1 to 5, so the loop limit and the number of names must match.
        // The texts also have to agree with the cases in SkillIcon.
        string[] skillNames = { "triple win (x3)", "double chips (x2)", "double money (x2)", "extra spins", "bonus boost (%)" };
        for (int i = 1; i <= 5; i++)
        {
            // The copy matters because a for loop has one shared variable. A callback run after
            // the loop would otherwise see i = 6, and SkillIcon would paint its default picture
            // for it.
            int id = i;
            list.Add(Sprite.Draw($"skill_{i}", 100, 100, $"icon of skill id {i}: {skillNames[i - 1]}", c => SkillIcon(c, id)));
        }
        return list;
    }

    /// <summary>
    /// Stacks four strips down the 120 px height: background to 96, gold from 92 to 100, a dark
    /// line to 102 and a fading shadow to the bottom. The colours of the background have alpha
    /// below 255, so what lies behind the bar shows through a little.
    /// </summary>
    void TopBar(SKCanvas c)
    {
        using (var bg = Fill(Linear(0, 0, 0, 120, new[] { C(0xF0100A36), C(0xE81A1250), C(0xC0100A36) })))
            c.DrawRect(0, 0, 256, 96, bg);
        using var rim = Fill(Gold(new SKRect(0, 92, 256, 104)));
        // Starts 4 px above the end of the background, so no gap can open between the two.
        c.DrawRect(0, 92, 256, 8, rim);
        using var dark = Fill(C(0xFF3E2004));
        c.DrawRect(0, 100, 256, 2, dark);
        // Fades from half-opaque black to nothing over the last 18 rows, so the bar has no hard
        // lower edge.
        using var shadow = Fill(Linear(0, 102, 0, 120, new[] { C(0x80000000), C(0x00000000) }));
        c.DrawRect(0, 102, 256, 18, shadow);
    }

    /// <summary>
    /// The 3 px inset leaves room for the frame's 2.5 px outline. A radius of half the remaining
    /// height makes the ends full semicircles: a height of 84 gives 39, so the curve ends at x =
    /// 42, which is the border used for the 84 px panels.
    /// </summary>
    public static void Pill(SKCanvas c, float w, float h, SKColor dark, SKColor light)
    {
        FramedPanel(c, new SKRect(3, 3, w - 3, h - 3), (h - 6) / 2, 5, Linear(0, 0, 0, h, new[] { dark, light, dark }, new[] { 0f, 0.55f, 1f }), shadow: false);
    }

    /// <summary>
    /// Draws a coin of radius r around (cx, cy). The parts scale with r but the outlines are fixed,
    /// and the outer one adds 2 px: r = 44 in the middle of a 96 px sprite ends at 94.
    /// </summary>
    public static void MoneyIcon(SKCanvas c, float cx, float cy, float r)
    {
        using var coin = Circle(cx, cy, r);
        Shape(c, coin, Gold(coin.Bounds), C(0xFF3E2004), 2, shade: 0.3f);
        using var face = Circle(cx, cy, r * 0.74f);
        // The gradient's centre is moved up and left, so the green face looks lit from that side.
        Shape(c, face, Radial(cx - r * 0.2f, cy - r * 0.3f, r, new[] { C(0xFF9AFFC8), C(0xFF1EAA5E), C(0xFF05401E) }), C(0xFF3E2004), 1.5f, shadow: false);
        // Being static, the method can't reach the instance's fonts, so the typeface comes from
        // FontsCache at the moment of drawing.
        using var s = Gfx.TextPath("$", FontsCache.Serif, r * 1.25f, cx, cy + r * 0.44f);
        Shape(c, s, Gold(s.Bounds), C(0xFF2A1404), 1.5f, shadow: false, shade: 0.2f);
    }

    public static void ChipIcon(SKCanvas c, float cx, float cy, float r)
    {
        using var chip = Circle(cx, cy, r);
        Shape(c, chip, Radial(cx - r * 0.3f, cy - r * 0.4f, r * 1.7f, new[] { C(0xFFE0A8FF), C(0xFF9A2AD8), C(0xFF3E0A60) }), C(0xFF10041E), 2);
        c.Save();
        // The edge inserts reach out to 1.02 r, slightly past the rim. The clip trims them to the
        // chip's curve.
        c.ClipPath(chip, SKClipOperation.Intersect, true);
        using (var ins = Fill(C(0xFFF4F0FF)))
            for (int i = 0; i < 6; i++)
            {
                c.Save();
                // The insert is drawn at twelve o'clock and the canvas is turned by 60 degrees a
                // step, giving six even marks. Save and Restore keep the turns from adding up.
                c.RotateDegrees(i * 60, cx, cy);
                c.DrawRoundRect(new SKRect(cx - r * 0.14f, cy - r * 1.02f, cx + r * 0.14f, cy - r * 0.76f), 2, 2, ins);
                c.Restore();
            }
        c.Restore();
        // The disc ends at 0.6 r and the inserts start at 0.76 r, so a violet ring stays visible
        // between them.
        using var center = Circle(cx, cy, r * 0.6f);
        Shape(c, center, Radial(cx, cy - r * 0.3f, r, new[] { C(0xFFC880FF), C(0xFF6A1AA8) }), C(0xFF10041E), 1.5f, shadow: false);
        using var st = Star(cx, cy, 5, r * 0.42f, r * 0.18f);
        Shape(c, st, Gold(st.Bounds), C(0xFF3E2004), 1.2f, shadow: false);
    }

    /// <summary>
    /// Two mirrored curves run from the bottom tip at 0.85 r up to the notch at 0.45 r above the
    /// centre and back. Here r is a scale and not the reach: the control points lie at 1.3 r, but
    /// the curve extends about 0.77 r to either side, or 32 px for r = 42.
    /// </summary>
    public static void Heart(SKCanvas c, float cx, float cy, float r)
    {
        using var heart = new SKPath();
        heart.MoveTo(cx, cy + r * 0.85f);
        heart.CubicTo(cx - r * 1.3f, cy - r * 0.1f, cx - r * 0.7f, cy - r * 1.05f, cx, cy - r * 0.45f);
        heart.CubicTo(cx + r * 0.7f, cy - r * 1.05f, cx + r * 1.3f, cy - r * 0.1f, cx, cy + r * 0.85f);
        heart.Close();
        Shape(c, heart, Radial(cx - r * 0.35f, cy - r * 0.45f, r * 1.6f, new[] { C(0xFFFFC0C8), C(0xFFF0304A), C(0xFF70061A) }), C(0xFFF2C14E), 3.5f, C(0x88FF5A6A), 6);
    }

    void SpinIcon(SKCanvas c)
    {
        for (int k = 0; k < 2; k++)
        {
            using var arc = new SKPath();
            // Two arcs half a turn apart, each sweeping 130 degrees, for example from 20 to 150.
            // The remaining 50 degrees leave space for the arrowhead.
            arc.AddArc(new SKRect(12, 12, 60, 60), k * 180 + 20, 130);
            // Butt caps cut the arc off flat, so that the arrowhead's base sits flush on its end.
            using var body = StrokeOutline(arc, 8, SKStrokeCap.Butt);
            // The gradient covers the whole sprite rather than the arc's bounds, so both arcs are
            // coloured from one common gold.
            Shape(c, body, Gold(new SKRect(0, 0, 72, 72)), C(0xFF3E2004), 1.5f, shadow: false, gloss: 0);
            double end = (k * 180 + 150) * Math.PI / 180;
            float ex = 36 + (float)Math.Cos(end) * 24, ey = 36 + (float)Math.Sin(end) * 24;
            // (tx, ty) points along the sweep and (nx, ny) outwards from the centre. The head is
            // 20 px across the arc and 12 px long: the first one is based at about (15.2, 48) and
            // has its tip at about (9.2, 37.6).
            float tx = -(float)Math.Sin(end), ty = (float)Math.Cos(end), nx = (float)Math.Cos(end), ny = (float)Math.Sin(end);
            using var head = Polygon(ex + nx * 10, ey + ny * 10, ex + tx * 12, ey + ty * 12, ex - nx * 10, ey - ny * 10);
            Shape(c, head, Gold(head.Bounds), C(0xFF3E2004), 1.5f, shadow: false, gloss: 0);
        }
    }

    void PlusButton(SKCanvas c)
    {
        RoundButton(c, 32, 32, 29, C(0xFFB0FFB8), C(0xFF22B84A), C(0xFF06501E), 0.14f);
        using var plus = new SKPath();
        plus.AddRoundRect(new SKRect(20, 28, 44, 36), 3, 3);
        plus.AddRoundRect(new SKRect(28, 20, 36, 44), 3, 3);
        // Merges the two crossing bars into one outline; otherwise Shape's shading would trace
        // their edges through the middle of the plus. The fallback is a copy, so the two using
        // declarations dispose of separate objects.
        using var p = plus.Simplify() ?? new SKPath(plus);
        Shape(c, p, Fill0(SKColors.White), C(0xFF064A1A), 1.5f, shadow: false, shade: 0.2f, gloss: 0);
    }

    /// <summary>
    /// Shape takes a shader for its body, so a flat colour has to be wrapped in one.
    /// </summary>
    static SKShader Fill0(SKColor c) => SKShader.CreateColor(c);

    void BonusPanel(SKCanvas c)
    {
        FramedPanel(c, new SKRect(4, 4, 396, 146), 30, 7, Linear(0, 0, 0, 150, new[] { C(0xFF3A0A6A), C(0xFF1A0438) }), C(0x66FF5AE0));
        // Centred on 230 with a limit of 200, the word stays between x = 130 and 330 and leaves
        // the left part of the panel free.
        Title(c, "BONUS", fonts.Serif, 40, 230, 66, maxWidth: 200, glow: C(0x88FF5AE0));
        // This slot is also quoted in the description of bonus_panel in All, so the two need to
        // change together.
        BarTroughAt(c, new SKRect(40, 92, 360, 124));
    }

    /// <summary>
    /// Common trough for the standalone bar sprite, the bonus panel and the level panel. The radius
    /// is half the height, so the ends are round at whatever size is passed.
    /// </summary>
    void BarTroughAt(SKCanvas c, SKRect r)
    {
        using var trough = RoundRect(r, r.Height / 2);
        Shape(c, trough, Linear(0, r.Top, 0, r.Bottom, new[] { C(0xFF05020E), C(0xFF1E1438) }), C(0xFFB8903A), 1.5f, shadow: false, shade: 0.6f, gloss: 0);
    }

    void BarTrough(SKCanvas c, float w, float h) => BarTroughAt(c, new SKRect(1, 1, w - 1, h - 1));

    /// <summary>
    /// The inset is 4 px against the trough's 1 px, so a fill laid over a trough of the same size
    /// shows 3 px of it all round. At a height of 36 the radius is 14 and the round end finishes at
    /// x = 18, exactly the 9-slice border given in All.
    /// </summary>
    void BarFill(SKCanvas c, float w, float h, SKColor light, SKColor mid, SKColor dark)
    {
        var r = new SKRect(4, 4, w - 4, h - 4);
        using var fill = RoundRect(r, r.Height / 2);
        Shape(c, fill, Linear(0, r.Top, 0, r.Bottom, new[] { light, mid, dark }), Mix(dark, SKColors.Black, 0.4f), 1, shadow: false, shade: 0.3f, gloss: 0.45f);
    }

    void BonusIcon(SKCanvas c)
    {
        Halo(c, 55, 55, 54, C(0xFFFF5AE0), 0.5f);
        using var lid = Polygon(20, 50, 30, 20, 80, 20, 90, 50);
        Shape(c, lid, Body(lid.Bounds, C(0xFFB06A34), C(0xFF4E2410)), C(0xFF2A0E04), 2);
        using var body = RoundRect(new SKRect(16, 48, 94, 92), 6);
        Shape(c, body, Body(body.Bounds, C(0xFFB06A34), C(0xFF4E2410)), C(0xFF2A0E04), 2);
        // Lid and body overlap between y = 48 and 50. The gold band from 44 to 54 goes on after
        // both and hides the seam, and the lock hangs from its lower edge.
        using var band = RoundRect(new SKRect(14, 44, 96, 54), 3);
        Shape(c, band, Gold(band.Bounds), C(0xFF2A0E04), 1.5f, shadow: false);
        using var lk = RoundRect(new SKRect(46, 54, 64, 74), 4);
        Shape(c, lk, Gold(lk.Bounds), C(0xFF2A0E04), 1.5f, shadow: false);
        Sparkle(c, 80, 24, 12, C(0xFFFFE0FA));
    }

    void BonusGlow(SKCanvas c)
    {
        using var glow = Blurred(C(0xEEFF5AE0), 10, SKPaintStyle.Stroke, 16);
        // The outline measures 392 by 142, the same as the frame in BonusPanel, so the glow
        // follows the panel's edge when the two sprites are centred on each other. The wide
        // blurred stroke lies under a thin bright one.
        c.DrawRoundRect(new SKRect(14, 14, 406, 156), 34, 34, glow);
        using var core = Blurred(C(0xFFFFE0FA), 2, SKPaintStyle.Stroke, 4);
        c.DrawRoundRect(new SKRect(14, 14, 406, 156), 34, 34, core);
    }

    void WheelButton(SKCanvas c)
    {
        const float cx = 85, cy = 88, r = 72;
        Halo(c, cx, cy, 84, C(0xFFFFD24A), 0.4f);
        using var rim = Circle(cx, cy, r);
        Shape(c, rim, Gold(rim.Bounds), C(0xFF3E2004), 2.5f);
        // One colour per wedge; the eight entries match the loop below and its 45 degree steps.
        SKColor[] seg = { C(0xFFE02A3A), C(0xFF2A6AE0), C(0xFF22B84A), C(0xFF9A2AD8), C(0xFFF2A020), C(0xFF16A8A0), C(0xFFD02AA8), C(0xFF2A2A88) };
        for (int i = 0; i < 8; i++)
        {
            using var wedge = new SKPath();
            wedge.MoveTo(cx, cy);
            // The false lets the arc continue the current contour, which adds the straight side
            // from the centre to its start. Subtracting 90 makes the first wedge begin at the top.
            wedge.ArcTo(new SKRect(cx - r * 0.84f, cy - r * 0.84f, cx + r * 0.84f, cy + r * 0.84f), i * 45 - 90, 45, false);
            wedge.Close();
            using var p = Fill(Radial(cx, cy, r, new[] { Mix(seg[i], SKColors.White, 0.35f), seg[i], Mix(seg[i], SKColors.Black, 0.35f) }));
            c.DrawPath(wedge, p);
        }
        using (var sp = Stroke(C(0xFFF7D060), 2.5f))
            for (int i = 0; i < 8; i++)
            {
                // Uses the same angles as the wedges, so the gold spokes cover the seams between
                // neighbours.
                double a = (i * 45 - 90) * Math.PI / 180;
                c.DrawLine(cx, cy, cx + (float)Math.Cos(a) * r * 0.84f, cy + (float)Math.Sin(a) * r * 0.84f, sp);
            }
        using (var bulb = Fill(C(0xFFFFF6D0)))
            for (int i = 0; i < 16; i++)
            {
                double a = i * Math.PI / 8;
                // Sixteen bulbs 22.5 degrees apart at 0.92 r, the middle of the gold ring left
                // between the wedges at 0.84 r and the rim.
                c.DrawCircle(cx + (float)Math.Cos(a) * r * 0.92f, cy + (float)Math.Sin(a) * r * 0.92f, 3, bulb);
            }
        // Drawn after the spokes to cover the point where they and the wedges meet.
        using var hub = Circle(cx, cy, 16);
        Shape(c, hub, Gold(hub.Bounds), C(0xFF3E2004), 2);
        // Drawn last so it lies over the rim. The rim's top is at y = 16 and the wedges start near
        // 27.5, so the tip at 30 just reaches the coloured part.
        using var ptr = Polygon(cx - 14, 4, cx + 14, 4, cx, 30);
        Shape(c, ptr, Linear(0, 4, 0, 30, new[] { C(0xFFFFB0A8), C(0xFFE02A2A), C(0xFF600808) }), C(0xFF3E2004), 2, C(0x88FF5A4A), 4);
    }

    void SkillBubble(SKCanvas c) => Bubble(c, 75, 72, 66);

    /// <summary>
    /// r is the radius of the round body, but the tail at the lower right extends to 1.2 r below
    /// the centre. The lucky-box bubble, with r = 74 and cy = 80, therefore reaches y = 168.8 of
    /// its 170.
    /// </summary>
    static void Bubble(SKCanvas c, float cx, float cy, float r)
    {
        using var body = Circle(cx, cy, r);
        using var tail = Polygon(cx + r * 0.35f, cy + r * 0.8f, cx + r * 0.85f, cy + r * 1.2f, cx + r * 0.75f, cy + r * 0.55f);
        using var all = new SKPath(body);
        all.AddPath(tail);
        using var shape = all.Simplify() ?? new SKPath(all);
        Shape(c, shape, Radial(cx, cy - r * 0.4f, r * 1.5f, new[] { C(0xFF5A5AD8), C(0xFF22186A), C(0xFF0C0630) }), C(0xFFE8C060), 3, C(0x664AD8FF), 8, gloss: 0.3f);
    }

    /// <summary>
    /// The ids follow the order of skillNames in All; 5 and any other value take the default
    /// branch. The label is painted after the picture in each case, so it stays readable in the
    /// lower right corner.
    /// </summary>
    void SkillIcon(SKCanvas c, int id)
    {
        switch (id)
        {
            case 1:
            {
                Halo(c, 50, 50, 50, C(0xFFFFD24A), 0.6f);
                using var b = Bolt(50, 8, 84, 58);
                Shape(c, b, Gold(b.Bounds), C(0xFF3E2004), 2, C(0xCC8FE8FF), 6);
                Label(c, "x3", fonts.Sans, 30, 74, 92, C(0xFFFFFFFF), C(0xFF3A0A0A), 3);
                break;
            }
            case 2:
                Halo(c, 50, 50, 50, C(0xFFB06CFF), 0.6f);
                // Radius 34 around (46, 46) moves the chip up and left of the halo's centre to
                // make room for the label.
                ChipIcon(c, 46, 46, 34);
                Label(c, "x2", fonts.Sans, 30, 74, 92, C(0xFFFFFFFF), C(0xFF3A0A0A), 3);
                break;
            case 3:
                Halo(c, 50, 50, 50, C(0xFF5AFF9A), 0.6f);
                MoneyIcon(c, 46, 46, 34);
                Label(c, "x2", fonts.Sans, 30, 74, 92, C(0xFFFFFFFF), C(0xFF3A0A0A), 3);
                break;
            case 4:
                Halo(c, 50, 50, 50, C(0xFFFF5A6A), 0.6f);
                Heart(c, 46, 48, 34);
                Label(c, "+", fonts.Sans, 40, 78, 92, C(0xFFFFFFFF), C(0xFF3A0A0A), 3);
                break;
            default:
            {
                Halo(c, 50, 50, 50, C(0xFFFF5AE0), 0.6f);
                using var body = RoundRect(new SKRect(16, 36, 80, 80), 6);
                Shape(c, body, Body(body.Bounds, C(0xFFB06A34), C(0xFF4E2410)), C(0xFF2A0E04), 2);
                using var lid = Polygon(14, 38, 24, 16, 72, 16, 82, 38);
                Shape(c, lid, Body(lid.Bounds, C(0xFFB06A34), C(0xFF4E2410)), C(0xFF2A0E04), 2);
                Label(c, "%", fonts.Sans, 34, 76, 94, C(0xFFFFFFFF), C(0xFF3A0A0A), 3);
                break;
            }
        }
    }

    void PigIcon(SKCanvas c)
    {
        Halo(c, 70, 74, 68, C(0xFFFFD24A), 0.35f);
        // The body gets its own diagonal gradient, from upper left to lower right, instead of
        // Gold's steeper axis.
        var gold = Linear(20, 30, 120, 120, new[] { C(0xFFFFF2B8), C(0xFFF2C14E), C(0xFFB07418), C(0xFFF7D47A), C(0xFF7A4A0E) }, new[] { 0f, 0.3f, 0.55f, 0.75f, 1f });
        // The four legs share one path, so a single gold gradient runs across them. They and the
        // ear are drawn before the body, whose oval hides their joints; it still covers x = 30
        // down to about y = 100, while the legs start at 96.
        using var legs = new SKPath();
        foreach (float x in new[] { 38f, 58f, 86f, 104f }) legs.AddRoundRect(new SKRect(x - 8, 96, x + 8, 124), 4, 4);
        Shape(c, legs, Gold(legs.Bounds), C(0xFF3E2004), 2);
        using var ear = Polygon(46, 52, 56, 26, 72, 46);
        Shape(c, ear, Gold(ear.Bounds), C(0xFF3E2004), 2);
        using var body = new SKPath();
        body.AddOval(new SKRect(18, 38, 126, 114));
        Shape(c, body, gold, C(0xFF3E2004), 2.5f);
        using var snout = new SKPath();
        snout.AddOval(new SKRect(106, 64, 134, 92));
        Shape(c, snout, Gold(snout.Bounds), C(0xFF3E2004), 2, shadow: false);
        using (var nost = Fill(C(0xFF5A3006)))
        {
            c.DrawOval(new SKRect(114, 72, 119, 83), nost);
            c.DrawOval(new SKRect(122, 72, 127, 83), nost);
        }
        using (var eye = Fill(C(0xFF2A1404))) c.DrawCircle(94, 62, 5, eye);
        using (var slot = Fill(C(0xFF3A1C02))) c.DrawRoundRect(new SKRect(54, 42, 86, 48), 3, 3, slot);
        // The coin's lowest point is 24 + 18 = 42, exactly the top of the slot, so it seems about
        // to drop in. Move the two together.
        MoneyIcon(c, 70, 24, 18);
    }

    void LuckyBox(SKCanvas c)
    {
        Halo(c, 70, 72, 68, C(0xFFB06CFF), 0.45f);
        using var box = RoundRect(new SKRect(24, 62, 116, 126), 6);
        Shape(c, box, Body(box.Bounds, C(0xFF5AC8FF), C(0xFF1A4AB8)), C(0xFF061A50), 2.5f);
        using var lid = RoundRect(new SKRect(16, 44, 124, 68), 6);
        Shape(c, lid, Body(lid.Bounds, C(0xFF8AE0FF), C(0xFF2A6AE0)), C(0xFF061A50), 2.5f);
        using var rib = new SKPath();
        // The ribbon runs from y = 44 to 126, the top of the lid to the bottom of the box, so it
        // must be drawn after both.
        rib.AddRect(new SKRect(62, 44, 78, 126));
        Shape(c, rib, Body(rib.Bounds, C(0xFFE0A8FF), C(0xFF7A1AB8)), C(0xFF2A0650), 1.5f, shadow: false);
        // The sign mirrors the control points around x = 70, so one curve yields both loops of the
        // bow.
        foreach (int side in new[] { -1, 1 })
        {
            using var loop = new SKPath();
            loop.MoveTo(70, 44);
            loop.CubicTo(70 + side * 10, 10, 70 + side * 44, 18, 70 + side * 8, 44);
            loop.Close();
            Shape(c, loop, Body(loop.Bounds, C(0xFFE0A8FF), C(0xFF7A1AB8)), C(0xFF2A0650), 2);
        }
        Sparkle(c, 112, 36, 14, C(0xFFFFF2C0));
    }

    void LevelBadge(SKCanvas c)
    {
        using var st = Star(50, 52, 8, 48, 38, -90);
        Shape(c, st, Gold(st.Bounds), C(0xFF3E2004), 2.5f, C(0x88FFE08A), 6);
        // The star's inner corners lie at 38, so a disc of radius 34 leaves at least 4 px of gold
        // around it.
        using var inner = Circle(50, 52, 34);
        Shape(c, inner, Radial(50, 36, 50, new[] { C(0xFF8A5CFF), C(0xFF2A0A8A) }), C(0xFF3E2004), 2, shadow: false);
    }

    void LevelPanel(SKCanvas c)
    {
        Pill(c, 300, 100, C(0xFF0E0A34), C(0xFF261E6A));
        // Starting the trough at x = 104 keeps the left end of the panel clear for the 100 px
        // level badge.
        BarTroughAt(c, new SKRect(104, 58, 284, 84));
    }

    /// <summary>
    /// Kind 0 is the temple and 1 the gear; any other value gives the question mark. The same blue
    /// button lies under each of them.
    /// </summary>
    void IconButton(SKCanvas c, int kind)
    {
        RoundButton(c, 50, 50, 46, C(0xFF8A8AFF), C(0xFF2A2AA8), C(0xFF0A0A40), 0.12f);
        switch (kind)
        {
            case 0:
                SymbolArt.Temple(c, 50, 24, 50, 50);
                break;
            case 1:
            {
                using var gear = Star(50, 50, 8, 28, 22, -90);
                using var round = new SKPath();
                round.AddCircle(50, 50, 24);
                // The circle of radius 24 fills the star's valleys at 22, so blunt teeth stand out
                // 4 px up to the tips at 28. If the operation returns null, a copy of the plain
                // star is used.
                using var g = gear.Op(round, SKPathOp.Union) ?? new SKPath(gear);
                // The hub hole has to be added after the union, which would otherwise fill it in.
                // The even-odd rule set next turns the inner circle into an opening.
                g.AddCircle(50, 50, 9, SKPathDirection.CounterClockwise);
                g.FillType = SKPathFillType.EvenOdd;
                Shape(c, g, Gold(g.Bounds), C(0xFF3E2004), 2, shadow: false);
                break;
            }
            default:
                Title(c, "?", fonts.Serif, 60, 50, 71);
                break;
        }
    }

    void CashButton(SKCanvas c, string text)
    {
        Button(c, new SKRect(4, 4, 226, 86), 40, C(0xFFB0FFB8), C(0xFF22B84A), C(0xFF06501E));
        MoneyIcon(c, 46, 45, 28);
        // The coin spans x = 18 to 74. With a limit of 136 around 140 the caption keeps to
        // 72..208, and a longer text is shrunk rather than run over the right rim.
        Label(c, text, fonts.Sans, 30, 140, 56, C(0xFFFFFFFF), C(0xFF06401A), 3.5f, 136);
    }

    void Offerwall(SKCanvas c)
    {
        Halo(c, 60, 60, 58, C(0xFF4AD8FF), 0.4f);
        using var scroll = RoundRect(new SKRect(24, 22, 96, 100), 8);
        Shape(c, scroll, Body(scroll.Bounds, C(0xFFFFF6DC), C(0xFFD8C090)), C(0xFF5A3A10), 2);
        // The rods overlap the sheet's ends at 22 and 100, hiding its rounded corners so that it
        // reads as a scroll.
        foreach (float y in new[] { 18f, 96f })
        {
            using var rod = RoundRect(new SKRect(16, y, 104, y + 10), 5);
            Shape(c, rod, Gold(rod.Bounds), C(0xFF3E2004), 1.5f, shadow: false);
        }
        using (var line = Stroke(C(0xFFA08050), 3))
            for (int i = 0; i < 3; i++) c.DrawLine(38, 42 + i * 12, 82, 42 + i * 12, line);
        using var st = Star(60, 82, 5, 14, 6);
        Shape(c, st, Gold(st.Bounds), C(0xFF3E2004), 1.5f, C(0x88FFE08A), 4, shadow: false);
    }

    void Badge(SKCanvas c, string text)
    {
        // The rim is 3 px instead of the default 6 because the badge is small. That leaves the
        // inside from x = 6 to 66, enough for the text limit of 56.
        Button(c, new SKRect(3, 3, 69, 45), 18, C(0xFFFFB0A8), C(0xFFE02A2A), C(0xFF600808), 3);
        Label(c, text, fonts.Sans, 26, 36, 33, C(0xFFFFFFFF), C(0xFF400404), 2.5f, 56);
    }

    void Spinner(SKCanvas c)
    {
        for (int i = 0; i < 12; i++)
        {
            // Dots sit 30 degrees apart, starting at the top and going clockwise.
            double a = (i * 30 - 90) * Math.PI / 180;
            float x = 64 + (float)Math.Cos(a) * 46, y = 64 + (float)Math.Sin(a) * 46;
            // Opacity climbs from 0.15 at the first dot to exactly 1 at the twelfth, with about
            // 0.54 at i = 5. The brightest dot ends up next to the faintest, which gives the ring
            // a visible head when it is rotated.
            float alpha = 0.15f + 0.85f * i / 11f;
            Halo(c, x, y, 14, C(0xFFFFE08A), alpha * 0.5f);
            using var dot = Fill(A(C(0xFFFFF2C0), alpha));
            c.DrawCircle(x, y, 7, dot);
        }
    }
}

/// <summary>Font access for static helpers that letter small icons.</summary>
internal static class FontsCache
{
    /// <summary>
    /// Stays at the platform's default typeface until something assigns it. MoneyIcon reads it
    /// while drawing, so set it before sprites are painted.
    /// </summary>
    public static SKTypeface Serif { get; set; } = SKTypeface.Default;
    public static SKTypeface Sans { get; set; } = SKTypeface.Default;
}
