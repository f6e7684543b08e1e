using Velvora.Game.UI;

namespace Velvora.Game.Slots;

/// <summary>
/// Whether a win is still being presented: a chips amount counting up or holding, or the HUD's win meters still
/// rolling to the round's win. The spin button waits for it before it presses itself again, and a press while it
/// holds skips it instead of spinning. Main thread only.
/// </summary>
public static class Celebrations
{
    /// <summary>True while the next spin should wait.</summary>
    public static bool Holding
    {
        get
        {
            var gm = GameManager.Instance;
            if (gm is null) return false;
            var animators = gm.GetAnimatorManager();
            if (animators?.chips is { IsShowingAmount: true } || animators?.featureTotal is { IsShowing: true }) return true;
            var hud = gm.GetUIController();
            return hud is not null && ((hud.tempChips?.IsRolling ?? false) || (hud.tempMoney?.IsRolling ?? false));
        }
    }

    /// <summary>Ends the count-up and the hold at once and lets the win meters land on their win; false when nothing held.</summary>
    public static bool Skip()
    {
        var gm = GameManager.Instance;
        if (gm is null) return false;
        var animators = gm.GetAnimatorManager();
        bool skipped = animators?.chips?.Skip() ?? false;
        skipped |= animators?.featureTotal?.Skip() ?? false;
        var hud = gm.GetUIController();
        if (hud?.tempChips is { IsRolling: true } c) { c.DirectTo(c.GetFinalTarget()); skipped = true; }
        if (hud?.tempMoney is { IsRolling: true } m) { m.DirectTo(m.GetFinalTarget()); skipped = true; }
        return skipped;
    }
}
