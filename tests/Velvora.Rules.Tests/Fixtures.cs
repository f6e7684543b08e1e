/*
 * Shared ground for the rule tests: two request contexts for the same moment, one without and one
 * with a watched video, altered configurations, and a seeded player who has logged in. Tests
 * usually build a configuration with With or NormalReels, pass it to Start, and wrap their calls
 * in Check.
 */
using System.Text.Json.Nodes;
using Velvora.Rules.Config;
using Velvora.Rules.Randomness;
using Velvora.Rules.State;

namespace Velvora.Rules.Tests;

/// <summary>Configurations derived from the shipped one, with reels that force a feature.</summary>
internal static class Fixtures
{
    public static readonly RuleContext Ctx = new() { Now = 1_767_225_600, Country = "ID" };
    public static readonly RuleContext Video = Ctx with { AdSource = "max", NetworkId = "net" };

    public static GameConfig With(Action<JsonObject> edit)
    {
        // Loads the defaults again on each call and edits a JSON copy, so one test's change cannot
        // reach another. Going back through FromJson builds everything derived from the edited
        // values anew.
        var node = JsonNode.Parse(GameConfig.LoadDefault().ToJson())!.AsObject();
        edit(node);
        return GameConfig.FromJson(node.ToJsonString());
    }

    /// <summary>Every normal reel shows only <paramref name="strip"/>.</summary>
    public static GameConfig NormalReels(string strip) => With(n =>
    {
        var reels = new JsonArray();
        for (var c = 0; c < 5; c++) reels.Add(new JsonObject { ["strip"] = strip });
        n["reels"]!["normal"] = reels;
    });

    public static (GameRules Rules, PlayerState State) Start(GameConfig cfg, ulong seed = 1)
    {
        // One random source serves both the rules and the new player, so a seed fixes the whole
        // run, but an added or moved draw shifts all later ones.
        var rng = new SeededRandomSource(seed);
        var rules = new GameRules(cfg, rng);
        var state = PlayerState.CreateNew(cfg, Ctx, rng);
        Assert.True(rules.OnLogin(state, Ctx).Ok);
        return (rules, state);
    }

    /// <summary>Runs a call and checks the contract: refusals change nothing; successes book exactly the balance change.</summary>
    public static RuleResult Check(PlayerState s, Func<RuleResult> call)
    {
        // Taken as text because the call changes the state object in place; a second reference
        // would show the change too.
        var before = s.ToJson();
        var money = s.Money;
        var chips = s.Chips;
        var r = call();
        if (!r.Ok)
        {
            Assert.Equal(before, s.ToJson());
            Assert.Empty(r.Ledger);
            return r;
        }
        Assert.Equal(s.Money - money, r.Ledger.Where(e => e.Currency == Currency.Money).Sum(e => e.Amount));
        Assert.Equal(s.Chips - chips, r.Ledger.Where(e => e.Currency == Currency.Chips).Sum(e => (long)e.Amount));
        Assert.True(s.Money >= 0 && s.Chips >= 0);
        return r;
    }
}
