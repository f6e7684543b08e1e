/*
 * Recurses from an object through its children, skipping inactive subtrees. Layout applies an
 * object's controllers before visiting its children, while Draw hands down a context that
 * accumulates world matrix and alpha.
 */
using System.Numerics;
using Velvora.Engine.Components;
using Velvora.Engine.Platform;
using Velvora.Engine.Scene;

namespace Velvora.Engine.Rendering;

/// <summary>Walks the live tree in the layout and draw phases. Allocation-free.</summary>
internal static class SceneRenderer
{
    public static void Layout(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController lc && lc.IsActiveAndEnabled) lc.ApplyLayout();
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++) Layout(ch[i]);
    }

    public static void Draw(SceneObject o, ref DrawContext parent)
    {
        if (!o.ActiveInHierarchy) return;
        // A struct copy, so this object's matrix and alpha reach its children but not its
        // siblings.
        var ctx = parent;
        ctx.World = o.Rect.LocalMatrix * parent.World;
        var comps = o.Components;
        IClipper? clip = null;
        // Runs before any drawing so a CanvasGroup also fades graphics that precede it in the
        // component list. With several active clippers, the last one wins.
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g && g.IsActiveAndEnabled) ctx.Alpha *= g.Alpha;
            else if (c is IClipper cl && cl.IsActiveAndEnabled) clip = cl;
        }
        if (ctx.Alpha <= 0) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.IsActiveAndEnabled) gr.Draw(ref ctx);
        // Pushed after the object's own graphics, so only the children are clipped; the pop below
        // must balance it before siblings draw.
        if (clip != null) ctx.List.PushClip(clip.ClipRect(in ctx));
        var ch = o.Children;
        for (int i = 0; i < ch.Count; i++) Draw(ch[i], ref ctx);
        if (clip != null) ctx.List.PopClip();
    }

    public static Matrix3x2 WorldOf(SceneObject o) => o.Rect.WorldMatrix;
}
