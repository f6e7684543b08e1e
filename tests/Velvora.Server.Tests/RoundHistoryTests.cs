/*
 * Plays rounds against a running server, records each answer as the client saw it, and checks that
 * the round history gives the same steps back. The client side cuts rounds by one rule: a step
 * taken while the status is 1 opens a new round, and later steps join it until the status is 1
 * again. The end-to-end test compares that record with the history endpoint and then with the
 * admin tool's output. Other tests cover who may read a history, and feed hand-made answers
 * straight to RoundHistory.Build to check the cutting without a server.
 */
using System.Text.Json.Nodes;
using Velvora.Server.Admin;
using Velvora.Server.Game;
using Velvora.Server.Storage;
using Velvora.Server.Tests.Support;
using static Velvora.Server.Tests.Support.Session;

namespace Velvora.Server.Tests;

/// <summary>The round history read back from the kept answers, against what the player was actually answered.</summary>
public sealed class RoundHistoryTests
{
    /// <summary>Base reels where free spins and link rounds both come often; free-spin reels with neither, so rounds end.</summary>
    private static void FeaturesOften(JsonObject c)
    {
        // The bonus rate is set to zero because NextAsync knows no bonus path: it can leave status
        // 2 and 3 but would be stuck in a bonus.
        TestConfigs.Reels(c, normal: "1,2,13,3,14,4,15,5,23,6,13,7,14", free: "1,2,3,4,5,6,7,8,9");
        c["lives"]!["max"] = 1000;
        c["bonus"]!["rate_per_spin"] = 0;
    }

    /// <summary>
    /// Before is the status the step was taken in, not the one it led to. The same play path is a
    /// spin, a free spin or a respin depending on it.
    /// </summary>
    private sealed record Answered(string Path, int Before, JsonNode Data);

    /// <summary>Plays like a simple client: features are played to their end, videos are never taken.</summary>
    private static async Task<Answered> NextAsync(Session s, int status, JsonNode? last)
    {
        string path;
        // A feature is closed with its own end call once its progress has reached 0; until then
        // the play path carries on with it. The last answer is read only in status 2 or 3, so it
        // may be null on the first step, which is taken in status 1.
        if (status == 2 && Records.Int(last!["local_status"]!["free_spin_info"]!, "progress") == 0) path = "api/slots/freespin/end";
        else if (status == 3 && Records.Int(last!["local_status"]!["link_info"]!, "progress") == 0) path = "api/slots/link/end";
        else path = "api/slots/play";
        return new Answered(path, status, await s.OkAsync(path));
    }

    /// <summary>
    /// Sends a signed GET with the parameters and signature in the query string and an empty body.
    /// The device clock moves first, so two reads in a row are not the same request. Callers that
    /// expect an error code ignore the returned data.
    /// </summary>
    private static async Task<JsonNode> HistoryAsync(GameClient client, int code = 0, params KeyValuePair<string, string>[] own)
    {
        client.DeviceTime++;
        var p = client.Common(own);
        p.Add(new("signature", TestSigner.Sign(client.Authorization, p, TestServer.AuthKey)));
        var ex = await client.Send(RoundHistoryEndpoint.Path + "?" + TestSigner.Form(p), "GET", "", client.Authorization);
        FlowTests.AssertEnvelope(ex);
        Assert.Equal(code, ex.Code);
        return ex.Data!;
    }

    [Fact]
    public async Task TheLastTenRoundsComeBackWithEveryStepAsAnswered()
    {
        await using var server = await TestServer.StartAsync(o => IntegrityTests.Copy(o, rateLimiting: false), TestConfigs.With(FeaturesOften));
        var s = await StartAsync(server);

        // Rounds as the client saw them: a new one begins with each step taken in normal play.
        var rounds = new List<List<Answered>>();
        var status = 1;
        JsonNode? last = null;
        // Stops only in normal play, so the last round is complete. Twelve rounds leave at least
        // two that the history must cut off, and the last ten must hold a free-spin step, a link
        // step and a one-step round, so that each shape is really compared.
        bool Covered() => rounds.Count >= 12 && status == 1
            && rounds.TakeLast(10).Any(r => r.Any(a => a.Before == 2))
            && rounds.TakeLast(10).Any(r => r.Any(a => a.Before == 3))
            && rounds.TakeLast(10).Any(r => r.Count == 1);
        // The cap ends the loop if the reels never give the wanted mix; the assertion after it
        // then reports that instead of hanging.
        for (var n = 0; n < 3000 && !Covered(); n++)
        {
            var a = await NextAsync(s, status, last);
            // Uses the status from before this step, so it must run before the status is updated
            // below. For example, a play in status 1 that answers 3, a play that stays in 3 and a
            // link/end that answers 1 make one round of three steps.
            if (status == 1) rounds.Add([]);
            rounds[^1].Add(a);
            last = a.Data;
            status = Status(a.Data);
        }
        Assert.True(Covered(), "no base spin, free-spin round and link round among the last ten: change the reels");
        // Something else the player did between rounds is no step of any round.
        await s.Client.Post("api/slots/wheel/play");

        var history = await HistoryAsync(s.Client);
        var got = history["rounds"]!.AsArray();
        Assert.Equal(10, got.Count);
        // The history lists the newest round first, while the record was built oldest first.
        var expected = rounds.TakeLast(10).Reverse().ToList();
        for (var i = 0; i < 10; i++)
        {
            var round = got[i]!;
            var steps = round["steps"]!.AsArray();
            Assert.True(round["finished"]!.GetValue<bool>());
            Assert.Equal(expected[i].Count, steps.Count);
            long chips = 0;
            for (var k = 0; k < steps.Count; k++)
            {
                var want = expected[i][k];
                var step = steps[k]!;
                var kind = (want.Path, want.Before) switch
                {
                    ("api/slots/play", 1) => "spin", ("api/slots/play", 2) => "free_spin", ("api/slots/play", 3) => "respin",
                    ("api/slots/freespin/end", _) => "free_spin_end", ("api/slots/link/end", _) => "link_end", _ => "?",
                };
                Assert.Equal(kind, step["kind"]!.GetValue<string>());
                Assert.Equal(Status(want.Data), step["status"]!.GetValue<int>());
                // The replayed grid and lines are the ones answered, cell for cell.
                Assert.Equal(want.Data["slots"]?.ToJsonString(), step["slots"]?.ToJsonString());
                // Hits are expected only beside a grid. For an answer without slots the step must
                // carry none, whatever the raw answer held.
                Assert.Equal(want.Data["slots"] is null ? null : want.Data["hits"]?.ToJsonString(), step["hits"]?.ToJsonString());
                Assert.Equal(want.Data["local_status"]!["link_info"]?.ToJsonString(), step["link_info"]?.ToJsonString());
                var (wonChips, wonMoney) = Records.Won(want.Data);
                Assert.Equal(wonChips, step["chips"]!.GetValue<long>());
                Assert.Equal(wonMoney, step["money"]!.GetValue<decimal>());
                // Sums the chips of the steps as answered, to be checked against the round's own
                // total. Money is checked step by step.
                chips += wonChips;
            }
            Assert.Equal(chips, round["chips"]!.GetValue<long>());
        }
        var ids = got.Select(r => r!["id"]!.GetValue<long>()).ToList();
        Assert.Equal(ids.OrderDescending(), ids);

        // The operator's view is the same history.
        var text = new StringWriter();
        Assert.Equal(0, await AdminTool.RunAsync(["--db", server.Options.DatabasePath, "player", "rounds", s.UserId.ToString(), "--json"], text, TextWriter.Null, _ => null, server.Clock));
        // Parsing and writing the tool's output again removes differences in layout, but the order
        // of members still counts.
        Assert.Equal(history.ToJsonString(), JsonNode.Parse(text.ToString())!.ToJsonString());
        var table = new StringWriter();
        Assert.Equal(0, await AdminTool.RunAsync(["--db", server.Options.DatabasePath, "player", "rounds", s.UserId.ToString()], table, TextWriter.Null, _ => null, server.Clock));
        Assert.Contains("10 round(s)", table.ToString());
        Assert.Contains("respin", table.ToString());
        // An unknown player ends the tool with exit code 1, not with an empty table and 0.
        Assert.Equal(1, await AdminTool.RunAsync(["--db", server.Options.DatabasePath, "player", "rounds", "999999"], TextWriter.Null, TextWriter.Null, _ => null, server.Clock));
    }

    [Fact]
    public async Task APlayerGetsOnlyTheirOwnRounds()
    {
        await using var server = await TestServer.StartAsync(o => IntegrityTests.Copy(o, rateLimiting: false), TestConfigs.With(FeaturesOften));
        var first = await StartAsync(server);
        var second = await StartAsync(server);
        await first.PlayAsync();

        Assert.Empty((await HistoryAsync(second.Client))["rounds"]!.AsArray());
        // Naming your own id is allowed and gives the same single round. Another player's id and a
        // negative id are refused with different codes below.
        Assert.Single((await HistoryAsync(first.Client, 0, P("player_id", first.UserId)))["rounds"]!.AsArray());
        await HistoryAsync(second.Client, RoundHistoryEndpoint.NotYourRounds, P("player_id", first.UserId));
        await HistoryAsync(second.Client, ErrorCodes.BadParameter, P("player_id", "-1"));

        // Unsigned or signed with another key: nothing is read.
        var p = second.Client.Common();
        p.Add(new("signature", TestSigner.Sign(second.Client.Authorization, p, "another-key-0123456789abcdefghij")));
        var forged = await second.Client.Send(RoundHistoryEndpoint.Path + "?" + TestSigner.Form(p), "GET", "", second.Client.Authorization);
        Assert.Equal(ErrorCodes.BadSignature, forged.Code);
        // HistoryAsync signs with the right key here, so the refusal is down to the unknown token
        // and not to the signature.
        var unknown = new GameClient(server.Http, TestServer.AuthKey, "nobody") { Authorization = "not-a-token" };
        await HistoryAsync(unknown, ErrorCodes.AuthorizationInvalid);
    }

    /// <summary>
    /// Builds the smallest answer the history can read: the status is the one after the call, and
    /// chips go under rewards key "2" as a string. With chips at 0 the rewards object stays empty.
    /// </summary>
    private static KeptAnswer Answer(long id, string path, int status, long chips = 0)
    {
        var rewards = chips != 0 ? $"\"2\":\"{chips}\"" : "";
        return new(id, path, 1000 + id, "{\"rewards\":{" + rewards + "},\"local_status\":{\"status\":" + status + "}}");
    }

    [Fact]
    public void RoundsAreCutWhereNormalPlayResumes()
    {
        // Traced by status: answer 1 starts and ends in 1, a round by itself. Answer 2 starts from
        // 1 and leads to 4, and answer 4 returns to 1, so 2 to 4 are one round. Answer 5 opens the
        // next, and since answer 7 still has status 3 that round is unfinished.
        var answers = new List<KeptAnswer>
        {
            Answer(1, "api/slots/play", 1, 5),
            Answer(2, "api/slots/bonus/play", 4),        // a full panel opens the board from normal play
            Answer(3, "api/slots/bonus/play", 4, 40),
            Answer(4, "api/slots/bonus/end", 1),
            Answer(5, "api/slots/play", 3),              // a link round won ...
            Answer(6, "api/slots/play", 3),
            Answer(7, "api/slots/play", 3, 0),           // ... and still under way
        };
        var all = RoundHistory.Build(answers);
        // A round takes the id of its first answer, and the newest comes first.
        Assert.Equal([5L, 2L, 1L], all.Rounds.Select(r => r.Id));
        Assert.False(all.Rounds[0].Finished);
        // All three answers have the same path; the first is a spin because it was made from
        // normal play, the others followed a status of 3.
        Assert.Equal(["spin", "respin", "respin"], all.Rounds[0].Steps.Select(x => x.Kind));
        Assert.Equal(["bonus_pick", "bonus_pick", "bonus_end"], all.Rounds[1].Steps.Select(x => x.Kind));
        Assert.Equal(40, all.Rounds[1].Chips);
        Assert.True(all.Rounds[2].Finished);

        // The limit drops the oldest rounds whole, so the bonus round keeps its id 2.
        Assert.Equal([5L, 2L], RoundHistory.Build(answers, rounds: 2).Rounds.Select(r => r.Id));
    }
}
