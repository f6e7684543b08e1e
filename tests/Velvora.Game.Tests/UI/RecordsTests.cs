/*
 * Works the round history, the session panel, the play reminder and the settings rows with key
 * presses, taps and simulated time. The scripted server answers the history request with whatever
 * _history holds at that moment, so a test sets it before opening the window, and null is a
 * refusal. Seconds moves the game clock that drives the replay, the reminder and the session
 * length. The settings tests call ResetForTests to drop the values in memory and read the stored
 * ones back.
 */
using Link;
using Velvora.Engine.Platform;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Tests.Slots;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.UI;

/// <summary>The round history, the session panel and the play reminder as the HUD builds them, against a scripted server.</summary>
public class RecordsTests : HudFixture
{
    private readonly FakeServer _server = new();
    private RoundHistoryBean? _history;

    public RecordsTests()
    {
        Networking.Transport = _server;
        _server.Engine = Engine;
        // The field is read at each request, not when this is assigned, so a test can change the
        // history between two openings.
        _server.Other = path => path == SlotsService.RoundHistoryPath ? _history : null;
        StartHud();
    }

    private RecordsHud Records => RecordsHud.Instance!;
    private RoundHistory W => Records.history!;

    private static RoundStepBean Spin(string kind, int[][] rows, int status, long chips = 0, List<HitBean>? hits = null) => new()
    {
        kind = kind, status = status, chips = chips, hits = hits, slots = SlotSceneTest.Grid(rows),
    };

    /// <summary>A link round: the trigger, two re-spins (a coin lands on the second), the pay-out; and a plain spin after it.</summary>
    private static readonly int[][] Trigger = [[14, 15, 1, 2, 3], [16, 23, 4, 5, 6], [17, 7, 8, 9, 1]];
    /// <summary>
    /// Cells of 14 and above keep their places from the trigger while the others change, as coins
    /// do in a link round.
    /// </summary>
    private static readonly int[][] Respin1 = [[14, 15, 9, 8, 7], [16, 23, 6, 5, 4], [17, 3, 2, 1, 9]];
    /// <summary>
    /// The new coin is the 18 in the middle of the second row.
    /// </summary>
    private static readonly int[][] Respin2 = [[14, 15, 5, 5, 5], [16, 23, 18, 4, 4], [17, 6, 6, 6, 6]];
    private static readonly int[][] Plain = [[1, 1, 1, 2, 3], [4, 5, 6, 7, 8], [9, 2, 3, 4, 5]];

    /// <summary>
    /// The newest round comes first, and the older one started 60 s before it. The link_end step
    /// has no grid of its own, only the chips paid.
    /// </summary>
    private static RoundHistoryBean TwoRounds() => new()
    {
        rounds =
        [
            new RoundBean
            {
                id = 9, started = Epoch, finished = true, chips = 300,
                steps = [Spin("spin", Plain, 1, 300, [new HitBean { line = "11111", length = 3, order_id = 1, follow_id = 1, offset = 300 }])],
            },
            new RoundBean
            {
                id = 5, started = Epoch - 60, finished = true, chips = 12000,
                steps =
                [
                    Spin("spin", Trigger, 3), Spin("respin", Respin1, 3), Spin("respin", Respin2, 3),
                    new RoundStepBean { kind = "link_end", status = 1, chips = 12000 },
                ],
            },
        ],
    };

    /// <summary>
    /// A hidden or missing symbol becomes null, so a list of nulls means that no grid is on show.
    /// </summary>
    private string?[] Shown() => W.symbols.Select(s => s is { Object.ActiveSelf: true } i ? i.Sprite?.Name : null).ToArray();

    /// <summary>
    /// Cells are numbered row by row, five to a row: cell 7 is row 1, column 2.
    /// </summary>
    private static string?[] Expected(int[][] rows) =>
        Enumerable.Range(0, 15).Select(i => (string?)RoundHistory.SymbolSprite(rows[i / 5][i % 5])).ToArray();

    private void OpenWithKey()
    {
        Host.PressKey(Key.H);
        Seconds(0.5f);
    }

    [Fact]
    public void TheKeyOpensTheHistoryAndAReplayShowsEveryStoredGridInOrder()
    {
        _history = TwoRounds();
        OpenWithKey();
        Assert.True(W.showing);
        Assert.Contains(SlotsService.RoundHistoryPath, _server.Paths);
        Assert.Equal(2, W.roundButtons.Count(b => b.Object.ActiveSelf));

        // The newest round plays at once; its winning line's three cells are lit, the others not.
        Assert.Equal(Expected(Plain), Shown());
        Assert.Equal([0, 1, 2], Enumerable.Range(0, 15).Where(i => W.marks[i]!.Object.ActiveSelf));

        Assert.True(Engine.Pointer.Tap(W.roundButtons[1].Object));
        Assert.Equal(1, W.selected);
        // Respin2 stands twice because the pay-out has no grid and leaves the last one on screen.
        var stored = new[] { Trigger, Respin1, Respin2, Respin2 };
        for (var k = 0; k < stored.Length; k++)
        {
            Assert.Equal(k, W.step);
            Assert.Equal(Expected(stored[k]), Shown());
            Assert.Contains(RoundHistory.KindText(W.Step!.kind), W.stepText!.Text);
            // The extra 0.05 s carries the clock just past the change to the next step. It adds up
            // over the loop, so it must stay small against StepSeconds.
            Seconds(RoundHistory.StepSeconds + 0.05f);
        }
        // At the end it rests on the pay-out, which shows what the round paid.
        Assert.False(W.playing);
        Assert.Equal(3, W.step);
        Assert.Contains("12,000", W.winText!.Text);

        // Back by hand; play again starts over.
        Assert.True(Engine.Pointer.Tap(W.Object.Find("Content/Previous")!));
        // Going back from the pay-out at step 3 lands on step 2, which has the same grid; the next
        // step back shows Respin1.
        Assert.Equal(Expected(Respin2), Shown());
        Assert.True(Engine.Pointer.Tap(W.Object.Find("Content/Previous")!));
        Assert.Equal(Expected(Respin1), Shown());
        // Counts the round that played on opening and the one picked by tap.
        Assert.Equal(2, RoundHistory.RoundsShown);

        Host.PressKey(Key.H);
        Seconds(0.4f);
        Assert.False(W.showing);
    }

    [Fact]
    public void ARefusedOrEmptyHistorySaysSoAndShowsNoGrid()
    {
        _history = null;
        OpenWithKey();
        Assert.Equal(1, RoundHistory.Refused);
        Assert.False(string.IsNullOrEmpty(W.status!.Text));
        Assert.All(Shown(), Assert.Null);
        // The window has to be closed first, since the H key would otherwise close it instead of
        // asking the server again.
        W.Close();
        Seconds(0.4f);

        _history = new RoundHistoryBean { rounds = [] };
        OpenWithKey();
        // The expected text falls back to the English sentence when the language has no
        // history_empty entry.
        Assert.Equal(Localization.GetString("history_empty") ?? "No rounds played yet.", W.status!.Text);
        Assert.DoesNotContain(W.roundButtons, b => b.Object.ActiveSelf);
        Assert.Equal(0, RoundHistory.RoundsShown);
    }

    [Fact]
    public void TheReminderComesAtTheSetTimeOnTheGameClockAndAgainAfterKeepPlaying()
    {
        RecordsSettings.ReminderMinutes = 2;
        var reminder = Records.reminder!;
        // Two minutes are 120 s: at 119 s nothing may show, and at 120.2 s the reminder must be
        // there.
        Seconds(119f);
        Assert.False(reminder.showing);
        Seconds(1.2f);
        Assert.True(reminder.showing);
        Assert.Contains(SessionFigures.FormatDuration(SessionFigures.SecondsPlayed), reminder.text!.Text);

        Seconds(0.5f);
        Assert.True(Engine.Pointer.Tap(reminder.Object.Find("Content/KeepPlaying")!));
        Seconds(0.5f);
        Assert.False(reminder.showing);
        // With the half second above this makes 118.5 s since Keep playing, still short of 120;
        // the next 2 s pass it.
        Seconds(118f);
        Assert.False(reminder.showing);
        Seconds(2f);
        Assert.True(reminder.showing);
        Assert.Equal(2, SessionReminder.Shown);

        Seconds(0.5f);
        Assert.False(AppExit.Requested);
        Assert.True(Engine.Pointer.Tap(reminder.Object.Find("Content/Quit")!));
        Assert.True(AppExit.Requested);
    }

    [Fact]
    public void NoReminderWhenTurnedOffAChangeStartsTheWaitAgainAndAFeatureIsPlayedOutFirst()
    {
        RecordsSettings.ReminderMinutes = 0;
        Seconds(200f);
        Assert.Equal(0, SessionReminder.Shown);
        // The 200 s already played must not count, or the reminder would be due at once.
        RecordsSettings.ReminderMinutes = 1;
        Seconds(59f);
        Assert.Equal(0, SessionReminder.Shown);
        // Due in the middle of free spins, it waits for the round to end.
        LocalPlayer.UpdateLocalStatus(new LocalStatus { status = 2 });
        // 64 s after the change the reminder is overdue, but status 2 holds it back.
        Seconds(5f);
        Assert.Equal(0, SessionReminder.Shown);
        LocalPlayer.UpdateLocalStatus(new LocalStatus { status = 1 });
        // Two frames are enough because the reminder is already due and no new wait begins with
        // the end of the round.
        Frames(2);
        Assert.Equal(1, SessionReminder.Shown);
    }

    [Fact]
    public void TheSessionPanelTogglesFromItsButtonAndKeyAndShowsTheSessionsFigures()
    {
        var panel = Records.panel!;
        Assert.False(panel.IsOpen);
        Assert.True(Engine.Pointer.Tap(Hud.Object.Find("Session")!));
        Assert.True(panel.IsOpen);

        // In rewards, key "2" is chips and key "1" is money. The 1500 here and the 500 from the
        // link end give the 2,000 shown.
        SessionFigures.Record(SlotsService.SlotsPlay, new SlotsBean { rewards = new() { ["2"] = "1500", ["1"] = "0.25" } });
        // A spin without a win still counts as a round, while the link end adds only its winnings,
        // so the panel shows 2 rounds.
        SessionFigures.Record(SlotsService.SlotsPlay, new SlotsBean());
        SessionFigures.Record(SlotsService.LinkEndPath, new SlotsBean { rewards = new() { ["2"] = "500" } });
        // Not a round's answer: a level reward is no win of the machine.
        SessionFigures.Record(SlotsService.LevelClaimPath, new SlotsBean { rewards = new() { ["2"] = "99999" } });
        Tov.Messenge.Messenger.Send(Tov.Messenge.EventKeys.RewardedVideoClosed, "max", "AdMob", 0.01);
        Seconds(65f);
        var texts = panel.values.Select(v => v!.Text).ToArray();
        // 65 s are shown as whole minutes, and the last figure is the one video that closed.
        Assert.Equal(["1 min", "2", "2,000", "0.25", "1"], texts);

        Host.PressKey(Key.I);
        Frames(1);
        Assert.False(panel.IsOpen);
        Host.PressKey(Key.I);
        Frames(1);
        Assert.True(panel.IsOpen);
    }

    [Fact]
    public void TheSettingsRowsCycleTheChoicesStoreThemAndShowTheLogPath()
    {
        RecordsSettingsRows.LogPath = () => "/data/velvora/velvora.log";
        var rows = RecordsSettingsRows.Build(Engine);
        rows.SetParent(Hud.Object);
        Frames(1);
        var view = rows.GetComponent<RecordsSettingsView>()!;
        Assert.Equal("/data/velvora/velvora.log", view.log!.Text);

        var seen = new List<int>();
        // The count starts at 0, so five taps go through the four other choices and back to 0.
        for (var i = 0; i < 5; i++)
        {
            Assert.True(Engine.Pointer.Tap(rows.Find("AutoSpinCount")!));
            seen.Add(RecordsSettings.AutoSpinCount);
        }
        Assert.Equal([10, 25, 50, 100, 0], seen);
        Assert.True(Engine.Pointer.Tap(rows.Find("StopOnFeature")!));
        Assert.False(RecordsSettings.StopOnFeature);
        // Moves the count to 10, so the check after the reset can tell a stored value from the
        // default of 0.
        Assert.True(Engine.Pointer.Tap(rows.Find("AutoSpinCount")!));

        // Stored: a relaunch reads the same choices.
        RecordsSettings.ResetForTests();
        Assert.Equal(10, RecordsSettings.AutoSpinCount);
        Assert.False(RecordsSettings.StopOnFeature);
        // The reminder was not touched, so it must still have its default after the reload.
        Assert.Equal(RecordsSettings.DefaultReminderMinutes, RecordsSettings.ReminderMinutes);

        Assert.True(Engine.Pointer.Tap(rows.Find("History")!));
        Seconds(0.4f);
        Assert.True(W.showing);
    }

    /// <summary>
    /// Each value is judged on its own: 1000 and -5 fall back to 0 and 60, while the false beside
    /// them is kept. A missing stop_on_feature counts as true, and text that is not JSON gives the
    /// defaults throughout.
    /// </summary>
    [Theory]
    [InlineData("{\"auto_spin_count\":1000,\"stop_on_feature\":false,\"reminder_minutes\":-5}", 0, false, 60)]
    [InlineData("{\"auto_spin_count\":50,\"reminder_minutes\":0}", 50, true, 0)]
    [InlineData("not json", 0, true, 60)]
    public void StoredChoicesTheGameDoesNotOfferAreIgnored(string stored, int count, bool stop, int reminder)
    {
        Prefs.SetString(RecordsSettings.PrefsKey, stored);
        // Has to come after the write, so that the next read takes the stored text and not values
        // loaded before.
        RecordsSettings.ResetForTests();
        Assert.Equal((count, stop, reminder), (RecordsSettings.AutoSpinCount, RecordsSettings.StopOnFeature, RecordsSettings.ReminderMinutes));
    }
}
