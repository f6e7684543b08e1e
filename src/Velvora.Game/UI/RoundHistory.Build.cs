/*
 * Lays out the round history window and redraws it from the state kept in the class's other half.
 * Create builds a column of round buttons on the left and a 3 by 5 copy of the machine on the
 * right, storing the widgets in fields. The handlers change selected, step or playing and then
 * call Refresh, which derives the whole picture from those fields and the rounds list. Nothing is
 * drawn incrementally, so code that changes this state must call Refresh for it to show.
 */
using System.Globalization;
using System.Numerics;
using Link;
using Velvora.Engine;
using Velvora.Engine.Platform;
using Velvora.Engine.Scene;
using Velvora.Engine.Widgets;
using Velvora.Game.Core;
using Velvora.Game.Presentation;

namespace Velvora.Game.UI;

public sealed partial class RoundHistory
{
    public static readonly Vector2 WindowSize = new(1560, 880);
    public const int ListRows = 10;
    /// <summary>
    /// Centre of the first row; with RowStep 62 the tenth sits at 290 - 9 * 62 = -268.
    /// </summary>
    public static readonly Vector2 ListTop = new(-520, 290);
    public static readonly Vector2 RowSize = new(440, 56);
    public const float RowStep = 62;
    public static readonly Vector2 MachineCentre = new(230, 40);
    /// <summary>
    /// A step of 124 leaves a gap of 8 between neighbouring cells.
    /// </summary>
    public const float CellSize = 116, CellStep = 124;
    private static readonly Color4 Dim = new(0.55f, 0.55f, 0.7f, 1f);
    private static readonly Color4 Other = new(0.62f, 0.62f, 0.72f, 1f);

    /// <summary>Builds the window under <paramref name="layer"/>, hidden.</summary>
    public static RoundHistory Create(GameEngine engine, SceneObject layer)
    {
        var o = layer.AddChild("RoundHistory");
        o.SetActive(false);
        var w = o.AddComponent<RoundHistory>();
        w.sprites = name => UiKit.Sprite(engine, name);
        var content = WindowFrame.Build(engine, w, "history", WindowSize, onClose: w.Close);

        var list = UiKit.Node(content, "List", Vector2.Zero, WindowSize);
        for (var i = 0; i < ListRows; i++)
        {
            // A for loop's variable is shared by its lambdas, so without this copy a press on any
            // row would select index 10, the value left after the loop.
            var index = i;
            var row = UiKit.CaptionButton(list, "Round" + i, UiKit.Sprite(engine, "history_row"), "", ListTop - new Vector2(0, i * RowStep), RowSize, () => w.Select(index));
            var label = row.Object.Find("Text")!.GetComponent<Label>()!;
            label.FontSize = 28;
            label.HAlign = HAlign.Left;
            // Rows start hidden; Refresh shows as many as there are rounds.
            row.Object.SetActive(false);
            w.roundButtons.Add(row);
        }

        var machine = UiKit.Node(content, "Machine", MachineCentre, new Vector2(CellStep * Cols + 20, CellStep * Rows + 20));
        UiKit.Image(machine, "Frame", UiKit.Sprite(engine, "reel_frame"), Vector2.Zero, new Vector2(CellStep * Cols + 60, CellStep * Rows + 60), sliced: true);
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Cols; c++)
            {
                // Columns 0 to 4 centre on 2 and rows 0 to 2 on 1, with row 0 at the top: row 0,
                // column 0 goes to (-248, 124).
                var pos = new Vector2((c - 2) * CellStep, (1 - r) * CellStep);
                // Row-by-row index shared by cells, symbols, marks and WinningCells: row 1, column
                // 2 is 7. Changing it in one place would light the wrong cells.
                var i = r * Cols + c;
                w.cells[i] = UiKit.Image(machine, $"Cell{r}{c}", UiKit.Sprite(engine, "history_cell"), pos, new Vector2(CellSize, CellSize), sliced: true);
                w.symbols[i] = UiKit.Image(machine, $"Symbol{r}{c}", null, pos, new Vector2(CellSize - 12, CellSize - 12));
                w.marks[i] = UiKit.Image(machine, $"Mark{r}{c}", UiKit.Sprite(engine, "lock_border"), pos, new Vector2(CellSize + 8, CellSize + 8));
                w.marks[i]!.Object.SetActive(false);
            }

        w.stepText = UiKit.Text(content, "Step", "", MachineCentre + new Vector2(0, 250), new Vector2(760, 52), 38, UiKit.Gold);
        w.winText = UiKit.Text(content, "Win", "", MachineCentre + new Vector2(0, -245), new Vector2(760, 48), 36, UiKit.Ivory);
        w.status = UiKit.Text(content, "Status", "", MachineCentre, new Vector2(700, 60), 36, UiKit.Ivory);
        var y = MachineCentre.Y - 320;
        UiKit.Button(content, "Previous", UiKit.Sprite(engine, "arrow_left"), new Vector2(MachineCentre.X - 220, y), w.Previous, new Vector2(90, 90));
        // Not bound to a key, because Refresh switches this caption between PAUSE and PLAY.
        var play = UiKit.CaptionButton(content, "Play", UiKit.Sprite(engine, "btn_gold"), Localization.GetString("history_pause") ?? "PAUSE",
            new Vector2(MachineCentre.X, y), new Vector2(260, 96), w.TogglePlay);
        w.playText = play.Object.Find("Text")!.GetComponent<Label>();
        UiKit.Button(content, "Next", UiKit.Sprite(engine, "arrow_right"), new Vector2(MachineCentre.X + 220, y), w.Next, new Vector2(90, 90));
        return w;
    }

    /// <summary>Shows the list, the chosen step's grid, its lit cells and texts.</summary>
    public void Refresh()
    {
        // The buttons set the limit: rounds beyond the tenth get no row, and buttons without a
        // round are hidden.
        for (var i = 0; i < roundButtons.Count; i++)
        {
            var row = roundButtons[i];
            var has = i < rounds.Count;
            row.Object.SetActive(has);
            if (!has) continue;
            row.Object.Find("Text")!.GetComponent<Label>()!.Text = RowText(rounds[i]);
            if (row.Object.GetComponent<Image>() is { } img) img.Color = i == selected ? Color4.White : Other;
        }

        var round = Round;
        // A step without a grid of its own shows the latest earlier one, while the lit cells below
        // come from the chosen step alone.
        var grid = round is null ? null : GridAt(round, step);
        var lit = WinningCells(Step);
        for (var i = 0; i < Rows * Cols; i++)
        {
            var r = i / Cols;
            var c = i % Cols;
            // The grid is stored by column, then row, the reverse of the flat index. GridAt only
            // returns grids of five columns, but a column may be short, and its missing cells stay
            // empty.
            var item = grid is not null && c < grid.Count && r < grid[c].Count ? grid[c][r] : null;
            if (symbols[i] is { } s)
            {
                // A missing item or an icon_id of 0 or less gives no sprite, which hides the
                // symbol on the next line.
                s.Sprite = item is { icon_id: > 0 } ? sprites?.Invoke(SymbolSprite(item.icon_id)) : null;
                s.Object.SetActive(s.Sprite is not null);
                // Symbols are dimmed only when the step has winning cells; with none, they keep
                // full brightness.
                s.Color = lit.Count == 0 || lit.Contains(i) ? Color4.White : Dim;
            }
            if (marks[i] is { } mark && mark.Object.ActiveSelf != lit.Contains(i)) mark.Object.SetActive(lit.Contains(i));
        }

        if (stepText is not null)
            stepText.Text = Step is { } st && round?.steps is { } steps
                ? string.Format(CultureInfo.InvariantCulture, Localization.GetString("history_step") ?? "Step {0} / {1}", step + 1, steps.Count) + " - " + KindText(st.kind)
                : "";
        if (winText is not null) winText.Text = Step is { } w ? WonText(w.chips, w.money) : "";
        if (playText is not null) playText.Text = playing ? Localization.GetString("history_pause") ?? "PAUSE" : Localization.GetString("history_play") ?? "PLAY";
    }

    /// <summary>
    /// Pads to two digits: 7 gives "symbol_07" and 12 gives "symbol_12".
    /// </summary>
    public static string SymbolSprite(int icon) => "symbol_" + icon.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>"14:05  Link round  +1,200": when it began (local time), its biggest feature and the chips it paid.</summary>
    public static string RowText(RoundBean round)
    {
        // The start is in Unix seconds and is shifted by the game clock's offset rather than the
        // system's own time zone.
        var when = DateTimeOffset.FromUnixTimeSeconds(round.started).ToOffset(GameClock.Now.Offset).ToString("HH:mm", CultureInfo.InvariantCulture);
        var steps = round.steps ?? [];
        // The first match wins, so a round with both free spins and respins is named as a link
        // round. A round with none of the three kinds is a plain spin.
        var kind = steps.Any(s => s.kind == "respin") ? "round_link"
            : steps.Any(s => s.kind == "free_spin") ? "round_free"
            : steps.Any(s => s.kind == "bonus_pick") ? "round_bonus" : "round_spin";
        // Chips are shown even when zero, as "+0"; money is added only when above zero.
        var text = when + "  " + (Localization.GetString("history_" + kind) ?? kind) + "  +" + FormatUtils.FormatThousand(round.chips);
        if (round.money > 0) text += "  +" + FormatUtils.FormatF2(round.money);
        if (!round.finished) text += "  (" + (Localization.GetString("history_under_way") ?? "under way") + ")";
        return text;
    }
}
