namespace Velvora.Game.Sdk;

/// <summary>Local analytics: each event becomes a line of the "analytics" journal.</summary>
public static class AnalyticsSdk
{
    public static bool IsInit { get; private set; }

    public static void Init()
    {
        if (IsInit) return;
        IsInit = true;
        SdkJournal.Write("analytics", "init");
    }

    public static void TrackEvent(string ev)
        => SdkJournal.Write("analytics", "event", new Dictionary<string, object?> { ["name"] = ev });
}
