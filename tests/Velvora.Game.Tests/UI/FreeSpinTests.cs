/*
 * Plays the free-spin windows by taps, with both the ads and the server scripted. The constructor
 * installs the fake ads and routes two server paths to the queues _ad and _end. A test queues an
 * answer before the tap or message that asks for it; an empty queue gives null, which the game
 * treats as a refusal. VideoClosed plays the end of a video. Watched videos outlive the window in
 * LocalAdState, which tests read, seed or reload to imitate a restart.
 */
using System.Text.Json;
using Link;
using Tov.Messenge;
using Velvora.Engine.Widgets;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Sdk;
using Velvora.Game.Tests.Slots;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.UI;

/// <summary>The free-spin start and result windows in the slot scene, against a scripted server.</summary>
public class FreeSpinTests : SlotSceneTest
{
    // The default multiplier table, by order.
    private static readonly float[] Amounts = { 1, 1.5f, 2, 2.5f, 3, 4, 5, 10 };

    private readonly FakeAds _ads;
    private readonly Queue<SlotsBean?> _ad = new(), _end = new();

    public FreeSpinTests()
    {
        _ads = FakeAds.Install();
        _ads.VideoReady = true;
        AudioManager.Create(Host.Audio, Host.Engine.Resources.Clip);
        Server.Other = path => path switch
        {
            SlotsService.FreeSpinAdPath => _ad.Count > 0 ? _ad.Dequeue() : null,
            SlotsService.FreeSpinEndPath => _end.Count > 0 ? _end.Dequeue() : null,
            _ => null,
        };
    }

    private FreeSpin Start => (FreeSpin)Gm.uIController!.freeSpin!;
    private FreeSpinEnded End => (FreeSpinEnded)Gm.uIController!.freeSpinEnded!;

    /// <summary>
    /// Order 3 gives Amounts[2], which is 2. An order outside 1 to 8 gets 7, an amount not in the
    /// table, so a test can tell it from a fallback to 1x.
    /// </summary>
    private static Multiple M(int order) => new() { order = order, type = 5, amount = order is >= 1 and <= 8 ? Amounts[order - 1] : 7 };

    private static FreeSpinInfo Result(Multiple? first, Multiple? again = null, long chips = 1001) => new()
    {
        progress = 0, max = 8, total_win_chips = chips, total_win_money = 1.25f, multiple = first, multiple_again = again,
    };

    private static void VideoClosed(string source = "max", string network = "11_Aegis", double worth = 0.0125)
        => Messenger.Send(EventKeys.RewardedVideoClosed, source, network, worth);

    /// <summary>
    /// Fails when the pointer can't press the widget; a press that the window then ignores still
    /// passes.
    /// </summary>
    private void Tap(UIBase w, string path) => Assert.True(Host.Engine.Pointer.Tap(w.Object.Find("Content/" + path)!), path + " could not be pressed");

    private void OpenEnd(FreeSpinInfo info)
    {
        UIController.ShowFreeSpinEnded(info);
        Host.RunSeconds(UIBase.PopInSeconds + 0.05f);
    }

    /// <summary>
    /// Leaves the window with the roulette stopped. The flag sending covers the turning as well as
    /// a request to the server, so it is set right after the video and clear at the stop.
    /// </summary>
    private void WatchMultiplier()
    {
        Tap(End, "GetMultiple");
        VideoClosed();
        Assert.True(End.sending);
        Assert.True(Host.RunUntil(() => !End.sending, 600), "the roulette did not stop");
    }

    private string? CentreSprite()
    {
        // The cell drawn under the marker, found by where it is on screen.
        var centre = Host.CanvasCenterOf(End.Object.Find("Content/Roulette")!);
        var cell = End.multiples.OrderBy(c => Math.Abs(Host.CanvasCenterOf(c.Owner).X - centre.X)).First();
        return cell.Owner.GetComponent<Image>()!.Sprite?.Name;
    }

    private bool Offered => End.getMultiple!.Owner.ActiveSelf;

    /// <summary>
    /// Paths and Params run side by side, so the last index of a path finds its latest parameters.
    /// A path not yet requested gives -1, and the lookup throws.
    /// </summary>
    private Dictionary<string, string> LastCall(string path) => Server.Params[Server.Paths.LastIndexOf(path)];

    public static TheoryData<int> Orders() => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9 };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_roulette_lands_on_the_multiplier_the_server_drew(int order)
    {
        // Draws 3, 1, 2: a shuffle that moves every position it may.
        var draws = new Queue<int>(new[] { 3, 1, 2, 0, 2, 1 });
        // A seventh draw would find the queue empty and throw, so the shuffle may take six at
        // most.
        FreeSpinEnded.Random = _ => draws.Dequeue();
        OpenEnd(Result(M(order)));
        Assert.Equal(new[] { 4, 6, 3, 0, 7, 1, 5, 2 }, End.ids);
        Assert.Equal(FreeSpinEnded.RestX, End.multipleContent!.LocalPosition.X);
        Assert.Equal(24, End.multiples.Count);

        float leftmost = 0;
        Tap(End, "GetMultiple");
        VideoClosed();
        Assert.Contains("rolling", Host.Audio.Played);
        // Six hundred frames are ten virtual seconds, which ends the loop even if the roulette
        // never stops.
        for (int f = 0; f < 600 && End.sending; f++)
        {
            Host.Frame();
            leftmost = Math.Min(leftmost, End.multipleContent.LocalPosition.X);
        }
        // The position is sampled once a frame, so the far end of the run may fall between two
        // samples; hence the slack.
        Assert.InRange(leftmost, FreeSpinEnded.RunA - 1, FreeSpinEnded.RunA + 40);

        // ids holds orders less one: order 3 is looked up as 2 and found at index 7.
        int index = order <= 8 ? Array.IndexOf(End.ids, order - 1) : 3;
        Assert.Equal(FreeSpinEnded.StopX(index), End.multipleContent.LocalPosition.X, 2);
        // 1x never moves off position 3, where an unknown order lands too.
        Assert.Equal(0, End.ids[3]);
        Assert.Equal(order <= 8 ? FreeSpinEnded.MultipleSprites[order - 1] : "freespin_x1", CentreSprite());
        Host.RunSeconds(3);
        // The product is cut, not rounded: order 2 gives 1.5 * 1001 = 1501.5, so 1501. Order 9
        // lands on the 1x cell yet pays its own amount, 7007.
        Assert.Equal((long)Math.Floor((decimal)M(order).amount * 1001), End.chips!.GetFinalTarget());
        // Money is counted in hundredths and is not multiplied: 1.25 stays 125.
        Assert.Equal(125, End.money!.GetFinalTarget());
        Assert.False(Offered);
        Assert.Equal(FreeSpinEnded.CollectAlone, End.collect!.LocalPosition);
    }

    [Fact]
    public void Without_a_multiplier_from_the_server_the_roulette_runs_on_1x_and_the_chips_stay()
    {
        OpenEnd(Result(null));
        WatchMultiplier();
        // This test doesn't script the shuffle; index 3 can be named because 1x keeps that
        // position.
        Assert.Equal(FreeSpinEnded.StopX(3), End.multipleContent!.LocalPosition.X, 2);
        Assert.Equal("freespin_x1", CentreSprite());
        Host.RunSeconds(2);
        Assert.Equal(1001, End.chips!.GetFinalTarget());
    }

    /// <summary>
    /// Order 3 turns the 1001 chips into 2002, and order 6 makes them 4004: four times the base,
    /// not four times the doubled sum. Placement 15 is the first video, 21 the second.
    /// </summary>
    [Fact]
    public void A_restart_between_the_two_videos_restores_the_first_and_the_end_carries_both()
    {
        var info = Result(M(3), M(6));
        OpenEnd(info);
        Assert.Equal(Localization.GetString("get_multiple"), End.getMultipleText!.Text);
        Assert.Equal(FreeSpinEnded.CollectBeside, End.collect!.LocalPosition);
        WatchMultiplier();
        Assert.Equal(new[] { "15" }, _ads.Videos);
        Assert.True(Offered);
        Assert.Equal(FreeSpinEnded.OnceMore, End.getMultipleText.Text);

        // The app closes with the window open; the next process finds the first video in the preferences.
        End.Hide(false);
        LocalAdState.ResetInstance();
        var saved = JsonDocument.Parse(LocalAdState.Instance.GetFreeSpinEndAd()!).RootElement;
        Assert.Equal(("max", "11_Aegis", "0.0125"), (saved.GetProperty("ad_source").GetString(), saved.GetProperty("network_id").GetString(), saved.GetProperty("network_worth").GetString()));
        OpenEnd(Result(M(3), M(6)));
        // The restored window opens at rest on the first multiplier, wherever the new shuffle has
        // put id 2.
        Assert.False(End.sending);
        Assert.False(End.Turning);
        Assert.Equal(FreeSpinEnded.StopX(Array.IndexOf(End.ids, 2)), End.multipleContent!.LocalPosition.X, 2);
        Assert.Equal("freespin_x2", CentreSprite());
        Assert.Equal(2002, End.chips!.GetFinalTarget());
        Assert.True(Offered);
        Assert.Equal(FreeSpinEnded.OnceMore, End.getMultipleText.Text);

        Tap(End, "GetMultiple");
        Assert.Equal(new[] { "15", "21" }, _ads.Videos);
        // A worth of 0 is recorded as an empty text, as multiple_again shows below.
        VideoClosed("applovin", "7_Zeus", 0);
        Assert.True(Host.RunUntil(() => !End.sending, 600));
        Assert.Equal("freespin_x4", CentreSprite());
        Host.RunSeconds(2);
        Assert.Equal(4004, End.chips.GetFinalTarget());
        Assert.False(Offered);

        _end.Enqueue(new SlotsBean { local_status = Status(1), balance = new Balance { chips = 99, money = 3 } });
        Tap(End, "Collect");
        var call = LastCall(SlotsService.FreeSpinEndPath);
        Assert.Equal(("max", "11_Aegis", "0.0125"), (call["ad_source"], call["network_id"], call["network_worth"]));
        var again = JsonDocument.Parse(call["multiple_again"]).RootElement;
        Assert.Equal(("applovin", "7_Zeus", ""), (again.GetProperty("ad_source").GetString(), again.GetProperty("network_id").GetString(), again.GetProperty("network_worth").GetString()));
        // A record left behind would be restored by the next result window.
        Assert.Null(LocalAdState.Instance.GetFreeSpinEndAd());
        Assert.Null(LocalAdState.Instance.GetFreeSpinEndAgainAd());
        Assert.True(Host.RunUntil(() => !End.showing, 10));
        Assert.Equal(99, LocalPlayer.GetChips());
        Assert.Equal(1, LocalPlayer.GetLocalStatus()!.status);
        // The restore adds nothing: two videos were watched and two are counted.
        Assert.Equal(2, FreeSpinEnded.MultipliersWon);
    }

    /// <summary>
    /// The second record is planted without a first one. If it outlived the new first video, the
    /// window would take the second as watched and stop offering it.
    /// </summary>
    [Fact]
    public void A_first_video_watched_anew_drops_a_second_record_left_from_before()
    {
        LocalAdState.Instance.SetFreeSpinEndAgainAd(FreeSpinEnded.AdRecord("old", "old", 1));
        OpenEnd(Result(M(2), M(5)));
        Assert.True(End.SecondWatched);
        WatchMultiplier();
        Assert.Null(LocalAdState.Instance.GetFreeSpinEndAgainAd());
        Assert.False(End.SecondWatched);
        Assert.True(Offered);
    }

    /// <summary>
    /// An interstitial is ready throughout, so only the count keeps the first round silent; the
    /// second shows placement 501. The third end follows a video and must add no placement.
    /// </summary>
    [Fact]
    public void Collect_without_a_video_sends_no_ad_and_the_second_end_of_the_day_shows_the_interstitial()
    {
        _ads.InterReady = true;
        for (int round = 1; round <= 2; round++)
        {
            OpenEnd(Result(M(4)));
            _end.Enqueue(new SlotsBean { local_status = Status(1) });
            Tap(End, "Collect");
            Assert.DoesNotContain("ad_source", LastCall(SlotsService.FreeSpinEndPath).Keys);
            Assert.DoesNotContain("multiple_again", LastCall(SlotsService.FreeSpinEndPath).Keys);
            Assert.True(Host.RunUntil(() => !End.showing, 10));
            Assert.Equal(round == 1 ? Array.Empty<string>() : new[] { "501" }, _ads.Inters);
            UIBase.CloseTopWindow(); // the rating prompt
            Host.RunSeconds(0.5f);
        }
        // A watched multiplier starts the count again.
        OpenEnd(Result(M(4)));
        WatchMultiplier();
        _end.Enqueue(new SlotsBean { local_status = Status(1) });
        Tap(End, "Collect");
        Assert.Equal(new[] { "501" }, _ads.Inters);
    }

    /// <summary>
    /// The first Collect meets an empty _end queue and gets null. The retry must still carry the
    /// video's data, so the record may go only after an accepted answer.
    /// </summary>
    [Fact]
    public void A_refused_collect_keeps_the_window_and_the_videos_for_another_try()
    {
        OpenEnd(Result(M(5)));
        WatchMultiplier();
        Tap(End, "Collect");
        Assert.True(End.sending);
        Host.RunFrames(3);
        Assert.False(End.sending);
        Assert.True(End.showing);
        Assert.NotNull(LocalAdState.Instance.GetFreeSpinEndAd());
        _end.Enqueue(new SlotsBean { local_status = Status(1) });
        Tap(End, "Collect");
        Assert.Equal("max", LastCall(SlotsService.FreeSpinEndPath)["ad_source"]);
        Assert.True(Host.RunUntil(() => !End.showing, 10));
    }

    /// <summary>
    /// Showing the prompt also leaves star negative, after which IsTriggerStar says no, so the
    /// prompt is not due again at once.
    /// </summary>
    [Fact]
    public void Closing_the_result_asks_for_a_rating_when_one_is_due()
    {
        OpenEnd(Result(M(1)));
        _end.Enqueue(new SlotsBean { local_status = Status(1) });
        Tap(End, "Collect");
        Assert.True(Host.RunUntil(() => Gm.uIController!.star!.showing, 10));
        Assert.True(LocalSettings.Instance.star < 0);
        Assert.False(LocalSettings.Instance.IsTriggerStar());
    }

    /// <summary>
    /// The window count must be back at 0, since a window left in it would pass for the top one.
    /// </summary>
    [Fact]
    public void The_result_window_opened_without_a_round_closes_at_once()
    {
        UIController.ShowFreeSpinEnded(null!);
        Assert.False(End.showing);
        Assert.False(End.Object.ActiveSelf);
        Assert.Equal(0, UIBase.GetWindowCount());
    }

    /// <summary>
    /// The local status is updated before the window opens, so both hold the same round.
    /// </summary>
    private void OpenStart(int spins)
    {
        var fs = new FreeSpinInfo { progress = spins, max = spins, ad_remain = 1 };
        LocalPlayer.UpdateLocalStatus(Status(2, fs));
        UIController.ShowFreeSpin(fs);
        Host.RunSeconds(UIBase.PopInSeconds + 0.05f);
        Assert.True(Start.Pulsing);
    }

    [Fact]
    public void Start_hands_the_round_to_the_spin_button_without_asking_the_server()
    {
        OpenStart(8);
        // Start leads straight to a spin, so the spin's answer has to be queued before the tap.
        Server.Queue(Answer(Plain, Status(2, new FreeSpinInfo { progress = 7, max = 8 })));
        Tap(Start, "Start");
        Assert.False(Start.showing);
        Host.RunFrames(3);
        Assert.Equal(1, Server.PlayRequests);
        Assert.DoesNotContain(SlotsService.FreeSpinAdPath, Server.Paths);
        Assert.Equal(8, Gm.uIController!.freeSpinInfo!.max);
        Assert.Contains("BGM_freespin", Host.Audio.Played);
        // The pulse scales the button, so closing has to stop it and put the scale back to 1.
        Host.RunSeconds(0.5f);
        Assert.Equal(1f, Start.btnStart!.LocalScale.X);
        Assert.False(Start.Pulsing);
    }

    /// <summary>
    /// The order matters here: no free-spin request goes out until the video has closed, and the
    /// round starts only when the server's 16 spins have replaced the 8.
    /// </summary>
    [Fact]
    public void Double_watches_a_video_then_asks_the_server_and_starts_the_doubled_round()
    {
        OpenStart(8);
        Tap(Start, "Double");
        Assert.Equal(new[] { "11" }, _ads.Videos);
        Assert.DoesNotContain(Server.Paths, p => p.Contains("freespin", StringComparison.Ordinal));
        _ad.Enqueue(new SlotsBean { local_status = Status(2, new FreeSpinInfo { progress = 16, max = 16 }) });
        Server.Queue(Answer(Plain, Status(2, new FreeSpinInfo { progress = 15, max = 16 })));
        VideoClosed();
        Assert.True(Start.sending);
        Tap(Start, "Start"); // ignored while the doubling is out
        Assert.True(Start.showing);
        Host.RunFrames(3);
        var call = LastCall(SlotsService.FreeSpinAdPath);
        Assert.Equal(("max", "11_Aegis", "0.0125"), (call["ad_source"], call["network_id"], call["network_worth"]));
        Assert.False(Start.showing);
        Assert.Equal(16, Gm.uIController!.freeSpinInfo!.max);
        Assert.Equal(1, Server.PlayRequests);
        // Message list requests are left out, so the spin need only be the last of the others.
        Assert.Equal(SlotsService.SlotsPlay, Server.Paths.Last(p => p != "api/message/list"));
        Assert.Equal(1, FreeSpin.Doubled);
    }

    /// <summary>
    /// With _ad empty the doubling gets null, and the window has to come free again without a spin.
    /// The second tap on Double finds no video ready, so it shows the toast and adds no placement.
    /// </summary>
    [Fact]
    public void A_refused_double_leaves_the_window_to_start_or_try_again()
    {
        OpenStart(8);
        Tap(Start, "Double");
        VideoClosed();
        Host.RunFrames(3);
        Assert.False(Start.sending);
        Assert.True(Start.showing);
        Assert.Equal(0, Server.PlayRequests);
        _ads.VideoReady = false;
        Tap(Start, "Double");
        Assert.Equal(new[] { "11" }, _ads.Videos);
        Assert.Equal(Localization.GetString("ad_not_ready"), Toast.LastMessage);
    }
}
