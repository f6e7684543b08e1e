using System.Numerics;

namespace Velvora.Engine.Widgets;

/// <summary>
/// Children in rows of <see cref="Columns"/> cells of <see cref="CellSize"/>, left to right then top to bottom;
/// children are resized to the cell. The block of cells sits in the group by <see cref="LayoutGroup.ChildAlignment"/>.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 CellSpacing { get; set; }
    public int Columns { get; set; } = 1;

    public override void ApplyLayout()
    {
        var ch = Object.Children;
        int cols = Math.Max(1, Columns), n = ActiveChildCount();
        if (n == 0) return;
        int usedCols = Math.Min(cols, n), rows = (n + cols - 1) / cols;
        float blockW = usedCols * CellSize.X + (usedCols - 1) * CellSpacing.X;
        float blockH = rows * CellSize.Y + (rows - 1) * CellSpacing.Y;
        var size = Rect.Size;
        float innerW = size.X - Padding.Left - Padding.Right, innerH = size.Y - Padding.Top - Padding.Bottom;
        float x0 = Padding.Left + (innerW - blockW) * ChildAlignment.X;
        float y0 = Padding.Top + (innerH - blockH) * (1 - ChildAlignment.Y);
        int k = 0;
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[i];
            if (!c.ActiveSelf) continue;
            c.Rect.AnchorMin = c.Rect.AnchorMax = new Vector2(0, 1);
            c.Rect.SizeDelta = CellSize;
            int col = k % cols, row = k / cols;
            Place(c, x0 + col * (CellSize.X + CellSpacing.X), y0 + row * (CellSize.Y + CellSpacing.Y));
            k++;
        }
    }
}
