/*
 * Builds the cash-out windows from code, each hidden, with its labels, fields, lists and button
 * handlers already connected to the window component. CreateIDCash makes the main window with its
 * prompt, history and form, while CreateCash makes the two-page window and the coupon panel, and
 * registers the hook that opens that panel. Both call LoadShared first, because the private
 * builders read the static sprites it fills. The remaining public methods serve windows that are
 * already built: LookTab restyles a tab, SizeContent and SizeHistory fit a list to its rows, and
 * Preview copies a card.
 */
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Platform;
using Velvora.Engine.Resources;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Sdk;

namespace Velvora.Game.UI;

/// <summary>Builds the cash-out windows, their row templates and the coupon service's panel (the designer's files).</summary>
public static class CashWindowsBuilder
{
    public static readonly Vector2 IDCashSize = new(1500, 860);
    public static readonly Vector2 ViewportSize = new(1380, 520);
    public static readonly Vector2 CardSize = new(300, 380);
    /// <summary>
    /// Used both by the layout groups that place the cards and by the Size methods that compute the
    /// list's extent, so spacing and scroll range stay in step.
    /// </summary>
    public const float CardSpacing = 30, ListPadding = 10;
    public static readonly Vector2 PromptSize = new(1240, 660);
    public static readonly Vector2 FormSize = new(1440, 840);
    public static readonly Vector2 HistorySize = new(1320, 840);
    public static readonly Vector2 HistoryViewport = new(1200, 600);
    /// <summary>
    /// 40 narrower than HistoryViewport; CreateHistory turns half of that into the left inset of
    /// 20.
    /// </summary>
    public static readonly Vector2 HistoryRowSize = new(1160, 140);
    public const float HistorySpacing = 14;
    public static readonly Vector2 CashSize = new(1400, 800);
    public static readonly Vector2 CouponSize = new(1100, 860);

    /// <summary>
    /// Colour of an unselected tab's caption and of the empty-history text.
    /// </summary>
    private static readonly Color4 Dim = new(0.86f, 0.84f, 0.78f);

    /// <summary>The money and chips looks of the rows' price icons (set when the windows are built).</summary>
    public static Sprite? MoneySprite, ChipsSprite;

    /// <summary>
    /// Null until LoadShared has run. LookTab reads them later, whenever a tab changes its look,
    /// which is why they are kept in static fields.
    /// </summary>
    private static Sprite? s_tabOn, s_tabOff;

    /// <summary>The IDCash window with its prompt, form and history, all hidden.</summary>
    public static IDCash CreateIDCash(GameEngine engine, SceneObject layer)
    {
        // Must come first: the tabs, the card template and the history row below take their
        // pictures from the static fields this fills.
        LoadShared(engine);
        var o = layer.AddChild("IDCash");
        o.SetActive(false);
        var w = o.AddComponent<IDCash>();
        var content = WindowFrame.Build(engine, w, "cash_out", IDCashSize, onClose: w.OnClose);

        // The token tab carries the chips picture and the coin tab the money picture. Both start
        // with the unselected look, and LookTab changes it.
        w.tabToken = Tab(engine, content, "TabToken", new Vector2(-540, 300), ChipsSprite, w.OnTabToken, out w.tokenText);
        w.tabCoin = Tab(engine, content, "TabCoin", new Vector2(-210, 300), MoneySprite, w.OnTabCoin, out w.coinText);
        UiKit.CaptionButton(content, "History", UiKit.Sprite(engine, "btn_gold"), "Riwayat", new Vector2(470, 300), new Vector2(260, 96), w.OnHistory);

        var scroll = UiKit.Node(content, "Scroll View", new Vector2(0, -70), ViewportSize);
        var viewport = UiKit.Node(scroll, "Viewport", Vector2.Zero, ViewportSize);
        // The width is only a starting value, replaced when SizeContent is called with the number
        // of cards; the height already equals the one SizeContent sets, 380 + 2 * 10 = 400.
        var list = UiKit.Node(viewport, "Content", Vector2.Zero, new Vector2(ViewportSize.X, CardSize.Y + 2 * ListPadding));
        var group = list.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = CardSpacing;
        group.Padding = new Thickness(ListPadding, ListPadding, ListPadding, ListPadding);
        // The list catches drags between and on the cards.
        var catcher = scroll.AddComponent<Image>();
        // A fully transparent image still receives the pointer as long as it is a raycast target,
        // so the area reacts without being drawn.
        catcher.Color = Color4.Clear;
        catcher.RaycastTarget = true;
        w.scroll = scroll.AddComponent<ScrollView>();
        w.scroll.Viewport = viewport.Rect;
        w.scroll.Content = list.Rect;
        w.scroll.Horizontal = true;
        w.scroll.Vertical = false;
        w.content = list;
        w.item = Card(engine, list);

        // The three further windows are added to the layer beside IDCash and not beneath it, so
        // switching IDCash off does not switch them off.
        w.prompt = CreatePrompt(engine, layer);
        w.history = CreateHistory(engine, layer);
        // Comes after the history window because the form keeps a reference to it.
        w.cashInfo = CreateForm(engine, layer, w.history);
        return w;
    }

    /// <summary>
    /// Fills the sprites shared by the windows. Both public Create methods call it, so either can
    /// be used alone or first; a second call just looks the same names up again.
    /// </summary>
    private static void LoadShared(GameEngine engine)
    {
        MoneySprite = UiKit.Sprite(engine, "icon_money");
        ChipsSprite = UiKit.Sprite(engine, "icon_chips");
        s_tabOn = UiKit.Sprite(engine, "cash_tab_on");
        s_tabOff = UiKit.Sprite(engine, "cash_tab_off");
    }

    /// <summary>
    /// Builds one currency tab and returns its amount label through the out parameter, so the
    /// window can update the number later. The label must keep the name "Text", by which LookTab
    /// finds it.
    /// </summary>
    private static Button Tab(GameEngine engine, SceneObject parent, string name, Vector2 pos, Sprite? icon, Action onClick, out Label? text)
    {
        var b = UiKit.Button(parent, name, s_tabOff, pos, onClick, new Vector2(300, 110), sliced: true);
        // The selected tab is not interactable but must not look greyed out.
        b.TintOnState = false;
        UiKit.Image(b.Object, "Icon", icon, new Vector2(-100, 0), new Vector2(76, 76));
        text = UiKit.Text(b.Object, "Text", "0", new Vector2(36, 0), new Vector2(190, 60), 40, UiKit.Ivory);
        return b;
    }

    /// <summary>Shows a tab as selected (lit) or not.</summary>
    public static void LookTab(Button? tab, bool selected)
    {
        // A null tab or one without an Image is left as it is; a missing label only skips the
        // caption's colour.
        if (tab?.Object.GetComponent<Image>() is not { } img) return;
        img.Sprite = selected ? s_tabOn : s_tabOff;
        if (tab.Object.Find("Text")?.GetComponent<Label>() is { } l) l.Color = selected ? UiKit.Gold : Dim;
    }

    /// <summary>The offer card template "Item": header with the rupiah amount, the note, and the price.</summary>
    private static SceneObject Card(GameEngine engine, SceneObject list)
    {
        // The empty handler only satisfies the button helper; the template itself does nothing
        // when pressed.
        var card = UiKit.Button(list, "Item", UiKit.Sprite(engine, "cash_card"), Vector2.Zero, static () => { }, CardSize, sliced: true);
        var header = UiKit.Node(card.Object, "Header", Vector2.Zero, CardSize);
        UiKit.Text(header, "Out", "Rp 0", new Vector2(0, 134), new Vector2(260, 64), 44, UiKit.Gold);
        UiKit.Image(header, "Note", UiKit.Sprite(engine, "cash_note"), new Vector2(0, 10), new Vector2(180, 120));
        var price = UiKit.Node(header, "In", new Vector2(0, -126), new Vector2(260, 76));
        var icon = UiKit.Image(price, "Icon", ChipsSprite, new Vector2(-96, 0), new Vector2(64, 64));
        // The price icon is a button of its own nested in the card, with the icon as its graphic.
        // No click handler is attached here.
        var iconButton = icon.Object.AddComponent<Button>();
        iconButton.TargetGraphic = icon;
        UiKit.Text(price, "Text", "0", new Vector2(34, 0), new Vector2(180, 56), 38, UiKit.Ivory);
        // The template lives in the list itself, so it is switched off to keep it from showing up
        // as an offer.
        card.Object.SetActive(false);
        return card.Object;
    }

    /// <summary>Sizes the card list to hold <paramref name="cards"/> cards side by side (at least the viewport's width).</summary>
    public static void SizeContent(SceneObject content, int cards)
    {
        // Five cards need 5 * 300 + 4 * 30 + 2 * 10 = 1640, which is 260 more than the viewport
        // and so can be scrolled. Math.Max keeps zero cards from subtracting a gap, leaving just
        // the padding of 20.
        float w = cards * CardSize.X + Math.Max(0, cards - 1) * CardSpacing + 2 * ListPadding;
        content.Rect.SizeDelta = new Vector2(w, CardSize.Y + 2 * ListPadding);
    }

    /// <summary>Sizes the history list to its rows and puts it back at the top.</summary>
    public static void SizeHistory(SceneObject content, int rows)
    {
        // Five rows give 5 * 140 + 4 * 14 + 2 * 10 = 776, against a viewport height of 600. Zero
        // rows leave 20.
        float h = rows * HistoryRowSize.Y + Math.Max(0, rows - 1) * HistorySpacing + 2 * ListPadding;
        content.Rect.SizeDelta = new Vector2(HistoryViewport.X, h);
        // The list sits in "Viewport", which sits in "Scroll View" where the ScrollView component
        // is. Another level between them would make this lookup miss, and the list would keep its
        // old scroll position.
        content.Parent?.Parent?.GetComponent<ScrollView>()?.ScrollToStart();
    }

    /// <summary>A copy of a card shown inside a window beside the form or the explanation.</summary>
    public static SceneObject Preview(SceneObject row, SceneObject parent, Vector2 pos, float scale)
    {
        var copy = ObjectCopier.Instantiate(row, parent, "Preview");
        var r = copy.Rect;
        // Anchors and pivot are all put at the centre, so that pos counts from the middle of the
        // new parent and SizeDelta is the full card size, whatever the list's layout had set on
        // the card.
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeDelta = CardSize;
        r.LocalPosition = pos;
        r.UniformScale = scale;
        // A picture of the offer, not a second way to press it.
        if (copy.GetComponent<Button>() is { } b)
        {
            b.RemoveAllClickListeners();
            b.Interactable = false;
            // Keeps the disabled button from greying out the picture.
            b.TintOnState = false;
        }
        return copy;
    }

    /// <summary>
    /// Builds the explanation window. The text panel is 700 wide around x = 160, from -190 to 510,
    /// which leaves the left side of the window free for a card preview. OK and the frame's close
    /// button share one handler.
    /// </summary>
    private static IDCashPrompt CreatePrompt(GameEngine engine, SceneObject layer)
    {
        var o = layer.AddChild("IDCashPrompt");
        o.SetActive(false);
        var w = o.AddComponent<IDCashPrompt>();
        var content = WindowFrame.Build(engine, w, "cash_out", PromptSize, onClose: w.OnClose);
        UiKit.Image(content, "Panel", UiKit.Sprite(engine, "panel_inner"), new Vector2(160, 10), new Vector2(700, 420), sliced: true);
        // Left empty here; the text is to be set through the window's desc field.
        w.desc = UiKit.Text(content, "Desc", "", new Vector2(160, 10), new Vector2(640, 380), 38, UiKit.Ivory);
        w.desc.WordWrap = true;
        UiKit.CaptionButton(content, "Ok", UiKit.Sprite(engine, "btn_green"), "OK", new Vector2(160, -250), new Vector2(280, 100), w.OnClose);
        return w;
    }

    /// <summary>
    /// Builds the payout form: a wallet choice, the account name, and the account number entered
    /// twice. It needs the finished history window, which it stores for the component.
    /// </summary>
    private static IDCashInfo CreateForm(GameEngine engine, SceneObject layer, IDCashTrans history)
    {
        var o = layer.AddChild("IDCashInfo");
        o.SetActive(false);
        var w = o.AddComponent<IDCashInfo>();
        w.history = history;
        var content = WindowFrame.Build(engine, w, "cash_out", FormSize, onClose: w.OnClose);
        // Centre of the input column. Fields 620 wide reach from -100 to 520, so the left part of
        // the form stays open for the card preview, with the History button below it at -410.
        const float x = 210;
        UiKit.Text(content, "Choose", "Pilih dompet digital", new Vector2(x, 300), new Vector2(700, 50), 36, UiKit.Gold);
        w.danaMask = Wallet(engine, content, "TabDana", new Vector2(x - 150, 190), "cash_wallet_dana", "DANA", w.OnDana);
        w.ovoMask = Wallet(engine, content, "TabOvo", new Vector2(x + 150, 190), "cash_wallet_ovo", "OVO", w.OnOvo);
        w.nameField = Field(engine, content, "Name", new Vector2(x, 50), "Nama pemilik akun", 40);
        w.idField = Field(engine, content, "ID", new Vector2(x, -70), "Nomor akun (08…)", 20);
        // Has the same length limit of 20 as the field above, so a repeated number can always be
        // typed in full.
        w.idAgainField = Field(engine, content, "IDAgain", new Vector2(x, -190), "Ulangi nomor akun", 20);
        UiKit.CaptionButton(content, "Cash", UiKit.Sprite(engine, "btn_green"), "Tukarkan", new Vector2(x, -310), new Vector2(320, 100), w.Cash);
        UiKit.CaptionButton(content, "History", UiKit.Sprite(engine, "btn_gold"), "Riwayat", new Vector2(-410, -290), new Vector2(240, 90), w.OnHistory);

        // The accepted-request panel over the form.
        var prompt = UiKit.Node(content, "Prompt", Vector2.Zero, FormSize - new Vector2(60, 60));
        var shade = prompt.AddComponent<Image>();
        shade.Color = new Color4(0.02f, 0.03f, 0.1f, 0.94f);
        // The panel covers nearly the whole form, and its shade takes the pointer so that the
        // fields and buttons beneath cannot be used while it is shown.
        shade.RaycastTarget = true;
        UiKit.Image(prompt, "Tick", UiKit.Sprite(engine, "cash_tick"), new Vector2(0, 150), new Vector2(140, 140));
        var done = UiKit.Text(prompt, "Text", "Permintaan penukaran terkirim!\nDana akan dikirim ke akun Anda setelah diperiksa.", new Vector2(0, -10), new Vector2(1100, 150), 42, UiKit.Ivory);
        done.WordWrap = true;
        UiKit.CaptionButton(prompt, "Ok", UiKit.Sprite(engine, "btn_green"), "OK", new Vector2(-170, -190), new Vector2(280, 100), w.OnClose);
        UiKit.CaptionButton(prompt, "History", UiKit.Sprite(engine, "btn_gold"), "Riwayat", new Vector2(170, -190), new Vector2(280, 100), w.OnHistory);
        // Hidden at first; the form component holds it as promptPanel in order to show it.
        prompt.SetActive(false);
        w.promptPanel = prompt;
        return w;
    }

    /// <summary>A wallet choice; returns its "Mask" (the chosen mark).</summary>
    private static SceneObject Wallet(GameEngine engine, SceneObject parent, string name, Vector2 pos, string logo, string caption, Action onClick)
    {
        var b = UiKit.Button(parent, name, UiKit.Sprite(engine, "cash_wallet_tab"), pos, onClick, new Vector2(270, 130), sliced: true);
        UiKit.Image(b.Object, "Logo", UiKit.Sprite(engine, logo), new Vector2(-70, 0), new Vector2(96, 96));
        UiKit.Text(b.Object, "Text", caption, new Vector2(45, 0), new Vector2(140, 60), 42, new Color4(0.16f, 0.1f, 0.04f)).Effect = TextEffect.None;
        var mask = UiKit.Image(b.Object, "Mask", UiKit.Sprite(engine, "cash_tick"), new Vector2(118, 50), new Vector2(70, 70));
        // No wallet is marked at the start. The form receives the mask object itself and can
        // switch the tick on and off without looking it up.
        mask.Object.SetActive(false);
        return mask.Object;
    }

    /// <summary>
    /// Builds a single-line-high entry box: the background takes the click, while the text and the
    /// hint share one inset area of 576 by 68, so both begin at the same left edge. max limits the
    /// number of characters.
    /// </summary>
    private static InputField Field(GameEngine engine, SceneObject parent, string name, Vector2 pos, string hint, int max)
    {
        var size = new Vector2(620, 84);
        var bg = UiKit.Image(parent, name, UiKit.Sprite(engine, "cash_field"), pos, size, sliced: true);
        bg.RaycastTarget = true;
        var text = UiKit.Text(bg.Object, "Text", "", Vector2.Zero, size - new Vector2(44, 16), 38, UiKit.Ivory, HAlign.Left);
        // Keeps the typed text at its font size instead of letting it be fitted to the box.
        text.BestFit = false;
        text.Effect = TextEffect.None;
        var placeholder = UiKit.Text(bg.Object, "Placeholder", hint, Vector2.Zero, size - new Vector2(44, 16), 34, new Color4(0.7f, 0.7f, 0.78f, 0.7f), HAlign.Left);
        placeholder.Effect = TextEffect.None;
        var field = bg.Object.AddComponent<InputField>();
        field.TextLabel = text;
        field.Placeholder = placeholder;
        field.MaxLength = max;
        field.CaretColor = UiKit.Gold;
        return field;
    }

    /// <summary>
    /// Builds the history window: fixed column heads, a vertical list below them, a hidden row
    /// template and a hidden notice for an empty list. The heads stand outside the scroll view, so
    /// they stay in place while the rows move.
    /// </summary>
    private static IDCashTrans CreateHistory(GameEngine engine, SceneObject layer)
    {
        var o = layer.AddChild("IDCashTrans");
        o.SetActive(false);
        var w = o.AddComponent<IDCashTrans>();
        var content = WindowFrame.Build(engine, w, "cash_out", HistorySize, onClose: w.OnClose);
        var heads = UiKit.Node(content, "Heads", new Vector2(0, 290), new Vector2(HistoryViewport.X, 44));
        UiKit.Text(heads, "Payout", "Penukaran", new Vector2(-400, 0), new Vector2(300, 40), 30, UiKit.Gold);
        UiKit.Text(heads, "State", "Status", new Vector2(140, 0), new Vector2(220, 40), 30, UiKit.Gold);
        UiKit.Text(heads, "In", "Harga", new Vector2(420, 0), new Vector2(220, 40), 30, UiKit.Gold);

        var scroll = UiKit.Node(content, "Scroll View", new Vector2(0, -50), HistoryViewport);
        var catcher = scroll.AddComponent<Image>();
        catcher.Color = Color4.Clear;
        catcher.RaycastTarget = true;
        var viewport = UiKit.Node(scroll, "Viewport", Vector2.Zero, HistoryViewport);
        var list = UiKit.Node(viewport, "Content", Vector2.Zero, HistoryViewport);
        var group = list.AddComponent<VerticalLayoutGroup>();
        group.Spacing = HistorySpacing;
        // The first value is (1200 - 1160) / 2 = 20, which centres a row in the list.
        group.Padding = new Thickness((HistoryViewport.X - HistoryRowSize.X) / 2, ListPadding, 0, ListPadding);
        var view = scroll.AddComponent<ScrollView>();
        view.Viewport = viewport.Rect;
        view.Content = list.Rect;
        w.content = list;

        var row = UiKit.Image(list, "Item", UiKit.Sprite(engine, "cash_row"), Vector2.Zero, HistoryRowSize, sliced: true);
        var email = UiKit.Text(row.Object, "Email", "", new Vector2(-290, 0), new Vector2(520, 126), 30, UiKit.Ivory, HAlign.Left);
        email.LineSpacing = 1.1f;
        // Uses the same x of 140 as the "Status" head; move both together to keep the column
        // aligned.
        UiKit.Text(row.Object, "State", "", new Vector2(140, 0), new Vector2(220, 56), 40);
        var paid = UiKit.Text(row.Object, "In", "", new Vector2(440, 0), new Vector2(200, 56), 36, UiKit.Ivory);
        // A child of the price label, so it moves with it; at -130 it lies just outside the left
        // edge of the 200-wide text.
        var img = UiKit.Image(paid.Object, "Image", ChipsSprite, new Vector2(-130, 0), new Vector2(56, 56));
        img.Object.AddComponent<Button>().TargetGraphic = img;
        row.Object.SetActive(false);
        w.item = row.Object;

        var empty = UiKit.Text(content, "Empty", "Belum ada penukaran.", new Vector2(0, -40), new Vector2(800, 80), 42, Dim);
        empty.Object.SetActive(false);
        // The window gets the object and not the label, since the notice is only shown or hidden
        // and its text stays fixed.
        w.empty = empty.Object;
        return w;
    }

    /// <summary>The Cash window (players outside Indonesia) and the coupon service's panel, hidden.</summary>
    public static Cash CreateCash(GameEngine engine, SceneObject layer)
    {
        // Repeated here so that this window does not depend on CreateIDCash having run.
        LoadShared(engine);
        var o = layer.AddChild("Cash");
        o.SetActive(false);
        var w = o.AddComponent<Cash>();
        var content = WindowFrame.Build(engine, w, "cash_out", CashSize, onClose: w.OnBack);
        w.moneySprite = MoneySprite;
        w.chipsSprite = ChipsSprite;
        var balance = UiKit.Image(content, "Balance", UiKit.Sprite(engine, "hud_panel"), new Vector2(0, 170), new Vector2(520, 130), sliced: true);
        var row = balance.Object.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 20;
        row.ChildAlignment = new Vector2(0.5f, 0.5f);
        // Gets no size here, because Cash.ShowPage sets it from the sprite of the page shown. The
        // layout group keeps icon and amount centred as a pair even when that size changes.
        w.icon = UiKit.Image(balance.Object, "Icon", MoneySprite, Vector2.Zero);
        w.count = UiKit.Text(balance.Object, "Count", "0", Vector2.Zero, new Vector2(320, 80), 60, UiKit.Gold);
        w.balance = balance.Object.Rect;
        w.desc = UiKit.Text(content, "Desc", "", new Vector2(0, -20), new Vector2(1060, 150), 42, UiKit.Ivory);
        // The left arrow is the right one's picture mirrored by a negative x scale. With two
        // pages, either arrow leads to the other currency; they differ only in the direction of
        // the slide.
        UiKit.Button(content, "Left", UiKit.Sprite(engine, "cash_arrow"), new Vector2(-590, 0), w.OnLeft, new Vector2(110, 130)).Object.Rect.LocalScale = new Vector2(-1, 1);
        UiKit.Button(content, "Right", UiKit.Sprite(engine, "cash_arrow"), new Vector2(590, 0), w.OnRight, new Vector2(110, 130));
        UiKit.CaptionButton(content, "CashOut", UiKit.Sprite(engine, "btn_green"), "CASH OUT", new Vector2(0, -240), new Vector2(380, 110), w.OnCashOut);

        var panel = CreateCoupon(engine, layer);
        // The hook is static and holds this panel, so a later CreateCash call replaces it with one
        // for its own panel.
        DesktopCouponService.Presenter = (handler, currency) =>
        {
            // Returning false tells the caller that nothing was opened, which happens once the
            // panel's scene object is gone.
            if (panel.IsDestroyed) return false;
            panel.Show(true, handler, currency);
            return true;
        };
        return w;
    }

    /// <summary>
    /// Builds the coupon panel. The coupon entry is made outside the scene tree and wrapped as a
    /// template, so nothing has to be hidden in the list, and copies are meant to go under "List".
    /// </summary>
    private static CouponPanel CreateCoupon(GameEngine engine, SceneObject layer)
    {
        var o = layer.AddChild("Coupon");
        o.SetActive(false);
        var w = o.AddComponent<CouponPanel>();
        var content = WindowFrame.Build(engine, w, "cash_out", CouponSize, onClose: w.OnClose);
        w.balanceText = UiKit.Text(content, "Balance", "", new Vector2(0, 300), new Vector2(900, 60), 44, UiKit.Gold);
        w.list = UiKit.Node(content, "List", new Vector2(0, 160), new Vector2(800, 200));
        var proto = new SceneObject("Coupon");
        proto.Rect.SizeDelta = new Vector2(800, 180);
        var img = proto.AddComponent<Image>();
        img.Sprite = UiKit.Sprite(engine, "cash_coupon");
        img.Type = ImageType.Sliced;
        img.RaycastTarget = true;
        // No click handler is set on the template; each copy has to be given its own.
        proto.AddComponent<Button>().TargetGraphic = img;
        var title = UiKit.Text(proto, "Title", "", new Vector2(90, 30), new Vector2(560, 60), 40, new Color4(0.24f, 0.14f, 0.04f));
        title.Effect = TextEffect.None;
        var cost = UiKit.Text(proto, "Cost", "", new Vector2(90, -36), new Vector2(560, 50), 36, new Color4(0.1f, 0.3f, 0.12f));
        cost.Effect = TextEffect.None;
        w.template = new ObjectTemplate(proto);
        // Empty until the panel has something to report; wrapping allows a longer message to take
        // more than one line.
        w.status = UiKit.Text(content, "Status", "", new Vector2(0, -270), new Vector2(960, 90), 34, UiKit.Ivory);
        w.status.WordWrap = true;
        UiKit.CaptionButton(content, "Back", UiKit.Sprite(engine, "btn_grey"), "BACK", new Vector2(0, -360), new Vector2(260, 90), w.OnClose);
        return w;
    }
}
