/*
 * Runs one operator command against the game database and returns an exit code: 0 for success, 1
 * when the command is refused, fails or finds a mismatch, 2 for wrong usage. RunAsync settles
 * which database to use, sends backup off before a store is opened, and otherwise opens the store
 * and dispatches on the first two words. The handlers share one mutable argument list: Take cuts
 * an option and its value out of it, so options have to be taken before a positional argument such
 * as an id is read by index. A handler reports bad input by throwing AdminUsageException, which
 * the dispatch turns into a message followed by the usage text.
 */
using System.Globalization;
using Velvora.Server.Game;
using Velvora.Server.Hosting;
using Velvora.Server.Storage;

namespace Velvora.Server.Admin;

/// <summary>
/// "velvora admin": the operator's tool. It works on the database file directly (SQLite lets it share the
/// file with a running server), so it needs no network endpoint and no admin key.
/// </summary>
public static partial class AdminTool
{
    public const string Usage = """
        usage: velvora admin [--db PATH] COMMAND
          payouts list [--status pending|done|failed|all] [--player ID] [--limit N]
          payouts approve ID [--reason T] [--operator NAME]
                                          mark a pending payout paid (once only)
          payouts reject ID [--reason T] [--operator NAME]
                                          mark a pending payout failed; the price goes back by message
                                          (who settled it is kept: --operator, default the OS user)
          message send (--player ID | --all) [--money X] [--chips N] [--lives N] --title T --text T
          player show ID | player find --udid UDID
          player rounds ID [--json]       the player's last 10 rounds, step by step
          check                           players whose balance differs from their ledger
          backup FILE                     a consistent copy of the live database (safe while the server runs)
          migrate                         bring the database's schema up to date (serve does it too)
        the database (a SQLite file, or a PostgreSQL connection string or postgres:// URL) defaults to
        VELVORA_DB, then the data directory's velvora.db
        """;

    /// <summary>
    /// The environment lookup and the clock can be passed in, so a caller can run a command with a
    /// fixed time and its own variables; left null, they fall back to the process environment and
    /// the system clock.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, Func<string, string?>? env = null, TimeProvider? clock = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        clock ??= TimeProvider.System;
        var list = args.ToList();
        // The count is tested first because list[0] would throw on an empty list. Running without
        // arguments is a usage error (2), while asking for help succeeds (0).
        if (list.Count == 0 || list[0] is "--help" or "-h" or "help")
        {
            output.WriteLine(Usage);
            return list.Count == 0 ? 2 : 0;
        }
        // An explicit --db wins over VELVORA_DB, which wins over the data directory. Taking the
        // option out here also moves the command to the front: "--db x.db payouts list" leaves
        // "payouts" at index 0 and "list" at index 1.
        var db = Take(list, "--db") ?? env("VELVORA_DB") ?? Path.Combine(DataDirectory.Default(), EmbeddedServer.DatabaseFileName);
        var postgres = GameStores.IsPostgres(db);
        // Only migrate may go on without an existing SQLite file; for other commands a mistyped
        // path ends here with 1. A PostgreSQL target is not a file path, so the test does not
        // apply to it.
        if (!postgres && !File.Exists(db) && list[0] != "migrate")
        {
            error.WriteLine($"velvora admin: no database at '{db}'");
            return 1;
        }
        // Handled before GameStores.Open because opening the store migrates the schema, whereas a
        // backup should leave its source as it is; Backup makes its own read-only connection.
        if (list[0] == "backup")
        {
            if (postgres)
            {
                error.WriteLine("velvora admin: backup copies a SQLite file; back a PostgreSQL database up with its own tools (pg_dump, or the server's base backups)");
                return 2;
            }
            return Backup(db, list, output, error);
        }
        IGameStore store;
        try
        {
            store = GameStores.Open(db);
        }
        catch (StorageException e)
        {
            error.WriteLine("velvora admin: " + e.Message);
            return 1;
        }
        await using var _ = store;
        // Read once, in Unix seconds, so that everything one command writes carries the same time.
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        try
        {
            // A missing second word comes out as null: "check" and "migrate" still match, while
            // "payouts" alone falls through to the unknown command. ParseId and Take are evaluated
            // inside this try, so their usage errors are reported like those of the handlers.
            return (list.ElementAtOrDefault(0), list.ElementAtOrDefault(1)) switch
            {
                ("payouts", "list") => await ListPayouts(store, list, output),
                ("payouts", "approve") => await Settle(store, list, output, error, approve: true, now),
                ("payouts", "reject") => await Settle(store, list, output, error, approve: false, now),
                ("message", "send") => await SendMessage(store, list, output, error, now),
                ("player", "show") => await ShowPlayer(store, ParseId(list, 2), null, output, error),
                ("player", "find") => await ShowPlayer(store, null, Take(list, "--udid"), output, error),
                ("player", "rounds") => await ShowRounds(store, list, output, error),
                ("check", _) => await Check(store, output),
                ("migrate", _) => Migrated(store, output),
                _ => Fail(error, "unknown command: " + string.Join(' ', list)),
            };
        }
        catch (AdminUsageException e)
        {
            return Fail(error, e.Message);
        }
    }

    /// <summary>Opening the store migrated it; says to what.</summary>
    private static int Migrated(IGameStore store, TextWriter output)
    {
        output.WriteLine("schema up to date: " + store.Describe());
        return 0;
    }

    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine("velvora admin: " + message);
        error.WriteLine(Usage);
        return 2;
    }

    private static async Task<int> ListPayouts(IGameStore store, List<string> args, TextWriter output)
    {
        var statusText = Take(args, "--status") ?? "pending";
        // A null status means no filter, which is what "all" asks for; without the option only
        // pending payouts are listed.
        PayoutStatus? status = statusText switch
        {
            "pending" => PayoutStatus.Pending, "done" => PayoutStatus.Done, "failed" => PayoutStatus.Failed, "all" => null,
            _ => throw new AdminUsageException("status must be pending, done, failed or all"),
        };
        var player = Take(args, "--player") is { } p ? ParseLong(p, "--player") : (long?)null;
        var limit = Take(args, "--limit") is { } l ? (int)ParseLong(l, "--limit") : 100;
        var rows = await store.ReadAsync(r => r.ListPayouts(player, status, limit));
        output.WriteLine("id\tplayer\tstatus\toffer\tprice\tpayout\twallet\taccount\tcreated\tsettled\tby\treason");
        foreach (var row in rows)
        {
            // FreezeAmount has two units. With FreezeType 1 it is money in millionths, so 2500000
            // stands for 2.5 money; with another type the same number is printed as 2500000 chips.
            var price = row.FreezeType == 1 ? MoneyUnits.FromMicros(row.FreezeAmount).ToString(CultureInfo.InvariantCulture) + " money" : row.FreezeAmount + " chips";
            output.WriteLine($"{row.Id}\t{row.PlayerId}\t{row.Status.ToString().ToLowerInvariant()}\t{row.CashId}\t{price}\t{row.OutAmount} {row.Currency}\t{row.Way}\t{row.Account}\t{Stamp(row.CreatedAt)}\t{(row.SettledAt is { } at ? Stamp(at) : "-")}\t{row.SettledBy ?? "-"}\t{row.SettleReason ?? "-"}");
        }
        output.WriteLine($"{rows.Count} payout(s)");
        return 0;
    }

    /// <summary>
    /// Settles one pending payout and says which of three things happened: no such payout, not
    /// pending any more, or settled. The first two exit with 1.
    /// </summary>
    private static async Task<int> Settle(IGameStore store, List<string> args, TextWriter output, TextWriter error, bool approve, long now)
    {
        var reason = Take(args, "--reason");
        var by = Take(args, "--operator") ?? Environment.UserName;
        // Control characters are refused here and in the reason because ListPayouts prints both in
        // tab-separated rows, where a tab or line break would shift the columns. The length is
        // measured before the name is trimmed.
        if (string.IsNullOrWhiteSpace(by) || by.Length > 64 || by.Any(char.IsControl)) throw new AdminUsageException("--operator must be a name of at most 64 characters");
        if (reason is { Length: > 500 } || (reason?.Any(char.IsControl) ?? false)) throw new AdminUsageException("--reason must be one line of at most 500 characters");
        // Read after both options are gone, so "payouts approve --reason late 7" has become
        // "payouts approve 7" and the id is at index 2.
        var id = ParseId(args, 2);
        // The lookup and the settlement share one write transaction, so the pair of flags
        // describes a single state of the payout.
        var (found, done) = await store.WriteAsync(w =>
        {
            var p = w.FindPayout(id);
            if (p is null) return (false, false);
            // Mind the argument order: Approve takes the operator before the reason, Reject the
            // reason before the operator. Both are strings, so a swap would still compile and
            // record them the wrong way round.
            return (true, approve ? Payouts.Approve(w, id, now, by.Trim(), reason) : Payouts.Reject(w, id, now, reason, by.Trim()));
        });
        if (!found) { error.WriteLine($"velvora admin: no payout {id}"); return 1; }
        if (!done) { error.WriteLine($"velvora admin: payout {id} is not pending; nothing changed"); return 1; }
        output.WriteLine(approve ? $"payout {id} marked paid" : $"payout {id} marked failed; its price goes back to the player by message");
        return 0;
    }

    /// <summary>
    /// Sends a message with optional gifts either to one player or, as a broadcast, to everyone.
    /// Gifts left out count as zero, so a message may carry text alone.
    /// </summary>
    private static async Task<int> SendMessage(IGameStore store, List<string> args, TextWriter output, TextWriter error, long now)
    {
        var all = args.Remove("--all");
        var player = Take(args, "--player") is { } p ? ParseLong(p, "--player") : (long?)null;
        // The two sides are equal exactly when both targets were given (true and true) or neither
        // was (false and false).
        if (all == (player is not null)) throw new AdminUsageException("give exactly one of --player ID or --all");
        var money = Take(args, "--money") is { } m ? ParseDecimal(m, "--money") : 0m;
        var chips = Take(args, "--chips") is { } c ? ParseLong(c, "--chips") : 0;
        var lives = Take(args, "--lives") is { } l ? (int)ParseLong(l, "--lives") : 0;
        var title = Take(args, "--title") ?? throw new AdminUsageException("--title is required");
        var text = Take(args, "--text") ?? throw new AdminUsageException("--text is required");
        if (money < 0 || chips < 0 || lives < 0) throw new AdminUsageException("gifts cannot be negative");
        // The limits themselves are allowed: 1000 lives pass, 1001 do not.
        if (lives > 1000 || chips > 1_000_000_000_000 || money > 1_000_000) throw new AdminUsageException("gift too large");
        long micros;
        // Amounts are stored in whole millionths, so one such as 0.0000001 cannot be kept exactly;
        // the conversion's exception becomes a usage error instead of ending the program.
        try { micros = MoneyUnits.ToMicros(money); }
        catch (ArgumentOutOfRangeException) { throw new AdminUsageException("money has at most six decimal places"); }

        if (player is { } one)
        {
            // Checked beforehand so that an unknown id gives a plain message and no write is
            // attempted.
            if (await store.ReadAsync(r => r.FindPlayer(one)) is null)
            {
                error.WriteLine($"velvora admin: no player {one}");
                return 1;
            }
            await store.WriteAsync(w => w.AddMessage(new MessageRow
            {
                PlayerId = one, Type = Messages.Gift, Title = title, Text = text, MoneyMicros = micros, Chips = chips, Lives = lives,
                Reason = "admin_gift", CreatedAt = now,
            }));
            output.WriteLine("message sent to 1 player(s)");
            return 0;
        }
        // Running the same command again after an interruption picks up the open broadcast with
        // the same content. The last player id is fixed at the first start, so players who join
        // later are not included.
        var (broadcast, resumed) = await Broadcasts.StartAsync(store, title, text, micros, chips, lives, now);
        output.WriteLine(resumed
            ? $"resuming unfinished broadcast {broadcast.Id} (players up to id {broadcast.LastPlayerId}); players who have it are skipped"
            : $"broadcast {broadcast.Id} to players up to id {broadcast.LastPlayerId}");
        // The callback runs after each batch has been written, with the running total. The
        // returned count covers only this run, so a resumed broadcast reports fewer messages than
        // it has recipients.
        var sent = await Broadcasts.CompleteAsync(store, broadcast, now, (last, added) => output.WriteLine($"sent {added} (players up to id {last})"));
        output.WriteLine($"broadcast {broadcast.Id} complete: message sent to {sent} player(s) in this run");
        return 0;
    }

    /// <summary>
    /// Serves both "player show", which passes an id, and "player find", which passes a udid; the
    /// id wins if both are set.
    /// </summary>
    private static async Task<int> ShowPlayer(IGameStore store, long? id, string? udid, TextWriter output, TextWriter error)
    {
        if (id is null && udid is null) throw new AdminUsageException("give a player id or --udid");
        // Player, ledger sums, messages and payouts are fetched in one ReadAsync call. The last
        // three are null only when the player is, which the return below rules out; the
        // null-forgiving marks further down rely on that.
        var (player, ledger, messages, payouts) = await store.ReadAsync(r =>
        {
            var p = id is { } i ? r.FindPlayer(i) : r.FindPlayerByUdid(udid!);
            return p is null ? (null, null, null, null) : (p, r.SumLedger(p.Id), r.ListMessages(p.Id, true, 1000), r.ListPayouts(p.Id, null, 10));
        });
        if (player is null) { error.WriteLine("velvora admin: no such player"); return 1; }
        output.WriteLine($"player {player.Id}  udid {player.Udid}  country {player.Country}  since {Stamp(player.CreatedAt)}");
        output.WriteLine($"money {MoneyUnits.FromMicros(player.MoneyMicros).ToString(CultureInfo.InvariantCulture)} (ledger {MoneyUnits.FromMicros(ledger!.MoneyMicros).ToString(CultureInfo.InvariantCulture)})  chips {player.Chips} (ledger {ledger.Chips})  ledger rows {ledger.Rows}");
        output.WriteLine($"spins {player.TotalSpins}  unread messages {messages!.Count}  time zone {player.TimeZone}  language {player.Language}");
        foreach (var p in payouts!) output.WriteLine($"  payout {p.Id} {p.Status.ToString().ToLowerInvariant()} offer {p.CashId} {p.OutAmount} {p.Currency} {Stamp(p.CreatedAt)}");
        return 0;
    }

    /// <summary>
    /// A mismatch exits with 1, so a script can act on the result without reading the text.
    /// </summary>
    private static async Task<int> Check(IGameStore store, TextWriter output)
    {
        var bad = await store.ReadAsync(r => r.FindLedgerMismatches());
        if (bad.Count == 0) { output.WriteLine("every balance equals its ledger"); return 0; }
        output.WriteLine("balance differs from ledger for player(s): " + string.Join(", ", bad));
        return 1;
    }

    /// <summary>
    /// SQLite's online backup: a consistent copy of the whole database as of one moment, taken page by page while
    /// the server goes on writing (a plain file copy of a live WAL database can be torn).
    /// </summary>
    private static int Backup(string db, List<string> args, TextWriter output, TextWriter error)
    {
        // --db has already been taken out, so exactly "backup" and the file name may remain; a
        // leading "--" means an option was given where the name belongs.
        if (args.Count != 2 || args[1].StartsWith("--", StringComparison.Ordinal)) throw new AdminUsageException("backup needs one FILE to write");
        var target = Path.GetFullPath(args[1]);
        if (File.Exists(target)) { error.WriteLine($"velvora admin: '{target}' exists; give a new file name"); return 1; }
        if (Path.GetFullPath(db) == target) throw new AdminUsageException("the backup must not be the database itself");
        // The copy grows under a temporary name and gets the requested one only after passing its
        // check, so an interrupted run does not leave a half-written file that looks like a
        // finished backup.
        var partial = target + ".partial";
        try
        {
            // Pooling is off on both connections so that disposing them really closes the files; a
            // pooled handle could still hold the partial file when it is moved or deleted.
            using (var source = new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder
                   { DataSource = db, Mode = Microsoft.Data.Sqlite.SqliteOpenMode.ReadOnly, Pooling = false }.ToString()))
            using (var copy = new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder
                   { DataSource = partial, Mode = Microsoft.Data.Sqlite.SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString()))
            {
                source.Open();
                copy.Open();
                source.BackupDatabase(copy);
                // One self-contained file (no -wal beside it), checked before it takes its name.
                using (var mode = copy.CreateCommand())
                {
                    mode.CommandText = "PRAGMA journal_mode = DELETE";
                    mode.ExecuteNonQuery();
                }
                using var check = copy.CreateCommand();
                check.CommandText = "PRAGMA integrity_check";
                var verdict = check.ExecuteScalar() as string;
                // SQLite answers with the single value "ok" when it finds no damage. An
                // IOException is thrown because the catch below handles that type: it removes the
                // partial file and returns 1.
                if (verdict != "ok") throw new IOException("the copy failed its integrity check: " + verdict);
            }
            // Has to come after the using block, once both connections are closed. The move does
            // not overwrite, so a target that appeared in the meantime makes it fail.
            File.Move(partial, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            // Failure to clean up is swallowed so that the operator sees the error that stopped
            // the backup.
            try { File.Delete(partial); } catch (IOException) { }
            error.WriteLine($"velvora admin: backup failed: {e.Message}");
            return 1;
        }
        output.WriteLine($"backup written to {target} ({new FileInfo(target).Length} bytes)");
        // The side files belong to the old database; left in place, an old -wal could be applied
        // to the restored file.
        output.WriteLine("to restore: stop the server, delete the database's -wal and -shm files, copy the backup over");
        output.WriteLine($"  {db}, then start the server again");
        return 0;
    }

    /// <summary>
    /// Returns the value after the first exact match of the name and removes both, or null when the
    /// option is absent. From "player find --udid abc" it returns "abc" and leaves "player find".
    /// </summary>
    private static string? Take(List<string> args, string name)
    {
        var i = args.IndexOf(name);
        if (i < 0) return null;
        if (i + 1 >= args.Count) throw new AdminUsageException($"{name} needs a value");
        var v = args[i + 1];
        args.RemoveRange(i, 2);
        return v;
    }

    private static long ParseId(List<string> args, int position) =>
        args.Count > position ? ParseLong(args[position], "id") : throw new AdminUsageException("an id is required");

    /// <summary>
    /// NumberStyles.None accepts digits only: "-5", "+5", "1,000" and " 5" are refused, as is a
    /// number too large for a long.
    /// </summary>
    private static long ParseLong(string s, string what) =>
        long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : throw new AdminUsageException($"{what} must be a whole number");

    /// <summary>
    /// Allows digits and one decimal point in the invariant culture: "2.5" passes on any machine,
    /// "-1", "1e3" and "2,5" do not.
    /// </summary>
    private static decimal ParseDecimal(string s, string what) =>
        decimal.TryParse(s, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v) ? v : throw new AdminUsageException($"{what} must be a number");

    /// <summary>
    /// Prints UTC to the minute, whatever the machine's zone; 0 gives 1970-01-01 00:00.
    /// </summary>
    private static string Stamp(long unix) => DateTimeOffset.FromUnixTimeSeconds(unix).UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    private sealed class AdminUsageException(string message) : Exception(message);
}
