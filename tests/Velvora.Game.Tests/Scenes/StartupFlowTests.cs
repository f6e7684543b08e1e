/*
 * Drives the game's startup one frame at a time and checks the loading bar, login, configuration,
 * language, toast and restart. The constructor puts a ScriptedTransport in place of the network,
 * and StartGame then starts the game with test settings. Frames moves the game on, while Hold and
 * Release decide when the server's answers arrive, so a test can stop between any two steps.
 * Answers, language and stored preferences needed by the first request must be set before
 * StartGame. The transport, the system language and the settings are static state shared with the
 * game.
 */
using Link;
using Tov.Messenge;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Scenes;
using Velvora.Game.Sdk;
using Velvora.Game.Tests.Net;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.Scenes;

/// <summary>The first scene on the headless engine, frame by frame, with scripted server answers.</summary>
public class StartupFlowTests : HeadlessGameTest
{
    /// <summary>
    /// Puts the player in group A for video, which selects the "A" list in Config. The country "US"
    /// makes the login switch the game to the default language.
    /// </summary>
    private const string Login = """{"code":0,"time":1700000000,"data":{"user_id":501,"authorization":"tok","country":"US","abtest_tags":{"video":"A"}}}""";
    /// <summary>
    /// Holds video units for groups A and X and no table for interstitials, so one answer covers
    /// both the group's unit and the default.
    /// </summary>
    private const string Config = """{"code":0,"time":1700000000,"data":{"life":{"max":20},"ad_unit":{"video_max":{"custom":{"A":["aaaaaaaaaaaaaaaa"],"X":["xxxxxxxxxxxxxxxx"]}}}}}""";

    private readonly ScriptedTransport _t;

    public StartupFlowTests()
    {
        _t = new ScriptedTransport(Host);
        Networking.Transport = _t;
        Utils.SystemLanguage = () => "en-US";
        // An address with neither "api/configs" nor "api/user/" in it gets an empty object, which
        // keeps other requests from failing the startup.
        _t.Answer = c => ScriptedTransport.Ok(c.Url.Contains("api/configs") ? Config : c.Url.Contains("api/user/") ? Login : "{}");
    }

    /// <summary>
    /// The language delegate is static and would outlive this test, so it is put back to the
    /// current UI culture before the base class cleans up.
    /// </summary>
    public override void Dispose()
    {
        Utils.SystemLanguage = () => System.Globalization.CultureInfo.CurrentUICulture.Name;
        base.Dispose();
    }

    /// <summary>
    /// The two default ad units differ, so a test can tell which format a default was taken for.
    /// </summary>
    private void StartGame()
    {
        var settings = GameDeploymentSettings.Current;
        settings.BaseUrl = "http://game.test/";
        settings.DefaultVideoAdUnit = "0123456789abcdef";
        settings.DefaultInterAdUnit = "fedcba9876543210";
        GameStartup.Start(Engine, settings, Prefs);
    }

    /// <summary>
    /// Looked up again on each read: after Splash.Restart it gives the new screen. Tests that need
    /// the old one, or read it after the slot scene opens, keep their own reference.
    /// </summary>
    private Loading Screen => Host.Require("Canvas/Loading").GetComponent<Loading>()!;

    private string ActiveScene => Engine.Scenes.Active?.Name ?? "";

    [Fact]
    public void First_launch_logs_in_as_guest_and_the_bar_fills_one_percent_a_frame_until_graded()
    {
        StartGame();
        Assert.Equal(60, GameStartup.TargetFrameRate);
        var loading = Screen;
        var fill = Host.Require("Canvas/Loading/ProgressBar/Fill").GetComponent<Image>()!;
        var seen = new List<int>();
        bool releasedBeforeGrade = false;
        // The limit of 400 frames ends the loop if the slot scene never opens; the assertion after
        // it then fails.
        for (int i = 0; i < 400 && ActiveScene != Loading.SlotsSceneName; i++)
        {
            Host.Frame();
            // Opening the slot scene destroys the loading screen within a frame, so its fields
            // must not be read after that.
            if (loading.IsDestroyed) break;
            seen.Add(loading.progress);
            Assert.Equal(loading.progress / 100f, fill.FillAmount);
            if (loading.Released && !DeviceUtils.IsObtainPerformance()) releasedBeforeGrade = true;
        }
        Assert.Equal(Loading.SlotsSceneName, ActiveScene);
        Assert.False(releasedBeforeGrade);
        Assert.EndsWith(SlotsService.Guest, _t.Calls[0].Call.Url);
        Assert.True(loading.LoggedIn && loading.ConfigLoaded);
        Assert.All(seen, p => Assert.InRange(p, 0, 100));
        // A step of 0 or 1 means that the bar never jumps and never runs backwards.
        for (int i = 1; i < seen.Count; i++) Assert.InRange(seen[i] - seen[i - 1], 0, 1);
        // Index 99 is the hundredth recorded frame. If the bar never reached 100, IndexOf gives -1
        // and this fails as well.
        Assert.True(seen.IndexOf(100) >= 99, "the bar takes at least 100 frames");
        // The bar was full before the probe's 120-frame verdict: the full bar waited for it.
        Assert.True(seen.Count(p => p == 100) > 1);
        // Prefs alone means the inherited store here, so the class that holds the key names needs
        // its full path.
        Assert.Equal("tok", Prefs.GetString(global::Velvora.Game.Core.Prefs.PlayerAuth));
        Assert.True(GameStartup.ScreenKeptOn);
        Assert.NotNull(AudioManager.Instance);
        Assert.Same(Engine.Scenes.Persistent, Toast.Instance!.Object.Scene);
        var indicator = Engine.Scenes.Active!.Roots.Select(r => r.GetComponentInChildren<LoadingServer>()).Single(l => l is not null)!;
        Assert.False(indicator.Visible); // the slot scene's wait indicator, hidden

    }

    [Fact]
    public void The_loading_screen_shows_the_temple_the_bar_the_animation_and_the_version()
    {
        GameDeploymentSettings.Current.VersionName = "2.3.4";
        GameDeploymentSettings.Current.VersionCode = 17;
        StartGame();
        Frames(2);
        Assert.Equal("bg_loading", Host.SpriteOf("Canvas/Background"));
        Assert.Equal("bar_bg", Host.SpriteOf("Canvas/Loading/ProgressBar"));
        Assert.Equal("bar_fill_gold", Host.SpriteOf("Canvas/Loading/ProgressBar/Fill"));
        Assert.Equal("Version 2.3.4 (17)", Host.TextOf("Canvas/Loading/Version"));
        // Laid out from the loading rectangle: 1920 × 1080 gives a bar at −435 and an animation scaled by 150.
        var bar = Host.Require("Canvas/Loading/ProgressBar").Rect;
        Assert.Equal(new System.Numerics.Vector2(0, -435), bar.AnchoredPosition);
        Assert.Equal(150f, Host.Require("Canvas/Loading/Animator").Rect.LocalScale.X, 3);
        var coin = Host.Require("Canvas/Loading/Animator/Art/Coin");
        var first = Host.SpriteOf("Canvas/Loading/Animator/Art/Coin");
        Frames(20);
        Assert.StartsWith("coin_", first);
        Assert.NotEqual(first, coin.GetComponent<Image>()!.Sprite!.Name); // it turns
        var screen = Screen;
        Assert.Equal(screen.progress + "%", Host.TextOf("Canvas/Loading/ProgressBar/Percent"));
    }

    [Fact]
    public void The_status_line_follows_the_steps_in_the_player_s_language()
    {
        Utils.SystemLanguage = () => "id-ID";
        // Set before StartGame so that the login stays unanswered and the sign-in text can be read
        // in Indonesian. The later text is English because the answer's country has changed the
        // language by then.
        _t.Hold = true;
        StartGame();
        Frames(2);
        Assert.Equal("Masuk…", Host.TextOf("Canvas/Loading/ProgressBar/Status"));
        _t.Release(); // the login from "US" switches to the default language
        Frames(2);
        Assert.Equal(LanguageCode.DEFAULT, Localization.GetLanguageCode());
        Assert.Equal("Preparing Olympus…", Host.TextOf("Canvas/Loading/ProgressBar/Status"));
        Assert.StartsWith("Version ", Host.TextOf("Canvas/Loading/Version"));
    }

    [Fact]
    public void An_unanswered_sign_in_says_reconnecting_from_the_first_failed_retry_and_keeps_trying()
    {
        // Retries wait on Networking.Clock, not on frames, so the test moves this clock by hand
        // and needs no real waiting.
        var wall = new Velvora.Engine.Timing.ManualClock();
        Networking.Clock = wall;
        _t.Answer = _ => new HttpOutcome(true, 0, null);
        StartGame();
        Frames(3);
        Assert.Equal("Signing in…", Host.TextOf("Canvas/Loading/ProgressBar/Status"));
        // 30 steps of 0.1 s make 3 s: the first retry has gone out and failed, which gives two
        // requests. The first failure alone left the text at "Signing in…".
        for (int i = 0; i < 30; i++) { wall.Advance(0.1); Frames(1); }
        Assert.Equal(2, _t.To(SlotsService.Guest).Count());
        Assert.Equal("Reconnecting to the server…", Host.TextOf("Canvas/Loading/ProgressBar/Status"));
        _t.Answer = c => ScriptedTransport.Ok(c.Url.Contains("api/configs") ? Config : c.Url.Contains("api/user/") ? Login : "{}");
        // Another 4.5 s is enough for the third attempt, which now gets an answer. The count of
        // exactly three shows that no login follows a successful one.
        for (int i = 0; i < 45; i++) { wall.Advance(0.1); Frames(1); }
        Assert.Equal(3, _t.To(SlotsService.Guest).Count());
        Assert.True(Screen.LoggedIn);
        Assert.NotEqual("Reconnecting to the server…", Host.TextOf("Canvas/Loading/ProgressBar/Status"));
    }

    [Theory]
    [InlineData(1001, "The server refused this game's signing key. Check the game's settings.")]
    [InlineData(1002, "The server refused the sign-in.")]
    public void A_refused_sign_in_says_so_on_the_loading_screen(int code, string text)
    {
        // The HTTP call succeeds and the refusal is in the body's code, so this takes another path
        // than an unanswered request: the status names the reason, and there is still one guest
        // request after 30 frames.
        _t.Answer = _ => ScriptedTransport.Ok("{\"code\":" + code + ",\"time\":1700000000}");
        StartGame();
        Frames(30);
        Assert.Equal(text, Host.TextOf("Canvas/Loading/ProgressBar/Status"));
        Assert.Equal(code, ApiManager.LoginRefusal);
        Assert.Single(_t.To(SlotsService.Guest));
        Assert.False(Screen.LoggedIn);
    }

    [Fact]
    public void A_later_launch_logs_in_automatically_with_the_stored_authorization()
    {
        // Stored before StartGame, because startup chooses between guest and automatic login by
        // this value.
        Prefs.SetString(global::Velvora.Game.Core.Prefs.PlayerAuth, "stored");
        StartGame();
        Frames(1);
        Assert.EndsWith(SlotsService.AutoLogin, _t.Calls[0].Call.Url);
        Assert.Equal("stored", _t.Calls[0].Call.Headers!["authorization"]);
    }

    [Fact]
    public void The_scene_share_alone_fills_forty_and_the_server_shares_the_rest()
    {
        _t.Hold = true;
        StartGame();
        // At one percent a frame, 160 frames would fill the whole bar; it stops at 40 because the
        // login and configuration shares are still missing.
        Frames(160);
        var loading = Screen;
        Assert.Equal(40, loading.progress);
        Assert.NotEqual(Loading.SlotsSceneName, ActiveScene); // loaded, held
        _t.Hold = false;
        _t.Release();
        Frames(3);
        _t.Release(); // the configuration request, sent after the login
        // The missing 60 percent needs at least 60 frames; 70 leaves some room. The screen may be
        // destroyed by then, which the next line counts as a full bar.
        Frames(70);
        Assert.Equal(100, loading.IsDestroyed ? 100 : loading.progress);
        Frames(3);
        Assert.Equal(Loading.SlotsSceneName, ActiveScene);
    }

    [Fact]
    public void A_slow_device_grade_holds_the_full_bar()
    {
        Host.Step = 0.2f; // every frame is a serious one
        StartGame();
        var loading = Screen;
        // The bar is full after about 100 frames, while the grade needs 120. Frame 112 lies
        // between the two, and the 12 frames below take the count to 124, past the verdict.
        Frames(112);
        Assert.Equal(100, loading.progress);
        Assert.False(DeviceUtils.IsObtainPerformance());
        Assert.NotEqual(Loading.SlotsSceneName, ActiveScene);
        Frames(12);
        Assert.True(DeviceUtils.GetDevicePerformance() >= 4);
        Frames(2);
        Assert.Equal(Loading.SlotsSceneName, ActiveScene);
    }

    [Fact]
    public void Ad_units_come_from_the_group_else_from_the_defaults_per_format()
    {
        StartGame();
        Frames(10);
        var pairs = AdvertisingManager.GetInstance().Pairs!;
        // Video takes the "A" unit, from the login's group and the configuration's table.
        // Interstitials have no table, so they get the default set in StartGame.
        Assert.Equal("aaaaaaaaaaaaaaaa", pairs["video"]);
        Assert.Equal("fedcba9876543210", pairs["inter"]);
        Assert.True(PassdayLogin.IsRunning);
    }

    /// <summary>
    /// The cases break the lookup one level deeper each time: no format, no custom table, a null
    /// table, an empty list. PickUnit must return null for each, as for a configuration with no ad
    /// units at all.
    /// </summary>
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
        // Read before any frame has run, so the system language must be applied within Start
        // itself. Only the id-ID case then changes with the login; en-GB begins and ends at the
        // default.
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
        // Starts as an object so that the null below proves the callback ran with null; a callback
        // that never ran would leave the object in place.
        SlotsBean? got = new();
        ApiManager.PlaySlots(b => got = b);
        Frames(2);
        Assert.Null(got);
        var toast = Toast.Instance!;
        Assert.True(toast.Visible);
        Assert.True(Host.IsActive("Toast/Bg"));
        Assert.Equal(Localization.GetString("server_error"), toast.Text);
        Assert.Equal("toast_bg", Host.SpriteOf("Toast/Bg"));
        // The panel is the text's size plus 80 × 80.
        var label = Host.Require("Toast/Bg/Text").GetComponent<Label>()!;
        Assert.Equal(label.PreferredSize + new System.Numerics.Vector2(80, 80), Host.Require("Toast/Bg").Rect.Size);
        // With the 2 frames above this makes 102, and the toast must be gone by 112, so its
        // display time ends between the two.
        Frames(100); // 1.67 s
        Assert.True(toast.Visible);
        Frames(10);
        Assert.False(toast.Visible);
    }

    [Fact]
    public void A_second_message_replaces_the_text_and_keeps_the_panel_up_until_its_own_time_runs_out()
    {
        StartGame();
        Frames(1);
        Toast.Message("one");
        Frames(60);
        Toast.Message("two");
        Assert.Equal("two", Toast.Instance!.Text);
        // At 60 frames a second this is 120 frames after "one" and 60 after "two". The panel is up
        // only if the second message restarted the time.
        Frames(60); // 1.8 s after "one"
        Assert.True(Toast.Instance.Visible);
        Frames(60);
        Assert.False(Toast.Instance.Visible);
    }

    [Fact]
    public void Restart_during_a_login_drops_its_answer_clears_the_bus_and_logs_in_as_guest()
    {
        // Makes the first login an automatic one. The restart must drop this token, which shows in
        // the second login being a guest one without headers.
        Prefs.SetString(global::Velvora.Game.Core.Prefs.PlayerAuth, "stored");
        _t.Hold = true;
        StartGame();
        Frames(1);
        var first = Screen;
        var toast = Toast.Instance;
        // Gives the bus a key to lose; without one, the KeyCount check could pass on a bus that
        // was empty from the start.
        Messenger.Register("balance_changed", () => { });
        Splash.Restart();
        Assert.Equal(0, Messenger.KeyCount);
        Assert.True(first.IsDestroyed);
        _t.Release(); // the old login's answer arrives late
        Frames(3);
        Assert.Null(LocalPlayer.LoginBean); // its callback never ran
        Assert.False(first.LoggedIn);
        Assert.NotSame(first, Screen);
        Assert.Same(toast, Toast.Instance); // one toast across the restart
        Assert.Single(Engine.Scenes.Persistent.Roots, r => r.Name == "Toast");
        var logins = _t.Calls.Where(c => c.Call.Url.Contains("api/user/")).ToList();
        Assert.Equal(2, logins.Count);
        Assert.EndsWith(SlotsService.AutoLogin, logins[0].Call.Url);
        Assert.EndsWith(SlotsService.Guest, logins[1].Call.Url);
        Assert.Null(logins[1].Call.Headers);
    }

    /// <summary>
    /// With false the restart comes as soon as the load exists, below 0.9; with true it comes when
    /// the load has reached 0.9 and only waits to be released.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Restart_with_the_slot_scene_loading_abandons_that_load_and_only_the_new_one_opens(bool held)
    {
        _t.Hold = true; // the login waits, so the bar cannot fill and release the slot scene
        StartGame();
        var first = Screen;
        Assert.True(Host.RunUntil(() => first.operation is { } o && (!held || o.Progress >= 0.9f), 120));
        var op = first.operation!;
        Assert.False(op.IsDone);
        Assert.Equal(held, op.Progress >= 0.9f);
        // Copied before the restart, so the objects can still be checked for destruction once the
        // scene has been dropped.
        var halfBuilt = op.Scene!.Roots.ToList();
        var opened = new List<Velvora.Engine.SceneManagement.Scene>();
        Engine.Scenes.SceneLoaded += s => { if (s.Name == Loading.SlotsSceneName) opened.Add(s); };

        Splash.Restart();
        Assert.True(op.IsCancelled);
        Assert.All(halfBuilt, o => Assert.True(o.IsDestroyed));
        Assert.Equal([Splash.LoadSceneName], Engine.Scenes.Loaded.Select(s => s.Name));

        var second = Screen;
        _t.Hold = false;
        _t.Release();
        // Taken while the second screen is alive, since that screen goes away when the slot scene
        // opens.
        Assert.True(Host.RunUntil(() => second.operation is not null, 120));
        var next = second.operation!;
        Assert.True(Host.RunUntil(() => ActiveScene == Loading.SlotsSceneName, 400));
        // Extra frames give the abandoned load time to open a second slot scene if it were still
        // running; the opened list would then hold two.
        Frames(10);
        Assert.False(op.IsDone);
        Assert.True(op.Progress < 1);
        Assert.True(next.IsDone);
        Assert.Single(opened);
        Assert.Same(Engine.Scenes.Active, opened[0]);
        Assert.Equal([Loading.SlotsSceneName], Engine.Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void Headless_outcome_reports_the_session()
    {
        StartGame();
        Assert.True(Host.RunUntil(() => ActiveScene == Loading.SlotsSceneName, 400));
        var o = GameStartup.Outcome;
        // Compared as a whole string, so renaming, adding or reordering a field fails here. The
        // user 501 comes from Login.
        Assert.Equal("""{"user_id":501,"logged_in":true,"config_loaded":true,"scene":"LinkSlotsScene","errors":0}""", o.ToJson());
    }
}
