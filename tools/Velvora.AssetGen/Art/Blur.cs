using System.Runtime.InteropServices;

namespace Velvora.AssetGen.Art;

/// <summary>Vertical motion blur for symbols on a spinning reel.</summary>
public static class Blur
{
    /// <summary>
    /// A copy smeared along y: two box passes (a soft-edged streak about 40 px long), slightly
    /// brightened so fast reels read as light rather than mud. The size stays the same so the
    /// cell can swap sprites without re-laying out.
    /// </summary>
    public static Sprite Vertical(Sprite src, string name, string description, int radius = 12)
    {
        int w = src.Width, h = src.Height;
        var buf = new float[w * h * 4];
        var px = MemoryMarshal.Cast<byte, uint>(src.Bitmap.GetPixelSpan());
        for (int i = 0; i < w * h; i++)
        {
            uint v = px[i];
            buf[4 * i] = v & 0xFF; buf[4 * i + 1] = (v >> 8) & 0xFF; buf[4 * i + 2] = (v >> 16) & 0xFF; buf[4 * i + 3] = v >> 24;
        }
        BoxY(buf, w, h, radius);
        BoxY(buf, w, h, radius / 2);
        var dst = Sprite.NewBitmap(w, h);
        var outPx = MemoryMarshal.Cast<byte, uint>(dst.GetPixelSpan());
        for (int i = 0; i < w * h; i++)
        {
            float a = Math.Min(255, buf[4 * i + 3] * 1.04f);
            // premultiplied: colour channels may not exceed alpha
            uint r = (uint)Math.Min(a, buf[4 * i] * 1.08f + 0.5f);
            uint g = (uint)Math.Min(a, buf[4 * i + 1] * 1.08f + 0.5f);
            uint b = (uint)Math.Min(a, buf[4 * i + 2] * 1.08f + 0.5f);
            outPx[i] = r | (g << 8) | (b << 16) | ((uint)(a + 0.5f) << 24);
        }
        dst.NotifyPixelsChanged();
        return new Sprite(name, dst, description, src.Border, src.Pivot);
    }

    static void BoxY(float[] buf, int w, int h, int r)
    {
        if (r <= 0) return;
        var col = new float[h * 4];
        float norm = 1f / (2 * r + 1);
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++)
                for (int k = 0; k < 4; k++) col[4 * y + k] = buf[4 * (y * w + x) + k];
            for (int k = 0; k < 4; k++)
            {
                float sum = 0;
                for (int y = -r; y <= r; y++) sum += y >= 0 && y < h ? col[4 * y + k] : 0;
                for (int y = 0; y < h; y++)
                {
                    buf[4 * (y * w + x) + k] = sum * norm;
                    int add = y + r + 1, sub = y - r;
                    if (add < h) sum += col[4 * add + k];
                    if (sub >= 0) sum -= col[4 * sub + k];
                }
            }
        }
    }
}
