/*
 * Runs LeanHttpConnection over real loopback sockets and checks which answers it accepts, when it
 * reconnects and what bytes it sends. ScriptedServer serves one connection at a time on a
 * background thread: it reads a request, records it, asks the test's script for the pieces to
 * send, then keeps, closes or holds the socket. The client's calls go through Call, which bounds
 * their time; only the calls expected to throw are made directly. Declare the server before the
 * connection, so that the client is disposed first and its open socket does not keep the server's
 * thread reading.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Velvora.Bench.Server;

namespace Velvora.Protocol.Tests;

/// <summary>The server benchmark's own HTTP/1.1 client against a scripted server: framing, failures, reconnects.</summary>
public sealed class LeanHttpConnectionTests
{
    /// <summary>
    /// Cases that leave the client waiting take this long, and the 10 s limit in Call must stay
    /// well above it.
    /// </summary>
    private const int TimeoutMs = 300;

    /// <summary>
    /// An answer counts only with a success status, a Content-Length made of digits and exactly
    /// that many body bytes. So "hello" fails with a length of 10, without a length even if the
    /// server closes, and with two bytes too many.
    /// </summary>
    public static TheoryData<string, string[], After, string?> Answers => new()
    {
        // name, the answer in the pieces it is written in, what the server does after it, the body read (null: failed)
        { "split in every part", ["HTT", "P/1.1 200 OK\r\nContent-Le", "ngth: 5\r\n\r", "\nhe", "llo"], After.KeepOpen, "hello" },
        { "header names in any case", ["HTTP/1.1 201 Created\r\nX-A: b\r\ncontent-LENGTH:  5 \r\n\r\nhello"], After.KeepOpen, "hello" },
        { "no reason phrase, empty body", ["HTTP/1.1 204\r\nContent-Length: 0\r\n\r\n"], After.KeepOpen, "" },
        { "no Content-Length, then closed", ["HTTP/1.1 200 OK\r\n\r\nhello"], After.Close, null },
        { "no Content-Length, left open", ["HTTP/1.1 200 OK\r\n\r\nhello"], After.Hold, null },
        { "chunked", ["HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nContent-Length: 5\r\n\r\n5\r\nhello\r\n0\r\n\r\n"], After.KeepOpen, null },
        { "closed inside the body", ["HTTP/1.1 200 OK\r\nContent-Length: 10\r\n\r\nhello"], After.Close, null },
        { "body never finished", ["HTTP/1.1 200 OK\r\nContent-Length: 10\r\n\r\nhello"], After.Hold, null },
        { "head never finished", ["HTTP/1.1 200 OK\r\nContent-Length: 5\r\n"], After.Hold, null },
        { "not a success", ["HTTP/1.1 503 Service Unavailable\r\nContent-Length: 5\r\n\r\nbusy!"], After.KeepOpen, null },
        { "not HTTP", ["HTTX/1.1 200 OK\r\nContent-Length: 5\r\n\r\nhello"], After.KeepOpen, null },
        { "header without a colon", ["HTTP/1.1 200 OK\r\nContent-Length 5\r\n\r\nhello"], After.KeepOpen, null },
        { "lengths disagree", ["HTTP/1.1 200 OK\r\nContent-Length: 5\r\nContent-Length: 6\r\n\r\nhello"], After.KeepOpen, null },
        { "signed length", ["HTTP/1.1 200 OK\r\nContent-Length: +5\r\n\r\nhello"], After.KeepOpen, null },
        { "bytes past the body", ["HTTP/1.1 200 OK\r\nContent-Length: 5\r\n\r\nhello!!"], After.KeepOpen, null },
        { "closed without an answer", [], After.Close, null },
        { "silent", [], After.Hold, null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Reads_one_framed_answer_and_fails_anything_else(string name, string[] pieces, After after, string? expected)
    {
        using var server = new ScriptedServer((_, _) => (pieces, after));
        using var connection = new LeanHttpConnection(server.Uri, TimeoutMs);
        var body = Call(() => connection.Post("/x", null, "a=1", out var b) ? Encoding.UTF8.GetString(b) : null);
        Assert.True(expected == body, $"{name}: expected {expected ?? "a failure"}, read {body ?? "a failure"}");
    }

    [Fact]
    public void Keeps_its_connection_and_opens_a_new_one_only_when_it_must()
    {
        const string ok = "HTTP/1.1 200 OK\r\nContent-Length: 2\r\n\r\nok";
        // Requests are numbered from 0 across connections, so 0, 4 and 5 take the default. After 2
        // and 3 the server leaves the socket open, so it is the client that must drop it; the
        // server accepts no further connection until then.
        using var server = new ScriptedServer((request, n) => n switch
        {
            1 => ([ok], After.Close), // an idle connection the server then closes
            2 => (["HTTP/1.1 200 OK\r\nConnection: close\r\nContent-Length: 2\r\n\r\nok"], After.KeepOpen),
            3 => (["HTTP/1.1 500 Oops\r\nContent-Length: 2\r\n\r\nno"], After.KeepOpen),
            _ => ([ok], After.KeepOpen),
        });
        using var connection = new LeanHttpConnection(server.Uri, TimeoutMs);
        var connects = new List<int>();
        for (var i = 0; i < 6; i++)
        {
            var done = Call(() => connection.Get("/g", "q=1", "AUTH", out _));
            // Only request 3, the 500, fails; the idle connection closed before request 2 must not
            // show as a failure.
            Assert.Equal(i != 3, done);
            connects.Add(connection.Connects);
            Thread.Sleep(50); // lets a close by the server arrive before the next request
        }
        // 0 and 1 share one; 2 after the idle close; 3 after "Connection: close"; 4 after the failed answer, then kept.
        Assert.Equal([1, 1, 2, 3, 4, 4], connects);
    }

    [Fact]
    public void Writes_the_head_the_server_needs()
    {
        using var server = new ScriptedServer((_, _) => (["HTTP/1.1 200 OK\r\nContent-Length: 0\r\n\r\n"], After.KeepOpen));
        using var connection = new LeanHttpConnection(server.Uri, TimeoutMs);
        // Content-Length counts UTF-8 bytes, not characters.
        Assert.True(Call(() => connection.Post("/api/slots/play", "AUTH", "name=\u00e4\u00e4", out _)));
        Assert.True(Call(() => connection.Get("/api/configs", "a=1&b=2", "AUTH", out _)));
        // "name=" is 5 bytes and each of the two letters 2, so the length is 9 for 7 characters.
        // The server records a request before it answers, so both are listed once the calls have
        // returned.
        Assert.Equal(
            [
                $"POST /api/slots/play HTTP/1.1\r\nHost: {server.Uri.Authority}\r\nauthorization: AUTH\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: 9\r\n\r\nname=\u00e4\u00e4",
                $"GET /api/configs?a=1&b=2 HTTP/1.1\r\nHost: {server.Uri.Authority}\r\nauthorization: AUTH\r\n\r\n",
            ],
            server.Requests);
        // A line break in the authorization or the query would start a header of its own, so both
        // are refused with an exception. Through Call it would arrive wrapped in an
        // AggregateException, which Assert.Throws does not accept here.
        Assert.Throws<ArgumentException>(() => connection.Post("/x", "AUTH\r\nX-Evil: 1", "", out _));
        Assert.Throws<ArgumentException>(() => connection.Get("/x", "a=1 HTTP/1.1\r\nX-Evil: 1", null, out _));
    }

    [Fact]
    public void Fails_when_nothing_listens()
    {
        // Port 0 makes the system pick a free port, and stopping the listener leaves that port
        // with nobody behind it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var connection = new LeanHttpConnection(new Uri($"http://127.0.0.1:{port}/"), TimeoutMs);
        Assert.False(Call(() => connection.Get("/g", null, null, out _)));
        // A failed attempt to connect is not counted.
        Assert.Equal(0, connection.Connects);
    }

    /// <summary>A hang is what this client must never do; a broken timeout fails the test instead of stalling the run.</summary>
    private static T Call<T>(Func<T> call)
    {
        var task = Task.Factory.StartNew(call, TaskCreationOptions.LongRunning);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), "the call did not return");
        return task.Result;
    }

    /// <summary>
    /// KeepOpen reads the next request from the same socket; Close and Hold both go on to the next
    /// connection, Hold without closing this one.
    /// </summary>
    public enum After { KeepOpen, Close, Hold }

    /// <summary>
    /// Accepts connections one after another and answers each request (numbered from 0 over all connections) as
    /// the script says; "Hold" stops answering but keeps the connection open.
    /// </summary>
    private sealed class ScriptedServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly Func<string, int, (string[] Pieces, After After)> _script;
        /// <summary>
        /// Kept referenced until Dispose, as a collected socket would be closed and turn Hold into
        /// Close.
        /// </summary>
        private readonly List<Socket> _held = [];
        private readonly Thread _thread;
        private readonly object _gate = new();
        private volatile bool _stopping;

        public ScriptedServer(Func<string, int, (string[] Pieces, After After)> script)
        {
            _script = script;
            // The system assigns the port when the listener starts, so this comes before the Uri
            // is built and before the thread accepts.
            _listener.Start();
            Uri = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");
            _thread = new Thread(Serve) { IsBackground = true };
            _thread.Start();
        }

        public Uri Uri { get; }
        public List<string> Requests { get; } = [];

        private void Serve()
        {
            var n = 0;
            try
            {
                while (!_stopping)
                {
                    var socket = _listener.AcceptSocket();
                    // Without this, small pieces could be merged before sending, and the client
                    // would not see split reads.
                    socket.NoDelay = true;
                    while (ReadRequest(socket) is { } request)
                    {
                        lock (_gate) Requests.Add(request);
                        var (pieces, after) = _script(request, n++);
                        foreach (var piece in pieces)
                        {
                            socket.Send(Encoding.UTF8.GetBytes(piece));
                            Thread.Sleep(5); // each piece its own segment, so the client sees split reads
                        }
                        if (after == After.KeepOpen) continue;
                        if (after == After.Hold) lock (_gate) _held.Add(socket);
                        else socket.Dispose();
                        break;
                    }
                }
            }
            catch (SocketException) when (_stopping) { }
            catch (ObjectDisposedException) when (_stopping) { }
        }

        /// <summary>Head and Content-Length body as text; null when the client closed.</summary>
        private static string? ReadRequest(Socket socket)
        {
            var bytes = new List<byte>();
            // One byte per read, so nothing of a following request is taken along.
            var one = new byte[1];
            // Negative while the head is read, then the byte count of head and body together: a
            // 100-byte head with Content-Length 9 gives 109, and without that header the request
            // ends with its head.
            int bodyLength = -1;
            while (true)
            {
                if (bodyLength >= 0 && bytes.Count == bodyLength) break;
                int got;
                // A reset by the client is treated like an orderly close.
                try { got = socket.Receive(one); }
                catch (SocketException) { return null; }
                if (got == 0) return null;
                bytes.Add(one[0]);
                if (bodyLength < 0 && bytes.Count >= 4 && bytes[^1] == '\n' && bytes[^2] == '\r' && bytes[^3] == '\n' && bytes[^4] == '\r')
                {
                    var head = Encoding.UTF8.GetString(bytes.ToArray());
                    var length = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length: ", StringComparison.Ordinal));
                    bodyLength = bytes.Count + (length is null ? 0 : int.Parse(length["Content-Length: ".Length..]));
                }
            }
            return Encoding.UTF8.GetString(bytes.ToArray());
        }

        public void Dispose()
        {
            // The flag comes first: Stop breaks the blocked accept with an exception, and Serve
            // swallows that only when the flag is set.
            _stopping = true;
            _listener.Stop();
            lock (_gate) foreach (var s in _held) s.Dispose();
            // The wait is bounded, as the thread may still be blocked reading from a client that
            // has not closed.
            _thread.Join(TimeSpan.FromSeconds(5));
        }
    }
}
