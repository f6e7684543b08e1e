using Link;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.UI;

namespace Velvora.Game.Slots;

public partial class LinkSlots
{
    /// <summary>Raised when a play answer has been written into the model (the auto-player checks the screen against it).</summary>
    public event Action<SlotsBean>? ServerGridApplied;

    /// <summary>Raised when a play request was refused and the reels stop on the symbols they hold.</summary>
    public event Action? PlayRefused;

    public override void OnBeforeStart()
    {
        moneyCatched = freespinCatched = bonusCatched = false;
        if (last is not null)
        {
            freespin = last.status == 2;
            linking = last.status == 3;
        }
        else
        {
            freespin = linking = false;
        }
        if (!IsFreeSpinUnderWay(last))
        {
            GameManager.Instance?.GetUIController()?.ResetTempReward();
            if (last is { status: 1 }) AudioManager.PlayBgm(1);
        }
        bean = null;
        GameManager.Instance?.GetLineController()?.StopDrawLine();
        DeviceUtils.StartDeviceIdentification();
        ApiManager.PlaySlots(_onServerReturned);
        GameManager.Instance?.GetUIController()?.TryTriggerLuckyBox();
    }

    /// <summary>A free-spin round that has started and is not over: status 2, progress neither max nor 0.</summary>
    private static bool IsFreeSpinUnderWay(LocalStatus? s)
        => s is { status: 2, free_spin_info: { } f } && f.progress != f.max && f.progress != 0;

    public override void OnStartAnimatorEnd(int column)
    {
        if (column == 0) AudioManager.PlaySpinRunning();
    }

    /// <summary>The play request's completion.</summary>
    public virtual void OnSlotsServerReturned(SlotsBean? bean)
    {
        var spin = GameManager.Instance?.GetSpinController();
        if (bean is null)
        {
            // The request layer has shown why. Rather than spin for ever, stop on the symbols the reels hold
            // and hand the button back; auto-spin goes off so a refusal does not repeat itself.
            refused = true;
            spin?.SetAutoSpin(false);
            PlayRefused?.Invoke();
            spin?.OnServerReturned(linking);
            return;
        }
        refused = false;
        this.bean = bean;
        LocalPlayer.UpdateLifeBean(bean.life);
        LocalPlayer.UpdateCashInfo(bean.cash_info);
        LocalPlayer.UpdateLevelInfo(bean.level_info);
        UpdateSlotsItemFromServer(bean.slots);
        ServerGridApplied?.Invoke(bean);
        spin?.OnServerReturned(linking);
    }

    // The current spin's play request was refused.
    private bool refused;

    /// <summary>Writes a server grid (a list of columns, each a list of rows from the top) into the model.</summary>
    public virtual void UpdateSlotsItemFromServer(List<List<SlotsItemBean>>? grid)
    {
        moneyCatched = freespinCatched = bonusCatched = false;
        if (grid is null || grid.Count != Cols) return;
        var link = GameManager.Instance?.GetLinkController();
        bool locked = link is not null && link.IsLinking();
        int dollars = 0, frees = 0, bonuses = 0;
        for (int c = 0; c < Cols; c++)
        {
            var column = grid[c];
            if (column is null || column.Count != Rows) continue;
            for (int r = 0; r < Rows; r++)
            {
                var cell = column[r];
                if (cell is null) continue;
                var item = slots[r][c];
                ResetSlotsItemByServerBean(item, cell);
                if (locked && item.IsLinkSymbol() && link!.IsLinked(r, c))
                {
                    // The lock overlay already shows this coin.
                    item.Symbol = GetRandomSlotsSymbolButLink(c);
                    continue;
                }
                switch (item.Symbol)
                {
                    case SlotsSymbol.DOLLAR: dollars++; break;
                    case SlotsSymbol.FREESPINS: frees++; break;
                    case SlotsSymbol.BONUS: bonuses++; break;
                }
            }
        }
        moneyCatched = dollars > 2;
        freespinCatched = frees > 2;
        bonusCatched = bonuses > 2;
    }

    public virtual void ResetSlotsItemByServerBean(LinkSlotsItem item, SlotsItemBean bean) => item.Symbol = (SlotsSymbol)bean.icon_id;

    /// <summary>Stop pacing, once the column's result is placed: locked columns stop at once, free-spin symbols hold the rest back.</summary>
    public override void OnBeginEnd(int column)
    {
        var gm = GameManager.Instance;
        var reels = gm?.GetSlotsController();
        if (reels is null) return;
        var link = gm!.GetLinkController();
        if (link is not null && link.IsLinking())
        {
            int next = column + 1;
            if (next < Cols && IsColumnLocked(link, next)) reels.StopSlotsImmediate(next);
            return;
        }
        if (column == 1)
        {
            freespinInSecond = ColumnHas(1, SlotsSymbol.FREESPINS);
            if (freespinInSecond) reels.DelayStopSlots(1);
        }
        else if (column == 2)
        {
            if (freespinInSecond && ColumnHas(2, SlotsSymbol.FREESPINS)) reels.DelayStopSlots(2);
        }
    }

    private static bool IsColumnLocked(LinkController link, int column)
    {
        for (int r = 0; r < Rows; r++) if (!link.IsLinked(r, column)) return false;
        return true;
    }

    private bool ColumnHas(int column, SlotsSymbol symbol)
    {
        for (int r = 0; r < Rows; r++) if (slots[r][column].Symbol == symbol) return true;
        return false;
    }

    public override void OnEndAnimatorStart(int column)
    {
        var link = GameManager.Instance?.GetLinkController();
        if (link is null || !link.IsLinking())
        {
            AudioManager.PlaySpinStop();
            return;
        }
        for (int r = 0; r < Rows; r++)
        {
            if (slots[r][column].IsLinkSymbol())
            {
                AudioManager.PlayLinkStop();
                return;
            }
        }
    }

    public override void OnEnded(int column)
    {
        var gm = GameManager.Instance;
        var lights = gm?.GetLightController();
        if (lights is null) return;
        var link = gm!.GetLinkController();
        if ((link is null || !link.IsLinking()) && freespinInSecond && column is >= 1 and <= 3)
        {
            for (int r = 0; r < Rows; r++)
                if (slots[r][column].IsFreeSpinSymbol()) lights.OnSlotsFreeSpin(r, column);
        }
        lights.OnColumnStoped(column);
    }

    public override void OnEnded()
    {
        var gm = GameManager.Instance;
        gm?.GetLightController()?.ClearSlotsFreeSpin();
        AudioManager.PauseSpinRunning();
        gm?.GetSpinController()?.OnSlotsBeginStop();
        var b = bean;
        if (b is not null)
        {
            LocalPlayer.UpdateTotalSpinTimes(b.total_spin_times);
            LocalPlayer.UpdateSkillInfo(b.skill_info);
            LocalPlayer.UpdateChipsBoxInfo(b.chips_box_info);
            PlaySpecialSymbolAnimator(b);
        }
        else if (refused)
        {
            refused = false;
            gm?.GetSpinController()?.OnSlotsStopped(false);
        }
    }
}
