/*
 * Drives the level reward window through the HUD, from the opening click to the claim that pays a
 * reward. The constructor sets the player, the rewards and the level record before starting the
 * HUD, and a test then changes what it needs and calls Open. A claim has two stages: a tap on a
 * reward's button starts a video, and the RewardedVideoClosed message sends the request. The
 * server's reply comes from a queue the tests fill before that message, and null stands for a
 * refusal.
 */
using Link;
using Tov.Messenge;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Tests.Slots;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.UI;

/// <summary>The level rewards as the HUD builds them, against a scripted server that answers the claim call.</summary>
public class LevelRewardTests : HudFixture
{
    private const string Root = "Windows/LevelReward/Content/";
    private readonly FakeServer _server = new();
    private readonly Queue<SlotsBean?> _answers = new();
    private readonly FakeAds _ads;

    public LevelRewardTests()
    {
        Networking.Transport = _server;
        _server.Engine = Engine;
        // Only the claim path takes from the queue, so other requests cannot use up an answer
        // meant for a claim. An empty queue gives null, the same as a queued refusal.
        _server.Other = path => path == SlotsService.LevelClaimPath && _answers.Count > 0 ? _answers.Dequeue() : null;
        Engine.Scenes.Persistent.Add(new ObjectTemplate(Toast.BuildPrototype(Engine.Resources)).Instantiate());
        LocalPlayer.LoginBean = new LoginBean { user_id = 42, country = "ID" };
        Configure(14);
        // The record covers three of the 14 rewards: index 0 is claimed, index 1 is ready and
        // index 2 is locked. That is why the claim tests use index 1.
        LocalPlayer.UpdateLevelInfo(new LevelInfo { level = 4, exp = 3, need = 8, reward_status = [2, 1, 0] });
        _ads = FakeAds.Install();
        _ads.VideoReady = true;
        StartHud();
    }

    private LevelReward W => (LevelReward)Hud.levelReward!;

    /// <summary><paramref name="count"/> rewards: chips, lives and money in turn, at levels 2, 4, 6 …</summary>
    private static void Configure(int count)
    {
        // Levels rise by two and the types repeat every three entries: i = 0 is 25000 chips at
        // level 2, and i = 4 is 10 lives at level 10.
        var list = new List<LevelRewardConfig>();
        for (int i = 0; i < count; i++)
            list.Add((i % 3) switch
            {
                0 => new LevelRewardConfig { level = 2 * i + 2, reward_type = 2, reward_amount = 25000 },
                1 => new LevelRewardConfig { level = 2 * i + 2, reward_type = 4, reward_amount = 10 },
                _ => new LevelRewardConfig { level = 2 * i + 2, reward_type = 1, reward_amount = 1.5f },
            });
        LocalPlayer.UpdateConfigData(new ConfigBean { life = new LifeConfig { max = 5 }, level_reward = list });
    }

    private void Open()
    {
        Host.Click("HUD/LevelEnter");
        Seconds(0.4f);
    }

    /// <summary>
    /// Indexes start at 0 while the scene objects are named from 1, so Item(0) is the object at
    /// Rect/Item1.
    /// </summary>
    private SceneObject Item(int index) => W.Item(index)!;

    private static bool Shown(SceneObject item, string child) => Active(item.Find(child));

    /// <summary>
    /// The tap's result is dropped, so a tap that reaches nothing does not fail here. The test has
    /// to check the effect itself.
    /// </summary>
    private void Claim(int index) => Host.Engine.Pointer.Tap(Item(index).Find("Button")!);

    [Fact]
    public void The_level_panel_shows_the_level_and_its_progress()
    {
        Open();
        Assert.True(W.showing);
        Assert.Equal("Lv.4", Host.TextOf(Root + "Level/Icon/Text"));
        Assert.Equal("37.50%", Host.TextOf(Root + "Level/Text"));
        // 3 of 8 experience points is 0.375, which the label writes as 37.50% and the bar uses as
        // its fill.
        Assert.Equal(0.375f, W.level!.Find("Pro")!.GetComponent<Image>()!.FillAmount);
    }

    /// <summary>
    /// Shown and drawn are separate checks: for status 0 the RImg object is active but its Image is
    /// disabled. Status 5 stands for a value with no look of its own, which gets the locked plate
    /// and no mark.
    /// </summary>
    public static TheoryData<int, string, bool, bool, bool> Statuses() => new()
    {
        // status, plate look, mark shown, mark drawn, claim button shown
        { 0, "level_item_locked", true, false, false },
        { 1, "level_item_ready", false, false, true },
        { 2, "level_item_claimed", true, true, false },
        { 5, "level_item_locked", false, false, false },
        { -1, "level_item_locked", false, false, false }, // no entry in the record
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void Each_status_has_its_look_mark_and_button(int status, string look, bool mark, bool drawn, bool button)
    {
        // A negative status becomes an empty list, so reward 0 is configured but has no entry in
        // the record.
        LocalPlayer.UpdateLevelInfo(new LevelInfo { level = 4, need = 8, reward_status = status < 0 ? [] : [status] });
        Open();
        var item = Item(0);
        Assert.Equal(look, item.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(mark, Shown(item, "RImg"));
        Assert.Equal(drawn, item.Find("RImg")!.GetComponent<Image>()!.Enabled);
        Assert.Equal(button, Shown(item, "Button"));
    }

    [Theory]
    [InlineData(14, 12)]
    [InlineData(12, 12)]
    [InlineData(5, 5)]
    public void Only_configured_rewards_are_shown_and_never_more_than_twelve(int configured, int shown)
    {
        Configure(configured);
        Open();
        // With 5 configured, items 0 to 4 are active and the rest stay hidden; with 14, the last
        // two rewards have no item at all.
        for (int i = 0; i < LevelReward.ItemCount; i++) Assert.Equal(i < shown, Active(Item(i)));
        Assert.Null(W.Item(12));
        Assert.Equal("Lv.2", Host.TextOf(Root + "Rect/Item1/Level"));
    }

    /// <summary>
    /// Thousands are shortened (25000 gives +25K) and fractions are rounded to two places, so 0.257
    /// gives 0.26, written with a comma in the ID language.
    /// </summary>
    [Theory]
    [InlineData(2, 25000f, LanguageCode.DEFAULT, "+25K", "icon_chips")]
    [InlineData(4, 10f, LanguageCode.DEFAULT, "+10", "icon_life")]
    [InlineData(1, 1.5f, LanguageCode.DEFAULT, "+1.5", "icon_money")]
    [InlineData(1, 0.257f, LanguageCode.ID, "+0,26", "icon_money")]
    public void Rewards_show_their_icon_and_amount(int type, float amount, LanguageCode language, string text, string icon)
    {
        Localization.SetLanguageCode(language);
        LocalPlayer.UpdateConfigData(new ConfigBean { life = new LifeConfig { max = 5 }, level_reward = [new() { level = 2, reward_type = type, reward_amount = amount }] });
        Open();
        Assert.Equal(text, Host.TextOf(Root + "Rect/Item1/Text"));
        var image = Item(0).Find("RIcon")!.GetComponent<Image>()!;
        Assert.Equal(icon, image.Sprite!.Name);
        // The icon takes the size of its sprite, so pictures of different sizes are not stretched
        // into one frame.
        Assert.Equal(image.Sprite.Size, image.Object.Rect.SizeDelta);
    }

    [Fact]
    public void A_claim_sends_the_index_and_the_videos_values_and_applies_the_answer()
    {
        Open();
        Claim(1);
        Assert.Equal(["23"], _ads.Videos);
        // The reply moves reward 1 from status 1 to 2 and carries new balances, so each assertion
        // below can only pass if that part of it was applied.
        _answers.Enqueue(new SlotsBean
        {
            balance = new Balance { money = 40, chips = 9000 },
            life = new LifeBean { life = new LifeBeanData { timestamp = LocalPlayer.GetTimestamp(), cd = 600, extra = 15 } },
            level_info = new LevelInfo { level = 4, exp = 3, need = 8, reward_status = [2, 2, 0] },
        });
        Messenger.Send(EventKeys.RewardedVideoClosed, "admob", "n1", 0.02);
        Assert.True(W.loading);
        Seconds(0.2f);
        // Paths and Params run in parallel, so the position of the claim path also finds the
        // values sent with it. The index is sent counting from 0.
        var p = _server.Params[_server.Paths.IndexOf(SlotsService.LevelClaimPath)];
        Assert.Equal(("1", "admob", "n1", "0.02"), (p["index"], p["ad_source"], p["network_id"], p["network_worth"]));
        Assert.False(W.loading);
        Assert.True(W.showing);
        Assert.Equal((40f, 9000L, 15), (LocalPlayer.GetMoney(), LocalPlayer.GetChips(), LocalPlayer.GetLife()));
        Assert.Equal(1, LevelReward.RewardsClaimed);
        Assert.False(Shown(Item(1), "Button"));
        Assert.True(Item(1).Find("RImg")!.GetComponent<Image>()!.Enabled);
    }

    [Fact]
    public void A_refused_claim_changes_nothing_and_can_be_tried_again()
    {
        Open();
        Claim(1);
        _answers.Enqueue(null);
        Messenger.Send(EventKeys.RewardedVideoClosed, "admob", "n1", 0.02);
        Seconds(0.2f);
        Assert.False(W.loading);
        // The balance is the one held before the claim, and the button stays because the record
        // still says status 1.
        Assert.Equal((12.5f, 3000L), (LocalPlayer.GetMoney(), LocalPlayer.GetChips()));
        Assert.Equal(0, LevelReward.RewardsClaimed);
        Assert.True(Shown(Item(1), "Button"));
        Host.Click(Root + "Close");
        Seconds(0.3f);
        Assert.False(W.showing);
    }

    [Fact]
    public void Without_a_video_no_claim_is_remembered()
    {
        _ads.VideoReady = false;
        Open();
        Claim(1);
        Assert.Null(W.claimingConfig);
        // A video that closes for someone else's request is not this window's claim.
        W.videoShowing = true;
        // videoShowing is forced on, so the missing claimingConfig is what has to keep the request
        // from being sent.
        Messenger.Send(EventKeys.RewardedVideoClosed, "admob", "n1", 0.02);
        Seconds(0.2f);
        Assert.DoesNotContain(SlotsService.LevelClaimPath, _server.Paths);
    }

    [Fact]
    public void While_open_the_window_follows_the_level_record_and_stops_when_closed()
    {
        Open();
        LocalPlayer.UpdateLevelInfo(new LevelInfo { level = 7, exp = 1, need = 4, reward_status = [2, 1, 1] });
        Assert.Equal("Lv.7", Host.TextOf(Root + "Level/Icon/Text"));
        // Reward 2 goes from status 0 to 1, so its button must appear without reopening the
        // window.
        Assert.True(Shown(Item(2), "Button"));
        Host.Click(Root + "Close");
        Seconds(0.3f);
        LocalPlayer.UpdateLevelInfo(new LevelInfo { level = 9, need = 4, reward_status = [2, 2, 2] });
        Assert.Equal("Lv.7", Host.TextOf(Root + "Level/Icon/Text"));
        // ActiveSelf reads the button's own flag, as the closed window hides everything below it.
        // Status 2 would have cleared the flag had the window still been listening.
        Assert.True(Item(2).Find("Button")!.ActiveSelf);
    }

    [Fact]
    public void The_window_cannot_be_closed_while_a_claim_is_out()
    {
        Open();
        // The one second delay keeps the claim unanswered while the close and the second tap are
        // tried; the 1.2 s wait below then lets the answer arrive.
        _server.Delay = 1;
        Claim(1);
        _answers.Enqueue(new SlotsBean());
        Messenger.Send(EventKeys.RewardedVideoClosed, "admob", "n1", 0.02);
        Host.Click(Root + "Close");
        Claim(1);
        Assert.True(W.showing);
        Assert.Single(_ads.Videos);
        Seconds(1.2f);
        Host.Click(Root + "Close");
        Seconds(0.3f);
        Assert.False(W.showing);
    }
}
