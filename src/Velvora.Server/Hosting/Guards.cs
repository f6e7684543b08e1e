using System.Collections.Concurrent;
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Velvora.Server.Protocol;

namespace Velvora.Server.Hosting;

/// <summary>
/// The outermost layer: counts requests, turns any exception into an envelope (bad input never becomes a
/// 500), enforces the per-address and per-player rate limits, and writes the request's one log line and metrics.
/// The address is the connection's, or the client's as a trusted proxy forwarded it (applied before this layer).
/// </summary>
internal sealed class Guards
{
    private readonly RequestDelegate _next;
    private readonly ServerOptions _options;
    private readonly Operations.ServerCounters _counters;
    private readonly ILogger _log;
    private readonly PartitionedRateLimiter<HttpContext> _limiter;
    private readonly Operations.ServerMetrics _metrics;
    private readonly Operations.JsonLogSink? _requestLog;
    private static long s_requestIds;

    public Guards(RequestDelegate next, ServerOptions options, Operations.ServerCounters counters, ILogger<Guards> log,
        Operations.ServerMetrics metrics, Operations.JsonLogSink? requestLog = null)
    {
        _next = next;
        _options = options;
        _counters = counters;
        _log = log;
        _metrics = metrics;
        _requestLog = requestLog is not null && requestLog.IsEnabled(LogLevel.Information) ? requestLog : null;
        _limiter = PartitionedRateLimiter.CreateChained(
            PartitionedRateLimiter.Create<HttpContext, IPAddress>(http =>
                RateLimitPartition.GetTokenBucketLimiter(AddressKey(http), _ => Bucket(options.AddressRequestsPerSecond))),
            PartitionedRateLimiter.Create<HttpContext, string>(http =>
            {
                // The authorization names the player; requests without one (guest login, attribution) are held by the address limit.
                var auth = http.Request.Headers.Authorization.ToString();
                return auth.Length == 0
                    ? RateLimitPartition.GetNoLimiter("")
                    : RateLimitPartition.GetTokenBucketLimiter(auth.Length > 128 ? auth[..128] : auth, _ => Bucket(options.PlayerRequestsPerSecond));
            }));
    }

    private static TokenBucketRateLimiterOptions Bucket(int perSecond) => new()
    {
        TokenLimit = perSecond * 10, TokensPerPeriod = perSecond, ReplenishmentPeriod = TimeSpan.FromSeconds(1),
        QueueLimit = 0, AutoReplenishment = true,
    };

    // The address object itself is the key (equal addresses compare equal): no string per request.
    private static IPAddress AddressKey(HttpContext http) => http.Connection.RemoteIpAddress ?? IPAddress.None;

    public async Task InvokeAsync(HttpContext http)
    {
        _counters.Request();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var requestId = Interlocked.Increment(ref s_requestIds);
        var trace = Operations.RequestTrace.Rent();
        http.Features.Set(trace);
        RateLimitLease? lease = null;
        try
        {
            if (_options.RateLimiting)
            {
                lease = _limiter.AttemptAcquire(http);
                if (!lease.IsAcquired)
                {
                    http.Response.Headers.RetryAfter = "1";
                    await EnvelopeResults.WriteAsync(http, Envelope.Error(ErrorCodes.RateLimited));
                    return;
                }
            }
            await _next(http);
        }
        catch (BadHttpRequestException e) when (!http.Response.HasStarted)
        {
            var code = e.StatusCode == StatusCodes.Status413PayloadTooLarge ? ErrorCodes.BodyTooLarge : ErrorCodes.BadParameter;
            await EnvelopeResults.WriteAsync(http, Envelope.Error(code));
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nothing to answer.
        }
        catch (Exception e) when (!http.Response.HasStarted)
        {
            _log.LogError(e, "unhandled error on {Route} (request {RequestId})", RouteOf(http), requestId);
            await EnvelopeResults.WriteAsync(http, Envelope.Error(ErrorCodes.InternalError));
        }
        finally
        {
            lease?.Dispose();
            var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(started);
            var route = RouteOf(http);
            if (!http.Request.Path.StartsWithSegments(HealthEndpoints.Path) && !ReferenceEquals(route, MetricsRoute)) _counters.Latency(elapsed);
            _metrics.Request(route, trace.Code, elapsed);
            if (_requestLog is not null) WriteLine(_requestLog, http, requestId, route, trace, elapsed);
            http.Features.Set<Operations.RequestTrace>(null);
            Operations.RequestTrace.Return(trace);
        }
    }

    private const string Unmatched = "(unmatched)";
    private static readonly string MetricsRoute = HealthEndpoints.MetricsPath;

    /// <summary>The route template, never the path as sent (which is the client's text) nor the query string.</summary>
    private static string RouteOf(HttpContext http)
    {
        if (http.GetEndpoint() is not Microsoft.AspNetCore.Routing.RouteEndpoint e || e.RoutePattern.RawText is not { } raw) return Unmatched;
        if (raw == HealthEndpoints.MetricsPath) return MetricsRoute;
        // The fallback's catch-all template: an unknown path.
        return raw.Contains('*') ? Unmatched : raw;
    }

    /// <summary>One line per request: what an operator reads to follow traffic. No query string, no credential.</summary>
    private static void WriteLine(Operations.JsonLogSink sink, HttpContext http, long requestId, string route, Operations.RequestTrace trace, TimeSpan elapsed)
    {
        var json = Operations.JsonLogSink.Begin(LogLevel.Information, "request");
        json.WriteNumber("request_id"u8, requestId);
        json.WriteString("method"u8, http.Request.Method);
        json.WriteString("route"u8, route);
        json.WriteNumber("status"u8, http.Response.StatusCode);
        if (trace.Code >= 0) json.WriteNumber("code"u8, trace.Code);
        json.WriteNumber("duration_ms"u8, Math.Round(elapsed.TotalMilliseconds, 3));
        if (trace.PlayerId > 0) json.WriteNumber("player"u8, trace.PlayerId);
        sink.End(json);
    }
}
