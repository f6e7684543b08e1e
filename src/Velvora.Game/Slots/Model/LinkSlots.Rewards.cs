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
    public void PlayChipsRewardAnimator(SlotsBean bean) => PlayRewardAnimator(bean, Goods.Chips);

    /// <summary>Money: balance, counter, the flying amount (1.2 s), then the status decision.</summary>
    public void PlayMoneyRewardAnimator(SlotsBean bean) => PlayRewardAnimator(bean, Goods.Money);

    /// <summary>
    /// One link of the chain for chips or money: the balance, the round's counter (raised to the free-spin round's
    /// total while one is under way) and the flying amount, then the next link: money after chips, the status decision
    /// after money. Without a reward of its kind it goes straight on.
    /// </summary>
    private void PlayRewardAnimator(SlotsBean bean, Goods goods)
    {
        bool chips = goods == Goods.Chips;
        float wait = 0;
        if (bean.rewards is not null && bean.rewards.TryGetValue(chips ? ChipsKey : MoneyKey, out var amount))
        {
            if (bean.balance is not null) LocalPlayer.UpdateBalance(goods, chips ? (double)bean.balance.chips : bean.balance.money);
            var gm = GameManager.Instance;
            var hud = gm?.GetUIController();
            var animators = gm?.GetAnimatorManager();
            float fly = chips ? ChipsFlySeconds : MoneyFlySeconds;
            if (FreeSpinRecordUnderWay(bean) is { } fs)
            {
                string total = chips
                    ? fs.total_win_chips.ToString(CultureInfo.InvariantCulture)
                    : fs.total_win_money.ToString(CultureInfo.InvariantCulture);
                if (bean.local_status!.link_info is { } link)
                {
                    Fly(animators, chips, chips ? (double)link.total_win_chips : link.total_win_money);
                    hud?.UpdateTempReward(goods, total);
                    wait = fly;
                }
                else
                {
                    float raised = hud?.UpdateTempReward(goods, total) ?? 0;
                    if (raised > 0)
                    {
                        Fly(animators, chips, raised);
                        wait = fly;
                    }
                }
            }
            else
            {
                // The counter only goes up by a parsed amount, so a raise means the text is a number.
                float raised = hud?.UpdateTempReward(goods, amount) ?? 0;
                if (raised > 0)
                {
                    wait = fly;
                    if (double.TryParse(amount, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) Fly(animators, chips, value);
                }
            }
        }
        if (chips)
        {
            After(wait, () => PlayRewardAnimator(bean, Goods.Money));
            return;
        }
        // The decision sees the status and the previous status as they are now.
        var status = bean.local_status;
        var previous = last;
        After(wait, () => ComputeLocalStatus(status, previous));
    }

    private static void Fly(AnimatorManager? animators, bool chips, double amount)
    {
        if (chips) animators?.ShowChips(amount);
        else animators?.ShowMoney(amount);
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
