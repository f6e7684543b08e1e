namespace Velvora.Game.Core;

/// <summary>
/// Switchable debug log, off by default. Lines go to <see cref="Sink"/>, by default the engine's log under the
/// category "game" (debug lines at Info level, so they show once <see cref="debug"/> is switched on). Thread-safe.
/// </summary>
public static class PLog
{
    public static bool debug;

    private static int s_errors;
    private static readonly List<string> s_firstErrors = new();

    /// <summary>How many error texts are kept (the first ones).</summary>
    public const int KeptErrors = 10;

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
        var text = msg?.ToString() ?? "null";
        lock (s_firstErrors)
            if (s_firstErrors.Count < KeptErrors) s_firstErrors.Add(text);
        Sink(true, text);
    }

    /// <summary>The first <see cref="KeptErrors"/> error texts of the process, oldest first.</summary>
    public static string[] FirstErrors()
    {
        lock (s_firstErrors) return s_firstErrors.ToArray();
    }

    private static void DefaultSink(bool error, string line)
    {
        if (error) Velvora.Engine.Platform.Log.Error("game", line);
        else Velvora.Engine.Platform.Log.Info("game", line);
    }

    internal static void ResetForTests()
    {
        s_errors = 0;
        lock (s_firstErrors) s_firstErrors.Clear();
        Sink = DefaultSink;
    }
}
