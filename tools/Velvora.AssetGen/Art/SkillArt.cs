/*
 * Paints the skill offer's titles, icons and badges, and the level reward plates with their seal
 * and shelf. All loops over the five skills, making two titles and one icon for each, then adds
 * the single sprites. A skill's id runs from 1 to 5 and picks its colour in Tint and its picture
 * in Icon, while id - 1 indexes the text arrays. The plates share one method, Item, whose look
 * number chooses the state.
 */
using SkiaSharp;
using static Velvora.AssetGen.Art.Gfx;

namespace Velvora.AssetGen.Art;

/// <summary>The skill offer and the level rewards: skill titles (both languages), icons and badges; level items in their three looks.</summary>
public sealed class SkillArt(Fonts fonts)
{
    // id 1 … 5; what the server's skills do: chips ×3, chips ×2, money ×2, bonus progress, chips +50 %
    static readonly string[] TitlesEn = { "ZEUS'S TRIPLE", "HERMES' CHIPS", "ATHENA'S FORTUNE", "APOLLO'S BONUS", "POSEIDON'S TIDE" };
    /// <summary>
    /// Runs parallel to TitlesEn and Meaning: the same index must mean the same skill in the three
    /// arrays, and each needs at least five entries for the loop in All.
    /// </summary>
    static readonly string[] TitlesId = { "TIGA KALI ZEUS", "CHIP HERMES", "REZEKI ATHENA", "BONUS APOLLO", "GELOMBANG POSEIDON" };
    static readonly string[] Meaning = { "chips x3", "chips x2", "money x2", "bonus progress", "chips +50%" };

    /// <summary>
    /// Item derives its plate and horizontal positions from these, but the caption and padlock
    /// heights are fixed numbers counted from the top. A new height therefore resizes the plate and
    /// leaves those where they are.
    /// </summary>
    public const int ItemW = 200, ItemH = 260;

    public List<Sprite> All()
    {
        var list = new List<Sprite>();
        for (int i = 0; i < 5; i++)
        {
            // Declared inside the loop so that each paint lambda captures its own id and texts. A
            // lambda that captured i would see whatever value i had when it ran.
            int id = i + 1;
            string en = TitlesEn[i], ind = TitlesId[i];
            list.Add(Sprite.Draw($"skill_title_{id}", 560, 104, $"title art of skill {id} ({Meaning[i]}): \"{en}\" in gold letters", c => TitleArt(c, en, id)));
            list.Add(Sprite.Draw($"skill_title_{id}_id", 560, 104, $"Indonesian title art of skill {id}: \"{ind}\"", c => TitleArt(c, ind, id)));
            list.Add(Sprite.Draw($"skill_art_{id}", 260, 260, $"large icon of skill {id} ({Meaning[i]}) for the offer window", c => Icon(c, id)));
        }
        list.Add(Sprite.Draw("skill_glow", 440, 440, "golden rays behind the skill icon", Glow));
        list.Add(Sprite.Draw("skill_badge_x2", 150, 96, "multiplier badge \"x2\" on the skill icon", c => Badge(c, "x2", C(0xFFB06CFF), C(0xFF3A0A6A))));
        list.Add(Sprite.Draw("skill_badge_x3", 150, 96, "multiplier badge \"x3\" on the skill icon", c => Badge(c, "x3", C(0xFFFF7A5A), C(0xFF6A0A0A))));
        list.Add(Sprite.Draw("skill_badge_percent", 150, 96, "percentage badge \"+50%\" on the skill icon", c => Badge(c, "+50%", C(0xFF5AE8FF), C(0xFF0A3A6A))));
        // The number passed to Item is the state: 0 locked, 1 ready, 2 claimed.
        list.Add(Sprite.Draw("level_item_locked", ItemW, ItemH, "level reward plate, still locked: dim slate with a padlock in the upper right corner", c => Item(c, 0)));
        list.Add(Sprite.Draw("level_item_ready", ItemW, ItemH, "level reward plate, ready to claim: bright gold rim and a warm glow", c => Item(c, 1)));
        list.Add(Sprite.Draw("level_item_claimed", ItemW, ItemH, "level reward plate, claimed: faded blue plate", c => Item(c, 2)));
        list.Add(Sprite.Draw("level_mark_claimed", 150, 150, "\"claimed\" seal over a level reward: green laurel ring with a check", Seal));
        list.Add(Sprite.Draw("level_shelf", 160, 160, "dark marble shelf behind the level reward items, 9-slice", Shelf, border: new[] { 50, 50, 50, 50 }));
        return list;
    }

    /// <summary>
    /// Id 5 and any id outside 1 to 4 get the blue of the last arm, so a sixth skill would share it
    /// until it has an arm of its own.
    /// </summary>
    static SKColor Tint(int id) => id switch
    {
        1 => C(0xFFFFD24A),
        2 => C(0xFFB06CFF),
        3 => C(0xFF5AFF9A),
        4 => C(0xFFFF8A4A),
        _ => C(0xFF5AD8FF),
    };

    void TitleArt(SKCanvas c, string text, int id)
    {
        Halo(c, 280, 52, 260, Tint(id), 0.12f);
        // The width limit of 490 in a sprite 560 wide leaves 35 on each side for the glow around
        // the letters.
        Title(c, text, fonts.Serif, 66, 280, 76, glow: A(Tint(id), 0.8f), maxWidth: 490);
    }

    /// <summary>
    /// Paints the tinted disc and gold ring that the skills share, then the picture for the id on
    /// top. As in Tint, an id without its own case falls to the last one, the trident.
    /// </summary>
    void Icon(SKCanvas c, int id)
    {
        const float cx = 130, cy = 130;
        using var disc = Circle(cx, cy, 112);
        // The gradient is centred 40 above the disc's middle, so the light seems to come from the
        // top. It runs from the tint lightened by 30 percent, through a darkened tint, to near
        // black.
        Shape(c, disc, Radial(cx, cy - 40, 170, new[] { Mix(Tint(id), SKColors.White, 0.3f), A(Mix(Tint(id), SKColors.Black, 0.55f), 1), C(0xFF0C0630) }),
            C(0xFF3E2004), 3, A(Tint(id), 0.8f), 12);
        // The ring spans radius 104 to 118 and so covers the disc's edge at 112. Its outside lies
        // 12 from the sprite's edge.
        using (var rim = Ring(cx, cy, 118, 104)) Shape(c, rim, Gold(rim.Bounds), C(0xFF3E2004), 2, shadow: false);
        switch (id)
        {
            case 1:
            {
                using var b = Bolt(cx, 36, 180, 110);
                Shape(c, b, Gold(b.Bounds), C(0xFF3E2004), 3, C(0xCC8FE8FF), 10);
                Sparkle(c, 70, 80, 26, C(0xFF8FE8FF));
                break;
            }
            case 2:
                HudArt.ChipIcon(c, 100, 150, 52);
                HudArt.ChipIcon(c, 160, 110, 52);
                Sparkle(c, 190, 180, 22, C(0xFFE0A8FF));
                break;
            case 3:
                HudArt.MoneyIcon(c, 100, 150, 52);
                HudArt.MoneyIcon(c, 160, 110, 52);
                Sparkle(c, 70, 80, 22, C(0xFF9AFFC8));
                break;
            case 4:
            {
                Rays(c, cx, cy, 110, 12, C(0xFFFFE08A), 0.6f, 10);
                using var star = Star(cx, cy + 6, 5, 78, 34);
                Shape(c, star, Gold(star.Bounds), C(0xFF3E2004), 3, C(0xCCFFB04A), 10);
                // Seven points, clockwise from the tip: a head 60 wide from y 62 to 100, then a
                // shaft 24 wide down to y 150. It goes over the star drawn just before.
                using var arrow = Polygon(cx, 62, cx + 30, 100, cx + 12, 100, cx + 12, 150, cx - 12, 150, cx - 12, 100, cx - 30, 100);
                Shape(c, arrow, Linear(0, 62, 0, 150, new[] { C(0xFFFFFFFF), C(0xFFFF7A3A) }), C(0xFF5A1A04), 2, shadow: false);
                break;
            }
            default:
            {
                // The sea god's trident over a heap of chips.
                HudArt.ChipIcon(c, 92, 170, 40);
                HudArt.ChipIcon(c, 168, 170, 40);
                using var shaft = RoundRect(new SKRect(cx - 7, 70, cx + 7, 205), 5);
                Shape(c, shaft, Gold(shaft.Bounds), C(0xFF3E2004), 2);
                using var head = new SKPath();
                head.MoveTo(cx - 48, 40); head.LineTo(cx - 48, 86); head.QuadTo(cx, 112, cx + 48, 86); head.LineTo(cx + 48, 40);
                // The middle prong stops at y 96, while the curve's lowest point is (86 + 2 * 112
                // + 86) / 4 = 99. With strokes 11 wide the two still overlap and read as one
                // piece.
                head.MoveTo(cx, 30); head.LineTo(cx, 96);
                // Head holds open lines with no area to fill. Turning them into an outline 11 wide
                // lets Shape give them gold, an edge and a glow.
                using var prongs = StrokeOutline(head, 11);
                Shape(c, prongs, Gold(prongs.Bounds), C(0xFF3E2004), 2, C(0xAA5AD8FF), 8);
                break;
            }
        }
    }

    static void Glow(SKCanvas c)
    {
        Halo(c, 220, 220, 220, C(0xFFFFD86A), 0.55f);
        // The halo and this longer set both have a radius of 220, half the sprite's width, so they
        // end at its edges. The next set is shorter and turned by half a step.
        Rays(c, 220, 220, 220, 16, C(0xFFFFE8A0), 0.45f, 9);
        Rays(c, 220, 220, 190, 16, C(0xFFFFC040), 0.3f, 5, 11.25f);
    }

    void Badge(SKCanvas c, string text, SKColor light, SKColor dark)
    {
        FramedPanel(c, new SKRect(5, 8, 145, 88), 38, 6, Linear(0, 8, 0, 88, new[] { light, Mix(light, dark, 0.5f), dark }), A(light, 0.6f));
        // The limit of 116 keeps longer text such as "+50%" inside the plate, which is 140 wide,
        // with 12 spare on each side.
        Label(c, text, fonts.Sans, 48, 75, 66, SKColors.White, C(0xFF1A0A0A), 4, maxWidth: 116);
    }

    /// <summary>
    /// Look 0 is locked, 1 is ready, and any other value is drawn as claimed. The look sets the
    /// colours, the rim metal, the gloss and the extras.
    /// </summary>
    void Item(SKCanvas c, int look)
    {
        var r = new SKRect(6, 6, ItemW - 6, ItemH - 6);
        var (top, mid, bottom) = look switch
        {
            0 => (C(0xFF4A5068), C(0xFF2A2E40), C(0xFF15172A)),
            1 => (C(0xFF6A58E0), C(0xFF2A1A8A), C(0xFF120840)),
            _ => (C(0xFF2E4A6A), C(0xFF1A2A44), C(0xFF0C1626)),
        };
        // The glow has to come before the plate, which covers its middle. Its radius is 200 * 0.75
        // = 150, more than half the sprite's height of 130, so it runs past the edges and is cut
        // there.
        if (look == 1) Halo(c, ItemW / 2f, ItemH / 2f, ItemW * 0.75f, C(0xFFFFD24A), 0.5f);
        using var shape = RoundRect(r, 24);
        var rim = look == 1 ? Gold(r) : look == 0 ? Silver(r) : Bronze(r);
        // The whole plate is filled with metal first; the inner shape, inset by 8, then covers all
        // but a rim of that width.
        using (var p = Fill(rim)) c.DrawPath(shape, p);
        using var inner = RoundRect(new SKRect(r.Left + 8, r.Top + 8, r.Right - 8, r.Bottom - 8), 18);
        Shape(c, inner, Vertical(inner.Bounds, top, mid, bottom), C(0xFF10082A), 1.5f, shadow: false, gloss: look == 1 ? 0.3f : 0.12f);
        // The level caption's plate along the top.
        using var cap = RoundRect(new SKRect(30, 20, ItemW - 30, 62), 18);
        using (var p = Fill(A(SKColors.Black, 0.35f))) c.DrawPath(cap, p);
        // The sparkle and the padlock use the same corner, which works because a plate has one
        // look at a time.
        if (look == 1) Sparkle(c, ItemW - 34, 84, 16, C(0xFFFFE08A));
        if (look == 0)
        {
            // A padlock in the upper corner, clear of the icon and the amount.
            using var shackle = new SKPath();
            // Half a turn from 180 degrees gives the upper half of an oval centred at y 80. The
            // shackle's ends therefore meet the top of the lock's body, which also starts at y 80
            // and is drawn over them.
            shackle.AddArc(new SKRect(ItemW - 50, 68, ItemW - 30, 92), 180, 180);
            using var sh = StrokeOutline(shackle, 5, SKStrokeCap.Butt);
            Shape(c, sh, Silver(sh.Bounds), C(0xFF1A1C2A), 1.5f, shadow: false);
            using var body = RoundRect(new SKRect(ItemW - 55, 80, ItemW - 25, 104), 5);
            Shape(c, body, Gold(body.Bounds), C(0xFF3E2004), 1.5f);
        }
    }

    void Seal(SKCanvas c)
    {
        const float cx = 75, cy = 75;
        using var ring = Circle(cx, cy, 62);
        Shape(c, ring, Radial(cx, cy - 20, 90, new[] { C(0xFF9AFFB0), C(0xFF1E9A4A), C(0xFF06401E) }), C(0xFF04300E), 3, A(C(0xFF5AFF8A), 0.6f), 8);
        using (var dash = Stroke(A(SKColors.White, 0.7f), 3))
        using (var effect = SKPathEffect.CreateDash(new[] { 8f, 6f }, 0))
        {
            // The dash pattern is 8 drawn and 6 skipped, running round a circle of radius 50,
            // which is 12 inside the seal's edge.
            dash.PathEffect = effect;
            c.DrawCircle(cx, cy, 50, dash);
        }
        using var tick = new SKPath();
        tick.MoveTo(46, 78); tick.LineTo(66, 98); tick.LineTo(106, 52);
        // The tick is one open line of two strokes; its outline, 16 wide, is what gets filled and
        // edged.
        using var outline = StrokeOutline(tick, 16);
        Shape(c, outline, Linear(0, 50, 0, 100, new[] { C(0xFFFFFFFF), C(0xFFE0FFE8) }), C(0xFF04300E), 2.5f, shadow: false);
    }

    static void Shelf(SKCanvas c)
    {
        var r = new SKRect(4, 4, 156, 156);
        // An inset of 4 plus a corner of 36 makes 40, which fits in the border of 50 set in All
        // and leaves the middle 60 pixels to stretch.
        FramedPanel(c, r, 36, 8, Linear(0, 4, 0, 156, new[] { C(0xFF1E1A4A), C(0xFF120E34), C(0xFF0A0822) }), shadow: false);
    }
}
