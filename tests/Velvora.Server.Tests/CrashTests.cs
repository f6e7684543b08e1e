/*
 * Starts the server as a child process, loads it with spins from parallel players and kills it
 * while requests are still running. A second start on the same database file lets recovery happen,
 * and that child is killed too before the test opens the file itself. The store must then show
 * balances that match their ledgers and a saved reply for each spin the load saw answered.
 * StartChild returns only once the server reports that it is listening, which both phases rely on.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Velvora.Server.Storage;
using Velvora.Server.Tests.Support;

namespace Velvora.Server.Tests;

/// <summary>The stand-alone server killed with SIGKILL in the middle of a spin load.</summary>
public sealed class CrashTests
{
    [Fact]
    public async Task EveryAcknowledgedSpinSurvivesAKillAndEveryBalanceEqualsItsLedger()
    {
        var dir = Path.Combine(Path.GetTempPath(), "velvora-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var db = Path.Combine(dir, "velvora.db");
        try
        {
            var acknowledged = new ConcurrentBag<(string Udid, string Signature)>();
            using (var child = StartChild(db, out var baseUrl))
            {
                using var http = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(10) };
                using var stop = new CancellationTokenSource();
                var load = Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
                {
                    while (!stop.IsCancellationRequested)
                    {
                        // A worker keeps one player until a spin returns a non-zero code, for
                        // instance when no life is left, then goes on with a new guest so that the
                        // load does not dry up.
                        var p = new GameClient(http, TestServer.AuthKey, Guid.NewGuid().ToString("N"));
                        try
                        {
                            if ((await p.GuestLogin()).Code != 0) continue;
                            while (!stop.IsCancellationRequested)
                            {
                                var ex = await p.Post("api/slots/play");
                                if (ex.Code != 0) break;
                                // Recorded only after a successful answer has arrived. A spin
                                // whose answer was lost in the kill is not recorded, so the test
                                // demands nothing about it.
                                acknowledged.Add((p.Udid, SignatureOf(ex.Body)));
                            }
                        }
                        catch (HttpRequestException) { return; }
                        catch (TaskCanceledException) { return; }
                    }
                })).ToArray();
                var deadline = DateTime.UtcNow.AddSeconds(20);
                while (acknowledged.Count < 150 && DateTime.UtcNow < deadline) await Task.Delay(20);
                child.Kill(entireProcessTree: true); // SIGKILL: no shutdown, no checkpoint
                child.WaitForExit();
                // Cancelled only after the kill, so that the workers are still sending when the
                // process dies; most leave through the connection error instead.
                stop.Cancel();
                await Task.WhenAll(load);
            }
            Assert.True(acknowledged.Count > 0, "the load acknowledged nothing before the kill");

            // Start again on the same file: recovery, then the checks.
            using (var child = StartChild(db, out _))
            {
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
            await using var store = SqliteGameStore.Open(new SqliteStoreOptions { DatabasePath = db });
            Assert.Empty(await store.ReadAsync(r => r.FindLedgerMismatches()));
            // A spin counts as lost if its player is unknown or if no reply is stored under that
            // player, path and signature.
            var missing = await store.ReadAsync(r => acknowledged.Where(a =>
                r.FindPlayerByUdid(a.Udid) is not { } player || r.FindReply(player.Id, "api/slots/play", a.Signature) is null).ToList());
            Assert.Empty(missing);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Splitting at the first '=' only keeps any further '=' inside the value. A form without a
    /// signature makes First throw.
    /// </summary>
    private static string SignatureOf(string form) =>
        form.Split('&').Select(kv => kv.Split('=', 2)).First(kv => kv[0] == "signature")[1];

    private static Process StartChild(string db, out string baseUrl)
    {
        var dll = typeof(ChildProgram).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // Port 0 lets the system pick a free port, so the real address has to be read from the
        // child's output.
        foreach (var a in new[] { dll, "serve", "--urls", "http://127.0.0.1:0", "--db", db, "--rate-limit", "false" }) psi.ArgumentList.Add(a);
        psi.Environment["VELVORA_AUTH_KEY"] = TestServer.AuthKey;
        psi.Environment["Logging__LogLevel__Default"] = "Warning";
        var child = Process.Start(psi)!;
        // The empty handler discards error output but keeps that pipe drained, so a talkative
        // child cannot block on it.
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            // ReadLine gives null once the child has closed its output, which is reported at once
            // instead of waiting for the deadline.
            var line = child.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server child exited before listening");
            if (line.StartsWith("velvora-serve-listening ", StringComparison.Ordinal))
            {
                baseUrl = line.Split(' ')[1].TrimEnd('/') + "/";
                // Keep draining its output so the child never blocks on a full pipe.
                _ = Task.Run(() => { while (child.StandardOutput.ReadLine() is not null) { } });
                return child;
            }
        }
        child.Kill(true);
        throw new TimeoutException("the server child did not start");
    }
}
