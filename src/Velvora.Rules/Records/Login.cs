/*
 * Carries two large object trees as plain data: LoginBean for one player's state and ConfigBean
 * for the game's settings. Both are built by filling nested records, many of which are shared with
 * the spin and wheel answers, so a changed JSON name here or there shows up in several answers.
 * Nested objects and collections mostly start empty rather than null, which lets code fill them
 * without creating them first. Nothing is checked or computed here; the code that fills a record
 * must keep its values consistent.
 */
using System.Text.Json.Serialization;

namespace Velvora.Rules.Records;

/// <summary>
/// Appears in the login record and, as an optional list, in the spin and message records, so a
/// renamed field changes those three answers together.
/// </summary>
public sealed class CashItemInfo
{
    [JsonPropertyName("cash_id")] public int CashId { get; set; }
    [JsonPropertyName("show")] public int Show { get; set; }
    /// <summary>
    /// Text, while the neighbouring need and real are whole numbers; a numeric condition has to be
    /// formatted before it is stored.
    /// </summary>
    [JsonPropertyName("condition")] public string Condition { get; set; } = "";
    [JsonPropertyName("real")] public int Real { get; set; }
    [JsonPropertyName("need")] public int Need { get; set; }
    [JsonPropertyName("status")] public int Status { get; set; }
    [JsonPropertyName("desc")] public string Desc { get; set; } = "";
}

public sealed class CashConfigBean
{
    [JsonPropertyName("id")] public int Id { get; set; }
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("out_type")] public int OutType { get; set; }
    /// <summary>
    /// Decimal keeps fractional amounts exact, as a double could not; the separate amount field
    /// below is an int and holds whole numbers only.
    /// </summary>
    [JsonPropertyName("out_amount")] public decimal OutAmount { get; set; }
    [JsonPropertyName("in_type")] public int InType { get; set; }
    [JsonPropertyName("in_amount")] public decimal InAmount { get; set; }
    [JsonPropertyName("amount")] public int Amount { get; set; }
    [JsonPropertyName("rank")] public int Rank { get; set; }
    [JsonPropertyName("currency")] public string Currency { get; set; } = "";
    [JsonPropertyName("exchange_all")] public int ExchangeAll { get; set; }
    [JsonPropertyName("icon")] public string Icon { get; set; } = "";
}

public sealed class LoginBean
{
    [JsonPropertyName("user_id")] public long UserId { get; set; }
    /// <summary>Filled in by the server, which owns credentials.</summary>
    [JsonPropertyName("authorization")] public string Authorization { get; set; } = "";
    [JsonPropertyName("country")] public string Country { get; set; } = "";
    [JsonPropertyName("country_code")] public int CountryCode { get; set; }
    [JsonPropertyName("date")] public int Date { get; set; }
    [JsonPropertyName("total_spin_times")] public long TotalSpinTimes { get; set; }
    [JsonPropertyName("balance")] public Balance Balance { get; set; } = new();
    [JsonPropertyName("life")] public LifeBean Life { get; set; } = new();
    /// <summary>
    /// Starts as an empty dictionary and is then written as an empty JSON object, not as null. Keys
    /// go out as stored unless the serializer options set a dictionary key policy.
    /// </summary>
    [JsonPropertyName("abtest_tags")] public Dictionary<string, string> AbtestTags { get; set; } = [];
    /// <summary>
    /// Has a bonus_info field of its own, next to the one directly on this record. They are
    /// separate properties, so setting one leaves the other as it was.
    /// </summary>
    [JsonPropertyName("local_status")] public LocalStatus LocalStatus { get; set; } = new();
    [JsonPropertyName("bonus_info")] public BonusInfo? BonusInfo { get; set; }
    [JsonPropertyName("skill_info")] public SkillInfo SkillInfo { get; set; } = new();
    [JsonPropertyName("chips_box_info")] public ChipsBoxInfo ChipsBoxInfo { get; set; } = new();
    [JsonPropertyName("daily_lucky_box")] public int DailyLuckyBox { get; set; }
    [JsonPropertyName("level_info")] public LevelInfo LevelInfo { get; set; } = new();
    /// <summary>
    /// An empty list here, where the spin and message records use null, so this answer can carry a
    /// list with no entries without the caller having to create it.
    /// </summary>
    [JsonPropertyName("cash_info")] public List<CashItemInfo> CashInfo { get; set; } = [];
}

public sealed class LifeConfig
{
    [JsonPropertyName("max")] public int Max { get; set; }
}

public sealed class LinesConfig
{
    /// <summary>
    /// The C# name and the JSON name differ: the dictionary is written under "default". Renaming
    /// the property is harmless to the JSON, but changing the attribute is not.
    /// </summary>
    [JsonPropertyName("default")] public Dictionary<string, string> Configs { get; set; } = [];
}

/// <summary>
/// The lists are nullable and start as null, unlike most collections in these records. A missing
/// list and an empty one therefore stay distinguishable, and code that adds to a list must create
/// it first.
/// </summary>
public sealed class AdUnitCustom
{
    [JsonPropertyName("country")] public string? Country { get; set; }
    [JsonPropertyName("A")] public List<string>? A { get; set; }
    [JsonPropertyName("B")] public List<string>? B { get; set; }
    [JsonPropertyName("C")] public List<string>? C { get; set; }
    [JsonPropertyName("D")] public List<string>? D { get; set; }
    [JsonPropertyName("E")] public List<string>? E { get; set; }
    [JsonPropertyName("F")] public List<string>? F { get; set; }
    [JsonPropertyName("X")] public List<string>? X { get; set; }
}

public sealed class ConfigRefresh
{
    [JsonPropertyName("login")] public List<long> Login { get; set; } = [];
}

public sealed class WheelConfigBean
{
    [JsonPropertyName("level_up")] public List<int> LevelUp { get; set; } = [];
    /// <summary>
    /// The keys are strings because JSON object keys are; a numeric key must be formatted the same
    /// way by writer and reader, since "1" and "01" are different entries.
    /// </summary>
    [JsonPropertyName("rewards")] public Dictionary<string, List<RewardInfo>> Rewards { get; set; } = [];
}

/// <summary>
/// Holds a type and an amount as RewardInfo does, but under the JSON names reward_type and
/// reward_amount, so the two types cannot replace each other without changing the JSON.
/// </summary>
public sealed class LevelRewardConfig
{
    [JsonPropertyName("level")] public int Level { get; set; }
    [JsonPropertyName("reward_type")] public int RewardType { get; set; }
    [JsonPropertyName("reward_amount")] public decimal RewardAmount { get; set; }
}

public sealed class ConfigBean
{
    [JsonPropertyName("life")] public LifeConfig Life { get; set; } = new();
    [JsonPropertyName("lines")] public LinesConfig Lines { get; set; } = new();
    [JsonPropertyName("bonus")] public List<RewardInfo> Bonus { get; set; } = [];
    /// <summary>
    /// Two levels of string keys lead to one AdUnitCustom. An inner dictionary must be created and
    /// added before an entry can be put in it; only the outer one exists from the start.
    /// </summary>
    [JsonPropertyName("ad_unit")] public Dictionary<string, Dictionary<string, AdUnitCustom>> AdUnit { get; set; } = [];
    [JsonPropertyName("refresh")] public ConfigRefresh Refresh { get; set; } = new();
    [JsonPropertyName("multiple")] public List<Multiple> Multiple { get; set; } = [];
    [JsonPropertyName("wheel")] public WheelConfigBean Wheel { get; set; } = new();
    /// <summary>
    /// The JSON name is a C# keyword, so the property has another name and the attribute supplies
    /// the one that is written.
    /// </summary>
    [JsonPropertyName("switch")] public Dictionary<string, string> Switchs { get; set; } = [];
    [JsonPropertyName("adjoe")] public Dictionary<string, string> Adjoe { get; set; } = [];
    [JsonPropertyName("cash")] public List<CashConfigBean> Cash { get; set; } = [];
    [JsonPropertyName("level_reward")] public List<LevelRewardConfig> LevelReward { get; set; } = [];
    /// <summary>
    /// Never null by default, but its lists start empty and its numbers at zero, so an unfilled
    /// table is still written as a table, one with nothing in it.
    /// </summary>
    [JsonPropertyName("pay_table")] public PayTableConfig PayTable { get; set; } = new();
}

/// <summary>What the game pays, as the help pages show it: the same numbers the spins are settled with.</summary>
public sealed class PayTableConfig
{
    /// <summary>Chips per line for 3, 4 and 5 of a symbol (normal symbols 1..9 and WILD 12), by symbol id.</summary>
    [JsonPropertyName("pays")] public Dictionary<string, List<long>> Pays { get; set; } = [];
    /// <summary>Money for 3, 4 and 5-or-more DOLLAR symbols anywhere.</summary>
    [JsonPropertyName("dollar")] public List<decimal> Dollar { get; set; } = [];
    /// <summary>Free spins for 3, 4 and 5-or-more FREESPINS symbols.</summary>
    [JsonPropertyName("free_spins")] public List<int> FreeSpins { get; set; } = [];
    /// <summary>The pay lines, one digit (row 1..3 from the top) per column.</summary>
    [JsonPropertyName("lines")] public List<string> Lines { get; set; } = [];
    /// <summary>BONUS symbols that open the pick board.</summary>
    [JsonPropertyName("bonus_symbols")] public int BonusSymbols { get; set; }
    /// <summary>Coins that start a link round, and its re-spins.</summary>
    [JsonPropertyName("link_coins")] public int LinkCoins { get; set; }
    /// <summary>
    /// Filled separately from the coin count above; both are plain integers that start at zero, and
    /// neither follows from the other.
    /// </summary>
    [JsonPropertyName("link_respins")] public int LinkRespins { get; set; }
}
