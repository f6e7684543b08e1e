/*
 * Tests the request layer and the typed game calls above it without a socket: a ScriptedTransport
 * records what is sent and supplies the answers. Two clocks matter. Frames move game time and
 * deliver completions to callbacks, while retry waits and timeouts follow the ManualClock, which
 * only RunWall advances. A test usually sets the answer, starts a call, runs frames or wall time,
 * and then checks the recorded calls and the callback's result. Calls complete inside Send unless
 * Hold is set, yet their callbacks run in a later frame.
 */
using Link;
using Tov.Messenge;
using Velvora.Engine.Timing;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Sdk;

namespace Velvora.Game.Tests.Net;

public class NetworkingTests : HeadlessGameTest
{
    private readonly ScriptedTransport _t;
    private readonly ManualClock _wall = new();

    public NetworkingTests() : base(step: 0.25f)
    {
        // The base constructor has already built Host, which the transport needs for its clock and
        // frames. The transport, clock and address are static settings, so they must be in place
        // before a test makes its first call.
        _t = new ScriptedTransport(Host);
        Networking.Transport = _t;
        Networking.Clock = _wall;
        GameDeploymentSettings.Current.BaseUrl = "http://game.test/";
    }

    private const double WallStep = 0.05;

    /// <summary>Moves the wall clock on by <paramref name="seconds"/> in small steps, running <paramref name="frames"/> engine frames (a quarter second each) per step.</summary>
    private void RunWall(double seconds, int frames = 1)
    {
        // Rounding guards the step count against floating-point division: 0.15 / 0.05 comes out
        // just under 3, and truncating it would run two steps instead of three.
        for (int i = 0; i < (int)Math.Round(seconds / WallStep); i++)
        {
            // The clock moves before the frames run, so those frames already see the new time and
            // can act on a wait that has just ended.
            _wall.Advance(WallStep);
            Frames(frames);
        }
    }

    /// <summary>The wall-clock gaps between the calls sent, each the expected wait plus at most the frame that noticed the failure.</summary>
    private void AssertWallGaps(params double[] expected)
    {
        // Three calls give two gaps. The count is compared first, so a missing or extra retry
        // fails with the measured gaps in the message. The lower bound allows only for rounding,
        // because a retry must not come early; the upper one allows two wall steps, 0.1 s.
        var gaps = new List<double>();
        for (int i = 1; i < _t.Calls.Count; i++) gaps.Add(_t.Calls[i].Wall - _t.Calls[i - 1].Wall);
        Assert.True(expected.Length == gaps.Count, $"gaps {string.Join(", ", gaps)}");
        for (int i = 0; i < gaps.Count; i++) Assert.InRange(gaps[i], expected[i] - 1e-6, expected[i] + 2 * WallStep);
    }

    /// <summary>
    /// The test is about shape and not validity: mismatched brackets pass and a trailing space
    /// fails. A body that passes can therefore still fail to decode later.
    /// </summary>
    [Theory]
    [InlineData("{}", true)]
    [InlineData("[1,2]", true)]
    [InlineData("[ }", true)]
    [InlineData("{\"a\":1} ", false)]
    [InlineData("plain text", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Json_shape_test(string? body, bool ok) => Assert.Equal(ok, Networking.LooksLikeJson(body));

    /// <summary>
    /// The 500 row fails on its status alone and the "&lt;html&gt;" row on its body alone, so
    /// neither condition can stand in for the other. The status is handed on to the callback in
    /// failed answers too.
    /// </summary>
    [Theory]
    [InlineData(false, 200, "{}", true)]
    [InlineData(false, 500, "{}", false)]
    [InlineData(false, 404, "[]", false)]
    [InlineData(false, 0, "{}", false)]
    [InlineData(true, 0, null, false)]
    [InlineData(false, 200, "<html>", false)]
    public void An_answer_succeeds_only_with_a_status_and_a_json_body(bool netError, int status, string? body, bool ok)
    {
        _t.Answer = _ => new HttpOutcome(netError, status, body);
        Response? got = null;
        Networking.Get("http://x.test/a", null, null, r => got = r);
        Assert.Null(got); // never inside the call that started it
        _t.Run(0.25);
        Assert.NotNull(got);
        Assert.Equal(ok, got!.Successful);
        Assert.Equal(status, got.ResponseCode);
    }

    [Fact]
    public void Query_strings_are_encoded_in_order_and_absent_without_parameters()
    {
        // Parameters keep their insertion order, so "b k" stays ahead of "a". A space becomes %20,
        // an ampersand %26, and é its two UTF-8 bytes, %C3%A9.
        Networking.Get("http://x.test/a", new OrderedDictionary<string, string> { ["b k"] = "v&1", ["a"] = "é" }, null, null);
        Networking.Get("http://x.test/b", new OrderedDictionary<string, string>(), null, null);
        Networking.Post("http://x.test/c", new OrderedDictionary<string, string> { ["x"] = "1 2" }, null, null, timeout: 5);
        Assert.Equal("http://x.test/a?b%20k=v%261&a=%C3%A9", _t.Calls[0].Call.Url);
        Assert.Equal("http://x.test/b", _t.Calls[1].Call.Url);
        Assert.Equal("x=1%202", _t.Calls[2].Call.FormBody);
        Assert.Equal(TimeSpan.FromSeconds(8), _t.Calls[2].Call.Timeout); // raised to the minimum
    }

    [Fact]
    public void Runner_retries_count_down_with_their_interval_then_report_failure()
    {
        int calls = 0;
        // The transport's default answer is a network error, so each send fails. Two retries mean
        // three sends in all, one second apart, and the callback hears only of the last failure.
        Networking.Get("http://x.test/a", null, null, r => { calls++; Assert.False(r.Successful); }, retryTimes: 2, retryInterval: 1f);
        RunWall(5);
        Assert.Equal(3, _t.Calls.Count);
        AssertWallGaps(1, 1);
        Assert.Equal(1, calls);
        Assert.Equal(0, Networking.LiveCount);
    }

    [Fact]
    public void Unknown_methods_send_nothing()
    {
        Networking.Request("http://x.test/", "a", "put", null, null, _ => Assert.Fail("no handler"));
        _t.Run(1);
        Assert.Empty(_t.Calls);
    }

    [Fact]
    public void A_failing_typed_call_is_resent_after_2_4_8_16_30_30_seconds_of_wall_time_however_fast_the_game_runs()
    {
        int callbacks = 0;
        ApiManager.PlaySlots(_ => callbacks++);
        // Ten game seconds pass for every wall second, as in an unpaced headless session.
        RunWall(125, frames: 10);
        // The seven waits add up to 120 s, so 125 s leaves room for the frames that notice each
        // failure and ends well before an eighth wait of 30 s could run out. The wait doubles from
        // 2 s and stays at 30 s once it gets there.
        AssertWallGaps(2, 4, 8, 16, 30, 30, 30);
        Assert.Equal(0, callbacks);

        // With the wall clock standing, no amount of game time sends it again.
        int sent = _t.Calls.Count;
        _t.Run(3600);
        Assert.Equal(sent, _t.Calls.Count);
    }

    [Fact]
    public void A_transfer_that_never_ends_times_out_on_the_wall_clock()
    {
        // Holding the call leaves it without an answer, so only the deadline can end it.
        _t.Hold = true;
        Response? got = null;
        Networking.Get("http://x.test/a", null, null, r => got = r, timeout: 5);
        _t.Run(600);
        // 7.9 s stops just short of the 8 s deadline, and the 0.15 s further down carries the
        // clock past it to 8.05 s.
        RunWall(7.9);
        Assert.Null(got); // 5 s is raised to 8; game time does not count
        RunWall(0.15);
        Assert.NotNull(got);
        Assert.False(got!.Successful);
        Assert.Equal(0, got.ResponseCode);
        Assert.Equal(0, Networking.LiveCount);
        _t.Release(); // the transport's late completion is dropped
        Frames(2);
        Assert.Equal(1, _t.Calls.Count);
    }

    [Fact]
    public void Reconnecting_once_the_first_retry_failed_too_until_an_answer_counts()
    {
        _t.Answer = _ => new HttpOutcome(true, 0, null);
        ApiManager.PlaySlots(null);
        // One frame is enough to deliver the first failure. The wall clock has not moved, so the
        // retry is still waiting.
        Frames(1);
        Assert.Equal(1, _t.Calls.Count);
        Assert.False(Networking.IsReconnecting); // one failure may be a blip
        // This passes the first wait of 2 s. The second send fails as well, and that second
        // failure is what turns the reconnecting state on.
        RunWall(2.1);
        Assert.Equal(2, _t.Calls.Count);
        Assert.True(Networking.IsReconnecting);
        // The answer changes before the next wait of 4 s ends, so the third send succeeds. A reply
        // with code 0 and no data is enough to clear the state.
        _t.Answer = _ => ScriptedTransport.Ok("{\"code\":0,\"time\":5}");
        RunWall(4.1);
        Assert.Equal(3, _t.Calls.Count);
        Assert.False(Networking.IsReconnecting);
        Assert.Equal(0, Networking.LiveCount);

        _t.Answer = _ => new HttpOutcome(true, 0, null);
        ApiManager.PlaySlots(null);
        // The new call starts again with a wait of 2 s, so this is long enough for its second
        // failure.
        RunWall(2.15);
        Assert.True(Networking.IsReconnecting);
        Networking.CancelAllRequest(); // the restart: nothing is being retried any more
        Assert.False(Networking.IsReconnecting);
    }

    [Fact]
    public void The_reconnect_pill_shows_while_a_call_that_failed_twice_is_retried()
    {
        // The indicator is built under an object named Hud in the persistent scene, which is where
        // the text path used below begins.
        var pill = Velvora.Game.UI.ReconnectIndicator.Build(Engine, Engine.Scenes.Persistent.CreateObject("Hud"));
        _t.Answer = _ => new HttpOutcome(true, 0, null);
        ApiManager.PlaySlots(null);
        // After 1 s the first retry is still waiting, so there has been one failure and the pill
        // stays hidden. Another 1.5 s passes the 2 s wait and brings the second failure. The last
        // 4.2 s covers the 4 s wait, after which the good answer hides the pill.
        RunWall(1);
        Assert.False(pill.Visible);
        RunWall(1.5);
        Assert.True(pill.Visible);
        Assert.Equal("Reconnecting…", Host.TextOf("Hud/Reconnect/Panel/Text"));
        _t.Answer = _ => ScriptedTransport.Ok("{\"code\":0,\"time\":5}");
        RunWall(4.2);
        Assert.False(pill.Visible);
    }

    [Fact]
    public void A_body_that_looks_like_json_but_does_not_decode_is_retried_not_thrown()
    {
        int n = 0;
        // The first two bodies look like JSON but hold an object where the code should be a
        // number, so decoding fails. The sends come at about 0, 2 and 6 s, so 10 s is enough for
        // the third, which decodes and ends the retries.
        _t.Answer = _ => ++n < 3 ? ScriptedTransport.Ok("{\"code\":{\"x\":1}}") : ScriptedTransport.Ok("{\"code\":0,\"time\":5,\"data\":{\"balance\":{\"chips\":7}}}");
        SlotsBean? got = null;
        ApiManager.PlaySlots(b => got = b);
        RunWall(10);
        Assert.Equal(3, _t.Calls.Count);
        Assert.Equal(7, got!.balance!.chips);
    }

    [Fact]
    public void A_cancelled_request_never_calls_back_and_restart_reaches_retry_waits()
    {
        _t.Hold = true;
        int callbacks = 0;
        var tag = new object();
        Networking.Get("http://x.test/a", null, null, _ => callbacks++, tag);
        // The transport still holds the call and completes it on Release, so it is the request
        // layer that must drop the late answer.
        Networking.CancelRequest(tag);
        _t.Release();
        _t.Run(1);
        Assert.Equal(0, callbacks);

        _t.Hold = false;
        ApiManager.PlaySlots(_ => callbacks++); // fails, waits 2 s for its retry
        _t.Run(1);
        // No transfer is running at this point. The call counts as live because its retry is
        // waiting on the wall clock, which stands still here.
        Assert.Equal(1, Networking.LiveCount);
        Networking.CancelAllRequest();
        int sent = _t.Calls.Count;
        _t.Answer = _ => ScriptedTransport.Ok("{\"code\":0}");
        _t.Run(60);
        Assert.Equal(sent, _t.Calls.Count);
        Assert.Equal(0, callbacks);
    }

    [Fact]
    public void Envelope_with_an_error_code_applies_time_and_events_and_gives_none()
    {
        // With local time at 1000 and the server's time at 1600, the stored difference is 600.
        AtUnix(1000);
        _t.Answer = _ => ScriptedTransport.Ok("""{"code":5,"time":1600,"event":["a","b"],"tag":{"lvl":"3"},"data":{"balance":{"chips":1}}}""");
        bool called = false;
        // Starting from an object and not from null lets the later check show that the callback
        // was really handed null.
        SlotsBean? got = new();
        ApiManager.PlaySlots(b => { called = true; got = b; });
        _t.Run(0.25);
        Assert.True(called);
        Assert.Null(got);
        Assert.Equal(600, LocalPlayer.deltaTime);
        Assert.Equal("3", PushSdk.Tags["lvl"]);
        // The journal holds other entries too, so only analytics events are kept. There must be
        // one for each name in the answer, in the same order.
        var analytics = SdkJournal.Recent.Where(l => l.Contains("\"analytics\"") && l.Contains("\"event\"")).ToList();
        Assert.Equal(2, analytics.Count);
        Assert.Contains("\"a\"", analytics[0]);
        Assert.Contains("\"b\"", analytics[1]);
    }

    [Fact]
    public void Code_1100_restarts_cancels_everything_and_the_next_login_is_a_guest()
    {
        // A stored authorization makes Login take the automatic path, and the restart is expected
        // to erase it.
        Prefs.SetString(global::Velvora.Game.Core.Prefs.PlayerAuth, "old");
        // This registration exists so that an empty Messenger afterwards shows the restart cleared
        // it.
        Messenger.Register("balance_changed", () => { });
        // The first call is held so that it is still in flight when the restart comes. Hold is
        // switched off again before Login, whose answer then carries code 1100.
        _t.Hold = true;
        int other = 0;
        ApiManager.PlaySlots(_ => other++);
        _t.Hold = false;
        _t.Answer = _ => ScriptedTransport.Ok("""{"code":1100,"time":1}""");
        bool loginCalled = false;
        ApiManager.Login(_ => loginCalled = true);
        Assert.EndsWith(SlotsService.AutoLogin, _t.Calls[^1].Call.Url);
        _t.Run(0.25);
        Assert.False(loginCalled);
        Assert.Equal(0, Messenger.KeyCount);
        Assert.Null(LocalPlayer.GetAuthorization());
        // The held call completes only now, after the restart has cancelled it, so its callback
        // must stay silent.
        _t.Release();
        _t.Run(1);
        Assert.Equal(0, other);

        // With the authorization gone, Login goes to the guest path and sends no headers.
        ApiManager.Login(null);
        Assert.EndsWith(SlotsService.Guest, _t.Calls[^1].Call.Url);
        Assert.Null(_t.Calls[^1].Call.Headers);
    }

    [Fact]
    public void Login_applies_the_record_before_its_caller_and_signs_with_the_authorization()
    {
        Prefs.SetString(global::Velvora.Game.Core.Prefs.PlayerAuth, "tok1");
        _t.Answer = _ => ScriptedTransport.Ok("""{"code":0,"time":1,"data":{"user_id":9,"authorization":"tok2","country":"ID"}}""");
        long seen = -1;
        // The callback reads the player state and not its argument, so 9 can only be seen if the
        // record was applied before the callback ran.
        ApiManager.Login(l => seen = LocalPlayer.GetUserId());
        _t.Run(0.25);
        Assert.Equal(9, seen);
        Assert.Equal("tok2", Prefs.GetString(global::Velvora.Game.Core.Prefs.PlayerAuth));

        var call = _t.Calls[0].Call;
        // The request carries the old token, tok1, in its header and its signature. The tok2 from
        // the answer takes effect only afterwards.
        Assert.Equal("tok1", call.Headers!["authorization"]);
        var form = ParseForm(call.FormBody!);
        Assert.Equal(new[] { "timezone", "language", "device_info", "bundle_id", "timestamp", "version", "udid", "signature" }, form.Keys);
        var unsigned = new OrderedDictionary<string, string>(form);
        SlotsService.ServerSignature("tok1", unsigned);
        Assert.Equal(form["signature"], unsigned["signature"]);
    }

    /// <summary>
    /// Each row holds a call, its path and the parameters it must send first. The calls are
    /// lambdas, so they run inside the test, after the constructor has installed the transport.
    /// Without an ad source FreeSpinEnd sends none of its own parameters, not even the multiple.
    /// With one, a missing network id and a worth of 0 or -1 are sent as empty values and not left
    /// out.
    /// </summary>
    public static TheoryData<Action, string, string[]> AdCalls => new()
    {
        { () => ApiManager.FreeSpinEnd(null, null, 0, "m", null), SlotsService.FreeSpinEndPath, Array.Empty<string>() },
        { () => ApiManager.FreeSpinEnd("max", "11_n", 0.5, "m", null), SlotsService.FreeSpinEndPath, new[] { "ad_source=max", "network_id=11_n", "network_worth=0.5", "multiple_again=m" } },
        { () => ApiManager.LifeAd("max", null, 0, null), SlotsService.LifeAdPath, new[] { "ad_source=max", "network_id=", "network_worth=" } },
        { () => ApiManager.SkillAd("quor", "quor_network", -1, 3, null), SlotsService.SkillAdPath, new[] { "ad_source=quor", "network_id=quor_network", "network_worth=", "skill_id=3" } },
        { () => ApiManager.BonusPlay(4, 2, null), SlotsService.BonusPlayPath, new[] { "index=4", "type=2" } },
        { () => ApiManager.CashApplyID(7, "0812", null, false, null), SlotsService.CashApplyIdPath, new[] { "cash_id=7", "account=0812", "name=", "way=ovo" } },
        { () => ApiManager.MessageMark(null, null), SlotsService.MessageMarkPath, new[] { "message_id=" } },
    };

    [Theory]
    [MemberData(nameof(AdCalls))]
    public void Typed_calls_send_their_own_parameters_before_the_common_ones(Action call, string path, string[] own)
    {
        call();
        var c = _t.Calls[^1].Call;
        Assert.Equal("http://game.test/" + path, c.Url);
        var pairs = ParseForm(c.FormBody!).Select(kv => kv.Key + "=" + kv.Value).ToArray();
        Assert.Equal(own, pairs[..own.Length]);
        Assert.StartsWith("bundle_id=", pairs[own.Length]);
        // Five common parameters follow: bundle_id, timestamp, version, udid and signature. The
        // exact count also catches a parameter the call should not have sent.
        Assert.Equal(own.Length + 5, pairs.Length);
    }

    [Fact]
    public void Game_server_gets_always_carry_the_signed_common_parameters()
    {
        ApiManager.GetConfigs(null);
        var url = _t.Calls[0].Call.Url;
        Assert.StartsWith("http://game.test/api/configs?bundle_id=", url);
        Assert.Contains("&signature=", url);
    }

    [Fact]
    public void RunAsync_completes_in_the_frame_loop_after_the_worker()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int workerThread = 0, completedThread = 0;
        // The gate keeps the worker busy while frames run, so the test can see that completion
        // waits for it. The 5 s limit on the wait stops the worker from hanging if the test fails
        // before opening the gate.
        using var gate = new ManualResetEventSlim();
        Networking.RunAsync(() => { gate.Wait(5000); workerThread = Environment.CurrentManagedThreadId; }, () => completedThread = Environment.CurrentManagedThreadId);
        bool ranEmpty = false;
        // Even with no work to do, the completion is put off to the next frame and never runs
        // inside the call.
        Networking.RunAsync(null, () => ranEmpty = true);
        Assert.False(ranEmpty);
        Frames(1);
        Assert.True(ranEmpty); // no work: the next frame
        Frames(5);
        Assert.Equal(0, completedThread); // the worker still runs
        gate.Set();
        Assert.True(FramesUntil(() => completedThread != 0, 5));
        Assert.Equal(mainThread, completedThread);
        Assert.NotEqual(mainThread, workerThread);
    }

    [Fact]
    public void A_transfer_completed_on_another_thread_reaches_its_handler_in_the_frame_loop()
    {
        var threaded = new ThreadedTransport();
        // This replaces the scripted transport, which completes calls on the test's own thread and
        // so could not show the change of thread.
        Networking.Transport = threaded;
        int handlerThread = 0;
        Networking.Get("http://x.test/a", null, null, r => handlerThread = Environment.CurrentManagedThreadId);
        Assert.True(FramesUntil(() => handlerThread != 0, 5));
        Assert.Equal(Environment.CurrentManagedThreadId, handlerThread);
        Assert.NotEqual(handlerThread, threaded.CompletedOn);
    }

    private sealed class ThreadedTransport : IHttpTransport
    {
        /// <summary>
        /// Set before the completion is reported, so it already has its value by the time the
        /// handler has run.
        /// </summary>
        public int CompletedOn;

        public void Send(HttpCall call, CancellationToken cancel, Action<HttpOutcome> completed) =>
            new Thread(() => { CompletedOn = Environment.CurrentManagedThreadId; completed(ScriptedTransport.Ok("{}")); }).Start();
    }

    /// <summary>
    /// Turns a form body back into pairs in the order they were sent, which the order checks rely
    /// on. Every part must contain "=". Splitting at the first one only keeps any later "=" in the
    /// value, and "name=" gives an empty value. Plus signs are replaced before unescaping, because
    /// a "%2B" turned into "+" first would then be read as a space.
    /// </summary>
    internal static OrderedDictionary<string, string> ParseForm(string body)
    {
        var d = new OrderedDictionary<string, string>();
        foreach (var part in body.Split('&'))
        {
            var kv = part.Split('=', 2);
            // Form decoding: "+" is a space (the engine's HTTP writes spaces that way), "%2B" a plus.
            d[Uri.UnescapeDataString(kv[0].Replace('+', ' '))] = Uri.UnescapeDataString(kv[1].Replace('+', ' '));
        }
        return d;
    }
}
