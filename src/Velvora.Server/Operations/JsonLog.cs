using System.Buffers;
using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Velvora.Server.Operations;

/// <summary>
/// Where the server's JSON log lines go: one object per line, each with a UTC "time", "level" and "category".
/// Request threads only format their line and queue it (no lock); one background thread writes the queue out
/// in batches, so a slow terminal or pipe never holds up an answer. If the output stalls for long, lines beyond
/// <see cref="MaxQueued"/> are dropped and counted rather than let memory grow.
/// </summary>
public sealed class JsonLogSink : IDisposable
{
    public const int MaxQueued = 100_000;

    private readonly Stream _output;
    private readonly bool _ownsOutput;
    // Lines travel in reused buffers of one size (longer lines get their own array): steady traffic allocates none.
    private const int LineBufferBytes = 512;
    private readonly ConcurrentQueue<(byte[] Buffer, int Length)> _queue = new();
    private readonly ConcurrentQueue<byte[]> _free = new();
    private const int MaxFree = 4096;
    private int _freeCount;
    private readonly Thread _writer;
    private readonly ManualResetEventSlim _stop = new();
    private long _queued, _dropped;

    [ThreadStatic] private static ArrayBufferWriter<byte>? s_buffer;
    [ThreadStatic] private static Utf8JsonWriter? s_json;

    public JsonLogSink(Stream output, LogLevel minimum, bool ownsOutput = false)
    {
        _output = output;
        _ownsOutput = ownsOutput;
        Minimum = minimum;
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "velvora log writer" };
        _writer.Start();
    }

    public LogLevel Minimum { get; }
    public long Dropped => Interlocked.Read(ref _dropped);

    public bool IsEnabled(LogLevel level) => level != LogLevel.None && level >= Minimum;

    /// <summary>Starts a line on this thread's reused writer with time, level and category already written.</summary>
    internal static Utf8JsonWriter Begin(LogLevel level, string category)
    {
        var buffer = s_buffer ??= new ArrayBufferWriter<byte>(512);
        buffer.ResetWrittenCount();
        var json = s_json;
        if (json is null) s_json = json = new Utf8JsonWriter(buffer, new JsonWriterOptions { SkipValidation = true });
        else json.Reset(buffer);
        json.WriteStartObject();
        // Log lines carry the wall clock, whatever clock the game runs on.
        json.WriteString("time"u8, TimeProvider.System.GetUtcNow().UtcDateTime);
        json.WriteString("level"u8, LevelName(level));
        json.WriteString("category"u8, category);
        return json;
    }

    /// <summary>Ends the line begun by <see cref="Begin"/> and queues it.</summary>
    internal void End(Utf8JsonWriter json)
    {
        json.WriteEndObject();
        json.Flush();
        var buffer = s_buffer!;
        if (Interlocked.Increment(ref _queued) > MaxQueued)
        {
            Interlocked.Decrement(ref _queued);
            Interlocked.Increment(ref _dropped);
            return;
        }
        var length = buffer.WrittenCount + 1;
        var line = length <= LineBufferBytes ? (TakeFree() ?? new byte[LineBufferBytes]) : new byte[length];
        buffer.WrittenSpan.CopyTo(line);
        line[length - 1] = (byte)'\n';
        _queue.Enqueue((line, length));
    }

    private byte[]? TakeFree()
    {
        if (!_free.TryDequeue(out var buffer)) return null;
        Interlocked.Decrement(ref _freeCount);
        return buffer;
    }

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Trace => "trace", LogLevel.Debug => "debug", LogLevel.Information => "info",
        LogLevel.Warning => "warning", LogLevel.Error => "error", LogLevel.Critical => "critical", _ => "none",
    };

    /// <summary>"trace", "debug", "info", "warning", "error" or "none" (also the framework's own names).</summary>
    public static bool TryParseLevel(string? text, out LogLevel level)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "trace": level = LogLevel.Trace; return true;
            case "debug": level = LogLevel.Debug; return true;
            case "info" or "information": level = LogLevel.Information; return true;
            case "warning" or "warn": level = LogLevel.Warning; return true;
            case "error": level = LogLevel.Error; return true;
            case "critical": level = LogLevel.Critical; return true;
            case "none" or "off": level = LogLevel.None; return true;
            default: level = LogLevel.Information; return false;
        }
    }

    private void WriteLoop()
    {
        while (true)
        {
            var stopping = _stop.Wait(20);
            var wrote = false;
            while (_queue.TryDequeue(out var line))
            {
                Interlocked.Decrement(ref _queued);
                try { _output.Write(line.Buffer, 0, line.Length); wrote = true; }
                catch (Exception e) when (e is IOException or ObjectDisposedException) { Interlocked.Increment(ref _dropped); }
                // Only the writer thread adds, so the count cannot run past the bound.
                if (line.Buffer.Length == LineBufferBytes && Volatile.Read(ref _freeCount) < MaxFree)
                {
                    _free.Enqueue(line.Buffer);
                    Interlocked.Increment(ref _freeCount);
                }
            }
            if (wrote)
                try { _output.Flush(); }
                catch (Exception e) when (e is IOException or ObjectDisposedException) { }
            if (stopping) return;
        }
    }

    /// <summary>Writes out what is queued, then stops the writer.</summary>
    public void Dispose()
    {
        if (_stop.IsSet) return;
        _stop.Set();
        _writer.Join();
        if (_ownsOutput) _output.Dispose();
    }
}

/// <summary>The framework's and our own <see cref="ILogger"/> messages as lines of a <see cref="JsonLogSink"/>.</summary>
public sealed class JsonLoggerProvider(JsonLogSink sink) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new JsonLogger(sink, categoryName);

    public void Dispose() { }

    private sealed class JsonLogger(JsonLogSink sink, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => sink.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!sink.IsEnabled(logLevel)) return;
            var json = JsonLogSink.Begin(logLevel, category);
            json.WriteString("message"u8, formatter(state, exception));
            if (state is IReadOnlyList<KeyValuePair<string, object?>> fields)
                foreach (var (key, value) in fields)
                {
                    if (key == "{OriginalFormat}" || LogRedaction.IsSensitive(key)) continue;
                    json.WriteString(LogRedaction.FieldName(key), Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
                }
            if (exception is not null)
            {
                json.WriteString("exception"u8, exception.GetType().FullName);
                json.WriteString("exception_message"u8, exception.Message);
                json.WriteString("stack"u8, exception.StackTrace);
            }
            sink.End(json);
        }
    }
}

/// <summary>Names of fields that could carry a player's identity or a credential; never written to a log line.</summary>
public static class LogRedaction
{
    private static readonly string[] Sensitive = ["udid", "signature", "token", "authorization", "key", "secret", "password"];

    public static bool IsSensitive(string field)
    {
        foreach (var s in Sensitive)
            if (field.Contains(s, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>"Addresses" → "addresses": message-template names written as the line's own lower-case keys.</summary>
    public static string FieldName(string key) => key.Length > 0 && char.IsUpper(key[0]) ? char.ToLowerInvariant(key[0]) + key[1..] : key;
}
