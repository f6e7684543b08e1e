namespace Tov.Messenge;

/// <summary>Every event key of the game.</summary>
public static class EventKeys
{
    public const string BalanceChanged = "balance_changed";
    public const string CashInfoChanged = "cash_info_changed";
    public const string LevelInfoChanged = "level_info_changed";
    public const string SkillReached = "skill_reached";
    public const string SkillChanged = "skill_changed";
    public const string WheelChanged = "wheel_changed";
    public const string OrganicFetched = "organic_fetched";
    /// <summary>Arguments: ad_source (string), network_id (string), network_worth (double).</summary>
    public const string RewardedVideoClosed = "onRewardedVideoClosed";
    /// <summary>Arguments: ad_source (string), network_id (string), network_worth (double).</summary>
    public const string InterstitialClosed = "onInterstitialClosed";
}
