using Velvora.Game.Core;

namespace Velvora.Game.Sdk;

/// <summary>
/// Push glue: started with its application id, notices shown as system notifications while the game is in front,
/// permission asked once (the answer is not used); keeps this user's tags and journals every change.
/// </summary>
public static class PushSdk
{
    public static bool IsInit { get; private set; }
    public static IReadOnlyDictionary<string, string> Tags => s_tags;

    /// <summary>Notifications opened by the player (the desktop notifier reports a click).</summary>
    public static int Opened { get; private set; }

    private static readonly Dictionary<string, string> s_tags = new(StringComparer.Ordinal);

    public static void Init()
    {
        if (IsInit) return;
        IsInit = true;
        SdkJournal.Write("push", "init", new Dictionary<string, object?> { ["in_focus_display"] = "notification" });
        DesktopNotifier.Opened += HandleNotificationOpened;
        DesktopNotifier.RequestPermission();
    }

    public static void HandleNotificationOpened(string id)
    {
        Opened++;
        PLog.Log("HandleNotificationOpened: ");
        SdkJournal.Write("push", "opened", new Dictionary<string, object?> { ["id"] = id });
    }

    public static void SetTags(IReadOnlyDictionary<string, string> tags)
    {
        foreach (var (k, v) in tags) s_tags[k] = v;
        var fields = new Dictionary<string, object?>();
        foreach (var (k, v) in tags) fields["tag." + k] = v;
        SdkJournal.Write("push", "tags", fields);
    }

    internal static void ResetForTests()
    {
        if (IsInit) DesktopNotifier.Opened -= HandleNotificationOpened;
        IsInit = false;
        Opened = 0;
        s_tags.Clear();
    }
}
