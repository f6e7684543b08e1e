using Velvora.Game.Core;
using Velvora.Engine.Platform;

namespace Velvora.Game.Sdk;

/// <summary>One desktop notification; the same <see cref="Id"/> replaces an earlier one that is still shown.</summary>
public sealed record DesktopNotice(int Id, string Title, string Body, bool Persistent = false);

/// <summary>A desktop's notification service.</summary>
public interface INotificationService
{
    /// <summary>Shows <paramref name="notice"/>; never blocks the caller and never throws.</summary>
    void Show(DesktopNotice notice);

    /// <summary>Raised, on any thread, with the notice id when the player clicks a notification.</summary>
    event Action<int>? Clicked;
}

/// <summary>
/// The game's door to desktop notifications: every notice is written to the log, and shown through the desktop's
/// notification service when the host has one. Clicks come back as <see cref="Opened"/> on the main thread.
/// </summary>
public static class DesktopNotifier
{
    private static INotificationService? s_service;

    /// <summary>The desktop's service, set by the host; none writes notices to the log only.</summary>
    public static INotificationService? Service
    {
        get => s_service;
        set
        {
            if (s_service is { } old) old.Clicked -= OnClicked;
            s_service = value;
            if (value is not null) value.Clicked += OnClicked;
        }
    }

    /// <summary>Notices shown in this process (for the summary).</summary>
    public static int Shown { get; private set; }

    /// <summary>Raised with the notice id when the player opened a notification. Main thread.</summary>
    public static event Action<string>? Opened;

    public static void Show(DesktopNotice notice)
    {
        Shown++;
        Log.Info("notification", $"{(notice.Persistent ? "reminder" : "notice")} {notice.Id}: {notice.Title} — {notice.Body}");
        SdkJournal.Write("notification", "show", new Dictionary<string, object?>
        {
            ["id"] = notice.Id, ["title"] = notice.Title, ["persistent"] = notice.Persistent, ["desktop"] = s_service is not null,
        });
        s_service?.Show(notice);
    }

    /// <summary>A desktop asks nothing before showing notifications; the request is journalled, its answer unused.</summary>
    public static void RequestPermission() => SdkJournal.Write("push", "permission_requested");

    private static void OnClicked(int id)
    {
        void Raise() => Opened?.Invoke(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (Velvora.Game.Core.RunningEngine.Current is { IsShutDown: false } engine) engine.MainThread.Post(Raise);
        else Raise();
    }

    internal static void ResetForTests()
    {
        Service = null;
        Shown = 0;
        Opened = null;
    }
}
