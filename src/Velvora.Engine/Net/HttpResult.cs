namespace Velvora.Engine.Net;

/// <summary>The answer (or why there is none), delivered on the main thread.</summary>
public sealed class HttpResult
{
    public HttpOutcome Outcome { get; init; }

    /// <summary>HTTP status code; 0 when no answer arrived.</summary>
    public int StatusCode { get; init; }

    /// <summary>Body as text (UTF-8 unless the answer says otherwise); empty when none.</summary>
    public string Body { get; init; } = string.Empty;

    /// <summary>What <see cref="HttpRequest.Decode"/> made of the body; none without a decoder or when it failed.</summary>
    public object? Decoded { get; init; }

    /// <summary>Short description of a failure, for logs.</summary>
    public string Error { get; init; } = string.Empty;

    public IReadOnlyDictionary<string, string> Headers { get; init; } = new Dictionary<string, string>();

    /// <summary>An answer with a 2xx status.</summary>
    public bool IsSuccess => Outcome == HttpOutcome.Completed && StatusCode is >= 200 and < 300;
}
