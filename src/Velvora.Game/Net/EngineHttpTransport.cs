using Velvora.Game.Core;
using Velvora.Engine;
using Velvora.Engine.Net;

namespace Velvora.Game.Net;

/// <summary>
/// Transfers on the engine's HTTP service (one shared client; server certificates validated by the platform's
/// rules). Its completions already arrive on the main thread through the engine's queue.
/// </summary>
public sealed class EngineHttpTransport : IHttpTransport
{
    private readonly HttpService? _http;

    /// <summary>On <paramref name="http"/>, or on the running engine's service when none is given.</summary>
    public EngineHttpTransport(HttpService? http = null) => _http = http;

    public void Send(HttpCall call, CancellationToken cancel, Action<HttpOutcome> completed)
    {
        var http = _http ?? (RunningEngine.Current ?? throw new InvalidOperationException("HTTP needs a running engine.")).Http;
        var request = new HttpRequest(call.IsPost ? HttpMethod.Post : HttpMethod.Get, call.Url) { Timeout = call.Timeout, Decode = call.Decode };
        if (call.Form is not null)
            foreach (var (k, v) in call.Form) request.Form.Add(new(k, v ?? string.Empty));
        if (call.Headers is not null)
            foreach (var (k, v) in call.Headers) request.Headers.Add(new(k, v));
        var handle = http.Send(request, r => completed(ToOutcome(r)));
        if (cancel.CanBeCanceled) cancel.Register(handle.Cancel);
    }

    /// <summary>An answer of any status carries its code and body; no answer (refused, time-out, cancelled) is a network error.</summary>
    public static HttpOutcome ToOutcome(HttpResult r) =>
        r.Outcome == Velvora.Engine.Net.HttpOutcome.Completed ? new HttpOutcome(false, r.StatusCode, r.Body) { Decoded = r.Decoded } : new HttpOutcome(true, 0, null);
}
