/*
 * Paints a 1920 × 1080 preview from finished sprites and saves it as a PNG. The local Put and Text
 * draw on one shared canvas, so paint order is stacking order: background, bonus board, hand, then
 * the wheel from stand to pointer, with the level banner and next button last. Board positions go
 * through a temporary translate and scale, while the counter, hand and wheel use plain canvas
 * pixels.
 */
using SkiaSharp;
using static Velvora.AssetGen.Art.Gfx;

namespace Velvora.AssetGen.Art;

/// <summary>A rough composition of the bonus board and the lucky wheel from their sprites, to judge the art together.</summary>
public static class FeatureMock
{
    public static void Write(string path, IReadOnlyDictionary<string, Sprite> s, Fonts fonts)
    {
        using var bmp = Sprite.NewBitmap(1920, 1080);
        using var c = new SKCanvas(bmp);
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        // Centres the sprite on (cx, cy) and turns it about that same point, on top of whatever
        // transform the canvas has. The dictionary must hold each name used here.
        void Put(string name, float cx, float cy, float scale = 1, float rotDeg = 0)
        {
            var sp = s[name];
            using var img = SKImage.FromBitmap(sp.Bitmap);
            float w = sp.Width * scale, h = sp.Height * scale;
            c.Save();
            c.RotateDegrees(rotDeg, cx, cy);
            c.DrawImage(img, new SKRect(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2), sampling);
            c.Restore();
        }
        void Text(string text, float cx, float baseline, float size) =>
            Label(c, text, fonts.Sans, size, cx, baseline, C(0xFFFFF2C0), C(0xFF10082A), size * 0.09f);

        Put("bg_feature", 960, 540);

        // bonus board at 0.9: 4 × 4 plates on its floor, some picked
        c.Save();
        c.Translate(40, 200);
        c.Scale(0.9f);
        Put("bonus_board", 500, 380);
        // Parallel to amounts and read row by row; an empty name means the plate is still covered.
        // Index 6 is row 1, column 2.
        string[] revealed = { "", "icon_money", "", "", "", "", "icon_chips", "", "icon_life", "", "", "", "", "", "", "icon_money" };
        string[] amounts = { "", "0.50", "", "", "", "", "20K", "", "+1", "", "", "", "", "", "", "3" };
        for (int i = 0; i < 16; i++)
        {
            float x = 500 + (i % 4 - 1.5f) * 205, y = 380 + (i / 4 - 1.5f) * 150;
            Put("bonus_tile", x, y, 0.92f);
            if (revealed[i] == "") { Put("bonus_cover", x, y - 4, 0.92f); continue; }
            Put(revealed[i], x, y - 14, 0.75f);
            Put("bonus_badge", x, y + 38, 0.8f);
            Text(amounts[i], x, y + 48, 26);
        }
        c.Restore();
        Put("bonus_counter", 490, 150);
        Text("PICKS LEFT: 3", 490, 163, 34);
        var tip = FeatureArt.HandTip;
        // Repeats the board transform by hand, because it has been restored: cell 6 lies at board
        // (602.5, 305), so at canvas (582.25, 474.5). The fingertip lands 60 px right and 70 px
        // below that.
        Put("bonus_hand", 40 + 0.9f * (500 + 0.5f * 205) + 60 - tip.X, 200 + 0.9f * (380 - 0.5f * 150) + 70 - tip.Y);

        // lucky wheel at 0.74
        const float wx = 1450, wy = 540, k = 0.72f;
        Put("wheel_stand", wx, wy + (490 + 130 - FeatureArt.StandHollow) * k, k);
        Put("wheel_disc", wx, wy, k, -12);
        string[] icons = { "icon_money", "icon_chips", "icon_life", "icon_chips", "icon_money", "icon_chips", "icon_life", "icon_chips" };
        string[] labels = { "5", "10K", "2", "50K", "0.50", "20K", "1", "100K" };
        for (int i = 0; i < 8; i++)
        {
            // The 12° matches the disc's turn of -12, since y is subtracted here and Skia turns
            // clockwise for positive angles. Icon 0 sits at about (1651, 497) before its 14 px
            // lift.
            double a = (45 * i + 12) * Math.PI / 180;
            float x = wx + (float)Math.Cos(a) * 285 * k, y = wy - (float)Math.Sin(a) * 285 * k;
            Put(icons[i], x, y - 14, 0.7f);
            Text(labels[i], x, y + 34, 26);
        }
        Put("wheel_rim_lit", wx, wy, k);
        Put("wheel_hub", wx, wy, k);
        Put("spin_enable", wx, wy, 0.62f);
        Put("wheel_pointer", wx, wy - 430 * k, k);
        Put("wheel_level_banner", wx - 300, 90, 0.8f);
        Text("LV 3", wx - 300, 103, 38);
        Put("wheel_next", wx + 300, 90, 0.8f);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(path, data.ToArray());
    }
}
