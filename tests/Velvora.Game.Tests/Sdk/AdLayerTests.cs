/*
 * Runs the ad layer against a simulated mediation SDK and fake in-house sources, checking who
 * shows an ad, how failed loads are retried, and what is announced or reported afterwards. The
 * constructor installs a recording transport and listens for the two closed events. A test then
 * builds a manager, calls Init with the unit ids and lets engine time pass, because an ad can be
 * shown by mediation only once its load has finished. AdNetworkSettings.Current, AdPlayer and
 * AdStats are shared static state, so a test that needs another fill sets it before Init.
 */
using Tov.Messenge;
using Velvora.Game.Sdk;
using Velvora.Game.Tests.UI;

namespace Velvora.Game.Tests.Sdk;

/// <summary>An in-house source the test controls.</summary>
internal sealed class FakeSource : Advertising
{
    public bool Ready;
    public readonly List<string> Shown = new();
    public override void Load() { }
    public override bool IsReady() => Ready;
    public override void Show(string type) => Shown.Add(type);
}

public class AdLayerTests : EngineTest
{
    /// <summary>
    /// At is the engine time when the event arrived, kept so that a test can measure the delay
    /// after a close.
    /// </summary>
    private readonly List<(string Source, string Network, double Worth, double At)> _videoEvents = new();
    private readonly List<(string Source, string Network, double Worth)> _interEvents = new();
    private readonly RecordingTransport _http;

    public AdLayerTests()
    {
        _http = RecordingTransport.Install();
        Messenger.Register<string, string, double>(EventKeys.RewardedVideoClosed, (s, n, w) => _videoEvents.Add((s, n, w, Engine.Time.RealTime)));
        Messenger.Register<string, string, double>(EventKeys.InterstitialClosed, (s, n, w) => _interEvents.Add((s, n, w)));
    }

    private static readonly Dictionary<string, object> Units = new() { ["video"] = "a1b2c3d4e5f60718", ["inter"] = "0123456789abcdef" };

    /// <summary>
    /// Hands back the parts along with the manager and does not call Init, which leaves room to
    /// change settings or subscribe to LoadRequested before the first load.
    /// </summary>
    private (MediationAdvertisingManager Manager, SimulatedMediationSdk Sdk, FakeSource Video, FakeSource Inter) Manager()
    {
        var sdk = new SimulatedMediationSdk();
        var video = new FakeSource();
        var inter = new FakeSource();
        return (new MediationAdvertisingManager(sdk, video, inter), sdk, video, inter);
    }

    /// <summary>
    /// With neither side ready, the show still goes to the in-house source: the row "not started",
    /// false, false expects "11" in its list. A loaded mediation ad wins even when the in-house one
    /// is ready too.
    /// </summary>
    public static TheoryData<string, bool, bool, string> Choices => new()
    {
        // mediation state, in-house ready, any ready, shown by
        { "not started", true, true, "in-house" },
        { "not started", false, false, "in-house" },
        { "loaded", true, true, "mediation" },
        { "loaded", false, true, "mediation" },
        { "no fill", true, true, "in-house" },
        { "no fill", false, false, "in-house" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_mediation_ad_comes_first_and_the_in_house_ad_fills_in(string mediation, bool inHouse, bool ready, string shownBy)
    {
        if (mediation == "no fill") AdNetworkSettings.Current.Fill = AdFill.Never;
        var (m, _, video, inter) = Manager();
        video.Ready = inter.Ready = inHouse;
        if (mediation != "not started")
        {
            m.Init(Units);
            Seconds(2);
        }
        Assert.Equal(ready, m.IsRewardedVideoReady());
        Assert.Equal(ready, m.IsInterstitialReady());
        m.ShowRewardedVideo("11");
        m.ShowInterstitial("501");
        // FakeSource only records the type, so a non-null Current can come only from the mediation
        // path.
        bool byMediation = AdPlayer.Current is not null;
        Assert.Equal(shownBy == "mediation", byMediation);
        Assert.Equal(shownBy == "in-house" ? new[] { "11" } : Array.Empty<string>(), video.Shown);
    }

    [Fact]
    public void Failed_loads_wait_two_to_sixty_four_seconds_and_a_fill_resets_the_wait()
    {
        Host.Step = 0.05f;
        var settings = AdNetworkSettings.Current;
        settings.Fill = AdFill.Never;
        settings.LoadSeconds = 0;
        var (m, sdk, _, _) = Manager();
        var loads = new List<double>();
        // Interstitial loads raise the same event; without the filter their times would mix into
        // the video's waits.
        sdk.LoadRequested += unit => { if (unit == (string)Units["video"]) loads.Add(Engine.Time.RealTime); };
        m.Init(Units);
        // The seven waits add up to 190 s, with a second to spare at each end. Loads fall at about
        // 0, 2, 6, 14, 30, 62, 126 and 190 s, which gives seven gaps.
        Seconds(1 + 2 + 4 + 8 + 16 + 32 + 64 + 64 + 1);
        var waits = loads.Zip(loads.Skip(1), (a, b) => Math.Round(b - a)).ToArray();
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64 }, waits);
        // The attempt count goes on rising after the wait has stopped growing at 64 s.
        Assert.True(m.mediationRewardedVideo!.retryAttempt >= 7);

        settings.Fill = AdFill.Always;
        // One second more than the longest wait, so the pending retry must fall inside it.
        Seconds(65);
        Assert.True(m.IsRewardedVideoReady());
        Assert.Equal(0, m.mediationRewardedVideo.retryAttempt);
        settings.Fill = AdFill.Never;
        // Cleared here so that loads[0] is the reload caused by the close and loads[1] its first
        // retry.
        loads.Clear();
        m.ShowRewardedVideo("10");
        AdPlayer.Close();
        Seconds(3);
        // The close reloads at once; that load fails and the next waits 2 s again.
        Assert.Equal(2, Math.Round(loads[1] - loads[0]));
    }

    [Fact]
    public void A_video_watched_to_the_end_is_announced_once_shortly_after_it_closes()
    {
        var (m, _, _, _) = Manager();
        m.Init(Units);
        Seconds(2);
        m.ShowRewardedVideo("11");
        var session = AdPlayer.Current!;
        string network = m.mediationRewardedVideo!.NetworkName;
        Assert.Contains(network, SimulatedMediationSdk.Networks);
        Assert.Equal("11_" + network, session.Placement);
        // Just past the five seconds of the video. It is complete but still open, and completion
        // alone must announce nothing.
        Seconds(5.1f);
        Assert.True(session.Completed);
        Assert.Empty(_videoEvents);
        double closedAt = Engine.Time.RealTime;
        AdPlayer.Close();
        // The announcement comes 0.05 s after the close: 0.03 s is too early, 0.08 s in total is
        // enough. The range below allows two frames of lateness.
        Seconds(0.03f);
        Assert.Empty(_videoEvents);
        Seconds(0.05f);
        var e = Assert.Single(_videoEvents);
        Assert.Equal(("max", "11_" + network), (e.Source, e.Network));
        Assert.True(e.Worth > 0);
        Assert.InRange(e.At - closedAt, 0.05 - 1e-3, 0.05 + 2 * Step);
        Assert.Equal(1, AdStats.VideosWatched);
        // Revenue went to attribution when the ad was seen.
        Assert.Contains(Velvora.Game.Sdk.SdkJournal.Recent, l => l.Contains("\"af_purchase\"") && l.Contains("\"af_revenue\""));
    }

    [Fact]
    public void A_video_closed_early_announces_nothing_and_the_next_one_loads()
    {
        var (m, _, _, _) = Manager();
        m.Init(Units);
        Seconds(2);
        m.ShowRewardedVideo("13");
        // Two of the five seconds, so the video does not count as completed.
        Seconds(2);
        AdPlayer.Close();
        Seconds(0.2f);
        Assert.Empty(_videoEvents);
        Assert.False(m.mediationRewardedVideo!.completed);
        Seconds(1.2f);
        Assert.True(m.IsRewardedVideoReady());
    }

    [Fact]
    public void A_show_before_any_load_uses_the_empty_network_placement_and_reloads()
    {
        var sdk = new SimulatedMediationSdk();
        int loads = 0;
        sdk.LoadRequested += _ => loads++;
        // The counter is attached before the wrapper is built, so a load requested by the
        // constructor would be counted too. One in total is expected.
        var video = new MediationRewardedVideo(sdk, "unit");
        video.Show("11");
        Assert.Equal("11_empty_network", video.network_id);
        Assert.Null(AdPlayer.Current);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void An_interstitial_reports_its_revenue_to_the_game_server_and_its_close_sends_no_event()
    {
        var (m, _, _, _) = Manager();
        m.Init(Units);
        Seconds(2);
        m.ShowInterstitial("501");
        string placement = "501_" + m.mediationInterstitial!.NetworkName;
        // The report is not sent within the show call itself but shortly after, while the ad is
        // still open.
        Assert.Empty(_http.To("api/slots/inter"));
        Seconds(0.05f);
        var call = Assert.Single(_http.To("api/slots/inter"));
        Assert.Equal("501", call.Form!["type"]);
        Assert.Equal("max", call.Form["ad_source"]);
        Assert.Equal(placement, call.Form["network_id"]);
        // Parsed with the invariant culture, as the form writes a decimal point whatever the
        // machine's locale.
        Assert.True(double.Parse(call.Form["network_worth"], System.Globalization.CultureInfo.InvariantCulture) > 0);
        AdPlayer.Close();
        Seconds(0.2f);
        Assert.Empty(_interEvents);
        Assert.Equal(1, AdStats.InterstitialsShown);
    }

    [Fact]
    public void A_second_configuration_replaces_the_wrappers_without_doubling_the_events()
    {
        var (m, _, _, _) = Manager();
        m.Init(Units);
        Seconds(2);
        // Both wrappers are built on the same SDK. If the replaced one still listened, a single
        // watched video would be announced twice and the last assertion would fail.
        var first = m.mediationRewardedVideo;
        m.Init(Units);
        Seconds(2);
        Assert.NotSame(first, m.mediationRewardedVideo);
        Assert.False(first!.IsReady());
        m.ShowRewardedVideo("10");
        Seconds(5.1f);
        AdPlayer.Close();
        Seconds(0.2f);
        Assert.Single(_videoEvents);
    }

    [Theory]
    [InlineData("always", AdFill.Always, 0)]
    [InlineData("NEVER", AdFill.Never, 0)]
    [InlineData("sometimes", AdFill.Random, 1)]
    public void Fill_settings_read_from_the_environment_and_bad_values_are_reported(string value, AdFill fill, int problems)
    {
        // The seed "x" is bad in every row and accounts for the extra one in the count.
        // "sometimes" adds a second problem and leaves the fill at Random, while "NEVER" shows
        // that case is ignored.
        var env = new Dictionary<string, string> { ["VELVORA_ADS_FILL"] = value, ["VELVORA_ADS_LOAD_SECONDS"] = "0.25", ["VELVORA_ADS_SEED"] = "x" };
        var found = new List<string>();
        var s = AdNetworkSettings.FromEnvironment(k => env.GetValueOrDefault(k), new AdNetworkSettings(), found);
        Assert.Equal(fill, s.Fill);
        Assert.Equal(0.25f, s.LoadSeconds);
        Assert.Null(s.Seed);
        Assert.Equal(problems + 1, found.Count);
    }
}
