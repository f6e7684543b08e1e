/*
 * Plays the lucky box, piggy bank and lives claims from button press to stored reward, with a fake
 * ad provider and a fake server in place of the real ones. Arrange gives the player something to
 * claim, stores the reply under its request path in _answers and opens the window. A test then
 * clicks the returned button, sends VideoWatched where the claim needs a video, and steps time
 * until the reply lands. Replies are looked up when the request is served, so a test may replace
 * one after Arrange.
 */
using Link;
using Tov.Messenge;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Sdk;
using Velvora.Game.Tests.Slots;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.UI;

/// <summary>The lucky box, the piggy bank and the lives offer as the HUD builds them, against a scripted server.</summary>
public class RewardWindowTests : HudFixture
{
    private readonly FakeServer _server = new();
    private readonly FakeAds _ads;
    /// <summary>
    /// Replies keyed by request path. A missing path and a stored null both come back as null,
    /// which the refusal test uses as the server's "no".
    /// </summary>
    private readonly Dictionary<string, object?> _answers = new();

    /// <summary>
    /// The ads, transport, toast and life limit are all in place before StartHud, so the HUD runs
    /// against the fakes from its first frame.
    /// </summary>
    public RewardWindowTests()
    {
        _ads = FakeAds.Install();
        Networking.Transport = _server;
        _server.Engine = Engine;
        _server.Other = path => _answers.GetValueOrDefault(path);
        Engine.Scenes.Persistent.Add(new ObjectTemplate(Toast.BuildPrototype(Engine.Resources)).Instantiate());
        LocalPlayer.UpdateConfigData(new ConfigBean { life = new LifeConfig { max = 5 } });
        _ads.VideoReady = true;
        StartHud();
    }

    /// <summary>
    /// LifeVideo and LifeFree share one window, path and button; only the free claims left on the
    /// player decide whether a video comes first.
    /// </summary>
    public enum Claim { LuckyBox, Pig, LifeVideo, LifeFree }

    /// <summary>
    /// The chips total matches none of the reward amounts used here (20,000 and 12,345), so reading
    /// 98,765 from the player shows that the balance in the answer was stored.
    /// </summary>
    private static readonly Balance Paid = new() { money = 14.75f, chips = 98_765 };

    /// <summary>
    /// Both lives claims fall to the default arm. The HUD must already be started, since its
    /// windows are dereferenced without a check.
    /// </summary>
    private UIBase Window(Claim c) => c switch
    {
        Claim.LuckyBox => Hud.luckyBox!,
        Claim.Pig => Hud.pig!,
        _ => Hud.lifeAd!,
    };

    /// <summary>The player before the claim, the server's answer, and the button that asks for it.</summary>
    private (string Path, string Button) Arrange(Claim c)
    {
        switch (c)
        {
            case Claim.LuckyBox:
                // Three boxes before and two in the answer, so a count of 2 can only come from the
                // reply.
                LocalPlayer.UpdateDailyLuckyBox(3);
                _answers[SlotsService.LuckyBoxPath] = new LuckyBoxBean { daily_lucky_box = 2, balance = Paid, reward_amount = 20_000 };
                Hud.ShowLuckyBox();
                return (SlotsService.LuckyBoxPath, "Windows/LuckyBox/Content/Open");
            case Claim.Pig:
                // One claim is already used today, which makes this the second one, the claim that
                // also hides the pig icon.
                LocalPlayer.UpdateChipsBoxInfo(new ChipsBoxInfo { basic_reward = 12_345, max = 20_000, daily_times = 1 });
                _answers[SlotsService.ChipsBoxClaimPath] = new ChipsBoxClaimBean
                {
                    balance = Paid,
                    chips_box_info = new ChipsBoxInfo { basic_reward = 0, max = 20_000, daily_times = 2, claim_basic = 12_345 },
                };
                UIController.ShowPig();
                return (SlotsService.ChipsBoxClaimPath, "Windows/Pig/Content/Claim");
            default:
                // No extra lives before the claim and 6 in the answer, one above the configured
                // maximum of 5. Both beans are stamped with the current time, and the tests expect
                // to read exactly 6 back.
                LocalPlayer.Life = new LifeBean { life = new LifeBeanData { timestamp = LocalPlayer.GetTimestamp(), cd = 600, extra = 0 }, life_ad_times_left = 3, free_life_times = c == Claim.LifeFree ? 1 : 0 };
                _answers[SlotsService.LifeAdPath] = new LifeBean { life = new LifeBeanData { timestamp = LocalPlayer.GetTimestamp(), cd = 600, extra = 6 }, life_ad_times_left = 2, free_life_times = 0 };
                UIController.ShowLifeAd();
                return (SlotsService.LifeAdPath, "Windows/LifeAd/Content/Free/Button");
        }
    }

    /// <summary>
    /// Stands in for the player closing a finished video. The three values must reach the server as
    /// ad_source, network_id and network_worth, the last as the text "0.25".
    /// </summary>
    private static void VideoWatched() => Messenger.Send(EventKeys.RewardedVideoClosed, "src", "net", 0.25);

    /// <summary>
    /// The windows keep their in-flight flag under different names, loading or sending; this reads
    /// the right one for each type.
    /// </summary>
    private static bool Pending(UIBase w) => w switch { LuckyBox b => b.loading, Pig p => p.sending, LifeAd l => l.loading, _ => false };

    /// <summary>
    /// A null placement means no video may be requested; a null event only means that no tracking
    /// event is checked for that window.
    /// </summary>
    public static TheoryData<Claim, string?, string?> Claims() => new()
    {
        // (window, placement of the video asked for, its tracking event)
        { Claim.LuckyBox, "22", null },
        { Claim.Pig, "20", "AD_pig_watch" },
        { Claim.LifeVideo, "10", "AD_spin_more_watch" },
        { Claim.LifeFree, null, null },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_claim_sends_the_videos_values_and_its_answer_updates_the_player(Claim c, string? placement, string? tracked)
    {
        var (path, button) = Arrange(c);
        var w = Window(c);
        // Gives the opening time to finish before the button is pressed.
        Seconds(0.4f);
        // Holds the answer back for half a second, so the pending state can still be seen two
        // frames after the request.
        _server.Delay = 0.5f;
        // Empties the journal so that an event found below comes from this click and not from the
        // setup.
        SdkJournal.ClearForTests();
        Host.Click(button);
        if (placement is null) Assert.Empty(_ads.Videos);
        else
        {
            Assert.Equal(new[] { placement }, _ads.Videos);
            // The request must wait for the video to close; asking for the video alone may not
            // claim anything.
            Assert.DoesNotContain(path, _server.Paths);
            VideoWatched();
        }
        if (tracked is not null) Assert.Contains(SdkJournal.Recent, l => l.Contains('"' + tracked + '"'));
        Frames(2);
        Assert.True(Pending(w));
        // A second press while the call is out sends nothing more.
        Host.Click(button);
        // A repeated closing message must not send a second request either. The 0.7 s that follow
        // outlast the 0.5 s delay.
        VideoWatched();
        Seconds(0.7f);

        Assert.Single(_server.Paths, p => p == path);
        // Paths and Params are read as parallel lists, so the index of the path also finds the
        // values sent with it.
        var sent = _server.Params[_server.Paths.IndexOf(path)];
        // A free claim has no video behind it, so it sends FreeLife as source and network, with an
        // empty worth.
        if (c == Claim.LifeFree) Assert.Equal(("FreeLife", "FreeLife", ""), (sent["ad_source"], sent["network_id"], sent["network_worth"]));
        else Assert.Equal(("src", "net", "0.25"), (sent["ad_source"], sent["network_id"], sent["network_worth"]));
        Assert.False(Pending(w));
        Assert.False(w.showing);
        switch (c)
        {
            case Claim.LuckyBox:
                Assert.Equal(98_765, LocalPlayer.GetChips());
                Assert.Equal(2, LocalPlayer.GetDailyLuckyBox());
                Assert.Equal(1, LuckyBox.Opened);
                break;
            case Claim.Pig:
                Assert.Equal(98_765, LocalPlayer.GetChips());
                Assert.Equal((0, 2), (LocalPlayer.GetChipsBoxInfo()!.basic_reward, LocalPlayer.GetChipsBoxInfo()!.daily_times));
                // The second claim of the day puts the pig away for a while.
                Assert.False(Active(Hud.pigIcon!.Object));
                Assert.Equal(1, Pig.Claims);
                break;
            default:
                Assert.Equal(6, LocalPlayer.GetLife());
                Assert.Equal(2, LocalPlayer.GetLifeAdLeftTimes());
                Assert.Equal(1, LifeAd.Claims);
                break;
        }
    }

    [Theory]
    [InlineData(Claim.LuckyBox)]
    [InlineData(Claim.Pig)]
    [InlineData(Claim.LifeVideo)]
    [InlineData(Claim.LifeFree)]
    public void A_refused_claim_keeps_the_window_open_the_player_unchanged_and_lets_the_player_try_again(Claim c)
    {
        var (path, button) = Arrange(c);
        var w = Window(c);
        // Replaces the reply that Arrange stored. This works because the server looks it up only
        // when the request arrives.
        _answers[path] = null;
        Seconds(0.4f);
        // Snapshot taken before the click, to be compared after the refusal.
        long chips = LocalPlayer.GetChips();
        int lives = LocalPlayer.GetLife(), boxes = LocalPlayer.GetDailyLuckyBox();
        Host.Click(button);
        if (c != Claim.LifeFree) VideoWatched();
        Seconds(0.3f);
        // One request only: the window does not retry by itself.
        Assert.Single(_server.Paths, p => p == path);
        Assert.True(w.showing);
        Assert.False(Pending(w));
        Assert.Equal((chips, lives, boxes), (LocalPlayer.GetChips(), LocalPlayer.GetLife(), LocalPlayer.GetDailyLuckyBox()));
        // The second press must go through the whole claim again, video included, which shows that
        // the refusal cleared the pending flag.
        Host.Click(button);
        if (c != Claim.LifeFree) VideoWatched();
        Seconds(0.3f);
        Assert.Equal(2, _server.Paths.Count(p => p == path));
    }

    [Theory]
    [InlineData(Claim.LuckyBox)]
    [InlineData(Claim.Pig)]
    [InlineData(Claim.LifeVideo)]
    public void A_paid_claim_reaches_the_player_even_when_the_scene_closed_before_the_answer(Claim c)
    {
        var (_, button) = Arrange(c);
        Seconds(0.4f);
        _server.Delay = 0.5f;
        Host.Click(button);
        VideoWatched();
        // Two frames put the request on its way while most of the 0.5 s delay is still to run, so
        // the scene closes between the two.
        Frames(2);
        // Copied to an array first, because unloading would change the list being enumerated.
        foreach (var scene in Engine.Scenes.Loaded.Where(s => s.Name == "TestScene").ToArray()) Engine.Scenes.Unload(scene);
        Seconds(0.7f);
        if (c == Claim.LifeVideo) Assert.Equal(6, LocalPlayer.GetLife());
        else Assert.Equal(98_765, LocalPlayer.GetChips());
    }

    [Fact]
    public void The_last_lucky_box_hides_the_entry_bubble_for_good_and_an_earlier_one_brings_it_back_after_3_s()
    {
        var (_, button) = Arrange(Claim.LuckyBox);
        Seconds(0.4f);
        Host.Click(button);
        VideoWatched();
        Seconds(0.3f);
        Assert.False(Active(Hud.luckyBoxEnter));
        // Together with the 0.3 s above this makes about 2.8 s, just short of the 3 s wait; the
        // next 0.6 s carry it past.
        Seconds(2.5f);
        Assert.False(Active(Hud.luckyBoxEnter));
        Seconds(0.6f);
        Assert.True(Active(Hud.luckyBoxEnter));

        // Zero boxes left is what separates this claim from the first, after which the bubble came
        // back.
        _answers[SlotsService.LuckyBoxPath] = new LuckyBoxBean { daily_lucky_box = 0, balance = Paid, reward_amount = 5000 };
        Hud.ShowLuckyBox();
        Seconds(0.4f);
        Host.Click(button);
        VideoWatched();
        // Well past the 3 s after which the bubble would have returned if a box were left.
        Seconds(4f);
        Assert.False(Active(Hud.luckyBoxEnter));
        // With no box left the window does not open, and its button asks for no video.
        Hud.ShowLuckyBox();
        Assert.False(Hud.luckyBox!.showing);
        // Shows the window directly, around the check in ShowLuckyBox, so that the button's own
        // guard can be tested.
        Hud.luckyBox.Show(false);
        Host.Click(button);
        // Two videos from the two earlier claims, and none from the last click.
        Assert.Equal(2, _ads.Videos.Count);
    }

    [Fact]
    public void The_piggy_bank_shows_its_chips_with_thousands_separators()
    {
        Arrange(Claim.Pig);
        Seconds(0.4f);
        Assert.Equal("12,345", Host.TextOf("Windows/Pig/Content/Plate/Reward"));
    }

    /// <summary>
    /// Chip extras are rounded to whole chips with halves going to the even number: 2.5 adds 2, 3.5
    /// adds 4 and 3.6 adds 4. A money extra flies separately and leaves the chips at 1000; a life
    /// extra changes neither figure.
    /// </summary>
    public static TheoryData<int, int, float, long, float> Payouts() => new()
    {
        // (basic, extra type (0 none), extra amount, chips flown, money flown)
        { 1000, 0, 0, 1000, 0 },
        { 1000, (int)Goods.Chips, 2.5f, 1002, 0 },
        { 1000, (int)Goods.Chips, 3.5f, 1004, 0 },
        { 1000, (int)Goods.Chips, 3.6f, 1004, 0 },
        { 1000, (int)Goods.Money, 0.05f, 1000, 0.05f },
        { 1000, (int)Goods.Life, 3, 1000, 0 },
    };

    [Theory]
    [MemberData(nameof(Payouts))]
    public void A_piggy_bank_claim_flies_the_basic_chips_with_its_extra(int basic, int type, float amount, long chips, float money)
    {
        var info = new ChipsBoxInfo { claim_basic = basic, claim_extra = type == 0 ? null : new RewardInfo { type = type, amount = amount } };
        Assert.Equal((chips, money), Pig.Payout(info));
    }

    [Fact]
    public void The_lives_close_button_appears_after_1_5_s_of_real_time_even_with_game_time_stopped()
    {
        Arrange(Claim.LifeVideo);
        // Stopped game time proves that the wait runs on real time; on game time the button would
        // never appear.
        Engine.Time.TimeScale = 0;
        var close = ((LifeAd)Hud.lifeAd!).closeBtn!;
        Seconds(1.4f);
        Assert.False(Active(close));
        // Escape cannot skip the wait.
        UIBase.CloseTopWindow();
        Assert.True(Hud.lifeAd!.showing);
        // Brings the total to 1.55 s, just past the 1.5 s limit that 1.4 s had not reached.
        Seconds(0.15f);
        Assert.True(Active(close));
        Host.Click("Windows/LifeAd/Content/Close");
        Assert.False(Hud.lifeAd.showing);

        // Each opening waits again.
        Engine.Time.TimeScale = 1;
        Seconds(0.5f);
        UIController.ShowLifeAd();
        Frames(2);
        Assert.False(Active(close));
    }

    [Fact]
    public void With_the_days_claims_used_up_the_lives_offer_says_so_and_asks_nothing()
    {
        Arrange(Claim.LifeVideo);
        // Changed after the window is already open, so the click must read the player's current
        // count and not one kept from opening.
        LocalPlayer.Life!.life_ad_times_left = 0;
        Seconds(0.4f);
        Host.Click("Windows/LifeAd/Content/Free/Button");
        Assert.Equal("Today has reached the limit, \nplease take a rest and continue \nplaying tomorrow.", Toast.LastMessage);
        Assert.Empty(_ads.Videos);
        // Leaves time for a wrongly sent request to show up before its absence is checked.
        Seconds(0.3f);
        Assert.DoesNotContain(SlotsService.LifeAdPath, _server.Paths);
        Assert.True(Hud.lifeAd!.showing);
    }

    /// <summary>
    /// With the badge visible the caption sits 41 units to the right; without it the caption is
    /// centred at 0.
    /// </summary>
    [Theory]
    [InlineData(0, true, 41f)]
    [InlineData(1, false, 0f)]
    public void The_video_badge_shows_only_when_the_claim_needs_a_video(int freeLeft, bool badge, float captionX)
    {
        Arrange(freeLeft > 0 ? Claim.LifeFree : Claim.LifeVideo);
        Seconds(0.4f);
        var w = (LifeAd)Hud.lifeAd!;
        Assert.Equal(badge, Active(w.adImg!.Object));
        Assert.Equal(new System.Numerics.Vector2(captionX, -2), w.textFree!.Object.Rect.LocalPosition);
        Assert.False(Active(w.cost));
        Assert.Equal(LifeAd.FreePos, w.free!.Rect.LocalPosition);
    }
}
