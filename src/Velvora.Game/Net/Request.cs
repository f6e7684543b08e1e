namespace Velvora.Game.Net;

/// <summary>One HTTP request of the runner. Created and run on the main thread.</summary>
public sealed class Request
{
    public Request(string url, string method)
    {
        Url = url;
        Method = method;
    }

    /// <summary>Full URL; for GET including the query string.</summary>
    public string Url { get; }
    /// <summary>"get" or "post".</summary>
    public string Method { get; }
    public OrderedDictionary<string, string>? Form { get; set; }
    public IReadOnlyDictionary<string, string>? Headers { get; set; }
    /// <summary>Requested time-out, seconds; the runner never uses less than 8.</summary>
    public int Timeout { get; set; } = 8;
    /// <summary>Attempts still allowed after a failed one.</summary>
    public int RetryTimes { get; set; }
    /// <summary>Wall-clock wait before a retry, seconds.</summary>
    public float RetryInterval { get; set; } = 1f;
    /// <summary>Called once when the request ends, never after a cancellation.</summary>
    public Action<Response>? Handler { get; set; }
    /// <summary>Identity for <see cref="Networking.CancelRequest"/>, compared as the same object.</summary>
    public object? Tag { get; set; }
    public bool Canceled { get; internal set; }

    /// <summary>Attempts made so far (for the retry schedule and the logs).</summary>
    public int Attempts { get; internal set; }

    /// <summary>Failed attempts in a row; 0 after an answer that counted.</summary>
    public int Failures { get; internal set; }

    /// <summary>The attempt in flight, none between attempts.</summary>
    internal Networking.Transfer? Transfer { get; set; }

    /// <summary>Runs the request again after <paramref name="delayed"/> seconds of wall-clock time (not once it is cancelled).</summary>
    public void Retry(int retryTimes = 0, float delayed = 0)
    {
        if (Canceled) return;
        RetryTimes = retryTimes;
        Networking.Instance.Run(this, delayed);
    }
}
