/*
 * Stacks the active children in two passes: the first measures each child and sums the heights,
 * the second places them, because the starting offset depends on the total height.
 */
namespace Velvora.Engine.Widgets;

/// <summary>Children top to bottom, <see cref="LayoutGroup.Spacing"/> apart.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public override void ApplyLayout()
    {
        var ch = Object.Children;
        float total = 0;
        int n = 0;
        for (int i = 0; i < ch.Count; i++)
        {
            if (!ch[i].ActiveSelf) continue;
            Measure(ch[i]);
            total += ch[i].Rect.Size.Y;
            n++;
        }
        if (n == 0) return;
        total += Spacing * (n - 1);
        var size = Rect.Size;
        float innerW = size.X - Padding.Left - Padding.Right, innerH = size.Y - Padding.Top - Padding.Bottom;
        // Alignment 1 starts at the top padding and 0 puts the spare height above: 60 of content
        // in 100 at 0.5 starts 20 lower.
        float y = Padding.Top + (innerH - total) * (1 - ChildAlignment.Y);
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[i];
            if (!c.ActiveSelf) continue;
            var s = c.Rect.Size;
            Place(c, Padding.Left + (innerW - s.X) * ChildAlignment.X, y);
            y += s.Y + Spacing;
        }
    }
}
