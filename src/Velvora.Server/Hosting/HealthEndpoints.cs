using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Velvora.Server.Operations;
using Velvora.Server.Storage;

namespace Velvora.Server.Hosting;

public static class HealthEndpoints
{
    public const string Path = "/health";
    public const string LivePath = "/health/live";
    public const string ReadyPath = "/health/ready";
    public const string MetricsPath = "/metrics";

    /// <summary>"GET /health": the store answers, plus the operator's counters. No secrets.</summary>
    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder app)
    {
        app.MapGet(Path, async (IGameStore store, ServerCounters counters, ServerOptions options) =>
        {
            bool ok;
            long players = 0;
            try
            {
                players = await store.ReadAsync(r => r.CountPlayers());
                ok = true;
            }
            catch (Exception)
            {
                ok = false;
            }
            var latency = counters.LatencyCounts();
            var body = new Dictionary<string, object>
            {
                ["status"] = ok ? "ok" : "degraded",
                ["time"] = options.Clock.GetUtcNow().ToUnixTimeSeconds(),
                ["storage"] = store.Describe(),
                ["players"] = players,
                ["requests"] = counters.Requests,
                ["errors"] = counters.Errors,
                ["spins"] = counters.Spins,
                ["payouts"] = counters.Payouts,
                ["replays"] = counters.Replays,
                // Rules worked out ahead of the single writer, against those it had to run itself.
                ["rules_prepared"] = counters.RulesPrepared,
                ["rules_on_writer"] = counters.RulesOnWriter,
                // Since start, arrival to answer; the buckets let a monitor take differences over any period.
                ["latency_p50_ms"] = LatencyHistogram.Percentile(latency, 0.50),
                ["latency_p99_ms"] = LatencyHistogram.Percentile(latency, 0.99),
                ["latency_bounds_us"] = LatencyHistogram.BoundsMicros,
                ["latency_counts"] = latency,
                // Each sync of the database log, in the same buckets: every answer that changed something waited for one.
                ["log_sync_counts"] = store.LogSyncTimes?.Counts() ?? [],
                // Collections and total pause time since start: a latency tail that lines up with them is the GC's.
                ["gc_collections"] = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) },
                ["gc_pause_ms"] = Math.Round(GC.GetTotalPauseDuration().TotalMilliseconds, 3),
                ["gc_allocated_bytes"] = GC.GetTotalAllocatedBytes(),
            };
            return Results.Json(body, statusCode: ok ? 200 : 503);
        });
        // The process runs and answers; nothing else is checked, so that a slow disk never gets it restarted.
        app.MapGet(LivePath, () => Results.Text("{\"status\":\"live\"}", "application/json"));
        // Fit for traffic: the schema was migrated when the store opened (before the first request), the store
        // answers now, and the server is not shutting down.
        app.MapGet(ReadyPath, async (IGameStore store, Microsoft.Extensions.Hosting.IHostApplicationLifetime lifetime, CancellationToken ct) =>
        {
            if (lifetime.ApplicationStopping.IsCancellationRequested) return Results.Json(new { status = "stopping" }, statusCode: 503);
            try
            {
                await store.ReadAsync(r => r.CountPlayers(), ct);
                return Results.Json(new { status = "ready" });
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                return Results.Json(new { status = "store unavailable" }, statusCode: 503);
            }
        });
        app.MapGet(MetricsPath, async (HttpContext http, ServerMetrics metrics) =>
        {
            http.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
            await metrics.WriteAsync(http.Response.Body, http.RequestAborted);
        });
        return app;
    }
}
