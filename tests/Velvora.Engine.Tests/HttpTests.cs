/*
 * Runs the engine's HTTP client against a real listener on the loopback address. The constructor
 * finds a port, starts the listener and leaves Serve running in the background, where each request
 * is answered on its own task so that a slow one does not hold up the rest. The path steers the
 * answer: /slow waits three seconds and /missing gives a 404. Callbacks arrive while the host runs
 * frames, so a test sends its requests and then calls RunUntilAnswered; simply blocking the thread
 * would keep them from coming.
 */
using System.Net;
using System.Net.Sockets;
using Velvora.Engine.Net;

namespace Velvora.Engine.Tests;

public class HttpTests : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _base;
    private readonly Task _serve;

    public HttpTests()
    {
        // Port 0 makes the system choose a free port. HttpListener needs the number in its prefix,
        // so it is read here and the probe is stopped before the listener takes the port over.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        _base = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(_base);
        _listener.Start();
        _serve = Task.Run(Serve);
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes a pending GetContextAsync throw, which is how Dispose
            // ends this loop.
            try { ctx = await _listener.GetContextAsync(); }
            catch { return; }
            _ = Task.Run(async () =>
            {
                var req = ctx.Request;
                string body = await new StreamReader(req.InputStream).ReadToEndAsync();
                if (req.Url!.AbsolutePath == "/slow") await Task.Delay(3000);
                ctx.Response.StatusCode = req.Url.AbsolutePath == "/missing" ? 404 : 200;
                // Echoes the request so that a test can check what was really sent. An absent part
                // leaves its spaces behind: a POST without a query gives "POST", two spaces, then
                // the body.
                var text = $"{req.HttpMethod} {req.Url.Query} {body} auth={req.Headers["authorization"]}";
                var bytes = System.Text.Encoding.UTF8.GetBytes(text);
                // The client may have timed out or cancelled by now, which can make the write
                // fail. Nothing awaits this task, so the failure is dropped here.
                try { await ctx.Response.OutputStream.WriteAsync(bytes); ctx.Response.Close(); } catch { }
            });
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
    }

    /// <summary>
    /// Runs frames until the condition holds or the wall clock runs out: these answers come over a real socket,
    /// so a budget of frames (which a headless host runs in no time) would fail on a busy machine.
    /// </summary>
    private static bool RunUntilAnswered(Headless.HeadlessHost host, Func<bool> condition, int seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            host.RunFrames(1);
            // A short sleep leaves processor time to the threads that serve and receive the
            // answers.
            Thread.Sleep(1);
        }
        return true;
    }

    [Fact]
    public void Completions_arrive_on_the_main_thread_with_status_body_query_form_and_headers()
    {
        var (host, _) = TestScenes.Empty();
        int mainThread = Environment.CurrentManagedThreadId;
        // Keyed by request, because the answers may arrive in any order.
        var results = new Dictionary<string, (HttpResult R, int Thread)>();
        var http = host.Engine.Http;
        http.Send(HttpRequest.Get(_base + "get").WithQuery("a", "1 & 2").WithQuery("b", "ü"), r => results["get"] = (r, Environment.CurrentManagedThreadId));
        http.Send(HttpRequest.Post(_base + "post").WithForm("k", "v=1&x").WithHeader("authorization", "tok"), r => results["post"] = (r, Environment.CurrentManagedThreadId));
        http.Send(HttpRequest.Get(_base + "missing"), r => results["404"] = (r, Environment.CurrentManagedThreadId));
        Assert.True(RunUntilAnswered(host, () => results.Count == 3));

        Assert.All(results.Values, v => Assert.Equal(mainThread, v.Thread));
        Assert.Equal(200, results["get"].R.StatusCode);
        // The & inside the value has to become %26, or it would begin a new parameter. The ü is
        // sent as its two UTF-8 bytes, C3 BC.
        Assert.StartsWith("GET ?a=1%20%26%202&b=%C3%BC", results["get"].R.Body);
        Assert.Equal("POST  k=v%3D1%26x auth=tok", results["post"].R.Body);
        Assert.Equal(404, results["404"].R.StatusCode);
        Assert.False(results["404"].R.IsSuccess);
    }

    [Fact]
    public void Timeouts_cancellation_and_refused_connections_are_reported_once()
    {
        var (host, _) = TestScenes.Empty();
        var results = new List<(string, HttpResult)>();
        var http = host.Engine.Http;
        var slow = HttpRequest.Get(_base + "slow");
        // 200 ms run out long before the three seconds that /slow takes, so the timeout comes
        // first.
        slow.Timeout = TimeSpan.FromMilliseconds(200);
        http.Send(slow, r => results.Add(("timeout", r)));
        var h = http.Send(HttpRequest.Get(_base + "slow"), r => results.Add(("cancel", r)));
        h.Cancel();
        // Nothing is expected to listen on port 1, so no response arrives and StatusCode stays 0.
        http.Send(HttpRequest.Get("http://127.0.0.1:1/"), r => results.Add(("refused", r)));
        Assert.True(RunUntilAnswered(host, () => results.Count == 3));
        // The wait above ends as soon as the third result is in. Five more frames give a duplicate
        // callback the chance to show up.
        host.RunFrames(5);
        Assert.Equal(3, results.Count);
        var byName = results.ToDictionary(x => x.Item1, x => x.Item2);
        Assert.Equal(HttpOutcome.TimedOut, byName["timeout"].Outcome);
        Assert.Equal(HttpOutcome.Cancelled, byName["cancel"].Outcome);
        Assert.Equal(HttpOutcome.NetworkError, byName["refused"].Outcome);
        Assert.Equal(0, byName["refused"].StatusCode);
    }

    [Fact]
    public void Shutdown_cancels_requests_in_flight_and_later_requests_fail_as_network_errors()
    {
        var (host, _) = TestScenes.Empty();
        var http = host.Engine.Http;
        HttpResult? inFlight = null, late = null;
        http.Send(HttpRequest.Get(_base + "slow"), r => inFlight = r);
        bool listenerRan = false;
        host.Engine.ShuttingDown += () => listenerRan = http.InFlight == 1; // before the client closes
        host.Engine.Shutdown();
        host.Engine.Shutdown();
        Assert.True(listenerRan);
        // The listener is still up and would answer this address, so the network error has to come
        // from the engine being shut down.
        http.Send(HttpRequest.Get(_base + "get"), r => late = r);
        Assert.True(RunUntilAnswered(host, () => inFlight != null && late != null));
        Assert.Equal(HttpOutcome.Cancelled, inFlight!.Outcome);
        Assert.Equal(HttpOutcome.NetworkError, late!.Outcome);
        Assert.Equal(0, http.InFlight);
    }

    [Fact]
    public void Answers_are_decoded_off_the_main_thread_and_only_for_a_success()
    {
        var (host, _) = TestScenes.Empty();
        int main = Environment.CurrentManagedThreadId;
        // Decoders run on other threads, possibly at the same time, so the ids need a collection
        // that accepts concurrent adds.
        var decodedOn = new System.Collections.Concurrent.ConcurrentBag<int>();
        // The server's answer begins with the request method, so a GET decodes to the length of
        // its body and a POST throws.
        object? Decode(string body)
        {
            decodedOn.Add(Environment.CurrentManagedThreadId);
            return body.StartsWith("GET", StringComparison.Ordinal) ? body.Length : throw new FormatException("not an answer");
        }
        HttpResult? ok = null, missing = null, broken = null;
        host.Engine.Http.Send(new HttpRequest(HttpMethod.Get, _base + "get") { Decode = Decode }, r => ok = r);
        host.Engine.Http.Send(new HttpRequest(HttpMethod.Get, _base + "missing") { Decode = Decode }, r => missing = r);
        host.Engine.Http.Send(new HttpRequest(HttpMethod.Post, _base + "get") { Decode = Decode }, r => broken = r);
        Assert.True(RunUntilAnswered(host, () => ok != null && missing != null && broken != null));
        Assert.Equal(ok!.Body.Length, ok.Decoded);
        Assert.Null(missing!.Decoded); // a 404 is not decoded
        Assert.Null(broken!.Decoded); // a decoder that throws leaves it to the main thread
        Assert.Equal(HttpOutcome.Completed, broken.Outcome);
        // One call for ok and one for broken: the decoder that threw did run, and the 404 never
        // reached it.
        Assert.Equal(2, decodedOn.Count);
        Assert.DoesNotContain(main, decodedOn);
    }
}
