namespace Velvora.Game.Core;

/// <summary>Switchable debug log. Output goes to <see cref="Sink"/> (start-up routes it to the engine's logger).</summary>
public static class PLog
{
    public static bool debug;

    /// <summary>Where lines go; the default writes to standard error.</summary>
    public static Action<bool, string> Sink { get; set; } = static (error, line) => Console.Error.WriteLine(line);

    /// <summary>Errors written so far in this process (the headless summary reports it).</summary>
    public static int ErrorCount { get; private set; }

    public static void Log(object? msg)
    {
        if (!debug) return;
        Sink(false, msg?.ToString() ?? "null");
    }

    public static void LogError(object? msg)
    {
        ErrorCount++;
        Sink(true, msg?.ToString() ?? "null");
    }
}
