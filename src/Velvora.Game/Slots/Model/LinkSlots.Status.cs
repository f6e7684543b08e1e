using Link;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.UI;

namespace Velvora.Game.Slots;

public partial class LinkSlots
{
    public const float FreeSpinWindowDelay = 0.6f;
    public const float LinkedWindowDelay = 1.2f;
    public const float BonusWindowDelay = 0.6f;

    /// <summary>What the status decision concluded (kept for the auto-player and the tests).</summary>
    public readonly struct StatusOutcome
    {
        public StatusOutcome(bool lockLinks, bool continueSpin, bool handled)
        {
            LockLinks = lockLinks;
            Continue = continueSpin;
            Handled = handled;
        }

        public bool LockLinks { get; }
        public bool Continue { get; }
        public bool Handled { get; }
    }

    /// <summary>The outcome of the last decision.</summary>
    public StatusOutcome LastOutcome { get; private set; }

    /// <summary>Raised after every decision with the status it applied.</summary>
    public event Action<LocalStatus>? StatusComputed;

    /// <summary>The decision with the stored previous status (the free-spin result and bonus windows call it).</summary>
    public void UpdateLocalStatus(LocalStatus? status) => ComputeLocalStatus(status, last);

    /// <summary>
    /// Decides from the server's status what follows the spin: normal play, free spins, a link round or the
    /// bonus game; resumes a feature at scene start. <paramref name="last"/> is the status applied before.
    /// </summary>
    public void ComputeLocalStatus(LocalStatus? status, LocalStatus? last)
    {
        var gm = GameManager.Instance;
        var spin = gm?.GetSpinController();
        if (status is null)
        {
            PLog.LogError("Current LocalStatus is null.");
            // Without a status nothing can follow; hand the button back instead of leaving it dead.
            spin?.OnSlotsStopped(false);
            return;
        }
        this.last = status;
        LocalPlayer.UpdateLocalStatus(status);
        var hud = gm?.GetUIController();
        hud?.SetBonusInfoPro(status.bonus_rate);
        var link = gm?.GetLinkController();

        bool lockLinks = false, cont = false, handled = false;
        switch (status.status)
        {
            case 1:
                AudioManager.PlayBgm(0);
                break;

            case 2 when status.free_spin_info is { } fs:
                if (fs.progress == 0)
                {
                    if (hud is not null)
                    {
                        hud.freeSpinInfo = fs;
                        hud.UpdateSpin(true);
                        hud.EndBgAni();
                        hud.BonusEnter();
                    }
                    spin?.SetAutoSpin(false);
                    AudioManager.PlayBgm(-1);
                    gm?.GetAnimatorManager()?.ShowFreeSpinEnded(fs);
                }
                else
                {
                    if (hud is not null)
                    {
                        hud.freeSpinInfo = fs;
                        hud.UpdateSpin(true);
                        hud.StartBgAni();
                        hud.BonusExit();
                    }
                    if (last is not null && fs.progress == fs.max && last.status != 2)
                    {
                        spin?.SetAutoSpin(false);
                        AudioManager.PlayBgm(-1);
                        UIUtils.DelayAction(() => UIController.ShowFreeSpin(fs), FreeSpinWindowDelay);
                        handled = true;
                    }
                    else
                    {
                        cont = fs.progress > 0;
                    }
                }
                break;

            case 3 when status.link_info is { } li:
                LinkSetup(link, hud, li);
                lockLinks = true;
                if (li.progress >= 1)
                {
                    if (last is not null && last.status != 3)
                    {
                        gm?.GetLineController()?.StopDrawLine();
                        AudioManager.PlayBgm(-1);
                        UIUtils.DelayAction(static () => UIController.ShowLinked(), LinkedWindowDelay);
                        handled = true;
                    }
                    else
                    {
                        cont = true;
                    }
                }
                break;

            case 4 when status.bonus_info is { } bonus:
                spin?.SetAutoSpin(false);
                bonus.type = 2;
                UIUtils.DelayAction(() => UIController.ShowBonus(bonus), BonusWindowDelay);
                break;
        }

        if (lockLinks && link is not null)
        {
            var li = status.link_info!;
            AudioManager.PlayBgm(3);
            link.OnLinkStarted(this);
            link.Init(Rows, Cols);
            for (int r = 0; r < Rows; r++)
                for (int c = 0; c < Cols; c++)
                    if (!link.IsLinked(r, c)) link.SetLinked(r, c, GetSlotsItem(r, c));
            if (li.progress == 0)
            {
                spin?.SetAutoSpin(false);
                if (li.ad_remain >= 1)
                {
                    UIController.ShowLinkAd(li);
                }
                else
                {
                    hud?.EndBgAni();
                    hud?.BonusEnter();
                    link.OnLinkedEnded(li);
                }
                handled = true;
            }
        }
        else
        {
            link?.ClearLink();
        }

        LastOutcome = new StatusOutcome(lockLinks, cont, handled);
        // Before the release: releasing may start the next spin at once.
        StatusComputed?.Invoke(status);
        if (cont)
        {
            // The link music keeps playing through automatic re-spins; free spins get their own.
            if (status.status == 2) AudioManager.PlayBgm(2);
            spin?.OnSlotsStopped(true);
        }
        else if (!handled)
        {
            spin?.OnSlotsStopped(false);
        }
    }

    private static void LinkSetup(LinkController? link, UIController? hud, LinkInfo info)
    {
        link?.SetLinkInfo(info);
        hud?.StartBgAni();
        hud?.BonusExit();
    }
}
