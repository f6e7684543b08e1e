using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Velvora.Bench.Server;

/// <summary>
/// The comparators beside the server's figures: a bare minimal-API endpoint in its own process, loaded by this
/// benchmark's own generator and, where it is installed, by wrk at full speed, so that what the generator itself
/// caps is seen apart from what the server costs.
/// </summary>
public sealed partial class ServerBenchmark
{
    /// <summary>Requests per second of the bare endpoint: (this generator, closed loop; wrk or null when absent, its p99 in ms).</summary>
    private static (double Ours, (double PerSecond, double P99Ms)? Wrk, string WrkHow) BareEndpoint(int clients, int seconds)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(ServerBenchmark).Assembly.Location);
        psi.ArgumentList.Add(BareEndpointBenchmark.ChildName);
        using var process = Process.Start(psi) ?? throw new InvalidOperationException("the bare endpoint could not be started");
        try
        {
            string? url = null;
            for (var line = process.StandardOutput.ReadLine(); line is not null; line = process.StandardOutput.ReadLine())
                if (line.StartsWith("velvora-serve-listening ", StringComparison.Ordinal)) { url = line.Split(' ')[1].TrimEnd('/') + "/"; break; }
            if (url is null) throw new InvalidOperationException("the bare endpoint did not start listening");
            var uri = new Uri(url);

            // This benchmark's generator: one blocking keep-alive connection per thread, as the spins are sent.
            var connections = Enumerable.Range(0, clients).Select(_ => new LeanHttpConnection(uri)).ToArray();
            try
            {
                BareLoop(connections, 1);
                var ours = BareLoop(connections, seconds);
                var wrk = Wrk(url + "bare", seconds, clients);
                return (ours, wrk.Figures, wrk.How);
            }
            finally
            {
                foreach (var c in connections) c.Dispose();
            }
        }
        finally
        {
            try { process.StandardInput.Close(); } catch (IOException) { }
            if (!process.WaitForExit(10_000)) process.Kill(true);
        }
    }

    private static double BareLoop(LeanHttpConnection[] connections, int seconds)
    {
        long done = 0;
        var stopAt = Stopwatch.GetTimestamp() + (long)(seconds * (double)Stopwatch.Frequency);
        var start = Stopwatch.GetTimestamp();
        RunThreads(connections.Length, i =>
        {
            var c = connections[i];
            long mine = 0;
            while (Stopwatch.GetTimestamp() < stopAt)
                if (c.Get("/bare", null, null, out _)) mine++;
            Interlocked.Add(ref done, mine);
        });
        return done / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>wrk (Debian's package) at full speed: 4 threads, 4 connections per client thread of ours.</summary>
    private static ((double, double)? Figures, string How) Wrk(string url, int seconds, int clients)
    {
        var connections = Math.Max(4, clients * 4);
        var psi = new ProcessStartInfo("wrk") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-t4", "-c" + connections.ToString(CultureInfo.InvariantCulture), "-d" + seconds.ToString(CultureInfo.InvariantCulture) + "s", "--latency", url })
            psi.ArgumentList.Add(a);
        Process? wrk;
        try { wrk = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception) { return (null, "wrk not installed (apt-get install wrk)"); }
        if (wrk is null) return (null, "wrk did not start");
        using (wrk)
        {
            var output = wrk.StandardOutput.ReadToEnd();
            wrk.WaitForExit();
            double perSecond = 0, p99 = 0;
            foreach (var raw in output.Split('\n'))
            {
                var line = raw.Trim();
                if (line.StartsWith("Requests/sec:", StringComparison.Ordinal))
                    perSecond = double.Parse(line["Requests/sec:".Length..].Trim(), CultureInfo.InvariantCulture);
                else if (line.StartsWith("99%", StringComparison.Ordinal)) p99 = WrkMs(line[3..].Trim());
            }
            return perSecond > 0 ? ((perSecond, p99), $"wrk -t4 -c{connections}") : (null, "wrk gave no figure");
        }
    }

    private static double WrkMs(string text)
    {
        var unit = text.EndsWith("us", StringComparison.Ordinal) ? 0.001 : text.EndsWith("ms", StringComparison.Ordinal) ? 1 : text.EndsWith('s') ? 1000 : 1;
        var digits = text.TrimEnd('u', 'm', 's');
        return double.TryParse(digits, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v * unit : 0;
    }
}

/// <summary>(used by "server") a bare minimal-API endpoint answering "ok", in its own process; stops when its standard input closes.</summary>
public sealed class BareEndpointBenchmark : IWholeBenchmark
{
    public const string ChildName = "bare-endpoint-child";
    public string Name => ChildName;
    public string Description => "(used by \"server\") a bare minimal-API endpoint, the comparator of the server's HTTP cost";

    public int Run(string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapGet("/bare", () => Results.Text("ok"));
        app.Start();
        var address = app.Urls.First();
        Console.WriteLine("velvora-serve-listening " + address);
        Console.Out.Flush();
        Console.In.ReadToEnd();
        app.StopAsync().GetAwaiter().GetResult();
        return 0;
    }
}
