/*
 * Builds the help window's object tree in code and later fills it from the pay table. Create makes
 * the hidden window once: shade, draggable strip of pages, dots and buttons, with the window's own
 * click and drag handlers attached. The pages start with an empty "Body" node. RefreshTable,
 * called each time the window is shown, empties and refills those nodes through one builder method
 * per page. The content list links the two stages, since its order is the page number used for
 * paging, layout and filling.
 */
using System.Globalization;
using System.Numerics;
using Velvora.Engine;
using Velvora.Engine.Platform;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Player;
using Velvora.Game.Presentation;
using Velvora.Game.Presentation.Widgets;
using Velvora.Game.Slots;

namespace Velvora.Game.UI;

public sealed partial class Help
{
    // ---- designer values (layout units of the 1920 × 1080 screen, y up) ----
    public static readonly Vector2 PanelSize = new(1580, 860);
    /// <summary>
    /// The panel ends 790 units from the centre, and an arrow 110 wide centred at 860 starts at
    /// 805, so the arrows stand just outside the page.
    /// </summary>
    public static readonly Vector2 ArrowLeftPos = new(-860, 0);
    public static readonly Vector2 ArrowRightPos = new(860, 0);
    public static readonly Vector2 BackPos = new(-840, 450);
    public const float DotsY = -480;
    /// <summary>
    /// Dots are 36 wide, so this leaves a gap of 20 between neighbours.
    /// </summary>
    public const float DotSpacing = 56;
    /// <summary>
    /// Five cells side by side take 1450 units, just inside the 1460-wide body; the height equals
    /// the distance between the two rows, from 160 to -170.
    /// </summary>
    public static readonly Vector2 SymbolCell = new(290, 330);
    public const float SymbolSize = 150;

    /// <summary>
    /// Kept because the pages load their sprites in RefreshTable, long after Create has returned.
    /// </summary>
    private GameEngine? _engine;

    /// <summary>Builds the window under <paramref name="parent"/>, hidden.</summary>
    public static Help Create(GameEngine engine, SceneObject parent)
    {
        var o = parent.AddChild("Help");
        // Switched off before the component is added, so that Start, which lays out the strip and
        // selects the first page, finds the pages and dots in place.
        o.SetActive(false);
        o.Rect.Stretch();
        var w = o.AddComponent<Help>();
        w._engine = engine;
        var shade = UiKit.Fill(o, "Shade").AddComponent<Image>();
        shade.Color = new Color4(0.02f, 0.02f, 0.08f, 0.9f);
        shade.RaycastTarget = true;

        // Everything but the shade, so the pages, dots and buttons show and hide together.
        var content = UiKit.Fill(o, "Content");
        var viewport = UiKit.Fill(content, "Viewport");
        var pager = viewport.AddComponent<PagerView>();
        // The clear image draws nothing but gives the viewport a full-size area to hit, so a drag
        // can begin anywhere on it.
        var hit = viewport.AddComponent<Image>();
        hit.Color = Color4.Clear;
        hit.RaycastTarget = true;
        var strip = UiKit.Node(viewport, "Pages", Vector2.Zero, new Vector2(Canvas.Width * PageCount, Canvas.Height));
        // With the pivot on the left edge, the strip's x is where its left end lies. At width
        // 1920, page index 2 has its centre 4800 along the strip, so x = -960 - 3840 = -4800
        // centres it.
        strip.Rect.Pivot = new Vector2(0, 0.5f);
        w.parentContent = strip.Rect;
        pager.content = strip.Rect;
        // The end of a drag reports the strip's x, from which the nearest page is chosen; the
        // start of one activates the neighbours that SelectPage had switched off.
        pager.DragEnded += w.OnDragEnded;
        pager.DragBegan += w.OnDragBegan;
        for (int i = 0; i < PageCount; i++)
        {
            // The four pages lie on one spot here with a provisional size; Layout spreads them out
            // by the window's real width.
            var page = UiKit.Node(strip, "Page" + (i + 1), Vector2.Zero, new Vector2(Canvas.Width, Canvas.Height));
            // Anchored to the strip's left edge, because Layout gives page positions measured from
            // there: width * (i + 0.5).
            page.Rect.Anchor = new Vector2(0, 0.5f);
            UiKit.Image(page, "Panel", UiKit.Sprite(engine, "help_page"), Vector2.Zero, PanelSize, sliced: true);
            var ribbon = UiKit.Image(page, "Title", UiKit.Sprite(engine, "window_title"), new Vector2(0, PanelSize.Y / 2 - 10), new Vector2(820, 120), sliced: true);
            // Keys count from 1. Without a translation the key itself, such as help_title_1,
            // becomes the visible title.
            var key = "help_title_" + (i + 1);
            var title = UiKit.Text(ribbon.Object, "Text", Localization.GetString(key) ?? key, new Vector2(0, 6), new Vector2(680, 70), WindowFrame.TitleFontSize, UiKit.Gold);
            title.Object.AddComponent<LocalizedText>().key = key;
            var gradient = title.Object.AddComponent<ColorGradient>();
            gradient.topColor = new Color4(1f, 0.95f, 0.62f);
            gradient.bottomColor = new Color4(0.95f, 0.6f, 0.15f);
            // The body is 1460 × 640, which leaves room for the ribbon above. RefreshTable and
            // Body look it up by this name, so a rename must be made there too.
            UiKit.Node(page, "Body", new Vector2(0, -30), PanelSize - new Vector2(120, 220));
            w.content.Add(page.Rect);
        }

        // Both sprites must be set before the dots are made, as each dot starts with noSelected;
        // SelectPage swaps them afterwards.
        w.selected = UiKit.Sprite(engine, "dot_on");
        w.noSelected = UiKit.Sprite(engine, "dot_off");
        // Centres the row of dots: with four pages the x values are -84, -28, 28 and 84.
        for (int i = 0; i < PageCount; i++)
            w.indecator.Add(UiKit.Image(content, "Dot" + (i + 1), w.noSelected, new Vector2((i - (PageCount - 1) / 2f) * DotSpacing, DotsY), new Vector2(36, 36)));

        // Built after the viewport, so the buttons lie above its full-size hit area and receive
        // their own clicks.
        UiKit.Button(content, "Left", UiKit.Sprite(engine, "arrow_left"), ArrowLeftPos, w.OnLeftClicked, new Vector2(110, 150));
        // The way on breathes, so a first-time reader sees there is more.
        UiKit.Button(content, "Right", UiKit.Sprite(engine, "arrow_right"), ArrowRightPos, w.OnRightClicked, new Vector2(110, 150)).Object.AddComponent<Breathe>();
        var back = UiKit.CaptionButton(content, "Back", UiKit.Sprite(engine, "btn_gold"), Localization.GetString("back") ?? "BACK", BackPos, new Vector2(200, 90), w.OnBackClicked);
        back.Object.Find("Text")!.AddComponent<LocalizedText>().key = "back";
        return w;
    }

    /// <summary>Fills the pages from the configuration the server sent, when it differs from what they show.</summary>
    public void RefreshTable()
    {
        var config = LocalPlayer.ConfigBean?.pay_table;
        // Compares the object, not its values: a new configuration object causes a rebuild even if
        // equal, while one changed in place goes unnoticed.
        if (Table is not null && ReferenceEquals(Table.Source, config)) return;
        Table = new PayTable(config);
        // Without an engine or the full set of pages, only Table is updated and nothing is drawn.
        if (_engine is null || content.Count < PageCount) return;
        for (int i = 0; i < PageCount; i++)
        {
            var body = content[i].Owner.Find("Body")!;
            // Walks a copy of the child list, since destroying children can change the list being
            // walked. Without this clearing, new rows would be stacked on the old ones.
            foreach (var child in body.Children.ToArray()) child.Destroy();
        }
        BuildSymbolPage(_engine, Body(0), Table);
        BuildSpecialPage(_engine, Body(1), Table);
        BuildLinkPage(_engine, Body(2), Table);
        BuildLinesPage(Body(3), Table);
    }

    private SceneObject Body(int page) => content[page].Owner.Find("Body")!;

    private static string Chips(long n) => FormatUtils.FormatThousand(n);

    private static string Money(double n) => "$" + FormatUtils.FormatF2(n);

    /// <summary>
    /// Pads the id to two digits: 7 gives symbol_07 and 14 gives symbol_14.
    /// </summary>
    private static Velvora.Engine.Resources.Sprite? Symbol(GameEngine engine, int id) =>
        UiKit.Sprite(engine, "symbol_" + id.ToString("00", CultureInfo.InvariantCulture));

    /// <summary>Page 1: each symbol's chips per line for 3, 4 and 5 in a line.</summary>
    private static void BuildSymbolPage(GameEngine engine, SceneObject body, PayTable t)
    {
        // Splits the symbols over two rows, the first taking the odd one: nine symbols give 5 and
        // 4.
        int n = t.Lines.Count, perRow = (n + 1) / 2;
        for (int k = 0; k < n; k++)
        {
            var (sym, pays) = t.Lines[k];
            int row = k / Math.Max(1, perRow), col = k % Math.Max(1, perRow);
            // Each row is centred by its own count. With nine symbols the upper row runs from x
            // -580 to 580 and the lower from -435 to 435.
            int inRow = row == 0 ? perRow : n - perRow;
            var pos = new Vector2((col - (inRow - 1) / 2f) * SymbolCell.X, row == 0 ? 160 : -170);
            var cell = UiKit.Node(body, "Symbol" + sym, pos, SymbolCell);
            UiKit.Image(cell, "Icon", Symbol(engine, sym), new Vector2(0, 70), new Vector2(SymbolSize, SymbolSize)).PreserveAspect = true;
            // Runs from the best pay down: c = 0 shows 5 in a line from pays[2], c = 2 shows 3
            // from pays[0]. The array therefore needs three entries, in the order 3, 4, 5.
            for (int c = 0; c < 3; c++)
            {
                var line = UiKit.Node(cell, "Pay" + (5 - c), new Vector2(0, -40 - c * 40), new Vector2(260, 40));
                UiKit.Text(line, "Count", (5 - c).ToString(CultureInfo.InvariantCulture), new Vector2(-80, 0), new Vector2(60, 38), 32, UiKit.Gold);
                UiKit.Text(line, "Value", Chips(pays[2 - c]), new Vector2(40, 0), new Vector2(170, 38), 32);
            }
        }
        var note = Localization.GetString("help_line_pays") ?? "Chips per line for 3, 4 or 5 symbols in a row from the left.";
        UiKit.Text(body, "Note", note, new Vector2(0, -330), new Vector2(1300, 44), 30);
    }

    /// <summary>Page 2: WILD, FREE SPINS, BONUS and DOLLAR and what each does.</summary>
    private static void BuildSpecialPage(GameEngine engine, SceneObject body, PayTable t)
    {
        // A translation may use only the placeholders that its call supplies; a higher number
        // makes string.Format throw.
        string Format(string key, string fallback, params object[] args) => string.Format(CultureInfo.InvariantCulture, Localization.GetString(key) ?? fallback, args);
        // Null when the table has no pays for WILD; the row then shows dashes in place of the
        // chips.
        var wild = t.PaysOf((int)SlotsSymbol.WILD);
        Row(engine, body, 0, (int)SlotsSymbol.WILD, Format("help_wild", "WILD stands in for every normal symbol on a line. Its own line: {0} / {1} / {2} chips.",
            wild is null ? "-" : Chips(wild[0]), wild is null ? "-" : Chips(wild[1]), wild is null ? "-" : Chips(wild[2])));
        // The text needs exactly three counts; otherwise the row keeps its icon and stays without
        // text.
        Row(engine, body, 1, (int)SlotsSymbol.FREESPINS, t.FreeSpins.Length == 3
            ? Format("help_free", "3 / 4 / 5 anywhere: {0} / {1} / {2} free spins. A multiplier roulette ends the round.", t.FreeSpins[0], t.FreeSpins[1], t.FreeSpins[2])
            : "");
        Row(engine, body, 2, (int)SlotsSymbol.BONUS, Format("help_bonus", "{0} or more anywhere open the bonus pick game.", t.BonusSymbols));
        Row(engine, body, 3, (int)SlotsSymbol.DOLLAR, t.Dollar.Length == 3
            ? Format("help_dollar", "3 / 4 / 5 or more anywhere pay {0} / {1} / {2} money.", Money(t.Dollar[0]), Money(t.Dollar[1]), Money(t.Dollar[2]))
            : "");
    }

    private static void Row(GameEngine engine, SceneObject body, int i, int symbol, string text)
    {
        // Rows are centred at y 240, 80, -80 and -240, leaving 10 units between them and filling
        // the 640-high body.
        var row = UiKit.Node(body, "Row" + symbol, new Vector2(0, 240 - i * 160), new Vector2(1400, 150));
        UiKit.Image(row, "Icon", Symbol(engine, symbol), new Vector2(-600, 0), new Vector2(140, 140)).PreserveAspect = true;
        UiKit.Text(row, "Text", text, new Vector2(90, 0), new Vector2(1180, 130), 38, align: HAlign.Left).WordWrap = true;
    }

    /// <summary>Page 3: the link round with its coins.</summary>
    private static void BuildLinkPage(GameEngine engine, SceneObject body, PayTable t)
    {
        int[] coins = { 14, 17, 20, 22, 23, 26, 29 };
        // Seven coins at a pitch of 170 run from x -510 to 510.
        for (int i = 0; i < coins.Length; i++)
            UiKit.Image(body, "Coin" + coins[i], Symbol(engine, coins[i]), new Vector2((i - (coins.Length - 1) / 2f) * 170, 180), new Vector2(150, 150)).PreserveAspect = true;
        var text = string.Format(CultureInfo.InvariantCulture,
            Localization.GetString("help_link") ?? "{0} or more coins start the link round: the coins lock and the other cells spin again, {1} re-spins, each new coin brings them back to {1}. At the end every coin is paid.",
            t.LinkCoins, t.LinkRespins);
        UiKit.Text(body, "Text", text, new Vector2(0, -110), new Vector2(1200, 300), 44).WordWrap = true;
    }

    /// <summary>Page 4: every pay line drawn on a small 5 × 3 grid.</summary>
    private static void BuildLinesPage(SceneObject body, PayTable t)
    {
        const int PerRow = 5;
        var cell = new Vector2(36, 26);
        // Rounds up to whole rows: 20 lines need 4 rows, 21 need 5.
        int n = t.PayLines.Count, rows = (n + PerRow - 1) / PerRow;
        // Up to four rows keep the full pitch of 150; five rows shrink it to 120 so that the block
        // stays within 600.
        float pitchY = rows > 0 ? Math.Min(150, 600f / rows) : 150;
        for (int k = 0; k < n; k++)
        {
            int r = k / PerRow, c = k % PerRow;
            // Row 0 is the top one. With four rows the grids are centred at y 245, 95, -55 and
            // -205.
            var grid = UiKit.Node(body, "Line" + (k + 1), new Vector2((c - (PerRow - 1) / 2f) * 260, (rows - 1) / 2f * pitchY - r * pitchY + 20), new Vector2(230, 110));
            UiKit.Text(grid, "No", (k + 1).ToString(CultureInfo.InvariantCulture), new Vector2(-95, 0), new Vector2(40, 40), 30, UiKit.Gold);
            var line = t.PayLines[k];
            for (int col = 0; col < 5; col++)
                for (int row = 0; row < 3; row++)
                {
                    // A line holds one row number per reel, 0 being the top: 0, 1, 2, 1, 0 draws a
                    // V. It needs at least five entries, and a value outside 0 to 2 lights no cell
                    // in that column.
                    bool on = line[col] == row;
                    UiKit.Rect(grid, "C" + col + row, on ? UiKit.Gold : new Color4(0.2f, 0.22f, 0.4f, 0.9f),
                        new Vector2(-40 + col * (cell.X + 4), 30 - row * (cell.Y + 4)), cell);
                }
        }
        var note = string.Format(CultureInfo.InvariantCulture, Localization.GetString("help_lines") ?? "{0} lines, each paid from the leftmost reel to the right.", n);
        UiKit.Text(body, "Note", note, new Vector2(0, -330), new Vector2(1300, 44), 30);
    }
}
