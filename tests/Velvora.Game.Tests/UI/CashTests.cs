/*
 * Drives the cash-out windows of a player with country "ID": the offer list, the application form,
 * the explanation prompt and the history. The constructor fixes the starting point of the clock,
 * gives the player offers with their states, and routes server requests to four answer fields. A
 * test sets those fields, clicks or calls into a window, and runs frames so that the answer
 * arrives before it checks texts, toasts, request paths or balances. The fields are read when a
 * request comes in, so an answer can be swapped between two steps of one test.
 */
using Link;
using Velvora.Engine;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Net;
using Velvora.Game.Player;
using Velvora.Game.Sdk;
using Velvora.Game.Tests.Slots;
using Velvora.Game.UI;

namespace Velvora.Game.Tests.UI;

/// <summary>The cash-out windows in the slot scene, against a scripted server.</summary>
public class CashTests : SlotSceneTest
{
    private const long Epoch = 1_750_000_000;
    private const string Root = "Windows/IDCash/Content/";
    private const string Form = "Windows/IDCashInfo/Content/";
    private const string Trans = "Windows/IDCashTrans/Content/";
    /// <summary>
    /// Null counts as a refusal: the form stays open and the player can send again.
    /// </summary>
    private MessageMarkBean? _applyAnswer;
    /// <summary>
    /// Starts as an empty list because the history window treats the two cases differently: an
    /// empty list clears the rows and shows the empty notice, while null keeps the rows it had.
    /// </summary>
    private List<CashHistory>? _history = new();
    private List<MessageBean>? _messages;
    private MessageMarkBean? _markAnswer;

    public CashTests()
    {
        // Game time is a fixed start plus the engine's elapsed time, so it does not depend on the
        // day the tests run.
        GameClock.Set(() => DateTimeOffset.FromUnixTimeSeconds(Epoch).AddSeconds(Host.Engine.Time.RealTime));
        Host.Engine.Scenes.Persistent.Add(new ObjectTemplate(Toast.BuildPrototype(Host.Engine.Resources)).Instantiate());
        LocalPlayer.LoginBean = new LoginBean { user_id = 42, country = "ID" };
        LocalPlayer.UserId = 42;
        LocalPlayer.Balance = new Balance { money = 12.5f, chips = 300000 };
        // An in_type of 2 prices an offer in chips, 1 in money. Ids 1, 2 and 3 carry ranks 2, 1
        // and 3, so the chips tab has to list them as 2, 1, 3. Offer 6 has the lowest rank and
        // would head that tab if its show value of 0 were ignored.
        LocalPlayer.ConfigBean!.cash = new List<CashConfigBean>
        {
            new() { id = 1, out_amount = 50000, in_type = 2, in_amount = 200000, rank = 2 },
            new() { id = 2, out_amount = 20000, in_type = 2, in_amount = 100000, rank = 1 },
            new() { id = 3, out_amount = 100000, in_type = 2, in_amount = 900000, rank = 3 },
            new() { id = 4, out_amount = 10000, in_type = 1, in_amount = 10, rank = 1 },
            new() { id = 5, out_amount = 30000, in_type = 1, in_amount = 30, rank = 2 },
            new() { id = 6, out_amount = 5000, in_type = 2, in_amount = 1, rank = 0 }, // not listed
        };
        // States are matched to offers by cash_id. Status 1 lets a press go on to the form, 0
        // opens the prompt with desc, and 2 tells the player to come back tomorrow. Offers 3 and 5
        // have status 1 but cost more than the 300,000 chips and 12.5 money at hand, so they lead
        // to the shortage toasts.
        LocalPlayer.CashInfo = new List<CashItemInfo>
        {
            new() { cash_id = 1, show = 1, status = 1 },
            new() { cash_id = 2, show = 1, status = 0, desc = "Main 50 putaran lagi." },
            new() { cash_id = 3, show = 1, status = 1 },
            new() { cash_id = 4, show = 1, status = 2 },
            new() { cash_id = 5, show = 1, status = 1 },
            new() { cash_id = 6, show = 0, status = 1 },
        };
        Server.Other = path => path switch
        {
            SlotsService.CashApplyIdPath => _applyAnswer,
            SlotsService.CashHistoryPath => _history,
            SlotsService.MessageListPath => _messages,
            SlotsService.MessageMarkPath => _markAnswer,
            _ => null,
        };
        Host.RunFrames(2);
    }

    private IDCash Window => (IDCash)Gm.uIController!.idCash!;
    private IDCashInfo FormWindow => Window.cashInfo!;
    private IDCashTrans History => Window.history!;

    private void OpenIDCash(Goods goods = Goods.Chips)
    {
        UIController.ShowCash(goods);
        Host.RunSeconds(0.5f);
    }

    /// <summary>
    /// Follows the order of Window.Items, so comparing the whole array checks the sorting as well
    /// as the texts.
    /// </summary>
    private string[] RowTexts(string path) => Window.Items.Select(r => r.Find(path)!.GetComponent<Label>()!.Text).ToArray();

    [Fact]
    public void Each_tab_lists_its_visible_offers_in_rank_order_with_their_rupiah_and_price()
    {
        OpenIDCash();
        Assert.True(Window.IsShowing());
        // tabState uses the same numbers as in_type: 2 for chips, 1 for money.
        Assert.Equal(2, Window.tabState);
        Assert.Equal(["Rp 20,000", "Rp 50,000", "Rp 100,000"], RowTexts("Header/Out"));
        Assert.Equal(["100,000", "200,000", "900,000"], RowTexts("Header/In/Text"));
        Assert.Equal("300,000", Window.tokenText!.Text);
        // The tab in use cannot be pressed; moving to the other one makes it pressable again.
        Assert.False(Window.tabToken!.Interactable);
        Host.Click(Root + "TabCoin");
        Assert.Equal(1, Window.tabState);
        Assert.Equal(["Rp 10,000", "Rp 30,000"], RowTexts("Header/Out"));
        Assert.Equal(["10.00", "30.00"], RowTexts("Header/In/Text"));
        Assert.True(Window.tabToken.Interactable);
        // The money tab opens first when asked for money.
        Window.Hide(false);
        OpenIDCash(Goods.Money);
        Assert.Equal(1, Window.tabState);
    }

    /// <summary>
    /// Offer 3 costs 900,000 against 300,000 chips, hence the 600000 in its toast. Offer 1 costs
    /// 200,000, which is covered, so its press reaches the form.
    /// </summary>
    public static TheoryData<int, string?, string?> RowRules => new()
    {
        // offer id, toast, window that opens
        { 3, "Anda butuh menukarkan \nRp 600000 untuk kartu hadiah!", null }, // chips short: the missing chips, no separators
        { 5, IDCash.NotEnoughMoney, null },
        { 4, IDCash.ComeBackTomorrow, null }, // applied today (money 12.5 covers its price of 10)
        { 1, null, "IDCashInfo" },
        { 2, null, "IDCashPrompt" },
    };

    [Theory]
    [MemberData(nameof(RowRules))]
    public void A_card_press_says_what_is_missing_or_opens_the_form_or_the_explanation(int offer, string? toast, string? opens)
    {
        // Offers 4 and 5 are priced in money, so the money tab has to be open for the click to
        // find their cards.
        bool money = offer is 4 or 5;
        OpenIDCash(money ? Goods.Money : Goods.Chips);
        Host.Click(Root + "Scroll View/Viewport/Content/Item" + offer);
        Host.RunSeconds(0.5f);
        if (toast != null) Assert.Equal(toast, Toast.LastMessage);
        // With the list itself still on top nothing was opened, which the table writes as null.
        Assert.Equal(opens, UIBase.TopWindow is IDCash ? null : UIBase.TopWindow?.Object.Name);
        if (opens == "IDCashPrompt")
        {
            Assert.Equal("Main 50 putaran lagi.", Host.Engine.Scenes.Active!.Find("Windows/IDCashPrompt/Content/Desc")!.GetComponent<Label>()!.Text);
            Assert.NotNull(Host.Engine.Scenes.Active!.Find("Windows/IDCashPrompt/Content/Preview"));
        }
        // A press on a card must not apply for the offer yet; that is left to the form's own
        // button.
        Assert.DoesNotContain(SlotsService.CashApplyIdPath, Server.Paths);
    }

    /// <summary>
    /// Opens the form for offer 1, which has status 1 and a price within the balance. The form
    /// tests build on that choice: the cash_id they expect is 1, and the failure toast names its
    /// payout of 50000.
    /// </summary>
    private void OpenForm()
    {
        OpenIDCash();
        Host.Click(Root + "Scroll View/Viewport/Content/Item1");
        Host.RunSeconds(0.5f);
        Assert.True(FormWindow.IsShowing());
    }

    /// <summary>
    /// The rows with blank numbers do match each other, so being alike is not enough to send: the
    /// number, like the name, must hold more than blanks.
    /// </summary>
    public static TheoryData<bool, string, string, string, bool> FormCases => new()
    {
        // OVO?, name, number, number again, sent
        { false, "Budi", "081234567890", "081234567890", true },
        { true, "Budi Santoso", "081234567890", "081234567890", true },
        { false, "", "081234567890", "081234567890", false },
        { false, "   ", "081234567890", "081234567890", false },
        { false, "Budi", "", "", false },
        { false, "Budi", " ", " ", false },
        { false, "Budi", "081234567890", "081234567891", false },
        { false, "Budi", "081234567890", "081234567890 ", false }, // a trailing blank makes them differ
    };

    [Theory]
    [MemberData(nameof(FormCases))]
    public void The_form_sends_only_a_named_account_typed_twice_alike(bool ovo, string name, string id, string again, bool sent)
    {
        OpenForm();
        Assert.Equal(1, FormWindow.tabState);
        Assert.True(Host.Engine.Scenes.Active!.Find(Form + "TabDana/Mask")!.ActiveSelf);
        if (ovo) Host.Click(Form + "TabOvo");
        Assert.Equal(ovo, Host.Engine.Scenes.Active!.Find(Form + "TabOvo/Mask")!.ActiveSelf);
        Assert.Equal(!ovo, Host.Engine.Scenes.Active!.Find(Form + "TabDana/Mask")!.ActiveSelf);
        // Typed as a player types: press the field, then the keys.
        foreach (var (field, text) in new[] { ("Name", name), ("ID", id), ("IDAgain", again) })
        {
            Host.Click(Form + field);
            Host.Type(text);
            // Gives the engine a frame to take in the keys before the next field is pressed.
            Host.Frame();
        }
        _applyAnswer = new MessageMarkBean { balance = new Balance { money = 12.5f, chips = 100000 } };
        Host.Click(Form + "Cash");
        Host.RunFrames(3);
        // Server.Paths and Server.Params run in step, so the index of a parameter set gives the
        // path it was sent to.
        var calls = Server.Params.Where((_, i) => Server.Paths[i] == SlotsService.CashApplyIdPath).ToList();
        if (!sent)
        {
            // A form that fails its checks makes no request, and the invalid rows share one toast
            // whichever field was wrong.
            Assert.Empty(calls);
            Assert.Equal("Gagal.ID ini telah menarik Rp 50000.", Toast.LastMessage);
            return;
        }
        var p = Assert.Single(calls);
        // The account goes out as typed, leading zero included, and the chosen tab becomes the
        // lower-case "way" value.
        Assert.Equal(("1", id, name, ovo ? "ovo" : "dana"), (p["cash_id"], p["account"], p["name"], p["way"]));
        Assert.True(Host.Engine.Scenes.Active!.Find(Form + "Prompt")!.ActiveSelf);
        // 300,000 less the price of 200,000, as stated by the balance in the server's answer.
        Assert.Equal(100000, LocalPlayer.GetChips());
    }

    [Fact]
    public void An_accepted_request_updates_the_balance_and_the_list_and_a_refused_one_lets_the_player_try_again()
    {
        OpenForm();
        FormWindow.nameField!.Text = "Budi";
        FormWindow.idField!.Text = FormWindow.idAgainField!.Text = "081234567890";
        _applyAnswer = null; // refused (the server's toast comes from the client layer)
        FormWindow.Cash();
        // Cash returns while the request is still out. The flag stays up until a later frame
        // handles the answer, so this check has to come before any frames are run.
        Assert.True(FormWindow.loading);
        FormWindow.OnClose(); // ignored while the request is out
        Host.RunFrames(3);
        Assert.False(FormWindow.loading);
        Assert.True(FormWindow.IsShowing());
        Assert.False(Host.Engine.Scenes.Active!.Find(Form + "Prompt")!.ActiveSelf);

        // The answer repeats the player's states with offer 1 moved to status 2. They are copied
        // into new objects, so building the answer does not alter the entries the player holds
        // now.
        _applyAnswer = new MessageMarkBean
        {
            balance = new Balance { money = 12.5f, chips = 100000 },
            cash_info = LocalPlayer.CashInfo!.Select(c => new CashItemInfo { cash_id = c.cash_id, show = c.show, status = c.cash_id == 1 ? 2 : c.status, desc = c.desc }).ToList(),
        };
        FormWindow.Cash();
        Host.RunFrames(3);
        // Two requests went out, but the refused one did not raise this static count.
        Assert.Equal(1, IDCashInfo.Applied);
        Assert.True(Host.Engine.Scenes.Active!.Find(Form + "Prompt")!.ActiveSelf);
        // The list window behind the form takes over the new balance without being reopened.
        Assert.Equal("100,000", Window.tokenText!.Text);
        FormWindow.Hide(false);
        // The list was rebuilt from the new states: the offer now waits for tomorrow.
        LocalPlayer.Balance = new Balance { money = 12.5f, chips = 900000 };
        // The chips were just raised to 900,000, well above the price of 200,000, so this toast
        // comes from status 2 and not from a shortage.
        Host.Click(Root + "Scroll View/Viewport/Content/Item1");
        Assert.Equal(IDCash.ComeBackTomorrow, Toast.LastMessage);
    }

    /// <summary>
    /// The defaults describe offer 1: a payout of 50,000 for 200,000 chips. A freezeType of 2 means
    /// the price was in chips, 1 that it was in money, which the window shows with two decimals.
    /// </summary>
    private static CashHistory Record(int id, int status, string address, string created, float outAmount = 50000, int freezeType = 2, float freeze = 200000) =>
        new() { id = id, status = status, address = address, created_at = created, out_amount = outAmount, freeze_type = freezeType, freeze_amount = freeze };

    private string[] HistoryTexts(string path) => History.items.Select(r => r.Find(path)!.GetComponent<Label>()!.Text).ToArray();

    [Fact]
    public void The_history_keeps_the_server_order_colours_each_status_and_fetches_at_most_every_ten_seconds()
    {
        // The first address has three parts split by underscores, and its middle part is shown
        // after +62. The second has one underscore more and the third has none; both end up with a
        // blank number line.
        _history = new List<CashHistory>
        {
            Record(9, 3, "DANA_81234567890_Budi", "2025-06-15 10:00:00"),
            Record(8, 4, "OVO_8123_Budi_Santoso", "2025-06-14 09:00:00", 10000, 1, 10),
            Record(7, 1, "weird", "2025-06-13 08:00:00"),
        };
        OpenIDCash();
        Host.Click(Root + "History");
        Host.RunSeconds(0.5f);
        Assert.True(History.IsShowing());
        Assert.Equal(["Rp 50,000\n+62 81234567890\n2025-06-15 10:00:00", "Rp 10,000\n \n2025-06-14 09:00:00", "Rp 50,000\n \n2025-06-13 08:00:00"], HistoryTexts("Email"));
        // Statuses 3, 4 and 1 read as done, failed and pending, in green, red and yellow.
        Assert.Equal([IDCashTrans.Done, IDCashTrans.Failed, IDCashTrans.Pending], HistoryTexts("State"));
        Assert.Equal([Color4.FromBytes(42, 226, 77), Color4.FromBytes(248, 30, 52), Color4.FromBytes(252, 229, 78)],
            History.items.Select(r => r.Find("State")!.GetComponent<Label>()!.Color));
        Assert.Equal(["200,000", "10.00", "200,000"], HistoryTexts("In"));
        Assert.False(History.empty!.ActiveSelf);

        History.Hide(false);
        // Showing the window again after about 5 seconds reuses the list it has. The further 6
        // seconds below pass the limit of ten and lead to the second request.
        Host.RunSeconds(5);
        History.Show(false);
        Host.RunFrames(3);
        Assert.Single(Server.Paths, SlotsService.CashHistoryPath);
        History.Hide(false);
        Host.RunSeconds(6);
        _history = new List<CashHistory>();
        History.Show(false);
        Host.RunFrames(3);
        Assert.Equal(2, Server.Paths.Count(p => p == SlotsService.CashHistoryPath));
        Assert.Empty(History.items);
        Assert.True(History.empty.ActiveSelf);

        // A fetch the server does not answer keeps what was shown.
        _history = new List<CashHistory> { Record(9, 3, "DANA_81234567890_Budi", "2025-06-15 10:00:00") };
        History.Hide(false);
        Host.RunSeconds(11);
        History.Show(false);
        Host.RunFrames(3);
        Assert.Single(History.items);
        History.Hide(false);
        _history = null;
        Host.RunSeconds(11);
        History.Show(false);
        Host.RunFrames(3);
        // The count of 4 proves that this last fetch went out, so the row survived a null answer
        // and was not merely left from a skipped request.
        Assert.Equal(4, Server.Paths.Count(p => p == SlotsService.CashHistoryPath));
        Assert.Single(History.items);
    }

    [Theory]
    [InlineData(3, 100000f)] // approved: paid out, nothing comes back
    [InlineData(4, 300000f)] // rejected: the price comes back through the message
    public void An_operators_decision_reaches_the_player_through_the_history_and_the_messages(int decided, float chipsAfter)
    {
        _history = new List<CashHistory> { Record(5, 1, "DANA_81234567890_Budi", "2025-06-15 10:00:00") };
        // The balance as it stands after applying for offer 1, with 200,000 of the 300,000 chips
        // already taken.
        LocalPlayer.Balance = new Balance { money = 12.5f, chips = 100000 };
        OpenIDCash();
        Host.Click(Root + "History");
        Host.RunFrames(3);
        Assert.Equal([IDCashTrans.Pending], HistoryTexts("State"));
        History.Hide(false);

        // The operator decides; a rejection sends the refund as a message.
        _history = new List<CashHistory> { Record(5, decided, "DANA_81234567890_Budi", "2025-06-15 10:00:00") };
        // For an approval the list is empty, so there is no message to mark and the 300,000
        // prepared in the next line must not reach the player.
        _messages = decided == 4 ? new List<MessageBean> { new() { id = 31 } } : new List<MessageBean>();
        _markAnswer = new MessageMarkBean { balance = new Balance { money = 12.5f, chips = 300000 } };
        // Passes the ten-second limit, so that opening the history again below fetches the decided
        // record.
        Host.RunSeconds(11);
        // Clears the time of the last message fetch so that it does not hold back the one set off
        // by the return from pause in the next line.
        Gm.lastObtainMsgTime = 0;
        Gm.OnApplicationPause(false);
        // Leaves frames for two requests in a row, the message list and then the mark whose answer
        // carries the refund. The balance is therefore right before the history is opened.
        Host.RunFrames(4);
        Assert.Equal(chipsAfter, LocalPlayer.GetChips());
        Host.Click(Root + "History");
        Host.RunFrames(3);
        Assert.Equal([decided == 3 ? IDCashTrans.Done : IDCashTrans.Failed], HistoryTexts("State"));
    }
}
