/*
 * Carries the answers to spins and to the wheel, skill, chips-box and lucky-box actions, together
 * with the round state they share. SlotsBean is the widest: it has the balance and any of the
 * optional parts that a spin touched, such as the grid, line hits or LocalStatus. LocalStatus in
 * turn groups the free-spin, link, bonus and wheel records, which are null when not set. The
 * records are mutable and hold references, so one instance placed in two answers is changed in
 * both.
 */
using System.Text.Json.Serialization;

namespace Velvora.Rules.Records;

/// <summary>
/// One cell of a grid; the grids in LinkInfo and SlotsBean are lists of lists of these, and the
/// amount is decimal so that a cell can carry a fractional value exactly.
/// </summary>
public sealed class SlotsItemBean
{
    [JsonPropertyName("icon_id")] public int IconId { get; set; }
    [JsonPropertyName("amount")] public decimal Amount { get; set; }
}

public sealed class HitBean
{
    [JsonPropertyName("line")] public string Line { get; set; } = "";
    /// <summary>
    /// Starts at zero, as do the other numbers here, so a hit is only meaningful once its creator
    /// has filled them in.
    /// </summary>
    [JsonPropertyName("length")] public int Length { get; set; }
    /// <summary>1-based index of the payline.</summary>
    [JsonPropertyName("order_id")] public int OrderId { get; set; }
    /// <summary>The symbol the line paid for.</summary>
    [JsonPropertyName("follow_id")] public int FollowId { get; set; }
    /// <summary>Chips the line paid.</summary>
    [JsonPropertyName("offset")] public int Offset { get; set; }
}

/// <summary>
/// Its order is an int, while the order in RewardInfo is a string; the two records look alike but
/// are not interchangeable in JSON.
/// </summary>
public sealed class Multiple
{
    [JsonPropertyName("order")] public int Order { get; set; }
    [JsonPropertyName("type")] public int Type { get; set; }
    [JsonPropertyName("amount")] public decimal Amount { get; set; }
}

public sealed class FreeSpinInfo
{
    [JsonPropertyName("progress")] public int Progress { get; set; }
    [JsonPropertyName("max")] public int Max { get; set; }
    [JsonPropertyName("ad_remain")] public int AdRemain { get; set; }
    [JsonPropertyName("respin_remain")] public int RespinRemain { get; set; }
    /// <summary>
    /// Chips are counted as long and money as decimal, so the two running totals are kept apart and
    /// neither passes through floating point.
    /// </summary>
    [JsonPropertyName("total_win_chips")] public long TotalWinChips { get; set; }
    [JsonPropertyName("total_win_money")] public decimal TotalWinMoney { get; set; }
    [JsonPropertyName("multiple_ad")] public int MultipleAd { get; set; }
    /// <summary>
    /// This and the next are independent and null until set; a reader has to test each one
    /// separately.
    /// </summary>
    [JsonPropertyName("multiple")] public Multiple? Multiple { get; set; }
    [JsonPropertyName("multiple_again")] public Multiple? MultipleAgain { get; set; }
}

public sealed class LinkInfo
{
    [JsonPropertyName("progress")] public int Progress { get; set; }
    [JsonPropertyName("ad_remain")] public int AdRemain { get; set; }
    [JsonPropertyName("total_win_chips")] public long TotalWinChips { get; set; }
    [JsonPropertyName("total_win_money")] public decimal TotalWinMoney { get; set; }
    /// <summary>
    /// Begins as an empty outer list. Inner lists must be added before cells can be, and nothing
    /// here enforces their number or length.
    /// </summary>
    [JsonPropertyName("slots")] public List<List<SlotsItemBean>> Slots { get; set; } = [];
}

public sealed class BonusInfo
{
    [JsonPropertyName("type")] public int Type { get; set; }
    [JsonPropertyName("progress")] public int Progress { get; set; }
    [JsonPropertyName("ad_remain")] public int AdRemain { get; set; }
    /// <summary>
    /// Kept as a list of integers beside the separate list of rewards; the type does not tie their
    /// lengths together, so code that pairs them by index must keep them in step.
    /// </summary>
    [JsonPropertyName("status")] public List<int> Status { get; set; } = [];
    [JsonPropertyName("bonus_reward")] public List<RewardInfo> BonusReward { get; set; } = [];
}

/// <summary>
/// Used both inside LocalStatus, where it may be null, and as the info of WheelPlayBean, where a
/// default instance is present from the start.
/// </summary>
public sealed class WheelBean
{
    [JsonPropertyName("timestamp")] public long Timestamp { get; set; }
    [JsonPropertyName("level")] public int Level { get; set; }
    [JsonPropertyName("exp")] public int Exp { get; set; }
    [JsonPropertyName("remain")] public int Remain { get; set; }
    [JsonPropertyName("max")] public int Max { get; set; }
}

/// <summary>
/// The numeric status and the optional parts are set independently. Nothing here stops a status
/// from disagreeing with the parts that are filled, so whoever changes one must keep the others in
/// line.
/// </summary>
public sealed class LocalStatus
{
    [JsonPropertyName("status")] public int Status { get; set; }
    [JsonPropertyName("free_spin_info")] public FreeSpinInfo? FreeSpinInfo { get; set; }
    [JsonPropertyName("link_info")] public LinkInfo? LinkInfo { get; set; }
    [JsonPropertyName("bonus_info")] public BonusInfo? BonusInfo { get; set; }
    [JsonPropertyName("bonus_rate")] public int BonusRate { get; set; }
    [JsonPropertyName("wheel")] public WheelBean? Wheel { get; set; }
}

public sealed class DailySkillInfo
{
    [JsonPropertyName("skill_id")] public int SkillId { get; set; }
    [JsonPropertyName("daily_left_times")] public int DailyLeftTimes { get; set; }
}

/// <summary>
/// The daily entries are a list of skill_id and remaining-times pairs rather than a dictionary, so
/// duplicate ids are possible as far as the type goes and a lookup has to search.
/// </summary>
public sealed class SkillInfo
{
    [JsonPropertyName("timestamp")] public long Timestamp { get; set; }
    [JsonPropertyName("skill_status")] public int SkillStatus { get; set; }
    [JsonPropertyName("skill_effect_times")] public int SkillEffectTimes { get; set; }
    [JsonPropertyName("daily_skill_info")] public List<DailySkillInfo> DailySkillInfo { get; set; } = [];
}

public sealed class ChipsBoxInfo
{
    [JsonPropertyName("timestamp")] public long Timestamp { get; set; }
    [JsonPropertyName("basic_reward")] public long BasicReward { get; set; }
    [JsonPropertyName("daily_times")] public int DailyTimes { get; set; }
    /// <summary>
    /// A bare chip number, while the extra claim below is a whole RewardInfo with its own type and
    /// may be null.
    /// </summary>
    [JsonPropertyName("claim_basic")] public long ClaimBasic { get; set; }
    [JsonPropertyName("max")] public long Max { get; set; }
    [JsonPropertyName("claim_extra")] public RewardInfo? ClaimExtra { get; set; }
}

public sealed class LevelInfo
{
    [JsonPropertyName("level")] public int Level { get; set; }
    [JsonPropertyName("exp")] public int Exp { get; set; }
    [JsonPropertyName("need")] public int Need { get; set; }
    /// <summary>
    /// Starts empty rather than null, so a level record with no reward states is written with an
    /// empty array.
    /// </summary>
    [JsonPropertyName("reward_status")] public List<int> RewardStatus { get; set; } = [];
}

/// <summary>
/// The balance, the rewards and the spin counter have values from the start; the remaining parts
/// are null until set. With the serializer's default options a null part is still written, as null.
/// </summary>
public sealed class SlotsBean
{
    [JsonPropertyName("balance")] public Balance Balance { get; set; } = new();
    /// <summary>
    /// The values are strings, so amounts must be turned into text by the code that fills this,
    /// with a culture-independent format if the client is to parse them.
    /// </summary>
    [JsonPropertyName("rewards")] public Dictionary<string, string> Rewards { get; set; } = [];
    [JsonPropertyName("slots")] public List<List<SlotsItemBean>>? Slots { get; set; }
    [JsonPropertyName("hits")] public List<HitBean>? Hits { get; set; }
    [JsonPropertyName("life")] public LifeBean? Life { get; set; }
    [JsonPropertyName("total_spin_times")] public long TotalSpinTimes { get; set; }
    [JsonPropertyName("local_status")] public LocalStatus? LocalStatus { get; set; }
    [JsonPropertyName("bonus_info")] public BonusInfo? BonusInfo { get; set; }
    [JsonPropertyName("skill_info")] public SkillInfo? SkillInfo { get; set; }
    [JsonPropertyName("chips_box_info")] public ChipsBoxInfo? ChipsBoxInfo { get; set; }
    [JsonPropertyName("cash_info")] public List<CashItemInfo>? CashInfo { get; set; }
    [JsonPropertyName("level_info")] public LevelInfo? LevelInfo { get; set; }
}

/// <summary>
/// Returns the reward together with the balance and the wheel's state, so the three should be taken
/// after the same change; life is the optional part.
/// </summary>
public sealed class WheelPlayBean
{
    [JsonPropertyName("reward")] public RewardInfo Reward { get; set; } = new();
    [JsonPropertyName("balance")] public Balance Balance { get; set; } = new();
    [JsonPropertyName("life")] public LifeBean? Life { get; set; }
    [JsonPropertyName("info")] public WheelBean Info { get; set; } = new();
}

/// <summary>
/// Only the skill state is present by default; the life and round records are null unless the
/// action supplies them.
/// </summary>
public sealed class SkillAdBean
{
    [JsonPropertyName("life")] public LifeBean? Life { get; set; }
    [JsonPropertyName("local_status")] public LocalStatus? LocalStatus { get; set; }
    [JsonPropertyName("skill_info")] public SkillInfo SkillInfo { get; set; } = new();
}

public sealed class ChipsBoxClaimBean
{
    [JsonPropertyName("chips_box_info")] public ChipsBoxInfo ChipsBoxInfo { get; set; } = new();
    [JsonPropertyName("balance")] public Balance Balance { get; set; } = new();
}

public sealed class LuckyBoxBean
{
    [JsonPropertyName("daily_lucky_box")] public int DailyLuckyBox { get; set; }
    [JsonPropertyName("balance")] public Balance Balance { get; set; } = new();
    /// <summary>
    /// A long, so it holds whole amounts only, unlike the decimal amount in RewardInfo.
    /// </summary>
    [JsonPropertyName("reward_amount")] public long RewardAmount { get; set; }
}
