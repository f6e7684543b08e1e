using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Velvora.Server.Operations;
using Velvora.Server.Storage;

namespace Velvora.Server.Hosting;

public static class HealthEndpoints
{
    public const string Path = "/health";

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
        return app;
    }
}
