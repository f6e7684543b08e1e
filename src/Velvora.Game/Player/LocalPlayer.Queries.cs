/*
 * Answers questions about the player state that the update methods of LocalPlayer store, and sends
 * no events. Until a record has arrived the getters give a neutral value such as 0, null, -1 or
 * "X", so callers need no check for a finished login. Records and lists held in the state are
 * handed out by reference, so a change made by a caller changes the shared state. Times are
 * compared on the server's clock, which GetTimestamp derives from the device clock and deltaTime.
 */
using System.Globalization;
using Link;
using Velvora.Game.Core;
using Velvora.Game.Sdk;

namespace Velvora.Game.Player;

public static partial class LocalPlayer
{
    public static long GetUserId() => UserId;

    /// <summary>The in-memory credential, read from the preferences the first time.</summary>
    public static string? GetAuthorization()
    {
        // An empty credential is treated like a missing one, so the store is read again on each
        // call until a value turns up.
        if (string.IsNullOrEmpty(Authorization)) Authorization = Prefs.Store.GetString(Prefs.PlayerAuth);
        return Authorization;
    }

    public static string GetUdid() => Utils.GetUUID();

    public static float GetMoney() => Balance?.money ?? 0f;

    public static long GetChips() => Balance?.chips ?? 0;

    public static int GetLevel() => LevelInfo?.level ?? 0;

    /// <summary>
    /// The cast comes before the division to keep the fraction: exp 30 of need 120 gives 0.25. A
    /// need below 1 counts as 1, which avoids dividing by zero; exp above need gives more than 1.
    /// </summary>
    public static float GetNextLevelPro() => LevelInfo is null ? 0f : (float)LevelInfo.exp / Math.Max(1, LevelInfo.need);

    public static List<LevelRewardConfig>? GetLevelRewardConfigs() => ConfigBean?.level_reward;

    public static int GetLevelRewardStatus(int index)
    {
        var list = LevelInfo?.reward_status;
        // The index is a zero-based position in the list, not a player level; -1 means there is no
        // such entry.
        if (list is null || index < 0 || index >= list.Count) return -1;
        return list[index];
    }

    public static int GetMaxLife() => MaxLife;

    public static int GetLifeAdLeftTimes() => Life?.life_ad_times_left ?? 0;

    public static int GetLifeAdFreeTimes() => Life?.free_life_times ?? 0;

    public static LocalStatus? GetLocalStatus() => LocalStatus;

    public static BonusInfo? GetBonusInfo() => BonusInfo;

    public static SkillInfo? GetSkillInfo() => SkillInfo;

    public static ChipsBoxInfo? GetChipsBoxInfo() => ChipsBoxInfo;

    public static int GetDailyLuckyBox() => DailyLuckyBox;

    public static int GetWheelLevel() => WheelBean?.level ?? 0;

    public static int GetWheelExp() => WheelBean?.exp ?? 0;

    public static int GetWheelRemain() => WheelBean?.remain ?? 0;

    public static int GetWheelRemainMax() => WheelBean?.max ?? 0;

    public static int GetWheelLevelUp(int level)
    {
        var list = ConfigBean?.wheel?.level_up;
        // Levels count from 1 and the list from 0, so level 1 reads the first entry; a level
        // outside the list gives 0.
        int i = level - 1;
        if (list is null || i < 0 || i >= list.Count) return 0;
        return list[i];
    }

    public static List<RewardInfo>? GetWheelLevelRewardInfo(int level)
    {
        var rewards = ConfigBean?.wheel?.rewards;
        if (rewards is null) return null;
        // The table is keyed by the level as decimal text, so level 3 looks up "3"; the invariant
        // culture keeps that key the same on every device.
        return rewards.TryGetValue(level.ToString(CultureInfo.InvariantCulture), out var list) ? list : null;
    }

    public static RewardInfo? GetBonusRewardInfo(int order)
    {
        // Order 0 is answered with null before the table is searched, even if an entry carries
        // that order.
        if (order == 0) return null;
        var table = ConfigBean?.bonus;
        if (table is null) return null;
        var text = order.ToString(CultureInfo.InvariantCulture);
        foreach (var r in table)
            if (r is not null && r.order == text) return r;
        return null;
    }

    public static RewardInfo? GetRandomBonusRewardInfo()
    {
        var table = ConfigBean?.bonus;
        if (table is null || table.Count == 0) return null;
        // The upper bound has to be exclusive here, since an index equal to Count would throw.
        return table[RandomTool.Get(0, table.Count)];
    }

    /// <summary>
    /// Only the exact text "1" turns this on; a missing config, table or key counts as off.
    /// </summary>
    public static bool IsOfferwallEnable()
        => ConfigBean?.switchs is { } s && s.TryGetValue("show_adjoe", out var v) && v == "1";

    /// <summary>
    /// The multiple arrives as text and must parse as a whole number above 1: "2" gives true, while
    /// "1" and "2.5" give false.
    /// </summary>
    public static bool IsOfferwallDoubled()
        => ConfigBean?.adjoe is { } a && a.TryGetValue("multiple", out var v)
           && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) && m > 1;

    public static string GetABTestGroup(string name)
    {
        var tags = LoginBean?.abtest_tags;
        // Missing tags, an unknown name and a null group all end in "X", the group whose list
        // AdUnitCustom.GetAdUnit also falls back to.
        if (tags is null || !tags.TryGetValue(name, out var g) || g is null) return "X";
        return g;
    }

    public static ConfigRefresh? GetConfigRefresh() => ConfigBean?.refresh;

    public static long GetServerTodayEndTime() => ConfigBean?.refresh?.GetServerTodayEndTime() ?? -1;

    /// <summary>The server's clock: device seconds + the last envelope's offset.</summary>
    public static long GetTimestamp() => TimeUtils.GetTimeStamp() + deltaTime;

    public static bool IsIndonesia() => LoginBean?.country == "ID";

    public static CashItemInfo? GetCashItemInfo(int id)
    {
        if (CashInfo is null) return null;
        foreach (var c in CashInfo)
            if (c is not null && c.cash_id == id) return c;
        return null;
    }

    /// <summary>Offers of one tab (token false = money, true = chips) that the player's state lists, by rank.</summary>
    public static List<CashConfigBean> GetCashConfigBeans(bool token)
    {
        // The list is built anew on each call and is empty rather than null without a config, so
        // callers may reorder it; its entries are still the shared config objects.
        var result = new List<CashConfigBean>();
        var cash = ConfigBean?.cash;
        if (cash is null) return result;
        foreach (var entry in cash)
        {
            if (entry is null) continue;
            // An offer needs both a config entry and a player record with the same id; without the
            // record it stays hidden.
            var state = GetCashItemInfo(entry.id);
            if (state is null || state.show != 1) continue;
            // The comparison flips the tab flag: in_type 1 passes when token is false, and the
            // other types pass when token is true.
            if ((entry.in_type == 1) != token) result.Add(entry);
        }
        // The sort is not stable, so offers of equal rank may come out in either order. The
        // subtraction orders correctly only while the difference of two ranks fits an int.
        result.Sort(static (l, r) => l.rank - r.rank);
        return result;
    }

    /// <summary>A skill to offer, drawn among those with uses left today; −1 when none.</summary>
    public static int GetNextSkillId()
    {
        var list = SkillInfo?.daily_skill_info;
        if (list is null || list.Count == 0) return -1;
        var weights = new int[list.Count];
        // Equal weights give each usable skill the same chance, however many uses it has left: 3,
        // 0 and 1 left become weights 1, 0 and 1.
        for (int i = 0; i < list.Count; i++) weights[i] = list[i] is { daily_left_times: > 0 } ? 1 : 0;
        var pick = list[RandomTool.RandomWeight(weights)];
        // The drawn entry is checked again, so a null or used-up one gives -1 instead of being
        // offered.
        return pick is { daily_left_times: > 0 } ? pick.skill_id : -1;
    }
}
