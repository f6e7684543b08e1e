/*
 * Shows payout offers on two tabs and routes a pressed card to the next window. OnShow picks a
 * tab, and SelectTab updates the balances and tab buttons before RebuildList recreates the cards.
 * While the window is shown, two Messenger events keep it current: a balance change rewrites only
 * the labels, a cash-info change rebuilds the cards of the selected tab. A press goes through
 * OnItemClick, which checks the price first and the offer's status second.
 */
using System.Globalization;
using Link;
using Tov.Messenge;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Player;

namespace Velvora.Game.UI;

/// <summary>
/// The Indonesian cash-out: a chips tab and a money tab, each listing the payout offers the server shows, one card
/// per offer with its rupiah amount and its price. A card leads to the account form or to the server's explanation
/// of what is still missing. Texts are fixed Indonesian. Main thread.
/// </summary>
public sealed class IDCash : UIBase
{
    public const string NotEnoughMoney = "Tidak cukup untuk ditukarkan \ndengan kartu hadiah!";
    /// <summary>
    /// The placeholder receives the missing amount worked out in OnItemClick.
    /// </summary>
    public const string NotEnoughChips = "Anda butuh menukarkan \nRp {0} untuk kartu hadiah!";
    public const string ComeBackTomorrow = "Login besok untuk klaim.";

    public IDCashInfo? cashInfo;
    public IDCashPrompt? prompt;
    public IDCashTrans? history;

    /// <summary>The inactive row every card is copied from ("Scroll View/Viewport/Content/Item").</summary>
    public SceneObject? item;

    /// <summary>"TabToken/Text" shows chips, "TabCoin/Text" money.</summary>
    public Label? tokenText, coinText;

    public Button? tabToken, tabCoin;

    /// <summary>0 none, 1 coin (money), 2 token (chips).</summary>
    public int tabState;

    public SceneObject? content;
    public ScrollView? scroll;
    /// <summary>
    /// The cards now on screen. RebuildList owns them and destroys them all before making new ones.
    /// </summary>
    public readonly List<SceneObject> items = new();

    /// <summary>
    /// Kept in fields so that Register and UnRegister get the same delegate; created on the first
    /// show and reused afterwards.
    /// </summary>
    private Action? _onBalance, _onCashInfo;

    protected override RectTransform GetAniRect() => ChildRect("Content");

    protected override void OnShow(bool ani, object?[] data)
    {
        base.OnShow(ani, data);
        // Clearing the state makes SelectTab run in full even when the window reopens on the tab
        // it had last time; otherwise its early return would leave the old cards.
        tabState = 0;
        if (data.Length > 0 && data[0] is Goods.Money) OnTabCoin();
        else OnTabToken();
        _onBalance ??= RefreshBalances;
        _onCashInfo ??= RebuildList;
        Messenger.Register(EventKeys.BalanceChanged, _onBalance);
        Messenger.Register(EventKeys.CashInfoChanged, _onCashInfo);
    }

    protected override void OnHide(bool ani)
    {
        if (_onBalance != null) Messenger.UnRegister(EventKeys.BalanceChanged, _onBalance);
        if (_onCashInfo != null) Messenger.UnRegister(EventKeys.CashInfoChanged, _onCashInfo);
        base.OnHide(ani);
    }

    protected override void OnDestroy()
    {
        // Repeats the removal in OnHide for a window destroyed without being hidden. The fields
        // are null if it was never shown.
        if (_onBalance != null) Messenger.UnRegister(EventKeys.BalanceChanged, _onBalance);
        if (_onCashInfo != null) Messenger.UnRegister(EventKeys.CashInfoChanged, _onCashInfo);
        base.OnDestroy();
    }

    public void OnTabToken() => SelectTab(2);

    public void OnTabCoin() => SelectTab(1);

    private void SelectTab(int state)
    {
        // Choosing the current tab again changes nothing, so the cards are not rebuilt.
        if (tabState == state) return;
        RefreshBalances();
        // Must be set before RebuildList, which reads it to choose the offers.
        tabState = state;
        // The selected tab's button is disabled and the other one enabled.
        if (tabToken != null) tabToken.Interactable = state != 2;
        if (tabCoin != null) tabCoin.Interactable = state != 1;
        CashWindowsBuilder.LookTab(tabToken, state == 2);
        CashWindowsBuilder.LookTab(tabCoin, state == 1);
        RebuildList();
    }

    private void RefreshBalances()
    {
        if (tokenText != null) tokenText.Text = FormatUtils.FormatThousand(LocalPlayer.GetChips());
        if (coinText != null) coinText.Text = FormatUtils.FormatF2(LocalPlayer.GetMoney());
    }

    /// <summary>The offers of the selected tab, in rank order.</summary>
    public IReadOnlyList<SceneObject> Items => items;

    private void RebuildList()
    {
        // Also runs as a Messenger callback, so it first makes sure the window and its card
        // template still exist.
        if (IsDestroyed || content is null || item is null) return;
        foreach (var o in items) o.Destroy();
        items.Clear();
        // With no tab selected the list stays empty, as the old cards are already gone.
        if (tabState == 0) return;
        foreach (var config in LocalPlayer.GetCashConfigBeans(tabState == 2))
        {
            var row = ObjectCopier.Instantiate(item, content, "Item" + config.id.ToString(CultureInfo.InvariantCulture));
            row.SetActive(true);
            FillRow(row, config);
            var cfg = config;
            if (row.GetComponent<Button>() is { } b)
            {
                // Drops listeners the copy may carry from the template, so a press calls
                // OnItemClick once.
                b.RemoveAllClickListeners();
                b.Clicked += () => OnItemClick(cfg, row);
            }
            items.Add(row);
        }
        CashWindowsBuilder.SizeContent(content, items.Count);
        // Sizes are read after SizeContent has run for the new card count. The x position becomes
        // half the excess width: a viewport of 1000 and content of 1600 give 300, which lines up
        // the left edges if the content is anchored and pivoted at its centre. The y position is
        // kept.
        var viewport = content.Parent!.Rect.Size.X;
        var width = content.Rect.Size.X;
        var pos = content.Rect.AnchoredPosition;
        content.Rect.AnchoredPosition = new System.Numerics.Vector2((viewport - width) * -0.5f, pos.Y);
    }

    /// <summary>Writes an offer into a card.</summary>
    public static void FillRow(SceneObject row, CashConfigBean config)
    {
        // in_type 1 is priced in money, with two decimals; any other value is treated as chips,
        // cut to a whole number.
        bool money = config.in_type == 1;
        if (row.Find("Header/Out")?.GetComponent<Label>() is { } outText)
            outText.Text = "Rp " + FormatUtils.FormatThousand((long)config.out_amount);
        if (row.Find("Header/In/Icon") is { } icon)
        {
            // The icon can be pressed only on money offers.
            if (icon.GetComponent<Button>() is { } ib) ib.Interactable = money;
            if (icon.GetComponent<Image>() is { } img) img.Sprite = money ? CashWindowsBuilder.MoneySprite : CashWindowsBuilder.ChipsSprite;
        }
        if (row.Find("Header/In/Text")?.GetComponent<Label>() is { } inText)
            inText.Text = money ? FormatUtils.FormatF2(config.in_amount) : FormatUtils.FormatThousand((long)config.in_amount);
    }

    /// <summary>A card was pressed.</summary>
    public void OnItemClick(CashConfigBean config, SceneObject row)
    {
        // Looks up the offer's state at the moment of the press, while the price comes from the
        // config captured when the card was built. An unknown id ends the press silently.
        var info = LocalPlayer.GetCashItemInfo(config.id);
        if (info is null) return;
        if (config.in_type == 1)
        {
            // A balance equal to the price passes: with a price of 10, 9.99 is refused and 10 goes
            // on.
            if (LocalPlayer.GetMoney() < config.in_amount)
            {
                Toast.Message(NotEnoughMoney);
                return;
            }
        }
        else if (config.in_amount > LocalPlayer.GetChips())
        {
            // With a price of 5000000 and 1200000 chips, 3800000 are missing.
            long missing = (long)config.in_amount - LocalPlayer.GetChips();
            Toast.Message(string.Format(CultureInfo.InvariantCulture, NotEnoughChips, missing));
            return;
        }
        // Reached only when the balance covers the price, so a player who is short sees that
        // message whatever the status.
        if (info.status >= 2)
        {
            Toast.Message(ComeBackTomorrow);
            return;
        }
        // Status 1 opens the account form, which needs info, row and config in this order and
        // hides itself otherwise. Lower values open the prompt.
        if (info.status == 1) cashInfo?.Show(true, info, row, config);
        else prompt?.Show(true, info, row);
    }

    public void OnHistory() => history?.Show(true);

    public void OnClose() => Hide(true);
}
