using Velvora.Game.Core;
using Velvora.Engine;
using Velvora.Engine.Platform;
using Velvora.Game.Sdk;

namespace Velvora.Desktop;

/// <summary>
/// What the desktop adds around one play session: the crash handler, one game per data folder, the log file,
/// the stop signals, and the game's device hooks (vibration as a screen shake, links and mails through the
/// system's opener, desktop notifications). Disposing undoes it in reverse order.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string LogFileName = "velvora.log";
    /// <summary>A vibration of (duration ms, strength) shakes the picture at least this long.</summary>
    public const float MinShakeSeconds = 0.3f;
    public const float ShakePixelsPerStrength = 12f;

    private readonly InstanceLock _lock;
    private readonly RotatingFileLogSink _logSink;
    private readonly HostSignals _signals;

    private DesktopHost(InstanceLock instanceLock, RotatingFileLogSink logSink, HostSignals signals, string dataDirectory)
    {
        _lock = instanceLock;
        _logSink = logSink;
        _signals = signals;
        DataDirectory = dataDirectory;
    }

    public string DataDirectory { get; }

    public string LogPath => _logSink.Path;

    /// <summary>The current session's log file; none outside a play session.</summary>
    public static string? CurrentLogPath { get; private set; }

    /// <summary>How long a headless session waits for the game already running on its data folder.</summary>
    public static readonly TimeSpan HeadlessTurnWait = TimeSpan.FromMinutes(30);

    private static InstanceLock? WaitForTurn(string dataDirectory, TimeSpan patience)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < patience)
        {
            Thread.Sleep(200);
            try
            {
                if (InstanceLock.TryAcquire(dataDirectory) is { } turn) return turn;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    /// <summary>
    /// Starts the desktop services for a game on <paramref name="dataDirectory"/>; none (and a one-line message on
    /// <paramref name="error"/>) when another game already runs on that folder (a headless one first waits its turn).
    /// </summary>
    public static DesktopHost? Start(string dataDirectory, bool headless, TextWriter error)
    {
        CrashReportSdk.RecordDirectory = dataDirectory;
        CrashReportSdk.EnableUncaughtHandler();
        InstanceLock? instanceLock;
        try
        {
            instanceLock = InstanceLock.TryAcquire(dataDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"velvora: the data folder {dataDirectory} cannot be used: {e.Message}");
            return null;
        }
        if (instanceLock is null && headless)
        {
            // Auto-play sessions started together on one player's folders take turns instead of failing: each plays
            // the player as the one before left it.
            error.WriteLine($"velvora: waiting for the game already running on the data folder {dataDirectory}");
            instanceLock = WaitForTurn(dataDirectory, HeadlessTurnWait);
        }
        if (instanceLock is null)
        {
            error.WriteLine($"velvora: the game is already running on the data folder {dataDirectory}");
            return null;
        }
        var sink = new RotatingFileLogSink(Path.Combine(dataDirectory, LogFileName));
        Log.AddSink(sink);
        CurrentLogPath = sink.Path;
        Utils.LogFilePath = sink.Path;
        Log.Info("desktop", $"Velvora {Velvora.Play.PlayContext.Version} starting ({(headless ? "headless" : "window")}), pid {Environment.ProcessId}");
        var host = new DesktopHost(instanceLock, sink, HostSignals.Register(), dataDirectory);
        ConnectHooks(headless);
        return host;
    }

    private static void ConnectHooks(bool headless)
    {
        var opener = new SystemOpener();
        Utils.Vibrate = static (ms, strength) =>
            RunningEngine.Current?.Shake.Start(Math.Max(MinShakeSeconds, ms / 1000f), ShakePixelsPerStrength * Math.Max(1, strength));
        Utils.OpenUrl = url => opener.OpenUrl(url);
        Utils.OpenMail = (address, param) => opener.OpenMail(address, param);
        // A headless session (tests, CI, a server) shows nothing on a desktop; its notices go to the log.
        if (!headless && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")))
            DesktopNotifier.Service = new GdbusNotificationService();
    }

    public void Dispose()
    {
        Utils.Vibrate = null;
        Utils.OpenUrl = null;
        Utils.OpenMail = null;
        if (DesktopNotifier.Service is IDisposable service) service.Dispose();
        DesktopNotifier.Service = null;
        _signals.Dispose();
        Log.Info("desktop", "stopped");
        Log.RemoveSink(_logSink);
        CurrentLogPath = null;
        Utils.LogFilePath = null;
        _logSink.Dispose();
        _lock.Dispose();
    }
}
