using Link;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Slots;

namespace Velvora.Game.UI;

/// <summary>
/// What closing a not-yet-built feature window hands back to the machine, so a round never stays stuck behind
/// it: the link-round banner presses the spin button for the round and the link ad offer collects the round.
/// Replaced by each feature's own window.
/// </summary>
public static class PendingFlows
{
    public static void Wire(UIController hud)
    {
        if (hud.linked is PendingWindow linked) linked.Closed = _ =>
        {
            AudioManager.PlayBgm(3);
            GameManager.Instance?.GetSpinController()?.OnSlotsStopped(true);
        };
        if (hud.linkAd is PendingWindow offer) offer.Closed = data =>
        {
            if (data is not [LinkInfo info]) return;
            hud.EndBgAni();
            hud.BonusEnter();
            GameManager.Instance?.GetLinkController()?.OnLinkedEnded(info);
        };
    }
}
