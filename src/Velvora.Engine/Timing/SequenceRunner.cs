using System.Collections;
using Velvora.Engine.Components;
using Velvora.Engine.Platform;

namespace Velvora.Engine.Timing;

/// <summary>
/// Runs frame-driven sequences (enumerators). Main thread only. A sequence's first step runs inside
/// <see cref="Start"/>; later steps run in the frame's sequences phase (or after drawing for
/// <see cref="Wait.EndOfFrame"/>). Sequences started during the phase take their next step in the next frame.
/// Yield: null / <see cref="Wait.NextFrame"/>, <see cref="Wait.EndOfFrame"/>, <see cref="WaitSeconds"/>,
/// <see cref="WaitRealSeconds"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, or another enumerator (runs to its
/// end first). A step that throws ends the sequence and is logged. States are pooled: steady state allocates nothing.
/// </summary>
public sealed class SequenceRunner
{
    private readonly FrameTime _time;
    private readonly List<SequenceState> _running = new();
    private readonly Stack<SequenceState> _pool = new();

    internal SequenceRunner(FrameTime time) => _time = time;

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var s in _running) if (s.Alive) n++;
            return n;
        }
    }

    /// <summary>Starts a sequence owned by <paramref name="owner"/> (any object; stops with <see cref="StopAll"/>).</summary>
    public SequenceHandle Start(IEnumerator routine, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var s = _pool.Count > 0 ? _pool.Pop() : new SequenceState();
        s.Alive = true;
        s.Owner = owner;
        s.Stack.Push(routine);
        var handle = new SequenceHandle(s);
        _running.Add(s);
        Step(s);
        return handle;
    }

    /// <summary>Stops every sequence owned by <paramref name="owner"/>.</summary>
    public void StopAll(object owner)
    {
        foreach (var s in _running)
            if (s.Alive && ReferenceEquals(s.Owner, owner)) s.Alive = false;
    }

    /// <summary>Stops every sequence.</summary>
    public void StopEverything()
    {
        foreach (var s in _running) s.Alive = false;
    }

    /// <summary>The sequences phase: resumes every sequence whose wait is over.</summary>
    internal void Run()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var s = _running[i];
            if (!s.Alive || !OwnerAlive(s)) { s.Alive = false; continue; }
            if (Ready(s)) Step(s);
        }
        Compact();
    }

    /// <summary>After drawing: resumes the sequences that wait for the end of the frame.</summary>
    internal void RunEndOfFrame()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var s = _running[i];
            if (s.Alive && s.Kind == SequenceState.WaitKind.EndOfFrame)
            {
                if (!OwnerAlive(s)) { s.Alive = false; continue; }
                Step(s);
            }
        }
        Compact();
    }

    private static bool OwnerAlive(SequenceState s) => s.Owner is not Component c || (!c.IsDestroyed && c.Object.ActiveInHierarchy);

    private bool Ready(SequenceState s)
    {
        switch (s.Kind)
        {
            case SequenceState.WaitKind.NextFrame: return true;
            case SequenceState.WaitKind.EndOfFrame: return false;
            case SequenceState.WaitKind.GameTime: return _time.GameTime + 1e-6 >= s.Until;
            case SequenceState.WaitKind.RealTime: return _time.RealTime + 1e-6 >= s.Until;
            case SequenceState.WaitKind.Condition:
                try { return s.Condition!() == s.ConditionValue; }
                catch (Exception e)
                {
                    Log.Error("sequence", e.ToString());
                    s.Alive = false;
                    return false;
                }
            default: return true;
        }
    }

    private void Step(SequenceState s)
    {
        while (s.Alive && s.Stack.Count > 0)
        {
            var top = s.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error("sequence", e.ToString());
                s.Alive = false;
                return;
            }
            if (!s.Alive) return;
            if (!moved)
            {
                s.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    s.Kind = SequenceState.WaitKind.NextFrame; return;
                case WaitMarker m:
                    s.Kind = ReferenceEquals(m, Wait.EndOfFrame) ? SequenceState.WaitKind.EndOfFrame : SequenceState.WaitKind.NextFrame; return;
                case WaitSeconds w:
                    s.Kind = SequenceState.WaitKind.GameTime; s.Until = _time.GameTime + w.Seconds; return;
                case WaitRealSeconds w:
                    s.Kind = SequenceState.WaitKind.RealTime; s.Until = _time.RealTime + w.Seconds; return;
                case WaitUntil w:
                    s.Kind = SequenceState.WaitKind.Condition; s.Condition = w.Condition; s.ConditionValue = true; return;
                case WaitWhile w:
                    s.Kind = SequenceState.WaitKind.Condition; s.Condition = w.Condition; s.ConditionValue = false; return;
                case IEnumerator nested:
                    s.Stack.Push(nested); continue;
                default:
                    s.Kind = SequenceState.WaitKind.NextFrame; return;
            }
        }
        s.Alive = false;
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var s = _running[r];
            if (s.Alive) _running[w++] = s;
            else
            {
                s.Reset();
                _pool.Push(s);
            }
        }
        _running.RemoveRange(w, _running.Count - w);
    }
}
