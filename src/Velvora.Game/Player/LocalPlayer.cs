/*
 * Holds the latest server records in static fields and takes in new ones through the update
 * methods. UpdateLoginData spreads one login answer over the fields, and the other methods take
 * the parts that later answers carry. In the methods that take a record, null means no news and
 * keeps the old one. Events go out after the field is assigned, so a listener that reads the state
 * sees the new value.
 */
using Link;
using Tov.Messenge;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Presentation;
using Velvora.Game.Sdk;

namespace Velvora.Game.Player;

/// <summary>
/// The process-wide player state: the latest server records, a few derived values, and the change events.
/// The server is the authority; nothing here computes a balance. Main thread only.
/// </summary>
public static partial class LocalPlayer
{
    public static long UserId;
    public static string? Authorization;
    public static Balance? Balance;
    /// <summary>
    /// Filled from the config answer, not from the login. While it is 0, refilled lives are capped
    /// at 0 and GetLife can return only the clock's extra lives.
    /// </summary>
    public static int MaxLife;
    public static string? Country;
    public static int CountryCode;
    public static int Date;
    public static LifeBean? Life;
    public static ConfigBean? ConfigBean;
    public static LoginBean? LoginBean;
    public static LocalStatus? LocalStatus;
    public static BonusInfo? BonusInfo;
    public static WheelBean? WheelBean;
    public static SkillInfo? SkillInfo;
    public static ChipsBoxInfo? ChipsBoxInfo;
    public static LevelInfo? LevelInfo;
    public static long TotalSpinTimes;
    /// <summary>
    /// Counts the calls of UpdateTotalSpinTimes in this process, while TotalSpinTimes is the
    /// server's figure.
    /// </summary>
    public static long SpinTimes;
    public static int DailyLuckyBox;
    public static List<CashItemInfo>? CashInfo;

    /// <summary>Server clock − device clock, seconds.</summary>
    public static long deltaTime;

    // ---- updates -------------------------------------------------------------------------------

    public static void UpdateLoginData(LoginBean? login)
    {
        if (login is null) return;
        // Assigned first because IsIndonesia, used below for the language, reads the country from
        // this record.
        LoginBean = login;
        UserId = login.user_id;
        CrashReportSdk.SetUserId(UserId.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Authorization = login.authorization;
        // A login without a credential also removes the stored one; otherwise GetAuthorization
        // would bring the old one back from the preferences.
        if (login.authorization is not null) Prefs.Store.SetString(Prefs.PlayerAuth, login.authorization);
        else Prefs.Store.DeleteKey(Prefs.PlayerAuth);

        // The user id and credential are already in place here, so a callback that runs at once
        // sees the new login.
        AttributionSdk.GetConversionData(OnConversionDataSuccess);
        UpdateBalance(login.balance);

        Country = login.country;
        CountryCode = login.country_code;
        Date = login.date;

        UpdateLifeBean(login.life);
        UpdateLocalStatus(login.local_status);
        UpdateBonusInfo(login.bonus_info);
        // Set directly and not through UpdateTotalSpinTimes, so a login neither counts as a spin
        // nor sends SkillReached.
        TotalSpinTimes = login.total_spin_times;
        UpdateSkillInfo(login.skill_info);
        UpdateChipsBoxInfo(login.chips_box_info);

        DailyLuckyBox = login.daily_lucky_box;
        // Unlike the update methods, these direct assignments accept null, which drops the earlier
        // cash and level records, and they send no event.
        CashInfo = login.cash_info;
        LevelInfo = login.level_info;

        var lang = IsIndonesia() ? LanguageCode.ID : LanguageCode.DEFAULT;
        Prefs.Store.SetInt(Prefs.AppLanguage, (int)lang);
        Localization.SetLanguageCode(lang);
    }

    public static void UpdateConfigData(ConfigBean? config)
    {
        if (config is null) return;
        ConfigBean = config;
        // A config without a life section sets the cap to 0 rather than keeping the earlier one.
        MaxLife = config.life?.max ?? 0;
    }

    public static void UpdateBalance(Balance? balance)
    {
        if (balance is null) return;
        Balance = balance;
        Messenger.Send(EventKeys.BalanceChanged);
    }

    public static void UpdateBalance(Goods id, double amount)
    {
        // The amount is the new total, not a difference. The current record is edited in place, so
        // holders of that object see the change too, and a zeroed record is created when there is
        // none yet.
        var b = Balance ?? new Balance();
        switch (id)
        {
            // The fraction of a chip is dropped, so 12.9 becomes 12. A kind other than chips or
            // money changes no amount, but the event below is still sent.
            case Goods.Chips: b.chips = (long)Math.Truncate(amount); break;
            case Goods.Money: b.money = (float)amount; break;
        }
        Balance = b;
        Messenger.Send(EventKeys.BalanceChanged);
    }

    public static void UpdateLifeBean(LifeBean? life)
    {
        if (life is null) return;
        Life = life;
    }

    public static void UpdateLocalStatus(LocalStatus? status)
    {
        // With a null status the kept record's wheel is passed on again; the timestamp check in
        // UpdateWheelInfo stops it from replacing a newer wheel.
        LocalStatus = status ?? LocalStatus;
        if (LocalStatus is not null) UpdateWheelInfo(LocalStatus.wheel);
    }

    public static void UpdateWheelInfo(WheelBean? wheel)
    {
        if (wheel is null) return;
        // Answers can arrive out of order, so an older record is dropped: while 200 is held, 199
        // is ignored and 200 or later is taken.
        if (WheelBean is not null && wheel.timestamp < WheelBean.timestamp) return;
        WheelBean = wheel;
        Messenger.Send(EventKeys.WheelChanged);
    }

    public static void UpdateBonusInfo(BonusInfo? info) => BonusInfo = info ?? BonusInfo;

    public static void UpdateSkillInfo(SkillInfo? info)
    {
        if (info is null) return;
        if (SkillInfo is not null && info.timestamp < SkillInfo.timestamp) return;
        SkillInfo = info;
        Messenger.Send(EventKeys.SkillChanged);
    }

    public static void UpdateChipsBoxInfo(ChipsBoxInfo? info)
    {
        if (info is null) return;
        // The same age rule as for the wheel, but a new chips box record is stored without an
        // event.
        if (ChipsBoxInfo is not null && info.timestamp < ChipsBoxInfo.timestamp) return;
        ChipsBoxInfo = info;
    }

    public static void UpdateLevelInfo(LevelInfo? info)
    {
        if (info is null) return;
        LevelInfo = info;
        Messenger.Send(EventKeys.LevelInfoChanged);
    }

    public static void UpdateCashInfo(List<CashItemInfo>? list)
    {
        if (list is null) return;
        CashInfo = list;
        Messenger.Send(EventKeys.CashInfoChanged);
    }

    public static void UpdateTotalSpinTimes(long total)
    {
        TotalSpinTimes = total;
        SpinTimes += 1;
        // Both limits must be met. With a total of 40, the first call in a process sends nothing;
        // the second sends the event, and so does each later call while the total stays at 12 or
        // more.
        if (TotalSpinTimes >= 12 && SpinTimes >= 2) Messenger.Send(EventKeys.SkillReached);
    }

    public static void UpdateDailyLuckyBox(int count) => DailyLuckyBox = count;

    /// <summary>
    /// With server time 1000 and device time 940 the offset is 60, which GetTimestamp adds to later
    /// device readings.
    /// </summary>
    public static void UpdateServerTime(long time) => deltaTime = time - TimeUtils.GetTimeStamp();

    public static void ClearAuthorization()
    {
        // Both copies have to go, because GetAuthorization refills an empty field from the
        // preferences.
        Prefs.Store.DeleteKey(Prefs.PlayerAuth);
        Authorization = null;
    }

    public static void OnConversionDataSuccess(bool organic) => SlotsService.ReportOrganic(organic);
}
