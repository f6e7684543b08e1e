using Velvora.Game.Core;

namespace Velvora.Game.Sdk;

/// <summary>
/// Analytics glue. The service first checks that it can run (its journal folder can be written); only then does
/// it collect events, the first being "Game_start". Events tracked before that reach attribution only.
/// </summary>
public static class AnalyticsSdk
{
    public const string Available = "available";

    private static volatile bool s_active;
    private static int s_started;
    private static int s_gameStarts;

    /// <summary>True once the service has confirmed that it can run.</summary>
    public static bool sdkActive => s_active;

    public static bool IsInit => Volatile.Read(ref s_started) != 0;

    /// <summary>Times "Game_start" reached analytics in this process.</summary>
    public static int GameStarts => Volatile.Read(ref s_gameStarts);

    /// <summary>The dependency check; the desktop's asks whether the journal folder can be written.</summary>
    public static Func<string> CheckDependencies { get; set; } = DefaultCheck;

    public static void Init()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0) return;
        SdkJournal.Write("analytics", "init");
        var check = CheckDependencies;
        // The answer arrives on a worker thread; the journal accepts calls from any thread.
        Task.Run(() => OnDependencyStatus(check()));
    }

    internal static void OnDependencyStatus(string status)
    {
        if (status != Available)
        {
            SdkJournal.Write("analytics", "unavailable", new Dictionary<string, object?> { ["status"] = status });
            return;
        }
        s_active = true;
        SdkJournal.Write("analytics", "collection_enabled");
        SdkManager.TrackEvent("Game_start");
    }

    public static void TrackEvent(string name)
    {
        if (!s_active) return;
        if (name == "Game_start") Interlocked.Increment(ref s_gameStarts);
        SdkJournal.Write("analytics", "event", new Dictionary<string, object?> { ["name"] = name });
    }

    private static string DefaultCheck()
    {
        var dir = GameDeploymentSettings.Current.DataDirectory;
        if (string.IsNullOrEmpty(dir)) return Available; // kept in memory: nothing to fail
        try
        {
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, ".analytics-probe");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unavailable: " + e.Message;
        }
    }

    internal static void ResetForTests()
    {
        s_active = false;
        s_started = 0;
        s_gameStarts = 0;
        CheckDependencies = DefaultCheck;
    }
}
