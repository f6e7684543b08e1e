namespace Velvora.Engine.Net;

/// <summary>What to send. GET puts <see cref="Query"/> in the URL; POST sends <see cref="Form"/> URL-encoded (and also appends any query).</summary>
public sealed class HttpRequest
{
    public HttpRequest(HttpMethod method, string url)
    {
        Method = method;
        Url = url;
    }

    public HttpMethod Method { get; }
    public string Url { get; }
    public List<KeyValuePair<string, string>> Query { get; } = new();
    public List<KeyValuePair<string, string>> Form { get; } = new();
    public List<KeyValuePair<string, string>> Headers { get; } = new();

    /// <summary>
    /// Decodes the body of an answer with a 2xx or 3xx status on the worker that received it, so the main thread gets
    /// the object (<see cref="HttpResult.Decoded"/>) instead of the parsing. Must not touch main-thread state; none
    /// or an exception leaves Decoded empty.
    /// </summary>
    public Func<string, object?>? Decode { get; set; }

    /// <summary>Whole-request time-out; default 15 s.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(15);

    public static HttpRequest Get(string url) => new(HttpMethod.Get, url);
    public static HttpRequest Post(string url) => new(HttpMethod.Post, url);

    public HttpRequest WithQuery(string key, string value) { Query.Add(new(key, value)); return this; }
    public HttpRequest WithForm(string key, string value) { Form.Add(new(key, value)); return this; }
    public HttpRequest WithHeader(string key, string value) { Headers.Add(new(key, value)); return this; }

    /// <summary>The URL with the query string appended (keys and values percent-encoded).</summary>
    public string FullUrl()
    {
        if (Query.Count == 0) return Url;
        var sb = new System.Text.StringBuilder(Url);
        sb.Append(Url.Contains('?') ? '&' : '?');
        for (int i = 0; i < Query.Count; i++)
        {
            if (i > 0) sb.Append('&');
            sb.Append(Uri.EscapeDataString(Query[i].Key)).Append('=').Append(Uri.EscapeDataString(Query[i].Value ?? string.Empty));
        }
        return sb.ToString();
    }
}
