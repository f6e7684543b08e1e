using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.UI;

namespace Velvora.Game.Slots;

/// <summary>
/// The combined chips-and-money result pop-up (the piggy bank's reward), opened with (chips as a 64-bit integer,
/// money as a float); missing or mistyped arguments count as 0. Its collect button closes it.
/// </summary>
public class ChipsMoneyAnimator : UIBase
{
    public Image? moneyIcon;
    public Label? chips, money;

    protected override RectTransform GetAniRect() => ChildRect("Content");

    protected override void OnShow(bool ani, object?[] data)
    {
        if (moneyIcon is not null) moneyIcon.Sprite = GameManager.Instance?.GetSpriteManager()?.GetMoneySprite() ?? moneyIcon.Sprite;
        long c = 0;
        float m = 0;
        if (data.Length == 2)
        {
            if (data[0] is long cv) c = cv;
            if (data[1] is float mv) m = mv;
        }
        if (chips is not null) chips.Text = FormatUtils.FormatThousand(c);
        if (money is not null) money.Text = "+$" + FormatUtils.FormatF2(Math.Round(m, 2));
        base.OnShow(ani, data);
    }

    public void Collect() => Hide(true);
}
