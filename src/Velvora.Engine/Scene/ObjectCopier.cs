using System.Reflection;
using Velvora.Engine.Components;

namespace Velvora.Engine.Scene;

/// <summary>
/// Deep copies of object trees (templates and their copies). Names, active flags, layout values and every component
/// are copied; component fields are copied shallowly, except references to objects, transforms and components
/// inside the copied tree, which point at their copies. Event subscribers are not copied (a copy starts with none).
/// </summary>
public static class ObjectCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>
    /// Copies <paramref name="source"/> and its subtree under <paramref name="parent"/> (none = detached). The copy
    /// awakes at once if it lands in an active part of a loaded scene. Main thread.
    /// </summary>
    public static SceneObject Instantiate(SceneObject source, SceneObject? parent = null, string? name = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, map);
        copy.Name = name ?? source.Name;
        foreach (var (from, to) in map)
            if (from is Component fc) Remap(fc, (Component)to, map);
        if (parent != null) copy.SetParent(parent);
        return copy;
    }

    /// <summary>Copies into the same parent (or the same scene root list) as the source.</summary>
    public static SceneObject InstantiateBeside(SceneObject source)
    {
        if (source.Parent != null) return Instantiate(source, source.Parent);
        var copy = Instantiate(source);
        source.Scene?.Add(copy);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, Dictionary<object, object> map)
    {
        // Build detached and inactive-free: nothing awakes until the whole tree and its references exist.
        var o = new SceneObject(src.Name) { Tag = src.Tag };
        map[src] = o;
        map[src.Rect] = o.Rect;
        var r = o.Rect;
        var s = src.Rect;
        r.AnchorMin = s.AnchorMin; r.AnchorMax = s.AnchorMax; r.Pivot = s.Pivot;
        r.AnchoredPosition = s.AnchoredPosition; r.SizeDelta = s.SizeDelta; r.LocalScale = s.LocalScale; r.LocalRotation = s.LocalRotation;
        if (!src.ActiveSelf) o.SetActive(false);
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneForCopy();
            map[c] = cc;
            o.AddComponent(cc);
        }
        foreach (var ch in src.Children)
        {
            if (ch.IsDestroyed) continue;
            CopyTree(ch, map).SetParent(o);
        }
        return o;
    }

    private static void Remap(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(to.GetType()))
        {
            var v = f.GetValue(to);
            if (v == null) continue;
            if (v is Delegate) { f.SetValue(to, null); continue; }
            if (map.TryGetValue(v, out var mapped)) f.SetValue(to, mapped);
        }
        to.RunOnCopied(from);
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var fs)) return fs;
            var list = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly || f.FieldType.IsClass) list.Add(f);
            FieldCache[t] = fs = list.ToArray();
            return fs;
        }
    }
}
