/*
 * Builds a five-row block of settings controls and keeps its captions matched to the stored
 * choices. Build creates the labels and buttons, hands the changing ones to a RecordsSettingsView
 * on the same root, then asks that view to fill them. A press runs a view method that writes the
 * new value to RecordsSettings and calls Refresh, which reads the settings back, so the view holds
 * no copy of the choices. The history button is the exception: it goes straight to RecordsHud.
 */
using System.Globalization;
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Components;
using Velvora.Engine.Platform;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Player;
using Velvora.Game.Presentation;

namespace Velvora.Game.UI;

/// <summary>
/// The settings window's rows for auto-spin (count, stop on a feature), the play reminder, the round history and
/// where the game's log file is. Built on its own; the settings window places it among its extra rows.
/// </summary>
public static class RecordsSettingsRows
{
    public const float RowHeight = 86;
    /// <summary>
    /// The 5 here, the 5 in Build's root size and the factor 2 in its Y function all follow from
    /// the row count, so they have to change together when a row is added.
    /// </summary>
    public static readonly Vector2 DefaultSize = new(940, RowHeight * 5);

    /// <summary>Where the game writes its log, for a bug report; set by the host once the log is open (null: none yet).</summary>
    public static Func<string?>? LogPath { get; set; }

    public static SceneObject Build(GameEngine engine, float width = 940)
    {
        var root = new SceneObject("RecordsSettingsRows");
        root.Rect.SizeDelta = new Vector2(width, RowHeight * 5);
        var view = root.AddComponent<RecordsSettingsView>();
        // Centre of a row, measured from the block's middle: with 86 per row, rows 0 to 4 land at
        // 172, 86, 0, -86 and -172.
        float Y(int row) => RowHeight * 2 - row * RowHeight;
        Label Name(int row, string key, string fallback)
        {
            var l = UiKit.Text(root, "Name" + row, Localization.GetString(key) ?? fallback, new Vector2(-width / 4, Y(row)), new Vector2(width / 2 - 20, 56), 36, UiKit.Ivory, HAlign.Left);
            l.Object.AddComponent<LocalizedText>().key = key;
            return l;
        }
        var valueX = width / 4;
        var valueSize = new Vector2(width / 2 - 60, 72);

        Name(0, "settings_auto_count", "Auto-spin");
        var count = UiKit.CaptionButton(root, "AutoSpinCount", UiKit.Sprite(engine, "btn_gold"), "", new Vector2(valueX, Y(0)), valueSize, view.NextCount);
        // The button is made with an empty caption; its "Text" child is kept so that Refresh can
        // write the current count there.
        view.count = count.Object.Find("Text")!.GetComponent<Label>();

        Name(1, "settings_stop_feature", "Stop on feature");
        view.onSprite = UiKit.Sprite(engine, "toggle_on");
        view.offSprite = UiKit.Sprite(engine, "toggle_off");
        view.stopToggle = UiKit.Button(root, "StopOnFeature", view.onSprite, new Vector2(valueX, Y(1)), view.ToggleStop, new Vector2(150, 66)).Object.GetComponent<Image>();

        Name(2, "settings_reminder", "Play reminder");
        var reminder = UiKit.CaptionButton(root, "Reminder", UiKit.Sprite(engine, "btn_gold"), "", new Vector2(valueX, Y(2)), valueSize, view.NextReminder);
        view.reminder = reminder.Object.Find("Text")!.GetComponent<Label>();

        Name(3, "settings_history", "Game history");
        var history = UiKit.CaptionButton(root, "History", UiKit.Sprite(engine, "btn_green"), Localization.GetString("history_open") ?? "VIEW",
            new Vector2(valueX, Y(3)), valueSize, RecordsHud.OpenHistory);
        // This caption is fixed, so it is bound to its key. The count and reminder captions depend
        // on a value and are written by Refresh instead.
        history.Object.Find("Text")!.AddComponent<LocalizedText>().key = "history_open";

        Name(4, "settings_log", "Log file");
        view.log = UiKit.Text(root, "LogPath", "", new Vector2(valueX - 20, Y(4)), new Vector2(width / 2 + 20, 64), 22, UiKit.Gold, HAlign.Right);
        view.log.WordWrap = true;
        // Has to come after the fields above are assigned, because Refresh skips a label or image
        // that is still null.
        view.Refresh();
        return root;
    }

    /// <summary>
    /// Zero or less means no limit: 50 gives "50 spins" and 0 gives "Until stopped" when no
    /// translation is found.
    /// </summary>
    public static string CountText(int count) => count > 0
        ? string.Format(CultureInfo.InvariantCulture, Localization.GetString("settings_spins") ?? "{0} spins", count)
        : Localization.GetString("settings_until_stopped") ?? "Until stopped";

    public static string ReminderText(int minutes) => minutes > 0
        ? string.Format(CultureInfo.InvariantCulture, Localization.GetString("settings_every") ?? "Every {0} min", minutes)
        : Localization.GetString("settings_off") ?? "Off";
}

/// <summary>Keeps the rows' texts in step with the stored choices.</summary>
public sealed class RecordsSettingsView : Component
{
    public Label? count, reminder, log;
    public Image? stopToggle;
    public Velvora.Engine.Resources.Sprite? onSprite, offSprite;

    protected override void OnEnable() => Refresh();

    public void NextCount()
    {
        RecordsSettings.AutoSpinCount = RecordsSettings.Next(RecordsSettings.AutoSpinCounts, RecordsSettings.AutoSpinCount);
        Refresh();
    }

    public void ToggleStop()
    {
        RecordsSettings.StopOnFeature = !RecordsSettings.StopOnFeature;
        Refresh();
    }

    public void NextReminder()
    {
        RecordsSettings.ReminderMinutes = RecordsSettings.Next(RecordsSettings.ReminderChoices, RecordsSettings.ReminderMinutes);
        Refresh();
    }

    public void Refresh()
    {
        if (count is not null) count.Text = RecordsSettingsRows.CountText(RecordsSettings.AutoSpinCount);
        if (reminder is not null) reminder.Text = RecordsSettingsRows.ReminderText(RecordsSettings.ReminderMinutes);
        if (stopToggle is not null) stopToggle.Sprite = RecordsSettings.StopOnFeature ? onSprite : offSprite;
        // The SDK's path is used when LogPath is unset or returns null. An empty string from
        // LogPath does not fall through to it, since ?? tests only for null; it shows the "Not
        // written yet" text.
        if (log is not null) log.Text = (RecordsSettingsRows.LogPath?.Invoke() ?? Velvora.Game.Sdk.Utils.LogFilePath) is { Length: > 0 } path ? path : Localization.GetString("settings_log_none") ?? "Not written yet";
    }
}
