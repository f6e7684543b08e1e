/*
 * Exercises the cash-out window that a player with country "US" gets, from its two currency pages
 * through the coupon bridge to the panel that takes a pick. The constructor sets user 42 with 12.5
 * money and 3,000 chips, and the tests then work the window through simulated clicks and time. A
 * test that needs to control whether the service starts assigns the scripted service to the static
 * Service member before calling Init on the SDK. The panel test makes no such assignment and goes
 * on to a CouponPanel.
 */
using Link;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.Sdk;
using Velvora.Game.Tests.Slots;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.UI;

/// <summary>The Cash window of players outside Indonesia, the coupon bridge and the coupon service's panel.</summary>
public class CashCouponTests : SlotSceneTest
{
    private readonly ScriptedCoupons _coupons = new();

    public CashCouponTests()
    {
        LocalPlayer.LoginBean = new LoginBean { user_id = 42, country = "US" };
        LocalPlayer.UserId = 42;
        LocalPlayer.Balance = new Balance { money = 12.5f, chips = 3000 };
        Host.RunFrames(1);
    }

    private Cash Window => (Cash)Gm.uIController!.cash!;

    /// <summary>A coupon service that fails its start a given number of times, recording each start.</summary>
    private sealed class ScriptedCoupons : ICouponService
    {
        /// <summary>
        /// Starts up to and including this number fail: with 3, starts one to three report false
        /// and the fourth reports true. Zero lets the first one succeed.
        /// </summary>
        public int FailFirst;
        public readonly List<(string Key, string User)> Inits = new();
        public readonly List<string> Started = new();
        public bool Ready;

        public void Init(string key, string userId, QuorSdkDesktop.CouponSdkHanlder handler)
        {
            // Recorded before the comparison below, so Inits.Count already includes the current
            // start.
            Inits.Add((key, userId));
            bool ok = Inits.Count > FailFirst;
            // Set before the handler is told, so a readiness check made during the callback agrees
            // with the reported result. The callback runs inside Init, without waiting for a
            // frame.
            Ready = ok;
            handler.OnInitialized(ok);
        }

        public bool IsSdkInitialized() => Ready;

        public void StartCoupon(string currency) => Started.Add(currency);
    }

    /// <summary>
    /// The threshold is inclusive: exactly $100 or 20,000,000 chips drops the red markup, and one
    /// chip less keeps it. In the two rows that reach it the other currency is short, so comparing
    /// the wrong balance would fail.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 3000L, Goods.Money, "You need to have <color=#f00>$100</color> to cash out with\nPaypal or exchange Amazon Gift Card.")]
    [InlineData(100f, 3000L, Goods.Money, "You need to have $100 to cash out with\nPaypal or exchange Amazon Gift Card.")]
    [InlineData(12.5f, 19999999L, Goods.Chips, "You need to have <color=#f00>20,000,000</color> to cash out with\nPaypal or exchange Amazon Gift Card.")]
    [InlineData(12.5f, 20000000L, Goods.Chips, "You need to have 20,000,000 to cash out with\nPaypal or exchange Amazon Gift Card.")]
    public void Each_page_shows_the_balance_and_the_amount_needed_in_red_while_short(float money, long chips, Goods page, string desc)
    {
        LocalPlayer.Balance = new Balance { money = money, chips = chips };
        UIController.ShowCash(page);
        Host.RunSeconds(0.5f);
        Assert.True(Window.IsShowing());
        Assert.Equal(desc, Window.desc!.Text);
        Assert.Equal(page == Goods.Money ? FormatUtils.FormatF2(money) : FormatUtils.FormatThousand(chips), Window.count!.Text);
        // The red amount is drawn as its own run.
        Assert.Equal(desc.Contains("<color", StringComparison.Ordinal) ? 1 : 0, Window.desc.RunCount);
    }

    [Fact]
    public void The_arrows_slide_the_page_out_switch_currency_and_slide_it_back()
    {
        UIController.ShowCash(Goods.Money);
        Host.RunSeconds(0.5f);
        var content = Host.Engine.Scenes.Active!.Find("Windows/Cash/Content")!.Rect;
        Host.Click("Windows/Cash/Content/Right");
        // Samples one slide at three moments: at 0.06 s the old page is leaving, at 0.16 s the
        // currency has changed and X is negative, and at 0.46 s the content rests at 0. A change
        // to the animation's timing has to move these points too.
        Host.RunSeconds(0.06f);
        Assert.InRange(content.LocalPosition.X, 1, 1919); // on its way out to the right
        Assert.Equal(Goods.Money, Window.id);
        Host.RunSeconds(0.1f);
        Assert.Equal(Goods.Chips, Window.id); // switched, coming back from the left
        Assert.True(content.LocalPosition.X < 0);
        Host.RunSeconds(0.3f);
        Assert.Equal(0, content.LocalPosition.X, 2);
        Host.Click("Windows/Cash/Content/Left");
        Host.RunSeconds(0.5f);
        Assert.Equal(Goods.Money, Window.id);
        Assert.Equal(0, content.LocalPosition.X, 2);
    }

    [Fact]
    public void The_cash_out_button_starts_the_coupon_flow_of_the_page_only_when_the_service_is_ready()
    {
        QuorSdkDesktop.Service = _coupons;
        var sdk = new QuorSdkDesktop();
        // The window's button reaches the SDK through SdkManager, so this instance has to be
        // registered before the first press.
        SdkManager.UseQuorSdkForTests(sdk);
        _coupons.FailFirst = int.MaxValue;
        sdk.Init();
        UIController.ShowCash(Goods.Money);
        Host.RunSeconds(0.5f);
        Host.Click("Windows/Cash/Content/CashOut");
        Assert.Empty(_coupons.Started); // not ready: nothing happens
        // With the limit at 0 the next start succeeds, and calling Init again brings it about
        // without waiting for a retry.
        _coupons.FailFirst = 0;
        sdk.Init();
        Host.Click("Windows/Cash/Content/CashOut");
        Window.ShowPage(Goods.Chips);
        Host.Click("Windows/Cash/Content/CashOut");
        // Two entries for three presses: the one made before the service was ready was dropped,
        // not queued for later.
        Assert.Equal(["Cash", "Token"], _coupons.Started);
        Assert.Equal((12.5f, 3000L), (LocalPlayer.GetMoney(), LocalPlayer.GetChips()));
    }

    /// <summary>
    /// Counted from the first start, retries fall due at about 2, 6 and 14 seconds, and the checks
    /// look at 1.9, 2.1, 6.2 and 14.3. With FailFirst at 3, the fourth start is the one that
    /// succeeds.
    /// </summary>
    [Fact]
    public void A_failed_coupon_start_is_retried_after_2_4_8_seconds_and_success_stops_the_retries()
    {
        QuorSdkDesktop.Service = _coupons;
        _coupons.FailFirst = 3;
        var sdk = new QuorSdkDesktop();
        sdk.Init();
        Assert.Equal([("VelvoraCoupon016", "42")], _coupons.Inits);
        var h = sdk.Handler!;
        // couponDelay holds the wait now running, not the one after it: 2 after the first failure,
        // 4 after the second.
        Assert.Equal(2, h.couponDelay);
        Host.RunSeconds(1.9f);
        Assert.Single(_coupons.Inits);
        Host.RunSeconds(0.2f);
        Assert.Equal(2, _coupons.Inits.Count);
        Assert.Equal(4, h.couponDelay);
        Host.RunSeconds(4.1f);
        Assert.Equal(3, _coupons.Inits.Count);
        Host.RunSeconds(8.1f);
        Assert.Equal(4, _coupons.Inits.Count);
        Assert.True(sdk.IsCouponReady());
        // Longer than the 30-second cap on the delay, so a retry left pending after the success
        // would show up as a fifth start.
        Host.RunSeconds(40);
        Assert.Equal(4, _coupons.Inits.Count);
        Assert.All(_coupons.Inits, i => Assert.Equal("42", i.User));
    }

    [Fact]
    public void The_retry_delay_doubles_up_to_thirty_seconds()
    {
        QuorSdkDesktop.Service = _coupons;
        _coupons.FailFirst = int.MaxValue;
        var h = new QuorSdkDesktop.CouponSdkHanlder("Cash", "Token");
        var delays = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            // Failures are reported by hand with no frames run in between, so these seven calls
            // alone move the delay. The fifth would double 16 to 32 and is cut to 30.
            h.OnInitialized(false);
            delays.Add(h.couponDelay);
        }
        Assert.Equal([2f, 4f, 8f, 16f, 30f, 30f, 30f], delays);
    }

    [Fact]
    public void The_handler_answers_balances_acknowledges_purchases_and_changes_nothing()
    {
        var h = new QuorSdkDesktop.CouponSdkHanlder("Cash", "Token");
        // The constructor's first name selects the money balance and its second the chips; a name
        // that is neither gets "0".
        Assert.Equal(("12.5", "3000", "0"), (h.GetBalance("Cash"), h.GetBalance("Token"), h.GetBalance("USD")));
        Assert.True(h.HandlerPay("t1", "Cash", "5"));
        Assert.True(h.HandlerReturn("t1", "Cash", "5"));
        Assert.Equal((12.5f, 3000L), (LocalPlayer.GetMoney(), LocalPlayer.GetChips()));
    }

    [Fact]
    public void The_coupon_panel_shows_the_given_balance_marks_coupons_out_of_reach_and_reports_a_pick()
    {
        var sdk = new QuorSdkDesktop();
        SdkManager.UseQuorSdkForTests(sdk);
        sdk.Init();
        Host.RunFrames(3);
        Assert.True(sdk.IsCouponReady());
        // 150 covers the $100 price while 3,000 chips fall short of 20,000,000, so this one
        // balance serves both the accepted and the refused pick.
        LocalPlayer.Balance = new Balance { money = 150, chips = 3000 };
        UIController.ShowCash(Goods.Money);
        Host.RunSeconds(0.5f);
        Host.Click("Windows/Cash/Content/CashOut");
        Host.RunSeconds(0.5f);
        var panel = Assert.IsType<CouponPanel>(UIBase.TopWindow);
        Assert.Equal("Your cash: $150.00", panel.balanceText!.Text);
        Assert.Equal(2, panel.coupons.Count);
        Host.Click("Windows/Coupon/Content/List/Coupon0");
        // Requested is static, so a count of 1 also relies on it being zero when the test begins.
        Assert.Equal(1, CouponPanel.Requested);
        Assert.StartsWith("Request cp42-1", panel.status!.Text, StringComparison.Ordinal);
        Assert.Equal(150f, LocalPlayer.GetMoney()); // the service pays out, not the game

        panel.Hide(false);
        Window.ShowPage(Goods.Chips);
        Host.Click("Windows/Cash/Content/CashOut");
        Host.RunSeconds(0.5f);
        // The same panel object is shown again with its texts refilled, which is why the earlier
        // reference can be read here.
        Assert.Equal("Your tokens: 3,000", panel.balanceText.Text);
        var cost = panel.coupons[0].Object.Find("Cost")!.GetComponent<Label>()!;
        Assert.Equal("<color=#f00>20,000,000</color>", cost.Text);
        Host.Click("Windows/Coupon/Content/List/Coupon0");
        // Still 1: the second pick was turned down without making a request.
        Assert.Equal(1, CouponPanel.Requested);
        Assert.Contains("Not enough tokens", panel.status.Text, StringComparison.Ordinal);
    }
}
