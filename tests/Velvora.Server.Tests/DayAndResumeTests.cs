/*
 * Covers two things that must survive a new login: daily counters, which reset once when the
 * server's day changes, and a round in progress, which continues where it stopped. Both tests
 * patch the game configuration to fix the reels and then move the server clock by hand. The day
 * test spends the counters, logs in on either side of the first refresh time and compares. The
 * resume test takes one step into a round, logs in again by two routes, and plays a further step
 * from the stored state.
 */
using System.Text.Json.Nodes;
using Velvora.Rules;
using Velvora.Server.Tests.Support;
using static Velvora.Server.Tests.Support.Session;

namespace Velvora.Server.Tests;

/// <summary>The pass-day login at the day boundary, and rounds resumed after a new login.</summary>
public sealed class DayAndResumeTests
{
    private static Task<TestServer> ServerAsync(Action<JsonObject> config) =>
        TestServer.StartAsync(o => IntegrityTests.Copy(o, rateLimiting: false), TestConfigs.With(config));

    [Fact]
    public async Task ThePassDayLoginAfterTheBoundaryResetsEveryDailyCounterOnce()
    {
        await using var server = await ServerAsync(c =>
        {
            TestConfigs.Reels(c, normal: "1,1,1", free: "1,1,1");
            c["piggy"]!["min_claim"] = 1;
        });
        var s = await StartAsync(server);
        var refresh = Records.List((await s.Client.Get("api/configs")).Data!["refresh"]!, "login").Select(t => t!.GetValue<long>()).ToList();
        // The coming midnights of the server's day zone (Asia/Jakarta, UTC+7), soonest first.
        Assert.Equal(14, refresh.Count);
        Assert.True(refresh[0] > server.Clock.Now && refresh[0] - server.Clock.Now <= 86400);
        // Adding seven hours turns UTC into Jakarta time, where midnight is a multiple of 86400:
        // 17:00 UTC is 61200, and 61200 + 25200 = 86400, remainder 0.
        Assert.All(refresh, t => Assert.Equal(0, (t + 7 * 3600) % 86400));
        Assert.All(refresh.Zip(refresh.Skip(1)), p => Assert.Equal(86400, p.Second - p.First));

        // Uses up or touches the daily counters so that a reset becomes visible: three wheel plays
        // take remain from 3 to 0, and five lucky boxes take that counter from 5 to 0.
        for (var i = 0; i < 3; i++) await s.OkAsync("api/slots/wheel/play");
        for (var i = 0; i < 5; i++) await s.OkAsync("api/game/lucky", Video);
        // One free life moves two counters, free_life_times from 2 to 1 and life_ad_times_left
        // from 10 to 9.
        await s.OkAsync("api/slots/life/ad", P("ad_source", GameRules.FreeLifeSource), P("network_id", GameRules.FreeLifeSource), P("network_worth", ""));
        await s.PlayAsync();
        await s.OkAsync("api/slots/chips_box/claim", Video);

        void AssertSpent(JsonNode login)
        {
            Assert.Equal(0, Records.Int(login["local_status"]!["wheel"]!, "remain"));
            Assert.Equal(0, Records.Int(login, "daily_lucky_box"));
            Assert.Equal(1, Records.Int(login["life"]!, "free_life_times"));
            Assert.Equal(9, Records.Int(login["life"]!, "life_ad_times_left"));
            Assert.Equal(1, Records.Int(login["chips_box_info"]!, "daily_times"));
        }

        // Five seconds before midnight the pass-day login must leave the counters spent: the
        // server's clock decides, not the client's claim that the day has passed.
        server.Clock.Set(refresh[0] - 5);
        var early = await s.AutoLoginAsync(passDay: true);
        AssertSpent(early);

        server.Clock.Set(refresh[0] + 1);
        var day = await s.AutoLoginAsync(passDay: true);
        Assert.Equal(3, Records.Int(day["local_status"]!["wheel"]!, "remain"));
        Assert.Equal(5, Records.Int(day, "daily_lucky_box"));
        Assert.Equal(2, Records.Int(day["life"]!, "free_life_times"));
        Assert.Equal(10, Records.Int(day["life"]!, "life_ad_times_left"));
        Assert.Equal(0, Records.Int(day["chips_box_info"]!, "daily_times"));
        Assert.True(Records.Int(day, "date") > Records.Int(early, "date"));
        // The new day resets counters only; money and chips stay as they were.
        Assert.Equal(BalanceOf(early), BalanceOf(day));

        // A second pass-day login the same day resets nothing again.
        await s.OkAsync("api/slots/wheel/play");
        var again = await s.AutoLoginAsync(passDay: true);
        // The wheel was played once after the reset, so 2 shows that the counters were kept;
        // another reset would have brought it back to 3.
        Assert.Equal(2, Records.Int(again["local_status"]!["wheel"]!, "remain"));
        Assert.Equal(refresh[1], Records.List((await s.Client.Get("api/configs")).Data!["refresh"]!, "login")[0]!.GetValue<long>());
    }

    public static TheoryData<string> Rounds => ["free spins", "link round", "bonus game"];

    [Theory]
    [MemberData(nameof(Rounds))]
    public async Task ARoundInterruptedByANewLoginResumesWithItsStoredOutcome(string round)
    {
        await using var server = await ServerAsync(c =>
        {
            // The normal reels choose which round the first spin starts. With the coin chance at 0
            // no respin adds a coin, so the locked value can be compared across a step further
            // down.
            TestConfigs.Reels(c, round switch { "free spins" => "13,13,13", "link round" => "14,23,1", _ => "11,11,11" }, free: "5,6,7");
            c["link"]!["respin_coin_chance"] = 0;
        });
        var s = await StartAsync(server);
        // This spin starts the round; the step after it is the first move inside the round, and
        // its reply is the stored state that the logins must reproduce.
        await s.PlayAsync();
        var step = round == "bonus game"
            ? await s.Client.Post("api/slots/bonus/play", [P("index", 2), P("type", 2)])
            : await s.Client.Post("api/slots/play");
        Assert.Equal(0, step.Code);

        // The identical request sent again (a lost answer) gets the same answer and takes no second step.
        var kept = await s.SnapshotAsync();
        Assert.Equal(step.Response, (await s.Client.Resend(step)).Response);
        Assert.Equal(kept, await s.SnapshotAsync());

        static string Round(JsonNode status)
        {
            // Works on a clone because the reply's status is read again later, and removing a
            // member would alter it. The wheel is left out as it is not part of the round.
            var copy = status.DeepClone().AsObject();
            copy.Remove("wheel");
            return copy.ToJsonString();
        }
        var stored = Round(step.Data!["local_status"]!);
        server.Clock.Advance(3600);
        Assert.Equal(stored, Round((await s.AutoLoginAsync())["local_status"]!));
        // A guest login of the same installation is the same player in the same round.
        var device = server.NewPlayer(s.Client.Udid);
        // Moves the device clock by the same hour as the server clock, since a new client starts
        // with its own time.
        device.DeviceTime = s.Client.DeviceTime + 3600;
        var guest = await device.GuestLogin();
        Assert.Equal(s.UserId, guest.Data!["user_id"]!.GetValue<long>());
        Assert.Equal(stored, Round(guest.Data!["local_status"]!));

        // Playing on continues from the stored step with the drawn outcome.
        var status = step.Data!["local_status"]!;
        var next = round == "bonus game"
            ? await device.Post("api/slots/bonus/play", [P("index", 3), P("type", 2)])
            : await device.Post("api/slots/play");
        Assert.Equal(0, next.Code);
        switch (round)
        {
            case "free spins":
                Assert.Equal(Records.Int(status["free_spin_info"]!, "progress") - 1, Records.Int(next.Data!["local_status"]!["free_spin_info"]!, "progress"));
                break;
            case "link round":
                Assert.Equal(Records.Int(status["link_info"]!, "progress") - 1, Records.Int(next.Data!["local_status"]!["link_info"]!, "progress"));
                Assert.Equal(Records.LockedValue(status["link_info"]!), Records.LockedValue(next.Data!["local_status"]!["link_info"]!));
                break;
            default:
                // The pick index counts from 1, so index 3 fills status[2]. It must reveal the
                // first prize still waiting in bonus_reward after the first pick, whichever box is
                // chosen.
                var prize = Records.List(status["bonus_info"]!, "bonus_reward")[0]!;
                Assert.Equal(int.Parse(Records.Text(prize, "order")), Records.List(next.Data!["local_status"]!["bonus_info"]!, "status")[2]!.GetValue<int>());
                break;
        }
        Assert.Empty(await server.LedgerMismatches());
    }
}
