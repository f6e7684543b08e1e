using System.Numerics;

namespace Velvora.Engine.Widgets;

/// <summary>Children in rows of <see cref="Columns"/> cells of <see cref="CellSize"/>, left to right then top to bottom; children are resized to the cell.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 CellSpacing { get; set; }
    public int Columns { get; set; } = 1;

    public override void ApplyLayout()
    {
        var ch = Object.Children;
        int cols = Math.Max(1, Columns), k = 0;
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[i];
            if (!c.ActiveSelf) continue;
            c.Rect.AnchorMin = c.Rect.AnchorMax = new Vector2(0, 1);
            c.Rect.SizeDelta = CellSize;
            int col = k % cols, row = k / cols;
            Place(c, Padding.Left + col * (CellSize.X + CellSpacing.X), Padding.Top + row * (CellSize.Y + CellSpacing.Y));
            k++;
        }
    }
}
