/*
 * Opens the game's windows from anywhere through static methods that look up the current HUD in
 * Instance. Each goes through Open, which passes the window its animation flag and arguments. With
 * no HUD, or a HUD lacking that window, the call does nothing.
 */
using Link;
using Velvora.Game.Player;

namespace Velvora.Game.UI;

public partial class UIController
{
    /// <summary>
    /// The trailing arguments reach the window as one array in call order, so their order and types
    /// must match what that window reads; ShowLinked passes an empty array.
    /// </summary>
    private static void Open(UIBase? window, bool ani, params object?[] data) => window?.Show(ani, data);

    public static void ShowFreeSpin(FreeSpinInfo info) => Open(Instance?.freeSpin, true, info);

    public static void ShowFreeSpinEnded(FreeSpinInfo info) => Open(Instance?.freeSpinEnded, true, info);

    public static void ShowLinked() => Open(Instance?.linked, false);

    public static void ShowLinkAd(LinkInfo link) => Open(Instance?.linkAd, true, link);

    public static void ShowBonus(BonusInfo info) => Open(Instance?.bonusGame, true, info);

    public static void ShowBonusAnother(Action<bool> action) => Open(Instance?.bonusAnother, true, action);

    public static void ShowLifeAd() => Open(Instance?.lifeAd, true);

    public static void ShowSettings() => Open(Instance?.settings, true);

    public static void ShowHelp() => Open(Instance?.help, false);

    /// <summary>
    /// Indonesian players get their own cash window, opened without animation; the goods are passed
    /// on in both cases.
    /// </summary>
    public static void ShowCash(Goods goods)
    {
        var hud = Instance;
        if (hud is null) return;
        if (LocalPlayer.IsIndonesia()) Open(hud.idCash, false, goods);
        else Open(hud.cash, true, goods);
    }

    public static void ShowStar(bool clicked = false) => Open(Instance?.star, true);

    public static void ShowWheel() => Open(Instance?.wheel, true);

    public static void ShowSkill(int skillId) => Open(Instance?.skill, true, skillId);

    public static void ShowPig() => Open(Instance?.pig, true);

    /// <summary>Opens the lucky box when daily boxes remain.</summary>
    public void ShowLuckyBox()
    {
        if (LocalPlayer.GetDailyLuckyBox() > 0) luckyBox?.Show(true);
    }
}
