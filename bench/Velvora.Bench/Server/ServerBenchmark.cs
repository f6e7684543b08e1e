using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Velvora.Protocol;
using Velvora.Rules.Config;
using Velvora.Server;
using Velvora.Server.Hosting;

namespace Velvora.Bench.Server;

/// <summary>
/// Signed spins from N concurrent clients over loopback against the server (Kestrel, SQLite WAL, synchronous=FULL),
/// beside "api/configs" and a raw single-writer SQLite loop writing the rows one spin writes.
/// Usage: server [--clients N] [--seconds S] [--normal]
/// </summary>
public sealed class ServerBenchmark : IWholeBenchmark
{
    public string Name => "server";
    public string Description => "spins/s and p50/p99 of signed play requests vs. a raw SQLite loop";

    private const string AuthKey = "BenchKey0123456789abcdefghijklmn";

    public int Run(string[] args)
    {
        int Arg(string name, int d) => Array.IndexOf(args, name) is var i && i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : d;
        var clients = Arg("--clients", 16);
        var seconds = Arg("--seconds", 8);
        var normal = args.Contains("--normal");
        return RunAsync(clients, seconds, normal).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(int clients, int seconds, bool normal)
    {
        var dir = Path.Combine(Path.GetTempPath(), "velvora-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var raw = RawLoop(Path.Combine(dir, "raw.db"), seconds, normal);

            // Lives must not stop a throughput run: the shipped configuration with a bottomless lives clock.
            var node = JsonNode.Parse(GameConfig.LoadDefault().ToJson())!.AsObject();
            node["lives"]!["max"] = 1_000_000;
            node["lives"]!["cooldown_seconds"] = 1;
            var config = GameConfig.FromJson(node.ToJsonString());
            var options = new ServerOptions
            {
                AuthKey = AuthKey, DatabasePath = Path.Combine(dir, "velvora.db"), RateLimiting = false, Config = config,
                SynchronousNormal = normal, Urls = "http://127.0.0.1:0",
            };
            await using var app = ServerApp.Build(options, l => l.SetMinimumLevel(LogLevel.Warning).AddConsole());
            await app.StartAsync();
            var baseUrl = ServerApp.BoundAddresses(app)[0].TrimEnd('/') + "/";
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2 }) { BaseAddress = new Uri(baseUrl) };

            var players = new Player[clients];
            for (var i = 0; i < clients; i++) players[i] = await Player.Login(http);

            await ClosedLoop(http, players, 2, "play"); // warm-up
            var peak = await ClosedLoop(http, players, seconds, "play");
            var paced = await OpenLoop(http, players, seconds, peak.PerSecond * 0.8);
            var configs = await ClosedLoop(http, players, Math.Max(2, seconds / 2), "configs");

            Console.WriteLine($"server benchmark: {clients} clients, {seconds} s per phase, synchronous={(normal ? "NORMAL" : "FULL")}, {Environment.ProcessorCount} cores");
            Console.WriteLine($"  raw SQLite loop (1 tx per spin's rows)   {raw,10:F0} spins/s");
            Console.WriteLine($"  api/slots/play, peak (closed loop)       {peak.PerSecond,10:F0} spins/s   p50 {peak.P50,6:F2} ms   p99 {peak.P99,6:F2} ms   errors {peak.Errors}");
            Console.WriteLine($"  api/slots/play at 80% of peak ({paced.Target:F0}/s) {paced.PerSecond,6:F0} spins/s   p50 {paced.P50,6:F2} ms   p99 {paced.P99,6:F2} ms   errors {paced.Errors}");
            Console.WriteLine($"  api/configs (closed loop)                {configs.PerSecond,10:F0} req/s     p50 {configs.P50,6:F2} ms   p99 {configs.P99,6:F2} ms");
            Console.WriteLine($"  persisted spins / raw loop               {peak.PerSecond / raw * 100,9:F0} %   (target >= 50 %)");
            Console.WriteLine($"  p99 at 80% of peak                       {paced.P99,9:F2} ms  (target <= 10 ms)");
            await app.StopAsync();
            return 0;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private sealed record Phase(double PerSecond, double P50, double P99, long Errors, double Target = 0);

    private static async Task<Phase> ClosedLoop(HttpClient http, Player[] players, int seconds, string what)
    {
        var latencies = new List<double>[players.Length];
        long errors = 0, done = 0;
        var stopAt = Stopwatch.GetTimestamp() + (long)(seconds * (double)Stopwatch.Frequency);
        var start = Stopwatch.GetTimestamp();
        await Task.WhenAll(players.Select((p, i) => Task.Run(async () =>
        {
            var mine = latencies[i] = new List<double>(4096);
            while (Stopwatch.GetTimestamp() < stopAt)
            {
                await p.Refresh(http);
                var t0 = Stopwatch.GetTimestamp();
                var ok = what == "play" ? await p.Play(http) : await p.Configs(http);
                mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (ok) Interlocked.Increment(ref done); else Interlocked.Increment(ref errors);
            }
        })));
        var elapsed = Stopwatch.GetElapsedTime(start).TotalSeconds;
        var all = latencies.SelectMany(l => l).OrderBy(x => x).ToArray();
        return new Phase(done / elapsed, Pct(all, 0.50), Pct(all, 0.99), errors);
    }

    /// <summary>Requests started on a fixed schedule (not when the previous one ends), so latency is measured at a set rate.</summary>
    private static async Task<Phase> OpenLoop(HttpClient http, Player[] players, int seconds, double rate)
    {
        var total = (int)(rate * seconds);
        var interval = Stopwatch.Frequency / rate;
        var latencies = new double[total];
        var oks = new bool[total];
        var start = Stopwatch.GetTimestamp();
        var gates = players.Select(_ => new SemaphoreSlim(1, 1)).ToArray();
        var tasks = new List<Task>(total);
        for (var n = 0; n < total; n++)
        {
            var due = start + (long)(n * interval);
            while (Stopwatch.GetTimestamp() < due)
            {
                var wait = (due - Stopwatch.GetTimestamp()) * 1000.0 / Stopwatch.Frequency;
                if (wait > 2) await Task.Delay((int)wait - 1); else Thread.SpinWait(50);
            }
            var k = n;
            var player = k % players.Length;
            tasks.Add(Task.Run(async () =>
            {
                // One request at a time per player, as the game does; the latency counts from the scheduled start.
                await gates[player].WaitAsync();
                try
                {
                    await players[player].Refresh(http);
                    oks[k] = await players[player].Play(http);
                    latencies[k] = (Stopwatch.GetTimestamp() - due) * 1000.0 / Stopwatch.Frequency;
                }
                finally { gates[player].Release(); }
            }));
        }
        await Task.WhenAll(tasks);
        var elapsed = Stopwatch.GetElapsedTime(start).TotalSeconds;
        Array.Sort(latencies);
        return new Phase(oks.Count(o => o) / elapsed, Pct(latencies, 0.5), Pct(latencies, 0.99), oks.Count(o => !o), rate);
    }

    private static double Pct(double[] sorted, double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    /// <summary>The rows one spin writes (player update, stored answer, two ledger rows), one transaction each, one writer.</summary>
    private static double RawLoop(string path, int seconds, bool normal)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        Exec(c, "PRAGMA journal_mode=WAL");
        Exec(c, normal ? "PRAGMA synchronous=NORMAL" : "PRAGMA synchronous=FULL");
        Exec(c, "CREATE TABLE players (id INTEGER PRIMARY KEY, chips INTEGER, money_micros INTEGER, state_json TEXT, reply_count INTEGER)");
        Exec(c, "CREATE TABLE requests (id INTEGER PRIMARY KEY, player_id INTEGER, signature TEXT, timestamp INTEGER, data_json TEXT, UNIQUE(player_id, signature))");
        Exec(c, "CREATE TABLE ledger (id INTEGER PRIMARY KEY, player_id INTEGER, currency INTEGER, amount INTEGER, reason TEXT, request_id INTEGER)");
        Exec(c, "INSERT INTO players VALUES (1, 0, 0, '', 0)");
        var state = new string('s', 3000);
        var answer = new string('a', 2500);
        using var upd = Cmd(c, "UPDATE players SET chips = chips + 10, state_json = $s, reply_count = reply_count + 1 WHERE id = 1", "$s");
        using var req = Cmd(c, "INSERT INTO requests (player_id, signature, timestamp, data_json) VALUES (1, $g, $t, $d) RETURNING id", "$g", "$t", "$d");
        using var led = Cmd(c, "INSERT INTO ledger (player_id, currency, amount, reason, request_id) VALUES (1, 2, 10, 'spin_win', $r)", "$r");
        using var begin = Cmd(c, "BEGIN IMMEDIATE");
        using var commit = Cmd(c, "COMMIT");
        var stopAt = Stopwatch.GetTimestamp() + (long)(seconds * (double)Stopwatch.Frequency);
        var start = Stopwatch.GetTimestamp();
        long n = 0;
        while (Stopwatch.GetTimestamp() < stopAt)
        {
            begin.ExecuteNonQuery();
            upd.Parameters[0].Value = state;
            upd.ExecuteNonQuery();
            req.Parameters[0].Value = Convert.ToHexStringLower(SHA1.HashData(BitConverter.GetBytes(n)));
            req.Parameters[1].Value = n;
            req.Parameters[2].Value = answer;
            var id = (long)req.ExecuteScalar()!;
            led.Parameters[0].Value = id;
            led.ExecuteNonQuery();
            led.ExecuteNonQuery();
            commit.ExecuteNonQuery();
            n++;
        }
        return n / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static SqliteCommand Cmd(SqliteConnection c, string sql, params string[] names)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var n in names) cmd.Parameters.Add(new SqliteParameter(n, ""));
        return cmd;
    }

    /// <summary>One benchmark client: a guest device that signs each request as the game does.</summary>
    private sealed class Player
    {
        private readonly string _udid = Guid.NewGuid().ToString("N");
        private string _auth = "";
        private long _time = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        private long _seq;

        public static async Task<Player> Login(HttpClient http)
        {
            var p = new Player();
            var body = await p.Send(http, "api/user/guest", [new("timezone", "Asia/Jakarta"), new("language", "id-ID"), new("device_info", "{}")], guest: true, get: false);
            p._auth = JsonNode.Parse(body!)!["data"]!["authorization"]!.GetValue<string>();
            return p;
        }

        public async Task<bool> Play(HttpClient http)
        {
            var body = await Send(http, "api/slots/play", [], guest: false, get: false);
            if (body is null) return false;
            var code = JsonNode.Parse(body)!["code"]!.GetValue<int>();
            if (code == 0) return true;
            // A bonus board waits for picks; the next call carries on as a new device (outside the timed call).
            _stale = true;
            return false;
        }

        private bool _stale;

        /// <summary>Replaces a device stuck in a bonus game; called between timed requests.</summary>
        public async Task Refresh(HttpClient http)
        {
            if (!_stale) return;
            _stale = false;
            _auth = (await Login(http))._auth;
        }

        public async Task<bool> Configs(HttpClient http) => await Send(http, "api/configs", [], guest: false, get: true) is { } b && b.StartsWith("{\"code\":0", StringComparison.Ordinal);

        private async Task<string?> Send(HttpClient http, string path, List<KeyValuePair<string, string>> p, bool guest, bool get)
        {
            // Distinct timestamps per request: a real device never sends the same call twice in one second.
            var ts = Interlocked.Increment(ref _seq) + _time;
            p.Add(new("bundle_id", "com.velvora.game"));
            p.Add(new("timestamp", ts.ToString(CultureInfo.InvariantCulture)));
            p.Add(new("version", "10"));
            p.Add(new("udid", _udid));
            p.Add(new("signature", GameSignature.Compute(guest ? null : _auth, p, AuthKey)));
            var form = UrlCoding.BuildQuery(p);
            using var req = get ? new HttpRequestMessage(HttpMethod.Get, path + "?" + form) : new HttpRequestMessage(HttpMethod.Post, path)
            {
                Content = new StringContent(form, Encoding.UTF8, "application/x-www-form-urlencoded"),
            };
            if (!guest) req.Headers.TryAddWithoutValidation("authorization", _auth);
            using var res = await http.SendAsync(req);
            return res.IsSuccessStatusCode ? await res.Content.ReadAsStringAsync() : null;
        }
    }
}
