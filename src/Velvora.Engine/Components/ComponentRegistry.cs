using System.Reflection;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Components;

/// <summary>
/// The engine's lists of components to start and update. Components register when they awake; they join the update
/// lists when started. Lists are walked by index up to the count at the start of the walk and compacted after it, so
/// components added or destroyed during a walk take effect at the next phase.
/// </summary>
internal sealed class ComponentRegistry
{
    private static readonly Dictionary<Type, (bool Update, bool Late)> Overrides = new();

    private readonly List<Component> _toStart = new();
    private readonly List<Component> _update = new();
    private readonly List<Component> _late = new();

    public int UpdateCount => _update.Count;

    public void Register(Component c) => _toStart.Add(c);

    /// <summary>Starts phase: Start of every awakened, active and enabled component that has not started.</summary>
    public void RunStarts()
    {
        int n = _toStart.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _toStart[i];
            if (c.IsDestroyed || c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            try { c.RunStart(); }
            catch (Exception e) { Log.Error("component", $"{c.GetType().Name}.Start on {c.Object?.Path}: {e}"); }
            var (u, l) = OverridesOf(c.GetType());
            if (u) _update.Add(c);
            if (l) _late.Add(c);
        }
        // Keep those still waiting to start (inactive or disabled) for a later frame.
        int w = 0;
        for (int r = 0; r < _toStart.Count; r++)
        {
            var c = _toStart[r];
            if (!c.IsDestroyed && !c.Started) _toStart[w++] = c;
        }
        _toStart.RemoveRange(w, _toStart.Count - w);
    }

    public void RunUpdates() => Walk(_update, late: false);
    public void RunLateUpdates() => Walk(_late, late: true);

    private static void Walk(List<Component> list, bool late)
    {
        int n = list.Count;
        bool dead = false;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) { dead = true; continue; }
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (late) c.RunLateUpdate();
                else c.RunUpdate();
            }
            catch (Exception e) { Log.Error("component", $"{c.GetType().Name} on {c.Object?.Path}: {e}"); }
        }
        if (dead) list.RemoveAll(static c => c.IsDestroyed);
    }

    private static (bool, bool) OverridesOf(Type t)
    {
        lock (Overrides)
        {
            if (Overrides.TryGetValue(t, out var v)) return v;
            const BindingFlags Members = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
            var u = t.GetMethod("Update", Members, Type.EmptyTypes)!.DeclaringType != typeof(Component);
            var l = t.GetMethod("LateUpdate", Members, Type.EmptyTypes)!.DeclaringType != typeof(Component);
            Overrides[t] = v = (u, l);
            return v;
        }
    }
}
