using Velvora.Engine.Components;
using Velvora.Engine.Scene;

namespace Velvora.Game.Slots;

/// <summary>
/// Keyed first-in first-out pools of inactive scene objects (stars, sweeps, icon animations, bonus orbs).
/// An object is filed under its name, so it must keep the name <see cref="Offer"/> gave it. Main thread only.
/// </summary>
public sealed class GamePoolManager : Component
{
    public const string Star = "star";
    public const string Sweep = "sweep";
    public const string Linking = "linking";
    public const string BonusEffect = "bonus_effect";

    private static readonly string[] s_IconKeys = BuildIconKeys();

    public readonly Dictionary<string, Queue<SceneObject>> pools = new(StringComparer.Ordinal);

    /// <summary>The pool key of a symbol's icon animation ("icon_WILD").</summary>
    public static string IconKey(SlotsSymbol symbol)
    {
        int i = (int)symbol;
        return i >= 0 && i < s_IconKeys.Length ? s_IconKeys[i] : "icon_" + symbol.Name();
    }

    /// <summary>The oldest idle object of <paramref name="key"/>, or a new copy of <paramref name="template"/>; named key and shown.</summary>
    public SceneObject Offer(string key, ObjectTemplate template)
    {
        SceneObject? o = null;
        if (pools.TryGetValue(key, out var queue))
        {
            while (queue.Count > 0 && o is null)
            {
                var next = queue.Dequeue();
                if (!next.IsDestroyed) o = next;
            }
        }
        o ??= template.Instantiate(Object);
        o.Name = key;
        o.SetActive(true);
        return o;
    }

    /// <summary>Files <paramref name="obj"/> under its name, moves it under the pool and hides it.</summary>
    public void Into(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (!pools.TryGetValue(obj.Name, out var queue))
        {
            queue = new Queue<SceneObject>();
            pools[obj.Name] = queue;
        }
        obj.SetParent(Object);
        obj.SetActive(false);
        // Handing the same object back twice must not let two users share it later.
        if (!queue.Contains(obj)) queue.Enqueue(obj);
    }

    /// <summary>Idle objects filed under <paramref name="key"/>.</summary>
    public int IdleCount(string key) => pools.TryGetValue(key, out var q) ? q.Count : 0;

    private static string[] BuildIconKeys()
    {
        var keys = new string[SlotsSymbols.Count];
        for (int i = 0; i < keys.Length; i++) keys[i] = "icon_" + ((SlotsSymbol)i).Name();
        return keys;
    }
}
