namespace Velvora.Server.Storage;

/// <summary>
/// The storage seam. Game code sees only these interfaces; the SQLite implementation lives beside them,
/// and a PostgreSQL one can fill the same contract (one transaction per <see cref="WriteAsync{T}"/>, the
/// player's row locked for its duration) without touching the rules or the endpoints.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>
    /// Runs <paramref name="work"/> as one atomic unit: all of its writes land, or none do. The returned task
    /// completes only after the unit is durable (committed with the configured synchronous level).
    /// If the work throws, its writes are undone and the exception is rethrown to the caller.
    /// The work runs on a storage thread and must not block on other store calls.
    /// </summary>
    Task<T> WriteAsync<T>(Func<IStoreWriter, T> work, CancellationToken cancellationToken = default);

    /// <summary>Runs read-only work against a consistent snapshot.</summary>
    Task<T> ReadAsync<T>(Func<IStoreReader, T> work, CancellationToken cancellationToken = default);

    /// <summary>A short description for the health endpoint (engine, schema version).</summary>
    string Describe();

    /// <summary>
    /// How long each sync of the store's log took, where the store syncs it apart from its commits (null where
    /// not): every durable answer waits for one, so a latency tail that lines up with slow syncs is the disk's.
    /// </summary>
    Operations.LatencyHistogram? LogSyncTimes => null;
}

public interface IStoreReader
{
    PlayerRow? FindPlayer(long id);
    PlayerRow? FindPlayerByUdid(string udid);
    /// <summary>The player owning a live (not revoked) token with this SHA-256.</summary>
    long? FindPlayerIdByToken(byte[] tokenHash);
    /// <summary>The kept answer of the player's request to <paramref name="path"/> with this signature.</summary>
    StoredReply? FindReply(long playerId, string path, string signature);
    /// <summary>The device timestamp and arrival time of every answer the player keeps.</summary>
    IReadOnlyList<ReplyTime> ListReplyTimes(long playerId);
    /// <summary>A live token's player and when it last authorised a request.</summary>
    TokenUse? FindToken(byte[] tokenHash);
    /// <summary>The player's live tokens.</summary>
    IReadOnlyList<TokenUse> ListLiveTokens(long playerId);
    /// <summary>Players with kept answers that arrived before <paramref name="createdBefore"/>, scanning answers from id
    /// <paramref name="fromId"/> on; the id to go on from (0 once the scan reached answers newer than that).</summary>
    (IReadOnlyList<long> Players, long NextId) ScanOldReplies(long fromId, long createdBefore, int limit);
    /// <summary>The unfinished broadcast with exactly this content, if any.</summary>
    BroadcastRow? FindOpenBroadcast(BroadcastRow content);
    /// <summary>Player ids in (<paramref name="after"/>, <paramref name="upTo"/>], ascending.</summary>
    IReadOnlyList<long> ListPlayerIdsBetween(long after, long upTo, int limit);
    long MaxPlayerId();
    LedgerTotals SumLedger(long playerId);
    IReadOnlyList<LedgerRow> ListLedger(long playerId, int limit);
    MessageRow? FindMessage(long id);
    IReadOnlyList<MessageRow> ListMessages(long playerId, bool unmarkedOnly, int limit);
    PayoutRow? FindPayout(long id);
    /// <summary>Newest first. A null player lists every player's; a null status lists all states.</summary>
    IReadOnlyList<PayoutRow> ListPayouts(long? playerId, PayoutStatus? status, int limit);
    IReadOnlyList<long> ListPlayerIds(int offset, int limit);
    long CountPlayers();
    /// <summary>Players whose stored balance differs from their ledger (should always be empty).</summary>
    IReadOnlyList<long> FindLedgerMismatches();
    /// <summary>The player's kept successful answers on the given paths with an id below <paramref name="beforeId"/>, newest first.</summary>
    IReadOnlyList<KeptAnswer> ListKeptAnswers(long playerId, IReadOnlyList<string> paths, long beforeId, int limit);
}

public interface IStoreWriter : IStoreReader
{
    /// <summary>Creates the player, or returns the existing id when the installation already has one.</summary>
    (long Id, bool Created) CreatePlayer(PlayerRow row);
    void UpdatePlayer(PlayerRow row);
    void AddToken(byte[] tokenHash, long playerId, long now);
    /// <summary>Records that the token authorised a request now.</summary>
    void TouchToken(byte[] tokenHash, long now);
    void RevokeToken(byte[] tokenHash);
    void RevokeTokens(long playerId);
    long AddRequest(long playerId, string signature, string path, long timestamp, long now, StoredReply reply);
    /// <summary>Deletes the player's kept answers signed at or before <paramref name="timestamp"/>; returns how many.</summary>
    int DeleteRepliesUpTo(long playerId, long timestamp);
    long AddBroadcast(BroadcastRow row);
    /// <summary>Adds the broadcast's message for each player that has none of it yet; returns how many were added.</summary>
    int AddBroadcastMessages(BroadcastRow broadcast, IReadOnlyList<long> playerIds, string type, string reason, long now);
    void CompleteBroadcast(long id, long now);
    void AddLedger(LedgerRow row);
    long AddMessage(MessageRow row);
    /// <summary>Marks the message once; false when it was already marked.</summary>
    bool MarkMessage(long id, long now);
    long AddPayout(PayoutRow row);
    /// <summary>Moves a payout from one status to another; false (and nothing changes) when it is not in <paramref name="from"/>.
    /// The operator who did it and their reason are kept with it.</summary>
    bool SetPayoutStatus(long id, PayoutStatus from, PayoutStatus to, long now, string? settledBy = null, string? reason = null);
    void AddReport(string kind, long? playerId, string dataJson, long now);
    /// <summary>Records an attribution signature; false when it was seen before.</summary>
    bool MarkAttributionSeen(string signature, long now);
}
