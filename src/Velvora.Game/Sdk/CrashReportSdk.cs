using System.Globalization;
using System.Text;
using Velvora.Engine.Platform;
using Velvora.Game.Core;

namespace Velvora.Game.Sdk;

/// <summary>
/// Crash reports. Once enabled, an exception that no code catches, on any thread, is written with its stack to a
/// crash record in the data folder (beside the log) before the process ends; the player gets one short line
/// instead of a runtime trace. The user id of the last login goes into the record.
/// </summary>
public static class CrashReportSdk
{
    public const string RecordPrefix = "crash-";
    /// <summary>Exit code of a process ended by a crash (EX_SOFTWARE).</summary>
    public const int CrashExitCode = 70;
    /// <summary>Crash records kept; older ones are removed when a new one is written.</summary>
    public const int KeptRecords = 5;

    private static int s_handlerOn;
    private static int s_crashing;

    public static bool IsInit { get; private set; }
    public static string? UserId { get; private set; }

    /// <summary>Where records go; the data folder of the settings in force when none.</summary>
    public static string? RecordDirectory { get; set; }

    /// <summary>How the process ends after a fatal record (replaced by tests).</summary>
    public static Action<int> Exit { get; set; } = Environment.Exit;

    /// <summary>Where the player's one-line notice goes.</summary>
    public static TextWriter Notice { get; set; } = Console.Error;

    public static void Init()
    {
        if (IsInit) return;
        IsInit = true;
        SdkJournal.Write("crash", "init", new Dictionary<string, object?> { ["debug"] = false });
        EnableUncaughtHandler();
    }

    /// <summary>Hooks the process's unhandled-exception notices; the executable calls it first thing too.</summary>
    public static void EnableUncaughtHandler()
    {
        if (Interlocked.Exchange(ref s_handlerOn, 1) != 0) return;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => OnUnhandled(e.ExceptionObject, e.IsTerminating);
        // A faulted task nobody awaited does not end the process, but it is a fault worth a record.
        TaskScheduler.UnobservedTaskException += (_, e) => { Record(e.Exception, fatal: false); e.SetObserved(); };
    }

    public static void SetUserId(string userid)
    {
        UserId = userid;
        SdkJournal.Write("crash", "user", new Dictionary<string, object?> { ["user_id"] = userid });
    }

    /// <summary>A caught exception worth reporting: journal line only, the game goes on.</summary>
    public static void Report(Exception e)
        => SdkJournal.Write("crash", "exception", new Dictionary<string, object?> { ["type"] = e.GetType().Name, ["message"] = e.Message });

    /// <summary>An exception no code caught: the record, the notice, the end of the process.</summary>
    internal static void OnUnhandled(object exception, bool terminating)
    {
        // A second thread failing while the first one writes must not write over it or end the process twice.
        if (terminating && Interlocked.Exchange(ref s_crashing, 1) != 0) return;
        var path = Record(exception, fatal: terminating);
        if (!terminating) return;
        try
        {
            Notice.WriteLine(path is null
                ? "velvora: the game stopped after an unexpected error."
                : $"velvora: the game stopped after an unexpected error; the report is in {path}");
            Notice.Flush();
        }
        catch (IOException) { }
        Exit(CrashExitCode);
    }

    /// <summary>Writes the crash record; its path, or none when it could not be written.</summary>
    public static string? Record(object exception, bool fatal)
    {
        var text = Describe(exception, fatal);
        string? path = null;
        var dir = RecordDirectory ?? GameDeploymentSettings.Current.DataDirectory;
        if (!string.IsNullOrEmpty(dir))
        {
            try
            {
                Directory.CreateDirectory(dir);
                var name = RecordPrefix + TimeProvider.System.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".txt";
                path = Path.Combine(dir, name);
                File.WriteAllText(path, text);
                Prune(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                path = null;
            }
        }
        // The stack is in the record; the log (and the console) get one line.
        var summary = exception is Exception ex ? ex.GetType().Name + ": " + ex.Message : "unknown error";
        try { Log.Error("crash", summary + (path is null ? " (no record could be written)" : " (record: " + path + ")")); }
        catch (Exception) { /* the record matters more than the log */ }
        return path;
    }

    internal static string Describe(object exception, bool fatal)
    {
        var sb = new StringBuilder();
        sb.Append("Velvora ").Append(fatal ? "crash" : "error").Append(" at ").Append(TimeProvider.System.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture)).Append('\n');
        var thread = Thread.CurrentThread;
        sb.Append("thread: ").Append(thread.ManagedThreadId.ToString(CultureInfo.InvariantCulture));
        if (!string.IsNullOrEmpty(thread.Name)) sb.Append(" \"").Append(thread.Name).Append('"');
        sb.Append(thread.IsThreadPoolThread ? " (pool)" : "").Append('\n');
        sb.Append("version: ").Append(GameDeploymentSettings.Current.VersionName).Append('\n');
        sb.Append("os: ").Append(System.Runtime.InteropServices.RuntimeInformation.OSDescription).Append('\n');
        if (UserId is { } user) sb.Append("user: ").Append(user).Append('\n');
        sb.Append('\n').Append(exception is Exception e ? e.ToString() : exception?.ToString() ?? "(no exception object)").Append('\n');
        return sb.ToString();
    }

    private static void Prune(string dir)
    {
        var records = Directory.GetFiles(dir, RecordPrefix + "*.txt");
        if (records.Length <= KeptRecords) return;
        Array.Sort(records, StringComparer.Ordinal);
        for (int i = 0; i < records.Length - KeptRecords; i++)
        {
            try { File.Delete(records[i]); } catch (IOException) { }
        }
    }

    internal static void ResetForTests()
    {
        s_crashing = 0;
        Exit = Environment.Exit;
        Notice = Console.Error;
        RecordDirectory = null;
    }
}
