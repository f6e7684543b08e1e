/*
 * Lays out active children in two passes: the first measures them and totals their widths, the
 * second places them, so alignment shifts the row as a whole.
 */
namespace Velvora.Engine.Widgets;

/// <summary>Children left to right, <see cref="LayoutGroup.Spacing"/> apart.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public override void ApplyLayout()
    {
        var ch = Object.Children;
        float total = 0, maxH = 0;
        int n = 0;
        for (int i = 0; i < ch.Count; i++)
        {
            if (!ch[i].ActiveSelf) continue;
            Measure(ch[i]);
            var s = ch[i].Rect.Size;
            total += s.X;
            maxH = MathF.Max(maxH, s.Y);
            n++;
        }
        if (n == 0) return;
        // Gaps lie only between children: three 100 wide with Spacing 10 total 320.
        total += Spacing * (n - 1);
        var size = Rect.Size;
        float innerW = size.X - Padding.Left - Padding.Right, innerH = size.Y - Padding.Top - Padding.Bottom;
        float x = Padding.Left + (innerW - total) * ChildAlignment.X;
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[i];
            if (!c.ActiveSelf) continue;
            var s = c.Rect.Size;
            // y runs down from the top but ChildAlignment.Y runs up, so 1 gives just Padding.Top.
            float y = Padding.Top + (innerH - s.Y) * (1 - ChildAlignment.Y);
            Place(c, x, y);
            x += s.X + Spacing;
        }
    }
}
