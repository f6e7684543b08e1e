using System.Numerics;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Rendering;

public abstract partial class Graphic
{
    private const int MaxModifiedQuads = 64;

    /// <summary>
    /// Hands the quads this graphic added since command <paramref name="first"/> to the active mesh modifiers on its
    /// object and keeps the corner colours they write. With <paramref name="only"/>, only commands of that colour take
    /// part (a label's outline copies keep their own colour). Draw phase; allocation-free.
    /// </summary>
    protected void ApplyMeshModifiers(ref DrawContext context, int first, Color4? only = null)
    {
        var list = context.List;
        int count = list.Count - first;
        if (count <= 0) return;
        IMeshModifier? modifier = null;
        var comps = Object.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IMeshModifier m && comps[i].IsActiveAndEnabled) { modifier = m; break; }
        if (modifier == null) return;

        Span<int> index = stackalloc int[MaxModifiedQuads];
        Span<UIVertex> verts = stackalloc UIVertex[MaxModifiedQuads * 4];
        int n = 0;
        for (int i = first; i < list.Count && n < MaxModifiedQuads; i++)
        {
            ref var c = ref list.At(i);
            if (c.Kind is not (DrawKind.Sprite or DrawKind.Rect or DrawKind.Text)) continue;
            if (only is { } o && c.Color != o) continue;
            // Canvas y runs down; the modifier works in y up like every local position.
            var d = c.Dest;
            int v = n * 4;
            verts[v] = new UIVertex { Position = new Vector2(d.X, -d.Y), Color = c.Color };
            verts[v + 1] = new UIVertex { Position = new Vector2(d.Right, -d.Y), Color = c.Color };
            verts[v + 2] = new UIVertex { Position = new Vector2(d.Right, -d.Bottom), Color = c.Color };
            verts[v + 3] = new UIVertex { Position = new Vector2(d.X, -d.Bottom), Color = c.Color };
            index[n++] = i;
        }
        if (n == 0) return;
        modifier.ModifyMesh(verts[..(n * 4)]);
        for (int k = 0; k < n; k++)
        {
            ref var c = ref list.At(index[k]);
            // The inherited alpha (fades, canvas groups) still applies on top of the modifier's colours.
            float a = c.Color.A;
            c.VertexColored = true;
            c.ColorTL = Fade(verts[k * 4].Color, a);
            c.ColorTR = Fade(verts[k * 4 + 1].Color, a);
            c.ColorBR = Fade(verts[k * 4 + 2].Color, a);
            c.ColorBL = Fade(verts[k * 4 + 3].Color, a);
        }
    }

    private static Color4 Fade(Color4 c, float a) => c.WithAlpha(c.A * a);
}
