using Velvora.Protocol;

namespace Velvora.Game.Net;

/// <summary>What the runner asks of one transfer. <see cref="Form"/> is the POST body's fields (none for GET).</summary>
public readonly record struct HttpCall(string Url, bool IsPost, OrderedDictionary<string, string>? Form, IReadOnlyDictionary<string, string>? Headers, TimeSpan Timeout)
{
    /// <summary>Decodes an answer's body where it arrives, off the main thread when the transport can (may be none).</summary>
    public Func<string, object?>? Decode { get; init; }

    /// <summary>The form as one URL-encoded text (UTF-8, a space as "%20").</summary>
    public string? FormBody => Form is null ? null : UrlCoding.BuildQuery(Form);
}

/// <summary>How a transfer ended. <c>NetworkError</c> covers time-outs and refused connections; status 0 = no answer.</summary>
public readonly record struct HttpOutcome(bool NetworkError, long StatusCode, string? Body)
{
    /// <summary>The body as <see cref="HttpCall.Decode"/> made it, when the transport ran the decoder.</summary>
    public object? Decoded { get; init; }
}

/// <summary>
/// Sends one transfer. The completion may be called on any thread (once); the runner moves it to the main thread.
/// Cancelling the token abandons the transfer.
/// </summary>
public interface IHttpTransport
{
    void Send(HttpCall call, CancellationToken cancel, Action<HttpOutcome> completed);
}
