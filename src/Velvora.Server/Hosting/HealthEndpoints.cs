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
                // Since start, arrival to answer; the buckets let a monitor take differences over any period.
                ["latency_p50_ms"] = ServerCounters.Percentile(latency, 0.50),
                ["latency_p99_ms"] = ServerCounters.Percentile(latency, 0.99),
                ["latency_bounds_us"] = ServerCounters.LatencyBoundsMicros,
                ["latency_counts"] = latency,
            };
            return Results.Json(body, statusCode: ok ? 200 : 503);
        });
        return app;
    }
}
