namespace Velvora.Game.Core;

/// <summary>
/// Switchable debug log, off by default. Lines go to <see cref="Sink"/>, by default the engine's log under the
/// category "game" (debug lines at Info level, so they show once <see cref="debug"/> is switched on). Thread-safe.
/// </summary>
public static class PLog
{
    public static bool debug;

    private static int s_errors;

    /// <summary>Where lines go: (is error, text).</summary>
    public static Action<bool, string> Sink { get; set; } = DefaultSink;

    /// <summary>Errors written so far in this process (the headless summary reports it).</summary>
    public static int ErrorCount => Volatile.Read(ref s_errors);

    public static void Log(object? msg)
    {
        if (!debug) return;
        Sink(false, msg?.ToString() ?? "null");
    }

    public static void LogError(object? msg)
    {
        Interlocked.Increment(ref s_errors);
        Sink(true, msg?.ToString() ?? "null");
    }

    private static void DefaultSink(bool error, string line)
    {
        if (error) Velvora.Engine.Platform.Log.Error("game", line);
        else Velvora.Engine.Platform.Log.Info("game", line);
    }

    internal static void ResetForTests()
    {
        s_errors = 0;
        Sink = DefaultSink;
    }
}
