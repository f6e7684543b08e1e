namespace Velvora.Game.Player;

public static partial class LocalPlayer
{
    /// <summary>Back to the state of a fresh process (tests only; the game never resets the store).</summary>
    internal static void ResetForTests()
    {
        UserId = 0;
        Authorization = null;
        Balance = null;
        MaxLife = 0;
        Country = null;
        CountryCode = 0;
        Date = 0;
        Life = null;
        ConfigBean = null;
        LoginBean = null;
        LocalStatus = null;
        BonusInfo = null;
        WheelBean = null;
        SkillInfo = null;
        ChipsBoxInfo = null;
        LevelInfo = null;
        TotalSpinTimes = 0;
        SpinTimes = 0;
        DailyLuckyBox = 0;
        CashInfo = null;
        deltaTime = 0;
    }
}
