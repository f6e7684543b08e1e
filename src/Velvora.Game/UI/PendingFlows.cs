using Link;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Slots;

namespace Velvora.Game.UI;

/// <summary>
/// What closing a not-yet-built feature window hands back to the machine, so a round never stays stuck behind
/// it: the free-spin banner presses the spin button for the round, and the free-spin result collects without a
/// multiplier. Replaced by each feature's own window.
/// </summary>
public static class PendingFlows
{
    public static void Wire(UIController hud)
    {
        if (hud.freeSpin is PendingWindow start) start.Closed = _ =>
        {
            AudioManager.PlayBgm(2);
            GameManager.Instance?.GetSpinController()?.OnSlotsStopped(true);
        };
        if (hud.freeSpinEnded is PendingWindow result) result.Closed = _ => CollectFreeSpins();
    }

    private static void CollectFreeSpins()
    {
        GameManager.ShowLoading(2);
        ApiManager.FreeSpinEnd(null, null, 0, null, bean =>
        {
            GameManager.DismissLoading();
            if (bean is null) return;
            LocalPlayer.UpdateBalance(bean.balance);
            LocalPlayer.UpdateLifeBean(bean.life);
            LocalPlayer.UpdateChipsBoxInfo(bean.chips_box_info);
            AudioManager.PauseFreeSpinWin();
            if (bean.local_status is { } s) GameManager.Instance?.GetSlotsController()?.Model?.UpdateLocalStatus(s);
        });
    }
}
