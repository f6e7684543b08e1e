/*
 * Drives the rewarded video and interstitial sources against a simulated ad SDK and checks both
 * outputs: the close events sent through Messenger and the HTTP calls kept by the recording
 * transport. The constructor sets the in-house fill, resets SdkInit onto the simulated SDK and
 * only then installs the transport and the event handlers. The tests create the sources, the first
 * of which starts the SDK, and step time with Seconds to reach loading, playback and the close
 * event.
 */
using Tov.Messenge;
using Velvora.Game.Sdk;
using Velvora.Game.Tests.UI;

namespace Velvora.Game.Tests.Sdk;

public class InHouseAdTests : EngineTest
{
    private readonly List<(string Source, string Network, double Worth)> _videos = new(), _inters = new();
    private readonly RecordingTransport _http;
    private readonly SimulatedQuorAds _sdk;

    public InHouseAdTests()
    {
        AdNetworkSettings.Current.InHouseFill = AdFill.Always;
        _sdk = new SimulatedQuorAds();
        SdkInit.ResetForTests(_sdk);
        _http = RecordingTransport.Install();
        // Keeping the whole payload of each close event lets one assertion check both its content
        // and how often it came.
        Messenger.Register<string, string, double>(EventKeys.RewardedVideoClosed, (s, n, w) => _videos.Add((s, n, w)));
        Messenger.Register<string, string, double>(EventKeys.InterstitialClosed, (s, n, w) => _inters.Add((s, n, w)));
    }

    [Fact]
    public void Both_sources_start_the_sdk_once_and_load_when_it_is_ready()
    {
        var video = new AndroidRewardedVideo();
        var inter = new AndroidInterstitial();
        Assert.Equal(1, _sdk.InitCalls);
        Assert.False(video.IsReady());
        // By 0.6 s the SDK is ready and each source has asked for one load; the ads themselves are
        // ready by 1.7 s.
        Seconds(0.6f);
        Assert.True(SdkInit.ready);
        Assert.Equal((1, 1), (_sdk.VideoLoads, _sdk.InterLoads));
        Seconds(1.1f);
        Assert.True(video.IsReady());
        Assert.True(inter.IsReady());
        // A source made after start-up loads at once, without a second start.
        _ = new AndroidInterstitial();
        Assert.Equal(1, _sdk.InitCalls);
        Assert.Equal(2, _sdk.InterLoads);
    }

    [Fact]
    public void A_watched_in_house_video_is_reported_and_announced_as_quor()
    {
        var video = new AndroidRewardedVideo();
        Seconds(2);
        video.Show("22");
        Assert.Contains(SdkJournal.Recent, l => l.Contains("\"video_impression\""));
        Assert.Contains(SdkJournal.Recent, l => l.Contains("\"quor_impression\""));
        Seconds(5.1f);
        // After 5.1 s the video counts as watched. Its event does not come from within Close: the
        // list is still empty right after it and filled 0.05 s later.
        AdPlayer.Close();
        Assert.Empty(_videos);
        Seconds(0.05f);
        Assert.Equal(new[] { ("quor", "quor_network", 0.0) }, _videos);
        var worth = Assert.Single(_http.To("api/ad_worth"));
        Assert.Equal("22", worth.Form!["type"]);
        Assert.Equal(SdkInit.ImpressionData_Video, worth.Form["impression_data"]);
    }

    [Fact]
    public void An_in_house_video_closed_early_is_not_announced()
    {
        var video = new AndroidRewardedVideo();
        Seconds(2);
        video.Show("10");
        Seconds(1);
        AdPlayer.Close();
        // Four times the wait that a watched video needs for its event, so an empty list means no
        // event rather than a late one.
        Seconds(0.2f);
        Assert.Empty(_videos);
        Assert.Empty(_http.To("api/ad_worth"));
        Assert.False(video.isCompleted);
    }

    [Fact]
    public void An_in_house_interstitial_reports_to_both_servers_once_and_announces_its_close_once()
    {
        var inter = new AndroidInterstitial();
        Seconds(2);
        inter.Show("502");
        Seconds(0.05f);
        // Both reports are checked before Close, so they belong to the showing of the ad. The
        // worth goes out as an empty string, while the later event carries 0.0.
        var game = Assert.Single(_http.To("api/slots/inter"));
        Assert.Equal(("502", "quor", "quor_network", ""), (game.Form!["type"], game.Form["ad_source"], game.Form["network_id"], game.Form["network_worth"]));
        Assert.Single(_http.To("api/ad_worth"));
        AdPlayer.Close();
        Seconds(0.05f);
        Assert.Equal(new[] { ("quor", "quor_network", 0.0) }, _inters);
    }
}
