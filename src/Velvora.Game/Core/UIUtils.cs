using System.Collections.Concurrent;
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Components;
using Velvora.Engine.Platform;
using Velvora.Engine.Scene;

namespace Velvora.Game.Core;

/// <summary>
/// Deferred actions on real time and small widget helpers. <see cref="DelayAction(Action, float)"/> may be called
/// from any thread: the action runs once, on the main thread, in the engine's deferred-action pass (the tweens phase),
/// never before DelayAction returns, and also while game time is paused. Actions asked for before any engine runs
/// wait and are handed to the first engine that does.
/// </summary>
public static class UIUtils
{
    /// <summary>Fully transparent black.</summary>
    public static readonly Color4 transparent = new(0, 0, 0, 0);

    private static readonly ConcurrentQueue<(Action Action, float Delay)> s_early = new();

    /// <summary>Runs <paramref name="action"/> after <paramref name="delay"/> seconds of real time. Thread-safe.</summary>
    public static void DelayAction(Action? action, float delay)
    {
        if (action is null) return;
        var engine = Drain();
        if (engine is null) s_early.Enqueue((action, delay));
        else engine.Deferred.Schedule(action, delay);
    }

    /// <summary>As <see cref="DelayAction(Action, float)"/>; skipped when <paramref name="alive"/> says the owner is gone by then.</summary>
    public static void DelayAction(Action? action, float delay, Func<bool> alive)
    {
        if (action is null) return;
        DelayAction(() =>
        {
            if (alive()) action();
        }, delay);
    }

    /// <summary>As <see cref="DelayAction(Action, float)"/>; skipped when <paramref name="owner"/> is destroyed by then.</summary>
    public static void DelayAction(Action? action, float delay, Component owner)
    {
        if (action is null) return;
        var engine = owner.Engine ?? Drain();
        if (engine is null) DelayAction(action, delay, () => !owner.IsDestroyed);
        else engine.Deferred.Schedule(action, delay, owner);
    }

    /// <summary>The argument values are captured now.</summary>
    public static void DelayAction<T1>(Action<T1>? action, T1 a1, float delay)
    {
        if (action is not null) DelayAction(() => action.IInvoke(a1), delay);
    }

    public static void DelayAction<T1, T2>(Action<T1, T2>? action, T1 a1, T2 a2, float delay)
    {
        if (action is not null) DelayAction(() => action.IInvoke(a1, a2), delay);
    }

    public static void DelayAction<T1, T2, T3>(Action<T1, T2, T3>? action, T1 a1, T2 a2, T3 a3, float delay)
    {
        if (action is not null) DelayAction(() => action.IInvoke(a1, a2, a3), delay);
    }

    /// <summary>Stops game time (time scale 0); real time, deferred actions and real-time tweens go on.</summary>
    public static void PauseGame() => RunningEngine.Current?.PauseGame();

    public static void ResumeGame() => RunningEngine.Current?.ResumeGame();

    /// <summary>The game's time scale (1 when no engine runs).</summary>
    public static float TimeScale => RunningEngine.Current?.Time.TimeScale ?? 1f;

    /// <summary>
    /// Destroys <paramref name="obj"/> at once when <paramref name="time"/> ≤ 0, else after that many real-time
    /// seconds if it still exists then. An absent or destroyed object is left alone.
    /// </summary>
    public static void DestroyRealTime(SceneObject? obj, float time)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (time <= 0)
        {
            obj.Destroy();
            return;
        }
        DelayAction(() =>
        {
            if (!obj.IsDestroyed) obj.Destroy();
        }, time);
    }

    /// <summary>Resizes <paramref name="rect"/> so that its pivot point stays where it is.</summary>
    public static void SetRectSize(RectTransform? rect, Vector2 size) => rect?.SetSizeAroundPivot(size);

    /// <summary>Actions waiting for an engine (before start-up, or scheduled before one existed).</summary>
    public static int EarlyCount => s_early.Count;

    // Hands the early actions to the running engine, oldest first, so their order is kept.
    private static GameEngine? Drain()
    {
        var engine = RunningEngine.Current;
        if (engine is null) return null;
        while (s_early.TryDequeue(out var e)) engine.Deferred.Schedule(e.Action, e.Delay);
        return engine;
    }

    /// <summary>Called by start-up once the engine runs.</summary>
    internal static void Bind() => Drain();

    internal static void ResetForTests()
    {
        while (s_early.TryDequeue(out _)) { }
    }
}
