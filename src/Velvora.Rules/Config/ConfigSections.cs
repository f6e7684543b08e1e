using Velvora.Rules.Records;

namespace Velvora.Rules.Config;

// Sections of the operator's configuration. JSON member names are the snake_case of these names.

public sealed class DayConfig
{
    /// <summary>IANA id of the zone whose midnight starts a new game day for every player.</summary>
    public string TimeZone { get; set; } = "Asia/Jakarta";
    /// <summary>How many coming day boundaries the client is told about.</summary>
    public int BoundariesAhead { get; set; } = 14;
}

public sealed class LivesConfig
{
    public int Max { get; set; }
    /// <summary>Seconds per life; 0 = lives never refill.</summary>
    public int CooldownSeconds { get; set; }
    public int AdLives { get; set; }
    public int AdDailyTimes { get; set; }
    public int AdFreeTimes { get; set; }
}

/// <summary>One reel: either an explicit strip ("1,2,12,...") or symbol counts spread evenly around the reel.</summary>
public sealed class ReelColumnConfig
{
    public string? Strip { get; set; }
    public Dictionary<string, int>? Counts { get; set; }
}

public sealed class ReelsConfig
{
    public List<ReelColumnConfig> Normal { get; set; } = [];
    public List<ReelColumnConfig> Free { get; set; } = [];
}

/// <summary>A prize with its draw weight. The client sees order, type and amount.</summary>
public sealed class PrizeConfig
{
    public string Order { get; set; } = "";
    /// <summary>1 money, 2 chips, 4 lives.</summary>
    public int Type { get; set; }
    public decimal Amount { get; set; }
    public int Weight { get; set; }

    public RewardInfo ToRecord() => new() { Order = Order, Type = Type, Amount = Amount };
}

public sealed class MultipleConfig
{
    public int Order { get; set; }
    public int Type { get; set; }
    public decimal Amount { get; set; }
    public int Weight { get; set; }
}

public sealed class DollarConfig
{
    /// <summary>Money paid for 3, 4 and 5-or-more DOLLAR symbols anywhere.</summary>
    public List<decimal> Pays { get; set; } = [];
}

public sealed class FreeSpinsConfig
{
    /// <summary>Free spins for 3, 4 and 5-or-more FREESPINS symbols.</summary>
    public List<int> Awards { get; set; } = [];
    /// <summary>Videos that may double the count at the start (0 or 1).</summary>
    public int DoubleOffers { get; set; } = 1;
    /// <summary>Chance in 1/10000 that a second, higher multiplier is offered after the first.</summary>
    public int MultipleAgainChance { get; set; } = 10000;
}

public sealed class LinkConfig
{
    public int MinCoins { get; set; } = 6;
    public int Respins { get; set; } = 3;
    public int AdOffers { get; set; } = 1;
    /// <summary>Chance in 1/10000 that a free cell lands a coin on a re-spin.</summary>
    public int RespinCoinChance { get; set; }
    /// <summary>Weights of the coin symbols (14..29) that land on re-spins.</summary>
    public Dictionary<string, int> RespinCoinWeights { get; set; } = [];
    /// <summary>Chips of LINK1..LINK9 and money of LINK10..LINK16; must equal the client's table.</summary>
    public List<long> ChipsValues { get; set; } = [];
    public List<decimal> MoneyValues { get; set; } = [];
}

public sealed class BonusGameConfig
{
    public int BoardSize { get; set; } = 16;
    public int SpinPicks { get; set; } = 3;
    public int PanelPicks { get; set; } = 3;
    public int AdOffers { get; set; } = 1;
    public int AdPicks { get; set; } = 2;
    /// <summary>Bonus-panel progress per base spin, in 1/10000 of the panel.</summary>
    public int RatePerSpin { get; set; }
    public List<PrizeConfig> Prizes { get; set; } = [];
}

public sealed class WheelConfig
{
    public int DailySpins { get; set; }
    public int ExpPerSpin { get; set; }
    /// <summary>Entry level − 1: experience needed to leave that level.</summary>
    public List<int> LevelUp { get; set; } = [];
    /// <summary>Eight prizes per level, keyed by the level as decimal text.</summary>
    public Dictionary<string, List<PrizeConfig>> Levels { get; set; } = [];
}

public sealed class SkillConfig
{
    public int Id { get; set; }
    public int DailyTimes { get; set; }
    /// <summary>Base spins the boost lasts.</summary>
    public int Spins { get; set; }
    /// <summary>"chips_multiplier", "money_multiplier", "chips_percent" or "bonus_rate".</summary>
    public string Effect { get; set; } = "";
    public int Value { get; set; }
}

public sealed class SkillsConfig
{
    public int MinSpins { get; set; } = 12;
    public List<SkillConfig> List { get; set; } = [];
}

public sealed class PiggyConfig
{
    /// <summary>Share of each chips win put in the bank, in 1/10000.</summary>
    public int ShareBasisPoints { get; set; }
    public long Capacity { get; set; }
    public int DailyClaims { get; set; }
    public long MinClaim { get; set; } = 1;
    /// <summary>Bonus of a claim; a prize of type 0 means no bonus.</summary>
    public List<PrizeConfig> Extras { get; set; } = [];
}

public sealed class LuckyBoxConfig
{
    public int DailyBoxes { get; set; }
    public List<PrizeConfig> Prizes { get; set; } = [];
}

public sealed class LevelConfig
{
    public int ExpPerSpin { get; set; } = 1;
    public int NeedBase { get; set; }
    public int NeedStep { get; set; }
    public List<LevelRewardConfig> Rewards { get; set; } = [];
}

public sealed class CashOfferConfig
{
    public int Id { get; set; }
    /// <summary>"ID" for the Indonesian e-wallet offers; "*" for everyone else (coupon flow).</summary>
    public string Country { get; set; } = "*";
    public string Name { get; set; } = "";
    public int OutType { get; set; }
    public decimal OutAmount { get; set; }
    /// <summary>1 = paid with money, 2 = paid with chips.</summary>
    public int InType { get; set; }
    public decimal InAmount { get; set; }
    public int Rank { get; set; }
    public string Currency { get; set; } = "";
    public string Icon { get; set; } = "";
    public List<string> Ways { get; set; } = [];
    public int DailyLimit { get; set; } = 1;
    public int MinLevel { get; set; }
}

public sealed class NewPlayerConfig
{
    public long Chips { get; set; }
    public decimal Money { get; set; }
}

public sealed class LimitsConfig
{
    /// <summary>Money a player can win from spins in one game day; beyond it money symbols stop landing.</summary>
    public decimal DailySpinMoneyCap { get; set; }
}
