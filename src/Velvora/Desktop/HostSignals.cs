using System.Runtime.InteropServices;
using Velvora.Engine.Platform;

namespace Velvora.Desktop;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) ask the play loop to stop as if the window were closed, so preferences are written
/// and the embedded server is stopped before the process exits with 0. A second signal while stopping ends the
/// process at once, for a game that hangs on its way out.
/// </summary>
public sealed class HostSignals : IDisposable
{
    private static volatile bool s_stop;
    private readonly List<PosixSignalRegistration> _registrations = new();

    /// <summary>True once a stop was asked for.</summary>
    public static bool StopRequested => s_stop;

    public static HostSignals Register()
    {
        var h = new HostSignals();
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT])
        {
            try { h._registrations.Add(PosixSignalRegistration.Create(signal, h.OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
        return h;
    }

    private void OnSignal(PosixSignalContext ctx)
    {
        if (s_stop) return; // second signal: the default action ends the process
        s_stop = true;
        ctx.Cancel = true;
        Log.Info("desktop", $"{ctx.Signal} received: closing the game");
    }

    /// <summary>Asks for a stop as a signal would.</summary>
    public static void RequestStop() => s_stop = true;

    internal static void ResetForTests() => s_stop = false;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
