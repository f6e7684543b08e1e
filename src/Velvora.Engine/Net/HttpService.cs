using System.Collections.Concurrent;
using Velvora.Engine.Platform;
using Velvora.Engine.Timing;

namespace Velvora.Engine.Net;

/// <summary>
/// HTTP over one shared <see cref="HttpClient"/>. Requests run side by side on the thread pool; every completion —
/// answer, failure, time-out or cancellation — is delivered exactly once through the main-thread queue, so callbacks
/// run on the main thread at the start of a frame.
/// </summary>
public sealed class HttpService : IDisposable
{
    private readonly HttpClient _client;
    private readonly MainThreadQueue _main;
    private readonly ConcurrentDictionary<HttpHandle, byte> _inFlight = new();

    public HttpService(MainThreadQueue main, HttpMessageHandler? handler = null)
    {
        _main = main;
        _client = handler == null ? new HttpClient() : new HttpClient(handler);
        // Each request carries its own time-out.
        _client.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
    }

    public int InFlight => _inFlight.Count;

    /// <summary>Starts <paramref name="request"/>; <paramref name="done"/> runs later on the main thread. Callable from any thread.</summary>
    public HttpHandle Send(HttpRequest request, Action<HttpResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var cts = new CancellationTokenSource();
        var handle = new HttpHandle(cts);
        _inFlight[handle] = 0;
        // Started on the thread pool: building the message, the client's state machines and the decoding stay off
        // the main thread, which only gets the finished result.
        _ = Task.Run(() => Run(request, handle, done));
        return handle;
    }

    /// <summary>Cancels every request in flight (each still reports Cancelled once).</summary>
    public void CancelAll()
    {
        foreach (var h in _inFlight.Keys) h.Cancel();
    }

    private async Task Run(HttpRequest request, HttpHandle handle, Action<HttpResult> done)
    {
        HttpResult result;
        using var timeout = new CancellationTokenSource(request.Timeout);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, handle.Cts.Token);
        try
        {
            // Cancelled (or shut down) before the pool got to it: cancelled, not a failure of the closed client.
            linked.Token.ThrowIfCancellationRequested();
            using var msg = new HttpRequestMessage(request.Method, request.FullUrl());
            foreach (var (k, v) in request.Headers) msg.Headers.TryAddWithoutValidation(k, v);
            if (request.Method == HttpMethod.Post) msg.Content = new FormUrlEncodedContent(request.Form);
            using var resp = await _client.SendAsync(msg, linked.Token).ConfigureAwait(false);
            var body = await resp.Content.ReadAsStringAsync(linked.Token).ConfigureAwait(false);
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in resp.Headers) headers[h.Key] = string.Join(",", h.Value);
            foreach (var h in resp.Content.Headers) headers[h.Key] = string.Join(",", h.Value);
            int status = (int)resp.StatusCode;
            result = new HttpResult { Outcome = HttpOutcome.Completed, StatusCode = status, Body = body, Headers = headers, Decoded = Decode(request, status, body) };
        }
        catch (OperationCanceledException) when (handle.Cts.IsCancellationRequested)
        {
            result = new HttpResult { Outcome = HttpOutcome.Cancelled, Error = "cancelled" };
        }
        catch (OperationCanceledException)
        {
            result = new HttpResult { Outcome = HttpOutcome.TimedOut, Error = $"timed out after {request.Timeout.TotalSeconds:0.#} s" };
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or UriFormatException)
        {
            result = new HttpResult { Outcome = HttpOutcome.NetworkError, Error = e.Message };
        }
        _inFlight.TryRemove(handle, out _);
        handle.Cts.Dispose();
        _main.Post(() =>
        {
            handle.IsDone = true;
            done(result);
        });
    }

    private static object? Decode(HttpRequest request, int status, string body)
    {
        if (request.Decode is not { } decode || status is < 200 or >= 400 || body.Length == 0) return null;
        try { return decode(body); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The main thread decodes again and reports what is wrong.
            return null;
        }
    }

    public void Dispose()
    {
        CancelAll();
        _client.Dispose();
    }
}
