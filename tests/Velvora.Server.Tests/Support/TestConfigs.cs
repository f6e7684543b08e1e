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
    public static GameConfig OpenCashOut() => With(c =>
    {
        foreach (var offer in c["cash"]!.AsArray()) offer!["min_level"] = 0;
    });
}
