using Velvora.Game.Core;

namespace Velvora.Game.Sdk;

/// <summary>The two daily local notifications; scheduling again with the same id replaces the earlier one.</summary>
public static class Notification
{
    public const string ChannelId = "velvora_1";
    private static bool init;
    private static readonly Dictionary<int, (DateTime FireAt, string Title, string Text)> s_scheduled = new();

    public static IReadOnlyDictionary<int, (DateTime FireAt, string Title, string Text)> Scheduled => s_scheduled;

    public static void Init()
    {
        if (init) return;
        init = true;
        InitNotification();
    }

    public static void InitNotification()
    {
        SdkJournal.Write("notification", "channel", new Dictionary<string, object?> { ["id"] = ChannelId, ["name"] = "Velvora", ["importance"] = 4 });
        SendNotification(12, 0, "Grand Prize is ready!", "Remaining time to claim: 3 hours", 20001);
        SendNotification(19, 0, "Claim free cash", "2000 users have just withdrawn", 20002);
    }

    /// <summary>First firing today when the time is still ahead, else tomorrow; repeats every 24 hours.</summary>
    public static void SendNotification(int hour, int minute, string title, string text, int id)
    {
        var now = GameClock.Now.DateTime;
        var fire = new DateTime(now.Year, now.Month, now.Day, hour, minute, now.Second);
        if (now.Hour * 100 + now.Minute >= hour * 100 + minute) fire = fire.AddDays(1);
        s_scheduled[id] = (fire, title, text);
        SdkJournal.Write("notification", "schedule", new Dictionary<string, object?>
        {
            ["id"] = id, ["fire_at"] = fire.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), ["title"] = title, ["repeat_hours"] = 24,
        });
    }
}

/// <summary>The persistent notification service, started only when notifications are allowed.</summary>
public static class NotificationManager
{
    private static bool init;

    /// <summary>Whether the user allows notifications; the host reports it.</summary>
    public static Func<bool> IsNotificationOpen { get; set; } = static () => true;

    public static bool ServiceStarted { get; private set; }

    public static void Init()
    {
        if (init) return;
        init = true;
        if (!IsNotificationOpen()) return;
        ServiceStarted = true;
        SdkJournal.Write("notification", "service_started");
    }
}
