using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Velvora.Tests;

/// <summary>
/// An HTTP proxy on loopback in front of a real game server, with scripted faults: <see cref="Delay"/> holds an
/// answer back (by path and the call's number on that path), <see cref="Down"/> drops every connection unanswered.
/// Records every request with its envelope code. Thread-safe.
/// </summary>
public sealed class FaultProxy : IDisposable
{
    /// <summary>One request as the proxy saw it; <see cref="Code"/> is the envelope's code, none when it was dropped.</summary>
    public sealed record Seen(string Path, string Signature, double At, int Number, int? Code);

    private readonly HttpListener _listener = new();
    private readonly HttpClient _upstream = new() { Timeout = Timeout.InfiniteTimeSpan };
    private readonly string _target;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<Seen> _seen = new();
    private readonly Dictionary<string, int> _perPath = new();

    /// <summary>How long to hold the answer to the n-th call (1-based) of a path back, before forwarding it.</summary>
    public Func<string, int, TimeSpan> Delay = static (_, _) => TimeSpan.Zero;

    /// <summary>An envelope to answer the n-th call (1-based) of a path with, instead of forwarding it; none forwards.</summary>
    public Func<string, int, string?> Answer = static (_, _) => null;

    /// <summary>While set, requests are dropped without an answer, as by a server that is not there.</summary>
    public volatile bool Down;

    /// <summary>Seconds since the proxy started, on the wall clock.</summary>
    public double Now => _clock.Elapsed.TotalSeconds;

    public string BaseUrl { get; }

    public FaultProxy(string target)
    {
        _target = target.TrimEnd('/') + "/";
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        BaseUrl = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(BaseUrl);
        _listener.Start();
        _ = Loop();
    }

    public IReadOnlyList<Seen> Requests
    {
        get { lock (_seen) return _seen.ToArray(); }
    }

    private readonly List<Seen> _arrived = new();

    /// <summary>Every request as it arrived (no code yet), including those whose answer never came back.</summary>
    public IReadOnlyList<Seen> Arrivals
    {
        get { lock (_seen) return _arrived.ToArray(); }
    }

    private async Task Loop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(ctx));
        }
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        try
        {
            var path = ctx.Request.Url!.AbsolutePath.TrimStart('/');
            using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            var query = ctx.Request.Url.Query;
            var signature = Signature(ctx.Request.HttpMethod == "GET" ? query.TrimStart('?') : body);
            int number;
            double at = Now;
            lock (_seen)
            {
                _perPath[path] = number = _perPath.GetValueOrDefault(path) + 1;
                _arrived.Add(new Seen(path, signature, at, number, null));
            }
            if (Down)
            {
                Record(new Seen(path, signature, at, number, null));
                ctx.Response.Abort();
                return;
            }
            if (Answer(path, number) is { } scripted)
            {
                Record(new Seen(path, signature, at, number, Code(scripted)));
                await Reply(ctx, 200, scripted);
                return;
            }
            var wait = Delay(path, number);
            if (wait > TimeSpan.Zero) await Task.Delay(wait);
            using var forward = new HttpRequestMessage(new HttpMethod(ctx.Request.HttpMethod), _target + path + query);
            if (ctx.Request.Headers["authorization"] is { } auth) forward.Headers.TryAddWithoutValidation("authorization", auth);
            if (ctx.Request.HttpMethod == "POST") forward.Content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded");
            using var answer = await _upstream.SendAsync(forward);
            var text = await answer.Content.ReadAsStringAsync();
            Record(new Seen(path, signature, at, number, Code(text)));
            await Reply(ctx, (int)answer.StatusCode, text);
        }
        catch (Exception e) when (e is HttpListenerException or HttpRequestException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            try { ctx.Response.Abort(); } catch (ObjectDisposedException) { }
        }
    }

    private static async Task Reply(HttpListenerContext ctx, int status, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json";
        await ctx.Response.OutputStream.WriteAsync(bytes);
        ctx.Response.Close();
    }

    private void Record(Seen s)
    {
        lock (_seen) _seen.Add(s);
    }

    private static string Signature(string form)
    {
        foreach (var pair in form.Split('&'))
            if (pair.StartsWith("signature=", StringComparison.Ordinal)) return pair["signature=".Length..];
        return "";
    }

    private static int? Code(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("code", out var c) && c.TryGetInt32(out var n) ? n : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        _upstream.Dispose();
    }
}
