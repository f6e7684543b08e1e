/*
 * Plain data holders for the wheel, skill, chips box, lucky box, level and message features, with
 * no logic of their own. Several bundle a feature's result with updated player records, which
 * match the parameters of LocalPlayer's update methods.
 */
namespace Link;

public class WheelConfigBean
{
    /// <summary>
    /// Read by position: the entry for level n is at n - 1.
    /// </summary>
    public List<int>? level_up;
    /// <summary>
    /// Keyed by the wheel level as decimal text.
    /// </summary>
    public Dictionary<string, List<RewardInfo>>? rewards;
}

public class WheelPlayBean
{
    public RewardInfo? reward;
    public Balance? balance;
    public LifeBean? life;
    public WheelBean? info;
}

public class SkillAdBean
{
    public LifeBean? life;
    public LocalStatus? local_status;
    public SkillInfo? skill_info;
}

public class ChipsBoxClaimBean
{
    public ChipsBoxInfo? chips_box_info;
    public Balance? balance;
}

public class LuckyBoxBean
{
    public int daily_lucky_box;
    public Balance? balance;
    public int reward_amount;
}

public class LevelInfo
{
    public int level;
    public int exp;
    public int need;
    /// <summary>
    /// GetLevelRewardStatus reads this by zero-based index.
    /// </summary>
    public List<int>? reward_status;
}

public class LevelRewardConfig
{
    public int level;
    public int reward_type;
    public float reward_amount;
}

public class MessageBean
{
    public long id;
    public long user_id;
    public string? type;
    public string? text;
    public Dictionary<string, string>? data;
    public Dictionary<string, string>? items;
}

public class MessageMarkBean
{
    public Balance? balance;
    public LifeBean? life;
    public List<CashItemInfo>? cash_info;
}
