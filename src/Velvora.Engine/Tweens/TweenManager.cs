using Velvora.Engine.Components;
using Velvora.Engine.Rendering;
using Velvora.Engine.Scene;
using Velvora.Engine.Timing;

namespace Velvora.Engine.Tweens;

/// <summary>
/// Runs every tween in the frame's tweens phase (main thread): game-time tweens by the scaled delta, real-time ones
/// by the unscaled delta. Tweens created during the phase first advance in the next frame. Finished and killed
/// tweens return to a pool, so a running tween allocates nothing per frame.
/// </summary>
public sealed class TweenManager
{
    private readonly FrameTime _time;
    private readonly List<Tween> _active = new();
    private readonly Stack<Tween> _pool = new();

    internal TweenManager(FrameTime time) => _time = time;

    /// <summary>Tweens running now (sequence children not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _active) if (t.IsActive) n++;
            return n;
        }
    }

    internal Tween Create(TweenKind kind, float duration)
    {
        var t = _pool.Count > 0 ? _pool.Pop() : new Tween();
        t.Manager = this;
        t.Kind = kind;
        t.Duration = Math.Max(0, duration);
        _active.Add(t);
        return t;
    }

    /// <summary>An empty sequence to fill with Append/Join/Insert/AppendInterval/AppendCallback.</summary>
    public Tween Sequence() => Create(TweenKind.Sequence, 0);

    /// <summary>Drives <paramref name="setter"/> from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public Tween Number(float from, float to, float duration, Action<float> setter)
    {
        var t = Create(TweenKind.Number, duration);
        t.NumberSetter = setter;
        t.From1(from);
        t.To = new System.Numerics.Vector4(to);
        return t;
    }

    /// <summary>A tween that changes nothing and completes after <paramref name="seconds"/> (a timer with callbacks).</summary>
    public Tween Delay(float seconds) => Create(TweenKind.Number, seconds).From1(0);

    /// <summary>Kills every tween whose target is <paramref name="target"/> (an object, its transform or one of its components).</summary>
    public int Kill(object target, bool complete = false)
    {
        var key = KeyOf(target);
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.IsActive && Equals(t.TargetKey, key)) { t.Kill(complete); n++; }
        }
        return n;
    }

    /// <summary>True when a tween on <paramref name="target"/> is running.</summary>
    public bool IsTweening(object target)
    {
        var key = KeyOf(target);
        foreach (var t in _active)
            if (t.IsActive && Equals(t.TargetKey, key)) return true;
        return false;
    }

    public void KillAll()
    {
        foreach (var t in _active) t.Kill();
    }

    internal static object KeyOf(object target) => target switch
    {
        RectTransform r => r.Owner,
        Component c => c.Object,
        _ => target,
    };

    internal void Detach(Tween t) => _active.Remove(t);

    internal void Update()
    {
        float game = _time.DeltaTime, real = _time.RealDeltaTime;
        int n = _active.Count;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            try
            {
                if (t.Advance(t.RealTime ? real : game)) any = true;
            }
            catch (Exception e)
            {
                Platform.Log.Error("tween", e.ToString());
                t.Kill();
                any = true;
            }
        }
        if (!any) return;
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            if (t.IsActive) _active[w++] = t;
            else Recycle(t);
        }
        _active.RemoveRange(w, _active.Count - w);
    }

    private void Recycle(Tween t)
    {
        for (int i = 0; i < t.Items.Count; i++)
            if (t.Items[i].Tween is { } child) { child.Reset(); _pool.Push(child); }
        t.Reset();
        _pool.Push(t);
    }
}
