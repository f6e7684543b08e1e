using Velvora.Game.Core;

namespace Link;

/// <summary>Wheel state; <c>timestamp</c> is the creation time in ms unless the JSON brings one.</summary>
public class WheelBean
{
    public long timestamp = TimeUtils.GetTimeStampMills();
    public int level;
    public int exp;
    public int remain;
    public int max;
}

public class DailySkillInfo
{
    public int skill_id;
    public int daily_left_times;
}

/// <summary>Skills; <c>timestamp</c> is the creation time in ms unless the JSON brings one.</summary>
public class SkillInfo
{
    public long timestamp = TimeUtils.GetTimeStampMills();
    public int skill_status;
    public int skill_effect_times;
    public List<DailySkillInfo?>? daily_skill_info;
}

/// <summary>Piggy bank; <c>timestamp</c> is the creation time in ms unless the JSON brings one.</summary>
public class ChipsBoxInfo
{
    public long timestamp = TimeUtils.GetTimeStampMills();
    public int basic_reward;
    public int daily_times;
    public int claim_basic;
    public int max;
    public RewardInfo? claim_extra;
}
