/*
 * Runs the spin load against one, two and four server processes over a shared PostgreSQL database,
 * then measures bare transactions on the same cluster for comparison. RunPostgres drives it all:
 * it settles on a cluster, writes a config, and for each count creates a database, starts the
 * servers, logs devices in, warms up, measures and tears down. WaitSampler polls the database from
 * its own thread during the peak phase alone. The paced phase needs the peak's result, so their
 * order is fixed. Results are held until every phase is over and then printed together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Npgsql;
using Velvora.Rules.Config;

namespace Velvora.Bench.Server;

/// <summary>
/// The PostgreSQL mode: the same signed spins against 1, 2 and 4 "velvora serve" instances sharing one database, a
/// fresh database for each count, the devices spread over the instances as a proxy would. Peak (closed loop) and
/// p99 at 80 % of that peak (open loop). While the peak runs, the database's sessions are sampled for what they
/// wait on, which shows where the database stops more instances from adding spins. The cluster is the one given
/// (--postgres or VELVORA_BENCH_POSTGRES), else a throw-away one started by scripts/pg-scratch.sh.
/// </summary>
public sealed partial class ServerBenchmark
{
    /// <summary>
    /// Returns 0 both after a full run and when no cluster could be had, so a machine without
    /// PostgreSQL does not fail the benchmark. Failures during a run surface as exceptions, after
    /// the finally blocks have cleaned up.
    /// </summary>
    private static int RunPostgres(string[] args, int seconds, bool normal)
    {
        // Gives the word after the option, or null when the option is absent or is the last word.
        string? Arg(string name) => Array.IndexOf(args, name) is var i && i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        var clients = int.Parse(Arg("--pg-clients") ?? "48", CultureInfo.InvariantCulture);
        var admin = Arg("--postgres") ?? Environment.GetEnvironmentVariable("VELVORA_BENCH_POSTGRES");
        string? scratch = null;
        // scratch stays null when the caller named a cluster; the final cleanup relies on that to
        // stop only a cluster started here.
        if (string.IsNullOrEmpty(admin))
        {
            (admin, scratch, var why) = StartScratchCluster();
            if (admin is null)
            {
                Console.WriteLine("PostgreSQL mode skipped: " + why);
                return 0;
            }
        }
        var dir = Path.Combine(Path.GetTempPath(), "velvora-bench-pg-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Lives are raised so far that running out of them does not end the spins. The edited
            // JSON goes through GameConfig once more, so the file holds what that class itself
            // reads and writes.
            var node = JsonNode.Parse(GameConfig.LoadDefault().ToJson())!.AsObject();
            node["lives"]!["max"] = 1_000_000;
            node["lives"]!["cooldown_seconds"] = 1;
            var configPath = Path.Combine(dir, "config.json");
            File.WriteAllText(configPath, GameConfig.FromJson(node.ToJsonString()).ToJson());

            // The load average comes from Linux's /proc and is read again after the last phase, so
            // that other work on the machine shows beside the figures.
            var load0 = File.ReadAllText("/proc/loadavg").Trim();
            var rows = new List<(int Instances, Phase Peak, Phase Paced, string Waits)>();
            foreach (var instances in new[] { 1, 2, 4 })
            {
                // The prefix takes 16 characters, so the cut at 40 keeps 24 of the GUID's 32 hex
                // digits. That stays below PostgreSQL's 63-byte limit for names, beyond which the
                // server would shorten the name itself.
                var db = CreateDatabase(admin, $"velvora_bench_{instances}_{Guid.NewGuid():N}"[..40]);
                var children = new List<ServerChild>();
                // Slots stay null until their login succeeds, which is why the cleanup uses
                // p?.Dispose().
                var crowd = new Player[clients * 4];
                try
                {
                    for (var i = 0; i < instances; i++) children.Add(ServerChild.Start(db, configPath, normal));
                    // Device i goes to instance i modulo the count. With 48 clients and 4
                    // instances, 192 devices give 48 to each, and the first 48, which run the
                    // peak, give 12 to each.
                    for (var i = 0; i < crowd.Length; i++) crowd[i] = Player.Login(new Uri(children[i % instances].BaseUrl));
                    var players = crowd[..clients];
                    // Both calls are warm-up and their results are dropped: first the peak's
                    // players spin, then every device sends requests over its own connection.
                    ClosedLoop(players, 3, "play");
                    ClosedLoop(crowd, 1, "configs");
                    // Created after the warm-up, so that only the peak is sampled. It is disposed
                    // on leaving the try block, before the finally drops the database it reads.
                    using var sampler = new WaitSampler(db);
                    var peak = ClosedLoop(players, seconds, "play");
                    var waits = sampler.Stop();
                    // The paced load follows this count's own peak, not a common rate: a peak of
                    // 1000 spins/s is paced at 800/s over all the devices.
                    var paced = OpenLoop(crowd, seconds, peak.PerSecond * 0.8);
                    rows.Add((instances, peak, paced, waits));
                }
                finally
                {
                    // The order matters: clients close first, then the servers stop and let go of
                    // their sessions, then this process's pools are emptied, and only then is the
                    // database dropped.
                    foreach (var p in crowd) p?.Dispose();
                    foreach (var c in children) { c.Stop(); c.Dispose(); }
                    NpgsqlConnection.ClearAllPools();
                    DropDatabase(admin, new NpgsqlConnectionStringBuilder(db).Database!);
                }
            }
            // The database's own ceiling: the rows of a spin, one transaction each, from as many sessions as clients.
            var rawDb = CreateDatabase(admin, $"velvora_bench_raw_{Guid.NewGuid():N}"[..40]);
            double raw;
            try { raw = RawPostgresLoop(rawDb, clients, seconds); }
            finally
            {
                NpgsqlConnection.ClearAllPools();
                DropDatabase(admin, new NpgsqlConnectionStringBuilder(rawDb).Database!);
            }
            var load1 = File.ReadAllText("/proc/loadavg").Trim();

            var b = new NpgsqlConnectionStringBuilder(admin);
            Console.WriteLine($"PostgreSQL mode: {clients} clients ({clients * 4} devices paced), spread over the instances; {seconds} s per phase; {Environment.ProcessorCount} cores; "
                + $"database {b.Host}:{b.Port}{(scratch is null ? "" : " (throw-away cluster, synchronous_commit=on, fsync=on)")}");
            Console.WriteLine($"  load average before {load0}; after {load1}");
            foreach (var (n, peak, paced, waits) in rows)
            {
                Console.WriteLine($"  {n} instance{(n == 1 ? " " : "s")}  peak {peak.PerSecond,7:F0} spins/s  p50 {peak.P50,6:F2} ms  p99 {peak.P99,6:F2} ms  errors {peak.Errors};"
                    + $"  at 80% ({paced.Target,5:F0}/s) {paced.PerSecond,6:F0} spins/s  p50 {paced.P50,6:F2} ms  p99 {paced.P99,6:F2} ms  p99.9 {paced.P999,6:F2} ms  errors {paced.Errors}");
                Console.WriteLine($"      database sessions during the peak: {waits}");
            }
            Console.WriteLine($"  raw PostgreSQL loop ({clients} sessions, a spin's rows per transaction, no server)  {raw,7:F0} tx/s: the database's own ceiling on this machine");
            // Each ratio is against the single instance's peak: 1000 spins/s with one and 1700
            // with two prints 1.70.
            if (rows.Count == 3)
                Console.WriteLine($"  scaling: 2 instances {rows[1].Peak.PerSecond / rows[0].Peak.PerSecond:F2} x one (target >= 1.6), 4 instances {rows[2].Peak.PerSecond / rows[0].Peak.PerSecond:F2} x one");
            return 0;
        }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
            // Comes last because the databases dropped above live in this cluster.
            if (scratch is not null) RunScript("stop", scratch, out _);
        }
    }

    /// <summary>Each session updates its own player row and adds an answer row and a ledger row, committing each time.</summary>
    private static double RawPostgresLoop(string db, int sessions, int seconds)
    {
        // The tables are made and committed before any session starts. Session i works on player i
        // + 1, so the 512 rows inserted here bound how many sessions have a row to update.
        using (var c = new NpgsqlConnection(db))
        {
            c.Open();
            using var cmd = new NpgsqlCommand("""
                CREATE TABLE players (id bigint PRIMARY KEY, chips bigint, state_json text, reply_count bigint);
                CREATE TABLE requests (id bigint GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY, player_id bigint, signature text, data bytea, UNIQUE (player_id, signature));
                CREATE TABLE ledger (id bigint GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY, player_id bigint, amount bigint, request_id bigint);
                INSERT INTO players SELECT g, 0, repeat('s', 900), 0 FROM generate_series(1, 512) g;
                """, c);
            cmd.ExecuteNonQuery();
        }
        long done = 0;
        var stopAt = Stopwatch.GetTimestamp() + (long)(seconds * (double)Stopwatch.Frequency);
        var start = Stopwatch.GetTimestamp();
        RunThreads(sessions, i =>
        {
            using var c = new NpgsqlConnection(db);
            c.Open();
            var state = new string('s', 900);
            var answer = new byte[750];
            // The clock is checked between transactions only, so the last one may end after
            // stopAt; the rate therefore divides by the time really elapsed. n doubles as the
            // signature: it restarts at 0 in each session, yet the pair with player_id stays
            // unique.
            for (long n = 0; Stopwatch.GetTimestamp() < stopAt; n++)
            {
                using var tx = c.BeginTransaction();
                // Locks the row before changing it. Each session has a row of its own, so sessions
                // do not queue for each other's row locks.
                using (var u = new NpgsqlCommand("SELECT chips FROM players WHERE id = @id FOR UPDATE", c, tx)) { u.Parameters.AddWithValue("id", (long)i + 1); u.ExecuteScalar(); }
                using (var u = new NpgsqlCommand("UPDATE players SET chips = chips + 1, state_json = @s, reply_count = reply_count + 1 WHERE id = @id", c, tx))
                {
                    u.Parameters.AddWithValue("s", state);
                    u.Parameters.AddWithValue("id", (long)i + 1);
                    u.ExecuteNonQuery();
                }
                long id;
                // RETURNING hands back the generated id, which the ledger row needs, without
                // another query.
                using (var r = new NpgsqlCommand("INSERT INTO requests (player_id, signature, data) VALUES (@p, @g, @d) RETURNING id", c, tx))
                {
                    r.Parameters.AddWithValue("p", (long)i + 1);
                    r.Parameters.AddWithValue("g", n.ToString(CultureInfo.InvariantCulture));
                    r.Parameters.AddWithValue("d", answer);
                    id = (long)r.ExecuteScalar()!;
                }
                using (var l = new NpgsqlCommand("INSERT INTO ledger (player_id, amount, request_id) VALUES (@p, 1, @r)", c, tx))
                {
                    l.Parameters.AddWithValue("p", (long)i + 1);
                    l.Parameters.AddWithValue("r", id);
                    l.ExecuteNonQuery();
                }
                tx.Commit();
                // Counted after the commit, so the figure holds committed transactions only.
                Interlocked.Increment(ref done);
            }
        });
        return done / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>
    /// Returns the admin connection string with only the database changed. A database name cannot
    /// be a query parameter, so it is joined into the SQL; unquoted names are folded to lower case,
    /// so name must be lower case to match the returned string.
    /// </summary>
    private static string CreateDatabase(string admin, string name)
    {
        using var c = new NpgsqlConnection(admin);
        c.Open();
        using (var cmd = new NpgsqlCommand("CREATE DATABASE " + name, c)) cmd.ExecuteNonQuery();
        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
    }

    /// <summary>
    /// FORCE ends sessions still connected, which would otherwise make the drop fail. Callers run
    /// this in finally blocks, where an exception would hide the one that led there.
    /// </summary>
    private static void DropDatabase(string admin, string name)
    {
        try
        {
            using var c = new NpgsqlConnection(admin);
            c.Open();
            using var cmd = new NpgsqlCommand("DROP DATABASE IF EXISTS " + name + " WITH (FORCE)", c);
            cmd.ExecuteNonQuery();
        }
        catch (NpgsqlException) { /* a leftover benchmark database is harmless */ }
    }

    /// <summary>
    /// Dir is set only on success, and the caller must then stop that cluster. The connection
    /// string is the last line the script prints, so earlier lines may say anything.
    /// </summary>
    private static (string? Connection, string? Dir, string Why) StartScratchCluster()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velvora-bench-cluster-" + Guid.NewGuid().ToString("N"));
        var code = RunScript("start", dir, out var output);
        if (code is null) return (null, null, "scripts/pg-scratch.sh was not found; give --postgres CONNECTION or VELVORA_BENCH_POSTGRES");
        if (code != 0)
        {
            // Clears up a half-made start. Its output is discarded so that the message below still
            // carries what the start printed.
            RunScript("stop", dir, out _);
            return (null, null, "no throw-away cluster could be started: " + output.Trim());
        }
        return (output.Trim().Split('\n')[^1], dir, "");
    }

    /// <summary>Runs scripts/pg-scratch.sh (found above this program's folder); null when there is none.</summary>
    private static int? RunScript(string command, string dir, out string output)
    {
        output = "";
        string? script = null;
        // Climbs from the program's folder to the root and takes the nearest match.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null && script is null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "scripts", "pg-scratch.sh"))) script = Path.Combine(d.FullName, "scripts", "pg-scratch.sh");
        if (script is null) return null;
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { script, command, dir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read alongside standard output: if the script filled the error pipe while this thread
        // waited on the other one, both would hang.
        var stderr = p.StandardError.ReadToEndAsync();
        output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Errors are added only on failure, since on success the caller takes the last line as the
        // connection string.
        if (p.ExitCode != 0) output += stderr.Result;
        return p.ExitCode;
    }

    /// <summary>
    /// Samples, every 20 ms, what the database's active sessions of the benchmark database are doing: running (CPU),
    /// or waiting on a lock, on the log (WAL) or on I/O. A profile of the database's side of a spin.
    /// </summary>
    private sealed class WaitSampler : IDisposable
    {
        private readonly Thread _thread;
        /// <summary>
        /// Has no lock: the sampling thread alone writes it and _samples, and Stop reads them after
        /// joining that thread.
        /// </summary>
        private readonly Dictionary<string, long> _counts = new(StringComparer.Ordinal);
        private volatile bool _stop;
        private long _samples;

        public WaitSampler(string db)
        {
            // Without pooling, disposing the connection ends its session instead of leaving it
            // open in a pool.
            var builder = new NpgsqlConnectionStringBuilder(db) { Pooling = false };
            _thread = new Thread(() =>
            {
                using var c = new NpgsqlConnection(builder.ConnectionString);
                c.Open();
                // In SQL, joining text with null gives null, so a session that waits on nothing
                // becomes 'running', while a waiting one reads like 'LWLock:WALWrite'. The
                // sampler's own session is left out.
                using var cmd = new NpgsqlCommand(
                    "SELECT COALESCE(wait_event_type || ':' || wait_event, 'running') FROM pg_stat_activity WHERE datname = current_database() AND state = 'active' AND pid <> pg_backend_pid()", c);
                while (!_stop)
                {
                    using (var r = cmd.ExecuteReader())
                        while (r.Read())
                        {
                            var k = r.GetString(0);
                            _counts[k] = _counts.GetValueOrDefault(k) + 1;
                        }
                    // Polls that found no active session count too, so the average includes idle
                    // moments.
                    _samples++;
                    Thread.Sleep(20);
                }
            }) { IsBackground = true, Name = "bench-pg-waits" };
            _thread.Start();
        }

        /// <summary>
        /// Call it once the measured phase ends; it waits for the poll in progress. With 100 polls
        /// and 1200 sessions seen, it reports 12.0 active, and a wait seen 300 times shows as 25 %.
        /// Only the five largest shares are listed, so they may add up to less than 100 %.
        /// </summary>
        public string Stop()
        {
            _stop = true;
            _thread.Join();
            if (_samples == 0) return "not sampled";
            var total = _counts.Values.Sum();
            return $"{total / (double)_samples:F1} active on average; "
                + string.Join(", ", _counts.OrderByDescending(kv => kv.Value).Take(5).Select(kv => $"{kv.Key} {kv.Value * 100.0 / Math.Max(1, total):F0} %"));
        }

        /// <summary>
        /// Does nothing after a normal Stop; it ends the thread when the peak phase threw first.
        /// </summary>
        public void Dispose()
        {
            if (!_stop) Stop();
        }
    }
}
