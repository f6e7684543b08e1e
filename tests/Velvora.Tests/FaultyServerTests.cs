using System.Globalization;
using System.Text.Json;
using Velvora.Rules.Randomness;
using Velvora.Server.Hosting;

namespace Velvora.Tests;

/// <summary>
/// A headless session as its own process against a real game server (wall clock) behind a <see cref="FaultProxy"/>.
/// The server draws from a fixed seed, with reels on which every feature comes often, so that 30 rounds hold a
/// free-spin round, a link round and a bonus game whatever else (the wheel, the bonus panel) draws from it.
/// </summary>
public abstract class FaultyServerTest : IAsyncLifetime
{
    protected const int Rounds = 30;
    private readonly string _dir = Directory.CreateTempSubdirectory("velvora-faults-").FullName;
    protected EmbeddedServer Server = null!;
    protected FaultProxy Proxy = null!;
    protected string Output = "";

    public async Task InitializeAsync()
    {
        Server = await EmbeddedServer.StartAsync(new EmbeddedServerOptions { DataDirectory = Path.Combine(_dir, "server"), Random = new SeededRandomSource(2), Config = FeaturesOften() });
        Proxy = new FaultProxy(Server.BaseUrl);
    }

    public async Task DisposeAsync()
    {
        Proxy.Dispose();
        await Server.StopAsync();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>The shipped configuration with more bonus, free-spin and coin symbols on the base reels.</summary>
    private static Velvora.Rules.Config.GameConfig FeaturesOften()
    {
        var json = System.Text.Json.Nodes.JsonNode.Parse(Velvora.Rules.Config.GameConfig.LoadDefault().ToJson())!;
        foreach (var strip in json["reels"]!["normal"]!.AsArray())
        {
            var counts = strip!["counts"]!.AsObject();
            counts["11"] = 12;
            counts["13"] = 12;
            foreach (var coin in new[] { "14", "15", "16", "23" }) counts[coin] = 4;
        }
        return Velvora.Rules.Config.GameConfig.FromJson(json.ToJsonString());
    }

    protected JsonElement Play(int rounds = Rounds, string? key = null)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["VELVORA_AUTH_KEY"] = key ?? Server.Keys.AuthKey };
        var r = VelvoraProcess.Run(_dir, env, "--headless", "--rounds", rounds.ToString(CultureInfo.InvariantCulture), "--server", Proxy.BaseUrl);
        Output = r.Out + r.Err;
        using var doc = JsonDocument.Parse(r.LastLine);
        return doc.RootElement.Clone();
    }

    /// <summary>Every round played and nothing counted against the session.</summary>
    protected const int FeatureRounds = 60;

    protected void AssertClean(JsonElement s, int rounds = Rounds)
    {
        string why = s + "\nrefused: " + string.Join("; ", Refused());
        Assert.True(s.GetProperty("rounds").GetInt32() == rounds, why);
        foreach (var name in new[] { "errors", "grid_mismatches", "hud_mismatches", "stuck" })
            Assert.True(s.GetProperty(name).GetInt32() == 0, name + ": " + why);
    }

    protected IEnumerable<string> Refused() =>
        Proxy.Requests.Where(x => x.Code is not (null or 0)).Select(x => $"{x.Path} #{x.Number}: {x.Code}");

    protected int Sent(string path) => Proxy.Requests.Count(x => x.Path == path);
}

public sealed class FaultyServerTests : FaultyServerTest
{
    [Fact]
    public void Every_answer_300_ms_late_plays_every_round_and_ends_each_feature_once()
    {
        Proxy.Delay = (_, _) => TimeSpan.FromMilliseconds(300);
        // Long enough that every feature comes, whatever else the windows draw from the server's generator.
        var s = Play(FeatureRounds);
        AssertClean(s, FeatureRounds);
        int free = s.GetProperty("free_spin_rounds").GetInt32(), link = s.GetProperty("link_rounds").GetInt32(), bonus = s.GetProperty("bonus_games").GetInt32();
        Assert.True(free > 0 && link > 0 && bonus > 0, "the seed no longer gives every feature in " + FeatureRounds + " rounds: " + s);
        // Every round that ended was ended on the server; the session may stop inside its last one.
        Assert.True(Sent("api/slots/freespin/end") >= free - 1 && Sent("api/slots/link/end") >= link - 1 && Sent("api/slots/bonus/end") >= bonus - 1,
            $"ends sent: free {Sent("api/slots/freespin/end")} of {free}, link {Sent("api/slots/link/end")} of {link}, bonus {Sent("api/slots/bonus/end")} of {bonus}");
        // The history is read once a session, and a link round of it played again.
        Assert.Equal(1, Sent("api/slots/history"));
        Assert.True(s.GetProperty("history_rounds_shown").GetInt32() >= 1, "no round replayed: " + s);
        // A second end call for a round that is over is refused (wrong round state): none means one per round.
        Assert.Empty(Refused());
    }

    [Fact]
    public void An_expired_session_on_a_spin_signs_in_again_and_plays_on()
    {
        Proxy.Answer = (path, n) => path == "api/slots/play" && n == 5 ? """{"code":1100,"time":1}""" : null;
        var s = Play();
        AssertClean(s);
        Assert.Equal(2, Sent("api/user/guest"));
    }

    [Fact]
    public void A_refused_signing_key_ends_the_session_unsigned_in_with_the_reason_and_the_server()
    {
        var s = Play(key: "WrongKey0123456789abcdefghijklmn");
        Assert.False(s.GetProperty("logged_in").GetBoolean());
        Assert.Equal(0, s.GetProperty("rounds").GetInt32());
        Assert.InRange(s.GetProperty("game_seconds").GetDouble(), 60, 61);
        Assert.Contains("could not sign in to the game server at " + Proxy.BaseUrl, Output);
        Assert.Contains("refused the signing key", Output);
        Assert.Equal(1, Sent("api/user/guest")); // a refusal is final: not sent again and again
    }
}

public sealed class ServerOutageTests : FaultyServerTest
{
    [Fact]
    public void A_spin_stalled_20_s_is_answered_once_and_the_session_plays_on()
    {
        Proxy.Delay = (path, n) => path == "api/slots/play" && n == 5 ? TimeSpan.FromSeconds(20) : TimeSpan.Zero;
        var s = Play();
        AssertClean(s);
        // The time-out re-sent the same request (same signature), so the server applied it once, and no other spin
        // went twice. The session may stop with one more spin of a free-spin round on its way.
        var plays = Proxy.Arrivals.Where(x => x.Path == "api/slots/play").ToList();
        string log = string.Join("\n", plays.Select(x => $"#{x.Number} {x.Signature}")) + "\n" + s;
        var stalled = plays.Single(x => x.Number == 5);
        Assert.True(plays.Count(x => x.Signature == stalled.Signature) == 2, "the stalled spin was not re-sent once as the same request\n" + log);
        int distinct = plays.Select(x => x.Signature).Distinct().Count();
        Assert.True(plays.Count - distinct == 1, "a spin other than the stalled one went twice\n" + log);
        Assert.True(distinct >= Rounds && distinct <= Rounds + 1, $"{distinct} distinct spins for {Rounds} rounds\n" + log);
    }

    [Fact]
    public void A_server_down_20_s_is_retried_at_most_once_per_back_off_step_and_the_session_plays_on()
    {
        double downFrom = double.NaN;
        Proxy.Delay = (path, n) =>
        {
            if (path == "api/slots/play" && n == 10 && double.IsNaN(downFrom))
            {
                downFrom = Proxy.Now;
                Proxy.Down = true;
                _ = Task.Delay(TimeSpan.FromSeconds(20)).ContinueWith(_ => Proxy.Down = false);
            }
            return TimeSpan.Zero;
        };
        var s = Play();
        AssertClean(s);
        double[] steps = [2, 4, 8, 16, 30];
        var during = Proxy.Requests.Where(x => x.At >= downFrom - 0.1).ToList();
        foreach (var call in during.GroupBy(x => x.Path + " " + x.Signature))
        {
            var at = call.Select(x => x.At).Order().ToList();
            for (int i = 1; i < at.Count; i++)
                Assert.True(at[i] - at[i - 1] >= steps[Math.Min(i - 1, steps.Length - 1)] - 0.25, $"{call.Key}: attempts at {string.Join(", ", at)}");
        }
        Assert.True(during.Count(x => x.Code is null && x.Path.StartsWith("api/", StringComparison.Ordinal)) < 20, "attempts while down: " + during.Count);
    }
}
