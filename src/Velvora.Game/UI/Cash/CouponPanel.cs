/*
 * Drives a coupon shop from two arguments passed to OnShow: the handler, which supplies the
 * balance and receives purchases, and the currency. OnShow stores both and has Rebuild draw one
 * row per Catalogue entry in that currency. Each row's click leads to Pick, which checks the
 * balance again before calling the handler. Rows are drawn only on show, so a pick changes the
 * status text but leaves the list as it was.
 */
using System.Globalization;
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Platform;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Sdk;

namespace Velvora.Game.UI;

/// <summary>
/// The in-house coupon service's own screen on desktop: it shows the balance the game reported for the currency,
/// the coupons that currency can buy, and on a pick reports the purchase back through the game's handler. It pays
/// nothing out itself. Main thread.
/// </summary>
public sealed class CouponPanel : UIBase
{
    /// <summary>Coupons per currency: what each costs in that currency and what it is.</summary>
    public static readonly (string Currency, double Cost, string Title)[] Catalogue =
    {
        (QuorSdkDesktop.Money, 100, "$100 PayPal transfer"),
        (QuorSdkDesktop.Money, 100, "$100 Amazon Gift Card"),
        (QuorSdkDesktop.Chips, 20000000, "$5 Amazon Gift Card"),
        (QuorSdkDesktop.Chips, 50000000, "$15 Amazon Gift Card"),
    };

    public Label? balanceText, status;
    public readonly List<Button> coupons = new();
    /// <summary>
    /// Runs parallel to coupons: the entry at a position is that button's index in Catalogue, so
    /// both lists must be filled and cleared together.
    /// </summary>
    public readonly List<int> couponIndex = new();
    public SceneObject? list;
    public ObjectTemplate? template;

    private QuorSdkDesktop.CouponSdkHanlder? _handler;
    private string _currency = QuorSdkDesktop.Money;
    /// <summary>
    /// Number of the next transaction id. It is not reset on show and also advances when the
    /// handler refuses, so this panel does not repeat a number.
    /// </summary>
    private int _next = 1;

    /// <summary>Coupons reported to the handler since the process started.</summary>
    public static int Requested { get; private set; }

    internal static void ResetStatsForTests() => Requested = 0;

    public string Currency => _currency;

    protected override RectTransform GetAniRect() => ChildRect("Content");

    protected override void OnShow(bool ani, object?[] data)
    {
        base.OnShow(ani, data);
        // A missing or wrongly typed handler becomes null; the panel still opens, with a zero
        // balance, and Pick does nothing.
        _handler = data.Length > 0 ? data[0] as QuorSdkDesktop.CouponSdkHanlder : null;
        _currency = data.Length > 1 && data[1] is string c ? c : QuorSdkDesktop.Money;
        if (status != null) status.Text = "";
        Rebuild();
        _handler?.OnEvent("coupon_open_" + _currency.ToLowerInvariant());
    }

    /// <summary>
    /// Asks the handler on each read. No handler, a null answer or text that does not parse counts
    /// as 0; group separators are not accepted, so "1,000" also gives 0.
    /// </summary>
    private double Balance => double.TryParse(_handler?.GetBalance(_currency) ?? "0", NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>
    /// Money 100 becomes "$100.00"; chips 20000000 become "20,000,000".
    /// </summary>
    private static string Amount(string currency, double v) =>
        currency == QuorSdkDesktop.Money ? "$" + v.ToString("0.00", CultureInfo.InvariantCulture) : v.ToString("#,0", CultureInfo.InvariantCulture);

    private void Rebuild()
    {
        double balance = Balance;
        if (balanceText != null) balanceText.Text = "Your " + (_currency == QuorSdkDesktop.Money ? "cash" : "tokens") + ": " + Amount(_currency, balance);
        foreach (var b in coupons) b.Object.Destroy();
        coupons.Clear();
        couponIndex.Clear();
        if (list is null || template is null) return;
        float y = 0;
        for (int i = 0; i < Catalogue.Length; i++)
        {
            var (currency, cost, title) = Catalogue[i];
            if (currency != _currency) continue;
            var row = template.Instantiate(list);
            row.Name = "Coupon" + coupons.Count;
            row.SetActive(true);
            row.Rect.AnchoredPosition = new Vector2(0, y);
            // Rows stack downwards 210 units apart: 0, -210, -420. Skipped currencies take no
            // space.
            y -= 210;
            bool afford = balance >= cost;
            if (row.Find("Title")?.GetComponent<Label>() is { } t) t.Text = title;
            if (row.Find("Cost")?.GetComponent<Label>() is { } k)
                k.Text = afford ? Amount(currency, cost) : "<color=#f00>" + Amount(currency, cost) + "</color>";
            var b = row.GetComponent<Button>()!;
            // The loop variable is shared by the click closures, so each needs its own copy. It is
            // the Catalogue index, not the row number: the first chips row is "Coupon0" but picks
            // index 2.
            int index = i;
            b.RemoveAllClickListeners();
            b.Clicked += () => Pick(index);
            coupons.Add(b);
            couponIndex.Add(i);
        }
    }

    /// <summary>A coupon was picked: a purchase the balance covers is reported to the handler.</summary>
    public void Pick(int index)
    {
        if (_handler is null || index < 0 || index >= Catalogue.Length) return;
        var (currency, cost, title) = Catalogue[index];
        // Reads the balance anew, so the decision does not rest on the colour the row got when
        // drawn. A balance equal to the cost is enough.
        if (Balance < cost)
        {
            if (status != null) status.Text = "<color=#f00>Not enough " + (currency == QuorSdkDesktop.Money ? "cash" : "tokens") + " for this coupon yet.</color>";
            _handler.OnEvent("coupon_short");
            return;
        }
        var trans = "cp" + _handler.id + "-" + (_next++).ToString(CultureInfo.InvariantCulture);
        bool ok = _handler.HandlerPay(trans, currency, cost.ToString(CultureInfo.InvariantCulture));
        // Counts refused requests too, since ok is not consulted here.
        Requested++;
        _handler.OnEvent("coupon_request");
        if (status != null) status.Text = ok ? "Request " + trans + " for " + title + " sent: we will e-mail you." : "<color=#f00>The request was refused.</color>";
    }

    public void OnClose() => Hide(true);
}
