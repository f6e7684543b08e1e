using System.Globalization;
using Link;
using Velvora.Game.Core;
using Velvora.Game.Player;

namespace Velvora.Game.Slots;

public partial class LinkSlots
{
    public const float SpecialSymbolSeconds = 2f;
    public const float ChipsFlySeconds = 1.5f;
    public const float MoneyFlySeconds = 1.2f;

    private const string MoneyKey = "1";
    private const string ChipsKey = "2";

    /// <summary>First link of the chain: special symbols (2 s) and the win lines, then the chips.</summary>
    public void PlaySpecialSymbolAnimator(SlotsBean bean)
    {
        var lines = GameManager.Instance?.GetLineController();
        float delay = 0;
        if (freespinCatched || bonusCatched)
        {
            lines?.ShowSpecialSymbol(freespinCatched, bonusCatched);
            delay = SpecialSymbolSeconds;
        }
        if (bean.hits is not null) lines?.DrawLine(bean.hits, moneyCatched, delay);
        After(delay * 0.5f, () => PlayChipsRewardAnimator(bean));
    }

    /// <summary>Chips: balance, counter, the flying amount (1.5 s), then the money. The link round's collect resumes here.</summary>
    public void PlayChipsRewardAnimator(SlotsBean bean)
    {
        if (bean.rewards is null || !bean.rewards.TryGetValue(ChipsKey, out var chips))
        {
            PlayMoneyRewardAnimator(bean);
            return;
        }
        if (bean.balance is not null) LocalPlayer.UpdateBalance(Goods.Chips, bean.balance.chips);
        var gm = GameManager.Instance;
        var hud = gm?.GetUIController();
        var animators = gm?.GetAnimatorManager();
        float wait = 0;
        if (FreeSpinRecordUnderWay(bean) is { } fs)
        {
            string total = fs.total_win_chips.ToString(CultureInfo.InvariantCulture);
            if (bean.local_status!.link_info is { } link)
            {
                animators?.ShowChips(link.total_win_chips);
                hud?.UpdateTempReward(Goods.Chips, total);
                wait = ChipsFlySeconds;
            }
            else
            {
                float raised = hud?.UpdateTempReward(Goods.Chips, total) ?? 0;
                if (raised > 0)
                {
                    animators?.ShowChips(raised);
                    wait = ChipsFlySeconds;
                }
            }
        }
        else
        {
            float raised = hud?.UpdateTempReward(Goods.Chips, chips) ?? 0;
            if (raised > 0 && double.TryParse(chips, NumberStyles.Float, CultureInfo.InvariantCulture, out var amount) && amount > 0)
            {
                animators?.ShowChips(amount);
                wait = ChipsFlySeconds;
            }
        }
        After(wait, () => PlayMoneyRewardAnimator(bean));
    }

    /// <summary>Money: balance, counter, the flying amount (1.2 s), then the status decision.</summary>
    public void PlayMoneyRewardAnimator(SlotsBean bean)
    {
        if (bean.rewards is null || !bean.rewards.TryGetValue(MoneyKey, out var money))
        {
            ComputeLocalStatus(bean.local_status, last);
            return;
        }
        if (bean.balance is not null) LocalPlayer.UpdateBalance(Goods.Money, bean.balance.money);
        var gm = GameManager.Instance;
        var hud = gm?.GetUIController();
        var animators = gm?.GetAnimatorManager();
        float wait = 0;
        if (FreeSpinRecordUnderWay(bean) is { } fs)
        {
            string total = fs.total_win_money.ToString(CultureInfo.InvariantCulture);
            if (bean.local_status!.link_info is { } link)
            {
                animators?.ShowMoney(link.total_win_money);
                hud?.UpdateTempReward(Goods.Money, total);
                wait = MoneyFlySeconds;
            }
            else
            {
                float raised = hud?.UpdateTempReward(Goods.Money, total) ?? 0;
                if (raised > 0)
                {
                    animators?.ShowMoney(raised);
                    wait = MoneyFlySeconds;
                }
            }
        }
        else
        {
            float raised = hud?.UpdateTempReward(Goods.Money, money) ?? 0;
            if (raised > 0)
            {
                wait = MoneyFlySeconds;
                if (double.TryParse(money, NumberStyles.Float, CultureInfo.InvariantCulture, out var amount)) animators?.ShowMoney(amount);
            }
        }
        // The decision sees the status and the previous status as they are now.
        var status = bean.local_status;
        var previous = last;
        After(wait, () => ComputeLocalStatus(status, previous));
    }

    /// <summary>The free-spin record of an answer whose round is under way (status 2, progress not yet at max).</summary>
    private static FreeSpinInfo? FreeSpinRecordUnderWay(SlotsBean bean)
        => bean.local_status is { status: 2, free_spin_info: { } f } && f.progress != f.max ? f : null;

    /// <summary>Sets the pending answer's bonus rate (the skill window changes it while the chain runs).</summary>
    public void UpdateBeanBonusRate(int rate)
    {
        if (bean?.local_status is { } s) s.bonus_rate = rate;
    }

    /// <summary>Runs now when there is nothing to wait for, else after <paramref name="seconds"/> of real time.</summary>
    private static void After(float seconds, Action action)
    {
        if (seconds <= 0) action();
        else UIUtils.DelayAction(action, seconds);
    }
}
