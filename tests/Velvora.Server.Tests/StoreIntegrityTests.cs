/*
 * Tests the SQLite store, the admin tool and the request parser against real database files. The
 * facts work in a temporary folder of their own, while the parameter theory starts a whole test
 * server for each row. Writing goes through the store, the admin tool or HTTP, but most results
 * are read back by Query over a separate read-only connection, so they show what is in the file
 * and not what a store object remembers. Several tests close a store and open it again on purpose,
 * because resuming, tightening file modes and upgrading the schema are expected to happen from the
 * file alone.
 */
using Microsoft.Data.Sqlite;
using Velvora.Server.Admin;
using Velvora.Server.Game;
using Velvora.Server.Hosting;
using Velvora.Server.Storage;
using Velvora.Server.Tests.Support;

namespace Velvora.Server.Tests;

/// <summary>Broadcasts once, owner-only files, strict parameters, and answers kept apart by path across the upgrade.</summary>
public sealed class StoreIntegrityTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each its own folder.
    /// Nothing creates it here: opening a store does, and a test that connects to SQLite directly
    /// has to create it first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velvora-integrity-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so cases that never created the folder,
        // such as the parameter rows, end here without an error.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// A private type, because ThrowsAsync matches the exact type: an unrelated failure inside the
    /// broadcast cannot pass for the staged one.
    /// </summary>
    private sealed class Killed : Exception;

    [Fact]
    public async Task ABroadcastKilledMidwayAndRunAgainReachesEveryPlayerExactlyOnce()
    {
        var db = Path.Combine(_dir, "velvora.db");
        // Two full batches and a rest of 234. With the first batch committed before the failure,
        // the resumed run still has a full batch and a partial one to send.
        const int players = Broadcasts.Batch * 2 + 234;
        await using (var store = SqliteGameStore.Open(new SqliteStoreOptions { DatabasePath = db }))
        {
            await store.WriteAsync(w =>
            {
                for (var i = 0; i < players; i++) w.CreatePlayer(new PlayerRow { Udid = "u" + i, StateJson = "{}" });
                return 0;
            });
            // The first run dies right after its first batch was committed.
            var (broadcast, resumed) = await Broadcasts.StartAsync(store, "Gift", "From the gods", 0, 500, 0, 1_700_000_000);
            Assert.False(resumed);
            // The callback throws the first time it is called. Leaving the block then disposes the
            // store, so the later run can resume only from what was committed to the file.
            await Assert.ThrowsAsync<Killed>(() => Broadcasts.CompleteAsync(store, broadcast, 1_700_000_000, (_, _) => throw new Killed()));
        }
        // Players who join meanwhile are not part of it.
        await using (var store = SqliteGameStore.Open(new SqliteStoreOptions { DatabasePath = db }))
            await store.WriteAsync(w => w.CreatePlayer(new PlayerRow { Udid = "late", StateJson = "{}" }));

        var output = new StringWriter();
        // Title, text and chips repeat those of the broken run, and the tool is expected to
        // continue broadcast 1 instead of starting another.
        var code = await AdminTool.RunAsync(["--db", db, "message", "send", "--all", "--chips", "500", "--title", "Gift", "--text", "From the gods"],
            output, TextWriter.Null, _ => null);
        Assert.Equal(0, code);
        Assert.Contains("resuming unfinished broadcast 1", output.ToString());

        // The number of groups shows that nobody was left out, and the count within each group
        // shows that nobody got the message twice. Either check alone would miss one of these
        // failures.
        var perPlayer = Query(db, "SELECT player_id, COUNT(*) FROM messages WHERE broadcast_id = 1 GROUP BY player_id");
        Assert.Equal(players, perPlayer.Count);
        Assert.All(perPlayer, row => Assert.Equal(1L, row[1]));
        // This must be checked before the second broadcast below, which does reach the late
        // player.
        Assert.Equal(0L, Query(db, "SELECT COUNT(*) FROM messages WHERE player_id = (SELECT id FROM players WHERE udid = 'late')")[0][0]);
        Assert.NotNull(Query(db, "SELECT completed_at FROM broadcasts WHERE id = 1")[0][0]);

        // Run once more: the finished one is not touched; this is a new broadcast, as the operator asked for.
        Assert.Equal(0, await AdminTool.RunAsync(["--db", db, "message", "send", "--all", "--chips", "500", "--title", "Gift", "--text", "From the gods"],
            TextWriter.Null, TextWriter.Null, _ => null));
        // Query returns SQLite integers as boxed long values, so the expected int is cast to
        // compare as the same type.
        Assert.Equal((long)players, Query(db, "SELECT COUNT(*) FROM messages WHERE broadcast_id = 1")[0][0]);
        // One more than before, since the player who joined between the runs now counts as well.
        Assert.Equal((long)players + 1, Query(db, "SELECT COUNT(*) FROM messages WHERE broadcast_id = 2")[0][0]);
    }

    [Fact]
    public async Task EveryFileTheServerCreatesIsOwnerOnly()
    {
        // Unix file modes do not exist on Windows, where reading them throws, so the test passes
        // there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode file = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // A folder needs the execute bit to be entered, hence 700 for folders against 600 for
        // files.
        const UnixFileMode folder = file | UnixFileMode.UserExecute;
        var db = Path.Combine(_dir, "data", "velvora.db");
        await using (var store = SqliteGameStore.Open(new SqliteStoreOptions { DatabasePath = db, OwnsPlayers = true }))
        {
            // A write comes first and the modes are read while the store is still open, because
            // SQLite normally removes the -wal and -shm files when the last connection closes.
            await store.WriteAsync(w => w.CreatePlayer(new PlayerRow { Udid = "u", StateJson = "{}" }));
            Assert.Equal(folder, File.GetUnixFileMode(Path.GetDirectoryName(db)!));
            foreach (var suffix in new[] { "", "-wal", "-shm", ".server-lock" })
                Assert.Equal(file, File.GetUnixFileMode(db + suffix));
        }

        // A file an older version left readable to all is made owner-only when it is opened.
        var older = Path.Combine(_dir, "older.db");
        await using (SqliteGameStore.Open(new SqliteStoreOptions { DatabasePath = older })) { }
        // The file goes from 600 to 644 between two openings, so the 600 found afterwards can only
        // come from the second one.
        File.SetUnixFileMode(older, file | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        await using (SqliteGameStore.Open(new SqliteStoreOptions { DatabasePath = older }))
            Assert.Equal(file, File.GetUnixFileMode(older));

        // The embedded install's folder and key file.
        var install = Path.Combine(_dir, "install");
        // The folder does not exist yet, so this call has to create both it and the key file.
        InstallationKeys.LoadOrCreate(install);
        Assert.Equal(folder, File.GetUnixFileMode(install));
        Assert.Equal(file, File.GetUnixFileMode(Path.Combine(install, InstallationKeys.FileName)));
    }

    /// <summary>A parameter, its value, and the code the request gets.</summary>
    public static TheoryData<string, string, string, int> Parameters => new()
    {
        { "api/slots/inter", "network_worth", "abc", ErrorCodes.BadParameter },
        { "api/slots/inter", "network_worth", "-1", ErrorCodes.BadParameter },
        { "api/slots/inter", "network_worth", "NaN", ErrorCodes.BadParameter },
        { "api/slots/inter", "network_worth", "Infinity", ErrorCodes.BadParameter },
        { "api/slots/inter", "network_worth", "1E400", ErrorCodes.BadParameter },
        { "api/slots/inter", "network_worth", "0.5\0", ErrorCodes.BadParameter },
        { "api/slots/inter", "network_worth", "0.25", 0 },
        { "api/slots/inter", "network_worth", "1E-05", 0 },
        { "api/slots/inter", "network_worth", "", 0 },
        { "api/slots/inter", "timestamp", "+1700000500", ErrorCodes.BadParameter },
        { "api/slots/inter", "timestamp", "1700000500\0", ErrorCodes.BadParameter },
        { "api/slots/inter", "timestamp", " 1700000500", ErrorCodes.BadParameter },
        { "api/slots/inter", "timestamp", "-1700000500", ErrorCodes.BadParameter },
        { "api/slots/inter", "timestamp", "0", ErrorCodes.TimestampOutOfRange },
        { "api/slots/inter", "timestamp", "9223372036854775807", ErrorCodes.TimestampOutOfRange },
        { "api/level/claim", "index", "+1", ErrorCodes.BadParameter },
        { "api/level/claim", "index", "1\0", ErrorCodes.BadParameter },
        { "api/level/claim", "index", "-0", ErrorCodes.BadParameter },
        { "api/level/claim", "index", "\u0663", ErrorCodes.BadParameter },
        { "api/slots/skill/ad", "skill_id", " 1", ErrorCodes.BadParameter },
        { "api/message/mark", "message_id", "+1", ErrorCodes.BadParameter },
        { "api/message/mark", "message_id", "1\0", ErrorCodes.BadParameter },
        { "api/message/mark", "message_id", "1", 0 },
    };

    /// <summary>
    /// A refused value must give the expected code and leave the snapshot as it was; for an
    /// accepted one only code 0 is checked. The rows separate text that does not parse from numbers
    /// that do but are out of range: timestamp "-1700000500" gives BadParameter, while "0" gives
    /// TimestampOutOfRange.
    /// </summary>
    [Theory]
    [MemberData(nameof(Parameters))]
    public async Task ParametersAreParsedStrictlyAndBadOnesChangeNothing(string path, string key, string value, int expected)
    {
        await using var server = await TestServer.StartAsync(o => IntegrityTests.Copy(o, rateLimiting: false));
        var p = server.NewPlayer();
        Assert.Equal(0, (await p.GuestLogin()).Code);
        // The client fills in only the keys that are missing, so a "timestamp" given here replaces
        // the device clock. The value is signed with the other parameters, so a refusal is not due
        // to a signature that fails to match it.
        var own = new List<KeyValuePair<string, string>> { new(key, value) };
        // This call gets a type as well, so that the parameter under test is the one that decides
        // the answer.
        if (path == "api/slots/inter" && key != "type") own.Add(new("type", "501"));
        // Taken after the login, so that whatever the login itself stored is on both sides of the
        // comparison.
        var before = await Snapshot(server);
        var answer = await p.Post(path, own);
        // Assert.True carries a message, so a failing row shows its path, parameter and whole
        // answer and not just two numbers.
        Assert.True(expected == answer.Code, $"{path} {key}={Show(value)}: {answer.Response}");
        if (expected != 0) Assert.Equal(before, await Snapshot(server));
    }

    private static string Show(string s) => string.Concat(s.Select(c => c < ' ' || c > '~' ? $"\\u{(int)c:x4}" : c.ToString()));

    /// <summary>
    /// Folds the state a bad request might touch into one text, so a single comparison covers it.
    /// Counting the requests table means that a refused call may not leave a stored answer either.
    /// </summary>
    private static async Task<string> Snapshot(TestServer server)
    {
        var ledger = await server.Store.ReadAsync(r => r.SumLedger(1));
        var rows = Query(server.Options.DatabasePath, "SELECT (SELECT COUNT(*) FROM reports), (SELECT COUNT(*) FROM requests), (SELECT COUNT(*) FROM messages WHERE marked_at IS NOT NULL)")[0];
        return $"{ledger} {string.Join(',', rows)}";
    }

    /// <summary>
    /// Builds a database at the second schema by running the first two scripts and setting
    /// user_version to 2, so that opening the store has to upgrade it. Its four rows cover a plain
    /// signature, a signature with the path appended, and two that differ only in case.
    /// </summary>
    [Fact]
    public async Task AnswersKeptUnderSignatureAndPathBeforeTheUpgradeAreFoundByPath()
    {
        var path = Path.Combine(_dir, "keyed.db");
        // SQLite creates a missing database file but not a missing folder.
        Directory.CreateDirectory(_dir);
        // Without pooling, disposing the connection really closes the file before the store opens
        // it.
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The second schema kept a call whose signature another path had used under "signature path".
            cmd.CommandText = Migrator.Scripts()[0].Sql + ";" + Migrator.Scripts()[1].Sql + """
                ;PRAGMA user_version = 2;
                INSERT INTO players (udid, created_at, state_json) VALUES ('u', 0, '{}');
                INSERT INTO requests (player_id, signature, path, timestamp, created_at, code, message, data_json)
                    VALUES (1, 'abc', 'api/slots/play', 1, 1, 0, 'ok', '{"spin":1}'),
                           (1, 'abc api/slots/wheel/play', 'api/slots/wheel/play', 1, 1, 0, 'ok', '{"wheel":1}'),
                           (1, 'DEF', 'api/slots/play', 2, 2, 0, 'ok', '{"spin":2}'),
                           (1, 'def', 'api/slots/play', 2, 3, 0, 'ok', '{"spin":3}');
                """;
            cmd.ExecuteNonQuery();
        }
        await using var store = SqliteGameStore.Open(new SqliteStoreOptions { DatabasePath = path });
        Assert.Equal("{\"spin\":1}", (await store.ReadAsync(r => r.FindReply(1, "api/slots/play", "abc")))!.DataJson);
        // Stored as "abc api/slots/wheel/play", the row must now be found by the bare signature
        // together with its path.
        Assert.Equal("{\"wheel\":1}", (await store.ReadAsync(r => r.FindReply(1, "api/slots/wheel/play", "abc")))!.DataJson);
        // The signature is known, but not for this path, so no other path's answer may be
        // returned.
        Assert.Null(await store.ReadAsync(r => r.FindReply(1, "api/slots/link/end", "abc")));
        // Kept in lower case; of copies differing only in case, the first stays.
        Assert.Equal("{\"spin\":2}", (await store.ReadAsync(r => r.FindReply(1, "api/slots/play", "def")))!.DataJson);
    }

    /// <summary>
    /// Opens a connection of its own for each call, read-only so that checking cannot change the
    /// data and unpooled so that no handle to the file outlives it. Rows come back in the order of
    /// the query, with values by column position.
    /// </summary>
    private static List<object?[]> Query(string db, string sql)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var rows = new List<object?[]>();
        while (r.Read())
        {
            var row = new object?[r.FieldCount];
            // DBNull.Value is an object, so without turning it into null the NotNull check on
            // completed_at would pass for an unfinished broadcast too.
            for (var i = 0; i < row.Length; i++) row[i] = r.IsDBNull(i) ? null : r.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }
}
