/*
 * Listens on a free loopback port and answers one request at a time from a loop the constructor
 * starts in the background. Each request is recorded in Seen before its answer is written, so a
 * test that has its response can read the matching entry. Dispose stops the listener, and that
 * ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velvora.Game.Tests.Net;

/// <summary>
/// A small scripted HTTP server on loopback: answers come from <see cref="Responder"/> when set (by method and
/// path), else from the script in order (the last repeats).
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    public Func<string, string, (int Status, string Body)>? Responder;

    private readonly HttpListener _listener = new();
    private readonly Queue<(int Status, string Body)> _script;
    private (int Status, string Body) _last = (200, "{}");
    public readonly List<(string Method, string Url, string Body, string? Auth)> Seen = new();
    public string BaseUrl { get; }

    public LoopbackServer(params (int Status, string Body)[] script)
    {
        _script = new Queue<(int, string)>(script);
        int port;
        // Port 0 lets the system pick a free port. The probe has to release it before the HTTP
        // listener, whose prefix needs a definite number, can bind to it.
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

    private async Task Loop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending wait throw, so an exception here is the
            // loop's ordinary way out.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            (int Status, string Body) answer;
            lock (Seen)
            {
                Seen.Add((ctx.Request.HttpMethod, ctx.Request.RawUrl ?? "", body, ctx.Request.Headers["authorization"]));
                if (Responder is { } r) answer = r(ctx.Request.HttpMethod, ctx.Request.Url?.AbsolutePath ?? "");
                else
                {
                    // A script of A and B answers A, B, B and so on. With an empty script the
                    // initial 200 and "{}" are given.
                    if (_script.Count > 0) _last = _script.Dequeue();
                    answer = _last;
                }
            }
            var bytes = Encoding.UTF8.GetBytes(answer.Body);
            ctx.Response.StatusCode = answer.Status;
            ctx.Response.ContentType = "application/json";
            await ctx.Response.OutputStream.WriteAsync(bytes);
            ctx.Response.Close();
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
    }
}
