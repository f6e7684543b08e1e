/*
 * Keeps the state behind several HUD calls without touching a scene object: the free-spin info,
 * bonus rate, panel flag and background timer are stored, and the remaining calls do nothing.
 */
using System.Numerics;
using Link;

namespace Velvora.Game.UI;

public partial class UIController
{
    public void SetFreeSpinInfo(FreeSpinInfo? info)
    {
        freeSpinInfo = info;
        UpdateSpin(true);
    }

    public void UpdateSpin(bool direct) { }
    public void SetBonusInfoPro(int rate) => bonusRate = rate;
    public void BonusEnter() => bonusHide = false;
    public void BonusExit() => bonusHide = true;
    /// <summary>
    /// Only a timer at zero is set, so repeated calls keep the current value.
    /// </summary>
    public void StartBgAni() { if (bgAniTime == 0) bgAniTime = 15; }
    public void EndBgAni() => bgAniTime = 0;
    public void TryTriggerLuckyBox() { }
    public void TryNextLuckBox() { }
    public void OnClaimPig(bool init) { }
    public void UpdateLevel() { }
    public void UpdateWheel() { }
    public void OnSkillStateChanged() { }
    public bool LoginPop(int order = 0) => false;
    public static void EffectBonus(Vector2 world, int column) { }
}
