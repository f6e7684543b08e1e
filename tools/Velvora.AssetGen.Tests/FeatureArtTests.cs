using SkiaSharp;
using Velvora.AssetGen.Art;

namespace Velvora.AssetGen.Tests;

/// <summary>Draws the feature art once for the tests that check its geometry.</summary>
public sealed class FeatureArtFixture : IDisposable
{
    readonly Fonts fonts = new();
    public Dictionary<string, Sprite> Sprites { get; }

    public FeatureArtFixture() => Sprites = new FeatureArt(fonts).All().ToDictionary(s => s.Name);

    public void Dispose()
    {
        foreach (var s in Sprites.Values) s.Bitmap.Dispose();
        fonts.Dispose();
    }
}

/// <summary>The wheel's sprites are laid over each other and turned by code, so their geometry is a contract.</summary>
public class FeatureArtTests(FeatureArtFixture art) : IClassFixture<FeatureArtFixture>
{
    static SKColor At(SKBitmap b, float cx, float cy, float r, double ccwDeg)
    {
        double a = ccwDeg * Math.PI / 180;
        return b.GetPixel((int)Math.Round(cx + Math.Cos(a) * r), (int)Math.Round(cy - Math.Sin(a) * r));
    }

    static float HueGap(float a, float b) => Math.Abs((a - b + 540) % 360 - 180);

    [Fact]
    public void Disc_segments_run_counter_clockwise_from_plus_x_with_gold_dividers_between_them()
    {
        var disc = art.Sprites["wheel_disc"].Bitmap;
        // blue, purple, crimson, teal, then the same again (saturation and value in percent)
        float[] hues = { 225, 270, 350, 178 };
        for (int k = 0; k < 8; k++)
            foreach (float r in new[] { 220f, 300f })
            {
                At(disc, 440, 440, r, 45 * k).ToHsv(out float h, out float s, out _);
                Assert.True(HueGap(h, hues[k % 4]) < 25 && s > 50, $"segment {k} at radius {r}: hue {h:0}, saturation {s:0}");
            }
        for (int k = 0; k < 8; k++)
        {
            At(disc, 440, 440, 300, 45 * k + 22.5).ToHsv(out float h, out float s, out float v);
            Assert.True(h is > 25 and < 60 && s > 30 && v > 45, $"divider {k}: hue {h:0}, saturation {s:0}, value {v:0}");
        }
    }

    [Fact]
    public void Rims_leave_the_disc_open_and_cover_its_edge_all_round()
    {
        var disc = art.Sprites["wheel_disc"].Bitmap;
        foreach (var name in new[] { "wheel_rim", "wheel_rim_lit" })
        {
            var rim = art.Sprites[name].Bitmap;
            for (int deg = 0; deg < 360; deg += 3)
            {
                // only the rim's soft shadow may fall just inside the opening
                Assert.True(At(rim, 500, 500, FeatureArt.RimOpening - 6, deg).Alpha < 200, $"{name} closes the opening at {deg}°");
                Assert.Equal(0, At(rim, 500, 500, FeatureArt.RimOpening - 45, deg).Alpha);
                Assert.Equal(0, At(rim, 500, 500, 200, deg).Alpha);
                foreach (float r in new[] { FeatureArt.RimOpening + 3, FeatureArt.DiscRadius, 470f })
                    Assert.True(At(rim, 500, 500, r, deg).Alpha == 255, $"{name} not opaque at radius {r}, {deg}°");
            }
        }
        for (int deg = 0; deg < 360; deg += 3)
        {
            // opaque right up to the rim's opening and beyond, so no gap shows between them
            Assert.Equal(255, At(disc, 440, 440, FeatureArt.RimOpening + 3, deg).Alpha);
            Assert.Equal(0, disc.GetPixel(2, 2).Alpha);
        }
    }

    [Fact]
    public void Lit_rim_is_brighter_than_the_unlit_one_only_where_the_bulbs_are()
    {
        SKBitmap dark = art.Sprites["wheel_rim"].Bitmap, lit = art.Sprites["wheel_rim_lit"].Bitmap;
        static float Value(SKColor c) { c.ToHsv(out _, out _, out float v); return v; }
        for (int i = 0; i < 24; i++)
        {
            double bulb = 7.5 + i * 15;
            Assert.True(Value(At(lit, 500, 500, 461, bulb)) > Value(At(dark, 500, 500, 461, bulb)) + 5, $"bulb {i} is not lit");
        }
        // halfway between two bulbs on the inner ring the light does not reach
        Assert.Equal(At(dark, 500, 500, 426, 15), At(lit, 500, 500, 426, 15));
    }

    [Fact]
    public void Pointer_tip_is_at_the_bottom_centre_and_the_hand_pivot_on_its_fingertip()
    {
        var pointer = art.Sprites["wheel_pointer"];
        Assert.Equal(new[] { 0.5f, 1f }, pointer.Pivot);
        var bmp = pointer.Bitmap;
        int lowest = Enumerable.Range(0, bmp.Height).Last(y => Enumerable.Range(0, bmp.Width).Any(x => bmp.GetPixel(x, y).Alpha > 200));
        var xs = Enumerable.Range(0, bmp.Width).Where(x => bmp.GetPixel(x, lowest).Alpha > 200).ToList();
        Assert.True(lowest >= bmp.Height - 8, $"tip ends at row {lowest}");
        Assert.InRange(xs.Average(), bmp.Width / 2f - 3, bmp.Width / 2f + 3);

        var hand = art.Sprites["bonus_hand"];
        Assert.NotNull(hand.Pivot);
        int px = (int)(hand.Pivot![0] * hand.Width), py = (int)(hand.Pivot[1] * hand.Height);
        Assert.Equal((FeatureArt.HandTip.X, FeatureArt.HandTip.Y), ((float)px, (float)py));
        // the glove itself reaches the pivot: opaque just inside the tip, nothing further up-left
        Assert.True(hand.Bitmap.GetPixel(px + 3, py + 3).Alpha > 200);
        Assert.True(px < hand.Width / 3 && py < hand.Height / 4);
    }
}
