using System.Collections.Concurrent;
using System.Text;
using Velvora.Game.Core;
using Velvora.Game.Sdk;
using Velvora.Protocol;

namespace Velvora.Game.Net;

/// <summary>
/// The HTTP request runner. Requests start on the main thread; every handler runs on the main thread from
/// <see cref="Tick"/>, which the runner's scene object calls once per frame with the real (unscaled) frame time.
/// An answer counts only when its body looks like JSON. A cancelled request never calls its handler.
/// </summary>
public static class Networking
{
    public const int MinTimeoutSeconds = 8;

    /// <summary>Live requests, for cancellation (retry waits included).</summary>
    private static readonly List<Request> mRequests = new();
    private static readonly List<(Request Request, float Remaining)> s_waiting = new();
    private static readonly Dictionary<Request, CancellationTokenSource> s_inFlight = new(ReferenceEqualityComparer.Instance);
    private static readonly ConcurrentQueue<(Request Request, HttpOutcome Outcome)> s_done = new();
    private static readonly List<(Thread? Worker, Action? Completed)> s_async = new();
    private static readonly List<Request> s_due = new();

    /// <summary>The transport underneath; start-up may replace it.</summary>
    public static IHttpTransport Transport { get; set; } = new HttpClientTransport();

    /// <summary>Requests currently live (in flight or waiting for a retry).</summary>
    public static int LiveCount => mRequests.Count;

    public static void Get(string url, OrderedDictionary<string, string>? queryParams, IReadOnlyDictionary<string, string>? headers,
        Action<Response>? handler, object? tag = null, int retryTimes = 0, float retryInterval = 1f, int timeout = 8)
    {
        var full = url;
        if (queryParams is { Count: > 0 }) full = url + "?" + BuildQuery(queryParams);
        Start(new Request(full, "get")
        {
            Headers = headers, Handler = handler, Tag = tag, RetryTimes = retryTimes, RetryInterval = retryInterval, Timeout = timeout,
        });
    }

    public static void Post(string url, OrderedDictionary<string, string>? formParams, IReadOnlyDictionary<string, string>? headers,
        Action<Response>? handler, object? tag = null, int retryTimes = 0, float retryInterval = 1f, int timeout = 8)
    {
        Start(new Request(url, "post")
        {
            Form = formParams ?? new OrderedDictionary<string, string>(), Headers = headers, Handler = handler, Tag = tag,
            RetryTimes = retryTimes, RetryInterval = retryInterval, Timeout = timeout,
        });
    }

    /// <summary>url = baseUrl + path; any method but "get" and "post" sends nothing and never calls the handler.</summary>
    public static void Request(string baseUrl, string path, string method, OrderedDictionary<string, string>? param,
        IReadOnlyDictionary<string, string>? headers, Action<Response>? handler, object? tag = null,
        int retryTimes = 0, float retryInterval = 1f, int timeout = 8)
    {
        var url = baseUrl + path;
        switch (method)
        {
            case "get": Get(url, param, headers, handler, tag, retryTimes, retryInterval, timeout); break;
            case "post": Post(url, param, headers, handler, tag, retryTimes, retryInterval, timeout); break;
            default: PLog.LogError("unknown request method " + method + " for " + path); break;
        }
    }

    /// <summary>An endpoint function with its path, method and runner values fixed. The base URL is read at each call.</summary>
    public static Endpoint Proxy(Func<string> baseUrl, string path, string method, int retryTimes = 0, float retryInterval = 1f, int timeout = 15)
        => (param, headers, handler, tag) => Request(baseUrl(), path, method, param, headers, handler, tag, retryTimes, retryInterval, timeout);

    public static Endpoint Proxy(string baseUrl, string path, string method, int retryTimes = 0, float retryInterval = 1f, int timeout = 15)
        => Proxy(() => baseUrl, path, method, retryTimes, retryInterval, timeout);

    public static void CancelRequest(object? tag)
    {
        for (int i = mRequests.Count - 1; i >= 0; i--)
        {
            var r = mRequests[i];
            if (!ReferenceEquals(r.Tag, tag)) continue;
            Cancel(r);
            mRequests.RemoveAt(i);
        }
    }

    public static void CancelAllRequest()
    {
        foreach (var r in mRequests) Cancel(r);
        mRequests.Clear();
    }

    private static void Cancel(Request r)
    {
        r.Canceled = true;
        if (s_inFlight.Remove(r, out var cts))
        {
            cts.Cancel();
            cts.Dispose();
        }
    }

    /// <summary>Runs <paramref name="async"/> on a new worker thread, then <paramref name="completed"/> on the main thread.</summary>
    public static void RunAsync(Action? async, Action? completed)
    {
        Thread? worker = null;
        if (async is not null)
        {
            worker = new Thread(() =>
            {
                try { async(); }
                catch (Exception e) { PLog.LogError("worker failed: " + e.Message); }
            }) { IsBackground = true, Name = "velvora-async" };
            worker.Start();
        }
        s_async.Add((worker, completed));
    }

    /// <summary>Percent-encoding with UTF-8; a space is "%20".</summary>
    public static string UrlEncode(string? str) => UrlCoding.Encode(str);

    public static string BuildQuery(OrderedDictionary<string, string> pairs) => UrlCoding.BuildQuery(pairs);

    private static void Start(Request request) => Run(request, 0);

    internal static void Run(Request request, float delay)
    {
        if (!mRequests.Contains(request)) mRequests.Add(request);
        if (delay > 0)
        {
            s_waiting.Add((request, delay));
            return;
        }
        Send(request);
    }

    private static void Send(Request request)
    {
        if (request.Canceled)
        {
            mRequests.Remove(request);
            return;
        }
        string? body = null;
        bool post = request.Method == "post";
        if (post)
        {
            var sb = new StringBuilder();
            if (request.Form is not null) sb.Append(UrlCoding.BuildQuery(request.Form));
            body = sb.ToString();
        }
        var cts = new CancellationTokenSource();
        s_inFlight[request] = cts;
        request.Attempts++;
        var call = new HttpCall(request.Url, post, body, request.Headers, TimeSpan.FromSeconds(Math.Max(MinTimeoutSeconds, request.Timeout)));
        Transport.Send(call, cts.Token, outcome => s_done.Enqueue((request, outcome)));
    }

    /// <summary>
    /// One frame of the runner, on the main thread: finished transfers call their handlers, retry waits count
    /// down by <paramref name="realDeltaSeconds"/>, finished workers hand over to their completions.
    /// </summary>
    public static void Tick(float realDeltaSeconds)
    {
        while (s_done.TryDequeue(out var done)) Finish(done.Request, done.Outcome);

        if (s_waiting.Count > 0)
        {
            for (int i = s_waiting.Count - 1; i >= 0; i--)
            {
                var (r, remaining) = s_waiting[i];
                remaining -= realDeltaSeconds;
                if (remaining > 0)
                {
                    s_waiting[i] = (r, remaining);
                    continue;
                }
                s_waiting.RemoveAt(i);
                s_due.Add(r);
            }
            // Oldest first, after the walk, so a handler that schedules again cannot disturb it.
            for (int i = s_due.Count - 1; i >= 0; i--) Send(s_due[i]);
            s_due.Clear();
        }

        for (int i = 0; i < s_async.Count; i++)
        {
            var (worker, completed) = s_async[i];
            if (worker is not null && worker.IsAlive) continue;
            s_async.RemoveAt(i--);
            Guard(() => completed.IInvoke());
        }
    }

    /// <summary>The JSON-shape test: non-empty, starts with "{" or "[", ends with "}" or "]".</summary>
    public static bool LooksLikeJson(string? body)
        => !string.IsNullOrEmpty(body) && (body[0] == '{' || body[0] == '[') && (body[^1] == '}' || body[^1] == ']');

    private static void Finish(Request request, HttpOutcome outcome)
    {
        if (s_inFlight.Remove(request, out var cts)) cts.Dispose();
        if (request.Canceled)
        {
            mRequests.Remove(request);
            return;
        }
        bool ok = !outcome.NetworkError && outcome.StatusCode is >= 200 and < 400 && LooksLikeJson(outcome.Body);
        if (!ok && request.RetryTimes > 0)
        {
            request.RetryTimes -= 1;
            Run(request, request.RetryInterval);
            return;
        }
        // Out of the list before the handler runs, so a retry it schedules is listed (and cancellable) again.
        mRequests.Remove(request);
        var response = new Response(request, ok, outcome.StatusCode, outcome.Body);
        var handler = request.Handler;
        if (handler is not null) Guard(() => handler(response));
    }

    // A faulty callback must not take the frame loop or the other completions down with it.
    private static void Guard(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            PLog.LogError("request callback failed: " + e);
            CrashReportSdk.Report(e);
        }
    }

    /// <summary>Drops every request, wait and worker (tests).</summary>
    internal static void ResetForTests()
    {
        CancelAllRequest();
        s_waiting.Clear();
        while (s_done.TryDequeue(out _)) { }
        s_async.Clear();
    }
}

/// <summary>An endpoint of one of the servers: (parameters, headers, handler, tag).</summary>
public delegate void Endpoint(OrderedDictionary<string, string>? param, IReadOnlyDictionary<string, string>? headers, Action<Response>? handler, object? tag = null);
