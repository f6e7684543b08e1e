using System.Globalization;
using Link;

namespace Velvora.Game.UI;

public partial class UIController
{
    /// <summary>Adds to the round's chips or money counter (other goods are ignored).</summary>
    public void AddTempReward(Goods goods, double amount)
    {
        switch (goods)
        {
            case Goods.Chips:
                tempChips.AnimateTo(tempChips.GetFinalTarget() + (long)amount);
                break;
            case Goods.Money:
                tempMoney.AnimateTo(tempMoney.GetFinalTarget() + MoneyRoll.ToHundredths(amount));
                break;
        }
    }

    /// <summary>
    /// Sets the round's chips or money counter to the server's total <paramref name="amountStr"/> and returns the
    /// increase (money in units). A text that does not parse, or other goods, change nothing and return 0.
    /// </summary>
    public float UpdateTempReward(Goods goods, string? amountStr)
    {
        switch (goods)
        {
            case Goods.Chips:
            {
                if (!int.TryParse(amountStr, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return 0;
                long before = tempChips.GetFinalTarget();
                tempChips.AnimateTo(n);
                return n - before;
            }
            case Goods.Money:
            {
                if (!double.TryParse(amountStr, NumberStyles.Float, CultureInfo.InvariantCulture, out double x) || !double.IsFinite(x)) return 0;
                long t = MoneyRoll.ToHundredths(x);
                long before = tempMoney.GetFinalTarget();
                tempMoney.AnimateTo(t);
                return (t - before) / 100f;
            }
            default:
                return 0;
        }
    }

    public void ResetTempReward()
    {
        tempMoney.DirectToFloat(0);
        tempChips.DirectTo(0);
    }
}
