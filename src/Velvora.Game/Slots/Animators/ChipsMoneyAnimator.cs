using Velvora.Game.UI;

namespace Velvora.Game.Slots;

/// <summary>The combined chips-and-money result pop-up; its collect button closes it.</summary>
public class ChipsMoneyAnimator : UIBase
{
    public void Collect() => Hide(true);
}
