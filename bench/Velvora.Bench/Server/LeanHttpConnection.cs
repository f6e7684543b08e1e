using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;

namespace Velvora.Bench.Server;

/// <summary>
/// One keep-alive HTTP/1.1 connection on a blocking socket, used by one thread at a time. A load generator built on
/// it neither waits for a thread pool nor allocates per request beyond the strings it is handed, so what it times
/// is the server and the loopback rather than its own scheduling and collections.
/// An answer that is not a complete 2xx framed by Content-Length, a closed connection or a timeout fails the request
/// and drops the connection; the next request opens a new one. An answer's body lies in the connection's own buffer,
/// good until its next request.
/// </summary>
internal sealed class LeanHttpConnection : IDisposable
{
    private const int MaxHeadBytes = 16 * 1024;
    private const int MaxBodyBytes = 64 * 1024 * 1024;
    private static readonly byte[] HeadEnd = "\r\n\r\n"u8.ToArray();

    private readonly IPEndPoint _endPoint;
    private readonly byte[] _hostLine;
    private readonly int _timeoutMs;
    private byte[] _send = new byte[4096];
    private byte[] _receive = new byte[MaxHeadBytes]; // never smaller: a head always fits
    private Socket? _socket;

    /// <param name="server">Scheme, host and port of the server; anything after them is ignored.</param>
    /// <param name="timeoutMs">Longest wait for a connection, for a send, and for each read of an answer.</param>
    public LeanHttpConnection(Uri server, int timeoutMs = 10_000)
    {
        var address = IPAddress.TryParse(server.DnsSafeHost, out var a) ? a : Dns.GetHostAddresses(server.DnsSafeHost)[0];
        _endPoint = new IPEndPoint(address, server.Port);
        _hostLine = Encoding.ASCII.GetBytes("Host: " + server.Authority + "\r\n");
        _timeoutMs = timeoutMs;
    }

    /// <summary>How many connections have been opened; a run that keeps its connections opens one.</summary>
    public int Connects { get; private set; }

    /// <summary>A form POST; false when it failed (see the class comment).</summary>
    public bool Post(string path, string? authorization, string form, out ReadOnlySpan<byte> body)
    {
        var formBytes = Encoding.UTF8.GetByteCount(form);
        var at = Head("POST "u8, path, null, authorization, 96 + formBytes);
        Put(ref at, "Content-Type: application/x-www-form-urlencoded\r\nContent-Length: "u8);
        formBytes.TryFormat(_send.AsSpan(at), out var digits, provider: CultureInfo.InvariantCulture);
        at += digits;
        Put(ref at, "\r\n\r\n"u8);
        at += Encoding.UTF8.GetBytes(form, _send.AsSpan(at));
        return Exchange(at, out body);
    }

    /// <summary>A GET of <paramref name="path"/>, with "?" and <paramref name="query"/> when given; false when it failed.</summary>
    public bool Get(string path, string? query, string? authorization, out ReadOnlySpan<byte> body)
    {
        var at = Head("GET "u8, path, query, authorization, 2);
        Put(ref at, "\r\n"u8);
        return Exchange(at, out body);
    }

    public void Dispose() => Close();

    /// <summary>Request line, Host and authorization into the send buffer (grown to fit <paramref name="more"/> after them).</summary>
    private int Head(ReadOnlySpan<byte> method, string path, string? query, string? authorization, int more)
    {
        // The values go into the head as they are: a line break in one would end it early.
        if (path.AsSpan().IndexOfAny('\r', '\n') >= 0 || query.AsSpan().IndexOfAny('\r', '\n') >= 0 || authorization.AsSpan().IndexOfAny('\r', '\n') >= 0)
            throw new ArgumentException("a request line or header value holds a line break");
        var need = method.Length + _hostLine.Length + 64 + more
            + Encoding.UTF8.GetMaxByteCount(path.Length + (query?.Length ?? 0) + (authorization?.Length ?? 0));
        if (_send.Length < need) _send = new byte[Math.Max(need, _send.Length * 2)];
        var at = 0;
        Put(ref at, method);
        at += Encoding.UTF8.GetBytes(path, _send.AsSpan(at));
        if (query is not null)
        {
            Put(ref at, "?"u8);
            at += Encoding.UTF8.GetBytes(query, _send.AsSpan(at));
        }
        Put(ref at, " HTTP/1.1\r\n"u8);
        Put(ref at, _hostLine);
        if (authorization is not null)
        {
            Put(ref at, "authorization: "u8);
            at += Encoding.UTF8.GetBytes(authorization, _send.AsSpan(at));
            Put(ref at, "\r\n"u8);
        }
        return at;
    }

    private void Put(ref int at, ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(_send.AsSpan(at));
        at += bytes.Length;
    }

    private bool Exchange(int length, out ReadOnlySpan<byte> body)
    {
        body = default;
        try
        {
            var socket = Ready();
            for (var sent = 0; sent < length;) sent += socket.Send(_send, sent, length - sent, SocketFlags.None);
            if (Read(socket, out var start, out var count, out var keepAlive))
            {
                body = _receive.AsSpan(start, count);
                if (!keepAlive) Close();
                return true;
            }
        }
        catch (SocketException) { }
        Close();
        return false;
    }

    /// <summary>The open connection, or a new one when there is none or the server has closed it while idle.</summary>
    private Socket Ready()
    {
        if (_socket is { } open)
        {
            // Readable before anything was asked: the server closed it (keep-alive timeout), or stray bytes came.
            if (!open.Poll(0, SelectMode.SelectRead)) return open;
            Close();
        }
        var socket = new Socket(_endPoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp)
        {
            NoDelay = true,
            ReceiveTimeout = _timeoutMs,
            SendTimeout = _timeoutMs,
        };
        try
        {
            // A blocking connect has no timeout of its own (a full accept queue retries for minutes).
            socket.Blocking = false;
            try { socket.Connect(_endPoint); }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.WouldBlock or SocketError.InProgress)
            {
                if (!socket.Poll(TimeSpan.FromMilliseconds(_timeoutMs), SelectMode.SelectWrite)) throw new SocketException((int)SocketError.TimedOut);
                var error = (SocketError)(int)socket.GetSocketOption(SocketOptionLevel.Socket, SocketOptionName.Error)!;
                if (error != SocketError.Success) throw new SocketException((int)error);
            }
            socket.Blocking = true;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        Connects++;
        return _socket = socket;
    }

    private void Close()
    {
        _socket?.Dispose();
        _socket = null;
    }

    /// <summary>
    /// Reads one answer: status line, headers up to the blank line, then exactly Content-Length bytes. False for
    /// anything else, including bytes past the body (one request is out at a time, so they cannot belong to a next answer).
    /// </summary>
    private bool Read(Socket socket, out int bodyStart, out int bodyLength, out bool keepAlive)
    {
        bodyStart = bodyLength = 0;
        keepAlive = false;
        // Each read waits at most the socket's timeout; the deadline also ends an answer that trickles in.
        var deadline = Stopwatch.GetTimestamp() + _timeoutMs * Stopwatch.Frequency / 1000;
        var filled = 0;
        int headLength;
        while (true)
        {
            var from = Math.Max(0, filled - (HeadEnd.Length - 1));
            if (!Receive(socket, ref filled, deadline)) return false;
            var end = _receive.AsSpan(from, filled - from).IndexOf(HeadEnd);
            if (end >= 0)
            {
                headLength = from + end + HeadEnd.Length;
                break;
            }
            if (filled >= MaxHeadBytes) return false;
        }

        if (!ParseHead(_receive.AsSpan(0, headLength), out var contentLength, out keepAlive)) return false;
        var total = headLength + contentLength;
        if (total > _receive.Length) Grow((int)BitOperations.RoundUpToPowerOf2((uint)total), filled);
        while (filled < total)
            if (!Receive(socket, ref filled, deadline)) return false;
        if (filled != total) return false;
        bodyStart = headLength;
        bodyLength = (int)contentLength;
        return true;
    }

    private bool Receive(Socket socket, ref int filled, long deadline)
    {
        var n = socket.Receive(_receive, filled, _receive.Length - filled, SocketFlags.None);
        filled += n;
        return n > 0 && Stopwatch.GetTimestamp() <= deadline;
    }

    private void Grow(int size, int filled)
    {
        var bigger = new byte[size];
        _receive.AsSpan(0, filled).CopyTo(bigger);
        _receive = bigger;
    }

    /// <summary>A 2xx status line of HTTP/1.x and exactly one Content-Length (repeats must agree); no Transfer-Encoding.</summary>
    internal static bool ParseHead(ReadOnlySpan<byte> head, out long contentLength, out bool keepAlive)
    {
        contentLength = -1;
        keepAlive = false;
        var lineEnd = head.IndexOf("\r\n"u8);
        if (lineEnd < 0) return false;
        var status = head[..lineEnd];
        // "HTTP/1.1 200" and an optional reason after a space.
        if (status.Length < 12 || !status.StartsWith("HTTP/1."u8) || !char.IsAsciiDigit((char)status[7]) || status[8] != (byte)' '
            || status[9] != (byte)'2' || !char.IsAsciiDigit((char)status[10]) || !char.IsAsciiDigit((char)status[11])
            || (status.Length > 12 && status[12] != (byte)' '))
            return false;
        keepAlive = status[7] != (byte)'0';

        var rest = head[(lineEnd + 2)..];
        while (true)
        {
            var end = rest.IndexOf("\r\n"u8);
            if (end < 0) return false;
            if (end == 0) break; // the blank line
            var line = rest[..end];
            rest = rest[(end + 2)..];
            var colon = line.IndexOf((byte)':');
            if (colon <= 0 || line[..colon].IndexOfAny((byte)' ', (byte)'\t') >= 0) return false;
            var name = line[..colon];
            var value = line[(colon + 1)..].Trim(" \t"u8);
            if (Ascii.EqualsIgnoreCase(name, "content-length"u8))
            {
                // Digits only: no sign, no list of values.
                if (value.Length is 0 or > 9 || value.ContainsAnyExceptInRange((byte)'0', (byte)'9')) return false;
                long n = 0;
                foreach (var digit in value) n = n * 10 + (digit - '0');
                if (n > MaxBodyBytes) return false;
                if (contentLength >= 0 && contentLength != n) return false;
                contentLength = n;
            }
            else if (Ascii.EqualsIgnoreCase(name, "transfer-encoding"u8))
                return false; // framing this reader does not follow, and it would override Content-Length
            else if (Ascii.EqualsIgnoreCase(name, "connection"u8))
            {
                if (Ascii.EqualsIgnoreCase(value, "close"u8)) keepAlive = false;
                else if (Ascii.EqualsIgnoreCase(value, "keep-alive"u8)) keepAlive = true;
            }
        }
        return contentLength >= 0;
    }
}
