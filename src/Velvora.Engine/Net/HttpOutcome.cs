namespace Velvora.Engine.Net;

public enum HttpOutcome
{
    /// <summary>An answer arrived (any status code).</summary>
    Completed,
    /// <summary>No answer: connection refused, DNS, reset…</summary>
    NetworkError,
    TimedOut,
    Cancelled,
}
