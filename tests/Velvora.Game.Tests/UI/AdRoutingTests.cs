using Tov.Messenge;
using Velvora.Game.Sdk;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.UI;

public class AdRoutingTests : EngineTest
{
    private RecordingWindow _asker = null!, _other = null!;
    private readonly FakeAds _ads;

    public AdRoutingTests() => _ads = FakeAds.Install();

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

    private static void VideoClosed(string source = "max", string network = "11_Aegis Ads", double worth = 0.0125)
        => Messenger.Send(EventKeys.RewardedVideoClosed, source, network, worth);

    [Fact]
    public void Only_the_open_window_that_asked_acts_on_a_watched_video()
    {
        Windows();
        _ads.VideoReady = true;
        Assert.True(_asker.ShowRewardedVideo("11"));
        Assert.Equal(new[] { "11" }, _ads.Videos);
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
        Windows();
        Assert.False(_asker.ShowRewardedVideo("13"));
        Assert.False(_asker.videoShowing);
        Assert.Contains(SdkJournal.Recent, l => l.Contains("\"AD_not_ready\""));
        int lines = SdkJournal.Recent.Count;
        Assert.False(_asker.ShowInterstitial("501"));
        Assert.Equal(lines, SdkJournal.Recent.Count);
        Assert.Empty(_ads.Videos);
        Assert.Empty(_ads.Inters);
    }

    [Fact]
    public void A_destroyed_window_stops_listening()
    {
        Windows();
        _ads.VideoReady = true;
        _asker.ShowRewardedVideo("10");
        _asker.Object.Destroy();
        _other.Object.Destroy();
        Assert.False(Messenger.HasKey(EventKeys.RewardedVideoClosed));
        Assert.False(Messenger.HasKey(EventKeys.InterstitialClosed));
    }
}
