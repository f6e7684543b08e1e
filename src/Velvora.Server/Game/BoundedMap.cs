using System.Collections.Concurrent;

namespace Velvora.Server.Game;

/// <summary>
/// A concurrent map of guesses that starts over once it holds <c>capacity</c> entries. It counts its own
/// inserts and removals: <see cref="ConcurrentDictionary{TKey,TValue}.Count"/> takes every one of the
/// dictionary's locks, and their number grows with the dictionary (up to a thousand), so asking it on every
/// request made each request slower the more players had come by.
/// </summary>
internal sealed class BoundedMap<TKey, TValue>(int capacity, IEqualityComparer<TKey>? comparer = null) where TKey : notnull
{
    private readonly ConcurrentDictionary<TKey, TValue> _map = new(comparer);
    private int _count;

    /// <summary>About how many entries it holds (exact while one thread writes).</summary>
    public int Count => Volatile.Read(ref _count);

    public bool TryGetValue(TKey key, out TValue value) => _map.TryGetValue(key, out value!);

    public bool TryRemove(TKey key, out TValue value)
    {
        if (!_map.TryRemove(key, out value!)) return false;
        Interlocked.Decrement(ref _count);
        return true;
    }

    /// <summary>Adds or replaces an entry; a new key in a full map first empties it.</summary>
    public void Set(TKey key, TValue value)
    {
        if (_map.TryGetValue(key, out _))
        {
            _map[key] = value;
            return;
        }
        if (Volatile.Read(ref _count) >= capacity)
        {
            // Rare, so the exact count (all locks) is affordable here; it also mends any drift between writers.
            _map.Clear();
            Volatile.Write(ref _count, _map.Count);
        }
        if (_map.TryAdd(key, value)) Interlocked.Increment(ref _count);
        else _map[key] = value;
    }
}
