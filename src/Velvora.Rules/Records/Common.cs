/*
 * Holds plain data that System.Text.Json writes under the names in the attributes; there is no
 * logic or validation here. Non-nullable references start as an empty object, list or string, so a
 * new record is complete before anything is filled in. Nullable ones start as null, which lets a
 * part be marked as absent. LifeBean nests the smaller life records, and MessageMarkBean joins a
 * balance with an optional life record and cash list.
 */
using System.Text.Json.Serialization;

namespace Velvora.Rules.Records;

// The records the game client reads. Member names are the JSON names the client maps by;
// money is decimal here (exact ledger sums) and goes out as a JSON number.

public sealed class Balance
{
    [JsonPropertyName("money")] public decimal Money { get; set; }
    [JsonPropertyName("chips")] public long Chips { get; set; }
}

public sealed class RewardInfo
{
    [JsonPropertyName("order")] public string Order { get; set; } = "";
    [JsonPropertyName("type")] public int Type { get; set; }
    [JsonPropertyName("amount")] public decimal Amount { get; set; }
}

public sealed class LifeBeanData
{
    [JsonPropertyName("timestamp")] public long Timestamp { get; set; }
    [JsonPropertyName("cd")] public int Cd { get; set; }
    [JsonPropertyName("extra")] public int Extra { get; set; }
}

public sealed class LifeBeanConvert
{
    [JsonPropertyName("time")] public long Time { get; set; }
    /// <summary>
    /// Stays null until set, unlike the life object in LifeBean, so a reader must check it before
    /// use.
    /// </summary>
    [JsonPropertyName("life")] public LifeBeanData? Life { get; set; }
}

public sealed class LifeBean
{
    [JsonPropertyName("life")] public LifeBeanData Life { get; set; } = new();
    [JsonPropertyName("life_ad_times_left")] public int LifeAdTimesLeft { get; set; }
    [JsonPropertyName("free_life_times")] public int FreeLifeTimes { get; set; }
    [JsonPropertyName("convert")] public List<LifeBeanConvert> Convert { get; set; } = [];
}

public sealed class MessageMarkBean
{
    [JsonPropertyName("balance")] public Balance Balance { get; set; } = new();
    [JsonPropertyName("life")] public LifeBean? Life { get; set; }
    [JsonPropertyName("cash_info")] public List<CashItemInfo>? CashInfo { get; set; }
}
