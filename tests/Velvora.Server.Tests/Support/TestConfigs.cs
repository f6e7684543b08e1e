using System.Text.Json.Nodes;
using Velvora.Rules.Config;

namespace Velvora.Server.Tests.Support;

/// <summary>Test-only configurations: the shipped one with a few values changed, loaded (and validated) like any other.</summary>
public static class TestConfigs
{
    public static GameConfig With(Action<JsonObject> change)
    {
        var node = JsonNode.Parse(GameConfig.LoadDefault().ToJson())!.AsObject();
        change(node);
        return GameConfig.FromJson(node.ToJsonString());
    }

    /// <summary>Every cash-out offer open from the first level.</summary>
    public static GameConfig OpenCashOut() => With(OpenCash);

    public static void OpenCash(JsonObject c)
    {
        foreach (var offer in c["cash"]!.AsArray()) offer!["min_level"] = 0;
    }

    /// <summary>
    /// Fixed reels: every reel of the base game gets <paramref name="normal"/>, every free-spin reel <paramref name="free"/>
    /// (symbol numbers separated by commas). A three-symbol strip shows all three symbols in some order on each reel, so
    /// the grid's contents are known whatever the draw; the daily money cap is lifted so no reel is redrawn.
    /// </summary>
    public static void Reels(JsonObject c, string normal, string free)
    {
        JsonArray Five(string strip) => [.. Enumerable.Range(0, 5).Select(_ => (JsonNode)new JsonObject { ["strip"] = strip })];
        c["reels"] = new JsonObject { ["normal"] = Five(normal), ["free"] = Five(free) };
        c["limits"]!["daily_spin_money_cap"] = 0;
    }
}
