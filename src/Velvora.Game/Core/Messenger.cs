using System.Runtime.ExceptionServices;

namespace Tov.Messenge;

/// <summary>
/// The string-keyed event bus. Handlers are matched to an event by exact parameter types; only handlers
/// bound to an object are called. Main thread only, except <see cref="Post"/>.
/// </summary>
public static class Messenger
{
    private static readonly Dictionary<string, List<Delegate>> events = new(StringComparer.Ordinal);
    private static readonly object[] NoArgs = Array.Empty<object>();

    /// <summary>Keys that currently have at least one handler.</summary>
    public static int KeyCount => events.Count;

    public static bool HasKey(string key) => events.ContainsKey(key);

    public static void Register(string key, Action handler) => Add(key, handler);

    public static void Register<T1>(string key, Action<T1> handler) => Add(key, handler);

    public static void Register<T1, T2>(string key, Action<T1, T2> handler) => Add(key, handler);

    public static void Register<T1, T2, T3>(string key, Action<T1, T2, T3> handler) => Add(key, handler);

    public static void UnRegister(string key, Action handler) => Remove(key, handler);

    public static void UnRegister<T1>(string key, Action<T1> handler) => Remove(key, handler);

    public static void UnRegister<T1, T2>(string key, Action<T1, T2> handler) => Remove(key, handler);

    public static void UnRegister<T1, T2, T3>(string key, Action<T1, T2, T3> handler) => Remove(key, handler);

    /// <summary>Drops the key with all its handlers.</summary>
    public static void UnRegister(string key) => events.Remove(key);

    public static void UnRegisterAll() => events.Clear();

    private static void Add(string key, Delegate handler)
    {
        if (!events.TryGetValue(key, out var list))
        {
            events[key] = new List<Delegate> { handler };
            return;
        }
        if (!list.Contains(handler)) list.Add(handler);
    }

    private static void Remove(string key, Delegate handler)
    {
        if (!events.TryGetValue(key, out var list)) return;
        int i = list.IndexOf(handler);
        if (i < 0) return;
        list.RemoveAt(i);
        if (list.Count == 0) events.Remove(key);
    }

    /// <summary>
    /// Calls, in registration order, every handler whose parameter types equal the arguments' run-time types.
    /// A throwing handler ends the dispatch and the error reaches the caller; so does a change of this key's
    /// list during the dispatch. Arguments must not be null.
    /// </summary>
    public static void Send(string key, params object[]? args)
    {
        if (!events.TryGetValue(key, out var list)) return;
        args ??= NoArgs;
        foreach (var handler in list)
        {
            if (handler.Target is null) continue;
            var ps = handler.Method.GetParameters();
            if (ps.Length != args.Length) continue;
            bool match = true;
            for (int i = 0; i < ps.Length; i++)
            {
                if (ps[i].ParameterType != args[i].GetType()) { match = false; break; }
            }
            if (!match) continue;
            Invoke(handler, args);
        }
    }

    private static void Invoke(Delegate handler, object[] args)
    {
        switch (handler)
        {
            case Action a0: a0(); return;
            case Action<string, string, double> ad: ad((string)args[0], (string)args[1], (double)args[2]); return;
        }
        try
        {
            handler.DynamicInvoke(args);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    /// <summary>Queues a <see cref="Send"/> on the calling thread's dispatch queue if it has one; otherwise sends at once.</summary>
    public static void Post(string key, params object[]? args)
    {
        var ctx = SynchronizationContext.Current;
        if (ctx is null)
        {
            Send(key, args);
            return;
        }
        ctx.Post(_ => Send(key, args), null);
    }
}
