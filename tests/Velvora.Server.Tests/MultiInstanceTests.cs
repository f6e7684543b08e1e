using System.Diagnostics;
using Npgsql;
using Velvora.Server.Admin;
using Velvora.Server.Storage;
using Velvora.Server.Tests.Support;

namespace Velvora.Server.Tests;

/// <summary>
/// Exactly-once and the ledger on both stores. SQLite has one server per file; on PostgreSQL the same checks run
/// against several server instances sharing one database, each with its own caches, as behind a proxy.
/// </summary>
public sealed class MultiInstanceTests : IAsyncDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velvora-multi-" + Guid.NewGuid().ToString("N"));
    private readonly List<TestServer> _servers = [];

    public MultiInstanceTests() => Directory.CreateDirectory(_dir);

    public async ValueTask DisposeAsync()
    {
        foreach (var s in _servers) await s.DisposeAsync();
        NpgsqlConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>As many instances as the store allows, up to <paramref name="wanted"/>, on one fresh database.</summary>
    private async Task<TestServer[]> Instances(StoreKind kind, int wanted)
    {
        var db = TestDatabases.New(kind, _dir);
        var n = kind == StoreKind.Postgres ? wanted : 1;
        for (var i = 0; i < n; i++)
            _servers.Add(await TestServer.StartAsync(seed: 7 + (ulong)i, directory: Path.Combine(_dir, "i" + i), database: db));
        return [.. _servers];
    }

    /// <summary>An answer without its "time", which is the current one on every copy.</summary>
    private static string Answer(Exchange e) => e.Response[..e.Response.IndexOf("\"time\"", StringComparison.Ordinal)] + e.Data?.ToJsonString();

    private static (string Body, string Auth) Signed(GameClient p, IEnumerable<KeyValuePair<string, string>>? own = null)
    {
        p.DeviceTime++;
        var list = p.Common(own);
        list.Add(new("signature", TestSigner.Sign(p.Authorization, list, TestServer.AuthKey)));
        return (TestSigner.Form(list), p.Authorization!);
    }

    private sealed record Snapshot(long Money, long Chips, string State, long Spins, LedgerTotals Ledger, int Kept);

    private static Task<Snapshot> Snap(IGameStore store, long playerId) => store.ReadAsync(r =>
    {
        var p = r.FindPlayer(playerId)!;
        return new Snapshot(p.MoneyMicros, p.Chips, p.StateJson, p.TotalSpins, r.SumLedger(playerId), r.ListReplyTimes(playerId).Count);
    });

    [Theory]
    [StoreData(StoreKind.Sqlite)]
    [StoreData(StoreKind.Postgres)]
    public async Task TwentyCopiesOfOneSignedSpinSentAtOnceToTwoInstancesApplyOnce(StoreKind kind)
    {
        var servers = await Instances(kind, 2);
        var p = servers[0].NewPlayer();
        Assert.Equal(0, (await p.GuestLogin()).Code);
        var id = p.Data(await p.Post("api/user/auto_login"));
        var before = await Snap(servers[0].Store, id);

        var (body, auth) = Signed(p);
        var clients = servers.Select(s => new GameClient(s.Http, TestServer.AuthKey, p.Udid)).ToArray();
        using var go = new ManualResetEventSlim(false);
        var copies = Enumerable.Range(0, 20).Select(i => Task.Run(async () =>
        {
            go.Wait();
            return await clients[i % clients.Length].Send("api/slots/play", "POST", body, auth);
        })).ToArray();
        go.Set();
        var answers = await Task.WhenAll(copies);

        Assert.All(answers, a => Assert.Equal(0, a.Code));
        Assert.Single(answers.Select(Answer).Distinct());
        var after = await Snap(servers[^1].Store, id);
        Assert.Equal(before.Spins + 1, after.Spins);
        Assert.Equal(before.Kept + 1, after.Kept);
        var spin = await servers[0].Store.ReadAsync(r => r.FindReply(id, "api/slots/play", SignatureOf(body))!);
        var ofSpin = await servers[0].Store.ReadAsync(r => r.ListLedger(id, 1000).Where(l => l.RequestId == spin.RequestId).ToList());
        // One ledger row per balance the spin moved, written once: the balance moved by exactly those rows.
        Assert.True(ofSpin.Count <= 2, $"the spin wrote {ofSpin.Count} ledger rows");
        Assert.Equal(before.Ledger.Rows + ofSpin.Count, after.Ledger.Rows);
        Assert.Equal(after.Chips - before.Chips, ofSpin.Where(l => l.Currency == BalanceKind.Chips).Sum(l => l.Amount));
        Assert.Equal(after.Money - before.Money, ofSpin.Where(l => l.Currency == BalanceKind.Money).Sum(l => l.Amount));
        Assert.Empty(await servers[0].LedgerMismatches());
    }

    [Theory]
    [StoreData(StoreKind.Sqlite)]
    [StoreData(StoreKind.Postgres)]
    public async Task ARefusedCallChangesNothing(StoreKind kind)
    {
        var servers = await Instances(kind, 2);
        var p = servers[0].NewPlayer();
        Assert.Equal(0, (await p.GuestLogin()).Code);
        var id = p.Data(await p.Post("api/user/auto_login"));
        for (var i = 0; i < 3; i++) await p.Post("api/slots/play");
        var before = await Snap(servers[0].Store, id);

        // Sent to the other instance where there is one: what it refuses must leave the shared rows as they were.
        var other = new GameClient(servers[^1].Http, TestServer.AuthKey, p.Udid) { Authorization = p.Authorization, DeviceTime = p.DeviceTime };
        var refusals = new List<Exchange>
        {
            await other.Post("api/slots/freespin/end"),                           // not in free spins
            await other.Post("api/slots/bonus/play", [new("index", "3")]),        // no bonus board
            await other.Post("api/cash/apply/id", [new("cash_id", "1"), new("way", "dana"), new("account", "081234567890"), new("name", "A")]),
            await other.Post("api/slots/play", signAs: "not-the-token"),          // signed with another token
        };
        Assert.All(refusals, r => Assert.NotEqual(0, r.Code));
        var after = await Snap(servers[^1].Store, id);
        Assert.Equal(before, after);
        Assert.Empty(await servers[0].Store.ReadAsync(r => r.ListPayouts(id, null, 10)));
    }

    [Theory]
    [StoreData(StoreKind.Sqlite)]
    [StoreData(StoreKind.Postgres)]
    public async Task EveryBalanceEqualsItsLedgerAfterAMixedLoadOverThreeInstances(StoreKind kind)
    {
        var servers = await Instances(kind, 3);
        var acknowledged = new System.Collections.Concurrent.ConcurrentBag<(string Udid, string Path, string Signature)>();
        var load = Enumerable.Range(0, 9).Select(n => Task.Run(async () =>
        {
            var random = new Random(n);
            var clients = servers.Select(s => new GameClient(s.Http, TestServer.AuthKey, "load-" + n)).ToArray();
            var me = clients[n % clients.Length];
            Assert.Equal(0, (await me.GuestLogin()).Code);
            var sent = new List<Exchange>();
            for (var step = 0; step < 30; step++)
            {
                // Each request goes to any instance, as a proxy would send it; the device's clock and token go along.
                var via = clients[random.Next(clients.Length)];
                via.Authorization = me.Authorization;
                via.DeviceTime = me.DeviceTime;
                Exchange ex;
                var roll = random.Next(10);
                if (roll < 2 && sent.Count > 0) ex = await via.Resend(sent[random.Next(sent.Count)]);
                else if (roll < 3) ex = await via.Post("api/user/auto_login");
                else if (roll < 4) ex = await via.Post(random.Next(2) == 0 ? "api/slots/life/ad" : "api/slots/wheel/play");
                else ex = await via.Post("api/slots/play");
                me.DeviceTime = Math.Max(me.DeviceTime, via.DeviceTime);
                if (ex.Code == 0 && ex.Path == "api/slots/play") acknowledged.Add((me.Udid, ex.Path, SignatureOf(ex.Body)));
                sent.Add(ex);
            }
        })).ToArray();
        await Task.WhenAll(load);

        Assert.NotEmpty(acknowledged);
        foreach (var s in servers) Assert.Empty(await s.LedgerMismatches());
        var missing = await servers[0].Store.ReadAsync(r => acknowledged.Where(a =>
            r.FindPlayerByUdid(a.Udid) is not { } player || r.FindReply(player.Id, a.Path, a.Signature.ToLowerInvariant()) is null).ToList());
        Assert.Empty(missing);
        // Every acknowledged spin is one spin of its player: replays counted none.
        var spins = await servers[0].Store.ReadAsync(r => Enumerable.Range(0, 9).Sum(n => r.FindPlayerByUdid("load-" + n)!.TotalSpins));
        Assert.Equal(acknowledged.Distinct().Count(), spins);
    }

    [PostgresFact]
    public async Task ASpinAcknowledgedByAnInstanceKilledRightAfterIsStillThereAndReplays()
    {
        var db = TestDatabases.NewPostgres();
        Exchange spin;
        string udid;
        using (var child = StartChild(db, out var baseUrl))
        {
            using var http = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(20) };
            var p = new GameClient(http, TestServer.AuthKey, Guid.NewGuid().ToString("N"));
            udid = p.Udid;
            Assert.Equal(0, (await p.GuestLogin()).Code);
            spin = await p.Post("api/slots/play");
            Assert.Equal(0, spin.Code);
            child.Kill(entireProcessTree: true); // SIGKILL right after the answer: no shutdown of any kind
            child.WaitForExit();
        }

        _servers.Add(await TestServer.StartAsync(directory: Path.Combine(_dir, "after"), database: db));
        var server = _servers[0];
        var id = (await server.Store.ReadAsync(r => r.FindPlayerByUdid(udid)))!.Id;
        var before = await Snap(server.Store, id);
        Assert.Equal(1, before.Spins);
        var again = await new GameClient(server.Http, TestServer.AuthKey, udid).Resend(spin);
        Assert.Equal(Answer(spin), Answer(again));
        Assert.Equal(before, await Snap(server.Store, id));
        Assert.Empty(await server.LedgerMismatches());
    }

    [PostgresFact]
    public async Task InstancesStartingAtOnceMigrateOnceAndTheAdminToolMigratesToo()
    {
        var db = TestDatabases.NewPostgres();
        var stores = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => GameStores.Open(db))));
        foreach (var s in stores)
        {
            Assert.Contains("schema=" + PostgresMigrator.Latest, s.Describe());
            Assert.DoesNotContain("Password", s.Describe(), StringComparison.OrdinalIgnoreCase);
            await s.DisposeAsync();
        }
        await using (var c = new NpgsqlConnection(db))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand("SELECT COUNT(*) FROM schema_version", c);
            Assert.Equal(1L, await cmd.ExecuteScalarAsync());
        }
        var output = new StringWriter();
        Assert.Equal(0, await AdminTool.RunAsync(["--db", TestDatabases.NewPostgres(), "migrate"], output, TextWriter.Null, _ => null));
        Assert.Contains("schema=" + PostgresMigrator.Latest, output.ToString());
    }

    [Theory]
    [InlineData("velvora.db", false)]
    [InlineData("/var/lib/velvora/velvora.db", false)]
    [InlineData("data/a=b.db", false)]
    [InlineData("postgres://velvora:secret@db.internal:5433/velvora?sslmode=require", true)]
    [InlineData("postgresql://db.internal/velvora", true)]
    [InlineData("Host=db.internal;Database=velvora;Username=velvora", true)]
    [InlineData("Database=velvora", false)]
    public void TheDatabaseSettingChoosesTheStore(string setting, bool postgres) =>
        Assert.Equal(postgres, GameStores.IsPostgres(setting));

    [Fact]
    public void APostgresUrlBecomesItsConnectionStringAndIsDescribedWithoutItsPassword()
    {
        const string url = "postgres://velvora:s%40cret@db.internal:5433/game?sslmode=require";
        var b = new NpgsqlConnectionStringBuilder(PostgresGameStore.ToConnectionString(url));
        Assert.Equal(("db.internal", 5433, "game", "velvora", "s@cret", SslMode.Require), (b.Host, b.Port, b.Database, b.Username, b.Password, b.SslMode));
        Assert.DoesNotContain("cret", GameStores.Describe(url));
    }

    private static string SignatureOf(string form) =>
        Uri.UnescapeDataString(form.Split('&').Select(kv => kv.Split('=', 2)).First(kv => kv[0] == "signature")[1]).ToLowerInvariant();

    private static Process StartChild(string db, out string baseUrl)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(ChildProgram).Assembly.Location, "serve", "--urls", "http://127.0.0.1:0", "--no-rate-limit" }) psi.ArgumentList.Add(a);
        psi.Environment["VELVORA_AUTH_KEY"] = TestServer.AuthKey;
        // The connection string in the environment: a password stays off the command line.
        psi.Environment["VELVORA_DB"] = db;
        psi.Environment["Logging__LogLevel__Default"] = "Warning";
        var child = Process.Start(psi)!;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            var line = child.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server child exited before listening");
            if (!line.StartsWith("velvora-serve-listening ", StringComparison.Ordinal)) continue;
            baseUrl = line.Split(' ')[1].TrimEnd('/') + "/";
            _ = Task.Run(() => { while (child.StandardOutput.ReadLine() is not null) { } });
            return child;
        }
        child.Kill(true);
        throw new TimeoutException("the server child did not start");
    }
}

internal static class ExchangeIds
{
    /// <summary>The player id an auto-login answer names.</summary>
    public static long Data(this GameClient _, Exchange login) => login.Data!["user_id"]!.GetValue<long>();
}
