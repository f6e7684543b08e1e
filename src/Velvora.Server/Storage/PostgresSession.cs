/*
 * Turns each store call into SQL on the one connection and transaction it is given, and turns rows
 * back into records. Reads and returned ids go through Scalar, One and List, changes that need
 * only a row count through Execute, and all four build their command with Cmd. The session neither
 * commits nor rolls back: PostgresGameStore does that around the whole unit of work, so an
 * exception from a statement here ends the unit, and a conflict makes it run again in a new
 * session. No rows are kept between calls. Column lists and the readers beside them match by
 * position, so they must change together.
 */
using Npgsql;

namespace Velvora.Server.Storage;

/// <summary>
/// Every query of the PostgreSQL store, parameterised, inside one transaction. A writing session reads players
/// FOR UPDATE: the row stays locked until the transaction ends, so a second instance working on the same player
/// waits, and then (each statement seeing what was committed before it) finds the first one's kept answer.
/// Statements are prepared by the connection's automatic preparation, not here.
/// </summary>
internal sealed partial class PostgresSession(NpgsqlConnection db, NpgsqlTransaction tx, bool writing) : IStoreWriter
{
    /// <summary>
    /// Names are passed without the @ they carry in the SQL. The caller disposes the command.
    /// </summary>
    private NpgsqlCommand Cmd(string sql, params (string Name, object? Value)[] args)
    {
        var cmd = new NpgsqlCommand(sql, db, tx);
        // Npgsql refuses a parameter whose value is a plain null, so it becomes DBNull. That
        // carries no type, which is why some statements cast their nullable parameters.
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    /// <summary>
    /// Null means no row, a database null or a value that is not a bigint: an integer or numeric
    /// result would silently read as null too. Queries used here must therefore yield bigint, by
    /// column type or by a cast.
    /// </summary>
    private long? Scalar(string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = Cmd(sql, args);
        return cmd.ExecuteScalar() is long v ? v : null;
    }

    private int Execute(string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = Cmd(sql, args);
        return cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Reads every row before returning, since the connection runs one command at a time: a lazily
    /// read result would still hold it when the work sends its next statement.
    /// </summary>
    private List<T> List<T>(string sql, Func<NpgsqlDataReader, T> read, params (string Name, object? Value)[] args)
    {
        using var cmd = Cmd(sql, args);
        using var r = cmd.ExecuteReader();
        var list = new List<T>();
        while (r.Read()) list.Add(read(r));
        return list;
    }

    /// <summary>
    /// Takes the first row and ignores any others; null means that no row matched.
    /// </summary>
    private T? One<T>(string sql, Func<NpgsqlDataReader, T> read, params (string Name, object? Value)[] args) where T : class
    {
        using var cmd = Cmd(sql, args);
        using var r = cmd.ExecuteReader();
        return r.Read() ? read(r) : null;
    }

    /// <summary>
    /// Appended to the end of the player lookups only. It locks rows that were found, so a lookup
    /// that finds nothing holds nothing back.
    /// </summary>
    private string Lock => writing ? " FOR UPDATE" : "";

    private const string PlayerColumns =
        "id, udid, created_at, country, language, timezone, device_info, money_micros, chips, total_spins, state_json, replay_floor, reply_count, organic, appsflyer_id, idfa";

    /// <summary>
    /// Reads by index in the order of PlayerColumns: a column put in the middle there shifts each
    /// index after it. Organic has three states, null being neither true nor false.
    /// </summary>
    private static PlayerRow ReadPlayer(NpgsqlDataReader r) => new()
    {
        Id = r.GetInt64(0), Udid = r.GetString(1), CreatedAt = r.GetInt64(2), Country = r.GetString(3), Language = r.GetString(4),
        TimeZone = r.GetString(5), DeviceInfo = r.GetString(6), MoneyMicros = r.GetInt64(7), Chips = r.GetInt64(8),
        TotalSpins = r.GetInt64(9), StateJson = r.GetString(10), ReplayFloor = r.GetInt64(11), ReplyCount = r.GetInt64(12),
        Organic = r.IsDBNull(13) ? null : r.GetBoolean(13), AppsflyerId = r.GetString(14), Idfa = r.GetString(15),
    };

    public PlayerRow? FindPlayer(long id) =>
        One($"SELECT {PlayerColumns} FROM players WHERE id = @id{Lock}", ReadPlayer, ("id", id));

    public PlayerRow? FindPlayerByUdid(string udid) =>
        One($"SELECT {PlayerColumns} FROM players WHERE udid = @u{Lock}", ReadPlayer, ("u", udid));

    /// <summary>
    /// A revoked token gives null, just as an unknown one does.
    /// </summary>
    public long? FindPlayerIdByToken(byte[] tokenHash) =>
        Scalar("SELECT player_id FROM tokens WHERE hash = @h AND NOT revoked", ("h", tokenHash));

    /// <summary>
    /// AddToken does not set last_used; TouchToken does, so a null here is a token without a
    /// recorded use.
    /// </summary>
    private static TokenUse ReadToken(NpgsqlDataReader r) =>
        new((byte[])r.GetValue(0), r.GetInt64(1), r.GetInt64(2), r.IsDBNull(3) ? null : r.GetInt64(3));

    public TokenUse? FindToken(byte[] tokenHash) =>
        One("SELECT hash, player_id, created_at, last_used FROM tokens WHERE hash = @h AND NOT revoked", ReadToken, ("h", tokenHash));

    public IReadOnlyList<TokenUse> ListLiveTokens(long playerId) =>
        List("SELECT hash, player_id, created_at, last_used FROM tokens WHERE player_id = @p AND NOT revoked", ReadToken, ("p", playerId));

    /// <summary>
    /// The answer's data comes from data_packed when that is set, else from data_json, else it is
    /// null. AddRequest fills only data_packed, so the fallback serves rows that hold plain JSON.
    /// </summary>
    public StoredReply? FindReply(long playerId, string path, string signature) =>
        One("SELECT id, code, message, data_json, tag_json, event_json, data_packed, path FROM requests WHERE player_id = @p AND path = @path AND signature = @s",
            r => new StoredReply(r.GetInt64(0), r.GetInt32(1), r.GetString(2),
                !r.IsDBNull(6) ? AnswerPacking.Unpack((byte[])r.GetValue(6)) : r.IsDBNull(3) ? null : r.GetString(3),
                r.IsDBNull(4) ? null : r.GetString(4), r.IsDBNull(5) ? null : r.GetString(5), Path: r.GetString(7)),
            ("p", playerId), ("path", path), ("s", signature));

    public IReadOnlyList<ReplyTime> ListReplyTimes(long playerId) =>
        List("SELECT timestamp, created_at FROM requests WHERE player_id = @p", r => new ReplyTime(r.GetInt64(0), r.GetInt64(1)), ("p", playerId));

    /// <summary>
    /// Reads one page of answers by id and names each player once, however many old answers it has.
    /// With fromId 10 and limit 3, old rows 10, 11 and 14 give NextId 15; if only 10 and 11 exist,
    /// the page is short and NextId is 0.
    /// </summary>
    public (IReadOnlyList<long> Players, long NextId) ScanOldReplies(long fromId, long createdBefore, int limit)
    {
        var players = new HashSet<long>();
        long last = fromId, seen = 0;
        // Ids are handed out before commit, so with several instances the order is only nearly that of arrival:
        // an answer missed here belongs to a player still playing, whose own requests prune it.
        foreach (var (id, player, created) in List("SELECT id, player_id, created_at FROM requests WHERE id >= @from ORDER BY id LIMIT @n",
                     r => (r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)), ("from", fromId), ("n", limit)))
        {
            seen++;
            // The first answer that is recent enough ends the whole scan, not just this page;
            // players gathered before it are still returned.
            if (created >= createdBefore) return ([.. players], 0);
            last = id;
            players.Add(player);
        }
        // A page with fewer rows than the limit has reached the end of the table; a full one may
        // have more after its last id.
        return ([.. players], seen < limit ? 0 : last + 1);
    }

    /// <summary>
    /// Matches on content alone; the id, last player and creation time of the row passed in are
    /// ignored. Of several matches the lowest id wins, and the result carries the stored values of
    /// those fields.
    /// </summary>
    public BroadcastRow? FindOpenBroadcast(BroadcastRow c) =>
        One("""
            SELECT id, title, text, money_micros, chips, lives, last_player_id, created_at, completed_at FROM broadcasts
            WHERE completed_at IS NULL AND title = @ti AND text = @tx AND money_micros = @m AND chips = @c AND lives = @l ORDER BY id LIMIT 1
            """,
            r => new BroadcastRow(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4), r.GetInt32(5), r.GetInt64(6), r.GetInt64(7),
                r.IsDBNull(8) ? null : r.GetInt64(8)),
            ("ti", c.Title), ("tx", c.Text), ("m", c.MoneyMicros), ("c", c.Chips), ("l", c.Lives));

    /// <summary>
    /// The lower bound is exclusive, so the last id of one page is the next call's after. With ids
    /// 11 to 20, upTo 20 and limit 5, after 10 gives 11 to 15, then after 15 gives 16 to 20.
    /// </summary>
    public IReadOnlyList<long> ListPlayerIdsBetween(long after, long upTo, int limit) =>
        List("SELECT id FROM players WHERE id > @a AND id <= @u ORDER BY id LIMIT @n", r => r.GetInt64(0), ("a", after), ("u", upTo), ("n", limit));

    /// <summary>
    /// An empty table gives 0.
    /// </summary>
    public long MaxPlayerId() => Scalar("SELECT COALESCE(MAX(id), 0)::bigint FROM players") ?? 0;

    /// <summary>
    /// An aggregate without GROUP BY returns one row even for a player with no entries, so the
    /// result is not null but 0, 0, 0. The sums are cast because PostgreSQL adds bigints up as
    /// numeric, which GetInt64 is not meant to read; a sum beyond bigint fails the statement.
    /// </summary>
    public LedgerTotals SumLedger(long playerId) =>
        One("""
            SELECT COALESCE(SUM(amount) FILTER (WHERE currency = 1), 0)::bigint, COALESCE(SUM(amount) FILTER (WHERE currency = 2), 0)::bigint, COUNT(*)
            FROM ledger WHERE player_id = @p
            """, r => new LedgerTotals(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)), ("p", playerId))!;

    public IReadOnlyList<LedgerRow> ListLedger(long playerId, int limit) =>
        List("SELECT player_id, currency, amount, reason, request_id, created_at FROM ledger WHERE player_id = @p ORDER BY id DESC LIMIT @n",
            r => new LedgerRow(r.GetInt64(0), (BalanceKind)r.GetInt32(1), r.GetInt64(2), r.GetString(3), r.IsDBNull(4) ? null : r.GetInt64(4), r.GetInt64(5)),
            ("p", playerId), ("n", limit));

    private const string MessageColumns = "id, player_id, type, title, text, money_micros, chips, lives, reason, created_at, marked_at";

    /// <summary>
    /// Indexes follow MessageColumns.
    /// </summary>
    private static MessageRow ReadMessage(NpgsqlDataReader r) => new()
    {
        Id = r.GetInt64(0), PlayerId = r.GetInt64(1), Type = r.GetString(2), Title = r.GetString(3), Text = r.GetString(4),
        MoneyMicros = r.GetInt64(5), Chips = r.GetInt64(6), Lives = r.GetInt32(7), Reason = r.GetString(8), CreatedAt = r.GetInt64(9),
        MarkedAt = r.IsDBNull(10) ? null : r.GetInt64(10),
    };

    public MessageRow? FindMessage(long id) =>
        One($"SELECT {MessageColumns} FROM messages WHERE id = @id", ReadMessage, ("id", id));

    /// <summary>
    /// The order decides what the limit cuts off. With unmarked messages 1 to 5 and limit 2,
    /// unmarkedOnly gives 1 and 2, the oldest still waiting, while the full list gives 5 and 4, the
    /// newest.
    /// </summary>
    public IReadOnlyList<MessageRow> ListMessages(long playerId, bool unmarkedOnly, int limit) =>
        List(unmarkedOnly
                ? $"SELECT {MessageColumns} FROM messages WHERE player_id = @p AND marked_at IS NULL ORDER BY id LIMIT @n"
                : $"SELECT {MessageColumns} FROM messages WHERE player_id = @p ORDER BY id DESC LIMIT @n",
            ReadMessage, ("p", playerId), ("n", limit));

    private const string PayoutColumns =
        "id, player_id, cash_id, way, account, name, freeze_type, freeze_amount, out_amount, currency, status, request_id, created_at, updated_at, settled_by, settled_at, settle_reason";

    /// <summary>
    /// Indexes follow PayoutColumns.
    /// </summary>
    private static PayoutRow ReadPayout(NpgsqlDataReader r) => new()
    {
        Id = r.GetInt64(0), PlayerId = r.GetInt64(1), CashId = r.GetInt32(2), Way = r.GetString(3), Account = r.GetString(4),
        Name = r.GetString(5), FreezeType = r.GetInt32(6), FreezeAmount = r.GetInt64(7), OutAmount = r.GetString(8),
        Currency = r.GetString(9), Status = (PayoutStatus)r.GetInt32(10), RequestId = r.IsDBNull(11) ? null : r.GetInt64(11),
        CreatedAt = r.GetInt64(12), UpdatedAt = r.GetInt64(13),
        SettledBy = r.IsDBNull(14) ? null : r.GetString(14), SettledAt = r.IsDBNull(15) ? null : r.GetInt64(15),
        SettleReason = r.IsDBNull(16) ? null : r.GetString(16),
    };

    /// <summary>
    /// Takes no lock even in a writing session, so the status may change after this read;
    /// SetPayoutStatus checks it again as it writes.
    /// </summary>
    public PayoutRow? FindPayout(long id) =>
        One($"SELECT {PayoutColumns} FROM payouts WHERE id = @id", ReadPayout, ("id", id));

    /// <summary>
    /// A null argument switches its filter off. The casts give PostgreSQL a type for a parameter
    /// that may be null, which it could not infer from IS NULL.
    /// </summary>
    public IReadOnlyList<PayoutRow> ListPayouts(long? playerId, PayoutStatus? status, int limit) =>
        List($"SELECT {PayoutColumns} FROM payouts WHERE (@p::bigint IS NULL OR player_id = @p) AND (@s::integer IS NULL OR status = @s) ORDER BY id DESC LIMIT @n",
            ReadPayout, ("p", playerId), ("s", status is null ? null : (int)status), ("n", limit));

    public IReadOnlyList<long> ListPlayerIds(int offset, int limit) =>
        List("SELECT id FROM players ORDER BY id LIMIT @n OFFSET @o", r => r.GetInt64(0), ("n", limit), ("o", offset));

    public long CountPlayers() => Scalar("SELECT COUNT(*) FROM players") ?? 0;

    /// <summary>
    /// The left join keeps players without any ledger entry, and COALESCE counts a missing sum as
    /// 0: a player with 5 chips and no entries is listed, one with zero balances is not.
    /// </summary>
    public IReadOnlyList<long> FindLedgerMismatches() =>
        List("""
            SELECT p.id FROM players p
            LEFT JOIN (SELECT player_id,
                              SUM(amount) FILTER (WHERE currency = 1) AS m,
                              SUM(amount) FILTER (WHERE currency = 2) AS c
                       FROM ledger GROUP BY player_id) l ON l.player_id = p.id
            WHERE p.money_micros <> COALESCE(l.m, 0) OR p.chips <> COALESCE(l.c, 0)
            """, r => r.GetInt64(0));

    /// <summary>
    /// Only the columns named in the insert come from the row; the replay floor, reply count and
    /// attribution fields are stored by UpdatePlayer.
    /// </summary>
    public (long Id, bool Created) CreatePlayer(PlayerRow row)
    {
        // A second instance creating the same udid at once waits on the unique key, then finds the first's row.
        var id = Scalar("""
            INSERT INTO players (udid, created_at, country, language, timezone, device_info, money_micros, chips, total_spins, state_json)
            VALUES (@u, @c, @co, @l, @tz, @d, @m, @ch, @t, @s)
            ON CONFLICT (udid) DO NOTHING RETURNING id
            """,
            ("u", row.Udid), ("c", row.CreatedAt), ("co", row.Country), ("l", row.Language), ("tz", row.TimeZone),
            ("d", row.DeviceInfo), ("m", row.MoneyMicros), ("ch", row.Chips), ("t", row.TotalSpins), ("s", row.StateJson));
        // A conflict returns no id, so the existing player is looked up, and in a writing session
        // locked. Its stored values stay as they were; the row passed in is not merged into it.
        return id is { } created ? (created, true) : (FindPlayerByUdid(row.Udid)!.Id, false);
    }

    /// <summary>
    /// Writes whole values, not differences, so the row must come from a read in this same
    /// transaction, under its lock; an older copy would overwrite newer balances. The udid and
    /// creation time are not written, and an unknown id changes nothing without an error.
    /// </summary>
    public void UpdatePlayer(PlayerRow row) =>
        Execute("""
            UPDATE players SET country = @co, language = @l, timezone = @tz, device_info = @d, money_micros = @m, chips = @ch,
                   total_spins = @t, state_json = @s, replay_floor = @f, reply_count = @rc, organic = @o, appsflyer_id = @a, idfa = @i
            WHERE id = @id
            """,
            ("co", row.Country), ("l", row.Language), ("tz", row.TimeZone), ("d", row.DeviceInfo), ("m", row.MoneyMicros),
            ("ch", row.Chips), ("t", row.TotalSpins), ("s", row.StateJson), ("f", row.ReplayFloor), ("rc", row.ReplyCount),
            ("o", row.Organic), ("a", row.AppsflyerId), ("i", row.Idfa), ("id", row.Id));

    /// <summary>
    /// A hash already stored keeps its player and its revoked state, so adding it again does not
    /// bring a revoked token back.
    /// </summary>
    public void AddToken(byte[] tokenHash, long playerId, long now) =>
        Execute("INSERT INTO tokens (hash, player_id, created_at) VALUES (@h, @p, @c) ON CONFLICT DO NOTHING", ("h", tokenHash), ("p", playerId), ("c", now));

    public void TouchToken(byte[] tokenHash, long now) =>
        Execute("UPDATE tokens SET last_used = @t WHERE hash = @h", ("t", now), ("h", tokenHash));

    public void RevokeToken(byte[] tokenHash) => Execute("UPDATE tokens SET revoked = true WHERE hash = @h", ("h", tokenHash));

    public void RevokeTokens(long playerId) => Execute("UPDATE tokens SET revoked = true WHERE player_id = @p", ("p", playerId));

    /// <summary>
    /// Has no ON CONFLICT on purpose of the retry: a duplicate raises a unique violation, which
    /// WriteAsync answers by running the unit again, and that run can find the kept answer.
    /// Swallowing it would also leave no id to return. Data already packed is stored as it is;
    /// otherwise the JSON is packed here, and null stays null.
    /// </summary>
    public long AddRequest(long playerId, string signature, string path, long timestamp, long now, StoredReply reply) =>
        Scalar("""
            INSERT INTO requests (player_id, signature, path, timestamp, created_at, code, message, data_packed, tag_json, event_json)
            VALUES (@p, @s, @path, @ts, @c, @code, @msg, @d, @t, @e) RETURNING id
            """,
            ("p", playerId), ("s", signature), ("path", path), ("ts", timestamp), ("c", now), ("code", reply.Code), ("msg", reply.Message),
            ("d", reply.PackedData ?? (reply.DataJson is null ? null : AnswerPacking.Pack(reply.DataJson))), ("t", reply.TagJson), ("e", reply.EventJson))!.Value;

    /// <summary>
    /// Compares the request's own timestamp, not its arrival time, and includes the bound: 100
    /// deletes answers at 100 and keeps those at 101.
    /// </summary>
    public int DeleteRepliesUpTo(long playerId, long timestamp) =>
        Execute("DELETE FROM requests WHERE player_id = @p AND timestamp <= @ts", ("p", playerId), ("ts", timestamp));

    public long AddBroadcast(BroadcastRow row) =>
        Scalar("INSERT INTO broadcasts (title, text, money_micros, chips, lives, last_player_id, created_at) VALUES (@ti, @tx, @m, @c, @l, @u, @t) RETURNING id",
            ("ti", row.Title), ("tx", row.Text), ("m", row.MoneyMicros), ("c", row.Chips), ("l", row.Lives), ("u", row.LastPlayerId), ("t", row.CreatedAt))!.Value;

    /// <summary>
    /// One statement inserts a row per id, skipping conflicts, so a batch can be repeated: for
    /// players 1, 2 and 3, where 2 already has the message, it returns 2. An empty list sends
    /// nothing.
    /// </summary>
    public int AddBroadcastMessages(BroadcastRow b, IReadOnlyList<long> playerIds, string type, string reason, long now) =>
        playerIds.Count == 0 ? 0 : Execute("""
            INSERT INTO messages (player_id, type, title, text, money_micros, chips, lives, reason, created_at, broadcast_id)
            SELECT p, @ty, @ti, @tx, @m, @c, @l, @r, @t, @b FROM unnest(@ps) AS p ON CONFLICT DO NOTHING
            """, ("ps", playerIds.ToArray()), ("ty", type), ("ti", b.Title), ("tx", b.Text), ("m", b.MoneyMicros), ("c", b.Chips), ("l", b.Lives),
            ("r", reason), ("t", now), ("b", b.Id));

    /// <summary>
    /// The first completion time stands; a repeated call changes nothing.
    /// </summary>
    public void CompleteBroadcast(long id, long now) =>
        Execute("UPDATE broadcasts SET completed_at = @t WHERE id = @id AND completed_at IS NULL", ("t", now), ("id", id));

    /// <summary>
    /// Adds the entry only. The balance itself is written by UpdatePlayer, and both belong in the
    /// same unit, or FindLedgerMismatches will list the player.
    /// </summary>
    public void AddLedger(LedgerRow row) =>
        Execute("INSERT INTO ledger (player_id, currency, amount, reason, request_id, created_at) VALUES (@p, @c, @a, @r, @q, @t)",
            ("p", row.PlayerId), ("c", (int)row.Currency), ("a", row.Amount), ("r", row.Reason), ("q", row.RequestId), ("t", row.CreatedAt));

    public long AddMessage(MessageRow row) =>
        Scalar("""
            INSERT INTO messages (player_id, type, title, text, money_micros, chips, lives, reason, created_at)
            VALUES (@p, @ty, @ti, @tx, @m, @c, @l, @r, @t) RETURNING id
            """,
            ("p", row.PlayerId), ("ty", row.Type), ("ti", row.Title), ("tx", row.Text), ("m", row.MoneyMicros), ("c", row.Chips),
            ("l", row.Lives), ("r", row.Reason), ("t", row.CreatedAt))!.Value;

    /// <summary>
    /// Check and change are one statement. Of two transactions marking the same message, the second
    /// waits for the first, then sees it marked and gets false. An unknown id gives false as well.
    /// </summary>
    public bool MarkMessage(long id, long now) =>
        Execute("UPDATE messages SET marked_at = @t WHERE id = @id AND marked_at IS NULL", ("t", now), ("id", id)) == 1;

    /// <summary>
    /// The creation time also becomes the update time; the row's own UpdatedAt and settlement
    /// fields are not stored.
    /// </summary>
    public long AddPayout(PayoutRow row) =>
        Scalar("""
            INSERT INTO payouts (player_id, cash_id, way, account, name, freeze_type, freeze_amount, out_amount, currency, status, request_id, created_at, updated_at)
            VALUES (@p, @ci, @w, @a, @n, @ft, @fa, @oa, @cu, @s, @r, @c, @c) RETURNING id
            """,
            ("p", row.PlayerId), ("ci", row.CashId), ("w", row.Way), ("a", row.Account), ("n", row.Name), ("ft", row.FreezeType),
            ("fa", row.FreezeAmount), ("oa", row.OutAmount), ("cu", row.Currency), ("s", (int)row.Status), ("r", row.RequestId),
            ("c", row.CreatedAt))!.Value;

    /// <summary>
    /// The status test sits in the update itself, so of two operators moving the same payout from
    /// the same status only one gets true. Each successful move replaces the earlier operator, time
    /// and reason, with nulls where they are not given.
    /// </summary>
    public bool SetPayoutStatus(long id, PayoutStatus from, PayoutStatus to, long now, string? settledBy = null, string? reason = null) =>
        Execute("""
            UPDATE payouts SET status = @to, updated_at = @t, settled_by = @by::text, settled_at = @t, settle_reason = @why::text
            WHERE id = @id AND status = @from
            """,
            ("to", (int)to), ("t", now), ("id", id), ("from", (int)from), ("by", settledBy), ("why", reason)) == 1;

    public void AddReport(string kind, long? playerId, string dataJson, long now) =>
        Execute("INSERT INTO reports (kind, player_id, data_json, created_at) VALUES (@k, @p, @d, @t)", ("k", kind), ("p", playerId), ("d", dataJson), ("t", now));

    /// <summary>
    /// The row count tells new from seen: 1 when inserted, 0 when the signature was there. If
    /// another transaction is inserting the same one, this waits for its outcome.
    /// </summary>
    public bool MarkAttributionSeen(string signature, long now) =>
        Execute("INSERT INTO attribution_seen (signature, created_at) VALUES (@s, @t) ON CONFLICT DO NOTHING", ("s", signature), ("t", now)) == 1;
}
