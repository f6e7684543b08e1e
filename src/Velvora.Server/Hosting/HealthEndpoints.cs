using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Velvora.Server.Operations;
using Velvora.Server.Storage;

namespace Velvora.Server.Hosting;

public static class HealthEndpoints
{
    /// <summary>"GET /health": the store answers, plus the operator's counters. No secrets.</summary>
    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder app)
    {
        app.MapGet("/health", async (IGameStore store, ServerCounters counters, ServerOptions options) =>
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
            };
            return Results.Json(body, statusCode: ok ? 200 : 503);
        });
        return app;
    }
}
