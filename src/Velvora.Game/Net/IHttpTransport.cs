namespace Velvora.Game.Net;

/// <summary>What the runner asks of one transfer.</summary>
public readonly record struct HttpCall(string Url, bool IsPost, string? FormBody, IReadOnlyDictionary<string, string>? Headers, TimeSpan Timeout);

/// <summary>How a transfer ended. <c>NetworkError</c> covers time-outs and refused connections; status 0 = no answer.</summary>
public readonly record struct HttpOutcome(bool NetworkError, long StatusCode, string? Body);

/// <summary>
/// Sends one transfer. The completion may be called on any thread; the runner moves it to the main thread.
/// Cancelling the token disposes of the transfer.
/// </summary>
public interface IHttpTransport
{
    void Send(HttpCall call, CancellationToken cancel, Action<HttpOutcome> completed);
}
