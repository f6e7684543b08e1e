using Velvora.Game.UI;

namespace Velvora.Game.Slots;

public sealed partial class AutoPlayer
{
    /// <summary>Rounds played before the history is opened, unless a link round came first.</summary>
    public const int HistoryAfterRounds = 20;

    /// <summary>Rounds at which the session panel is opened from its HUD button, and closed again.</summary>
    public const int PanelOpenRound = 1, PanelCloseRound = 10;

    private bool _historyPicked, _panelOpened, _panelClosed;

    /// <summary>
    /// In place of a spin press, once a session: opens the round history (as the H key does) after a link round or
    /// some rounds, so a replay has something to show.
    /// </summary>
    private bool OpenHistoryOnce()
    {
        LookAtSessionPanel();
        if (RoundHistory.Opened > 0 || RecordsHud.Instance?.history is null) return false;
        if (rounds < HistoryAfterRounds && !(linkRounds > 0 && rounds >= 3)) return false;
        _historyPicked = false;
        RecordsHud.OpenHistory();
        return RoundHistory.Opened > 0;
    }

    /// <summary>Opens the session panel for a few rounds, as a player glancing at their figures; it blocks nothing.</summary>
    private void LookAtSessionPanel()
    {
        if (RecordsHud.Instance?.panel is not { } panel) return;
        if (!_panelOpened && rounds >= PanelOpenRound)
        {
            _panelOpened = true;
            if (!panel.IsOpen) Tap(_gm?.uIController?.Object.Find("Session"));
        }
        else if (_panelOpened && !_panelClosed && rounds >= PanelCloseRound)
        {
            _panelClosed = true;
            if (panel.IsOpen) Tap(panel.Object.Find("Close"));
        }
    }

    /// <summary>Chooses a link round (else the newest), steps it through to its end, then closes.</summary>
    private bool DriveHistory(RoundHistory w)
    {
        if (w.loading) return false;
        if (w.rounds.Count == 0) return Tap(w.Object.Find("Content/Close"));
        if (!_historyPicked)
        {
            _historyPicked = true;
            var link = w.rounds.FindIndex(r => r.steps?.Exists(s => s.kind == "respin") == true);
            return Tap(w.roundButtons[Math.Max(0, link)]);
        }
        if (w.Round?.steps is { } steps && w.step < steps.Count - 1) return Tap(w.Object.Find("Content/Next"));
        return Tap(w.Object.Find("Content/Close"));
    }

    /// <summary>The play reminder: the auto-player keeps playing.</summary>
    private bool DriveReminder(SessionReminder reminder) => Tap(reminder.Object.Find("Content/KeepPlaying"));
}
