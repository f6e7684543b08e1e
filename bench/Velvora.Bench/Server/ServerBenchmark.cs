using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Velvora.Protocol;
using Velvora.Rules.Config;
using Velvora.Server.Operations;

namespace Velvora.Bench.Server;

/// <summary>
/// Signed spins from N concurrent clients over loopback against the standalone server ("velvora serve" in its own
/// process, SQLite WAL, synchronous=FULL), beside "api/configs" and a raw single-writer SQLite loop writing the rows
/// one spin writes, all in one run.
/// Each device is a thread of its own with its own blocking keep-alive socket (<see cref="LeanHttpConnection"/>):
/// through HttpClient, tasks and the client's thread pool and collections, the generator's own delays reached
/// milliseconds at the tail and were counted as the server's.
/// Usage: server [--clients N] [--devices D] [--seconds S] [--normal] [--paced-rate R]  (D paced devices, 4 per client by default; R spins/s instead of 80 % of the peak)
/// and then the PostgreSQL mode (see RunPostgres): [--postgres CONNECTION] [--pg-clients N] [--no-postgres]
/// </summary>
public sealed partial class ServerBenchmark : IWholeBenchmark
{
    public string Name => "server";
    public string Description => "standalone server: spins/s and p50/p99 of signed play requests vs. a raw SQLite loop";

    private const string AuthKey = "BenchKey0123456789abcdefghijklmn";

    public int Run(string[] args)
    {
        int Arg(string name, int d) => Array.IndexOf(args, name) is var i && i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : d;
        var clients = Arg("--clients", 16);
        var seconds = Arg("--seconds", 8);
        var normal = args.Contains("--normal");
        var pacedRate = Arg("--paced-rate", 0);
        var devices = Arg("--devices", clients * 4);
        s_allocProfile = args.Contains("--alloc-profile");
        var code = Run(clients, Math.Max(devices, clients), seconds, normal, pacedRate);
        if (code != 0 || args.Contains("--no-postgres")) return code;
        return RunPostgres(args, seconds, normal);
    }

    private static int Run(int clients, int devices, int seconds, bool normal, int pacedRate)
    {
        var dir = Path.Combine(Path.GetTempPath(), "velvora-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Lives must not stop a throughput run: the shipped configuration with a bottomless lives clock.
            var node = JsonNode.Parse(GameConfig.LoadDefault().ToJson())!.AsObject();
            node["lives"]!["max"] = 1_000_000;
            node["lives"]!["cooldown_seconds"] = 1;
            var configPath = Path.Combine(dir, "config.json");
            File.WriteAllText(configPath, GameConfig.FromJson(node.ToJsonString()).ToJson());
            var db = Path.Combine(dir, "velvora.db");

            Phase peak, paced, configs;
            (double P50, double P99) peakServer, pacedServer;
            long[] pacedCounts;
            GcFigures[] gc;
            long[] requests;
            string[] syncs, ahead;
            string how;
            string metricsCheck;
            using (var server = ServerChild.Start(db, configPath, normal))
            {
                how = server.Description;
                // The health readings between the phases only; every timed request goes through a device's own connection.
                using var http = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { BaseAddress = new Uri(server.BaseUrl) };
                // The paced phase spreads its rate over four times as many devices: a real device sends a spin every
                // couple of seconds, so its own previous request should not be what holds up its next one.
                var crowd = new Player[devices];
                try
                {
                    for (var i = 0; i < crowd.Length; i++) crowd[i] = Player.Login(new Uri(server.BaseUrl));
                    var players = crowd[..clients];

                    ClosedLoop(players, 3, "play"); // warm-up: JIT, caches
                    ClosedLoop(crowd, 1, "configs"); // and every paced device's code path
                    var h0 = ServerLatency(http);
                    var g0 = GcFigures.Here();
                    peak = ClosedLoop(players, seconds, "play");
                    var h1 = ServerLatency(http);
                    var g1 = GcFigures.Here();
                    paced = OpenLoop(crowd, seconds, pacedRate > 0 ? pacedRate : peak.PerSecond * 0.8);
                    var h2 = ServerLatency(http);
                    var g2 = GcFigures.Here();
                    gc = [h1.Gc - h0.Gc, h2.Gc - h1.Gc, g1 - g0, g2 - g1];
                    requests = [h1.Requests - h0.Requests, h2.Requests - h1.Requests];
                    configs = ClosedLoop(players, Math.Max(2, seconds / 2), "configs");
                    peakServer = Between(h0.Counts, h1.Counts);
                    pacedCounts = Diff(h2.Counts, h1.Counts);
                    pacedServer = (LatencyHistogram.Percentile(pacedCounts, 0.50), LatencyHistogram.Percentile(pacedCounts, 0.99));
                    syncs = [DescribeSyncs(h0.Syncs, h1.Syncs), DescribeSyncs(h1.Syncs, h2.Syncs)];
                    ahead = [DescribeAhead(h0.Rules, h1.Rules), DescribeAhead(h1.Rules, h2.Rules)];
                    metricsCheck = CheckMetrics(http, Interlocked.Read(ref s_acknowledgedSpins));
                }
                finally
                {
                    foreach (var p in crowd) p?.Dispose();
                }
                server.Stop();
            }

            // The raw loop writes rows of the sizes the server actually wrote.
            var (stateBytes, answerBytes, ledgerRows, pageSize) = RowSizes(db);
            var raw = RawLoop(Path.Combine(dir, "raw.db"), seconds, normal, stateBytes, answerBytes, ledgerRows, pageSize);
            // As the server's writer commits: every spin waiting when it gets to them, up to 128 in one transaction.
            var rawBatched = RawLoop(Path.Combine(dir, "raw-batched.db"), seconds, normal, stateBytes, answerBytes, ledgerRows, pageSize, batch: 128);
            var bare = BareEndpoint(clients, Math.Max(2, seconds / 2));

            Console.WriteLine($"server benchmark: {clients} clients ({devices} devices in the paced phase), {seconds} s per phase, synchronous={(normal ? "NORMAL" : "FULL")}, {Environment.ProcessorCount} cores");
            Console.WriteLine($"  server: {how}");
            Console.WriteLine($"  rows per spin: state {stateBytes} B, stored answer {answerBytes} B, {ledgerRows:F2} ledger rows; pages of {pageSize} B");
            Console.WriteLine($"  raw SQLite loop (1 tx per spin's rows)            {raw.PerSecond,8:F0} spins/s   p50 {raw.P50,6:F2} ms   p99 {raw.P99,6:F2} ms per transaction (the disk's own sync time)");
            Console.WriteLine($"  raw SQLite loop (128 spins per tx, as the writer) {rawBatched.PerSecond,8:F0} spins/s   p50 {rawBatched.P50,6:F2} ms   p99 {rawBatched.P99,6:F2} ms per transaction");
            Console.WriteLine($"  bare minimal-API GET, this generator ({clients} threads) {bare.Ours,8:F0} req/s");
            Console.WriteLine(bare.Wrk is { } w
                ? $"  bare minimal-API GET, {bare.WrkHow} (full speed)  {w.PerSecond,8:F0} req/s   p99 {w.P99Ms,6:F2} ms   (this generator reaches {bare.Ours / w.PerSecond * 100:F0} % of it)"
                : $"  bare minimal-API GET at full speed: {bare.WrkHow}");
            Console.WriteLine($"  api/slots/play, peak (closed loop)                {peak.PerSecond,8:F0} spins/s   p50 {peak.P50,6:F2} ms   p99 {peak.P99,6:F2} ms   p99.9 {peak.P999,6:F2} ms   errors {peak.Errors}   bonus stops {peak.Refusals}");
            Console.WriteLine($"  api/slots/play {(pacedRate > 0 ? "paced          " : "at 80% of peak ")}({paced.Target,5:F0}/s scheduled) {paced.PerSecond,6:F0} spins/s   p50 {paced.P50,6:F2} ms   p99 {paced.P99,6:F2} ms   p99.9 {paced.P999,6:F2} ms   errors {paced.Errors}   bonus stops {paced.Refusals}");
            Console.WriteLine($"    generator lag (scheduled start to send), p99:   {paced.LagP99,6:F2} ms;  from send to answer: p50 {paced.SentP50,6:F2} ms  p99 {paced.SentP99,6:F2} ms");
            Console.WriteLine($"    as the server timed them (arrival to answer):    peak p50 {peakServer.P50,6:F2} ms  p99 {peakServer.P99,6:F2} ms;  at 80% p50 {pacedServer.P50,6:F2} ms  p99 {pacedServer.P99,6:F2} ms");
            Console.WriteLine($"    the server's tail at 80%:  {LatencyHistogram.AtLeast(pacedCounts, 5)} of 5 ms or more, {LatencyHistogram.AtLeast(pacedCounts, 10)} of 10 ms or more, {LatencyHistogram.AtLeast(pacedCounts, 20)} of 20 ms or more, of {pacedCounts.Sum()} requests it timed");
            Console.WriteLine($"    server GC:    peak {gc[0].Describe(requests[0])};  at 80% {gc[1].Describe(requests[1])}");
            Console.WriteLine($"    log syncs (the disk):  peak {syncs[0]};  at 80% {syncs[1]}");
            Console.WriteLine($"    worked out ahead of the writer:  peak {ahead[0]};  at 80% {ahead[1]}");
            Console.WriteLine($"    client GC:    peak {gc[2].Describe(0)};  at 80% {gc[3].Describe(0)}");
            Console.WriteLine($"  /metrics:  {metricsCheck}");
            Console.WriteLine($"  api/configs (closed loop)                         {configs.PerSecond,8:F0} req/s     p50 {configs.P50,6:F2} ms   p99 {configs.P99,6:F2} ms");
            Console.WriteLine($"  persisted spins / raw loop                        {peak.PerSecond / raw.PerSecond * 100,7:F0} %    (target >= 50 %)");
            Console.WriteLine($"  persisted spins / raw loop batched as the writer  {peak.PerSecond / rawBatched.PerSecond * 100,7:F0} %    (the fair ratio: both commit up to 128 spins at once)");
            if (bare.Wrk is { } full)
                Console.WriteLine($"  spins / bare endpoint at full speed ({bare.WrkHow}) {peak.PerSecond / full.PerSecond * 100,6:F1} %    (this generator on the bare endpoint: {peak.PerSecond / bare.Ours * 100:F1} %)");
            Console.WriteLine($"  p99 {(pacedRate > 0 ? $"at {paced.Target / peak.PerSecond * 100:F0}%" : "at 80%")} of peak                                {paced.P99,7:F2} ms from the schedule, {paced.SentP99:F2} ms from the send, {pacedServer.P99:F2} ms in the server  (target at 80 %: <= 10 ms)");
            return 0;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static long s_acknowledgedSpins;
    // The server runs as this program's child with a sampled allocation profile, printed when it stops.
    private static bool s_allocProfile;

    /// <summary>
    /// Reads "/metrics" once the load is over: every line must be Prometheus text (a comment, or a sample "name{labels} value"),
    /// and the committed spins it counts must be the spins this run saw acknowledged (answered with code 0).
    /// </summary>
    private static string CheckMetrics(HttpClient http, long acknowledged)
    {
        var text = http.GetStringAsync("metrics").GetAwaiter().GetResult();
        var sample = new System.Text.RegularExpressions.Regex("""^[a-zA-Z_:][a-zA-Z0-9_:]*(\{([a-zA-Z_][a-zA-Z0-9_]*="([^"\\]|\\.)*",?)*\})? -?([0-9.eE+-]+|NaN|\+Inf|-Inf)( -?[0-9]+)?$""");
        long spins = -1, lines = 0;
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            lines++;
            if (line.StartsWith('#')) continue;
            if (!sample.IsMatch(line)) return $"NOT Prometheus text at line {lines}: {line}";
            if (line.StartsWith("velvora_spins_total ", StringComparison.Ordinal)) spins = (long)double.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture);
        }
        return $"{lines} lines parse as Prometheus text; velvora_spins_total {spins}, spins acknowledged {acknowledged}: {(spins == acknowledged ? "equal" : "DIFFERENT")}";
    }

    /// <summary>Errors are failed transfers (failed re-logins among them); refusals are spins that met a bonus board (the device then starts over, untimed).</summary>
    private sealed record Phase(double PerSecond, double P50, double P99, double P999, long Errors, long Refusals, double Target = 0, double LagP99 = 0, double SentP50 = 0, double SentP99 = 0);

    private enum Outcome { Ok, Refused, Failed }

    /// <summary>Each player's thread sends its next request as soon as the previous one is answered.</summary>
    private static Phase ClosedLoop(Player[] players, int seconds, string what)
    {
        var latencies = new List<double>[players.Length];
        long errors = 0, refused = 0, done = 0;
        var stopAt = Stopwatch.GetTimestamp() + (long)(seconds * (double)Stopwatch.Frequency);
        var start = Stopwatch.GetTimestamp();
        RunThreads(players.Length, i =>
        {
            var p = players[i];
            var mine = latencies[i] = new List<double>(16384);
            while (Stopwatch.GetTimestamp() < stopAt)
            {
                if (!p.Refresh())
                {
                    Interlocked.Increment(ref errors);
                    continue;
                }
                var t0 = Stopwatch.GetTimestamp();
                var outcome = what == "play" ? p.Play() : p.Configs();
                mine.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                Interlocked.Increment(ref outcome == Outcome.Ok ? ref done : ref outcome == Outcome.Refused ? ref refused : ref errors);
            }
        });
        var elapsed = Stopwatch.GetElapsedTime(start).TotalSeconds;
        var all = latencies.SelectMany(l => l).ToArray();
        Array.Sort(all);
        return new Phase(done / elapsed, Pct(all, 0.50), Pct(all, 0.99), Pct(all, 0.999), errors, refused);
    }

    /// <summary>
    /// Requests started on a fixed schedule (not when the previous one ends), one at a time per device as the game
    /// sends them; each latency counts from the scheduled start, so a stall is not hidden by the clients backing off.
    /// The schedule runs on its own thread and wakes each device's thread directly, so that nothing queued inside the
    /// client can make it late; how late each request was actually sent is reported apart ("generator lag"). A device
    /// still busy when its next request is due sends it when free, and that wait counts. A device stopped by a bonus
    /// board logs in again right after its answer, outside the next scheduled request.
    /// </summary>
    private static Phase OpenLoop(Player[] players, int seconds, double rate)
    {
        var total = (int)(rate * seconds);
        var interval = Stopwatch.Frequency / rate;
        var dues = new long[total];
        var latencies = new double[total];
        var lags = new double[total];
        var fromSend = new double[total];
        var oks = new Outcome[total];
        // One release per due request: request k is device k % devices' next one, its time in dues[k].
        var wake = players.Select(_ => new SemaphoreSlim(0)).ToArray();
        long loginFailures = 0;
        var start = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 100;
        var scheduler = new Thread(() =>
        {
            for (var n = 0; n < total; n++)
            {
                var due = start + (long)(n * interval);
                while (Stopwatch.GetTimestamp() < due)
                {
                    if ((due - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency > 2) Thread.Sleep(1); else Thread.SpinWait(20);
                }
                dues[n] = due;
                wake[n % players.Length].Release();
            }
        }) { IsBackground = true, Priority = ThreadPriority.Highest, Name = "bench-schedule" };
        scheduler.Start();
        RunThreads(players.Length, d =>
        {
            var player = players[d];
            for (var k = d; k < total; k += players.Length)
            {
                wake[d].Wait();
                var due = dues[k];
                var sent = Stopwatch.GetTimestamp();
                oks[k] = player.Play();
                var answered = Stopwatch.GetTimestamp();
                lags[k] = (sent - due) * 1000.0 / Stopwatch.Frequency;
                latencies[k] = (answered - due) * 1000.0 / Stopwatch.Frequency;
                fromSend[k] = (answered - sent) * 1000.0 / Stopwatch.Frequency;
                if (!player.Refresh()) Interlocked.Increment(ref loginFailures);
            }
        });
        scheduler.Join();
        var elapsed = Stopwatch.GetElapsedTime(start).TotalSeconds;
        foreach (var w in wake) w.Dispose();
        Array.Sort(latencies);
        Array.Sort(lags);
        Array.Sort(fromSend);
        return new Phase(oks.Count(o => o == Outcome.Ok) / elapsed, Pct(latencies, 0.5), Pct(latencies, 0.99), Pct(latencies, 0.999),
            oks.Count(o => o == Outcome.Failed) + loginFailures, oks.Count(o => o == Outcome.Refused), rate, Pct(lags, 0.99), Pct(fromSend, 0.5), Pct(fromSend, 0.99));
    }

    /// <summary>Runs <paramref name="body"/> for 0..count-1, each on a dedicated thread, and waits for all of them.</summary>
    private static void RunThreads(int count, Action<int> body)
    {
        var threads = new Thread[count];
        for (var i = 0; i < count; i++)
        {
            var me = i;
            threads[i] = new Thread(() => body(me)) { IsBackground = true, Name = "bench-device-" + me };
        }
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
    }

    /// <summary>
    /// The server's own latency buckets ("latency_counts" of its health record), request count, GC figures and the
    /// buckets of its log syncs (empty where the store syncs inside its commits).
    /// </summary>
    private static (long[] Counts, long Requests, GcFigures Gc, long[] Syncs, (long Prepared, long OnWriter) Rules) ServerLatency(HttpClient http)
    {
        var health = JsonNode.Parse(http.GetStringAsync("health").GetAwaiter().GetResult())!;
        var n = health["gc_collections"]!.AsArray().Select(c => c!.GetValue<int>()).ToArray();
        long[] Longs(string name) => health[name]?.AsArray().Select(c => c!.GetValue<long>()).ToArray() ?? [];
        return (Longs("latency_counts"), health["requests"]!.GetValue<long>(),
            new GcFigures(n[0], n[1], n[2], health["gc_pause_ms"]!.GetValue<double>(), health["gc_allocated_bytes"]!.GetValue<long>()),
            Longs("log_sync_counts"), (health["rules_prepared"]?.GetValue<long>() ?? 0, health["rules_on_writer"]?.GetValue<long>() ?? 0));
    }

    /// <summary>How many applied spins (and other rules of the state alone) the writer only had to check and store.</summary>
    private static string DescribeAhead((long Prepared, long OnWriter) before, (long Prepared, long OnWriter) after)
    {
        var prepared = after.Prepared - before.Prepared;
        var all = prepared + after.OnWriter - before.OnWriter;
        return $"{prepared} of {all} ({(all == 0 ? 0 : prepared * 100.0 / all):F0} %)";
    }

    /// <summary>The log syncs between two readings: how often the disk held every answer waiting on it.</summary>
    private static string DescribeSyncs(long[] before, long[] after)
    {
        if (after.Length == 0) return "not reported (synced inside each commit)";
        var d = after.Zip(before, (a, b) => a - b).ToArray();
        return $"{d.Sum()} syncs, p50 {LatencyHistogram.Percentile(d, 0.5):F2} ms p99 {LatencyHistogram.Percentile(d, 0.99):F2} ms, "
            + $"{LatencyHistogram.AtLeast(d, 10)} of 10 ms or more, longest up to {LatencyHistogram.Longest(d):F1} ms";
    }

    /// <summary>Collections per generation, total pause and bytes allocated by one process, as counters.</summary>
    private readonly record struct GcFigures(int Gen0, int Gen1, int Gen2, double PauseMs, long Allocated)
    {
        public static GcFigures Here() => new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2),
            GC.GetTotalPauseDuration().TotalMilliseconds, GC.GetTotalAllocatedBytes());

        public static GcFigures operator -(GcFigures a, GcFigures b) =>
            new(a.Gen0 - b.Gen0, a.Gen1 - b.Gen1, a.Gen2 - b.Gen2, a.PauseMs - b.PauseMs, a.Allocated - b.Allocated);

        public string Describe(long requests) =>
            $"{Gen0}/{Gen1}/{Gen2} collections, paused {PauseMs:F0} ms ({(Gen0 + Gen1 + Gen2 == 0 ? 0 : PauseMs / (Gen0 + Gen1 + Gen2)):F2} ms each)"
            + (requests > 0 ? $", {Allocated / (double)requests / 1024:F1} KB/request" : $", {Allocated / 1048576.0:F0} MB");
    }

    private static (double P50, double P99) Between(long[] before, long[] after)
    {
        var d = Diff(after, before);
        return (LatencyHistogram.Percentile(d, 0.50), LatencyHistogram.Percentile(d, 0.99));
    }

    private static long[] Diff(long[] after, long[] before) => after.Zip(before, (a, b) => a - b).ToArray();

    private static double Pct(double[] sorted, double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    /// <summary>Average sizes of what the server stored per play request: the player's state, the kept answer, ledger rows.</summary>
    private static (int State, int Answer, double Ledger, int PageSize) RowSizes(string db)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        double Scalar(string sql)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            return Convert.ToDouble(cmd.ExecuteScalar() ?? 0, CultureInfo.InvariantCulture);
        }
        var state = Scalar("SELECT AVG(LENGTH(state_json)) FROM players");
        var answer = Scalar("SELECT AVG(COALESCE(LENGTH(data_packed), LENGTH(data_json))) FROM requests WHERE path = 'api/slots/play'");
        var spins = Scalar("SELECT COUNT(*) FROM requests WHERE path = 'api/slots/play'");
        var ledger = Scalar("SELECT COUNT(*) FROM ledger l JOIN requests r ON r.id = l.request_id WHERE r.path = 'api/slots/play'");
        return ((int)state, (int)answer, spins == 0 ? 0 : ledger / spins, (int)Scalar("PRAGMA page_size"));
    }

    /// <summary>The rows one spin writes (player update, stored answer, its ledger rows), one transaction each, one writer.</summary>
    private static (double PerSecond, double P50, double P99) RawLoop(string path, int seconds, bool normal, int stateBytes, int answerBytes, double ledgerRows, int pageSize, int batch = 1)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        Exec(c, "PRAGMA page_size=" + pageSize.ToString(CultureInfo.InvariantCulture));
        Exec(c, "PRAGMA journal_mode=WAL");
        Exec(c, normal ? "PRAGMA synchronous=NORMAL" : "PRAGMA synchronous=FULL");
        Exec(c, "CREATE TABLE players (id INTEGER PRIMARY KEY, chips INTEGER, money_micros INTEGER, state_json TEXT, reply_count INTEGER)");
        Exec(c, "CREATE TABLE requests (id INTEGER PRIMARY KEY, player_id INTEGER, signature TEXT, timestamp INTEGER, data_json TEXT, UNIQUE(player_id, signature))");
        Exec(c, "CREATE TABLE ledger (id INTEGER PRIMARY KEY, player_id INTEGER, currency INTEGER, amount INTEGER, reason TEXT, request_id INTEGER)");
        Exec(c, "INSERT INTO players VALUES (1, 0, 0, '', 0)");
        var state = new string('s', Math.Max(1, stateBytes));
        var answer = new string('a', Math.Max(1, answerBytes));
        using var upd = Cmd(c, "UPDATE players SET chips = chips + 10, state_json = $s, reply_count = reply_count + 1 WHERE id = 1", "$s");
        using var req = Cmd(c, "INSERT INTO requests (player_id, signature, timestamp, data_json) VALUES (1, $g, $t, $d) RETURNING id", "$g", "$t", "$d");
        using var led = Cmd(c, "INSERT INTO ledger (player_id, currency, amount, reason, request_id) VALUES (1, 2, 10, 'spin_win', $r)", "$r");
        using var begin = Cmd(c, "BEGIN IMMEDIATE");
        using var commit = Cmd(c, "COMMIT");
        var stopAt = Stopwatch.GetTimestamp() + (long)(seconds * (double)Stopwatch.Frequency);
        var start = Stopwatch.GetTimestamp();
        long n = 0;
        double owed = 0;
        var times = new List<double>(65536);
        while (Stopwatch.GetTimestamp() < stopAt)
        {
            var t0 = Stopwatch.GetTimestamp();
            begin.ExecuteNonQuery();
            for (var b = 0; b < batch; b++, n++)
            {
                upd.Parameters[0].Value = state;
                upd.ExecuteNonQuery();
                req.Parameters[0].Value = Convert.ToHexStringLower(SHA1.HashData(BitConverter.GetBytes(n)));
                req.Parameters[1].Value = n;
                req.Parameters[2].Value = answer;
                var id = (long)req.ExecuteScalar()!;
                led.Parameters[0].Value = id;
                for (owed += ledgerRows; owed >= 1; owed--) led.ExecuteNonQuery();
            }
            commit.ExecuteNonQuery();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        var rate = n / Stopwatch.GetElapsedTime(start).TotalSeconds;
        var sorted = times.OrderBy(x => x).ToArray();
        return (rate, Pct(sorted, 0.5), Pct(sorted, 0.99));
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

    /// <summary>
    /// The standalone server in its own process: "velvora serve" when the executable sits beside this benchmark,
    /// otherwise this benchmark program running the same standalone server ("server-child").
    /// </summary>
    private sealed class ServerChild : IDisposable
    {
        private readonly Process _process;

        private ServerChild(Process process, string baseUrl, string description)
        {
            _process = process;
            BaseUrl = baseUrl;
            Description = description;
        }

        public string BaseUrl { get; }
        public string Description { get; }

        public static ServerChild Start(string db, string config, bool normal)
        {
            var here = AppContext.BaseDirectory;
            var velvora = Path.Combine(here, "velvora.dll");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            string description;
            if (File.Exists(velvora) && !s_allocProfile)
            {
                psi.ArgumentList.Add(velvora);
                psi.ArgumentList.Add("serve");
                description = "velvora serve (child process)";
            }
            else
            {
                psi.ArgumentList.Add(typeof(ServerBenchmark).Assembly.Location);
                psi.ArgumentList.Add(ServerChildBenchmark.ChildName);
                description = "standalone server in a child process (velvora executable not built)";
            }
            foreach (var a in new[] { "--urls", "http://127.0.0.1:0", "--game-config", config, "--rate-limit", "false", "--synchronous", normal ? "normal" : "full" })
                psi.ArgumentList.Add(a);
            // In the environment rather than the command line: a PostgreSQL connection string carries a password.
            psi.Environment["VELVORA_DB"] = db;
            psi.Environment["VELVORA_AUTH_KEY"] = AuthKey;
            // The measured server writes its one line per request, as in production (the lines are read and dropped here).
            psi.Environment["VELVORA_LOG_LEVEL"] = "info";
            if (s_allocProfile) psi.Environment[ServerChildBenchmark.ProfileVariable] = "1";
            var process = Process.Start(psi) ?? throw new InvalidOperationException("the server could not be started");
            process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrEmpty(e.Data)) Console.Error.WriteLine("  [server] " + e.Data); };
            process.BeginErrorReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (DateTime.UtcNow < deadline)
            {
                var line = process.StandardOutput.ReadLine();
                if (line is null) break;
                if (!line.StartsWith("velvora-serve-listening ", StringComparison.Ordinal)) continue;
                var url = line.Split(' ')[1].TrimEnd('/') + "/";
                _ = Task.Run(() => { while (process.StandardOutput.ReadLine() is not null) { } });
                return new ServerChild(process, url, description);
            }
            try { process.Kill(true); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("the server did not start listening");
        }

        [DllImport("libc", SetLastError = true, EntryPoint = "kill")]
        private static extern int SysKill(int pid, int signal);

        /// <summary>Asks the server to shut down as an operator would (SIGTERM), and waits for it.</summary>
        public void Stop()
        {
            if (_process.HasExited) return;
            if (!OperatingSystem.IsWindows()) SysKill(_process.Id, 15);
            if (!_process.WaitForExit(15_000)) _process.Kill(true);
        }

        public void Dispose()
        {
            if (!_process.HasExited) { try { _process.Kill(true); } catch (InvalidOperationException) { } }
            _process.Dispose();
        }
    }

    /// <summary>One benchmark client: a guest device with its own connection that signs each request as the game does.</summary>
    private sealed class Player : IDisposable
    {
        private string _udid = Guid.NewGuid().ToString("N");
        private readonly LeanHttpConnection _http;
        private readonly List<KeyValuePair<string, string>> _params = new(8);
        private string _auth = "";
        private readonly long _time = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        private long _seq;
        private bool _stale;

        private Player(Uri server) => _http = new LeanHttpConnection(server);

        public static Player Login(Uri server)
        {
            var p = new Player(server);
            if (!p.GuestLogin())
            {
                p.Dispose();
                throw new InvalidOperationException("a guest login failed");
            }
            return p;
        }

        public Outcome Play()
        {
            _params.Clear();
            if (!_http.Post("/api/slots/play", _auth, Form(guest: false), out var body)) return Outcome.Failed;
            if (body.StartsWith("{\"code\":0,"u8))
            {
                Interlocked.Increment(ref s_acknowledgedSpins);
                return Outcome.Ok;
            }
            // A bonus board waits for picks; the next call carries on as a new device (outside the timed call).
            _stale = true;
            return Outcome.Refused;
        }

        /// <summary>Replaces a device stuck in a bonus game; called between timed requests. False when the login failed (tried again next time).</summary>
        public bool Refresh()
        {
            if (!_stale) return true;
            // The same device would be logged back into the same round; a new one starts afresh.
            _udid = Guid.NewGuid().ToString("N");
            _stale = !GuestLogin();
            return !_stale;
        }

        public Outcome Configs()
        {
            _params.Clear();
            if (!_http.Get("/api/configs", Form(guest: false), _auth, out var body)) return Outcome.Failed;
            return body.StartsWith("{\"code\":0"u8) ? Outcome.Ok : Outcome.Refused;
        }

        public void Dispose() => _http.Dispose();

        private bool GuestLogin()
        {
            _params.Clear();
            _params.Add(new("timezone", "Asia/Jakarta"));
            _params.Add(new("language", "id-ID"));
            _params.Add(new("device_info", "{}"));
            if (!_http.Post("/api/user/guest", null, Form(guest: true), out var body)) return false;
            try
            {
                if (JsonNode.Parse(body)?["data"]?["authorization"]?.GetValue<string>() is not { Length: > 0 } auth) return false;
                _auth = auth;
                return true;
            }
            catch (JsonException) { return false; }
            catch (InvalidOperationException) { return false; }
        }

        /// <summary>The request's own parameters (already in the list), the common ones and the signature, as a form.</summary>
        private string Form(bool guest)
        {
            // Distinct timestamps per request: a real device never sends the same call twice in one second.
            var ts = ++_seq + _time;
            _params.Add(new("bundle_id", "com.velvora.game"));
            _params.Add(new("timestamp", ts.ToString(CultureInfo.InvariantCulture)));
            _params.Add(new("version", "10"));
            _params.Add(new("udid", _udid));
            _params.Add(new("signature", GameSignature.Compute(guest ? null : _auth, _params, AuthKey)));
            return UrlCoding.BuildQuery(_params);
        }
    }
}

/// <summary>The standalone server as this program's child, for runs where the velvora executable is not built beside it.</summary>
public sealed class ServerChildBenchmark : IWholeBenchmark
{
    public const string ChildName = "server-child";
    public const string ProfileVariable = "VELVORA_BENCH_ALLOC_PROFILE";
    public string Name => ChildName;
    public string Description => "(used by \"server\") runs the standalone server with velvora serve's arguments";

    public int Run(string[] args)
    {
        if (Environment.GetEnvironmentVariable(ProfileVariable) != "1") return Velvora.Server.Hosting.StandaloneServer.Run(args);
        using var profile = new AllocationProfile();
        profile.Start();
        var code = Velvora.Server.Hosting.StandaloneServer.Run(args);
        profile.Report(Console.Error);
        return code;
    }
}
