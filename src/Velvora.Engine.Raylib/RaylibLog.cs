using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velvora.Engine.Platform;
using RlLogging = Raylib_cs.Logging;

namespace Velvora.Engine.Raylib;

/// <summary>Routes raylib's own log lines into <see cref="Log"/> (category "raylib").</summary>
public static unsafe class RaylibLog
{
    private static int s_installed;

    /// <summary>Installs the callback once per process; call before the window opens so start-up lines are caught.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref s_installed, 1) == 1) return;
        // Lines under the engine's level are dropped inside raylib already, before any formatting.
        Raylib_cs.Raylib.SetTraceLogLevel(ToRaylib(Log.MinLevel));
        Raylib_cs.Raylib.SetTraceLogCallback(&OnLog);
    }

    /// <summary>
    /// Runs <paramref name="action"/> with raylib's warnings held back (unless debugging), for calls whose failure
    /// we report ourselves in plainer words.
    /// </summary>
    internal static void WithoutWarnings(Action action)
    {
        if (Log.IsEnabled(LogLevel.Debug))
        {
            action();
            return;
        }
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { action(); }
        finally { Raylib_cs.Raylib.SetTraceLogLevel(s_installed == 1 ? ToRaylib(Log.MinLevel) : TraceLogLevel.Info); }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var lvl = FromRaylib((TraceLogLevel)level);
            if (!Log.IsEnabled(lvl)) return;
            Log.Write(lvl, "raylib", RlLogging.GetLogMessage(new IntPtr(text), new IntPtr(args)));
        }
        catch
        {
            // An exception must never cross back into native code.
        }
    }

    internal static LogLevel FromRaylib(TraceLogLevel l) => l switch
    {
        TraceLogLevel.Trace => LogLevel.Trace,
        TraceLogLevel.Debug => LogLevel.Debug,
        TraceLogLevel.Info => LogLevel.Debug, // raylib is chatty at Info: every texture load
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Info,
    };

    private static TraceLogLevel ToRaylib(LogLevel l) => l switch
    {
        LogLevel.Trace => TraceLogLevel.Trace,
        LogLevel.Debug => TraceLogLevel.Info,
        LogLevel.Info => TraceLogLevel.Warning,
        LogLevel.Warning => TraceLogLevel.Warning,
        LogLevel.Error => TraceLogLevel.Error,
        _ => TraceLogLevel.None,
    };
}
