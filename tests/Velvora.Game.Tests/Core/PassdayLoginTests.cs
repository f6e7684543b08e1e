using Link;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Tests.Net;

namespace Velvora.Game.Tests.Core;

/// <summary>The day-rollover loop on game time, against the server clock, with scripted pass-day answers.</summary>
public class PassdayLoginTests : HeadlessGameTest
{
    private const long T = 1_800_000_000;
    private readonly ScriptedTransport _t;

    public PassdayLoginTests() : base(step: 0.25f)
    {
        _t = new ScriptedTransport(Host);
        Networking.Transport = _t;
        _t.Answer = _ => ScriptedTransport.Ok("""{"code":0,"time":0,"data":{"user_id":3,"authorization":"a"}}""");
        // The device clock follows the engine's virtual clock, starting at T + start.
        LocalPlayer.deltaTime = 0;
    }

    private void ServerClockFrom(long start) =>
        GameClock.Set(() => DateTimeOffset.FromUnixTimeSeconds(start).AddSeconds(Engine.Time.RealTime));

    private void Configure(params long[] boundaries) =>
        LocalPlayer.ConfigBean = new ConfigBean { refresh = new ConfigRefresh { login = boundaries.ToList() } };

    private int PassDayLogins => _t.To(SlotsService.AutoLoginPassday).Count();

    [Fact]
    public void A_boundary_sends_one_pass_day_login_and_a_future_one_none()
    {
        ServerClockFrom(T - 5);
        Configure(T, T + 100_000);
        PassdayLogin.StartLoop();
        Host.RunSeconds(30);
        Assert.Equal(1, PassDayLogins);
        Assert.Equal(1, PassdayLogin.Instance!.LoginsSent);
    }

    [Fact]
    public void Boundaries_within_three_seconds_each_trigger_three_seconds_apart()
    {
        // The first scan, two seconds after the first boundary, has both behind it.
        ServerClockFrom(T + 2);
        Configure(T, T + 1, T + 50);
        PassdayLogin.StartLoop();
        Host.RunSeconds(10);
        var sent = _t.Calls.Where(c => c.Call.Url.EndsWith(SlotsService.AutoLoginPassday)).Select(c => c.At).ToList();
        Assert.Equal(2, sent.Count);
        Assert.InRange(sent[1] - sent[0], 2.9, 3.3);
    }

    [Fact]
    public void A_stopped_frame_loop_misses_the_boundary()
    {
        ServerClockFrom(T - 10);
        Configure(T);
        PassdayLogin.StartLoop();
        Host.RunSeconds(2);
        ServerClockFrom(T + 60 - (long)Engine.Time.RealTime); // the app was away: the clock jumped past the boundary
        Host.RunSeconds(10);
        Assert.Equal(0, PassDayLogins);
    }

    [Fact]
    public void The_loop_idles_without_a_configuration_and_follows_a_new_one()
    {
        ServerClockFrom(T - 3);
        PassdayLogin.StartLoop();
        Host.RunSeconds(5);
        Assert.Equal(0, PassDayLogins);
        Configure(T + 10);
        PassdayLogin.StartLoop(); // the next configuration: only its boundaries change
        Assert.Single(Engine.Scenes.Persistent.Roots, r => r.Name == PassdayLogin.ObjectName);
        Host.RunSeconds(10);
        Assert.Equal(1, PassDayLogins);
    }
}
