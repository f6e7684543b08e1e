using System.Collections;
using Velvora.Engine;
using Velvora.Engine.Components;
using Velvora.Engine.Timing;
using Velvora.Game.Core;
using Velvora.Game.Sdk;
using Velvora.Protocol;

namespace Velvora.Game.Net;

/// <summary>
/// The HTTP request runner: a component on the object "Networking", made on first use in the engine's kept-across-
/// loads scene. Each request runs as a frame-driven sequence of this component: wait its delay, send through
/// <see cref="Transport"/>, wait for the transfer (at most its time-out), then call its handler — always on the main
/// thread, never inside the call that started it. An answer counts only when its body looks like JSON. A cancelled
/// request sends nothing more and never calls its handler. Static operations are main-thread only.
/// <para>Delays and time-outs are measured on <see cref="Clock"/>, the wall clock, never on the engine's clock: the
/// server answers in wall time, and a headless session whose clock runs far ahead of it must not hammer it.</para>
/// </summary>
public sealed class Networking : Component
{
    public const string ObjectName = "Networking";
    public const int MinTimeoutSeconds = 8;

    /// <summary>Consecutive failed attempts after which a request counts as reconnecting (the first retry failed too).</summary>
    public const int ReconnectingAfterFailures = 2;

    private static Networking? s_instance;
    private static IHttpTransport? s_transport;
    private static IClock s_clock = new StopwatchClock();

    /// <summary>Live requests, for cancellation (their retry waits included).</summary>
    private readonly List<Request> mRequests = new();
    private int _mainThread;

    /// <summary>
    /// The transport underneath: the engine's HTTP unless a test or host sets another. Completions may arrive on any
    /// thread; the runner moves them to the main thread.
    /// </summary>
    public static IHttpTransport Transport
    {
        get => s_transport ??= new EngineHttpTransport();
        set => s_transport = value;
    }

    /// <summary>
    /// The time source of retry delays and time-outs, in seconds: the wall clock unless a test sets another. Read on
    /// the main thread, once per frame per waiting request.
    /// </summary>
    public static IClock Clock
    {
        get => s_clock;
        set => s_clock = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The runner of the running engine (made when missing).</summary>
    public static Networking Instance
    {
        get
        {
            var engine = RunningEngine.Current ?? throw new InvalidOperationException("Requests need a running engine.");
            if (s_instance is { IsDestroyed: false } n && n.Engine == engine) return n;
            s_instance = engine.Scenes.Persistent.CreateObject(ObjectName).AddComponent<Networking>();
            return s_instance;
        }
    }

    /// <summary>Requests currently live (in flight or waiting for a retry).</summary>
    public static int LiveCount => s_instance is { IsDestroyed: false } n ? n.mRequests.Count : 0;

    /// <summary>
    /// True while a live request has failed <see cref="ReconnectingAfterFailures"/> attempts in a row and is being
    /// tried again: the game is reconnecting (the loading screen and the HUD say so).
    /// </summary>
    public static bool IsReconnecting
    {
        get
        {
            if (s_instance is not { IsDestroyed: false } n) return false;
            foreach (var r in n.mRequests)
                if (r.Failures >= ReconnectingAfterFailures) return true;
            return false;
        }
    }

    protected override void Awake() => _mainThread = Environment.CurrentManagedThreadId;

    protected override void OnDestroy()
    {
        foreach (var r in mRequests) Cancel(r);
        mRequests.Clear();
        if (s_instance == this) s_instance = null;
    }

    public static void Get(string url, OrderedDictionary<string, string>? queryParams, IReadOnlyDictionary<string, string>? headers,
        Action<Response>? handler, object? tag = null, int retryTimes = 0, float retryInterval = 1f, int timeout = 8)
    {
        var full = url;
        if (queryParams is { Count: > 0 }) full = url + "?" + BuildQuery(queryParams);
        Instance.Run(new Request(full, "get")
        {
            Headers = headers, Handler = handler, Tag = tag, RetryTimes = retryTimes, RetryInterval = retryInterval, Timeout = timeout,
        }, 0);
    }

    public static void Post(string url, OrderedDictionary<string, string>? formParams, IReadOnlyDictionary<string, string>? headers,
        Action<Response>? handler, object? tag = null, int retryTimes = 0, float retryInterval = 1f, int timeout = 8)
    {
        Instance.Run(new Request(url, "post")
        {
            Form = formParams ?? new OrderedDictionary<string, string>(), Headers = headers, Handler = handler, Tag = tag,
            RetryTimes = retryTimes, RetryInterval = retryInterval, Timeout = timeout,
        }, 0);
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

    /// <summary>Cancels every live request whose tag is <paramref name="tag"/> (the same object).</summary>
    public static void CancelRequest(object? tag)
    {
        if (s_instance is not { IsDestroyed: false } n) return;
        for (int i = n.mRequests.Count - 1; i >= 0; i--)
        {
            var r = n.mRequests[i];
            if (!ReferenceEquals(r.Tag, tag)) continue;
            Cancel(r);
            n.mRequests.RemoveAt(i);
        }
    }

    /// <summary>Cancels every live request, retry waits included (the restart).</summary>
    public static void CancelAllRequest()
    {
        if (s_instance is not { IsDestroyed: false } n) return;
        foreach (var r in n.mRequests) Cancel(r);
        n.mRequests.Clear();
    }

    private static void Cancel(Request r)
    {
        r.Canceled = true;
        r.Transfer?.Cancel();
    }

    /// <summary>
    /// Runs <paramref name="async"/> on a new worker thread; the frame loop checks once per frame whether it has
    /// returned and then calls <paramref name="completed"/> on the main thread. With no work, completed runs at the
    /// next frame.
    /// </summary>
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
        Instance.StartSequence(AfterWorker(worker, completed));
    }

    private static IEnumerator AfterWorker(Thread? worker, Action? completed)
    {
        do yield return null;
        while (worker is { IsAlive: true });
        Guard(() => completed.IInvoke());
    }

    /// <summary>Percent-encoding with UTF-8; a space is "%20".</summary>
    public static string UrlEncode(string? str) => UrlCoding.Encode(str);

    public static string BuildQuery(OrderedDictionary<string, string> pairs) => UrlCoding.BuildQuery(pairs);

    /// <summary>The JSON-shape test: non-empty, starts with "{" or "[", ends with "}" or "]".</summary>
    public static bool LooksLikeJson(string? body)
        => !string.IsNullOrEmpty(body) && (body[0] == '{' || body[0] == '[') && (body[^1] == '}' || body[^1] == ']');

    /// <summary>Runs <paramref name="request"/> (again) after <paramref name="delay"/> seconds of real time; it stays listed meanwhile.</summary>
    internal void Run(Request request, float delay)
    {
        if (!mRequests.Contains(request)) mRequests.Add(request);
        StartSequence(RunRequest(request, delay));
    }

    private IEnumerator RunRequest(Request request, float delay)
    {
        if (delay > 0)
        {
            double due = s_clock.Now + delay;
            while (s_clock.Now < due && !request.Canceled) yield return null;
        }
        if (request.Canceled)
        {
            mRequests.Remove(request);
            yield break;
        }
        var transfer = new Transfer(this);
        request.Transfer = transfer;
        request.Attempts++;
        var form = request.Method == "post" ? request.Form ?? new OrderedDictionary<string, string>() : null;
        int timeout = Math.Max(MinTimeoutSeconds, request.Timeout);
        var call = new HttpCall(request.Url, form is not null, form, request.Headers, TimeSpan.FromSeconds(timeout))
        {
            Decode = (request.Handler?.Target as IResponseDecoder)?.Decoder,
        };
        double deadline = s_clock.Now + timeout;
        try { Transport.Send(call, transfer.Token, transfer.Complete); }
        catch (Exception e)
        {
            PLog.LogError("request could not be sent: " + e.Message);
            transfer.Complete(new HttpOutcome(true, 0, null));
        }
        // At least one frame passes, so a handler never runs inside the call that started the request.
        do
        {
            yield return null;
            // The transport keeps its own time-out; this one holds for any transport, on the same clock as the retries.
            if (!transfer.Done && !request.Canceled && s_clock.Now >= deadline)
            {
                transfer.Complete(new HttpOutcome(true, 0, null));
                transfer.Cancel();
            }
        }
        while (!transfer.Done && !request.Canceled);
        transfer.Dispose();
        request.Transfer = null;
        if (request.Canceled)
        {
            mRequests.Remove(request);
            yield break;
        }
        Finish(request, transfer.Outcome);
    }

    private void Finish(Request request, HttpOutcome outcome)
    {
        bool ok = !outcome.NetworkError && outcome.StatusCode is >= 200 and < 400 && LooksLikeJson(outcome.Body);
        request.Failures = ok ? 0 : request.Failures + 1;
        if (!ok && request.RetryTimes > 0)
        {
            request.RetryTimes -= 1;
            Run(request, request.RetryInterval);
            return;
        }
        // Out of the list before the handler runs, so a retry it schedules is listed (and cancellable) again.
        mRequests.Remove(request);
        var response = new Response(request, ok, outcome.StatusCode, outcome.Body) { Decoded = ok ? outcome.Decoded : null };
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

    /// <summary>One attempt in flight: its cancellation, and its outcome once it is back on the main thread.</summary>
    internal sealed class Transfer : IDisposable
    {
        private readonly Networking _owner;
        private readonly CancellationTokenSource _cts = new();
        private int _completed;

        public Transfer(Networking owner) => _owner = owner;

        public CancellationToken Token => _cts.Token;
        public bool Done { get; private set; }
        public HttpOutcome Outcome { get; private set; }

        /// <summary>The transport's completion, from any thread; the first one counts.</summary>
        public void Complete(HttpOutcome outcome)
        {
            if (Interlocked.Exchange(ref _completed, 1) != 0) return;
            if (Environment.CurrentManagedThreadId == _owner._mainThread) Set(outcome);
            else if (_owner.Engine is { } engine) engine.MainThread.Post(() => Set(outcome));
        }

        private void Set(HttpOutcome outcome)
        {
            Outcome = outcome;
            Done = true;
        }

        public void Cancel()
        {
            try { _cts.Cancel(); }
            catch (ObjectDisposedException) { }
        }

        public void Dispose() => _cts.Dispose();
    }

    /// <summary>Drops the runner and the transport choice (tests).</summary>
    internal static void ResetForTests()
    {
        if (s_instance is { IsDestroyed: false } n)
        {
            CancelAllRequest();
            n.Object.Destroy();
        }
        s_instance = null;
        s_transport = null;
        s_clock = new StopwatchClock();
    }
}

/// <summary>An endpoint of one of the servers: (parameters, headers, handler, tag).</summary>
public delegate void Endpoint(OrderedDictionary<string, string>? param, IReadOnlyDictionary<string, string>? headers, Action<Response>? handler, object? tag = null);
