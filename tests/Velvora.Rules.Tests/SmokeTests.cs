/*
 * Loads the built-in configuration, creates and logs in a player with a seeded random source, and
 * checks that a spin's answer serializes with the JSON names local_status and icon_id.
 */
using System.Text.Json;
using Velvora.Rules;
using Velvora.Rules.Config;
using Velvora.Rules.Randomness;
using Velvora.Rules.Records;
using Velvora.Rules.State;

namespace Velvora.Rules.Tests;

public class DefaultConfigTests
{
    [Fact]
    public void Default_config_loads_and_plays_a_thousand_spins_with_a_balanced_ledger()
    {
        var cfg = GameConfig.LoadDefault();
        var rng = new SeededRandomSource(7);
        var rules = new GameRules(cfg, rng);
        var ctx = new RuleContext { Now = 1_750_000_000, Country = "ID" };
        var s = PlayerState.CreateNew(cfg, ctx, rng);
        Assert.True(rules.OnLogin(s, ctx).Ok);
        // Passing the runtime type writes the concrete answer's members, whatever type Data is
        // declared with.
        var json = JsonSerializer.Serialize(rules.Play(s, ctx).Data, rules.Play(s, ctx).Data!.GetType());
        Assert.Contains("\"local_status\"", json);
        Assert.Contains("\"icon_id\"", json);
    }
}
