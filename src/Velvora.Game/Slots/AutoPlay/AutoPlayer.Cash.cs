using System.Globalization;
using Link;
using Velvora.Engine.Platform;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Player;
using Velvora.Game.UI;

namespace Velvora.Game.Slots;

public sealed partial class AutoPlayer
{
    /// <summary>Rounds between two looks at the cash-out offers.</summary>
    public const int CashRoundsApart = 20;

    private int _nextCashRound = 1;
    private bool _historySeen;
    private bool _cashApplying;
    private bool _promptSeen;
    private bool _couponSeen;
    private int _couponPicks;

    /// <summary>What the session's last history list held: lists fetched and the statuses of the last one.</summary>
    private static Dictionary<string, object> CashHistorySummary()
    {
        int done = 0, failed = 0, pending = 0;
        foreach (var s in IDCashTrans.LastStatuses)
        {
            if (s == 3) done++;
            else if (s == 4) failed++;
            else pending++;
        }
        return new Dictionary<string, object> { ["lists"] = IDCashTrans.Fetched, ["success"] = done, ["failed"] = failed, ["pending"] = pending };
    }

    /// <summary>An offer the player can apply for now (Indonesia only), the cheapest first.</summary>
    private static CashConfigBean? AffordableOffer()
    {
        if (!LocalPlayer.IsIndonesia()) return null;
        CashConfigBean? best = null;
        foreach (var token in new[] { true, false })
            foreach (var c in LocalPlayer.GetCashConfigBeans(token))
            {
                if (LocalPlayer.GetCashItemInfo(c.id) is not { status: 1 }) continue;
                bool afford = c.in_type == 1 ? LocalPlayer.GetMoney() >= c.in_amount : LocalPlayer.GetChips() >= c.in_amount;
                if (afford && (best is null || c.out_amount < best.out_amount)) best = c;
            }
        return best;
    }

    /// <summary>Opens the cash-out from the HUD when an offer is affordable, or once a session to read the history.</summary>
    private bool OpenCash()
    {
        if (rounds < _nextCashRound || _gm?.uIController?.cashIcon is not { ActiveInHierarchy: true } icon) return false;
        if (!LocalPlayer.IsIndonesia())
        {
            // Outside Indonesia: look at the coupon pages once, when the coupon service is up.
            if (_couponSeen || !Sdk.SdkManager.GetQuorSdk().IsCouponReady()) return false;
            _nextCashRound = rounds + CashRoundsApart;
            return Tap(icon);
        }
        var offer = AffordableOffer();
        if (offer is null && _historySeen && (_promptSeen || WaitingOffer() is null)) return false;
        _cashApplying = offer is not null;
        _nextCashRound = rounds + CashRoundsApart;
        return Tap(icon);
    }

    private bool DriveIDCash(IDCash cash)
    {
        if (_cashApplying && AffordableOffer() is { } offer)
        {
            bool token = offer.in_type != 1;
            if (cash.tabState != (token ? 2 : 1)) return Tap(token ? cash.tabToken : cash.tabCoin);
            foreach (var row in cash.Items)
                if (row.Name == "Item" + offer.id.ToString(CultureInfo.InvariantCulture))
                {
                    BringIntoView(cash.scroll, row);
                    return Tap(row);
                }
            Fail("cash: the offer " + offer.id + " has no card in its tab");
            _cashApplying = false;
            return Tap(cash.Object.Find("Content/Close"));
        }
        _cashApplying = false;
        if (!_promptSeen && WaitingOffer() is { } waiting)
        {
            // Read once what an offer still needs.
            bool token = waiting.in_type != 1;
            if (cash.tabState != (token ? 2 : 1)) return Tap(token ? cash.tabToken : cash.tabCoin);
            _promptSeen = true;
            foreach (var row in cash.Items)
                if (row.Name == "Item" + waiting.id.ToString(CultureInfo.InvariantCulture))
                {
                    BringIntoView(cash.scroll, row);
                    return Tap(row);
                }
        }
        if (!_historySeen) return Tap(cash.Object.Find("Content/History"));
        return Tap(cash.Object.Find("Content/Close"));
    }

    /// <summary>An affordable offer whose requirements are not met yet (its card explains them).</summary>
    private static CashConfigBean? WaitingOffer()
    {
        foreach (var token in new[] { true, false })
            foreach (var c in LocalPlayer.GetCashConfigBeans(token))
            {
                if (LocalPlayer.GetCashItemInfo(c.id) is not { status: 0 }) continue;
                if (c.in_type == 1 ? LocalPlayer.GetMoney() >= c.in_amount : LocalPlayer.GetChips() >= c.in_amount) return c;
            }
        return null;
    }

    /// <summary>Drags the card list so the card lies inside the viewport, as a player would before pressing it.</summary>
    private static void BringIntoView(ScrollView? view, SceneObject row)
    {
        if (view?.Viewport is not { } vp) return;
        for (int i = 0; i < 20; i++)
        {
            float dx = vp.WorldCenter.X - row.Rect.WorldCenter.X;
            if (MathF.Abs(dx) < vp.Size.X * 0.3f) return;
            view.MoveBy(new System.Numerics.Vector2(MathF.Sign(dx) * MathF.Min(MathF.Abs(dx), 200), 0));
        }
    }

    private bool DriveIDCashInfo(IDCashInfo form)
    {
        if (form.loading) return false;
        if (form.promptPanel is { ActiveInHierarchy: true } done)
        {
            _cashApplying = false;
            return Tap(done.Find("History"));
        }
        if (!_cashApplying) return Tap(form.Object.Find("Content/Close"));
        if (form.tabState != 1) return Tap(form.Object.Find("Content/TabDana"));
        string number = "0812" + (LocalPlayer.GetUserId() % 100000000).ToString("D8", CultureInfo.InvariantCulture);
        if (TypeInto(form.nameField, "Auto Player")) return true;
        if (TypeInto(form.idField, number)) return true;
        if (TypeInto(form.idAgainField, number)) return true;
        return Tap(form.Object.Find("Content/Cash"));
    }

    /// <summary>Presses an empty field and types <paramref name="text"/> into it; false when it already holds it.</summary>
    private bool TypeInto(InputField? field, string text)
    {
        if (field is null || field.Text == text || Engine is not { } engine) return false;
        if (!Tap(field)) return false;
        // A press gives the field the keyboard; a scripted tap does that here.
        engine.Pointer.Select(field);
        var frame = new InputFrame();
        if (field.Text.Length > 0) field.Text = "";
        foreach (var c in text) frame.AddTyped(c);
        field.OnKeyboard(frame);
        engine.Pointer.Select(null);
        return true;
    }

    private bool DriveIDCashPrompt(IDCashPrompt prompt)
    {
        _cashApplying = false;
        return Tap(prompt.Object.Find("Content/Ok"));
    }

    private bool DriveIDCashTrans(IDCashTrans history)
    {
        // Read the list once it came (a server that answers nothing leaves the window to the stuck check).
        if (history.items.Count == 0 && history.empty is not { ActiveInHierarchy: true } && _windowTime < HistoryWait) return false;
        _historySeen = true;
        return Tap(history.Object.Find("Content/Close"));
    }

    /// <summary>Seconds the history may take to list the requests before it is closed unread.</summary>
    public const float HistoryWait = 8f;

    /// <summary>Picks the first coupon once (the service reports back; nothing is paid by the game), then leaves.</summary>
    private bool DriveCoupon(CouponPanel panel)
    {
        if (_couponPicks == 0 && panel.coupons.Count > 0)
        {
            _couponPicks++;
            return Tap(panel.coupons[0]);
        }
        return Tap(panel.Object.Find("Content/Back"));
    }

    /// <summary>The coupon pages: the cash-out button once when coupons are ready, then back.</summary>
    private bool DriveCash(Cash cash)
    {
        if (!_couponSeen)
        {
            _couponSeen = true;
            if (Sdk.SdkManager.GetQuorSdk().IsCouponReady()) return Tap(cash.Object.Find("Content/CashOut"));
        }
        return Tap(cash.Object.Find("Content/Close"));
    }

}
