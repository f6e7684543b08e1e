/*
 * Tests the skill offer from opening with a skill id, through the video, to the server's answer
 * and its effect on player and HUD. Each skill request takes the next entry from _answers, so a
 * test queues its replies before the video closes. WatchVideo clicks the button and sends the
 * closing message that triggers the request; time is then stepped until the reply is applied.
 * Skill.interCount and Skill.SkillsBought are static, and the tests read them to follow closed
 * offers and purchases.
 */
using Link;
using Tov.Messenge;
using Velvora.Engine.Widgets;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Sdk;
using Velvora.Game.Slots;
using Velvora.Game.Tests.Slots;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.UI;

/// <summary>The skill offer as the HUD builds it, against a scripted server that answers the skill call.</summary>
public class SkillTests : HudFixture
{
    private const string Root = "Windows/Skill/Content/";
    private readonly FakeServer _server = new();
    /// <summary>
    /// One entry per skill call, in order. An empty queue or a queued null answers with null, which
    /// counts as a refusal.
    /// </summary>
    private readonly Queue<SkillAdBean?> _answers = new();
    private readonly FakeAds _ads;

    public SkillTests()
    {
        Networking.Transport = _server;
        _server.Engine = Engine;
        _server.Other = path => path == SlotsService.SkillAdPath && _answers.Count > 0 ? _answers.Dequeue() : null;
        Engine.Scenes.Persistent.Add(new Velvora.Engine.Scene.ObjectTemplate(Toast.BuildPrototype(Engine.Resources)).Instantiate());
        LocalPlayer.UpdateConfigData(new ConfigBean { life = new LifeConfig { max = 5 } });
        // Starts with no skill active, so a later status of 2 must come from the answer.
        LocalPlayer.UpdateSkillInfo(new SkillInfo { timestamp = 1, skill_status = 0 });
        _ads = FakeAds.Install();
        _ads.VideoReady = true;
        _ads.InterReady = true;
        StartHud();
    }

    private Skill W => (Skill)Hud.skill!;

    /// <summary>
    /// The arguments go to the window as its opening data, the skill id first; the wait covers the
    /// opening.
    /// </summary>
    private void Open(params object?[] data)
    {
        Hud.skill!.Show(true, data);
        Seconds(0.4f);
    }

    /// <summary>
    /// Click and closing message follow each other without a frame between, so the request goes out
    /// as soon as this returns.
    /// </summary>
    private void WatchVideo()
    {
        Host.Click(Root + "Watch");
        Messenger.Send(EventKeys.RewardedVideoClosed, "mintegral", "net7", 0.012);
    }

    private int SkillCalls => _server.Paths.Count(p => p == SlotsService.SkillAdPath);

    /// <summary>
    /// Skill 4 has no multiplier badge. Skill 5 leaves the badge as the last offer set it, so its
    /// expected x2 depends on skill 2 having been opened first.
    /// </summary>
    public static TheoryData<int, string?, bool, bool> Looks() => new()
    {
        // id, multiplier sprite (none = badge hidden), percentage badge shown, id 5 keeps the last multiplier
        { 1, "skill_badge_x3", false, false },
        { 2, "skill_badge_x2", false, false },
        { 3, "skill_badge_x2", false, false },
        { 4, null, false, false },
        { 5, "skill_badge_x2", true, true },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Each_skill_shows_its_title_icon_description_and_badges(int id, string? multi, bool percent, bool afterTwo)
    {
        // Opens and closes skill 2 beforehand, to leave its x2 badge for skill 5 to keep.
        if (afterTwo)
        {
            Open(2);
            Host.Click(Root + "Close");
            Seconds(0.4f);
        }
        Open(id);
        Assert.Equal("skill_title_" + id, W.title!.Sprite!.Name);
        Assert.Equal("skill_art_" + id, W.icon!.Sprite!.Name);
        // The icon takes its sprite's own size, so artwork of different sizes is not stretched.
        Assert.Equal(W.icon.Sprite.Size, W.icon.Object.Rect.SizeDelta);
        Assert.Equal(Velvora.Game.Presentation.Localization.GetString("skill_desc_" + id), Host.TextOf(Root + "Desc"));
        Assert.Equal(multi is not null, Active(W.multi!.Object));
        if (multi is not null) Assert.Equal(multi, W.multi.Sprite!.Name);
        Assert.Equal(percent, Active(W.percent!.Object));
    }

    [Fact]
    public void The_video_uses_the_skills_placement_and_events_and_its_values_reach_the_server()
    {
        Open(5);
        Host.Click(Root + "Watch");
        // Skill 5 shares the piggy bank's placement but reports its own event.
        Assert.Equal(["20"], _ads.Videos);
        Assert.Contains(SdkJournal.Recent, l => l.Contains("\"AD_skill_5_watch\""));
        Assert.DoesNotContain(SdkJournal.Recent, l => l.Contains("\"AD_pig_watch\""));
        // Queued before the closing message, because that message sends the request.
        _answers.Enqueue(new SkillAdBean());
        Messenger.Send(EventKeys.RewardedVideoClosed, "mintegral", "net7", 0.012);
        Assert.True(W.sending);
        Seconds(0.1f);
        var p = _server.Params[_server.Paths.IndexOf(SlotsService.SkillAdPath)];
        Assert.Equal(("mintegral", "net7", "0.012", "5"), (p["ad_source"], p["network_id"], p["network_worth"], p["skill_id"]));
    }

    [Fact]
    public void Without_a_ready_video_the_fail_event_is_sent_and_nothing_is_asked()
    {
        _ads.VideoReady = false;
        Open(3);
        Host.Click(Root + "Watch");
        Assert.Empty(_ads.Videos);
        Assert.Contains(SdkJournal.Recent, l => l.Contains("\"AD_skill_3_fail\""));
        // A closing message that belongs to no requested video must not be taken for a watched
        // one.
        Messenger.Send(EventKeys.RewardedVideoClosed, "a", "b", 0.1);
        Seconds(0.1f);
        Assert.Equal(0, SkillCalls);
        Assert.True(W.showing);
    }

    /// <summary>
    /// An answer with all three parts. Its values are easy to recognise afterwards: 9 lives, 15
    /// uses, and a bonus rate of 4321 shown as "43.21%". The timestamp lies far in the future, and
    /// half the maximum leaves room to add to it without overflow.
    /// </summary>
    private static SkillAdBean Full() => new()
    {
        life = new LifeBean { life = new LifeBeanData { timestamp = Epoch, cd = 600, extra = 9 } },
        skill_info = new SkillInfo { timestamp = long.MaxValue / 2, skill_status = 2, skill_effect_times = 15 },
        local_status = new LocalStatus { status = 1, bonus_rate = 4321 },
    };

    /// <summary>
    /// "no status" leaves out both the lives and the local status, so those must keep their old
    /// values while the skill still becomes active.
    /// </summary>
    public static TheoryData<string, SkillAdBean?> Answers() => new()
    {
        { "full", Full() },
        { "no status", new SkillAdBean
            {
                skill_info = new SkillInfo { timestamp = long.MaxValue / 2, skill_status = 2, skill_effect_times = 15 },
            } },
        { "refused", null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_answer_activates_the_skill_in_the_store_and_the_hud(string name, SkillAdBean? answer)
    {
        // Gives the bonus text a known start, 1000 shown as "10.00%", to recognise an answer that
        // leaves it alone.
        Hud.SetBonusInfoPro(1000);
        int livesBefore = LocalPlayer.GetLife();
        Open(2);
        _answers.Enqueue(answer);
        WatchVideo();
        Seconds(0.5f);
        Assert.False(W.sending, name);
        // After a refusal the test checks that nothing changed and then tries again with the full
        // answer, so the checks below hold for all three cases.
        if (answer is null)
        {
            // The window stays for another try; nothing changed.
            Assert.True(W.showing);
            Assert.False(Hud.skillRelease);
            Assert.Equal(0, LocalPlayer.GetSkillInfo()!.skill_status);
            Assert.Equal(livesBefore, LocalPlayer.GetLife());
            Assert.Equal(0, Skill.SkillsBought);
            _answers.Enqueue(Full());
            WatchVideo();
            Seconds(0.5f);
            Assert.Equal(2, SkillCalls);
        }
        Assert.False(W.showing);
        Assert.Equal(1, Skill.SkillsBought);
        Assert.True(Hud.skillRelease);
        Assert.Equal(2, LocalPlayer.GetSkillInfo()!.skill_status);
        Assert.True(Active(Hud.skillParent));
        Assert.Equal("15", Hud.skillCount!.Text);
        // A null answer counts as having a status, because its second try received the full one.
        bool withStatus = answer?.local_status is not null || answer is null;
        Assert.Equal(withStatus ? "43.21%" : "10.00%", Hud.bonusText!.Text);
        if (answer?.life is not null || answer is null) Assert.Equal(9, LocalPlayer.GetLife());
        else Assert.Equal(livesBefore, LocalPlayer.GetLife());
    }

    [Fact]
    public void The_third_offer_closed_without_a_video_shows_the_interstitial_and_a_watched_video_resets_the_count()
    {
        // The first two closes show no ad; the third shows the interstitial with placement 503.
        for (int i = 1; i <= 3; i++)
        {
            Open(i);
            Host.Click(Root + "Close");
            Seconds(0.4f);
            Assert.Equal(i == 3 ? ["503"] : [], _ads.Inters);
        }
        Open(1);
        // The server refuses, yet the count still goes back to 0: watching the video is what
        // resets it, not the reward.
        _answers.Enqueue(null);
        WatchVideo();
        Seconds(0.2f);
        Assert.Equal(0, Skill.interCount);
        Host.Click(Root + "Close");
        Seconds(0.4f);
        Open(1);
        Host.Click(Root + "Close");
        Seconds(0.4f);
        // Still only the first interstitial, since the two closes after the reset do not reach
        // three.
        Assert.Equal(["503"], _ads.Inters);
    }

    [Fact]
    public void While_the_call_is_out_the_buttons_do_nothing()
    {
        Open(1);
        // The answer stays out for a full second, so both clicks below fall while the request is
        // pending.
        _server.Delay = 1;
        _answers.Enqueue(new SkillAdBean());
        WatchVideo();
        Host.Click(Root + "Close");
        Host.Click(Root + "Watch");
        Assert.True(W.showing);
        Assert.Single(_ads.Videos);
        // Past the delay: the answer closes the window, and the ignored clicks have left no second
        // request behind.
        Seconds(1.2f);
        Assert.False(W.showing);
        Assert.Equal(1, SkillCalls);
    }

    /// <summary>
    /// The first case passes a single null as the argument. The second passes the text "2", which
    /// is not accepted as an id because it is not a number.
    /// </summary>
    [Theory]
    [InlineData(new object?[] { null })]
    [InlineData("2")]
    public void An_offer_without_a_skill_id_closes_itself_after_opening(object? arg)
    {
        Hud.skill!.Show(true, arg);
        // The window does open at first and closes itself only once the opening has had its time.
        Assert.True(W.showing);
        Seconds(0.4f);
        Assert.False(W.showing);
        Assert.Equal(-1, W.skillId);
        // Closing itself does not count as the player turning down an offer, so it brings no
        // interstitial nearer.
        Assert.Equal(0, Skill.interCount);
    }
}
