/*
 * Runs each transfer as a task nobody awaits, on one shared client, and reports its end only
 * through the callback. The decoder in the call is not run here, so Decoded stays null and the
 * handler parses the body.
 */
using System.Text;

namespace Velvora.Game.Net;

/// <summary>The desktop transport on <see cref="HttpClient"/>; certificates are validated by the platform's rules.</summary>
public sealed class HttpClientTransport : IHttpTransport
{
    private static readonly HttpClient s_client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        // The client's own limit would cut off calls with a longer Timeout; SendAsync sets the
        // limit per call instead.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public void Send(HttpCall call, CancellationToken cancel, Action<HttpOutcome> completed)
        => _ = SendAsync(call, cancel, completed);

    private static async Task SendAsync(HttpCall call, CancellationToken cancel, Action<HttpOutcome> completed)
    {
        // Either the caller's cancel or the time limit ends the transfer, and both are reported as
        // a network error.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(call.Timeout);
        HttpOutcome outcome;
        try
        {
            using var msg = new HttpRequestMessage(call.IsPost ? HttpMethod.Post : HttpMethod.Get, call.Url);
            if (call.IsPost)
                msg.Content = new StringContent(call.FormBody ?? "", Encoding.UTF8, "application/x-www-form-urlencoded");
            if (call.Headers is not null)
                foreach (var (k, v) in call.Headers) msg.Headers.TryAddWithoutValidation(k, v);
            using var resp = await s_client.SendAsync(msg, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
            var body = await resp.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            // A 404 or 500 does not throw, so it arrives here with its code and body.
            outcome = new HttpOutcome(false, (long)resp.StatusCode, body);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException or InvalidOperationException or UriFormatException)
        {
            outcome = new HttpOutcome(true, 0, null);
        }
        // Outside the try, so an exception from the callback cannot lead to a second completion.
        completed(outcome);
    }
}
