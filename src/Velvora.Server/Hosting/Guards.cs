using System.Collections.Concurrent;
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Velvora.Server.Protocol;

namespace Velvora.Server.Hosting;

/// <summary>
/// The outermost layer: counts requests, turns any exception into an envelope (bad input never becomes a
/// 500), and enforces the per-address and per-player rate limits.
/// </summary>
internal sealed class Guards
{
    private readonly RequestDelegate _next;
    private readonly ServerOptions _options;
    private readonly Operations.ServerCounters _counters;
    private readonly ILogger _log;
    private readonly PartitionedRateLimiter<HttpContext> _limiter;

    public Guards(RequestDelegate next, ServerOptions options, Operations.ServerCounters counters, ILogger<Guards> log)
    {
        _next = next;
        _options = options;
        _counters = counters;
        _log = log;
        _limiter = PartitionedRateLimiter.CreateChained(
            PartitionedRateLimiter.Create<HttpContext, string>(http =>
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

    private static string AddressKey(HttpContext http) => (http.Connection.RemoteIpAddress ?? IPAddress.None).ToString();

    public async Task InvokeAsync(HttpContext http)
    {
        _counters.Request();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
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
            _log.LogError(e, "unhandled error on {Path}", http.Request.Path.Value);
            await EnvelopeResults.WriteAsync(http, Envelope.Error(ErrorCodes.InternalError));
        }
        finally
        {
            lease?.Dispose();
            if (!http.Request.Path.StartsWithSegments(HealthEndpoints.Path)) _counters.Latency(System.Diagnostics.Stopwatch.GetElapsedTime(started));
        }
    }
}
