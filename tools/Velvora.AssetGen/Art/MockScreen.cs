/*
 * Pastes named sprites onto one 1920 by 1080 canvas and saves the result as a PNG at the given
 * path. Write draws from back to front, so the order of the Put calls decides what covers what:
 * background, reels with their symbols, frame, HUD, side widgets, then the banner. The sprites are
 * looked up by name in the dictionary passed in, so they have to be built before this runs.
 */
using SkiaSharp;

namespace Velvora.AssetGen.Art;

/// <summary>A rough composition of the slot screen from the generated sprites, to judge the art together.</summary>
public static class MockScreen
{
    public static void Write(string path, IReadOnlyDictionary<string, Sprite> s, Fonts fonts)
    {
        using var bmp = Sprite.NewBitmap(1920, 1080);
        using var c = new SKCanvas(bmp);
        // Centres the sprite on cx, cy. A name missing from the dictionary throws, and no file is
        // written then, because saving comes last.
        void Put(string name, float cx, float cy, float scale = 1)
        {
            var sp = s[name];
            using var img = SKImage.FromBitmap(sp.Bitmap);
            float w = sp.Width * scale, h = sp.Height * scale;
            c.DrawImage(img, new SKRect(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
        }
        Put("bg_night_temple", 960, 540);
        float rcx = 960, rcy = 585;
        Put("reel_bg", rcx, rcy);
        int[,] grid = { { 12, 22, 26, 9, 12 }, { 7, 13, 28, 11, 3 }, { 1, 5, 26, 10, 17 } };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 5; col++)
            {
                // The :00 format pads to two digits, so 7 gives symbol_07. The last cell of the
                // middle row takes the blurred variant, here symbol_03_blur.
                string name = $"symbol_{grid[row, col]:00}" + (col == 4 && row == 1 ? "_blur" : "");
                // Cells sit 253 apart around the reel centre: row 0, column 0 lands at x 960 - 506
                // = 454, y 585 - 253 = 332.
                Put(name, rcx + (col - 2) * 253, rcy + (row - 1) * 253);
            }
        Put("win_plate", rcx, rcy, 0.7f);
        Put("lock_border", rcx, rcy - 253);
        Put("reel_frame", rcx, rcy);
        Put("reel_crest", rcx, rcy - 432 - 50, 0.8f);
        Put("hud_bar_top", 960, 60, 1);
        using (var img = SKImage.FromBitmap(s["hud_bar_top"].Bitmap))
            c.DrawImage(img, new SKRect(0, 0, 1920, 120));
        foreach (var (x, icon) in new[] { (420f, "icon_money"), (820f, "icon_chips"), (1220f, "icon_life") })
        {
            using (var img = SKImage.FromBitmap(s["hud_panel"].Bitmap)) c.DrawImage(img, new SKRect(x - 40, 14, x + 280, 98));
            Put(icon, x, 56, 0.9f);
        }
        Put("btn_home", 80, 56, 0.9f);
        Put("btn_settings", 1840, 56, 0.9f);
        Put("spin_enable", 1740, 880, 0.85f);
        Put("auto_spin_ring", 1740, 880, 0.85f);
        Put("bonus_panel", 1680, 620, 0.8f);
        Put("wheel_button", 160, 420, 1);
        Put("icon_pig", 160, 640, 1);
        Put("lucky_box", 160, 820, 1);
        Put("banner_big_win", 960, 560, 0.8f);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(path, data.ToArray());
    }
}
