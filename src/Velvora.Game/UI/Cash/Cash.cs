using Link;
using Velvora.Engine.Platform;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;
using Velvora.Engine.Tweens;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.Sdk;

namespace Velvora.Game.UI;

/// <summary>
/// Cash-out outside Indonesia: one page per currency with the balance and what a payout needs; the button starts
/// the in-house coupon flow. Nothing is sent to the game server here. Main thread.
/// </summary>
public sealed class Cash : UIBase
{
    public const float MoneyNeeded = 100;
    public const long ChipsNeeded = 20000000;
    public const float SlideOut = 0.12f, SlideIn = 0.2f;
    public const float PageShift = 1920;

    public Image? icon;
    public Label? desc;
    public RectTransform? balance;
    public Label? count;

    /// <summary>The page shown.</summary>
    public Goods id = Goods.Money;

    public Sprite? moneySprite, chipsSprite;

    protected override RectTransform GetAniRect() => ChildRect("Content");

    protected override void OnShow(bool ani, object?[] data)
    {
        // A slide cut short by the last close leaves the page aside; the opening's pop-in kills that slide.
        var content = ChildRect("Content");
        content.KillTweens();
        content.AnchoredPosition = new System.Numerics.Vector2(0, content.AnchoredPosition.Y);
        base.OnShow(ani, data);
        ShowPage(data.Length > 0 && data[0] is Goods g ? g : Goods.Money);
    }

    /// <summary>The "You need to have …" line; the amount is red while the balance is below it.</summary>
    public static string Describe(Goods page, float money, long chips)
    {
        string a = page == Goods.Money
            ? (money < MoneyNeeded ? "<color=#f00>$100</color>" : "$100")
            : (chips < ChipsNeeded ? "<color=#f00>20,000,000</color>" : "20,000,000");
        return "You need to have " + a + " to cash out with\nPaypal or exchange Amazon Gift Card.";
    }

    public void ShowPage(Goods page)
    {
        id = page == Goods.Chips ? Goods.Chips : Goods.Money;
        bool money = id == Goods.Money;
        if (icon != null)
        {
            icon.Sprite = money ? moneySprite : chipsSprite;
            if (icon.Sprite is { } s) icon.Rect.SizeDelta = s.Size;
        }
        if (count != null) count.Text = money ? FormatUtils.FormatF2(LocalPlayer.GetMoney()) : FormatUtils.FormatThousand(LocalPlayer.GetChips());
        if (desc != null) desc.Text = Describe(id, LocalPlayer.GetMoney(), LocalPlayer.GetChips());
    }

    public void OnLeft() => Slide(-PageShift);

    public void OnRight() => Slide(PageShift);

    private void Slide(float x)
    {
        var content = ChildRect("Content");
        content.KillTweens();
        content.LocalMoveXTo(x, SlideOut).SetRealTime().OnComplete(() =>
        {
            if (IsDestroyed) return;
            ShowPage(id == Goods.Money ? Goods.Chips : Goods.Money);
            content.LocalPosition = new System.Numerics.Vector2(-x, content.LocalPosition.Y);
            content.LocalMoveXTo(0, SlideIn).SetRealTime();
        });
    }

    /// <summary>The cash-out button: the coupon flow when the in-house service is ready, else nothing.</summary>
    public void OnCashOut()
    {
        var sdk = SdkManager.GetQuorSdk();
        if (!sdk.IsCouponReady()) return;
        sdk.StartCoupon(id == Goods.Money ? QuorSdkDesktop.Money : QuorSdkDesktop.Chips);
    }

    public void OnBack() => Hide(true);
}
