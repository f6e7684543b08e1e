using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Velvora.Engine.Platform;
using Velvora.Game.Sdk;

namespace Velvora.Desktop;

/// <summary>
/// Desktop notifications through the freedesktop notification service on the session bus, called with GLib's
/// gdbus tool: no D-Bus library in the game, the tool is there wherever GLib is (every desktop that runs a
/// notification service has it), and a slow or missing bus only ever stalls a worker, never the frame loop.
/// Whether the service runs is asked once (GetServerInformation); without one, notices go to the log only.
/// </summary>
public sealed partial class GdbusNotificationService : INotificationService, IDisposable
{
    public const string Tool = "gdbus";
    private const string Dest = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);

    private readonly IProcessRunner _runner;
    private readonly Dictionary<int, uint> _serverIds = new();
    private readonly object _lock = new();
    private readonly string _appName;
    private Task<bool>? _available;
    private IDisposable? _monitor;
    private bool _disposed;

    public GdbusNotificationService(IProcessRunner? runner = null, string appName = "Velvora")
    {
        _runner = runner ?? ProcessRunner.Instance;
        _appName = appName;
        // Also on a crash's exit: the monitor must not outlive the game.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
    }

    /// <summary>Raised on a worker thread with the notice's own id when the player clicks it.</summary>
    public event Action<int>? Clicked;

    /// <summary>True once a notification service answered on the session bus (asked on first use).</summary>
    public Task<bool> Available
    {
        get
        {
            lock (_lock) return _available ??= Task.Run(Probe);
        }
    }

    public void Show(DesktopNotice notice) => _ = ShowAsync(notice);

    /// <summary>Shows the notice; true when the service took it.</summary>
    public async Task<bool> ShowAsync(DesktopNotice notice)
    {
        if (!await Available.ConfigureAwait(false)) return false;
        return await Task.Run(() =>
        {
            uint replaces;
            lock (_lock) replaces = _serverIds.TryGetValue(notice.Id, out var r) ? r : 0;
            var result = _runner.Run(Tool, NotifyArgs(notice, replaces, _appName), CallTimeout);
            if (result is not { Exit: 0 } ok || ParseId(ok.Output) is not { } id)
            {
                Log.Warn("notification", "the notification service did not take notice " + notice.Id.ToString(CultureInfo.InvariantCulture));
                return false;
            }
            lock (_lock) _serverIds[notice.Id] = id;
            return true;
        }).ConfigureAwait(false);
    }

    private bool Probe()
    {
        var result = _runner.Run(Tool, ["call", "--session", "--dest", Dest, "--object-path", ObjectPath,
            "--method", Dest + ".GetServerInformation"], CallTimeout);
        bool ok = result is { Exit: 0 };
        Log.Info("notification", ok ? "desktop notification service found" : "no desktop notification service: notices go to the log only");
        if (ok)
        {
            // Clicks come back as the service's ActionInvoked signal; gdbus monitor prints each one as a line.
            var monitor = _runner.StartReading(Tool, ["monitor", "--session", "--dest", Dest, "--object-path", ObjectPath], OnMonitorLine);
            lock (_lock)
            {
                if (_disposed) monitor?.Dispose();
                else _monitor = monitor;
            }
        }
        return ok;
    }

    internal void OnMonitorLine(string line)
    {
        var m = ActionPattern().Match(line);
        if (!m.Success || !uint.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var serverId)) return;
        int? ours = null;
        lock (_lock)
        {
            foreach (var (id, sid) in _serverIds)
                if (sid == serverId) { ours = id; break; }
        }
        if (ours is { } notice) Clicked?.Invoke(notice);
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
            _monitor?.Dispose();
            _monitor = null;
        }
    }

    /// <summary>The gdbus arguments of one Notify call; texts become quoted GVariant strings, never code.</summary>
    internal static List<string> NotifyArgs(DesktopNotice n, uint replaces, string appName)
    {
        // A reminder stays until the player dismisses it; a notice goes after 10 s.
        string hints = n.Persistent ? "{'resident': <true>, 'urgency': <byte 1>}" : "{'urgency': <byte 1>}";
        return
        [
            "call", "--session", "--dest", Dest, "--object-path", ObjectPath, "--method", Dest + ".Notify",
            Quote(appName), "uint32 " + replaces.ToString(CultureInfo.InvariantCulture), Quote("velvora"),
            Quote(n.Title), Quote(n.Body), "['default', 'Open']", hints, "int32 " + (n.Persistent ? "0" : "10000"),
        ];
    }

    /// <summary>A GVariant text-format string literal: quotes and backslashes escaped, control characters as \uXXXX.</summary>
    internal static string Quote(string s)
    {
        var sb = new StringBuilder(s.Length + 2).Append('\'');
        foreach (var c in s)
        {
            if (c is '\'' or '\\') sb.Append('\\').Append(c);
            else if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.Append('\'').ToString();
    }

    /// <summary>The id in gdbus's answer "(uint32 42,)".</summary>
    internal static uint? ParseId(string output)
    {
        var m = IdPattern().Match(output);
        return m.Success && uint.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;
    }

    [GeneratedRegex(@"\(uint32 (\d+),\)")]
    private static partial Regex IdPattern();

    [GeneratedRegex(@"org\.freedesktop\.Notifications\.ActionInvoked \(uint32 (\d+), '")]
    private static partial Regex ActionPattern();
}
