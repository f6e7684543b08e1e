/*
 * Tests the stored player state, the JSON member names and the checks on a configuration directly
 * against GameRules, without a server. The long run drives spins through the state machine,
 * closing any feature that blocks play, and sends the state through JSON after each step. The
 * other tests feed in broken input and expect one exception type per kind of input:
 * GameConfigException for configurations, FormatException for stored state.
 */
using System.Text.Json;
using Velvora.Rules.Config;
using Velvora.Rules.Records;
using Velvora.Rules.State;
using static Velvora.Rules.Tests.Fixtures;

namespace Velvora.Rules.Tests;

public class StateAndConfigTests
{
    [Fact]
    public void A_thousand_default_spins_keep_the_ledger_and_survive_a_json_round_trip()
    {
        var (rules, s) = Start(GameConfig.LoadDefault(), seed: 42);
        // Far more lives than the thousand spins need, so a refused spin points to an open feature
        // and not to a lack of lives.
        s.Lives.Extra = 100_000;
        for (var i = 0; i < 1000; i++)
        {
            var r = Check(s, () => rules.Play(s, Ctx));
            if (!r.Ok)
            {
                // Out of normal play: close whatever the spin started.
                if (s.Status == RoundStatus.FreeSpins) Check(s, () => rules.FreeSpinEnd(s, Ctx, null));
                else if (s.Status == RoundStatus.Link) Check(s, () => rules.LinkEnd(s, Ctx));
                else if (s.Status == RoundStatus.Bonus)
                {
                    while (s.Bonus!.Progress > 0) Check(s, () => rules.BonusPlay(s, Ctx, Array.IndexOf(s.Bonus.Items, 0) + 1, 2));
                    // A board can be ended once its Progress is 0. The loop above gets there by
                    // picking the first item still at 0; items are numbered from 1, hence the + 1
                    // on the array index.
                    Check(s, () => rules.BonusEnd(s, Ctx));
                }
            }
            var copy = PlayerState.FromJson(s.ToJson());
            Assert.Equal(s.ToJson(), copy.ToJson());
        }
    }

    [Fact]
    public void Answers_use_the_member_names_the_client_reads()
    {
        var (rules, s) = Start(GameConfig.LoadDefault());
        var json = JsonSerializer.Serialize(rules.Play(s, Ctx).Data, typeof(SlotsBean));
        // The names are searched with their quotes, so "life" cannot be satisfied by
        // "life_ad_times_left".
        foreach (var name in new[] { "\"balance\"", "\"rewards\"", "\"slots\"", "\"icon_id\"", "\"hits\"", "\"life\"", "\"life_ad_times_left\"",
                     "\"total_spin_times\"", "\"local_status\"", "\"bonus_rate\"", "\"skill_info\"", "\"daily_skill_info\"", "\"chips_box_info\"",
                     "\"cash_info\"", "\"level_info\"", "\"reward_status\"" })
            Assert.Contains(name, json);
        var config = JsonSerializer.Serialize(rules.BuildClientConfig(s, Ctx));
        Assert.Contains("\"switch\"", config);
        Assert.Contains("\"level_up\"", config);
        Assert.Contains("\"default\"", config);
    }

    [Fact]
    public void A_bad_configuration_lists_every_problem()
    {
        var e = Assert.Throws<GameConfigException>(() => With(n =>
        {
            n["lives"]!["max"] = 0;
            n["paylines"]![0] = "2222";
            n["day"]!["time_zone"] = "Nowhere/City";
        }));
        // All three faults must be reported together, which fails if loading stops at the first
        // one.
        Assert.Equal(3, e.Problems.Count);
        Assert.Contains(e.Problems, p => p.Contains("lives.max"));
        Assert.Contains(e.Problems, p => p.Contains("Nowhere/City"));
        Assert.Throws<GameConfigException>(() => GameConfig.FromJson("{\"unknown_section\": 1}"));
        Assert.Throws<GameConfigException>(() => GameConfig.FromJson("not json"));
    }

    [Fact]
    public void Stored_state_from_a_newer_schema_is_refused()
    {
        var s = PlayerState.CreateNew(GameConfig.LoadDefault(), Ctx, new Randomness.SeededRandomSource(1));
        // The replacement relies on the exact text and the current version 1. If either changes,
        // nothing is replaced, the state loads and the test fails.
        var json = s.ToJson().Replace("\"schema_version\":1", "\"schema_version\":99");
        Assert.Throws<FormatException>(() => PlayerState.FromJson(json));
        Assert.Throws<FormatException>(() => PlayerState.FromJson("{"));
    }

    [Fact]
    public void Counts_spread_around_the_reel_without_clumping()
    {
        var strip = GameConfig.Spread([(1, 4), (2, 4), (3, 2)]);
        Assert.Equal(10, strip.Length);
        // The modulo makes the strip a circle: the stop at index 9 is compared with the one at
        // index 0.
        for (var i = 0; i < strip.Length; i++) Assert.NotEqual(strip[i], strip[(i + 1) % strip.Length]);
    }
}
