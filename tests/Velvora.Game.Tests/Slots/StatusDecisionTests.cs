/*
 * Feeds pairs of current and previous status straight into the model's decision and checks what
 * follows: the outcome flags, the button, the window that opens, the coin locks and the requests
 * sent. Most cases are rows of one table run by a single theory; the separate tests cover the
 * bonus record, a missing status, the window delays and the removal of locks. No spin is played,
 * so a test that looks at the button first sets it to running, and one that needs locks first
 * loads a grid with two coins.
 */
using Link;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Slots;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.Slots;

/// <summary>The status decision, row by row: outcomes, what happens to the button, which window opens.</summary>
public class StatusDecisionTests : SlotSceneTest
{
    /// <summary>
    /// Worked out by the theory from the requests and the running flag: handed back, kept busy, or
    /// pressed again by the decision.
    /// </summary>
    public enum Button { Released, Held, Pressed }

    /// <summary>
    /// Lock, Continue and Handled are compared with the model's outcome. Window is the object name
    /// of the window expected to be open, or null for none. AutoOff demands that auto-spin ends,
    /// and Request names a path that must be called.
    /// </summary>
    public sealed record Row(
        string Name, LocalStatus? Status, LocalStatus? Last,
        bool Lock, bool Continue, bool Handled, Button Button, string? Window, bool AutoOff = false, string? Request = null)
    {
        /// <summary>
        /// Gives each case its readable name in the test list.
        /// </summary>
        public override string ToString() => Name;
    }

    private static FreeSpinInfo Fs(int progress, int max = 8) => new() { progress = progress, max = max };

    private static LinkInfo Li(int progress, int ad = 0) => new() { progress = progress, ad_remain = ad };

    /// <summary>
    /// The previous status tells a new win from a resumed round: 8 of 8 free spins after normal
    /// play opens the window and holds the button, while the same 8 with no previous status presses
    /// on. At progress 0 a link round offers the ad if one remains, and otherwise requests the link
    /// end.
    /// </summary>
    public static TheoryData<Row> Rows => new()
    {
        new("normal play", Status(1), Status(1), false, false, false, Button.Released, null),
        new("free spins without record", Status(2), Status(1), false, false, false, Button.Released, null),
        new("free spins over", Status(2, Fs(0)), Status(2, Fs(1)), false, false, false, Button.Released, null, AutoOff: true),
        new("free spins just won", Status(2, Fs(8)), Status(1), false, false, true, Button.Held, "FreeSpin", AutoOff: true),
        new("free spins under way", Status(2, Fs(5)), Status(2, Fs(6)), false, true, false, Button.Pressed, null),
        new("free spins resumed at max without a previous status", Status(2, Fs(8)), null, false, true, false, Button.Pressed, null),
        new("link without record", Status(3), Status(1), false, false, false, Button.Released, null),
        new("link just won", Status(3, link: Li(3)), Status(1), true, false, true, Button.Held, "Linked"),
        new("link under way", Status(3, link: Li(2)), Status(3, link: Li(3)), true, true, false, Button.Pressed, null),
        new("link resumed", Status(3, link: Li(2)), null, true, true, false, Button.Pressed, null),
        new("link over with an ad offer", Status(3, link: Li(0, ad: 1)), Status(3, link: Li(1)), true, false, true, Button.Held, "LinkAd", AutoOff: true),
        new("link over", Status(3, link: Li(0)), Status(3, link: Li(1)), true, false, true, Button.Held, null, AutoOff: true, Request: SlotsService.LinkEndPath),
        new("bonus", Status(4, bonus: new BonusInfo { progress = 3 }), Status(1), false, false, false, Button.Released, "BonusGame", AutoOff: true),
        new("bonus without record", Status(4), Status(1), false, false, false, Button.Released, null),
        new("unknown status", Status(7), Status(1), false, false, false, Button.Released, null),
    };

    // Two coins on the grid, so a locked round has two overlays.
    private static readonly int[][] TwoCoins =
    {
        new[] { 14, 1, 2, 3, 4 },
        new[] { 5, 6, 25, 7, 8 },
        new[] { 9, 1, 2, 3, 4 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_decision_follows_the_table(Row row)
    {
        Model.UpdateSlotsItemFromServer(Grid(TwoCoins));
        // As after a spin: the reels rest and the button is held.
        Spin.running = true;
        // Switched on just for the rows that expect it to end, so the check below cannot pass
        // merely because it was off from the start.
        Spin.SetAutoSpin(row.AutoOff);
        // Building the scene has already sent requests; this count lets the test look at the new
        // ones alone.
        int requests = Server.Paths.Count;

        Model.ComputeLocalStatus(row.Status, row.Last);

        var outcome = Model.LastOutcome;
        Assert.Equal((row.Lock, row.Continue, row.Handled), (outcome.LockLinks, outcome.Continue, outcome.Handled));
        if (row.AutoOff) Assert.False(Spin.autoSpin);
        // Longer than both window delays, 0.6 s and 1.2 s, so any window that is due has opened.
        Host.RunSeconds(1.5f);
        var newRequests = Server.Paths.Skip(requests).ToList();
        // The play request is looked at first, because a press also sets running and would
        // otherwise be read as Held.
        var button = newRequests.Contains(SlotsService.SlotsPlay) ? Button.Pressed : Spin.running ? Button.Held : Button.Released;
        Assert.Equal(row.Button, button);
        Assert.Equal(row.Window, OpenWindow());
        if (row.Request is not null) Assert.Contains(row.Request, newRequests);
        var link = Gm.linkController!;
        Assert.Equal(row.Lock ? 2 : 0, Overlays(link));
        // The model must store the very record it was given, not an equal one.
        if (row.Status is { } s) Assert.Same(s, LocalPlayer.GetLocalStatus());
    }

    [Fact]
    public void The_bonus_record_is_marked_as_triggered_by_a_spin()
    {
        // Starts with type 1, so the 2 found afterwards can only come from the decision.
        var bonus = new BonusInfo { type = 1, progress = 2 };
        Model.ComputeLocalStatus(Status(4, bonus: bonus), Status(1));
        Assert.Equal(2, bonus.type);
    }

    [Fact]
    public void Without_a_status_the_decision_logs_and_hands_the_button_back()
    {
        // The count is shared by the whole process, so the test compares the difference instead of
        // a fixed number.
        int errors = Velvora.Game.Core.PLog.ErrorCount;
        Spin.running = true;
        Model.ComputeLocalStatus(null, Status(1));
        Assert.Equal(errors + 1, Velvora.Game.Core.PLog.ErrorCount);
        Assert.False(Spin.running);
    }

    [Fact]
    public void Free_spin_windows_open_after_0_6_s_and_the_link_intro_after_1_2_s()
    {
        Spin.running = true;
        Model.ComputeLocalStatus(Status(2, Fs(8)), Status(1));
        Host.RunSeconds(0.55f);
        Assert.Null(OpenWindow());
        Host.RunSeconds(0.1f);
        Assert.Equal("FreeSpin", OpenWindow());
        // The free spin window has to be closed first, since OpenWindow reports the first one
        // showing and would keep returning it.
        Gm.uIController!.freeSpin!.Hide(false);

        Model.UpdateSlotsItemFromServer(Grid(TwoCoins));
        Model.ComputeLocalStatus(Status(3, link: Li(3)), Status(1));
        Host.RunSeconds(1.15f);
        Assert.Null(OpenWindow());
        Host.RunSeconds(0.1f);
        Assert.Equal("Linked", OpenWindow());
    }

    [Fact]
    public void A_later_status_that_is_no_link_round_removes_the_locks()
    {
        Model.UpdateSlotsItemFromServer(Grid(TwoCoins));
        // Progress 2 after 3 is a round under way, which locks both coins; the next call must undo
        // that.
        Model.ComputeLocalStatus(Status(3, link: Li(2)), Status(3, link: Li(3)));
        Assert.Equal(2, Overlays(Gm.linkController!));
        Model.ComputeLocalStatus(Status(1), Status(3, link: Li(0)));
        Assert.Null(Gm.linkController!.links);
        // Clearing the array is not enough: the overlay objects must be gone from the controller's
        // children too.
        Assert.Empty(Gm.linkController.Object.Children.Where(c => c.GetComponent<LinkSlotsItemController>() is not null));
    }

    /// <summary>
    /// Looks at these four windows in a fixed order and returns the object name of the first one
    /// showing, or null.
    /// </summary>
    private string? OpenWindow()
    {
        var hud = Gm.uIController!;
        UIBase?[] windows = { hud.freeSpin, hud.linked, hud.linkAd, hud.bonusGame };
        return windows.FirstOrDefault(w => w is { showing: true })?.Object.Name;
    }

    /// <summary>
    /// Counts the filled cells; the array is null while no round has its coins locked.
    /// </summary>
    private static int Overlays(LinkController link)
        => link.links is null ? 0 : link.links.Sum(r => r.Count(o => o is not null));
}
