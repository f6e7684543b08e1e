namespace Velvora.Game.Sdk;

/// <summary>Local crash-report service: the user id and reported errors go to the "crash" journal.</summary>
public static class CrashReportSdk
{
    public static bool IsInit { get; private set; }
    public static string? UserId { get; private set; }

    public static void Init()
    {
        if (IsInit) return;
        IsInit = true;
        SdkJournal.Write("crash", "init");
    }

    public static void SetUserId(string userId)
    {
        UserId = userId;
        SdkJournal.Write("crash", "user", new Dictionary<string, object?> { ["user_id"] = userId });
    }

    public static void Report(Exception e)
        => SdkJournal.Write("crash", "exception", new Dictionary<string, object?> { ["type"] = e.GetType().Name, ["message"] = e.Message });
}
