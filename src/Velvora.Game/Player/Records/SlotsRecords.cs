namespace Link;

/// <summary>One cell of a grid.</summary>
public class SlotsItemBean
{
    public int icon_id;
    public float amount;
}

/// <summary>One winning line: one digit per column, the 1-based row it passes.</summary>
public class HitBean
{
    public string? line;
    public int length;
    public int order_id;
    public int follow_id;
    public int offset;
}

/// <summary>Answer of the play request and of most feature calls.</summary>
public class SlotsBean
{
    public Balance? balance;
    public Dictionary<string, string>? rewards;
    public List<List<SlotsItemBean>>? slots;
    public List<HitBean>? hits;
    public LifeBean? life;
    public long total_spin_times;
    public LocalStatus? local_status;
    public BonusInfo? bonus_info;
    public SkillInfo? skill_info;
    public ChipsBoxInfo? chips_box_info;
    public List<CashItemInfo>? cash_info;
    public LevelInfo? level_info;
}

public class LocalStatus
{
    /// <summary>1 normal play, 2 free spins, 3 link round, 4 bonus game.</summary>
    public int status;
    public FreeSpinInfo? free_spin_info;
    public LinkInfo? link_info;
    public BonusInfo? bonus_info;
    /// <summary>Bonus progress; the panel is full at 10000.</summary>
    public int bonus_rate;
    public WheelBean? wheel;
}

public class Multiple
{
    public int order;
    public int type;
    public float amount;
}

public class FreeSpinInfo
{
    public int progress;
    public int max;
    public int ad_remain;
    public int respin_remain;
    public long total_win_chips;
    public float total_win_money;
    public int multiple_ad;
    public Multiple? multiple;
    public Multiple? multiple_again;
}

public class LinkInfo
{
    public int progress;
    public int ad_remain;
    public long total_win_chips;
    public float total_win_money;
    public List<List<SlotsItemBean>>? slots;
}

/// <summary>One prize. Equal when the <c>order</c> texts are equal; hashing stays per object.</summary>
#pragma warning disable CS0659 // hashing per object is deliberate: prizes are compared, never used as keys
public class RewardInfo
{
    public string? order;
    public int type;
    public float amount;

    public override bool Equals(object? obj) => obj is RewardInfo other && string.Equals(order, other.order, StringComparison.Ordinal);
}
#pragma warning restore CS0659

public class BonusInfo
{
    /// <summary>1 opened from the full bonus panel, 2 triggered by a spin; set by the client.</summary>
    public int type;
    public int progress;
    public int ad_remain;
    public List<int>? status;
    public List<RewardInfo>? bonus_reward;
}
