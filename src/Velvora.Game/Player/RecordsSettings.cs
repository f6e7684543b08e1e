using Velvora.Game.Core;

namespace Velvora.Game.Player;

/// <summary>
/// The player's choices for bounded auto-spin and play reminders, stored as one JSON text under "records_setting".
/// A stored value the game does not offer is ignored, so a hand-edited file cannot ask for a thousand spins.
/// </summary>
public static class RecordsSettings
{
    public const string PrefsKey = "records_setting";

    /// <summary>Auto-spin counts offered, 0 = until stopped.</summary>
    public static readonly int[] AutoSpinCounts = [10, 25, 50, 100, 0];

    /// <summary>Reminder intervals offered in minutes of play, 0 = off.</summary>
    public static readonly int[] ReminderChoices = [60, 90, 120, 15, 30, 0];

    public const int DefaultReminderMinutes = 60;

    private static bool s_loaded;
    private static int s_count;
    private static bool s_stopOnFeature = true;
    private static int s_reminder = DefaultReminderMinutes;

    /// <summary>Raised after any of the values changed.</summary>
    public static event Action? Changed;

    public static int AutoSpinCount { get { Load(); return s_count; } set { Load(); if (Array.IndexOf(AutoSpinCounts, value) >= 0) { s_count = value; Save(); } } }

    public static bool StopOnFeature { get { Load(); return s_stopOnFeature; } set { Load(); s_stopOnFeature = value; Save(); } }

    public static int ReminderMinutes { get { Load(); return s_reminder; } set { Load(); if (value >= 0 && value <= 24 * 60) { s_reminder = value; Save(); } } }

    /// <summary>The next offered value after <paramref name="current"/> (round the list).</summary>
    public static int Next(int[] choices, int current) => choices[(Array.IndexOf(choices, current) + 1) % choices.Length];

    private static void Load()
    {
        if (s_loaded) return;
        s_loaded = true;
        if (StoredJson.ReadObject(Prefs.Store.GetString(PrefsKey)) is not { } o) return;
        if (o.TryGetProperty("auto_spin_count", out var e) && StoredJson.TryInt(e, out var n) && Array.IndexOf(AutoSpinCounts, n) >= 0) s_count = n;
        if (o.TryGetProperty("stop_on_feature", out e) && StoredJson.TryBool(e, out var b)) s_stopOnFeature = b;
        if (o.TryGetProperty("reminder_minutes", out e) && StoredJson.TryInt(e, out var m) && m >= 0 && m <= 24 * 60) s_reminder = m;
    }

    private static void Save()
    {
        Prefs.Store.SetString(PrefsKey, StoredJson.Write(w =>
        {
            w.WriteNumber("auto_spin_count", s_count);
            w.WriteBoolean("stop_on_feature", s_stopOnFeature);
            w.WriteNumber("reminder_minutes", s_reminder);
        }));
        Changed?.Invoke();
    }

    /// <summary>Forgets the loaded values so the next read loads again (tests, profile reset).</summary>
    internal static void ResetForTests()
    {
        s_loaded = false;
        s_count = 0;
        s_stopOnFeature = true;
        s_reminder = DefaultReminderMinutes;
        Changed = null;
    }
}
