/*
 * Sends an Envelope as the JSON answer to a request, with the HTTP status picked from its code;
 * Guards uses it for refused and failed requests, ServerApp's fallback for paths no route matched.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Velvora.Server.Operations;
using Velvora.Server.Protocol;

namespace Velvora.Server.Hosting;

/// <summary>Writes an envelope with the HTTP status its code calls for (see <see cref="ErrorCodes"/>).</summary>
public static class EnvelopeResults
{
    /// <summary>
    /// Codes not listed here go out as 200, errors such as BodyTooLarge included, so a client must
    /// read the envelope's own code to tell success from failure.
    /// </summary>
    public static int StatusFor(int code) => code switch
    {
        ErrorCodes.RateLimited => StatusCodes.Status429TooManyRequests,
        ErrorCodes.NotFound => StatusCodes.Status404NotFound,
        ErrorCodes.MethodNotAllowed => StatusCodes.Status405MethodNotAllowed,
        ErrorCodes.StorageUnavailable => StatusCodes.Status503ServiceUnavailable,
        _ => StatusCodes.Status200OK,
    };

    public static async Task WriteAsync(HttpContext http, Envelope envelope)
    {
        var options = http.RequestServices.GetRequiredService<ServerOptions>();
        var counters = http.RequestServices.GetRequiredService<ServerCounters>();
        if (!envelope.IsSuccess) counters.Error();
        // Guards reads this code back in its finally block, for the metrics and the log line.
        if (http.Features.Get<RequestTrace>() is { } trace) trace.Code = envelope.Code;
        var body = envelope.WriteReused(options.Clock.GetUtcNow().ToUnixTimeSeconds());
        http.Response.StatusCode = StatusFor(envelope.Code);
        http.Response.ContentType = "application/json; charset=utf-8";
        // Set before the flush, which sends the headers; after that the length can no longer
        // change.
        http.Response.ContentLength = body.Length;
        // Copied into the response's own pipe before anything is awaited: the reused buffer is this thread's.
        var pipe = http.Response.BodyWriter;
        System.Buffers.BuffersExtensions.Write(pipe, body);
        await pipe.FlushAsync(http.RequestAborted);
    }
}
