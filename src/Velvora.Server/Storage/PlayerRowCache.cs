namespace Velvora.Server.Storage;

/// <summary>
/// The writer's copy of committed player rows, so that a request does not read its player back from the file.
/// Only the server's writer changes player rows (the admin tool adds messages and settles payouts but never
/// writes a player), so a committed row stays true until the writer itself changes it.
///
/// Within a batch, a player written by any unit is "dirty": it is read from the database (which shows the
/// batch's own uncommitted writes and undoes a unit's on ROLLBACK TO) until the batch ends. Rows written by
/// units that were released reach the cache only once their COMMIT succeeded; an aborted batch leaves the
/// cache as it was, which is still the committed truth. Rows are handed out as copies, since callers change
/// the row they are given before they write it.
/// </summary>
internal sealed class PlayerRowCache(int capacity)
{
    private readonly Dictionary<long, PlayerRow> _committed = new();
    private readonly HashSet<long> _dirty = [];
    private readonly Dictionary<long, PlayerRow> _batch = new();
    private readonly Dictionary<long, PlayerRow> _unit = new();

    public int Count => _committed.Count;

    public PlayerRow? TryGet(long id) =>
        !_dirty.Contains(id) && _committed.TryGetValue(id, out var row) ? row.Copy() : null;

    /// <summary>A row just read from the database outside any write of this batch.</summary>
    public void Loaded(PlayerRow row)
    {
        if (_dirty.Contains(row.Id)) return;
        if (_committed.Count >= capacity && !_committed.ContainsKey(row.Id)) Evict();
        _committed[row.Id] = row.Copy();
    }

    public void Written(PlayerRow row)
    {
        _dirty.Add(row.Id);
        _unit[row.Id] = row.Copy();
    }

    public void Created(long id) => _dirty.Add(id);

    public void UnitReleased()
    {
        foreach (var (id, row) in _unit) _batch[id] = row;
        _unit.Clear();
    }

    public void UnitRolledBack() => _unit.Clear();

    public void BatchCommitted()
    {
        foreach (var (id, row) in _batch)
        {
            if (_committed.Count >= capacity && !_committed.ContainsKey(id)) Evict();
            _committed[id] = row;
        }
        EndBatch();
    }

    public void BatchAborted() => EndBatch();

    private void EndBatch()
    {
        _batch.Clear();
        _unit.Clear();
        _dirty.Clear();
    }

    /// <summary>Drops an arbitrary eighth of the rows; the next request of a dropped player reads its row again.</summary>
    private void Evict()
    {
        var drop = Math.Max(1, capacity / 8);
        foreach (var id in _committed.Keys.Take(drop).ToList()) _committed.Remove(id);
    }
}
