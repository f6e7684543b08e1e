using System.Collections.Concurrent;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Timing;

/// <summary>
/// Actions run once after a delay of real time, in the tweens phase of a frame on the main thread. Scheduling is
/// allowed from any thread. Never runs an action inside <see cref="Schedule"/>: a delay of 0 runs in the next pass
/// (later in this frame if the pass has not happened yet, else the next frame). An action whose owner is destroyed
/// does nothing.
/// </summary>
public sealed class DeferredActions
{
    private readonly FrameTime _time;
    private readonly ConcurrentQueue<Entry> _incoming = new();
    private readonly List<Entry> _waiting = new();

    internal DeferredActions(FrameTime time) => _time = time;

    private struct Entry
    {
        public Action Action;
        public float Delay;
        public double Due;
        public Components.Component? Owner;
        public Scene.SceneObject? OwnerObject;
    }

    public int Pending => _waiting.Count + _incoming.Count;

    /// <summary>Runs <paramref name="action"/> after <paramref name="delaySeconds"/> of real time. Thread-safe.</summary>
    public void Schedule(Action action, float delaySeconds, Components.Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        _incoming.Enqueue(new Entry { Action = action, Delay = delaySeconds, Owner = owner, Due = double.NaN });
    }

    /// <summary>Same, owned by a scene object: skipped when the object is destroyed by then.</summary>
    public void Schedule(Action action, float delaySeconds, Scene.SceneObject owner)
    {
        ArgumentNullException.ThrowIfNull(action);
        _incoming.Enqueue(new Entry { Action = action, Delay = delaySeconds, OwnerObject = owner, Due = double.NaN });
    }

    internal void Run()
    {
        // The due time is fixed when the entry reaches the main thread, so a worker's delay counts from then.
        while (_incoming.TryDequeue(out var e))
        {
            e.Due = _time.RealTime + Math.Max(0, e.Delay);
            _waiting.Add(e);
        }
        int w = 0;
        int n = _waiting.Count;
        for (int r = 0; r < n; r++)
        {
            var e = _waiting[r];
            if (_time.RealTime + 1e-6 < e.Due) { _waiting[w++] = e; continue; }
            if (e.Owner is { IsDestroyed: true } || e.OwnerObject is { IsDestroyed: true }) continue;
            try { e.Action(); }
            catch (Exception ex) { Log.Error("deferred", ex.ToString()); }
        }
        // Entries added by actions during this pass were appended after n; keep them.
        for (int r = n; r < _waiting.Count; r++) _waiting[w++] = _waiting[r];
        _waiting.RemoveRange(w, _waiting.Count - w);
    }
}
