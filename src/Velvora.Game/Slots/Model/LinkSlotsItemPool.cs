namespace Velvora.Game.Slots;

/// <summary>First-in first-out pool of idle symbol records (at most 32 kept). Main thread only.</summary>
public static class LinkSlotsItemPool
{
    public const int Capacity = 32;

    private static readonly Queue<LinkSlotsItem> pool = new(Capacity);

    public static int IdleCount => pool.Count;

    /// <summary>The oldest idle record, or a new one, set to <paramref name="symbol"/>.</summary>
    public static LinkSlotsItem Dequeue(SlotsSymbol symbol, bool recycle = true)
    {
        var item = pool.Count > 0 ? pool.Dequeue() : new LinkSlotsItem();
        item.Symbol = symbol;
        item.Recycle = recycle;
        return item;
    }

    /// <summary>Keeps the record only if it may be recycled and the pool has room.</summary>
    public static void Enqueue(LinkSlotsItem? item)
    {
        if (item is null || !item.Recycle || pool.Count >= Capacity) return;
        // A record must not sit in the queue twice, or two cells would later share it.
        item.Recycle = false;
        pool.Enqueue(item);
    }

    public static void Clear() => pool.Clear();
}
