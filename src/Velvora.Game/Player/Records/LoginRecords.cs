using Velvora.Game.Player;

namespace Link;

/// <summary>Answer of the three logins.</summary>
public class LoginBean
{
    public long user_id;
    public string? authorization;
    public string? country;
    public int country_code;
    public int date;
    public long total_spin_times;
    public Balance? balance;
    public LifeBean? life;
    public Dictionary<string, string>? abtest_tags;
    public LocalStatus? local_status;
    public BonusInfo? bonus_info;
    public SkillInfo? skill_info;
    public ChipsBoxInfo? chips_box_info;
    public int daily_lucky_box;
    public LevelInfo? level_info;
    public List<CashItemInfo>? cash_info;
}

/// <summary>One ad format's unit ids by A/B group; the first entry of a list is used.</summary>
public class AdUnitCustom
{
    public string? country;
    public List<string>? A;
    public List<string>? B;
    public List<string>? C;
    public List<string>? D;
    public List<string>? E;
    public List<string>? F;
    public List<string>? X;

    /// <summary>Groups A to F fall back to X only when their list is absent; an empty list gives none.</summary>
    public string? GetAdUnit(string? ab)
    {
        List<string>? list = ab switch
        {
            "A" => A ?? X,
            "B" => B ?? X,
            "C" => C ?? X,
            "D" => D ?? X,
            "E" => E ?? X,
            "F" => F ?? X,
            _ => X,
        };
        return list is { Count: > 0 } ? list[0] : null;
    }
}

/// <summary>The server's day-boundary times, Unix seconds.</summary>
public class ConfigRefresh
{
    public List<long>? login;

    /// <summary>The next boundary after the server clock, or -1.</summary>
    public long GetServerTodayEndTime()
    {
        if (login is null) return -1;
        long now = LocalPlayer.GetTimestamp();
        long best = -1;
        foreach (var t in login)
            if (t > now && (best < 0 || t < best)) best = t;
        return best;
    }
}

/// <summary>Answer of the configuration request.</summary>
public class ConfigBean
{
    public LifeConfig? life;
    public LinesConfig? lines;
    public List<RewardInfo>? bonus;
    public Dictionary<string, Dictionary<string, AdUnitCustom?>?>? ad_unit;
    public ConfigRefresh? refresh;
    public Multiple[]? multiple;
    public WheelConfigBean? wheel;
    [JsonRename("switch")]
    public Dictionary<string, string>? switchs;
    public Dictionary<string, string>? adjoe;
    public List<CashConfigBean>? cash;
    public List<LevelRewardConfig>? level_reward;
    public PayTableConfig? pay_table;
}

/// <summary>What the game pays, for the help pages: line pays by symbol id, dollar pays, free spins, the lines.</summary>
public class PayTableConfig
{
    /// <summary>Chips per line for 3, 4 and 5 in a line, by symbol id (normal symbols and WILD).</summary>
    public Dictionary<string, List<long>>? pays;
    /// <summary>Money for 3, 4 and 5-or-more DOLLAR symbols anywhere.</summary>
    public List<double>? dollar;
    public List<int>? free_spins;
    /// <summary>One digit per column: the row (1 top .. 3 bottom) the line runs through.</summary>
    public List<string>? lines;
    public int bonus_symbols;
    public int link_coins;
    public int link_respins;
}
