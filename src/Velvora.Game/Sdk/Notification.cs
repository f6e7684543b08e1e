using Velvora.Game.Core;

namespace Velvora.Game.Sdk;

/// <summary>The two daily local notifications; scheduling again with the same id replaces the earlier one.</summary>
public static class Notification
{
    public const string ChannelId = "velvora_1";
    private static bool init;
    private static readonly Dictionary<int, (DateTime FireAt, string Title, string Text)> s_scheduled = new();
    private static readonly List<int> s_due = new();

    public static IReadOnlyDictionary<int, (DateTime FireAt, string Title, string Text)> Scheduled => s_scheduled;

    /// <summary>
    /// Shows every notification whose fire time has come (local time <paramref name="now"/>) and moves it on by
    /// whole days, so a game left running shows each once a day and a late start does not show a missed one twice.
    /// </summary>
    public static int FireDue(DateTime now)
    {
        s_due.Clear();
        foreach (var (id, entry) in s_scheduled)
            if (now >= entry.FireAt) s_due.Add(id);
        foreach (var id in s_due)
        {
            var (fireAt, title, text) = s_scheduled[id];
            var next = fireAt;
            while (next <= now) next = next.AddDays(1);
            s_scheduled[id] = (next, title, text);
            DesktopNotifier.Show(new DesktopNotice(id, title, text));
        }
        return s_due.Count;
    }

    internal static void ResetForTests()
    {
        init = false;
        s_scheduled.Clear();
    }

    public static void Init()
    {
        if (init) return;
        init = true;
        InitNotification();
    }

    public static void InitNotification()
    {
        NotificationClock.Ensure();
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
        ImmortalNotification.StartNotification();
    }

    internal static void ResetForTests()
    {
        init = false;
        ServiceStarted = false;
        IsNotificationOpen = static () => true;
    }
}

/// <summary>
/// The persistent reminder: on a desktop whose notification service keeps resident notices it stays in the
/// notification area until dismissed; elsewhere it is a log line.
/// </summary>
public static class ImmortalNotification
{
    public const int Id = 20000;
    public const string Title = "Velvora";
    public const string Text = "The gods keep your spins ready. Come back for the grand prize!";

    public static bool Started { get; private set; }

    public static void StartNotification()
    {
        if (Started) return;
        Started = true;
        DesktopNotifier.Show(new DesktopNotice(Id, Title, Text, Persistent: true));
    }

    internal static void ResetForTests() => Started = false;
}

/// <summary>Fires the daily notifications at their times while the game runs (checked once a second, real time).</summary>
public sealed class NotificationClock : Velvora.Engine.Components.Component
{
    public const string ObjectName = "NotificationClock";
    private const float CheckEvery = 1f;
    private float _wait;

    public static NotificationClock? Instance { get; private set; }

    internal static void Ensure()
    {
        if (Velvora.Game.Core.RunningEngine.Current is not { } engine) return;
        if (Instance is { IsDestroyed: false } running && running.Engine == engine) return;
        engine.Scenes.Persistent.CreateObject(ObjectName).AddComponent<NotificationClock>();
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (Engine is not { } engine) return;
        _wait -= engine.Time.RealDeltaTime;
        if (_wait > 0) return;
        _wait = CheckEvery;
        Notification.FireDue(GameClock.Now.DateTime);
    }
}
