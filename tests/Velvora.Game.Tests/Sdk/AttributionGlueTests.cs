/*
 * Checks how conversion data sorts a player into organic, non-organic or undecided, how a waiting
 * callback is answered, and how ad revenue is reported to the network. The constructor puts in a
 * service that delivers nothing before calling AttributionSdk.Init, so tests feed data by calling
 * OnConversionDataSuccess themselves. The record stored from that data in ConversionReporter
 * supplies the fields of the report url. A second class checks that analytics stays silent until
 * its dependency check, run on a worker thread, has answered.
 */
using Tov.Messenge;
using Velvora.Engine.Headless;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Sdk;

namespace Velvora.Game.Tests.Sdk;

/// <summary>Organic or not from the conversion data, the waiting callback, and the conversion report.</summary>
public class AttributionGlueTests : HeadlessGameTest
{
    private const string Endpoint = "http://ads.test/adnetwork/v1/events?";
    private readonly RecordingTransport _t = RecordingTransport.Install();
    /// <summary>
    /// Counts decisions as announced by the event; undecided data must leave it alone.
    /// </summary>
    private int _fetched;

    public AttributionGlueTests()
    {
        GameDeploymentSettings.Current.ConversionUrl = Endpoint;
        GameDeploymentSettings.Current.PackageId = "com.velvora.slots";
        // Set before Init, which starts the service it finds here.
        AttributionSdk.Service = new SilentService();
        AttributionSdk.Init();
        Messenger.Register(EventKeys.OrganicFetched, () => _fetched++);
    }

    /// <summary>
    /// Looked up at each use, so it stays right after a test calls Init again.
    /// </summary>
    private static AttributionSdk Sdk => AttributionSdk.Instance!;

    private sealed class SilentService : IAttributionService
    {
        public readonly List<(string Name, IReadOnlyDictionary<string, string>? Values)> Events = new();
        public void SetDebug(bool debug) { }
        public void Start(string devKey, AttributionSdk receiver) { }
        public void TrackEvent(string name, IReadOnlyDictionary<string, string>? values) => Events.Add((name, values));
    }

    /// <summary>
    /// The status is compared without regard to case, and any other string, even an empty one,
    /// means non-organic. A missing status, one that is not a string (3), an array or empty text
    /// leaves the player undecided and raises no event.
    /// </summary>
    [Theory]
    [InlineData("""{"af_status":"Organic"}""", AttributionSdk.Organic)]
    [InlineData("""{"af_status":"organic","media_source":"x"}""", AttributionSdk.Organic)]
    [InlineData("""{"af_status":"Non-organic"}""", AttributionSdk.NonOrganic)]
    [InlineData("""{"af_status":""}""", AttributionSdk.NonOrganic)]
    [InlineData("""{"media_source":"velvora_ads_int"}""", AttributionSdk.Undecided)]
    [InlineData("""{"af_status":3}""", AttributionSdk.Undecided)]
    [InlineData("""[1,2]""", AttributionSdk.Undecided)]
    [InlineData("", AttributionSdk.Undecided)]
    [InlineData(null, AttributionSdk.Undecided)]
    // Text that is no JSON at all fails the decision, and a failure counts as non-organic.
    [InlineData("{not json", AttributionSdk.NonOrganic)]
    public void The_conversion_data_decides_organic_or_not(string? json, int expected)
    {
        Sdk.OnConversionDataSuccess(json);
        Assert.Equal(expected, Sdk.organic);
        Assert.Equal(expected == AttributionSdk.Undecided ? 0 : 1, _fetched);
    }

    [Fact]
    public void The_record_is_mapped_by_member_name_and_missing_members_stay_empty()
    {
        // "extra" has no matching member and does no harm; idfa is absent from the text and comes
        // out as an empty string, not null.
        Sdk.OnConversionDataSuccess("""{"af_status":"Non-organic","media_source":"velvora_ads_int","gamer_id":"g1","install_time":"2021-05-01 10:20:30.123","extra":"x"}""");
        var bean = ConversionReporter.attributionData!;
        Assert.Equal(("velvora_ads_int", "g1", "2021-05-01 10:20:30.123", ""), (bean.media_source, bean.gamer_id, bean.install_time, bean.idfa));
    }

    [Fact]
    public void A_second_request_before_the_decision_replaces_the_waiting_callback()
    {
        var calls = new List<string>();
        AttributionSdk.GetConversionData(o => calls.Add("first " + o));
        // There is one slot for a waiting callback, so the first request is dropped and never
        // answered.
        AttributionSdk.GetConversionData(o => calls.Add("second " + o));
        Assert.Empty(calls);
        // The argument says whether the player is organic, hence "False" here.
        Sdk.OnConversionDataSuccess("""{"af_status":"Non-organic"}""");
        Assert.Equal(["second False"], calls);
        Assert.Null(Sdk.action);
        // Decided: answered at once, and a later delivery does not call an answered callback again.
        AttributionSdk.GetConversionData(o => calls.Add("third " + o));
        // The new data still changes the decision and raises the event a second time, though
        // nobody is waiting.
        Sdk.OnConversionDataSuccess("""{"af_status":"Organic"}""");
        Assert.Equal(["second False", "third False"], calls);
        Assert.Equal(2, _fetched);
        Assert.Equal(AttributionSdk.Organic, Sdk.organic);
    }

    /// <summary>
    /// Delivers a record whose media source is the one reports are sent for. The extra members are
    /// pasted in as raw JSON and must start with a comma.
    /// </summary>
    private void NonOrganic(string extra = "")
        => Sdk.OnConversionDataSuccess("{\"af_status\":\"Non-organic\",\"media_source\":\"velvora_ads_int\"" + extra + "}");

    [Fact]
    public void The_report_url_has_its_keys_in_order_and_every_value_percent_encoded()
    {
        AtUnix(1_700_000_000);
        // Holds the characters that would break a query string, plus two outside ASCII. It has no
        // quote or backslash, since it goes into the JSON text unescaped.
        const string hostile = "a&b=c#d e\u00e9\u4e2d+%";
        NonOrganic($",\"gamer_id\":\"{hostile}\",\"advertising_id\":\"ad id\",\"af_c_id\":\"c=1&x\",\"game_id\":\"#g\",\"install_time\":\"2021-05-01 10:20:30.123\"");
        var url = ConversionReporter.BuildUrl(0.25)!;
        Assert.StartsWith(Endpoint, url);
        var query = url[Endpoint.Length..];
        Assert.DoesNotContain('#', query);
        Assert.DoesNotContain(' ', query);
        // Splitting the raw query before decoding is what exposes a bad value: an unescaped '&'
        // would add a pair, an unescaped '=' a third piece.
        var pairs = query.Split('&').Select(p => p.Split('=')).ToList();
        Assert.All(pairs, p => Assert.Equal(2, p.Length)); // no value added a pair or a second '='
        Assert.Equal(
            ["gamer_id", "aid", "ifa", "tracking_enabled", "campaign_id", "game_id", "platform", "store_id", "bundle_id", "event",
             "was_conversion_attributed", "currency", "value", "ts", "install_ts"],
            pairs.Select(p => p[0]));
        var values = pairs.ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1]));
        Assert.Equal(hostile, values["gamer_id"]);
        Assert.Equal("a%26b%3Dc%23d%20e%C3%A9%E4%B8%AD%2B%25", pairs[0][1]);
        // The record has no idfa, yet the ifa key stays in the url with an empty value.
        Assert.Equal(("ad id", "", "c=1&x", "#g"), (values["aid"], values["ifa"], values["campaign_id"], values["game_id"]));
        Assert.Equal(("1", "android", "com.velvora.slots", "com.velvora.slots", "ad_revenue", "1", "USD"),
            (values["tracking_enabled"], values["platform"], values["store_id"], values["bundle_id"], values["event"], values["was_conversion_attributed"], values["currency"]));
        // ts is the pinned clock. install_ts is 10:20:30 on 1 May 2021 read as UTC, with the .123
        // dropped.
        Assert.Equal(("0.25", "1700000000", "1619864430"), (values["value"], values["ts"], values["install_ts"]));
    }

    [Fact]
    public void Track_worth_sends_af_purchase_and_one_post_without_form_or_retry()
    {
        var service = (SilentService)AttributionSdk.Service;
        NonOrganic();
        // Drops whatever was sent before, so that the list holds only what TrackWorth causes.
        _t.Calls.Clear();
        // Takes the place of the recording transport but writes to the same list, so a retry would
        // show up there as a second call.
        Networking.Transport = new FailingTransport(_t.Calls);
        AttributionSdk.TrackWorth(0.5);
        Frames(600); // ten seconds: a retry would have gone out by now
        var ev = Assert.Single(service.Events, e => e.Name == "af_purchase");
        Assert.Equal(("0.5", "USD"), (ev.Values!["af_revenue"], ev.Values["af_currency"]));
        var call = Assert.Single(_t.Calls);
        Assert.True(call.IsPost);
        Assert.Empty(call.Form ?? new());
        Assert.Null(call.Headers);
        Assert.Equal(TimeSpan.FromSeconds(8), call.Timeout);
        Assert.StartsWith(Endpoint + "gamer_id=", call.Url);
    }

    /// <summary>
    /// Records the call and reports the failure before Send returns, so the caller must cope with
    /// its callback running inside its own send.
    /// </summary>
    private sealed class FailingTransport(List<HttpCall> calls) : IHttpTransport
    {
        public void Send(HttpCall call, CancellationToken cancel, Action<HttpOutcome> completed)
        {
            calls.Add(call);
            completed(new HttpOutcome(true, 0, null));
        }
    }

    /// <summary>
    /// The status is non-organic whenever data is given, so it is the media source that holds the
    /// report back. With null no data arrives at all, and there is no record to report from.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("organic")]
    [InlineData("other_network")]
    public void Players_not_brought_in_by_the_network_send_no_report(string? mediaSource)
    {
        if (mediaSource is not null) Sdk.OnConversionDataSuccess($"{{\"af_status\":\"Non-organic\",\"media_source\":\"{mediaSource}\"}}");
        _t.Calls.Clear();
        AttributionSdk.TrackWorth(0.5);
        Frames(2);
        Assert.Empty(_t.Calls);
    }

    /// <summary>
    /// Fractions are cut off, not rounded: .999 gives the same second as .123. Text that cannot be
    /// read as a date gives the first moment of year 1, which is -62135596800.
    /// </summary>
    [Theory]
    [InlineData("2021-05-01 10:20:30.123", 1619864430L)]
    [InlineData("2021-05-01 10:20:30.999", 1619864430L)]
    [InlineData("1970-01-01 00:00:00", 0L)]
    [InlineData("not a date", -62135596800L)]
    public void Install_times_become_whole_seconds_since_1970(string text, long expected)
        => Assert.Equal(expected, ConversionReporter.TimeStr2Timestamp(text));

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void A_blank_install_time_is_now(string? text)
    {
        // Pins the clock so that "now" is an exact number to compare with.
        AtUnix(1_700_000_123);
        Assert.Equal(1_700_000_123, ConversionReporter.TimeStr2Timestamp(text));
    }

    [Fact]
    public void The_local_service_delivers_its_conversion_data_on_the_next_frame_and_keeps_the_install_time()
    {
        var dir = Directory.CreateTempSubdirectory("velvora-attr-").FullName;
        try
        {
            // The install time is kept in this directory, so a fresh one makes this a first start.
            GameDeploymentSettings.Current.DataDirectory = dir;
            GameDeploymentSettings.Current.AttributionOrganic = false;
            AttributionSdk.Service = new LocalAttributionService();
            AttributionSdk.Init();
            // The service does not answer inside Init, so there is a frame in which the player is
            // still undecided.
            Assert.Equal(AttributionSdk.Undecided, Sdk.organic);
            Frames(1);
            Assert.Equal(AttributionSdk.NonOrganic, Sdk.organic);
            var first = ConversionReporter.attributionData!;
            Assert.Equal(GameDeploymentSettings.Current.ConversionMediaSource, first.media_source);
            // A url is built only for the network's own media source, so this shows that the
            // configured source matches it.
            Assert.NotNull(ConversionReporter.BuildUrl(1));
            // A later start of the service reports the same install.
            AtUnix(1_900_000_000);
            // The clock now stands in 2030. Had the install time been taken from it again, the two
            // records would differ.
            var again = Link.JsonInterface.ToObject<AttributionBean>(LocalAttributionService.ConversionData(GameDeploymentSettings.Current))!;
            Assert.Equal(first.install_time, again.install_time);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

/// <summary>Analytics collects only once it has said that it can run, and then starts with "Game_start".</summary>
public class AnalyticsReadinessTests : GameStateTest
{
    [Fact]
    public void Game_start_follows_the_available_answer_and_nothing_is_collected_before()
    {
        AnalyticsSdk.ResetForTests();
        // Holds the dependency check open on its worker, so that Init returns while the answer is
        // still pending. The ten-second limit keeps a failed test from blocking that thread for
        // good.
        var gate = new ManualResetEventSlim();
        AnalyticsSdk.CheckDependencies = () => { gate.Wait(TimeSpan.FromSeconds(10)); return AnalyticsSdk.Available; };
        AnalyticsSdk.Init();
        SdkManager.TrackEvent("Early");
        Assert.False(AnalyticsSdk.sdkActive);
        gate.Set();
        // The count goes up before the worker writes its journal line; wait for the line, or "Late" may overtake it.
        Assert.True(SpinWait.SpinUntil(() => AnalyticsSdk.GameStarts == 1
            && SdkJournal.Recent.Any(l => l.Contains("\"channel\":\"analytics\"") && l.Contains("Game_start")), TimeSpan.FromSeconds(10)));
        SdkManager.TrackEvent("Late");
        var analytics = SdkJournal.Recent.Where(l => l.Contains("\"channel\":\"analytics\"") && l.Contains("\"kind\":\"event\"")).ToList();
        // "Early" is not among them: events tracked before the answer are dropped by analytics,
        // not queued for later.
        Assert.Equal(2, analytics.Count);
        Assert.Contains("Game_start", analytics[0]);
        Assert.Contains("Late", analytics[1]);
        // Attribution got every event, the early one too.
        Assert.Contains(SdkJournal.Recent, l => l.Contains("\"channel\":\"attribution\"") && l.Contains("Early"));
    }

    [Fact]
    public void Any_other_answer_leaves_analytics_off()
    {
        AnalyticsSdk.ResetForTests();
        // The answer is given directly on this thread, without Init or a worker, so there is
        // nothing to wait for.
        AnalyticsSdk.OnDependencyStatus("missing");
        SdkManager.TrackEvent("Game_enter");
        Assert.False(AnalyticsSdk.sdkActive);
        Assert.Equal(0, AnalyticsSdk.GameStarts);
        Assert.DoesNotContain(SdkJournal.Recent, l => l.Contains("\"channel\":\"analytics\"") && l.Contains("Game_enter"));
    }
}
