using Link;
using Velvora.Engine.Components;

namespace Velvora.Game.Slots;

/// <summary>
/// The reward celebrations of the slot scene: chips and money flying into the HUD (with normal, big, super and
/// mega win bursts), the free-spin end celebration, the combined chips-and-money pop-up and the link collect.
/// Reached through the scene root. Main thread only; every tween runs on real time.
/// </summary>
public class AnimatorManager : Component
{
    public ChipsAnimator? chips;
    public MoneyAnimator? money;
    public FreeSpinAnimator? freeSpin;
    public LinkAnimator? link;
    public ChipsMoneyAnimator? chipsMoney;
    public FeatureTotal? featureTotal;

    public void ShowChips(double amount) => chips?.Show(amount);

    public void ShowMoney(double amount) => money?.Show(amount);

    /// <summary>The combined result pop-up (piggy bank).</summary>
    public void ShowChipsMoney(long chipsAmount, float moneyAmount) => chipsMoney?.Show(true, chipsAmount, moneyAmount);

    public void ShowFreeSpinEnded(FreeSpinInfo info) => freeSpin?.ShowFreeSpinEnded(info);

    /// <summary>The total of a feature round in its own moment (caption key, chips, money).</summary>
    public void ShowFeatureTotal(string captionKey, long chipsTotal, double moneyTotal) => featureTotal?.Show(captionKey, chipsTotal, moneyTotal);

    /// <summary>The link round's collect over the locked coins.</summary>
    public void ShowLinked(LinkInfo info, LinkSlotsItemController?[][]? items) => link?.Show(info, items);
}
