using System.Collections.Concurrent;

namespace Velvora.Game.Core;

/// <summary>
/// Deferred actions on real time. <see cref="DelayAction(Action, float)"/> may be called from any thread;
/// actions run only on the main thread, from <see cref="Tick"/>, never before DelayAction returns.
/// </summary>
public static class UIUtils
{
    private static readonly ConcurrentQueue<(Action Action, float Delay, Func<bool>? Alive)> s_incoming = new();
    private static readonly List<(Action Action, float Remaining, Func<bool>? Alive)> s_pending = new();
    private static readonly List<Action> s_due = new();

    /// <summary>The game's time scale (0 pauses game time; deferred actions keep running).</summary>
    public static float TimeScale { get; private set; } = 1f;

    /// <summary>Set by the host to apply the time scale to its clock.</summary>
    public static Action<float>? TimeScaleChanged { get; set; }

    public static void DelayAction(Action action, float delay) => s_incoming.Enqueue((action, delay, null));

    /// <summary>As <see cref="DelayAction(Action, float)"/>; skipped when <paramref name="alive"/> says the owner is gone.</summary>
    public static void DelayAction(Action action, float delay, Func<bool> alive) => s_incoming.Enqueue((action, delay, alive));

    public static void DelayAction<T1>(Action<T1> action, T1 a1, float delay) => DelayAction(() => action.IInvoke(a1), delay);

    public static void DelayAction<T1, T2>(Action<T1, T2> action, T1 a1, T2 a2, float delay) => DelayAction(() => action.IInvoke(a1, a2), delay);

    public static void DelayAction<T1, T2, T3>(Action<T1, T2, T3> action, T1 a1, T2 a2, T3 a3, float delay)
        => DelayAction(() => action.IInvoke(a1, a2, a3), delay);

    public static void PauseGame() => SetTimeScale(0);

    public static void ResumeGame() => SetTimeScale(1);

    private static void SetTimeScale(float scale)
    {
        TimeScale = scale;
        TimeScaleChanged?.Invoke(scale);
    }

    public static int PendingCount => s_pending.Count + s_incoming.Count;

    /// <summary>One update pass, on the main thread, with the real (unscaled) frame time.</summary>
    public static void Tick(float realDeltaSeconds)
    {
        while (s_incoming.TryDequeue(out var a)) s_pending.Add((a.Action, a.Delay, a.Alive));
        if (s_pending.Count == 0) return;
        for (int i = 0; i < s_pending.Count; i++)
        {
            var (action, remaining, alive) = s_pending[i];
            remaining -= realDeltaSeconds;
            if (remaining > 0)
            {
                s_pending[i] = (action, remaining, alive);
                continue;
            }
            s_pending.RemoveAt(i--);
            if (alive is null || alive()) s_due.Add(action);
        }
        // Run after the walk: an action may schedule another.
        foreach (var a in s_due) a.IInvoke();
        s_due.Clear();
    }

    internal static void ResetForTests()
    {
        while (s_incoming.TryDequeue(out _)) { }
        s_pending.Clear();
        TimeScale = 1f;
    }
}
