/*
 * Turns colours, gradients and vector outlines into painted art on a Skia canvas. Small factories
 * build colours, shaders, paints and paths; Shape layers them into one common look, and Title,
 * FramedPanel, Button and RoundButton get theirs by calling it. No state is kept between calls, so
 * the order of draws on the canvas decides what ends up on top. Paths and paints come back as new
 * objects owned by the caller, hence the many using statements. Coordinates are pixels with y
 * growing downwards, and angles are passed in degrees.
 */
using SkiaSharp;

namespace Velvora.AssetGen.Art;

/// <summary>Drawing helpers shared by every piece of art: gradients, glows, bevels and outlined text.</summary>
public static class Gfx
{
    /// <summary>
    /// The top byte is alpha, so 0xFF3E2004 is opaque and 0x66FF5AE0 is 102/255, or 40 percent.
    /// </summary>
    public static SKColor C(uint argb) => new(argb);
    /// <summary>
    /// Replaces the alpha already in the colour instead of scaling it. The product is clamped and
    /// then truncated: 0.45 gives 114.75, stored as 114.
    /// </summary>
    public static SKColor A(SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(alpha * 255f, 0, 255));

    /// <summary>
    /// Interpolates the four channels, alpha included, and truncates to whole bytes. Keep t within
    /// 0..1, because the result isn't clamped before the byte cast. Halfway from red 0x60 to black
    /// gives 0x30.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    // ---- shaders -------------------------------------------------------------------------

    public static SKShader Linear(float x0, float y0, float x1, float y1, SKColor[] colors, float[]? stops = null) =>
        SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), colors, stops, SKShaderTileMode.Clamp);

    public static SKShader Vertical(SKRect r, params SKColor[] colors) => Linear(r.Left, r.Top, r.Left, r.Bottom, colors);

    /// <summary>
    /// The radius has a floor of 0.01 so that a zero-sized shape still yields a valid gradient.
    /// Without stops the colours are spread evenly, and beyond the radius the last colour carries
    /// on.
    /// </summary>
    public static SKShader Radial(float cx, float cy, float r, SKColor[] colors, float[]? stops = null) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), Math.Max(r, 0.01f), colors, stops, SKShaderTileMode.Clamp);

    /// <summary>Polished gold: bright top, deep middle band, warm bottom.</summary>
    public static SKShader Gold(SKRect r) => Linear(r.Left, r.Top, r.Left + r.Width * 0.25f, r.Bottom,
        new[] { C(0xFFFFF7CF), C(0xFFF7D060), C(0xFFC98A1C), C(0xFFF9DA7A), C(0xFF8A5510) },
        new[] { 0f, 0.3f, 0.55f, 0.75f, 1f });

    /// <summary>
    /// Shares Gold's stops and slanted axis, which ends a quarter of the width to the right. The
    /// slant therefore grows with the aspect ratio: a square tilts by about 14 degrees, while a 256
    /// by 12 strip runs 64 across and just 12 down.
    /// </summary>
    public static SKShader Silver(SKRect r) => Linear(r.Left, r.Top, r.Left + r.Width * 0.25f, r.Bottom,
        new[] { C(0xFFFFFFFF), C(0xFFD8DEE8), C(0xFF8A94A8), C(0xFFE6EAF2), C(0xFF5A6378) },
        new[] { 0f, 0.3f, 0.55f, 0.75f, 1f });

    public static SKShader Bronze(SKRect r) => Linear(r.Left, r.Top, r.Left + r.Width * 0.25f, r.Bottom,
        new[] { C(0xFFFFE0C0), C(0xFFD9915A), C(0xFF8C4A22), C(0xFFE0A070), C(0xFF5A2A10) },
        new[] { 0f, 0.3f, 0.55f, 0.75f, 1f });

    /// <summary>A two-tone vertical body gradient from a light and a dark shade.</summary>
    public static SKShader Body(SKRect r, SKColor light, SKColor dark) =>
        Linear(r.Left, r.Top, r.Left, r.Bottom, new[] { light, Mix(light, dark, 0.45f), dark });

    // ---- paints --------------------------------------------------------------------------

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };
    public static SKPaint Fill(SKShader s) => new() { Shader = s, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>
    /// A stroke is centred on its path, so half of w falls inside the shape. Round joins keep sharp
    /// star tips from growing long miter spikes.
    /// </summary>
    public static SKPaint Stroke(SKColor c, float w) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>
    /// With sigma at zero or below there is no mask filter and the paint draws crisp edges. strokeW
    /// matters just for stroke styles.
    /// </summary>
    public static SKPaint Blurred(SKColor c, float sigma, SKPaintStyle style = SKPaintStyle.Fill, float strokeW = 0) => new()
    {
        Color = c, IsAntialias = true, Style = style, StrokeWidth = strokeW,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
        MaskFilter = sigma > 0 ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma) : null,
    };

    // ---- shapes --------------------------------------------------------------------------

    /// <summary>The outline of a thick stroke along a path, as a fillable path.</summary>
    public static SKPath StrokeOutline(SKPath src, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var p = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round };
        var dst = new SKPath();
        p.GetFillPath(src, dst);
        // Simplify removes the overlaps a thick stroke makes with itself, which would otherwise
        // show up as inner edges when Shape rims the path. It returns null on failure, and then
        // the raw outline is used.
        return dst.Simplify() ?? dst;
    }

    /// <summary>
    /// Walks points * 2 corners, alternating between the outer and inner radius. The default
    /// rotation of -90 puts the first tip straight up. Five points give ten corners 36 degrees
    /// apart, with tips at -90, -18, 54 and so on.
    /// </summary>
    public static SKPath Star(float cx, float cy, int points, float outer, float inner, float rotDeg = -90)
    {
        var path = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // The 180.0 literal keeps the division fractional: eight points need steps of 22.5
            // degrees.
            double a = (rotDeg + i * 180.0 / points) * Math.PI / 180;
            var pt = new SKPoint(cx + (float)Math.Cos(a) * r, cy + (float)Math.Sin(a) * r);
            if (i == 0) path.MoveTo(pt); else path.LineTo(pt);
        }
        path.Close();
        return path;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath RoundRect(SKRect r, float rad)
    {
        var p = new SKPath();
        p.AddRoundRect(r, rad, rad);
        return p;
    }

    public static SKPath Ring(float cx, float cy, float outer, float inner)
    {
        // Both circles run in the same direction, so a winding fill would cover the hole. Even-odd
        // leaves the inner circle empty.
        var p = new SKPath { FillType = SKPathFillType.EvenOdd };
        p.AddCircle(cx, cy, outer);
        p.AddCircle(cx, cy, inner);
        return p;
    }

    /// <summary>
    /// Takes a flat list of x, y pairs. At least one pair is required and the count must be even;
    /// five numbers would fail when the last x looks for its y.
    /// </summary>
    public static SKPath Polygon(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p;
    }

    /// <summary>Mirrors a path drawn for the left half around the vertical line x = cx and joins both halves.</summary>
    public static SKPath MirrorX(SKPath half, float cx)
    {
        // Scaling by -1 around cx maps x to 2 * cx - x, so with cx = 50 a point at 20 lands on 80.
        // The half should reach cx, or a gap stays between the two sides.
        var m = SKMatrix.CreateScale(-1, 1, cx, 0);
        var other = new SKPath(half);
        other.Transform(m);
        var all = new SKPath(half);
        all.AddPath(other);
        return all.Simplify() ?? all;
    }

    /// <summary>A jagged lightning bolt from (x0, y0) to (x1, y1).</summary>
    public static SKPath Bolt(float cx, float top, float height, float width)
    {
        // The corners are fractions of the width around cx and of the height below top. Width 58
        // at cx = 50 spans roughly x 25.6 to 76.7, and the lower tip sits 0.22 of the width left
        // of cx.
        float w = width, h = height;
        return Polygon(
            cx + w * 0.18f, top,
            cx - w * 0.42f, top + h * 0.55f,
            cx - w * 0.02f, top + h * 0.52f,
            cx - w * 0.22f, top + h,
            cx + w * 0.46f, top + h * 0.38f,
            cx + w * 0.04f, top + h * 0.41f,
            cx + w * 0.34f, top);
    }

    // ---- styled drawing ------------------------------------------------------------------

    /// <summary>
    /// Draws a filled shape the way all of our art does: optional outer glow, soft drop shadow,
    /// dark outline, gradient body, a light rim along the top inside and a shade along the bottom,
    /// and a glossy highlight.
    /// </summary>
    public static void Shape(SKCanvas c, SKPath path, SKShader fill, SKColor outline, float outlineW = 4,
        SKColor? glow = null, float glowSigma = 10, float shade = 0.45f, float gloss = 0.28f, bool shadow = true)
    {
        var b = path.Bounds;
        if (glow is { } g)
        {
            // The glow goes down first so that the later layers cover its middle and leave just
            // the blurred fringe.
            using var gp = Blurred(g, glowSigma);
            c.DrawPath(path, gp);
        }
        if (shadow)
        {
            using var sp = Blurred(A(SKColors.Black, 0.45f), 3.5f);
            c.Save();
            // The shadow drops by 2.5 percent of the height but at least 2 px, so the offset
            // starts to grow above a height of 80; 120 gives 3 px.
            c.Translate(0, Math.Max(2, b.Height * 0.025f));
            c.DrawPath(path, sp);
            c.Restore();
        }
        if (outlineW > 0)
        {
            // Stroked at twice the width because the fill drawn next hides the inner half, leaving
            // outlineW px outside the path. Sprites need that much spare margin around their
            // shapes.
            using var op = Stroke(outline, outlineW * 2);
            c.DrawPath(path, op);
        }
        using (var fp = Fill(fill)) c.DrawPath(path, fp);

        c.Save();
        // Confines the shading and gloss to the shape. The clip is set before the translations
        // below, so those move the strokes and not the clip.
        c.ClipPath(path, SKClipOperation.Intersect, true);
        // Rim thickness is 7 percent of the shorter side with a floor of 3: a coin 88 px across
        // gets 6.16, and anything under about 43 px gets 3.
        float k = Math.Max(3, Math.Min(b.Width, b.Height) * 0.07f);
        if (shade > 0)
        {
            using var dark = Blurred(A(SKColors.Black, shade), k * 0.6f, SKPaintStyle.Stroke, k);
            // Shifting the outline stroke up by 0.7 k brings its bottom edge into the clip and
            // pushes its top edge out, so the dark band shows along the bottom. The white stroke
            // below is shifted down for the opposite effect.
            c.Save(); c.Translate(0, -k * 0.7f); c.DrawPath(path, dark); c.Restore();
            using var lite = Blurred(A(SKColors.White, shade * 0.9f), k * 0.5f, SKPaintStyle.Stroke, k * 0.8f);
            c.Save(); c.Translate(0, k * 0.7f); c.DrawPath(path, lite); c.Restore();
        }
        if (gloss > 0)
        {
            // The oval starts a quarter of the height above the shape and ends at 48 percent of
            // it. At the top edge the fade is already a third done, so a gloss of 0.28 shows there
            // as about 0.18.
            var gr = new SKRect(b.Left + b.Width * 0.08f, b.Top - b.Height * 0.25f, b.Right - b.Width * 0.08f, b.Top + b.Height * 0.48f);
            using var gs = Fill(Linear(0, gr.Top, 0, gr.Bottom, new[] { A(SKColors.White, gloss), A(SKColors.White, 0) }));
            c.DrawOval(gr, gs);
        }
        c.Restore();
    }

    /// <summary>A soft radial glow, e.g. the halo behind a symbol.</summary>
    public static void Halo(SKCanvas c, float cx, float cy, float r, SKColor color, float alpha = 0.8f)
    {
        // Alpha reaches zero exactly at the radius of the drawn circle, so no edge is visible. The
        // default of 0.8 falls to 0.28 halfway out.
        using var p = Fill(Radial(cx, cy, r, new[] { A(color, alpha), A(color, alpha * 0.35f), A(color, 0) }, new[] { 0f, 0.5f, 1f }));
        c.DrawCircle(cx, cy, r, p);
    }

    /// <summary>Light rays spreading from a centre, fading outwards.</summary>
    public static void Rays(SKCanvas c, float cx, float cy, float r, int count, SKColor color, float alpha, float widthDeg, float rotDeg = 0)
    {
        // One gradient centred on the origin of the rays serves them all, so they fade at the same
        // distance whatever their angle.
        using var p = Fill(Radial(cx, cy, r, new[] { A(color, alpha), A(color, alpha * 0.4f), A(color, 0) }, new[] { 0f, 0.55f, 1f }));
        for (int i = 0; i < count; i++)
        {
            // Rays are spaced 360 / count apart and widthDeg is split evenly around the middle of
            // the ray. Twelve rays of 12 degrees leave gaps of 18. A count of zero draws nothing.
            double a0 = (rotDeg + i * 360.0 / count - widthDeg / 2) * Math.PI / 180;
            double a1 = (rotDeg + i * 360.0 / count + widthDeg / 2) * Math.PI / 180;
            using var path = Polygon(cx, cy,
                cx + (float)Math.Cos(a0) * r, cy + (float)Math.Sin(a0) * r,
                cx + (float)Math.Cos(a1) * r, cy + (float)Math.Sin(a1) * r);
            c.DrawPath(path, p);
        }
    }

    /// <summary>A four-point sparkle (a twinkling star), white unless coloured.</summary>
    public static void Sparkle(SKCanvas c, float cx, float cy, float r, SKColor color, float alpha = 1)
    {
        Halo(c, cx, cy, r * 0.9f, color, alpha * 0.6f);
        // An inner radius of 0.16 r pinches the four points into thin spikes. The gradient is
        // white at the centre and takes on the colour at 45 percent of the way out.
        using var path = Star(cx, cy, 4, r, r * 0.16f);
        using var p = Fill(Radial(cx, cy, r, new[] { A(SKColors.White, alpha), A(color, alpha * 0.9f), A(color, 0) }, new[] { 0f, 0.45f, 1f }));
        c.DrawPath(path, p);
    }

    // ---- text ----------------------------------------------------------------------------

    /// <summary>The outline of a line of text centred on cx, its baseline at y, shrunk to fit maxWidth.</summary>
    public static SKPath TextPath(string text, SKTypeface face, float size, float cx, float baseline, float maxWidth = float.MaxValue)
    {
        // The returned path belongs to the caller. Empty text measures zero, so it skips the
        // shrinking step and its division.
        using var font = new SKFont(face, size) { Subpixel = true };
        float w = font.MeasureText(text);
        if (w > maxWidth)
        {
            // Scales the size by the overshoot: size 30 measuring 170 against a limit of 136
            // becomes 24. The text is measured again because centring needs the width at the new
            // size.
            font.Size = size * maxWidth / w;
            w = font.MeasureText(text);
        }
        return font.GetTextPath(text, new SKPoint(cx - w / 2, baseline));
    }

    /// <summary>Headline text: dark outline, gradient fill, glow; fits within maxWidth.</summary>
    public static void Title(SKCanvas c, string text, SKTypeface face, float size, float cx, float baseline,
        SKShader? fill = null, SKColor? outline = null, float outlineW = 0, SKColor? glow = null, float maxWidth = float.MaxValue)
    {
        using var path = TextPath(text, face, size, cx, baseline, maxWidth);
        var b = path.Bounds;
        // The default gold is fitted to the bounds of the finished glyphs, after any shrinking.
        var sh = fill ?? Gold(b);
        // An outlineW of 0 means automatic, 6 percent of the requested size and at least 2, so
        // size 40 gets 2.4. Outline and glow follow the requested size even when the text was
        // shrunk to fit.
        Shape(c, path, sh, outline ?? C(0xFF3A1A05), outlineW > 0 ? outlineW : Math.Max(2, size * 0.06f),
            glow, size * 0.12f, shade: 0.35f, gloss: 0.25f);
    }

    /// <summary>Plain text with a thin outline, for small labels.</summary>
    public static void Label(SKCanvas c, string text, SKTypeface face, float size, float cx, float baseline,
        SKColor color, SKColor outline, float outlineW, float maxWidth = float.MaxValue)
    {
        using var path = TextPath(text, face, size, cx, baseline, maxWidth);
        if (outlineW > 0)
        {
            // Doubled for the same reason as in Shape: the fill covers the inner half.
            using var op = Stroke(outline, outlineW * 2);
            c.DrawPath(path, op);
        }
        using var fp = Fill(color);
        c.DrawPath(path, fp);
    }

    // ---- panels and buttons --------------------------------------------------------------

    /// <summary>A rounded panel in a gold rim; the rim is <paramref name="rim"/> px wide.</summary>
    public static void FramedPanel(SKCanvas c, SKRect r, float radius, float rim, SKShader inner, SKColor? glow = null, bool shadow = true)
    {
        using var outer = RoundRect(r, radius);
        Shape(c, outer, Gold(r), C(0xFF3E2004), 2.5f, glow, 8, shade: 0.3f, gloss: 0.15f, shadow: shadow);
        var ir = new SKRect(r.Left + rim, r.Top + rim, r.Right - rim, r.Bottom - rim);
        // Taking the rim off the radius keeps the inner corners concentric with the outer ones, so
        // the rim stays evenly wide. Radius 30 with rim 7 gives 23; the floor of 2 covers rims as
        // wide as the radius.
        using var innerPath = RoundRect(ir, Math.Max(2, radius - rim));
        // The inner fill hides half of this 2 px line, leaving a 1 px dark seam against the gold.
        // That is why the Shape call after it passes an outline width of 0.
        using (var line = Stroke(C(0xFF3E2004), 2)) c.DrawPath(innerPath, line);
        Shape(c, innerPath, inner, C(0xFF3E2004), 0, shade: 0.5f, gloss: 0.12f, shadow: false);
    }

    /// <summary>A glossy pill button body of one hue in a gold rim.</summary>
    public static void Button(SKCanvas c, SKRect r, float radius, SKColor light, SKColor mid, SKColor dark, float rim = 6)
    {
        using var outer = RoundRect(r, radius);
        Shape(c, outer, Gold(r), C(0xFF3E2004), 2.5f, shade: 0.25f, gloss: 0.1f);
        // Unlike in RoundButton, the rim is in pixels here, so r must be larger than twice the rim
        // both ways.
        var ir = new SKRect(r.Left + rim, r.Top + rim, r.Right - rim, r.Bottom - rim);
        using var inner = RoundRect(ir, Math.Max(2, radius - rim));
        Shape(c, inner, Linear(0, ir.Top, 0, ir.Bottom, new[] { light, mid, dark }, new[] { 0f, 0.5f, 1f }),
            Mix(dark, SKColors.Black, 0.5f), 1.5f, shade: 0.4f, gloss: 0.4f, shadow: false);
    }

    /// <summary>A round button: gold rim, glossy coloured dome.</summary>
    public static void RoundButton(SKCanvas c, float cx, float cy, float r, SKColor light, SKColor mid, SKColor dark, float rim = 0.1f)
    {
        using var outer = Circle(cx, cy, r);
        Shape(c, outer, Gold(outer.Bounds), C(0xFF3E2004), 2.5f, shade: 0.3f, gloss: 0.12f);
        // Here rim is a fraction of the radius: 0.14 on a radius of 29 leaves a dome of about
        // 24.9.
        using var inner = Circle(cx, cy, r * (1 - rim));
        // The light centre sits 0.45 r above the middle, which makes the disc read as a dome lit
        // from above.
        Shape(c, inner, Radial(cx, cy - r * 0.45f, r * 1.6f, new[] { light, mid, dark }, new[] { 0f, 0.45f, 1f }),
            Mix(dark, SKColors.Black, 0.5f), 1.5f, shade: 0.45f, gloss: 0.45f, shadow: false);
    }

    /// <summary>A row of Greek-key (meander) hooks along a horizontal band.</summary>
    public static void Meander(SKCanvas c, float x0, float x1, float y, float h, SKColor color, float strokeW)
    {
        using var p = Stroke(color, strokeW);
        p.StrokeCap = SKStrokeCap.Square;
        p.StrokeJoin = SKStrokeJoin.Miter;
        // The hook is drawn on a grid of quarter heights and is as wide as the band is high. h
        // must be positive, since it is also the loop's step.
        float u = h / 4;
        using var path = new SKPath();
        // Draws whole hooks and leaves any remainder of the band blank: 0 to 100 with h = 24 gives
        // four hooks, ending at 96. The 0.01 absorbs float drift, so an exact fit keeps its last
        // hook.
        for (float x = x0; x + 4 * u <= x1 + 0.01f; x += 4 * u)
        {
            path.MoveTo(x, y + h);
            path.LineTo(x, y);
            path.LineTo(x + 3 * u, y);
            path.LineTo(x + 3 * u, y + 2.6f * u);
            path.LineTo(x + 1.4f * u, y + 2.6f * u);
            path.LineTo(x + 1.4f * u, y + 1.4f * u);
            // A second contour for the base line, which runs the full cell width and so links this
            // hook to the next.
            path.MoveTo(x, y + h);
            path.LineTo(x + 4 * u, y + h);
        }
        c.DrawPath(path, p);
    }
}
