/*
 * Runs the store's SQL over one SQLite connection and maps result rows to plain objects. Query
 * methods hand their text and values to Cmd, which prepares a command on first use and rebinds it
 * afterwards. Player lookups by id may be answered from the optional row cache, which the player
 * writes keep informed. No query method opens or commits a transaction; that is left to the
 * caller, through Execute or the transaction given to the constructor. Commands are shared by SQL
 * text, so a reader must be disposed before the same statement runs again.
 */
using Microsoft.Data.Sqlite;

namespace Velvora.Server.Storage;

/// <summary>Every query of the SQLite store, parameterised, with prepared commands cached per connection.</summary>
internal sealed partial class SqliteSession : IStoreWriter, IDisposable
{
    private readonly SqliteConnection _db;
    private readonly SqliteTransaction? _tx;
    /// <summary>
    /// Keyed by the exact SQL text and emptied only by Dispose. Splicing a value into the text
    /// would add a prepared command for each value, so values belong in parameters.
    /// </summary>
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);
    private readonly PlayerRowCache? _players;

    /// <param name="tx">The connection's transaction object when one was opened through the API (read sessions);
    /// none for the writer, whose transactions are plain BEGIN/COMMIT statements.</param>
    /// <param name="players">The writer's cache of committed player rows; none for read sessions.</param>
    public SqliteSession(SqliteConnection db, SqliteTransaction? tx = null, PlayerRowCache? players = null)
    {
        _db = db;
        _tx = tx;
        _players = players;
    }

    public PlayerRowCache? Players => _players;

    public SqliteConnection Connection => _db;

    /// <summary>
    /// Returns the shared command for this text, ready to execute; callers must not dispose it.
    /// Names count only on the first call for a text. Later calls bind by position, so every call
    /// with the same SQL must pass its arguments in the same order.
    /// </summary>
    private SqliteCommand Cmd(string sql, params (string Name, object? Value)[] args)
    {
        if (!_commands.TryGetValue(sql, out var cmd))
        {
            cmd = _db.CreateCommand();
            // Microsoft.Data.Sqlite refuses a command whose Transaction differs from the
            // connection's current one. The writer's plain BEGIN creates no transaction object, so
            // null is the matching value there.
            cmd.Transaction = _tx;
            cmd.CommandText = sql;
            foreach (var (name, _) in args) cmd.Parameters.Add(new SqliteParameter { ParameterName = name });
            cmd.Prepare();
            _commands[sql] = cmd;
        }
        // Every slot is overwritten, so nothing remains from the previous run. Null must become
        // DBNull, because the library treats a null Value as a parameter that was never set and
        // throws.
        for (int i = 0; i < args.Length; i++) cmd.Parameters[i].Value = args[i].Value ?? DBNull.Value;
        return cmd;
    }

    /// <summary>A statement without parameters (BEGIN, SAVEPOINT, COMMIT ...), prepared once like every other.</summary>
    public void Execute(string sql) => Cmd(sql).ExecuteNonQuery();

    /// <summary>
    /// Releases the prepared commands only; the connection and the transaction stay with whoever
    /// passed them in.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in _commands.Values) c.Dispose();
        _commands.Clear();
    }

    /// <summary>
    /// ReadPlayer reads these columns by position, 0 to 15, so a change of order here needs the
    /// same change there.
    /// </summary>
    private const string PlayerColumns =
        "id, udid, created_at, country, language, timezone, device_info, money_micros, chips, total_spins, state_json, replay_floor, reply_count, organic, appsflyer_id, idfa";

    /// <summary>
    /// Organic is the one column that may be NULL: NULL stays null, 0 is false and any other number
    /// is true. GetString and GetInt64 throw on NULL in the rest.
    /// </summary>
    private static PlayerRow ReadPlayer(SqliteDataReader r) => new()
    {
        Id = r.GetInt64(0), Udid = r.GetString(1), CreatedAt = r.GetInt64(2), Country = r.GetString(3), Language = r.GetString(4),
        TimeZone = r.GetString(5), DeviceInfo = r.GetString(6), MoneyMicros = r.GetInt64(7), Chips = r.GetInt64(8),
        TotalSpins = r.GetInt64(9), StateJson = r.GetString(10), ReplayFloor = r.GetInt64(11), ReplyCount = r.GetInt64(12),
        Organic = r.IsDBNull(13) ? null : r.GetInt64(13) != 0, AppsflyerId = r.GetString(14), Idfa = r.GetString(15),
    };

    /// <summary>
    /// Asks the cache first and runs SQL only on a miss, then hands the loaded row to the cache. An
    /// id that does not exist gives null and leaves nothing in the cache, so asking again queries
    /// again.
    /// </summary>
    public PlayerRow? FindPlayer(long id)
    {
        if (_players?.TryGet(id) is { } cached) return cached;
        using var r = Cmd($"SELECT {PlayerColumns} FROM players WHERE id = $id", ("$id", id)).ExecuteReader();
        if (!r.Read()) return null;
        var row = ReadPlayer(r);
        _players?.Loaded(row);
        return row;
    }

    /// <summary>
    /// Goes past the cache in both directions: it neither looks there nor reports what it read. At
    /// most one row can match, since the ON CONFLICT (udid) in CreatePlayer requires a unique index
    /// on that column.
    /// </summary>
    public PlayerRow? FindPlayerByUdid(string udid)
    {
        using var r = Cmd($"SELECT {PlayerColumns} FROM players WHERE udid = $u", ("$u", udid)).ExecuteReader();
        return r.Read() ? ReadPlayer(r) : null;
    }

    /// <summary>
    /// ExecuteScalar gives null when no row matches, so an unknown hash and a revoked one both come
    /// back as null.
    /// </summary>
    public long? FindPlayerIdByToken(byte[] tokenHash)
    {
        var v = Cmd("SELECT player_id FROM tokens WHERE hash = $h AND revoked = 0", ("$h", tokenHash)).ExecuteScalar();
        return v is long id ? id : null;
    }

    public TokenUse? FindToken(byte[] tokenHash)
    {
        using var r = Cmd("SELECT hash, player_id, created_at, last_used FROM tokens WHERE hash = $h AND revoked = 0", ("$h", tokenHash)).ExecuteReader();
        return r.Read() ? ReadToken(r) : null;
    }

    /// <summary>
    /// Both token queries select these four columns in this order.
    /// </summary>
    private static TokenUse ReadToken(SqliteDataReader r) =>
        new((byte[])r.GetValue(0), r.GetInt64(1), r.GetInt64(2), r.IsDBNull(3) ? null : r.GetInt64(3));

    /// <summary>
    /// There is no ORDER BY, so callers must not rely on the order of the list.
    /// </summary>
    public IReadOnlyList<TokenUse> ListLiveTokens(long playerId)
    {
        var list = new List<TokenUse>();
        using var r = Cmd("SELECT hash, player_id, created_at, last_used FROM tokens WHERE player_id = $p AND revoked = 0", ("$p", playerId)).ExecuteReader();
        while (r.Read()) list.Add(ReadToken(r));
        return list;
    }

    /// <summary>
    /// Player, path and signature must all match, so a signature kept for one path is not found
    /// under another. Null means that no answer is kept for this request.
    /// </summary>
    public StoredReply? FindReply(long playerId, string path, string signature)
    {
        using var r = Cmd("SELECT id, code, message, data_json, tag_json, event_json, data_packed, path FROM requests WHERE player_id = $p AND path = $path AND signature = $s",
            ("$p", playerId), ("$path", path), ("$s", signature)).ExecuteReader();
        if (!r.Read()) return null;
        // AddRequest writes only data_packed; data_json is the fallback for rows that hold plain
        // text.
        var data = !r.IsDBNull(6) ? AnswerPacking.Unpack((byte[])r.GetValue(6)) : r.IsDBNull(3) ? null : r.GetString(3);
        return new StoredReply(r.GetInt64(0), r.GetInt32(1), r.GetString(2),
            data, r.IsDBNull(4) ? null : r.GetString(4), r.IsDBNull(5) ? null : r.GetString(5), Path: r.GetString(7));
    }

    /// <summary>
    /// Returns every kept reply of the player, without limit and in no promised order.
    /// </summary>
    public IReadOnlyList<ReplyTime> ListReplyTimes(long playerId)
    {
        var list = new List<ReplyTime>();
        using var r = Cmd("SELECT timestamp, created_at FROM requests WHERE player_id = $p", ("$p", playerId)).ExecuteReader();
        while (r.Read()) list.Add(new ReplyTime(r.GetInt64(0), r.GetInt64(1)));
        return list;
    }

    /// <summary>
    /// Collects the players who own replies created before the given time, one batch of ids per
    /// call. A NextId of 0 ends the scan; any other value is the fromId of the next call. Players
    /// found before an early stop are still returned. The set removes duplicates within one call
    /// only, so a player can turn up again in the next batch.
    /// </summary>
    public (IReadOnlyList<long> Players, long NextId) ScanOldReplies(long fromId, long createdBefore, int limit)
    {
        var players = new HashSet<long>();
        long last = fromId, seen = 0;
        using (var r = Cmd("SELECT id, player_id, created_at FROM requests WHERE id >= $from ORDER BY id LIMIT $n", ("$from", fromId), ("$n", limit)).ExecuteReader())
        {
            while (r.Read())
            {
                seen++;
                // Answers arrive in id order, so the first one inside the window ends the scan.
                if (r.GetInt64(2) >= createdBefore) return ([.. players], 0);
                last = r.GetInt64(0);
                players.Add(r.GetInt64(1));
            }
        }
        // A short batch means the table is exhausted. With limit 3, old rows 5, 6 and 9 fill the
        // batch and give 10; rows 5 and 6 alone give 0.
        return ([.. players], seen < limit ? 0 : last + 1);
    }

    /// <summary>
    /// Looks for an unfinished broadcast with the same title, text and gift amounts. The Id,
    /// LastPlayerId and times of the argument play no part, and the lowest id wins if several
    /// match.
    /// </summary>
    public BroadcastRow? FindOpenBroadcast(BroadcastRow c)
    {
        using var r = Cmd("""
            SELECT id, title, text, money_micros, chips, lives, last_player_id, created_at, completed_at FROM broadcasts
            WHERE completed_at IS NULL AND title = $ti AND text = $tx AND money_micros = $m AND chips = $c AND lives = $l ORDER BY id LIMIT 1
            """, ("$ti", c.Title), ("$tx", c.Text), ("$m", c.MoneyMicros), ("$c", c.Chips), ("$l", c.Lives)).ExecuteReader();
        if (!r.Read()) return null;
        return new BroadcastRow(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4), r.GetInt32(5), r.GetInt64(6), r.GetInt64(7),
            r.IsDBNull(8) ? null : r.GetInt64(8));
    }

    /// <summary>
    /// Pages by id: after is exclusive and upTo inclusive, so 10 and 12 can give 11 and 12. Passing
    /// the last id returned as the next after continues without gaps or repeats, even when ids are
    /// missing.
    /// </summary>
    public IReadOnlyList<long> ListPlayerIdsBetween(long after, long upTo, int limit)
    {
        var list = new List<long>();
        using var r = Cmd("SELECT id FROM players WHERE id > $a AND id <= $u ORDER BY id LIMIT $n", ("$a", after), ("$u", upTo), ("$n", limit)).ExecuteReader();
        while (r.Read()) list.Add(r.GetInt64(0));
        return list;
    }

    /// <summary>
    /// MAX over an empty table is NULL, which COALESCE turns into 0.
    /// </summary>
    public long MaxPlayerId() => Cmd("SELECT COALESCE(MAX(id), 0) FROM players").ExecuteScalar() is long v ? v : 0;

    /// <summary>
    /// Currency 1 and 2 are the numbers of BalanceKind. The CASE yields NULL for the other
    /// currency, which SUM skips, while COUNT takes every row: money +500 and chips -20 give 500,
    /// -20 and 2.
    /// </summary>
    public LedgerTotals SumLedger(long playerId)
    {
        using var r = Cmd("SELECT COALESCE(SUM(CASE WHEN currency = 1 THEN amount END), 0), COALESCE(SUM(CASE WHEN currency = 2 THEN amount END), 0), COUNT(*) FROM ledger WHERE player_id = $p",
            ("$p", playerId)).ExecuteReader();
        // An aggregate without GROUP BY returns one row even when the player has no ledger rows,
        // so the result of Read needs no check.
        r.Read();
        return new LedgerTotals(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2));
    }

    /// <summary>
    /// Newest first, so the limit cuts off the oldest rows.
    /// </summary>
    public IReadOnlyList<LedgerRow> ListLedger(long playerId, int limit)
    {
        var list = new List<LedgerRow>();
        using var r = Cmd("SELECT player_id, currency, amount, reason, request_id, created_at FROM ledger WHERE player_id = $p ORDER BY id DESC LIMIT $n",
            ("$p", playerId), ("$n", limit)).ExecuteReader();
        while (r.Read())
            list.Add(new LedgerRow(r.GetInt64(0), (BalanceKind)r.GetInt32(1), r.GetInt64(2), r.GetString(3), r.IsDBNull(4) ? null : r.GetInt64(4), r.GetInt64(5)));
        return list;
    }

    /// <summary>
    /// ReadMessage depends on this order; marked_at, at position 10, is the only column it accepts
    /// as NULL.
    /// </summary>
    private const string MessageColumns = "id, player_id, type, title, text, money_micros, chips, lives, reason, created_at, marked_at";

    private static MessageRow ReadMessage(SqliteDataReader r) => new()
    {
        Id = r.GetInt64(0), PlayerId = r.GetInt64(1), Type = r.GetString(2), Title = r.GetString(3), Text = r.GetString(4),
        MoneyMicros = r.GetInt64(5), Chips = r.GetInt64(6), Lives = r.GetInt32(7), Reason = r.GetString(8), CreatedAt = r.GetInt64(9),
        MarkedAt = r.IsDBNull(10) ? null : r.GetInt64(10),
    };

    public MessageRow? FindMessage(long id)
    {
        using var r = Cmd($"SELECT {MessageColumns} FROM messages WHERE id = $id", ("$id", id)).ExecuteReader();
        return r.Read() ? ReadMessage(r) : null;
    }

    /// <summary>
    /// The order depends on the filter. Unmarked messages come oldest first, so the limit postpones
    /// the newest ones; the full list comes newest first, so the limit drops the oldest.
    /// </summary>
    public IReadOnlyList<MessageRow> ListMessages(long playerId, bool unmarkedOnly, int limit)
    {
        var list = new List<MessageRow>();
        var sql = unmarkedOnly
            ? $"SELECT {MessageColumns} FROM messages WHERE player_id = $p AND marked_at IS NULL ORDER BY id LIMIT $n"
            : $"SELECT {MessageColumns} FROM messages WHERE player_id = $p ORDER BY id DESC LIMIT $n";
        using var r = Cmd(sql, ("$p", playerId), ("$n", limit)).ExecuteReader();
        while (r.Read()) list.Add(ReadMessage(r));
        return list;
    }

    /// <summary>
    /// ReadPayout reads these by position, 0 to 16, so both must change together.
    /// </summary>
    private const string PayoutColumns =
        "id, player_id, cash_id, way, account, name, freeze_type, freeze_amount, out_amount, currency, status, request_id, created_at, updated_at, settled_by, settled_at, settle_reason";

    /// <summary>
    /// The status number is cast without a check, so stored numbers must stay those of
    /// PayoutStatus. The request id and the three settlement columns may be NULL.
    /// </summary>
    private static PayoutRow ReadPayout(SqliteDataReader r) => new()
    {
        Id = r.GetInt64(0), PlayerId = r.GetInt64(1), CashId = r.GetInt32(2), Way = r.GetString(3), Account = r.GetString(4),
        Name = r.GetString(5), FreezeType = r.GetInt32(6), FreezeAmount = r.GetInt64(7), OutAmount = r.GetString(8),
        Currency = r.GetString(9), Status = (PayoutStatus)r.GetInt32(10), RequestId = r.IsDBNull(11) ? null : r.GetInt64(11),
        CreatedAt = r.GetInt64(12), UpdatedAt = r.GetInt64(13),
        SettledBy = r.IsDBNull(14) ? null : r.GetString(14), SettledAt = r.IsDBNull(15) ? null : r.GetInt64(15),
        SettleReason = r.IsDBNull(16) ? null : r.GetString(16),
    };

    public PayoutRow? FindPayout(long id)
    {
        using var r = Cmd($"SELECT {PayoutColumns} FROM payouts WHERE id = $id", ("$id", id)).ExecuteReader();
        return r.Read() ? ReadPayout(r) : null;
    }

    /// <summary>
    /// A null filter switches its condition off inside the SQL, so one prepared statement serves
    /// all four combinations. Player 7 with a null status gives that player's latest payouts in any
    /// status.
    /// </summary>
    public IReadOnlyList<PayoutRow> ListPayouts(long? playerId, PayoutStatus? status, int limit)
    {
        var list = new List<PayoutRow>();
        using var r = Cmd($"SELECT {PayoutColumns} FROM payouts WHERE ($p IS NULL OR player_id = $p) AND ($s IS NULL OR status = $s) ORDER BY id DESC LIMIT $n",
            ("$p", playerId), ("$s", status is null ? null : (int)status), ("$n", limit)).ExecuteReader();
        while (r.Read()) list.Add(ReadPayout(r));
        return list;
    }

    /// <summary>
    /// The offset counts rows, not ids, so a player removed between two calls would shift the later
    /// pages. ListPlayerIdsBetween pages by id instead.
    /// </summary>
    public IReadOnlyList<long> ListPlayerIds(int offset, int limit)
    {
        var list = new List<long>();
        using var r = Cmd("SELECT id FROM players ORDER BY id LIMIT $n OFFSET $o", ("$n", limit), ("$o", offset)).ExecuteReader();
        while (r.Read()) list.Add(r.GetInt64(0));
        return list;
    }

    public long CountPlayers() => (long)Cmd("SELECT COUNT(*) FROM players").ExecuteScalar()!;

    /// <summary>
    /// Lists players whose stored balances differ from the sums of their ledger rows. The left join
    /// keeps players without ledger rows and compares them with 0. A stored 500 against rows of
    /// +300 and +100 is listed; zero balances with no rows are not. A starting balance therefore
    /// needs ledger rows of its own.
    /// </summary>
    public IReadOnlyList<long> FindLedgerMismatches()
    {
        var list = new List<long>();
        using var r = Cmd("""
            SELECT p.id FROM players p
            LEFT JOIN (SELECT player_id,
                              SUM(CASE WHEN currency = 1 THEN amount ELSE 0 END) AS m,
                              SUM(CASE WHEN currency = 2 THEN amount ELSE 0 END) AS c
                       FROM ledger GROUP BY player_id) l ON l.player_id = p.id
            WHERE p.money_micros <> COALESCE(l.m, 0) OR p.chips <> COALESCE(l.c, 0)
            """).ExecuteReader();
        while (r.Read()) list.Add(r.GetInt64(0));
        return list;
    }

    /// <summary>
    /// Inserts the player unless the udid is taken, and says which happened. Replay floor, reply
    /// count, organic flag and the two advertising ids are not in the insert, so values for them in
    /// the row are not stored; UpdatePlayer writes them.
    /// </summary>
    public (long Id, bool Created) CreatePlayer(PlayerRow row)
    {
        var id = Cmd("""
            INSERT INTO players (udid, created_at, country, language, timezone, device_info, money_micros, chips, total_spins, state_json)
            VALUES ($u, $c, $co, $l, $tz, $d, $m, $ch, $t, $s)
            ON CONFLICT (udid) DO NOTHING RETURNING id
            """,
            ("$u", row.Udid), ("$c", row.CreatedAt), ("$co", row.Country), ("$l", row.Language), ("$tz", row.TimeZone),
            ("$d", row.DeviceInfo), ("$m", row.MoneyMicros), ("$ch", row.Chips), ("$t", row.TotalSpins), ("$s", row.StateJson)).ExecuteScalar();
        // DO NOTHING returns no row, so a long here proves that this call inserted the player.
        if (id is long created)
        {
            _players?.Created(created);
            return (created, true);
        }
        // The conflict on udid shows that the row exists, so the lookup finds it. The existing
        // player keeps its own values.
        return (FindPlayerByUdid(row.Udid)!.Id, false);
    }

    /// <summary>
    /// Overwrites every column except id, udid and created_at, with no check for changes made since
    /// the row was read. Callers must start from the current row or they undo other updates. An
    /// unknown id changes nothing and raises no error.
    /// </summary>
    public void UpdatePlayer(PlayerRow row)
    {
        Cmd("""
            UPDATE players SET country = $co, language = $l, timezone = $tz, device_info = $d, money_micros = $m, chips = $ch,
                   total_spins = $t, state_json = $s, replay_floor = $f, reply_count = $rc, organic = $o, appsflyer_id = $a, idfa = $i
            WHERE id = $id
            """,
            ("$co", row.Country), ("$l", row.Language), ("$tz", row.TimeZone), ("$d", row.DeviceInfo), ("$m", row.MoneyMicros),
            ("$ch", row.Chips), ("$t", row.TotalSpins), ("$s", row.StateJson), ("$f", row.ReplayFloor), ("$rc", row.ReplyCount),
            ("$o", row.Organic is null ? null : row.Organic.Value ? 1 : 0), ("$a", row.AppsflyerId), ("$i", row.Idfa), ("$id", row.Id)).ExecuteNonQuery();
        // Runs after the UPDATE, so a statement that throws never reaches the cache.
        _players?.Written(row);
    }

    /// <summary>
    /// A conflict leaves the stored row as it is, so adding a revoked hash again does not bring the
    /// token back to life.
    /// </summary>
    public void AddToken(byte[] tokenHash, long playerId, long now) =>
        Cmd("INSERT INTO tokens (hash, player_id, created_at) VALUES ($h, $p, $c) ON CONFLICT DO NOTHING", ("$h", tokenHash), ("$p", playerId), ("$c", now)).ExecuteNonQuery();

    /// <summary>
    /// Does not look at the revoked flag; an unknown hash simply updates nothing.
    /// </summary>
    public void TouchToken(byte[] tokenHash, long now) =>
        Cmd("UPDATE tokens SET last_used = $t WHERE hash = $h", ("$t", now), ("$h", tokenHash)).ExecuteNonQuery();

    /// <summary>
    /// The row stays and only its flag changes. The token lookups filter on revoked = 0, which is
    /// what makes the token stop working.
    /// </summary>
    public void RevokeToken(byte[] tokenHash) =>
        Cmd("UPDATE tokens SET revoked = 1 WHERE hash = $h", ("$h", tokenHash)).ExecuteNonQuery();

    public void RevokeTokens(long playerId) =>
        Cmd("UPDATE tokens SET revoked = 1 WHERE player_id = $p", ("$p", playerId)).ExecuteNonQuery();

    /// <summary>
    /// Stores the answer and returns the new row's id. Data packed beforehand is used as it is;
    /// otherwise the JSON is packed here, and null data stays NULL. The path comes from the
    /// parameter, while the reply's own RequestId and Path are ignored.
    /// </summary>
    public long AddRequest(long playerId, string signature, string path, long timestamp, long now, StoredReply reply) =>
        (long)Cmd("""
            INSERT INTO requests (player_id, signature, path, timestamp, created_at, code, message, data_packed, tag_json, event_json)
            VALUES ($p, $s, $path, $ts, $c, $code, $msg, $d, $t, $e) RETURNING id
            """,
            ("$p", playerId), ("$s", signature), ("$path", path), ("$ts", timestamp), ("$c", now), ("$code", reply.Code),
            ("$msg", reply.Message), ("$d", reply.PackedData ?? (reply.DataJson is null ? null : AnswerPacking.Pack(reply.DataJson))), ("$t", reply.TagJson), ("$e", reply.EventJson)).ExecuteScalar()!;

    /// <summary>
    /// Compares the request's signed time, not its arrival, and includes the bound itself, the same
    /// sense as PlayerRow.ReplayFloor. Returns the number of rows deleted.
    /// </summary>
    public int DeleteRepliesUpTo(long playerId, long timestamp) =>
        Cmd("DELETE FROM requests WHERE player_id = $p AND timestamp <= $ts", ("$p", playerId), ("$ts", timestamp)).ExecuteNonQuery();

    /// <summary>
    /// Returns the generated id; the Id and CompletedAt of the row passed in are not stored.
    /// </summary>
    public long AddBroadcast(BroadcastRow row) =>
        (long)Cmd("""
            INSERT INTO broadcasts (title, text, money_micros, chips, lives, last_player_id, created_at) VALUES ($ti, $tx, $m, $c, $l, $u, $t) RETURNING id
            """, ("$ti", row.Title), ("$tx", row.Text), ("$m", row.MoneyMicros), ("$c", row.Chips), ("$l", row.Lives), ("$u", row.LastPlayerId),
            ("$t", row.CreatedAt)).ExecuteScalar()!;

    /// <summary>
    /// Inserts one message per player and counts those really added. A conflict counts as 0 and
    /// does not stop the loop, so three ids with one conflict give 2.
    /// </summary>
    public int AddBroadcastMessages(BroadcastRow b, IReadOnlyList<long> playerIds, string type, string reason, long now)
    {
        var added = 0;
        foreach (var id in playerIds)
            added += Cmd("""
                INSERT INTO messages (player_id, type, title, text, money_micros, chips, lives, reason, created_at, broadcast_id)
                VALUES ($p, $ty, $ti, $tx, $m, $c, $l, $r, $t, $b) ON CONFLICT DO NOTHING
                """, ("$p", id), ("$ty", type), ("$ti", b.Title), ("$tx", b.Text), ("$m", b.MoneyMicros), ("$c", b.Chips), ("$l", b.Lives),
                ("$r", reason), ("$t", now), ("$b", b.Id)).ExecuteNonQuery();
        return added;
    }

    /// <summary>
    /// The NULL check keeps the first completion time when this is called again.
    /// </summary>
    public void CompleteBroadcast(long id, long now) =>
        Cmd("UPDATE broadcasts SET completed_at = $t WHERE id = $id AND completed_at IS NULL", ("$t", now), ("$id", id)).ExecuteNonQuery();

    /// <summary>
    /// Adds the ledger row only; the balance in players is written separately by UpdatePlayer. Both
    /// belong in one transaction, or FindLedgerMismatches will list the player.
    /// </summary>
    public void AddLedger(LedgerRow row) =>
        Cmd("INSERT INTO ledger (player_id, currency, amount, reason, request_id, created_at) VALUES ($p, $c, $a, $r, $q, $t)",
            ("$p", row.PlayerId), ("$c", (int)row.Currency), ("$a", row.Amount), ("$r", row.Reason), ("$q", row.RequestId), ("$t", row.CreatedAt)).ExecuteNonQuery();

    /// <summary>
    /// Writes no broadcast_id, unlike AddBroadcastMessages, and ignores the row's Id and MarkedAt.
    /// </summary>
    public long AddMessage(MessageRow row) =>
        (long)Cmd("""
            INSERT INTO messages (player_id, type, title, text, money_micros, chips, lives, reason, created_at)
            VALUES ($p, $ty, $ti, $tx, $m, $c, $l, $r, $t) RETURNING id
            """,
            ("$p", row.PlayerId), ("$ty", row.Type), ("$ti", row.Title), ("$tx", row.Text), ("$m", row.MoneyMicros), ("$c", row.Chips),
            ("$l", row.Lives), ("$r", row.Reason), ("$t", row.CreatedAt)).ExecuteScalar()!;

    /// <summary>
    /// True only for the call that changes the message from unmarked to marked. A repeat or an
    /// unknown id gives false, so a one-time effect can depend on the result.
    /// </summary>
    public bool MarkMessage(long id, long now) =>
        Cmd("UPDATE messages SET marked_at = $t WHERE id = $id AND marked_at IS NULL", ("$t", now), ("$id", id)).ExecuteNonQuery() == 1;

    /// <summary>
    /// The same parameter fills created_at and updated_at, so they start equal. The settlement
    /// columns are left out, whatever the row holds.
    /// </summary>
    public long AddPayout(PayoutRow row) =>
        (long)Cmd("""
            INSERT INTO payouts (player_id, cash_id, way, account, name, freeze_type, freeze_amount, out_amount, currency, status, request_id, created_at, updated_at)
            VALUES ($p, $ci, $w, $a, $n, $ft, $fa, $oa, $cu, $s, $r, $c, $c) RETURNING id
            """,
            ("$p", row.PlayerId), ("$ci", row.CashId), ("$w", row.Way), ("$a", row.Account), ("$n", row.Name), ("$ft", row.FreezeType),
            ("$fa", row.FreezeAmount), ("$oa", row.OutAmount), ("$cu", row.Currency), ("$s", (int)row.Status), ("$r", row.RequestId),
            ("$c", row.CreatedAt)).ExecuteScalar()!;

    /// <summary>
    /// Moves the payout only if it still has the expected status. If Pending to Done succeeds, a
    /// later Pending to Failed matches no row and returns false, so a payout is not settled twice
    /// from the same state. The settlement columns are overwritten on each successful change, with
    /// NULL when no operator or reason is given.
    /// </summary>
    public bool SetPayoutStatus(long id, PayoutStatus from, PayoutStatus to, long now, string? settledBy = null, string? reason = null) =>
        Cmd("""
            UPDATE payouts SET status = $to, updated_at = $t, settled_by = $by, settled_at = $t, settle_reason = $why
            WHERE id = $id AND status = $from
            """,
            ("$to", (int)to), ("$t", now), ("$id", id), ("$from", (int)from), ("$by", settledBy), ("$why", reason)).ExecuteNonQuery() == 1;

    public void AddReport(string kind, long? playerId, string dataJson, long now) =>
        Cmd("INSERT INTO reports (kind, player_id, data_json, created_at) VALUES ($k, $p, $d, $t)",
            ("$k", kind), ("$p", playerId), ("$d", dataJson), ("$t", now)).ExecuteNonQuery();

    /// <summary>
    /// The insert is both the check and the record: true when the signature was added, false when a
    /// conflict shows it was already there.
    /// </summary>
    public bool MarkAttributionSeen(string signature, long now) =>
        Cmd("INSERT INTO attribution_seen (signature, created_at) VALUES ($s, $t) ON CONFLICT DO NOTHING", ("$s", signature), ("$t", now)).ExecuteNonQuery() == 1;
}
