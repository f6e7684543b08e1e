namespace Velvora.Engine.Platform;

/// <summary>
/// The process-wide log. Lines below <see cref="MinLevel"/> are dropped before formatting; sinks are swapped at
/// start-up (the backend also routes its native log here). Thread-safe.
/// </summary>
public static class Log
{
    private static volatile ILogSink[] s_sinks = [new ConsoleLogSink()];

    /// <summary>Lowest level written; default Info.</summary>
    public static LogLevel MinLevel { get; set; } = LogLevel.Info;

    public static bool IsEnabled(LogLevel level) => level >= MinLevel && level != LogLevel.None;

    /// <summary>Replaces all sinks (none = silent).</summary>
    public static void SetSinks(params ILogSink[] sinks) => s_sinks = sinks.ToArray();

    public static void AddSink(ILogSink sink)
    {
        lock (typeof(Log)) s_sinks = [.. s_sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (typeof(Log)) s_sinks = s_sinks.Where(s => s != sink).ToArray();
    }

    public static void Write(LogLevel level, string category, string message)
    {
        if (!IsEnabled(level)) return;
        foreach (var s in s_sinks)
        {
            try { s.Write(level, category, message); }
            catch { /* a broken sink must not take the game down */ }
        }
    }

    public static void Debug(string category, string message) => Write(LogLevel.Debug, category, message);
    public static void Info(string category, string message) => Write(LogLevel.Info, category, message);
    public static void Warn(string category, string message) => Write(LogLevel.Warning, category, message);
    public static void Error(string category, string message) => Write(LogLevel.Error, category, message);
}
