using Link;
using Tov.Messenge;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Scenes;
using Velvora.Game.Sdk;
using Velvora.Game.Tests.Net;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.Scenes;

public class StartupFlowTests : GameStateTest
{
    private const string Login = """{"code":0,"time":1700000000,"data":{"user_id":501,"authorization":"tok","country":"US","abtest_tags":{"video":"A"}}}""";
    private const string Config = """{"code":0,"time":1700000000,"data":{"life":{"max":20},"ad_unit":{"video_max":{"custom":{"A":["aaaaaaaaaaaaaaaa"],"X":["xxxxxxxxxxxxxxxx"]}}}}}""";

    private readonly ScriptedTransport _t = new();
    private readonly FakeHost _host = new();
    private const float Step = 1f / 60f;

    public StartupFlowTests()
    {
        Networking.Transport = _t;
        Utils.SystemLanguage = () => "en-US";
        _t.Answer = c => ScriptedTransport.Ok(c.Url.Contains("api/configs") ? Config : c.Url.Contains("api/user/") ? Login : "{}");
    }

    public override void Dispose()
    {
        Networking.Transport = new HttpClientTransport();
        Utils.SystemLanguage = () => System.Globalization.CultureInfo.CurrentUICulture.Name;
        base.Dispose();
    }

    private void StartGame()
    {
        var settings = GameDeploymentSettings.Current;
        settings.BaseUrl = "http://game.test/";
        settings.DefaultVideoAdUnit = "0123456789abcdef";
        settings.DefaultInterAdUnit = "fedcba9876543210";
        GameStartup.Start(_host, settings, Prefs);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _t.Now += Step;
            GameStartup.Frame(Step, Step);
        }
    }

    private static void GradeDevice()
    {
        for (int i = 0; i < 120; i++) DeviceFrameRateUtil.Tick(0.016f);
    }

    [Fact]
    public void First_launch_logs_in_as_guest_and_the_bar_fills_at_one_percent_a_frame()
    {
        StartGame();
        Assert.Equal(60, _host.FrameRate);
        var loading = GameStartup.CurrentLoading!;
        var seen = new List<int>();
        for (int i = 0; i < 200 && _host.ActiveSceneName != Loading.SlotsSceneName; i++)
        {
            Frames(1);
            _host.Background?.Advance(1f);
            seen.Add(loading.progress);
        }
        Assert.EndsWith(SlotsService.Guest, _t.Calls[0].Call.Url);
        Assert.True(loading.LoggedIn && loading.ConfigLoaded);
        Assert.Equal(Loading.SlotsSceneName, _host.ActiveSceneName);
        Assert.All(seen, p => Assert.InRange(p, 0, 100));
        for (int i = 1; i < seen.Count; i++) Assert.InRange(seen[i] - seen[i - 1], 0, 1);
        Assert.True(seen.IndexOf(100) >= 99, "the bar takes at least 100 frames");
        Assert.Equal(1f, loading.Fill);
        Assert.Equal("tok", Prefs.GetString(global::Velvora.Game.Core.Prefs.PlayerAuth));
        Assert.True(_host.ScreenKeptOn);
        Assert.NotNull(Toast.Instance);
        Assert.NotNull(AudioManager.Instance);
    }

    [Fact]
    public void A_later_launch_logs_in_automatically_with_the_stored_authorization()
    {
        Prefs.SetString(global::Velvora.Game.Core.Prefs.PlayerAuth, "stored");
        StartGame();
        Frames(1);
        Assert.EndsWith(SlotsService.AutoLogin, _t.Calls[0].Call.Url);
        Assert.Equal("stored", _t.Calls[0].Call.Headers!["authorization"]);
    }

    [Fact]
    public void The_slot_scene_waits_for_the_device_grade_and_for_every_share()
    {
        _t.Hold = true;
        StartGame();
        Frames(40);
        _host.Background!.Advance(1f);
        Frames(60);
        var loading = GameStartup.CurrentLoading!;
        Assert.Equal(40, loading.progress); // only the scene share so far
        _t.Hold = false;
        _t.Release();
        Frames(100);
        Assert.Equal(100, loading.progress);
        Assert.True(DeviceUtils.IsObtainPerformance()); // graded by the frames themselves (all smooth)
        _host.Background.Advance(1f);
        Assert.Equal(Loading.SlotsSceneName, _host.ActiveSceneName);
    }

    [Fact]
    public void A_slow_device_grade_holds_the_full_bar()
    {
        Prefs.SetInt(global::Velvora.Game.Core.Prefs.DevicePerformance, 0);
        StartGame();
        var loading = GameStartup.CurrentLoading!;
        // Slow frames: the probe is still counting when the bar is full.
        for (int i = 0; i < 110; i++)
        {
            _t.Now += Step;
            GameStartup.Frame(0.2f, Step);
            _host.Background?.Advance(1f);
        }
        Assert.Equal(100, loading.progress);
        Assert.False(DeviceUtils.IsObtainPerformance());
        Assert.NotEqual(Loading.SlotsSceneName, _host.ActiveSceneName);
        Frames(15);
        Assert.True(DeviceUtils.GetDevicePerformance() >= 4);
        _host.Background!.Advance(1f);
        Assert.Equal(Loading.SlotsSceneName, _host.ActiveSceneName);
    }

    [Fact]
    public void Ad_units_come_from_the_group_else_from_the_defaults_per_format()
    {
        StartGame();
        Frames(10);
        var pairs = AdvertisingManager.GetInstance().Pairs!;
        Assert.Equal("aaaaaaaaaaaaaaaa", pairs["video"]);
        Assert.Equal("fedcba9876543210", pairs["inter"]);
        Assert.True(PassdayLogin.IsRunning);
    }

    [Theory]
    [InlineData("""{}""")]
    [InlineData("""{"video_max":{}}""")]
    [InlineData("""{"video_max":{"custom":null}}""")]
    [InlineData("""{"video_max":{"custom":{"X":[]}}}""")]
    public void Missing_unit_tables_give_none(string adUnit)
    {
        var config = JsonInterface.ToObject<ConfigBean>("{\"ad_unit\":" + adUnit + "}")!;
        Assert.Null(Loading.PickUnit(config, "video_max", "X"));
        Assert.Null(Loading.PickUnit(new ConfigBean(), "video_max", "X"));
    }

    [Theory]
    [InlineData("id-ID", LanguageCode.ID)]
    [InlineData("en-GB", LanguageCode.DEFAULT)]
    public void Start_language_follows_the_system_then_the_login_country(string system, LanguageCode before)
    {
        Utils.SystemLanguage = () => system;
        _t.Hold = true;
        StartGame();
        Assert.Equal(before, Localization.GetLanguageCode());
        _t.Hold = false;
        _t.Release();
        Frames(3);
        Assert.Equal(LanguageCode.DEFAULT, Localization.GetLanguageCode()); // the login's country is "US"
        Assert.Equal(0, Prefs.GetInt(global::Velvora.Game.Core.Prefs.AppLanguage));
    }

    [Fact]
    public void An_error_code_shows_the_localized_toast_for_its_display_time()
    {
        StartGame();
        Frames(1);
        _t.Answer = _ => ScriptedTransport.Ok("""{"code":7,"time":1}""");
        SlotsBean? got = new();
        ApiManager.PlaySlots(b => got = b);
        Frames(2);
        Assert.Null(got);
        Assert.True(Toast.Instance!.Visible);
        Assert.Equal(Localization.GetString("server_error"), Toast.Instance.Text);
        Frames(100); // 1.67 s
        Assert.True(Toast.Instance.Visible);
        Frames(10);
        Assert.False(Toast.Instance.Visible);
    }

    [Fact]
    public void Restart_during_a_login_cancels_it_clears_the_bus_and_logs_in_as_guest()
    {
        Prefs.SetString(global::Velvora.Game.Core.Prefs.PlayerAuth, "stored");
        _t.Hold = true;
        StartGame();
        Frames(1);
        var first = GameStartup.CurrentLoading!;
        var toast = Toast.Instance;
        Messenger.Register("balance_changed", () => { });
        Splash.Restart();
        Assert.Equal(0, Messenger.KeyCount);
        _t.Release(); // the old login's answer arrives late
        _t.Hold = false;
        Frames(1);
        Assert.False(first.LoggedIn);
        Assert.NotSame(first, GameStartup.CurrentLoading);
        Assert.Same(toast, Toast.Instance); // the restart's extra toast copy stays inert
        var logins = _t.Calls.Where(c => c.Call.Url.Contains("api/user/")).ToList();
        Assert.Equal(2, logins.Count);
        Assert.EndsWith(SlotsService.AutoLogin, logins[0].Call.Url);
        Assert.EndsWith(SlotsService.Guest, logins[1].Call.Url);
    }

    [Fact]
    public void Headless_outcome_reports_the_session()
    {
        StartGame();
        for (int i = 0; i < 150; i++) { Frames(1); _host.Background?.Advance(1f); }
        var o = GameStartup.Outcome;
        Assert.Equal("""{"user_id":501,"logged_in":true,"config_loaded":true,"scene":"LinkSlotsScene","errors":0}""", (o with { Errors = 0 }).ToJson());
    }
}

public class LoadingServerTests
{
    [Fact]
    public void A_quick_answer_never_shows_the_indicator_and_showing_twice_changes_nothing()
    {
        var l = new LoadingServer();
        l.ShowLoading(2);
        for (int i = 0; i < 60; i++) l.Update(1f / 60, 1f / 60);
        l.Dismiss();
        for (int i = 0; i < 120; i++) l.Update(1f / 60, 1f / 60);
        Assert.False(l.Visible);

        l.ShowLoading(2);
        for (int i = 0; i < 125; i++) l.Update(1f / 60, 1f / 60);
        Assert.True(l.Visible);
        float before = l.delay;
        l.ShowLoading(5);
        Assert.Equal(before, l.delay);
        l.Dismiss();
        l.ShowLoading();
        Assert.True(l.Visible);
    }
}

public class DeviceGradeTests : GameStateTest
{
    private static void Probe(int serious, int warning)
    {
        for (int i = 0; i < serious; i++) DeviceFrameRateUtil.Tick(0.11f);
        for (int i = 0; i < warning; i++) DeviceFrameRateUtil.Tick(0.1f);
        for (int i = 0; i < 120 - serious - warning; i++) DeviceFrameRateUtil.Tick(0.04f);
    }

    [Theory]
    [InlineData(24, 0, 4)]
    [InlineData(23, 40, 2)]
    [InlineData(0, 60, 3)]
    [InlineData(0, 23, 0)]
    public void The_first_verdict_sets_the_grade(int serious, int warning, int grade)
    {
        DeviceUtils.StartDeviceIdentification();
        Probe(serious, warning);
        Assert.Equal(grade, DeviceUtils.GetDevicePerformance());
    }

    [Fact]
    public void Verdicts_fold_and_the_third_is_stored()
    {
        DeviceUtils.StartDeviceIdentification();
        Probe(0, 40); // warning 2
        DeviceUtils.StartDeviceIdentification();
        Probe(0, 0); // normal → 1
        Assert.Equal(1, DeviceUtils.GetDevicePerformance());
        Assert.False(Prefs.HasKey(global::Velvora.Game.Core.Prefs.DevicePerformance));
        DeviceUtils.StartDeviceIdentification();
        Probe(0, 60); // warning 3 → 2
        Assert.Equal(2, Prefs.GetInt(global::Velvora.Game.Core.Prefs.DevicePerformance));
    }

    [Fact]
    public void A_stored_grade_is_reused_without_probing()
    {
        Prefs.SetInt(global::Velvora.Game.Core.Prefs.DevicePerformance, 5);
        DeviceUtils.StartDeviceIdentification();
        Assert.Equal(5, DeviceUtils.GetDevicePerformance());
        Assert.Null(DeviceFrameRateUtil.leaked);
        Assert.False(DeviceUtils.IsUseBlurShader());
    }
}
