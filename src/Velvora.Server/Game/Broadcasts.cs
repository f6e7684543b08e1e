using Velvora.Server.Storage;

namespace Velvora.Server.Game;

/// <summary>
/// The operator's gift to every player. One command run is one broadcast: its row names the gift and the last
/// player it is for (the newest when it started), and each of its messages carries its id, at most one per
/// player. The messages are written in batches, each its own transaction; a run killed midway leaves the
/// broadcast unfinished, and the next run with the same content finishes that one instead of starting anew,
/// skipping every player who already has its message.
/// </summary>
public static class Broadcasts
{
    public const int Batch = 500;

    /// <summary>The unfinished broadcast with this content (resumed), or a new one.</summary>
    public static Task<(BroadcastRow Broadcast, bool Resumed)> StartAsync(IGameStore store, string title, string text, long moneyMicros, long chips, int lives, long now) =>
        store.WriteAsync(w =>
        {
            var content = new BroadcastRow(0, title, text, moneyMicros, chips, lives, w.MaxPlayerId(), now, null);
            if (w.FindOpenBroadcast(content) is { } open) return (open, true);
            return (content with { Id = w.AddBroadcast(content) }, false);
        });

    /// <summary>Writes the broadcast's missing messages batch by batch, then marks it complete; returns how many it added.</summary>
    public static async Task<int> CompleteAsync(IGameStore store, BroadcastRow broadcast, long now, Action<long, int>? progress = null, CancellationToken ct = default)
    {
        long after = 0;
        var added = 0;
        while (true)
        {
            var (n, last) = await store.WriteAsync(w =>
            {
                var ids = w.ListPlayerIdsBetween(after, broadcast.LastPlayerId, Batch);
                if (ids.Count == 0)
                {
                    w.CompleteBroadcast(broadcast.Id, now);
                    return (-1, after);
                }
                return (w.AddBroadcastMessages(broadcast, ids, Messages.Gift, "admin_gift", now), ids[^1]);
            }, ct);
            if (n < 0) return added;
            added += n;
            after = last;
            progress?.Invoke(after, added);
        }
    }
}
