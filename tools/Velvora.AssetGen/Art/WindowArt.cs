/*
 * Paints the window and widget sprites of the game's UI with vector shapes, in code rather than
 * from image files. All is the entry point: it pairs a name, pixel size, description and, for
 * stretchable sprites, a border with the method or lambda that paints the canvas. Coordinates in
 * the painters are absolute pixels for that size, so a size, its border and its painter must
 * change together. Painters build paths and mostly hand them to the shared Gfx helpers for fill,
 * outline, glow and shading. Later shapes cover earlier ones, so drawing order matters.
 */
using SkiaSharp;
using static Velvora.AssetGen.Art.Gfx;

namespace Velvora.AssetGen.Art;

/// <summary>Pop-up windows: frame, title ribbon, buttons, close button, badges, toast and small widgets.</summary>
public sealed class WindowArt(Fonts fonts)
{
    /// <summary>
    /// Border values run left, vertical, right, vertical, as the zeros of the horizontally
    /// stretched title and divider show. Each border must contain the corner art: the inner panel's
    /// corners end at 4 + 26 = 30 px, inside its 36. A 100 px high button with 48 + 48 leaves just
    /// 4 px to stretch vertically.
    /// </summary>
    public List<Sprite> All() => new()
    {
        Sprite.Draw("window_frame", 320, 320, "window frame: night-blue panel in a gold frame with corner ornaments, 9-slice", Frame, border: new[] { 100, 100, 100, 100 }),
        Sprite.Draw("window_title", 480, 120, "title ribbon across the top edge of a window, 9-slice (the title text goes in the middle)", TitleRibbon, border: new[] { 150, 0, 150, 0 }),
        Sprite.Draw("panel_inner", 120, 120, "inset content panel inside a window, 9-slice", Inner, border: new[] { 36, 36, 36, 36 }),
        Sprite.Draw("btn_green", 240, 100, "green button (confirm, collect), 9-slice", c => Button(c, new SKRect(4, 4, 236, 96), 40, C(0xFFB0FFB8), C(0xFF22B84A), C(0xFF06501E)), border: new[] { 50, 48, 50, 48 }),
        Sprite.Draw("btn_gold", 240, 100, "gold button (watch-ad rewards, main offers), 9-slice", c => Button(c, new SKRect(4, 4, 236, 96), 40, C(0xFFFFF6C0), C(0xFFF2A020), C(0xFF8A4A08)), border: new[] { 50, 48, 50, 48 }),
        Sprite.Draw("btn_grey", 240, 100, "grey button (disabled, secondary), 9-slice", c => Button(c, new SKRect(4, 4, 236, 96), 40, C(0xFFD8DCEA), C(0xFF7A8098), C(0xFF3A3E52)), border: new[] { 50, 48, 50, 48 }),
        Sprite.Draw("btn_red", 240, 100, "red button (decline, cancel), 9-slice", c => Button(c, new SKRect(4, 4, 236, 96), 40, C(0xFFFFB0A8), C(0xFFE02A2A), C(0xFF600808)), border: new[] { 50, 48, 50, 48 }),
        Sprite.Draw("btn_close", 96, 96, "close button (red disc with a white cross)", Close),
        Sprite.Draw("badge_video", 110, 78, "video-ad badge for buttons whose reward needs a watched video", VideoBadge),
        Sprite.Draw("toast_bg", 120, 80, "toast background, 9-slice (sized to the text plus 80 × 80)", Toast, border: new[] { 40, 38, 40, 38 }),
        Sprite.Draw("star_on", 100, 100, "rating star, selected", c => RatingStar(c, true)),
        Sprite.Draw("star_off", 100, 100, "rating star, not selected", c => RatingStar(c, false)),
        Sprite.Draw("dot_on", 28, 28, "page dot, current page", c => Dot(c, true)),
        Sprite.Draw("dot_off", 28, 28, "page dot, other pages", c => Dot(c, false)),
        Sprite.Draw("toggle_on", 140, 70, "settings switch, on", c => Toggle(c, true)),
        Sprite.Draw("toggle_off", 140, 70, "settings switch, off", c => Toggle(c, false)),
        Sprite.Draw("input_field", 120, 80, "text input field background, 9-slice", Input, border: new[] { 30, 30, 30, 30 }),
        Sprite.Draw("divider", 400, 20, "thin gold divider line with a centre gem, 9-slice horizontally", Divider, border: new[] { 40, 0, 40, 0 }),
        Sprite.Draw("arrow_left", 80, 96, "page arrow pointing left", c => Arrow(c, -1)),
        Sprite.Draw("arrow_right", 80, 96, "page arrow pointing right", c => Arrow(c, 1)),
        Sprite.Draw("check", 64, 64, "check mark (claimed / done)", Check),
        Sprite.Draw("padlock", 64, 64, "padlock (still locked)", Padlock),
    };

    void Frame(SKCanvas c)
    {
        var r = new SKRect(6, 6, 314, 314);
        FramedPanel(c, r, 46, 18, Linear(0, 24, 0, 296, new[] { C(0xFF2A3A9A), C(0xFF16165A), C(0xFF0C0A36) }), C(0x66FFCC66));
        // The halo's radius of 170 reaches past the panel, so it is clipped to the area inside the
        // frame. Restore must come before the corner stars: they are centred at 22, outside the
        // clip's edge at 24, and would be cut.
        c.Save();
        using var inner = RoundRect(new SKRect(24, 24, 296, 296), 30);
        c.ClipPath(inner, SKClipOperation.Intersect, true);
        Halo(c, 160, 40, 170, C(0xFF6A5AFF), 0.35f);
        c.Restore();
        using (var line = Stroke(A(C(0xFFE8C060), 0.7f), 2)) c.DrawRoundRect(new SKRect(34, 34, 286, 286), 22, 22, line);
        // Stars sit 22 px in from the edges with radius 20, so they span 2 to 42 and stay well
        // inside the 100 px fixed corners.
        foreach (var (x, y) in new[] { (22f, 22f), (298f, 22f), (22f, 298f), (298f, 298f) })
        {
            using var orn = Star(x, y, 4, 20, 7, -90);
            Shape(c, orn, Gold(orn.Bounds), C(0xFF3E2004), 1.5f, C(0x88FFE08A), 5);
            MachineArt.Gem(c, x, y, 6, C(0xFF7AD8FF), C(0xFF1A5AC8));
        }
    }

    void TitleRibbon(SKCanvas c)
    {
        // The tails are drawn first because they run under the body: the left one ends at x = 90
        // while the body starts at 60. All x offsets are mirrored from the canvas edge, and the
        // fifth point, 28 px in, cuts the notch.
        foreach (int side in new[] { -1, 1 })
        {
            float x = side < 0 ? 0 : 480;
            using var end = side < 0
                ? Polygon(x + 4, 40, x + 90, 40, x + 90, 100, x + 4, 100, x + 28, 70)
                : Polygon(x - 4, 40, x - 90, 40, x - 90, 100, x - 4, 100, x - 28, 70);
            Shape(c, end, Body(end.Bounds, C(0xFF9A1AB8), C(0xFF3A0650)), C(0xFF1A0428), 2.5f);
        }
        using var body = RoundRect(new SKRect(60, 14, 420, 96), 18);
        Shape(c, body, Linear(0, 14, 0, 96, new[] { C(0xFFE08AFF), C(0xFF8A2AD8), C(0xFF3A0A78) }), C(0xFF1A0428), 2.5f, shade: 0.4f, gloss: 0.35f);
        // The 5 px gold stroke covers 61.5 to 66.5 and the dark one 66.25 to 67.75, so the dark
        // line edges the gold on the inside without a gap. The radii shrink with the inset to keep
        // the corners parallel.
        using (var gold = Stroke(C(0xFFF7D060), 5)) c.DrawRoundRect(new SKRect(64, 18, 416, 92), 15, 15, gold);
        using (var dark = Stroke(C(0xFF6A3A08), 1.5f)) c.DrawRoundRect(new SKRect(67, 21, 413, 89), 13, 13, dark);
    }

    void Inner(SKCanvas c)
    {
        using var p = RoundRect(new SKRect(4, 4, 116, 116), 26);
        // Dark at the top and lighter below, with no gloss or drop shadow, makes the panel look
        // sunken, the reverse of the raised buttons.
        Shape(c, p, Linear(0, 0, 0, 120, new[] { C(0xFF08062A), C(0xFF16124A) }), C(0xFF8A6A2A), 2, shadow: false, shade: 0.6f, gloss: 0);
    }

    void Close(SKCanvas c)
    {
        RoundButton(c, 48, 48, 44, C(0xFFFFB0A8), C(0xFFE02A2A), C(0xFF600808), 0.13f);
        using var x = new SKPath();
        x.AddRoundRect(new SKRect(28, 43, 68, 53), 4, 4);
        x.Transform(SKMatrix.CreateRotationDegrees(45, 48, 48));
        using var y = new SKPath();
        y.AddRoundRect(new SKRect(28, 43, 68, 53), 4, 4);
        y.Transform(SKMatrix.CreateRotationDegrees(-45, 48, 48));
        // Merging the two bars gives the cross a single outline; drawn separately, one bar's
        // outline would cross the other. Op returns null on failure, and then a copy of one bar is
        // used, so that each path is still disposed on its own.
        using var cross = x.Op(y, SKPathOp.Union) ?? new SKPath(x);
        Shape(c, cross, SKShader.CreateColor(SKColors.White), C(0xFF400404), 2, shadow: false, shade: 0.2f, gloss: 0);
    }

    void VideoBadge(SKCanvas c)
    {
        using var tag = RoundRect(new SKRect(4, 4, 106, 74), 16);
        Shape(c, tag, Linear(0, 4, 0, 74, new[] { C(0xFFFFB0A8), C(0xFFE02A2A), C(0xFF600808) }), C(0xFFF7D060), 3, C(0x66FF5A4A), 5, gloss: 0.35f);
        using var cam = RoundRect(new SKRect(22, 24, 68, 54), 6);
        Shape(c, cam, SKShader.CreateColor(SKColors.White), C(0xFF400404), 1.5f, shadow: false, shade: 0.15f, gloss: 0);
        using var lens = Polygon(70, 39, 90, 26, 90, 52);
        Shape(c, lens, SKShader.CreateColor(SKColors.White), C(0xFF400404), 1.5f, shadow: false, shade: 0.15f, gloss: 0);
        // The triangle lies inside the white camera body and repeats the tag's middle red, so it
        // looks like a cut-out.
        using var play = Polygon(38, 30, 38, 48, 52, 39);
        using var pp = Fill(C(0xFFE02A2A));
        c.DrawPath(play, pp);
    }

    void Toast(SKCanvas c)
    {
        // Height 76 with radius 36 leaves a straight side only from y = 38 to 42, exactly the
        // strip between the 38 px borders, so stretching never distorts the round ends.
        using var p = RoundRect(new SKRect(2, 2, 118, 78), 36);
        using var fill = Fill(C(0xE0080626));
        c.DrawPath(p, fill);
        using var rim = Stroke(C(0xCCE8C060), 2.5f);
        c.DrawPath(p, rim);
    }

    void RatingStar(SKCanvas c, bool on)
    {
        // Both states share one path, so swapping the sprites does not move the star.
        using var st = Star(50, 53, 5, 46, 20);
        if (on) Shape(c, st, Gold(st.Bounds), C(0xFF3E2004), 2.5f, C(0x99FFE08A), 7);
        else Shape(c, st, Linear(0, 0, 0, 100, new[] { C(0xFF5A5A8A), C(0xFF22224A) }), C(0xFF0A0A20), 2.5f, gloss: 0.15f);
    }

    void Dot(SKCanvas c, bool on)
    {
        using var d = Circle(14, 14, 11);
        if (on) Shape(c, d, Gold(d.Bounds), C(0xFF3E2004), 1.5f, C(0x99FFE08A), 4, shadow: false);
        else Shape(c, d, Linear(0, 3, 0, 25, new[] { C(0xFF5A5A8A), C(0xFF22224A) }), C(0xFF0A0A20), 1.5f, shadow: false, gloss: 0.1f);
    }

    void Toggle(SKCanvas c, bool on)
    {
        // Radius 27 is half the track's height of 54, which gives fully round ends.
        var r = new SKRect(4, 8, 136, 62);
        using var track = RoundRect(r, 27);
        Shape(c, track, on ? Linear(0, 8, 0, 62, new[] { C(0xFF22B84A), C(0xFF06501E) }) : Linear(0, 8, 0, 62, new[] { C(0xFF3A3E52), C(0xFF1A1C2A) }),
            C(0xFFB8903A), 2, shadow: false, shade: 0.5f, gloss: 0.1f);
        // The text goes on the side the knob leaves free: 22 px left of the centre at x = 70 for
        // on, 22 px right for off.
        Label(c, on ? "ON" : "OFF", fonts.Sans, 22, on ? 48 : 92, 43, C(0xFFFFFFFF), C(0xFF0A0A14), 2);
        // Knob centres lie 37 px either side of the middle. With radius 24, on spans 83 to 131,
        // leaving 5 px to the track's end at 136, and off mirrors that.
        float kx = on ? 107 : 33;
        using var knob = Circle(kx, 35, 24);
        Shape(c, knob, Gold(knob.Bounds), C(0xFF3E2004), 2);
    }

    void Input(SKCanvas c)
    {
        using var p = RoundRect(new SKRect(3, 3, 117, 77), 18);
        Shape(c, p, Linear(0, 0, 0, 80, new[] { C(0xFFE8ECFA), C(0xFFFFFFFF) }), C(0xFFB8903A), 2.5f, shadow: false, shade: 0.35f, gloss: 0);
    }

    void Divider(SKCanvas c)
    {
        // The ends use the same gold at zero alpha, so only opacity fades. The fades take 10% of
        // 400 = 40 px each, matching the 40 px borders, so they keep their length when the divider
        // is stretched.
        using var line = Fill(Linear(0, 0, 400, 0, new[] { A(C(0xFFF7D060), 0), C(0xFFF7D060), C(0xFFF7D060), A(C(0xFFF7D060), 0) }, new[] { 0f, 0.1f, 0.9f, 1f }));
        c.DrawRect(0, 8, 400, 4, line);
        using var gem = Polygon(200, 1, 209, 10, 200, 19, 191, 10);
        Shape(c, gem, Gold(gem.Bounds), C(0xFF3E2004), 1, shadow: false);
    }

    void Arrow(SKCanvas c, int dir)
    {
        // Only the sign of dir counts, and zero draws the right arrow. The two triangles mirror
        // each other about x = 40.
        using var a = dir < 0 ? Polygon(70, 8, 70, 88, 12, 48) : Polygon(10, 8, 10, 88, 68, 48);
        Shape(c, a, Gold(a.Bounds), C(0xFF3E2004), 3, C(0x88FFE08A), 5);
    }

    void Check(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(12, 34); path.LineTo(27, 50); path.LineTo(54, 16);
        // An open line has no area to fill, so it is widened to a 12 px closed outline that can
        // take a gradient and an edge.
        using var outline = StrokeOutline(path, 12);
        Shape(c, outline, Linear(0, 10, 0, 54, new[] { C(0xFFB0FFB8), C(0xFF22B84A), C(0xFF06501E) }), C(0xFF04300E), 2.5f);
    }

    void Padlock(SKCanvas c)
    {
        using var shackle = new SKPath();
        shackle.AddArc(new SKRect(18, 8, 46, 40), 180, 180);
        using var sh = StrokeOutline(shackle, 7, SKStrokeCap.Butt);
        Shape(c, sh, Silver(sh.Bounds), C(0xFF1A1C2A), 1.5f, shadow: false);
        using var body = RoundRect(new SKRect(12, 28, 52, 58), 6);
        Shape(c, body, Gold(body.Bounds), C(0xFF3E2004), 2);
        using var hole = Fill(C(0xFF3A1C02));
        c.DrawCircle(32, 40, 4, hole);
        // The slot starts at the circle's centre and is centred on x = 32, so both join into one
        // keyhole.
        c.DrawRect(30.5f, 40, 3, 9, hole);
    }
}
