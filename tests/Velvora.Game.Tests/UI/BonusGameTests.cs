/*
 * Plays the bonus board from opening to end against a scripted server. ScriptedBoard answers the
 * bonus requests and keeps the server's side of the game: picks left, uncovered items, extra
 * offers and whether it has ended. The usual path is TriggerBonus, which plays a round whose
 * answer puts the player in status 4, then Pick, which taps an item, then a wait in which the
 * client sends the end by itself. That end goes out 1.5 s after the last pick and a reveal of the
 * whole board follows, which explains the waiting times. BonusLaunchTests takes the same board
 * through a launch in mid-bonus.
 */
using Link;
using Velvora.Engine.Widgets;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Tests.Slots;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.UI;

/// <summary>
/// A board the server holds: every pick uncovers the asked item with the next prize, extra picks come for a video,
/// and the end returns to normal play. Refuses (no record) what a real server would refuse, or what the test says.
/// </summary>
internal sealed class ScriptedBoard
{
    /// <summary>
    /// The order of a prize is the number written into status for an uncovered item, where 0 means
    /// still covered. The tests also load this table as the client's bonus config, so both sides
    /// agree on what a number means.
    /// </summary>
    public static readonly List<RewardInfo> Table =
    [
        new() { order = "1", type = 2, amount = 5000 },
        new() { order = "2", type = 1, amount = 0.5f },
        new() { order = "3", type = 4, amount = 3 },
    ];

    /// <summary>
    /// The live state, changed by each accepted request. Answers carry a Copy of it, so tests can
    /// compare it with what the client shows.
    /// </summary>
    public BonusInfo Info;
    /// <summary>
    /// How many of the coming picks or ends to refuse; each refusal uses up one.
    /// </summary>
    public int RefusePicks, RefuseEnds;
    public bool Ended;
    private readonly FakeServer _server;

    public ScriptedBoard(FakeServer server, int picks, int adRemain = 0, int[]? status = null)
    {
        _server = server;
        Info = new BonusInfo { progress = picks, ad_remain = adRemain, status = (status ?? new int[16]).ToList(), bonus_reward = [Table[0]] };
        // Assigning the handler replaces that of an earlier board, so the board created last is
        // the one that answers.
        server.Other = Answer;
    }

    /// <summary>
    /// A null return is a refusal. Paths outside the bonus game get null as well.
    /// </summary>
    private object? Answer(string path)
    {
        switch (path)
        {
            case SlotsService.BonusPlayPath:
                // Checked before the state is touched, so the same item can be picked again after
                // a refusal.
                if (RefusePicks > 0) { RefusePicks--; return null; }
                int index = int.Parse(Query("index"));
                // Items are numbered from 1 in the request and from 0 in status. A pick is refused
                // once the game is over, when no picks are left or when the item is already
                // uncovered.
                if (Ended || Info.progress <= 0 || Info.status![index - 1] != 0) return null;
                // Counted before the new item is marked. The first pick sees 0 and takes Table[0],
                // with Table[1] announced as next; the third sees 2, takes Table[2] and announces
                // Table[0] again.
                int picked = Info.status.Count(s => s != 0);
                Info.status[index - 1] = int.Parse(Table[picked % Table.Count].order!);
                Info.progress--;
                Info.bonus_reward = [Table[(picked + 1) % Table.Count]];
                return new SlotsBean { local_status = SlotSceneTest.Status(4, bonus: Copy()), balance = new Balance() };
            case SlotsService.BonusAdPath:
                // Extra picks are granted only when the earlier ones are used up and an offer
                // remains; each offer gives two.
                if (Info.progress > 0 || Info.ad_remain <= 0) return null;
                Info.ad_remain--;
                Info.progress = 2;
                return new SlotsBean { local_status = SlotSceneTest.Status(4, bonus: Copy()) };
            case SlotsService.BonusEndPath:
                if (RefuseEnds > 0) { RefuseEnds--; return null; }
                // The game can end once, and only when no picks are left.
                if (Ended || Info.progress > 0) return null;
                Ended = true;
                // Status 1 is normal play. The bonus_info sent along lists all sixteen items as
                // covered, so the final reveal cannot take the picked prizes from it.
                return new SlotsBean { local_status = SlotSceneTest.Status(1), bonus_info = new BonusInfo { status = new int[16].ToList() } };
        }
        return null;
    }

    /// <summary>
    /// Reads the latest request, which is the one being answered.
    /// </summary>
    private string Query(string name) => _server.Params[^1][name];

    /// <summary>
    /// The lists are new ones, so marking an item here does not alter what the client was given
    /// earlier; the RewardInfo entries themselves are shared.
    /// </summary>
    public BonusInfo Copy() => new()
    {
        type = Info.type, progress = Info.progress, ad_remain = Info.ad_remain,
        status = Info.status!.ToList(), bonus_reward = Info.bonus_reward!.ToList(),
    };
}

public class BonusGameTests : SlotSceneTest
{
    private BonusGame Board => (BonusGame)Gm.uIController!.bonusGame!;
    private BonusAnother Offer => (BonusAnother)Gm.uIController!.bonusAnother!;

    public BonusGameTests()
    {
        LocalPlayer.UpdateConfigData(new ConfigBean { life = new LifeConfig { max = 30 }, bonus = ScriptedBoard.Table });
    }

    private string[] BonusCalls() => Server.Paths.Where(p => p.StartsWith("api/slots/bonus/", StringComparison.Ordinal)).ToArray();

    private void Pick(int item)
    {
        // The tap must land on a pressable button, so picking an item that is already uncovered
        // fails the test here. Items count from 0.
        Assert.True(Host.Engine.Pointer.Tap(Board.Item(item)!.Owner), "item " + item + " could not be pressed");
        // Enough for an answer without delay. With a longer Server.Delay the pick is still pending
        // when this returns.
        Host.RunSeconds(0.1f);
    }

    private bool Clickable(int item) => Board.Item(item)!.Owner.GetComponent<Button>()!.Interactable;

    private bool HasBadge(int item) => Board.Item(item)!.Owner.Find("Reward") is not null;

    private void TriggerBonus(ScriptedBoard board)
    {
        // The answer brings status 4 and a copy of the board, which makes the board open after the
        // spin.
        PlayRound(Answer(Plain, Status(4, bonus: board.Copy())));
        Assert.True(Host.RunUntil(() => Board.showing, 120), "the board did not open after the spin");
        Host.RunSeconds(BonusGame.PopSeconds + 0.05f); // in place
        // The board sends this type with each pick, as the request parameters show in the first
        // test.
        Assert.Equal(2, Board.type);
    }

    [Fact]
    public void Picks_go_to_the_server_in_order_and_the_end_reveals_the_board_and_hands_the_machine_back()
    {
        var board = new ScriptedBoard(Server, picks: 2);
        TriggerBonus(board);
        Assert.All(Enumerable.Range(0, 16), i => Assert.True(Clickable(i)));

        Pick(5);
        Assert.True(HasBadge(5));
        Assert.False(Clickable(5)); // uncovered by the server's record
        Assert.True(Clickable(0));
        Pick(0);
        Assert.All(Enumerable.Range(0, 16), i => Assert.False(Clickable(i)));
        Assert.Equal(new[] { SlotsService.BonusPlayPath, SlotsService.BonusPlayPath }, BonusCalls());
        // Paths and Params run in parallel, so the index of the first pick's path finds its
        // parameters. Item 5 travels as index 6.
        var first = Server.Params[Server.Paths.IndexOf(SlotsService.BonusPlayPath)];
        Assert.Equal("6", first["index"]);
        Assert.Equal("2", first["type"]);

        // Pick has already run 0.1 s, so this reaches 1.4 s, just short of the end request; the
        // next 0.4 s goes past it.
        Host.RunSeconds(1.3f);
        Assert.Equal(2, BonusCalls().Length); // the end waits 1.5 s after the last pick
        Host.RunSeconds(0.4f);
        Assert.Equal(SlotsService.BonusEndPath, BonusCalls()[^1]);

        // The final reveal shows every item: the picked ones with their prizes, the others with prizes of the table.
        Host.RunSeconds(0.2f);
        Assert.All(Enumerable.Range(0, 16), i => Assert.True(HasBadge(i), "item " + i));
        Assert.True(Board.showing);
        Host.RunSeconds(2.5f);
        Assert.False(Board.showing);
        Assert.Equal(1, LocalPlayer.GetLocalStatus()!.status);
        Assert.Equal(1, BonusGame.GamesFinished);

        PlayRound(Answer(Plain));
        // One request came from the spin that triggered the bonus and one from this round, so the
        // machine really accepts spins again.
        Assert.Equal(2, Server.PlayRequests);
    }

    [Fact]
    public void A_pick_while_another_waits_for_the_server_is_ignored()
    {
        var board = new ScriptedBoard(Server, picks: 3);
        TriggerBonus(board);
        // Set after the board has opened, so only the picks are slowed. The first answer is still
        // out when item 2 is tapped.
        Server.Delay = 0.5f;
        Pick(1);
        Pick(2);
        Assert.Single(BonusCalls());
        Host.RunSeconds(0.6f);
        Assert.True(Clickable(2));
    }

    [Fact]
    public void A_refused_pick_leaves_the_board_open_and_picking_again_works()
    {
        var board = new ScriptedBoard(Server, picks: 1) { RefusePicks = 1 };
        TriggerBonus(board);
        Pick(3);
        Assert.Equal(BonusGame.LoadFailed, Toast.LastMessage);
        Assert.True(Board.showing);
        Assert.False(Board.loading);
        Pick(3);
        Assert.Equal(0, board.Info.progress);
        // Covers the 1.5 s wait, the end request and the reveal, after which the board closes.
        Host.RunSeconds(4.5f);
        Assert.True(board.Ended);
        Assert.False(Board.showing);
    }

    [Fact]
    public void A_refused_end_offers_a_retry_that_ends_the_game_and_repeated_refusals_sign_in_again()
    {
        var board = new ScriptedBoard(Server, picks: 1) { RefuseEnds = 1 };
        TriggerBonus(board);
        Pick(0);
        // Past the 1.5 s wait, so the automatic end has been sent and refused once.
        Host.RunSeconds(1.7f);
        Assert.False(board.Ended);
        Assert.True(Board.retry!.Object.ActiveInHierarchy);
        Assert.Equal(BonusGame.LoadFailed, Toast.LastMessage);

        Assert.True(Host.Engine.Pointer.Tap(Board.retry.Object));
        Host.RunSeconds(0.2f);
        Assert.True(board.Ended);
        Assert.False(Board.retry.Object.ActiveInHierarchy);
        Host.RunSeconds(2.5f);
        Assert.False(Board.showing);
        PlayRound(Answer(Plain));

        // Two refusals in a row: asking again cannot help, the game signs in again to read the state.
        var stubborn = new ScriptedBoard(Server, picks: 1) { RefuseEnds = 5 };
        // Five refusals are more than this part uses up, so no end request can succeed by chance.
        TriggerBonus(stubborn);
        Pick(0);
        Host.RunSeconds(1.7f);
        // The automatic end was the first refusal and this tap brings the second.
        Host.Engine.Pointer.Tap(Board.retry!.Object);
        Host.RunSeconds(0.2f);
        // Restarts is a running count, so it is read just before the tap that should raise it by
        // one.
        int restarts = Velvora.Game.Scenes.GameStartup.Restarts;
        Host.Engine.Pointer.Tap(Board.retry.Object);
        Assert.Equal(restarts + 1, Velvora.Game.Scenes.GameStartup.Restarts);
        Assert.False(Board.showing);
    }

    [Fact]
    public void With_an_extra_offer_left_the_offer_opens_and_claiming_twice_sends_one_end()
    {
        var board = new ScriptedBoard(Server, picks: 1, adRemain: 1);
        TriggerBonus(board);
        Pick(0);
        // With the picks used up and one offer left, the offer window opens in place of the end
        // request.
        Host.RunSeconds(1.7f);
        Assert.True(Offer.showing);
        Assert.Equal(1, LocalAdState.Instance.bonusInter);
        // Keeps the first claim unanswered while the second tap arrives, which must then only show
        // the message.
        Server.Delay = 0.3f;
        Host.Engine.Pointer.Tap(Offer.Object.Find("Content/Claim")!);
        Host.Engine.Pointer.Tap(Offer.Object.Find("Content/Claim")!);
        Assert.Equal(BonusAnother.BeingLoaded, Toast.LastMessage);
        Host.RunSeconds(0.5f);
        Assert.Single(BonusCalls(), SlotsService.BonusEndPath);
        Assert.False(Offer.showing);
        Assert.All(Enumerable.Range(0, 16), i => Assert.True(HasBadge(i)));
        Host.RunSeconds(2.5f);
        Assert.False(Board.showing);
        Assert.Equal(1, LocalPlayer.GetLocalStatus()!.status);
    }

    [Fact]
    public void Extra_picks_for_a_video_return_the_board_to_picking()
    {
        var board = new ScriptedBoard(Server, picks: 1, adRemain: 1);
        TriggerBonus(board);
        Pick(0);
        Host.RunSeconds(1.7f);
        Assert.True(Offer.showing);
        // The video was watched: its close reaches the window that asked for it.
        Offer.videoShowing = true;
        Tov.Messenge.Messenger.Send(Tov.Messenge.EventKeys.RewardedVideoClosed, "src", "net", 0.1);
        Host.RunSeconds(0.3f);
        Assert.Contains(SlotsService.BonusAdPath, BonusCalls());
        Assert.False(Offer.showing);
        Assert.Equal(0, LocalAdState.Instance.bonusInter);
        Assert.True(Clickable(1));
        Assert.False(Clickable(0));
        // The video gave two picks and these use them up. No offer is left this time, so the end
        // is sent without asking.
        Pick(1);
        Pick(2);
        Host.RunSeconds(1.7f);
        Assert.True(board.Ended);
    }

    [Fact]
    public void A_resumed_board_keeps_what_was_uncovered_and_later_items_fall_into_the_last_line()
    {
        var status = new int[17];
        status[2] = 1;
        status[16] = 2; // past the board's sixteen: shown on the fourth line's first item
        var board = new ScriptedBoard(Server, picks: 1, status: status);
        // Opened directly with the saved state, without a spin before it.
        Gm.uIController!.bonusGame!.Show(false, board.Copy());
        Assert.True(HasBadge(2));
        Assert.False(Clickable(2));
        Assert.True(Clickable(0));
        // With four items to a line, 12 is the first item of the fourth line; index 16 must lead
        // to the same object.
        Assert.Same(Board.Item(12), Board.Item(16));
    }
}

/// <summary>A player whose saved state is mid-bonus gets the board back at launch and can finish it.</summary>
public class BonusLaunchTests : SlotSceneTest
{
    /// <summary>
    /// Static because it is passed to the base constructor, where instance members cannot be used
    /// yet.
    /// </summary>
    private static readonly BonusInfo Saved = new() { progress = 1, status = new int[16].ToList(), bonus_reward = [ScriptedBoard.Table[0]] };

    public BonusLaunchTests() : base(Status(4, bonus: Saved))
    {
        LocalPlayer.UpdateConfigData(new ConfigBean { life = new LifeConfig { max = 30 }, bonus = ScriptedBoard.Table });
    }

    [Fact]
    public void A_launch_in_the_bonus_round_reopens_the_board_and_finishes_it()
    {
        // Created before time moves on, so the server side is ready when the reopened board sends
        // its pick.
        var board = new ScriptedBoard(Server, picks: 1);
        var gmBoard = (BonusGame)Gm.uIController!.bonusGame!;
        Assert.True(Host.RunUntil(() => gmBoard.showing, 120), "the board did not reopen at launch");
        Host.RunSeconds(BonusGame.PopSeconds + 0.05f);
        Assert.True(Host.Engine.Pointer.Tap(gmBoard.Item(4)!.Owner));
        // Long enough for the single pick to be answered, the end to be sent 1.5 s later and the
        // reveal to finish.
        Host.RunSeconds(4.5f);
        Assert.True(board.Ended);
        Assert.False(gmBoard.showing);
        Assert.Equal(1, LocalPlayer.GetLocalStatus()!.status);
        PlayRound(Answer(Plain));
    }
}
