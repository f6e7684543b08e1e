using System.Globalization;

namespace Velvora.Game.Sdk;

/// <summary>
/// Every ad placement the game shows, with the analytics events its call site sends: the first when the ad is
/// shown, the second when none was ready. Placements without events return none.
/// </summary>
public static class AdPlacements
{
    public const string LifeAd = "10";
    public const string FreeSpinDouble = "11";
    public const string LinkAd = "13";
    public const string BonusMore = "14";
    public const string Multiple = "15";
    public const string Pig = "20";
    public const string MultipleAgain = "21";
    public const string LuckyBox = "22";
    public const string LevelReward = "23";
    public const string FreeSpinInter = "501";
    public const string BonusInter = "502";
    public const string SkillInter = "503";

    private static readonly Dictionary<string, (string Watch, string Fail)> s_events = new(StringComparer.Ordinal)
    {
        [LifeAd] = ("AD_spin_more_watch", "AD_spin_more_fail"),
        [FreeSpinDouble] = ("AD_free_spin_double_watch", "AD_free_spin_double_fail"),
        [LinkAd] = ("AD_link_watch", "AD_link_fail"),
        [BonusMore] = ("AD_bonus_more_watch", "AD_bonus_more_fail"),
        [Multiple] = ("AD_multiple_watch", "AD_multiple_fail"),
        [Pig] = ("AD_pig_watch", "AD_pig_fail"),
        [MultipleAgain] = ("AD_multiple_again_watch", "AD_multiple_again_fail"),
    };

    /// <summary>The skill window's placement: the skill id + 15 in decimal (skill 5 shares "20" with the piggy bank).</summary>
    public static string Skill(int skillId) => (skillId + 15).ToString(CultureInfo.InvariantCulture);

    /// <summary>The skill window's events for <paramref name="skillId"/>.</summary>
    public static (string Watch, string Fail) SkillEvents(int skillId)
    {
        string id = skillId.ToString(CultureInfo.InvariantCulture);
        return ("AD_skill_" + id + "_watch", "AD_skill_" + id + "_fail");
    }

    /// <summary>The (watch, fail) events of a window's placement, or none.</summary>
    public static (string Watch, string Fail)? EventsOf(string type) => s_events.TryGetValue(type, out var e) ? e : null;
}
