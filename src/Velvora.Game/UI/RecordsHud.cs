using Tov.Messenge;
using Velvora.Engine;
using Velvora.Engine.Components;
using Velvora.Engine.Input;
using Velvora.Engine.Platform;
using Velvora.Engine.Scene;
using Velvora.Game.Player;
using Velvora.Game.Slots;

namespace Velvora.Game.UI;

/// <summary>
/// Holds what a player can check about their play in the slot scene: the round history (H), the session panel (I and
/// its HUD button) and the play reminder, and keeps the session's clock and video count. Main thread.
/// </summary>
public sealed class RecordsHud : Component
{
    public static readonly System.Numerics.Vector2 SessionButtonPos = new(655, HudBuilder.TopY);

    public static RecordsHud? Instance { get; private set; }

    public RoundHistory? history;
    public SessionPanel? panel;
    public SessionReminder? reminder;

    // Seconds of play at which the next reminder is due; 0 while none is scheduled. Kept across scenes.
    private static double s_nextReminder;

    private Action<InputFrame>? _onKeys;
    private Action<string, string, double>? _onVideo;
    private Action? _onSettings;

    public static double NextReminderAt => s_nextReminder;

    public static void OpenHistory()
    {
        if (Instance?.history is { } h && !h.IsDestroyed) h.Show(true);
    }

    public static void ToggleSession() => Instance?.panel?.Toggle();

    protected override void Awake()
    {
        _onKeys = OnKeys;
        _onVideo = OnVideo;
        _onSettings = () => s_nextReminder = 0;
    }

    protected override void OnEnable()
    {
        Instance = this;
        if (Engine is { } e) e.KeysPressed += _onKeys;
        Messenger.Register(EventKeys.RewardedVideoClosed, _onVideo!);
        RecordsSettings.Changed += _onSettings;
    }

    protected override void OnDisable()
    {
        if (Instance == this) Instance = null;
        if (Engine is { } e) e.KeysPressed -= _onKeys;
        Messenger.UnRegister(EventKeys.RewardedVideoClosed, _onVideo!);
        RecordsSettings.Changed -= _onSettings;
    }

    private void OnVideo(string source, string network, double worth) => SessionFigures.CountVideo();

    private void OnKeys(InputFrame frame)
    {
        if (Engine?.Pointer.Selected is not null) return;
        if (frame.WasPressed(Key.H))
        {
            if (history is { showing: true } h) h.Close();
            else if (UIBase.GetWindowCount() == 0 || UIBase.TopWindow is not null && UIBase.TopWindow.Object.Name == "Settings") OpenHistory();
        }
        if (frame.WasPressed(Key.I)) ToggleSession();
    }

    protected override void Update()
    {
        SessionFigures.AddPlayTime(Time.DeltaTime);
        CheckReminder();
    }

    /// <summary>Shows the reminder once its time has come and nothing else is open; schedules the next.</summary>
    private void CheckReminder()
    {
        var minutes = RecordsSettings.ReminderMinutes;
        if (minutes <= 0 || reminder is null || reminder.IsDestroyed)
        {
            s_nextReminder = 0;
            return;
        }
        if (s_nextReminder <= 0) s_nextReminder = SessionFigures.SecondsPlayed + minutes * 60.0;
        if (SessionFigures.SecondsPlayed < s_nextReminder || reminder.showing || UIBase.GetWindowCount() > 0) return;
        // Between rounds only: free spins and re-spins press the button by themselves and would go on under it.
        var spin = GameManager.Instance?.GetSpinController();
        if (spin is { running: true } || LocalPlayer.GetLocalStatus() is { status: not 1 }) return;
        // A reality check stops a run of automatic spins: the player decides again.
        spin?.SetAutoSpin(false);
        s_nextReminder = SessionFigures.SecondsPlayed + minutes * 60.0;
        reminder.Show(true);
    }

    internal static void ResetForTests()
    {
        s_nextReminder = 0;
        Instance = null;
    }

    /// <summary>Builds the history, the reminder and the session panel under the windows' layer.</summary>
    public static RecordsHud Build(GameEngine engine, SceneObject layer)
    {
        var hub = layer.AddComponent<RecordsHud>();
        hub.history = RoundHistory.Create(engine, layer);
        hub.reminder = SessionReminder.Create(engine, layer);
        hub.panel = SessionPanel.Create(engine, layer);
        // Beside play, not a window: under every window and its dim.
        hub.panel.Object.SetAsFirstSibling();
        return hub;
    }
}
