using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Velvora.Server.Storage;

namespace Velvora.Server.Game;

/// <summary>One step of a round as the player saw it: the request's answer, cut down to what a replay needs.</summary>
public sealed class RoundStep
{
    /// <summary>"spin", "free_spin", "respin", "free_spin_double", "free_spin_end", "link_more", "link_end", "bonus_pick", "bonus_more", "bonus_end".</summary>
    [JsonPropertyName("kind")] public string Kind { get; set; } = "";
    [JsonPropertyName("time")] public long Time { get; set; }
    /// <summary>The round status after the step (1 normal, 2 free spins, 3 link, 4 bonus).</summary>
    [JsonPropertyName("status")] public int Status { get; set; }
    [JsonPropertyName("chips")] public long Chips { get; set; }
    [JsonPropertyName("money")] public decimal Money { get; set; }
    /// <summary>The grid as answered (columns of three), for the steps that spin.</summary>
    [JsonPropertyName("slots")] public JsonNode? Slots { get; set; }
    [JsonPropertyName("hits")] public JsonNode? Hits { get; set; }
    [JsonPropertyName("free_spin_info")] public JsonNode? FreeSpinInfo { get; set; }
    [JsonPropertyName("link_info")] public JsonNode? LinkInfo { get; set; }
    [JsonPropertyName("bonus_info")] public JsonNode? BonusInfo { get; set; }
}

public sealed class RoundRecord
{
    /// <summary>The id of the round's first request: stable, so a client can tell rounds apart.</summary>
    [JsonPropertyName("id")] public long Id { get; set; }
    [JsonPropertyName("started")] public long Started { get; set; }
    /// <summary>False for a round still under way (its last step left the machine in a feature).</summary>
    [JsonPropertyName("finished")] public bool Finished { get; set; }
    [JsonPropertyName("chips")] public long Chips { get; set; }
    [JsonPropertyName("money")] public decimal Money { get; set; }
    [JsonPropertyName("steps")] public List<RoundStep> Steps { get; set; } = [];
}

public sealed class RoundHistoryBean
{
    [JsonPropertyName("rounds")] public List<RoundRecord> Rounds { get; set; } = [];
}

/// <summary>
/// The player's last rounds, put together from the answers the server kept: a round starts with the first step taken
/// in normal play and ends with the step that returns to it. Nothing is stored for the history itself, so it shows
/// exactly what the player was answered.
/// </summary>
public static class RoundHistory
{
    public const int Rounds = 10;
    private const int Page = 512;
    // A round of free spins with link rounds inside runs to a few hundred steps; past this the history stops looking.
    private const int MaxAnswers = 20_000;

    public static readonly IReadOnlyList<string> Paths =
    [
        "api/slots/play", "api/slots/freespin/ad", "api/slots/freespin/end", "api/slots/link/ad", "api/slots/link/end",
        "api/slots/bonus/play", "api/slots/bonus/ad", "api/slots/bonus/end",
    ];

    public static RoundHistoryBean Read(IStoreReader store, long playerId, int rounds = Rounds)
    {
        // Newest first until the rounds wanted are known to have begun: one normal-play answer before each of them.
        var answers = new List<KeptAnswer>();
        var boundaries = 0;
        var before = long.MaxValue;
        while (answers.Count < MaxAnswers)
        {
            var page = store.ListKeptAnswers(playerId, Paths, before, Page);
            foreach (var a in page)
            {
                answers.Add(a);
                if (StatusOf(Parse(a)) == 1) boundaries++;
            }
            if (page.Count < Page || boundaries > rounds) break;
            before = page[^1].RequestId;
        }
        answers.Reverse();
        return Build(answers, rounds);
    }

    /// <summary>Groups answers (oldest first) into rounds and keeps the newest <paramref name="rounds"/>, newest first.</summary>
    public static RoundHistoryBean Build(IReadOnlyList<KeptAnswer> answers, int rounds = Rounds)
    {
        var all = new List<RoundRecord>();
        RoundRecord? current = null;
        // The oldest kept answer's predecessor is unknown; it is taken as normal play (the player's first spin).
        var before = 1;
        foreach (var a in answers)
        {
            var data = Parse(a);
            if (data is null) continue;
            var status = StatusOf(data);
            if (current is null || before == 1)
            {
                current = new RoundRecord { Id = a.RequestId, Started = a.CreatedAt };
                all.Add(current);
            }
            var step = Step(a, data, before, status);
            current.Steps.Add(step);
            current.Chips += step.Chips;
            current.Money += step.Money;
            current.Finished = status == 1;
            before = status;
        }
        var bean = new RoundHistoryBean();
        for (var i = all.Count - 1; i >= 0 && bean.Rounds.Count < rounds; i--) bean.Rounds.Add(all[i]);
        return bean;
    }

    private static RoundStep Step(KeptAnswer a, JsonNode data, int before, int status)
    {
        var rewards = data["rewards"];
        var local = data["local_status"];
        return new RoundStep
        {
            Kind = KindOf(a.Path, before),
            Time = a.CreatedAt,
            Status = status,
            Chips = long.TryParse(rewards?["2"]?.GetValue<string>(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var c) ? c : 0,
            Money = decimal.TryParse(rewards?["1"]?.GetValue<string>(), NumberStyles.Number, CultureInfo.InvariantCulture, out var m) ? m : 0m,
            Slots = data["slots"]?.DeepClone(),
            Hits = data["slots"] is null ? null : data["hits"]?.DeepClone(),
            FreeSpinInfo = local?["free_spin_info"]?.DeepClone(),
            LinkInfo = local?["link_info"]?.DeepClone(),
            BonusInfo = local?["bonus_info"]?.DeepClone(),
        };
    }

    private static string KindOf(string path, int before) => path switch
    {
        "api/slots/play" => before switch { 2 => "free_spin", 3 => "respin", _ => "spin" },
        "api/slots/freespin/ad" => "free_spin_double",
        "api/slots/freespin/end" => "free_spin_end",
        "api/slots/link/ad" => "link_more",
        "api/slots/link/end" => "link_end",
        "api/slots/bonus/play" => "bonus_pick",
        "api/slots/bonus/ad" => "bonus_more",
        "api/slots/bonus/end" => "bonus_end",
        _ => "other",
    };

    private static JsonNode? Parse(KeptAnswer a)
    {
        if (a.DataJson is null) return null;
        try { return JsonNode.Parse(a.DataJson); }
        catch (System.Text.Json.JsonException) { return null; }
    }

    private static int StatusOf(JsonNode? data) =>
        data?["local_status"]?["status"] is JsonValue v && v.TryGetValue<int>(out var s) ? s : 0;
}
