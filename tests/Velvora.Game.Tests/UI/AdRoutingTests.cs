/*
 * Checks that the outcome of an ad reaches only the window that asked for it, and that ad requests
 * report the right events. Windows() loads a scene with two recording windows and opens both,
 * while FakeAds decides whether an ad is ready and notes the placement ids requested. A test asks
 * one window for an ad, sends the close event through Messenger and looks at what each window
 * recorded. Reported events are read from SdkJournal.Recent.
 */
using Tov.Messenge;
using Velvora.Game.Sdk;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.UI;

public class AdRoutingTests : EngineTest
{
    private RecordingWindow _asker = null!, _other = null!;
    private readonly FakeAds _ads;

    public AdRoutingTests() => _ads = FakeAds.Install();

    /// <summary>
    /// Has to run before a test uses _asker or _other, which are null until the scene is loaded.
    /// </summary>
    private void Windows()
    {
        Load((scene, _) =>
        {
            _asker = RecordingWindow.Create(scene, "Asker");
            _other = RecordingWindow.Create(scene, "Other");
        });
        _asker.Show(false);
        _other.Show(false);
        // Listeners are registered on the first frame after the first opening.
        Frames(1);
    }

    /// <summary>
    /// The event names no window; each listening window has to decide for itself whether it was the
    /// one that asked.
    /// </summary>
    private static void VideoClosed(string source = "max", string network = "11_Aegis Ads", double worth = 0.0125)
        => Messenger.Send(EventKeys.RewardedVideoClosed, source, network, worth);

    [Fact]
    public void Only_the_open_window_that_asked_acts_on_a_watched_video()
    {
        Windows();
        _ads.VideoReady = true;
        Assert.True(_asker.ShowRewardedVideo("11"));
        Assert.Equal(new[] { "11" }, _ads.Videos);
        // Sent twice on purpose: the first close ends the wait, so the second must not grant the
        // reward again.
        VideoClosed();
        VideoClosed();
        Assert.Equal(new[] { ("max", "11_Aegis Ads", 0.0125) }, _asker.Videos);
        Assert.Empty(_other.Videos);
        Assert.False(_asker.videoShowing);
    }

    [Fact]
    public void A_window_hidden_while_its_video_played_grants_nothing_and_keeps_waiting()
    {
        Windows();
        _ads.VideoReady = true;
        _asker.ShowRewardedVideo("10");
        // The window is hidden before the close arrives. It then ignores the event and its waiting
        // flag stays set.
        _asker.Hide(false);
        VideoClosed();
        Assert.Empty(_asker.Videos);
        Assert.True(_asker.videoShowing);
    }

    [Fact]
    public void Interstitial_closes_reach_only_the_asking_window()
    {
        Windows();
        _ads.InterReady = true;
        Assert.True(_other.ShowInterstitial("503"));
        Messenger.Send(EventKeys.InterstitialClosed, "quor", "quor_network", 0.0);
        Assert.Equal(new[] { ("quor", "quor_network", 0.0) }, _other.Inters);
        Assert.Empty(_asker.Inters);
        // A video event does not satisfy an interstitial request, nor the other way round.
        VideoClosed();
        Assert.Empty(_other.Videos);
    }

    [Fact]
    public void No_video_ready_reports_it_and_tells_the_player_but_no_interstitial_is_silent()
    {
        // No ad is made ready in this test, so both kinds of request fail.
        Windows();
        Assert.False(_asker.ShowRewardedVideo("13"));
        Assert.False(_asker.videoShowing);
        Assert.Contains(SdkJournal.Recent, l => l.Contains("\"AD_not_ready\""));
        // Counted after the failed video has been journalled, so an equal count below means the
        // failed interstitial wrote nothing.
        int lines = SdkJournal.Recent.Count;
        Assert.False(_asker.ShowInterstitial("501"));
        Assert.Equal(lines, SdkJournal.Recent.Count);
        // Neither request was passed on to the ad service.
        Assert.Empty(_ads.Videos);
        Assert.Empty(_ads.Inters);
    }

    [Fact]
    public void A_destroyed_window_stops_listening()
    {
        Windows();
        _ads.VideoReady = true;
        _asker.ShowRewardedVideo("10");
        // Both windows listen for the same keys, so both have to go before the keys can disappear.
        _asker.Object.Destroy();
        _other.Object.Destroy();
        Assert.False(Messenger.HasKey(EventKeys.RewardedVideoClosed));
        Assert.False(Messenger.HasKey(EventKeys.InterstitialClosed));
    }

    public static TheoryData<string, bool, string?> Placements => new()
    {
        { "10", true, "AD_spin_more_watch" },
        { "10", false, "AD_spin_more_fail" },
        { "11", true, "AD_free_spin_double_watch" },
        { "13", false, "AD_link_fail" },
        { "14", true, "AD_bonus_more_watch" },
        { "15", false, "AD_multiple_fail" },
        { "20", true, "AD_pig_watch" },
        { "21", true, "AD_multiple_again_watch" },
        { "22", true, null },
        { "23", false, null },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Each_placement_sends_its_own_watch_or_fail_event(string type, bool ready, string? ev)
    {
        Windows();
        _ads.VideoReady = ready;
        // Opening the windows may have written to the journal; clearing it leaves only the lines
        // of this request.
        SdkJournal.ClearForTests();
        Assert.Equal(ready, _asker.ShowPlacementVideo(type));
        var names = SdkJournal.Recent.Where(l => l.Contains("\"analytics\"")).ToList();
        // A null event stands for a placement that reports neither a watch nor a failure; the
        // others must report theirs exactly once.
        if (ev is null) Assert.DoesNotContain(names, l => l.Contains("_watch") || l.Contains("_fail"));
        else Assert.Single(names, l => l.Contains("\"" + ev + "\""));
    }

    [Fact]
    public void Skill_placements_follow_the_skill_id_and_skill_five_shares_the_piggy_banks()
    {
        // Skill 1 gives "16" and skill 3 gives "18", which is 15 plus the skill id. Skill 5 thus
        // falls on "20", the placement that reports AD_pig_watch.
        Assert.Equal("16", AdPlacements.Skill(1));
        Assert.Equal(AdPlacements.Pig, AdPlacements.Skill(5));
        Windows();
        _ads.VideoReady = true;
        // The event names are passed along here, since they carry the skill id.
        _asker.ShowPlacementVideo(AdPlacements.Skill(3), AdPlacements.SkillEvents(3));
        Assert.Contains(SdkJournal.Recent, l => l.Contains("\"AD_skill_3_watch\""));
        Assert.Equal("18", _ads.Videos.Single());
    }
}
