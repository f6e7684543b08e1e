using Velvora.Engine.Rendering;
using Velvora.Engine.Scene;

namespace Velvora.Game.Presentation;

/// <summary>
/// An immediate layout pass over one subtree, outside the frame's layout phase: children first, so texts and
/// other self-sizing widgets take their size before the groups above them place them. Allocation-free.
/// </summary>
public static class LayoutRebuild
{
    public static void Now(SceneObject? root)
    {
        if (root is null || !root.ActiveInHierarchy) return;
        var ch = root.Children;
        for (int i = 0; i < ch.Count; i++) Now(ch[i]);
        var comps = root.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController lc && lc.IsActiveAndEnabled) lc.ApplyLayout();
    }
}
